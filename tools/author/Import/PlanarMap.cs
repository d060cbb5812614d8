using Fourfold.Author.Pictures;
using NetTopologySuite.Geometries;
using NetTopologySuite.Operation.Polygonize;
using NetTopologySuite.Operation.Union;
using Geom = NetTopologySuite.Geometries.Geometry;

namespace Fourfold.Author.Import;

/// <summary>
/// Painted shapes to areas. Small dark shapes become detail; the other shapes are stacked in paint order, each
/// keeping what no later shape covers; every connected piece is an area. Pieces too small to tap join the
/// neighbour they share the longest border with (or become detail when they touch none); holes are cut open
/// along the shortest line that leaves tappable pieces; thin strokes stay as decoration where they split no area.
/// </summary>
internal static class PlanarMap
{
    private sealed class Piece(Polygon shape, int layer)
    {
        public Polygon Shape = shape;
        public readonly int Layer = layer;
        public bool Stuck;
        private double _d = -1;
        private Geom? _buffered;
        public double D => _d >= 0 ? _d : _d = AreaGeometry.InscribedDiameter(Shape);
        public Geom Buffered => _buffered ??= AreaGeometry.Buffered(Shape);
        public void Set(Polygon p) { Shape = p; _d = -1; _buffered = null; }
    }

    public static ImportedPicture Build(List<PaintedShape> shapes, List<PaintedLine> lines, ImportOptions o, List<string> warnings)
    {
        var tap = o.TapDiameter;
        var colourOf = shapes.ToDictionary(s => s.Order, s => s.Rgb);

        // Small dark shapes are marks drawn over the areas; everything else takes part in the stacking.
        var stacked = new Dictionary<int, Geom>();
        var marks = new Dictionary<int, Geom>();
        foreach (var s in shapes)
        {
            var dark = Luma(s.Rgb) < o.DetailLuma;
            var area = new List<Geom>(); var detail = new List<Geom>();
            foreach (var p in Polygons(s.Region))
                (s.Rgb == o.InkColour || dark && AreaGeometry.InscribedDiameter(p) < tap ? detail : area).Add(p);
            if (area.Count > 0) stacked[s.Order] = Shapes.Factory.BuildGeometry(area);
            if (detail.Count > 0) marks[s.Order] = Shapes.Factory.BuildGeometry(detail);
        }

        var pieces = new List<Piece>();
        var details = new List<Geom>();
        var strokes = new List<(Geom Visible, PaintedLine Line)>();
        var linesByOrder = lines.ToDictionary(l => l.Order);
        var last = shapes.Select(s => s.Order).Concat(lines.Select(l => l.Order)).DefaultIfEmpty(-1).Max();
        Geom above = Shapes.Factory.CreatePolygon();
        for (var order = last; order >= 0; order--)
        {
            if (marks.TryGetValue(order, out var mark))
                details.Add(above.IsEmpty ? mark : mark.Difference(above));
            if (stacked.TryGetValue(order, out var g))
            {
                var visible = AreaGeometry.Snap(above.IsEmpty ? g : g.Difference(above));
                foreach (var p in Polygons(visible)) pieces.Add(new Piece(p, order));
                above = AreaGeometry.Snap(above.IsEmpty ? g : above.Union(g));
            }
            if (linesByOrder.TryGetValue(order, out var line))
            {
                var pts = line.Line.Closed ? line.Line.Points.Append(line.Line.Points[0]).ToArray() : line.Line.Points;
                Geom ls = Shapes.Factory.CreateLineString(pts);
                strokes.Add((above.IsEmpty ? ls : ls.Difference(above), line));
            }
        }
        pieces.Reverse();
        pieces = pieces.SelectMany(p => Luma(colourOf[p.Layer]) < o.DetailLuma ? InkThinParts(p, tap, details) : new[] { p }).ToList();
        // What is left of a dark shape too small to tap (a dark rim peeking out from under a face) is ink as well.
        foreach (var p in pieces.Where(p => p.D < tap && Luma(colourOf[p.Layer]) < o.DetailLuma).ToList())
        {
            pieces.Remove(p);
            details.Add(p.Shape);
        }

        // Pieces too small to tap first join a neighbour (a glint inside a cheek fills the cheek's hole; a thin rim
        // is cut open first, so it never wraps its neighbour into a ring), then holes are cut open, then the pieces
        // those cuts leave too small join a neighbour.
        if (o.Holes == HoleRule.Cut)
            pieces = pieces.SelectMany(p => p.Shape.NumInteriorRings == 0 || p.D >= tap ? new[] { p } : CutHoles(p.Shape, 0).Select(c => new Piece(c, p.Layer))).ToList();
        Merge(pieces, tap, fillHoles: true);
        if (o.Holes == HoleRule.Cut)
            pieces = pieces.SelectMany(p => p.Shape.NumInteriorRings == 0 ? new[] { p } : CutHoles(p.Shape, tap).Select(c => new Piece(c, p.Layer))).ToList();
        else if (o.Holes == HoleRule.Fill)
            pieces = FillHoles(pieces, layer => Luma(colourOf[layer]) < o.DetailLuma, details, tap);
        Merge(pieces, tap, fillHoles: false);
        // What still cannot be tapped stands alone (a rail, a string, a spark): drawn as detail, so the drawing keeps it.
        foreach (var p in pieces.Where(p => p.D < tap).ToList())
        {
            pieces.Remove(p);
            details.Add(p.Shape);
        }

        var detailPolys = details.Count == 0 ? new List<Polygon>()
            : Polygons(AreaGeometry.Snap(UnaryUnionOp.Union(details))).Where(p => p.Area > 1e-5).ToList();
        var decorations = Decorations(strokes, pieces.Select(p => (p.Shape, p.Layer)).ToList(), detailPolys, warnings);

        var picture = PictureBuilder.Assemble(pieces.Select(p => (p.Shape, p.Layer)).ToList(), detailPolys, decorations);
        return new ImportedPicture(picture, picture.Areas.Select(a => colourOf[a.Layer]).ToList(), warnings);
    }

