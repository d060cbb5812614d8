using Fourfold.Author.Import;
using Fourfold.Author.Pictures;
using NetTopologySuite.Geometries;

namespace Fourfold.Author.Tests;

/// <summary>Small hand-drawn SVG files and what they must become.</summary>
public sealed class ImportTests
{
    private static string Fixture(string name) => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "fixtures", "svg", name));

    /// <summary>A point of a 100 x 100 drawing in the picture frame (fitted 5 units high, centred at z 0.5, Y turned up).</summary>
    private static Point At(double x, double y) => Shapes.Factory.CreatePoint(new Coordinate((x - 50) * 0.05, 0.5 - (y - 50) * 0.05));

    /// <summary>
    /// Each fixture: its areas, each named by a label and a point of the drawing inside it (one area per label),
    /// the neighbour pairs among them, and the number of details.
    /// </summary>
    public static TheoryData<string, string, string, int> Cases => new()
    {
        { "overlap.svg", "square@20,50 circle@85,50", "square-circle", 0 },
        // The window's frame is cut open through the window, into a top and a bottom half.
        { "hole.svg", "top@50,20 bottom@50,80 window@50,50", "top-bottom top-window bottom-window", 0 },
        { "split.svg", "left@20,50 right@80,50 band@50,20", "left-band right-band", 0 },
        // The yellow rim and the green tile are too thin to tap: they join the boxes.
        { "sliver.svg", "red@50,25 blue@50,70", "red-blue", 0 },
        // The pupil is detail and the glint melts into the face: one area, with no hole.
        { "detail.svg", "face@50,50", "", 1 },
        { "rim.svg", "face@50,58 left@15,18 right@85,18", "", 1 },
        { "transform.svg", "diamond@50,50 left@15,85 right@85,85", "", 0 },
        { "fillrule.svg", "ringtop@25,35 ringbottom@25,65 full@75,50", "ringtop-ringbottom", 0 },
        { "strokes.svg", "face@50,50", "", 0 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_drawing_gives_the_expected_areas_neighbours_and_details(string file, string areas, string pairs, int details)
    {
        var picture = SvgImporter.Import(Fixture(file)).Picture;
        var labels = areas.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(s => s.Split('@')).ToList();
        var index = new Dictionary<string, int>();
        foreach (var l in labels)
        {
            var xy = l[1].Split(',').Select(double.Parse).ToArray();
            var hit = picture.Areas.FindIndex(a => a.Shape.Contains(At(xy[0], xy[1])));
            Assert.True(hit >= 0, $"{file}: no area at {l[0]} ({l[1]})");
            Assert.DoesNotContain(hit, index.Values);
            index[l[0]] = hit;
        }
        Assert.Equal(labels.Count, picture.Areas.Count);

        var expected = pairs.Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(p => p.Split('-')).Select(p => (Math.Min(index[p[0]], index[p[1]]), Math.Max(index[p[0]], index[p[1]]))).Order().ToList();
        var actual = picture.Areas.SelectMany((a, i) => a.Neighbours.Where(n => n > i).Select(n => (i, n))).Order().ToList();
        Assert.Equal(expected, actual);
        Assert.Equal(details, picture.Details.Count);

        foreach (var a in picture.Areas)
        {
            Assert.True(a.Shape.IsValid && a.Shape.NumInteriorRings == 0, $"{file}: {a.Name} is not one piece without holes");
            Assert.True(AreaGeometry.InscribedDiameter(a.Shape) >= AreaGeometry.MinTapDiameter, $"{file}: {a.Name} is too small to tap");
        }
    }

    [Fact]
    public void A_small_piece_joins_the_longest_border_and_a_long_rim_is_shared_along_its_neighbours()
    {
        var areas = SvgImporter.Import(Fixture("sliver.svg")).Picture.Areas;
        var red = areas.Single(a => a.Shape.Contains(At(50, 25))).Shape;
        var blue = areas.Single(a => a.Shape.Contains(At(50, 70))).Shape;
        // The tile (x 50..56, y 34..44) borders the red box along 18 units and the blue one along 14: all of it is red.
        Assert.True(red.Contains(At(53, 42)), "the tile's lower part went to the blue box");
        // The rim at x 10..12: beside the red box it is red, beside the blue one blue.
        Assert.True(red.Contains(At(11, 20)) && blue.Contains(At(11, 70)), "the rim was not shared along the two boxes");
    }

    [Fact]
    public void Transforms_and_use_place_shapes_where_the_drawing_shows_them()
    {
        var picture = SvgImporter.Import(Fixture("transform.svg")).Picture;
        // A 40-unit square turned 45 degrees about (50, 50): its top corner 28.3 units above the centre.
        var diamond = picture.Areas.Single(a => a.Shape.Contains(At(50, 50))).Shape;
        Assert.Equal(4.0, diamond.Area, 2);
        Assert.Equal(0.5 + 20 * Math.Sqrt(2) * 0.05, diamond.EnvelopeInternal.MaxY, 2);
        // Both copies of the dot: radius 9 around (15, 85) and (85, 85).
        foreach (var x in new[] { 15.0, 85.0 })
        {
            var dot = picture.Areas.Single(a => a.Shape.Contains(At(x, 85))).Shape;
            Assert.InRange(dot.Area, Math.PI * 0.45 * 0.45 * 0.98, Math.PI * 0.45 * 0.45);
            Assert.Equal(At(x, 85).X, dot.Centroid.X, 2);
        }
    }

    [Fact]
    public void A_drawing_without_viewbox_is_sized_by_width_and_height_or_by_what_it_draws()
    {
        // 2:1 fits the 5.2 wide frame: 5.2 x 2.6, centred on the frame's middle (z 0.5).
        var sized = SvgImporter.Import(Fixture("size.svg")).Picture.Areas.Single().Shape.EnvelopeInternal;
        Assert.Equal(-2.6, sized.MinX, 3); Assert.Equal(2.6, sized.MaxX, 3);
        Assert.Equal(0.5 - 1.3, sized.MinY, 3); Assert.Equal(0.5 + 1.3, sized.MaxY, 3);
        // No size at all: the drawn square itself fills the frame's height (5 units), centred.
        var free = SvgImporter.Import("<svg xmlns=\"http://www.w3.org/2000/svg\"><rect x=\"300\" y=\"40\" width=\"20\" height=\"20\" fill=\"#0a0\"/></svg>")
            .Picture.Areas.Single().Shape.EnvelopeInternal;
        Assert.Equal(-2.5, free.MinX, 3); Assert.Equal(2.5, free.MaxX, 3);
        Assert.Equal(-2.0, free.MinY, 3); Assert.Equal(3.0, free.MaxY, 3);
    }

    [Fact]
    public void Thin_strokes_stay_as_decoration_only_where_they_enclose_nothing()
    {
        var imported = SvgImporter.Import(Fixture("strokes.svg"));
        var decorations = imported.Decorations;
        Assert.NotEmpty(decorations);
        // Only the smile survives: everything drawn lies between x 35 and 65, y 60 and 72 of the drawing.
        Assert.All(decorations, s =>
        {
            Assert.InRange(s.X0, At(35, 0).X - 0.01, At(65, 0).X + 0.01);
            Assert.InRange(s.Z0, At(0, 72).Y - 0.01, At(0, 60).Y + 0.01);
        });
        Assert.Contains(imported.Warnings, w => w.Contains("2 thin stroke", StringComparison.Ordinal));
    }

    [Fact]
    public void A_stroke_across_the_cuts_through_a_shape_still_encloses_nothing_and_keeps_its_weight()
    {
        var imported = SvgImporter.Import(Fixture("smile.svg"));
        // The face (from its style class) is cut open through both eyes; the smile crosses those cuts.
        Assert.True(imported.Picture.Areas.Count(a => imported.Colours[imported.Picture.Areas.IndexOf(a)] == 0xF1B31C) >= 2);
        Assert.NotEmpty(imported.Decorations);
        Assert.All(imported.Decorations, s => Assert.True(s.Major, "a 2-unit stroke of a 72-unit drawing is drawn at the outline's weight"));
        Assert.DoesNotContain(imported.Warnings, w => w.Contains("stroke", StringComparison.Ordinal));
    }

    [Fact]
    public void The_same_text_gives_the_same_picture()
    {
        var text = Fixture("hole.svg");
        string Dump(ImportedPicture p) => string.Join(";", p.Picture.Areas.Select(a => a.Name + a.Shape.ToText() + string.Join(",", a.Neighbours)))
                                         + string.Join(";", p.Picture.Borders);
        Assert.Equal(Dump(SvgImporter.Import(text)), Dump(SvgImporter.Import(text)));
    }

    [Fact]
    public void The_import_command_lists_areas_with_neighbours_and_details_and_draws_a_preview()
    {
        var png = Path.Combine(Directory.CreateTempSubdirectory("fourfold-import-").FullName, "face.png");
        var output = new StringWriter();
        var file = Path.Combine(AppContext.BaseDirectory, "fixtures", "svg", "hole.svg");
        Assert.Equal(0, Cli.Run(new[] { "import", file, "--out", png }, output, TextWriter.Null));
        var lines = output.ToString().Split('\n').Select(l => l.Trim()).ToList();
        Assert.Contains(lines, l => l.Contains("3 areas, 0 details", StringComparison.Ordinal) && l.Contains("four-colourable", StringComparison.Ordinal));
        // Top, window, bottom in reading order: each touches the other two.
        Assert.Contains("A01 #40A040 inner circle 1.46: A02 A03", lines);
        Assert.Contains("A02 #F0D040 inner circle 1.50: A01 A03", lines);
        Assert.True(new FileInfo(png).Length > 1000, "no preview written");
        Directory.Delete(Path.GetDirectoryName(png)!, true);

        var error = new StringWriter();
        Assert.Equal(1, Cli.Run(new[] { "import", Path.Combine(AppContext.BaseDirectory, "fixtures", "svg", "none.svg") }, TextWriter.Null, error));
        Assert.Contains("cannot read", error.ToString(), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("not xml at all", "not well-formed")]
    [InlineData("<html xmlns=\"http://www.w3.org/1999/xhtml\"/>", "no <svg> root")]
    [InlineData("<!DOCTYPE svg [<!ENTITY x SYSTEM \"file:///etc/passwd\">]><svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 10 10\"><text>&x;</text></svg>", "not well-formed")]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\"/>", "no size")]
    public void Text_that_is_no_svg_drawing_is_refused_with_a_clear_error(string text, string message)
    {
        var e = Assert.Throws<InvalidDataException>(() => SvgImporter.Import(text));
        Assert.Contains(message, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void An_editors_document_type_line_is_accepted()
    {
        var text = "<?xml version=\"1.0\"?><!DOCTYPE svg PUBLIC \"-//W3C//DTD SVG 1.1//EN\" \"http://www.w3.org/Graphics/SVG/1.1/DTD/svg11.dtd\">" +
                   "<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 10 10\"><rect width=\"10\" height=\"10\" fill=\"#0a0\"/></svg>";
        Assert.Single(SvgImporter.Import(text).Picture.Areas);
    }

    [Fact]
    public void References_to_other_files_are_not_followed()
    {
        var outside = Path.Combine(Directory.CreateTempSubdirectory("fourfold-svg-").FullName, "other.svg");
        File.WriteAllText(outside, "<svg xmlns=\"http://www.w3.org/2000/svg\"><rect id=\"r\" width=\"50\" height=\"50\" fill=\"#f00\"/></svg>");
        var text = $"<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 100 100\"><rect width=\"100\" height=\"100\" fill=\"#0a0\"/>" +
                   $"<use href=\"file://{outside}#r\"/><image href=\"file://{outside}\" width=\"100\" height=\"100\"/></svg>";
        var imported = SvgImporter.Import(text);
        Assert.Single(imported.Picture.Areas);
        Assert.Contains(imported.Warnings, w => w.Contains("other files", StringComparison.Ordinal));
        Directory.Delete(Path.GetDirectoryName(outside)!, true);
    }
}
