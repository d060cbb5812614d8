/*
 * Draws the interface's frames and icons from distance functions and passes each canvas to the
 * caller's save callback under a name from TextureGen.Ui. WriteAll does the borders, panels and
 * plain shapes itself, then asks Icon for one 128 x 128 picture per entry of TextureGen.Icons. In
 * these shapes a negative distance is inside: Math.Min joins two shapes, and Math.Max with a
 * negated second shape cuts that shape out of the first. TextureGen.WriteAll creates the output
 * folder before calling in here, which the border files written directly to disk rely on.
 */
using System.Text;

namespace Fourfold.Author.Textures;

/// <summary>Interface sprites: white shapes the interface tints, nine-slice borders beside them as .sprite.json.</summary>
public static class UiSprites
{
    /// <summary>
    /// The callback appends .png to the name it gets, while texturesDir is used here just for the
    /// border files, so both must point at the same folder for a picture and its border to end up
    /// side by side.
    /// </summary>
    public static void WriteAll(string texturesDir, Action<Canvas2D, string> save)
    {
        void Sliced(Canvas2D c, string name, int border)
        {
            save(c, TextureGen.Ui(name));
            var meta = Path.Combine(texturesDir, TextureGen.Ui(name) + ".sprite.json");
            // One number serves all four sides: a border of 40 is written as {"border": [40, 40,
            // 40, 40]}. The doubled braces in the string are literal braces.
            Canvas2D.WriteIfChanged(meta, Encoding.UTF8.GetBytes($"{{\"border\": [{border}, {border}, {border}, {border}]}}\n"));
        }

        var button = new Canvas2D(96, 96);
        // The faint black shape goes first and sits 4 pixels lower (centre 50 against 46), so the
        // white one covers all but a thin shadow along the bottom edge.
        button.Shape((x, y) => Sdf.RoundRect(x, y, 48, 50, 46, 44, 30), 0x000000, 0.18);
        button.Shape((x, y) => Sdf.RoundRect(x, y, 48, 46, 46, 44, 30), 0xFFFFFF);
        // The border has to reach past the rounded corner, or stretching would distort the curve:
        // 2 pixels of margin plus a radius of 30 is 32, within 40. That leaves 96 - 2 * 40 = 16
        // pixels in the middle to stretch.
        Sliced(button, "button", 40);
        var panel = new Canvas2D(128, 128);
        panel.Shape((x, y) => Sdf.RoundRect(x, y, 64, 64, 62, 62, 40), 0xFFFFFF);
        Sliced(panel, "panel", 48);
        var focus = new Canvas2D(96, 96);
        // A rim 8 pixels wide: the half size drops from 46 to 38 and the radius from 32 to 24.
        // Taking the same 8 off both keeps the rim equally thick round the corners.
        focus.Shape((x, y) => Math.Max(Sdf.RoundRect(x, y, 48, 48, 46, 46, 32), -Sdf.RoundRect(x, y, 48, 48, 38, 38, 24)), 0xFFFFFF);
        Sliced(focus, "focus", 40);
        // The rim of a panel alone, sliced like it, so a thin border keeps its width at every window size.
        var outline = new Canvas2D(128, 128);
        outline.Shape((x, y) => Math.Max(Sdf.RoundRect(x, y, 64, 64, 62, 62, 40), -Sdf.RoundRect(x, y, 64, 64, 57, 57, 35)), 0xFFFFFF);
        Sliced(outline, "outline", 48);
        var bar = new Canvas2D(64, 32);
        bar.Shape((x, y) => Sdf.RoundRect(x, y, 32, 16, 31, 15, 15), 0xFFFFFF);
        // Two borders of 15 leave 2 of the 32 pixels of height, and 34 of the 64 pixels of width,
        // as the middle.
        Sliced(bar, "bar", 15);
        var badge = new Canvas2D(64, 64);
        badge.Shape((x, y) => Sdf.Circle(x, y, 32, 32, 30), 0xFFFFFF);
        save(badge, TextureGen.Ui("badge"));
        var square = new Canvas2D(8, 8); square.Fill(0xFFFFFF);
        save(square, TextureGen.Ui("square"));
        foreach (var icon in TextureGen.Icons) save(Icon(icon), TextureGen.Ui("icon_" + icon));
    }

