using System.Globalization;
using System.Text;
using System.Xml.Linq;
using Fourfold.Author.Import;
using Fourfold.Author.Pictures;
using Fourfold.Author.Util;
using NetTopologySuite.Geometries;

namespace Fourfold.Author.Compose;

/// <summary>
/// Builds one SVG document from a backdrop and library pictures, each picture in its own &lt;g&gt;, so the importer
/// makes the areas of the whole scene at once. Pictures may overlap the backdrop but never each other or the
/// frame's edge, so no drawn subject is ever cut; each stands across a border of the backdrop, so no piece is
/// left with a hole.
/// </summary>
public static class SceneComposer
{
    /// <summary>The picture frame in frame units (the level screen shows 5.2 x 5).</summary>
    public const double Width = 5.2, Height = 5.0;
    /// <summary>Canvas units per frame unit in the composed document.</summary>
    public const double Scale = 100;

    /// <summary>The scene's SVG document, as the importer reads it (the `compose` command writes it out).</summary>
    public static string Compose(ComposeRecipe recipe, string picturesFolder, string where) => Document(recipe, picturesFolder, where).Svg;

    /// <summary>
    /// The scene's areas. Pieces are never cut open along a line nobody drew: a backdrop piece that would surround a
    /// picture (or another piece) is refused, naming the picture and the piece, so the author moves the picture
    /// across a border (a cow on the horizon, a boat on the waterline).
    /// </summary>
    /// <exception cref="InvalidDataException">The recipe names something unknown, places pictures badly, or a piece
    /// would have a hole.</exception>
    public static ImportedPicture Build(ComposeRecipe recipe, string picturesFolder, string where)
    {
        var doc = Document(recipe, picturesFolder, where);
        var scene = SvgImporter.Import(doc.Svg, ImportOptions.Default with { Holes = HoleRule.Keep, InkColour = Ink });
        foreach (var area in scene.Picture.Areas.Where(a => a.Shape.NumInteriorRings > 0))
        {
            var piece = area.Layer < doc.BackdropParts.Count ? $"the {doc.BackdropParts[area.Layer]} of backdrop '{recipe.Backdrop}'" : "a picture's piece";
            var holes = Enumerable.Range(0, area.Shape.NumInteriorRings)
                .Select(i => Shapes.Factory.CreatePolygon((LinearRing)area.Shape.GetInteriorRingN(i))).ToList();
            var inside = doc.Footprints.Where(f => holes.Any(h => h.Intersects(f.Shape))).Select(f => $"'{f.Picture}'").Distinct().ToList();
            var what = inside.Count > 0 ? $"{string.Join(" and ", inside)} {(inside.Count > 1 ? "lie" : "lies")} wholly inside {piece}" : $"{piece} surrounds another piece of the backdrop";
            throw new InvalidDataException($"{where}: {what}; it would need a cut nobody drew: place it across a border of the backdrop");
        }
        return scene;
    }

    private sealed record Doc(string Svg, IReadOnlyList<string> BackdropParts, IReadOnlyList<(string Picture, Geometry Shape)> Footprints);

    private static Doc Document(ComposeRecipe recipe, string picturesFolder, string where)
    {
        if (!Backdrops.All.TryGetValue(recipe.Backdrop, out var draw))
            throw new InvalidDataException($"{where}: unknown backdrop '{recipe.Backdrop}' (known: {string.Join(", ", Backdrops.All.Keys.Order())})");
        CheckPlacement(recipe.Items, where);

        var canvas = new Backdrops.Canvas();
        draw(canvas, new Rng(recipe.Seed), left: recipe.Seed % 2 == 0);
        var svg = new StringBuilder();
        svg.Append(CultureInfo.InvariantCulture, $"<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 {Width * Scale} {Height * Scale}\" width=\"{Width * Scale}\" height=\"{Height * Scale}\">");
        svg.Append("<g id=\"backdrop\">").Append(canvas.Svg).Append("</g>");
        var footprints = new List<(string, Geometry)>();
        for (var i = 0; i < recipe.Items.Count; i++)
        {
            var (g, footprint) = Placed(recipe.Items[i], picturesFolder, $"p{i}-", where);
            svg.Append(g);
            footprints.Add((recipe.Items[i].Picture, footprint));
        }
        svg.Append("</svg>\n");
        return new Doc(svg.ToString(), canvas.Parts, footprints);
    }

