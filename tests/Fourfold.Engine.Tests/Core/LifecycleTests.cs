/*
 * Pins down the order in which the world runs lifecycle calls, scene loads and coroutine resumes,
 * by logging them as text and comparing the logs. LifecycleTests builds small scenes whose objects
 * each carry a Recorder, steps the world and reads the shared log through Take.
 * CoroutineTimingTests spawns a Runner that starts a given routine and logs frame numbers. Both
 * reset the world for each test. The Recorder log is static, so tests using it must not overlap.
 */
using System.Collections;
using Fourfold.Engine;

namespace Fourfold.Engine.Tests.Core;

/// <summary>Writes every lifecycle call as "object.Call" into a shared log.</summary>
public sealed class Recorder : Behaviour
{
    public static readonly List<string> Log = new();
    /// <summary>
    /// Runs inside the Update phase, after the Update entry is logged, which lets a test act in the
    /// middle of a frame.
    /// </summary>
    public Action<Recorder>? OnUpdate;
    private void Add(string what) => Log.Add(Name + "." + what);
    protected override void Awake() => Add("Awake");
    protected override void OnEnable() => Add("OnEnable");
    protected override void Start() => Add("Start");
    protected override void Update() { Add("Update"); OnUpdate?.Invoke(this); }
    protected override void LateUpdate() => Add("LateUpdate");
    protected override void OnDisable() => Add("OnDisable");
    protected override void OnDestroy() => Add("OnDestroy");
}

public sealed class LifecycleTests
{
    private readonly World _world;
    private readonly List<string> _errors = new();

    public LifecycleTests()
    {
        _world = World.Reset();
        // Errors are collected rather than thrown, so a test must look at this list to learn that
        // a load or callback failed.
        _world.ErrorReported += (m, _) => _errors.Add(m);
        Recorder.Log.Clear();
        // Scene A has roots A1 and A2, with A3 under A2. Scene B has roots B1, B2 and B4, with B3
        // under B2. The expected logs below follow this creation order.
        _world.Scenes.Catalog = new CodeSceneCatalog()
            .Add("A", s => { Make("A1"); var p = Make("A2"); Make("A3").Transform.SetParent(p.Transform); })
            .Add("B", s => { Make("B1"); var p = Make("B2"); Make("B3").Transform.SetParent(p.Transform); Make("B4"); });
    }

    private static GameObject Make(string name)
    {
        var go = new GameObject(name);
        go.AddComponent<Recorder>();
        return go;
    }

    /// <summary>
    /// Reading also empties the log, so each check sees only the calls made since the previous
    /// Take; a bare Take() discards the setup noise.
    /// </summary>
    private List<string> Take() { var l = Recorder.Log.ToList(); Recorder.Log.Clear(); return l; }

    [Fact]
    public void Root_objects_keep_their_order_through_removals_reparenting_and_destruction()
    {
        var scene = _world.Scenes.LoadNow("B")!;
        string Roots() => string.Join(" ", scene.RootObjects.Select(g => g.Name));
        Assert.Equal("B1 B2 B4", Roots());
        var b1 = scene.RootObjects[0];
        var b4 = scene.RootObjects[2];
        b1.Transform.SetParent(b4.Transform);   // a root goes under another: no longer a root
        Assert.Equal("B2 B4", Roots());
        b1.Transform.SetParent(null);           // and back: a root again, now the last one
        Assert.Equal("B2 B4 B1", Roots());
        // The roots are B2, B4, B1 at this point, so index 1 is B4. It goes at once, with no step
        // needed.
        GameObject.DestroyImmediate(scene.RootObjects[1]);
        Assert.Equal("B2 B1", Roots());
        // The walk is depth first: B3 follows its parent B2 before the next root, B1.
        Assert.Equal(new[] { "B2", "B3", "B1" }, scene.AllObjects().Select(g => g.Name));
    }

    [Fact]
    public void A_scene_load_runs_the_lifecycle_in_file_order_and_ends_the_old_scene_first()
    {
        // Load only queues the scene. The following step opens it and, in that same frame, runs
        // Start, Update and LateUpdate on the new objects.
        _world.Scenes.Load("A");
        _world.Step(0.1f);
        Assert.Equal(new[]
        {
            "A1.Awake", "A1.OnEnable", "A2.Awake", "A2.OnEnable", "A3.Awake", "A3.OnEnable",
            "A1.Start", "A2.Start", "A3.Start",
            "A1.Update", "A2.Update", "A3.Update",
            "A1.LateUpdate", "A2.LateUpdate", "A3.LateUpdate",
        }, Take());

        _world.Scenes.Load("B");
        Assert.Empty(Take()); // the load waits for the frame boundary
        _world.Step(0.1f);
        // The old scene ends root by root, and within a root the whole subtree is disabled before
        // any of it is destroyed: A2 and A3 both get OnDisable, then both get OnDestroy. Only
        // after that does B1 awake.
        Assert.Equal(new[]
        {
            "A1.OnDisable", "A1.OnDestroy", "A2.OnDisable", "A3.OnDisable", "A2.OnDestroy", "A3.OnDestroy",
            "B1.Awake", "B1.OnEnable", "B2.Awake", "B2.OnEnable", "B3.Awake", "B3.OnEnable", "B4.Awake", "B4.OnEnable",
            "B1.Start", "B2.Start", "B3.Start", "B4.Start",
            "B1.Update", "B2.Update", "B3.Update", "B4.Update",
            "B1.LateUpdate", "B2.LateUpdate", "B3.LateUpdate", "B4.LateUpdate",
        }, Take());
        Assert.Equal("B", Scenes.ActiveName);
        Assert.Empty(_errors);
    }

