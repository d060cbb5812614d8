using System.Numerics;

namespace Fourfold.Engine;

/// <summary>
/// The rectangle of an interface element, relative to its parent's rectangle. The anchors are fractions of the
/// parent rectangle (equal anchors pin a point, different anchors stretch); <see cref="SizeDelta"/> is the size beyond
/// the anchored span and <see cref="AnchoredPosition"/> the offset of the <see cref="Pivot"/> from the anchored point,
/// both in the canvas's reference pixels. The object's transform adds its local position (x, y, reference pixels) to
/// the offset and scales the element and its children about the pivot, so animators and tweens can move and pop it.
/// Rotation is not applied. An interface object without a rectangle takes its parent's.
/// </summary>
public sealed class UiRect : Component
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);

    // Cache: valid while the parent's layout, the transform and every interface layout value are unchanged.
    [NotCopied] private UiLayout _layout, _cacheParent;
    [NotCopied] private int _cacheVersion = -1, _cacheEpoch = -1;
    [NotCopied] private World? _cacheWorld;

    /// <summary>Lower-left anchor as a fraction of the parent rectangle (0,0 its bottom left, 1,1 its top right).</summary>
    public Vector2 AnchorMin { get => _anchorMin; set { _anchorMin = value; UiSystem.Touch(); } }
    /// <summary>Upper-right anchor as a fraction of the parent rectangle; equal to <see cref="AnchorMin"/> pins a point.</summary>
    public Vector2 AnchorMax { get => _anchorMax; set { _anchorMax = value; UiSystem.Touch(); } }
    /// <summary>The point of the element, as a fraction of its own size, that the anchored position places and that scaling is about.</summary>
    public Vector2 Pivot { get => _pivot; set { _pivot = value; UiSystem.Touch(); } }
    /// <summary>Offset of the pivot from the anchored point, in the canvas's reference pixels.</summary>
    public Vector2 AnchoredPosition { get => _anchoredPosition; set { _anchoredPosition = value; UiSystem.Touch(); } }
    /// <summary>Size beyond the anchored span, in reference pixels: the whole size when the anchors meet, margins when they stretch.</summary>
    public Vector2 SizeDelta { get => _sizeDelta; set { _sizeDelta = value; UiSystem.Touch(); } }

    /// <summary>Sets both anchors to stretch over the whole parent with no margin.</summary>
    public void Stretch()
    {
        _anchorMin = Vector2.Zero; _anchorMax = Vector2.One; _sizeDelta = Vector2.Zero; _anchoredPosition = Vector2.Zero;
        UiSystem.Touch();
    }

    /// <summary>Where the element is on screen, in pixels of the game view (origin bottom left, Y up).</summary>
    public Rect ScreenRect => Layout.Screen;

    /// <summary>The nearest canvas at or above this object (null when it is not under a canvas).</summary>
    public Canvas? Canvas => GameObject.GetComponentInParent<Canvas>();

    // Adding or removing a rectangle changes which rectangle the objects below are laid out in.
    /// <summary>Lays the objects below out again: they now sit in this rectangle.</summary>
    protected internal override void OnAttached() => UiSystem.Touch();
    /// <summary>Lays the objects below out again: they now sit in the parent's rectangle.</summary>
    protected internal override void OnDetached() => UiSystem.Touch();

    internal UiLayout Layout
    {
        get
        {
            var world = World.Current;
            var rootCanvas = GameObject.GetComponent<Canvas>();
            if (rootCanvas != null && rootCanvas.IsRoot) return rootCanvas.RootLayout(world);
            return LayoutWithin(UiLayout.Of(Transform.Parent?.GameObject, world), world);
        }
    }

    /// <summary>The layout inside <paramref name="parent"/> (the layout of the parent object, as a tree walk has it at hand).</summary>
    internal UiLayout LayoutWithin(in UiLayout parent, World world)
    {
        // The parent's layout is part of the key, so view size and camera changes show without a notice.
        if (_cacheWorld == world && _cacheVersion == Transform.Version && _cacheEpoch == world.Ui.LayoutEpoch && _cacheParent == parent) return _layout;
        _layout = Compute(parent);
        _cacheWorld = world; _cacheVersion = Transform.Version; _cacheEpoch = world.Ui.LayoutEpoch; _cacheParent = parent;
        return _layout;
    }

    private UiLayout Compute(UiLayout parent)
    {
        var s = parent.Scale;
        var p = parent.Local; // parent rectangle before transform scaling
        var aMin = p.Min + p.Size * _anchorMin;
        var aMax = p.Min + p.Size * _anchorMax;
        var local = Transform.LocalPosition;
        var size = aMax - aMin + _sizeDelta * s;
        var pivotAt = aMin + (aMax - aMin) * _pivot + (_anchoredPosition + new Vector2(local.X, local.Y)) * s;
        var min = pivotAt - size * _pivot;
        var own = new Rect(min.X, min.Y, size.X, size.Y);

        // Scale about the pivot, then through the parent's mapping to the screen.
        var k = Transform.LocalScale;
        var map = parent.Map.Then(new UiMap(k.X, pivotAt.X * (1 - k.X), k.Y, pivotAt.Y * (1 - k.Y)));
        return new UiLayout(own, map.Apply(own), map, s);
    }
}

/// <summary>Per-axis affine map x' = Sx x + Tx, y' = Sy y + Ty from an element's layout space to the screen.</summary>
internal readonly record struct UiMap(float Sx, float Tx, float Sy, float Ty)
{
    public static readonly UiMap Identity = new(1, 0, 1, 0);

    /// <summary>This map applied after <paramref name="inner"/>.</summary>
    public UiMap Then(UiMap inner) => new(Sx * inner.Sx, Sx * inner.Tx + Tx, Sy * inner.Sy, Sy * inner.Ty + Ty);

    public Rect Apply(Rect r)
    {
        float x0 = Sx * r.XMin + Tx, x1 = Sx * r.XMax + Tx, y0 = Sy * r.YMin + Ty, y1 = Sy * r.YMax + Ty;
        return new Rect(MathF.Min(x0, x1), MathF.Min(y0, y1), MathF.Abs(x1 - x0), MathF.Abs(y1 - y0));
    }
}

/// <summary>An element's rectangle in its layout space, on screen, the map between, and the canvas scale.</summary>
internal readonly record struct UiLayout(Rect Local, Rect Screen, UiMap Map, float Scale)
{
    /// <summary>The layout of any object: its rectangle's, a root canvas's full view, or its parent's.</summary>
    public static UiLayout Of(GameObject? go, World world)
    {
        for (var g = go; g != null; g = g.Transform.Parent?.GameObject)
        {
            var canvas = g.GetComponent<Canvas>();
            if (canvas != null && canvas.IsRoot) return canvas.RootLayout(world);
            var rect = g.GetComponent<UiRect>();
            if (rect != null) return rect.Layout;
        }
        // Not under a canvas: lay out against the view at scale 1.
        var screen = new Rect(0, 0, world.ScreenWidth, world.ScreenHeight);
        return new UiLayout(screen, screen, UiMap.Identity, 1f);
    }
}
