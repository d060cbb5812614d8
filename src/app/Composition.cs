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
        var assemblies = GameAssemblies(options.Verbose ? w => Console.Error.WriteLine("fourfold: " + w) : null);
        var catalog = new CodeSceneCatalog();
        world.Scenes.Catalog = catalog;
        var first = options.Scene ?? ContentFolder.FirstScene(contentDir, catalog.SceneNames, w => Console.Error.WriteLine("fourfold: " + w));
        string? error = null;
        if (first is null) error = $"no scenes in {Path.Combine(contentDir, "scenes")}";
        else if (!catalog.Contains(first)) error = $"unknown scene '{first}' (known: {string.Join(", ", catalog.SceneNames.OrderBy(n => n, StringComparer.Ordinal).Take(12))})";
        return new Composition { World = world, DataDir = dataDir, ContentDir = contentDir, Assemblies = assemblies, FirstScene = first, Error = error, Verbose = options.Verbose };
    }

    /// <summary>Loads the first scene and runs the hooks around it; call once the renderer and input are in place.</summary>
    public void Start()
    {
        if (FirstScene is not null) World.Scenes.Load(FirstScene);
    }

    /// <summary>Called after the first frame ran.</summary>
    public void AfterFirstFrame() { }

    public void Dispose()
    {
        foreach (var d in _owned) d.Dispose();
    }
}
