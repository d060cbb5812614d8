namespace Fourfold.Author.Textures;

/// <summary>The colours of the game. Each palette steps from dark to light so its four colours stay apart in
/// greyscale; the shop numbers palettes in this order (palette 0 is free).</summary>
public static class Palettes
{
    public sealed record Palette(string Name, uint[] Colours);

    // Every palette keeps the margins of the validator's palette check (CIEDE2000 from the paper and between
    // paints, with normal vision and three simulated colour blindnesses). The first, free to every player, is
    // designed for colour-blind players: a deep blue, a vermilion, a sky blue and an amber, which stay at least
    // 22 from the paper and 20 apart under each simulation.
    public static readonly Palette[] All =
    {
        new("classic", new uint[] { 0x1F3A93, 0xC25703, 0x4CADE1, 0xF4B600 }),
        new("forest", new uint[] { 0x2E4A3A, 0xBB5B33, 0x93C366, 0xA39285 }),
        new("berry", new uint[] { 0x4A2A5E, 0xC33D6D, 0xAE92A8, 0xF1B868 }),
        new("ocean", new uint[] { 0x1D3557, 0x447A9C, 0x66B4C9, 0xF7BC4B }),
        new("sunset", new uint[] { 0x5B2A4A, 0xA54218, 0xCB7804, 0xFEBF0D }),
        new("candy", new uint[] { 0x3D348B, 0xE84A8A, 0x48BAD2, 0xFEBE31 }),
        new("earth", new uint[] { 0x3B2F2F, 0xA0522D, 0x979177, 0xCEAE40 }),
        new("mint", new uint[] { 0x264653, 0x547C71, 0x4EB176, 0xEABC2F }),
    };

    /// <summary>Bonus colours, painted with their own swatches in bonus levels and restored by name in the gallery.</summary>
    // Stored gallery pictures name these colours, so a name is never dropped; a value may change. The values are
    // deep enough to stand off the paper once painted ("mint" is a mint green, "sky" a clear sky blue).
    // "cream" cannot be both cream and far enough from a cream paper, so no set paints with it any more; it
    // keeps its value for the pictures that were painted with it.
    public static readonly (string Name, uint Rgb)[] Bonus =
    {
        ("navy", 0x23395B), ("coral", 0xE8604F), ("mint", 0x34A978), ("gold", 0xEDBB00),
        ("violet", 0x6A4C93), ("rose", 0xE75480), ("sky", 0x5DB4E5), ("cream", 0xFFF1C1),
        ("cocoa", 0x5C3D2E), ("olive", 0x6B7A1F), ("peach", 0xFFA667), ("lime", 0xBEF465),
        ("crimson", 0xB0263E), ("turquoise", 0x1AAFBF), ("lavender", 0x9E86C8), ("slate", 0x4E6470),
    };

    // Each set is a dark, a mid, a light and an accent that keep the palette check's margins; together they use
    // every bonus colour but cream.
    private static readonly string[][] BonusSets =
    {
        new[] { "navy", "coral", "sky", "lime" }, new[] { "violet", "rose", "sky", "lime" },
        new[] { "cocoa", "olive", "lavender", "peach" }, new[] { "navy", "crimson", "turquoise", "gold" },
        new[] { "cocoa", "slate", "mint", "gold" }, new[] { "navy", "crimson", "lavender", "peach" },
    };

    /// <summary>The four bonus colours of the n-th bonus level, at least 10 steps of lightness apart.</summary>
    public static string[] BonusSet(int n) => BonusSets[n % BonusSets.Length];

    /// <summary>Every bonus set as a palette, for the palette check.</summary>
    public static IReadOnlyList<Palette> BonusPalettes => AsPalettes(BonusSets, Bonus);

    /// <summary>Bonus sets as palettes named after their colours; every name must be one of <paramref name="colours"/>.</summary>
    public static IReadOnlyList<Palette> AsPalettes(IReadOnlyList<string[]> sets, IReadOnlyList<(string Name, uint Rgb)> colours) =>
        sets.Select((set, i) => new Palette($"bonus set {i + 1} ({string.Join(", ", set)})",
            set.Select(name => colours.Single(c => c.Name == name).Rgb).ToArray())).ToArray();

    public const uint Ink = 0x2B2B33;
    public const uint Paper = 0xF4EFE6;

    /// <summary>CIE L* of an sRGB colour (0..100), used to keep palettes apart in greyscale.</summary>
    public static double Lightness(uint rgb)
    {
        static double Lin(double c) { c /= 255; return c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4); }
        var y = 0.2126 * Lin(rgb >> 16 & 255) + 0.7152 * Lin(rgb >> 8 & 255) + 0.0722 * Lin(rgb & 255);
        return y > 216.0 / 24389 ? 116 * Math.Cbrt(y) - 16 : y * 24389 / 27;
    }

    public static uint Mix(uint a, uint b, double t)
    {
        uint C(int s) => (uint)Math.Round((a >> s & 255) * (1 - t) + (b >> s & 255) * t);
        return C(16) << 16 | C(8) << 8 | C(0);
    }
}
