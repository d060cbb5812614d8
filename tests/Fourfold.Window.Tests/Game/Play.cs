
namespace Fourfold.Window.Tests.Game;

/// <summary>What a player does in a level, through <see cref="GameSession"/>, and how the screen is read back.</summary>
public static class Play
{
    public readonly record struct Rgb(byte R, byte G, byte B)
    {
        public override string ToString() => $"({R},{G},{B})";
    }

    /// <summary>The median colour of the 5x5 pixels around a point: a stray outline or grain pixel does not decide it.</summary>
    public static Rgb Sample(Png png, double x, double y)
    {
        var px = new List<(byte R, byte G, byte B)>();
        for (var dy = -2; dy <= 2; dy++) for (var dx = -2; dx <= 2; dx++) px.Add(png.At(x + dx, y + dy));
        byte Med(Func<(byte R, byte G, byte B), byte> f) => px.Select(f).OrderBy(v => v).ElementAt(px.Count / 2);
        return new Rgb(Med(p => p.R), Med(p => p.G), Med(p => p.B));
    }

    public static double Distance(Rgb a, Rgb b) =>
        Math.Sqrt(Math.Pow(a.R - b.R, 2) + Math.Pow(a.G - b.G, 2) + Math.Pow(a.B - b.B, 2));

    /// <summary>Index of the candidate nearest to <paramref name="c"/>, or -1 when none is within <paramref name="limit"/>.</summary>
    public static int Nearest(Rgb c, IReadOnlyList<Rgb> candidates, double limit = 45)
    {
        var best = -1;
        var bestD = double.MaxValue;
        for (var i = 0; i < candidates.Count; i++)
        {
            var d = Distance(c, candidates[i]);
            if (d < bestD) (best, bestD) = (i, d);
        }
        return bestD <= limit ? best : -1;
    }

    /// <summary>Swatch <paramref name="i"/> of the level: a bonus level shows its bonus swatches in place of the palette's.</summary>
    public static string Swatch(GameLayout l, int i) =>
        l.Objects.ContainsKey(GameSession.Bonus + "0") ? GameSession.Bonus + i : GameSession.Palette + i;

    /// <summary>The four swatch colours as drawn, read at the swatches' points.</summary>
    public static Rgb[] SwatchColours(Png png, GameLayout l) =>
        Enumerable.Range(0, 4).Select(i => Sample(png, l.Objects[Swatch(l, i)].X, l.Objects[Swatch(l, i)].Y)).ToArray();

    /// <summary>
    /// Captures the window until the four swatches show four colours apart from each other that hold over two
    /// captures in a row: a single capture can land while the palette is still sliding in or fading up.
    /// </summary>
    public static (Png Shot, Rgb[] Colours) SteadySwatches(GameSession s, GameLayout l, string name)
    {
        Rgb[]? last = null;
        Rgb[] now = [];
        var shot = s.WaitScreen(name, png =>
        {
            now = SwatchColours(png, l);
            var apart = now.SelectMany((a, i) => now.Skip(i + 1).Select(b => Distance(a, b))).All(d => d > 25);
            var steady = last is not null && now.Zip(last).All(p => Distance(p.First, p.Second) < 6);
            last = now;
            return apart && steady;
        }, "four steady swatch colours, apart from each other");
        return (shot, now);
    }

    public static Rgb At(Png png, GameLayout l, string obj) => Sample(png, l.Objects[obj].X, l.Objects[obj].Y);

    /// <summary>Which of paper (0) or swatch colour k (k + 1) an area shows; -1 for anything else.</summary>
    public static int Shows(Png png, GameLayout l, string area, Rgb paper, Rgb[] swatches) =>
        Nearest(At(png, l, area), new[] { paper }.Concat(swatches).ToList());

    public static bool SwatchesReady(GameLayout l) =>
        Enumerable.Range(0, 4).All(i => l.Objects.TryGetValue(Swatch(l, i), out var o) && o.InView && !o.UnderUi);

