using System.Xml.Linq;
using Fourfold.Author.Compose;

namespace Fourfold.Author.Tests;

public sealed class ComposerTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("fourfold-compose-").FullName;

    public ComposerTests() =>
        File.WriteAllText(Path.Combine(_folder, "dot.svg"),
            "<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 32 32\"><defs><linearGradient id=\"g\"/></defs>" +
            "<circle fill=\"url(#g)\" cx=\"16\" cy=\"16\" r=\"10\"/></svg>");

    public void Dispose() => Directory.Delete(_folder, true);

    private static ComposeItem Item(double x, double y, double size, bool flip = false) => new() { Picture = "dot", X = x, Y = y, Size = size, Flip = flip };

    [Fact]
    public void Each_picture_lands_in_its_square_with_its_own_ids_over_the_backdrop()
    {
        var recipe = new ComposeRecipe { Backdrop = "meadow", Seed = 3, Items = { Item(1, 1, 2), Item(4, 3, 1.6, flip: true) } };
        var svg = XElement.Parse(SceneComposer.Compose(recipe, _folder, "T"));
        XNamespace ns = "http://www.w3.org/2000/svg";
        Assert.Equal("0 0 520 500", svg.Attribute("viewBox")!.Value);
        var groups = svg.Elements(ns + "g").ToList();
        Assert.Equal(["backdrop", "p0-dot", "p1-dot"], groups.Select(g => g.Attribute("id")!.Value));
        Assert.NotEmpty(groups[0].Elements());
        // 2 units = 200 canvas units for a 32-unit view box: scale 6.25, square from (0, 0); the flipped one mirrors about its square.
        Assert.Equal("translate(0 0) scale(6.25)", groups[1].Attribute("transform")!.Value);
        Assert.Equal("translate(480 220) scale(-5 5)", groups[2].Attribute("transform")!.Value);
        Assert.Equal(["p0-g", "p1-g"], svg.Descendants(ns + "linearGradient").Select(e => e.Attribute("id")!.Value));
        Assert.Equal(["url(#p0-g)", "url(#p1-g)"], groups.Skip(1).SelectMany(g => g.Descendants(ns + "circle")).Select(e => e.Attribute("fill")!.Value));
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
    public void Pictures_side_by_side_may_touch()
    {
        var recipe = new ComposeRecipe { Backdrop = "pond", Items = { Item(1, 1, 2), Item(3, 1, 2) } };
        Assert.Contains("p1-dot", SceneComposer.Compose(recipe, _folder, "T"));
    }
}
