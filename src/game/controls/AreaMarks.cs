using System.Numerics;
using System.Runtime.CompilerServices;
using Fourfold.Engine;

namespace Fourfold.Game;

/// <summary>
/// Where an area lies, for the controls that work without the pointer: a point well inside it (the centre of its
/// largest triangle) in the world and on the screen, and flat meshes laid over it (an outline band, a small quad).
/// Meshes lie in the XZ plane of the area's mesh and face the camera above.
/// </summary>
public static class AreaMarks
{
    private static readonly ConditionalWeakTable<Mesh, Tuple<int, Vector3, float>> Inside = new();

    /// <summary>The mesh that shows the area's colour, or null.</summary>
    public static Mesh? MeshOf(DetectDroplette area) => area.render.IsAlive() ? area.render.GetComponent<MeshFilter>()?.Mesh : null;

    /// <summary>The object whose transform places the area's mesh (the colour layer's object, else the area's).</summary>
    public static GameObject Holder(DetectDroplette area) => area.render.IsAlive() ? area.render.GameObject : area.GameObject;

    /// <summary>A point well inside the area in its mesh's own space, and the radius of a circle that fits there.</summary>
    public static (Vector3 Point, float Radius) LocalInside(Mesh mesh)
    {
        if (Inside.TryGetValue(mesh, out var known) && known.Item1 == mesh.Version) return (known.Item2, known.Item3);
        var (point, radius) = LargestTriangle(mesh);
        Inside.AddOrUpdate(mesh, Tuple.Create(mesh.Version, point, radius));
        return (point, radius);
    }

    /// <summary>A point well inside the area in the world.</summary>
    public static Vector3 WorldInside(DetectDroplette area)
    {
        var holder = Holder(area);
        var mesh = MeshOf(area);
        return mesh is null || mesh.TriangleCount == 0 ? holder.Transform.Position : holder.Transform.TransformPoint(LocalInside(mesh).Point);
    }

    /// <summary>Where a tap at <see cref="WorldInside"/> lands on the screen, through <paramref name="camera"/>.</summary>
    public static Vector2 ScreenInside(DetectDroplette area, Camera camera)
    {
        var s = camera.WorldToScreenPoint(WorldInside(area));
        return new Vector2(s.X, s.Y);
    }

    private static (Vector3, float) LargestTriangle(Mesh mesh)
    {
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        var best = (Point: Vector3.Zero, Radius: 0f);
        for (var i = 0; i + 2 < t.Length; i += 3)
        {
            Vector3 a = v[t[i]], b = v[t[i + 1]], c = v[t[i + 2]];
            var area = Vector3.Cross(b - a, c - a).Length() * 0.5f;
            var perimeter = Vector3.Distance(a, b) + Vector3.Distance(b, c) + Vector3.Distance(c, a);
            // The incircle: the largest round mark that fits inside this triangle.
            var inradius = perimeter > 0 ? 2f * area / perimeter : 0f;
            if (inradius <= best.Radius) continue;
            var incentre = (a * Vector3.Distance(b, c) + b * Vector3.Distance(c, a) + c * Vector3.Distance(a, b)) / perimeter;
            best = (incentre, inradius);
        }
        return best;
    }

