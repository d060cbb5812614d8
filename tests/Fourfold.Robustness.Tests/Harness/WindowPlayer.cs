using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Fourfold.App.Autoplay;
using Fourfold.Game;
using Xunit.Abstractions;

namespace Fourfold.Robustness.Tests.Harness;

/// <summary>
/// Plays the game in its real window with nothing but the mouse (xdotool on an Xvfb display). It sees the game
/// through the app's layout file (window rectangles of buttons, window points of colliders, the scene's name),
/// reads a level's rule records from its scene file, and checks results in the stores the app writes.
/// </summary>
public sealed class WindowPlayer : IDisposable
{
    private readonly Xvfb _x;
    private readonly string _content, _data, _layoutPath;
    private readonly ITestOutputHelper _log;
    private AppRun? _app;
    private string? _window;

    public WindowPlayer(Xvfb x, string content, string data, ITestOutputHelper log)
    {
        _x = x;
        _content = content;
        _data = data;
        _layoutPath = Path.Combine(data, "layout.json");
        _log = log;
    }

    /// <summary>Full-screen ads closed with their close control.</summary>
    public int AdsClosed { get; private set; }
    public int InterstitialsClosed { get; private set; }
    public readonly Stopwatch Clock = Stopwatch.StartNew();

    public void Start()
    {
        if (File.Exists(_layoutPath)) File.Delete(_layoutPath);
        _app = AppRun.StartOn(_x.Display, "--content", _content, "--data-dir", _data, "--layout-file", _layoutPath);
        var found = _x.Tool(40000, "xdotool", "search", "--sync", "--onlyvisible", "--name", "Fourfold");
        _window = found.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault()?.Trim();
        if (found.Code != 0 || _window is null) throw new InvalidOperationException($"no window: {found.Output}\n{_app.Errors}");
        Note("window " + _window);
    }

    /// <summary>SIGKILL, as a crash or a power cut would end it.</summary>
    public void Kill()
    {
        _app?.Kill();
        _app?.Dispose();
        _app = null;
        _window = null;
    }

    public void Note(string what) => _log.WriteLine($"{Clock.Elapsed.TotalSeconds,6:0.0}s {what}");

    // ---- what the window shows ---------------------------------------------------------------------

    public sealed record Element(string Path, string Kind, double X, double Y, double W, double H, bool Interactable)
    {
        public (double, double) Centre => (X + W / 2, Y + H / 2);
    }

    public sealed record Thing(string Path, double X, double Y, bool InView, bool UnderUi);

    public sealed record Layout(string Scene, List<Element> Elements, List<Thing> Objects)
    {
        public Element? Button(string suffix) => Elements.FirstOrDefault(e => e.Kind == "button" && e.Interactable && e.Path.EndsWith(suffix, StringComparison.Ordinal));
        public bool Shows(string suffix) => Elements.Any(e => e.Path.EndsWith(suffix, StringComparison.Ordinal));
        public Thing? Object(string path) => Objects.FirstOrDefault(o => o.Path == path && o.InView && !o.UnderUi);
    }

    public Layout Read()
    {
        for (var attempt = 0; ; attempt++)
        {
            try
            {
                using var doc = JsonDocument.Parse(File.ReadAllText(_layoutPath));
                var r = doc.RootElement;
                var elements = r.GetProperty("elements").EnumerateArray().Select(e => new Element(e.GetProperty("path").GetString()!, e.GetProperty("kind").GetString()!,
                    e.GetProperty("x").GetDouble(), e.GetProperty("y").GetDouble(), e.GetProperty("width").GetDouble(), e.GetProperty("height").GetDouble(),
                    !e.TryGetProperty("interactable", out var i) || i.GetBoolean())).ToList();
                var objects = r.GetProperty("objects").EnumerateArray().Select(o => new Thing(o.GetProperty("path").GetString()!, o.GetProperty("x").GetDouble(),
                    o.GetProperty("y").GetDouble(), o.GetProperty("inView").GetBoolean(), o.GetProperty("underUi").GetBoolean())).ToList();
                return new Layout(r.GetProperty("scene").GetString()!, elements, objects);
            }
            catch (Exception e) when (e is IOException or JsonException or KeyNotFoundException && attempt < 50) { Thread.Sleep(40); }
        }
    }

