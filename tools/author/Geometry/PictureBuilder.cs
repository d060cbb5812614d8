/*
 * Cuts stacked layers into tappable areas and draws the lines between them. Build works out what
 * each layer shows, has Splitter cut it, and passes the raw pieces to Clean, which opens holes and
 * merges small pieces. As merging lowers the count, Build repeats the cut with a larger budget
 * until the target is met or its attempts run out. Assemble then orders, names and links the
 * pieces; it also accepts finished pieces directly. No state outlives a call.
 */
using Fourfold.Author.Util;
using NetTopologySuite.Geometries;
using NetTopologySuite.Operation.Distance;
using NetTopologySuite.Operation.Union;
using Geom = NetTopologySuite.Geometries.Geometry;

namespace Fourfold.Author.Pictures;

/// <summary>
/// Turns layers into areas: each layer's visible part is cut, then pieces too small to tap are merged into the
/// neighbour they share most border with, holes are cut open, coordinates snapped to 1e-4, and neighbours found.
/// </summary>
public static class PictureBuilder
{
    /// <summary>
    /// Half the minimum diameter plus slack, 0.1875 + 0.012 = 0.1995, which exceeds the 0.004
    /// tolerance of the inscribed circle search, so a piece that passes here does not fall just
    /// short when measured again.
    /// </summary>
    private const double TapRadius = AreaGeometry.MinTapDiameter / 2 + 0.012;
    private const double MinCellArea = 0.6;

    /// <summary>
    /// A piece while it is being merged. Radius (-1 means not measured) and Buffered are caches of
    /// Shape, so whoever replaces Shape must reset both.
    /// </summary>
    private sealed class Cell
    {
        public required Polygon Shape;
        public required int Layer;
        public double Radius = -1;
        public Geom? Buffered;
        public Geom Buf => Buffered ??= AreaGeometry.Buffered(Shape);
        public double R => Radius >= 0 ? Radius : Radius = AreaGeometry.InscribedDiameter(Shape) / 2;
    }

    public static Picture Build(IReadOnlyList<Layer> layers, int targetAreas, long seed)
    {
        var frame = Shapes.Frame;
        var visible = new Geom[layers.Count];
        Geom above = Shapes.Factory.CreatePolygon();
        // Runs from the top layer down, so above holds the union of the layers already passed and
        // the visible parts do not overlap.
        for (var i = layers.Count - 1; i >= 0; i--)
        {
            var shape = layers[i].Shape.Intersection(frame);
            visible[i] = above.IsEmpty ? shape : shape.Difference(above);
            above = above.IsEmpty ? shape : above.Union(shape);
        }

        List<Cell> cells = new();
        var extra = 0;
        for (var attempt = 0; attempt < 6; attempt++)
        {
            // A fresh generator with the same seed for each attempt keeps the result repeatable;
            // only the budget changes between attempts.
            var rng = new Rng(seed);
            var raw = new List<(Geom g, int layer)>();
            var flexLayers = new List<int>();
            for (var i = 0; i < layers.Count; i++)
            {
                // Layers without a cell count wait, because their budget is what the fixed cuts
                // leave over.
                if (layers[i].Split is Voronoi { Cells: 0 }) { flexLayers.Add(i); continue; }
                foreach (var g in Splitter.Cut(visible[i], layers[i].Split, 0, rng)) raw.Add((g, i));
            }
            var fixedCount = raw.Sum(r => r.g.NumGeometries);
            // At least one cell per flexible layer, even when the fixed cuts already reach the
            // target.
            var budget = Math.Max(flexLayers.Count, targetAreas - fixedCount + extra);
            var weights = flexLayers.Select(i => visible[i].Area * ((Voronoi)layers[i].Split).Weight).ToArray();
            var total = weights.Sum();
            var given = 0;
            for (var k = 0; k < flexLayers.Count; k++)
            {
                // The last layer takes the remainder, so rounding loses nothing: a budget of 10
                // over three equal weights gives 3, 3 and 4. It also takes what the cap below
                // withheld from earlier layers.
                var n = k == flexLayers.Count - 1 ? budget - given : (int)Math.Round(budget * weights[k] / Math.Max(total, 1e-9));
                // More cells than the region can hold as tappable pieces only come back as jagged merges.
                n = Math.Clamp(n, 1, Math.Max(1, (int)(visible[flexLayers[k]].Area / MinCellArea)));
                given += n;
                foreach (var g in Splitter.Cut(visible[flexLayers[k]], layers[flexLayers[k]].Split, n, rng)) raw.Add((g, flexLayers[k]));
            }
            cells = Clean(raw);
            if (cells.Count >= targetAreas || flexLayers.Count == 0) break;
            // Raises the next budget by the shortfall: with a target of 40 and 34 cells left, the
            // next attempt asks for 6 more. After the sixth attempt the last result stands, even
            // if short.
            extra += targetAreas - cells.Count;
        }

        return Assemble(cells.Select(c => (c.Shape, c.Layer)).ToList());
    }

