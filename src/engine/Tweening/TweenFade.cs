namespace Fourfold.Engine;

public static partial class Tween
{
    /// <summary>Fades the alpha of <paramref name="group"/> to <paramref name="to"/>.</summary>
    public static Tweener Fade(UiGroup group, float to, float duration)
    {
        ArgumentNullException.ThrowIfNull(group);
        return FadeAlpha(group, group, to, duration);
    }

    /// <summary>Fades the colour alpha of <paramref name="image"/> to <paramref name="to"/>.</summary>
    public static Tweener Fade(UiImage image, float to, float duration)
    {
        ArgumentNullException.ThrowIfNull(image);
        return FadeAlpha(image, image, to, duration);
    }

    /// <summary>Fades anything with an alpha (a text label, a sprite renderer) to <paramref name="to"/>; the tween dies with <paramref name="owner"/>.</summary>
    public static Tweener Fade(IAlphaTarget target, float to, float duration, object owner)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(owner);
        return FadeAlpha(target, owner, to, duration);
    }

    private static Tweener FadeAlpha(IAlphaTarget target, object owner, float to, float duration)
    {
        float from = 0;
        return Make(owner, duration, () => from = target.Alpha, k => target.Alpha = from + (to - from) * k);
    }
}
