/*
 * Divides a region into pieces by building cutter shapes that cover it and intersecting the region
 * with each of them. Cut picks the method from the Split value, and the Voronoi, sector, stripe,
 * grid and hexagon methods hand their cutters to Clip, which keeps the overlaps of useful size.
 * The cutters have to cover the region, because whatever lies outside them is lost. Nothing is
 * stored between calls, and only the Voronoi split draws from the Rng.
 */
using Fourfold.Author.Util;
using NetTopologySuite.Geometries;
using NetTopologySuite.Geometries.Prepared;
using NetTopologySuite.Triangulate;
using Geom = NetTopologySuite.Geometries.Geometry;

namespace Fourfold.Author.Pictures;

/// <summary>Cuts one layer's visible region into raw pieces (before the clean-up merges slivers).</summary>
public static class Splitter
{
    /// <summary>
    /// An empty region gives an empty list, while Whole hands the region back uncut even if it has
    /// several separate parts. flexCells matters only for a Voronoi split whose own count is zero
    /// or less.
    /// </summary>
    public static List<Geom> Cut(Geom region, Split split, int flexCells, Rng rng)
    {
        if (region.IsEmpty) return new();
        return split switch
        {
            Whole => new() { region },
            Voronoi v => VoronoiCells(region, v.Cells > 0 ? v.Cells : flexCells, rng),
            Sectors s => SectorCells(region, s),
            Stripes s => StripeCells(region, s),
            Grid g => GridCells(region, g),
            Hexes h => HexCells(region, h),
            _ => throw new InvalidOperationException($"unknown split {split}"),
        };
    }

    private static List<Geom> Clip(Geom region, IEnumerable<Geom> cutters)
    {
        var prepared = PreparedGeometryFactory.Prepare(region);
        var list = new List<Geom>();
        foreach (var c in cutters)
        {
            if (!prepared.Intersects(c)) continue;
            var piece = region.Intersection(c);
            // Cutters that only touch the region's edge give points or lines of area 0, which this
            // test drops along with the tiniest slivers. A kept piece can still have several
            // parts.
            if (piece.Area > 1e-5) list.Add(piece);
        }
        return list;
    }

    private static List<Geom> VoronoiCells(Geom region, int n, Rng rng)
    {
        if (n <= 1) return new() { region };
        var env = region.EnvelopeInternal;
        var prepared = PreparedGeometryFactory.Prepare(region);
        var sites = new List<Coordinate>();
        var guard = 0;
        // Random points in the bounding box count only if they fall inside the region, with at
        // most n * 400 tries, so 5 cells allow 2000. A very thin region can end with fewer sites
        // than asked.
        while (sites.Count < n && guard++ < n * 400)
        {
            var c = new Coordinate(rng.Range(env.MinX, env.MaxX), rng.Range(env.MinY, env.MaxY));
            if (prepared.Contains(Shapes.Factory.CreatePoint(c))) sites.Add(c);
        }
        if (sites.Count < 2) return new() { region };
        var clip = new Envelope(env.MinX - 1, env.MaxX + 1, env.MinY - 1, env.MaxY + 1);
        List<Geom> cells = new();
        // Lloyd relaxation evens the cells out so few of them end up as slivers.
        for (var iter = 0; iter < 4; iter++)
        {
            var builder = new VoronoiDiagramBuilder { ClipEnvelope = clip };
            builder.SetSites(sites);
            var diagram = builder.GetDiagram(Shapes.Factory);
            var raw = new List<Geom>();
            for (var i = 0; i < diagram.NumGeometries; i++) raw.Add(diagram.GetGeometryN(i));
            // The diagram's order depends on its triangulation; sort by site so the result is stable.
            raw.Sort((a, b) => CompareSite((Coordinate)a.UserData, (Coordinate)b.UserData));
            cells = Clip(region, raw);
            if (iter == 3) break;
            // The centroid of a curved or hollow cell can lie outside the region; an interior
            // point then takes its place, so each new site stays inside.
            sites = cells.Select(c => { var p = LargestPiece(c); var ip = p.InteriorPoint.Coordinate; var ct = p.Centroid.Coordinate; return prepared.Contains(p.Centroid) ? ct : ip; }).ToList();
        }
        return cells;
    }

    private static int CompareSite(Coordinate a, Coordinate b) => a.Y != b.Y ? b.Y.CompareTo(a.Y) : a.X.CompareTo(b.X);

    public static Geom LargestPiece(Geom g)
    {
        Geom best = g.GetGeometryN(0);
        for (var i = 1; i < g.NumGeometries; i++) if (g.GetGeometryN(i).Area > best.Area) best = g.GetGeometryN(i);
        return best;
    }

    private static List<Geom> SectorCells(Geom region, Sectors s)
    {
        var c = region.Centroid.Coordinate;
        double cx = double.IsNaN(s.Cx) ? c.X : s.Cx, cz = double.IsNaN(s.Cz) ? c.Y : s.Cz;
        var step = 360.0 / s.Count;
        // For a centre in the 5.2 by 5 frame, radius 20 keeps the wedges' flattened arcs far
        // outside the picture. Count 4 with RotDeg 45 gives wedges starting at 45, 135, 225 and
        // 315 degrees.
        var wedges = Enumerable.Range(0, s.Count).Select(i => (Geom)Shapes.Wedge(cx, cz, 20, s.RotDeg + i * step, s.RotDeg + (i + 1) * step, 8));
        return Clip(region, wedges);
    }

