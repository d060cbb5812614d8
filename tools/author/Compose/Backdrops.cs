using System.Globalization;
using System.Text;
using Fourfold.Author.Util;

namespace Fourfold.Author.Compose;

/// <summary>
/// The simple shapes scenes stand on: sky, sun, hills, water, ground, a fence ... drawn in canvas units
/// (<see cref="SceneComposer.Scale"/> per frame unit), later shapes on top. Every piece is at least a tap wide, so
/// each stays a paintable area; a seed moves hills, sun and waves so one backdrop serves several scenes.
/// </summary>
public static class Backdrops
{
    private const double W = SceneComposer.Width * SceneComposer.Scale, H = SceneComposer.Height * SceneComposer.Scale;

    /// <summary>Draws a backdrop; `left` puts its sun, moon or cloud in the top left corner (else top right), so the
    /// author knows which part of the sky is free for pictures.</summary>
    public delegate void Draw(Canvas c, Rng rng, bool left);

    public static readonly IReadOnlyDictionary<string, Draw> All = new Dictionary<string, Draw>
    {
        ["meadow"] = Meadow, ["hedges"] = Hedges, ["waves"] = Waves, ["patchwork"] = Patchwork,
        ["farm"] = Farm, ["pond"] = Pond, ["street"] = Street, ["beach"] = Beach, ["kitchen"] = Kitchen,
        ["aquarium"] = Aquarium, ["garden"] = Garden, ["snow"] = Snow, ["night"] = Night, ["picnic"] = Picnic,
        ["table"] = Table, ["shelf"] = Shelf, ["room"] = Room, ["space"] = Space, ["mountains"] = Mountains,
        ["desert"] = Desert, ["city"] = City, ["harbour"] = Harbour, ["pitch"] = Pitch, ["circus"] = Circus,
        ["forest"] = Forest,
    };

    /// <summary>SVG elements in paint order, each a filled shape without stroke.</summary>
    public sealed class Canvas
    {
        private readonly StringBuilder _svg = new();
        private readonly List<string> _parts = new();
        public string Svg => _svg.ToString();

        /// <summary>What the next shapes are ("sky", "barn roof"), for messages about them; unnamed shapes go by their
        /// number and fill.</summary>
        public string? Part { get; set; }

        /// <summary>The name of every shape drawn, in paint order.</summary>
        public IReadOnlyList<string> Parts => _parts;

        private void Add(string fill, string element)
        {
            _parts.Add(Part is { } p ? $"{p} ({fill})" : $"shape {_parts.Count + 1} ({fill})");
            _svg.Append(element);
        }

        public void Path(string fill, string d) => Add(fill, $"<path fill=\"{fill}\" d=\"{d}\"/>");
        public void Rect(string fill, double x, double y, double w, double h) =>
            Add(fill, $"<rect fill=\"{fill}\" x=\"{F(x)}\" y=\"{F(y)}\" width=\"{F(w)}\" height=\"{F(h)}\"/>");
        public void Circle(string fill, double cx, double cy, double r) =>
            Add(fill, $"<circle fill=\"{fill}\" cx=\"{F(cx)}\" cy=\"{F(cy)}\" r=\"{F(r)}\"/>");
        public void Ellipse(string fill, double cx, double cy, double rx, double ry) =>
            Add(fill, $"<ellipse fill=\"{fill}\" cx=\"{F(cx)}\" cy=\"{F(cy)}\" rx=\"{F(rx)}\" ry=\"{F(ry)}\"/>");
        public void Poly(string fill, params double[] xy)
        {
            var sb = new StringBuilder("M");
            for (var i = 0; i < xy.Length; i += 2) sb.Append(i == 0 ? "" : " L").Append(F(xy[i])).Append(' ').Append(F(xy[i + 1]));
            Path(fill, sb.Append(" Z").ToString());
        }

        /// <summary>Everything below a smooth line from (0, yLeft) over a bump at x = peakX with height yPeak to (W, yRight).</summary>
        public void Hill(string fill, double yLeft, double peakX, double yPeak, double yRight) =>
            Path(fill, $"M0 {F(yLeft)} C{F(peakX * 0.5)} {F(yLeft)} {F(peakX * 0.6)} {F(yPeak)} {F(peakX)} {F(yPeak)} " +
                       $"C{F(peakX + (W - peakX) * 0.4)} {F(yPeak)} {F(peakX + (W - peakX) * 0.5)} {F(yRight)} {F(W)} {F(yRight)} L{F(W)} {F(H)} L0 {F(H)} Z");

