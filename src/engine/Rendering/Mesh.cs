using System.Numerics;

namespace Fourfold.Engine;

/// <summary>
/// Triangles on the CPU side: positions, texture coordinates and index triples. The window uploads it and
/// re-uploads when <see cref="Version"/> changes; colliders keep their own world-space copy.
/// </summary>
public sealed class Mesh
{
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private Vector2[] _uv = Array.Empty<Vector2>();
    private int[] _triangles = Array.Empty<int>();

    /// <summary>An empty mesh: no vertices, no triangles.</summary>
    public Mesh() { }

    /// <summary>
    /// A mesh over the given arrays, which it keeps (not copied): edit them afterwards only with <see
    /// cref="RecalculateBounds"/>. Indices must lie within <paramref name="vertices"/>.
    /// </summary>
    public Mesh(Vector3[] vertices, int[] triangles, Vector2[]? uv = null, string name = "")
    {
        Name = name;
        _vertices = vertices;
        _triangles = triangles;
        _uv = uv ?? Array.Empty<Vector2>();
        Changed();
    }

    /// <summary>Name shown in messages and by <see cref="ToString"/>; may be empty.</summary>
    public string Name { get; set; } = "";

    /// <summary>Vertex positions in local space. Setting the array recomputes <see cref="Bounds"/>.</summary>
    public Vector3[] Vertices { get => _vertices; set { _vertices = value ?? Array.Empty<Vector3>(); Changed(); } }

    /// <summary>Texture coordinates, one per vertex (or empty).</summary>
    public Vector2[] Uv { get => _uv; set { _uv = value ?? Array.Empty<Vector2>(); Version++; } }

    /// <summary>Vertex indices, three per triangle.</summary>
    public int[] Triangles { get => _triangles; set { _triangles = value ?? Array.Empty<int>(); Changed(); } }

    /// <summary>Local-space box around the vertices.</summary>
    public Bounds Bounds { get; private set; }

    /// <summary>Bumped whenever the data changes.</summary>
    public int Version { get; private set; }

    /// <summary>Number of whole triangles in <see cref="Triangles"/>.</summary>
    public int TriangleCount => _triangles.Length / 3;

    /// <summary>Recomputes <see cref="Bounds"/> and bumps <see cref="Version"/>; call after editing the arrays in place.</summary>
    public void RecalculateBounds() => Changed();

    /// <summary>The centroid of every triangle in local space, largest triangle first (points well inside the mesh to tap at).</summary>
    public List<Vector3> TriangleCentresLargestFirst()
    {
        var list = new List<(Vector3 Centre, float Area, int Index)>(TriangleCount);
        for (var t = 0; t + 2 < _triangles.Length; t += 3)
        {
            Vector3 a = _vertices[_triangles[t]], b = _vertices[_triangles[t + 1]], c = _vertices[_triangles[t + 2]];
            list.Add(((a + b + c) / 3f, Vector3.Cross(b - a, c - a).Length() * 0.5f, t));
        }
        // Ties keep triangle order so the result is the same on every run.
        list.Sort((x, y) => y.Area != x.Area ? y.Area.CompareTo(x.Area) : x.Index.CompareTo(y.Index));
        return list.ConvertAll(x => x.Centre);
    }

    private void Changed()
    {
        if (_vertices.Length == 0) Bounds = default;
        else
        {
            Vector3 min = _vertices[0], max = _vertices[0];
            foreach (var v in _vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
            Bounds = Bounds.FromMinMax(min, max);
        }
        Version++;
    }

    /// <summary>The name, else the triangle count, for messages.</summary>
    public override string ToString() => Name.Length > 0 ? Name : $"mesh ({TriangleCount} triangles)";
}