    /// <summary>Waits for a level scene, presses its start control when it shows one, and waits for the palette to slide in.</summary>
    public static GameLayout Begin(GameSession s, string scene)
    {
        var l = s.WaitLayout(x => x.Scene == scene && (x.HasButton(GameSession.Screen + "Overlay") || SwatchesReady(x)), scene + " ready to start");
        if (l.HasButton(GameSession.Screen + "Overlay")) s.ClickButton(GameSession.Screen + "Overlay");
        // Steady: the swatch row slides up into view; wait until its points stop moving.
        GameLayout? prev = null;
        while (true)
        {
            var now = s.WaitLayout(SwatchesReady, "the palette in view");
            if (prev is not null && Swatch(now, 0) is var k && prev.Objects.TryGetValue(k, out var was) && now.Objects[k] == was) return now;
            prev = now;
            Thread.Sleep(150);
        }
    }

    /// <summary>A level as it first shows: its layout, a shot with the pointer at rest, the swatch colours and the paper's.</summary>
    public sealed record LevelView(GameLayout Layout, Png Start, Rgb[] Swatches, Rgb Paper);

    /// <summary>Begins <paramref name="scene"/> (see <see cref="Begin"/>) and reads it from a steady shot named <paramref name="shot"/> (see <see cref="SteadySwatches"/>).</summary>
    public static LevelView Look(GameSession s, string scene, string shot)
    {
        var l = Begin(s, scene);
        s.MoveTo(GameSession.Rest.X, GameSession.Rest.Y);
        var (start, swatches) = SteadySwatches(s, l, shot);
        return new LevelView(l, start, swatches, Sample(start, GameSession.Rest.X, GameSession.Rest.Y));
    }

    /// <summary>From the first tutorial, skips both tutorials with rewarded ads; the first listed level comes next.</summary>
    public static void SkipTutorials(GameSession s)
    {
        Begin(s, "Tutorial1");
        Assert.Equal("Tutorial2", SkipWithReward(s, "Tutorial1"));
        Begin(s, "Tutorial2");
        Assert.Equal("Level001", SkipWithReward(s, "Tutorial2"));
    }

    /// <summary>Paints one area with swatch <paramref name="swatch"/> by tapping the swatch, then the area.</summary>
    public static void Paint(GameSession s, string area, int swatch)
    {
        s.Tap(Swatch(s.Layout, swatch));
        s.Tap(area);
    }

    /// <summary>
    /// Paints every area of the scene with a four-colouring of its neighbour records, in the order the scene
    /// makes areas tappable (tutorials switch colliders on as they go). Areas already in <paramref name="done"/> are left.
    /// </summary>
    public static Dictionary<string, int> PaintAll(GameSession s, string scene, IDictionary<string, int>? done = null)
    {
        var records = LevelRecords.Load(s.Content, scene);
        var colours = LevelRecords.Colouring(records);
        var painted = new HashSet<string>(done?.Keys ?? Enumerable.Empty<string>());
        if (done is not null)
            foreach (var (a, c) in done) colours = Recolour(a, c, colours);
        // A tutorial names the area its hint asks for first; that one goes first, as the hint says.
        var first = LevelRecords.TutorialFirstArea(s.Content, scene);
        while (painted.Count < colours.Count)
        {
            var l = s.WaitLayout(x => colours.Keys.Any(a => !painted.Contains(a) && x.Objects.TryGetValue(a, out var o) && o.InView && !o.UnderUi),
                "an unpainted area to tap in " + scene);
            var area = colours.Keys.Where(a => !painted.Contains(a) && l.Objects.TryGetValue(a, out var o) && o.InView && !o.UnderUi)
                .OrderBy(a => a == first ? 0 : 1).ThenBy(a => a, StringComparer.Ordinal).First();
            // The swatch every time: a tutorial clears the selection after its first paint.
            s.Tap(Swatch(l, colours[area]));
            s.Tap(area);
            painted.Add(area);
        }
        return colours;
    }

