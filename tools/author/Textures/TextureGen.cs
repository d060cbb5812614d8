namespace Fourfold.Author.Textures;

/// <summary>
/// Writes every generated texture into content/textures/generated/. Names (without folder and extension) are
/// the asset names the scenes use, e.g. "generated/palette0_fill2".
/// </summary>
public static class TextureGen
{
    public const string Folder = "generated";

    public static string SwatchName(int palette, int colour) => $"{Folder}/palette{palette}_swatch{colour}";
    public static string FillName(int palette, int colour) => $"{Folder}/palette{palette}_fill{colour}";
    public static string BonusName(string colour) => $"{Folder}/bonus_{colour}";
    public static string BonusSwatchName(string colour) => $"{Folder}/bonus_{colour}_swatch";
    public static string PreviewName(int palette) => $"{Folder}/palette{palette}_preview";
    public static string RippleName(int frame) => $"{Folder}/ripple{frame:00}";
    public const int RippleFrames = 10;
    public const string Blank = Folder + "/blank";
    public const string Empty = Folder + "/empty";
    public const string Ink = Folder + "/ink";
    public const string Highlight = Folder + "/highlight";
    public const string Fail = Folder + "/fail";
    public const string PaperName = Folder + "/paper";
    /// <summary>The game's icon; the window and the installable build take it from content/textures/.</summary>
    public const string AppIconName = Folder + "/app_icon";
    public const string White = Folder + "/white";
    public const string SwatchRing = Folder + "/swatch_ring";
    public const string Droplet = Folder + "/droplet";
    public const string Frame = Folder + "/frame";
    /// <summary>The symbol of swatch slot i (dot, stripe, cross, ring): white on clear, tinted where it is drawn.</summary>
    public static string SymbolName(int slot) => $"{Folder}/symbol{slot}";
    public const int SymbolCount = 4;

    public static readonly string[] Icons = { "undo", "reset", "skip", "shop", "gallery", "back", "next", "lock", "ad", "check", "hand", "star", "vibration", "mute", "close", "play", "gear", "map", "redo", "hint", "restart" };
    public static string Ui(string name) => $"{Folder}/ui_{name}";

    public static void WriteAll(string texturesDir)
    {
        var dir = Path.Combine(texturesDir, Folder);
        Directory.CreateDirectory(dir);
        void Save(Canvas2D c, string name) => c.Save(Path.Combine(texturesDir, name + ".png"));

        for (var p = 0; p < Palettes.All.Length; p++)
        {
            var colours = Palettes.All[p].Colours;
            for (var i = 0; i < 4; i++)
            {
                Save(SwatchTexture(colours[i]), SwatchName(p, i));
                Save(FillTexture(colours[i], 100 + p * 4 + i), FillName(p, i));
            }
            Save(PalettePreview(colours), PreviewName(p));
        }
        for (var b = 0; b < Palettes.Bonus.Length; b++)
        {
            Save(FillTexture(Palettes.Bonus[b].Rgb, 500 + b), BonusName(Palettes.Bonus[b].Name));
            Save(SwatchTexture(Palettes.Bonus[b].Rgb, star: true), BonusSwatchName(Palettes.Bonus[b].Name));
        }
        var blank = new Canvas2D(32, 32); blank.Fill(0xFBF8F2); blank.Grain(7, 0.02); Save(blank, Blank);
        Save(new Canvas2D(4, 4), Empty);
        var ink = new Canvas2D(4, 4); ink.Fill(Palettes.Ink); Save(ink, Ink);
        var white = new Canvas2D(4, 4); white.Fill(0xFFFFFF); Save(white, White);
        var hl = new Canvas2D(4, 4); hl.Fill(0x6B6B78, 90); Save(hl, Highlight);
        var fail = new Canvas2D(4, 4); fail.Fill(0xE0202A, 150); Save(fail, Fail);
        var paper = new Canvas2D(256, 256); paper.Fill(Palettes.Paper); paper.Grain(11, 0.035); Save(paper, PaperName);
        for (var f = 0; f < RippleFrames; f++) Save(Ripple(f), RippleName(f));
        Save(Ring(), SwatchRing);
        var drop = new Canvas2D(64, 64);
        drop.Shape((x, y) => Math.Min(Sdf.Circle(x, y, 32, 38, 22), Sdf.Polygon(x, y, 14, 30, 32, 3, 50, 30)), 0xFFFFFF);
        Save(drop, Droplet);
        var frame = new Canvas2D(128, 128);
        frame.Shape((x, y) => Math.Max(Sdf.RoundRect(x, y, 64, 64, 62, 62, 10), -Sdf.RoundRect(x, y, 64, 64, 50, 50, 4)), 0xFFFFFF);
        Save(frame, Frame);
        for (var i = 0; i < SymbolCount; i++) Save(Symbol(i), SymbolName(i));
        Save(AppIcon(), AppIconName);
        UiSprites.WriteAll(texturesDir, Save);
    }

