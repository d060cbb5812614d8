using System.Numerics;
using System.Reflection;

namespace Fourfold.Engine;

/// <summary>
/// Runs the game without a window or native library: the composed world, a renderer that builds the draw lists and draws nothing, a stepped clock
/// (every clock follows the frame deltas) and scripted pointer and key input at screen points. The frame order is
/// the window's (<see cref="World.Step"/>). Engine errors are collected in <see cref="Errors"/>.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    /// <summary>Default frame length: 60 frames per second.</summary>
    public const float FrameSeconds = 1f / 60f;

    private bool _firstFrameDone;

    /// <summary>A host over the scene files of <paramref name="contentDir"/> (null: the nearest content folder).</summary>
    public HeadlessHost(string? contentDir = null, string? firstScene = null, IEnumerable<Assembly>? assemblies = null, IPreferenceStore? preferences = null)
        : this(new GameCompositionOptions
        {
            ContentDir = contentDir,
            Assemblies = assemblies?.ToList() ?? (IReadOnlyList<Assembly>)Array.Empty<Assembly>(),
            PreferenceStore = preferences ?? new MemoryPreferenceStore(),
        }, firstScene)
    { }

    /// <summary>A host over scenes built in code.</summary>
    public HeadlessHost(ISceneCatalog catalog, string? firstScene = null, IEnumerable<Assembly>? assemblies = null, IPreferenceStore? preferences = null)
        : this(new GameCompositionOptions
        {
            Catalog = catalog,
            Assemblies = assemblies?.ToList() ?? (IReadOnlyList<Assembly>)Array.Empty<Assembly>(),
            PreferenceStore = preferences ?? new MemoryPreferenceStore(),
        }, firstScene)
    { }

    /// <summary>A host composed from <paramref name="options"/>; <paramref name="firstScene"/> opens in the first frame.</summary>
    public HeadlessHost(GameCompositionOptions options, string? firstScene = null)
    {
        Composition = new GameComposition(options);
        World.ErrorReported += (m, e) => Errors.Add(e is null ? m : m + " (" + e.GetType().Name + ")");
        World.Renderer = Renderer;
        World.Input.Source = Input;
        World.Clock.RealTimeSource = null; // real time follows the stepped clock
        Composition.Start(firstScene);
    }

    /// <summary>The world's composition: options, log, preference store and start hooks; disposed with the host.</summary>
    public GameComposition Composition { get; }

    /// <summary>Builds the draw lists every frame, as the window would, and draws nothing.</summary>
    public CollectingRenderer Renderer { get; } = new();
    /// <summary>The composed world the host steps.</summary>
    public World World => Composition.World;
    /// <summary>The scripted input polled each frame; queue frames here, or use <see cref="Tap(Vector2)"/> and its kin that also run them.</summary>
    public ScriptedInput Input { get; } = new();

    /// <summary>Every engine error reported since the host started.</summary>
    public List<string> Errors { get; } = new();

    /// <summary>The active scene's name.</summary>
    public string ActiveScene => World.Scenes.Active.Name;

    /// <summary>Runs one frame of <paramref name="dt"/> seconds.</summary>
    public void Step(float dt = FrameSeconds)
    {
        World.Step(dt);
        if (!_firstFrameDone) { _firstFrameDone = true; Composition.AfterFirstFrame(); }
    }

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="dt"/> seconds each.</summary>
    public void RunFrames(int frames, float dt = FrameSeconds)
    {
        for (var i = 0; i < frames; i++) Step(dt);
    }

    /// <summary>Runs frames of <paramref name="dt"/> until at least <paramref name="seconds"/> have passed.</summary>
    public void RunSeconds(float seconds, float dt = FrameSeconds)
    {
        var frames = (int)Math.Ceiling(seconds / dt - 1e-4);
        RunFrames(Math.Max(frames, 0), dt);
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; false when it did not within <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 600, float dt = FrameSeconds)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step(dt);
        }
        return condition();
    }

    /// <summary>Press and release at a screen point, running the frames that take (2).</summary>
    public void Tap(Vector2 screenPoint) { Input.Tap(screenPoint); Drain(); }

    /// <summary>Press, move in <paramref name="steps"/> frames, release, running those frames.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 8) { Input.Drag(from, to, steps); Drain(); }

    /// <summary>A key going down for one frame, running that frame.</summary>
    public void Key(Key key, KeyModifiers modifiers = KeyModifiers.None) { Input.Key(key, modifiers); Drain(); }

    /// <summary>Taps the object where it shows on screen (see <see cref="ScreenPointOf"/>).</summary>
    public void Tap(GameObject target) => Tap(ScreenPointOf(target));

    private void Drain()
    {
        while (Input.Pending > 0) Step();
    }

    /// <summary>
    /// Where an object shows on screen: the centre of its interface rectangle, or its position seen through the
    /// main camera (for a mesh, its best point by <see cref="TapPoints"/>, which lies inside it).
    /// </summary>
    public Vector2 ScreenPointOf(GameObject target)
    {
        if (target.GetComponent<UiRect>() is { } rect) return rect.ScreenRect.Center;
        var camera = Camera.Main ?? throw new InvalidOperationException($"no main camera to see '{target.Path}' through");
        var world = target.Transform.Position;
        if (target.GetComponent<MeshFilter>()?.Mesh is { TriangleCount: > 0 } mesh)
            world = target.Transform.TransformPoint(TapPoints.OfMesh(mesh)[0]);
        var s = camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Disposes the composition: the log is closed and the preference store it made is released.</summary>
    public void Dispose() => Composition.Dispose();
}
