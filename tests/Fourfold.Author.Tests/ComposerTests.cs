using System.Xml.Linq;
using Fourfold.Author.Compose;

namespace Fourfold.Author.Tests;

public sealed class ComposerTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("fourfold-compose-").FullName;

    // A picture whose left half is one shape and whose right side holds a narrow bar: enough to tell a mirror.
    public ComposerTests()
    {
        File.WriteAllText(Path.Combine(_folder, "dot.svg"),
            "<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 32 32\"><rect fill=\"#e04040\" x=\"0\" y=\"0\" width=\"16\" height=\"32\"/>" +
            "<rect fill=\"#4040e0\" x=\"20\" y=\"0\" width=\"8\" height=\"32\"/></svg>");
        // A base with two small squares standing on it by a narrow foot.
        File.WriteAllText(Path.Combine(_folder, "specks.svg"),
            "<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 32 32\"><rect fill=\"#e0c040\" x=\"4\" y=\"3\" width=\"7\" height=\"7\"/>" +
            "<rect fill=\"#e0c040\" x=\"20\" y=\"3\" width=\"7\" height=\"7\"/><rect fill=\"#e0c040\" x=\"7\" y=\"10\" width=\"2\" height=\"4\"/>" +
            "<rect fill=\"#e0c040\" x=\"23\" y=\"10\" width=\"2\" height=\"4\"/><rect fill=\"#40c0e0\" x=\"2\" y=\"14\" width=\"28\" height=\"16\"/></svg>");
    }

    public void Dispose() => Directory.Delete(_folder, true);

    private static ComposeItem Item(double x, double y, double size, bool flip = false, string picture = "dot") => new() { Picture = picture, X = x, Y = y, Size = size, Flip = flip };

    private static readonly XNamespace Ns = "http://www.w3.org/2000/svg";

    /// <summary>Every point of the paths in a group, in canvas units.</summary>
    private static List<(double X, double Y)> Points(XElement g) => g.Elements(Ns + "path")
        .SelectMany(p => System.Text.RegularExpressions.Regex.Matches(p.Attribute("d")!.Value, @"(-?[\d.]+) (-?[\d.]+)")
            .Select(m => (double.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture), double.Parse(m.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture))))
        .ToList();

    [Fact]
    public void Each_picture_lands_in_its_square_as_its_own_areas_over_the_backdrop_and_a_flip_mirrors_it()
    {
        var recipe = new ComposeRecipe { Backdrop = "meadow", Seed = 3, Items = { Item(1.2, 1.2, 2), Item(4, 3, 2, flip: true) } };
        var svg = XElement.Parse(SceneComposer.Compose(recipe, _folder, "T"));
        Assert.Equal("0 0 520 500", svg.Attribute("viewBox")!.Value);
        var groups = svg.Elements(Ns + "g").ToList();
        Assert.Equal(["backdrop", "p0-dot", "p1-dot"], groups.Select(g => g.Attribute("id")!.Value));
        Assert.NotEmpty(groups[0].Elements());

        // 2 units = 200 canvas units: the first square is x 20..220, y 20..220; the second x 300..500, y 200..400.
        var first = Points(groups[1]);
        Assert.All(first, p => Assert.True(p.X >= 19.9 && p.X <= 220.1 && p.Y >= 19.9 && p.Y <= 220.1, $"{p} outside its square"));
        Assert.Equal(["#E04040", "#4040E0"], groups[1].Elements(Ns + "path").Select(p => p.Attribute("fill")!.Value));
        // The wide shape sits left in the drawing, right once flipped.
        double MeanX(XElement path) => Points(new XElement(Ns + "g", path)).Average(p => p.X);
        Assert.True(MeanX(groups[1].Elements(Ns + "path").First()) < 120);
        Assert.True(MeanX(groups[2].Elements(Ns + "path").First(p => p.Attribute("fill")!.Value == "#E04040")) > 400);
    }

    [Fact]
    public void A_small_picture_keeps_its_small_parts_rather_than_losing_them_to_the_backdrop()
    {
        // At 1.6 units the two top squares are 0.35 across on a 0.1 wide foot: in one import of the whole
        // scene they would join the sky around them (the longer border); imported alone first, they join the base.
        var recipe = new ComposeRecipe { Backdrop = "meadow", Items = { Item(2.6, 3.5, 1.6, picture: "specks") } };
        var scene = Fourfold.Author.Import.SvgImporter.Import(SceneComposer.Compose(recipe, _folder, "T"));
        // Inside the left square: canvas (220, 310), in picture units (-0.4, -0.1).
        var at = new NetTopologySuite.Geometries.Point(-0.4, -0.1);
        var area = scene.Picture.Areas.FindIndex(a => a.Shape.Contains(at));
        Assert.True(area >= 0, "no area under the speck");
        Assert.Equal(0x40C0E0u, scene.Colours[area]);
    }

    [Fact]
    public void The_same_seed_gives_the_same_document_and_another_seed_moves_the_backdrop()
    {
        string Make(int seed) => SceneComposer.Compose(new ComposeRecipe { Backdrop = "meadow", Seed = seed, Items = { Item(2, 2, 1) } }, _folder, "T");
        Assert.Equal(Make(1), Make(1));
        Assert.NotEqual(Make(1), Make(2));
    }

    public static TheoryData<string, ComposeItem[], string> Refused => new()
    {
        { "meadow", [Item(1, 1, 2), Item(2.5, 2, 2)], "overlap" },
        { "meadow", [Item(0.5, 2, 1.2)], "out of the" },
        { "meadow", [Item(2, 4.6, 1)], "out of the" },
        { "meadow", [Item(2, 2, 0)], "size above 0" },
        { "moon", [Item(2, 2, 1)], "unknown backdrop" },
        { "meadow", [new ComposeItem { Picture = "nothing", X = 2, Y = 2, Size = 1 }], "no picture 'nothing'" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_scene_that_would_cut_a_subject_or_names_nothing_is_refused(string backdrop, ComposeItem[] items, string message)
    {
        var recipe = new ComposeRecipe { Backdrop = backdrop, Items = items.ToList() };
        var e = Assert.Throws<InvalidDataException>(() => SceneComposer.Compose(recipe, _folder, "Level042"));
        Assert.Contains("Level042", e.Message);
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void A_picture_wholly_inside_one_backdrop_piece_is_refused_and_one_across_a_border_is_kept()
    {
        // The high sky reaches down to a gentle line at y 1.5: a picture above it would leave the band with a hole.
        var inside = new ComposeRecipe { Backdrop = "meadow", Seed = 3, Items = { Item(2.6, 0.55, 0.9) } };
        var e = Assert.Throws<InvalidDataException>(() => SceneComposer.Build(inside, _folder, "Level042"));
        Assert.Contains("Level042", e.Message);
        Assert.Contains("'dot'", e.Message);
        Assert.Contains("high sky", e.Message);

        var across = new ComposeRecipe { Backdrop = "meadow", Seed = 3, Items = { Item(2.6, 1.5, 1.0) } };
        var scene = SceneComposer.Build(across, _folder, "Level042");
        Assert.All(scene.Picture.Areas, a => Assert.Equal(0, a.Shape.NumInteriorRings));
        Assert.Contains(0xE04040u, scene.Colours);
    }

    [Fact]
    public void A_picture_placed_in_a_scene_keeps_no_line_nobody_drew_its_dark_inner_shapes_turn_to_ink()
    {
        // A light face around a large dark patch: alone it is cut open along a straight line; in a scene the patch
        // becomes ink over the face, which stays one area.
        File.WriteAllText(Path.Combine(_folder, "face.svg"),
            "<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 32 32\"><rect fill=\"#f0f0f0\" x=\"1\" y=\"1\" width=\"30\" height=\"30\"/>" +
            "<rect fill=\"#303030\" x=\"10\" y=\"10\" width=\"12\" height=\"12\"/></svg>");
        Assert.True(Fourfold.Author.Import.SvgImporter.Import(File.ReadAllText(Path.Combine(_folder, "face.svg"))).Picture.Areas.Count(a => a.Layer == 0) > 1);
        var recipe = new ComposeRecipe { Backdrop = "meadow", Seed = 3, Items = { Item(2.6, 2.6, 2.4, picture: "face") } };
        var scene = SceneComposer.Build(recipe, _folder, "T");
        Assert.Single(scene.Colours, c => c == 0xF0F0F0u);
        Assert.Contains(scene.Details, d => d.Contains(new NetTopologySuite.Geometries.Point(0, 0.4)));
    }

    [Fact]
    public void Pictures_side_by_side_may_touch()
    {
        var recipe = new ComposeRecipe { Backdrop = "pond", Items = { Item(1, 1, 2), Item(3, 1, 2) } };
        Assert.Contains("p1-dot", SceneComposer.Compose(recipe, _folder, "T"));
    }
}
