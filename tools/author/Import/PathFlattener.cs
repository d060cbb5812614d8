/*
 * Turns a ShimSkiaSharp path into polylines whose points have gone through the caller's map.
 * Flatten makes one PathFlattener per path and feeds it the commands in order; Add opens a subpath
 * with Begin or Ensure, extends it through Line, Curve or Arc, and End moves it to the result
 * list. The pen position stays in drawing units while stored points are in picture units. Segment
 * counts are worked out from mapped distances, so the tolerance holds in picture units.
 */
using NetTopologySuite.Geometries;
using ShimSkiaSharp;

namespace Fourfold.Author.Import;

/// <summary>One subpath of a drawn path as a polyline in picture coordinates.</summary>
internal sealed record Subpath(Coordinate[] Points, bool Closed);

/// <summary>
/// Flattens the drawing model's path commands (lines, quadratic and cubic curves, elliptical arcs, rectangles,
/// rounded rectangles, ovals, circles, polylines) into polylines, mapping every point through a transform first so
/// curves are divided finely enough in picture units, however the drawing was scaled.
/// </summary>
internal sealed class PathFlattener(Func<double, double, Coordinate> map, double tolerance)
{
    private readonly List<Subpath> _result = new();
    /// <summary>
    /// Null between subpaths; Line, Curve and Arc need it set, so Begin or Ensure has to run before
    /// them.
    /// </summary>
    private List<Coordinate>? _current;
    /// <summary>
    /// Pen position and start of the subpath, both unmapped, because the curve and arc formulas
    /// combine them with raw command coordinates.
    /// </summary>
    private double _x, _y, _startX, _startY;

    public static List<Subpath> Flatten(SKPath path, Func<double, double, Coordinate> map, double tolerance)
    {
        var f = new PathFlattener(map, tolerance);
        foreach (var c in path.Commands ?? Array.Empty<PathCommand>()) f.Add(c);
        // A path that ends without a close or another move still has its last subpath pending;
        // this stores it as open.
        f.End(false);
        return f._result;
    }

    private void Add(PathCommand c)
    {
        switch (c)
        {
            case MoveToPathCommand m:
                End(false);
                Begin(m.X, m.Y);
                break;
            case LineToPathCommand l:
                Ensure();
                Line(l.X, l.Y);
                break;
            case QuadToPathCommand q:
                Ensure();
                Curve(t =>
                {
                    var u = 1 - t;
                    return (u * u * _x + 2 * u * t * q.X0 + t * t * q.X1, u * u * _y + 2 * u * t * q.Y0 + t * t * q.Y1);
                }, Segments(Dd(_x, _y, q.X0, q.Y0, q.X1, q.Y1) / 4));
                break;
            case CubicToPathCommand b:
                Ensure();
                Curve(t =>
                {
                    var u = 1 - t;
                    return (u * u * u * _x + 3 * u * u * t * b.X0 + 3 * u * t * t * b.X1 + t * t * t * b.X2,
                            u * u * u * _y + 3 * u * u * t * b.Y0 + 3 * u * t * t * b.Y1 + t * t * t * b.Y2);
                }, Segments(0.75 * Math.Max(Dd(_x, _y, b.X0, b.Y0, b.X1, b.Y1), Dd(b.X0, b.Y0, b.X1, b.Y1, b.X2, b.Y2))));
                break;
            case ArcToPathCommand a:
                Ensure();
                Arc(a.Rx, a.Ry, a.XAxisRotate, a.LargeArc == SKPathArcSize.Large, a.Sweep == SKPathDirection.Clockwise, a.X, a.Y);
                break;
            case ClosePathCommand:
                End(true);
                // Closing puts the pen back at the subpath's start, so a following command without
                // a move begins there through Ensure.
                _x = _startX; _y = _startY;
                break;
            case AddRectPathCommand r:
                Polygon(new[] { (r.Rect.Left, r.Rect.Top), (r.Rect.Right, r.Rect.Top), (r.Rect.Right, r.Rect.Bottom), (r.Rect.Left, r.Rect.Bottom) });
                break;
            case AddRoundRectPathCommand rr:
                RoundRect(rr.Rect, rr.Rx, rr.Ry);
                break;
            case AddOvalPathCommand o:
                Ellipse((o.Rect.Left + o.Rect.Right) / 2, (o.Rect.Top + o.Rect.Bottom) / 2, o.Rect.Width / 2, o.Rect.Height / 2);
                break;
            case AddCirclePathCommand ci:
                Ellipse(ci.X, ci.Y, ci.Radius, ci.Radius);
                break;
            case AddPolyPathCommand p when p.Points is { Count: > 0 } pts:
                End(false);
                Begin(pts[0].X, pts[0].Y);
                for (var i = 1; i < pts.Count; i++) Line(pts[i].X, pts[i].Y);
                End(p.Close);
                break;
        }
    }

