namespace Fourfold.Engine;

/// <summary>Holds the mesh a <see cref="MeshRenderer"/> draws and a <see cref="MeshCollider"/> falls back to.</summary>
public sealed class MeshFilter : Component
{
    /// <summary>
    /// The mesh to draw and, for a mesh collider without its own, to hit; shared, not copied, so edits show in every
    /// user. Null draws nothing.
    /// </summary>
    public Mesh? Mesh { get; set; }
}
