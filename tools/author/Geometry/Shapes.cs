using NetTopologySuite;
using NetTopologySuite.Geometries;
using NetTopologySuite.Operation.Union;
using Geom = NetTopologySuite.Geometries.Geometry;

namespace Fourfold.Author.Pictures;

/// <summary>
/// Primitive shapes in picture coordinates: X to the right, Y of the geometry = world Z (up on screen).
/// Curves are flattened to polygons; angles are degrees, counter-clockwise from +X.
/// </summary>
public static class Shapes
{
    // The robust overlay (snap-rounding fallback) never throws on the near-coincident edges that cutting produces.
    public static readonly NtsGeometryServices Services = NtsGeometryServices.Instance = new NtsGeometryServices(GeometryOverlay.NG);

    public static readonly GeometryFactory Factory = Services.CreateGeometryFactory();

    /// <summary>The drawing frame every picture fits in.</summary>
    public const double MinX = -2.6, MaxX = 2.6, MinZ = -2.0, MaxZ = 3.0;

    public static Geom Frame => Rect(0, 0.5, MaxX - MinX, MaxZ - MinZ);

    public static Polygon Poly(params double[] xz)
    {
        var coords = new Coordinate[xz.Length / 2 + 1];
        for (var i = 0; i < xz.Length / 2; i++) coords[i] = new Coordinate(xz[2 * i], xz[2 * i + 1]);
        coords[^1] = coords[0].Copy();
        var ring = Factory.CreateLinearRing(coords);
        var p = Factory.CreatePolygon(ring);
        return p.Shell.IsCCW ? p : (Polygon)p.Reverse();
    }

    private static Polygon FromPolar(double cx, double cz, int n, Func<double, (double rx, double rz)> radius, double rotDeg)
    {
        var pts = new double[n * 2];
        var rot = rotDeg * Math.PI / 180;
        for (var i = 0; i < n; i++)
        {
            var t = 2 * Math.PI * i / n;
            var (rx, rz) = radius(t);
            var x = rx * Math.Cos(t);
            var z = rz * Math.Sin(t);
            pts[2 * i] = cx + x * Math.Cos(rot) - z * Math.Sin(rot);
            pts[2 * i + 1] = cz + x * Math.Sin(rot) + z * Math.Cos(rot);
        }
        return Poly(pts);
    }

    public static Polygon Circle(double cx, double cz, double r, int segments = 40) =>
        FromPolar(cx, cz, segments, _ => (r, r), 0);

    public static Polygon Ellipse(double cx, double cz, double rx, double rz, double rotDeg = 0, int segments = 40) =>
        FromPolar(cx, cz, segments, _ => (rx, rz), rotDeg);

    /// <summary>A rose: radius r + amp*cos(k*t), the petal outline of mandalas and flowers.</summary>
    public static Polygon Rose(double cx, double cz, double r, double amp, int k, double rotDeg = 0, int segments = 0)
    {
        var n = segments > 0 ? segments : Math.Max(48, k * 12);
        return FromPolar(cx, cz, n, t => { var rr = r + amp * Math.Cos(k * t); return (rr, rr); }, rotDeg);
    }

    public static Polygon Rect(double cx, double cz, double w, double h, double rotDeg = 0)
    {
        var rot = rotDeg * Math.PI / 180;
        double c = Math.Cos(rot), s = Math.Sin(rot);
        var pts = new List<double>();
        foreach (var (dx, dz) in new[] { (-w / 2, -h / 2), (w / 2, -h / 2), (w / 2, h / 2), (-w / 2, h / 2) })
        {
            pts.Add(cx + dx * c - dz * s);
            pts.Add(cz + dx * s + dz * c);
        }
        return Poly(pts.ToArray());
    }

    public static Geom RoundRect(double cx, double cz, double w, double h, double radius, double rotDeg = 0)
    {
        var inner = Rect(cx, cz, Math.Max(0.01, w - 2 * radius), Math.Max(0.01, h - 2 * radius), rotDeg);
        return inner.Buffer(radius, 6);
    }

    /// <summary>A star with n points between outer radius ro and inner radius ri; the first point faces up.</summary>
    public static Polygon Star(double cx, double cz, double ro, double ri, int n, double rotDeg = 0)
    {
        var pts = new double[4 * n];
        for (var i = 0; i < 2 * n; i++)
        {
            var r = i % 2 == 0 ? ro : ri;
            var t = Math.PI / 2 + Math.PI * i / n + rotDeg * Math.PI / 180;
            pts[2 * i] = cx + r * Math.Cos(t);
            pts[2 * i + 1] = cz + r * Math.Sin(t);
        }
        return Poly(pts);
    }

    /// <summary>A regular polygon with n corners, the first one facing up.</summary>
    public static Polygon Ngon(double cx, double cz, double r, int n, double rotDeg = 0)
    {
        var pts = new double[2 * n];
        for (var i = 0; i < n; i++)
        {
            var t = Math.PI / 2 + 2 * Math.PI * i / n + rotDeg * Math.PI / 180;
            pts[2 * i] = cx + r * Math.Cos(t);
            pts[2 * i + 1] = cz + r * Math.Sin(t);
        }
        return Poly(pts);
    }

    public static Polygon Heart(double cx, double cz, double size, int segments = 64)
    {
        var pts = new double[2 * segments];
        for (var i = 0; i < segments; i++)
        {
            var t = 2 * Math.PI * i / segments;
            var x = 16 * Math.Pow(Math.Sin(t), 3);
            var z = 13 * Math.Cos(t) - 5 * Math.Cos(2 * t) - 2 * Math.Cos(3 * t) - Math.Cos(4 * t);
            pts[2 * i] = cx + x * size / 17;
            pts[2 * i + 1] = cz + z * size / 17;
        }
        return Poly(pts);
    }

    /// <summary>A thick stroke along a polyline with rounded ends (tails, stems, legs).</summary>
    public static Geom Stroke(double width, params double[] xz)
    {
        var coords = new Coordinate[xz.Length / 2];
        for (var i = 0; i < coords.Length; i++) coords[i] = new Coordinate(xz[2 * i], xz[2 * i + 1]);
        return Factory.CreateLineString(coords).Buffer(width / 2, 6);
    }

    /// <summary>A wedge (pie slice) from angle a0 to a1 degrees.</summary>
    public static Polygon Wedge(double cx, double cz, double r, double a0, double a1, int segments = 24)
    {
        var pts = new List<double> { cx, cz };
        for (var i = 0; i <= segments; i++)
        {
            var t = (a0 + (a1 - a0) * i / segments) * Math.PI / 180;
            pts.Add(cx + r * Math.Cos(t));
            pts.Add(cz + r * Math.Sin(t));
        }
        return Poly(pts.ToArray());
    }

    public static Geom Union(params Geom[] parts) =>
        UnaryUnionOp.Union(parts);

    public static Geom Minus(Geom a, params Geom[] cut) =>
        cut.Length == 0 ? a : a.Difference(Union(cut));
}
