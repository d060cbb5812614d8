using System.Reflection;
using Fourfold.Engine;

namespace Fourfold.Robustness.Tests.Harness;

/// <summary>The real game in the headless host: the repository's content, the game's assemblies, the first scene of the build list.</summary>
public static class GameHost
{
    public static IReadOnlyList<Assembly> Assemblies { get; } = new[]
    {
        typeof(Fourfold.Sdk.Events.EventStore).Assembly, typeof(Corvane.AdsManager).Assembly, typeof(Fourfold.Game.SelectionManager).Assembly,
    };

    /// <summary>A host on the real content with preferences in memory (or in <paramref name="dataDir"/>).</summary>
    public static HeadlessHost Start(string? firstScene = null, string? dataDir = null, string? content = null, IPreferenceStore? preferences = null)
    {
        content ??= Repo.Content;
        // Each host stands for a fresh start of the program: the start hooks run once per process, while the
        // services clear what the hooks loaded at every world reset, so they must be let run again.
        StartHooks.ForgetRunHooks();
        var catalog = new SceneFileCatalog(content);
        firstScene ??= Fourfold.App.ContentFolder.FirstScene(content, catalog.SceneNames);
        var host = new HeadlessHost(new GameCompositionOptions
        {
            ContentDir = content,
            DataDir = dataDir,
            Catalog = catalog,
            Assemblies = Assemblies,
            PreferenceStore = preferences ?? (dataDir is null ? new MemoryPreferenceStore() : null),
            Console = TextWriter.Null,
        }, firstScene);
        // The game draws random levels; a seeded draw makes every run of a test the same run.
        Rng.Seed(20261225);
        return host;
    }

    /// <summary>Preferences of a player who has finished both tutorials (the next scene is the first level).</summary>
    public static MemoryPreferenceStore PastTutorials()
    {
        var p = new MemoryPreferenceStore();
        p.SetInt("LEVELS", 1);
        p.SetInt("TutorialFound", 1);
        return p;
    }
}
