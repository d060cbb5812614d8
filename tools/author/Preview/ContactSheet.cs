using System.Diagnostics;
using Fourfold.Author.Pictures;
using Fourfold.Game;

namespace Fourfold.Author.Preview;

/// <summary>
/// `contact-sheet OUT.png`: every tutorial and level picture in play order, in a grid, each in a four-colouring, so an
/// author can look over the whole list at once. No window is needed; the index is printed as "row column scene".
/// </summary>
public static class ContactSheet
{
    public static int Run(string content, string outPng, int columns, double scale, TextWriter output)
    {
        var sw = Stopwatch.StartNew();
        var recipes = LevelRecipes.Load(Scenes.Generator.RecipesFile(content));
        var all = recipes.Tutorials.Concat(recipes.Levels).ToList();
        var tiles = all.AsParallel().AsOrdered().Select(r =>
        {
            var picture = PictureFactory.Make(r, content);
            var colouring = FourColouring.Solve(picture.Areas.Select(a => (IReadOnlyCollection<int>)a.Neighbours).ToList());
            return (Recipe: r, Areas: picture.Areas.Count, Tile: Sketch.Frame(picture, colouring, scale));
        }).ToList();

        const int gap = 8;
        int tw = tiles[0].Tile.W, th = tiles[0].Tile.H, rows = (tiles.Count + columns - 1) / columns;
        var sheet = new Raster(columns * (tw + gap) + gap, rows * (th + gap) + gap, 0, 0, 1);
        sheet.Clear(0xFFFFFF);
        for (var i = 0; i < tiles.Count; i++)
        {
            int left = gap + i % columns * (tw + gap), top = gap + i / columns * (th + gap);
            for (var y = 0; y < th; y++)
                Array.Copy(tiles[i].Tile.Px, y * tw * 4, sheet.Px, ((top + y) * sheet.W + left) * 4, tw * 4);
            var r = tiles[i].Recipe;
            output.WriteLine($"{i / columns + 1,3} {i % columns + 1,2}  {r.Scene}  {tiles[i].Areas,3} areas  {r.Title}");
        }
        sheet.SavePng(outPng);
        output.WriteLine($"contact-sheet: {tiles.Count} pictures, {columns} a row, in {outPng} ({sw.ElapsedMilliseconds} ms)");
        return 0;
    }
}
