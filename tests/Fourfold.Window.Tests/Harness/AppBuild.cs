namespace Fourfold.Window.Tests.Harness;

/// <summary>Where the built app and the repository are (the window tests' names for <see cref="Repo"/>).</summary>
public static class AppBuild
{
    /// <summary>The repository root (the folder holding Fourfold.slnx).</summary>
    public static string RepoRoot => Repo.Root;

    /// <summary>Path of fourfold.dll built in the same configuration as these tests.</summary>
    public static string AppDll => Repo.AppDll;

    public static string FixturesDir => Path.Combine(AppContext.BaseDirectory, "fixtures");
}
