using System.Diagnostics;
using Fourfold.Author.Coloring;
using Fourfold.Author.Pictures;
using Fourfold.Author.Preview;

namespace Fourfold.Author;

public static class Cli
{
    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        if (args.Length == 0) { output.WriteLine("usage"); return 2; }
        string? Opt(string name) { var i = Array.IndexOf(args, name); return i >= 0 && i + 1 < args.Length ? args[i + 1] : null; }
        switch (args[0])
        {
            case "validate":
                {
                    var sw = Stopwatch.StartNew();
                    var problems = new Validation.Validator(ContentDir.Find(Opt("--content"))).Run();
                    foreach (var p in problems) error.WriteLine(p);
                    output.WriteLine(problems.Count == 0 ? $"validate: content is sound ({sw.ElapsedMilliseconds} ms)" : $"validate: {problems.Count} problems");
                    return problems.Count == 0 ? 0 : 1;
                }
            case "preview":
                {
                    if (args.Length < 3) { error.WriteLine("usage: preview SCENE OUT.png [--frame N] [--app fourfold.dll] [--data-dir DIR]"); return 2; }
                    return Preview.PreviewCommand.Run(ContentDir.Find(Opt("--content")), args[1], args[2], int.Parse(Opt("--frame") ?? "30"), Opt("--app"), Opt("--data-dir"), output);
                }
            case "add-records": case "assign-areas": case "assign-auto": case "assign-saved-colors":
                if (args.Length < 2) { error.WriteLine($"usage: {args[0]} SCENE"); return 2; }
                return Authoring.AuthoringCommands.Run(args[0], ContentDir.Find(Opt("--content")), args[1], output);
            case "faid":
                if (args.Length < 2) { error.WriteLine("usage: faid DATA_DIR"); return 2; }
                return Authoring.AuthoringCommands.Faid(args[1], output);
            case "generate":
                return Scenes.Generator.Run(ContentDir.Find(Opt("--content")), output);
            case "sketch":
                {
                    var recipes = LevelRecipes.Load(args[1]);
                    var outDir = args[2];
                    foreach (var r in recipes.Tutorials.Concat(recipes.Levels))
                    {
                        if (args.Length > 3 && !args.Skip(3).Contains(r.Scene)) continue;
                        var sw = Stopwatch.StartNew();
                        var pic = PictureFactory.Make(r);
                        var col = FourColorSolver.Solve(pic.Areas.Select(a => (IReadOnlyCollection<int>)a.Neighbours).ToList());
                        var minD = pic.Areas.Min(a => AreaGeometry.InscribedDiameter(a.Shape));
                        output.WriteLine($"{r.Scene} {r.Subject} target {r.Areas} got {pic.Areas.Count} minD {minD:0.000} {(col is null ? "NOT 4-COLOURABLE" : "ok")} {sw.ElapsedMilliseconds} ms");
                        Sketch.Draw(pic, col, Path.Combine(outDir, r.Scene + ".png"));
                    }
                    return 0;
                }
        }
        return 2;
    }
}