    // Keeps a colouring that agrees with areas painted before (a retry leaves the correct ones in place).
    private static Dictionary<string, int> Recolour(string area, int colour, Dictionary<string, int> colours)
    {
        if (colours[area] == colour) return colours;
        // Swap two colour classes: still a colouring, and now the area has its painted colour.
        var other = colours[area];
        return colours.ToDictionary(kv => kv.Key, kv => kv.Value == other ? colour : kv.Value == colour ? other : kv.Value);
    }

    public static bool WinPanelShown(GameLayout l) => l.HasImage(GameSession.Screen + "WinPanel/Card");

    public static bool LossPanelShown(GameLayout l) => l.HasImage(GameSession.Screen + "LossPanel/Card");

    /// <summary>The win panel's control that leads on: "next", or "no thanks" when a new palette is offered.</summary>
    public static string NextControl(GameLayout l) =>
        new[] { "WinPanel/Card/NewPalette/NextButton", "WinPanel/Card/NewPalette/NoThanks" }.Select(p => GameSession.Screen + p).FirstOrDefault(p => l.HasButton(p)) ?? "";

    /// <summary>
    /// On the win panel: presses its next control; when an interstitial covers the window, checks that it lets
    /// no click through to the level below, waits out its countdown and closes it. Returns whether an ad showed.
    /// </summary>
    public static bool Next(GameSession s, string fromScene, Action<GameSession>? whileAdOpen = null)
    {
        var l = s.WaitLayout(x => x.Scene == fromScene && NextControl(x) != "", "the win panel's next control in " + fromScene);
        s.ClickButton(NextControl(l));
        var after = s.WaitLayout(x => x.Scene != fromScene || x.HasButton(GameSession.Interstitial + "CloseButton", interactable: false), "the next scene or an interstitial");
        if (!after.HasButton(GameSession.Interstitial + "CloseButton", interactable: false)) return false;
        whileAdOpen?.Invoke(s);
        s.ClickButton(GameSession.Interstitial + "CloseButton");
        s.WaitLayout(x => !x.HasButton(GameSession.Interstitial + "CloseButton", interactable: false), "the interstitial closed");
        return true;
    }

    /// <summary>Presses the skip control until its rewarded ad opens (until the first ad has loaded, a few seconds after start, it does nothing; a player presses again).</summary>
    public static void OpenRewardedSkip(GameSession s)
    {
        for (var attempt = 0; ; attempt++)
        {
            s.ClickButton(GameSession.Screen + "SkipButton");
            // A press the app has reported opens the ad within a few frames when one has loaded; a later press on
            // the same point could land on the open ad, so the wait is long enough for a loaded machine.
            try { s.WaitLayout(x => x.HasButton(GameSession.Rewarded + "CloseButton", interactable: false), "the rewarded ad", 5000, keepFailure: attempt >= 8); return; }
            catch (TimeoutException) when (attempt < 8) { }
        }
    }

    /// <summary>
    /// Presses the skip control: a rewarded ad opens and the level stays while its countdown runs; once it has run
    /// (the reward is paid then), closing the ad leaves the level. Returns the scene it moved to.
    /// </summary>
    public static string SkipWithReward(GameSession s, string scene)
    {
        OpenRewardedSkip(s);
        _ = s.Shot("rewarded-ad-" + scene);
        const string close = GameSession.Rewarded + "CloseButton";
        // Every frame of the layout file while the countdown runs (the close control shown but off) is still the level.
        var watched = s.WaitLayout(x =>
        {
            var counting = x.HasButton(close, interactable: false) && !x.HasButton(close);
            Assert.True(!counting || x.Scene == scene, $"left {scene} for {x.Scene} while the rewarded ad was counting down");
            return !counting;
        }, "the rewarded ad's countdown");
        if (watched.HasButton(close)) s.ClickButton(close);
        return s.WaitLayout(x => x.Scene != scene && !x.HasButton(close, interactable: false), "the scene after the skip").Scene;
    }
}
