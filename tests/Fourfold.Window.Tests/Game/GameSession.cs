using System.Diagnostics;
using System.Text.Json.Nodes;
using Fourfold.Engine;

namespace Fourfold.Window.Tests.Game;

/// <summary>
/// The real game (generated content, its own data folder) in a window on the fixture's X server, played only
/// through xdotool at the points of the app's layout file. Every wait polls the layout file, the app's output
/// or the screen with a time limit; screenshots are kept numbered in <see cref="ShotDir"/> for a look.
/// </summary>
public sealed class GameSession : IDisposable
{
    public const string Screen = "LevelScreen/Canvas/";
    public const string Palette = "LevelScreen/PaletteRig/Palette/Swatch";
    public const string Bonus = "LevelScreen/PaletteRig/Palette/Bonus";
    public const string Rewarded = "RewardedAdOverlay/";
    public const string Interstitial = "InterstitialAdOverlay/";

    /// <summary>A point on the paper beside the picture, where the pointer hovers over nothing.</summary>
    public static readonly (double X, double Y) Rest = (525, 150);

    private readonly WindowFixture _fx;
    private readonly IDictionary<string, string>? _appEnv;
    private int _shots;

    public AppProcess App { get; private set; }
    public string Content { get; }
    public string Data { get; }
    public string LayoutFile { get; }
    public string ShotDir { get; }

    private GameSession(WindowFixture fx, string content, string data, string shotDir, AppProcess app, IDictionary<string, string>? appEnv)
    {
        _fx = fx;
        _appEnv = appEnv;
        Content = content; Data = data; ShotDir = shotDir; App = app;
        LayoutFile = Path.Combine(data, "layout.json");
    }

    /// <summary>
    /// A copy of the repository's generated content (so a regeneration during the run cannot change it under
    /// the game), with the services' settings edited by <paramref name="settings"/> when given.
    /// </summary>
    public static string CopyContent(WindowFixture fx, Action<JsonNode>? settings = null) => Repo.CopyContent(fx.NewDir("content"), settings);

    /// <summary>Settings edit for <see cref="CopyContent"/>: full-screen ads count down one second.</summary>
    public static void ShortAds(JsonNode settings) => settings["desktopAds"]!["countdownSeconds"] = 1.0;

    /// <summary>Starts the game on <paramref name="data"/> (a new empty folder when null) and waits for its window.</summary>
    public static GameSession Start(WindowFixture fx, string content, string name, string? data = null, params string[] extra) =>
        StartWithEnvironment(fx, content, name, null, data, extra);

    /// <summary>As <see cref="Start(WindowFixture, string, string, string?, string[])"/>, with extra environment for the game (kept for restarts).</summary>
    public static GameSession StartWithEnvironment(WindowFixture fx, string content, string name, IDictionary<string, string>? env, string? data = null, params string[] extra) =>
        Begin(fx, content, name, env, data, consentAnswered: true, extra);

    /// <summary>A first start that has not been asked about personalised ads yet (the others answered "no" before).</summary>
    public static GameSession StartUnasked(WindowFixture fx, string content, string name) =>
        Begin(fx, content, name, null, null, consentAnswered: false, Array.Empty<string>());

    private static GameSession Begin(WindowFixture fx, string content, string name, IDictionary<string, string>? env, string? data, bool consentAnswered, string[] extra)
    {
        data ??= fx.NewDir(name + "-data");
        if (consentAnswered)
        {
            using var store = new SqlitePreferenceStore(Path.Combine(data, "preferences.db"));
            if (!store.HasKey("CONSENT_PERSONALISED_ADS")) store.SetInt("CONSENT_PERSONALISED_ADS", 0);
        }
        var shots = Environment.GetEnvironmentVariable("FOURFOLD_GAME_SHOTS") is { Length: > 0 } keep
            ? Path.Combine(keep, name) : Path.Combine(fx.Root, "shots-" + name);
        Directory.CreateDirectory(shots);
        var app = Launch(fx, content, data, extra, env);
        var s = new GameSession(fx, content, data, shots, app, env);
        _ = app.Window;
        return s;
    }