    /// <summary>Waits until the window shows what <paramref name="ready"/> looks for, closing full-screen ads meanwhile.</summary>
    public Layout WaitFor(string what, Func<Layout, bool> ready, int timeoutMs = 30000, bool closeAds = true)
    {
        var sw = Stopwatch.StartNew();
        while (true)
        {
            if (_app is { HasExited: true }) throw new InvalidOperationException($"the app ended while waiting for {what}:\n{_app.Errors}");
            var layout = File.Exists(_layoutPath) ? Read() : null;
            if (layout is not null)
            {
                if (ready(layout)) return layout;
                if (closeAds && CloseAd(layout)) continue;
            }
            if (sw.ElapsedMilliseconds > timeoutMs)
                throw new TimeoutException($"no {what} within {timeoutMs} ms; scene {layout?.Scene}; buttons: {string.Join(", ", layout?.Elements.Where(e => e.Kind == "button").Select(e => e.Path + (e.Interactable ? "" : " (off)")) ?? [])}");
            Thread.Sleep(60);
        }
    }

    // A full-screen ad: its close control works once the countdown has ended.
    private bool CloseAd(Layout layout)
    {
        var ad = layout.Elements.FirstOrDefault(e => e.Path.StartsWith("InterstitialAdOverlay/", StringComparison.Ordinal) || e.Path.StartsWith("RewardedAdOverlay/", StringComparison.Ordinal));
        if (ad is null) return false;
        var root = ad.Path.Split('/')[0];
        var close = layout.Button(root + "/CloseButton") ?? layout.Elements.FirstOrDefault(e => e.Kind == "button" && e.Interactable && e.Path == root + "/CloseButton");
        if (close is null) return false;
        Click(close);
        AdsClosed++;
        if (root.StartsWith("Interstitial", StringComparison.Ordinal)) InterstitialsClosed++;
        Note("closed " + root);
        Thread.Sleep(300);
        return true;
    }

    // ---- the mouse ---------------------------------------------------------------------------------

    public void Click(double x, double y)
    {
        string N(double v) => ((int)Math.Round(v)).ToString(CultureInfo.InvariantCulture);
        _x.Tool(5000, "xdotool", "mousemove", "--window", _window!, N(x), N(y));
        Thread.Sleep(40);
        // Down and up in separate frames: a press and release within one frame would be lost.
        _x.Tool(5000, "xdotool", "mousedown", "1");
        Thread.Sleep(70);
        _x.Tool(5000, "xdotool", "mouseup", "1");
        Thread.Sleep(90);
    }

    public void Click(Element e) { var (x, y) = e.Centre; Click(x, y); }
    public void Click(Thing t) => Click(t.X, t.Y);

    public void ClickButton(string suffix, int timeoutMs = 20000) => Click(WaitFor("button " + suffix, l => l.Button(suffix) is not null, timeoutMs).Button(suffix)!);

    /// <summary>A screenshot of the window from the X server, decoded (RGBA).</summary>
    public StbImageSharp.ImageResult Screenshot(string name)
    {
        var file = Path.Combine(_data, name + ".png");
        var r = _x.Tool(20000, "import", "-window", _window!, file);
        if (r.Code != 0) throw new InvalidOperationException("import failed: " + r.Output);
        return StbImageSharp.ImageResult.FromMemory(File.ReadAllBytes(file), StbImageSharp.ColorComponents.RedGreenBlueAlpha);
    }

    public static (int R, int G, int B) Pixel(StbImageSharp.ImageResult img, double x, double y)
    {
        var i = ((int)y * img.Width + (int)x) * 4;
        return (img.Data[i], img.Data[i + 1], img.Data[i + 2]);
    }

    // ---- playing a level -------------------------------------------------------------------------------

