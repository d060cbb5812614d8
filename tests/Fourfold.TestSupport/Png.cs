using StbImageSharp;

namespace Fourfold.TestSupport;

/// <summary>A decoded screenshot for colour checks (origin top left). Assert on the middles of solid fills, not on edges.</summary>
public sealed class Png
{
    private readonly ImageResult _image;
    private Png(ImageResult image) => _image = image;

    public int Width => _image.Width;
    public int Height => _image.Height;

    public static Png Load(string path) => new(ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlue));

    /// <summary>The colour at (x, y), clamped into the picture.</summary>
    public (byte R, byte G, byte B) At(double x, double y)
    {
        var xi = Math.Clamp((int)x, 0, Width - 1);
        var yi = Math.Clamp((int)y, 0, Height - 1);
        var i = (yi * Width + xi) * 3;
        return (_image.Data[i], _image.Data[i + 1], _image.Data[i + 2]);
    }

    /// <summary>True when the colour at (x, y) is within <paramref name="tolerance"/> of <paramref name="expected"/> in every channel.</summary>
    public bool Near(double x, double y, (byte R, byte G, byte B) expected, int tolerance = 3)
    {
        var c = At(x, y);
        return Math.Abs(c.R - expected.R) <= tolerance && Math.Abs(c.G - expected.G) <= tolerance && Math.Abs(c.B - expected.B) <= tolerance;
    }
}
