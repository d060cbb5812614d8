namespace Fourfold.Engine;

/// <summary>How an image is cut by <see cref="UiImage.FillAmount"/>.</summary>
public enum FillMethod
{
    /// <summary>Always whole.</summary>
    None,
    /// <summary>Grows from the left (<see cref="UiImage.FillOrigin"/> 0) or the right (1).</summary>
    Horizontal,
    /// <summary>Grows from the bottom (origin 0) or the top (1).</summary>
    Vertical,
    /// <summary>A pie growing around the centre from the bottom (origin 0), right (1), top (2) or left (3).</summary>
    Radial360,
}

/// <summary>An interface image: a sprite (or a plain rectangle when none) tinted by <see cref="UiGraphic.Color"/>, optionally partly filled.</summary>
public sealed class UiImage : UiGraphic, IAlphaTarget
{
    private float _fillAmount = 1f;
    [NotCopied] internal UiButton? TintingButton;

    /// <summary>The picture drawn, 9-sliced by its border; null draws a plain rectangle in <see cref="UiGraphic.Color"/>.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>0 to 1: the part of the image shown when <see cref="FillMethod"/> is not None.</summary>
    public float FillAmount { get => _fillAmount; set => _fillAmount = Math.Clamp(value, 0f, 1f); }

    /// <summary>How <see cref="FillAmount"/> cuts the image; None shows it whole.</summary>
    public FillMethod FillMethod { get; set; } = FillMethod.None;

    /// <summary>Where the fill starts; see <see cref="Engine.FillMethod"/>.</summary>
    public int FillOrigin { get; set; }

    /// <summary>Direction of a radial fill.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>Whether the image takes pointer hits; on by default, so an image blocks what lies below it.</summary>
    public override bool RaycastTarget { get; set; } = true;

    /// <summary>Draw the sprite at its own aspect ratio, centred in the rectangle (hits still use the whole rectangle).</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>The colour's alpha (what fades and animators drive).</summary>
    public float Alpha { get => Color.A; set => Color = Color.WithAlpha(Math.Clamp(value, 0f, 1f)); }
}