        /// <summary>Everything below a gentle wave around height y (amplitude a, `waves` whole periods across).</summary>
        public void Wave(string fill, double y, double a, double waves, double phase, double bottom = H)
        {
            var sb = new StringBuilder($"M0 {F(y + a * Math.Sin(phase))}");
            const int steps = 24;
            for (var i = 1; i <= steps; i++)
            {
                var x = W * i / steps;
                sb.Append($" L{F(x)} {F(y + a * Math.Sin(phase + 2 * Math.PI * waves * i / steps))}");
            }
            Path(fill, sb.Append($" L{F(W)} {F(bottom)} L0 {F(bottom)} Z").ToString());
        }
    }

    private static string F(double v) => Num.F(Math.Round(v, 2));

    /// <summary>The sky in two bands: pictures in the sky straddle the gentle line between them, so no area
    /// surrounds a picture.</summary>
    private static void Sky(Canvas c, Rng r, string fill = "#bfe6ff", string high = "#a9dcff")
    {
        c.Part = "sky";
        c.Rect(fill, 0, 0, W, H);
        c.Part = "high sky";
        c.Wave(high, SkyLine, 10, 0.7, r.Range(0, 6.28), bottom: 0);
        c.Part = null;
    }

    /// <summary>Height of the line between the two sky bands (canvas units); sky pictures sit across it.</summary>
    public const double SkyLine = 150;

    /// <summary>A sun in the top corner, cut by the frame's edges, so it is never an island in the sky.</summary>
    private static void Sun(Canvas c, Rng r, bool left)
    {
        c.Part = "sun";
        c.Circle("#ffd23f", left ? r.Range(0.0, 20) : W - r.Range(0.0, 20), r.Range(0.0, 15), 95);
        c.Part = null;
    }

    /// <summary>A sun in the top corner with three broad rays, each its own piece touching the sun, so the sky
    /// between them stays open to the rest of the sky.</summary>
    private static void SunWithRays(Canvas c, Rng r, bool left)
    {
        double cx = left ? r.Range(0.0, 10) : W - r.Range(0.0, 10), cy = r.Range(0.0, 8);
        const double sun = 72, inner = 60, outer = 150, half = 26;
        c.Part = "sun ray";
        foreach (var deg in new[] { 14.0, 45, 76 })
        {
            var a = deg * Math.PI / 180;
            double dx = Math.Cos(a) * (left ? 1 : -1), dy = Math.Sin(a), nx = -dy, ny = dx;
            c.Poly("#ffe066", cx + dx * inner + nx * half, cy + dy * inner + ny * half, cx + dx * outer + nx * half, cy + dy * outer + ny * half,
                cx + dx * outer - nx * half, cy + dy * outer - ny * half, cx + dx * inner - nx * half, cy + dy * inner - ny * half);
        }
        c.Part = "sun";
        c.Circle("#ffc21a", cx, cy, sun);
        c.Part = null;
    }

    /// <summary>A cloud across the line between the sky bands, on the side away from the sun.</summary>
    private static void Cloud(Canvas c, double x, double y = SkyLine)
    {
        c.Part = "cloud";
        c.Path("#ffffff", $"M{F(x - 80)} {F(y + 25)} C{F(x - 100)} {F(y + 25)} {F(x - 100)} {F(y - 15)} {F(x - 70)} {F(y - 15)} " +
                          $"C{F(x - 60)} {F(y - 50)} {F(x - 5)} {F(y - 55)} {F(x + 10)} {F(y - 25)} C{F(x + 40)} {F(y - 45)} {F(x + 85)} {F(y - 25)} {F(x + 75)} {F(y + 5)} " +
                          $"C{F(x + 100)} {F(y + 10)} {F(x + 95)} {F(y + 25)} {F(x + 75)} {F(y + 25)} Z");
        c.Part = null;
    }

    /// <summary>Pointed pickets side by side with gaps, from x `from` to `to`, standing with their feet at `bottom`.</summary>
    private static void Pickets(Canvas c, double from, double to, double bottom, double height, string fill = "#f2d9a6")
    {
        const double board = 46, gap = 34;
        c.Part = "picket";
        for (var x = from; x + board <= to; x += board + gap)
            c.Poly(fill, x, bottom, x, bottom - height + 20, x + board / 2, bottom - height, x + board, bottom - height + 20, x + board, bottom);
        c.Part = null;
    }

    /// <summary>A window of four panes whose sill rests on a line, so the wall around it stays one open piece.</summary>
    private static void Panes(Canvas c, double x, double bottom, double size)
    {
        var h = size / 2;
        c.Part = "window pane";
        c.Rect("#bfe6ff", x, bottom - size, h, h); c.Rect("#d5efff", x + h, bottom - size, h, h);
        c.Rect("#d5efff", x, bottom - h, h, h); c.Rect("#bfe6ff", x + h, bottom - h, h, h);
        c.Part = null;
    }

