/*
 * Draws RGBA images in memory and saves them as PNG. Shape evaluates a signed distance at the
 * centre of each pixel, turns it into coverage and lets Blend lay the colour over what is already
 * in Px. Sdf supplies the distances, which callers combine with Min, Max and negation. Order
 * matters: Fill overwrites everything, and Grain scales the colours already there, so Grain has to
 * come after Fill.
 */
using StbImageWriteSharp;

namespace Fourfold.Author.Textures;

/// <summary>An RGBA image drawn with signed distance functions, so edges come out anti-aliased and identical
/// on every run.</summary>
public sealed class Canvas2D
{
    public readonly int W, H;
    /// <summary>
    /// Four bytes per pixel, R, G, B, A, rows from the top; colour is not premultiplied by alpha. A
    /// new canvas is all zero, so fully transparent.
    /// </summary>
    public readonly byte[] Px;

    public Canvas2D(int w, int h) { W = w; H = h; Px = new byte[w * h * 4]; }

    /// <summary>Fills where sdf(x, y) &lt; 0 (pixel coordinates, y down), blending over what is there.</summary>
    public void Shape(Func<double, double, double> sdf, uint rgb, double alpha = 1)
    {
        for (var y = 0; y < H; y++)
            for (var x = 0; x < W; x++)
            {
                var d = sdf(x + 0.5, y + 0.5);
                // The edge is one pixel wide: d = -0.5 gives full cover, 0 half, 0.5 none.
                // Dividing a distance by n makes the edge n pixels wide.
                var cover = Math.Clamp(0.5 - d, 0, 1) * alpha;
                if (cover <= 0) continue;
                Blend(x, y, rgb, cover);
            }
    }

    /// <summary>
    /// Source-over blending; x and y must lie on the canvas and a within 0..1.
    /// </summary>
    public void Blend(int x, int y, uint rgb, double a)
    {
        var i = (y * W + x) * 4;
        double sr = (rgb >> 16 & 255), sg = (rgb >> 8 & 255), sb = (rgb & 255);
        var da = Px[i + 3] / 255.0;
        var oa = a + da * (1 - a);
        if (oa <= 0) return;
        // Dividing by the resulting alpha keeps the stored colour unpremultiplied: white at a =
        // 0.5 over opaque black gives 128 with alpha 255, over an empty pixel 255 with alpha 128.
        Px[i] = (byte)Math.Round((sr * a + Px[i] * da * (1 - a)) / oa);
        Px[i + 1] = (byte)Math.Round((sg * a + Px[i + 1] * da * (1 - a)) / oa);
        Px[i + 2] = (byte)Math.Round((sb * a + Px[i + 2] * da * (1 - a)) / oa);
        Px[i + 3] = (byte)Math.Round(oa * 255);
    }

    public void Fill(uint rgb, byte alpha = 255)
    {
        for (var i = 0; i < W * H; i++)
        {
            Px[i * 4] = (byte)(rgb >> 16); Px[i * 4 + 1] = (byte)(rgb >> 8); Px[i * 4 + 2] = (byte)rgb; Px[i * 4 + 3] = alpha;
        }
    }

    /// <summary>Soft paper grain: value noise at two scales, shifting brightness by up to ±amount.</summary>
    public void Grain(long seed, double amount)
    {
        var rng = new Util.Rng(seed);
        const int cells = 16;
        var grid = new double[(cells + 1) * (cells + 1)];
        for (var i = 0; i < grid.Length; i++) grid[i] = rng.NextDouble() * 2 - 1;
        for (var y = 0; y < H; y++)
            for (var x = 0; x < W; x++)
            {
                double gx = x * cells / (double)W, gy = y * cells / (double)H;
                int ix = (int)gx, iy = (int)gy;
                double fx = gx - ix, fy = gy - iy;
                // Indices wrap at 16, so the coarse noise at the right and bottom edges runs into
                // that of the left and top; the fine noise does not tile.
                double Val(int a, int b) => grid[(b % cells) * (cells + 1) + (a % cells)];
                var v = Lerp(Lerp(Val(ix, iy), Val(ix + 1, iy), fx), Lerp(Val(ix, iy + 1), Val(ix + 1, iy + 1), fx), fy);
                var fine = rng.NextDouble() * 2 - 1;
                // The weights add up to 1 and both noises stay within -1..1, so the factor stays
                // within 1 ± amount.
                var k = 1 + amount * (0.6 * v + 0.4 * fine);
                var i = (y * W + x) * 4;
                for (var c = 0; c < 3; c++) Px[i + c] = (byte)Math.Clamp(Math.Round(Px[i + c] * k), 0, 255);
            }
    }

