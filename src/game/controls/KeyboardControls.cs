using System.Numerics;
using Fourfold.Engine;

namespace Fourfold.Game;

/// <summary>
/// Play without the pointer. Over the picture: 1 to 4 pick the swatches from left to right, the arrow keys move
/// a focus ring to the nearest area in their direction, Tab (Shift+Tab back) to the next area still unpainted,
/// Space or Enter paint the focused area through the same paint step as a tap, H asks for a hint; Ctrl+Z
/// undoes like U, Ctrl+Y and Ctrl+Shift+Z redo. While a panel is up (pre-play start, shop, settings, win,
/// loss, the question before paint is lost) the keys move a frame over its buttons and Space or Enter press
/// the framed one. Escape answers no to that question, or closes the hint message or the shop; with none of
/// those open it is left to the settings screen, which runs after this. A full-screen ad holds the keyboard,
/// so none of this runs under one.
/// </summary>
public sealed class KeyboardControls : Behaviour
{
    /// <summary>Panels whose buttons take the keys while they show (settings, credits, win, loss, shop, pre-play), the one drawn on top first.</summary>
    public List<GameObject> panels = new();
    /// <summary>Buttons the frame starts on when their panel opens (the choice that loses nothing); else the first.</summary>
    public List<GameObject> startButtons = new();
    /// <summary>The question asked before paint is thrown away (closed by Escape like its no control).</summary>
    public ConfirmDialog? confirm;
    /// <summary>The frame drawn around the panel button that Space or Enter would press.</summary>
    public GameObject? focusFrame;
    /// <summary>The shop's palette panel (closed by Escape).</summary>
    public GameObject? shopPanel;

    public static KeyboardControls? _instance;
    static KeyboardControls() => World.RegisterStaticReset(() => _instance = null);

    private const float RingWidth = 0.055f;
    private const int RingOrder = 8;
    private static readonly Color RingLight = Color.FromRgba8(255, 255, 255, 240);
    private static readonly Color RingDark = Color.FromRgba8(0x1B, 0x1B, 0x22, 255);
    private static Texture? _white;

    private readonly Dictionary<DetectDroplette, GameObject> _rings = new();
    private GameObject? _shownRing;
    private GameObject? _panel;
    private int _panelButton;

    /// <summary>The area the focus ring is on, or none.</summary>
    public DetectDroplette? Focused { get; private set; }

    /// <summary>
    /// Keyboard mode: the player used the keys since the pointer last pressed; only then do the ring and the
    /// button frame show, so pointer play stays uncluttered.
    /// </summary>
    public bool RingVisible { get; private set; }

    /// <summary>A panel with buttons is up (pre-play start, shop, win or loss), so the keys work its buttons.</summary>
    public bool PanelOpen => OpenPanel() is not null;

    /// <summary>The panel button Space or Enter would press now, or none.</summary>
    public UiButton? FocusedButton { get; private set; }

    protected override void Awake() => _instance = this;

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    protected override void Update()
    {
        var input = World.Current.Input;
        if (input.PointerPressed) RingVisible = false;

        if (input.KeyDown(Key.Z, KeyModifiers.Control)) Touch?.UndoMove();
        if (input.KeyDown(Key.Y, KeyModifiers.Control) || input.KeyDown(Key.Z, KeyModifiers.Control | KeyModifiers.Shift)) Touch?.RedoMove();
        if (input.KeyDown(Key.Escape)) CloseOnEscape(input);

        var panel = OpenPanel();
        if (panel != _panel)
        {
            _panel = panel;
            _panelButton = panel is null ? 0 : Math.Max(0, Buttons(panel).FindIndex(b => startButtons.Contains(b.GameObject)));
        }
        if (panel is not null) PanelKeys(input, panel);
        else
        {
            FocusedButton = null;
            PictureKeys(input);
        }
        ShowFrame();
        ShowRing();
    }

    private static TouchDetection? Touch => TouchDetection._instace.IsAlive() ? TouchDetection._instace : null;

    // Escape closes what lies on top: the settings screen closes itself; under it, the question before paint is
    // lost (as its no control), the hint message, then the shop. What is left of Escape opens the settings screen.
    private void CloseOnEscape(InputState input)
    {
        if (SettingsScreen._instance.IsAlive() && SettingsScreen._instance.IsOpen) return;
        if (confirm.IsAlive() && confirm.Asking != ConfirmDialog.Pending.None)
        {
            input.ConsumeKey(Key.Escape);
            confirm.Cancel();
            return;
        }
        if (HintSystem._instance.IsAlive() && HintSystem._instance.MessageShown)
        {
            input.ConsumeKey(Key.Escape);
            HintSystem._instance.HideMessage();
            return;
        }
        if (ShopSystem._instance.IsAlive() && shopPanel.IsAlive() && shopPanel.ActiveInHierarchy)
        {
            input.ConsumeKey(Key.Escape);
            ShopSystem._instance.HideShopPanel();
        }
    }

