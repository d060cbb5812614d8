/*
 * Checks what happens around the painting of a level: skipping, moving on, reloading, retrying,
 * plus the services, vibration and camera shake that go with it. Most tests build a RulesLevel,
 * act through its parts, then advance the simulated time with W.Run or W.Step and look at the
 * active scene, the log and Preferences. The world has to be run between an action and its check
 * wherever a delay or fade is involved. Stored preferences and the SDKManager instance are static,
 * so they are reached directly rather than through the level.
 */
using Fourfold.Engine;

namespace Fourfold.Game.Tests.Level;

public class FlowTests
{
    /// <summary>
    /// Each inner array lists the neighbours of the area at that index: area 0 touches 1, and 1
    /// touches 0. Red on both therefore loses, while red and blue win.
    /// </summary>
    private static readonly int[][] Pair = { new[] { 1 }, new[] { 0 } };

    [Fact]
    public void A_skip_in_a_tutorial_stores_its_position_and_moves_on()
    {
        var level = new RulesLevel(Pair, tutorials: new[] { "TutA", "TutB" });
        Assert.Equal("TutA", level.W.ActiveName);
        // Drops what the level's start wrote, so that the later check for reports concerns the
        // skip alone.
        level.W.Log.Lines.Clear();
        level.Skip.RewardCallback();
        Assert.False(level.Skip.btn!.Interactable);
        // The fallback of -99 tells a stored 0 from a key that was never written.
        Assert.Equal(0, Preferences.GetInt("LEVELS", -99));
        Assert.Empty(level.Reports); // a skip is not reported, and no win sequence runs
        // The second is run in two halves: at 0.5 the confetti and win panel must still be hidden,
        // and by 1.0 the next tutorial must be active.
        level.W.Run(0.5f);
        Assert.False(level.Confetti.ActiveSelf || level.WinPanel.ActiveSelf);
        level.W.Run(0.5f);
        Assert.Equal("TutB", level.W.ActiveName);
    }

    [Fact]
    public void A_skip_in_a_replayed_bonus_level_moves_on_without_changing_the_progress()
    {
        var level = new RulesLevel(Pair, progress: 11, bonus: true, replay: true);
        Assert.False(level.Skip.GameObject.ActiveSelf); // bonus levels have no skip button
        // Scenes are compared by identity because a newly opened level can carry the same name as
        // the one before.
        var before = level.W.World.Scenes.Active;
        level.Skip.RewardCallback();
        Assert.Equal(11, Preferences.GetInt("LEVELS"));
        Assert.False(Preferences.HasKey("ON_PREVIOUS_BONUS"));
        level.W.Run(1f);
        Assert.NotSame(before, level.W.World.Scenes.Active);
        Assert.Equal(11, Preferences.GetInt("LEVELS"));
    }

    [Fact]
    public void A_skip_counts_as_a_completed_level_once_even_if_the_reward_comes_twice_or_after_a_win()
    {
        var skipped = new RulesLevel(Pair, progress: 3);
        skipped.Skip.RewardCallback();
        skipped.Skip.RewardCallback();
        Assert.Equal(4, Preferences.GetInt("LEVELS"));

        // Starts again from progress 3, this time with a win before the reward. One completion
        // gives 4; a reward counted on top of it would give 5.
        var won = new RulesLevel(Pair, progress: 3);
        won.Paint(0, won.Red);
        won.Paint(1, won.Blue);
        Assert.Equal(4, Preferences.GetInt("LEVELS"));
        won.Skip.RewardCallback();
        Assert.Equal(4, Preferences.GetInt("LEVELS"));
    }

    [Fact]
    public void Skip_without_a_rewarded_ad_changes_nothing()
    {
        var level = new RulesLevel(Pair, progress: 3);
        // Calls the button's own handler, not RewardCallback, so no reward arrives. The second
        // that follows is as long as a rewarded skip needs to change scene in the tutorial test.
        level.Skip.Skip();
        level.W.Run(1f);
        Assert.True(level.Skip.btn!.Interactable);
        Assert.Equal(3, Preferences.GetInt("LEVELS"));
        Assert.Equal("Level", level.W.ActiveName);
    }