    private static double Lerp(double a, double b, double t) => a + (b - a) * t;

    public void Save(string path)
    {
        using var ms = new MemoryStream();
        new ImageWriter().WritePng(Px, W, H, ColorComponents.RedGreenBlueAlpha, ms);
        WriteIfChanged(path, ms.ToArray());
    }

    /// <summary>Leaves an identical file alone, so its time stamp shows when content really changed.</summary>
    public static void WriteIfChanged(string path, byte[] bytes) => Scenes.Output.Write(path, bytes);
}

/// <summary>Signed distances in pixels (negative inside).</summary>
public static class Sdf
{
    public static double Circle(double x, double y, double cx, double cy, double r) => Math.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r;

    public static double RoundRect(double x, double y, double cx, double cy, double hw, double hh, double r)
    {
        // The box is shrunk by r and the distance then reduced by r, which rounds the corners; hw
        // and hh are half sizes.
        double qx = Math.Abs(x - cx) - hw + r, qy = Math.Abs(y - cy) - hh + r;
        return Math.Sqrt(Math.Max(qx, 0) * Math.Max(qx, 0) + Math.Max(qy, 0) * Math.Max(qy, 0)) + Math.Min(Math.Max(qx, qy), 0) - r;
    }

    public static double Segment(double x, double y, double ax, double ay, double bx, double by, double r)
    {
        double px = x - ax, py = y - ay, dx = bx - ax, dy = by - ay;
        // t marks the nearest point along the segment, held to its ends; a and b must differ, as
        // their squared distance is the divisor.
        var t = Math.Clamp((px * dx + py * dy) / (dx * dx + dy * dy), 0, 1);
        return Math.Sqrt((px - t * dx) * (px - t * dx) + (py - t * dy) * (py - t * dy)) - r;
    }

    /// <summary>A convex or concave polygon (even-odd inside test).</summary>
    public static double Polygon(double x, double y, params double[] p)
    {
        var n = p.Length / 2;
        var d = double.MaxValue;
        var inside = false;
        for (int i = 0, j = n - 1; i < n; j = i++)
        {
            double ax = p[2 * j], ay = p[2 * j + 1], bx = p[2 * i], by = p[2 * i + 1];
            d = Math.Min(d, Segment(x, y, ax, ay, bx, by, 0));
            // An edge counts only when its ends lie on different sides of y, which also rules out
            // a zero divisor for horizontal edges.
            if ((by > y) != (ay > y) && x < (ax - bx) * (y - by) / (ay - by) + bx) inside = !inside;
        }
        return inside ? -d : d;
    }

    /// <summary>An arc of a ring from angle a0 to a1 (degrees, counter-clockwise on screen, 0 = right).</summary>
    public static double Arc(double x, double y, double cx, double cy, double r, double width, double a0, double a1)
    {
        // y is negated because it grows downwards. The loops then bring the angle into a0..a0 +
        // 360, so an arc from 300 to 420 contains a point at 30, seen as 390.
        var ang = Math.Atan2(-(y - cy), x - cx) * 180 / Math.PI;
        while (ang < a0) ang += 360;
        while (ang > a0 + 360) ang -= 360;
        if (ang <= a1) return Math.Abs(Math.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r) - width / 2;
        double E(double a) { var t = a * Math.PI / 180; return Circle(x, y, cx + r * Math.Cos(t), cy - r * Math.Sin(t), width / 2); }
        return Math.Min(E(a0), E(a1));
    }
}