    private GameObject? OpenPanel()
    {
        foreach (var p in panels)
            if (p.IsAlive() && p.ActiveInHierarchy && Buttons(p).Count > 0) return p;
        return null;
    }

    private static List<UiButton> Buttons(GameObject panel) =>
        panel.GetComponentsInChildren<UiButton>().Where(b => b.IsInteractable).ToList();

    private void PanelKeys(InputState input, GameObject panel)
    {
        var buttons = Buttons(panel);
        var step = 0;
        if (input.KeyDown(Key.Tab, KeyModifiers.Shift) || input.KeyDown(Key.Up) || input.KeyDown(Key.Left)) step = -1;
        else if (input.KeyDown(Key.Tab) || input.KeyDown(Key.Down) || input.KeyDown(Key.Right)) step = 1;
        var press = input.KeyDown(Key.Enter) || input.KeyDown(Key.Space);
        if (step != 0 || press) RingVisible = true;
        _panelButton = ((_panelButton + step) % buttons.Count + buttons.Count) % buttons.Count;
        FocusedButton = buttons[_panelButton];
        if (press) FocusedButton.Click();
    }

    private void PictureKeys(InputState input)
    {
        if (Touch is not { } touch) return;
        Key[] digits = { Key.D1, Key.D2, Key.D3, Key.D4 };
        for (var i = 0; i < digits.Length; i++)
            if (input.KeyDown(digits[i])) PickSwatch(touch, i);

        Vector2? direction = input.KeyDown(Key.Left) ? new Vector2(-1, 0) : input.KeyDown(Key.Right) ? new Vector2(1, 0)
            : input.KeyDown(Key.Up) ? new Vector2(0, 1) : input.KeyDown(Key.Down) ? new Vector2(0, -1) : null;
        if (direction is { } d) MoveFocus(d);
        else if (input.KeyDown(Key.Tab, KeyModifiers.Shift)) CycleFocus(-1);
        else if (input.KeyDown(Key.Tab)) CycleFocus(1);

        if (input.KeyDown(Key.Space) || input.KeyDown(Key.Enter)) PaintFocused();
        if (input.KeyDown(Key.H) && HintSystem._instance.IsAlive())
        {
            RingVisible = true;
            HintSystem._instance.Hint();
        }
    }

    /// <summary>The swatches the player sees, left to right: the palette's, or in a bonus level its own colours.</summary>
    public static List<Behaviour> VisibleSwatches(TouchDetection touch)
    {
        var palette = touch.colorsSelected.Where(s => s.IsAlive() && s.GameObject.ActiveInHierarchy).OrderBy(s => s.indexNumber).Cast<Behaviour>().ToList();
        if (palette.Count > 0) return palette;
        return touch.colorsSelectedBonus.Where(s => s.IsAlive() && s.GameObject.ActiveInHierarchy).Cast<Behaviour>().ToList();
    }

    /// <summary>Picks the n-th visible swatch as a press on it would (without starting a drag).</summary>
    public static void PickSwatch(TouchDetection touch, int n)
    {
        var swatches = VisibleSwatches(touch);
        if (n < 0 || n >= swatches.Count || touch.complete) return;
        if (SelectionManager._instance.IsAlive()) SelectionManager._instance.ShowHideUI(false);
        switch (swatches[n])
        {
            case ColorSelected cs: cs.ClickFunctionality(); break;
            case PalletColorBonus bonus: bonus.ClickFunctionality(); break;
        }
    }

    /// <summary>The areas the focus can move over: alive, shown, and open to a tap (a tutorial closes some).</summary>
    public static List<DetectDroplette> FocusableAreas()
    {
        var rules = SelectionManager._instance;
        if (!rules.IsAlive()) return new List<DetectDroplette>();
        return rules.checkings.Select(r => r.mainObject).OfType<DetectDroplette>()
            .Where(a => a.IsAlive() && a.GameObject.ActiveInHierarchy && a.GetComponent<Collider>() is { Enabled: true }).Distinct().ToList();
    }

    private static Camera? ViewCamera(TouchDetection? touch) => touch is not null && touch._camera.IsAlive() ? touch._camera : Camera.Main;

    /// <summary>
    /// Moves the focus to the nearest area in <paramref name="direction"/> (screen axes, Y up): ahead of the
    /// current one, scored by the distance along the direction plus twice the distance across it. The first
    /// move only shows the ring, on the area nearest the middle of the picture.
    /// </summary>
    public void MoveFocus(Vector2 direction)
    {
        var camera = ViewCamera(Touch);
        var areas = FocusableAreas();
        if (camera is null || areas.Count == 0) return;
        if (!Focused.IsAlive() || !areas.Contains(Focused) || !RingVisible)
        {
            if (!Focused.IsAlive() || !areas.Contains(Focused)) Focused = NearestToMiddle(areas, camera);
            RingVisible = true;
            return;
        }
        var from = AreaMarks.ScreenInside(Focused, camera);
        DetectDroplette? best = null;
        var bestScore = float.MaxValue;
        foreach (var a in areas)
        {
            if (a == Focused) continue;
            var delta = AreaMarks.ScreenInside(a, camera) - from;
            var ahead = Vector2.Dot(delta, direction);
            if (ahead <= 1f) continue;
            var across = MathF.Abs(delta.X * direction.Y - delta.Y * direction.X);
            var score = ahead + 2f * across;
            if (score < bestScore) (best, bestScore) = (a, score);
        }
        if (best is not null) Focused = best;
        RingVisible = true;
    }

