/*
 * Turns SVG text into painted regions and thin lines, measured in the picture's coordinates. Read
 * makes one reader and calls Run, which cleans the XML, lets the library build a list of drawing
 * commands, works out the fit into the frame and then replays the commands. Replay carries matrix,
 * clip and opacity through saves, restores and nested pictures, and hands paths to Draw, which
 * appends to the shape and line lists. The fit fields must be set before Replay, because the
 * mapping of every point reads them. Unsupported content is reported as a warning, while
 * unreadable or sizeless input throws InvalidDataException.
 */
using System.Xml;
using Fourfold.Author.Pictures;
using NetTopologySuite.Geometries;
using NetTopologySuite.Operation.Polygonize;
using NetTopologySuite.Operation.Union;
using ShimSkiaSharp;
using Svg.Model;
using Svg.Skia;
using Geom = NetTopologySuite.Geometries.Geometry;

namespace Fourfold.Author.Import;

/// <summary>A filled region the drawing paints, in paint order, in picture coordinates.</summary>
internal sealed record PaintedShape(int Order, Geom Region, uint Rgb);

/// <summary>A thin stroke the drawing paints, as polylines in picture coordinates.</summary>
internal sealed record PaintedLine(int Order, Subpath Line, double Width, uint Rgb);

/// <summary>
/// Reads SVG text with the drawing model library (transforms, groups, use, basic shapes, clip paths and
/// opacity resolved there) and replays its drawing commands: fills become regions under their fill rule,
/// thick strokes become regions too, thin strokes stay lines. The drawing is fitted into the picture frame
/// (aspect kept, centred, SVG's downward Y turned into the picture's upward Z).
/// </summary>
internal sealed class SvgReader
{
    private readonly ImportOptions _o;
    /// <summary>
    /// The caller's own list, appended to in place, so warnings gathered before a failure remain
    /// with the caller.
    /// </summary>
    private readonly List<string> _warnings;
    private readonly List<PaintedShape> _shapes = new();
    private readonly List<PaintedLine> _lines = new();
    /// <summary>
    /// Texts already reported in this read; Warn checks it so that ten dropped images give one
    /// warning.
    /// </summary>
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    /// <summary>
    /// The fit: picture units per drawing unit, the centre of the drawing (_cx, _cy) and the centre
    /// of the frame (_fx, _fz). Run sets them once; Mapper and the stroke width in Draw depend on
    /// them.
    /// </summary>
    private double _scale, _cx, _cy, _fx, _fz;

    private SvgReader(ImportOptions options, List<string> warnings) { _o = options; _warnings = warnings; }

    /// <summary>
    /// A new reader serves each call, so no lists, fit or reported warnings carry over from one
    /// drawing to the next.
    /// </summary>
    public static (List<PaintedShape> Shapes, List<PaintedLine> Lines) Read(string svgText, ImportOptions options, List<string> warnings)
    {
        var reader = new SvgReader(options, warnings);
        reader.Run(svgText);
        return (reader._shapes, reader._lines);
    }

    private void Warn(string what)
    {
        if (_warned.Add(what)) _warnings.Add(what);
    }

