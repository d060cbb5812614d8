namespace Fourfold.Engine;

/// <summary>Holds the mesh a <see cref="MeshRenderer"/> draws and a <see cref="MeshCollider"/> falls back to.</summary>
public sealed class MeshFilter : Component
{
    public Mesh? Mesh { get; set; }
}
