/*
 * Checks which scene CustomSceneManager opens, when it opens it and what progress it stores. Game
 * builds a world of empty scenes without starting it, Boot opens the Game scene so that the
 * sequencer picks its first scene, and CompleteAndMoveOn stands for a win followed by the next
 * load. With T tutorials, completing n levels in order stores T - 1 + n in LEVELS, and the next
 * zero-based list position is LEVELS - T + 1; a position of -1 means the last tutorial is still
 * due. Preferences and _instance are static, so values meant for the first choice are set between
 * Game and Boot.
 */
using Fourfold.Engine;

namespace Fourfold.Game.Tests.Level;

public class SceneSequenceTests
{
    /// <summary>
    /// Nothing is loaded yet, so a test can still set preferences or replace a scene by registering
    /// its name again. The sequencer gets copies of the lists, so changing its own lists leaves the
    /// names captured here as they are.
    /// </summary>
    private static LevelWorld Game(int tutorials, int levels, Action<Scene>? extraInGame = null)
    {
        var w = new LevelWorld();
        var tuts = Enumerable.Range(1, tutorials).Select(k => "Tutorial" + k).ToList();
        var lvls = Enumerable.Range(1, levels).Select(k => $"Level{k:000}").ToList();
        w.EmptyScenes(tuts).EmptyScenes(lvls).Scene("Gallery");
        w.Scene("Game", s =>
        {
            LevelWorld.Add<CustomSceneManager>(s, "Sequencer", m =>
            {
                m.tutorials = new List<string>(tuts);
                m.scenes = new List<string>(lvls);
                m.artGallery = "Gallery";
            });
            extraInGame?.Invoke(s);
        });
        return w;
    }

    /// <summary>
    /// The sequencer waits one frame and loads at the next frame boundary, so two steps reach the
    /// first scene and the third lets it run a frame.
    /// </summary>
    private static void Boot(LevelWorld w)
    {
        w.World.Scenes.LoadNow("Game");
        w.Step(3);
    }

    /// <summary>What a win or a skip does to the sequence: save the progress, then move on.</summary>
    private static void CompleteAndMoveOn(LevelWorld w)
    {
        // Saving has to come first, because the next scene is worked out from the saved progress.
        CustomSceneManager._instance!.SaveLevels();
        CustomSceneManager._instance.LoadNextSceneWithDelay(0f, SceneLoadMode.Single);
        // Even with no delay the load comes 0.7 seconds after the fade starts, so one second is
        // enough to reach the next scene.
        w.Run(1f);
    }

    /// <summary>
    /// The last row spells out Level001 instead of "*", since a single level must repeat and the
    /// check for a different scene would fail.
    /// </summary>
    [Theory]
    // tutorials, levels, scenes visited from the first load on ("*" = a random level other than the one before)
    [InlineData(2, 3, "Tutorial1 Tutorial2 Level001 Level002 Level003 * *")]
    [InlineData(1, 2, "Tutorial1 Level001 Level002 * *")]
    [InlineData(0, 3, "Level001 Level002 Level003 * *")]
    [InlineData(3, 2, "Tutorial1 Tutorial2 Tutorial3 Level001 Level002 *")]
    [InlineData(1, 1, "Tutorial1 Level001 Level001 Level001")]
    public void Fresh_start_plays_tutorials_in_order_then_the_list_then_random_levels(int tutorials, int levels, string expected)
    {
        var w = Game(tutorials, levels);
        Boot(w);
        var visited = new List<string> { w.ActiveName };
        var steps = expected.Split(' ');
        // The first scene is already open, so there is one completion fewer than there are steps.
        // The first row has seven steps and six completions: two tutorials and four levels, which
        // store 2 - 1 + 4 = 5.
        for (var k = 1; k < steps.Length; k++)
        {
            CompleteAndMoveOn(w);
            visited.Add(w.ActiveName);
        }

        for (var k = 0; k < steps.Length; k++)
        {
            if (steps[k] != "*") { Assert.Equal(steps[k], visited[k]); continue; }
            Assert.StartsWith("Level", visited[k]);
            Assert.NotEqual(visited[k - 1], visited[k]);
        }
        Assert.Empty(w.Errors);
        // After all tutorials the progress is T - 1, after n levels T - 1 + n.
        Assert.Equal(steps.Length - 2, Preferences.GetInt("LEVELS", -99));
    }

