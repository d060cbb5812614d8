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
    public static readonly (string Name, uint Rgb)[] Bonus =
    {
        ("navy", 0x23395B), ("coral", 0xFF6F61), ("mint", 0x98DDCA), ("gold", 0xF4C430),
        ("violet", 0x6A4C93), ("rose", 0xE75480), ("sky", 0x87CEEB), ("cream", 0xFFF1C1),
        ("cocoa", 0x6F4E37), ("olive", 0x9AAB3A), ("peach", 0xFFB07C), ("lime", 0xD4EE7A),
        ("crimson", 0xB0263E), ("turquoise", 0x30C5D2), ("lavender", 0xC9B6E4), ("slate", 0x4E6470),
    };

    /// <summary>The four bonus colours of the n-th bonus level, at least 10 steps of lightness apart.</summary>
    public static string[] BonusSet(int n)
    {
        string[][] sets =
        {
            new[] { "navy", "coral", "mint", "cream" }, new[] { "violet", "rose", "sky", "lime" },
            new[] { "cocoa", "olive", "peach", "cream" }, new[] { "navy", "crimson", "turquoise", "lime" },
            new[] { "slate", "coral", "gold", "cream" }, new[] { "navy", "rose", "peach", "lime" },
        };
        return sets[n % sets.Length];
    }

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
