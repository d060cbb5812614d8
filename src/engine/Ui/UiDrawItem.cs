// Public members here predate the rule that the engine documents its public surface: document them, then drop this.
#pragma warning disable CS1591

namespace Fourfold.Engine;

/// <summary>What a draw item shows.</summary>
public enum UiDrawKind { Image, Text }

/// <summary>
/// One interface element to draw, resolved for the current view: its screen rectangle (pixels, origin bottom left),
/// its colour with the button tint and the group alphas applied, and what the element shows.
/// </summary>
public readonly record struct UiDrawItem
{
    public UiDrawKind Kind { get; init; }
    public Canvas Canvas { get; init; }
    /// <summary>The image or text component.</summary>
    public UiGraphic Element { get; init; }
    /// <summary>Where to draw, in screen pixels; for an image with <see cref="UiImage.PreserveAspect"/> already fitted to the sprite.</summary>
    public Rect Rect { get; init; }
    public Color Color { get; init; }
    public Sprite? Sprite { get; init; }
    public FillMethod FillMethod { get; init; }
    public float FillAmount { get; init; }
    public int FillOrigin { get; init; }
    public bool FillClockwise { get; init; }
    public string? Text { get; init; }
    /// <summary>Line height in screen pixels (the label's size times the canvas scale).</summary>
    public float FontSize { get; init; }
    public TextAlignment Alignment { get; init; }
    public bool Bold { get; init; }
    /// <summary>Font asset name, such as "NotoSans-Regular".</summary>
    public string? Font { get; init; }
}
