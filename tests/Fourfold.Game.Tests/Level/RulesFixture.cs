using Fourfold.Engine;

namespace Fourfold.Game.Tests.Level;

/// <summary>
/// A first game scene (sequencer and service object) that loads a small level: areas with rule records from a
/// neighbour table, the painting controller, the panels, the skip button, the camera shake and the label.
/// </summary>
internal sealed class RulesLevel
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the preferences written there go to
    /// this new world. Creating another RulesLevel resets the shared world, so a test finishes with
    /// one level before it builds the next.
    /// </summary>
    public readonly LevelWorld W = new();
    public readonly List<DetectDroplette> Areas = new();
    /// <summary>
    /// One instance per colour for the whole level, so a test can tell by reference whether an area
    /// still holds its paint.
    /// </summary>
    public readonly Texture Red = Texture.CreateSolid("red", new Color(1, 0, 0));
    public readonly Texture Blue = Texture.CreateSolid("blue", new Color(0, 0, 1));
    public SelectionManager Rules = null!;
    public TouchDetection Touch = null!;
    public SkipSystem Skip = null!;
    public Animator Camera = null!;
    public GameObject LossPanel = null!, WinPanel = null!, Retry = null!, Confetti = null!;
    public GameManager Game = null!;
    /// <summary>
    /// Label and Bar stay null unless the level is built with label set to true.
    /// </summary>
    public UpdateLevelText? Label;
    public UiImage? Bar;
    public readonly List<string> Scenes = new();

    /// <param name="neighbours">per area, the positions listed in its record</param>
    /// <param name="levelCount">length of the level list (every entry is this level)</param>
    public RulesLevel(int[][] neighbours, int? progress = null, int levelCount = 8, bool bonus = false,
        bool label = false, IEnumerable<string>? tutorials = null, string levelName = "Level", bool replay = false)
    {
        if (progress is { } p) Preferences.SetInt("LEVELS", p);
        // The gallery marks a replay after the sequencer has started (its start clears a mark left by a quit).
        _markReplay = replay;
        var tuts = tutorials?.ToList() ?? new List<string>();
        W.Scene("Game", s =>
        {
            LevelWorld.Add<CustomSceneManager>(s, "Sequencer", m =>
            {
                m.tutorials = tuts;
                m.scenes = Enumerable.Repeat(levelName, levelCount).ToList();
                m.artGallery = "Gallery";
            });
            LevelWorld.Add<SDKManager>(s, "Services");
        });
        W.Scene("Gallery");
        W.Scene("Next");
        W.Scene(levelName, s => BuildLevel(s, neighbours, bonus, label));
        foreach (var t in tuts) W.Scene(t, s => BuildLevel(s, neighbours, bonus, label));
        W.World.Scenes.LoadNow("Game");
        W.Step(3);
    }

    private bool _markReplay;

    private void BuildLevel(Scene s, int[][] neighbours, bool bonus, bool label)
    {
        if (_markReplay) Preferences.SetInt("ON_PREVIOUS_BONUS", 1);
        _markReplay = false;
        Areas.Clear();
        Game = LevelWorld.Add<GameManager>(s, "GameManager", g => { g.bonusLevel = bonus; g.value = 3; });
        Touch = LevelWorld.Add<TouchDetection>(s, "Touch");
        var picture = new GameObject("Picture", s);
        for (var k = 0; k < neighbours.Length; k++)
        {
            var go = new GameObject("A" + k, s) { Tag = "Color" };
            go.Transform.SetParent(picture.Transform, false);
            go.AddComponent<BoxCollider>();
            var highlight = new GameObject("Highlight", s);
            highlight.Transform.SetParent(go.Transform, false);
            highlight.SetActive(false);
            var area = go.AddComponent<DetectDroplette>();
            area.highlight = highlight;
            Areas.Add(area);
        }
        var canvas = new GameObject("Canvas", s);
        canvas.AddComponent<Canvas>();
        LossPanel = Panel(s, canvas, "LossPanel", "ResetClick", button => button.GameObject.AddComponent<LossClick>());
        WinPanel = Panel(s, canvas, "WinPanel", "NextLevel", _ => { });
        Confetti = Inactive(s, "Confetti");
        Retry = new GameObject("Retry", s);
        Rules = LevelWorld.Add<SelectionManager>(s, "Rules", r =>
        {
            r.panelLossNew = LossPanel;
            r.panelWin = WinPanel;
            r.retryButton = Retry;
            r.conffeti = Confetti;
            for (var k = 0; k < neighbours.Length; k++)
                r.checkings.Add(new ObjectDetail { mainObject = Areas[k], others = neighbours[k].Select(n => Areas[n]).ToList() });
        });
        Skip = LevelWorld.Add<SkipSystem>(s, "Skip", k => k.btn = k.GameObject.AddComponent<UiButton>());
        Camera = LevelWorld.Add<Animator>(s, "Camera", a => a.Controller = new AnimatorController
        {
            Parameters = { new AnimatorParameter("Shake", AnimatorParameterKind.Trigger) },
            States = { new AnimatorState("Idle") },
            DefaultState = "Idle",
        });
        Camera.GameObject.AddComponent<CamAnimation>();
        if (label)
        {
            var barParent = new GameObject("BarParent", s);
            Bar = LevelWorld.Add<UiImage>(s, "Bar");
            Bar.Transform.SetParent(barParent.Transform, false);
            var bonusText = LevelWorld.Add<UiText>(s, "BonusText");
            var text = new GameObject("LevelText", s);
            text.AddComponent<UiText>();
            Label = text.AddComponent<UpdateLevelText>();
            Label.BonusText = bonusText;
            Label.bar = Bar;
            Label.barParent = barParent;
        }
    }

    /// <summary>A hidden full-screen panel whose button calls <paramref name="method"/> by name, as scene files wire it.</summary>
    private GameObject Panel(Scene s, GameObject canvas, string name, string method, Action<UiButton> extra)
    {
        var panel = Inactive(s, name);
        panel.Transform.SetParent(canvas.Transform, false);
        // Panel and button both stretch, so a shown panel's button also covers the middle of the
        // canvas, where ClickMiddle taps.
        panel.AddComponent<UiRect>().Stretch();
        var go = new GameObject(name + "Button", s);
        go.Transform.SetParent(panel.Transform, false);
        go.AddComponent<UiRect>().Stretch();
        go.AddComponent<UiImage>();
        var button = go.AddComponent<UiButton>();
        // Lets the caller put the component that owns the method on the button's object; the loss
        // panel adds its LossClick here, and the persistent call then targets that same object.
        extra(button);
        var target = method == "NextLevel" ? (object)Game.GameObject : go;
        button.OnClick.Calls.Add(new PersistentCall { Target = target, Method = method });
        return panel;
    }

    /// <summary>Clicks the middle of the screen through the interface system, as a player would.</summary>
    public void ClickMiddle()
    {
        var input = new ScriptedInput();
        W.World.Input.Source = input;
        input.Tap(new System.Numerics.Vector2(270f, 480f));
        W.Step(3);
    }

    private static GameObject Inactive(Scene s, string name)
    {
        var go = new GameObject(name, s);
        go.SetActive(false);
        return go;
    }

    /// <summary>What the controller's tap paint does: push the undo record, then paint.</summary>
    public void Paint(int area, Texture colour)
    {
        var a = Areas[area];
        // The record takes the colour from before the paint, so it must be made before
        // StartFilling; afterwards it would hold the new colour and an undo would change nothing.
        // The push happens even when the area then refuses the paint because a verdict stands.
        Touch.history.Push(new SequenceTable(a, a.GetColor()));
        a.StartFilling(colour, null);
    }

    /// <summary>Paints every area in turn with alternating colours (fine for tables without neighbours).</summary>
    public void PaintAll()
    {
        // Three areas get red, blue, red. With a table where A0 and A2 are neighbours that would
        // be a clash.
        for (var k = 0; k < Areas.Count; k++) Paint(k, k % 2 == 0 ? Red : Blue);
    }

    /// <summary>
    /// Returns a new texture on each call, with the same green whatever the name; keep the result
    /// if a test must compare it by reference.
    /// </summary>
    public static Texture Colour(string name) => Texture.CreateSolid(name, new Color(0, 1, 0));

    /// <summary>
    /// Evaluated lazily over the live log, so a test that wants an earlier state has to take the
    /// count at that moment.
    /// </summary>
    public IEnumerable<string> Reports => W.Log.Warnings.Where(t => t.StartsWith("**********"));
}