    private void Run(string svgText)
    {
        var clean = Sanitise(svgText);
        Svg.SvgDocument doc;
        // The filter on the catch lets the "no drawing" exception through unchanged; any other
        // parser failure is wrapped, so callers need to handle one exception type.
        try { doc = Svg.Model.Services.SvgService.FromSvg(clean) ?? throw new InvalidDataException("the SVG text holds no drawing"); }
        catch (Exception e) when (e is not InvalidDataException) { throw new InvalidDataException("the SVG text cannot be read: " + e.Message, e); }
        var picture = SvgSceneRuntime.CreateModel(doc, new NoAssets(), DrawAttributes.None)
            ?? throw new InvalidDataException("the SVG drawing could not be laid out");
        // Without a viewBox and an absolute width and height the drawing's own extent is what gets fitted.
        var sized = doc.ViewBox is { Width: > 0, Height: > 0 } || (doc.Width.Type != Svg.SvgUnitType.Percentage && doc.Height.Type != Svg.SvgUnitType.Percentage);
        // Extent gives null when no non-empty path is drawn; the default rectangle then has zero
        // width and is rejected by the size check below.
        var cull = sized ? picture.CullRect : Extent(picture, SKMatrix.Identity) ?? default;
        if (cull.Width <= 0 || cull.Height <= 0) throw new InvalidDataException("the SVG has no size: give it a viewBox or a width and height");
        // The smaller ratio makes both sides fit. A 200 by 100 drawing in a 10 by 10 frame gives
        // min(0.05, 0.1) = 0.05, so it becomes 10 by 5.
        _scale = Math.Min((_o.MaxX - _o.MinX) / cull.Width, (_o.MaxZ - _o.MinZ) / cull.Height);
        _cx = (cull.Left + cull.Right) / 2.0; _cy = (cull.Top + cull.Bottom) / 2.0;
        _fx = (_o.MinX + _o.MaxX) / 2; _fz = (_o.MinZ + _o.MaxZ) / 2;
        // The fitted drawing rectangle, not the whole frame, is the starting clip, so fills and
        // thick strokes are cut where the drawing's own bounds end.
        var frame = Shapes.Rect(_fx, _fz, cull.Width * _scale, cull.Height * _scale);
        Replay(picture, SKMatrix.Identity, new State(SKMatrix.Identity, frame, 1));
    }

    /// <summary>
    /// Parses the text as XML with any document type ignored (no entity is expanded, nothing is read from outside: an
    /// entity reference is an error, a DOCTYPE line of an editor's export is fine) and leaves out what
    /// would reach beyond the text: references to other files, images, scripts and foreign content. Text is left out
    /// too: glyphs need fonts, and lettering is no paintable shape.
    /// </summary>
    private string Sanitise(string svgText)
    {
        var xml = new XmlDocument { XmlResolver = null };
        try
        {
            using var reader = XmlReader.Create(new StringReader(svgText), new XmlReaderSettings { DtdProcessing = DtdProcessing.Ignore, XmlResolver = null });
            xml.Load(reader);
        }
        catch (XmlException e) { throw new InvalidDataException("the SVG text is not well-formed XML: " + e.Message, e); }
        if (xml.DocumentElement is not { LocalName: "svg" } root) throw new InvalidDataException("the SVG text has no <svg> root element");
        // Removal waits until the walk is over, since taking elements out of the tree while the
        // node list is being enumerated could disturb it.
        var drop = new List<XmlNode>();
        foreach (XmlElement e in root.SelectNodes("//*")!)
        {
            // Matching on the local name catches prefixed elements such as svg:image too. The
            // continue statements move on to the next element, so a dropped element skips the
            // attribute checks.
            switch (e.LocalName)
            {
                case "image" or "script" or "foreignObject" or "audio" or "video" or "iframe":
                    Warn($"<{e.LocalName}> elements are not imported"); drop.Add(e); continue;
                // Only the text element is put on the drop list; tspan and textPath inside it
                // leave the tree together with it.
                case "text" or "tspan" or "textPath":
                    if (e.LocalName == "text") { Warn("text is not imported (draw lettering as shapes)"); drop.Add(e); }
                    continue;
                case "style" when e.InnerText.Contains("@import", StringComparison.OrdinalIgnoreCase) || e.InnerText.Contains("url(", StringComparison.OrdinalIgnoreCase) && !OnlyLocalUrls(e.InnerText):
                    Warn("style sheets that load other files are not imported"); drop.Add(e); continue;
            }
            // ToList takes a copy, because the loop removes attributes from the collection it
            // would otherwise be walking.
            foreach (var attr in e.Attributes.Cast<XmlAttribute>().ToList())
            {
                // The local name covers both href and xlink:href. "#leaf" is kept, while
                // "other.svg#leaf" and a data: value are removed.
                var isRef = attr.LocalName == "href";
                if (isRef && !attr.Value.TrimStart().StartsWith('#')) { Warn("references to other files are not followed"); e.Attributes.Remove(attr); }
                else if (attr.LocalName.StartsWith("on", StringComparison.OrdinalIgnoreCase)) e.Attributes.Remove(attr);
                else if (!isRef && attr.Value.Contains("url(", StringComparison.OrdinalIgnoreCase) && !OnlyLocalUrls(attr.Value))
                { Warn("references to other files are not followed"); e.Attributes.Remove(attr); }
            }
        }
        foreach (var n in drop) n.ParentNode?.RemoveChild(n);
        // Only the root element is written out, so a DOCTYPE or anything else outside it does not
        // reach the drawing library.
        return root.OuterXml;
    }