    /// <summary>
    /// Finished pieces to a picture: areas named A01.. in reading order (top to bottom, left to right), neighbours
    /// by shared border, and the outline from the areas' own borders. Details and decorations go along as given.
    /// </summary>
    public static Picture Assemble(IReadOnlyList<(Polygon Shape, int Layer)> pieces, List<Polygon>? details = null, List<Segment>? decorations = null)
    {
        // Rows are half a unit high: Y 3.1 and 2.9 both round to 6 and are then ordered by X.
        // Neighbour lists hold positions in this order, so they are computed only after sorting.
        var ordered = pieces
            .Select(c => (c, p: c.Shape.InteriorPoint.Coordinate))
            .OrderByDescending(t => Math.Round(t.p.Y * 2))
            .ThenBy(t => t.p.X)
            .Select(t => t.c)
            .ToList();
        var areas = ordered.Select((c, i) => new Area { Name = $"A{i + 1:00}", Shape = c.Shape, Layer = c.Layer }).ToList();
        var neighbours = AreaGeometry.Neighbours(areas.Select(a => (Geom)a.Shape).ToList());
        for (var i = 0; i < areas.Count; i++) areas[i].Neighbours.AddRange(neighbours[i]);
        return new Picture { Areas = areas, Borders = BuildBorders(areas), Details = details ?? new(), Decorations = decorations ?? new() };
    }

    private static List<Cell> Clean(List<(Geom g, int layer)> raw)
    {
        var cells = new List<Cell>();
        foreach (var (g, layer) in raw) AddPieces(cells, g, layer);

        // Each pass removes exactly one cell, the smallest below the limit, and a merged cell is
        // measured again, so it can be picked later.
        for (var guard = 0; guard < 4000; guard++)
        {
            Cell? small = null;
            foreach (var c in cells) if (c.R < TapRadius && (small is null || c.R < small.R)) small = c;
            if (small is null) break;
            // A neighbour in the same layer comes before one with a longer border in another
            // layer, which keeps the lines between layers in place where possible.
            var candidates = cells.Where(c => c != small)
                .Select(c => (c, len: SharedLength(small, c)))
                .Where(t => t.len >= AreaGeometry.MinSharedBorder)
                .OrderByDescending(t => t.c.Layer == small.Layer ? 1 : 0)
                .ThenByDescending(t => t.len)
                .ToList();
            var merged = false;
            foreach (var (c, _) in candidates)
            {
                var u = AreaGeometry.Snap(UnaryUnionOp.Union(new Geom[] { small.Shape, c.Shape }));
                // Refuses a union that is in several parts or encloses a hole, since an area must
                // be one ring; the next candidate is tried instead.
                if (u is Polygon p && p.NumInteriorRings == 0 && p.IsValid)
                {
                    cells.Remove(small);
                    c.Shape = p; c.Radius = -1; c.Buffered = null;
                    merged = true;
                    break;
                }
            }
            // With no acceptable neighbour the piece is dropped; keeping it would make every later
            // pass pick it again.
            if (!merged) cells.Remove(small);
        }
        return cells;
    }

