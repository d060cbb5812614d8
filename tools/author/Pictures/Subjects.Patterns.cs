/*
 * Lays out scenes and repeating patterns as lists of layers, bottom layer first.
 * PictureFactory.Make reaches these methods through Subjects.All and passes the picture's Rng and
 * its target area count n, which they turn into ring, stripe, sector or grid counts, mostly held
 * in range by Math.Clamp. Random draws follow one another on that shared Rng, so adding or
 * reordering one changes the later ones for the same seed.
 */
using Fourfold.Author.Util;
using static Fourfold.Author.Pictures.Shapes;

namespace Fourfold.Author.Pictures;

public static partial class Subjects
{
    /// <summary>Concentric petal rings, each cut into one piece per petal; the seed picks shapes and offsets.</summary>
    private static List<Layer> Mandala(Rng r, int n)
    {
        // Three rings at most: thinner rings leave petals too narrow to tap and they merge into blots.
        var rings = n < 14 ? 2 : 3;
        double cz = 0.5, outer = 2.5, core = 0.45;
        var step = (outer - core) / rings;
        var mids = Enumerable.Range(0, rings).Select(i => outer - step * (i + 0.5)).ToArray();
        // The core takes one area and the rings share the rest, with a budget of at least three
        // per ring. For n = 24 the budget is 23, and mid-radii of 2.16, 1.48 and 0.79 give 11, 8
        // and 4 petals.
        var budget = Math.Max(rings * 3, n - 1);
        var list = new List<Layer>();
        var rot = r.Range(0, 30.0);
        for (var i = 0; i < rings; i++)
        {
            var rad = outer - step * i;
            var inner = rad - step;
            // Allows one petal per 0.62 of inner circumference; the floor of 3 keeps maxK from
            // falling below Clamp's minimum, which would throw.
            var maxK = Math.Max(3, (int)(2 * Math.PI * Math.Max(inner, 0.35) / 0.62));
            var k = Math.Clamp((int)Math.Round(budget * mids[i] / mids.Sum()), 3, maxK);
            var style = r.Range(0, 3);
            var shape = style switch
            {
                0 => (NetTopologySuite.Geometries.Geometry)Rose(0, cz, rad * 0.9, rad * 0.1, k, 180.0 / k + rot),
                1 => Star(0, cz, rad, rad - step * 0.45, k, rot),
                _ => Ngon(0, cz, rad, k * (k < 8 ? 2 : 1), rot),
            };
            // For a star, even rings are cut through the tips and odd rings, turned by half a
            // petal, through the notches.
            list.Add(L($"ring{i}", shape, new Sectors(k, rot + (i % 2 == 0 ? 0 : 180.0 / k) + 90, 0, cz)));
        }
        list.Add(L("core", Circle(0, cz, core + 0.05)));
        return list;
    }

    /// <summary>
    /// The hill circles have low centres, so their upper arcs form the skyline: hill1 peaks at 0.8
    /// and hill2 at -0.6, which leaves hill1 visible behind it.
    /// </summary>
    private static List<Layer> Hills(Rng r, int n) => new()
    {
        L("sky", RoundRect(0, 0.5, 5.2, 5.0, 0.25), Flex(0.4)),
        L("sun", Circle(r.Range(-1.5, 1.5), 2.1, 0.6), n > 16 ? new Sectors(4, 45) : null),
        L("hill1", Union(Circle(-1.6, -1.6, 2.4), Circle(1.8, -2.0, 2.4)), Flex(0.7)),
        L("hill2", Union(Circle(-0.3, -3.2, 2.6), Circle(2.4, -3.0, 2.2)), Flex(0.9)),
        L("tree", Union(Circle(1.6, 0.85, 0.45), Rect(1.6, 0.3, 0.25, 0.7))),
    };

    /// <summary>
    /// The snow caps reuse the peaks' summits, (-1.2, 2.2) and (1.2, 1.7), so each pair must move
    /// together. The lake's top edge at -0.5 matches the peaks' bases.
    /// </summary>
    private static List<Layer> Mountains(Rng r, int n) => new()
    {
        L("sky", RoundRect(0, 0.5, 5.2, 5.0, 0.25), Flex(0.4)),
        L("moon", Minus(Circle(1.6, 2.2, 0.55), Circle(1.85, 2.35, 0.45))),
        L("peak1", Poly(-3, -0.5, -1.2, 2.2, 0.6, -0.5), Flex(0.6)),
        L("peak2", Poly(-0.6, -0.5, 1.2, 1.7, 3.0, -0.5), Flex(0.6)),
        L("snow1", Poly(-1.2, 2.2, -1.65, 1.55, -1.2, 1.7, -0.75, 1.55)),
        L("snow2", Poly(1.2, 1.7, 0.8, 1.2, 1.2, 1.35, 1.6, 1.2)),
        L("lake", Rect(0, -1.3, 5.2, 1.6), new Stripes(Math.Clamp(n / 8, 2, 4), 0, 0.08, 2)),
    };

    /// <summary>
    /// Minus cuts the sun off at 0.2, where the sea begins. Its sectors are counted around the full
    /// circle, so at n = 20 four sectors leave two pieces in the upper half.
    /// </summary>
    private static List<Layer> Sunset(Rng r, int n) => new()
    {
        L("sky", RoundRect(0, 0.5, 5.2, 5.0, 0.25), new Stripes(Math.Clamp(n / 4, 2, 8), 0, 0.12, 1.5)),
        L("sun", Minus(Circle(0, 0.2, 1.3), Rect(0, -1.0, 5, 2.4)), new Sectors(Math.Clamp(n / 5, 2, 6), 0, 0, 0.2)),
        L("sea", Rect(0, -0.9, 5.2, 2.2), new Stripes(Math.Clamp(n / 5, 2, 4), 0, 0.1, 3)),
        L("bird1", Poly(-1.8, 2.0, -1.3, 1.7, -0.8, 2.0, -1.3, 1.55)),
    };

