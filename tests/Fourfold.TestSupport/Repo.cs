using System.Diagnostics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Fourfold.Engine;

namespace Fourfold.TestSupport;

/// <summary>Paths of the repository, its content and the built app, as the tests see them.</summary>
public static class Repo
{
    private static readonly Lazy<string> Dll = new(LocateApp);

    /// <summary>The repository root (the folder holding Fourfold.slnx).</summary>
    public static string Root { get; } = FindRoot();

    /// <summary>
    /// The game's content folder: <c>content/</c> of the repository (made complete by <c>fourfold-author generate</c>,
    /// which the test command runs first), or the folder named by FOURFOLD_CONTENT.
    /// </summary>
    public static string Content
    {
        get
        {
            var dir = Environment.GetEnvironmentVariable("FOURFOLD_CONTENT") is { Length: > 0 } given
                ? Path.GetFullPath(given)
                : ContentRoot.Find(ContentRoot.Generated, AppContext.BaseDirectory) ?? Path.Combine(Root, "content");
            if (!File.Exists(Path.Combine(dir, "scenes", "generated", "Game.scene.json")))
                throw new InvalidOperationException($"no generated game content in {dir}: run `dotnet tools/author/bin/Release/net10.0/fourfold-author.dll generate` first (test.sh does)");
            return dir;
        }
    }

    /// <summary>The repository's content folder as committed (recipes, hand-made scenes, fonts), generated or not.</summary>
    public static string SourceContent =>
        ContentRoot.Find(ContentRoot.Recipes, AppContext.BaseDirectory) ?? throw new DirectoryNotFoundException("content/ not found above " + AppContext.BaseDirectory);

    /// <summary>fourfold.dll built in the configuration of these tests (or the one FOURFOLD_APP names); built once when missing.</summary>
    public static string AppDll => Dll.Value;

    /// <summary>The build configuration of the running tests (bin/&lt;Configuration&gt;/net10.0/).</summary>
    public static string Configuration => new DirectoryInfo(AppContext.BaseDirectory.TrimEnd('/')).Parent?.Name ?? "Debug";

    /// <summary>A fresh empty folder under the temporary folder, removed by <see cref="TempDir.Dispose"/>.</summary>
    public static TempDir NewTemp(string what) => new(what);

    /// <summary>
    /// A copy of the generated content in <paramref name="target"/> (so a regeneration during the run cannot change
    /// it under the game), with the services' settings edited by <paramref name="settings"/> when given.
    /// </summary>
    public static string CopyContent(string target, Action<JsonNode>? settings = null)
    {
        var source = Content;
        foreach (var dir in Directory.EnumerateDirectories(source, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(target, Path.GetRelativePath(source, dir)));
        Directory.CreateDirectory(target);
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(target, Path.GetRelativePath(source, file)), overwrite: true);
        if (settings is not null)
        {
            var path = Path.Combine(target, "Resources", "TessalySettings.json");
            var node = JsonNode.Parse(File.ReadAllText(path), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip })!;
            settings(node);
            File.WriteAllText(path, node.ToJsonString());
        }
        return target;
    }

    private static string FindRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Fourfold.slnx"))) return d.FullName;
        throw new InvalidOperationException("cannot find the repository root above " + AppContext.BaseDirectory);
    }

    private static string LocateApp()
    {
        if (Environment.GetEnvironmentVariable("FOURFOLD_APP") is { Length: > 0 } given) return Path.GetFullPath(given);
        var dll = Path.Combine(Root, "src", "app", "bin", Configuration, "net10.0", "fourfold.dll");
        if (File.Exists(dll)) return dll;
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "build", Path.Combine(Root, "src", "app"), "-c", Configuration, "-v", "q", "-nologo" }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0 || !File.Exists(dll)) throw new InvalidOperationException("building the app failed:\n" + output);
        return dll;
    }
}

/// <summary>A fresh folder under the temporary folder; removed with everything in it on dispose.</summary>
public sealed class TempDir : IDisposable
{
    public TempDir(string what)
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), $"fourfold-{what}-{Environment.ProcessId}-{Guid.NewGuid():N}"[..48]);
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string this[string name] => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
