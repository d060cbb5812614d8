using System.Diagnostics;

namespace Fourfold.Window.Tests.Game;

/// <summary>Full-screen ads over the real game: the rewarded skip and the interstitial after a win.</summary>
[Collection(WindowCollection.Name)]
public sealed class AdsWindowTests(WindowFixture fx)
{
    private const double Interval = 12;

    [Fact]
    public void Skip_moves_on_only_after_the_rewarded_countdown_and_the_interstitial_waits_for_its_interval_and_blocks_the_level()
    {
        // A shorter interstitial interval than the shipped 30 s keeps the run short; the rule is the same.
        var content = GameSession.CopyContent(fx, settings => settings["adSettings"]!["interstitialInterval"] = Interval);
        using var s = GameSession.Start(fx, content, "ads", null, "--scene", "Game");

        Play.Begin(s, "Tutorial1");
        Assert.Null(SavedStores.Levels(s.Data));
        // Closing the rewarded ad early earns nothing: the tutorial stays and the skip control still works.
        Play.OpenRewardedSkip(s);
        s.ClickButton(GameSession.Rewarded + "SkipButton");
        s.WaitLayout(x => !x.HasButton(GameSession.Rewarded + "CloseButton", interactable: false), "the rewarded ad closed early");
        var early = Stopwatch.StartNew();
        while (early.ElapsedMilliseconds < 4000) { Assert.Equal("Tutorial1", s.Layout.Scene); Thread.Sleep(100); }
        Assert.Null(SavedStores.Levels(s.Data));
        Assert.True(s.Layout.HasButton(GameSession.Screen + "SkipButton"), "the skip control is usable again");
        Assert.Equal("Tutorial2", Play.SkipWithReward(s, "Tutorial1"));
        var sinceReward = Stopwatch.StartNew(); // a rewarded ad restarts the interstitial interval
        Assert.Equal(0, SavedStores.Levels(s.Data)); // the skip counts as completed

        // A win well inside the interval: next leads straight on, no interstitial.
        Play.Begin(s, "Tutorial2");
        Play.PaintAll(s, "Tutorial2");
        Assert.True(sinceReward.Elapsed.TotalSeconds < Interval - 3, $"too slow for the check: {sinceReward.Elapsed.TotalSeconds:0.0} s");
        Assert.False(Play.Next(s, "Tutorial2"), "no interstitial inside the interval");

        // The next win, once the interval has run: the interstitial covers the window while the next level loads below.
        Play.Begin(s, "Level001");
        Play.PaintAll(s, "Level001");
        s.WaitLayout(x => Play.NextControl(x) != "", "the win panel's next control", 15000);
        while (sinceReward.Elapsed.TotalSeconds < Interval + 0.5) Thread.Sleep(100);
        var shown = Play.Next(s, "Level001", whileAdOpen: ad =>
        {
            var below = ad.WaitScene("Level002", 10000);
            var start = GameSession.Screen + "Overlay";
            var overlay = ad.WaitLayout(x => x.HasButton(start), "the next level's start control under the ad");
            var adShot = ad.Shot("interstitial");
            Assert.True(Play.Distance(Play.Sample(adShot, 10, 480), new Play.Rgb(14, 16, 24)) < 30, "the ad's dark backdrop covers the window: " + Play.Sample(adShot, 10, 480));
            // The level's start control fills the window below; a click on it must not get through.
            var (x, y) = overlay.Elements[start + "#button"].Centre;
            var before = ad.Count("click " + start);
            ad.App.Click(x, y - 200);
            ad.App.Click(40, 300);
            Thread.Sleep(300);
            Assert.Equal(before, ad.Count("click " + start));
            Assert.True(ad.Layout.HasButton(GameSession.Interstitial + "CloseButton", interactable: false), "the ad is still open");
        });
        Assert.True(shown, "an interstitial once the interval allows");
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
        // Past the ads' creation sequence (a few seconds), so a filled ad would have been there.
        var waited = Stopwatch.StartNew();
        for (var press = 0; press < 3; press++)
        {
            s.ClickButton(GameSession.Screen + "SkipButton");
            var since = Stopwatch.StartNew();
            while (since.ElapsedMilliseconds < 1500)
            {
                var l = s.Layout;
                Assert.False(l.HasButton(GameSession.Rewarded + "CloseButton", interactable: false), "no rewarded ad without a fill");
                Assert.Equal("Tutorial1", l.Scene);
                Thread.Sleep(60);
            }
            while (press == 0 && waited.ElapsedMilliseconds < 6000) Thread.Sleep(100);
        }
        Assert.True(s.Layout.HasButton(GameSession.Screen + "SkipButton"), "the skip control stays usable");
        Assert.Null(SavedStores.Levels(s.Data));
    }
}
