/*
 * Turns a command line into one piece of work: Run picks a case by the first argument, checks that
 * command's arguments, finds the content folder where one is needed and hands over to the class
 * that does the job. Only compose and sketch are put together step by step here, from the recipes.
 * Exit codes set here are 0 for success, 1 when the content or a recipe is at fault and 2 for
 * wrong usage; the other commands pass on the code of the class they call.
 */
using System.Diagnostics;
using Fourfold.Author.Pictures;
using Fourfold.Author.Preview;
using Fourfold.Game;

namespace Fourfold.Author;

/// <summary>The command line of fourfold-author (see docs/content.md).</summary>
public static class Cli
{
    /// <summary>
    /// Kept by hand beside the switch in Run, so a new command needs an entry in both. The blank
    /// line before the closing quotes ends the text with a line break, which Write doesn't add.
    /// </summary>
    private const string Usage = """
        usage: fourfold-author COMMAND [args] [--content DIR]
          generate                      make every generated scene, prefab, mesh and texture from content/recipes
          sounds                        synthesise the effects and the music loop into content/sounds/generated (also done by generate)
          validate                      load every scene and check the level data; one line per problem
          preview SCENE OUT.png         screenshot of SCENE through the game [--frame N] [--app DLL] [--data-dir DIR]
          sketch OUT_DIR [SCENE ...]    draw pictures from the recipes, coloured, without the game
          import FILE.svg [--out P.png] what an SVG drawing becomes: areas, neighbours, details, warnings; a preview
          add-records SCENE             SelectionManager.AddComponentInThis on the scene file
          assign-areas SCENE            DetectDroplette.AssignAll on the scene file
          assign-auto SCENE             AssignAutoComponent.AssignAll on the scene file
          assign-saved-colors SCENE     LoadSavedColors.AssignAll on the scene file
          faid DATA_DIR                 CustomSceneManager.Faid: 112 under "LEVELS" in DATA_DIR/preferences.db
          contact-sheet OUT.png         every tutorial and level picture in a grid, four-coloured [--columns N] [--scale PX]
          compose SCENE OUT.svg         write the SVG document a composed scene's recipe makes (what the importer reads)
          refresh-pictures              rewrite content/pictures/*.svg from the npm package (needs npm and the network)
                                        [--package FILE.tgz: an already downloaded package instead]

        """;

    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        // Help that was asked for goes to output with 0; a bare call gets the same text on error
        // with 2, so a script sees it as a failure.
        if (args.Length == 0 || args[0] is "help" or "--help" or "-h") { (args.Length == 0 ? error : output).Write(Usage); return args.Length == 0 ? 2 : 0; }
        // Gives the argument after the first occurrence of name, whatever it is, or null when the
        // name is absent or stands last. So a trailing --frame counts as not given, and --frame
        // --app x gives --app, which the number check refuses.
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
                    if (!int.TryParse(Opt("--frame") ?? "30", out var frame) || frame < 1) { error.WriteLine("preview: --frame takes a frame number from 1"); return 2; }
                    return Preview.PreviewCommand.Run(ContentDir.Find(Opt("--content")), args[1], args[2], frame, Opt("--app"), Opt("--data-dir"), output);
                }
            case "add-records":
            case "assign-areas":
            case "assign-auto":
            case "assign-saved-colors":
                // The four commands differ only in the name passed on, by which
                // AuthoringCommands.Run picks the action; a name added here needs a case there
                // too.
                if (args.Length < 2) { error.WriteLine($"usage: {args[0]} SCENE"); return 2; }
                return Authoring.AuthoringCommands.Run(args[0], ContentDir.Find(Opt("--content")), args[1], output);
            case "faid":
                if (args.Length < 2) { error.WriteLine("usage: faid DATA_DIR"); return 2; }
                return Authoring.AuthoringCommands.Faid(args[1], output);
            case "contact-sheet":
                {
                    if (args.Length < 2) { error.WriteLine("usage: contact-sheet OUT.png [--columns N] [--scale PX_PER_UNIT]"); return 2; }
                    if (!int.TryParse(Opt("--columns") ?? "10", out var columns) || columns < 1) { error.WriteLine("contact-sheet: --columns takes a number from 1"); return 2; }
                    // The invariant culture makes 62.5 read the same on a machine whose decimal
                    // sign is a comma; 10 and 400 themselves are allowed.
                    if (!double.TryParse(Opt("--scale") ?? "60", System.Globalization.CultureInfo.InvariantCulture, out var scale) || scale < 10 || scale > 400)
                    { error.WriteLine("contact-sheet: --scale takes pixels a unit, 10 to 400"); return 2; }
                    return Preview.ContactSheet.Run(ContentDir.Find(Opt("--content")), args[1], columns, scale, output);
                }
            case "compose":
                {
                    if (args.Length < 3) { error.WriteLine("usage: compose SCENE OUT.svg"); return 2; }
                    var content = ContentDir.Find(Opt("--content"));
                    var recipes = LevelRecipes.Load(Scenes.Generator.RecipesFile(content));
                    var recipe = recipes.Tutorials.Concat(recipes.Levels).FirstOrDefault(r => r.Scene == args[1]);
                    // One test for two cases: no recipe of that exact name, or a recipe without a
                    // Compose part.
                    if (recipe?.Compose is null) { error.WriteLine($"compose: no composed scene '{args[1]}' in the recipes"); return 1; }
                    // The drawing is composed in full before WriteAllText opens the file, so an
                    // InvalidDataException from the composer leaves an existing OUT.svg as it was.
                    try { File.WriteAllText(args[2], Compose.SceneComposer.Compose(recipe.Compose, Library.PictureList.Folder(content), recipe.Scene)); }
                    catch (InvalidDataException e) { error.WriteLine("compose: " + e.Message); return 1; }
                    return 0;
                }
            case "refresh-pictures":
                return Library.RefreshPictures.Run(ContentDir.Find(Opt("--content")), Opt("--package"), output, error);
            case "sounds":
                return Sounds.SoundBank.Write(ContentDir.Find(Opt("--content")), output);
            case "import":
                // The test for -- keeps import --out p.png from taking the option as the drawing's
                // name.
                if (args.Length < 2 || args[1].StartsWith("--", StringComparison.Ordinal)) { error.WriteLine("usage: import FILE.svg [--out PREVIEW.png]"); return 2; }
                return Import.ImportCommand.Run(args[1], Opt("--out"), output, error);
            case "generate":
                return Scenes.Generator.Run(ContentDir.Find(Opt("--content")), output);
            case "sketch":
                {
                    // A quick look at pictures straight from the recipes, coloured by the solver; no window needed.
                    if (args.Length < 2) { error.WriteLine("usage: sketch OUT_DIR [SCENE ...]"); return 2; }
                    var content = ContentDir.Find(Opt("--content"));
                    var recipes = LevelRecipes.Load(Scenes.Generator.RecipesFile(content));
                    // Scene names are what remains after OUT_DIR once options and the value of
                    // --content are dropped: sketch out L1 --content c leaves only L1. An empty
                    // set selects every recipe.
                    var only = args.Skip(2).Where(a => !a.StartsWith("--", StringComparison.Ordinal) && a != Opt("--content")).ToHashSet();
                    foreach (var r in recipes.Tutorials.Concat(recipes.Levels))
                    {
                        if (only.Count > 0 && !only.Contains(r.Scene)) continue;
                        var sw = Stopwatch.StartNew();
                        var pic = PictureFactory.Make(r, content);
                        // The neighbour lists go in by the order of Areas. A null result is
                        // reported in the line below and the picture still goes to Draw; neither
                        // the loop nor the exit code changes.
                        var col = FourColouring.Solve(pic.Areas.Select(a => (IReadOnlyCollection<int>)a.Neighbours).ToList());
                        var minD = pic.Areas.Min(a => AreaGeometry.InscribedDiameter(a.Shape));
                        // The time is read before Draw, so it covers making, colouring and
                        // measuring but not the drawing.
                        output.WriteLine($"{r.Scene} {r.Subject}: {pic.Areas.Count} areas (aimed at {r.Areas}), smallest inner circle {minD:0.000}, " +
                                         $"{(col is null ? "NOT four-colourable" : "four-colourable")}, {sw.ElapsedMilliseconds} ms");
                        Sketch.Draw(pic, col, Path.Combine(args[1], r.Scene + ".png"));
                    }
                    return 0;
                }
            default:
                error.WriteLine($"unknown command '{args[0]}'");
                error.Write(Usage);
                return 2;
        }
    }
}