    /// <summary>
    /// Checks each url( in turn, skipping blanks and quotes before the target. "url(#a) url(b.png)"
    /// passes at index 0 and fails at index 8; text without any url( gives true.
    /// </summary>
    private static bool OnlyLocalUrls(string text)
    {
        for (var i = text.IndexOf("url(", StringComparison.OrdinalIgnoreCase); i >= 0; i = text.IndexOf("url(", i + 4, StringComparison.OrdinalIgnoreCase))
            if (!text[(i + 4)..].TrimStart(' ', '\'', '"').StartsWith('#')) return false;
        return true;
    }

    /// <summary>The box around every path drawn (control points included), in the drawing's coordinates.</summary>
    private static SKRect? Extent(SKPicture picture, SKMatrix baseMatrix)
    {
        // Stays null until something is drawn, which lets the caller tell an empty picture from a
        // box at the origin.
        SKRect? box = null;
        var matrix = baseMatrix;
        var stack = new Stack<SKMatrix>();
        void Add(SKRect r)
        {
            box = box is { } b ? new SKRect(Math.Min(b.Left, r.Left), Math.Min(b.Top, r.Top), Math.Max(b.Right, r.Right), Math.Max(b.Bottom, r.Bottom)) : r;
        }
        foreach (var c in picture.Commands ?? Array.Empty<CanvasCommand>())
            switch (c)
            {
                case SaveCanvasCommand or SaveLayerCanvasCommand: stack.Push(matrix); break;
                case RestoreCanvasCommand: if (stack.Count > 0) matrix = stack.Pop(); break;
                // TotalMatrix replaces the current matrix instead of adding to it, so it is
                // combined with the picture's base matrix; using the current one would apply
                // earlier transforms twice.
                case SetMatrixCanvasCommand m: matrix = baseMatrix.PreConcat(m.TotalMatrix); break;
                case DrawPathCanvasCommand { Path: { IsEmpty: false } path }: Add(matrix.MapRect(path.Bounds)); break;
                // The inner call starts from the current matrix, so its box is already in the
                // outer coordinates and is added without mapping.
                case DrawPictureCanvasCommand { Picture: { } inner }: if (Extent(inner, matrix) is { } r) Add(r); break;
            }
        return box;
    }

    /// <summary>
    /// Matrix takes path points to drawing coordinates, Clip is already in picture coordinates, and
    /// Alpha is the product of the enclosing layers' opacities. The record is never altered in
    /// place, so a pushed state stays intact while later commands replace the current one.
    /// </summary>
    private sealed record State(SKMatrix Matrix, Geom Clip, double Alpha);

