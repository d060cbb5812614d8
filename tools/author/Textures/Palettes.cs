namespace Fourfold.Author.Textures;

/// <summary>The colours of the game. Each palette steps from dark to light so its four colours stay apart in
/// greyscale; the shop numbers palettes in this order (palette 0 is free).</summary>
public static class Palettes
{
    public sealed record Palette(string Name, uint[] Colours);

    public static readonly Palette[] All =
    {
        new("classic", new uint[] { 0x2F4B9A, 0xD9434E, 0x2BB3A3, 0xF7D35B }),
        new("forest", new uint[] { 0x2E4A3A, 0xC0613A, 0x8FBF6A, 0xF6CFA8 }),
        new("berry", new uint[] { 0x4A2A5E, 0xC23B6E, 0xF08A9C, 0xF9C784 }),
        new("ocean", new uint[] { 0x1D3557, 0x457B9D, 0x6FB7C9, 0xF4E285 }),
        new("sunset", new uint[] { 0x5B2A4A, 0xE06C3C, 0xF2A541, 0xF8DF5A }),
        new("candy", new uint[] { 0x3D348B, 0xE84A8A, 0x5CC8E0, 0xFFD45C }),
        new("earth", new uint[] { 0x3B2F2F, 0xA0522D, 0xD4A373, 0xE3DC7E }),
        new("mint", new uint[] { 0x264653, 0x2A9D8F, 0x6FBF8E, 0xF4D35E }),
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