    [Theory]
    // tutorials, levels, stored TutorialFound and LEVELS (null: not stored)
    [InlineData(2, 3, null, null)]
    [InlineData(2, 3, 0, null)]
    [InlineData(2, 3, 0, 0)]
    [InlineData(2, 3, 0, 1)]
    [InlineData(2, 3, 1, 3)]
    [InlineData(2, 3, 0, 4)] // past the list: a random level, not guessed
    [InlineData(2, 3, 0, 2)] // progress at the tutorials' count after the list: the first level
    [InlineData(0, 3, null, 1)]
    [InlineData(3, 2, 1, 1)]
    [InlineData(2, 3, 0, -7)]
    public void The_guess_of_the_first_scene_is_what_the_sequencer_opens(int tutorials, int levels, int? found, int? stored)
    {
        var w = Game(tutorials, levels);
        if (found is { } f) Preferences.SetInt("TutorialFound", f);
        if (stored is { } l) Preferences.SetInt("LEVELS", l);
        // The guess is taken before Boot from an instance outside the world, so it rests on the
        // two lists and the two arguments. A missing TutorialFound is replaced by its default,
        // while a missing LEVELS is passed on as null.
        var guess = new CustomSceneManager
        {
            tutorials = Enumerable.Range(1, tutorials).Select(k => "Tutorial" + k).ToList(),
            scenes = Enumerable.Range(1, levels).Select(k => $"Level{k:000}").ToList(),
        }.FirstSceneFor(found ?? SaveKeys.TutorialFoundDefault, stored);
        Boot(w);
        if (guess is null) Assert.StartsWith("Level", w.ActiveName);
        else Assert.Equal(guess, w.ActiveName);
        // A null guess means that a random draw decides. With two tutorials and three levels,
        // progress 3 gives position 2, which is still Level003, while progress 4 gives position 3,
        // past the end.
        Assert.Equal(stored is { } s && s - tutorials + 1 >= levels && s != tutorials, guess is null);
    }

    [Fact]
    public void First_run_logs_the_branches_and_loads_the_first_tutorial_directly()
    {
        var w = Game(2, 3);
        w.World.Scenes.LoadNow("Game");
        // Both lines are logged within LoadNow, before a frame has been stepped.
        Assert.Equal(new[] { "1st if", "2nd else if" }, w.Log.Texts);
        w.Step(2); // one frame of waiting, then the load at the next frame boundary: no fade, no delay
        Assert.Equal("Tutorial1", w.ActiveName);
        // Opening a tutorial stores nothing, so a quit at this point still leaves a fresh start.
        Assert.False(Preferences.HasKey("TutorialFound"));
        Assert.False(Preferences.HasKey("LEVELS"));
    }

    [Fact]
    public void First_run_without_tutorials_chooses_position_zero_and_the_first_win_stores_it()
    {
        var w = Game(0, 3);
        Boot(w);
        Assert.Equal("Level001", w.ActiveName);
        Assert.Equal(0, CustomSceneManager._instance!.currentScene);
        CustomSceneManager._instance.SaveLevels();
        // One completed level without tutorials stores 0 - 1 + 1 = 0. Zero is therefore real
        // progress, and the default of -99 tells it apart from a missing key.
        Assert.Equal(0, Preferences.GetInt("LEVELS", -99));
    }

    /// <summary>
    /// With one tutorial, T - 1 is 0 for both keys. The next completion stores 1, and position 1 -
    /// 1 + 1 = 1 is Level002.
    /// </summary>
    [Fact]
    public void Completing_the_only_tutorial_stores_zero_twice_and_leads_to_the_first_level()
    {
        var w = Game(1, 4);
        Boot(w);
        CompleteAndMoveOn(w);
        Assert.Equal(0, Preferences.GetInt("LEVELS", -99));
        Assert.Equal(0, Preferences.GetInt("TutorialFound", -99));
        Assert.Equal("Level001", w.ActiveName);
        w.Log.Lines.Clear();
        CompleteAndMoveOn(w);
        Assert.Contains("1st else", w.Log.Texts);
        Assert.Equal("Level002", w.ActiveName);
    }

