using System.Numerics;

namespace Fourfold.Engine;

/// <summary>
/// Triangles as a collider: <see cref="Mesh"/>, or the object's <see cref="MeshFilter"/> mesh when none is set.
/// Ray casts test every triangle of a world-space copy (both faces count) after a bounds check; trigger
/// overlaps use the mesh's box.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Mesh? _mesh;
    [NotCopied] private MeshFilter? _filter;
    [NotCopied] private Vector3[] _world = Array.Empty<Vector3>();
    [NotCopied] private int[] _triangles = Array.Empty<int>();
    [NotCopied] private Matrix4x4 _toWorld;
    [NotCopied] private Mesh? _builtFrom;

    /// <summary>The mesh to collide with; null means the object's <see cref="MeshFilter"/> mesh.</summary>
    public Mesh? Mesh { get => _mesh; set { _mesh = value; ShapeChanged(); } }

    /// <summary>The mesh in use.</summary>
    public Mesh? SharedMesh
    {
        get
        {
            if (_mesh is not null) return _mesh;
            if (_filter is null || _filter.IsDestroyed) _filter = GetComponent<MeshFilter>();
            return _filter?.Mesh;
        }
    }

    // Combines the mesh's identity and version, so a swapped or edited mesh is rebuilt.
    private protected override int SourceVersion
    {
        get
        {
            var m = SharedMesh;
            return HashCode.Combine(base.SourceVersion, m is null ? 0 : System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(m), m?.Version ?? -1);
        }
    }

    private protected override Bounds Rebuild(Matrix4x4 m)
    {
        _toWorld = m;
        var mesh = SharedMesh;
        _builtFrom = mesh;
        if (mesh is null || mesh.Vertices.Length == 0)
        {
            _world = Array.Empty<Vector3>(); _triangles = Array.Empty<int>();
            return new Bounds(m.Translation, Vector3.Zero);
        }
        var src = mesh.Vertices;
        if (_world.Length != src.Length) _world = new Vector3[src.Length];
        Vector3 min = new(float.PositiveInfinity), max = new(float.NegativeInfinity);
        for (var i = 0; i < src.Length; i++)
        {
            var w = Vector3.Transform(src[i], m);
            _world[i] = w;
            min = Vector3.Min(min, w); max = Vector3.Max(max, w);
        }
        var tris = mesh.Triangles;
        var valid = tris.Length - tris.Length % 3;
        foreach (var index in tris)
            if ((uint)index >= (uint)src.Length) { valid = 0; break; } // bad indices: collide with nothing rather than throw every frame
        _triangles = valid == tris.Length ? tris : tris[..valid];
        return Bounds.FromMinMax(min, max);
    }

    private protected override bool RaycastShape(Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0; normal = default;
        var best = float.PositiveInfinity;
        Vector3 bestNormal = default;
        var v = _world; var tris = _triangles;
        for (var t = 0; t + 2 < tris.Length; t += 3)
        {
            Vector3 a = v[tris[t]], b = v[tris[t + 1]], c = v[tris[t + 2]];
            // Moller-Trumbore, both faces.
            var e1 = b - a; var e2 = c - a;
            var p = Vector3.Cross(dir, e2);
            var det = Vector3.Dot(e1, p);
            if (MathF.Abs(det) < 1e-12f) continue;
            var inv = 1f / det;
            var s = origin - a;
            var u = Vector3.Dot(s, p) * inv;
            if (u < -1e-6f || u > 1f + 1e-6f) continue;
            var q = Vector3.Cross(s, e1);
            var w = Vector3.Dot(dir, q) * inv;
            if (w < -1e-6f || u + w > 1f + 1e-6f) continue;
            var dist = Vector3.Dot(e2, q) * inv;
            if (dist < 0 || dist > maxDistance || dist >= best) continue;
            best = dist;
            bestNormal = Vector3.Cross(e1, e2);
        }
        if (float.IsPositiveInfinity(best)) return false;
        distance = best;
        var n = Vector3.Normalize(bestNormal);
        normal = Vector3.Dot(n, dir) > 0 ? -n : n;
        return true;
    }

    internal override OverlapShape ToOverlapShape()
    {
        Refresh();
        return OverlapShape.Box(_builtFrom?.Bounds ?? default, _toWorld);
    }
}