    public static double Luma(uint rgb) => (0.299 * (rgb >> 16 & 0xFF) + 0.587 * (rgb >> 8 & 0xFF) + 0.114 * (rgb & 0xFF)) / 255;

    private static IEnumerable<Polygon> Polygons(Geom g)
    {
        for (var i = 0; i < g.NumGeometries; i++)
        {
            var part = g.GetGeometryN(i);
            if (part is Polygon { IsEmpty: false } p && p.Area > 1e-4) yield return p;
            else if (part is GeometryCollection gc and not MultiPolygon)
                foreach (var q in Polygons(gc)) yield return q;
        }
    }

    /// <summary>
    /// A dark piece's parts too thin to tap but long enough to see (the dark rim around a face, running on from the
    /// ears) are ink like any thin dark shape: they go to <paramref name="ink"/>, and what is wide enough stays.
    /// Light pieces keep their thin parts: a light rim around an inner ear is part of the drawing.
    /// </summary>
    private static IEnumerable<Piece> InkThinParts(Piece piece, double tap, List<Geom> ink)
    {
        if (piece.D < tap) return new[] { piece };
        var opened = piece.Shape.Buffer(-tap / 2, 8).Buffer(tap / 2, 8);
        var thin = Polygons(AreaGeometry.Snap(piece.Shape.Difference(opened))).Where(p => p.Area > tap * tap).ToList();
        if (thin.Count == 0) return new[] { piece };
        ink.AddRange(thin);
        return Polygons(AreaGeometry.Snap(piece.Shape.Difference(UnaryUnionOp.Union(thin.Cast<Geom>().ToList()))))
            .Select(p => new Piece(p, piece.Layer)).ToList();
    }

    /// <summary>Every polygon of a geometry, however small (overlays may return lines and points beside them).</summary>
    private static IEnumerable<Polygon> PolygonsOf(Geom g)
    {
        for (var i = 0; i < g.NumGeometries; i++)
            switch (g.GetGeometryN(i))
            {
                case Polygon { IsEmpty: false } p: yield return p; break;
                case GeometryCollection gc when gc != g: foreach (var q in PolygonsOf(gc)) yield return q; break;
            }
    }