    [Theory]
    [InlineData(int.MaxValue, null, int.MaxValue)] // the largest progress stays, it never wraps to the smallest
    [InlineData(25, "Tutorial1", 25)]              // a tutorial played again later keeps the progress
    [InlineData(25, "Level003", 26)]
    public void Saved_progress_never_goes_down(int stored, string? playing, int expected)
    {
        // Progress 25 lies past the ten levels, so Boot lands on a random one; rows that name a
        // scene then go there directly. Level003 still adds one to 25, although its place in the
        // list is far below that.
        var w = Game(2, 10);
        Preferences.SetInt("LEVELS", stored);
        Preferences.SetInt("TutorialFound", 1);
        Boot(w);
        if (playing is not null)
        {
            CustomSceneManager._instance!.DirectSceneChange(playing);
            w.Run(1f);
            Assert.Equal(playing, w.ActiveName);
        }
        CustomSceneManager._instance!.SaveLevels();
        Assert.Equal(expected, Preferences.GetInt("LEVELS"));
    }

    /// <summary>
    /// A skip moves progress on as a completion would. In the last row, 3 points to position 3 - 2
    /// + 1 = 2, Level003; two skips make it 5, and position 4 is Level005.
    /// </summary>
    [Theory]
    [InlineData(null, "Tutorial1", "Tutorial2", 0)]           // a fresh start whose first tutorial is broken
    [InlineData(1, "Level001", "Level002", 2)]                // the next level is broken: skipped, progress past it
    [InlineData(3, "Level003 Level004", "Level005", 5)]       // two in a row
    public void A_scene_that_cannot_load_is_skipped_to_the_next_and_never_a_dead_end(int? stored, string broken, string opens, int levelsAfter)
    {
        var w = Game(2, 6);
        // Adding the name again replaces the empty scene with a loader that throws.
        foreach (var name in broken.Split(' ')) w.Catalog.Add(name, _ => throw new InvalidDataException("bad JSON at line 1"));
        if (stored is { } v) { Preferences.SetInt("LEVELS", v); Preferences.SetInt("TutorialFound", 1); }
        Boot(w);
        // Each failed load leads to another attempt, which takes frames beyond those in Boot.
        w.Step(6);
        Assert.Equal(opens, w.ActiveName);
        Assert.Equal(levelsAfter, Preferences.GetInt("LEVELS", -99));
        foreach (var name in broken.Split(' '))
            Assert.Single(w.Errors, e => e.StartsWith($"Scene '{name}' cannot be played (bad JSON at line 1); it is skipped", StringComparison.Ordinal));
    }

    /// <summary>
    /// Skipping also advances the progress, so the limit on failures in a row bounds how many
    /// levels are passed over. Game stays active because no load succeeds.
    /// </summary>
    [Fact]
    public void When_every_level_is_broken_the_sequencer_stops_after_a_few_and_says_so()
    {
        var w = Game(0, 8);
        for (var k = 1; k <= 8; k++) w.Catalog.Add($"Level{k:000}", _ => throw new InvalidDataException("broken"));
        Boot(w);
        w.Step(40);
        Assert.Equal("Game", w.ActiveName);
        Assert.Single(w.Errors, e => e.Contains("scenes in a row cannot be loaded", StringComparison.Ordinal));
        Assert.True(Preferences.GetInt("LEVELS", -1) <= CustomSceneManager.MaxFailedLoadsInARow);
    }

    [Fact]
    public void A_won_tutorial_counts_as_played_even_when_the_game_quits_on_its_win_panel()
    {
        var w = Game(2, 3);
        Boot(w);
        Assert.Equal("Tutorial1", w.ActiveName);
        CustomSceneManager._instance!.SaveLevels(); // the win; the player quits before Next
        // The store is held and put back after the second world is built but before its Boot, so
        // the second sequencer starts from the first one's progress, like a restarted game.
        var store = Preferences.Store;

        var again = Game(2, 3);
        Preferences.Store = store;
        Boot(again);
        // One of two tutorials is done, so LEVELS is 0 and the position is 0 - 2 + 1 = -1: the
        // second tutorial is still due.
        Assert.Equal("Tutorial2", again.ActiveName);
        CompleteAndMoveOn(again);
        Assert.Equal("Level001", again.ActiveName);
    }

