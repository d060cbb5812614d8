namespace Fourfold.Engine;

/// <summary>Where text sits in its rectangle.</summary>
public enum TextAlignment
{
    /// <summary>Top edge, left.</summary>
    UpperLeft,
    /// <summary>Top edge, centred across.</summary>
    UpperCenter,
    /// <summary>Top edge, right.</summary>
    UpperRight,
    /// <summary>Centred up and down, left.</summary>
    MiddleLeft,
    /// <summary>Centred both ways.</summary>
    Center,
    /// <summary>Centred up and down, right.</summary>
    MiddleRight,
    /// <summary>Bottom edge, left.</summary>
    LowerLeft,
    /// <summary>Bottom edge, centred across.</summary>
    LowerCenter,
    /// <summary>Bottom edge, right.</summary>
    LowerRight,
}

/// <summary>A text label. Labels take no pointer hits unless <see cref="RaycastTarget"/> is set, so a caption never blocks a tap.</summary>
public sealed class UiText : UiGraphic, IAlphaTarget
{
    /// <summary>A label in black, centred, in the regular face of the default font.</summary>
    public UiText() => Color = Color.Black;

    /// <summary>The text shown; "\n" starts a new line and long lines wrap at word breaks to the rectangle.</summary>
    public string Text { get; set; } = "";

    /// <summary>Height of a line in the canvas's reference pixels.</summary>
    public float FontSize { get; set; } = 48f;

    /// <summary>Where the text sits in the element's rectangle.</summary>
    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    /// <summary>Whether the bold face of <see cref="Font"/> is used.</summary>
    public bool Bold { get; set; }

    /// <summary>Font family; the file is content/fonts/&lt;Font&gt;-Regular.ttf or -Bold.ttf.</summary>
    public string Font { get; set; } = "NotoSans";

    /// <summary>The font asset name for the weight in use, such as "NotoSans-Bold".</summary>
    public string FontAssetName
    {
        get
        {
            // Kept between frames: the draw list asks for it every frame.
            if (_fontAssetFor != Font || _fontAssetBold != Bold) { _fontAssetFor = Font; _fontAssetBold = Bold; _fontAsset = Font + (Bold ? "-Bold" : "-Regular"); }
            return _fontAsset!;
        }
    }

    [NotCopied] private string? _fontAssetFor, _fontAsset;
    [NotCopied] private bool _fontAssetBold;

    /// <summary>Whether the label takes pointer hits; off by default, so a caption never blocks a tap.</summary>
    public override bool RaycastTarget { get; set; }

    /// <summary>The colour's alpha.</summary>
    public float Alpha { get => Color.A; set => Color = Color.WithAlpha(Math.Clamp(value, 0f, 1f)); }
}