    /// <summary>
    /// The smallest piece under the tap size joins the neighbour it shares most border with, until none can. A join
    /// never leaves the neighbour with more holes than it had; with <paramref name="fillHoles"/> it may fill one.
    /// </summary>
    private static void Merge(List<Piece> pieces, double tap, bool fillHoles)
    {
        foreach (var p in pieces) p.Stuck = false;
        while (true)
        {
            Piece? small = null;
            foreach (var p in pieces)
                if (!p.Stuck && p.D < tap && (small is null || p.D < small.D)) small = p;
            if (small is null) return;
            var candidates = pieces
                .Where(c => c != small && c.Shape.EnvelopeInternal.Distance(small.Shape.EnvelopeInternal) < 1e-3)
                .Select(c => (c, len: AreaGeometry.SharedBorder(small.Shape, small.Buffered, c.Shape)))
                .Where(t => t.len >= AreaGeometry.MinSharedBorder)
                .OrderByDescending(t => t.len)
                .ToList();
            bool Fits(Piece c, Geom part, out Polygon joined)
            {
                var u = AreaGeometry.Snap(UnaryUnionOp.Union(new[] { part, c.Shape }));
                joined = u is Polygon p ? WithoutSpecks(p) : Shapes.Factory.CreatePolygon();
                return u is Polygon && joined.IsValid && joined.NumInteriorRings <= (fillHoles ? c.Shape.NumInteriorRings : 0);
            }
            var merged = false;
            if (candidates.Count > 1 && candidates.Sum(t => t.len) > 4 * tap && Share(small, candidates.Select(t => t.c).ToList(), Fits) is { } shares)
            {
                foreach (var (c, joined) in shares) c.Set(joined);
                pieces.Remove(small);
                merged = true;
            }
            foreach (var (c, _) in candidates)
            {
                if (merged) break;
                if (!Fits(c, small.Shape, out var joined)) continue;
                c.Set(joined);
                pieces.Remove(small);
                merged = true;
            }
            if (!merged) small.Stuck = true;
        }
    }

    /// <summary>The polygon without holes too small to see (left where joined pieces almost meet).</summary>
    private static Polygon WithoutSpecks(Polygon p)
    {
        if (p.NumInteriorRings == 0) return p;
        var holes = Enumerable.Range(0, p.NumInteriorRings).Select(i => (LinearRing)p.GetInteriorRingN(i))
            .Where(r => Shapes.Factory.CreatePolygon(r).Area >= 1e-3).ToArray();
        return holes.Length == p.NumInteriorRings ? p : Shapes.Factory.CreatePolygon((LinearRing)p.ExteriorRing, holes);
    }

    private delegate bool Joins(Piece c, Geom part, out Polygon joined);

    /// <summary>
    /// A long thin piece along several areas (the rim of a ball along its panels, a seam between two panels) is
    /// shared among them: every point goes to the area whose border is nearest (the Voronoi cells of points along
    /// each shared border), so a seam splits down its middle and no area grows a thin tail along the others. Null
    /// when a part would not join its area as one piece.
    /// </summary>
    private static List<(Piece, Polygon)>? Share(Piece small, List<Piece> neighbours, Joins fits)
    {
        var sites = new List<Coordinate>();
        var owner = new Dictionary<(double, double), int>();
        for (var i = 0; i < neighbours.Count; i++)
        {
            var border = small.Buffered.Intersection(neighbours[i].Shape.Boundary);
            var dense = NetTopologySuite.Densify.Densifier.Densify(border, 0.02);
            foreach (var c in dense.Coordinates)
                if (owner.TryAdd((Math.Round(c.X, 4), Math.Round(c.Y, 4)), i)) sites.Add(new Coordinate(Math.Round(c.X, 4), Math.Round(c.Y, 4)));
        }
        if (sites.Count < 3) return null;
        var builder = new NetTopologySuite.Triangulate.VoronoiDiagramBuilder();
        builder.SetSites(sites);
        var clip = small.Shape.EnvelopeInternal.Copy();
        clip.ExpandBy(1);
        builder.ClipEnvelope = clip;
        var cells = builder.GetDiagram(Shapes.Factory);
        var byOwner = neighbours.Select(_ => new List<Geom>()).ToList();
        for (var k = 0; k < cells.NumGeometries; k++)
        {
            var cell = cells.GetGeometryN(k);
            if (cell.UserData is Coordinate site && owner.TryGetValue((site.X, site.Y), out var i)) byOwner[i].AddRange(PolygonsOf(cell));
        }
        // Each bit of a cell goes to the area it touches most; usually the cell's own.
        var given = neighbours.Select(_ => new List<Geom>()).ToList();
        for (var i = 0; i < neighbours.Count; i++)
        {
            if (byOwner[i].Count == 0) continue;
            Geom part;
            // Cells meet along lines computed apart; should the overlay trip on them, the piece joins one area whole.
            try
            {
                var bits = byOwner[i].SelectMany(c => PolygonsOf(small.Shape.Intersection(c))).Cast<Geom>().ToList();
                if (bits.Count == 0) continue;
                part = AreaGeometry.Snap(UnaryUnionOp.Union(bits));
            }
            catch (Exception e) when (e is TopologyException or ArgumentException or AggregateException) { return null; }
            foreach (var bit in Polygons(part))
            {
                var buffered = AreaGeometry.Buffered(bit);
                var best = Enumerable.Range(0, neighbours.Count)
                    .Select(k => (k, len: AreaGeometry.SharedBorder(bit, buffered, neighbours[k].Shape) + (k == i ? 1e-3 : 0)))
                    .MaxBy(t => t.len);
                if (best.len < AreaGeometry.MinSharedBorder)
                {
                    // A speck between cells: left to the paper.
                    if (bit.Area < 1e-3) continue;
                    return null;
                }
                given[best.k].Add(bit);
            }
        }
        var result = new List<(Piece, Polygon)>();
        for (var i = 0; i < neighbours.Count; i++)
        {
            if (given[i].Count == 0) continue;
            if (!fits(neighbours[i], UnaryUnionOp.Union(given[i]), out var joined)) return null;
            result.Add((neighbours[i], joined));
        }
        return result;
    }

