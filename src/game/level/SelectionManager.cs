using System.Collections;
using Fourfold.Engine;

namespace Fourfold.Game;

/// <summary>
/// The rules keeper of a level scene: judges every paint against the area's rule record, runs the timed win and
/// loss sequences, and undoes a loss by retry or reset.
/// </summary>
public class SelectionManager : Behaviour
{
    public static SelectionManager? _instance;

    static SelectionManager() => World.RegisterStaticReset(() => _instance = null);

    public List<ObjectDetail> checkings = new();
    [NotAuthored] public EventCompletedStatus? hideUIOnColorPallete;
    [NotAuthored] public EventCompleted? endGamePlay;
    public GameObject? panelLossNew;
    public GameObject? retryButton;
    public GameObject? panelWin;
    public float lossTime = 2f;
    public GameObject? conffeti;
    [NotAuthored] public Vibrate? vib;
    public bool isCompleted;
    public bool isFailed;
    [NotAuthored] public DetectDroplette? dd01;
    [NotAuthored] public DetectDroplette? dd02;

    // Authored with the level screen but read by nothing.
    public GameObject? panelLoss;
    public float winTime = 2f;
    public GameObject? canvas;
    public float timeWaterUp = 2f;
    public float timeWater;

    /// <summary>Seconds between the loss being reported (<see cref="lossTime"/> after the clash) and the loss panel.</summary>
    public const float LossPanelDelay = 0.5f;
    /// <summary>Wait for the progress bar step, wherever the bar is shown.</summary>
    public const float ProgressWait = 0.7f;
    /// <summary>Wait before the win panel.</summary>
    public const float WinPanelWait = 1.5f;
    /// <summary>Seconds the finished picture shows on its own before the win card.</summary>
    public const float ShowcaseTime = ProgressWait + WinPanelWait;

    // The running loss sequence. A reset during its wait stops it: the highlights and the loss panel must not come
    // up over a picture that is being played again.
    private Coroutine? _lossSequence;

    protected override void Awake() => _instance = this;

    protected override void Start()
    {
        vib = new Vibrate();
        if (!LevelState.IsReplay && SDKManager._instance.IsAlive())
            SDKManager._instance.ReportLevelStart(LevelState.Progress);
    }

    /// <summary>Judges an area that has just been given a colour.</summary>
    public void CheckArea(DetectDroplette mainObject)
    {
        // A verdict stands until a reset; a second one would run a second sequence and report twice.
        if (isCompleted) return;
        var record = checkings.FirstOrDefault(r => ReferenceEquals(r.mainObject, mainObject));
        if (record is null)
        {
            Debug.LogWarning("No rule record names the area " + (mainObject.IsAlive() ? mainObject.GameObject.Path : "(none)") + "; no verdict");
            return;
        }
        record.isDone = true;

        var colour = mainObject.GetColor();
        DetectDroplette? clash = null;
        if (colour is not null)
            foreach (var other in record.others)
                if (other.IsAlive() && ReferenceEquals(other.GetColor(), colour)) { clash = other; break; }

        if (clash is not null)
        {
            isCompleted = true;
            isFailed = true;
            dd01 = mainObject;
            dd02 = clash;
            GameSounds.Play(GameSounds.Clash);
            if (TouchDetection._instace.IsAlive()) TouchDetection._instace.Completed();
            _lossSequence = StartCoroutine(LossSequence(clash, mainObject));
            return;
        }

        if (checkings.Count(r => r.isDone) < checkings.Count) return;

        isCompleted = true;
        GameSounds.Play(GameSounds.Win);
        foreach (var done in checkings)
            if (done.mainObject.IsAlive()) done.mainObject.SaveColour();
        if (TouchDetection._instace.IsAlive()) TouchDetection._instace.Completed();
        StartCoroutine(WinSequence());
    }

    private IEnumerator LossSequence(DetectDroplette neighbour, DetectDroplette painted)
    {
        var pair = new[] { neighbour, painted };
        if (SkipSystem._instance.IsAlive()) SkipSystem._instance.HideSystem();
        Debug.Log(pair.Length);
        // The pair is marked at once and stays marked until retry or reset: a player sees where the clash is
        // before and while the loss panel asks what to do.
        foreach (var area in pair)
            if (area.IsAlive()) area.SetFailedHighlight(true);
        if (ClashMark._instance.IsAlive()) ClashMark._instance.Show(painted, neighbour);
        if (CamAnimation._instance.IsAlive()) CamAnimation._instance.Shaking();
        Vibrate(50);
        yield return Wait.Seconds(lossTime);

        if (UpdateLevelText._instance.IsAlive()) UpdateLevelText._instance.HideText();
        ShowRetryPanel(false);
        if (!LevelState.IsReplay && SDKManager._instance.IsAlive())
            SDKManager._instance.ReportLevelFail(LevelState.Progress);
        yield return Wait.Seconds(LossPanelDelay);

        if (ClashMark._instance.IsAlive()) ClashMark._instance.PlaceLossCard();
        if (panelLossNew.IsAlive()) panelLossNew.SetActive(true);
    }

    private IEnumerator WinSequence()
    {
        var progress = LevelState.Progress;
        var sequencer = CustomSceneManager._instance;
        if (!LevelState.IsReplay)
        {
            if (SDKManager._instance.IsAlive()) SDKManager._instance.ReportLevelComplete(progress);
            if (sequencer.IsAlive()) sequencer.SaveLevels();
        }
        // The finished picture stays in full view (confetti, its title, a sweep of light) for ShowcaseTime before the
        // card and its dimmed backdrop come up.
        if (conffeti.IsAlive()) conffeti.SetActive(true);
        if (WinShowcase._instance.IsAlive()) WinShowcase._instance.Play();
        Vibrate(75);

        // The bar steps wherever it is shown, in the list and past it; the showcase lasts as long either way.
        if (UpdateLevelText._instance.IsAlive() && UpdateLevelText._instance.ShowsBar) UpdateLevelText._instance.Progress();
        yield return Wait.Seconds(ProgressWait);
        yield return Wait.Seconds(WinPanelWait);

        if (UpdateLevelText._instance.IsAlive()) UpdateLevelText._instance.HideText();
        ShowRetryPanel(false);
        endGamePlay?.Invoke(null);
        if (panelWin.IsAlive()) panelWin.SetActive(true);
    }

