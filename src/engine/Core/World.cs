using System.Diagnostics;

namespace Fourfold.Engine;

/// <summary>
/// Draws the world once per frame. The window layer supplies the real one; headless hosts and tests use
/// <see cref="CollectingRenderer"/>, which builds the same draw lists and throws them away.
/// </summary>
public interface IRenderer
{
    /// <summary>Draws the scene and interface as they stand at the draw phase.</summary>
    void Render(World world);
}

/// <summary>Behaviours that want to know when the application goes to the background and comes back.</summary>
public interface IApplicationPauseHandler
{
    /// <summary>True when the application was paused, false when it resumed.</summary>
    void OnApplicationPause(bool paused);
}

/// <summary>A renderer that does nothing at all, not even build the draw lists: for measuring a frame without them.</summary>
public sealed class NullRenderer : IRenderer
{
    /// <inheritdoc />
    public void Render(World world) { }
}

/// <summary>
/// The running game: scenes, clocks, input and the engine's systems, advanced one frame at a time by
/// <see cref="Step"/>. There is one current world per process; <see cref="Reset"/> starts a fresh one
/// (tests call it between cases, together with the class-wide resets registered by game code).
/// </summary>
public sealed class World
{
    private static World? _current;
    private static readonly List<Action> StaticResets = new();

    private readonly List<Behaviour> _behaviours = new();
    private Behaviour[] _behaviourSnapshot = Array.Empty<Behaviour>();
    private bool _behavioursDirty;
    private readonly List<Behaviour> _startPending = new();
    private readonly List<GameObject> _destroyObjects = new();
    private readonly List<Component> _destroyComponents = new();
    private readonly Stopwatch _realClock = Stopwatch.StartNew();

    /// <summary>The world the static short-hands (<see cref="Time"/>, <see cref="Input"/>, <see cref="Scenes"/> ...) refer to.</summary>
    public static World Current => _current ??= new World();

    /// <summary>Starts a fresh world and runs every registered class-wide reset.</summary>
    public static World Reset()
    {
        _current?.Shutdown();
        _current = new World();
        foreach (var reset in StaticResets.ToArray()) reset();
        return _current;
    }

    /// <summary>Registers a reset of class-wide state (instance slots, caches) run by <see cref="Reset"/>.</summary>
    public static void RegisterStaticReset(Action reset) { lock (StaticResets) StaticResets.Add(reset); }

    // Worlds come from Current and Reset only, so the static short-hands always see the one that runs.
    internal World()
    {
        Clock = new Clock();
        Scenes = new SceneDirector(this);
        Coroutines = new CoroutineRunner(this);
        Scheduler = new MainThreadScheduler(this);
        Input = new InputState();
        Physics = new PhysicsWorld(this);
        Ui = new UiSystem(this);
        Tweens = new TweenRunner(this);
        Animators = new AnimatorRunner(this);
        Audio = new AudioSystem();
    }

    /// <summary>Frame timing: delta, game time and real time, advanced at the start of each <see cref="Step"/>.</summary>
    public Clock Clock { get; }
    /// <summary>Loading, unloading and finding scenes; loads asked for during a frame happen at the start of the next.</summary>
    public SceneDirector Scenes { get; }
    /// <summary>Coroutines of behaviours, resumed in the coroutine phase of each frame.</summary>
    public CoroutineRunner Coroutines { get; }
    /// <summary>Posted actions, timers and async continuations of code that is not a component, run in the scheduler phase.</summary>
    public MainThreadScheduler Scheduler { get; }
    /// <summary>This frame's pointer and keys, polled from <see cref="InputState.Source"/> in the input phase.</summary>
    public InputState Input { get; }
    /// <summary>Colliders and ray casts of the 3D scene (taps on the picture's areas).</summary>
    public PhysicsWorld Physics { get; }
    /// <summary>The retained interface: canvases, their elements and pointer events.</summary>
    public UiSystem Ui { get; }
    /// <summary>Running tweens, advanced in their phase before the animators.</summary>
    public TweenRunner Tweens { get; }
    internal AnimatorRunner Animators { get; }
    /// <summary>The draw phase's renderer; a new world builds its draw lists without drawing them.</summary>
    public IRenderer Renderer { get; set; } = new CollectingRenderer();
    /// <summary>Effects and music; silent until the host attaches a device.</summary>
    public AudioSystem Audio { get; }