    /// <summary>Moves the focus to the next (or previous) area not yet painted, in reading order; to any area when all are painted.</summary>
    public void CycleFocus(int step)
    {
        var camera = ViewCamera(Touch);
        var areas = FocusableAreas();
        if (camera is null || areas.Count == 0) return;
        var ordered = areas.Select(a => (Area: a, At: AreaMarks.ScreenInside(a, camera)))
            .OrderByDescending(p => MathF.Round(p.At.Y / 24f)).ThenBy(p => p.At.X).Select(p => p.Area).ToList();
        var open = ordered.Where(a => !IsPainted(a)).ToList();
        var ring = open.Count > 0 ? open : ordered;
        RingVisible = true;
        if (Focused.IsAlive() && ordered.Contains(Focused))
        {
            // Step from where the focus is, in reading order, to the next area of the ring.
            var at = ordered.IndexOf(Focused);
            for (var k = 1; k <= ordered.Count; k++)
            {
                var next = ordered[((at + step * k) % ordered.Count + ordered.Count) % ordered.Count];
                if (ring.Contains(next)) { Focused = next; return; }
            }
        }
        Focused = step > 0 ? ring[0] : ring[^1];
    }

    /// <summary>Puts the focus on <paramref name="area"/> and shows the ring there.</summary>
    public void FocusOn(DetectDroplette area)
    {
        Focused = area;
        RingVisible = true;
    }

    /// <summary>True when the area holds a colour (neither none nor the blank of a clear).</summary>
    public static bool IsPainted(DetectDroplette area)
    {
        var c = area.GetColor();
        return c is not null && !(ColorManager._instance.IsAlive() && ReferenceEquals(c, ColorManager._instance.blank));
    }

    private static DetectDroplette NearestToMiddle(List<DetectDroplette> areas, Camera camera)
    {
        var points = areas.Select(a => AreaMarks.ScreenInside(a, camera)).ToList();
        var middle = points.Aggregate(Vector2.Zero, (s, p) => s + p) / points.Count;
        var best = 0;
        for (var i = 1; i < points.Count; i++)
            if (Vector2.DistanceSquared(points[i], middle) < Vector2.DistanceSquared(points[best], middle)) best = i;
        return areas[best];
    }

    /// <summary>Paints the focused area with the selected colour, as a tap at a point inside it would. False when nothing was painted.</summary>
    public bool PaintFocused()
    {
        if (Touch is not { } touch || !Focused.IsAlive() || ViewCamera(touch) is not { } camera) return false;
        RingVisible = true;
        return touch.PaintAt(AreaMarks.ScreenInside(Focused, camera));
    }

    private void ShowFrame()
    {
        if (!focusFrame.IsAlive()) return;
        if (FocusedButton is null || !RingVisible)
        {
            if (focusFrame.ActiveSelf) focusFrame.SetActive(false);
            return;
        }
        if (focusFrame.Transform.Parent != FocusedButton.Transform) focusFrame.Transform.SetParent(FocusedButton.Transform, false);
        if (!focusFrame.ActiveSelf) focusFrame.SetActive(true);
    }

    private void ShowRing()
    {
        GameObject? ring = null;
        if (RingVisible && _panel is null && Focused.IsAlive() && Focused.GameObject.ActiveInHierarchy) ring = RingOf(Focused);
        if (ring == _shownRing) return;
        if (_shownRing.IsAlive()) _shownRing.SetActive(false);
        _shownRing = ring;
        if (ring is not null) ring.SetActive(true);
    }

    // Two bands inside the area's edge, light then dark, so the ring reads on every paint and on the paper.
    private GameObject? RingOf(DetectDroplette area)
    {
        if (_rings.TryGetValue(area, out var known) && known.IsAlive()) return known;
        var mesh = AreaMarks.MeshOf(area);
        if (mesh is null || mesh.TriangleCount == 0) return null;
        _white ??= Texture.CreateSolid("focus-white", Color.White);
        var ring = new GameObject("FocusRing");
        ring.Transform.SetParent(AreaMarks.Holder(area).Transform, false);
        var light = AreaMarks.Overlay(ring, "Light", AreaMarks.OutlineBand(mesh, 0f, RingWidth, 0.03f), _white, RingLight, RingOrder);
        var dark = AreaMarks.Overlay(ring, "Dark", AreaMarks.OutlineBand(mesh, RingWidth, RingWidth * 0.8f, 0.031f), _white, RingDark, RingOrder + 1);
        light.SetActive(true);
        dark.SetActive(true);
        ring.SetActive(false);
        _rings[area] = ring;
        return ring;
    }
}
