using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineTexture = Fourfold.Engine.Texture;

namespace Fourfold.Engine.Raylib;

/// <summary>
/// GPU copies of engine textures: uploaded once per texture object (identity, not name) and again only when
/// its <see cref="EngineTexture.Version"/> changes. A copy not drawn for <see cref="UnusedFrames"/> frames is
/// let go (under a software driver it is process memory, and holding it would also keep the texture object and
/// its pixels alive after everything else dropped it, such as the previews of a level map left long ago); drawn
/// again, it is uploaded again.
/// </summary>
internal sealed class GpuTextures : IDisposable
{
    private sealed class Entry
    {
        public Texture2D Gpu;
        public int Version, Width, Height;
        public long LastUsed;
    }

    private readonly Dictionary<EngineTexture, Entry> _uploaded = new(ReferenceEqualityComparer.Instance);
    private readonly List<EngineTexture> _unused = new();
    private Texture2D _white;
    private long _frame;

    /// <summary>Frames without a draw after which a texture's GPU copy is let go (10 s at 60 frames a second).</summary>
    public const int UnusedFrames = 600;
    private const int SweepEvery = 120;

    /// <summary>GPU copies held now (for tests and the bench).</summary>
    public int Held => _uploaded.Count;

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
        if (_uploaded.TryGetValue(texture, out var entry))
        {
            entry.LastUsed = _frame;
            if (entry.Version == texture.Version) return entry.Gpu;
            if (texture.Pixels is { } same && entry.Width == texture.Width && entry.Height == texture.Height)
            {
                unsafe { fixed (byte* p = same) UpdateTexture(entry.Gpu, p); }
                entry.Version = texture.Version;
                UploadCount++;
                return entry.Gpu;
            }
            UnloadTexture(entry.Gpu);
        }
        entry ??= new Entry { LastUsed = _frame };
        entry.Gpu = Upload(texture);
        (entry.Version, entry.Width, entry.Height) = (texture.Version, texture.Width, texture.Height);
        _uploaded[texture] = entry;
        UploadCount++;
        return entry.Gpu;
    }

    /// <summary>Counts the texture's GPU copy as drawn this frame without drawing it (it is on the screen in a kept picture).</summary>
    public void MarkShown(EngineTexture? texture)
    {
        if (texture is not null && _uploaded.TryGetValue(texture, out var entry)) entry.LastUsed = _frame;
    }

    /// <summary>Called once a frame after drawing: now and then lets go of copies not drawn for a while.</summary>
    public void EndFrame()
    {
        if (++_frame % SweepEvery != 0) return;
        foreach (var (texture, e) in _uploaded)
            if (_frame - e.LastUsed > UnusedFrames) _unused.Add(texture);
        foreach (var texture in _unused)
        {
            UnloadTexture(_uploaded[texture].Gpu);
            _uploaded.Remove(texture);
        }
        _unused.Clear();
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
