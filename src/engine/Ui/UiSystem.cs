using System.Numerics;

namespace Fourfold.Engine;

/// <summary>
/// The interface event system (world.Ui). It keeps the enabled canvases, ray-casts interface elements at a screen
/// point, delivers press, release, drag and click from the world's pointer once a frame, and lists what to draw.
/// Stacking: canvases by <see cref="Canvas.SortOrder"/> (equal orders: the one enabled later on top); within a canvas,
/// tree order: a later sibling and a child lie above what comes before them. World-space canvases are drawn but take no hits.
/// </summary>
public sealed class UiSystem
{
    private readonly World _world;
    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _sorted = new();
    private readonly List<UiDrawItem> _draw = new();
    private readonly List<UiRaycastResult> _hits = new();
    private bool _sortDirty;
    private int _serial;
    private GameObject? _pressTarget;
    private Vector2 _lastPointer;

    internal int LayoutEpoch;

    internal UiSystem(World world) => _world = world;

    /// <summary>Enabled canvases, bottom first (nested ones too; those are laid out as part of their outer canvas).</summary>
    public IReadOnlyList<Canvas> Canvases
    {
        get
        {
            if (_sortDirty)
            {
                _sorted.Clear();
                _sorted.AddRange(_canvases);
                _sorted.Sort(static (a, b) => a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a.Serial.CompareTo(b.Serial));
                _sortDirty = false;
            }
            return _sorted;
        }
    }

    /// <summary>Every element taking hits at <paramref name="screenPos"/>, topmost first.</summary>
    public List<UiRaycastResult> RaycastAll(Vector2 screenPos)
    {
        _hits.Clear();
        var canvases = Canvases;
        for (var i = 0; i < canvases.Count; i++)
            if (!canvases[i].WorldSpace && canvases[i].IsRoot) Walk(canvases[i], canvases[i].GameObject, default, UiGroupState.Open, null, screenPos);
        var result = new List<UiRaycastResult>(_hits.Count);
        for (var i = _hits.Count - 1; i >= 0; i--) result.Add(_hits[i]);
        _hits.Clear();
        return result;
    }

    /// <summary>True when any interface element takes a hit at <paramref name="screenPos"/> (the world's pointer then belongs to the interface).</summary>
    public bool IsPointerOverUi(Vector2 screenPos)
    {
        var canvases = Canvases;
        for (var i = canvases.Count - 1; i >= 0; i--)
            if (!canvases[i].WorldSpace && canvases[i].IsRoot && AnyHit(canvases[i], canvases[i].GameObject, default, UiGroupState.Open, screenPos)) return true;
        return false;
    }

    /// <summary>True when an interface element is under the world's pointer now.</summary>
    public bool IsPointerOverUi() => IsPointerOverUi(_world.Input.PointerPosition);

    /// <summary>
    /// The visible elements of every enabled canvas, bottom first (canvases in sort order, elements in tree order).
    /// The list is reused by the next call.
    /// </summary>
    public IReadOnlyList<UiDrawItem> CollectDrawList()
    {
        _draw.Clear();
        var canvases = Canvases;
        for (var i = 0; i < canvases.Count; i++)
            if (canvases[i].IsRoot) Walk(canvases[i], canvases[i].GameObject, default, UiGroupState.Open, _draw, null);
        return _draw;
    }

    // ---- registry ---------------------------------------------------------------------------

    internal static void Touch() => World.Current.Ui.LayoutEpoch++;

    internal void Register(Canvas canvas)
    {
        canvas.Serial = ++_serial;
        if (!_canvases.Contains(canvas)) _canvases.Add(canvas);
        _sortDirty = true;
        LayoutEpoch++;
    }

    internal void Unregister(Canvas canvas)
    {
        _canvases.Remove(canvas);
        _sortDirty = true;
        LayoutEpoch++;
    }

    internal void CanvasOrderChanged() => _sortDirty = true;

    // ---- groups -----------------------------------------------------------------------------

    /// <summary>The combined effect of the enabled groups at and above <paramref name="go"/>.</summary>
    internal static UiGroupState GroupState(GameObject go)
    {
        var state = UiGroupState.Open;
        for (var g = go; g != null; g = g.Transform.Parent?.GameObject) state = state.With(g);
        return state;
    }

    // ---- traversal --------------------------------------------------------------------------