    /// <summary>
    /// Recurses for nested pictures. baseMatrix is the matrix in force where the picture is placed,
    /// and start supplies the clip and opacity it inherits.
    /// </summary>
    private void Replay(SKPicture picture, SKMatrix baseMatrix, State start)
    {
        var stack = new Stack<State>();
        var s = start;
        foreach (var c in picture.Commands ?? Array.Empty<CanvasCommand>())
        {
            switch (c)
            {
                case SaveCanvasCommand:
                    stack.Push(s);
                    break;
                case SaveLayerCanvasCommand layer:
                    stack.Push(s);
                    // Layer opacity multiplies: two nested layers of alpha 128 give about 0.502 *
                    // 0.502 = 0.252. It only feeds the opacity threshold in Draw; colours are not
                    // blended with what lies beneath.
                    if (layer.Paint?.Color is { } lc) s = s with { Alpha = s.Alpha * lc.Alpha / 255.0 };
                    if (layer.Paint?.ImageFilter is not null) Warn("filters (blur, shadow) are not imported");
                    break;
                case RestoreCanvasCommand:
                    // A restore without a matching save is ignored, so an unbalanced command list
                    // does not throw.
                    if (stack.Count > 0) s = stack.Pop();
                    break;
                case SetMatrixCanvasCommand m:
                    s = s with { Matrix = baseMatrix.PreConcat(m.TotalMatrix) };
                    break;
                case ClipPathCanvasCommand { ClipPath: not null } cp:
                    // The clip is mapped with the matrix in force now and kept in picture
                    // coordinates, so later matrix changes do not move it.
                    s = s with { Clip = Clip(s.Clip, ClipRegion(cp.ClipPath, s.Matrix), cp.Operation) };
                    break;
                case ClipRectCanvasCommand cr:
                    {
                        // Going through a path and Fill keeps the clip right when the matrix
                        // rotates or skews the rectangle.
                        var path = new SKPath(); path.AddRect(cr.Rect);
                        s = s with { Clip = Clip(s.Clip, Fill(path, s.Matrix), cr.Operation) };
                        break;
                    }
                case DrawPathCanvasCommand { Path: not null } dp:
                    Draw(dp.Path, dp.Paint, s);
                    break;
                case DrawPictureCanvasCommand pc when pc.Picture is not null:
                    // The inner call works on its own state and stack, so whatever it changes ends
                    // with it and nothing needs restoring here.
                    Replay(pc.Picture, s.Matrix, s);
                    break;
                case DrawImageCanvasCommand:
                    Warn("images are not imported");
                    break;
                case DrawTextCanvasCommand or DrawTextBlobCanvasCommand or DrawTextOnPathCanvasCommand or DrawPositionedTextRunCanvasCommand:
                    Warn("text is not imported (draw lettering as shapes)");
                    break;
            }
        }
    }

    private static Geom Clip(Geom current, Geom region, SKClipOperation op) =>
        op == SKClipOperation.Difference ? current.Difference(region) : current.Intersection(region);

    /// <summary>
    /// Unites the clip's paths, each first cut by its own nested clip, and then cuts the union by
    /// the clip set on the whole. Transforms accumulate from the outside in, so nested clips
    /// inherit those above them.
    /// </summary>
    private Geom ClipRegion(ClipPath clip, SKMatrix matrix)
    {
        if (clip.Transform is { } t) matrix = matrix.PreConcat(t);
        var parts = new List<Geom>();
        foreach (var pc in clip.Clips ?? Array.Empty<PathClip>())
        {
            if (pc.Path is null) continue;
            var m = pc.Transform is { } pt ? matrix.PreConcat(pt) : matrix;
            var g = Fill(pc.Path, m);
            if (pc.Clip is { } inner) g = g.Intersection(ClipRegion(inner, m));
            parts.Add(g);
        }
        // A clip without usable paths yields an empty region, so intersecting with it hides
        // everything drawn under it.
        var region = parts.Count == 0 ? Shapes.Factory.CreatePolygon() : UnaryUnionOp.Union(parts);
        return clip.Clip is { } outer ? region.Intersection(ClipRegion(outer, matrix)) : region;
    }

