/*
 * Checks that settings are stored, shown and obeyed: the rows that edit them, the order in which
 * Escape closes panels, the camera shake, the scene fade and the credits scroller. Settings live
 * in static stores, so a test creates its world first, sets the preferences it needs, and then
 * loads the scene or plays the level that reads them. Row builds a scene with a single setting row
 * for the tests that press its controls.
 */
using Fourfold.Engine;
using Fourfold.Game.Tests.Level;

namespace Fourfold.Game.Tests.Settings;

public class SettingsTests
{
    /// <summary>
    /// The row is created when the scene loads, so it is null until LoadNow has run. Preferences
    /// that it should start from must be stored before this call.
    /// </summary>
    private static SettingRow Row(LevelWorld w, string key, bool volume)
    {
        SettingRow row = null!;
        w.Scene("Settings", s => row = LevelWorld.Add<SettingRow>(s, "Row", r =>
        {
            r.key = key;
            r.volume = volume;
            r.valueText = LevelWorld.Add<UiText>(s, "Value");
            r.switchImage = LevelWorld.Add<UiImage>(s, "Switch");
        }));
        w.World.Scenes.LoadNow("Settings");
        w.Step();
        return row;
    }

    /// <summary>
    /// A value off the grid moves to the nearest multiple of ten in the chosen direction: 75 goes
    /// up to 80 or down to 70, not to 85 or 65.
    /// </summary>
    [Theory]
    [InlineData(80, true, 90)]
    [InlineData(80, false, 70)]
    [InlineData(75, true, 80)]   // onto the grid of steps
    [InlineData(75, false, 70)]
    [InlineData(100, true, 100)] // clamped at the ends
    [InlineData(0, false, 0)]
    public void A_volume_row_steps_by_ten_on_the_grid_stores_the_value_and_applies_it_at_once(int stored, bool up, int expected)
    {
        var w = new LevelWorld();
        Preferences.SetInt(SaveKeys.SettingMusicVolume, stored);
        var row = Row(w, SaveKeys.SettingMusicVolume, volume: true);
        if (up) row.Up(); else row.Down();
        Assert.Equal(expected, Preferences.GetInt(SaveKeys.SettingMusicVolume));
        // The stored value is a percentage and the audio volume a fraction, so 90 must arrive as
        // 0.9.
        Assert.Equal(expected / 100f, w.World.Audio.MusicVolume, 3);
        Assert.Equal(expected + "%", row.valueText!.Text);
    }

    [Fact]
    public void A_switch_shows_its_stored_state_flips_and_stores_it_and_follows_a_change_made_elsewhere()
    {
        var w = new LevelWorld();
        var row = Row(w, SaveKeys.SettingVibration, volume: false);
        Assert.Equal("ON", row.valueText!.Text); // vibration starts on
        row.Toggle();
        // The default of 1 means that a 0 can come only from a stored value; a missing key would
        // read as on.
        Assert.Equal(0, Preferences.GetInt(SaveKeys.SettingVibration, 1));
        Assert.Equal("OFF", row.valueText.Text);
        Assert.Equal(row.offColor, row.switchImage!.Color);

        PlayerSettings.SetFlag(SaveKeys.SettingVibration, true); // the level screen's own toggle
        // No step runs in between, so the row has to refresh its text during the SetFlag call
        // itself.
        Assert.Equal("ON", row.valueText.Text);

        var full = Row(new LevelWorld(), SaveKeys.SettingFullScreen, volume: false);
        full.Toggle();
        Assert.True(World.Current.FullScreen);

        // The ads answer is stored and reaches the ad services at once.
        var ads = Row(new LevelWorld(), SaveKeys.ConsentPersonalisedAds, volume: false);
        ads.Toggle();
        Assert.Equal(1, Preferences.GetInt(SaveKeys.ConsentPersonalisedAds));
        Assert.True(Corvane.Tessaly.PersonalisedAdsConsent);
        // The second toggle withdraws the consent, and that must reach the ad service just as
        // promptly as granting it.
        ads.Toggle();
        Assert.False(Corvane.Tessaly.PersonalisedAdsConsent);
    }