    /// <summary>The rule records of a level scene file: area paths and their neighbours' paths.</summary>
    public List<(string Area, List<string> Others)> Records(string scene)
    {
        var file = Directory.EnumerateFiles(Path.Combine(_content, "scenes"), scene + ".scene.json", SearchOption.AllDirectories).First();
        using var doc = JsonDocument.Parse(File.ReadAllText(file));
        var list = new List<(string, List<string>)>();
        void Walk(JsonElement e)
        {
            if (e.ValueKind == JsonValueKind.Object)
            {
                foreach (var p in e.EnumerateObject())
                {
                    if (p.Name == "checkings" && p.Value.ValueKind == JsonValueKind.Array)
                        foreach (var r in p.Value.EnumerateArray())
                            list.Add((r.GetProperty("mainObject").GetProperty("$ref").GetString()!,
                                r.GetProperty("others").EnumerateArray().Select(o => o.GetProperty("$ref").GetString()!).ToList()));
                    else Walk(p.Value);
                }
            }
            else if (e.ValueKind == JsonValueKind.Array) foreach (var x in e.EnumerateArray()) Walk(x);
        }
        Walk(doc.RootElement);
        return list;
    }

    public string? FirstHint(string scene)
    {
        var file = Directory.EnumerateFiles(Path.Combine(_content, "scenes"), scene + ".scene.json", SearchOption.AllDirectories).First();
        var text = File.ReadAllText(file);
        var at = text.IndexOf("\"col1\"", StringComparison.Ordinal);
        if (at < 0) return null;
        var m = System.Text.RegularExpressions.Regex.Match(text[at..], "\"\\$ref\"\\s*:\\s*\"([^\"]+)\"");
        return m.Success ? m.Groups[1].Value : null;
    }

    /// <summary>What to do on the way through a level.</summary>
    public enum Trouble { None, ClashThenRetry, ClashThenReset }

    /// <summary>
    /// Starts play (the "tap to start" overlay), then paints every area by a four-colouring of the records, one
    /// swatch press and one area press at a time, optionally losing on purpose once and recovering; returns when
    /// the win panel offers the way on. Returns the window point and colour index of the first area painted.
    /// </summary>
    public (Thing First, StbImageSharp.ImageResult Before) PlayLevel(string scene, Trouble trouble = Trouble.None, Action<Layout>? beforePlay = null)
    {
        var layout = WaitFor("scene " + scene, l => l.Scene == scene, 40000);
        Thread.Sleep(400);
        beforePlay?.Invoke(Read());
        layout = StartPlay();
        var records = Records(scene);
        var areas = records.Select(r => r.Area).ToList();
        var index = areas.Select((a, i) => (a, i)).ToDictionary(x => x.a, x => x.i);
        var neighbours = records.Select(r => (IReadOnlyCollection<int>)r.Others.Where(index.ContainsKey).Select(o => index[o]).ToList()).ToList();
        var painted = new int[areas.Count];
        Array.Fill(painted, FourColouring.Free);
        var hint = FirstHint(scene);
        var tutorial = hint is not null || scene.StartsWith("Tutorial", StringComparison.Ordinal);
        var selected = -1;
        var troubleLeft = trouble;
        var blocked = new HashSet<int>();
        Thing? first = null;
        StbImageSharp.ImageResult? before = null;

        while (painted.Any(c => c == FourColouring.Free))
        {
            var swatches = Swatches(Read());
            var k = swatches.Count;
            var colouring = FourColouring.Solve(neighbours, k, painted) ?? throw new InvalidOperationException($"{scene}: the records cannot be coloured from here");
            var order = Enumerable.Range(0, areas.Count).Where(i => painted[i] == FourColouring.Free && !(blocked.Contains(i) && Guarded(Read()))).ToList();
            if (hint is not null && index.TryGetValue(hint, out var h) && painted[h] == FourColouring.Free) order.Insert(0, h);
            // Areas whose collider is off (the first tutorial opens some only after the first paint) wait their turn.
            var pressable = Read();
            var target = order.FirstOrDefault(i => pressable.Object(areas[i]) is not null, order[0]);
            var colour = colouring[target];
            var clash = false;
            if (troubleLeft != Trouble.None && painted.Count(c => c != FourColouring.Free) >= 2)
            {
                // Lose on purpose: an unpainted area in the colour of a painted neighbour.
                foreach (var i in order)
                {
                    var n = neighbours[i].Concat(Enumerable.Range(0, areas.Count).Where(j => neighbours[j].Contains(i))).FirstOrDefault(j => painted[j] != FourColouring.Free && painted[j] < k, -1);
                    if (n < 0) continue;
                    (target, colour, clash) = (i, painted[n], true);
                    break;
                }
            }
            var layoutNow = Read();
            var point = layoutNow.Object(areas[target]) ?? WaitFor($"area {areas[target]} pressable", l => l.Object(areas[target]) is not null, 10000).Object(areas[target])!;
            if (tutorial || selected != colour) { Click(swatches[colour]); selected = colour; Thread.Sleep(120); }
            var shot = first is null ? Screenshot("before-first-paint") : null;
            var guarded = Guarded(layoutNow);
            Click(point);
            if (guarded && !clash)
            {
                // The first tutorial guards every area but the hinted one until the first paint: a press elsewhere
                // lands on the guard. The guard's collider goes off once the first paint is made.
                var sw = Stopwatch.StartNew();
                while (sw.ElapsedMilliseconds < 1500 && Guarded(Read())) Thread.Sleep(60);
                if (Guarded(Read())) { blocked.Add(target); selected = -1; continue; }
            }
            if (first is null) { first = point; before = shot; }
            painted[target] = colour;
            if (tutorial) selected = -1; // the first tutorial asks for a colour again after a paint
            if (!clash) continue;

            var how = troubleLeft == Trouble.ClashThenRetry ? "LossPanel/Card/Retry" : "LossPanel/Card/Reset";
            Note($"{scene}: clash on purpose at {areas[target]}, then {(troubleLeft == Trouble.ClashThenRetry ? "retry" : "reset")}");
            ClickButton(how, 15000);
            WaitFor("the loss panel gone", l => !l.Shows("LossPanel/Card"), 10000);
            if (troubleLeft == Trouble.ClashThenRetry) painted[target] = FourColouring.Free;
            else Array.Fill(painted, FourColouring.Free);
            troubleLeft = Trouble.None;
            selected = -1;
            Thread.Sleep(300);
        }
        Note($"{scene}: every area painted");
        return (first!, before!);
    }