    /// <summary>
    /// Each piece with a painted hole takes in the pieces lying in it (outermost first), so no line nobody drew is
    /// needed: dark ones (a cow's patch, a panda's eyes) are drawn as ink over it, light ones melt into it. A hole
    /// the drawing leaves open (a ring, a doughnut) would be painted over that way, so such a piece is cut as before.
    /// </summary>
    private static List<Piece> FillHoles(List<Piece> pieces, Func<int, bool> darkLayer, List<Geom> ink, double tap)
    {
        foreach (var holed in pieces.Where(p => p.Shape.NumInteriorRings > 0).OrderByDescending(p => p.Shape.Area).ToList())
        {
            if (!pieces.Contains(holed)) continue;
            var shell = Shapes.Factory.CreatePolygon((LinearRing)holed.Shape.ExteriorRing);
            var inside = pieces.Where(p => p != holed && p.Shape.EnvelopeInternal.Intersects(shell.EnvelopeInternal) && shell.Contains(p.Shape.InteriorPoint)).ToList();
            var hole = shell.Difference(holed.Shape);
            var painted = UnaryUnionOp.Union(inside.Select(p => (Geom)p.Shape).Concat(ink.Where(d => d.EnvelopeInternal.Intersects(hole.EnvelopeInternal))).ToList());
            var open = painted is null || painted.IsEmpty ? hole : hole.Difference(painted);
            if (open.Area > 0.02 * hole.Area + 1e-4) continue;
            foreach (var p in inside)
            {
                pieces.Remove(p);
                if (darkLayer(p.Layer)) ink.Add(p.Shape);
            }
            holed.Set(AreaGeometry.Snap(shell) is Polygon filled ? filled : shell);
        }
        return pieces.SelectMany(p => p.Shape.NumInteriorRings == 0 ? new[] { p } : CutHoles(p.Shape, tap).Select(c => new Piece(c, p.Layer))).ToList();
    }

    /// <summary>
    /// Cuts a piece with holes into pieces without: through each hole goes the straight line (tried every 15
    /// degrees) that leaves every piece tappable with the least length of cut, so cuts cross the narrow parts of a
    /// ring the way a person would draw them.
    /// </summary>
    public static List<Polygon> CutHoles(Polygon polygon, double tap)
    {
        if (polygon.NumInteriorRings == 0) return new List<Polygon> { polygon };
        var hole = Enumerable.Range(0, polygon.NumInteriorRings).Select(polygon.GetInteriorRingN).OrderByDescending(r => Shapes.Factory.CreatePolygon((LinearRing)r).Area).First();
        var centre = Shapes.Factory.CreatePolygon((LinearRing)hole).InteriorPoint.Coordinate;
        var env = polygon.EnvelopeInternal;
        var reach = env.Width + env.Height + 1;
        List<Polygon>? best = null;
        (int fail, double len) bestKey = (int.MaxValue, double.MaxValue);
        for (var k = 0; k < 12; k++)
        {
            var t = k * Math.PI / 12;
            double dx = Math.Cos(t) * reach, dz = Math.Sin(t) * reach;
            var through = Shapes.Factory.CreateLineString(new[] { new Coordinate(centre.X - dx, centre.Y - dz), new Coordinate(centre.X + dx, centre.Y + dz) });
            var inside = through.Intersection(polygon);
            var cuts = new List<Geom>();
            for (var i = 0; i < inside.NumGeometries; i++)
                if (inside.GetGeometryN(i) is LineString ls && ls.Length > 1e-6 && ls.Distance((Geom)hole) < 1e-6) cuts.Add(ls);
            if (cuts.Count == 0) continue;
            var pieces = Split(polygon, cuts);
            if (pieces.Count < 2) continue;
            var key = (pieces.Count(p => AreaGeometry.InscribedDiameter(p) < tap), cuts.Sum(c => c.Length));
            if (key.CompareTo(bestKey) < 0) { bestKey = key; best = pieces; }
        }
        best ??= HalfPlanes(polygon, centre.X);
        return best.SelectMany(p => CutHoles(p, tap)).ToList();
    }