    /// <summary>
    /// A band along the outline of <paramref name="mesh"/> (the edges that belong to one triangle only), from
    /// <paramref name="inset"/> to <paramref name="inset"/> + <paramref name="width"/> inside it, at height
    /// <paramref name="lift"/>. Each edge gets its own quad, lengthened at both ends so corners stay closed.
    /// </summary>
    public static Mesh OutlineBand(Mesh mesh, float inset, float width, float lift)
    {
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        // Edges keyed by their rounded end points, so meshes that repeat vertices still share their inner edges.
        var edges = new Dictionary<(long, long, long, long), (Vector3 A, Vector3 B, Vector3 Opposite, int Count)>();
        static (long, long) Key(Vector3 p) => ((long)MathF.Round(p.X * 10000f), (long)MathF.Round(p.Z * 10000f));
        for (var i = 0; i + 2 < t.Length; i += 3)
            for (var e = 0; e < 3; e++)
            {
                Vector3 a = v[t[i + e]], b = v[t[i + (e + 1) % 3]], o = v[t[i + (e + 2) % 3]];
                var (ka, kb) = (Key(a), Key(b));
                var key = ka.CompareTo(kb) <= 0 ? (ka.Item1, ka.Item2, kb.Item1, kb.Item2) : (kb.Item1, kb.Item2, ka.Item1, ka.Item2);
                edges[key] = edges.TryGetValue(key, out var known) ? known with { Count = known.Count + 1 } : (a, b, o, 1);
            }
        var vertices = new List<Vector3>();
        var triangles = new List<int>();
        var uv = new List<Vector2>();
        foreach (var (a, b, opposite, count) in edges.Values)
        {
            if (count != 1) continue;
            var along = new Vector2(b.X - a.X, b.Z - a.Z);
            var length = along.Length();
            if (length < 1e-5f) continue;
            along /= length;
            var normal = new Vector2(-along.Y, along.X);
            // The normal must point into the area: towards the triangle's third corner.
            if (Vector2.Dot(normal, new Vector2(opposite.X - a.X, opposite.Z - a.Z)) < 0) normal = -normal;
            var extend = along * width * 0.5f;
            Vector2 p0 = new Vector2(a.X, a.Z) - extend + normal * inset, p1 = new Vector2(b.X, b.Z) + extend + normal * inset;
            Vector2 p2 = p1 + normal * width, p3 = p0 + normal * width;
            AddQuad(vertices, triangles, uv, lift, p0, p1, p2, p3);
        }
        return new Mesh(vertices.ToArray(), triangles.ToArray(), uv.ToArray(), "outline");
    }

    /// <summary>A square of side <paramref name="size"/> centred on <paramref name="centre"/>, textured once.</summary>
    public static Mesh Quad(Vector3 centre, float size, float lift)
    {
        var h = size / 2f;
        var c = new Vector2(centre.X, centre.Z);
        var vertices = new List<Vector3>();
        var triangles = new List<int>();
        var uv = new List<Vector2>();
        AddQuad(vertices, triangles, uv, centre.Y + lift, c + new Vector2(-h, h), c + new Vector2(h, h), c + new Vector2(h, -h), c + new Vector2(-h, -h));
        return new Mesh(vertices.ToArray(), triangles.ToArray(), uv.ToArray(), "quad");
    }

    private static void AddQuad(List<Vector3> vertices, List<int> triangles, List<Vector2> uv, float y, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3)
    {
        var start = vertices.Count;
        foreach (var p in new[] { p0, p1, p2, p3 }) vertices.Add(new Vector3(p.X, y, p.Y));
        uv.Add(new Vector2(0, 0)); uv.Add(new Vector2(1, 0)); uv.Add(new Vector2(1, 1)); uv.Add(new Vector2(0, 1));
        Face(triangles, vertices, start, start + 1, start + 2);
        Face(triangles, vertices, start, start + 2, start + 3);
    }

    // Triangles wound clockwise in (x, z) face up, towards the camera; the other way round they are culled.
    private static void Face(List<int> triangles, List<Vector3> vertices, int a, int b, int c)
    {
        Vector3 pa = vertices[a], pb = vertices[b], pc = vertices[c];
        var cross = (pb.X - pa.X) * (pc.Z - pa.Z) - (pb.Z - pa.Z) * (pc.X - pa.X);
        if (cross < 0) { triangles.Add(a); triangles.Add(b); triangles.Add(c); }
        else { triangles.Add(a); triangles.Add(c); triangles.Add(b); }
    }

    /// <summary>A child of <paramref name="parent"/> showing <paramref name="mesh"/> with a tinted texture, created switched off.</summary>
    public static GameObject Overlay(GameObject parent, string name, Mesh mesh, Texture? texture, Color tint, int sortingOrder)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        go.AddComponent<MeshFilter>().Mesh = mesh;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.SortingOrder = sortingOrder;
        renderer.Materials.Add(new Material("Flat/Transparent") { Name = name, MainTexture = texture, Color = tint });
        go.SetActive(false);
        return go;
    }
}