    [Fact]
    public void Destroy_is_deferred_to_the_end_of_the_frame()
    {
        _world.Scenes.LoadNow("A");
        _world.Step(0.1f);
        Take();
        var a2 = GameObject.Find("A2")!;
        var victim = a2.GetComponent<Recorder>()!;
        GameObject? seenInFrame = null;
        // A1 updates before A2, so the request comes before A2 has had its own Update in this
        // frame, and the search right after it must still find A2.
        GameObject.Find("A1")!.GetComponent<Recorder>()!.OnUpdate = _ => { GameObject.Destroy(a2); seenInFrame = GameObject.Find("A2"); };
        _world.Step(0.1f);
        var log = Take();
        Assert.Same(a2, seenInFrame); // still there for the rest of the frame
        Assert.Contains("A2.LateUpdate", log);
        // A missing A2.OnDestroy gives index -1, which fails this check as well.
        Assert.True(log.IndexOf("A2.OnDestroy") > log.IndexOf("A3.LateUpdate"), string.Join(",", log));
        Assert.Contains("A3.OnDestroy", log); // children go with their parent
        Assert.False(a2.IsAlive());
        Assert.False(victim.IsAlive());
        Assert.Null(GameObject.Find("A2"));
        Assert.DoesNotContain(GameObject.FindObjectsOfType<Recorder>(true), r => r.Name is "A2" or "A3");
        _world.Step(0.1f);
        Assert.DoesNotContain(Take(), e => e.StartsWith("A2") || e.StartsWith("A3"));
    }

    [Fact]
    public void Kept_objects_survive_a_single_load_and_keep_updating()
    {
        _world.Scenes.LoadNow("A");
        _world.Step(0.1f);
        var kept = GameObject.Find("A2")!;
        // Only A2 is named, yet its child A3 has to come along: the checks below want A3 neither
        // disabled nor left without updates.
        GameObject.KeepAcrossLoads(kept);
        Take();
        _world.Scenes.Load("B");
        _world.Step(0.1f);
        var log = Take();
        Assert.DoesNotContain("A2.OnDestroy", log);
        Assert.DoesNotContain("A3.OnDisable", log);
        Assert.Contains("A1.OnDestroy", log);
        Assert.Contains("A2.Update", log);
        Assert.Contains("A3.Update", log);
        Assert.True(kept.IsAlive());
        Assert.Same(_world.Scenes.KeptScene, kept.Scene);
        Assert.Same(kept, GameObject.Find("A2"));
        Assert.Null(GameObject.Find("A1"));
    }

    [Fact]
    public void Additive_load_keeps_the_open_scene_and_its_active_flag()
    {
        _world.Scenes.LoadNow("A");
        _world.Step(0.1f);
        Take();
        _world.Scenes.Load("B", SceneLoadMode.Additive);
        _world.Step(0.1f);
        var log = Take();
        Assert.DoesNotContain(log, e => e.EndsWith("OnDestroy"));
        Assert.Contains("A1.Update", log);
        Assert.Contains("B4.Start", log);
        Assert.Equal(new[] { "A", "B" }, _world.Scenes.Loaded.Select(s => s.Name));
        // An additive load does not change the active scene; that takes the explicit SetActive
        // below.
        Assert.Equal("A", Scenes.ActiveName);
        Assert.True(Scenes.SetActive(Scenes.GetByName("B")!));
        Assert.Equal("B", Scenes.ActiveName);
        // Unload acts at once: A1 is gone on the next line without a step in between.
        _world.Scenes.Unload(Scenes.GetByName("A")!);
        Assert.Null(GameObject.Find("A1"));
        Assert.NotNull(GameObject.Find("B1"));
    }

