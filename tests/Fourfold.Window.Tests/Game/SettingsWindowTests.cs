namespace Fourfold.Window.Tests.Game;

/// <summary>The settings screen in the real window: every row changed by the mouse shows its new state at once, is stored, and is there again after a restart.</summary>
[Collection(WindowCollections.Settings)]
public sealed class SettingsWindowTests(WindowFixture fx)
{
    private const string Card = GameSession.Screen + "Settings/Panel/Card/";
    private static readonly Play.Rgb On = new(0x2B, 0xB3, 0xA3), Off = new(0x9A, 0x9A, 0xA6);

    // Row, stored key, the value a player leaves it at (switches are flipped once, volumes stepped).
    private static readonly (string Row, string Key, long Value)[] Switches =
    {
        ("Mute", "SETTING_MUTE", 1), ("Vibration", "SETTING_VIBRATION", 0), ("ReduceMotion", "SETTING_REDUCE_MOTION", 1),
        ("ColorSymbols", "SETTING_COLOR_SYMBOLS", 1), ("Assist", "SETTING_ASSIST", 1), ("Ads", "CONSENT_PERSONALISED_ADS", 1),
        ("FullScreen", "SETTING_FULL_SCREEN", 1),
    };

    private static GameLayout OpenSettings(GameSession s)
    {
        s.WaitLayout(l => l.Scene == "Tutorial1" && l.HasButton(GameSession.Screen + "SettingsButton"), "the settings button", 30000);
        s.ClickButton(GameSession.Screen + "SettingsButton");
        return s.WaitSteady(Card + "Mute/Switch#button", l => l.HasButton(Card + "Mute/Switch"), "the settings screen");
    }

    private static Play.Rgb SwitchColour(Png png, GameLayout l, string row)
    {
        var e = l.Elements[Card + row + "/Switch#button"];
        return Play.Sample(png, e.X + 14, e.Y + e.Height / 2);
    }

    private static bool Shown(Png png, GameLayout l) =>
        Switches.All(x => Play.Distance(SwitchColour(png, l, x.Row), x.Value == 1 ? On : Off) < 40);

    private static void AssertShown(Png png, GameLayout l, string when)
    {
        foreach (var (row, _, value) in Switches)
        {
            var c = SwitchColour(png, l, row);
            Assert.True(Play.Distance(c, value == 1 ? On : Off) < 40, $"{when}: {row} shows {(value == 1 ? "ON" : "OFF")} (colour {c})");
        }
    }

    [Fact]
    public void Every_setting_changed_in_the_window_shows_at_once_is_stored_and_is_kept_across_a_restart()
    {
        var content = GameSession.CopyContent(fx);
        using var s = GameSession.Start(fx, content, "settings");
        var l = OpenSettings(s);
        // The scene's fade from paper may still be running over it.
        s.WaitScreen("settings-fresh", p => Play.Distance(SwitchColour(p, l, "Vibration"), On) < 40 && Play.Distance(SwitchColour(p, l, "Mute"), Off) < 40,
            "vibration on and mute off on a fresh start");

        s.ClickButton(Card + "Sound/Down");
        s.ClickButton(Card + "Sound/Down");
        s.ClickButton(Card + "Music/Up");
        // Full screen last: the window changes size under the pointer.
        foreach (var (row, _, _) in Switches) s.ClickButton(Card + row + "/Switch");

        var expected = Switches.Select(x => (x.Key, x.Value)).Append(("SETTING_SOUND_VOLUME", 60L)).Append(("SETTING_MUSIC_VOLUME", 60L)).ToList();
        var stored = SavedStores.Preferences(s.Data);
        foreach (var (key, value) in expected) Assert.True(stored.TryGetValue(key, out var v) && v is long n && n == value, $"{key} stored as {value} (found {v})");

        // Full screen took the whole screen of the X server; the switches show their new state.
        l = s.WaitSteady(Card + "Mute/Switch#button", x => x.HasButton(Card + "Mute/Switch") && x.Elements[Card + "Mute/Switch#button"].X > 400, "the settings screen in full screen");
        var changed = s.WaitScreen("settings-changed", p => p.Width == Harness.XvfbDisplay.ScreenWidth && Shown(p, l), "full screen and every switch in its new state");
        AssertShown(changed, l, "after the clicks");

        s.Restart();
        // The window opens at its first size and goes full screen a moment later: the controls move then.
        s.WaitScreen("full-screen-again", p => p.Width == Harness.XvfbDisplay.ScreenWidth, "full screen after the restart", 20000);
        l = OpenSettings(s);
        l = s.WaitSteady(Card + "Mute/Switch#button", x => x.HasButton(Card + "Mute/Switch") && x.Elements[Card + "Mute/Switch#button"].X > 400, "the settings screen in full screen after the restart");
        var kept = s.WaitScreen("settings-after-restart", p => p.Width == Harness.XvfbDisplay.ScreenWidth && Shown(p, l), "full screen and every switch as left");
        AssertShown(kept, l, "after the restart");
        stored = SavedStores.Preferences(s.Data);
        foreach (var (key, value) in expected) Assert.True(stored.TryGetValue(key, out var v) && v is long n && n == value, $"{key} kept as {value} (found {v})");

        // Escape closes the screen again, and the picture takes taps once more.
        s.Key("Escape");
        s.WaitLayout(x => !x.HasButton(Card + "Mute/Switch"), "the settings screen closed");
    }
}
