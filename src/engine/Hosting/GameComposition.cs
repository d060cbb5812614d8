using System.Reflection;

namespace Fourfold.Engine;

/// <summary>
/// Composes the world the same way for the window and for headless runs: a fresh world, component types of the
/// given assemblies, the scene catalog over the content folder, the asset root, the preference store
/// (<c>DATA/preferences.db</c>), the log (<c>DATA/fourfold.log</c>) and the start hooks around the first scene.
/// Order of <see cref="Start"/>: BeforeFirstScene hooks, then the first scene is asked for (it opens in the first
/// frame); the host calls <see cref="AfterFirstFrame"/> after that frame, which runs the AfterFirstScene hooks.
/// </summary>
public sealed class GameComposition : IDisposable
{
    private readonly List<IDisposable> _owned = new();
    private bool _afterFirstDone;

    /// <summary>Composes the world now (it becomes <see cref="World.Current"/>).</summary>
    public GameComposition(GameCompositionOptions options)
    {
        Options = options;
        ContentDir = Path.GetFullPath(options.ContentDir ?? Assets.DefaultRoot());
        DataDir = options.DataDir is null ? null : Path.GetFullPath(options.DataDir);
        Assemblies = new[] { typeof(World).Assembly }.Concat(options.Assemblies).Distinct().ToList();

        World = World.Reset();
        World.ScreenWidth = options.ScreenWidth;
        World.ScreenHeight = options.ScreenHeight;

        // Logging first, so everything after it (including store problems) reaches the log file.
        LogHandler = new ConsoleFileLogHandler(DataDir, options.Console);
        _owned.Add(LogHandler);
        Debug.DefaultLogger = new Logger(LogHandler);
        // Engine problems go to the base handler: an installed logger may gate application lines, not these.
        World.ErrorReported += (message, e) =>
        {
            LogHandler.LogFormat(LogType.Error, null, "[engine] {0}", message);
            if (e != null && options.LogExceptionDetails) LogHandler.LogException(e, null);
        };

        foreach (var a in Assemblies) ComponentTypes.Register(a);
        Assets.Root = ContentDir;
        Catalog = options.Catalog ?? new SceneFileCatalog(ContentDir);
        World.Scenes.Catalog = Catalog;

        if (options.WarmUpInBackground)
        {
            // Compiles the scene reader and loads SQLite on worker threads while the window opens.
            _ = SceneFile.WarmUp();
            if (options.PreferenceStore is null && DataDir is not null) _ = SqlitePreferenceStore.WarmUp();
        }

        if (options.PreferenceStore is { } store) PreferenceStore = store;
        else if (DataDir is not null)
        {
            var sqlite = new SqlitePreferenceStore(PreferencesPath!);
            _owned.Add(sqlite);
            PreferenceStore = sqlite;
        }
        else PreferenceStore = new MemoryPreferenceStore();
        Preferences.Store = PreferenceStore;
    }

    /// <summary>The options the world was composed from, as given.</summary>
    public GameCompositionOptions Options { get; }
    /// <summary>The composed world; it is <see cref="World.Current"/> until another world is made.</summary>
    public World World { get; }
    /// <summary>The content folder in use, as a full path.</summary>
    public string ContentDir { get; }
    /// <summary>The user's data folder, or null for a run that keeps nothing (tests).</summary>
    public string? DataDir { get; }
    /// <summary>The engine's assembly and the given ones, each once: the component types and start hooks come from these.</summary>
    public IReadOnlyList<Assembly> Assemblies { get; }
    /// <summary>The scene catalog the world loads from: the given one, else the content folder's scene files.</summary>
    public ISceneCatalog Catalog { get; }
    /// <summary>
    /// The store behind <see cref="Preferences"/>: the given one, else the data folder's SQLite file, else memory
    /// only. Owned here when made here.
    /// </summary>
    public IPreferenceStore PreferenceStore { get; }
    /// <summary>
    /// The log of this run (standard error and <c>DATA/fourfold.log</c>); owned by the composition, closed by <see
    /// cref="Dispose"/>.
    /// </summary>
    public ConsoleFileLogHandler LogHandler { get; }

