using System.Diagnostics;
using Fourfold.Game;
using Xunit.Abstractions;

using Layout = Fourfold.TestSupport.LayoutFile;

namespace Fourfold.Robustness.Tests.Harness;

/// <summary>
/// Plays the game in its real window with nothing but the mouse (xdotool on an Xvfb display). It sees the game
/// through the app's layout file (window rectangles of buttons, window points of colliders, the scene's name),
/// reads a level's rule records from its scene file, and checks results in the stores the app writes.
/// </summary>
public sealed class WindowPlayer : IDisposable
{
    private readonly Fourfold.Tooling.Xvfb _x;
    private readonly string _content, _data, _layoutPath;
    private readonly ITestOutputHelper _log;
    private AppProcess? _app;

    public WindowPlayer(Fourfold.Tooling.Xvfb x, string content, string data, ITestOutputHelper log)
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
        // The app reports each press and release, so a click is never lost to a slow frame (see AppProcess.Click).
        _app = AppProcess.Start(_x.Display, new[] { "--content", _content, "--data-dir", _data, "--layout-file", _layoutPath, "--report-clicks" });
        Note("window " + _app.Window);
    }

    /// <summary>SIGKILL, as a crash or a power cut would end it.</summary>
    public void Kill()
    {
        _app?.Kill();
        _app?.Dispose();
        _app = null;
    }

    public void Note(string what) => _log.WriteLine($"{Clock.Elapsed.TotalSeconds,6:0.0}s {what}");

    // ---- what the window shows ---------------------------------------------------------------------

    private AppProcess App => _app ?? throw new InvalidOperationException("the app is not running");

    /// <summary>The layout file as it is now (waiting for a first one).</summary>
    public Layout Read() => LayoutFile.TryRead(_layoutPath) ?? LayoutFile.WaitFor(_layoutPath, _ => true, App);

    /// <summary>Waits until the window shows what <paramref name="ready"/> looks for, closing full-screen ads meanwhile.</summary>
    public Layout WaitFor(string what, Func<Layout, bool> ready, int timeoutMs = 30000, bool closeAds = true)
    {
        var sw = Stopwatch.StartNew();
        while (true)
        {
            if (_app is { HasExited: true }) throw new InvalidOperationException($"the app ended while waiting for {what}:\n{_app.Errors}");
            var layout = LayoutFile.TryRead(_layoutPath);
            if (layout is not null)
            {
                if (ready(layout)) return layout;
                if (closeAds && (CloseAd(layout) || AnswerConsent(layout))) continue;
            }
            if (sw.ElapsedMilliseconds > timeoutMs)
                throw new TimeoutException($"no {what} within {timeoutMs} ms; scene {layout?.Scene}; buttons: {string.Join(", ", layout?.Elements.Values.Where(e => e.Kind == "button").Select(e => e.Path + (e.Interactable == true ? "" : " (off)")) ?? [])}");
            Thread.Sleep(60);
        }
    }

    // A full-screen ad: its close control works once the countdown has ended.
    private bool CloseAd(Layout layout)
    {
        var ad = layout.Elements.Values.FirstOrDefault(e => e.Path.StartsWith("InterstitialAdOverlay/", StringComparison.Ordinal) || e.Path.StartsWith("RewardedAdOverlay/", StringComparison.Ordinal));
        if (ad is null) return false;
        var root = ad.Path.Split('/')[0];
        var close = layout.Button(root + "/CloseButton");
        if (close is null) return false;
        Click(close);
        AdsClosed++;
        if (root.StartsWith("Interstitial", StringComparison.Ordinal)) InterstitialsClosed++;
        Note("closed " + root);
        WaitGone(root + "/CloseButton");
        return true;
    }

    // The first start's question on personalised ads: answered "no", as many players do.
    private bool AnswerConsent(Layout layout)
    {
        if (layout.Button("Canvas/ConsentPanel/Card/Refuse") is not { } no) return false;
        Click(no);
        Note("refused personalised ads");
        WaitGone("Canvas/ConsentPanel/Card/Refuse");
        return true;
    }

    // After a click on a control that closes its layer: the layout stops listing the control (so it is not pressed
    // twice), or the ceiling passes and the caller's loop looks again.
    private void WaitGone(string buttonSuffix)
    {
        var sw = Stopwatch.StartNew();
        while (sw.ElapsedMilliseconds < 10000 && _app is not { HasExited: true })
        {
            if (LayoutFile.TryRead(_layoutPath) is { } l && l.Button(buttonSuffix) is null) return;
            Thread.Sleep(30);
        }
    }

    // ---- the mouse ---------------------------------------------------------------------------------

    public void Click(double x, double y)
    {
        App.Click(x, y);
        Thread.Sleep(90); // a player's pace: the next press comes a few frames later
    }

    public void Click(Layout.Element e) { var (x, y) = e.Centre; Click(x, y); }
    public void Click(Layout.Point t) => Click(t.X, t.Y);

    public void ClickButton(string suffix, int timeoutMs = 20000) => Click(WaitFor("button " + suffix, l => l.Button(suffix) is not null, timeoutMs).Button(suffix)!);

    /// <summary>
    /// Presses a button until the window shows what <paramref name="done"/> looks for: a control that takes its press
    /// only after an animation (the gallery's back control while the picture is revealed) is pressed again.
    /// </summary>
    public void PressUntil(string suffix, Func<Layout, bool> done, int timeoutMs = 30000)
    {
        var sw = Stopwatch.StartNew();
        while (true)
        {
            var l = WaitFor("button " + suffix + " or what it leads to", x => done(x) || x.Button(suffix) is not null, timeoutMs);
            if (done(l)) return;
            Click(l.Button(suffix)!);
            try { WaitFor("what " + suffix + " leads to", done, 2000); return; }
            catch (TimeoutException) when (sw.ElapsedMilliseconds < timeoutMs) { }
        }
    }

    /// <summary>A screenshot of the window from the X server, decoded.</summary>
    public Png Screenshot(string name)
    {
        var file = Path.Combine(_data, name + ".png");
        App.CaptureWindow(file);
        return Png.Load(file);
    }

    public static (byte R, byte G, byte B) Pixel(Png img, double x, double y) => img.At(x, y);

    // ---- playing a level -------------------------------------------------------------------------------

    /// <summary>What to do on the way through a level.</summary>
    public enum Trouble { None, ClashThenRetry, ClashThenReset }

    /// <summary>
    /// Starts play (the "tap to start" overlay), then paints every area by a four-colouring of the records, one
    /// swatch press and one area press at a time, optionally losing on purpose once and recovering; returns when
    /// the win panel offers the way on. Returns the window point and colour index of the first area painted.
    /// </summary>
    public (Layout.Point First, Png Before) PlayLevel(string scene, Trouble trouble = Trouble.None, Action<Layout>? beforePlay = null)
    {
        var layout = WaitFor("scene " + scene, l => l.Scene == scene, 40000);
        Thread.Sleep(400);
        beforePlay?.Invoke(Read());
        layout = StartPlay();
        var records = LevelRecords.Load(_content, scene);
        var areas = records.Keys.ToList();
        var index = areas.Select((a, i) => (a, i)).ToDictionary(x => x.a, x => x.i);
        var neighbours = areas.Select(a => (IReadOnlyCollection<int>)records[a].Where(index.ContainsKey).Select(o => index[o]).ToList()).ToList();
        var painted = new int[areas.Count];
        Array.Fill(painted, FourColouring.Free);
        var hint = LevelRecords.TutorialFirstArea(_content, scene);
        var tutorial = hint is not null || scene.StartsWith("Tutorial", StringComparison.Ordinal);
        var selected = -1;
        var troubleLeft = trouble;
        var blocked = new HashSet<int>();
        Layout.Point? first = null;
        Png? before = null;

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

    private static bool Guarded(Layout l) => l.Objects.Keys.Any(p => p.EndsWith("/Guard", StringComparison.Ordinal));

    /// <summary>Presses "tap to start" (once no ad covers it) until the palette is in view.</summary>
    public Layout StartPlay() => WaitFor("the palette in view", l =>
    {
        if (Swatches(l).Count >= 2) return true;
        if (!HasAd(l) && l.Button("Canvas/Overlay") is { } overlay) { Click(overlay); Thread.Sleep(300); }
        return false;
    }, 20000);

    private static bool HasAd(Layout l) => l.Elements.Values.Any(e => e.Path.StartsWith("InterstitialAdOverlay/", StringComparison.Ordinal) || e.Path.StartsWith("RewardedAdOverlay/", StringComparison.Ordinal));

    /// <summary>The swatches on screen, left to right as their index runs (bonus swatches on bonus levels).</summary>
    public static List<Layout.Point> Swatches(Layout l)
    {
        var all = l.Objects.Where(o => o.Value.InView && !o.Value.UnderUi && System.Text.RegularExpressions.Regex.IsMatch(o.Key, "/Palette/(Swatch|Bonus)\\d$")).ToList();
        var bonus = all.Where(o => o.Key.Contains("/Bonus", StringComparison.Ordinal)).ToList();
        return (bonus.Count > 0 ? bonus : all).OrderBy(o => o.Key, StringComparer.Ordinal).Select(o => o.Value).ToList();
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