    /// <summary>Cupboard doors side by side from edge to edge below `top`.</summary>
    private static void Cupboards(Canvas c, double top, int doors)
    {
        c.Part = "cupboard door";
        for (var i = 0; i < doors; i++) c.Rect(i % 2 == 0 ? "#d0975a" : "#c58a4e", W * i / doors, top, W / doors, H - top);
        c.Part = null;
    }

    /// <summary>A four-pointed star with a broad middle, so it stays big enough to paint.</summary>
    private static void Star(Canvas c, double x, double y) =>
        c.Poly("#ffe680", x, y - 48, x + 18, y - 18, x + 48, y, x + 18, y + 18, x, y + 48, x - 18, y + 18, x - 48, y, x - 18, y - 18);

    /// <summary>A pine of two tiers on a trunk, its foot at (x, foot).</summary>
    private static void Pine(Canvas c, double x, double foot, double height, string green = "#4f9d5e", string top = "#5fb06a")
    {
        c.Part = "pine trunk";
        c.Rect("#b07a4a", x - 22, foot - height * 0.25, 44, height * 0.25);
        c.Part = "pine";
        c.Poly(green, x - height * 0.42, foot - height * 0.22, x, foot - height * 0.7, x + height * 0.42, foot - height * 0.22);
        c.Poly(top, x - height * 0.32, foot - height * 0.55, x, foot - height, x + height * 0.32, foot - height * 0.55);
        c.Part = null;
    }

    /// <summary>Sky, sun, a far hill, the field and a front band; a barn stands across the horizon on the sun's
    /// side and a row of pickets on the other. Animals stand across the front band's line (y 400).</summary>
    private static void Farm(Canvas c, Rng r, bool left)
    {
        Sky(c, r); SunWithRays(c, r, left); Cloud(c, left ? 390 : 130);
        c.Part = "far hill"; c.Hill("#9bd66b", r.Range(230.0, 250), r.Range(150.0, 370), r.Range(200.0, 215), r.Range(230.0, 250));
        c.Part = "field"; c.Rect("#7cc957", 0, 280, W, H - 280);
        c.Part = "front grass"; c.Wave("#6cbf4a", 400, 8, 1, r.Range(0, 6.28));
        var bx = left ? 20.0 : W - 150;
        c.Part = "barn"; c.Rect("#e0604f", bx, 200, 130, 140);
        c.Part = "barn roof"; c.Poly("#c0675a", bx - 12, 204, bx + 65, 140, bx + 142, 204);
        c.Part = "barn door"; c.Rect("#f2e2c4", bx + 38, 270, 54, 70);
        c.Part = "hayloft"; c.Rect("#f2e2c4", bx + 41, 200, 48, 48);
        if (left) Pickets(c, 200, W - 4, 320, 90); else Pickets(c, 8, W - 190, 320, 90);
    }

    /// <summary>Sky, sun, hill and grass round a pond that runs out of the frame's foot: a light band of water
    /// (its line at y 430 is where ducks swim), lily pads on its rim and reeds at its side.</summary>
    private static void Pond(Canvas c, Rng r, bool left)
    {
        Sky(c, r); SunWithRays(c, r, left);
        c.Part = "hill"; c.Hill("#9bd66b", r.Range(210.0, 240), r.Range(150.0, 370), r.Range(180.0, 200), r.Range(210.0, 240));
        c.Part = "grass"; c.Rect("#7cc957", 0, 265, W, H - 265);
        c.Part = "pond"; c.Ellipse("#3f9fd8", 260, 470, 250, 150);
        c.Part = "shallow water"; c.Ellipse("#6cc3ee", 260, 510, 190, 80);
        c.Part = "lily pad";
        foreach (var x in new[] { 70.0, 450 }) c.Circle("#4fae55", x, 470 - 150 * Math.Sqrt(1 - Math.Pow((x - 260) / 250, 2)), 30);
        c.Part = "reed";
        var rx = left ? W - 70 : 30;
        for (var i = 0; i < 2; i++) c.Path("#8a6a3a", $"M{F(rx + 48 * i)} 420 L{F(rx + 48 * i)} 250 C{F(rx + 48 * i)} 225 {F(rx + 48 * i + 44)} 225 {F(rx + 48 * i + 44)} 250 L{F(rx + 48 * i + 44)} 420 Z");
        c.Part = null;
    }

