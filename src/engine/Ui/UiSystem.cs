namespace Fourfold.Engine;

/// <summary>The interface event system. (Filled in by the interface module.)</summary>
public sealed class UiSystem
{
    private readonly World _world;
    internal UiSystem(World world) => _world = world;

    /// <summary>Frame phase 4: delivers press and click to interface elements under the pointer.</summary>
    internal void DispatchPointer() { _ = _world; }
}
