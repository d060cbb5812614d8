/*
 * Turns the recipe file into the generated content tree. Run writes textures, sounds and common
 * meshes, makes the pictures in parallel, then writes the level screen prefab, the scenes with
 * their meshes, the map thumbnails and the build list in sequence. Tutorials come before levels in
 * one combined list, and the same index reaches a recipe, its Level and its colouring problem.
 * Schema findings and colouring failures do not stop the run: they are collected, logged at the
 * end and turned into exit code 1.
 */
using System.Diagnostics;
using Fourfold.Author.Pictures;
using Fourfold.Author.Textures;
using Fourfold.Game;

namespace Fourfold.Author.Scenes;

/// <summary>`generate`: recipes in, every generated scene, prefab, mesh and texture out. Deterministic: the same
/// recipes give byte-identical files.</summary>
public static class Generator
{
    /// <summary>
    /// These folder helpers serve both the writes and the final Prune call, so changing one moves
    /// the output and the pruned folder together.
    /// </summary>
    public static string ScenesDir(string content) => Path.Combine(content, "scenes", "generated");
    public static string MeshesDir(string content) => Path.Combine(content, "meshes", "generated");
    public static string TexturesDir(string content) => Path.Combine(content, "textures", "generated");
    public static string PrefabsDir(string content) => Path.Combine(content, "prefabs", "generated");
    public static string RecipesFile(string content) => Path.Combine(content, "recipes", "levels.json");