    /// <summary>A street: sky and clouds over three houses (wall, roof, door each), a pavement (its line y 385)
    /// (its line y 375) and a road with a zebra crossing (cars drive across the kerb's line, y 420).</summary>
    private static void Street(Canvas c, Rng r, bool left)
    {
        Sky(c, r); Cloud(c, left ? 110 : 410);
        string[] walls = { "#f2c48d", "#e8a0a0", "#a8d0e6" }, roofs = { "#c96a55", "#8a7ab0", "#6a8ab0" };
        for (var i = 0; i < 3; i++)
        {
            var x = 10 + i * 172 + r.Range(-6.0, 6);
            var top = r.Range(190.0, 230);
            c.Part = "house wall"; c.Rect(walls[i], x, top, 150, 375 - top);
            c.Part = "roof"; c.Poly(roofs[i], x - 10, top + 4, x + 75, top - r.Range(70.0, 85), x + 160, top + 4);
            c.Part = "door"; c.Rect("#a8703f", x + 50, 305, 50, 70);
        }
        c.Part = "pavement"; c.Rect("#c8c8c8", 0, 375, W, 45);
        c.Part = "road"; c.Rect("#80858c", 0, 420, W, H - 420);
        // A zebra crossing from the kerb to the frame's foot: stripes that reach both never enclose the road.
        c.Part = "zebra stripe";
        var zx = left ? r.Range(250.0, 270) : r.Range(40.0, 60);
        for (var i = 0; i < 3; i++) c.Rect("#ffffff", zx + 88 * i, 420, 46, H - 420);
        c.Part = null;
    }

    /// <summary>Sky, sun and cloud over the sea (the horizon at y 230 carries boats), the shore's line (y 340) and
    /// the wet sand's (y 430); a striped towel lies across the last.</summary>
    private static void Beach(Canvas c, Rng r, bool left)
    {
        Sky(c, r); SunWithRays(c, r, left); Cloud(c, left ? 400 : 120);
        c.Part = "sea"; c.Wave("#3fa9e0", 230, 6, 2, r.Range(0, 6.28));
        c.Part = "near sea"; c.Wave("#2f8fd0", 290, 8, 2.5, r.Range(0, 6.28));
        c.Part = "sand"; c.Wave("#f5d78e", 340, 12, 1, r.Range(0, 6.28));
        c.Part = "wet sand"; c.Wave("#e8c477", 430, 8, 1.2, r.Range(0, 6.28));
        c.Part = "towel stripe";
        var tx = left ? 330 : 40;
        for (var i = 0; i < 3; i++) c.Poly(i % 2 == 0 ? "#e94b4b" : "#ffffff", tx + 50 * i, 400, tx + 50 * (i + 1), 400, tx + 50 * (i + 1) - 10, 480, tx + 50 * i - 10, 480);
        c.Part = null;
    }

    /// <summary>A kitchen wall with a window and its curtains, a shelf from the side, the worktop (things stand
    /// across its top, y 300) and the cupboards below.</summary>
    private static void Kitchen(Canvas c, Rng r, bool left)
    {
        c.Part = "wall"; c.Rect("#f7e9c8", 0, 0, W, 300);
        var wx = left ? 60.0 : 300;
        Panes(c, wx, 300, 160);
        c.Part = "curtain";
        c.Path("#e76f6f", $"M{F(wx - 46)} 0 L{F(wx + 10)} 0 C{F(wx + 10)} 80 {F(wx - 10)} 150 {F(wx - 20)} 220 L{F(wx - 46)} 220 Z");
        c.Path("#e76f6f", $"M{F(wx + 150)} 0 L{F(wx + 206)} 0 L{F(wx + 206)} 220 L{F(wx + 180)} 220 C{F(wx + 170)} 150 {F(wx + 150)} 80 {F(wx + 150)} 0 Z");
        c.Part = "shelf"; c.Rect("#a8703f", left ? W - 200 : 0, 110, 200, 44);
        c.Part = "worktop"; c.Rect("#c98b52", 0, 300, W, 60);
        Cupboards(c, 360, 4);
    }

    /// <summary>A fish tank: three bands of water (fish swim across their lines, y 150 and 290), sand with two
    /// rocks and weed rising from it.</summary>
    private static void Aquarium(Canvas c, Rng r, bool left)
    {
        c.Part = "surface"; c.Rect("#8fdcf7", 0, 0, W, H);
        c.Part = "water"; c.Wave("#4fc3f0", 150, 8, 1.5, r.Range(0, 6.28));
        c.Part = "deep water"; c.Wave("#2f9fd8", 290, 10, 1.2, r.Range(0, 6.28));
        c.Part = "sand"; c.Wave("#f0d9a0", 420, 10, 1, r.Range(0, 6.28));
        c.Part = "weed";
        foreach (var x in left ? new[] { 30.0, 440 } : new[] { 60.0, 470 })
            c.Path("#3f9a48", $"M{F(x - 22)} 470 C{F(x - 50)} 400 {F(x + 10)} 340 {F(x - 22)} 260 L{F(x + 22)} 250 C{F(x + 50)} 330 {F(x - 6)} 400 {F(x + 22)} 470 Z");
        c.Part = "bubble";
        foreach (var (x, y) in new[] { (left ? 480.0 : 40, 150.0), (left ? 440.0 : 80, 290.0), (left ? 40.0 : 480, 290.0) })
            c.Circle("#c8f0ff", x, y + 4, 26);
        c.Part = "rock";
        c.Ellipse("#9aa3ad", left ? 140 : 370, 470, 80, 50);
        c.Ellipse("#7f8893", left ? 330 : 180, 490, 60, 40);
        c.Part = null;
    }

