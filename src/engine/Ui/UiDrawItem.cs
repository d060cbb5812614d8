namespace Fourfold.Engine;

/// <summary>What a draw item shows.</summary>
public enum UiDrawKind
{
    /// <summary>A sprite or plain rectangle, possibly partly filled.</summary>
    Image,
    /// <summary>A label.</summary>
    Text,
}

/// <summary>
/// One interface element to draw, resolved for the current view: its screen rectangle (pixels, origin bottom left),
/// its colour with the button tint and the group alphas applied, and what the element shows.
/// </summary>
public readonly record struct UiDrawItem
{
    /// <summary>Image or text: which of the fields below apply.</summary>
    public UiDrawKind Kind { get; init; }
    /// <summary>The canvas the element is drawn under; items come in canvas order, then element order.</summary>
    public Canvas Canvas { get; init; }
    /// <summary>The image or text component.</summary>
    public UiGraphic Element { get; init; }
    /// <summary>Where to draw, in screen pixels; for an image with <see cref="UiImage.PreserveAspect"/> already fitted to the sprite.</summary>
    public Rect Rect { get; init; }
    /// <summary>The element's colour multiplied by the button tint and every group alpha above it.</summary>
    public Color Color { get; init; }
    /// <summary>The image's sprite; null for a plain rectangle, and for text.</summary>
    public Sprite? Sprite { get; init; }
    /// <summary>How the image is cut (images only).</summary>
    public FillMethod FillMethod { get; init; }
    /// <summary>Part shown, 0 to 1, when <see cref="FillMethod"/> is not None.</summary>
    public float FillAmount { get; init; }
    /// <summary>Where the fill starts; see <see cref="Engine.FillMethod"/>.</summary>
    public int FillOrigin { get; init; }
    /// <summary>Direction of a radial fill.</summary>
    public bool FillClockwise { get; init; }
    /// <summary>The text to show (texts only); "\n" starts a new line, and the window wraps long lines at word breaks to fit <see cref="Rect"/>.</summary>
    public string? Text { get; init; }
    /// <summary>Line height in screen pixels (the label's size times the canvas scale).</summary>
    public float FontSize { get; init; }
    /// <summary>Where the text sits in <see cref="Rect"/>.</summary>
    public TextAlignment Alignment { get; init; }
    /// <summary>Whether the text is drawn in the bold face.</summary>
    public bool Bold { get; init; }
    /// <summary>Font asset name, such as "NotoSans-Regular".</summary>
    public string? Font { get; init; }
}
