using System.Numerics;

namespace Fourfold.Engine;

/// <summary>
/// Draws the object's <see cref="MeshFilter"/> mesh once per material, in list order (an area's colour layer,
/// then its ripple layer on top). Where each pass falls in the frame is documented on <see cref="RenderList"/>.
/// </summary>
public sealed class MeshRenderer : Component
{
    [NotCopied] private readonly long _sequence = RenderRegistry.NextSequence();
    [NotCopied] private World? _registeredIn;
    [NotCopied] private MeshFilter? _filter;
    [NotCopied] private CachedWorldMatrix _worldMatrix;

    /// <summary>The materials, one draw each.</summary>
    public List<Material> Materials { get; set; } = new();

    /// <summary>The first material (setting it replaces or adds the first entry).</summary>
    public Material? Material
    {
        get => Materials.Count > 0 ? Materials[0] : null;
        set
        {
            if (value is null) { if (Materials.Count > 0) Materials.RemoveAt(0); return; }
            if (Materials.Count > 0) Materials[0] = value; else Materials.Add(value);
        }
    }

    /// <summary>Switched off, the renderer draws nothing.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Among draws of the same queue, higher orders are drawn later.</summary>
    public int SortingOrder { get; set; }

    /// <summary>True when it would be drawn: enabled, its object active, a mesh with triangles and at least one material.</summary>
    public bool Visible => Enabled && !IsDestroyed && RenderRegistry.IsLive(GameObject) && Mesh is { TriangleCount: > 0 } && Materials.Count > 0;

    /// <summary>The mesh of the object's <see cref="MeshFilter"/>.</summary>
    public Mesh? Mesh
    {
        get
        {
            if (_filter is null || _filter.IsDestroyed) _filter = GetComponent<MeshFilter>();
            return _filter?.Mesh;
        }
    }

    /// <summary>Local-to-world matrix, cached until the transform changes.</summary>
    public Matrix4x4 WorldMatrix => _worldMatrix.Of(Transform);

    /// <summary>World-space box of the drawn mesh.</summary>
    public Bounds Bounds => Mesh is { } m ? m.Bounds.TransformedBy(WorldMatrix) : new Bounds(Transform.Position, Vector3.Zero);

    internal long Sequence => _sequence;

    /// <summary>Puts the renderer in the draw phase of the world it was made in, while its object is active.</summary>
    protected internal override void OnAttached() => RenderRegistry.Attach(ref _registeredIn, this);

    /// <summary>Takes the renderer out of the draw phase.</summary>
    protected internal override void OnDetached() => RenderRegistry.Detach(ref _registeredIn, this);
}