    /// <summary>The game asks for full screen (true) or a window; the window layer applies it between frames.</summary>
    public bool FullScreen { get; set; }

    /// <summary>Size in pixels of the game view (the 9:16 area inside the window).</summary>
    public int ScreenWidth { get; set; } = 540;
    /// <summary>Height in pixels of the game view; see <see cref="ScreenWidth"/>.</summary>
    public int ScreenHeight { get; set; } = 960;

    /// <summary>Engine problems that do not stop the game (a scene that fails to load, a behaviour that throws).</summary>
    public event Action<string, Exception?>? ErrorReported;

    /// <summary>Behaviours currently alive and awake (for leak checks).</summary>
    public int BehaviourCount => _behaviours.Count;

    /// <summary>Reports a problem: to subscribers, or to standard error when nobody listens.</summary>
    public void ReportError(string message, Exception? e = null)
    {
        if (ErrorReported is { } handler) handler(message, e);
        else Console.Error.WriteLine("[engine] " + message + (e is null ? "" : Environment.NewLine + e));
    }

    /// <summary>
    /// The phases of one frame, in the order <see cref="Step"/> runs them. This list is the frame: Step runs
    /// nothing else, and docs/architecture.md lists the same names (a test compares the two).
    /// </summary>
    public static IReadOnlyList<FramePhase> Phases { get; } = new FramePhase[]
    {
        new("scene loads", "pending scene loads: the new objects' behaviours are created (Awake) and enabled (OnEnable)", w => w.Scenes.ApplyPending()),
        new("start", "Start of behaviours that have not started, in creation order", w => w.RunStarts()),
        new("input", "pointer and keyboard state for this frame", w => w.Input.BeginFrame()),
        new("pointer events", "interface pointer events, collider press, release and tap, trigger enter and exit", w =>
        {
            w.Ui.DispatchPointer();
            w.Physics.Step();
        }),
        new("update", "Update of every enabled behaviour", w => w.ForEachBehaviour(static b => b.Update())),
        new("coroutines", "coroutines, then main-thread tasks and timers (the services' async continuations)", w =>
        {
            w.Coroutines.StepFrame();
            w.Scheduler.Step();
        }),
        new("tweens", "tweens, animators and audio streaming", w =>
        {
            w.Tweens.Step(w.Clock.DeltaTime);
            w.Animators.Step(w.Clock.DeltaTime);
            w.Audio.Step();
        }),
        new("late update", "LateUpdate of every enabled behaviour", w => w.ForEachBehaviour(static b => b.LateUpdate())),
        new("draw", "the renderer builds the draw lists and draws them (a failure is reported, never thrown)", w =>
        {
            try { w.Renderer.Render(w); }
            catch (Exception e) { w.ReportError("Drawing failed: " + e.Message, e); }
        }),
        new("end of frame", "coroutines waiting for the end of the frame", w => w.Coroutines.StepEndOfFrame()),
        new("destruction", "objects and components destroyed during the frame go", w => w.FlushDestroyed()),
    };

    /// <summary>Runs one frame of <paramref name="deltaSeconds"/>: the clocks advance, then every phase of <see cref="Phases"/> in order.</summary>
    public void Step(float deltaSeconds)
    {
        var previousContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(Scheduler);
        try
        {
            Clock.FrameCount++;
            Clock.DeltaTime = deltaSeconds;
            Clock.Time += deltaSeconds;
            Clock.RealtimeSinceStartup = Clock.RealTimeSource?.Invoke() ?? Clock.RealtimeSinceStartup + deltaSeconds;
            foreach (var phase in Phases) phase.Run(this);
        }
        finally { SynchronizationContext.SetSynchronizationContext(previousContext); }
    }