    private static AppProcess Launch(WindowFixture fx, string content, string data, string[] extra, IDictionary<string, string>? env) =>
        AppProcess.Start(fx.Display, new[] { "--content", content, "--data-dir", data, "--layout-file", Path.Combine(data, "layout.json"), "--report-clicks" }.Concat(extra), env);

    /// <summary>Closes the window as a window manager would, waits for a clean exit, and starts the game again on the same data folder.</summary>
    public void Restart(params string[] extra)
    {
        App.CloseWindow();
        Assert.Equal(0, App.WaitForExit(Poll.Ceiling));
        App.Dispose();
        File.Delete(LayoutFile);
        App = Launch(_fx, Content, Data, extra, _appEnv);
        _ = App.Window;
    }

    /// <summary>Kills the game with SIGKILL, as a crash or a power cut would end it, and starts it again on the same data folder.</summary>
    public void KillAndRestart(params string[] extra)
    {
        App.Dispose();
        File.Delete(LayoutFile);
        App = Launch(_fx, Content, Data, extra, _appEnv);
        _ = App.Window;
    }

    // ---- waiting

    public GameLayout Layout => GameLayout.TryRead(LayoutFile) ?? WaitLayout(_ => true, "a layout file");

    /// <summary>Waits for a layout where <paramref name="ready"/> holds; a wait that gives up keeps a capture of the
    /// window for a look unless <paramref name="keepFailure"/> is false (a wait the caller means to try again).</summary>
    public GameLayout WaitLayout(Func<GameLayout, bool> ready, string what, int timeoutMs = Poll.Ceiling, bool keepFailure = true)
    {
        try { return Fourfold.TestSupport.LayoutFile.WaitFor(LayoutFile, ready, App, timeoutMs, what); }
        catch (TimeoutException e) when (keepFailure && !App.HasExited)
        {
            var file = Path.Combine(ShotDir, $"{++_shots:00}-gave-up.png");
            App.CaptureWindow(file);
            throw new TimeoutException($"{e.Message}\nthe screen then: {KeepFailure(file)}", e);
        }
    }

    // The session's folder goes with the fixture; a capture a wait gave up on is kept where it can be looked at.
    private string KeepFailure(string file)
    {
        var kept = Path.Combine(Path.GetTempPath(), "fourfold-window-failures");
        Directory.CreateDirectory(kept);
        var keep = Path.Combine(kept, $"{Environment.ProcessId}-{Path.GetFileName(ShotDir)}-{Path.GetFileName(file)}");
        File.Copy(file, keep, overwrite: true);
        return keep;
    }

    public GameLayout WaitScene(string scene, int timeoutMs = Poll.Ceiling) => WaitLayout(l => l.Scene == scene, "scene " + scene, timeoutMs);

    /// <summary>Waits until <paramref name="ready"/> holds and the element's rectangle has stopped moving (panels slide in).</summary>
    public GameLayout WaitSteady(string key, Func<GameLayout, bool> ready, string what, int timeoutMs = Poll.Ceiling)
    {
        var sw = Stopwatch.StartNew();
        GameLayout.Element? prev = null;
        while (true)
        {
            var l = WaitLayout(ready, what, (int)Math.Max(500, timeoutMs - sw.ElapsedMilliseconds));
            var e = l.Elements.GetValueOrDefault(key);
            if (e is not null && e == prev) return l;
            prev = e;
            if (sw.ElapsedMilliseconds > timeoutMs) throw new TimeoutException(what + " kept moving");
            Thread.Sleep(120);
        }
    }

    public int Count(string line) => App.Count(line);