    [Fact]
    public void An_unknown_scene_name_is_reported_and_the_running_scene_goes_on()
    {
        _world.Scenes.LoadNow("A");
        _world.Step(0.1f);
        Take();
        // The unknown name is refused right away with false. The step that follows shows that
        // nothing was queued and that A still updates.
        Assert.False(Scenes.Load("Level 99"));
        _world.Step(0.1f);
        Assert.Contains(_errors, e => e.Contains("'Level 99'"));
        Assert.Equal("A", Scenes.ActiveName);
        Assert.Contains("A1.Update", Take());
    }

    [Fact]
    public void A_scene_that_fails_while_building_leaves_the_old_scene_running()
    {
        ((CodeSceneCatalog)_world.Scenes.Catalog).Add("Broken", s => { Make("X1").AddComponent<BoxCollider>(); throw new InvalidDataException("bad data"); });
        _world.Scenes.LoadNow("A");
        _world.Step(0.1f);
        Take();
        // Counted before the load because the broken scene adds a BoxCollider before it throws,
        // and that collider must be gone again afterwards.
        var colliders = _world.Physics.ColliderCount;
        Scenes.Load("Broken");
        _world.Step(0.1f);
        var log = Take();
        Assert.Contains(_errors, e => e.Contains("Broken") && e.Contains("bad data"));
        Assert.Equal("A", Scenes.ActiveName);
        // Not even X1.Awake may appear: objects made while a scene is being built do not begin
        // their lifecycle until the build has succeeded.
        Assert.DoesNotContain(log, e => e.StartsWith("X1") || e.EndsWith("OnDestroy"));
        Assert.Null(GameObject.Find("X1"));
        Assert.Equal(colliders, _world.Physics.ColliderCount); // nothing of the broken scene stays registered
    }
}

/// <summary>
/// Checks in which frame, and where within it, a waiting coroutine resumes, and what ends it.
/// </summary>
public sealed class CoroutineTimingTests
{
    private sealed class Runner : Behaviour
    {
        public readonly List<string> Log = new();
        public Func<Runner, IEnumerator>? Routine;
        /// <summary>
        /// The routine starts here and not in Awake because Spawn sets Routine only after
        /// AddComponent has returned; Start runs in the next step, when it is in place.
        /// </summary>
        protected override void Start() { if (Routine != null) StartCoroutine(Routine(this)); }
        protected override void Update() => Log.Add("Update@" + Time.FrameCount);
        protected override void LateUpdate() => Log.Add("LateUpdate@" + Time.FrameCount);
    }

    /// <summary>
    /// Writes into the list it is given, so that rendering shows up in sequence with the runner's
    /// own entries.
    /// </summary>
    private sealed class RecordingRenderer(List<string> log) : IRenderer
    {
        public void Render(World world) => log.Add("Render@" + world.Clock.FrameCount);
    }

    private readonly World _world = World.Reset();

    private Runner Spawn(Func<Runner, IEnumerator> routine)
    {
        var r = new GameObject("runner").AddComponent<Runner>();
        r.Routine = routine;
        return r;
    }

    [Fact]
    public void Six_days_into_a_run_waits_timers_and_scene_time_still_advance_at_sixty_frames_a_second()
    {
        // Six frames of a day each: the clock is where six days at 60 Hz would have brought it.
        for (var day = 0; day < 6; day++) _world.Step(24 * 3600);
        // This is 518400 s. A float there moves in steps of 0.03125 s, so adding 1/60 would round
        // up to a whole step and time would run almost twice as fast; the ranges below would catch
        // that.
        var sixDays = _world.Clock.Time;
        Assert.Equal(6 * 24 * 3600, sixDays);
        var resumed = new List<double>();
        Spawn(_ => Waits());
        IEnumerator Waits()
        {
            yield return Wait.Seconds(0.5f);
            resumed.Add(Time.Now);
            yield return Wait.RealSeconds(0.5f);
            resumed.Add(Time.RealtimeSinceStartup);
        }
        // NaN lies in no range, so a timer that never fires fails the last check.
        var timerAt = double.NaN;
        _world.Scheduler.After(1.0, () => timerAt = Time.Now, realTime: false);
        for (var frame = 0; frame < 120; frame++) _world.Step(1f / 60f);
        Assert.Equal(2, resumed.Count);
        Assert.InRange(resumed[0] - sixDays, 0.5, 0.52);
        // The second wait starts when the first ends, so it is due about 1.0 s in; the wider limit
        // leaves each wait about a frame of lateness.
        Assert.InRange(resumed[1] - sixDays, 1.0, 1.04);
        Assert.InRange(timerAt - sixDays, 1.0, 1.02);
    }