    public static int Run(string content, TextWriter log)
    {
        var clock = Stopwatch.StartNew();
        Output.Begin();
        Schema.RegisterGameAssemblies();
        var schema = new Schema();
        var recipes = LevelRecipes.Load(RecipesFile(content));

        TextureGen.WriteAll(Path.Combine(content, "textures"));
        Sounds.SoundBank.Write(content, TextWriter.Null);
        foreach (var (name, mesh) in CommonMeshes.All()) Output.Write(MeshPath(content, name), mesh.ToJson());
        // Measured from the start of Run, so the figure also holds schema set-up, recipe loading,
        // sounds and common meshes.
        var texturesMs = clock.ElapsedMilliseconds;

        // pos restarts at 0 for the levels: with two tutorials, the first level has index 2 here
        // but pos 0. IsBonus and GalleryIndex are asked with pos, not with the combined index.
        var all = recipes.Tutorials.Select((r, i) => (r, tutorial: true, pos: i)).Concat(recipes.Levels.Select((r, i) => (r, tutorial: false, pos: i))).ToList();
        var levels = new LevelSceneBuilder.Level[all.Count];
        var problems = new string?[all.Count];
        // Each pass writes only slot i of levels and problems, so no lock is needed and results
        // keep recipe order whichever thread finishes first. Whatever is called from here runs on
        // several threads at once.
        Parallel.For(0, all.Count, i =>
        {
            var (r, tutorial, pos) = all[i];
            var picture = PictureFactory.Make(r, content);
            var bonus = !tutorial && recipes.IsBonus(pos);
            var value = bonus ? recipes.GalleryIndex(pos) : 0;
            levels[i] = new LevelSceneBuilder.Level(r.Scene, picture, bonus, value, Palettes.BonusSet(value), r.Title);
            // The search sees only the neighbour lists, not the shapes. Anything but Colourable
            // leaves a message in problems, yet the scene is still written and the failure shows
            // up in the log and exit code.
            var verdict = FourColouring.Search(picture.Areas.Select(a => (IReadOnlyCollection<int>)a.Neighbours).ToList()).Verdict;
            if (verdict != FourColouring.Verdict.Colourable)
                problems[i] = verdict == FourColouring.Verdict.Impossible
                    ? $"{r.Scene}: the picture cannot be painted with four colours"
                    : $"{r.Scene}: no four-colouring of the picture was found (the search gave up)";
        });
        var picturesMs = clock.ElapsedMilliseconds - texturesMs;

        var prefab = LevelScreenBuilder.Build();
        schema.Check(prefab, "prefabs/generated/LevelScreen.prefab.json");
        Output.Write(Path.Combine(PrefabsDir(content), "LevelScreen.prefab.json"), J.Prefab(prefab));

        for (var i = 0; i < all.Count; i++)
        {
            var level = levels[i];
            foreach (var a in level.Picture.Areas)
                Output.Write(MeshPath(content, LevelSceneBuilder.AreaMesh(level.Scene, a.Name)), MeshData.Area(a.Shape).ToJson());
            Output.Write(MeshPath(content, LevelSceneBuilder.OutlineMesh(level.Scene)), LevelSceneBuilder.OutlineMeshData(level.Picture).ToJson());
            // Art adds its Details object under this same condition; if the two differed, a scene
            // would name a mesh that this run did not write.
            if (level.Picture.Details.Count > 0)
                Output.Write(MeshPath(content, LevelSceneBuilder.DetailMesh(level.Scene)), LevelSceneBuilder.DetailMeshData(level.Picture).ToJson());
            // Index 1 must stay the art root, because the tutorial steps below reach the picture
            // through objects[1].
            var objects = new List<Obj> { LevelSceneBuilder.Screen(level), LevelSceneBuilder.Art(level) };
            // Only the first tutorial gets the manager, the guard and a disabled area; later
            // tutorials get TutorialBuilder.System, and levels get neither.
            if (all[i].tutorial && all[i].pos == 0)
            {
                var tut = TutorialBuilder.Manager(level);
                // The second hinted area only becomes paintable after the first paint (TutorialManager.col2).
                var second = objects[1].Children.First(c => c.Name != level.Picture.Areas[TutorialBuilder.FirstTarget(level.Picture)].Name && c.Name != "Outline");
                // Art adds the areas before Details and Outline, so with two or more areas this
                // child is an area and has a MeshCollider; First throws if none is found.
                second.Components.First(c => (string)c["$type"]! == "MeshCollider")["Enabled"] = false;
                // Until then a guard over everything but the hinted area takes the taps (TutorialManager.col1):
                // painting another area first would switch the hinted one off for good and leave the level unwinnable.
                Output.Write(MeshPath(content, TutorialBuilder.GuardMesh(level.Scene)), MeshData.Area(TutorialBuilder.GuardShape(level.Picture)).ToJson());
                objects[1].Add(TutorialBuilder.Guard(level.Scene));
                objects.Add(tut);
            }
            else if (all[i].tutorial) objects.Add(TutorialBuilder.System(level));
            foreach (var o in objects) schema.Check(o, $"scenes/generated/{level.Scene}.scene.json");
            Output.Write(Path.Combine(ScenesDir(content), level.Scene + ".scene.json"), J.Scene(level.Scene, objects));
        }

        var game = GameSceneBuilder.Build(recipes.Tutorials.Select(t => t.Scene).ToList(), recipes.Levels.Select(l => l.Scene).ToList());
        foreach (var o in game) schema.Check(o, $"scenes/generated/{GameSceneBuilder.Name}.scene.json");
        Output.Write(Path.Combine(ScenesDir(content), GameSceneBuilder.Name + ".scene.json"), J.Scene(GameSceneBuilder.Name, game));

        var gallery = GalleryBuilder.Build(levels.Where(l => l.Bonus).ToList());
        foreach (var o in gallery) schema.Check(o, $"scenes/generated/{GameSceneBuilder.Gallery}.scene.json");
        Output.Write(Path.Combine(ScenesDir(content), GameSceneBuilder.Gallery + ".scene.json"), J.Scene(GameSceneBuilder.Gallery, gallery));

        // Skipping the tutorial count leaves just the levels, which holds because tutorials were
        // put first in the combined list.
        var listed = levels.Skip(recipes.Tutorials.Count).ToList();
        foreach (var level in listed)
            Output.Write(Path.Combine(TexturesDir(content), "thumbs", level.Scene + ".png"), LevelMapBuilder.IndexMapPng(level.Picture));
        var map = LevelMapBuilder.Build(listed);
        foreach (var o in map) schema.Check(o, $"scenes/generated/{LevelMapBuilder.Name}.scene.json");
        Output.Write(Path.Combine(ScenesDir(content), LevelMapBuilder.Name + ".scene.json"), J.Scene(LevelMapBuilder.Name, map));

        // Splash is listed here although Run does not generate it. The order is Splash, Game,
        // tutorials, levels, Gallery, Map.
        var order = new[] { "Splash", GameSceneBuilder.Name }.Concat(recipes.Tutorials.Select(t => t.Scene)).Concat(recipes.Levels.Select(l => l.Scene))
            .Append(GameSceneBuilder.Gallery).Append(LevelMapBuilder.Name);
        Output.Write(Path.Combine(content, "scenes", "build.json"), "{\"scenes\": [" + string.Join(", ", order.Select(s => "\"" + s + "\"")) + "]}\n");

        // Runs after the last write. The build list lies in the scenes folder itself, outside the
        // folders named here.
        var removed = Output.Prune(new[] { ScenesDir(content), MeshesDir(content), TexturesDir(content), PrefabsDir(content), Sounds.SoundBank.SoundsDir(content) });
        foreach (var p in schema.Problems) log.WriteLine(p);
        foreach (var p in problems.Where(p => p != null)) log.WriteLine(p);
        var areas = levels.Sum(l => l.Picture.Areas.Count);
        log.WriteLine($"generated {levels.Length} pictures ({areas} areas), Game, Gallery, Map, LevelScreen prefab in {clock.ElapsedMilliseconds} ms " +
                      $"(textures {texturesMs} ms, pictures {picturesMs} ms){(removed > 0 ? $"; removed {removed} stale files" : "")}");
        return problems.Any(p => p != null) || schema.Problems.Count > 0 ? 1 : 0;
    }

    /// <summary>
    /// A name may hold folders: AreaMesh's "generated/S/A" becomes meshes/generated/S/A.mesh.json,
    /// which falls inside MeshesDir.
    /// </summary>
    public static string MeshPath(string content, string name) => Path.Combine(content, "meshes", name + ".mesh.json");
}