    /// <summary>The layout of <paramref name="go"/> inside its parent's, as a walk from the canvas down has it.</summary>
    private UiLayout LayoutIn(Canvas canvas, GameObject go, in UiLayout parent)
    {
        if (go == canvas.GameObject) return canvas.RootLayout(_world);
        return go.GetComponent<UiRect>() is { } rect ? rect.LayoutWithin(parent, _world) : parent;
    }

    private void Walk(Canvas canvas, GameObject go, in UiLayout parentLayout, UiGroupState state, List<UiDrawItem>? draw, Vector2? hitAt)
    {
        if (!go.ActiveInHierarchy || go.IsDestroyed) return;
        state = state.With(go);
        if (state.Alpha <= 0f) return; // nothing below is seen or hit
        var layout = LayoutIn(canvas, go, parentLayout);
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not UiGraphic g || !g.Enabled || g.IsDestroyed) continue;
            if (draw != null) AddDrawItem(draw, canvas, g, state, layout);
            else if (state.BlocksRaycasts && g.RaycastTarget && layout.Screen.Contains(hitAt!.Value))
                _hits.Add(new UiRaycastResult(g, canvas, layout.Screen));
        }
        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++) Walk(canvas, children[i].GameObject, layout, state, draw, hitAt);
    }

    private bool AnyHit(Canvas canvas, GameObject go, in UiLayout parentLayout, UiGroupState state, Vector2 at)
    {
        if (!go.ActiveInHierarchy || go.IsDestroyed) return false;
        state = state.With(go);
        if (state.Alpha <= 0f || !state.BlocksRaycasts) return false;
        var layout = LayoutIn(canvas, go, parentLayout);
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is UiGraphic { Enabled: true, IsDestroyed: false, RaycastTarget: true } && layout.Screen.Contains(at)) return true;
        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++)
            if (AnyHit(canvas, children[i].GameObject, layout, state, at)) return true;
        return false;
    }

    private static void AddDrawItem(List<UiDrawItem> draw, Canvas canvas, UiGraphic g, UiGroupState state, in UiLayout layout)
    {
        var color = g.Color;
        if (g is UiImage { TintingButton: { } button } && button.IsAlive() && button.Enabled) color *= button.CurrentTint;
        var alpha = color.A * state.Alpha;
        if (alpha <= 0f) return;
        color = color.WithAlpha(alpha);
        switch (g)
        {
            case UiImage image:
                if (image.FillMethod != FillMethod.None && image.FillAmount <= 0f) return;
                draw.Add(new UiDrawItem
                {
                    Kind = UiDrawKind.Image, Canvas = canvas, Element = image, Rect = image.PreserveAspect ? FitAspect(layout.Screen, image.Sprite) : layout.Screen,
                    Color = color, Sprite = image.Sprite, FillMethod = image.FillMethod, FillAmount = image.FillAmount,
                    FillOrigin = image.FillOrigin, FillClockwise = image.FillClockwise,
                });
                break;
            case UiText text:
                if (string.IsNullOrEmpty(text.Text)) return;
                draw.Add(new UiDrawItem
                {
                    Kind = UiDrawKind.Text, Canvas = canvas, Element = text, Rect = layout.Screen, Color = color,
                    Text = text.Text, FontSize = text.FontSize * layout.Scale * MathF.Abs(layout.Map.Sy),
                    Alignment = text.Alignment, Bold = text.Bold, Font = text.FontAssetName, FillAmount = 1f,
                });
                break;
        }
    }

    private static Rect FitAspect(Rect r, Sprite? sprite)
    {
        var (w, h) = SpriteSize(sprite);
        if (w <= 0 || h <= 0 || r.Width <= 0 || r.Height <= 0) return r;
        var aspect = w / h;
        if (r.Width / r.Height > aspect) { var nw = r.Height * aspect; return new Rect(r.X + (r.Width - nw) / 2f, r.Y, nw, r.Height); }
        var nh = r.Width / aspect;
        return new Rect(r.X, r.Y + (r.Height - nh) / 2f, r.Width, nh);
    }

    private static (float w, float h) SpriteSize(Sprite? sprite) => sprite is null ? (0, 0) : (sprite.Rect.Width, sprite.Rect.Height);

    // ---- pointer ----------------------------------------------------------------------------

    /// <summary>Frame phase 4: delivers press, drag, release and click to interface elements under the pointer.</summary>
    internal void DispatchPointer()
    {
        var input = _world.Input;
        if (!input.PointerPressed && !input.PointerReleased && _pressTarget is null) return;
        var pos = input.PointerPosition;

        if (input.PointerPressed)
        {
            ReleasePressedButtons(_pressTarget);
            _pressTarget = HandlerAt(pos);
            _lastPointer = pos;
            if (_pressTarget != null)
            {
                foreach (var b in Receivers<UiButton>(_pressTarget)) if (b.IsInteractable) b.IsPressed = true;
                foreach (var h in Receivers<IUiPointerDownHandler>(_pressTarget)) Deliver(h, x => x.OnUiPointerDown(pos), "OnUiPointerDown");
            }
            if (input.PointerHeld) return;
        }

        var target = _pressTarget;
        if (target is null) return;
        if (!target.IsAlive()) { _pressTarget = null; return; }

        if (input.PointerHeld)
        {
            var delta = pos - _lastPointer;
            _lastPointer = pos;
            if (delta != Vector2.Zero)
                foreach (var h in Receivers<IUiDragHandler>(target)) Deliver(h, x => x.OnUiDrag(delta), "OnUiDrag");
            var over = HandlerAt(pos) == target;
            foreach (var b in Receivers<UiButton>(target)) b.IsPressed = over && b.IsInteractable;
            return;
        }

        // Released (or the pointer went away).
        _pressTarget = null;
        ReleasePressedButtons(target);
        foreach (var h in Receivers<IUiPointerUpHandler>(target)) Deliver(h, x => x.OnUiPointerUp(pos), "OnUiPointerUp");
        if (!input.PointerReleased || HandlerAt(pos) != target) return;
        var clicked = false;
        foreach (var b in Receivers<UiButton>(target))
            if (b.IsInteractable) { clicked = true; Deliver(b, x => x.OnClick.Invoke(), "OnClick"); }
        if (clicked && _world.Audio.ButtonEffect is { } effect) _world.Audio.Play(effect);
        foreach (var h in Receivers<IUiClickHandler>(target)) Deliver(h, x => x.OnUiClick(), "OnUiClick");
    }

    private static void ReleasePressedButtons(GameObject? target)
    {
        if (target is null || target.IsDestroyed) return;
        foreach (var c in target.Components) if (c is UiButton b) b.IsPressed = false;
    }

    /// <summary>The object that takes pointer events for a press at <paramref name="pos"/>: walking up from the topmost element hit, the first with a receiver.</summary>
    private GameObject? HandlerAt(Vector2 pos)
    {
        var hits = RaycastAll(pos);
        if (hits.Count == 0) return null;
        for (var g = hits[0].GameObject; g != null; g = g.Transform.Parent?.GameObject)
            if (HasReceiver(g)) return g;
        return null;
    }

    private static bool HasReceiver(GameObject go)
    {
        foreach (var c in go.Components)
            if (c is Behaviour { IsActiveAndEnabled: true } b && b is UiButton or IUiPointerDownHandler or IUiPointerUpHandler or IUiClickHandler or IUiDragHandler) return true;
        return false;
    }

    private static List<T> Receivers<T>(GameObject go) where T : class
    {
        var list = new List<T>();
        foreach (var c in go.Components)
            if (c is T t && c is Behaviour { IsActiveAndEnabled: true }) list.Add(t);
        return list;
    }

    private void Deliver<T>(T receiver, Action<T> call, string what)
    {
        try { call(receiver); }
        catch (Exception e) { _world.ReportError($"{receiver!.GetType().Name} threw in {what}: {e.Message}", e); }
    }
}

/// <summary>The combined alpha, interaction and hit switches of the groups above an element.</summary>
internal readonly record struct UiGroupState(float Alpha, bool Interactable, bool BlocksRaycasts)
{
    public static readonly UiGroupState Open = new(1f, true, true);

    /// <summary>This state with the enabled groups on <paramref name="go"/> applied.</summary>
    public UiGroupState With(GameObject go)
    {
        var s = this;
        var components = go.Components; // indexed: this runs for every element every frame
        for (var i = 0; i < components.Count; i++)
            if (components[i] is UiGroup { Enabled: true, IsDestroyed: false } g)
                s = new UiGroupState(s.Alpha * g.Alpha, s.Interactable && g.Interactable, s.BlocksRaycasts && g.BlocksRaycasts);
        return s;
    }
}
