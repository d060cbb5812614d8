namespace Fourfold.Engine;

/// <summary>Advances animators. (Filled in by the animation module.)</summary>
public sealed class AnimatorRunner
{
    private readonly World _world;
    internal AnimatorRunner(World world) => _world = world;

    /// <summary>Frame phase 7, after tweens.</summary>
    internal void Step(float dt) { _ = _world; _ = dt; }

    /// <summary>Drops state kept for a destroyed object.</summary>
    internal void Forget(GameObject go) { _ = go; }
}