    private static bool Guarded(Layout l) => l.Objects.Any(o => o.Path.EndsWith("/Guard", StringComparison.Ordinal));

    /// <summary>Presses "tap to start" (once no ad covers it) until the palette is in view.</summary>
    public Layout StartPlay() => WaitFor("the palette in view", l =>
    {
        if (Swatches(l).Count >= 2) return true;
        if (!HasAd(l) && l.Button("Canvas/Overlay") is { } overlay) { Click(overlay); Thread.Sleep(300); }
        return false;
    }, 20000);

    private static bool HasAd(Layout l) => l.Elements.Any(e => e.Path.StartsWith("InterstitialAdOverlay/", StringComparison.Ordinal) || e.Path.StartsWith("RewardedAdOverlay/", StringComparison.Ordinal));

    /// <summary>The swatches on screen, left to right as their index runs (bonus swatches on bonus levels).</summary>
    public static List<Thing> Swatches(Layout l)
    {
        var all = l.Objects.Where(o => o.InView && !o.UnderUi && System.Text.RegularExpressions.Regex.IsMatch(o.Path, "/Palette/(Swatch|Bonus)\\d$")).ToList();
        var bonus = all.Where(o => o.Path.Contains("/Bonus", StringComparison.Ordinal)).ToList();
        return (bonus.Count > 0 ? bonus : all).OrderBy(o => o.Path, StringComparer.Ordinal).ToList();
    }

    /// <summary>From the win panel to the next scene (the new-palette screen's next control).</summary>
    public void Next(string scene)
    {
        var l = WaitFor("the way on from " + scene, x => x.Button("NewPalette/NextButton") is not null || x.Button("NewPalette/NoThanks") is not null, 20000);
        if (l.Button("NewPalette/NextButton") is { } next) Click(next);
        else
        {
            Click(l.Button("NewPalette/NoThanks")!);
            ClickButton("NewPalette/NextButton");
        }
        WaitFor("leaving " + scene, x => x.Scene != scene, 20000);
    }

    public void Dispose()
    {
        _app?.Dispose();
        _app = null;
    }
}
