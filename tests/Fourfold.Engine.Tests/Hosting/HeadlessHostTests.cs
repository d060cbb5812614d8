/*
 * Runs the engine through HeadlessHost and checks start-up order, scripted input, the clock,
 * missing scenes and the files left in a data folder. Each test gets its own content folder with a
 * Start scene, whose PointerProbe reports into the static HostHooks.Log, as do the two start
 * hooks. Because that log outlives a test, the constructor clears it and makes the start hooks
 * forget that they ran, before a host is created.
 */
using System.Numerics;
using Fourfold.Engine;
using Fourfold.Engine.Tests.Assets;

namespace Fourfold.Engine.Tests.Hosting;

public static class HostHooks
{
    public static readonly List<string> Log = new();

    [RunAtStartup(StartupMoment.BeforeFirstScene)]
    public static void Before() => Log.Add("before-first-scene:" + World.Current.Scenes.Loaded.Count + ":" + Engine.Assets.Root.Length);

    [RunAtStartup(StartupMoment.AfterFirstScene)]
    public static void After() => Log.Add("after-first-scene:" + Scenes.ActiveName);
}

public sealed class PointerProbe : Behaviour
{
    /// <summary>
    /// Inside this class the field hides the engine's Key type, which is why Update has to write
    /// Engine.Key.U.
    /// </summary>
    public int Key;
    protected override void Awake() => HostHooks.Log.Add("awake:" + Name);
    protected override void Update()
    {
        if (Input.PointerPressed) HostHooks.Log.Add($"press:{Input.PointerPosition.X:F0}:{Input.PointerPosition.Y:F0}");
        if (Input.PointerReleased) HostHooks.Log.Add("release");
        if (Input.KeyDown(Engine.Key.U)) HostHooks.Log.Add("key:U");
        if (Input.PointerPressed) Engine.Preferences.SetInt("taps", Engine.Preferences.GetInt("taps") + 1);
    }
}

public sealed class HeadlessHostTests : IDisposable
{
    private readonly TestContent _content = new();

    public HeadlessHostTests()
    {
        World.Reset();
        HostHooks.Log.Clear();
        StartHooks.ForgetRunHooks();
        _content.Write("scenes/Start.scene.json", """
            {"objects": [
              {"name": "Main Camera", "tag": "MainCamera", "transform": {"position": [0, 10, 0], "rotation": [90, 0, 0]},
               "components": [{"$type": "Camera", "Orthographic": true, "OrthographicSize": 5}]},
              {"name": "Probe", "transform": {"position": [1, 0, 2]}, "components": [{"$type": "PointerProbe"}]}
            ]}
            """);
    }

    public void Dispose() => _content.Dispose();

    private static readonly System.Reflection.Assembly Tests = typeof(HeadlessHostTests).Assembly;

    [Fact]
    public void Start_hooks_frame_the_first_scene_and_scripted_input_reaches_behaviours()
    {
        using var host = new HeadlessHost(_content.Root, "Start", [Tests]);
        // The first hook has already run in the constructor, with no scene loaded but the asset
        // root set; the scene itself waits for the first step.
        Assert.Equal(new[] { "before-first-scene:0:" + Path.GetFullPath(_content.Root).Length }, HostHooks.Log);
        host.Step();
        Assert.Equal(new[] { "awake:Probe", "after-first-scene:Start" }, HostHooks.Log.Skip(1));
        HostHooks.Log.Clear();

        var probe = GameObject.Find("Probe")!;
        var at = host.ScreenPointOf(probe);
        // Orthographic size 5 is half the view height, so 960 px cover 10 units. The probe at x 1,
        // z 2 lands at (366, 672), with screen Y growing along world Z.
        Assert.Equal(270 + 96, at.X, 2); // 96 px per unit around the centre of 540 x 960
        Assert.Equal(480 + 192, at.Y, 2);
        host.Tap(at);
        host.Key(Key.U);
        host.Drag(new Vector2(10, 10), new Vector2(50, 10), steps: 2);
        // Tap, Key and Drag have stepped the host themselves by the time they return. The drag
        // adds one press, at its start, so the taps preference ends at 2.
        Assert.Equal(new[] { "press:366:672", "release", "key:U", "press:10:10", "release" }, HostHooks.Log);
        Assert.Equal(2, host.Composition.PreferenceStore.GetInt("taps"));

        var before = Time.Now;
        host.RunSeconds(0.5f);
        Assert.Equal(0.5f, Time.Now - before, 3);
        Assert.Equal(Time.Now, Time.RealtimeSinceStartup, 3); // every clock follows the stepped one
    }

    [Fact]
    public void An_unknown_first_scene_is_reported_and_the_host_keeps_running()
    {
        using var host = new HeadlessHost(_content.Root, "Nowhere", [Tests]);
        host.RunFrames(3);
        Assert.Contains(host.Errors, e => e.Contains("'Nowhere'"));
        Assert.Equal(3, Time.FrameCount);
        Assert.True(Scenes.Load("Start"));
        host.Step();
        Assert.Equal("Start", host.ActiveScene);
    }

    [Fact]
    public void A_data_folder_gets_the_preference_file_and_the_log_file()
    {
        var data = Path.Combine(_content.Root, "data");
        var console = new StringWriter();
        // The block disposes the host before the files are read and the database is opened again,
        // so the 4 read back below comes from disk.
        using (var host = new HeadlessHost(new GameCompositionOptions { ContentDir = _content.Root, DataDir = data, Console = console, Assemblies = [Tests] }, "Start"))
        {
            host.Step();
            Engine.Preferences.SetInt("LEVELS", 4);
            Debug.Log("hello log");
            Scenes.Load("Missing");
        }
        Assert.True(File.Exists(Path.Combine(data, "preferences.db")));
        var log = File.ReadAllText(Path.Combine(data, "fourfold.log"));
        Assert.Contains("hello log", log);
        Assert.Contains("'Missing'", log); // engine errors reach the log too
        World.Reset();
        using var reopened = new SqlitePreferenceStore(Path.Combine(data, "preferences.db"));
        Assert.Equal(4, reopened.GetInt("LEVELS"));
    }
}