    private void Begin(double x, double y)
    {
        _current = new List<Coordinate> { map(x, y) };
        _x = _startX = x; _y = _startY = y;
    }

    /// <summary>A drawing command without a move first starts where the last subpath ended.</summary>
    private void Ensure()
    {
        if (_current is null) Begin(_x, _y);
    }

    private void Line(double x, double y)
    {
        _current!.Add(map(x, y));
        _x = x; _y = y;
    }

    /// <summary>
    /// A subpath of fewer than two points, such as a move followed by another move, is dropped. A
    /// closed one is only flagged: its first point is not appended again, so users of Points must
    /// join the ends themselves.
    /// </summary>
    private void End(bool closed)
    {
        if (_current is { Count: >= 2 }) _result.Add(new Subpath(_current.ToArray(), closed));
        _current = null;
    }

    /// <summary>Second difference of three points in picture units: how far a curve bends from its chord.</summary>
    private double Dd(double x0, double y0, double x1, double y1, double x2, double y2)
    {
        // The weights 1, -2 and 1 add up to zero, so a shift in the map cancels out and only its
        // scale and rotation count.
        var a = map(x0, y0); var b = map(x1, y1); var c = map(x2, y2);
        double dx = a.X - 2 * b.X + c.X, dy = a.Y - 2 * b.Y + c.Y;
        return Math.Sqrt(dx * dx + dy * dy);
    }

    /// <summary>
    /// The chord error of a curve falls with the square of the segment count, hence the root. With
    /// tolerance 0.003 and a quadratic whose second difference is 1, bend is 0.25, the root of 83.3
    /// is 9.13 and the curve gets 10 segments. A straight curve has bend 0 and gets 1.
    /// </summary>
    private int Segments(double bend) => Math.Clamp((int)Math.Ceiling(Math.Sqrt(bend / tolerance)), 1, 200);

    private void Curve(Func<double, (double x, double y)> at, int n)
    {
        // The callbacks read _x and _y as the curve's start, so the pen must not move while they
        // run. Inner points are therefore added directly, and only the final Line moves it.
        var (ex, ey) = at(1);
        for (var i = 1; i < n; i++)
        {
            var (x, y) = at((double)i / n);
            _current!.Add(map(x, y));
        }
        Line(ex, ey);
    }

    private void Polygon((float x, float y)[] corners)
    {
        End(false);
        Begin(corners[0].x, corners[0].y);
        foreach (var (x, y) in corners.Skip(1)) Line(x, y);
        End(true);
    }

    private void Ellipse(double cx, double cy, double rx, double ry)
    {
        End(false);
        var n = ArcSegments(Math.Max(rx, ry), 2 * Math.PI);
        Begin(cx + rx, cy);
        for (var i = 1; i < n; i++)
        {
            var t = 2 * Math.PI * i / n;
            Line(cx + rx * Math.Cos(t), cy + ry * Math.Sin(t));
        }
        End(true);
    }

    private void RoundRect(SKRect r, double rx, double ry)
    {
        // Radii are held to half the side, so opposite corners cannot overlap; a zero radius on
        // either axis gives a plain rectangle.
        rx = Math.Min(Math.Abs(rx), r.Width / 2); ry = Math.Min(Math.Abs(ry), r.Height / 2);
        if (rx <= 0 || ry <= 0) { Polygon(new[] { (r.Left, r.Top), (r.Right, r.Top), (r.Right, r.Bottom), (r.Left, r.Bottom) }); return; }
        End(false);
        var n = Math.Max(2, ArcSegments(Math.Max(rx, ry), Math.PI / 2));
        // Corner centres with the start angle of each quarter turn. Their order makes the end of
        // one arc join the start of the next by a straight side, with no separate step for the
        // sides.
        var corners = new[] { (r.Right - rx, r.Top + ry, -Math.PI / 2), (r.Right - rx, r.Bottom - ry, 0.0), (r.Left + rx, r.Bottom - ry, Math.PI / 2), (r.Left + rx, r.Top + ry, Math.PI) };
        var first = true;
        foreach (var (cx, cy, a0) in corners)
            for (var i = 0; i <= n; i++)
            {
                var t = a0 + Math.PI / 2 * i / n;
                double x = cx + rx * Math.Cos(t), y = cy + ry * Math.Sin(t);
                if (first) { Begin(x, y); first = false; } else Line(x, y);
            }
        End(true);
    }

