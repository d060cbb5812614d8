using Fourfold.Author.Textures;

namespace Fourfold.Author.Validation;

/// <summary>
/// Every palette must stay readable for everyone: each of its four colours at least <see cref="FromPaper"/>
/// CIEDE2000 from the paper and each pair at least <see cref="BetweenPaints"/> apart, with normal vision and
/// under simulated protanopia, deuteranopia and tritanopia. Checked as the swatch shows the colour and as an area
/// shows it once painted (the fill is a shade lighter).
/// </summary>
public static class PaletteCheck
{
    public const double FromPaper = 20;
    public const double BetweenPaints = 15;

    /// <summary>One line per miss; empty when every palette keeps the margins.</summary>
    public static List<string> Problems(IEnumerable<Palettes.Palette> palettes, uint paper = Palettes.Paper)
    {
        var problems = new List<string>();
        foreach (var palette in palettes)
            foreach (var (shown, colours) in new[] { ("swatch", palette.Colours), ("fill", palette.Colours.Select(TextureGen.FillColour).ToArray()) })
                foreach (var vision in ColourDistance.AllVisions)
                {
                    var seen = vision == ColourDistance.Vision.Normal ? "" : " under " + vision.ToString().ToLowerInvariant();
                    for (var i = 0; i < colours.Length; i++)
                    {
                        var d = ColourDistance.DeltaE(colours[i], paper, vision);
                        if (d < FromPaper)
                            problems.Add($"palette {palette.Name}: colour {i + 1} ({shown} #{colours[i]:X6}) is {d:0.0} from the paper{seen}; needs {FromPaper}");
                        for (var j = i + 1; j < colours.Length; j++)
                        {
                            var e = ColourDistance.DeltaE(colours[i], colours[j], vision);
                            if (e < BetweenPaints)
                                problems.Add($"palette {palette.Name}: colours {i + 1} and {j + 1} ({shown} #{colours[i]:X6}, #{colours[j]:X6}) are {e:0.0} apart{seen}; need {BetweenPaints}");
                        }
                    }
                }
        return problems;
    }
}
