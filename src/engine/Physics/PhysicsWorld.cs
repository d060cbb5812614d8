namespace Fourfold.Engine;

/// <summary>Colliders, ray casts, triggers and pointer events on colliders. (Filled in by the physics module.)</summary>
public sealed class PhysicsWorld
{
    private readonly World _world;
    internal PhysicsWorld(World world) => _world = world;

    /// <summary>Frame phase 4: trigger enter/exit, then press/release/tap on colliders under the pointer.</summary>
    internal void Step() { _ = _world; }
}