    private static List<Layer> City(Rng r, int n)
    {
        var list = new List<Layer> { L("sky", RoundRect(0, 0.5, 5.2, 5.0, 0.25), Flex(0.3)), L("moon", Circle(-1.8, 2.4, 0.4)) };
        var x = -2.6;
        var i = 0;
        while (x < 2.6)
        {
            var w = r.Range(0.8, 1.2);
            var h = r.Range(1.2, 3.6);
            var floors = Math.Max(1, (int)(h / 0.75));
            var cols = n > 30 && w > 1.0 ? 2 : 1;
            list.Add(L($"tower{i++}", Rect(x + w / 2, -2.0 + h / 2, w, h), n > 20 ? new Grid(cols, Math.Min(floors, 5)) : n > 12 ? new Grid(1, 2) : null));
            // i has already gone up here, so tower0 is paired with roof1.
            if (n > 20 && h > 2.2) list.Add(L($"roof{i}", Poly(x + 0.1, -2.0 + h, x + w - 0.1, -2.0 + h, x + w / 2, -2.0 + h + 0.55)));
            x += w;
        }
        list.Add(L("street", Rect(0, -1.8, 5.2, 0.55), n > 24 ? new Grid(3, 1) : null));
        return list;
    }

    /// <summary>
    /// A hexagon of radius r covers about 2.6 * r * r, and 26 is the area of the 5.2 by 5.0 frame,
    /// so n = 20 gives radius 0.71. Hexagons cut by the edge add pieces to that count.
    /// </summary>
    private static List<Layer> HexPattern(Rng r, int n) => new()
    {
        L("tiles", RoundRect(0, 0.5, 5.2, 5.0, 0.25), new Hexes(Math.Clamp(Math.Sqrt(26.0 / n / 2.6), 0.45, 1.5))),
    };

    private static List<Layer> BrickPattern(Rng r, int n)
    {
        // For n = 20 this gives 4 rows and 5 columns; the two shifted rows gain a piece each,
        // which makes 22 pieces.
        var rows = Math.Clamp((int)Math.Round(Math.Sqrt(n * 1.0)), 3, 8);
        var cols = Math.Max(2, (int)Math.Round(n / (double)rows));
        return new() { L("bricks", RoundRect(0, 0.5, 5.2, 5.0, 0.25), new Grid(cols, rows, 0, true)) };
    }

    /// <summary>
    /// At n = 24 there are 12 rays, 6 ring pieces and the sun, with rays and ring both cut about
    /// the frame's centre (0, 0.5).
    /// </summary>
    private static List<Layer> Sunburst(Rng r, int n) => new()
    {
        L("rays", RoundRect(0, 0.5, 5.2, 5.0, 0.25), new Sectors(Math.Clamp(n / 2, 6, 18), r.Range(0, 20.0), 0, 0.5)),
        L("ring", Circle(0, 0.5, 1.3), new Sectors(Math.Clamp(n / 4, 3, 9), 10, 0, 0.5)),
        L("sun", Circle(0, 0.5, 0.6)),
    };

    private static List<Layer> WavePattern(Rng r, int n) => new()
    {
        L("waves", RoundRect(0, 0.5, 5.2, 5.0, 0.25), new Stripes(Math.Clamp(n / 2, 4, 9), r.Range(-15, 15.0), 0.18, 2.5)),
        L("sun", Circle(1.5, 2.2, 0.55)),
        L("boat", Poly(-1.6, -0.4, -0.4, -0.4, -0.7, -0.85, -1.3, -0.85)),
        L("sail", Poly(-1.05, -0.35, -1.05, 0.8, -0.3, -0.35)),
    };

    private static List<Layer> Quilt(Rng r, int n)
    {
        // Aims at two squares per diamond: n = 32 gives k = 4, so 16 squares and 8 diamonds. A
        // radius of 0.42 of the shorter side keeps each diamond inside its square.
        var k = Math.Clamp((int)Math.Round(Math.Sqrt(n / 2.0)), 2, 5);
        var list = new List<Layer> { L("cloth", RoundRect(0, 0.5, 5.2, 5.0, 0.25), new Grid(k, k)) };
        var w = 5.2 / k; var h = 5.0 / k;
        for (var i = 0; i < k; i++)
            for (var j = 0; j < k; j++)
                if ((i + j) % 2 == 0) list.Add(L($"diamond{i}{j}", Ngon(-2.6 + (i + 0.5) * w, -2.0 + (j + 0.5) * h, Math.Min(w, h) * 0.42, 4)));
        return list;
    }

    /// <summary>
    /// Union merges the trunk with two bent arms, so Grid(1, 3) cuts the cactus as one figure into
    /// three levels.
    /// </summary>
    private static List<Layer> Desert(Rng r, int n) => new()
    {
        L("sky", RoundRect(0, 0.5, 5.2, 5.0, 0.25), Flex(0.3)),
        L("sun", Circle(-1.6, 2.2, 0.55)),
        L("dune1", Union(Circle(-1.5, -2.6, 2.3), Circle(1.9, -2.8, 2.0)), Flex(0.5)),
        L("cactus", Union(Rect(0.8, -0.1, 0.6, 2.8), Stroke(0.56, 0.8, 0.0, 0.05, 0.0, 0.05, 0.9), Stroke(0.56, 0.8, 0.4, 1.55, 0.4, 1.55, 1.3)), n > 14 ? new Grid(1, 3) : null),
        L("dune2", Union(Circle(0.2, -3.8, 2.4), Circle(-2.5, -3.4, 1.8)), Flex(0.6)),
    };
}
