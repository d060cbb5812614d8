using Fourfold.Author.Scenes;
using Fourfold.Engine;
using Fourfold.Game;

namespace Fourfold.Author.Authoring;

/// <summary>
/// The level author's commands on scene files: load the file with the engine's loader, run the game's own
/// authoring action on it, write it back with the engine's writer. A file that does not load is left untouched.
/// </summary>
public static class AuthoringCommands
{
    public static int Run(string command, string content, string sceneArg, TextWriter log)
    {
        var path = ScenePath(content, sceneArg);
        if (path is null) { log.WriteLine($"{command}: no scene '{sceneArg}' under {Path.Combine(content, "scenes")}"); return 1; }
        Schema.RegisterGameAssemblies();
        World.Reset();
        var assets = new AssetStore(content);
        Assets.Store = assets;
        var scene = World.Current.Scenes.Active;
        try { SceneFile.Populate(scene, path, Path.Combine(content, "prefabs"), assets); }
        catch (SceneFileException e)
        {
            foreach (var p in e.Problems) log.WriteLine(p);
            log.WriteLine($"{command}: {path} does not load; nothing changed");
            return 1;
        }
        string what;
        switch (command)
        {
            case "add-records":
                var manager = SelectionManager.AddComponentInThis(scene);
                if (manager is null) { log.WriteLine($"{command}: {sceneArg} has no SelectionManager"); return 1; }
                what = $"{manager.checkings.Count} rule records (neighbour lists empty: fill them in)";
                break;
            case "assign-areas": what = $"{DetectDroplette.AssignAll(scene)} areas"; break;
            case "assign-auto": what = $"{AssignAutoComponent.AssignAll(scene)} areas"; break;
            case "assign-saved-colors": what = $"{LoadSavedColors.AssignAll(scene)} saved-colour objects"; break;
            default: log.WriteLine($"unknown command {command}"); return 2;
        }
        SceneFile.Save(scene, path, assets);
        // The scene was populated into the director's scratch scene; keep the file's own name in it.
        var own = Path.GetFileName(path)[..^SceneFileCatalog.Suffix.Length];
        var text = File.ReadAllText(path);
        var renamed = new System.Text.RegularExpressions.Regex("\"scene\":\\s*\"" + System.Text.RegularExpressions.Regex.Escape(scene.Name) + "\"").Replace(text, "\"scene\": \"" + own + "\"", 1);
        File.WriteAllText(path, renamed);
        log.WriteLine($"{command}: {what} in {path}");
        World.Reset();
        return 0;
    }

    /// <summary>CustomSceneManager.Faid on the preference store of a data folder: "LEVELS" = 112.</summary>
    public static int Faid(string dataDir, TextWriter log)
    {
        Directory.CreateDirectory(dataDir);
        var file = Path.Combine(dataDir, "preferences.db");
        using (var store = new SqlitePreferenceStore(file))
        {
            CustomSceneManager.Faid(store);
            log.WriteLine($"faid: LEVELS = {store.GetInt("LEVELS")} in {file}");
        }
        return 0;
    }

    /// <summary>A scene by name (found anywhere under content/scenes) or by file path.</summary>
    public static string? ScenePath(string content, string scene)
    {
        if (File.Exists(scene)) return Path.GetFullPath(scene);
        var dir = Path.Combine(content, "scenes");
        return Directory.Exists(dir)
            ? Directory.EnumerateFiles(dir, scene + SceneFileCatalog.Suffix, SearchOption.AllDirectories).Order(StringComparer.Ordinal).FirstOrDefault()
            : null;
    }
}
