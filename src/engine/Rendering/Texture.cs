namespace Fourfold.Engine;

/// <summary>
/// A named picture in RGBA8. Colours of the game are textures, and two colours are the same only when they are
/// the same texture object, so equality is identity. <see cref="Version"/> tells the window when to re-upload.
/// </summary>
public sealed class Texture
{
    private byte[]? _pixels;

    private Texture(string name, int width, int height, byte[]? pixels, Color? solid)
    {
        Name = name;
        Width = width;
        Height = height;
        _pixels = pixels;
        Solid = solid;
    }

    /// <summary>The name the asset store finds it by (the path under <c>textures/</c> without extension, or a code-made name).</summary>
    public string Name { get; }
    /// <summary>Width in pixels; changes only through <see cref="SetPixels"/>.</summary>
    public int Width { get; private set; }
    /// <summary>Height in pixels; changes only through <see cref="SetPixels"/>.</summary>
    public int Height { get; private set; }

    /// <summary>RGBA8 pixels, top row first (as PNG stores them); null for a solid placeholder.</summary>
    public byte[]? Pixels => _pixels;

    /// <summary>Set when the texture is one flat colour (placeholders, code-made swatches).</summary>
    public Color? Solid { get; private set; }

    /// <summary>Bumped whenever the pixels change.</summary>
    public int Version { get; private set; }

    /// <summary>A texture from RGBA8 bytes (width * height * 4 of them).</summary>
    public static Texture Create(string name, int width, int height, byte[] rgba)
    {
        Check(name, width, height, rgba);
        return new Texture(name, width, height, rgba, null);
    }

    /// <summary>A texture of one colour without pixel storage.</summary>
    public static Texture CreateSolid(string name, Color color, int width = 1, int height = 1)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"texture '{name}' needs a positive size");
        return new Texture(name, width, height, null, color);
    }

    /// <summary>Replaces the pixels (the size may change) and bumps <see cref="Version"/>.</summary>
    public void SetPixels(int width, int height, byte[] rgba)
    {
        Check(Name, width, height, rgba);
        Width = width; Height = height; _pixels = rgba; Solid = null;
        Version++;
    }

    /// <summary>Call after changing bytes of <see cref="Pixels"/> in place.</summary>
    public void MarkChanged() => Version++;

    /// <summary>The colour of one pixel (x from the left, y from the top row).</summary>
    public Color GetPixel(int x, int y)
    {
        if (_pixels is null) return Solid ?? Color.White;
        x = Math.Clamp(x, 0, Width - 1); y = Math.Clamp(y, 0, Height - 1);
        var i = (y * Width + x) * 4;
        return Color.FromRgba8(_pixels[i], _pixels[i + 1], _pixels[i + 2], _pixels[i + 3]);
    }

    private static void Check(string name, int width, int height, byte[] rgba)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"texture '{name}' needs a positive size, got {width}x{height}");
        if (rgba.Length != width * height * 4) throw new ArgumentException($"texture '{name}' of {width}x{height} needs {width * height * 4} bytes, got {rgba.Length}", nameof(rgba));
    }

    /// <summary>The name, for messages.</summary>
    public override string ToString() => Name;
}
