/*
 * Checks that the four colours of a palette or bonus set differ enough in lightness to be told
 * apart without hue, and that bonus names and colours are unique. Sets turns each palette and six
 * bonus sets into theory rows, resolving bonus names to colours.
 */
using Fourfold.Author.Textures;

namespace Fourfold.Author.Tests;

public sealed class PaletteTests
{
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
        // Once sorted, adjacent gaps are enough: 20, 30, 45, 60 passes, while 20, 29 fails with a
        // gap of 9.
        var l = colours.Select(Palettes.Lightness).Order().ToArray();
        for (var i = 1; i < l.Length; i++)
            Assert.True(l[i] - l[i - 1] >= 10, $"{name}: lightness steps {string.Join(", ", l.Select(x => x.ToString("0")))}");
    }

    [Fact]
    public void There_are_at_least_six_palettes_and_distinct_bonus_colours()
    {
        Assert.True(Palettes.All.Length >= 6);
        Assert.Equal(Palettes.Bonus.Length, Palettes.Bonus.Select(b => b.Name).Distinct().Count());
        Assert.Equal(Palettes.Bonus.Length, Palettes.Bonus.Select(b => b.Rgb).Distinct().Count());
    }
}