    [Fact]
    public void The_first_bonus_level_finished_opens_the_gallery_after_the_fade_and_marks_it()
    {
        var level = new RulesLevel(Pair, progress: 4, bonus: true, label: true);
        level.Paint(0, level.Red);
        level.Paint(1, level.Blue);
        level.W.Run(3f);
        level.Game.NextLevel();
        Assert.Equal("true", Preferences.GetString("FIRST_BONUS_STARTED"));
        Assert.Equal(3, Preferences.GetInt("ArtMutiple", -1));
        Assert.False(level.Label!.GameObject.ActiveSelf);
        // Two frames are too few for the fade, so the gallery must not be open yet; it may open
        // only once FadeWait has passed.
        level.W.Step(2);
        Assert.NotEqual("Gallery", level.W.ActiveName); // the screen fades out first, as on the way back
        level.W.Run(CustomSceneManager.FadeWait + 0.1f);
        Assert.Equal("Gallery", level.W.ActiveName);
    }

    [Fact]
    public void A_later_bonus_level_moves_on_like_any_other_after_point_two_plus_point_seven_seconds()
    {
        var level = new RulesLevel(Pair, progress: 10, bonus: true);
        // Finishing the first bonus level stores this flag, so setting it by hand makes this one
        // count as a later bonus level.
        Preferences.SetString("FIRST_BONUS_STARTED", "true");
        var before = level.W.World.Scenes.Active;
        level.Game.NextLevel();
        level.Game.NextLevel(); // a second press during the fade
        // The change is due at 0.2 + 0.7 = 0.9 seconds. The check at 0.88 falls just before it,
        // and the one at 0.88 + 0.06 = 0.94 just after.
        level.W.Run(0.88f);
        Assert.Same(before, level.W.World.Scenes.Active);
        level.W.Run(0.06f);
        Assert.NotSame(before, level.W.World.Scenes.Active);
        Assert.Equal("Level", level.W.ActiveName);
        var opened = level.W.World.Scenes.Active;
        // Leaves time for a second load to show itself if the repeated press had queued one. The
        // two START reports are then one for the first scene and one for the scene opened.
        level.W.Run(2f);
        Assert.Same(opened, level.W.World.Scenes.Active);
        Assert.Equal(2, level.Reports.Count(r => r.Contains("START")));
        Assert.False(Preferences.HasKey("ArtMutiple"));
    }

    [Fact]
    public void Reload_starts_the_same_level_again_and_reports_a_new_start_with_the_same_number()
    {
        var level = new RulesLevel(Pair, progress: 2);
        level.Paint(0, level.Red);
        // The same red on two touching areas loses the level, so progress stays at 2 and both
        // starts report number 2 + 1 = 3.
        level.Paint(1, level.Red);
        level.W.Run(3f);
        level.Game.ReloadLevel();
        level.W.Run(1f);
        Assert.Equal(2, level.Reports.Count(r => r == "********** LEVEL START 3 **********"));
        Assert.False(level.Rules.isFailed);
    }

    [Fact]
    public void The_service_object_asks_for_the_banner_two_seconds_after_it_starts_and_sets_sixty_frames()
    {
        var level = new RulesLevel(Pair);
        Assert.Equal(60, Time.TargetFrameRate);
        Assert.True(SDKManager._instance!.IsMixing);
        Assert.True(SDKManager._instance.isVibration);
        Assert.False(Fourfold.Sdk.Analytics.PlatformAnalytics.InitializeOnStartup);
        Assert.True(Fourfold.Sdk.Analytics.AnalyticsSdk.IsInitialized);
        // Searches the log anew at each call, so it can be asked before and after the two-second
        // mark, at 1.9 and 2.1 seconds.
        bool Asked() => level.W.Log.Texts.Any(t => t.Contains("ShowBanner"));
        level.W.Run(1.9f);
        Assert.False(Asked());
        level.W.Run(0.2f);
        Assert.True(Asked());
    }

    [Fact]
    public void A_second_service_object_removes_itself_and_the_first_stays()
    {
        var level = new RulesLevel(Pair);
        var first = SDKManager._instance!;
        var copy = new GameObject("Copy").AddComponent<SDKManager>();
        level.W.Step();
        Assert.False(copy.IsAlive());
        Assert.Same(first, SDKManager._instance);
        Assert.True(first.IsAlive());
    }