    /// <summary>Marks the first record of this area as not done.</summary>
    public void ClearArea(DetectDroplette detectDroplette)
    {
        var record = checkings.FirstOrDefault(r => ReferenceEquals(r.mainObject, detectDroplette));
        if (record is not null) record.isDone = false;
    }

    /// <summary>
    /// Position of the first record marked done, whose area can no longer be touched (its collider goes off);
    /// -1 when no record is done.
    /// </summary>
    public int GetFilledIndex()
    {
        for (var k = 0; k < checkings.Count; k++)
        {
            if (!checkings[k].isDone) continue;
            var area = checkings[k].mainObject;
            if (area.IsAlive() && area.GetComponent<Collider>() is { } collider) collider.Enabled = false;
            return k;
        }
        return -1;
    }

    /// <summary>True when an interface element lies under the pointer.</summary>
    public static bool IsPointerOverUIObject()
    {
        var world = World.Current;
        return world.Ui.IsPointerOverUi(world.Input.PointerPosition);
    }

    public void ShowHideUI(bool status) => hideUIOnColorPallete?.Invoke(status);

    public void AssignShop(EventCompletedStatus shopEvent) => hideUIOnColorPallete = shopEvent;

    public void GamePlayEnd(EventCompleted shopEvent) => endGamePlay = shopEvent;

    public void ShowRetryPanel(bool status)
    {
        if (retryButton.IsAlive()) retryButton.SetActive(status);
    }

    public void ShowCanvas()
    {
        if (TouchDetection._instace.IsAlive()) TouchDetection._instace.RepaintColors();
    }

    /// <summary>Haptic hook: on the desktop a screen flash as strong as the pulse is long stands in (vibration on only).</summary>
    public void Vibrate(long ms)
    {
        if (ScreenFlash._instance.IsAlive()) ScreenFlash._instance.Pulse(ms / 250f);
    }

    /// <summary>Retry after a loss: takes back only the clashing paint.</summary>
    public void ResetArea()
    {
        if (!isFailed) return;
        var touch = LeaveLoss();
        // Only the losing paint's record goes; should the top record be another area's, it stays undoable.
        if (touch is not null && touch.history.Count > 0 && ReferenceEquals(touch.history.Peek().shape, dd01)) touch.UndoSkip();
        ShowPlayAgain();
        if (dd01.IsAlive()) dd01.ClearFilling();
        if (dd01.IsAlive()) dd01.SetFailedHighlight(false);
        if (dd02.IsAlive()) dd02.SetFailedHighlight(false);
        isFailed = false;
        foreach (var record in checkings)
            if (ReferenceEquals(record.mainObject, dd01)) record.isDone = false;
        if (SkipSystem._instance.IsAlive()) SkipSystem._instance.ShowSystem();
    }

    /// <summary>The common start of retry and reset: the loss sequence and panel go, painting may resume.</summary>
    private TouchDetection? LeaveLoss()
    {
        StopCoroutine(_lossSequence);
        if (ClashMark._instance.IsAlive()) ClashMark._instance.Hide();
        isCompleted = false;
        if (panelLossNew.IsAlive()) panelLossNew.SetActive(false);
        var touch = TouchDetection._instace;
        if (!touch.IsAlive()) return null;
        touch.Revert();
        return touch;
    }

    private void ShowPlayAgain()
    {
        if (UpdateLevelText._instance.IsAlive()) UpdateLevelText._instance.ShowText();
        ShowRetryPanel(true);
    }

    /// <summary>Reset after a loss: clears the whole picture.</summary>
    public void ResetAll()
    {
        if (!isFailed) return;
        LeaveLoss()?.ClearAll();
        ShowPlayAgain();
        isFailed = false;
        foreach (var record in checkings)
        {
            record.isDone = false;
            if (!record.mainObject.IsAlive()) continue;
            record.mainObject.ClearFilling();
            record.mainObject.SetFailedHighlight(false);
        }
        if (SkipSystem._instance.IsAlive()) SkipSystem._instance.ShowSystem();
    }

    /// <summary>
    /// Authoring command: rebuilds <see cref="checkings"/> with one record per area of every object the world
    /// knows, active or not, each with an empty neighbour list for the author to fill in.
    /// </summary>
    public void AddComponentInThis()
    {
        checkings.Clear();
        foreach (var area in GameObject.FindObjectsOfType<DetectDroplette>(includeInactive: true))
            checkings.Add(new ObjectDetail { mainObject = area });
    }

    /// <summary>
    /// The same command on a scene that is only populated (the author tool reads scene files without playing
    /// them): rebuilds the records of the scene's first rules keeper from the scene's areas. Null when the scene
    /// has no rules keeper.
    /// </summary>
    public static SelectionManager? AddComponentInThis(Scene scene)
    {
        var objects = scene.AllObjects().ToList();
        var manager = objects.Select(o => o.GetComponent<SelectionManager>()).FirstOrDefault(m => m is not null);
        if (manager is null) return null;
        manager.checkings.Clear();
        foreach (var go in objects)
            foreach (var area in go.GetComponents<DetectDroplette>())
                manager.checkings.Add(new ObjectDetail { mainObject = area });
        return manager;
    }
}