    /// <summary>File name of the preference store in the data folder.</summary>
    public const string PreferencesFileName = "preferences.db";

    internal string? PreferencesPath => DataDir is null ? null : Path.Combine(DataDir, PreferencesFileName);

    /// <summary>
    /// <c>$XDG_DATA_HOME/fourfold</c>, or <c>$HOME/.local/share/fourfold</c> when it is not set (or not an absolute
    /// path). Null, with the reason, when neither names a usable place: a relative or missing home would put the
    /// player's progress under whatever the current folder happens to be.
    /// </summary>
    public static string? DefaultDataDir(out string reason)
    {
        reason = "";
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "fourfold");
        var home = Environment.GetEnvironmentVariable("HOME");
        if (string.IsNullOrWhiteSpace(home) || !Path.IsPathRooted(home) || !Directory.Exists(home))
        {
            reason = string.IsNullOrWhiteSpace(home) ? "HOME is not set" : $"HOME ({home}) is not an existing folder";
            return null;
        }
        return Path.Combine(home, ".local", "share", "fourfold");
    }

    /// <summary>Runs the BeforeFirstScene hooks and asks for <paramref name="firstScene"/> (null: no scene). False when the scene is unknown (reported).</summary>
    public bool Start(string? firstScene)
    {
        if (Options.FreshStart) StartHooks.ForgetRunHooks();
        StartHooks.Run(StartupMoment.BeforeFirstScene, Assemblies);
        return firstScene is null || World.Scenes.Load(firstScene);
    }

    /// <summary>Runs the AfterFirstScene hooks (once).</summary>
    public void AfterFirstFrame()
    {
        if (_afterFirstDone) return;
        _afterFirstDone = true;
        StartHooks.Run(StartupMoment.AfterFirstScene, Assemblies);
    }

    /// <summary>Closes the log and the preference store made here, and takes them off <see cref="Preferences"/> and <see cref="Debug"/> if still installed. The world itself stays.</summary>
    public void Dispose()
    {
        if (ReferenceEquals(Preferences.Store, PreferenceStore)) Preferences.Store = new MemoryPreferenceStore();
        if (ReferenceEquals(Debug.DefaultLogger.LogHandler, LogHandler)) Debug.DefaultLogger = null!;
        foreach (var d in _owned) d.Dispose();
        _owned.Clear();
    }
}

/// <summary>What <see cref="GameComposition"/> builds the world from.</summary>
public sealed class GameCompositionOptions
{
    /// <summary>The content folder (scenes, prefabs, textures, fonts, Resources); default: the nearest "content" folder.</summary>
    public string? ContentDir { get; init; }
    /// <summary>The data folder for preferences.db and fourfold.log; null keeps nothing on disk.</summary>
    public string? DataDir { get; init; }
    /// <summary>Assemblies scanned for component types and start hooks (the engine is always included).</summary>
    public IReadOnlyList<Assembly> Assemblies { get; init; } = Array.Empty<Assembly>();
    /// <summary>Replaces the scene file catalog (tests with scenes built in code).</summary>
    public ISceneCatalog? Catalog { get; init; }
    /// <summary>Replaces the preference store of the data folder.</summary>
    public IPreferenceStore? PreferenceStore { get; init; }
    /// <summary>Where log lines go besides the file (default standard error).</summary>
    public TextWriter? Console { get; init; }
    /// <summary>Also log the stack of exceptions behind engine errors.</summary>
    public bool LogExceptionDetails { get; init; } = true;
    /// <summary>Runs the start hooks even if an earlier composition in this process ran them (headless tests that
    /// play a run from the start after a world reset). Normally hooks run once per process.</summary>
    public bool FreshStart { get; init; }
    /// <summary>Starts the scene reader and SQLite warm-ups on worker threads (the window app; they touch no world state).</summary>
    public bool WarmUpInBackground { get; init; }
    /// <summary>Width in pixels of the game view given to the world.</summary>
    public int ScreenWidth { get; init; } = 540;
    /// <summary>Height in pixels of the game view given to the world.</summary>
    public int ScreenHeight { get; init; } = 960;
}
