using System.Diagnostics;
using Fourfold.Tooling;

namespace Fourfold.Author.Preview;

/// <summary>
/// `preview SCENE OUT.png`: runs the game on that scene and saves its screenshot option's PNG. Without a
/// display it starts a private Xvfb for the run. Progress goes to a throw-away data folder unless one is given.
/// </summary>
public static class PreviewCommand
{
    public static int Run(string content, string scene, string output, int frame, string? app, string? dataDir, TextWriter log)
    {
        app ??= FindApp(content);
        if (app is null) { log.WriteLine("preview: cannot find fourfold.dll; build src/app or pass --app PATH"); return 1; }
        var data = dataDir ?? Directory.CreateTempSubdirectory("fourfold-preview-").FullName;
        if (dataDir is null) SeedProgress(content, scene, data);
        Xvfb? xvfb = null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        try
        {
            if (string.IsNullOrEmpty(display))
            {
                try { xvfb = Xvfb.Start(); }
                catch (InvalidOperationException e) { log.WriteLine($"preview: no DISPLAY and Xvfb could not be started ({e.Message})"); return 1; }
                display = xvfb.Display;
            }
            for (var attempt = 1; ; attempt++)
            {
                var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
                foreach (var a in new[] { app, "--content", content, "--data-dir", data, "--scene", scene, "--screenshot", Path.GetFullPath(output), "--screenshot-frame", frame.ToString() })
                    psi.ArgumentList.Add(a);
                psi.Environment["DISPLAY"] = display;
                using var p = Process.Start(psi)!;
                var stdout = p.StandardOutput.ReadToEndAsync();
                var stderr = p.StandardError.ReadToEndAsync();
                if (!p.WaitForExit(60_000)) { p.Kill(true); log.WriteLine("preview: the game did not finish within 60 s"); return 1; }
                if (p.ExitCode == 0 && File.Exists(output)) break;
                // A display server that has only just started can refuse the first window; try once more.
                if (attempt < 3 && xvfb != null) { Thread.Sleep(500); continue; }
                log.WriteLine($"preview: the game exited with {p.ExitCode}");
                log.Write(stderr.Result);
                return 1;
            }
            log.WriteLine($"preview: {scene} -> {output}");
            return 0;
        }
        finally
        {
            xvfb?.Dispose();
            if (dataDir is null) try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    /// <summary>Stores the progress value a player has when the scene comes up in play, so its label reads right.</summary>
    private static void SeedProgress(string content, string scene, string data)
    {
        var file = Scenes.Generator.RecipesFile(content);
        if (!File.Exists(file)) return;
        var recipes = Pictures.LevelRecipes.Load(file);
        var t = recipes.Tutorials.Count;
        var level = recipes.Levels.FindIndex(l => l.Scene == scene);
        var tutorial = recipes.Tutorials.FindIndex(l => l.Scene == scene);
        int? progress = level >= 0 ? level + t - 1 : tutorial > 0 ? tutorial - 1 : null;
        if (progress is null) return;
        using var store = new Fourfold.Engine.SqlitePreferenceStore(Path.Combine(data, "preferences.db"));
        store.SetInt("LEVELS", progress.Value);
        // A player at that level has answered the ads question long ago; its dialog would hide the picture.
        store.SetInt("CONSENT_PERSONALISED_ADS", 0);
    }

    private static string? FindApp(string content)
    {
        var repo = Path.GetDirectoryName(Path.GetFullPath(content))!;
        foreach (var config in new[] { "Release", "Debug" })
        {
            var p = Path.Combine(repo, "src", "app", "bin", config, "net10.0", "fourfold.dll");
            if (File.Exists(p)) return p;
        }
        return null;
    }
}
