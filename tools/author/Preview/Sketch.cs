/*
 * Maps a 5.625 by 10 world area centred on the origin onto a Raster, fills the areas, then draws
 * the borders over them so that the fills cannot cover the lines.
 */
using Fourfold.Author.Pictures;

namespace Fourfold.Author.Preview;

/// <summary>Draws a picture with a colouring straight from its geometry (no window), for quick looks.</summary>
public static class Sketch
{
    private static readonly uint[] Colours = { 0xE8505B, 0xF9D56E, 0x14B1AB, 0x3E64A8, 0xB0B0B0 };

    public static void Draw(Picture picture, int[]? colouring, string path, int width = 540)
    {
        // The default width of 540 gives 96 pixels per unit and a height of 960.
        var scale = width / 5.625;
        var height = (int)Math.Round(10 * scale);
        var raster = new Raster(width, height, -5.625 / 2, -5, scale);
        raster.Clear(0xF4EFE6);
        for (var i = 0; i < picture.Areas.Count; i++)
            raster.Fill(picture.Areas[i].Shape, colouring is null ? Colours[4] : Colours[colouring[i]]);
        foreach (var s in picture.Borders)
            raster.Line(s.X0, s.Z0, s.X1, s.Z1, s.Major ? 0.055 : 0.03, 0x2B2B33);
        raster.SavePng(path);
    }
}
