using System.Numerics;

namespace Fourfold.Engine;

/// <summary>
/// The root of an interface: its elements are laid out in reference pixels and scaled to the game view.
/// The scale blends the width ratio and the height ratio by <see cref="MatchWidthOrHeight"/> (0 follows the width,
/// 1 the height) in log space, so that a view twice as wide and half as tall keeps the scale at 1 when matching half-way.
/// A canvas under another canvas is laid out as a plain element of the outer one.
/// A <see cref="WorldSpace"/> canvas instead covers a rectangle of the world (a cover over a picture, a label on a
/// frame) seen through the main camera; it is drawn with the interface, above the scene, and takes no pointer hits,
/// so it never blocks a tap on what lies under it.
/// </summary>
public sealed class Canvas : Behaviour
{
    private float _referenceWidth = 1080f;
    private float _referenceHeight = 1920f;
    private float _match = 0.5f;
    private int _sortOrder;
    private bool _worldSpace;
    private Vector2 _worldSize = Vector2.One;

    internal int Serial;

    /// <summary>Width in reference pixels the layout was authored for.</summary>
    public float ReferenceWidth { get => _referenceWidth; set { _referenceWidth = value; UiSystem.Touch(); } }

    /// <summary>Height in reference pixels the layout was authored for.</summary>
    public float ReferenceHeight { get => _referenceHeight; set { _referenceHeight = value; UiSystem.Touch(); } }

    /// <summary>0: scale by the width ratio; 1: by the height ratio; between: blended.</summary>
    public float MatchWidthOrHeight { get => _match; set { _match = Math.Clamp(value, 0f, 1f); UiSystem.Touch(); } }

    /// <summary>Canvases with a higher order are drawn later, on top, and take hits first.</summary>
    public int SortOrder { get => _sortOrder; set { _sortOrder = value; World.Current.Ui.CanvasOrderChanged(); } }

    /// <summary>Lay the canvas out on a rectangle of the world instead of the view.</summary>
    public bool WorldSpace { get => _worldSpace; set { _worldSpace = value; UiSystem.Touch(); } }

    /// <summary>
    /// Size in world units of a world-space canvas, centred on its object: the reference width runs along the
    /// transform's right, the height along its up (give it the camera's rotation to face the camera).
    /// </summary>
    public Vector2 WorldSize { get => _worldSize; set { _worldSize = value; UiSystem.Touch(); } }

    /// <summary>Screen pixels per reference pixel (horizontally, for a world-space canvas).</summary>
    public float ScaleFactor => _worldSpace ? RootLayout(World.Current).Map.Sx : ScaleFor(World.Current.ScreenWidth, World.Current.ScreenHeight);

    /// <summary>The whole game view, or for a world-space canvas the screen box of its world rectangle.</summary>
    public Rect ScreenRect => RootLayout(World.Current).Screen;

    /// <summary>False for a canvas nested in another one.</summary>
    public bool IsRoot => Transform.Parent?.GameObject.GetComponentInParent<Canvas>() is null;

    /// <summary>The layout a root canvas gives its elements.</summary>
    internal UiLayout RootLayout(World world)
    {
        if (!_worldSpace)
        {
            var view = new Rect(0, 0, world.ScreenWidth, world.ScreenHeight);
            return new UiLayout(view, view, UiMap.Identity, ScaleFor(world.ScreenWidth, world.ScreenHeight));
        }
        // Reference pixels map straight onto the projected rectangle, per axis.
        var reference = new Rect(0, 0, _referenceWidth, _referenceHeight);
        var cam = Camera.Main;
        if (cam is null || _referenceWidth <= 0 || _referenceHeight <= 0)
            return new UiLayout(reference, default, new UiMap(0, 0, 0, 0), 1f);
        var t = Transform;
        var centre = t.Position;
        var right = t.Right * (_worldSize.X / 2f);
        var up = t.Up * (_worldSize.Y / 2f);
        var a = cam.WorldToScreenPoint(centre - right - up);
        var b = cam.WorldToScreenPoint(centre + right - up);
        var c = cam.WorldToScreenPoint(centre - right + up);
        var d = cam.WorldToScreenPoint(centre + right + up);
        var min = Vector2.Min(Vector2.Min(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y)), Vector2.Min(new Vector2(c.X, c.Y), new Vector2(d.X, d.Y)));
        var max = Vector2.Max(Vector2.Max(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y)), Vector2.Max(new Vector2(c.X, c.Y), new Vector2(d.X, d.Y)));
        var screen = Rect.FromMinMax(min, max);
        var map = new UiMap(screen.Width / _referenceWidth, screen.X, screen.Height / _referenceHeight, screen.Y);
        return new UiLayout(reference, screen, map, 1f);
    }

    internal float ScaleFor(int screenWidth, int screenHeight)
    {
        if (_referenceWidth <= 0 || _referenceHeight <= 0 || screenWidth <= 0 || screenHeight <= 0) return 1f;
        var logW = MathF.Log2(screenWidth / _referenceWidth);
        var logH = MathF.Log2(screenHeight / _referenceHeight);
        return MathF.Pow(2f, logW + (logH - logW) * _match);
    }

    /// <summary>Joins the world's interface: its elements take pointer events and are drawn after the cameras.</summary>
    protected internal override void OnEnable() => World.Current.Ui.Register(this);

    /// <summary>Leaves the world's interface: nothing below it is drawn or hit.</summary>
    protected internal override void OnDisable() => World.Current.Ui.Unregister(this);
}
