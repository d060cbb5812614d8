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
        ["meadow"] = Meadow, ["farm"] = Farm, ["pond"] = Pond, ["beach"] = Beach, ["harbour"] = Harbour,
        ["street"] = Street, ["night"] = Night, ["snow"] = Snow, ["desert"] = Desert, ["underwater"] = Underwater,
        ["space"] = Space, ["picnic"] = Picnic, ["kitchen"] = Kitchen, ["room"] = Room, ["garden"] = Garden,
        ["river"] = River, ["mountains"] = Mountains, ["field"] = Field, ["pitch"] = Pitch, ["table"] = Table,
        ["shelf"] = Shelf, ["ice"] = Ice, ["rain"] = Rain, ["park"] = Park, ["sky"] = SkyOnly, ["road"] = Road,
        ["patchwork"] = Patchwork, ["tiles"] = Tiles, ["brickwall"] = BrickWall, ["quilt"] = Quilt, ["waves"] = Waves,
        ["circus"] = Circus, ["stadium"] = Stadium, ["bookcase"] = Bookcase, ["hedges"] = Hedges, ["orchard"] = Orchard,
        ["wall"] = TallWall, ["mosaic"] = Mosaic,
        ["books"] = Books, ["town"] = Town, ["checkers"] = Checkers, ["greenhouse"] = Greenhouse, ["blanket"] = Blanket,
        ["fields"] = Fields, ["awning"] = Awning, ["rainbow"] = RainbowSky,
    };

    /// <summary>SVG elements in paint order, each a filled shape without stroke.</summary>
    public sealed class Canvas
    {
        private readonly StringBuilder _svg = new();
        public string Svg => _svg.ToString();

        public void Path(string fill, string d) => _svg.Append($"<path fill=\"{fill}\" d=\"{d}\"/>");
        public void Rect(string fill, double x, double y, double w, double h) =>
            _svg.Append($"<rect fill=\"{fill}\" x=\"{F(x)}\" y=\"{F(y)}\" width=\"{F(w)}\" height=\"{F(h)}\"/>");
        public void Circle(string fill, double cx, double cy, double r) =>
            _svg.Append($"<circle fill=\"{fill}\" cx=\"{F(cx)}\" cy=\"{F(cy)}\" r=\"{F(r)}\"/>");
        public void Ellipse(string fill, double cx, double cy, double rx, double ry) =>
            _svg.Append($"<ellipse fill=\"{fill}\" cx=\"{F(cx)}\" cy=\"{F(cy)}\" rx=\"{F(rx)}\" ry=\"{F(ry)}\"/>");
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
    /// surrounds a picture (an area with a hole would have to be cut open).</summary>
    private static void Sky(Canvas c, Rng r, string fill = "#bfe6ff", string high = "#a9dcff")
    {
        c.Rect(fill, 0, 0, W, H);
        c.Wave(high, SkyLine, 10, 0.7, r.Range(0, 6.28), bottom: 0);
    }

    /// <summary>Height of the line between the two sky bands (canvas units); sky pictures sit across it.</summary>
    public const double SkyLine = 150;

    /// <summary>A sun in the top corner, cut by the frame's edges, so it is never an island in the sky.</summary>
    private static void Sun(Canvas c, Rng r, bool left) => c.Circle("#ffd23f", left ? r.Range(0.0, 20) : W - r.Range(0.0, 20), r.Range(0.0, 15), 95);
    /// <summary>A cloud leaning in from the side edge.</summary>
    private static void Cloud(Canvas c, bool left, Rng r)
    {
        var x = left ? 30 : W - 30;
        var y = r.Range(70.0, 90);
        c.Path("#ffffff", $"M{F(x - 85)} {F(y + 20)} L{F(x - 85)} {F(y - 20)} C{F(x - 40)} {F(y - 30)} {F(x - 20)} {F(y - 15)} {F(x - 20)} {F(y - 15)} " +
                          $"C{F(x - 5)} {F(y - 50)} {F(x + 50)} {F(y - 45)} {F(x + 50)} {F(y - 10)} C{F(x + 85)} {F(y - 10)} {F(x + 95)} {F(y + 20)} {F(x + 60)} {F(y + 20)} Z");
    }
    /// <summary>A row of pointed pickets standing on height `bottom`, each its own area; the gaps show what lies behind.</summary>
    private static void Fence(Canvas c, double bottom, double height, double from = 0, double to = W)
    {
        const double board = 52, gap = 50;
        for (var x = from + 12; x + board <= to - 6; x += board + gap)
            c.Poly("#e9c27a", x, bottom, x, bottom - height + 22, x + board / 2, bottom - height, x + board, bottom - height + 22, x + board, bottom);
    }

    /// <summary>The front of a counter as cupboard doors side by side from edge to edge: no strip too thin to tap
    /// is left between them.</summary>
    private static void Cupboards(Canvas c, double top, int doors)
    {
        for (var i = 0; i < doors; i++) c.Rect(i % 2 == 0 ? "#d0975a" : "#c58a4e", W * i / doors, top, W / doors, H - top);
    }

    /// <summary>Four panes hanging from the top edge, touching each other: a window with nothing enclosed.</summary>
    private static void Window(Canvas c, double x, double size)
    {
        var h = size / 2;
        c.Rect("#bfe6ff", x, 0, h, h); c.Rect("#d5efff", x + h, 0, h, h);
        c.Rect("#d5efff", x, h, h, h); c.Rect("#bfe6ff", x + h, h, h, h);
    }

    private static void Meadow(Canvas c, Rng r, bool left)
    {
        Sky(c, r); Sun(c, r, left);
        c.Hill("#9bd66b", r.Range(250.0, 300), r.Range(120.0, 400), r.Range(200.0, 240), r.Range(260.0, 310));
        c.Hill("#6cbf4a", r.Range(350.0, 380), r.Range(150.0, 370), r.Range(310.0, 340), r.Range(360.0, 390));
    }

    private static void Farm(Canvas c, Rng r, bool left)
    {
        Sky(c, r); Sun(c, r, left);
        c.Hill("#9bd66b", r.Range(220.0, 260), r.Range(150.0, 370), r.Range(190.0, 215), r.Range(230.0, 260));
        c.Rect("#7cc957", 0, 300, W, H - 300);
        Fence(c, 300 + 10, 100);
    }

    private static void Pond(Canvas c, Rng r, bool left)
    {
        Sky(c, r); Sun(c, r, left);
        c.Hill("#9bd66b", r.Range(200.0, 240), r.Range(150.0, 370), r.Range(170.0, 195), r.Range(210.0, 240));
        c.Rect("#7cc957", 0, 260, W, H - 260);
        c.Ellipse("#59b8ec", r.Range(240.0, 280), 480, 230, 120);
    }

    private static void Beach(Canvas c, Rng r, bool left)
    {
        Sky(c, r); Sun(c, r, left);
        c.Wave("#3fa9e0", 230, 7, 2, r.Range(0, 6.28));
        c.Wave("#f5d78e", 330, 14, 1, r.Range(0, 6.28));
    }

    // The quay lies under the cloud's side, leaving the other half of the water open for boats.
    private static void Harbour(Canvas c, Rng r, bool left)
    {
        Sky(c, r); Cloud(c, left, r);
        c.Wave("#3b8fd4", 250, 6, 2.5, r.Range(0, 6.28));
        c.Rect("#b0a08c", left ? 0 : W - 200, 380, 200, 120);
        c.Rect("#8c7b68", left ? 0 : W - 200, 380, 200, 55);
    }

    private static void Street(Canvas c, Rng r, bool left)
    {
        Sky(c, r); Cloud(c, left, r);
        c.Rect("#c8c8c8", 0, 330, W, 60);
        c.Rect("#666a70", 0, 390, W, H - 390);
        // A zebra crossing from the kerb to the frame's edge: stripes that touch both never enclose the road.
        var zx = left ? r.Range(200.0, 210) : r.Range(55.0, 65);
        for (var i = 0; i < 3; i++) c.Rect("#ffffff", zx + 104 * i, 390, 52, H - 390);
    }

    private static void Road(Canvas c, Rng r, bool left)
    {
        Sky(c, r); Sun(c, r, left);
        c.Hill("#9bd66b", r.Range(250.0, 290), r.Range(150.0, 370), r.Range(215.0, 240), r.Range(250.0, 290));
        c.Rect("#7cc957", 0, 300, W, H - 300);
        c.Path("#666a70", "M0 380 L520 380 L520 470 L0 470 Z");
    }

    private static void Night(Canvas c, Rng r, bool left)
    {
        Sky(c, r, "#1d2b57", "#16224a");
        c.Circle("#fff2a8", left ? 10 : W - 10, 10, 85);
        c.Hill("#2f5d3a", r.Range(330.0, 380), r.Range(150.0, 370), r.Range(290.0, 320), r.Range(330.0, 380));
    }

    private static void Snow(Canvas c, Rng r, bool left)
    {
        Sky(c, r, "#dcecf7"); Sun(c, r, left);
        c.Hill("#ffffff", r.Range(240.0, 280), r.Range(150.0, 370), r.Range(190.0, 220), r.Range(240.0, 280));
        c.Hill("#eef5fb", r.Range(350.0, 380), r.Range(150.0, 370), r.Range(320.0, 340), r.Range(350.0, 380));
    }

    private static void Desert(Canvas c, Rng r, bool left)
    {
        Sky(c, r, "#ffe2a8"); Sun(c, r, left);
        c.Wave("#f0c078", 260, 18, 1, r.Range(0, 6.28));
        c.Wave("#e3a857", 360, 20, 0.8, r.Range(0, 6.28));
    }

    private static void Underwater(Canvas c, Rng r, bool left)
    {
        c.Rect("#4fc3f0", 0, 0, W, H);
        c.Wave("#2f9fd8", 170, 10, 1.5, r.Range(0, 6.28));
        c.Wave("#f0d9a0", 420, 16, 1, r.Range(0, 6.28));
        var x = r.Range(60.0, 460);
        c.Ellipse("#9aa3ad", x, 430, 70, 45);
    }

    private static void Space(Canvas c, Rng r, bool left)
    {
        Sky(c, r, "#1a1440", "#140f33");
        c.Circle("#c9c3e6", left ? 10 : W - 10, 10, 80);
        c.Circle("#7a5cc9", left ? W - 60 : 60, H + 40, 210);
    }

    private static void Picnic(Canvas c, Rng r, bool left)
    {
        Sky(c, r); Sun(c, r, left);
        c.Hill("#9bd66b", r.Range(180.0, 220), r.Range(150.0, 370), r.Range(150.0, 175), r.Range(180.0, 220));
        c.Rect("#7cc957", 0, 240, W, H - 240);
        // A checked blanket in perspective: two rows of three.
        double[] xs = { 50, 190, 330, 470 }, xb = { 0, 160, 360, 520 };
        for (var row = 0; row < 2; row++)
            for (var col = 0; col < 3; col++)
            {
                double t0 = row / 2.0, t1 = (row + 1) / 2.0;
                double y0 = 290 + 210 * t0, y1 = 290 + 210 * t1;
                double X(int i, double t) => xs[i] + (xb[i] - xs[i]) * t;
                c.Poly((row + col) % 2 == 0 ? "#e94b4b" : "#ffffff", X(col, t0), y0, X(col + 1, t0), y0, X(col + 1, t1), y1, X(col, t1), y1);
            }
    }

    private static void Kitchen(Canvas c, Rng r, bool left)
    {
        c.Rect("#f7e9c8", 0, 0, W, H);
        Window(c, left ? 40 : 300, 180);
        c.Rect("#c98b52", 0, 330, W, 50);
        c.Rect("#e0a868", 0, 380, W, H - 380);
        Cupboards(c, 380, 3);
    }

    private static void Room(Canvas c, Rng r, bool left)
    {
        c.Rect("#cfe3d4", 0, 0, W, H);
        c.Rect("#b98a5e", 0, 340, W, H - 340);
        c.Ellipse("#e76f6f", r.Range(220.0, 300), H, 190, 70);
        Window(c, left ? 40 : 300, 180);
    }

    private static void Garden(Canvas c, Rng r, bool left)
    {
        Sky(c, r); Sun(c, r, left);
        c.Path("#3f9a48", "M0 230 C40 180 90 180 130 215 C170 175 220 175 260 215 C300 175 350 175 390 215 C430 175 480 175 520 220 L520 320 L0 320 Z");
        c.Rect("#7cc957", 0, 300, W, H - 300);
        var px = r.Range(180.0, 340);
        c.Path("#e8d3a2", $"M{F(px - 40)} 300 L{F(px + 40)} 300 L{F(px + 110)} 500 L{F(px - 110)} 500 Z");
    }

    private static void River(Canvas c, Rng r, bool left)
    {
        Sky(c, r); Sun(c, r, left);
        c.Hill("#9bd66b", r.Range(210.0, 250), r.Range(150.0, 370), r.Range(180.0, 205), r.Range(210.0, 250));
        c.Rect("#7cc957", 0, 270, W, H - 270);
        var x = r.Range(200.0, 320);
        c.Path("#59b8ec", $"M{F(x - 30)} 270 L{F(x + 30)} 270 C{F(x + 60)} 340 {F(x - 60)} 380 {F(x + 20)} 500 L{F(x - 150)} 500 C{F(x - 190)} 400 {F(x - 40)} 340 {F(x - 30)} 270 Z");
    }

    private static void Mountains(Canvas c, Rng r, bool left)
    {
        Sky(c, r); Sun(c, r, left);
        var p1 = r.Range(120.0, 200); var p2 = r.Range(320.0, 420);
        c.Poly("#8f9bb3", p1 - 200, 330, p1, 120, p1 + 200, 330);
        c.Poly("#ffffff", p1 - 57, 180, p1, 120, p1 + 57, 180, p1 + 20, 200, p1 - 10, 185, p1 - 35, 205);
        c.Poly("#7b87a1", p2 - 220, 330, p2, 150, p2 + 220, 330);
        c.Hill("#6cbf4a", r.Range(300.0, 330), r.Range(150.0, 370), r.Range(280.0, 300), r.Range(300.0, 330));
    }

    private static void Field(Canvas c, Rng r, bool left)
    {
        Sky(c, r); Sun(c, r, left);
        c.Wave("#e8c15a", 260, 8, 1, r.Range(0, 6.28));
        c.Wave("#d9a93f", 340, 10, 1, r.Range(0, 6.28));
        c.Wave("#c8942f", 420, 10, 1, r.Range(0, 6.28));
    }

    private static void Pitch(Canvas c, Rng r, bool left)
    {
        Sky(c, r); Cloud(c, left, r);
        c.Rect("#9aa3ad", 0, 150, W, 80);
        c.Rect("#6cbf4a", 0, 230, 260, H - 230);
        c.Rect("#5fb040", 260, 230, 260, H - 230);
        c.Circle("#7cc957", 260, 365, 70);
    }

    private static void Table(Canvas c, Rng r, bool left)
    {
        c.Rect(r.NextDouble() < 0.5 ? "#f7e9c8" : "#e3eef7", 0, 0, W, H);
        c.Rect("#c98b52", 0, 300, W, H - 300);
        c.Path("#ffffff", "M20 300 L500 300 L520 380 L0 380 Z");
    }

    private static void Shelf(Canvas c, Rng r, bool left)
    {
        c.Rect("#f3e1c2", 0, 0, W, H);
        c.Rect("#a8703f", 0, 210, W, 55);
        c.Rect("#a8703f", 0, 445, W, 55);
    }

    private static void Ice(Canvas c, Rng r, bool left)
    {
        Sky(c, r, "#dcecf7");
        c.Wave("#3b8fd4", 230, 5, 2, r.Range(0, 6.28));
        c.Path("#ffffff", $"M0 320 L{F(r.Range(200.0, 260))} 310 L290 360 L260 420 L0 430 Z");
        c.Path("#eef5fb", "M330 380 L520 370 L520 470 L360 460 Z");
    }

    private static void Rain(Canvas c, Rng r, bool left)
    {
        Sky(c, r, "#c9d3dd");
        Cloud(c, left, r);
        c.Rect("#7cc957", 0, 330, W, H - 330);
        c.Ellipse("#9ccbe8", r.Range(150.0, 370), H, 150, 60);
    }

    private static void Park(Canvas c, Rng r, bool left)
    {
        Sky(c, r); Cloud(c, left, r);
        c.Hill("#9bd66b", r.Range(240.0, 280), r.Range(150.0, 370), r.Range(200.0, 230), r.Range(240.0, 280));
        c.Rect("#7cc957", 0, 300, W, H - 300);
        c.Path("#e8d3a2", "M0 430 C150 380 350 420 520 360 L520 420 C350 480 150 440 0 490 Z");
    }

    private static void SkyOnly(Canvas c, Rng r, bool left)
    {
        Sky(c, r); Sun(c, r, left);
        Cloud(c, !left, r);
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

    /// <summary>A kitchen whose wall is tiled: each tile is an area.</summary>
    private static void Tiles(Canvas c, Rng r, bool left) => TiledKitchen(c, 65);

    /// <summary>The same kitchen with small tiles: the busiest wall.</summary>
    private static void Mosaic(Canvas c, Rng r, bool left) => TiledKitchen(c, 57.8);

    private static void TiledKitchen(Canvas c, double tile)
    {
        for (var row = 0; row * tile < 330; row++)
            for (var col = 0; col * tile < W; col++)
                c.Rect((row + col) % 2 == 0 ? "#eaf4f4" : "#cfe6e6", col * tile, row * tile, tile, Math.Min(tile, 330 - row * tile));
        c.Rect("#c98b52", 0, 330, W, 50);
        c.Rect("#e0a868", 0, 380, W, H - 380);
        Cupboards(c, 380, 3);
    }

    /// <summary>A garden wall of offset bricks under the sky, lawn in front.</summary>
    private static void BrickWall(Canvas c, Rng r, bool left) => Bricks(c, r, left, 200, 4);

    /// <summary>A high brick wall: seven courses, the sky only a strip above it.</summary>
    private static void TallWall(Canvas c, Rng r, bool left) => Bricks(c, r, left, 80, 7);

    private static void Bricks(Canvas c, Rng r, bool left, double top, int courses)
    {
        Sky(c, r); Sun(c, r, left);
        const double brick = 104, course = 52;
        for (var row = 0; row < courses; row++)
        {
            var shift = row % 2 == 0 ? 0 : -brick / 2;
            for (var x = shift; x < W; x += brick)
            {
                double x0 = Math.Max(0, x), x1 = Math.Min(W, x + brick);
                if (x1 - x0 < 50) continue;
                c.Rect((row + (int)(x / brick)) % 2 == 0 ? "#c8553d" : "#b4462f", x0, top + row * course, x1 - x0, course);
            }
        }
        // The half bricks too narrow to tap are left to the neighbouring brick of the row above.
        c.Rect("#7cc957", 0, top + courses * course, W, H - top - courses * course);
    }

    /// <summary>A picnic on a big checked blanket: three rows of four squares in perspective.</summary>
    private static void Quilt(Canvas c, Rng r, bool left)
    {
        Sky(c, r); Sun(c, r, left);
        c.Hill("#9bd66b", r.Range(160.0, 190), r.Range(150.0, 370), r.Range(130.0, 150), r.Range(160.0, 190));
        c.Rect("#7cc957", 0, 210, W, H - 210);
        const int rows = 3, cols = 4;
        double topY = 250, topL = 60, topR = W - 60;
        for (var row = 0; row < rows; row++)
            for (var col = 0; col < cols; col++)
            {
                double t0 = (double)row / rows, t1 = (double)(row + 1) / rows;
                double X(int i, double t) { var l = topL * (1 - t); var rr = topR + (W - topR) * t; return l + (rr - l) * i / cols; }
                double y0 = topY + (H - topY) * t0, y1 = topY + (H - topY) * t1;
                c.Poly((row + col) % 2 == 0 ? "#4b7be9" : "#ffffff", X(col, t0), y0, X(col + 1, t0), y0, X(col + 1, t1), y1, X(col, t1), y1);
            }
    }

    /// <summary>The open sea in bands of waves under a sky, a strip of sand at the bottom.</summary>
    private static void Waves(Canvas c, Rng r, bool left)
    {
        Sky(c, r); Sun(c, r, left);
        string[] blues = { "#5cc0ef", "#3fa9e0", "#2f8fd0", "#2678bd" };
        for (var i = 0; i < 4; i++) c.Wave(blues[i], 200 + 60 * i, 9, 1.5 + 0.3 * i, r.Range(0, 6.28));
        c.Wave("#f5d78e", 450, 10, 1, r.Range(0, 6.28));
    }

    /// <summary>Inside a striped big top: red and white stripes of canvas over a sawdust ring.</summary>
    private static void Circus(Canvas c, Rng r, bool left)
    {
        const int stripes = 8;
        for (var i = 0; i < stripes; i++)
        {
            double x0 = W * i / stripes, x1 = W * (i + 1) / stripes;
            c.Rect(i % 2 == 0 ? "#e94b4b" : "#fff3e0", x0, 0, x1 - x0, 330);
        }
        c.Rect("#e8c27a", 0, 330, W, H - 330);
        c.Ellipse("#d9a95a", W / 2, H, 230, 90);
    }

    /// <summary>A stadium: stands in blocks of seats above a pitch with a centre circle.</summary>
    private static void Stadium(Canvas c, Rng r, bool left)
    {
        Sky(c, r);
        string[] seats = { "#9aa3ad", "#b8c0c8" };
        for (var row = 0; row < 2; row++)
            for (var b = 0; b < 4; b++)
                c.Rect(seats[(row + b) % 2], b * W / 4, 120 + row * 60, W / 4, 60);
        c.Rect("#6cbf4a", 0, 240, 260, H - 240);
        c.Rect("#5fb040", 260, 240, 260, H - 240);
        c.Circle("#7cc957", 260, 370, 70);
    }

    /// <summary>Three shelves of a bookcase on a wall.</summary>
    private static void Bookcase(Canvas c, Rng r, bool left)
    {
        c.Rect("#f3e1c2", 0, 0, W, H);
        c.Rect("#8a5a32", 0, 0, 55, H); c.Rect("#8a5a32", W - 55, 0, 55, H);
        foreach (var y in new[] { 125.0, 285, 445 }) c.Rect("#a8703f", 55, y, W - 110, 55);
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

    /// <summary>Rows of an orchard's grass in stripes, the far hills behind.</summary>
    private static void Orchard(Canvas c, Rng r, bool left)
    {
        Sky(c, r); Sun(c, r, left);
        c.Hill("#9bd66b", r.Range(200.0, 230), r.Range(150.0, 370), r.Range(170.0, 190), r.Range(200.0, 230));
        string[] greens = { "#7cc957", "#6cbf4a" };
        for (var i = 0; i < 4; i++) c.Rect(greens[i % 2], 0, 250 + 62.5 * i, W, 62.5);
    }

    /// <summary>A bookcase full of books: rows of spines of varied width and height standing on three shelves.</summary>
    private static void Books(Canvas c, Rng r, bool left)
    {
        c.Rect("#f3e1c2", 0, 0, W, H);
        string[] spines = { "#c8553d", "#4b7be9", "#f0b33b", "#5fb040", "#8e5cc9", "#e07a9a" };
        double[] shelves = { 150, 315, 445 };
        var k = 0;
        foreach (var shelf in shelves)
        {
            for (var x = r.Range(0.0, 30); x + 52 <= W;)
            {
                var w = r.Range(54.0, 80);
                if (x + w > W) w = W - x;
                if (w < 52) break;
                var h = r.Range(100.0, 140);
                c.Rect(spines[k++ % spines.Length], x, shelf - h, w, h);
                x += w + (r.NextDouble() < 0.25 ? 55 : 0);
            }
            c.Rect("#a8703f", 0, shelf, W, H - shelf < 110 ? H - shelf : 55);
        }
    }

    /// <summary>A street of tall houses side by side, each storey its own band, a pointed roof on each.</summary>
    private static void Town(Canvas c, Rng r, bool left)
    {
        Sky(c, r); Sun(c, r, left);
        string[] walls = { "#f2c48d", "#e8a0a0", "#a8d0e6", "#c9e4a8", "#f5e0a0" };
        var x = 0.0;
        for (var i = 0; x < W - 40; i++)
        {
            var w = W - x < 215 ? W - x : r.Range(105.0, 125);
            var floors = r.Range(3, 6);
            const double storey = 58, ground = 420;
            var top = ground - floors * storey;
            c.Poly("#b4462f", x, top, x + w / 2, top - r.Range(85.0, 100), x + w, top);
            for (var f = 0; f < floors; f++) c.Rect(walls[(i + f) % walls.Length], x, top + f * storey, w, storey);
            x += w;
        }
        c.Rect("#c8c8c8", 0, 420, W, H - 420);
    }

    /// <summary>A room whose floor is a checkerboard in perspective, a window of four panes on the wall.</summary>
    private static void Checkers(Canvas c, Rng r, bool left)
    {
        c.Rect("#cfe3d4", 0, 0, W, H);
        Window(c, left ? 40 : 300, 180);
        const int rows = 3, cols = 6;
        const double top = 300;
        for (var row = 0; row < rows; row++)
            for (var col = 0; col < cols; col++)
            {
                double t0 = (double)row / rows, t1 = (double)(row + 1) / rows;
                double X(int i, double t) { var l = -60 * t; var rr = W + 60 * t; return l + (rr - l) * i / cols; }
                double y0 = top + (H - top) * t0, y1 = top + (H - top) * t1;
                c.Poly((row + col) % 2 == 0 ? "#3b3b4f" : "#f4efe6", Math.Max(0, X(col, t0)), y0, Math.Min(W, X(col + 1, t0)), y0, Math.Min(W, X(col + 1, t1)), y1, Math.Max(0, X(col, t1)), y1);
            }
    }

    /// <summary>The glass wall of a greenhouse: a grid of panes, a bed of soil at the foot.</summary>
    private static void Greenhouse(Canvas c, Rng r, bool left)
    {
        const int cols = 5, rows = 4;
        const double bottom = 400;
        for (var row = 0; row < rows; row++)
            for (var col = 0; col < cols; col++)
                c.Rect((row + col) % 2 == 0 ? "#d7f0ff" : "#bfe6ff", W * col / cols, bottom * row / rows, W / cols, bottom / rows);
        c.Wave("#8a5a32", 410, 8, 1, r.Range(0, 6.28));
    }

    /// <summary>A picnic on a big blanket of four rows of five squares, grass round it.</summary>
    private static void Blanket(Canvas c, Rng r, bool left)
    {
        Sky(c, r); Sun(c, r, left);
        c.Rect("#7cc957", 0, 170, W, H - 170);
        const int rows = 4, cols = 5;
        const double topY = 200, topL = 40, topR = W - 40;
        for (var row = 0; row < rows; row++)
            for (var col = 0; col < cols; col++)
            {
                double t0 = (double)row / rows, t1 = (double)(row + 1) / rows;
                double X(int i, double t) { var l = topL * (1 - t); var rr = topR + (W - topR) * t; return l + (rr - l) * i / cols; }
                double y0 = topY + (H - topY) * t0, y1 = topY + (H - topY) * t1;
                c.Poly((row + col) % 2 == 0 ? "#f0b33b" : "#ffffff", X(col, t0), y0, X(col + 1, t0), y0, X(col + 1, t1), y1, X(col, t1), y1);
            }
    }

    /// <summary>Farmland in four bands of fields, each band cut by leaning hedgerows.</summary>
    private static void Fields(Canvas c, Rng r, bool left)
    {
        Sky(c, r); Sun(c, r, left);
        string[] greens = { "#9bd66b", "#e8c15a", "#7cc957", "#b5df7f", "#d9a93f" };
        double[] tops = { 170, 250, 330, 415 };
        for (var band = 0; band < tops.Length; band++)
        {
            var top = tops[band];
            var bottom = band + 1 < tops.Length ? tops[band + 1] : H;
            var cuts = new List<double> { 0 };
            for (var x = r.Range(70.0, 110); x < W - 70; x += r.Range(90.0, 130)) cuts.Add(x);
            cuts.Add(W);
            for (var i = 0; i + 1 < cuts.Count; i++)
            {
                var lean = (band - 1.5) * 12;
                double x0 = cuts[i], x1 = cuts[i + 1];
                double x0b = i == 0 ? 0 : x0 + lean, x1b = i + 1 == cuts.Count - 1 ? W : x1 + lean;
                c.Poly(greens[(band * 2 + i) % greens.Length], x0, top, x1, top, x1b, bottom, x0b, bottom);
            }
        }
    }

    /// <summary>A striped market awning over a stall: ten stripes with scalloped ends, the stall's counter below.</summary>
    private static void Awning(Canvas c, Rng r, bool left)
    {
        c.Rect("#fff3e0", 0, 0, W, H);
        const int stripes = 10;
        const double w = W / stripes;
        for (var i = 0; i < stripes; i++)
            c.Path(i % 2 == 0 ? "#e94b4b" : "#ffffff", $"M{F(i * w)} 0 L{F((i + 1) * w)} 0 L{F((i + 1) * w)} 130 A{F(w / 2)} {F(w / 2)} 0 0 1 {F(i * w)} 130 Z");
        c.Rect("#c98b52", 0, 350, W, 55);
        Cupboards(c, 405, 4);
    }

    /// <summary>A rainbow of five bands rising from the hills, arching across the sky.</summary>
    private static void RainbowSky(Canvas c, Rng r, bool left)
    {
        Sky(c, r);
        string[] bands = { "#e94b4b", "#f0973b", "#f5d43b", "#5fb040", "#4b7be9" };
        for (var i = 0; i < bands.Length; i++)
        {
            var outer = 420 - i * 55;
            c.Circle(bands[i], W / 2, 470, outer);
        }
        c.Circle("#bfe6ff", W / 2, 470, 420 - bands.Length * 55);
        c.Hill("#6cbf4a", r.Range(380.0, 410), r.Range(150.0, 370), r.Range(350.0, 370), r.Range(380.0, 410));
    }
}
