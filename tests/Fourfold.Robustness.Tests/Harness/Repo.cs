using System.Diagnostics;

namespace Fourfold.Robustness.Tests.Harness;

/// <summary>Paths of the repository, its generated content and the built app.</summary>
public static class Repo
{
    private static readonly Lazy<string> Dll = new(LocateApp);

    public static string Root { get; } = FindRoot();

    /// <summary>
    /// The game's content folder: <c>content/</c> of the repository (made complete by <c>fourfold-author generate</c>,
    /// which the test command runs first), or the folder named by FOURFOLD_CONTENT.
    /// </summary>
    public static string Content
    {
        get
        {
            var dir = Environment.GetEnvironmentVariable("FOURFOLD_CONTENT") is { Length: > 0 } given ? Path.GetFullPath(given) : Path.Combine(Root, "content");
            if (!File.Exists(Path.Combine(dir, "scenes", "generated", "Game.scene.json")))
                throw new InvalidOperationException($"no generated game content in {dir}: run `dotnet tools/author/bin/<config>/net10.0/fourfold-author.dll generate` first");
            return dir;
        }
    }

    /// <summary>fourfold.dll built in the configuration of these tests (or the one FOURFOLD_APP names).</summary>
    public static string AppDll => Dll.Value;

    private static string FindRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Fourfold.slnx"))) return d.FullName;
        throw new InvalidOperationException("cannot find the repository root above " + AppContext.BaseDirectory);
    }

    private static string LocateApp()
    {
        if (Environment.GetEnvironmentVariable("FOURFOLD_APP") is { Length: > 0 } given) return Path.GetFullPath(given);
        var config = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd('/')).Parent?.Name ?? "Debug";
        var dll = Path.Combine(Root, "src", "app", "bin", config, "net10.0", "fourfold.dll");
        if (File.Exists(dll)) return dll;
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "build", Path.Combine(Root, "src", "app"), "-c", config, "-v", "q", "-nologo" }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0 || !File.Exists(dll)) throw new InvalidOperationException("building the app failed:\n" + output);
        return dll;
    }

    /// <summary>A fresh empty folder under the temporary folder, removed by <see cref="TempDir.Dispose"/>.</summary>
    public static TempDir NewTemp(string what) => new(what);
}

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
