using System.Globalization;
using System.Text;
using Fourfold.Author.Util;
using NetTopologySuite.Geometries;
using NetTopologySuite.Triangulate.Polygon;

namespace Fourfold.Author.Pictures;

/// <summary>A mesh in the XZ plane as the engine's mesh files hold it: positions, UVs and triangles.</summary>
public sealed class MeshData
{
    /// <summary>
    /// Flat lists: three numbers per vertex here, two per vertex in Uv, three vertex indices per
    /// triangle in T. V and Uv must grow together or the UVs shift to the wrong vertices.
    /// </summary>
    public readonly List<double> V = new();
    public readonly List<double> Uv = new();
    public readonly List<int> T = new();

    public int Count => V.Count / 3;

    private int Vertex(double x, double y, double z, double u, double v)
    {
        V.Add(Num.Round4(x)); V.Add(Num.Round4(y)); V.Add(Num.Round4(z));
        Uv.Add(Num.Round4(u)); Uv.Add(Num.Round4(v));
        return Count - 1;
    }

    /// <summary>Triangles wound clockwise seen from above (+Y), so they face the top-down camera.</summary>
    private void Tri(int a, int b, int c)
    {
        double ax = V[a * 3], az = V[a * 3 + 2], bx = V[b * 3], bz = V[b * 3 + 2], cx = V[c * 3], cz = V[c * 3 + 2];
        // With x to the right and z up, a positive cross product means counterclockwise, so b and
        // c are swapped. Corners (0,0), (1,0), (0,1) give 1 and are stored as a, c, b.
        var cross = (bx - ax) * (cz - az) - (bz - az) * (cx - ax);
        if (cross > 0) { T.Add(a); T.Add(c); T.Add(b); } else { T.Add(a); T.Add(b); T.Add(c); }
    }

    /// <summary>An area's fill: constrained Delaunay triangles of its polygon; UV spans the area's bounding square.</summary>
    public static MeshData Area(Polygon polygon, double y = 0)
    {
        var m = new MeshData();
        var env = polygon.EnvelopeInternal;
        // One scale for both axes keeps textures undistorted: a 2 by 1 area gets u from 0 to 1 but
        // v only from 0.25 to 0.75.
        var size = Math.Max(env.Width, env.Height);
        double cx = env.Centre.X, cz = env.Centre.Y;
        var index = new Dictionary<(double, double), int>();
        int Idx(Coordinate c)
        {
            // Keyed by the rounded position, so triangles that meet at a corner share one vertex.
            var key = (Num.Round4(c.X), Num.Round4(c.Y));
            if (index.TryGetValue(key, out var i)) return i;
            return index[key] = m.Vertex(c.X, y, c.Y, (c.X - cx) / size + 0.5, (c.Y - cz) / size + 0.5);
        }
        var tris = ConstrainedDelaunayTriangulator.Triangulate(polygon);
        for (var i = 0; i < tris.NumGeometries; i++)
        {
            var cs = tris.GetGeometryN(i).Coordinates;
            int a = Idx(cs[0]), b = Idx(cs[1]), c = Idx(cs[2]);
            // Rounding can pull two corners of a sliver onto one vertex, which leaves a triangle
            // without area.
            if (a == b || b == c || a == c) continue;
            m.Tri(a, b, c);
        }
        return m;
    }

    /// <summary>Borders as thin quads, lengthened by half their width at both ends so corners close.</summary>
    public static MeshData Outline(IEnumerable<Segment> segments, double minor, double major, double y)
    {
        var m = new MeshData();
        foreach (var s in segments)
        {
            var w = (s.Major ? major : minor) / 2;
            double dx = s.X1 - s.X0, dz = s.Z1 - s.Z0, len = Math.Sqrt(dx * dx + dz * dz);
            // Guards the division by len below.
            if (len < 1e-6) continue;
            dx /= len; dz /= len;
            // n is the half-width step across the line and e the same step along it. For (0,0) to
            // (1,0) at width 0.1 the quad covers x from -0.05 to 1.05 and z from -0.05 to 0.05.
            double nx = -dz * w, nz = dx * w, ex = dx * w, ez = dz * w;
            var a = m.Vertex(s.X0 - ex + nx, y, s.Z0 - ez + nz, 0, 0);
            var b = m.Vertex(s.X0 - ex - nx, y, s.Z0 - ez - nz, 0, 1);
            var c = m.Vertex(s.X1 + ex - nx, y, s.Z1 + ez - nz, 1, 1);
            var d = m.Vertex(s.X1 + ex + nx, y, s.Z1 + ez + nz, 1, 0);
            m.Tri(a, b, c); m.Tri(a, c, d);
        }
        return m;
    }

    public static MeshData Quad(double w, double h, double y = 0) => QuadRow(w, h, 1, y);

    /// <summary>
    /// <paramref name="count"/> (odd) w by h rectangles side by side, centred on the middle one, each with the
    /// whole texture (textures are clamped at their edges, so a wide quad would smear the edge pixels).
    /// </summary>
    public static MeshData QuadRow(double w, double h, int count, double y = 0)
    {
        var m = new MeshData();
        for (var k = 0; k < count; k++)
        {
            var x = (k - (count - 1) / 2.0) * w;
            var a = m.Vertex(x - w / 2, y, -h / 2, 0, 0);
            var b = m.Vertex(x + w / 2, y, -h / 2, 1, 0);
            var c = m.Vertex(x + w / 2, y, h / 2, 1, 1);
            var d = m.Vertex(x - w / 2, y, h / 2, 0, 1);
            m.Tri(a, b, c); m.Tri(a, c, d);
        }
        return m;
    }

    public static MeshData Disc(double r, int segments = 32, double y = 0)
    {
        var m = new MeshData();
        var centre = m.Vertex(0, y, 0, 0.5, 0.5);
        for (var i = 0; i < segments; i++)
        {
            var t = 2 * Math.PI * i / segments;
            m.Vertex(r * Math.Cos(t), y, r * Math.Sin(t), 0.5 + 0.5 * Math.Cos(t), 0.5 + 0.5 * Math.Sin(t));
        }
        // Vertex 0 is the centre and the rim starts at 1. The modulo closes the ring: with 32
        // segments the last triangle joins 0, 32 and 1.
        for (var i = 0; i < segments; i++) m.Tri(centre, 1 + i, 1 + (i + 1) % segments);
        return m;
    }

    /// <summary>Adds another mesh's vertices and triangles after this one's.</summary>
    public void Append(MeshData other)
    {
        var offset = Count;
        V.AddRange(other.V); Uv.AddRange(other.Uv);
        T.AddRange(other.T.Select(i => i + offset));
    }

    public void Translate(double x, double z)
    {
        // Moves this mesh in place and rounds again, since a sum can carry more than four
        // decimals.
        for (var i = 0; i < Count; i++) { V[i * 3] = Num.Round4(V[i * 3] + x); V[i * 3 + 2] = Num.Round4(V[i * 3 + 2] + z); }
    }

    public string ToJson()
    {
        var sb = new StringBuilder("{\"v\":[");
        Join(sb, V); sb.Append("],\"uv\":["); Join(sb, Uv); sb.Append("],\"t\":[");
        sb.Append(string.Join(",", T.Select(i => i.ToString(CultureInfo.InvariantCulture))));
        sb.Append("]}\n");
        return sb.ToString();
    }

    private static void Join(StringBuilder sb, List<double> xs)
    {
        for (var i = 0; i < xs.Count; i++) { if (i > 0) sb.Append(','); sb.Append(Num.F(xs[i])); }
    }
}
