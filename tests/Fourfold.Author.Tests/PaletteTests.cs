/*
 * Checks that the four paints of a palette can be told apart, and apart from the paper, in
 * greyscale and under colour-blind vision. The first tests measure the shipped palettes and bonus
 * sets directly or through PaletteCheck.Problems, where an empty list means a pass. The later ones
 * feed in colours that are bad on purpose and look for the exact start of the message, so a change
 * of wording in PaletteCheck shows up here. They also pass such palettes to Validator, to prove
 * that it runs the same check.
 */
using Fourfold.Author.Textures;
using Fourfold.Author.Validation;

namespace Fourfold.Author.Tests;

public sealed class PaletteTests
{
    /// <summary>
    /// Gives the lightness theory one case per palette and one per bonus set. A bonus set holds
    /// colour names, so each is looked up in Palettes.Bonus; Single throws if a name is missing
    /// there or occurs twice.
    /// </summary>
    public static TheoryData<string, uint[]> Sets()
    {
        var data = new TheoryData<string, uint[]>();
        foreach (var p in Palettes.All) data.Add(p.Name, p.Colours);
        for (var i = 0; i < 6; i++)
            data.Add($"bonus set {i}", Palettes.BonusSet(i).Select(n => Palettes.Bonus.Single(b => b.Name == n).Rgb).ToArray());
        return data;
    }

    [Theory]
    [MemberData(nameof(Sets))]
    public void Four_colours_stay_apart_in_greyscale(string name, uint[] colours)
    {
        Assert.Equal(4, colours.Length);
        // Once sorted, steps of at least 10 between neighbours put every pair at least 10 apart.
        // Lightness 20, 35, 46, 90 would pass; 20, 35, 44, 90 would fail on the step of 9.
        var l = colours.Select(Palettes.Lightness).Order().ToArray();
        for (var i = 1; i < l.Length; i++)
            Assert.True(l[i] - l[i - 1] >= 10, $"{name}: lightness steps {string.Join(", ", l.Select(x => x.ToString("0")))}");
    }

    [Fact]
    public void There_are_at_least_six_palettes_and_distinct_bonus_colours()
    {
        Assert.True(Palettes.All.Length >= 6);
        // A repeated name would break the lookup by name in Sets, and a repeated value would be
        // one colour under two names.
        Assert.Equal(Palettes.Bonus.Length, Palettes.Bonus.Select(b => b.Name).Distinct().Count());
        Assert.Equal(Palettes.Bonus.Length, Palettes.Bonus.Select(b => b.Rgb).Distinct().Count());
    }

    // Reference pairs from the published CIEDE2000 test data (Sharma, Wu and Dalal 2005).
    [Theory]
    [InlineData(50.0000, 2.6772, -79.7751, 50.0000, 0.0000, -82.7485, 2.0425)]
    [InlineData(50.0000, 2.5000, 0.0000, 73.0000, 25.0000, -18.0000, 27.1492)]
    [InlineData(50.0000, 2.5000, 0.0000, 50.0000, 0.0000, -2.5000, 4.3065)]
    [InlineData(60.2574, -34.0099, 36.2677, 60.4626, -34.1751, 39.4387, 1.2644)]
    [InlineData(22.7233, 20.0904, -46.6940, 23.0331, 14.9730, -42.5619, 2.0373)]
    public void Ciede2000_matches_the_published_test_data(double l1, double a1, double b1, double l2, double a2, double b2, double expected) =>
        Assert.Equal(expected, ColourDistance.Ciede2000((l1, a1, b1), (l2, a2, b2)), 3);

    [Fact]
    public void Every_palette_and_bonus_set_keeps_the_margins_from_the_paper_and_between_paints_for_every_vision() =>
        Assert.Empty(PaletteCheck.Problems(Palettes.All.Concat(Palettes.BonusPalettes)));

