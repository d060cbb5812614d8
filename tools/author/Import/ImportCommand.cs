/*
 * Reads one SVG file, has SvgImporter turn it into a level picture and prints a report of the
 * result. Run then asks FourColouring for a colouring of the areas' neighbour lists and writes the
 * areas, details and warnings, plus a preview image when a path was given. A file that cannot be
 * read, or an InvalidDataException from the importer, ends in one error line and exit code 1.
 */
using System.Diagnostics;
using Fourfold.Author.Pictures;
using Fourfold.Author.Preview;
using Fourfold.Game;

namespace Fourfold.Author.Import;

/// <summary>`import FILE.svg [--out PREVIEW.png]`: what a drawing becomes, area by area.</summary>
public static class ImportCommand
{
    public static int Run(string file, string? outPng, TextWriter output, TextWriter error)
    {
        string text;
        try { text = File.ReadAllText(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { error.WriteLine($"import: cannot read {file}: {e.Message}"); return 1; }
        var sw = Stopwatch.StartNew();
        ImportedPicture imported;
        try { imported = SvgImporter.Import(text); }
        catch (InvalidDataException e) { error.WriteLine($"import: {file}: {e.Message}"); return 1; }
        // Taken before the colouring, so the reported time covers the import alone.
        var ms = sw.ElapsedMilliseconds;
        var picture = imported.Picture;
        // Neighbours holds indexes into picture.Areas, so the lists must go in area order. A null
        // result is only reported and does not change the exit code.
        var colouring = FourColouring.Solve(picture.Areas.Select(a => (IReadOnlyCollection<int>)a.Neighbours).ToList());
        output.WriteLine($"{file}: {picture.Areas.Count} areas, {picture.Details.Count} details, {picture.Decorations.Count} decoration segments, " +
                         $"{(colouring is null ? "NOT four-colourable" : "four-colourable")} ({ms} ms)");
        for (var i = 0; i < picture.Areas.Count; i++)
        {
            var a = picture.Areas[i];
            var names = a.Neighbours.Select(n => picture.Areas[n].Name);
            output.WriteLine($"  {a.Name} #{imported.Colours[i]:X6} inner circle {AreaGeometry.InscribedDiameter(a.Shape):0.00}: {string.Join(" ", names)}");
        }
        foreach (var d in picture.Details)
        {
            // The geometry's Y is the picture's Z, hence c.Y under the z label.
            var c = d.InteriorPoint.Coordinate;
            output.WriteLine($"  detail at x {c.X:0.00}, z {c.Y:0.00} ({d.Area:0.000} square units)");
        }
        foreach (var w in imported.Warnings) output.WriteLine("warning: " + w);
        if (outPng is not null)
        {
            Sketch.DrawPair(picture, imported.Colours, colouring, outPng);
            output.WriteLine($"preview: {outPng} (the drawing's colours, then a four-colouring)");
        }
        return 0;
    }
}