    [Fact]
    public void The_replay_mark_does_not_outlive_a_quit_and_belongs_only_to_a_replay_load_that_was_accepted()
    {
        var w = Game(0, 3);
        Preferences.SetInt("ON_PREVIOUS_BONUS", 1); // left by a quit during a replay
        Boot(w);
        Assert.False(Preferences.HasKey("ON_PREVIOUS_BONUS"));
        var manager = CustomSceneManager._instance!;

        // A replay asked for while the sequence is moving on is refused and leaves no mark.
        manager.SaveLevels();
        manager.LoadNextSceneWithDelay(0.5f, SceneLoadMode.Single);
        Assert.False(manager.ReplayBonus("Level003"));
        Assert.False(Preferences.HasKey("ON_PREVIOUS_BONUS"));
        // The accepted move needs its 0.5 second delay plus 0.7 seconds of fade, and 1.5 seconds
        // cover both.
        w.Run(1.5f);
        Assert.Equal("Level002", w.ActiveName);

        // A replay on its way keeps its mark when a move on is refused meanwhile.
        Assert.True(manager.ReplayBonus("Level001"));
        manager.LoadNextSceneWithDelay(0f, SceneLoadMode.Single);
        // A move on would need at least 0.7 seconds, so reaching Level001 within 0.2 shows that
        // the replay loads without that wait. The refused call must also leave the mark alone,
        // although an accepted one deletes it.
        w.Run(0.2f);
        Assert.Equal("Level001", w.ActiveName);
        Assert.Equal(1, Preferences.GetInt("ON_PREVIOUS_BONUS"));
    }

    [Fact]
    public void A_restart_resumes_at_the_saved_level()
    {
        var w = Game(2, 10);
        Boot(w);
        // This stores 2 - 1 + 4 = 5, so the restart computes position 5 - 2 + 1 = 4, which is
        // Level005 and the value expected in currentScene.
        for (var k = 0; k < 6; k++) CompleteAndMoveOn(w); // two tutorials, four levels
        Assert.Equal("Level005", w.ActiveName);
        var store = Preferences.Store;

        var again = Game(2, 10);
        Preferences.Store = store;
        Boot(again);
        Assert.Equal("Level005", again.ActiveName);
        Assert.Equal(4, CustomSceneManager._instance!.currentScene);
    }

    [Fact]
    public void Past_the_list_a_draw_avoids_the_last_choice_and_gives_up_after_ten_hits()
    {
        var w = Game(1, 3);
        Boot(w);
        var manager = CustomSceneManager._instance!;
        manager.currentScene = 1;

        // A seed whose first ten draws in [0, 3) all hit the last choice.
        var seed = Enumerable.Range(0, 2_000_000).First(s =>
        {
            // Ten hits in a row have a chance of 1 in 3^10 = 59049, so two million seeds are
            // plenty; First would throw if none matched. The test relies on Rng giving the same
            // sequence as a Random with the same seed.
            var r = new Random(s);
            for (var k = 0; k < 10; k++) if (r.Next(0, 3) != 1) return false;
            return true;
        });
        Rng.Seed(seed);
        w.Log.Lines.Clear();
        var eleventh = new Random(seed);
        for (var k = 0; k < 10; k++) eleventh.Next(0, 3);
        // The eleventh draw is accepted whatever it is, even if it repeats the last choice. The
        // field i counts the draws, this one included, so 11 marks a search that gave up.
        Assert.Equal(eleventh.Next(0, 3), manager.GetRandomSceneIndex());
        Assert.Equal(11, manager.i);
        Assert.Equal(new[] { "looping" }, w.Log.Texts);

        // An ordinary draw never repeats the last choice and logs nothing.
        w.Log.Lines.Clear();
        Rng.Seed(7);
        for (var k = 0; k < 50; k++)
        {
            // Moving the last choice through 0, 1 and 2 tests the exclusion at both ends of the
            // range as well as in the middle.
            manager.currentScene = k % 3;
            Assert.NotEqual(k % 3, manager.GetRandomSceneIndex());
            Assert.InRange(manager.i, 1, 10);
        }
        Assert.Empty(w.Log.Texts);
    }

    [Fact]
    public void The_last_listed_level_completed_gives_a_random_level()
    {
        var w = Game(2, 4);
        Boot(w);
        var manager = CustomSceneManager._instance!;
        // Progress 5 gives position 5 - 2 + 1 = 4, one past the last index of four levels, so a
        // draw is made.
        Preferences.SetInt("LEVELS", 2 - 1 + 4);
        Preferences.SetInt("TutorialFound", 0);
        // The last choice is 3, which the draw avoids, leaving 0 to 2.
        manager.currentScene = 3;
        var next = manager.GetNextScene();
        Assert.InRange(next, 0, 2);
        Assert.Equal(next, manager.currentScene);
        Assert.Equal(3, manager.levels);
    }