    /// <summary>Waits until standard output holds <paramref name="line"/> at least <paramref name="times"/> times.</summary>
    public void WaitLine(string line, int times = 1, int timeoutMs = Poll.Ceiling) => App.WaitForCount(line, times, timeoutMs);

    // ---- input (xdotool only)

    /// <summary>Clicks a button once it takes clicks and stands still; returns the layout it was found in.</summary>
    public GameLayout ClickButton(string path, int timeoutMs = Poll.Ceiling)
    {
        var key = path + "#button";
        var l = WaitSteady(key, x => x.HasButton(path), "button " + path, timeoutMs);
        var before = Count("click " + path);
        var (x, y) = l.Elements[key].Centre;
        App.Click(x, y);
        WaitLine("click " + path, before + 1);
        return l;
    }

    /// <summary>Taps an object with a collider at its layout point and waits for the app to report the tap.</summary>
    public void Tap(string path, int timeoutMs = Poll.Ceiling)
    {
        // The app reports a tap in the frame of the release, right after the release itself; a release with no tap
        // after it (the object was still sliding into place on a slow machine) is pressed again where it is now.
        for (var attempt = 1; ; attempt++)
        {
            var l = WaitLayout(x => x.Objects.TryGetValue(path, out var o) && o.InView && !o.UnderUi, "tappable " + path, timeoutMs);
            var before = Count("tap " + path);
            var o = l.Objects[path];
            App.Click(o.X, o.Y);
            // Some scenes switch a painted area's collider off as it is painted, and the last paint of a level puts a
            // panel over the picture; then the release finds no collider to report a tap on, and the area leaving the
            // layout (or going under the interface) is the sign the press arrived.
            bool Arrived() => Count("tap " + path) > before
                || GameLayout.TryRead(LayoutFile) is { } now && (!now.Objects.TryGetValue(path, out var p) || p.UnderUi);
            try
            {
                Poll.Until(Arrived, "the tap on " + path, attempt < 3 ? 3000 : Poll.Ceiling, () => App.HasExited, App.Describe);
                return;
            }
            catch (TimeoutException) when (attempt < 3) { }
        }
    }

    public void Key(string key) => App.Key(key);

    public void MoveTo(double x, double y) => App.MoveTo(x, y);

    /// <summary>A held drag in three parts (press, moves a frame or two apart, release), so a test can look in between.</summary>
    public void Press((double X, double Y) at)
    {
        App.MoveTo(at.X, at.Y);
        App.Press();
    }

    public void MoveHeld((double X, double Y) from, (double X, double Y) to, int steps = 16) => App.MoveHeld(from, to, steps);

    public void Release() => App.Release();

    // ---- screen

    /// <summary>Captures the window into the next numbered file of <see cref="ShotDir"/>.</summary>
    public Png Shot(string name)
    {
        var file = Path.Combine(ShotDir, $"{++_shots:00}-{name}.png");
        App.CaptureWindow(file);
        return Png.Load(file);
    }

    /// <summary>Captures the window until <paramref name="ready"/> holds; the last capture is kept under <paramref name="name"/>.</summary>
    public Png WaitScreen(string name, Func<Png, bool> ready, string what, int timeoutMs = Poll.Ceiling)
    {
        var sw = Stopwatch.StartNew();
        var temp = Path.Combine(ShotDir, "poll.png");
        while (true)
        {
            App.CaptureWindow(temp);
            var png = Png.Load(temp);
            if (ready(png) || sw.ElapsedMilliseconds > timeoutMs)
            {
                var file = Path.Combine(ShotDir, $"{++_shots:00}-{name}.png");
                File.Move(temp, file, overwrite: true);
                if (!ready(png)) throw new TimeoutException($"waited {timeoutMs} ms for {what} on screen (see {KeepFailure(file)})");
                return png;
            }
            Thread.Sleep(60);
        }
    }

    public static string Tail(string text, int lines = 40) => AppProcess.Tail(text, lines);

    public void Dispose() => App.Dispose();
}
