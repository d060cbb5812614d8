using System.Numerics;

namespace Fourfold.Engine;

/// <summary>
/// Makes tweens on the running world. Each returns a <see cref="Tweener"/> that starts in the current frame's tween
/// phase; chain <see cref="Tweener.SetEase"/>, <see cref="Tweener.SetDelay"/> and <see cref="Tweener.OnComplete"/>, or hand
/// it to a <see cref="TweenSequence"/>. Start values are read when a tween starts, not when it is made.
/// </summary>
public static partial class Tween
{
    /// <summary>Moves the local Z position of <paramref name="t"/> to <paramref name="to"/>.</summary>
    public static Tweener MoveLocalZ(Transform t, float to, float duration)
    {
        ArgumentNullException.ThrowIfNull(t);
        float from = 0;
        return Make(t, duration, () => from = t.LocalPosition.Z, k =>
        {
            var p = t.LocalPosition;
            t.LocalPosition = new Vector3(p.X, p.Y, Lerp(from, to, k));
        });
    }

    /// <summary>Moves the local position of <paramref name="t"/> to <paramref name="to"/>.</summary>
    public static Tweener MoveLocal(Transform t, Vector3 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(t);
        var from = Vector3.Zero;
        return Make(t, duration, () => from = t.LocalPosition, k => t.LocalPosition = Vector3.Lerp(from, to, k));
    }

    /// <summary>Scales <paramref name="t"/> (local scale) to <paramref name="to"/>.</summary>
    public static Tweener Scale(Transform t, Vector3 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(t);
        var from = Vector3.One;
        return Make(t, duration, () => from = t.LocalScale, k => t.LocalScale = Vector3.Lerp(from, to, k));
    }

    /// <summary>Drives any float from <paramref name="get"/>'s value at the start to <paramref name="to"/>; the tween dies with <paramref name="owner"/>.</summary>
    public static Tweener To(Func<float> get, Action<float> set, float to, float duration, object owner)
    {
        ArgumentNullException.ThrowIfNull(get);
        ArgumentNullException.ThrowIfNull(set);
        ArgumentNullException.ThrowIfNull(owner);
        float from = 0;
        return Make(owner, duration, () => from = get(), k => set(Lerp(from, to, k)));
    }

    /// <summary>A new empty sequence owned by <paramref name="owner"/>; it starts in the current frame's tween phase.</summary>
    public static TweenSequence Sequence(object owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        var world = World.Current;
        return world.Tweens.Add(new TweenSequence(world, owner));
    }

    internal static Tweener Make(object owner, float duration, Action capture, Action<float> apply)
    {
        var world = World.Current;
        return world.Tweens.Add(new Tweener(world, owner, duration, capture, apply));
    }

    // Unclamped so that overshooting eases pass beyond the end value.
    private static float Lerp(float a, float b, float k) => a + (b - a) * k;
}