    private static void CheckPlacement(List<ComposeItem> items, string where)
    {
        for (var i = 0; i < items.Count; i++)
        {
            var a = items[i];
            if (a.Size <= 0) throw new InvalidDataException($"{where}: item {i} ({a.Picture}) needs a size above 0");
            const double eps = 1e-9;
            if (a.X - a.Size / 2 < -eps || a.X + a.Size / 2 > Width + eps || a.Y - a.Size / 2 < -eps || a.Y + a.Size / 2 > Height + eps)
                throw new InvalidDataException($"{where}: item {i} ({a.Picture}) reaches out of the {Width} x {Height} frame");
            for (var j = 0; j < i; j++)
            {
                var b = items[j];
                var reach = (a.Size + b.Size) / 2 - eps;
                if (Math.Abs(a.X - b.X) < reach && Math.Abs(a.Y - b.Y) < reach)
                    throw new InvalidDataException($"{where}: items {j} ({b.Picture}) and {i} ({a.Picture}) overlap; pictures may only overlap the backdrop");
            }
        }
    }

    /// <summary>
    /// One picture, imported alone at the size it has in the scene and written back as its areas (in the drawing's
    /// colours) and dark details. Importing it alone first means pieces too small to tap at that size join the
    /// picture's own pieces, never the backdrop, so a small picture keeps its silhouette instead of melting away.
    /// </summary>
    private static (string Group, Geometry Footprint) Placed(ComposeItem item, string folder, string id, string where)
    {
        var path = Path.Combine(folder, item.Picture + ".svg");
        if (!File.Exists(path)) throw new InvalidDataException($"{where}: no picture '{item.Picture}' in {folder}");
        var root = XElement.Parse(File.ReadAllText(path));
        if (item.Flip)
        {
            var box = (root.Attribute("viewBox")?.Value ?? "0 0 32 32").Split(' ', StringSplitOptions.RemoveEmptyEntries)
                .Select(v => double.Parse(v, CultureInfo.InvariantCulture)).ToArray();
            var mirrored = new XElement(root.Name.Namespace + "g",
                new XAttribute("transform", $"translate({Num.F(2 * box[0] + box[2])} 0) scale(-1 1)"), root.Nodes().ToList());
            root.RemoveNodes();
            root.Add(mirrored);
        }
        double left = Shapes.MinX + item.X - item.Size / 2, top = Shapes.MaxZ - (item.Y - item.Size / 2);
        var (areas, colours, details) = Shrunk(root.ToString(SaveOptions.DisableFormatting), left, top, item.Size);
        if (areas.Count == 0) throw new InvalidDataException($"{where}: '{item.Picture}' at size {item.Size} keeps no area");

        // Back from picture units (Z up) to canvas units (y down).
        string P(Coordinate c) => $"{Num.F(Math.Round((c.X - Shapes.MinX) * Scale, 3))} {Num.F(Math.Round((Shapes.MaxZ - c.Y) * Scale, 3))}";
        string Ring(LineString ring) => "M" + string.Join(" L", ring.Coordinates.Take(ring.NumPoints - 1).Select(P)) + " Z";
        var g = new StringBuilder($"<g id=\"{id}{item.Picture}\">");
        for (var i = 0; i < areas.Count; i++)
            g.Append($"<path fill=\"#{colours[i]:X6}\" d=\"{Ring(areas[i].ExteriorRing)}\"/>");
        foreach (var d in details)
            g.Append($"<path fill=\"{DetailColour}\" fill-rule=\"evenodd\" d=\"{string.Join(" ", new[] { d.ExteriorRing }.Concat(d.InteriorRings).Select(Ring))}\"/>");
        return (g.Append("</g>").ToString(), NetTopologySuite.Operation.Union.UnaryUnionOp.Union(areas.Cast<Geometry>().ToList()));
    }

    /// <summary>Size at which a picture is imported when it loses parts at the size it has in the scene.</summary>
    private const double LargeSize = 4.0;