    /// <summary>
    /// Appends what one path paints. With StrokeAndFill the fill is added before the stroke, so the
    /// stroke lies above it in paint order.
    /// </summary>
    private void Draw(SKPath path, SKPaint? paint, State s)
    {
        if (paint is null || path.IsEmpty) return;
        var (rgb, alpha) = Colour(paint);
        alpha *= s.Alpha;
        // Paint and layer opacity count together: a half-transparent paint in a half-transparent
        // layer is tested as 0.25. What passes is recorded with its full colour.
        if (alpha < _o.MinOpacity) return;
        if (paint.Style is SKPaintStyle.Fill or SKPaintStyle.StrokeAndFill)
        {
            var region = Snap(Fill(path, s.Matrix).Intersection(s.Clip));
            // The sum of both counts numbers shapes and lines in one sequence: after two shapes
            // and one line the next item gets 3. The area test drops slivers left by clipping.
            if (!region.IsEmpty && region.Area > 1e-6) _shapes.Add(new PaintedShape(_shapes.Count + _lines.Count, region, rgb));
        }
        // The width test applies to both stroke styles, as the pattern's "or" is evaluated before
        // &&; a zero-width stroke adds nothing.
        if (paint.Style is SKPaintStyle.Stroke or SKPaintStyle.StrokeAndFill && paint.StrokeWidth > 0)
        {
            if (paint.PathEffect is not null) Warn("dashed strokes are imported as solid lines");
            // Converts the width to picture units: a stroke of 2 under a matrix scale of 3 and a
            // fit of 0.05 is 0.3 wide. ThickStroke is compared with this value, so the same stroke
            // can be thick in one drawing and thin in another.
            var width = paint.StrokeWidth * MatrixScale(s.Matrix) * _scale;
            var subpaths = PathFlattener.Flatten(path, Mapper(s.Matrix), _o.FlattenTolerance);
            if (width >= _o.ThickStroke)
            {
                var region = Snap(StrokeRegion(subpaths, width, paint.StrokeCap).Intersection(s.Clip));
                if (!region.IsEmpty) _shapes.Add(new PaintedShape(_shapes.Count + _lines.Count, region, rgb));
            }
            else
                foreach (var sp in subpaths) _lines.Add(new PaintedLine(_shapes.Count + _lines.Count, sp, width, rgb));
        }
    }

    /// <summary>
    /// Widens each polyline by half the width on either side and unites the results, so overlapping
    /// subpaths form one region. Any cap other than round or square ends flat.
    /// </summary>
    private static Geom StrokeRegion(List<Subpath> subpaths, double width, SKStrokeCap cap)
    {
        var parts = new List<Geom>();
        var bp = new NetTopologySuite.Operation.Buffer.BufferParameters(8,
            cap switch { SKStrokeCap.Round => NetTopologySuite.Operation.Buffer.EndCapStyle.Round, SKStrokeCap.Square => NetTopologySuite.Operation.Buffer.EndCapStyle.Square, _ => NetTopologySuite.Operation.Buffer.EndCapStyle.Flat });
        foreach (var sp in subpaths)
        {
            // The first point is repeated to give a closed subpath its last segment. An open
            // subpath with a single point has no line to widen and is skipped.
            var pts = sp.Closed ? sp.Points.Append(sp.Points[0]).ToArray() : sp.Points;
            if (pts.Length < 2) continue;
            parts.Add(Shapes.Factory.CreateLineString(pts).Buffer(width / 2, bp));
        }
        return parts.Count == 0 ? Shapes.Factory.CreatePolygon() : UnaryUnionOp.Union(parts);
    }

    /// <summary>
    /// The square root of the determinant is the mean scale by area: stretching 4 by 1 gives 2. Abs
    /// keeps mirrored drawings, whose determinant is negative, from yielding NaN.
    /// </summary>
    private static double MatrixScale(SKMatrix m) => Math.Sqrt(Math.Abs(m.ScaleX * m.ScaleY - m.SkewX * m.SkewY));

