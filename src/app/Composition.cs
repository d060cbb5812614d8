using System.Reflection;
using Fourfold.Engine;

namespace Fourfold.App;

/// <summary>
/// The composed game: world, content and data folders, the assemblies scanned for components and start
/// hooks, and the first scene. Window and headless runs compose it identically.
/// </summary>
public sealed class Composition : IDisposable
{
    private readonly List<IDisposable> _owned = new();

    public required World World { get; init; }
    public required string DataDir { get; init; }
    public required string ContentDir { get; init; }
    public required IReadOnlyList<Assembly> Assemblies { get; init; }
    public string? FirstScene { get; init; }
    public string? Error { get; init; }
    public bool Verbose { get; init; }

    /// <summary>Game assemblies are loaded by name, so the app builds even while a layer is still empty.</summary>
    public static IReadOnlyList<Assembly> GameAssemblies(Action<string>? warn)
    {
        var list = new List<Assembly> { typeof(World).Assembly };
        foreach (var name in new[] { "Fourfold.Sdk", "Corvane.Tessaly", "Fourfold.Game" })
        {
            try { list.Add(AppDomain.CurrentDomain.Load(new AssemblyName(name))); }
            catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException)
            { warn?.Invoke($"assembly {name} not loaded: {e.Message}"); }
        }
        return list;
    }

    public static Composition Compose(AppOptions options, string dataDir, string contentDir)
    {
        var world = World.Reset();
        var log = new ConsoleFileLogHandler(dataDir);
        var assemblies = GameAssemblies(options.Verbose ? w => log.LogFormat(LogType.Warning, null, "{0}", w) : null);
        foreach (var a in assemblies) ComponentTypes.Register(a);
        Assets.Root = contentDir;
        var store = new SqlitePreferenceStore(Path.Combine(dataDir, DataFolder.PreferencesFile));
        Preferences.Store = store;
        Debug.DefaultLogger = new Logger(log);
        // Engine problems go to the base handler, not through the default logger: a game or services logger
        // installed later may silence ordinary lines, but a scene that fails to load must still be seen.
        world.ErrorReported += (message, e) =>
        {
            if (e is null) log.LogFormat(LogType.Error, null, "{0}", message);
            else log.LogFormat(LogType.Error, null, "{0}\n{1}", message, e);
        };
        var catalog = new SceneFileCatalog(contentDir);
        world.Scenes.Catalog = catalog;

        var first = options.Scene ?? ContentFolder.FirstScene(contentDir, catalog.SceneNames, w => log.LogFormat(LogType.Warning, null, "{0}", w));
        string? error = null;
        if (first is null) error = $"no scenes in {catalog.ScenesFolder}";
        else if (!catalog.Contains(first))
            error = $"unknown scene '{first}' (known: {string.Join(", ", catalog.SceneNames.Take(12))}{(catalog.SceneNames.Count() > 12 ? ", ..." : "")})";
        var game = new Composition { World = world, DataDir = dataDir, ContentDir = contentDir, Assemblies = assemblies, FirstScene = first, Error = error, Verbose = options.Verbose, Log = log };
        game._owned.Add(store);
        game._owned.Add(log);
        return game;
    }

    /// <summary>The base log handler (standard error and fourfold.log).</summary>
    public required ConsoleFileLogHandler Log { get; init; }

    /// <summary>Runs the before-first-scene hooks and asks for the first scene; call once the renderer and input are in place.</summary>
    public void Start()
    {
        StartHooks.Run(StartupMoment.BeforeFirstScene, Assemblies);
        if (FirstScene is not null) World.Scenes.Load(FirstScene);
    }

    /// <summary>Called after the first frame ran (the first scene is open): the after-first-scene hooks.</summary>
    public void AfterFirstFrame() => StartHooks.Run(StartupMoment.AfterFirstScene, Assemblies);

    public void Dispose()
    {
        foreach (var d in _owned) d.Dispose();
    }
}