    /// <summary>A garden: sky and sun, a hedge, the lawn and six beds of soil in two rows (plants stand across the
    /// line between the rows, y 415).</summary>
    private static void Garden(Canvas c, Rng r, bool left)
    {
        Sky(c, r); SunWithRays(c, r, left);
        c.Part = "hedge";
        c.Path("#3f9a48", "M0 230 C40 180 90 180 130 215 C170 175 220 175 260 215 C300 175 350 175 390 215 C430 175 480 175 520 220 L520 300 L0 300 Z");
        c.Part = "lawn"; c.Rect("#7cc957", 0, 290, W, H - 290);
        c.Part = "flower bed";
        string[] soil = { "#b07a4a", "#9c6b3f" };
        for (var row = 0; row < 2; row++)
            for (var bed = 0; bed < 3; bed++)
                c.Rect(soil[(row + bed) % 2], W * bed / 3, 330 + 85 * row, W / 3, 85);
        c.Part = null;
    }

    /// <summary>Winter: a pale sky and cloud, two snowy hills, pines standing across the far hill's line and a
    /// frozen pond at the foot.</summary>
    private static void Snow(Canvas c, Rng r, bool left)
    {
        Sky(c, r, "#dcecf7", "#c9def0"); Cloud(c, left ? 120 : 400);
        c.Part = "far snow"; c.Hill("#ffffff", r.Range(250.0, 270), r.Range(150.0, 370), r.Range(215.0, 230), r.Range(250.0, 270));
        c.Part = "near snow"; c.Hill("#eef5fb", r.Range(360.0, 380), r.Range(150.0, 370), r.Range(335.0, 350), r.Range(360.0, 380));
        var px = left ? 420.0 : 70;
        Pine(c, px, 300, 170); Pine(c, px + (left ? -80 : 80), 280, 130, "#58a865", "#6cbc74"); Pine(c, px + (left ? -160 : 160), 290, 110);
        c.Part = "frozen pond"; c.Ellipse("#bfe0f5", left ? 150 : 370, 520, 150, 70);
        c.Part = null;
    }

    /// <summary>Night: two bands of dark sky with stars across their line, the moon in a corner, hills and two
    /// houses across the far hill's line.</summary>
    private static void Night(Canvas c, Rng r, bool left)
    {
        Sky(c, r, "#1d2b57", "#16224a");
        c.Part = "moon"; c.Circle("#fff2a8", left ? 10 : W - 10, 10, 80);
        c.Part = "star";
        foreach (var x in left ? new[] { 150.0, 245, 340, 440 } : new[] { 80.0, 175, 270, 365 })
        {
            double y = SkyLine + r.Range(-6.0, 6);
            Star(c, x, y);
        }
        c.Part = "far hill"; c.Hill("#2f5d3a", r.Range(300.0, 330), r.Range(150.0, 370), r.Range(270.0, 290), r.Range(300.0, 330));
        c.Part = "near hill"; c.Hill("#24492e", r.Range(400.0, 420), r.Range(150.0, 370), r.Range(380.0, 395), r.Range(400.0, 420));
        var hx = left ? 330.0 : 60;
        c.Part = "house"; c.Rect("#3a3550", hx, 250, 110, 90);
        c.Part = "roof"; c.Poly("#4a3f6a", hx - 10, 254, hx + 55, 200, hx + 120, 254);
        c.Part = "lit window"; c.Rect("#ffd84a", hx + 33, 290, 44, 50);
        c.Part = null;
    }

    /// <summary>A picnic: sky, sun, hill and grass, and a cloth of five stripes in perspective running out of the
    /// frame's foot; food sits across the stripes.</summary>
    private static void Picnic(Canvas c, Rng r, bool left)
    {
        Sky(c, r); SunWithRays(c, r, left);
        c.Part = "hill"; c.Hill("#9bd66b", r.Range(200.0, 230), r.Range(150.0, 370), r.Range(170.0, 190), r.Range(200.0, 230));
        c.Part = "grass"; c.Rect("#7cc957", 0, 250, W, H - 250);
        c.Part = "cloth stripe";
        const int stripes = 5;
        double topL = 70, topR = W - 70, top = 300;
        for (var i = 0; i < stripes; i++)
        {
            double X(double t, int k) => (topL + (topR - topL) * k / stripes) * (1 - t) + (W * k / stripes) * t;
            c.Poly(i % 2 == 0 ? "#e94b4b" : "#ffffff", X(0, i), top, X(0, i + 1), top, X(1, i + 1), H, X(1, i), H);
        }
        c.Part = null;
    }

