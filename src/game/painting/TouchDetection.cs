using System.Collections;
using System.Numerics;
using Fourfold.Engine;

namespace Fourfold.Game;

/// <summary>
/// The painting controller of a level: holds the selected colour, turns the pointer over the picture into hover
/// highlights and tap paints, keeps the undo history of tap paints, and raises the callbacks the tutorials and
/// the shop follow. Reached through <see cref="_instace"/>.
/// </summary>
public sealed class TouchDetection : Behaviour
{
    public const string AreaTag = "Color";
    private const float RayLength = 10f;

    public static TouchDetection? _instace;

    // Callbacks and registrations are wired at run time, never authored.
    [NotAuthored] public EventCompleted? tutsEvents;
    [NotAuthored] public EventCompleted? startFill;
    [NotAuthored] public EventCompleted? clickEvent;
    [NotAuthored] public EventCompleted? dropFinish;
    private Vector3 _worldPosition;
    [NotAuthored] public DropletteMovement? lastOne;
    public ColorPalette? colorPalette;
    [NotAuthored] public DetectDroplette? currentDropLette;
    public Texture? colorMain;
    public Camera? _camera;
    public bool complete;
    [NotAuthored] public List<ColorSelected> colorsSelected = new();
    [NotAuthored] public List<PalletColorBonus> colorsSelectedBonus = new();
    [NotAuthored] public Stack<SequenceTable> history = new();
    /// <summary>Paints taken back by undo, the latest on top (each holds the colour the undo took away); a new paint empties it.</summary>
    [NotAuthored] public Stack<SequenceTable> redoHistory = new();
    public bool isColorSelected;
    public bool isAutoSelected;
    public ColorSelected? autoSelected;

    /// <summary>Droplet template, copied when the player drags a colour out of a swatch.</summary>
    public GameObject? dp;

    // The tutorial's droplet-started callback, kept so that droplets brought in later get it too.
    private EventCompleted? _tutorialDropStarted;
    // The pointer gesture that brought a droplet in; the controller keeps out of it until the pointer is up.
    private bool _dropletGesture;
    // Play has started (the palette came into view).
    private bool _started;
    // The bonus swatch picked before play when no palette swatch was.
    private PalletColorBonus? _bonusPick;

    static TouchDetection() => World.RegisterStaticReset(() => _instace = null);

    /// <summary>The last world point computed from the pointer.</summary>
    public Vector3 WorldPosition => _worldPosition;

    protected override void Awake() => _instace = this;

    protected override void Start()
    {
        RepaintColors();
        if (!(CustomSceneManager._instance.IsAlive() && CustomSceneManager._instance.IsTutorialLevel())) StartCoroutine(DelayStart());
        StartCoroutine(HideMarksBeforePlay());
    }

    protected override void OnDestroy()
    {
        if (_instace == this) _instace = null;
    }

    protected override void Update()
    {
        var input = World.Current.Input;
        if (input.KeyDown(Key.U)) UndoMove();
        if (_dropletGesture)
        {
            // The release that drops the droplet belongs to it, not to a tap paint.
            if (!input.PointerHeld) _dropletGesture = false;
            return;
        }
        if (lastOne.IsAlive()) return;
        // From the clash on the picture takes no paint; a tap on it is answered, not swallowed.
        if (complete && input.PointerReleased && SelectionManager._instance is { isFailed: true } rules && rules.IsAlive()
            && !SelectionManager.IsPointerOverUIObject())
        {
            if (ClashMark._instance.IsAlive()) ClashMark._instance.Refused();
            return;
        }
        if (!isColorSelected) return;
        if (input.PointerHeld && !SelectionManager.IsPointerOverUIObject()) Hover(input.PointerPosition);
        else if (input.PointerReleased && !SelectionManager.IsPointerOverUIObject()) Paint(input.PointerPosition);
    }