    /// <summary>
    /// The picture's areas and details in the square (left, top, size): imported at that size when nothing of it is
    /// lost; else imported large, scaled down, and each piece too small to tap joined to the neighbouring piece of
    /// the same picture it shares most border with, so the picture keeps its silhouette.
    /// </summary>
    private static (List<Polygon> Areas, List<uint> Colours, List<Polygon> Details) Shrunk(string svg, double left, double top, double size)
    {
        var direct = SvgImporter.Import(svg, ImportOptions.Default with { Holes = HoleRule.Fill, MinX = left, MaxX = left + size, MinZ = top - size, MaxZ = top });
        // Alone, a picture loses a part only when the importer has to leave a piece out (it says so).
        if (direct.Picture.Areas.Count > 0 && !direct.Warnings.Any(w => w.Contains("left out", StringComparison.Ordinal)))
            return (direct.Picture.Areas.Select(a => a.Shape).ToList(), direct.Colours.ToList(), direct.Details.ToList());

        var large = SvgImporter.Import(svg, ImportOptions.Default with { Holes = HoleRule.Fill, MinX = 0, MaxX = LargeSize, MinZ = 0, MaxZ = LargeSize });
        var k = size / LargeSize;
        var move = new NetTopologySuite.Geometries.Utilities.AffineTransformation().Scale(k, k).Translate(left, top - size);
        // Snapping a scaled-down piece can pinch it in two; the larger part is kept.
        Polygon Moved(Polygon p) => AreaGeometry.Snap(move.Transform(p)) switch
        {
            Polygon one => one,
            var many => Enumerable.Range(0, many.NumGeometries).Select(many.GetGeometryN).OfType<Polygon>().MaxBy(q => q.Area) ?? Shapes.Factory.CreatePolygon(),
        };
        var pieces = large.Picture.Areas.Select((a, i) => (Shape: Moved(a.Shape), Colour: large.Colours[i])).ToList();
        var details = large.Details.Select(Moved).ToList();
        var tap = ImportOptions.Default.TapDiameter;
        while (true)
        {
            var small = pieces.Select((p, i) => (i, d: AreaGeometry.InscribedDiameter(p.Shape))).Where(t => t.d < tap)
                .OrderBy(t => t.d).Select(t => t.i).DefaultIfEmpty(-1).First();
            if (small < 0) break;
            var s = pieces[small].Shape;
            var buffered = AreaGeometry.Buffered(s);
            var joined = false;
            foreach (var (j, _) in pieces.Select((p, j) => (j, len: j == small ? 0 : AreaGeometry.SharedBorder(s, buffered, p.Shape)))
                         .Where(t => t.len >= AreaGeometry.MinSharedBorder).OrderByDescending(t => t.len))
            {
                if (AreaGeometry.Snap(s.Union(pieces[j].Shape)) is Polygon { NumInteriorRings: 0, IsValid: true } u)
                {
                    pieces[j] = (u, pieces[j].Colour);
                    pieces.RemoveAt(small);
                    joined = true;
                    break;
                }
            }
            if (joined) continue;
            // Every join would close a ring (a wheel's rim round its spokes): the piece joins its longest neighbour
            // whole, and what the ring then encloses goes, dark parts as marks, so the picture keeps its outline.
            var ring = pieces.Select((p, j) => (j, len: j == small ? 0 : AreaGeometry.SharedBorder(s, buffered, p.Shape)))
                .Where(t => t.len >= AreaGeometry.MinSharedBorder).OrderByDescending(t => t.len).Select(t => t.j).DefaultIfEmpty(-1).First();
            if (ring >= 0 && AreaGeometry.Snap(s.Union(pieces[ring].Shape)) is Polygon { IsValid: true } closed)
            {
                var shell = Shapes.Factory.CreatePolygon((LinearRing)closed.ExteriorRing);
                var keep = pieces[ring];
                for (var j = pieces.Count - 1; j >= 0; j--)
                    if (j == small || j == ring || shell.Contains(pieces[j].Shape.InteriorPoint))
                    {
                        if (j != small && j != ring && PlanarMap.Luma(pieces[j].Colour) < ImportOptions.Default.DetailLuma) details.Add(pieces[j].Shape);
                        pieces.RemoveAt(j);
                    }
                // Pieces reaching into the ring from outside give up what it now covers.
                for (var j = 0; j < pieces.Count; j++)
                    if (pieces[j].Shape.Intersects(shell) && pieces[j].Shape.Intersection(shell).Area > 1e-6
                        && Polygons(AreaGeometry.Snap(pieces[j].Shape.Difference(shell))).MaxBy(q => q.Area) is { } rest)
                        pieces[j] = (rest, pieces[j].Colour);
                pieces.Add((shell, keep.Colour));
                continue;
            }
            // An island too small to tap: a dark one stays as a mark, a light one is left out.
            if (PlanarMap.Luma(pieces[small].Colour) < ImportOptions.Default.DetailLuma) details.Add(s);
            pieces.RemoveAt(small);
        }
        return (pieces.Select(p => p.Shape).ToList(), pieces.Select(p => p.Colour).ToList(), details);
    }

    private static IEnumerable<Polygon> Polygons(Geometry g) =>
        Enumerable.Range(0, g.NumGeometries).Select(g.GetGeometryN).OfType<Polygon>().Where(p => !p.IsEmpty);

    /// <summary>The fill of the pictures' details in the scene's document: the scene's import keeps it as ink.</summary>
    private const uint Ink = 0x202020;
    private const string DetailColour = "#202020";
}