    /// <summary>A table by a wall: a window whose sill is the table's edge (things stand across it, y 300) and a
    /// cloth of six stripes hanging over the front.</summary>
    private static void Table(Canvas c, Rng r, bool left)
    {
        c.Part = "wall"; c.Rect(r.NextDouble() < 0.5 ? "#f7e9c8" : "#e3eef7", 0, 0, W, 300);
        Panes(c, left ? 40 : 320, 300, 160);
        c.Part = "floor"; c.Rect("#b98a5e", 0, 300, W, H - 300);
        c.Part = "tablecloth";
        for (var i = 0; i < 6; i++) c.Rect(i % 2 == 0 ? "#4b7be9" : "#ffffff", W * i / 6, 300, W / 6, 130);
        c.Part = null;
    }

    /// <summary>Two shelves across a wall on brackets; things stand across the boards' tops (y 220 and 430).</summary>
    private static void Shelf(Canvas c, Rng r, bool left)
    {
        c.Part = "wall"; c.Rect("#f3e1c2", 0, 0, W, H);
        c.Part = "lower wall"; c.Rect("#e6cfa6", 0, 270, W, H - 270);
        c.Part = "window pane";
        var wx = left ? 300.0 : 60;
        c.Rect("#bfe6ff", wx, 0, 80, 85); c.Rect("#d5efff", wx + 80, 0, 80, 85);
        c.Rect("#d5efff", wx, 85, 80, 85); c.Rect("#bfe6ff", wx + 80, 85, 80, 85);
        foreach (var y in new[] { 220.0, 430 })
        {
            c.Part = "shelf"; c.Rect("#a8703f", 0, y, W, 46);
            c.Part = "bracket";
            c.Poly("#b07a4a", 50, y + 46, 140, y + 46, 50, Math.Min(H, y + 136));
            c.Poly("#b07a4a", W - 140, y + 46, W - 50, y + 46, W - 50, Math.Min(H, y + 136));
        }
        c.Part = null;
    }

    /// <summary>A room: wall with a window and curtains, the skirting (things stand across the floor's line, y 330)
    /// and a round rug running out of the frame's foot.</summary>
    private static void Room(Canvas c, Rng r, bool left)
    {
        c.Part = "wall"; c.Rect("#cfe3d4", 0, 0, W, 330);
        var wx = left ? 70.0 : 290;
        c.Part = "window pane";
        c.Rect("#bfe6ff", wx, 0, 80, 90); c.Rect("#d5efff", wx + 80, 0, 80, 90);
        c.Rect("#d5efff", wx, 90, 80, 90); c.Rect("#bfe6ff", wx + 80, 90, 80, 90);
        c.Part = "curtain"; c.Rect("#e7b36f", wx - 50, 0, 50, 210); c.Rect("#e7b36f", wx + 160, 0, 50, 210);
        c.Part = "shelf"; c.Rect("#a8703f", left ? W - 170 : 0, 150, 170, 44);
        c.Part = "floor"; c.Rect("#b98a5e", 0, 330, W, H - 330);
        c.Part = "skirting"; c.Rect("#e6d2b8", 0, 330, W, 44);
        c.Part = "rug"; c.Ellipse("#e76f6f", r.Range(230.0, 290), H + 10, 200, 90);
        c.Part = "rug border"; c.Ellipse("#f0a0a0", r.Range(230.0, 290), H + 20, 130, 50);
        c.Part = null;
    }

    /// <summary>Space: two dark bands with stars across their line, a moon in a corner and a planet rising from
    /// the frame's foot with a ring band.</summary>
    private static void Space(Canvas c, Rng r, bool left)
    {
        Sky(c, r, "#1a1440", "#140f33");
        c.Part = "low space"; c.Wave("#221a52", 330, 10, 0.6, r.Range(0, 6.28));
        c.Part = "moon"; c.Circle("#c9c3e6", left ? 10 : W - 10, 10, 80);
        c.Part = "star";
        foreach (var (x, y) in new[] { (left ? 250.0 : 270, SkyLine), (left ? 420.0 : 100, SkyLine), (left ? 120.0 : 400, 330), (left ? 260.0 : 260, 330) })
            Star(c, x, y);
        c.Part = "planet"; c.Circle("#7a5cc9", left ? W - 80 : 80, H + 60, 170);
        c.Part = "planet band"; c.Ellipse("#9d84dd", left ? W - 80 : 80, H - 40, 170, 30);
        c.Part = null;
    }

