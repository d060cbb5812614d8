using Fourfold.Engine;
using Fourfold.Sdk.Events;

namespace Fourfold.Game.Tests.Level;

/// <summary>
/// The real content, headless: the game scene, both tutorials and the first levels played with scripted taps at
/// the swatches and areas (a small solver picks the colours), then a restart on the same data folder.
/// </summary>
public sealed class ContentPlaythroughTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "fourfold-play-" + Guid.NewGuid().ToString("N"));

    private static string ContentDir() => Controls.RealLevel.ContentDir();

    private readonly StringWriter _console = new();

    /// <param name="consentAnswered">the question on personalised ads was answered before (else it is asked)</param>
    private HeadlessHost Start(int? progress = null, Action<SqlitePreferenceStore>? seed = null, bool consentAnswered = true, string firstScene = "Game")
    {
        Directory.CreateDirectory(_data);
        using (var store = new SqlitePreferenceStore(Path.Combine(_data, GameComposition.PreferencesFileName)))
        {
            if (progress is { } p)
            {
                // A player who has finished both tutorials and some levels.
                store.SetInt("LEVELS", p);
                store.SetInt("TutorialFound", 0);
                seed?.Invoke(store);
            }
            if (consentAnswered && !store.HasKey(SaveKeys.ConsentPersonalisedAds)) store.SetInt(SaveKeys.ConsentPersonalisedAds, 0);
        }
        // Each host stands for a fresh start of the game: the services' start hooks run again, or a later host
        // would have no ads and the result would hang on the order the tests run in.
        StartHooks.ForgetRunHooks();
        return new HeadlessHost(new GameCompositionOptions
        {
            ContentDir = ContentDir(),
            DataDir = _data,
            Console = _console,
            FreshStart = true, // each host is a start of the game, whatever ran before it in this process
            Assemblies = new[] { typeof(SelectionManager).Assembly, typeof(Corvane.AdsManager).Assembly, typeof(EventStore).Assembly },
        }, firstScene);
    }

    /// <summary>Colours the neighbour graph of the level's records with the four swatches (backtracking, most constrained first).</summary>
    private static int[] Solve(List<ObjectDetail> records)
    {
        var index = records.Select((r, k) => (r.mainObject!, k)).ToDictionary(p => p.Item1, p => p.k);
        var neighbours = records.Select(r => new HashSet<int>()).ToArray();
        for (var k = 0; k < records.Count; k++)
            foreach (var other in records[k].others)
            {
                neighbours[k].Add(index[other]);
                neighbours[index[other]].Add(k);
            }
        var colour = Enumerable.Repeat(-1, records.Count).ToArray();
        bool Place(int placed)
        {
            if (placed == records.Count) return true;
            var next = Enumerable.Range(0, records.Count).Where(k => colour[k] < 0)
                .OrderByDescending(k => neighbours[k].Select(n => colour[n]).Where(c => c >= 0).Distinct().Count()).First();
            for (var c = 0; c < 4; c++)
            {
                if (neighbours[next].Any(n => colour[n] == c)) continue;
                colour[next] = c;
                if (Place(placed + 1)) return true;
            }
            colour[next] = -1;
            return false;
        }
        Assert.True(Place(0), "the level cannot be four-coloured");
        return colour;
    }

    /// <summary>Watches a full-screen ad that covers the game to its end and closes it, as a player would.</summary>
    private static void DismissAds(HeadlessHost host)
    {
        for (var k = 0; k < 100 && Fourfold.Sdk.Mediation.MediationSdk.ShowingOverlay is { } ad; k++)
        {
            if (ad.CloseButton is { IsInteractable: true } close) host.Tap(close.GameObject);
            else host.RunFrames(15);
        }
        Assert.Null(Fourfold.Sdk.Mediation.MediationSdk.ShowingOverlay);
    }

    private sealed record Level(string Name, SelectionManager Rules, TouchDetection Touch, List<GameObject> Swatches, int[] Colours);

    /// <summary>Waits for the level, closes a covering ad, leaves the pre-play mode and solves the picture.</summary>
    private static Level StartPlay(HeadlessHost host)
    {
        var name = host.ActiveScene;
        Assert.True(host.RunUntil(() => SelectionManager._instance.IsAlive() && TouchDetection._instace.IsAlive(), 120), "no level in " + name);
        host.RunFrames(10);
        DismissAds(host);
        // The level opens in its pre-play mode: a tap on the overlay starts play and brings the palette into view.
        var start = GameObject.FindObjectsOfType<UiButton>().FirstOrDefault(b => b.OnClick.Calls.Any(c => c.Method == "GameStarted"));
        if (start is not null) host.Tap(start.GameObject);
        host.RunFrames(60);
        var rules = SelectionManager._instance!;
        var touch = TouchDetection._instace!;
        // A bonus picture is painted with its own colours.
        var swatches = touch.colorsSelected.Count >= 4
            ? touch.colorsSelected.OrderBy(s => s.indexNumber).Select(s => s.GameObject).ToList()
            : touch.colorsSelectedBonus.Where(b => b.IsAlive() && b.GameObject.ActiveInHierarchy).Select(b => b.GameObject).ToList();
        Assert.True(swatches.Count == 4, $"{name}: {swatches.Count} swatches");
        return new Level(name, rules, touch, swatches, Solve(rules.checkings));
    }

    /// <summary>Picks the swatch, then taps the area where its mesh shows.</summary>
    private static void Paint(HeadlessHost host, Level level, int record, int colour)
    {
        host.Tap(level.Swatches[colour]);
        var area = level.Rules.checkings[record].mainObject!;
        // The area's mesh sits on its colour layer's object.
        var point = host.ScreenPointOf(area.render.IsAlive() ? area.render.GameObject : area.GameObject);
        host.Tap(point);
        Assert.True(level.Rules.checkings[record].isDone, $"{level.Name}: the tap at {point} did not paint {area.Name} (interface there: " +
            string.Join(", ", host.World.Ui.RaycastAll(point).Select(h => h.GameObject.Path)) + ")");
    }

    /// <summary>Paints every area not yet done in the solver's colours, as far as the scene lets them be touched.</summary>
    private static void PaintRest(HeadlessHost host, Level level)
    {
        var rules = level.Rules;
        // Tutorials open their areas one by one; a level opens all of them. Paint whatever can be touched.
        for (var taps = 0; !rules.isCompleted && taps < 4 * rules.checkings.Count; taps++)
        {
            // The first tutorial lets only its hinted area be touched at first (a guard lies over the others).
            var k = rules.checkings.FindIndex(r => !r.isDone && Touchable(host, r.mainObject!));
            if (k < 0) { host.RunFrames(30); continue; }
            Paint(host, level, k, level.Colours[k]);
        }
        Assert.True(rules.isCompleted && !rules.isFailed, level.Name + " was not won");
    }

    /// <summary>True when a tap where the area shows reaches the area's own collider first.</summary>
    private static bool Touchable(HeadlessHost host, DetectDroplette area)
    {
        var point = host.ScreenPointOf(area.render.IsAlive() ? area.render.GameObject : area.GameObject);
        return Camera.Main is { } cam && Physics.Raycast(cam.ScreenPointToRay(point), out var hit, 20f) && hit.GameObject == area.GameObject;
    }

    /// <summary>From the win panel to the next level, by the gallery after the first bonus level.</summary>
    private static void MoveOn(HeadlessHost host, Level level)
    {
        var rules = level.Rules;
        Assert.True(host.RunUntil(() => rules.panelWin.IsAlive() && rules.panelWin.ActiveInHierarchy, 400), level.Name + ": no win panel");
        // The new-palette screen fills its bar, then offers its controls.
        UiButton? next = null;
        Assert.True(host.RunUntil(() => (next = rules.panelWin!.GetComponentsInChildren<UiButton>()
            .FirstOrDefault(b => b.OnClick.Calls.Any(c => c.Method is "NextLevel" or "NoThanks"))) is not null, 600), level.Name + ": no next control");
        host.Tap(next!.GameObject);
        Assert.True(host.RunUntil(() => host.ActiveScene != level.Name || !rules.IsAlive(), 300), level.Name + ": the next control did not move on");
        host.RunFrames(5);
        if (host.ActiveScene != "Gallery") return;

        // The first bonus picture opens the gallery; its back control moves on to the next level.
        host.RunFrames(120);
        DismissAds(host);
        var back = GameObject.FindObjectsOfType<UiButton>().FirstOrDefault(b => b.OnClick.Calls.Any(c => c.Method == "Moveback"));
        Assert.True(back is not null, "the gallery has no back control");
        host.Tap(back.GameObject);
        Assert.True(host.RunUntil(() => host.ActiveScene != "Gallery", 300), "the gallery's back control did not move on");
        host.RunFrames(5);
    }

    /// <summary>Plays the scene through; returns the level label a player saw at its start.</summary>
    private static string PlayScene(HeadlessHost host)
    {
        var level = StartPlay(host);
        var label = ShownLabel();
        PaintRest(host, level);
        MoveOn(host, level);
        return label;
    }

    private static string ShownLabel()
    {
        var label = UpdateLevelText._instance!;
        if (label.text is { } t && t.Enabled && t.GameObject.ActiveInHierarchy) return t.Text;
        return label.BonusText is { } b && b.GameObject.ActiveInHierarchy ? b.Text : "(none)";
    }

    [Fact]
    public void The_first_tutorial_cannot_be_locked_by_painting_another_area_before_the_hinted_one()
    {
        using var host = Start();
        host.RunFrames(5);
        Assert.Equal("Tutorial1", host.ActiveScene);
        var level = StartPlay(host);
        var rules = level.Rules;
        var hinted = rules.checkings.FindIndex(r => Touchable(host, r.mainObject!));
        Assert.True(hinted >= 0, "no area of the first tutorial can be touched");
        for (var k = 0; k < rules.checkings.Count; k++)
        {
            if (k == hinted) continue;
            host.Tap(level.Swatches[0]);
            host.Tap(host.ScreenPointOf(rules.checkings[k].mainObject!.render!.GameObject));
        }
        Assert.All(rules.checkings, r => Assert.False(r.isDone, r.mainObject!.Name + " was painted before the hinted area"));
        PaintRest(host, level); // and the level can still be won
    }

    [Fact]
    public void The_first_tutorial_asks_for_a_colour_only_with_the_palette_in_view_nudges_on_the_guard_and_clears_the_ring()
    {
        using var host = Start();
        Assert.True(host.RunUntil(() => TouchDetection._instace.IsAlive() && GameObject.FindObjectOfType<TutorialManager>() is not null, 200));
        host.RunFrames(10);
        var guide = GameObject.FindObjectOfType<TutorialManager>()!;
        UiText? ShownHint() => guide.animations.FirstOrDefault(a => a.GameObject.ActiveInHierarchy)?.GetComponentInChildren<UiText>();

        // Before play the palette is out of view: the hint on screen cannot ask for a colour.
        Assert.NotNull(ShownHint());
        Assert.DoesNotContain("colour", ShownHint()!.Text, StringComparison.OrdinalIgnoreCase);

        var level = StartPlay(host);
        var hinted = level.Rules.checkings.FindIndex(r => Touchable(host, r.mainObject!));
        var other = Enumerable.Range(0, level.Rules.checkings.Count).First(k => k != hinted);

        // A tap on the guard (another area before the hinted one) paints nothing but shakes the hint.
        var hint = guide.animations.First(a => a.GameObject.ActiveInHierarchy).GetComponent<UiRect>()!;
        var home = hint.AnchoredPosition;
        host.Tap(host.ScreenPointOf(level.Rules.checkings[other].mainObject!.render!.GameObject));
        var moved = false;
        for (var k = 0; k < 20 && !moved; k++) { host.RunFrames(1); moved = hint.AnchoredPosition != home; }
        Assert.True(moved, "the hint did not react to a tap on the guard");
        host.RunFrames(60);
        Assert.Equal(home, hint.AnchoredPosition);
        Assert.False(level.Rules.checkings[other].isDone);

        // After the first paint the colour must be picked again, and no swatch may look picked meanwhile.
        Paint(host, level, hinted, level.Colours[hinted]);
        host.RunFrames(5);
        Assert.False(level.Touch.isColorSelected);
        Assert.All(level.Touch.colorsSelected, s => Assert.False(s.selection!.ActiveInHierarchy, s.Name + " still shows its ring"));

        // The second paint: the hand goes and does not come back.
        var petal = Enumerable.Range(0, level.Rules.checkings.Count).First(k => !level.Rules.checkings[k].isDone && Touchable(host, level.Rules.checkings[k].mainObject!));
        Paint(host, level, petal, level.Colours[petal]);
        host.RunFrames(120);
        var hands = guide.anim!.GetComponentsInChildren<UiImage>(includeInactive: true);
        Assert.NotEmpty(hands);
        Assert.All(hands, h => Assert.False(h.GameObject.ActiveInHierarchy, h.GameObject.Name + " still points (hand state " + guide.anim.CurrentStateName + ")"));
        Assert.Empty(host.Errors);
    }

    [Theory]
    [InlineData(null)] // the first tutorial, with its hint
    [InlineData(4)]    // a level whose picture fills the frame
    public void The_audio_logo_ad_sits_outside_the_picture_and_the_hints(int? progress)
    {
        using var host = Start(progress);
        var level = StartPlay(host);
        Assert.True(host.RunUntil(Corvane.AdsManager.ShowPlayOn, 2400), "no audio-logo ad became ready");
        host.RunFrames(2);
        var logo = GameObject.FindObjectsOfType<UiRect>().Single(r => r.Name == "AudioLogo").ScreenRect;
        var camera = Camera.Main!;
        foreach (var record in level.Rules.checkings)
        {
            var b = record.mainObject!.render!.Bounds;
            var lo = camera.WorldToScreenPoint(b.Min);
            var hi = camera.WorldToScreenPoint(b.Max);
            var area = new Rect(MathF.Min(lo.X, hi.X), MathF.Min(lo.Y, hi.Y), MathF.Abs(hi.X - lo.X), MathF.Abs(hi.Y - lo.Y));
            Assert.False(Overlap(logo, area), $"the logo {logo} covers {record.mainObject.Name} at {area}");
        }
        foreach (var hint in GameObject.FindObjectsOfType<UiImage>().Where(i => i.GameObject.Name.StartsWith("Hint", StringComparison.Ordinal)))
            Assert.False(Overlap(logo, hint.ScreenRect), $"the logo covers {hint.GameObject.Name}");
    }

    private static bool Overlap(Rect a, Rect b) => a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    [Fact]
    public void Before_play_no_selection_ring_shows_and_the_banner_hides_what_slides_in_below_it()
    {
        using var host = Start(progress: 4);
        UiImage? Banner() => GameObject.FindObjectsOfType<UiImage>().FirstOrDefault(i => i.GameObject.Name == "Strip");
        Assert.True(host.RunUntil(() => TouchDetection._instace.IsAlive() && Banner() is not null, 1200), "no banner");
        host.RunFrames(5);
        var touch = TouchDetection._instace!;
        Assert.All(touch.colorsSelected, s => Assert.False(s.selection!.ActiveInHierarchy, s.Name + " shows its ring below the view"));
        Assert.Equal(1f, Banner()!.Color.A);

        StartPlay(host);
        Assert.Single(touch.colorsSelected, s => s.selection!.ActiveInHierarchy);
    }

    [Fact]
    public void Two_tutorials_and_eight_levels_are_played_and_a_restart_resumes_at_the_ninth()
    {
        var played = new List<string>();
        var labels = new List<string>();
        using (var host = Start())
        {
            host.RunFrames(5);
            for (var k = 0; k < 10; k++)
            {
                played.Add(host.ActiveScene);
                labels.Add(PlayScene(host));
            }
            Assert.Empty(host.Errors);
            Assert.Equal(9, Preferences.GetInt("LEVELS", -1));
            Assert.True(Preferences.HasKey("FIRST_BONUS_STARTED")); // the first bonus level went by the gallery
            var completed = EventStore.Current.ReadAll(EventStore.KindProgression).Where(e => e.Status == "complete").Select(e => e.Name);
            Assert.Equal(Enumerable.Range(0, 10).Select(n => n.ToString()), completed);
        }
        Assert.Equal(new[] { "Tutorial1", "Tutorial2" }.Concat(Enumerable.Range(1, 8).Select(n => $"Level{n:000}")), played);
        // Tutorials say so, level numbers follow the scene names, and only the bonus picture is a bonus level.
        Assert.Equal(new[] { "TUTORIAL", "TUTORIAL", "LEVEL 01", "LEVEL 02", "LEVEL 03", "LEVEL 04", "BONUS LEVEL", "LEVEL 06", "LEVEL 07", "LEVEL 08" }, labels);

        using var again = Start();
        again.RunFrames(5);
        Assert.Equal("Level009", again.ActiveScene);
        Assert.Equal(9, Preferences.GetInt("LEVELS", -1));
    }

    [Fact]
    public void A_loss_is_retried_and_won_and_a_rewarded_skip_counts_as_completed()
    {
        using var host = Start(progress: 2); // both tutorials and one level done
        host.RunFrames(5);
        Assert.Equal("Level002", host.ActiveScene);
        var level = StartPlay(host);
        var rules = level.Rules;

        // Paint an area, then a neighbour in the same colour.
        var first = rules.checkings.FindIndex(r => r.others.Count > 0);
        var neighbour = rules.checkings.FindIndex(r => r.mainObject == rules.checkings[first].others[0]);
        Paint(host, level, first, level.Colours[first]);
        Paint(host, level, neighbour, level.Colours[first]);
        Assert.True(rules.isFailed);
        Assert.True(host.RunUntil(() => rules.panelLossNew!.ActiveInHierarchy, 200));
        var retry = rules.panelLossNew!.GetComponentsInChildren<UiButton>().First(b => b.GetComponent<LossClick>() is not null);
        host.Tap(retry.GameObject);
        Assert.False(rules.isFailed || rules.panelLossNew.ActiveSelf);
        Assert.False(rules.checkings[neighbour].isDone);
        Assert.True(rules.checkings[first].isDone);
        PaintRest(host, level);
        MoveOn(host, level);
        Assert.Equal("Level003", host.ActiveScene);
        Assert.Equal(3, Preferences.GetInt("LEVELS"));

        var skipLevel = StartPlay(host);
        Assert.True(host.RunUntil(Corvane.AdsManager.IsRewardedReady, 1200), "no rewarded ad became ready");
        Paint(host, skipLevel, 0, skipLevel.Colours[0]);
        host.RunFrames(1);
        Assert.True(Preferences.HasKey("IN_PROGRESS_Level003"));
        host.Tap(SkipSystem._instance!.btn!.GameObject);
        Assert.NotNull(Fourfold.Sdk.Mediation.MediationSdk.ShowingOverlay);
        DismissAds(host); // watched to the end
        Assert.True(host.RunUntil(() => host.ActiveScene != skipLevel.Name, 300), "the skip did not move on");
        host.RunFrames(5);
        Assert.Equal("Level004", host.ActiveScene);
        Assert.Equal(4, Preferences.GetInt("LEVELS"));
        Assert.False(Preferences.HasKey("IN_PROGRESS_Level003"), "a skipped level keeps its picture in progress");
        Assert.Empty(host.Errors);
    }

    private static string?[] Shown(Level level) => level.Rules.checkings.Select(r => r.mainObject!.GetColor()?.Name).ToArray();

    [Fact]
    public void A_picture_in_progress_comes_back_after_a_restart_with_its_undo_history_and_a_win_clears_it()
    {
        string?[] before;
        string? firstColour;
        using (var host = Start(progress: 2))
        {
            host.RunFrames(5);
            var level = StartPlay(host);
            for (var k = 0; k < 3; k++) Paint(host, level, k, level.Colours[k]);
            firstColour = level.Rules.checkings[0].mainObject!.GetColor()?.Name;
            // Repaint the first area in a colour none of its painted neighbours has.
            var taken = level.Rules.checkings[0].others.Select(o => o.GetColor()).Where(c => c is not null).Select(c => c!.Name).ToHashSet();
            var other = Enumerable.Range(0, 4).First(c => c != level.Colours[0] && !taken.Contains(ColourName(level, c)));
            Paint(host, level, 0, other);
            host.RunFrames(1);
            before = Shown(level);
            Assert.NotEqual(firstColour, before[0]);
            Assert.Equal(4, level.Touch.history.Count);
        }

        // From the splash, as the game starts: the level is read ahead while it plays, and built from that read.
        using (var host = Start(firstScene: "Splash"))
        {
            host.RunFrames(1);
            Assert.True(SpinWait.SpinUntil(() => host.World.Scenes.Prepared("Level002") is not null, TimeSpan.FromSeconds(60)), "the saved level was not read ahead");
            var read = host.World.Scenes.Prepared("Level002")!;
            Assert.Equal("Splash", host.ActiveScene);
            Assert.True(host.RunUntil(() => host.ActiveScene == "Level002", 600), "the level did not open after the splash (" + host.ActiveScene + ")");
            Assert.True(read.IsUsed);
            Assert.Contains(GameObject.FindObjectsOfType<MeshFilter>(), f => read.Meshes.Contains(f.Mesh!));
            host.RunFrames(5);
            var level = StartPlay(host);
            Assert.Equal(before, Shown(level));
            Assert.Equal(new[] { true, true, true }, level.Rules.checkings.Take(3).Select(r => r.isDone));
            Assert.All(level.Rules.checkings.Skip(3), r => Assert.False(r.isDone));
            // The undo history came back: the repaint goes back to the first colour, then the third paint goes.
            host.Key(Key.U);
            Assert.Equal(firstColour, level.Rules.checkings[0].mainObject!.GetColor()?.Name);
            host.Key(Key.U);
            Assert.False(level.Rules.checkings[2].isDone);
            host.RunFrames(1);
            Assert.Equal(2, level.Touch.history.Count);
        }

        using (var host = Start())
        {
            host.RunFrames(5);
            var level = StartPlay(host);
            Assert.Equal(2, level.Touch.history.Count);
            Assert.False(level.Rules.checkings[2].isDone);
            PaintRest(host, level);
            host.RunFrames(1);
            Assert.False(Preferences.HasKey("IN_PROGRESS_Level002"), "a won level keeps its picture in progress");
            var finished = System.Text.Json.Nodes.JsonNode.Parse(Preferences.GetString("FINISHED_Level002"))!.AsObject();
            Assert.Equal(level.Rules.checkings.Count, finished.Count);
            Assert.Empty(host.Errors);
        }
    }

    private static string ColourName(Level level, int swatch)
    {
        var s = level.Swatches[swatch].GetComponent<ColorSelected>()!;
        return s.ColorShape?.Name ?? "";
    }

    [Fact]
    public void A_clashing_paint_is_not_kept_and_a_reset_after_the_loss_clears_the_picture_in_progress()
    {
        using var host = Start(progress: 2);
        host.RunFrames(5);
        var level = StartPlay(host);
        var rules = level.Rules;
        var first = rules.checkings.FindIndex(r => r.others.Count > 0);
        var neighbour = rules.checkings.FindIndex(r => r.mainObject == rules.checkings[first].others[0]);
        Paint(host, level, first, level.Colours[first]);
        host.RunFrames(1);
        var kept = Preferences.GetString("IN_PROGRESS_Level002");
        Paint(host, level, neighbour, level.Colours[first]);
        Assert.True(rules.isFailed);
        host.RunFrames(30);
        Assert.Equal(kept, Preferences.GetString("IN_PROGRESS_Level002"));
        Assert.True(host.RunUntil(() => rules.panelLossNew!.ActiveInHierarchy, 200));
        var reset = rules.panelLossNew!.GetComponentsInChildren<UiButton>().First(b => b.OnClick.Calls.Any(c => c.Method == "ClearAll"));
        host.Tap(reset.GameObject);
        host.RunFrames(1);
        Assert.False(Preferences.HasKey("IN_PROGRESS_Level002"), "a reset keeps the picture in progress");
    }

    public static TheoryData<string, string> UnfitRecords => new()
    {
        { "another picture", """{"picture":"0000000000000000","levels":2,"colours":{},"undo":[]}""" },
        { "an area that is gone", """{"picture":"$","levels":2,"colours":{"Art_Level002/A99":"generated/empty"},"undo":[]}""" },
        { "an unknown colour", """{"picture":"$","levels":2,"colours":{"Art_Level002/A01":"no/such"},"undo":[]}""" },
        { "another progress", """{"picture":"$","levels":7,"colours":{"Art_Level002/A01":"generated/empty"},"undo":[]}""" },
        { "not a record", """{"picture":"$","lev""" },
    };

    [Theory]
    [MemberData(nameof(UnfitRecords))]
    public void A_stored_picture_that_does_not_fit_the_level_is_ignored_with_a_log_line(string what, string record)
    {
        string fingerprint;
        using (var host = Start(progress: 2))
        {
            host.RunFrames(5);
            fingerprint = PictureInProgress.Fingerprint(StartPlay(host).Rules);
        }
        using (var host = Start(progress: 2, seed: store => store.SetString("IN_PROGRESS_Level002", record.Replace("$", fingerprint))))
        {
            host.RunFrames(5);
            var level = StartPlay(host);
            Assert.All(level.Rules.checkings, r => Assert.False(r.isDone, what + ": " + r.mainObject!.Name + " was painted"));
            Assert.Empty(level.Touch.history);
            Assert.False(Preferences.HasKey("IN_PROGRESS_Level002"), what + ": the record was kept");
            Assert.Contains("picture in progress of Level002 does not fit", _console.ToString());
            Assert.Empty(host.Errors);
        }
    }

    [Fact]
    public void The_first_start_asks_once_about_personalised_ads_and_the_answer_reaches_the_ad_services()
    {
        static UiButton? Answer(string method) => GameObject.FindObjectsOfType<UiButton>()
            .FirstOrDefault(b => b.IsActiveAndEnabled && b.OnClick.Calls.Any(c => c.Method == method));
        using (var host = Start(consentAnswered: false))
        {
            Assert.True(host.RunUntil(() => Answer("AllowPersonalisedAds") is not null, 200), "no question on personalised ads");
            // Nothing under the question takes a press: TAP TO START stays.
            var start = Answer("GameStarted")!;
            host.Tap(start.GameObject);
            host.RunFrames(30);
            Assert.True(start.GameObject.ActiveInHierarchy);

            host.Tap(Answer("AllowPersonalisedAds")!.GameObject);
            host.RunFrames(5);
            Assert.Null(Answer("AllowPersonalisedAds"));
            Assert.Equal(1, Preferences.GetInt(SaveKeys.ConsentPersonalisedAds, -1));
            Assert.True(host.RunUntil(() => Fourfold.Sdk.Mediation.MediationSdk.IsInitialized, 1200));
            Assert.True(Fourfold.Sdk.Mediation.MediationSdk.HasUserConsent);
            Assert.False(Fourfold.Sdk.Mediation.MediationSdk.DoNotSell);
        }

        using var again = Start(consentAnswered: false);
        Assert.True(again.RunUntil(() => TouchDetection._instace.IsAlive(), 200));
        again.RunFrames(30);
        Assert.Null(Answer("AllowPersonalisedAds")); // asked once
        Assert.True(again.RunUntil(() => Fourfold.Sdk.Mediation.MediationSdk.IsInitialized, 1200));
        Assert.True(Fourfold.Sdk.Mediation.MediationSdk.HasUserConsent);
    }

    [Fact]
    public void The_open_shop_takes_every_press_and_the_palette_stays_once_play_has_started()
    {
        using var host = Start(progress: 4); // Level004: the shop has palettes within reach
        host.RunUntil(() => ShopSystem._instance.IsAlive(), 120);
        host.RunFrames(10);
        DismissAds(host);
        var shop = ShopSystem._instance!;
        var overlay = shop.overlayPanel!;
        Button("ShowShopPanel");
        host.RunFrames(10);
        Assert.True(shop.status);

        // TAP TO START lies under the dimmer: nothing starts, the shop stays open.
        host.Tap(overlay.Transform.Find("Hint")!.GameObject);
        host.RunFrames(30);
        Assert.True(overlay.ActiveSelf, "play started under the open shop");
        Assert.True(shop.status);

        Button("HideShopPanel");
        host.RunFrames(10);
        host.Tap(overlay.Transform.Find("Hint")!.GameObject);
        host.RunFrames(30);
        Assert.False(overlay.ActiveSelf);
        var inUse = ColorManager._instance!.GetIndex();
        Preferences.SetInt(SaveKeys.PaletteAdWatched(1), 1);
        shop.ChangePalette(inUse == 0 ? 1 : 0);
        Assert.Equal(inUse, ColorManager._instance.GetIndex());
        Assert.Empty(host.Errors);

        void Button(string method)
        {
            var button = GameObject.FindObjectsOfType<UiButton>().First(b => b.IsActiveAndEnabled && b.OnClick.Calls.Any(c => c.Method == method));
            host.Tap(button.GameObject);
        }
    }

    [Fact]
    public void The_map_shows_the_levels_reached_scrolls_and_replays_a_finished_level_without_moving_the_progress()
    {
        using var host = Start(progress: 14); // thirteen levels finished, Level014 to play
        host.RunFrames(5);
        Assert.True(host.RunUntil(() => TouchDetection._instace.IsAlive(), 120));
        host.RunFrames(10);
        DismissAds(host);
        var open = GameObject.FindObjectsOfType<UiButton>().First(b => b.OnClick.Calls.Any(c => c.Method == "OpenMap"));
        host.Tap(open.GameObject);
        Assert.True(host.RunUntil(() => host.ActiveScene == "Map", 120), "the map did not open");
        host.RunFrames(2);
        var map = GameObject.FindObjectsOfType<LevelMap>().Single();
        Assert.Equal((14, 13), (map.Reached, map.Current));
        int[] Shown() => map.cells.Where(c => c.GameObject.ActiveSelf).Select(c => c.index).ToArray();
        // It opens on the current level's row; only rows in view are on, and nothing past the current level.
        Assert.Contains(13, Shown());
        Assert.True(Shown().Length <= 12 && Shown().All(k => k < 14), string.Join(",", Shown()));
        Assert.Equal("PLAY", map.cells[13].caption!.Text);

        // The wheel brings the first rows in; a drag over a cell scrolls and does not play it.
        host.Input.Wheel(30);
        host.RunFrames(2);
        Assert.Contains(0, Shown());
        Assert.DoesNotContain(13, Shown());
        using (var recipes = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(ContentDir(), "recipes", "levels.json"))))
            Assert.Equal(("01", recipes.RootElement.GetProperty("levels")[0].GetProperty("title").GetString()), (map.cells[0].number!.Text, map.cells[0].caption!.Text));
        var first = host.ScreenPointOf(map.cells[0].GameObject);
        host.Drag(first, first + new System.Numerics.Vector2(0, 40));
        host.RunFrames(2);
        Assert.Equal("Map", host.ActiveScene);

        // A finished level played again: nothing reported or saved, no skip, and the next control leads back.
        var previewBefore = map.cells[0].thumb!.Sprite;
        var coloursBefore = Preferences.GetString("FINISHED_Level001");
        var eventsBefore = EventStore.Current.ReadAll(EventStore.KindProgression).Count;
        host.Input.Wheel(30);
        host.RunFrames(2);
        host.Tap(host.ScreenPointOf(map.cells[0].GameObject));
        Assert.True(host.RunUntil(() => host.ActiveScene == "Level001", 120), "the finished level did not open");
        var level = StartPlay(host);
        Assert.True(LevelMap.IsReplaying);
        Assert.False(SkipSystem._instance.IsAlive() && SkipSystem._instance.GameObject.ActiveInHierarchy, "a replay offers the skip");
        Assert.Equal("LEVEL 01", UpdateLevelText._instance!.text!.Text);
        PaintRest(host, level);
        MoveOn(host, level);
        Assert.True(host.RunUntil(() => host.ActiveScene == "Level014", 300), "the replay did not lead back to the current level");
        Assert.Equal(14, Preferences.GetInt("LEVELS"));
        // Only the current level's start, reported again as it opens again; nothing of the replay.
        var reported = EventStore.Current.ReadAll(EventStore.KindProgression).Skip(eventsBefore).ToList();
        Assert.All(reported, e => Assert.Equal(("start", "15"), (e.Status, e.Name))); // reports carry the progress value plus one
        Assert.False(LevelMap.IsReplaying);
        Assert.True(Preferences.HasKey("FINISHED_Level001"), "the replayed picture's colours were not kept for the map");

        // Back on the map the level shows the colours it was finished in last: a new preview only when they changed.
        DismissAds(host);
        host.Tap(GameObject.FindObjectsOfType<UiButton>().First(b => b.OnClick.Calls.Any(c => c.Method == "OpenMap")).GameObject);
        Assert.True(host.RunUntil(() => host.ActiveScene == "Map", 120), "the map did not open again");
        host.Input.Wheel(30);
        host.RunFrames(2);
        var previewAfter = GameObject.FindObjectsOfType<LevelMap>().Single().cells[0].thumb!.Sprite;
        Assert.NotNull(previewAfter);
        Assert.Equal(coloursBefore != Preferences.GetString("FINISHED_Level001"), !ReferenceEquals(previewBefore, previewAfter));
        Assert.Empty(host.Errors);
    }

    public void Dispose()
    {
        // The run opened the event store of its data folder, which outlives world resets; later tests get memory again.
        if (EventStore.Current.IsFile)
        {
            EventStore.Current.Dispose();
            EventStore.Current = EventStore.InMemory();
        }
        try { Directory.Delete(_data, recursive: true); } catch (IOException) { }
    }
}