    [Fact]
    public void Escape_opens_the_settings_then_closes_the_credits_before_the_settings()
    {
        var w = new LevelWorld();
        SettingsScreen screen = null!;
        w.Scene("Level", s => screen = LevelWorld.Add<SettingsScreen>(s, "Settings", x =>
        {
            x.panel = new GameObject("Panel", s);
            x.credits = new GameObject("Credits", s);
            x.panel.SetActive(false);
            x.credits.SetActive(false);
        }));
        w.World.Scenes.LoadNow("Level");
        var input = new ScriptedInput();
        w.World.Input.Source = input;
        // Sends one key press and steps the world twice so that the screen has handled it before
        // the assertion.
        void Escape() { input.Key(Key.Escape); w.Step(2); }

        Escape();
        Assert.True(screen.IsOpen);
        screen.OpenCredits();
        Escape();
        // One press closes one layer: with the credits on top, the settings panel beneath must
        // stay open.
        Assert.True(screen.IsOpen && !screen.CreditsOpen);
        Escape();
        Assert.False(screen.IsOpen);
    }

    [Theory]
    [InlineData(true, false, true)]
    [InlineData(true, true, false)]  // reduce motion: no shake
    [InlineData(false, false, false)] // vibration off: neither shake nor flash
    public void The_clash_shakes_the_camera_only_with_vibration_on_and_full_motion(bool vibration, bool reduceMotion, bool shakes)
    {
        // Areas 0 and 1 list each other as neighbours, so painting both red gives the clash.
        var level = new RulesLevel(new[] { new[] { 1 }, new[] { 0 } });
        PlayerSettings.SetFlag(SaveKeys.SettingVibration, vibration);
        PlayerSettings.SetFlag(SaveKeys.SettingReduceMotion, reduceMotion);
        level.Paint(0, level.Red);
        level.Paint(1, level.Red);
        // Leaves time for a shake that does not start at once with the second paint.
        level.W.Run(2.5f);
        Assert.Equal(shakes, level.Camera.IsTriggerSet("Shake"));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Reduced_motion_shortens_the_fade_between_scenes(bool reduceMotion, bool stillFading)
    {
        var w = new LevelWorld();
        FadeScript fade = null!;
        w.Scene("Level", s => fade = LevelWorld.Add<FadeScript>(s, "Fade", f =>
        {
            // With half a second per fade, the image is still enabled at 0.4 seconds under full
            // motion; under reduced motion it must already be off.
            f.fadeInTime = f.fadeOutTime = 0.5f;
            f.img = f.GameObject.AddComponent<UiImage>();
        }));
        PlayerSettings.SetFlag(SaveKeys.SettingReduceMotion, reduceMotion);
        w.World.Scenes.LoadNow("Level");
        w.Run(0.4f);
        Assert.Equal(stillFading, fade.img!.Enabled);
    }

    [Fact]
    public void The_credits_show_the_file_from_its_top_and_scroll_by_keys_and_drags_within_the_text()
    {
        var w = new LevelWorld();
        var dir = Directory.CreateTempSubdirectory("credits").FullName;
        // The asset root is shared by the whole process. The finally block puts it back, as later
        // tests would otherwise look in the deleted folder.
        var root = Assets.Root;
        try
        {
            Assets.Root = dir;
            File.WriteAllText(Path.Combine(dir, CreditsText.FileName), string.Join("\n", Enumerable.Range(1, 60).Select(i => "Line " + i)));
            CreditsText credits = null!;
            w.Scene("Credits", s => credits = LevelWorld.Add<CreditsText>(s, "Window", c =>
            {
                var text = new GameObject("Text", s);
                text.AddComponent<UiRect>();
                c.text = text.AddComponent<UiText>();
                c.viewHeight = 1100f;
                c.fontSize = 38f;
            }));
            w.World.Scenes.LoadNow("Credits");
            credits.Load();
            Assert.StartsWith("Line 1\n", credits.text!.Text);
            Assert.True(credits.MaxScroll > 1000f, $"sixty lines overflow the window ({credits.MaxScroll})");

            var input = new ScriptedInput();
            w.World.Input.Source = input;
            input.Key(Key.Down);
            w.Step(2);
            Assert.Equal(CreditsText.KeyStep, credits.Scroll);
            // The text object itself moves by the scroll amount, so a larger scroll pushes it
            // upwards in the window.
            Assert.Equal(CreditsText.KeyStep, credits.text.GameObject.GetComponent<UiRect>()!.AnchoredPosition.Y);
            ((IUiDragHandler)credits).OnUiDrag(new System.Numerics.Vector2(0, 100000));
            Assert.Equal(credits.MaxScroll, credits.Scroll); // not past the end
            input.Key(Key.Up);
            w.Step(2);
            // A negative target is clamped to 0, as the huge drag above was clamped to MaxScroll.
            credits.SetScroll(-50f);
            Assert.Equal(0f, credits.Scroll); // not above the top
        }
        finally
        {
            Assets.Root = root;
            Directory.Delete(dir, recursive: true);
        }
    }
}
