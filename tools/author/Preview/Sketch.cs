using Fourfold.Author.Pictures;

namespace Fourfold.Author.Preview;

/// <summary>Draws a picture with a colouring straight from its geometry (no window), for quick looks.</summary>
public static class Sketch
{
    private static readonly uint[] Colours = { 0xE8505B, 0xF9D56E, 0x14B1AB, 0x3E64A8, 0xB0B0B0 };
    public const uint Ink = 0x2B2B33, Paper = 0xF4EFE6;

    /// <summary>The whole 540 x 960 screen, the picture where the level shows it.</summary>
    public static void Draw(Picture picture, int[]? colouring, string path, int width = 540)
    {
        var scale = width / 5.625;
        var height = (int)Math.Round(10 * scale);
        var raster = new Raster(width, height, -5.625 / 2, -5, scale);
        Paint(raster, picture, i => colouring is null ? Colours[4] : Colours[colouring[i]]);
        raster.SavePng(path);
    }

    /// <summary>The picture frame alone in a four-colouring (grey where there is none), at `scale` pixels a unit.</summary>
    public static Raster Frame(Picture picture, int[]? colouring, double scale)
    {
        double x0 = Shapes.MinX - 0.1, z0 = Shapes.MinZ - 0.1, w = Shapes.MaxX - Shapes.MinX + 0.2, h = Shapes.MaxZ - Shapes.MinZ + 0.2;
        var raster = new Raster((int)Math.Round(w * scale), (int)Math.Round(h * scale), x0, z0, scale);
        Paint(raster, picture, i => colouring is null ? Colours[4] : Colours[colouring[i]]);
        return raster;
    }

    /// <summary>The picture frame only, twice side by side: in the given colours (the drawing's) and in a four-colouring.</summary>
    public static void DrawPair(Picture picture, IReadOnlyList<uint> colours, int[]? colouring, string path, double scale = 100)
    {
        double x0 = Shapes.MinX - 0.1, z0 = Shapes.MinZ - 0.1, w = Shapes.MaxX - Shapes.MinX + 0.2, h = Shapes.MaxZ - Shapes.MinZ + 0.2;
        int pw = (int)Math.Round(w * scale), ph = (int)Math.Round(h * scale);
        var left = new Raster(pw, ph, x0, z0, scale);
        var right = new Raster(pw, ph, x0, z0, scale);
        Paint(left, picture, i => colours[i]);
        Paint(right, picture, i => colouring is null ? Colours[4] : Colours[colouring[i]]);
        var both = new Raster(2 * pw, ph, x0, z0, scale);
        for (var y = 0; y < ph; y++)
        {
            Array.Copy(left.Px, y * pw * 4, both.Px, y * 2 * pw * 4, pw * 4);
            Array.Copy(right.Px, y * pw * 4, both.Px, (y * 2 * pw + pw) * 4, pw * 4);
        }
        both.SavePng(path);
    }

    /// <summary>Fills, then the solid detail, then the outline and the thin decoration, as the level draws them.</summary>
    private static void Paint(Raster raster, Picture picture, Func<int, uint> colour)
    {
        raster.Clear(Paper);
        for (var i = 0; i < picture.Areas.Count; i++) raster.Fill(picture.Areas[i].Shape, colour(i));
        foreach (var d in picture.Details) raster.Fill(d, Ink);
        foreach (var s in picture.Borders)
            raster.Line(s.X0, s.Z0, s.X1, s.Z1, s.Major ? Scenes.LevelSceneBuilder.MajorLine : Scenes.LevelSceneBuilder.MinorLine, Ink);
        foreach (var s in picture.Decorations)
            raster.Line(s.X0, s.Z0, s.X1, s.Z1, s.Major ? Scenes.LevelSceneBuilder.MajorLine : Scenes.LevelSceneBuilder.DecorationLine, Ink);
    }
}