    /// <summary>Real seconds since this world was made (the window host's real-time source).</summary>
    public double RealSecondsSinceCreation => _realClock.Elapsed.TotalSeconds;

    /// <summary>
    /// Tells every enabled behaviour that implements <see cref="IApplicationPauseHandler"/> that the application
    /// went to the background (window minimised or unfocused) or came back. The window calls it between frames.
    /// </summary>
    public void NotifyApplicationPause(bool paused)
    {
        foreach (var b in _behaviours.ToArray())
            if (b is IApplicationPauseHandler h && b.IsActiveAndEnabled)
                Call(b, _ => h.OnApplicationPause(paused), "OnApplicationPause");
    }

    // ---- lifecycle bookkeeping --------------------------------------------------------------

    private void RunStarts()
    {
        if (_startPending.Count == 0) return;
        var batch = _startPending.ToArray();
        _startPending.Clear();
        foreach (var b in batch)
        {
            if (b.StartCalled || b.IsDestroyed) continue;
            if (!b.IsActiveAndEnabled) continue; // starts when it is next enabled
            b.StartCalled = true;
            Call(b, static x => x.Start(), "Start");
        }
    }

    private void ForEachBehaviour(Action<Behaviour> call)
    {
        if (_behavioursDirty) { _behaviourSnapshot = _behaviours.ToArray(); _behavioursDirty = false; }
        foreach (var b in _behaviourSnapshot)
        {
            if (!b.StartCalled || !b.EnabledCalled || b.IsDestroyed) continue;
            Call(b, call, "update");
        }
    }

    private void Call(Behaviour b, Action<Behaviour> call, string what)
    {
        try { call(b); }
        catch (Exception e) { ReportError($"{b.GetType().Name} on '{SafePath(b)}' threw in {what}: {e.Message}", e); }
    }

    private static string SafePath(Component c) { try { return c.GameObject.Path; } catch { return "?"; } }

    internal void OnSceneOpened(Scene scene)
    {
        Clock.SceneLoadTime = Clock.Time;
        foreach (var go in scene.AllObjects().ToArray())
        {
            go.OnHierarchyChangedSilently();
            if (go.ActiveInHierarchy) Wake(go, recurse: false);
        }
    }

    internal void OnSceneUnloaded(Scene scene) => Coroutines.StopAllInScene(scene);

    internal void OnObjectActivated(GameObject go) => Wake(go, recurse: false);

    internal void OnObjectDeactivated(GameObject go)
    {
        foreach (var c in go.ComponentList)
            if (c is Behaviour b && b.EnabledCalled) Disable(b);
    }

    internal void OnSubtreeCreated(GameObject root)
    {
        foreach (var go in root.Scene.IsPopulating ? Array.Empty<GameObject>() : Subtree(root))
            if (go.ActiveInHierarchy) Wake(go, recurse: false);
    }

    internal void OnComponentAdded(Component c)
    {
        if (c is Behaviour b && c.GameObject.ActiveInHierarchy) WakeOne(b);
    }

    internal void RefreshEnabled(Behaviour b)
    {
        if (b.IsDestroyed || !b.GameObject.ActiveInHierarchy || b.GameObject.Scene.IsPopulating) return;
        if (b.Enabled) WakeOne(b);
        else if (b.EnabledCalled) Disable(b);
    }

    private void Wake(GameObject go, bool recurse)
    {
        foreach (var c in go.ComponentList.ToArray())
            if (c is Behaviour b) WakeOne(b);
        if (recurse) foreach (var ch in go.Transform.Children.ToArray()) Wake(ch.GameObject, true);
    }

    private void WakeOne(Behaviour b)
    {
        if (b.IsDestroyed) return;
        if (!b.AwakeCalled)
        {
            b.AwakeCalled = true;
            _behaviours.Add(b); _behavioursDirty = true;
            Call(b, static x => x.Awake(), "Awake");
            if (b.IsDestroyed || !b.GameObject.ActiveInHierarchy) return;
        }
        if (b.Enabled && !b.EnabledCalled)
        {
            b.EnabledCalled = true;
            Call(b, static x => x.OnEnable(), "OnEnable");
            if (!b.StartCalled) _startPending.Add(b);
        }
    }

