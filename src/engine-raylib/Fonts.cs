using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Fourfold.Engine.Raylib;

/// <summary>
/// The interface fonts, loaded on first use from the content's fonts folder at a large size with mipmaps and
/// trilinear filtering, so labels stay crisp when drawn smaller or larger.
/// </summary>
internal sealed class Fonts : IDisposable
{
    /// <summary>Glyph height the atlases are rasterised at.</summary>
    public const int AtlasSize = 72;
    private const string Fallback = "NotoSans-Regular";

    private readonly string _dir;
    private readonly Dictionary<string, Font> _loaded = new(StringComparer.Ordinal);
    private static readonly int[] Codepoints = BuildCodepoints();

    private Fonts(string dir) => _dir = dir;

    public static Fonts Load(string fontsDir) => new(fontsDir);

    /// <summary>The font of that asset name (such as "NotoSans-Bold"), else the regular one, else raylib's built-in font.</summary>
    public Font Get(string? name)
    {
        name = string.IsNullOrEmpty(name) ? Fallback : name;
        if (_loaded.TryGetValue(name, out var f)) return f;
        var path = Path.Combine(_dir, name + ".ttf");
        if (!File.Exists(path))
        {
            f = name == Fallback ? GetFontDefault() : Get(Fallback);
            _loaded[name] = f;
            return f;
        }
        f = LoadFontEx(path, AtlasSize, Codepoints, Codepoints.Length);
        if (f.Texture.Id == 0) f = GetFontDefault();
        else
        {
            GenTextureMipmaps(ref f.Texture);
            SetTextureFilter(f.Texture, TextureFilter.Trilinear);
        }
        _loaded[name] = f;
        return f;
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (var c = 32; c <= 126; c++) list.Add(c);
        for (var c = 160; c <= 255; c++) list.Add(c);
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193 });
        return list.ToArray();
    }

    public void Dispose()
    {
        var defaultId = GetFontDefault().Texture.Id;
        foreach (var f in _loaded.Values.DistinctBy(f => f.Texture.Id))
            if (f.Texture.Id != defaultId) UnloadFont(f);
        _loaded.Clear();
    }
}
