/*
 * Scores a colour pair by turning each packed 0xRRGGBB value into linear light, optionally bending
 * it through a colour blindness matrix, converting it to Lab and comparing the two Lab points.
 * DeltaE runs that whole path, while Lab and Ciede2000 can also be called separately. Nothing is
 * cached or changed between calls, so order does not matter.
 */
namespace Fourfold.Author.Textures;

/// <summary>
/// How far apart two colours look: CIEDE2000 on CIE L*a*b* (D65), for normal vision and for simulated
/// protanopia, deuteranopia and tritanopia (the full-severity matrices of Machado, Oliveira and Fernandes 2009,
/// applied to linear RGB).
/// </summary>
public static class ColourDistance
{
    public enum Vision { Normal, Protanopia, Deuteranopia, Tritanopia }

    public static readonly Vision[] AllVisions = Enum.GetValues<Vision>();

    private static readonly double[,] Protan = { { 0.152286, 1.052583, -0.204868 }, { 0.114503, 0.786281, 0.099216 }, { -0.003882, -0.048116, 1.051998 } };
    private static readonly double[,] Deutan = { { 0.367322, 0.860646, -0.227968 }, { 0.280085, 0.672501, 0.047413 }, { -0.011820, 0.042940, 0.968881 } };
    private static readonly double[,] Tritan = { { 1.255528, -0.076749, -0.178779 }, { -0.078411, 0.930809, 0.147602 }, { 0.004733, 0.691367, 0.303900 } };

    /// <summary>CIEDE2000 between two sRGB colours as seen with <paramref name="vision"/>.</summary>
    public static double DeltaE(uint rgb1, uint rgb2, Vision vision = Vision.Normal) => Ciede2000(Lab(rgb1, vision), Lab(rgb2, vision));

    private static double Linear(uint rgb, int shift)
    {
        // The shift binds tighter than the mask, so shift 16 picks red, 8 green and 0 blue; bits
        // above the low 24 are ignored.
        var c = (rgb >> shift & 255) / 255.0;
        return c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
    }

    /// <summary>CIE L*a*b* (D65 white) of an sRGB colour as seen with <paramref name="vision"/>.</summary>
    public static (double L, double A, double B) Lab(uint rgb, Vision vision = Vision.Normal)
    {
        double r = Linear(rgb, 16), g = Linear(rgb, 8), b = Linear(rgb, 0);
        var m = vision switch { Vision.Protanopia => Protan, Vision.Deuteranopia => Deutan, Vision.Tritanopia => Tritan, _ => null };
        // The matrices can leave the 0 to 1 range: pure green under Protan gives red 1.052583 and
        // blue -0.048116, which become 1 and 0.
        if (m is not null)
        {
            (r, g, b) = (Clamp(m[0, 0] * r + m[0, 1] * g + m[0, 2] * b), Clamp(m[1, 0] * r + m[1, 1] * g + m[1, 2] * b), Clamp(m[2, 0] * r + m[2, 1] * g + m[2, 2] * b));
        }
        // Dividing by the white point makes white come out as x = y = z = 1, hence L 100 with A
        // and B at 0.
        var x = (0.4124564 * r + 0.3575761 * g + 0.1804375 * b) / 0.95047;
        var y = 0.2126729 * r + 0.7151522 * g + 0.0721750 * b;
        var z = (0.0193339 * r + 0.1191920 * g + 0.9503041 * b) / 1.08883;
        // The straight segment near black makes F(0) equal 16/116, so black gets L 0; a bare cube
        // root would give -16.
        static double F(double t) => t > 216.0 / 24389 ? Math.Cbrt(t) : (24389.0 / 27 * t + 16) / 116;
        return (116 * F(y) - 16, 500 * (F(x) - F(y)), 200 * (F(y) - F(z)));
    }

    private static double Clamp(double v) => Math.Clamp(v, 0, 1);

    /// <summary>CIEDE2000 colour difference (kL = kC = kH = 1).</summary>
    public static double Ciede2000((double L, double A, double B) p, (double L, double A, double B) q)
    {
        static double Deg(double rad) => rad * 180 / Math.PI;
        static double Rad(double deg) => deg * Math.PI / 180;
        var c1 = Math.Sqrt(p.A * p.A + p.B * p.B);
        var c2 = Math.Sqrt(q.A * q.A + q.B * q.B);
        var cMean = (c1 + c2) / 2;
        var c7 = Math.Pow(cMean, 7);
        // Stretches only the A axis: g is 0.5 when both colours are grey and nears 0 as chroma
        // grows.
        var g = 0.5 * (1 - Math.Sqrt(c7 / (c7 + Math.Pow(25, 7))));
        double a1 = (1 + g) * p.A, a2 = (1 + g) * q.A;
        double c1p = Math.Sqrt(a1 * a1 + p.B * p.B), c2p = Math.Sqrt(a2 * a2 + q.B * q.B);
        double Hue(double b, double a) => a == 0 && b == 0 ? 0 : (Deg(Math.Atan2(b, a)) + 360) % 360;
        double h1 = Hue(p.B, a1), h2 = Hue(q.B, a2);

        var dL = q.L - p.L;
        var dC = c2p - c1p;
        double dh;
        // Takes the short way round the hue circle: h1 = 350 and h2 = 10 differ by -340, which
        // becomes 20. A grey has no hue, so its difference is 0.
        if (c1p * c2p == 0) dh = 0;
        else if (Math.Abs(h2 - h1) <= 180) dh = h2 - h1;
        else if (h2 - h1 > 180) dh = h2 - h1 - 360;
        else dh = h2 - h1 + 360;
        var dH = 2 * Math.Sqrt(c1p * c2p) * Math.Sin(Rad(dh / 2));

        var lMean = (p.L + q.L) / 2;
        var cMeanP = (c1p + c2p) / 2;
        double hMean;
        // A grey's hue is 0, so the sum is simply the other colour's hue. Otherwise the mean
        // follows the short arc: 350 and 10 give 0, not 180.
        if (c1p * c2p == 0) hMean = h1 + h2;
        else if (Math.Abs(h1 - h2) <= 180) hMean = (h1 + h2) / 2;
        else if (h1 + h2 < 360) hMean = (h1 + h2 + 360) / 2;
        else hMean = (h1 + h2 - 360) / 2;

        var t = 1 - 0.17 * Math.Cos(Rad(hMean - 30)) + 0.24 * Math.Cos(Rad(2 * hMean)) + 0.32 * Math.Cos(Rad(3 * hMean + 6)) - 0.20 * Math.Cos(Rad(4 * hMean - 63));
        // Peaks at 30 for a mean hue of 275 and fades quickly either side, so the rt cross term
        // matters mainly among blues.
        var dTheta = 30 * Math.Exp(-Math.Pow((hMean - 275) / 25, 2));
        var cp7 = Math.Pow(cMeanP, 7);
        var rc = 2 * Math.Sqrt(cp7 / (cp7 + Math.Pow(25, 7)));
        var l50 = (lMean - 50) * (lMean - 50);
        var sl = 1 + 0.015 * l50 / Math.Sqrt(20 + l50);
        var sc = 1 + 0.045 * cMeanP;
        var sh = 1 + 0.015 * cMeanP * t;
        var rt = -Math.Sin(Rad(2 * dTheta)) * rc;
        double tl = dL / sl, tc = dC / sc, th = dH / sh;
        return Math.Sqrt(tl * tl + tc * tc + th * th + rt * tc * th);
    }
}