    private void Disable(Behaviour b)
    {
        b.EnabledCalled = false;
        Coroutines.StopAll(b);
        Call(b, static x => x.OnDisable(), "OnDisable");
    }

    internal void ScheduleDestroy(GameObject go) { go.IsDestroyPending = true; _destroyObjects.Add(go); }
    internal void ScheduleDestroy(Component c) => _destroyComponents.Add(c);

    private void FlushDestroyed()
    {
        while (_destroyObjects.Count > 0 || _destroyComponents.Count > 0)
        {
            var comps = _destroyComponents.ToArray(); _destroyComponents.Clear();
            foreach (var c in comps) DestroyComponentNow(c);
            var objs = _destroyObjects.ToArray(); _destroyObjects.Clear();
            foreach (var go in objs) DestroyNow(go);
        }
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        if (c is Behaviour b)
        {
            if (b.EnabledCalled) Disable(b);
            if (b.AwakeCalled) Call(b, static x => x.OnDestroy(), "OnDestroy");
            _behaviours.Remove(b); _behavioursDirty = true;
        }
        c.IsDestroyed = true;
        Tweens.KillOwnedBy(c);
        try { c.OnDetached(); } catch (Exception e) { ReportError($"{c.GetType().Name} failed to detach: {e.Message}", e); }
        c.GameObject.ComponentList.Remove(c);
    }

    internal void DestroyNow(GameObject go)
    {
        if (go.IsDestroyed) return;
        var all = Subtree(go).ToList();
        foreach (var o in all)
            foreach (var c in o.ComponentList)
                if (c is Behaviour b && b.EnabledCalled) Disable(b);
        foreach (var o in all)
        {
            foreach (var c in o.ComponentList.ToArray())
            {
                if (c.IsDestroyed) continue;
                if (c is Behaviour b)
                {
                    if (b.AwakeCalled) Call(b, static x => x.OnDestroy(), "OnDestroy");
                    _behaviours.Remove(b); _behavioursDirty = true;
                }
                c.IsDestroyed = true;
                try { c.OnDetached(); } catch (Exception e) { ReportError($"{c.GetType().Name} failed to detach: {e.Message}", e); }
            }
            o.IsDestroyed = true;
            Tweens.KillOwnedBy(o);
            Animators.Forget(o);
        }
        if (go.Transform.Parent is { } parent) parent.DetachChildForDestroy(go.Transform);
        else go.Scene.RemoveRoot(go);
    }

    internal static IEnumerable<GameObject> Subtree(GameObject root)
    {
        yield return root;
        foreach (var c in root.Transform.Children.ToArray())
            foreach (var o in Subtree(c.GameObject)) yield return o;
    }

    internal IEnumerable<Scene> LiveScenes()
    {
        foreach (var s in Scenes.Loaded) yield return s;
        yield return Scenes.KeptScene;
    }

    internal List<T> FindObjectsOfType<T>(bool includeInactive) where T : class
    {
        var list = new List<T>();
        foreach (var s in LiveScenes())
            foreach (var go in s.AllObjects())
            {
                if (go.IsDestroyed || (!includeInactive && !go.ActiveInHierarchy)) continue;
                foreach (var c in go.ComponentList)
                    if (c is T t && !c.IsDestroyed && (includeInactive || c is not Behaviour { Enabled: false })) list.Add(t);
            }
        return list;
    }

    internal GameObject? FindObject(string nameOrPath)
    {
        foreach (var s in LiveScenes())
            foreach (var go in s.AllObjects())
                if (go.ActiveInHierarchy && !go.IsDestroyed && (go.Name == nameOrPath || go.Path == nameOrPath)) return go;
        return null;
    }

    private void Shutdown()
    {
        Coroutines.Clear();
        Scheduler.Clear();
    }
}