    /// <summary>Three peaks with snow caps under the sun, a green hill and a lake running out of the frame's foot.</summary>
    private static void Mountains(Canvas c, Rng r, bool left)
    {
        Sky(c, r); SunWithRays(c, r, left);
        var p1 = left ? r.Range(300.0, 340) : r.Range(150.0, 200);
        var p2 = left ? r.Range(420.0, 470) : r.Range(60.0, 100);
        c.Part = "mountain"; c.Poly("#8f9bb3", p1 - 210, 320, p1, 110, p1 + 210, 320);
        c.Part = "snow cap"; c.Poly("#ffffff", p1 - 60, 170, p1, 110, p1 + 60, 170, p1 + 20, 190, p1 - 10, 175, p1 - 35, 195);
        c.Part = "mountain"; c.Poly("#7b87a1", p2 - 180, 330, p2, 160, p2 + 180, 330);
        c.Part = "snow cap"; c.Poly("#f2f6fb", p2 - 54, 211, p2, 160, p2 + 54, 211, p2 + 18, 228, p2 - 10, 214, p2 - 30, 232);
        c.Part = "hill"; c.Hill("#6cbf4a", r.Range(300.0, 320), r.Range(150.0, 370), r.Range(280.0, 295), r.Range(300.0, 320));
        c.Part = "meadow"; c.Wave("#7cc957", 400, 8, 1, r.Range(0, 6.28));
        c.Part = "lake"; c.Ellipse("#59b8ec", left ? 150 : 370, H + 30, 160, 90);
        c.Part = null;
    }

    /// <summary>Desert: the sun over three bands of dunes (their lines y 260, 350 and 430).</summary>
    private static void Desert(Canvas c, Rng r, bool left)
    {
        Sky(c, r, "#ffe2a8", "#ffd68a"); SunWithRays(c, r, left);
        c.Part = "far dune"; c.Wave("#f0c078", 260, 18, 1, r.Range(0, 6.28));
        c.Part = "pyramid";
        var px = left ? 330.0 : 60;
        c.Poly("#e8c48a", px, 290, px + 70, 200, px + 140, 290); c.Poly("#d9b070", px + 70, 200, px + 140, 290, px + 100, 290);
        c.Part = "dune"; c.Wave("#e3a857", 350, 20, 0.8, r.Range(0, 6.28));
        c.Part = "near dune"; c.Wave("#d69a45", 430, 14, 0.9, r.Range(0, 6.28));
        c.Part = null;
    }

    /// <summary>A city: towers of several heights side by side under sky and cloud, a pavement (y 400) and a road.</summary>
    private static void City(Canvas c, Rng r, bool left)
    {
        Sky(c, r); Cloud(c, left ? 420 : 100);
        string[] towers = { "#9aa8c0", "#b8c4d6", "#8494ae", "#a8b6cc", "#c4ccd9" };
        var x = 0.0;
        c.Part = "tower";
        for (var i = 0; x < W - 1; i++)
        {
            var w = W - x < 140 ? W - x : r.Range(90.0, 120);
            c.Rect(towers[i % towers.Length], x, r.Range(170.0, 290), w, 400);
            x += w;
        }
        c.Part = "pavement"; c.Rect("#c8c8c8", 0, 400, W, 40);
        c.Part = "road"; c.Rect("#80858c", 0, 440, W, H - 440);
        c.Part = null;
    }

    /// <summary>A harbour: sky and cloud over the sea in two bands (boats sit across their line, y 330) and a quay
    /// on one side.</summary>
    private static void Harbour(Canvas c, Rng r, bool left)
    {
        Sky(c, r); Cloud(c, left ? 120 : 400); SunWithRays(c, r, !left);
        c.Part = "sea"; c.Wave("#4fb0e6", 250, 6, 2.5, r.Range(0, 6.28));
        c.Part = "near sea"; c.Wave("#3b8fd4", 330, 8, 2, r.Range(0, 6.28));
        c.Part = "quay"; c.Rect("#b0a08c", left ? 0 : W - 190, 380, 190, 120);
        c.Part = "quay edge"; c.Rect("#8c7b68", left ? 0 : W - 190, 380, 190, 50);
        c.Part = null;
    }

    /// <summary>A sports ground: stands in four blocks, the pitch in two halves with the centre circle across the
    /// halfway line.</summary>
    private static void Pitch(Canvas c, Rng r, bool left)
    {
        Sky(c, r); Cloud(c, left ? 400 : 120);
        c.Part = "stand";
        for (var b = 0; b < 4; b++) c.Rect(b % 2 == 0 ? "#9aa3ad" : "#b8c0c8", b * W / 4, 150, W / 4, 90);
        c.Part = "pitch"; c.Rect("#6cbf4a", 0, 240, 260, H - 240);
        c.Part = "pitch"; c.Rect("#5fb040", 260, 240, 260, H - 240);
        c.Part = "centre circle"; c.Circle("#7cc957", 260, 380, 70);
        c.Part = null;
    }

