using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Fourfold.Engine.Raylib;

/// <summary>
/// The interface fonts from the content's fonts folder, loaded on first use and rasterised at a large size with
/// mipmaps and trilinear filtering, so labels stay crisp when drawn smaller or larger. Main thread only: the
/// window library is not safe to call from two threads, even for work that looks CPU-only (rasterising on a
/// worker while the window opened crashed the process now and then).
/// </summary>
public sealed class Fonts : IDisposable
{
    /// <summary>Glyph height the atlases are rasterised at.</summary>
    public const int AtlasSize = 72;
    private const int Padding = 4;
    private const string Fallback = "NotoSans-Regular";

    private readonly string _dir;
    private readonly Dictionary<string, Font> _loaded = new(StringComparer.Ordinal);
    // Dashes, quotes, bullet, ellipsis, the euro sign and the arrows the interface writes (before Codepoints, which reads it).
    private static readonly int[] Punctuation = { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193 };
    private static readonly int[] Codepoints = BuildCodepoints();

    /// <summary>CPU-side font: glyph metrics and the atlas image with its mipmaps, not yet on the GPU.</summary>
    private sealed unsafe class Prepared
    {
        public GlyphInfo* Glyphs;
        public Rectangle* Recs;
        public Image Atlas;
    }

    /// <param name="fontsDir">Folder of the .ttf files (content/fonts).</param>
    public Fonts(string fontsDir) => _dir = fontsDir;

    private string PathOf(string name) => Path.Combine(_dir, name + ".ttf");

    /// <summary>The font of that asset name (such as "NotoSans-Bold"), else the regular one, else raylib's built-in font.</summary>
    public Font Get(string? name)
    {
        name = string.IsNullOrEmpty(name) ? Fallback : name;
        if (_loaded.TryGetValue(name, out var f)) return f;
        var prepared = Prepare(PathOf(name));
        f = prepared is null ? (name == Fallback ? GetFontDefault() : Get(Fallback)) : Upload(prepared);
        _loaded[name] = f;
        return f;
    }

    private List<string>? _notLoadedYet;

    /// <summary>
    /// Loads one font of the folder that is not loaded yet; false once every one is. The renderer calls it once a
    /// frame after the first, while the splash plays, so a scene that first writes in another font does not
    /// rasterise it in the frame that opens it (10-14 ms a font under a software driver).
    /// </summary>
    public bool LoadNext()
    {
        _notLoadedYet ??= Directory.Exists(_dir)
            ? Directory.GetFiles(_dir, "*.ttf").Select(f => Path.GetFileNameWithoutExtension(f)).Order(StringComparer.Ordinal).ToList()
            : new List<string>();
        while (_notLoadedYet.Count > 0)
        {
            var name = _notLoadedYet[0];
            _notLoadedYet.RemoveAt(0);
            if (_loaded.ContainsKey(name)) continue;
            Get(name);
            return true;
        }
        return false;
    }

    private static unsafe Prepared? Prepare(string path)
    {
        if (!File.Exists(path)) return null;
        var bytes = File.ReadAllBytes(path);
        GlyphInfo* glyphs;
        fixed (byte* data = bytes)
        fixed (int* cps = Codepoints)
            glyphs = LoadFontData(data, bytes.Length, AtlasSize, cps, Codepoints.Length, FontType.Default);
        if (glyphs == null) return null;
        Rectangle* recs;
        var atlas = GenImageFontAtlas(glyphs, &recs, Codepoints.Length, AtlasSize, Padding, 0);
        // Mipmaps made on the CPU: the first GPU mipmap generation on a software driver costs far more (85 ms
        // against 10 ms for the whole font under llvmpipe).
        ImageMipmaps(ref atlas);
        return new Prepared { Glyphs = glyphs, Recs = recs, Atlas = atlas };
    }

    private static unsafe Font Upload(Prepared p)
    {
        var font = new Font
        {
            BaseSize = AtlasSize, GlyphCount = Codepoints.Length, GlyphPadding = Padding,
            Glyphs = p.Glyphs, Recs = p.Recs, Texture = LoadTextureFromImage(p.Atlas),
        };
        UnloadImage(p.Atlas);
        SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return font;
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (var c = 32; c <= 126; c++) list.Add(c);
        for (var c = 160; c <= 255; c++) list.Add(c);
        list.AddRange(Punctuation);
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