    [Fact]
    public void With_one_level_and_progress_equal_to_the_tutorial_count_the_level_repeats_without_a_draw()
    {
        var w = Game(1, 1);
        Boot(w);
        var manager = CustomSceneManager._instance!;
        // Position 1 - 1 + 1 = 1 is past the only entry, which would normally mean a draw.
        // Progress equal to the tutorial count is the exception: index 0 comes back and i stays at
        // 0.
        Preferences.SetInt("LEVELS", 1);
        Assert.Equal(0, manager.GetNextScene());
        Assert.Equal(0, manager.i);
    }

    [Fact]
    public void Moving_on_deletes_the_replay_mark_before_any_delay_while_reload_and_direct_loads_keep_it()
    {
        var w = Game(0, 3);
        Boot(w);
        var manager = CustomSceneManager._instance!;

        Preferences.SetInt("ON_PREVIOUS_BONUS", 1);
        manager.ReloadSameSceneWithDelay(0f, SceneLoadMode.Single);
        w.Run(1f);
        manager.DirectSceneChange("Level002");
        w.Run(0.1f);
        manager.DirectSceneGallery();
        w.Run(1f);
        Assert.Equal("Gallery", w.ActiveName);
        Assert.True(Preferences.HasKey("ON_PREVIOUS_BONUS"));

        // No frame is stepped after this call and the delay is five seconds, so the mark has to be
        // deleted inside the call itself.
        manager.LoadNextSceneWithDelay(5f, SceneLoadMode.Single);
        Assert.False(Preferences.HasKey("ON_PREVIOUS_BONUS"));
        Assert.Contains("next", w.Log.Texts);
        Assert.Contains("reload", w.Log.Texts);
    }

    /// <summary>
    /// The image makes the fade visible to a test: it is enabled while fading in and switched off
    /// once transparent. The zero fadeOutTime gets the opening fade over quickly, so it doesn't
    /// overlap the one being measured.
    /// </summary>
    private static void LevelWithFade(Scene s) =>
        LevelWorld.Add<FadeScript>(s, "Fade", f => { f.fadeInTime = 0.5f; f.fadeOutTime = 0f; f.GameObject.AddComponent<UiImage>(); });

    [Fact]
    public void Delayed_load_waits_the_delay_starts_the_fade_and_loads_after_a_further_seven_tenths()
    {
        var w = Game(0, 3);
        w.Scene("Level001", LevelWithFade);
        Boot(w);
        w.Run(0.25f); // the fade to transparent (duration 0: ten one-frame steps) ends by switching the image off
        var image = FadeScript._instance!.img!;
        Assert.False(image.Enabled);

        var start = w.World.Clock.Time;
        CustomSceneManager._instance!.SaveLevels();
        CustomSceneManager._instance.LoadNextSceneWithDelay(0.2f, SceneLoadMode.Single);
        // The delay ends at 0.2 seconds, so the image is checked just before, at about 0.18, and
        // just after, at about 0.22.
        w.Run(0.18f);
        Assert.False(image.Enabled);
        w.Run(0.04f);
        Assert.True(image.Enabled); // fading in
        // The load is due 0.2 + 0.7 = 0.9 seconds after the request. This runs to about 0.88,
        // using the time the clock really shows so that rounding in the earlier runs doesn't add
        // up; the next run crosses 0.9.
        w.Run(0.9f - (float)(w.World.Clock.Time - start) - 0.02f);
        Assert.Equal("Level001", w.ActiveName);
        w.Run(0.04f);
        Assert.Equal("Level002", w.ActiveName);
        Assert.Same(w.World.Scenes.GetByName("Level002"), w.World.Scenes.Active);
    }

    [Fact]
    public void Reload_after_no_delay_fades_first_and_reloads_the_active_scene_after_seven_tenths()
    {
        var w = Game(0, 3);
        w.Scene("Level001", LevelWithFade);
        Boot(w);
        // The name stays the same across a reload, so only a different Scene object can show that
        // it took place.
        var first = w.World.Scenes.Active;
        CustomSceneManager._instance!.ReloadSameSceneWithDelay(0f, SceneLoadMode.Single);
        w.Step(2);
        Assert.True(FadeScript._instance!.img!.Enabled);
        w.Run(0.66f);
        Assert.Same(first, w.World.Scenes.Active);
        w.Run(0.06f);
        Assert.Equal("Level001", w.ActiveName);
        Assert.NotSame(first, w.World.Scenes.Active);
    }