    /// <summary>Segments for an arc of the given radius (drawing units) and sweep, from the picture-unit tolerance.</summary>
    private int ArcSegments(double radius, double sweep)
    {
        // Both axes are measured because the map may scale them differently; the longer mapped
        // radius decides.
        var o = map(0, 0); var p = map(radius, 0); var q = map(0, radius);
        var r = Math.Max(Math.Sqrt(Math.Pow(p.X - o.X, 2) + Math.Pow(p.Y - o.Y, 2)), Math.Sqrt(Math.Pow(q.X - o.X, 2) + Math.Pow(q.Y - o.Y, 2)));
        if (r <= tolerance) return Math.Max(3, (int)Math.Ceiling(sweep / (Math.PI / 2)));
        // A chord spanning angle s lies r(1 - cos(s/2)) inside the arc; setting that equal to the
        // tolerance gives this step. For r = 1 and tolerance 0.003 it is about 0.155 radians, so a
        // full circle takes 41 segments. Radii up to the tolerance have returned already, which
        // keeps the Acos argument in range.
        var step = 2 * Math.Acos(1 - tolerance / r);
        return Math.Clamp((int)Math.Ceiling(Math.Abs(sweep) / step), 3, 400);
    }

    /// <summary>An elliptical arc from the current point, given the way SVG gives it (end point parameterisation).</summary>
    private void Arc(double rx, double ry, double rotDeg, bool large, bool sweep, double x, double y)
    {
        double x0 = _x, y0 = _y;
        rx = Math.Abs(rx); ry = Math.Abs(ry);
        // A zero radius would divide by zero below, and equal end points would make den zero, so
        // both cases become a line.
        if (rx < 1e-9 || ry < 1e-9 || (Math.Abs(x - x0) < 1e-9 && Math.Abs(y - y0) < 1e-9)) { Line(x, y); return; }
        var phi = rotDeg * Math.PI / 180;
        double cos = Math.Cos(phi), sin = Math.Sin(phi);
        double dx = (x0 - x) / 2, dy = (y0 - y) / 2;
        double x1 = cos * dx + sin * dy, y1 = -sin * dx + cos * dy;
        var lambda = x1 * x1 / (rx * rx) + y1 * y1 / (ry * ry);
        // Radii too short to span the end points grow until they just do. Ends 4 apart with both
        // radii 1 give lambda 4 and radii 2, which puts the centre midway.
        if (lambda > 1) { var s = Math.Sqrt(lambda); rx *= s; ry *= s; }
        var num = rx * rx * ry * ry - rx * rx * y1 * y1 - ry * ry * x1 * x1;
        var den = rx * rx * y1 * y1 + ry * ry * x1 * x1;
        var coef = Math.Sqrt(Math.Max(0, num / den)) * (large == sweep ? -1 : 1);
        double cx1 = coef * rx * y1 / ry, cy1 = -coef * ry * x1 / rx;
        double cx = cos * cx1 - sin * cy1 + (x0 + x) / 2, cy = sin * cx1 + cos * cy1 + (y0 + y) / 2;
        var t0 = Math.Atan2((y1 - cy1) / ry, (x1 - cx1) / rx);
        var t1 = Math.Atan2((-y1 - cy1) / ry, (-x1 - cx1) / rx);
        var dt = t1 - t0;
        // The angles come from Atan2, so their difference can run the wrong way round; one full
        // turn corrects it. From 170 to -170 degrees is -340, which becomes +20 when sweep is set.
        if (sweep && dt < 0) dt += 2 * Math.PI;
        else if (!sweep && dt > 0) dt -= 2 * Math.PI;
        var n = ArcSegments(Math.Max(rx, ry), dt);
        for (var i = 1; i < n; i++)
        {
            var t = t0 + dt * i / n;
            double ex = rx * Math.Cos(t), ey = ry * Math.Sin(t);
            _current!.Add(map(cos * ex - sin * ey + cx, sin * ex + cos * ey + cy));
        }
        // Ends on the given point rather than a computed one, so rounding leaves no gap before the
        // next command.
        Line(x, y);
    }
}