    /// <summary>
    /// Applies the matrix first and the fit second. The coordinate's Y holds the picture's Z, and
    /// the minus sign flips it: with _cy 50, _scale 0.1 and _fz 0, drawing y 0 lands at 5 and y 100
    /// at -5.
    /// </summary>
    private Func<double, double, Coordinate> Mapper(SKMatrix m) => (x, y) =>
    {
        double dx = m.ScaleX * x + m.SkewX * y + m.TransX, dy = m.SkewY * x + m.ScaleY * y + m.TransY;
        return new Coordinate(_fx + (dx - _cx) * _scale, _fz - (dy - _cy) * _scale);
    };

    private static Geom Snap(Geom g) => AreaGeometry.Snap(g);

    /// <summary>
    /// The region a path fills under its fill rule: the subpaths' lines are noded into faces, and a face is filled
    /// when the winding number around it is odd (even-odd) or not zero (non-zero). This also resolves paths that
    /// cross themselves.
    /// </summary>
    private Geom Fill(SKPath path, SKMatrix matrix)
    {
        // Open subpaths are closed by Ring, since a fill treats them as closed. Four entries,
        // three distinct points plus the closing one, are the least that can enclose an area.
        var rings = PathFlattener.Flatten(path, Mapper(matrix), _o.FlattenTolerance)
            .Select(sp => Ring(sp.Points)).Where(r => r.Length >= 4).ToList();
        if (rings.Count == 0) return Shapes.Factory.CreatePolygon();
        var evenOdd = path.FillType == SKPathFillType.EvenOdd;
        // Inside a single simple ring the winding number is 1 or -1, so both fill rules agree and
        // the costly route is skipped. A ring that crosses itself is invalid and goes on below.
        if (rings.Count == 1)
        {
            var single = Shapes.Factory.CreatePolygon(rings[0]);
            if (single.IsValid) return single;
        }
        var lines = Shapes.Factory.CreateMultiLineString(rings.Select(r => Shapes.Factory.CreateLineString(r)).ToArray());
        // The union splits the lines where they cross and merges duplicates; the polygonizer finds
        // correct faces only from lines that meet at their end points.
        var noded = UnaryUnionOp.Union(Snap(lines));
        var polygonizer = new Polygonizer();
        polygonizer.Add(noded);
        var kept = new List<Geom>();
        foreach (var face in polygonizer.GetPolygons())
        {
            if (face.Area < 1e-8) continue;
            // One inner point can stand for the whole face, because the winding number changes
            // only across a ring's line.
            var p = face.InteriorPoint.Coordinate;
            var w = rings.Sum(r => Winding(p, r));
            // Where two nested squares run the same way the inner face has w = 2: a hole under
            // even-odd, filled under non-zero. Run opposite ways it has 0, a hole under both.
            // Comparing with != 0 also handles odd negative numbers, whose remainder is -1.
            if (evenOdd ? w % 2 != 0 : w != 0) kept.Add(face);
        }
        return kept.Count == 0 ? Shapes.Factory.CreatePolygon() : UnaryUnionOp.Union(kept);
    }

    /// <summary>
    /// Drops points that repeat their predecessor and closes the ring exactly, as polygon creation
    /// requires. A, B, B, C, A becomes A, B, C and then A, B, C, A; fewer than three distinct
    /// points give an empty array, which Fill filters out.
    /// </summary>
    private static Coordinate[] Ring(Coordinate[] pts)
    {
        var list = new List<Coordinate>(pts.Length + 1);
        foreach (var p in pts)
            if (list.Count == 0 || !list[^1].Equals2D(p, 1e-7)) list.Add(p);
        if (list.Count > 1 && list[^1].Equals2D(list[0], 1e-7)) list.RemoveAt(list.Count - 1);
        if (list.Count < 3) return Array.Empty<Coordinate>();
        list.Add(list[0].Copy());
        return list.ToArray();
    }

