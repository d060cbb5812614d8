namespace Fourfold.Window.Tests.Game;

/// <summary>Full-screen ads over the real game: the rewarded skip and the interstitial after a win.</summary>
[Collection(WindowCollections.Ads)]
public sealed class AdsWindowTests(WindowFixture fx)
{
    [Fact]
    public void Skip_moves_on_only_after_the_rewarded_countdown_and_an_interstitial_after_a_win_blocks_the_level()
    {
        // No interval between interstitials, so the win below shows one; the interval itself is counted on the
        // stepped clock in the services' tests.
        var content = GameSession.CopyContent(fx, settings => settings["adSettings"]!["interstitialInterval"] = 0.0);
        using var s = GameSession.Start(fx, content, "ads", null, "--scene", "Game");

        Play.Begin(s, "Tutorial1");
        Assert.Null(SavedStores.Levels(s.Data));
        // Closing the rewarded ad early earns nothing: the tutorial stays, and the skip control opens the next ad.
        Play.OpenRewardedSkip(s);
        s.ClickButton(GameSession.Rewarded + "SkipButton");
        s.WaitLayout(x => !x.HasButton(GameSession.Rewarded + "CloseButton", interactable: false), "the rewarded ad closed early");
        Play.OpenRewardedSkip(s);
        Assert.Equal("Tutorial1", s.Layout.Scene);
        Assert.Null(SavedStores.Levels(s.Data));
        s.ClickButton(GameSession.Rewarded + "SkipButton");
        s.WaitLayout(x => !x.HasButton(GameSession.Rewarded + "CloseButton", interactable: false), "the second rewarded ad closed early");
        Assert.Equal("Tutorial2", Play.SkipWithReward(s, "Tutorial1"));
        Assert.Equal(0, SavedStores.Levels(s.Data)); // the skip counts as completed

        Play.Begin(s, "Tutorial2");
        Play.PaintAll(s, "Tutorial2");
        Play.Next(s, "Tutorial2");

        // After the next win the interstitial covers the window while the next level loads below.
        Play.Begin(s, "Level001");
        Play.PaintAll(s, "Level001");
        var shown = Play.Next(s, "Level001", whileAdOpen: ad =>
        {
            ad.WaitScene("Level002");
            var start = GameSession.Screen + "Overlay";
            var overlay = ad.WaitLayout(x => x.HasButton(start), "the next level's start control under the ad");
            var adShot = ad.Shot("interstitial");
            Assert.True(Play.Distance(Play.Sample(adShot, 10, 480), new Play.Rgb(14, 16, 24)) < 30, "the ad's dark backdrop covers the window: " + Play.Sample(adShot, 10, 480));
            // The level's start control fills the window below; a click on it must not get through. The app has
            // handled both clicks once it reported their releases.
            var (x, y) = overlay.Elements[start + "#button"].Centre;
            var before = ad.Count("click " + start);
            ad.App.Click(x, y - 200);
            ad.App.Click(40, 300);
            Assert.Equal(before, ad.Count("click " + start));
            Assert.True(ad.Layout.HasButton(GameSession.Interstitial + "CloseButton", interactable: false), "the ad is still open");
        });
        Assert.True(shown, "an interstitial after the win");
        var after = s.WaitLayout(x => x.HasButton(GameSession.Screen + "Overlay"), "the level below once the ad closed");
        _ = s.Shot("after-interstitial");
        Assert.Equal("Level002", after.Scene);
        s.ClickButton(GameSession.Screen + "Overlay");
    }

    [Fact]
    public void With_no_ad_to_fill_the_skip_does_nothing_and_stays_usable()
    {
        var content = GameSession.CopyContent(fx, settings => settings["desktopAds"]!["fillRate"] = 0.0);
        using var s = GameSession.Start(fx, content, "ads-nofill", null, "--scene", "Game");
        Play.Begin(s, "Tutorial1");
        // Each press is reported only after the frame that handled it, and the next press is handled after that
        // frame's layout was written: no press may open an ad or leave the tutorial.
        for (var press = 0; press < 4; press++)
        {
            s.ClickButton(GameSession.Screen + "SkipButton");
            var l = s.Layout;
            Assert.False(l.HasButton(GameSession.Rewarded + "CloseButton", interactable: false), "no rewarded ad without a fill");
            Assert.Equal("Tutorial1", l.Scene);
        }
        // The tutorial still plays: painting its hinted area works after the presses.
        var hinted = LevelRecords.TutorialFirstArea(content, "Tutorial1")!;
        var colour = LevelRecords.Colouring(LevelRecords.Load(content, "Tutorial1"))[hinted];
        Play.Paint(s, hinted, colour);
        Assert.False(s.Layout.HasButton(GameSession.Rewarded + "CloseButton", interactable: false), "no rewarded ad without a fill");
        Assert.True(s.Layout.HasButton(GameSession.Screen + "SkipButton"), "the skip control stays usable");
        Assert.Null(SavedStores.Levels(s.Data));
    }
}
