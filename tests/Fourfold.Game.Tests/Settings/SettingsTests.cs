using Fourfold.Engine;
using Fourfold.Game.Tests.Level;

namespace Fourfold.Game.Tests.Settings;

public class SettingsTests
{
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
        Assert.Equal(0, Preferences.GetInt(SaveKeys.SettingVibration, 1));
        Assert.Equal("OFF", row.valueText.Text);
        Assert.Equal(row.offColor, row.switchImage!.Color);

        PlayerSettings.SetFlag(SaveKeys.SettingVibration, true); // the level screen's own toggle
        Assert.Equal("ON", row.valueText.Text);

        var full = Row(new LevelWorld(), SaveKeys.SettingFullScreen, volume: false);
        full.Toggle();
        Assert.True(World.Current.FullScreen);

        // The ads answer is stored and reaches the ad services at once.
        var ads = Row(new LevelWorld(), SaveKeys.ConsentPersonalisedAds, volume: false);
        ads.Toggle();
        Assert.Equal(1, Preferences.GetInt(SaveKeys.ConsentPersonalisedAds));
        Assert.True(Corvane.Tessaly.PersonalisedAdsConsent);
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
        void Escape() { input.Key(Key.Escape); w.Step(2); }

        Escape();
        Assert.True(screen.IsOpen);
        screen.OpenCredits();
        Escape();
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
        var level = new RulesLevel(new[] { new[] { 1 }, new[] { 0 } });
        PlayerSettings.SetFlag(SaveKeys.SettingVibration, vibration);
        PlayerSettings.SetFlag(SaveKeys.SettingReduceMotion, reduceMotion);
        level.Paint(0, level.Red);
        level.Paint(1, level.Red);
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
            f.fadeInTime = f.fadeOutTime = 0.5f;
            f.img = f.GameObject.AddComponent<UiImage>();
        }));
        PlayerSettings.SetFlag(SaveKeys.SettingReduceMotion, reduceMotion);
        w.World.Scenes.LoadNow("Level");
        w.Run(0.4f);
        Assert.Equal(stillFading, fade.img!.Enabled);
    }
}
