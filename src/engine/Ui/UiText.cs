// Public members here predate the rule that the engine documents its public surface: document them, then drop this.
#pragma warning disable CS1591

namespace Fourfold.Engine;

/// <summary>Where text sits in its rectangle.</summary>
public enum TextAlignment { UpperLeft, UpperCenter, UpperRight, MiddleLeft, Center, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>A text label. Labels take no pointer hits unless <see cref="RaycastTarget"/> is set, so a caption never blocks a tap.</summary>
public sealed class UiText : UiGraphic, IAlphaTarget
{
    public UiText() => Color = Color.Black;

    public string Text { get; set; } = "";

    /// <summary>Height of a line in the canvas's reference pixels.</summary>
    public float FontSize { get; set; } = 48f;

    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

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

    public override bool RaycastTarget { get; set; }

    /// <summary>The colour's alpha.</summary>
    public float Alpha { get => Color.A; set => Color = Color.WithAlpha(Math.Clamp(value, 0f, 1f)); }
}