    /// <summary>
    /// The sorted lists must be equal, so the test fails both when a colour other than cream goes
    /// unused and when a set paints cream.
    /// </summary>
    [Fact]
    public void Every_bonus_colour_but_cream_is_painted_by_some_set()
    {
        var used = Enumerable.Range(0, Palettes.BonusPalettes.Count).SelectMany(Palettes.BonusSet).ToHashSet();
        Assert.Equal(Palettes.Bonus.Select(b => b.Name).Where(n => n != "cream").Order(), used.Order());
    }

    [Fact]
    public void The_check_fails_a_bonus_set_with_a_colour_as_pale_as_the_paper_and_validate_reports_it()
    {
        // The bonus colours as they once were: a pale cream beside a pale mint, both lost on the paper.
        var old = new (string, uint)[] { ("navy", 0x23395B), ("coral", 0xFF6F61), ("mint", 0x98DDCA), ("cream", 0xFFF1C1) };
        // Colour numbers in the messages count from 1 in the order given here, so mint is colour 3
        // and cream colour 4.
        var set = Palettes.AsPalettes(new[] { new[] { "navy", "coral", "mint", "cream" } }, old);
        var problems = PaletteCheck.Problems(set);
        Assert.Contains(problems, l => l.StartsWith("palette bonus set 1 (navy, coral, mint, cream): colour 4 (swatch #FFF1C1) is", StringComparison.Ordinal));
        Assert.Contains(problems, l => l.StartsWith("palette bonus set 1 (navy, coral, mint, cream): colour 3 (fill", StringComparison.Ordinal));

        // The folder is empty, so the assert looks for the palette line among whatever else the
        // validator reports.
        var content = Directory.CreateTempSubdirectory("fourfold-bonus-").FullName;
        try { Assert.Contains(new Validator(content, set).Run(), l => l.StartsWith("palette bonus set 1 ", StringComparison.Ordinal)); }
        finally { Directory.Delete(content, true); }
    }

    [Fact]
    public void The_check_fails_a_palette_too_close_to_the_paper_and_one_that_only_colour_blind_eyes_confuse()
    {
        // Three strong colours and one near the paper's own, so the complaint expected below is
        // about colour 4.
        var pale = new Palettes.Palette("pale", new uint[] { 0x1F3A93, 0xC25703, 0x4CADE1, 0xF1ECDD });
        // A red and a green of the same lightness: far apart for normal vision, close under deuteranopia.
        var redGreen = new Palettes.Palette("redgreen", new uint[] { 0x1F3A93, 0xC8553D, 0x6E8B3D, 0xF4B600 });
        // Both palettes go through one call; the name at the start of each message tells their
        // problems apart.
        var problems = PaletteCheck.Problems(new[] { pale, redGreen });
        Assert.Contains(problems, l => l.StartsWith("palette pale: colour 4 (swatch #F1ECDD) is", StringComparison.Ordinal) && l.EndsWith("from the paper; needs 20", StringComparison.Ordinal));
        Assert.Contains(problems, l => l.StartsWith("palette redgreen: colours 2 and 3", StringComparison.Ordinal) && l.Contains("under deuteranopia", StringComparison.Ordinal));
        // The pair must fail for colour-blind vision alone: no swatch message about colours 2 and
        // 3 may end in "need 15" without naming a vision with "under".
        Assert.DoesNotContain(problems, l => l.StartsWith("palette redgreen: colours 2 and 3 (swatch", StringComparison.Ordinal) && l.EndsWith("need 15", StringComparison.Ordinal) && !l.Contains("under", StringComparison.Ordinal));

        // The validator runs the check: content that is otherwise sound fails on the palette alone.
        var content = Directory.CreateTempSubdirectory("fourfold-palette-").FullName;
        try
        {
            // The palettes passed in are the ones checked. The run without them, two lines down,
            // is the control: the same folder with the default palettes gives no palette line.
            var lines = new Validator(content, new[] { pale }).Run();
            Assert.Contains(lines, l => l.StartsWith("palette pale:", StringComparison.Ordinal));
            Assert.DoesNotContain(new Validator(content).Run(), l => l.StartsWith("palette ", StringComparison.Ordinal));
        }
        finally { Directory.Delete(content, true); }
    }
}