    /// <summary>
    /// Adds 1 for an edge rising past p with p on its left and subtracts 1 for one falling past
    /// with p on its right. For the counter-clockwise square from (0,0) to (2,2) and p (1,1), only
    /// the right edge counts, giving 1.
    /// </summary>
    private static int Winding(Coordinate p, Coordinate[] ring)
    {
        var w = 0;
        for (var i = 0; i + 1 < ring.Length; i++)
        {
            Coordinate a = ring[i], b = ring[i + 1];
            var side = (b.X - a.X) * (p.Y - a.Y) - (p.X - a.X) * (b.Y - a.Y);
            // One end is tested with <= and the other with >, so a corner level with p is not
            // counted twice and horizontal edges do not count.
            if (a.Y <= p.Y) { if (b.Y > p.Y && side > 0) w++; }
            else if (b.Y <= p.Y && side < 0) w--;
        }
        return w;
    }

    /// <summary>The fill colour; a gradient gives the mean of its stops, a pattern a neutral grey.</summary>
    private (uint Rgb, double Alpha) Colour(SKPaint paint)
    {
        // Stops weigh the same wherever they sit along the gradient. Channels run from 0 to 1, so
        // opaque red and blue average to 0.5, 0, 0.5 and pack as 0x800080. No stops gives opaque
        // grey.
        static (uint, double) Mean(SKColorF[] cs)
        {
            if (cs.Length == 0) return (0x808080, 1);
            double r = cs.Average(c => c.Red), g = cs.Average(c => c.Green), b = cs.Average(c => c.Blue), a = cs.Average(c => c.Alpha);
            return (Pack(r * 255, g * 255, b * 255), a);
        }
        switch (paint.Shader)
        {
            case ColorShader c: return (Pack(c.Color.Red, c.Color.Green, c.Color.Blue), c.Color.Alpha / 255.0 * PaintAlpha(paint));
            case LinearGradientShader l: { var (rgb, a) = Mean(l.Colors ?? Array.Empty<SKColorF>()); return (rgb, a * PaintAlpha(paint)); }
            case RadialGradientShader r: { var (rgb, a) = Mean(r.Colors ?? Array.Empty<SKColorF>()); return (rgb, a * PaintAlpha(paint)); }
            case TwoPointConicalGradientShader t: { var (rgb, a) = Mean(t.Colors ?? Array.Empty<SKColorF>()); return (rgb, a * PaintAlpha(paint)); }
            // Without a shader the paint's own colour is used, or opaque black if it has none.
            // PaintAlpha is not applied here because the colour's alpha is that same value and
            // would count twice.
            case null:
                var col = paint.Color ?? new SKColor(0, 0, 0, 255);
                return (Pack(col.Red, col.Green, col.Blue), col.Alpha / 255.0);
            default:
                Warn("pattern fills are imported as grey");
                return (0x808080, PaintAlpha(paint));
        }
    }

    private static double PaintAlpha(SKPaint paint) => paint.Color is { } c ? c.Alpha / 255.0 : 1;

    /// <summary>
    /// Packs the channels as 0xRRGGBB. Clamping comes before the shifts so that an out-of-range
    /// channel cannot spill into its neighbour.
    /// </summary>
    private static uint Pack(double r, double g, double b) =>
        ((uint)Math.Clamp(Math.Round(r), 0, 255) << 16) | ((uint)Math.Clamp(Math.Round(g), 0, 255) << 8) | (uint)Math.Clamp(Math.Round(b), 0, 255);

    /// <summary>The drawing model asks for fonts and images through this; an imported picture uses neither.</summary>
    private sealed class NoAssets : ISvgAssetLoader
    {
        /// <summary>
        /// Sanitise has already removed text and image elements, so the members here only give
        /// empty answers and load nothing.
        /// </summary>
        public bool EnableSvgFonts => false;
        public SKImage LoadImage(Stream stream) => new();
        public List<TypefaceSpan> FindTypefaces(string? text, SKPaint paintPreferredTypeface) => new();
        public SKFontMetrics GetFontMetrics(SKPaint paint) => new();
        public float MeasureText(string? text, SKPaint paint, ref SKRect bounds) => 0;
        public SKPath? GetTextPath(string? text, SKPaint paint, float x, float y) => null;
    }
}