    [Theory]
    [InlineData(0.25f, 0.1f, new[] { 0.25f, 0.5f, 0.75f, 1.0f })]  // a long frame passes the wait once, no catching up
    [InlineData(0.25f, 0.3f, new[] { 0.25f, 0.75f })]
    [InlineData(0.125f, 0.25f, new[] { 0.125f, 0.375f, 0.625f, 0.875f })]
    public void Waiting_seconds_resumes_in_the_first_frame_at_or_after_the_time(float dt, float wait, float[] expected)
    {
        var resumed = new List<float>();
        Spawn(_ => Loop());
        // The next wait counts from the frame that resumed, not from the time that was due. With
        // frames of 0.25 and a wait of 0.3, the start at 0.25 is due at 0.55, so 0.5 is too early
        // and 0.75 resumes; the next is due at 1.05, after the run ends.
        IEnumerator Loop() { while (true) { resumed.Add((float)Time.Now); yield return Wait.Seconds(wait); } }
        for (var t = 0f; t < 1.0f - 1e-6f; t += dt) _world.Step(dt);
        Assert.Equal(expected, resumed);
    }

    [Fact]
    public void One_frame_and_end_of_frame_waits_land_where_the_frame_order_says()
    {
        List<string>? log = null;
        var r = Spawn(self => Steps(self));
        log = r.Log;
        // The renderer shares the runner's log, which makes the place of Render among the other
        // entries visible.
        _world.Renderer = new RecordingRenderer(log);
        IEnumerator Steps(Runner self)
        {
            self.Log.Add("begin@" + Time.FrameCount);
            yield return null;
            self.Log.Add("after-frame@" + Time.FrameCount);
            yield return Wait.EndOfFrame;
            self.Log.Add("end-of-frame@" + Time.FrameCount);
            yield return Wait.Frame;
            self.Log.Add("next@" + Time.FrameCount);
        }
        _world.Step(0.1f); _world.Step(0.1f); _world.Step(0.1f);
        // The routine begins in Start, hence before Update@1. A one-frame wait, null or
        // Wait.Frame, resumes between Update and LateUpdate of the next frame, while the
        // end-of-frame wait resumes after Render in the same frame.
        Assert.Equal(new[]
        {
            "begin@1", "Update@1", "LateUpdate@1", "Render@1",
            "Update@2", "after-frame@2", "LateUpdate@2", "Render@2", "end-of-frame@2",
            "Update@3", "next@3", "LateUpdate@3", "Render@3",
        }, log);
    }

    [Theory]
    [InlineData("destroy")]
    [InlineData("deactivate")]
    [InlineData("disable")]
    [InlineData("unload")]
    public void Coroutines_end_with_their_owner(string how)
    {
        // Two empty scenes serve the unload case: the runner is spawned while S is open and goes
        // when Other replaces it.
        _world.Scenes.Catalog = new CodeSceneCatalog().Add("S", _ => { }).Add("Other", _ => { });
        _world.Scenes.LoadNow("S");
        var ticks = 0;
        var r = Spawn(_ => Forever());
        IEnumerator Forever() { while (true) { ticks++; yield return null; } }
        _world.Step(0.1f); _world.Step(0.1f);
        // One tick comes from the start in frame 1 and one from the resume in frame 2.
        Assert.Equal(2, ticks);
        Assert.Equal(1, _world.Coroutines.Count);
        switch (how)
        {
            case "destroy": GameObject.Destroy(r.GameObject); break;
            case "deactivate": r.GameObject.SetActive(false); break;
            case "disable": r.Enabled = false; break;
            case "unload": Scenes.Load("Other"); break;
        }
        _world.Step(0.1f); _world.Step(0.1f);
        Assert.InRange(ticks, 2, 3); // a destroy asked for mid-frame still lets this frame's resume happen
        Assert.Equal(0, _world.Coroutines.Count);
        // Only these two cases leave the owner alive, so only they can be switched back on.
        if (how is "deactivate" or "disable")
        {
            r.GameObject.SetActive(true); r.Enabled = true;
            var before = ticks;
            _world.Step(0.1f);
            Assert.Equal(before, ticks); // a stopped coroutine does not come back on re-enable
        }
    }

    [Fact]
    public void A_wait_condition_that_throws_ends_its_coroutine_with_a_report_and_the_frame_goes_on()
    {
        var errors = new List<string>();
        _world.ErrorReported += (m, _) => errors.Add(m);
        var resumed = false;
        var r = Spawn(_ => Waits());
        // The exception comes from the condition, not from the routine's own body, so the line
        // after the yield must never run.
        IEnumerator Waits() { yield return Wait.Until(() => throw new InvalidOperationException("gone")); resumed = true; }
        _world.Step(0.1f); _world.Step(0.1f); _world.Step(0.1f);
        Assert.False(resumed);
        Assert.Equal(0, _world.Coroutines.Count);
        // Exactly one report over three steps: the ended coroutine's condition is not tried again.
        Assert.Single(errors, e => e.Contains("gone"));
        Assert.Contains("LateUpdate@3", r.Log);
    }
}