    /// <summary>The game's icon (window, desktop entry): a paper tile with four areas in the four first colours, inked.</summary>
    public static Canvas2D AppIcon()
    {
        const int s = 256;
        var c = new Canvas2D(s, s);
        var colours = Palettes.All[0].Colours;
        double Tile(double x, double y) => Sdf.RoundRect(x, y, 128, 128, 118, 118, 40);
        c.Shape(Tile, Palettes.Paper);
        // Four areas meeting along two curved-looking cuts: each touches the other three, so all four colours are needed.
        c.Shape((x, y) => Math.Max(Tile(x, y), Sdf.Polygon(x, y, 10, 10, 150, 10, 110, 120, 10, 150)), colours[0]);
        c.Shape((x, y) => Math.Max(Tile(x, y), Sdf.Polygon(x, y, 150, 10, 246, 10, 246, 130, 110, 120)), colours[1]);
        c.Shape((x, y) => Math.Max(Tile(x, y), Sdf.Polygon(x, y, 10, 150, 110, 120, 120, 246, 10, 246)), colours[2]);
        c.Shape((x, y) => Math.Max(Tile(x, y), Sdf.Polygon(x, y, 110, 120, 246, 130, 246, 246, 120, 246)), colours[3]);
        c.Shape((x, y) => Math.Max(Tile(x, y), Math.Min(Math.Min(Sdf.Segment(x, y, 150, 10, 110, 120, 7), Sdf.Segment(x, y, 10, 150, 110, 120, 7)),
            Math.Min(Sdf.Segment(x, y, 110, 120, 246, 130, 7), Sdf.Segment(x, y, 110, 120, 120, 246, 7)))), Palettes.Ink);
        c.Shape((x, y) => Math.Max(Math.Abs(Tile(x, y) + 5) - 5, -1e9), Palettes.Ink);
        return c;
    }

    /// <summary>The swatch: the plain colour with a soft sheen in its upper left, so it reads as a paint pot lid.</summary>
    private static Canvas2D SwatchTexture(uint rgb, bool star = false)
    {
        var c = new Canvas2D(64, 64);
        c.Fill(rgb);
        // Dividing by 6 spreads the edge over 6 pixels, so the sheen fades out between radius 9
        // and 15.
        c.Shape((x, y) => Sdf.Circle(x, y, 22, 20, 12) / 6, 0xFFFFFF, 0.28);
        if (star) c.Shape((x, y) => Sdf.Polygon(x, y, StarPoints(44, 44, 12, 5.5)), 0xFFFFFF, 0.7);
        return c;
    }