    [Fact]
    public void A_second_request_during_the_fade_does_not_load_twice()
    {
        var w = Game(0, 5);
        Boot(w);
        var opened = new List<Scene> { w.World.Scenes.Active };
        var manager = CustomSceneManager._instance!;
        manager.SaveLevels();
        manager.LoadNextSceneWithDelay(0.2f, SceneLoadMode.Single);
        w.Run(0.3f);
        // The first load is due at 0.9 seconds. If this request were served too, it would load
        // again at about 1.2.
        manager.LoadNextSceneWithDelay(0.2f, SceneLoadMode.Single);
        // Comparing Scene objects instead of names also catches a second load of the same level.
        for (var k = 0; k < 120; k++) { w.Step(); if (opened[^1] != w.World.Scenes.Active) opened.Add(w.World.Scenes.Active); }
        Assert.Equal(new[] { "Level001", "Level002" }, opened.Select(s => s.Name));

        // Once the load is under way, the next request is served again.
        manager.SaveLevels();
        manager.LoadNextSceneWithDelay(0f, SceneLoadMode.Single);
        w.Run(1f);
        Assert.Equal("Level003", w.ActiveName);
    }

    [Fact]
    public void A_copy_in_a_later_scene_removes_itself_and_the_first_stays_across_loads()
    {
        var w = Game(0, 2);
        // The copy lists only Level002, so if it survived and started a sequence, the active scene
        // would give it away.
        w.Scene("Level001", s => LevelWorld.Add<CustomSceneManager>(s, "Copy", m => m.scenes = new List<string> { "Level002" }));
        Boot(w);
        var first = CustomSceneManager._instance!;
        Assert.Equal("Level001", w.ActiveName);
        w.Step(2);
        Assert.Same(first, CustomSceneManager._instance);
        Assert.True(first.IsAlive());
        // Inactive objects are included, so a copy that was merely switched off would still be
        // counted.
        Assert.Single(GameObject.FindObjectsOfType<CustomSceneManager>(includeInactive: true));
        Assert.Equal("Level001", w.ActiveName);
    }

    /// <summary>
    /// A level is unlocked when progress reaches T + position, the value its own completion stores:
    /// position 4 after two tutorials needs 6. Missing progress counts as 0 here, so without
    /// tutorials the first level is open from the start.
    /// </summary>
    [Theory]
    // progress (null = absent), tutorials, level position -> unlocked
    [InlineData(null, 0, 0, true)]
    [InlineData(null, 0, 1, false)]
    [InlineData(1, 2, 0, false)]
    [InlineData(2, 2, 0, true)]
    [InlineData(2, 2, 1, false)]
    [InlineData(6, 2, 4, true)]
    public void A_level_is_unlocked_once_completed(int? progress, int tutorials, int position, bool unlocked)
    {
        var w = Game(tutorials, 6);
        Boot(w);
        // This is written after Boot, so the answer has to come from the store at the time of the
        // question and not from a value read at start.
        if (progress is { } p) Preferences.SetInt("LEVELS", p);
        Assert.Equal(unlocked, CustomSceneManager._instance!.IsLevelUnlocked($"Level{position + 1:000}"));
        Assert.False(CustomSceneManager._instance.IsLevelUnlocked("Nowhere"));
    }

    [Fact]
    public void Tutorial_scenes_are_told_apart_and_Faid_jumps_to_level_113()
    {
        var w = Game(1, 2);
        Boot(w);
        var manager = CustomSceneManager._instance!;
        Assert.True(manager.IsTutorialLevel());
        // One tutorial and two levels give 2, so the tutorial is not counted.
        Assert.Equal(2, manager.GetMaxScenesCount());
        CompleteAndMoveOn(w);
        Assert.False(manager.IsTutorialLevel());

        // With one tutorial, progress 112 gives zero-based position 112 - 1 + 1 = 112, the 113th
        // level. The static overload writes the same value to the store it is given and needs no
        // sequencer instance.
        manager.Faid();
        Assert.Equal(112, Preferences.GetInt("LEVELS"));
        var store = new MemoryPreferenceStore();
        CustomSceneManager.Faid(store);
        Assert.Equal(112, store.GetInt("LEVELS"));
    }
}
