namespace Fourfold.Engine;

/// <summary>Shapes of a tween's progress over its duration.</summary>
public enum Ease
{
    /// <summary>Constant speed.</summary>
    Linear,
    /// <summary>Starts slowly and speeds up (a quarter sine wave).</summary>
    InSine,
    /// <summary>Starts fast and slows into the end (a quarter sine wave).</summary>
    OutSine,
    /// <summary>Slow at both ends, fastest in the middle (half a cosine wave).</summary>
    InOutSine,
    /// <summary>Starts fast and slows into the end, more sharply than <see cref="OutSine"/>.</summary>
    OutQuad,
    /// <summary>Overshoots the end a little, then settles.</summary>
    OutBack,
}

/// <summary>Evaluates <see cref="Ease"/> curves.</summary>
public static class Easing
{
    private const float BackOvershoot = 1.70158f;

    /// <summary>Maps linear progress <paramref name="t"/> in [0, 1] to eased progress (0 at 0, 1 at 1; OutBack passes above 1 on the way).</summary>
    public static float Evaluate(Ease ease, float t)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        switch (ease)
        {
            case Ease.InSine: return 1f - MathF.Cos(t * MathF.PI / 2f);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI / 2f);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            case Ease.OutQuad: return 1f - (1f - t) * (1f - t);
            case Ease.OutBack:
                {
                    var u = t - 1f;
                    return 1f + (BackOvershoot + 1f) * u * u * u + BackOvershoot * u * u;
                }
            default: return t;
        }
    }
}
