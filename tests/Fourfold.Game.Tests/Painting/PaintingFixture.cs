/*
 * Sets up a fresh world and a small scene for the painting tests. The constructor resets the world
 * and installs the preference store and the scripted input; a test may then change the With flags
 * and queue callbacks with Build, and Load creates the scene from them. The component fields are
 * null until Load has run. After that, tests aim with ScreenOf, queue input and advance time with
 * Step or StepSeconds, since nothing moves on its own.
 */
using System.Numerics;
using Fourfold.Engine;

namespace Fourfold.Game.Tests.Painting;

/// <summary>
/// A small level built in code: a top-down camera, the controller, the rules keeper, the catalogue and the ripple
/// manager, plus whatever areas and swatches a test adds before <see cref="Load"/>.
/// </summary>
internal sealed class PaintingFixture
{
    public const float Frame = 1f / 60f;

    public readonly ScriptedInput Input = new();
    public readonly MemoryPreferenceStore Store = new();
    public readonly Texture Blank = Texture.CreateSolid("blank", Color.White);
    public readonly Texture Empty = Texture.CreateSolid("empty", Color.Clear);
    public readonly Texture Red = Texture.CreateSolid("red", new Color(1, 0, 0));
    public readonly Texture Green = Texture.CreateSolid("green", new Color(0, 1, 0));
    public readonly Texture[] RippleFrames;

    /// <summary>
    /// Filled by Build and run in order by Load; a callback added after Load has no effect on the
    /// scene already made.
    /// </summary>
    private readonly List<Action<Scene>> _builders = new();

    public TouchDetection Touch = null!;
    public SelectionManager Rules = null!;
    public ColorManager Catalogue = null!;
    public RippleEffectManager Ripples = null!;
    public Camera Camera = null!;
    public Scene Scene = null!;

    /// <summary>
    /// Read when Load populates the scene, so they must be set earlier. With a flag off, the
    /// matching field stays null.
    /// </summary>
    public bool WithRules = true;
    public bool WithCatalogue = true;
    public bool WithRipples = true;
    public string SceneName = "Level";

    public PaintingFixture(int rippleFrames = 4)
    {
        // Comes first, so that the input source below is set on the world the test will use.
        World.Reset();
        Preferences.Store = Store;
        World.Current.Input.Source = Input;
        RippleFrames = Enumerable.Range(0, rippleFrames).Select(i => Texture.CreateSolid("ripple" + i, Color.White)).ToArray();
    }

    /// <summary>Adds objects to the scene, after the fixed ones and in call order.</summary>
    public PaintingFixture Build(Action<Scene> build) { _builders.Add(build); return this; }

    public PaintingFixture Load()
    {
        var catalog = new CodeSceneCatalog().Add(SceneName, scene =>
        {
            var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
            cam.Transform.Position = new Vector3(0, 10, 0);
            cam.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
            Camera = cam.AddComponent<Camera>();
            Camera.Orthographic = true;
            // Looking straight down with a half height of 5, the view covers z = -5 to 5 around
            // the origin; objects outside that range cannot be aimed at.
            Camera.OrthographicSize = 5;

            var touch = new GameObject("TouchDetection");
            Touch = touch.AddComponent<TouchDetection>();
            Touch._camera = Camera;

            if (WithRules)
            {
                var rules = new GameObject("SelectionManager");
                Rules = rules.AddComponent<SelectionManager>();
            }
            if (WithCatalogue)
            {
                var cm = new GameObject("ColorManager");
                Catalogue = cm.AddComponent<ColorManager>();
                Catalogue.blank = Blank;
            }
            if (WithRipples)
            {
                var rm = new GameObject("RippleEffectManager");
                Ripples = rm.AddComponent<RippleEffectManager>();
                Ripples.WaterEffect = RippleFrames;
                Ripples.Empty = Empty;
            }
            // Runs after the fixed objects exist, so a callback can already use Touch, Rules and
            // Catalogue, provided their flags are on.
            foreach (var b in _builders) b(scene);
        });
        World.Current.Scenes.Catalog = catalog;
        Scene = World.Current.Scenes.LoadNow(SceneName)!;
        return this;
    }

    /// <summary>An area at (x, 0.1, z) of 1 x 1 units, tagged "Color", with a colour and a ripple layer and a highlight child.</summary>
    public static DetectDroplette Area(string name, float x, float z, Transform? parent = null, bool tagged = true, bool withArea = true)
    {
        var go = new GameObject(name) { Tag = tagged ? "Color" : "Untagged" };
        if (parent != null) go.Transform.SetParent(parent, false);
        // Set after the parent, so x and z are world coordinates even when the parent is moved.
        go.Transform.Position = new Vector3(x, 0.1f, z);
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(1f, 0.02f, 1f);
        var mr = go.AddComponent<MeshRenderer>();
        mr.Materials.Add(new Material("Flat/Opaque"));
        // The order of the two materials matters: the ripple frames are shown on index 1.
        mr.Materials.Add(new Material("Flat/Transparent"));
        var hl = new GameObject(name + "Highlight");
        hl.Transform.SetParent(go.Transform, false);
        hl.AddComponent<Animator>().Controller = TriggerController("Off");
        hl.SetActive(false);
        // The collider, the renderer and the highlight are there by now, but the result is null,
        // so a caller that passes withArea: false must not use it.
        if (!withArea) return null!;
        var area = go.AddComponent<DetectDroplette>();
        area.highlight = hl;
        area.render = mr;
        return area;
    }

    /// <summary>One idle state and one trigger, enough for code that only sets the trigger.</summary>
    public static AnimatorController TriggerController(string trigger) => new()
    {
        Name = trigger + "Controller",
        Parameters = { new AnimatorParameter(trigger, AnimatorParameterKind.Trigger) },
        States = { new AnimatorState("Idle") },
    };

    /// <summary>
    /// With no others given, the list is empty and not null.
    /// </summary>
    public static ObjectDetail Record(DetectDroplette area, params DetectDroplette[] others)
        => new() { mainObject = area, others = others.ToList() };

    public Vector2 ScreenOf(Component c) => ScreenOf(c.Transform.Position);

    /// <summary>
    /// Drops the depth, since pointer input needs just the two screen coordinates.
    /// </summary>
    public Vector2 ScreenOf(Vector3 world)
    {
        var p = Camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    public void Step(int frames = 1) { for (var i = 0; i < frames; i++) World.Current.Step(Frame); }

    public void StepSeconds(float seconds, float dt = Frame)
    {
        // Rounds up to whole frames: 0.5 s at 1/60 is 30 steps. The small tolerance keeps rounding
        // errors in t from adding a 31st. Zero or negative seconds run no step, and dt must be
        // above zero for the loop to end.
        for (var t = 0f; t < seconds - 1e-5f; t += dt) World.Current.Step(dt);
    }

    /// <summary>Press and release at a point, stepping both frames.</summary>
    public void Tap(Vector2 at) { Input.Tap(at); Step(2); }

    public void Tap(Component c) => Tap(ScreenOf(c));

    /// <summary>Selects a colour directly (as a clicked swatch would).</summary>
    public void Pick(Texture colour) => Touch.AddObject(colour);
}
