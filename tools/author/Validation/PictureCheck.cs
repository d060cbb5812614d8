using System.Numerics;
using Fourfold.Author.Pictures;
using Fourfold.Engine;
using Fourfold.Game;
using NetTopologySuite.Geometries;
using NetTopologySuite.Operation.Union;
using Geom = NetTopologySuite.Geometries.Geometry;

namespace Fourfold.Author.Validation;

/// <summary>
/// What `validate` checks of one picture's areas, apart from the scene around them: each outline one piece
/// without holes and wide enough to tap, no two areas overlapping, the rule records listing exactly the areas that
/// share a border, and four colours enough for the rules as written. Each problem is one line naming the scene.
/// </summary>
public static class PictureCheck
{
    /// <summary>An area's outline in world X and Z from its collider mesh; <paramref name="why"/> says what is wrong
    /// with it (no triangles, several pieces, a hole), and the outline is null when there is none to check.</summary>
    public static Geom? Outline(Mesh mesh, Matrix4x4 toWorld, out string? why)
    {
        why = null;
        var points = mesh.Vertices.Select(v => Vector3.Transform(v, toWorld)).Select(p => new Coordinate(p.X, p.Z)).ToArray();
        var tris = new List<(int A, int B, int C)>();
        var area = 0.0;
        for (var t = 0; t + 2 < mesh.Triangles.Length; t += 3)
        {
            var (a, b, c) = (mesh.Triangles[t], mesh.Triangles[t + 1], mesh.Triangles[t + 2]);
            var twice = Math.Abs((points[b].X - points[a].X) * (points[c].Y - points[a].Y) - (points[c].X - points[a].X) * (points[b].Y - points[a].Y));
            if (twice / 2 <= 1e-9) continue;
            tris.Add((a, b, c));
            area += twice / 2;
        }
        if (tris.Count == 0) { why = "its mesh has no triangles"; return null; }
        var shape = AreaGeometry.Snap(OneRing(points, tris, area) ?? UnaryUnionOp.Union(tris.Select(t => (Geom)Triangle(points, t)).ToList()));
        if (shape is not Polygon p1) { why = $"is not one connected piece ({shape.NumGeometries} pieces)"; return shape; }
        if (p1.NumInteriorRings > 0) why = "has a hole";
        return shape;
    }

    private static Polygon Triangle(Coordinate[] points, (int A, int B, int C) t) =>
        Shapes.Factory.CreatePolygon(new[] { points[t.A].Copy(), points[t.B].Copy(), points[t.C].Copy(), points[t.A].Copy() });

    /// <summary>
    /// The common case without a union of every triangle: when the edges that only one triangle uses form a single
    /// loop, the mesh is one piece without holes and that loop is its outline. Only taken when the loop is a valid
    /// ring covering exactly the triangles' area (no overlaps, no stray vertices); null sends the caller to the union.
    /// </summary>
    private static Polygon? OneRing(Coordinate[] points, List<(int A, int B, int C)> tris, double area)
    {
        var uses = new Dictionary<(int, int), int>();
        foreach (var (a, b, c) in tris)
            foreach (var (u, v) in new[] { (a, b), (b, c), (c, a) })
            {
                var key = u < v ? (u, v) : (v, u);
                uses[key] = uses.GetValueOrDefault(key) + 1;
            }
        var next = new Dictionary<int, List<int>>();
        var edges = 0;
        foreach (var ((u, v), n) in uses)
        {
            if (n > 2) return null;
            if (n == 2) continue;
            edges++;
            (next.TryGetValue(u, out var lu) ? lu : next[u] = new List<int>()).Add(v);
            (next.TryGetValue(v, out var lv) ? lv : next[v] = new List<int>()).Add(u);
        }
        if (next.Values.Any(l => l.Count != 2)) return null;
        var start = next.Keys.First();
        var ring = new List<Coordinate> { points[start].Copy() };
        var (previous, current) = (start, next[start][0]);
        while (current != start)
        {
            if (ring.Count > edges) return null;
            ring.Add(points[current].Copy());
            var to = next[current][0] == previous ? next[current][1] : next[current][0];
            (previous, current) = (current, to);
        }
        if (ring.Count != edges) return null;
        ring.Add(ring[0].Copy());
        var polygon = Shapes.Factory.CreatePolygon(ring.ToArray());
        return polygon.IsValid && Math.Abs(polygon.Area - area) <= 1e-6 * area + 1e-9 ? polygon : null;
    }

    /// <summary>The problem when the widest circle inside <paramref name="shape"/> is narrower than a fingertip.</summary>
    public static string? TapSize(string scene, string area, Geom shape)
    {
        var d = AreaGeometry.InscribedDiameter(shape);
        return d < AreaGeometry.MinTapDiameter - 0.005
            ? $"{scene}: {area} is too small to tap (widest inner circle {d:0.00} units, {AreaGeometry.MinTapDiameter} needed)"
            : null;
    }

    /// <summary>Every pair of areas that cover the same ground; only pairs whose boxes meet are intersected.</summary>
    public static IEnumerable<string> Overlaps(string scene, IReadOnlyList<(string Name, Geom Shape)> areas)
    {
        foreach (var (i, j) in AreaGeometry.CandidatePairs(areas.Select(a => a.Shape).ToList()))
        {
            var overlap = areas[i].Shape.Intersection(areas[j].Shape).Area;
            if (overlap > 1e-3) yield return $"{scene}: {areas[i].Name} and {areas[j].Name} overlap ({overlap:0.000} square units)";
        }
    }

    /// <summary>
    /// The listed neighbours against the borders the outlines share. <paramref name="listed"/> holds, per area,
    /// the indices its rule record lists (null when it has no record); areas without an outline are left out by
    /// the caller.
    /// </summary>
    public static IEnumerable<string> ListedNeighbours(string scene, IReadOnlyList<(string Name, Geom Shape)> areas, IReadOnlyList<IReadOnlySet<int>?> listed)
    {
        var borders = AreaGeometry.Neighbours(areas.Select(a => a.Shape).ToList());
        for (var i = 0; i < areas.Count; i++)
        {
            if (listed[i] is not { } others) continue;
            var border = borders[i].ToHashSet();
            foreach (var b in border.Where(b => !others.Contains(b)))
                yield return $"{scene}: {areas[i].Name} shares a border with {areas[b].Name} but does not list it";
            foreach (var b in others.Where(b => !border.Contains(b)).Order())
                yield return $"{scene}: {areas[i].Name} lists {areas[b].Name} but they share no border";
        }
    }

    /// <summary>The problem when the rules, a clash counting in either direction, cannot be met with four colours.</summary>
    public static string? FourColours(string scene, IReadOnlyList<IReadOnlyCollection<int>> graph) =>
        FourColouring.Search(graph).Verdict switch
        {
            FourColouring.Verdict.Impossible => $"{scene}: the neighbour lists cannot be painted with four colours",
            FourColouring.Verdict.GaveUp => $"{scene}: no four-colouring of the neighbour lists was found (the search gave up; the lists may still be paintable)",
            _ => null,
        };
}