    /// <summary>The faces a polygon falls into when cut along lines inside it.</summary>
    private static List<Polygon> Split(Polygon polygon, List<Geom> cuts)
    {
        var lines = UnaryUnionOp.Union(cuts.Append(polygon.Boundary).ToList());
        var polygonizer = new Polygonizer();
        polygonizer.Add(lines);
        return polygonizer.GetPolygons().OfType<Polygon>()
            .Where(f => f.Area > 1e-6 && polygon.Contains(f.InteriorPoint))
            .Select(f => AreaGeometry.Snap(f)).SelectMany(g => Polygons(g)).ToList();
    }

    private static List<Polygon> HalfPlanes(Polygon p, double x)
    {
        var env = p.EnvelopeInternal;
        var left = Shapes.Poly(env.MinX - 1, env.MinY - 1, x, env.MinY - 1, x, env.MaxY + 1, env.MinX - 1, env.MaxY + 1);
        var right = Shapes.Poly(x, env.MinY - 1, env.MaxX + 1, env.MinY - 1, env.MaxX + 1, env.MaxY + 1, x, env.MaxY + 1);
        return Polygons(AreaGeometry.Snap(p.Intersection(left))).Concat(Polygons(AreaGeometry.Snap(p.Intersection(right)))).ToList();
    }

    /// <summary>
    /// Thin strokes kept as decoration: only their parts over the picture, and only where a line closes no shape
    /// (a closed stroke, a line that crosses itself or one that cuts an area in two would read as a border that
    /// is none).
    /// </summary>
    /// <summary>Strokes at least this wide (picture units) are drawn at the outline's own weight.</summary>
    private const double BoldStroke = 0.045;

    private static List<Segment> Decorations(List<(Geom Visible, PaintedLine Line)> strokes, List<(Polygon Shape, int Layer)> pieces, List<Polygon> details, List<string> warnings)
    {
        var result = new List<Segment>();
        if (strokes.Count == 0 || pieces.Count == 0) return result;
        var areas = pieces.Select(p => p.Shape).ToList();
        var painted = UnaryUnionOp.Union(areas.Cast<Geom>().Concat(details).ToList());
        var shapes = pieces.GroupBy(p => p.Layer).OrderBy(g => g.Key)
            .SelectMany(g => Polygons(AreaGeometry.Snap(UnaryUnionOp.Union(g.Select(p => (Geom)p.Shape).ToList())))).ToList();
        var dropped = 0;
        // Paint order, so the decoration list reads in the order the drawing made the strokes.
        foreach (var (visible, line) in strokes.OrderBy(s => s.Line.Order))
        {
            if (line.Line.Closed) { dropped++; continue; }
            var whole = Shapes.Factory.CreateLineString(line.Line.Points);
            if (!whole.IsSimple) { dropped++; continue; }
            var kept = AreaGeometry.Snap(visible.Intersection(painted));
            if (kept.IsEmpty) continue;
            // Judged against the drawing's own shapes, not the pieces that cutting holes made of them: a smile that
            // crosses the cut through a face's eyes still encloses nothing.
            var splits = shapes.Any(a => a.EnvelopeInternal.Intersects(kept.EnvelopeInternal) && Split(a, new List<Geom> { kept.Intersection(a) }).Count > 1);
            if (splits) { dropped++; continue; }
            for (var i = 0; i < kept.NumGeometries; i++)
                if (kept.GetGeometryN(i) is LineString ls)
                {
                    var cs = ls.Coordinates;
                    // A stroke drawn about as wide as the outline keeps that weight; finer ones are the thin line.
                    for (var k = 0; k + 1 < cs.Length; k++) result.Add(new Segment(cs[k].X, cs[k].Y, cs[k + 1].X, cs[k + 1].Y, line.Width >= BoldStroke));
                }
        }
        if (dropped > 0) warnings.Add($"{dropped} thin stroke(s) enclose a shape and were left out: the areas' own borders are drawn instead");
        return result;
    }
}
