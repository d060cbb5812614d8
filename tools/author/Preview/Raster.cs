/*
 * Maps world-space polygons and thick lines onto an in-memory RGBA buffer and encodes it as PNG.
 * The constructor fixes the size and the world-to-pixel mapping; Fill and Line convert through
 * ToPixel, clip to the buffer and overwrite pixels as fully opaque, so whatever is drawn later
 * covers what came before. A new buffer is transparent black, so call Clear first when an opaque
 * background is wanted.
 */
using NetTopologySuite.Geometries;
using StbImageWriteSharp;

namespace Fourfold.Author.Preview;

/// <summary>A small software rasteriser for pictures: filled polygons and thick lines into an RGBA buffer.
/// Used by `preview --sketch` (no window needed) and by the texture generator's helpers.</summary>
public sealed class Raster
{
    public readonly int W, H;
    /// <summary>
    /// Rows run from the top, four bytes a pixel: pixel (x, y) starts at (y * W + x) * 4. Callers
    /// copy whole rows by this layout.
    /// </summary>
    public readonly byte[] Px;
    private readonly double _x0, _z0, _scale;

    public Raster(int w, int h, double worldMinX, double worldMinZ, double scale)
    {
        W = w; H = h; Px = new byte[w * h * 4];
        _x0 = worldMinX; _z0 = worldMinZ; _scale = scale;
    }

    /// <summary>
    /// Z grows upwards but rows grow downwards, hence the flip: with H 960, scale 96 and a minimum
    /// Z of -5, z = -5 gives 960 and z = 5 gives 0.
    /// </summary>
    public (double px, double py) ToPixel(double x, double z) => ((x - _x0) * _scale, H - (z - _z0) * _scale);

    public void Clear(uint rgb)
    {
        for (var i = 0; i < W * H; i++) Set(i, rgb, 255);
    }

    private void Set(int i, uint rgb, byte a)
    {
        Px[i * 4] = (byte)(rgb >> 16); Px[i * 4 + 1] = (byte)(rgb >> 8); Px[i * 4 + 2] = (byte)rgb; Px[i * 4 + 3] = a;
    }

    /// <summary>Scanline fill with the even-odd rule over every ring of the polygon.</summary>
    public void Fill(Polygon poly, uint rgb)
    {
        var rings = new List<Coordinate[]> { poly.ExteriorRing.Coordinates };
        for (var i = 0; i < poly.NumInteriorRings; i++) rings.Add(poly.GetInteriorRingN(i).Coordinates);
        var pts = rings.Select(r => r.Select(c => ToPixel(c.X, c.Y)).ToArray()).ToList();
        var minY = (int)Math.Max(0, Math.Floor(pts.SelectMany(p => p).Min(p => p.py)));
        var maxY = (int)Math.Min(H - 1, Math.Ceiling(pts.SelectMany(p => p).Max(p => p.py)));
        var xs = new List<double>();
        for (var y = minY; y <= maxY; y++)
        {
            var sy = y + 0.5;
            xs.Clear();
            foreach (var ring in pts)
                for (var i = 0; i + 1 < ring.Length; i++)
                {
                    var (ax, ay) = ring[i]; var (bx, by) = ring[i + 1];
                    // The half-open test counts a vertex lying on the scanline once and skips
                    // horizontal edges, which keeps crossings paired and the divisor non-zero.
                    if ((ay <= sy && by > sy) || (by <= sy && ay > sy)) xs.Add(ax + (sy - ay) / (by - ay) * (bx - ax));
                }
            xs.Sort();
            for (var k = 0; k + 1 < xs.Count; k += 2)
            {
                // Paints pixels whose centres lie between the crossings: 2.3 and 5.6 give 2 to 5.
                // Ending one short of the rounded right crossing stops neighbours overlapping on a
                // shared edge.
                var x0 = (int)Math.Max(0, Math.Round(xs[k])); var x1 = (int)Math.Min(W - 1, Math.Round(xs[k + 1]) - 1);
                for (var x = x0; x <= x1; x++) Set(y * W + x, rgb, 255);
            }
        }
    }

    public void Line(double x0, double z0, double x1, double z1, double widthWorld, uint rgb)
    {
        var (ax, ay) = ToPixel(x0, z0); var (bx, by) = ToPixel(x1, z1);
        // The minimum radius keeps very thin lines about one pixel wide.
        var r = Math.Max(0.5, widthWorld * _scale / 2);
        int minX = (int)Math.Max(0, Math.Min(ax, bx) - r - 1), maxX = (int)Math.Min(W - 1, Math.Max(ax, bx) + r + 1);
        int minY = (int)Math.Max(0, Math.Min(ay, by) - r - 1), maxY = (int)Math.Min(H - 1, Math.Max(ay, by) + r + 1);
        double dx = bx - ax, dy = by - ay, len2 = dx * dx + dy * dy;
        for (var y = minY; y <= maxY; y++)
            for (var x = minX; x <= maxX; x++)
            {
                double px = x + 0.5 - ax, py = y + 0.5 - ay;
                // Clamping to the segment gives round ends; a zero-length line becomes a dot.
                var t = len2 > 0 ? Math.Clamp((px * dx + py * dy) / len2, 0, 1) : 0;
                double ex = px - t * dx, ey = py - t * dy;
                if (ex * ex + ey * ey <= r * r) Set(y * W + x, rgb, 255);
            }
    }

    public byte[] PngBytes()
    {
        using var s = new MemoryStream();
        new ImageWriter().WritePng(Px, W, H, ColorComponents.RedGreenBlueAlpha, s);
        return s.ToArray();
    }

    /// <summary>Every pixel transparent black.</summary>
    public void ClearTransparent() => Array.Clear(Px);

    public void SavePng(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        using var s = File.Create(path);
        new ImageWriter().WritePng(Px, W, H, ColorComponents.RedGreenBlueAlpha, s);
    }
}
