using System.Diagnostics;

namespace Fourfold.Window.Tests.Harness;

/// <summary>Where the built app lives; builds it once when the solution build did not.</summary>
public static class AppBuild
{
    private static readonly Lazy<string> Dll = new(Locate);

    /// <summary>The repository root (the folder holding Fourfold.slnx).</summary>
    public static string RepoRoot { get; } = FindRoot();

    /// <summary>Path of fourfold.dll built in the same configuration as these tests.</summary>
    public static string AppDll => Dll.Value;

    public static string FixturesDir => Path.Combine(AppContext.BaseDirectory, "fixtures");

    private static string FindRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Fourfold.slnx"))) return d.FullName;
        throw new InvalidOperationException("cannot find the repository root above " + AppContext.BaseDirectory);
    }

    private static string Locate()
    {
        // bin/<Configuration>/net10.0/ of this test assembly names the configuration to use.
        var config = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd('/')).Parent?.Name ?? "Debug";
        var dll = Path.Combine(RepoRoot, "src", "app", "bin", config, "net10.0", "fourfold.dll");
        if (File.Exists(dll)) return dll;
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "build", Path.Combine(RepoRoot, "src", "app"), "-c", config, "-v", "q", "-nologo" }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0 || !File.Exists(dll)) throw new InvalidOperationException("building the app failed:\n" + output);
        return dll;
    }
}
