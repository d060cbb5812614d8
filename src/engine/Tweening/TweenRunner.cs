namespace Fourfold.Engine;

/// <summary>Runs tweens and tween sequences. (Filled in by the tween module.)</summary>
public sealed class TweenRunner
{
    private readonly World _world;
    internal TweenRunner(World world) => _world = world;

    /// <summary>Frame phase 7.</summary>
    internal void Step(float dt) { _ = _world; _ = dt; }

    /// <summary>Kills the tweens whose target is this object or component (they die with their owner).</summary>
    internal void KillOwnedBy(object owner) { _ = owner; }
}