    /// <summary>Inside a striped big top over a sawdust ring.</summary>
    private static void Circus(Canvas c, Rng r, bool left)
    {
        const int stripes = 8;
        c.Part = "tent stripe";
        for (var i = 0; i < stripes; i++) c.Rect(i % 2 == 0 ? "#e94b4b" : "#fff3e0", W * i / stripes, 0, W / stripes, 330);
        c.Part = "floor"; c.Rect("#e8c27a", 0, 330, W, H - 330);
        c.Part = "ring"; c.Ellipse("#d9a95a", W / 2, H, 230, 90);
        c.Part = null;
    }

    /// <summary>A wood: sky and sun, a hill, pines across the hill's line, a meadow and a path.</summary>
    private static void Forest(Canvas c, Rng r, bool left)
    {
        Sky(c, r); SunWithRays(c, r, left);
        c.Part = "hill"; c.Hill("#6cbf4a", r.Range(260.0, 280), r.Range(150.0, 370), r.Range(230.0, 245), r.Range(260.0, 280));
        var x0 = left ? 300.0 : 60;
        Pine(c, x0, 300, 180); Pine(c, x0 + 80, 290, 140, "#58a865", "#6cbc74"); Pine(c, x0 + 160, 300, 170);
        c.Part = "meadow"; c.Wave("#7cc957", 330, 8, 1, r.Range(0, 6.28));
        c.Part = "path"; c.Path("#c9a36a", "M180 500 C220 430 300 400 340 330 L400 330 C370 410 300 440 300 500 Z");
        c.Part = null;
    }

    private static void Meadow(Canvas c, Rng r, bool left)
    {
        Sky(c, r); Sun(c, r, left);
        c.Hill("#9bd66b", r.Range(250.0, 300), r.Range(120.0, 400), r.Range(200.0, 240), r.Range(260.0, 310));
        c.Hill("#6cbf4a", r.Range(350.0, 380), r.Range(150.0, 370), r.Range(310.0, 340), r.Range(360.0, 390));
    }

    /// <summary>A garden of round bushes in a row, each its own area, lawn and flower bed in front.</summary>
    private static void Hedges(Canvas c, Rng r, bool left)
    {
        Sky(c, r); Sun(c, r, left);
        for (var i = 0; i < 5; i++)
        {
            double x0 = i * W / 5, x1 = (i + 1) * W / 5, top = r.Range(170.0, 200);
            c.Path(i % 2 == 0 ? "#3f9a48" : "#4fae55", $"M{F(x0)} 320 L{F(x0)} {F(top + 40)} C{F(x0)} {F(top - 10)} {F(x1)} {F(top - 10)} {F(x1)} {F(top + 40)} L{F(x1)} 320 Z");
        }
        c.Rect("#7cc957", 0, 300, W, 120);
        c.Wave("#a0522d", 420, 8, 1, r.Range(0, 6.28));
    }

    /// <summary>The open sea in bands of waves under a sky, a strip of sand at the bottom.</summary>
    private static void Waves(Canvas c, Rng r, bool left)
    {
        Sky(c, r); Sun(c, r, left);
        string[] blues = { "#5cc0ef", "#3fa9e0", "#2f8fd0", "#2678bd" };
        for (var i = 0; i < 4; i++) c.Wave(blues[i], 200 + 60 * i, 9, 1.5 + 0.3 * i, r.Range(0, 6.28));
        c.Wave("#f5d78e", 450, 10, 1, r.Range(0, 6.28));
    }

    /// <summary>Hills cut into fields by slanting hedgerows: many pieces for the busiest farm scenes.</summary>
    private static void Patchwork(Canvas c, Rng r, bool left)
    {
        Sky(c, r); Sun(c, r, left);
        string[] greens = { "#9bd66b", "#7cc957", "#b5df7f", "#6cbf4a" };
        double[] tops = { 200, 290, 380 };
        for (var band = 0; band < tops.Length; band++)
        {
            var top = tops[band] + r.Range(-12.0, 12);
            var bottom = band + 1 < tops.Length ? tops[band + 1] + 40 : H;
            var cuts = new List<double> { 0 };
            for (var x = r.Range(90.0, 150); x < W - 80; x += r.Range(120.0, 170)) cuts.Add(x);
            cuts.Add(W);
            for (var i = 0; i + 1 < cuts.Count; i++)
            {
                var lean = i == 0 || i + 1 == cuts.Count - 1 ? 0 : 25;
                double x0 = cuts[i], x1 = cuts[i + 1];
                var x0b = i == 0 ? 0 : x0 + lean;
                var x1b = i + 1 == cuts.Count - 1 ? W : x1 + lean;
                c.Poly(greens[(band + i) % greens.Length], x0, top, x1, top, x1b, bottom, x0b, bottom);
            }
        }
    }
}
