using System.Reflection;
using Fourfold.Engine;

namespace Fourfold.App;

/// <summary>
/// The composed game: world, content and data folders, log, preference store, the assemblies scanned for
/// components and start hooks, and the first scene. Window and headless runs compose it identically, in
/// three steps: <see cref="Prepare"/> (cheap checks that can refuse to start), <see cref="Compose"/> (the
/// world and its services) and <see cref="Start"/> (hooks and the first scene). The window host runs the last
/// two on a worker thread while the window opens. The world itself is built by the engine's
/// <see cref="GameComposition"/>, as in the headless host.
/// </summary>
public sealed class Composition : IDisposable
{
    private readonly List<IDisposable> _owned = new();
    private readonly SceneFileCatalog _catalog;
    private readonly bool _verbose;
    private GameComposition? _composed;

    private Composition(string dataDir, string contentDir, SceneFileCatalog catalog, string? firstScene, string? error, bool verbose)
    {
        DataDir = dataDir; ContentDir = contentDir; _catalog = catalog; FirstScene = firstScene; Error = error; _verbose = verbose;
    }

    public string DataDir { get; }
    public string ContentDir { get; }
    public string? FirstScene { get; }
    /// <summary>Why the game cannot start (one line), or null.</summary>
    public string? Error { get; }

    private GameComposition Composed => _composed ?? throw new InvalidOperationException("not composed yet");
    public World World => Composed.World;
    /// <summary>The base log handler (standard error and fourfold.log).</summary>
    public ConsoleFileLogHandler Log => Composed.LogHandler;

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

    /// <summary>Finds the scenes and the first one; <see cref="Error"/> says when there is nothing to open.</summary>
    public static Composition Prepare(AppOptions options, string dataDir, string contentDir)
    {
        var catalog = new SceneFileCatalog(contentDir);
        var warnings = new List<string>();
        var first = options.Scene ?? ContentFolder.FirstScene(contentDir, catalog.SceneNames, warnings.Add);
        foreach (var w in warnings) Console.Error.WriteLine("fourfold: " + w);
        string? error = null;
        if (first is null) error = $"no scenes in {catalog.ScenesFolder}";
        else if (!catalog.Contains(first))
            error = $"unknown scene '{first}' (known: {string.Join(", ", catalog.SceneNames.Take(12))}{(catalog.SceneNames.Count() > 12 ? ", ..." : "")})";
        return new Composition(dataDir, contentDir, catalog, first, error, options.Verbose);
    }

    /// <summary>A fresh world with the log, the preference store, the assets and the scene catalog in place (the engine's shared composition).</summary>
    public void Compose(int screenWidth = 540, int screenHeight = 960, bool warmUpInBackground = false)
    {
        var warnings = new List<string>();
        var assemblies = GameAssemblies(_verbose ? warnings.Add : null);
        var composed = new GameComposition(new GameCompositionOptions
        {
            ContentDir = ContentDir, DataDir = DataDir, Assemblies = assemblies, Catalog = _catalog,
            ScreenWidth = screenWidth, ScreenHeight = screenHeight, WarmUpInBackground = warmUpInBackground,
        });
        _owned.Add(composed);
        foreach (var w in warnings) composed.LogHandler.LogFormat(LogType.Warning, null, "{0}", w);
        _composed = composed;
    }

    /// <summary>
    /// Runs the before-first-scene hooks and opens the first scene (its objects are created and woken; Start
    /// follows in the first frame). On a worker thread the world's scheduler is the synchronisation context,
    /// so awaits in hooks and Awake resume on the main thread as in a frame; nothing else touches the world
    /// until this returns.
    /// </summary>
    public void Start()
    {
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(World.Scheduler);
        try
        {
            Composed.Start(null); // the hooks; the scene is opened here rather than at the next frame boundary
            if (FirstScene is not null) World.Scenes.LoadNow(FirstScene);
        }
        finally { SynchronizationContext.SetSynchronizationContext(previous); }
    }

    /// <summary>Called after the first frame ran (the first scene is open): the after-first-scene hooks.</summary>
    public void AfterFirstFrame() => Composed.AfterFirstFrame();

    public void Dispose()
    {
        for (var i = _owned.Count - 1; i >= 0; i--) _owned[i].Dispose();
        _owned.Clear();
    }
}