    /// <summary>
    /// Draws one icon in white on a clear canvas, later shapes over earlier ones. A name with no
    /// case comes back as an empty canvas without an error, so a new entry in TextureGen.Icons
    /// needs its own case here.
    /// </summary>
    private static Canvas2D Icon(string name)
    {
        var c = new Canvas2D(128, 128);
        const uint w = 0xFFFFFF;
        switch (name)
        {
            case "undo":
                c.Shape((x, y) => Sdf.Arc(x, y, 68, 70, 34, 14, -90, 150), w);
                c.Shape((x, y) => Sdf.Polygon(x, y, 10, 44, 48, 26, 42, 66), w);
                break;
            case "reset":
                c.Shape((x, y) => Sdf.Arc(x, y, 64, 64, 38, 14, 20, 300), w);
                c.Shape((x, y) => Sdf.Polygon(x, y, 84, 20, 116, 48, 80, 58), w);
                break;
            case "skip":
                c.Shape((x, y) => Sdf.Polygon(x, y, 18, 24, 66, 64, 18, 104), w);
                c.Shape((x, y) => Sdf.Polygon(x, y, 62, 24, 110, 64, 62, 104), w);
                break;
            case "shop":
                c.Shape((x, y) => Sdf.RoundRect(x, y, 64, 78, 42, 34, 10), w);
                c.Shape((x, y) => Sdf.Arc(x, y, 64, 46, 22, 10, 0, 180), w);
                break;
            case "gallery":
                c.Shape((x, y) => Math.Max(Sdf.RoundRect(x, y, 64, 64, 52, 42, 8), -Sdf.RoundRect(x, y, 64, 64, 40, 30, 2)), w);
                c.Shape((x, y) => Sdf.Polygon(x, y, 28, 92, 54, 58, 74, 80, 86, 68, 100, 92), w);
                c.Shape((x, y) => Sdf.Circle(x, y, 84, 48, 8), w);
                break;
            case "back":
                c.Shape((x, y) => Sdf.Polygon(x, y, 14, 64, 62, 20, 62, 108), w);
                c.Shape((x, y) => Sdf.RoundRect(x, y, 82, 64, 32, 14, 6), w);
                break;
            case "next":
                // The "back" arrow mirrored: each x becomes 128 - x, so the tip moves from 14 to
                // 114 and the shaft's centre from 82 to 46.
                c.Shape((x, y) => Sdf.Polygon(x, y, 114, 64, 66, 20, 66, 108), w);
                c.Shape((x, y) => Sdf.RoundRect(x, y, 46, 64, 32, 14, 6), w);
                break;
            case "play":
                c.Shape((x, y) => Sdf.Polygon(x, y, 34, 18, 106, 64, 34, 110), w);
                break;
            case "lock":
                c.Shape((x, y) => Sdf.RoundRect(x, y, 64, 82, 38, 30, 8), w);
                c.Shape((x, y) => Sdf.Arc(x, y, 64, 52, 22, 12, 0, 180), w);
                // The shackle's legs stand at x 42 and 86, the arc's centre 64 minus and plus its
                // radius 22, and carry its two ends down into the body.
                c.Shape((x, y) => Sdf.Segment(x, y, 42, 52, 42, 62, 6), w);
                c.Shape((x, y) => Sdf.Segment(x, y, 86, 52, 86, 62, 6), w);
                break;
            case "ad":
                c.Shape((x, y) => Sdf.RoundRect(x, y, 64, 64, 56, 40, 12), w);
                // Black on top of the white plate, so it has to be drawn second.
                c.Shape((x, y) => Sdf.Polygon(x, y, 50, 40, 86, 64, 50, 88), 0x000000, 1);
                break;
            case "check":
                c.Shape((x, y) => Math.Min(Sdf.Segment(x, y, 22, 66, 52, 94, 10), Sdf.Segment(x, y, 52, 94, 106, 34, 10)), w);
                break;
            case "close":
                c.Shape((x, y) => Math.Min(Sdf.Segment(x, y, 30, 30, 98, 98, 10), Sdf.Segment(x, y, 98, 30, 30, 98, 10)), w);
                break;
            case "hand":
                c.Shape((x, y) => Sdf.RoundRect(x, y, 50, 44, 12, 34, 12), w);
                // The palm starts at y 54 and the finger ends at y 78, so the two overlap and read
                // as one silhouette.
                c.Shape((x, y) => Sdf.RoundRect(x, y, 72, 86, 34, 32, 16), w);
                break;
            case "star":
                c.Shape((x, y) => Sdf.Polygon(x, y, Star(64, 66, 58, 24)), w);
                break;
            case "vibration":
                c.Shape((x, y) => Sdf.RoundRect(x, y, 64, 64, 20, 40, 6), w);
                c.Shape((x, y) => Math.Min(Sdf.Segment(x, y, 24, 44, 24, 84, 5), Sdf.Segment(x, y, 104, 44, 104, 84, 5)), w);
                break;
            case "restart":
                // A circle of arrow running anticlockwise round a small picture (a hill under a sun): "this picture again".
                c.Shape((x, y) => Sdf.Arc(x, y, 64, 64, 46, 11, 70, 380), w);
                c.Shape((x, y) => Sdf.Polygon(x, y, 66, 2, 66, 36, 38, 19), w);
                c.Shape((x, y) => Math.Max(Sdf.RoundRect(x, y, 64, 68, 24, 20, 4), -Sdf.RoundRect(x, y, 64, 68, 17, 13, 1)), w);
                c.Shape((x, y) => Sdf.Polygon(x, y, 48, 80, 62, 62, 80, 80), w);
                break;
            case "gear":
                c.Shape((x, y) =>
                {
                    var d = Sdf.Circle(x, y, 64, 64, 34);
                    for (var k = 0; k < 8; k++)
                    {
                        var a = k * Math.PI / 4;
                        // Each tooth starts at radius 30, inside the hub of radius 34, so no gap
                        // opens between them. The eight teeth are 45 degrees apart.
                        d = Math.Min(d, Sdf.Segment(x, y, 64 + 30 * Math.Cos(a), 64 + 30 * Math.Sin(a), 64 + 46 * Math.Cos(a), 64 + 46 * Math.Sin(a), 9));
                    }
                    // The hole is cut after the teeth are joined on, so nothing added in the loop
                    // can fill it.
                    return Math.Max(d, -Sdf.Circle(x, y, 64, 64, 15));
                }, w);
                break;
            case "map":
                for (var k = 0; k < 9; k++)
                {
                    // Column k % 3 and row k / 3, spaced 34 apart: k = 5 gives column 2, row 1,
                    // centre (98, 64). Both variables are declared inside the loop, so each lambda
                    // keeps its own tile's centre.
                    double cx = 30 + k % 3 * 34, cy = 30 + k / 3 * 34;
                    c.Shape((x, y) => Sdf.RoundRect(x, y, cx, cy, 13, 13, 4), w);
                }
                break;
            case "redo":
                // "undo" mirrored: x becomes 128 - x and an angle a becomes 180 - a, so -90 to 150
                // turns into 30 to 270. Change the two icons together.
                c.Shape((x, y) => Sdf.Arc(x, y, 60, 70, 34, 14, 30, 270), w);
                c.Shape((x, y) => Sdf.Polygon(x, y, 118, 44, 80, 26, 86, 66), w);
                break;
            case "hint":
                c.Shape((x, y) => Sdf.Circle(x, y, 64, 50, 32), w);
                c.Shape((x, y) => Sdf.RoundRect(x, y, 64, 88, 16, 10, 3), w);
                c.Shape((x, y) => Sdf.RoundRect(x, y, 64, 108, 12, 6, 4), w);
                break;
            case "mute":
                c.Shape((x, y) => Sdf.RoundRect(x, y, 64, 64, 20, 40, 6), w);
                c.Shape((x, y) => Sdf.Segment(x, y, 24, 24, 104, 104, 7), w);
                break;
        }
        return c;
    }

    /// <summary>
    /// Ten corners as x, y pairs, alternating between the outer radius ro and the inner radius ri
    /// in steps of 36 degrees. The start at -90 degrees puts a point at the top: for Star(64, 66,
    /// 58, 24), corner 0 is (64, 8) and corner 5, an inner one, is (64, 90).
    /// </summary>
    private static double[] Star(double cx, double cy, double ro, double ri)
    {
        var p = new double[20];
        for (var i = 0; i < 10; i++)
        {
            var r = i % 2 == 0 ? ro : ri;
            var t = -Math.PI / 2 + Math.PI * i / 5;
            p[2 * i] = cx + r * Math.Cos(t); p[2 * i + 1] = cy + r * Math.Sin(t);
        }
        return p;
    }
}
