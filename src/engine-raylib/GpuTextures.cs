using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineTexture = Fourfold.Engine.Texture;

namespace Fourfold.Engine.Raylib;

/// <summary>
/// GPU copies of engine textures: uploaded once per texture object (identity, not name) and again only when
/// its <see cref="EngineTexture.Version"/> changes.
/// </summary>
internal sealed class GpuTextures : IDisposable
{
    private readonly Dictionary<EngineTexture, (Texture2D Gpu, int Version, int Width, int Height)> _uploaded = new(ReferenceEqualityComparer.Instance);
    private Texture2D _white;

    /// <summary>Textures uploaded so far (for tests and the bench).</summary>
    public int UploadCount { get; private set; }

    /// <summary>A 1x1 white texture for untextured draws.</summary>
    public Texture2D White
    {
        get
        {
            if (_white.Id == 0)
            {
                var img = GenImageColor(1, 1, Raylib_cs.Color.White);
                _white = LoadTextureFromImage(img);
                UnloadImage(img);
            }
            return _white;
        }
    }

    /// <summary>The GPU texture for <paramref name="texture"/> (white when null).</summary>
    public Texture2D Get(EngineTexture? texture)
    {
        if (texture is null) return White;
        if (_uploaded.TryGetValue(texture, out var entry) && entry.Version == texture.Version) return entry.Gpu;

        if (entry.Gpu.Id != 0 && texture.Pixels is { } same && entry.Width == texture.Width && entry.Height == texture.Height)
        {
            unsafe { fixed (byte* p = same) UpdateTexture(entry.Gpu, p); }
            _uploaded[texture] = entry with { Version = texture.Version };
            UploadCount++;
            return entry.Gpu;
        }
        if (entry.Gpu.Id != 0) UnloadTexture(entry.Gpu);
        var gpu = Upload(texture);
        _uploaded[texture] = (gpu, texture.Version, texture.Width, texture.Height);
        UploadCount++;
        return gpu;
    }

    private static Texture2D Upload(EngineTexture texture)
    {
        Texture2D gpu;
        if (texture.Pixels is { } pixels)
        {
            unsafe
            {
                fixed (byte* p = pixels)
                {
                    var image = new Image { Data = p, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                    gpu = LoadTextureFromImage(image); // copies; the managed array stays ours
                }
            }
        }
        else
        {
            var c = ToRaylib(texture.Solid ?? Engine.Color.White);
            var img = GenImageColor(1, 1, c);
            gpu = LoadTextureFromImage(img);
            UnloadImage(img);
        }
        SetTextureFilter(gpu, TextureFilter.Bilinear);
        // Clamped, so a quad's edge does not pick up the opposite side of the picture.
        SetTextureWrap(gpu, TextureWrap.Clamp);
        return gpu;
    }

    public static Raylib_cs.Color ToRaylib(Engine.Color c)
    {
        var (r, g, b, a) = c.ToRgba8();
        return new Raylib_cs.Color(r, g, b, a);
    }

    public void Dispose()
    {
        foreach (var e in _uploaded.Values) if (e.Gpu.Id != 0) UnloadTexture(e.Gpu);
        _uploaded.Clear();
        if (_white.Id != 0) UnloadTexture(_white);
        _white = default;
    }
}
