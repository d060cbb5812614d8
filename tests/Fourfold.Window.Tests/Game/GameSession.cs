using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using Fourfold.Window.Tests.Harness;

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
    private readonly Dictionary<string, string> _env;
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
        _env = new Dictionary<string, string> { ["DISPLAY"] = fx.Display };
        Content = content; Data = data; ShotDir = shotDir; App = app;
        LayoutFile = Path.Combine(data, "layout.json");
    }

    /// <summary>
    /// A copy of the repository's generated content (so a regeneration during the run cannot change it under
    /// the game), with the services' settings edited by <paramref name="settings"/> when given.
    /// </summary>
    public static string CopyContent(WindowFixture fx, Action<JsonNode>? settings = null)
    {
        var source = Path.Combine(AppBuild.RepoRoot, "content");
        if (!File.Exists(Path.Combine(source, "scenes", "generated", "Level001.scene.json")))
            throw new InvalidOperationException("content/scenes/generated is missing: run `dotnet tools/author/bin/Release/net10.0/fourfold-author.dll generate` (test.sh does)");
        var target = fx.NewDir("content");
        foreach (var dir in Directory.EnumerateDirectories(source, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(target, Path.GetRelativePath(source, dir)));
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(target, Path.GetRelativePath(source, file)));
        if (settings is not null)
        {
            var path = Path.Combine(target, "Resources", "TessalySettings.json");
            var node = JsonNode.Parse(File.ReadAllText(path), documentOptions: new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!;
            settings(node);
            File.WriteAllText(path, node.ToJsonString());
        }
        return target;
    }

    /// <summary>Settings edit for <see cref="CopyContent"/>: full-screen ads count down one second.</summary>
    public static void ShortAds(JsonNode settings) => settings["desktopAds"]!["countdownSeconds"] = 1.0;

    /// <summary>Starts the game on <paramref name="data"/> (a new empty folder when null) and waits for its window.</summary>
    public static GameSession Start(WindowFixture fx, string content, string name, string? data = null, params string[] extra) =>
        StartWithEnvironment(fx, content, name, null, data, extra);

    /// <summary>As <see cref="Start(WindowFixture, string, string, string?, string[])"/>, with extra environment for the game (kept for restarts).</summary>
    public static GameSession StartWithEnvironment(WindowFixture fx, string content, string name, IDictionary<string, string>? env, string? data = null, params string[] extra)
    {
        data ??= fx.NewDir(name + "-data");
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
        WindowClose.Request(_fx.Display, App.Window);
        Assert.Equal(0, App.WaitForExit(20000));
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

    public GameLayout WaitLayout(Func<GameLayout, bool> ready, string what, int timeoutMs = 20000)
    {
        var sw = Stopwatch.StartNew();
        GameLayout? last = null;
        while (sw.ElapsedMilliseconds < timeoutMs)
        {
            last = GameLayout.TryRead(LayoutFile) ?? last;
            if (last is not null && ready(last)) return last;
            if (App.HasExited) break;
            Thread.Sleep(40);
        }
        throw new TimeoutException($"waited {timeoutMs} ms for {what}; scene {last?.Scene ?? "none"}, elements: {string.Join(", ", last?.Elements.Keys ?? Enumerable.Empty<string>())}; objects: {string.Join(", ", last?.Objects.Select(o => $"{o.Key} {o.Value}") ?? Enumerable.Empty<string>())}\nstdout:\n{Tail(App.Output)}\nstderr:\n{Tail(App.Errors)}");
    }

    public GameLayout WaitScene(string scene, int timeoutMs = 20000) => WaitLayout(l => l.Scene == scene, "scene " + scene, timeoutMs);

    /// <summary>Waits until <paramref name="ready"/> holds and the element's rectangle has stopped moving (panels slide in).</summary>
    public GameLayout WaitSteady(string key, Func<GameLayout, bool> ready, string what, int timeoutMs = 20000)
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

    public int Count(string line) => App.Output.Split('\n').Count(l => l.Trim() == line);

    /// <summary>Waits until standard output holds <paramref name="line"/> at least <paramref name="times"/> times.</summary>
    public void WaitLine(string line, int times = 1, int timeoutMs = 5000)
    {
        var sw = Stopwatch.StartNew();
        while (Count(line) < times)
        {
            if (sw.ElapsedMilliseconds > timeoutMs || App.HasExited)
                throw new TimeoutException($"'{line}' seen {Count(line)} times, expected {times}\nstdout:\n{Tail(App.Output)}");
            Thread.Sleep(30);
        }
    }

    // ---- input (xdotool only)

    /// <summary>Clicks a button once it takes clicks and stands still; returns the layout it was found in.</summary>
    public GameLayout ClickButton(string path, int timeoutMs = 20000)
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
    public void Tap(string path, int timeoutMs = 10000)
    {
        var l = WaitLayout(x => x.Objects.TryGetValue(path, out var o) && o.InView && !o.UnderUi, "tappable " + path, timeoutMs);
        var before = Count("tap " + path);
        var o = l.Objects[path];
        App.Click(o.X, o.Y);
        // Some scenes switch a painted area's collider off as it is painted, and the last paint of a level puts a
        // panel over the picture; then the release finds no collider to report a tap on, and the area leaving the
        // layout (or going under the interface) is the sign the press arrived.
        var sw = Stopwatch.StartNew();
        while (Count("tap " + path) <= before)
        {
            if (GameLayout.TryRead(LayoutFile) is { } now && (!now.Objects.TryGetValue(path, out var p) || p.UnderUi)) return;
            if (sw.ElapsedMilliseconds > 5000 || App.HasExited)
                throw new TimeoutException($"no tap on {path} arrived\nstdout:\n{Tail(App.Output)}");
            Thread.Sleep(30);
        }
    }

    public void Key(string key) => App.Key(key);

    public void MoveTo(double x, double y) => Xdo("mousemove", "--window", App.Window, N(x), N(y));

    /// <summary>A held drag in three parts (press, moves a frame or two apart, release), so a test can look in between.</summary>
    public void Press((double X, double Y) at)
    {
        MoveTo(at.X, at.Y);
        Thread.Sleep(50);
        Xdo("mousedown", "1");
        Thread.Sleep(80);
    }

    public void MoveHeld((double X, double Y) from, (double X, double Y) to, int steps = 16)
    {
        for (var i = 1; i <= steps; i++)
        {
            MoveTo(from.X + (to.X - from.X) * i / steps, from.Y + (to.Y - from.Y) * i / steps);
            Thread.Sleep(30);
        }
        Thread.Sleep(80);
    }

    public void Release() => Xdo("mouseup", "1");

    private void Xdo(params string[] args)
    {
        var r = Tools.Run("xdotool", args, _env);
        if (r.ExitCode != 0) throw new InvalidOperationException($"xdotool {string.Join(' ', args)} failed: {r.Error}");
    }

    private static string N(double v) => ((int)Math.Round(v)).ToString(CultureInfo.InvariantCulture);

    // ---- screen

    /// <summary>Captures the window into the next numbered file of <see cref="ShotDir"/>.</summary>
    public Png Shot(string name)
    {
        var file = Path.Combine(ShotDir, $"{++_shots:00}-{name}.png");
        App.CaptureWindow(file);
        return Png.Load(file);
    }

    /// <summary>Captures the window until <paramref name="ready"/> holds; the last capture is kept under <paramref name="name"/>.</summary>
    public Png WaitScreen(string name, Func<Png, bool> ready, string what, int timeoutMs = 10000)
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
                if (!ready(png)) throw new TimeoutException($"waited {timeoutMs} ms for {what} on screen (see {file})");
                return png;
            }
            Thread.Sleep(60);
        }
    }

    public static string Tail(string text, int lines = 40) => string.Join('\n', text.Split('\n').TakeLast(lines));

    public void Dispose() => App.Dispose();
}
