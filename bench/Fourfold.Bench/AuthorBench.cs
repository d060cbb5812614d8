/*
 * Measures the two costly jobs of the level author's tool one after the other and prints a summary
 * line for each. Run first times the importer on every drawing and reduces each to one median,
 * then times the generator on throwaway copies of the content. File reading and copying stay
 * outside the stopwatches. Both halves hand sorted lists to Median, which relies on that order.
 */
using System.Diagnostics;
using Fourfold.Author.Import;
using Fourfold.Author.Scenes;

namespace Fourfold.Bench;

/// <summary>
/// The level author's tool: importing each drawing of content/pictures (wall time per picture, the median of three
/// imports after one warm-up), and a whole `generate` into a fresh copy of the content folder (three runs).
/// </summary>
public static class AuthorBench
{
    public static void Run()
    {
        var content = Author.ContentDir.Find(null);
        // A missing folder gives an empty list, so the import half is skipped and generate is
        // still timed.
        var pictures = Directory.Exists(Path.Combine(content, "pictures"))
            ? Directory.EnumerateFiles(Path.Combine(content, "pictures"), "*.svg").Order(StringComparer.Ordinal).ToList()
            : new List<string>();
        if (pictures.Count > 0)
        {
            var perPicture = new List<(string Name, double Ms, int Areas)>();
            // The result is dropped: this call takes the one-time start-up cost, which would
            // otherwise fall on the first drawing's samples.
            SvgImporter.Import(File.ReadAllText(pictures[0]));
            foreach (var file in pictures)
            {
                var text = File.ReadAllText(file);
                var runs = new List<double>();
                var areas = 0;
                for (var i = 0; i < 3; i++)
                {
                    var sw = Stopwatch.StartNew();
                    areas = SvgImporter.Import(text).Picture.Areas.Count;
                    runs.Add(sw.Elapsed.TotalMilliseconds);
                }
                // Index 1 of three sorted times is their median: 30, 9, 12 gives 12.
                perPicture.Add((Path.GetFileNameWithoutExtension(file), runs.Order().ElementAt(1), areas));
            }
            var ms = perPicture.Select(p => p.Ms).Order().ToList();
            var slowest = perPicture.MaxBy(p => p.Ms);
            Console.WriteLine($"import, per picture of content/pictures (n {ms.Count}): min {ms[0]:F1} ms, median {Median(ms):F1} ms, " +
                              $"max {ms[^1]:F1} ms ({slowest.Name}, {slowest.Areas} areas); all {ms.Sum() / 1000:F1} s");
        }
        else Console.WriteLine("import: no drawings under content/pictures");

        var generate = new List<double>();
        for (var run = 0; run < 3; run++)
        {
            var root = Directory.CreateTempSubdirectory("fourfold-bench-generate-").FullName;
            try
            {
                var copy = Author.ContentDir.CopySources(content, Path.Combine(root, "content"));
                var sw = Stopwatch.StartNew();
                // A run that reports problems still counts as a sample.
                if (Generator.Run(copy, TextWriter.Null) != 0) Console.WriteLine("generate: reported problems (see fourfold-author generate)");
                generate.Add(sw.Elapsed.TotalSeconds);
            }
            finally { Directory.Delete(root, true); }
        }
        generate.Sort();
        Console.WriteLine($"generate, whole content into an empty copy (n {generate.Count}): min {generate[0]:F1} s, median {Median(generate):F1} s, max {generate[^1]:F1} s");
    }

    /// <summary>
    /// Needs a non-empty list in ascending order; an even count averages the middle two, so 1, 2,
    /// 4, 9 gives 3.
    /// </summary>
    private static double Median(List<double> sorted) =>
        sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;
}