    /// <summary>
    /// The cheap box test uses 1e-3, wider than the tolerance in SharedBorder, so it skips no pair
    /// that would count there.
    /// </summary>
    private static double SharedLength(Cell a, Cell b) =>
        a.Shape.EnvelopeInternal.Distance(b.Shape.EnvelopeInternal) > 1e-3 ? 0 : AreaGeometry.SharedBorder(a.Shape, a.Buf, b.Shape);

    /// <summary>
    /// Snaps before testing, so slivers that collapse on the grid are dropped with other
    /// non-polygons and pieces under 1e-4.
    /// </summary>
    private static void AddPieces(List<Cell> cells, Geom g, int layer)
    {
        g = AreaGeometry.Snap(g);
        for (var i = 0; i < g.NumGeometries; i++)
        {
            if (g.GetGeometryN(i) is not Polygon p || p.Area < 1e-4) continue;
            if (p.NumInteriorRings == 0) { cells.Add(new Cell { Shape = p, Layer = layer }); continue; }
            // Cut through the first hole so every area is one ring.
            var hole = p.GetInteriorRingN(0).Centroid.X;
            // The boxes reach 1 beyond the piece, so only the vertical line through the hole cuts
            // it. Both halves go through AddPieces again, which opens any remaining holes.
            var env = p.EnvelopeInternal;
            var left = Shapes.Poly(env.MinX - 1, env.MinY - 1, hole, env.MinY - 1, hole, env.MaxY + 1, env.MinX - 1, env.MaxY + 1);
            var right = Shapes.Poly(hole, env.MinY - 1, env.MaxX + 1, env.MinY - 1, env.MaxX + 1, env.MaxY + 1, hole, env.MaxY + 1);
            AddPieces(cells, p.Intersection(left), layer);
            AddPieces(cells, p.Intersection(right), layer);
        }
    }

    /// <summary>Every ring edge once; edges on the border between layers (the picture's drawing lines) are major.</summary>
    private static List<Segment> BuildBorders(List<Area> areas)
    {
        if (areas.Count == 0) return new();
        var layerLines = new List<Geom>();
        // A union dissolves the borders inside a layer, leaving only its outer lines to measure
        // against.
        foreach (var group in areas.GroupBy(a => a.Layer))
            layerLines.Add(UnaryUnionOp.Union(group.Select(a => (Geom)a.Shape).ToList()).Boundary);
        var all = UnaryUnionOp.Union(areas.Select(a => (Geom)a.Shape).ToList()).Boundary;
        layerLines.Add(all);
        var distance = new IndexedFacetDistance(Shapes.Factory.BuildGeometry(layerLines));
        var seen = new HashSet<(long, long, long, long)>();
        var result = new List<Segment>();
        foreach (var a in areas)
        {
            var cs = a.Shape.ExteriorRing.Coordinates;
            for (var i = 0; i + 1 < cs.Length; i++)
            {
                var p = cs[i]; var q = cs[i + 1];
                var kp = (Key(p.X), Key(p.Y)); var kq = (Key(q.X), Key(q.Y));
                // Neighbours run along a shared edge in opposite directions; putting the smaller
                // end first gives both the same key.
                var key = kp.CompareTo(kq) < 0 ? (kp.Item1, kp.Item2, kq.Item1, kq.Item2) : (kq.Item1, kq.Item2, kp.Item1, kp.Item2);
                if (!seen.Add(key)) continue;
                var mid = Shapes.Factory.CreatePoint(new Coordinate((p.X + q.X) / 2, (p.Y + q.Y) / 2));
                // Tests the midpoint, since an inner edge may merely end on a layer line.
                var major = distance.Distance(mid) < 2e-3;
                result.Add(new Segment(p.X, p.Y, q.X, q.Y, major));
            }
        }
        return result;
    }

    /// <summary>
    /// Whole steps of the 1e-4 snapping grid, so 1.2345 becomes 12345 and equal corners compare
    /// exactly.
    /// </summary>
    private static long Key(double v) => (long)Math.Round(v * 10000);
}
