// Public members here predate the rule that the engine documents its public surface: document them, then drop this.
#pragma warning disable CS1591

namespace Fourfold.Engine;

/// <summary>Holds the mesh a <see cref="MeshRenderer"/> draws and a <see cref="MeshCollider"/> falls back to.</summary>
public sealed class MeshFilter : Component
{
    public Mesh? Mesh { get; set; }
}