    [Fact]
    public void Vibration_toggles_show_the_stored_setting_switch_and_store_it_at_once_and_hide_before_the_first_completion()
    {
        var w = new LevelWorld();
        VibrationSystem toggles = null!;
        // The services live in a scene loaded before the level, and their instance is still used
        // after the level scenes replace it.
        w.Scene("Game", s => LevelWorld.Add<SDKManager>(s, "Services"));
        w.Scene("Level", s => toggles = LevelWorld.Add<VibrationSystem>(s, "Vibration", v =>
        {
            v.ON = LevelWorld.Add<UiButton>(s, "On");
            v.OFF = LevelWorld.Add<UiButton>(s, "Off");
        }));
        w.World.Scenes.LoadNow("Game");
        w.World.Scenes.LoadNow("Level");
        w.Step();
        Assert.False(toggles.ON!.GameObject.ActiveSelf || toggles.OFF!.GameObject.ActiveSelf);

        // The stored value is 0, yet a toggle now shows: having the key is enough, the number need
        // not be above zero.
        Preferences.SetInt("LEVELS", 0);
        PlayerSettings.SetFlag(SaveKeys.SettingVibration, false);
        // Loading the scene again reruns its setup, which points toggles at the new component with
        // its new buttons.
        w.World.Scenes.LoadNow("Level");
        w.Step();
        Assert.False(toggles.ON!.GameObject.ActiveSelf);
        Assert.True(toggles.OFF!.GameObject.ActiveSelf);
        toggles.TurnON();
        // The new state shows at once and is stored, so the next start has it too.
        Assert.True(SDKManager._instance!.isVibration);
        Assert.True(toggles.ON.GameObject.ActiveSelf);
        Assert.False(toggles.OFF.GameObject.ActiveSelf);
        Assert.Equal(1, Preferences.GetInt(SaveKeys.SettingVibration));
        toggles.TurnOFF();
        Assert.False(SDKManager._instance.isVibration);
        Assert.True(toggles.OFF.GameObject.ActiveSelf);
        // The fallback of 1 makes a missing key fail, so 0 must really have been stored.
        Assert.Equal(0, Preferences.GetInt(SaveKeys.SettingVibration, 1));
        toggles.Hide();
        Assert.False(toggles.OFF.GameObject.ActiveSelf);
    }

    private sealed class FakeVibrator
    {
        public readonly List<long> Calls = new();
        public bool hasVibrator() => true;
        public void vibrate(long ms) => Calls.Add(ms);
    }

    /// <summary>
    /// Hands out the vibrator only under the service name "vibrator"; another name yields a plain
    /// object, so a wrong lookup would not reach the fake.
    /// </summary>
    private sealed class FakeActivity(FakeVibrator vibrator)
    {
        public object getSystemService(string name) => name == "vibrator" ? vibrator : new object();
    }

    [Fact]
    public void The_vibrator_goes_through_the_bridge_and_is_absent_on_the_desktop()
    {
        var w = new LevelWorld();
        // Built before a player class is registered with the bridge, so there is no service to
        // find and vibrate only writes to the log.
        var none = new Vibrate();
        Assert.Null(none.sysService);
        Assert.False(none.hasVibrator());
        none.vibrate(20);
        Assert.Contains(w.Log.Texts, t => t.Contains("No vibrator"));

        var device = new FakeVibrator();
        JavaBridge.RegisterClass(Vibrate.PlayerClassName).StaticField("currentActivity", new FakeActivity(device));
        // The registration is static and would outlive this test, so it is removed even when an
        // assertion fails.
        try
        {
            var real = new Vibrate();
            Assert.True(real.hasVibrator());
            real.vibrate(40);
            Assert.Equal(new[] { 40L }, device.Calls);
        }
        finally { JavaBridge.Unregister(Vibrate.PlayerClassName); }
    }

    [Fact]
    public void The_camera_shake_sets_its_trigger()
    {
        var level = new RulesLevel(Pair);
        CamAnimation._instance!.Shaking();
        Assert.True(level.Camera.IsTriggerSet("Shake"));
    }

    [Fact]
    public void The_loss_panels_retry_and_the_win_panels_next_work_through_their_buttons()
    {
        var level = new RulesLevel(Pair, progress: 2);
        level.Paint(0, level.Red);
        level.Paint(1, level.Red);
        level.W.Run(3f);
        level.ClickMiddle();
        Assert.False(level.Rules.isFailed);
        Assert.False(level.LossPanel.ActiveSelf);

        // Only area 1 is painted after the retry and the level is won, which shows that area 0
        // kept its red from before the loss.
        level.Paint(1, level.Blue);
        level.W.Run(3f);
        Assert.True(level.WinPanel.ActiveSelf);
        var before = level.W.World.Scenes.Active;
        level.ClickMiddle();
        level.W.Run(1f);
        Assert.NotSame(before, level.W.World.Scenes.Active);
        Assert.Equal(3, Preferences.GetInt("LEVELS"));
        Assert.Empty(level.W.Errors);
    }
}
