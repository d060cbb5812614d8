using Fourfold.Engine;

namespace Fourfold.Game.Tests.Level;

/// <summary>Log lines caught from the application logger.</summary>
internal sealed class CapturedLog : ILogHandler
{
    public readonly List<(LogType Type, string Text)> Lines = new();

    public void LogFormat(LogType type, object? context, string format, params object?[] args) =>
        Lines.Add((type, args.Length == 0 ? format : string.Format(System.Globalization.CultureInfo.InvariantCulture, format, args)));

    public void LogException(Exception exception, object? context) => Lines.Add((LogType.Exception, exception.Message));

    public IEnumerable<string> Texts => Lines.Select(l => l.Text);

    public IEnumerable<string> Warnings => Lines.Where(l => l.Type == LogType.Warning).Select(l => l.Text);
}

/// <summary>
/// A fresh world with a code-built scene catalog, an in-memory preference store and a captured log. Scene
/// builders get the scene being populated; the engine wakes its objects when the load completes.
/// </summary>
internal sealed class LevelWorld
{
    public const float Dt = 1f / 64f; // exact in binary, so stepped waits end on the frame they should

    public readonly World World;
    public readonly CodeSceneCatalog Catalog = new();
    public readonly CapturedLog Log = new();
    public readonly List<string> Errors = new();

    public LevelWorld()
    {
        World = World.Reset();
        World.Scenes.Catalog = Catalog;
        Debug.DefaultLogger = new Logger(Log);
        World.ErrorReported += (message, e) => Errors.Add(message + (e is null ? "" : " " + e));
    }

    public LevelWorld Scene(string name, Action<Scene>? build = null)
    {
        Catalog.Add(name, s => build?.Invoke(s));
        return this;
    }

    /// <summary>Scenes with nothing but a name: tutorials, levels and the gallery of a sequence test.</summary>
    public LevelWorld EmptyScenes(IEnumerable<string> names)
    {
        foreach (var n in names) Scene(n);
        return this;
    }

    public void Step(int frames = 1)
    {
        for (var k = 0; k < frames; k++) World.Step(Dt);
    }

    /// <summary>Steps whole frames until at least <paramref name="seconds"/> of game time have passed.</summary>
    public void Run(float seconds)
    {
        var end = World.Clock.Time + seconds;
        while (World.Clock.Time < end - 1e-6f) World.Step(Dt);
    }

    public string ActiveName => World.Scenes.Active.Name;

    public static T Add<T>(Scene scene, string name, Action<T>? set = null) where T : Component, new()
    {
        var go = new GameObject(name, scene);
        var c = go.AddComponent<T>();
        set?.Invoke(c);
        return c;
    }
}