    private bool CastPointer(Vector2 screen, out RaycastHit hit)
    {
        var camera = _camera.IsAlive() ? _camera : Camera.Main;
        if (camera is null) { hit = default; return false; }
        _worldPosition = camera.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, 0f));
        return Physics.Raycast(_worldPosition, new Vector3(0f, -1f, 0f), out hit, RayLength);
    }

    private void Hover(Vector2 screen)
    {
        if (!CastPointer(screen, out var hit))
        {
            if (currentDropLette.IsAlive()) currentDropLette.DeactivateHighlightGrey();
            currentDropLette = null;
            return;
        }
        if (!hit.GameObject.CompareTag(AreaTag)) return;
        var area = hit.GameObject.GetComponent<DetectDroplette>();
        if (area == currentDropLette) return;
        if (currentDropLette.IsAlive()) currentDropLette.DeactivateHighlightGrey();
        currentDropLette = area;
        if (area.IsAlive()) area.ActivateHighlightGrey();
    }

    private void Paint(Vector2 screen)
    {
        if (!CastPointer(screen, out var hit) || !hit.GameObject.CompareTag(AreaTag)) return;
        var area = hit.GameObject.GetComponent<DetectDroplette>();
        // The release can land on another area than the last hovered one; that one must not stay lit.
        if (currentDropLette.IsAlive() && currentDropLette != area) currentDropLette.DeactivateHighlightGrey();
        currentDropLette = area;
        if (area.IsAlive())
        {
            RecordPaint(area, area.GetColor());
            area.StartFilling(colorMain, dropFinish);
            area.DeactivateHighlightGrey();
        }
        startFill?.Invoke(area);
        currentDropLette = null;
    }

    /// <summary>
    /// A paint at <paramref name="screen"/> that does not come from the pointer (a key press at the focused area):
    /// the same ray and the same paint step as a tap released there, under the same conditions (a colour is
    /// selected, no droplet is in play, no interface element lies over the point). True when an area was hit.
    /// </summary>
    public bool PaintAt(Vector2 screen)
    {
        if (!isColorSelected || complete || _dropletGesture || lastOne.IsAlive()) return false;
        if (World.Current.Ui.IsPointerOverUi(screen)) return false;
        if (!CastPointer(screen, out var hit) || !hit.GameObject.CompareTag(AreaTag)) return false;
        Paint(screen);
        return true;
    }

    /// <summary>True when the latest undone paint can be made again now (not while the level is over).</summary>
    public bool CanRedo => redoHistory.Count > 0 && !LevelOver;

    private bool LevelOver => complete || (SelectionManager._instance.IsAlive() && SelectionManager._instance.isCompleted);

    /// <summary>
    /// Makes the latest undone paint again through the paint step (undo record, ripple, verdict); refused while
    /// the level is over, like any paint.
    /// </summary>
    public void RedoMove()
    {
        if (!CanRedo) return;
        var record = redoHistory.Pop();
        if (!record.shape.IsAlive()) return;
        var area = record.shape;
        history.Push(new SequenceTable(area, area.GetColor()));
        area.StartFilling(record.color, dropFinish);
        area.DeactivateHighlightGrey();
        startFill?.Invoke(area);
    }

    /// <summary>Selects <paramref name="c"/> as the colour to paint with, unless the level is over.</summary>
    public void AddObject(Texture? c)
    {
        if (complete) return;
        colorMain = c;
        isColorSelected = true;
        foreach (var cs in colorsSelected) if (cs.IsAlive()) cs.HideSelection();
        foreach (var cs in colorsSelectedBonus) if (cs.IsAlive()) cs.HideSelection();
        clickEvent?.Invoke(currentDropLette);
    }

    public void Selected(ColorSelected cs)
    {
        isAutoSelected = true;
        autoSelected = cs;
    }

    public void SetSelectionData(ColorSelected cs)
    {
        if (!colorsSelected.Contains(cs)) colorsSelected.Add(cs);
    }

    public void SetSelectionDataBonus(PalletColorBonus cs)
    {
        if (!colorsSelectedBonus.Contains(cs)) colorsSelectedBonus.Add(cs);
    }

    public void AssignPallete(ColorPalette colorPalette) => this.colorPalette = colorPalette;

    /// <summary>Every registered palette swatch reloads its colours from the selected palette.</summary>
    public void RepaintColors()
    {
        foreach (var cs in colorsSelected.ToArray()) if (cs.IsAlive()) cs.SetColorData();
    }

    private IEnumerator DelayStart()
    {
        yield return Wait.EndOfFrame;
        if (!autoSelected.IsAlive() && colorsSelected.Count >= 2)
        {
            colorsSelected[1].ClickFunctionality();
            autoSelected = colorsSelected[1];
        }
        if (!isAutoSelected && colorsSelectedBonus.Count >= 2)
        {
            colorsSelectedBonus[1].ClickFunctionality();
            _bonusPick = colorsSelectedBonus[1];
        }
    }

    // Before play the palette is out of view, and a selection ring would peek over the bottom edge; the ring comes
    // back when play starts and the picked swatch is clicked again.
    private IEnumerator HideMarksBeforePlay()
    {
        yield return Wait.EndOfFrame;
        if (!_started) HideSelectionMarks();
    }

    private void HideSelectionMarks()
    {
        foreach (var cs in colorsSelected) if (cs.IsAlive()) cs.HideSelection();
        foreach (var cs in colorsSelectedBonus) if (cs.IsAlive()) cs.HideSelection();
    }

    /// <summary>Play starts: the palette slides into view and the remembered swatch is clicked again.</summary>
    public void GameStarted()
    {
        _started = true;
        MovePalette(1f);
        if (autoSelected.IsAlive()) autoSelected.ClickFunctionality();
        else if (_bonusPick.IsAlive()) _bonusPick.ClickFunctionality();
        Debug.Log(Name % Colorize.Magenta);
        if (SelectionManager._instance.IsAlive()) SelectionManager._instance.ShowHideUI(false);
    }

    /// <summary>The level is over: selection refused until <see cref="Revert"/>, a live droplet goes at once.</summary>
    public void Completed()
    {
        complete = true;
        ClearSelection();
        if (lastOne.IsAlive()) lastOne.DirectDestroy();
    }

    public void Revert() => complete = false;

    public void ClearSelection()
    {
        foreach (var cs in colorsSelected) if (cs.IsAlive()) cs.HideSelection();
        isColorSelected = false;
    }

    public void ClearSelectionSimple() => isColorSelected = false;

    /// <summary>Wires the tutorial: <paramref name="finishAreaFill"/> is raised after every tap paint.</summary>
    public void AddEvent(EventCompleted? startFill, EventCompleted? finishAreaFill, EventCompleted? Recall)
    {
        tutsEvents = Recall;
        this.startFill = finishAreaFill;
        _tutorialDropStarted = startFill;
        if (lastOne.IsAlive())
        {
            lastOne.dropStarted = startFill;
            lastOne.dropFinish = finishAreaFill;
        }
    }

    public void Remove(DropletteMovement drop)
    {
        if (lastOne == drop) lastOne = null;
    }

    /// <summary>
    /// Undoes the latest paint. Refused while the level is over (from a clash until the loss panel's choice, and
    /// after a win): the verdict stands, and a record popped then would be lost without changing the picture.
    /// With nothing to undo nothing happens.
    /// </summary>
    public void UndoMove()
    {
        if (complete || history.Count == 0) return;
        var record = history.Pop();
        if (!record.shape.IsAlive()) return;
        var taken = record.shape.GetColor();
        record.shape.SetFilling(record.color);
        redoHistory.Push(new SequenceTable(record.shape, taken));
    }

    /// <summary>
    /// Records a paint that did not come from a tap (a dropped droplet), so that it is undone like one:
    /// <paramref name="earlier"/> is the colour the area had before the paint began. A new paint ends what could
    /// be redone.
    /// </summary>
    public void RecordPaint(DetectDroplette area, Texture? earlier)
    {
        if (complete || !area.IsAlive()) return;
        history.Push(new SequenceTable(area, earlier));
        redoHistory.Clear();
    }

    /// <summary>Drops the latest record without applying it; an empty history is left as it is.</summary>
    public void UndoSkip()
    {
        if (history.Count > 0) history.Pop();
    }

    public void ClearAll()
    {
        history.Clear();
        redoHistory.Clear();
    }

    /// <summary>
    /// Brings a droplet of <paramref name="colour"/> into play under the pointer (a drag out of a swatch).
    /// Nothing happens while the level is over or while another droplet is being dragged. A scene without a
    /// template of its own gets the standard droplet.
    /// </summary>
    public DropletteMovement? SpawnDroplet(Texture? colour, Vector2 screen)
    {
        if (complete || colour is null || lastOne.IsAlive()) return null;
        if (!dp.IsAlive()) dp = DropletTemplate.Create(Transform);
        var copy = GameObject.Instantiate(dp);
        copy.Name = dp.Name;
        if (!copy.ActiveSelf) copy.SetActive(true);
        var drop = copy.GetComponent<DropletteMovement>();
        if (drop is null)
        {
            GameObject.Destroy(copy);
            return null;
        }
        if (currentDropLette.IsAlive()) currentDropLette.DeactivateHighlightGrey();
        currentDropLette = null;
        lastOne = drop;
        drop.dropStarted = _tutorialDropStarted;
        drop.dropFinish = startFill;
        drop.StartAll(colour);
        drop.FollowPointer(screen);
        _dropletGesture = World.Current.Input.PointerHeld;
        return drop;
    }

    // With no palette object (a scene whose palette switched itself off) there is nothing to slide.
    private void MovePalette(float z)
    {
        if (!colorPalette.IsAlive()) return;
        Tween.MoveLocalZ(colorPalette.Transform, z, 0.5f).SetEase(Ease.OutSine);
    }
}
