using System.Numerics;

namespace Fourfold.Engine;

/// <summary>
/// The root of an interface: its elements are laid out in reference pixels and scaled to the game view.
/// The scale blends the width ratio and the height ratio by <see cref="MatchWidthOrHeight"/> (0 follows the width,
/// 1 the height) in log space, so that a view twice as wide and half as tall keeps the scale at 1 when matching half-way.
/// A canvas under another canvas is laid out as a plain element of the outer one.
/// </summary>
public sealed class Canvas : Behaviour
{
    private float _referenceWidth = 1080f;
    private float _referenceHeight = 1920f;
    private float _match = 0.5f;
    private int _sortOrder;

    internal int Serial;

    /// <summary>Width in reference pixels the layout was authored for.</summary>
    public float ReferenceWidth { get => _referenceWidth; set { _referenceWidth = value; UiSystem.Touch(); } }

    /// <summary>Height in reference pixels the layout was authored for.</summary>
    public float ReferenceHeight { get => _referenceHeight; set { _referenceHeight = value; UiSystem.Touch(); } }

    /// <summary>0: scale by the width ratio; 1: by the height ratio; between: blended.</summary>
    public float MatchWidthOrHeight { get => _match; set { _match = Math.Clamp(value, 0f, 1f); UiSystem.Touch(); } }

    /// <summary>Canvases with a higher order are drawn later, on top, and take hits first.</summary>
    public int SortOrder { get => _sortOrder; set { _sortOrder = value; World.Current.Ui.CanvasOrderChanged(); } }

    /// <summary>Screen pixels per reference pixel at the current view size.</summary>
    public float ScaleFactor => ScaleFor(World.Current.ScreenWidth, World.Current.ScreenHeight);

    /// <summary>The canvas covers the whole game view.</summary>
    public Rect ScreenRect => new(0, 0, World.Current.ScreenWidth, World.Current.ScreenHeight);

    /// <summary>False for a canvas nested in another one.</summary>
    public bool IsRoot => Transform.Parent?.GameObject.GetComponentInParent<Canvas>() is null;

    /// <summary>Converts a screen point to the canvas's reference pixels (origin bottom left).</summary>
    public Vector2 ScreenToReference(Vector2 screen) => screen / ScaleFactor;

    internal float ScaleFor(int screenWidth, int screenHeight)
    {
        if (_referenceWidth <= 0 || _referenceHeight <= 0 || screenWidth <= 0 || screenHeight <= 0) return 1f;
        var logW = MathF.Log2(screenWidth / _referenceWidth);
        var logH = MathF.Log2(screenHeight / _referenceHeight);
        return MathF.Pow(2f, logW + (logH - logW) * _match);
    }

    protected internal override void OnEnable() => World.Current.Ui.Register(this);

    protected internal override void OnDisable() => World.Current.Ui.Unregister(this);
}