    private static List<Geom> StripeCells(Geom region, Stripes s)
    {
        var env = region.EnvelopeInternal;
        var c = env.Centre;
        var a = s.AngleDeg * Math.PI / 180;
        // u runs along the stripes, v across them.
        double ux = Math.Cos(a), uz = Math.Sin(a), vx = -uz, vz = ux;
        var half = Math.Sqrt(env.Width * env.Width + env.Height * env.Height) / 2 + 0.5;
        double vMin = double.MaxValue, vMax = double.MinValue;
        foreach (var p in region.Coordinates)
        {
            var v = (p.X - c.X) * vx + (p.Y - c.Y) * vz;
            vMin = Math.Min(vMin, v); vMax = Math.Max(vMax, v);
        }
        // Gives the v of border k at u. The outermost borders are straight and lie 1 beyond the
        // region, while inner ones are evenly spaced and carry Waves full sine waves. Neighbouring
        // stripes ask for the same k and u, so they meet without gaps.
        double Border(int k, double u)
        {
            if (k == 0) return vMin - 1;
            if (k == s.Count) return vMax + 1;
            var baseV = vMin + (vMax - vMin) * k / s.Count;
            return baseV + s.Amp * Math.Sin(s.Waves * Math.PI * (u + half) / half + k * 1.7);
        }
        const int steps = 32;
        var bands = new List<Geom>();
        for (var k = 0; k < s.Count; k++)
        {
            var pts = new List<double>();
            for (var i = 0; i <= steps; i++)
            {
                var u = -half + 2 * half * i / steps;
                var v = Border(k, u);
                pts.Add(c.X + u * ux + v * vx); pts.Add(c.Y + u * uz + v * vz);
            }
            for (var i = steps; i >= 0; i--)
            {
                var u = -half + 2 * half * i / steps;
                var v = Border(k + 1, u);
                pts.Add(c.X + u * ux + v * vx); pts.Add(c.Y + u * uz + v * vz);
            }
            // Buffer(0) rebuilds a band whose borders cross, which a large Amp can cause, as a
            // valid polygon for the intersection.
            bands.Add(Shapes.Poly(pts.ToArray()).Buffer(0));
        }
        return Clip(region, bands);
    }

    private static List<Geom> GridCells(Geom region, Grid g)
    {
        var env = region.EnvelopeInternal;
        var c = env.Centre;
        var size = Math.Max(env.Width, env.Height) * 1.5;
        double w = env.Width / g.Nx, h = env.Height / g.Nz;
        // A rotated grid spans 1.5 times the longer side. Half of that, 0.75, exceeds the box's
        // largest half diagonal, about 0.71 of that side, so the box is covered at any angle.
        if (g.RotDeg != 0) { w = size / g.Nx; h = size / g.Nz; }
        var cells = new List<Geom>();
        var nx = g.RotDeg != 0 ? g.Nx : g.Nx;
        var nz = g.RotDeg != 0 ? g.Nz : g.Nz;
        double x0 = c.X - w * nx / 2, z0 = c.Y - h * nz / 2;
        var rot = g.RotDeg * Math.PI / 180;
        // Columns -1 and nx are extra: in a brick row shifted by w / 2, column -1 fills the gap on
        // the left. With Nx 4, a full shifted row has 3 whole bricks and 2 halves.
        for (var j = 0; j < nz; j++)
            for (var i = -1; i <= nx; i++)
            {
                var shift = g.Brick && j % 2 == 1 ? w / 2 : 0;
                var cx = x0 + (i + 0.5) * w + shift;
                var cz = z0 + (j + 0.5) * h;
                var dx = cx - c.X; var dz = cz - c.Y;
                var rx = c.X + dx * Math.Cos(rot) - dz * Math.Sin(rot);
                var rz = c.Y + dx * Math.Sin(rot) + dz * Math.Cos(rot);
                cells.Add(Shapes.Rect(rx, rz, w, h, g.RotDeg));
            }
        return Clip(region, cells);
    }

    private static List<Geom> HexCells(Geom region, Hexes hx)
    {
        var env = region.EnvelopeInternal;
        var r = hx.Size;
        var dx = Math.Sqrt(3) * r;
        var dz = 1.5 * r;
        var cells = new List<Geom>();
        var c = env.Centre;
        var nz = (int)Math.Ceiling(env.Height / dz / 2) + 1;
        var nx = (int)Math.Ceiling(env.Width / dx / 2) + 1;
        // Odd rows shift by half a width to interlock. The test is != 0 because j % 2 is -1 for
        // negative odd j.
        for (var j = -nz; j <= nz; j++)
            for (var i = -nx; i <= nx; i++)
                cells.Add(Shapes.Ngon(c.X + i * dx + (j % 2 != 0 ? dx / 2 : 0), c.Y + j * dz, r, 6));
        return Clip(region, cells);
    }
}
