using Fourfold.Engine;

namespace Fourfold.Window.Tests.Game;

/// <summary>A level played with the keyboard alone in the real window, with the colour symbols on.</summary>
[Collection(WindowCollections.Keyboard)]
public sealed class KeyboardWindowTests(WindowFixture fx)
{
    [Fact]
    public void A_level_is_won_with_keys_alone_and_enter_presses_next()
    {
        var data = fx.NewDir("keyboard-data");
        // A player past both tutorials and the first level, who switched the colour symbols on.
        using (var store = new SqlitePreferenceStore(Path.Combine(data, "preferences.db")))
        {
            store.SetInt("LEVELS", 2);
            store.SetInt("TutorialFound", 0);
            store.SetInt("SETTING_COLOR_SYMBOLS", 1);
        }
        // No interstitial between the levels: its close control needs the mouse, and the test plays by keys alone.
        var content = GameSession.CopyContent(fx, settings => settings["adSettings"]!["interstitialInterval"] = 100000.0);
        // Not the default size: the focus moves by what is on screen, whatever the letterbox.
        using var s = GameSession.Start(fx, content, "keyboard", data, "--window-size", "720x900");
        s.WaitLayout(l => l.Scene == "Level002" && l.HasButton(GameSession.Screen + "Overlay"), "Level002 in its pre-play mode", 30000);
        s.Key("Return");
        s.WaitLayout(l => !l.HasButton(GameSession.Screen + "Overlay") && Play.SwatchesReady(l), "play started by Enter");

        var colouring = LevelRecords.Colouring(LevelRecords.Load(content, "Level002"));
        var painted = new HashSet<string>();
        for (var k = 0; k < colouring.Count * 4 && painted.Count < colouring.Count; k++)
        {
            s.Key("Tab");
            // Tab goes to an area still open. Only a focus on an area this test has not painted is taken: a layout
            // written before the Tab still shows the area painted last, and its colour would go to the new focus.
            // An area whose paint is still spreading counts as open for a few frames; then Tab again.
            string focus;
            try { focus = s.WaitLayout(l => l.Focus is { } f && !painted.Contains(f), "the focus ring on an open area", 5000, keepFailure: false).Focus!; }
            catch (TimeoutException) { continue; }
            s.Key((colouring[focus] + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
            s.Key("space");
            painted.Add(focus);
            if (painted.Count == colouring.Count / 2) s.Shot("keyboard-half-painted-symbols");
        }
        Assert.Equal(colouring.Count, painted.Count);
        s.Shot("keyboard-all-painted-symbols");

        s.WaitLayout(l => SavedStores.Levels(data) == 3 && l.FocusButton == GameSession.Screen + "WinPanel/Card/NewPalette/NextButton",
            "the level won and NEXT framed for the keyboard", 20000);
        s.Key("Return");
        s.WaitScene("Level003", 20000);
    }
}