    private static double[] StarPoints(double cx, double cy, double ro, double ri)
    {
        // Ten points, outer and inner radius in turn, stored as x, y pairs for Sdf.Polygon. The
        // first points up, since y grows downwards, and each further one turns by 36 degrees.
        var p = new double[20];
        for (var i = 0; i < 10; i++)
        {
            var r = i % 2 == 0 ? ro : ri;
            var t = -Math.PI / 2 + Math.PI * i / 5;
            p[2 * i] = cx + r * Math.Cos(t); p[2 * i + 1] = cy + r * Math.Sin(t);
        }
        return p;
    }

    /// <summary>The colour an area shows once painted with a palette colour.</summary>
    public static uint FillColour(uint rgb) => Palettes.Mix(rgb, 0xFFFFFF, 0.08);

    /// <summary>The fill: a shade lighter than the swatch, with paper grain, so painted areas look like gouache.</summary>
    private static Canvas2D FillTexture(uint rgb, long seed)
    {
        var c = new Canvas2D(64, 64);
        c.Fill(FillColour(rgb));
        c.Grain(seed, 0.05);
        return c;
    }

    private static Canvas2D PalettePreview(uint[] colours)
    {
        var c = new Canvas2D(256, 128);
        c.Shape((x, y) => Sdf.RoundRect(x, y, 128, 64, 126, 62, 24), 0xFFFFFF);
        for (var i = 0; i < 4; i++)
        {
            // Centres at 38, 98, 158 and 218 with radius 26 leave gaps of 8 pixels.
            var cx = 38 + i * 60;
            c.Shape((x, y) => Sdf.Circle(x, y, cx, 64, 26), colours[i]);
        }
        return c;
    }

    /// <summary>Ripple frame f: a white ring growing from the centre and fading out, as alpha over the fill. The
    /// last frame stays on the area after the ripple, so it is fully transparent.</summary>
    private static Canvas2D Ripple(int f)
    {
        var c = new Canvas2D(128, 128);
        var t = f / (double)(RippleFrames - 1);
        var r = 8 + 56 * t;
        var width = 6 + 10 * t;
        // Falls from 0.8 in frame 0 to 0 in the last, where the method returns the untouched
        // canvas.
        var alpha = 0.8 * Math.Pow(1 - t, 1.3);
        if (alpha <= 0) return c;
        c.Shape((x, y) => Math.Abs(Sdf.Circle(x, y, 64, 64, r)) - width / 2, 0xFFFFFF, alpha);
        // From frame 3 on a second, fainter ring follows at 55 percent of the radius.
        if (f > 2) c.Shape((x, y) => Math.Abs(Sdf.Circle(x, y, 64, 64, r * 0.55)) - width / 3, 0xFFFFFF, alpha * 0.6);
        return c;
    }

    /// <summary>Slot symbols, told apart by shape alone: a dot, a diagonal stripe, an upright cross, a ring.</summary>
    private static Canvas2D Symbol(int slot)
    {
        Func<double, double, double> shape = slot switch
        {
            0 => (x, y) => Sdf.Circle(x, y, 32, 32, 14),
            1 => (x, y) => Sdf.Segment(x, y, 16, 48, 48, 16, 6),
            2 => (x, y) => Math.Min(Sdf.Segment(x, y, 32, 12, 32, 52, 5.5), Sdf.Segment(x, y, 12, 32, 52, 32, 5.5)),
            _ => (x, y) => Math.Abs(Sdf.Circle(x, y, 32, 32, 17)) - 5,
        };
        // White with a dark rim, so the symbol reads on the darkest and the lightest paint alike.
        var c = new Canvas2D(64, 64);
        c.Shape((x, y) => shape(x, y) - 3.5, Palettes.Ink);
        c.Shape(shape, 0xFFFFFF);
        return c;
    }

    private static Canvas2D Ring()
    {
        var c = new Canvas2D(128, 128);
        // The ring covers radius 50 to 62, so it stays 2 pixels clear of the border.
        c.Shape((x, y) => Math.Abs(Sdf.Circle(x, y, 64, 64, 56)) - 6, 0xFFFFFF);
        return c;
    }
}
