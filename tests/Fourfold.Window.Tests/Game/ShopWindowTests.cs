namespace Fourfold.Window.Tests.Game;

/// <summary>The palette shop in the real window: an advertised palette after the rewarded countdown, a free one at once.</summary>
[Collection(WindowCollections.Shop)]
public sealed class ShopWindowTests(WindowFixture fx)
{
    private const string Content = GameSession.Screen + "ShopPanel/Content/";

    [Fact]
    public void An_advertised_palette_is_granted_only_after_the_rewarded_countdown_and_a_free_one_repaints_the_swatches_at_once()
    {
        var content = GameSession.CopyContent(fx);
        using var s = GameSession.Start(fx, content, "shop", null, "--scene", "Game");
        Play.Begin(s, "Tutorial1");
        Assert.False(s.Layout.HasButton(GameSession.Screen + "ShopButton"), "no shop before any progress");
        Assert.Equal("Tutorial2", Play.SkipWithReward(s, "Tutorial1"));
        var t2 = Play.Begin(s, "Tutorial2");
        s.MoveTo(GameSession.Rest.X, GameSession.Rest.Y);
        var (_, palette0) = Play.SteadySwatches(s, t2, "palette0-swatches");
        Assert.Equal("Level001", Play.SkipWithReward(s, "Tutorial2"));

        // The shop is open to the player before the level starts. Progress 1 with thresholds 0, 4, ...: palettes 0
        // and 1 open, palette 1 behind an ad, the rest locked.
        s.WaitLayout(x => x.Scene == "Level001" && x.HasButton(GameSession.Screen + "Overlay"), "Level001 before its start");
        s.ClickButton(GameSession.Screen + "ShopButton");
        var shop = s.WaitSteady(Content + "Palette1#button", x => x.HasButton(Content + "Palette1"), "the shop panel open");
        _ = s.Shot("shop-open");
        Assert.True(shop.HasImage(Content + "Palette1/Ad"), "palette 1 shows its ad badge");
        Assert.False(shop.HasImage(Content + "Palette1/Lock"), "palette 1 is open");
        Assert.True(shop.HasImage(Content + "Palette2/Lock"), "palette 2 is locked");
        // A locked palette takes no click: no ad, nothing chosen.
        var (lx, ly) = shop.Elements[Content + "Palette2#button"].Centre;
        var clicks = s.Count("click " + Content + "Palette2");
        // The app reports the release after the frame that handled the click, and the second click's frames come
        // later still: an ad the first one opened would be in the layout by then.
        s.App.Click(lx, ly);
        s.App.Click(lx, ly);
        Assert.False(s.Layout.HasButton(GameSession.Rewarded + "CloseButton", interactable: false), "a locked palette opened an ad");
        Assert.Equal(clicks, s.Count("click " + Content + "Palette2"));

        // The advertised palette, closed early: nothing granted.
        s.ClickButton(Content + "Palette1");
        s.WaitLayout(x => x.HasButton(GameSession.Rewarded + "CloseButton", interactable: false), "the palette's rewarded ad");
        s.ClickButton(GameSession.Rewarded + "SkipButton");
        s.WaitLayout(x => !x.HasButton(GameSession.Rewarded + "CloseButton", interactable: false), "the ad closed early");
        var prefs = SavedStores.Preferences(s.Data);
        Assert.False(prefs.ContainsKey("Pallete_Ad_Watched_1"), "an ad closed early grants nothing");
        Assert.Equal(0L, prefs.GetValueOrDefault("COLOR", 0L));

        // Watched to the end: granted when the countdown (3 s) has run, and the swatches show palette 1.
        for (var attempt = 0; ; attempt++)
        {
            s.ClickButton(Content + "Palette1");
            try { s.WaitLayout(x => x.HasButton(GameSession.Rewarded + "CloseButton", interactable: false), "the palette's rewarded ad", 5000, keepFailure: attempt >= 8); break; }
            catch (TimeoutException) when (attempt < 8) { }
        }
        // The store is read before the layout, so a grant seen while the layout still shows the countdown running
        // came before the countdown's end.
        Poll.Until(() =>
        {
            var granted = SavedStores.Preferences(s.Data).ContainsKey("Pallete_Ad_Watched_1");
            var now = s.Layout;
            var counting = now.HasButton(GameSession.Rewarded + "CloseButton", interactable: false) && !now.HasButton(GameSession.Rewarded + "CloseButton");
            Assert.False(granted && counting, "the palette was granted while its rewarded ad was still counting down");
            return granted;
        }, "the palette granted");
        s.WaitLayout(x => x.HasButton(GameSession.Rewarded + "CloseButton"), "the close control after the countdown");
        s.ClickButton(GameSession.Rewarded + "CloseButton");
        prefs = SavedStores.Preferences(s.Data);
        Assert.Equal(1L, prefs["Pallete_Ad_Watched_1"]);
        Assert.Equal(1L, prefs["COLOR"]);
        var granted = s.WaitSteady(Content + "Palette1#button", x => x.HasButton(Content + "Palette1") && !x.HasImage(Content + "Palette1/Ad"), "palette 1 without its badge");
        Assert.True(granted.HasImage(Content + "Palette1/Selected"), "palette 1 marked as chosen");
        _ = s.Shot("palette1-granted");

        // Palette 0 is free, and palette 1 is now too: each is chosen at once, no ad.
        s.ClickButton(Content + "Palette0");
        s.WaitLayout(x => x.HasImage(Content + "Palette0/Selected") && !x.HasImage(Content + "Palette1/Selected"), "palette 0 marked as chosen");
        Assert.Equal(0L, SavedStores.Preferences(s.Data)["COLOR"]);
        s.ClickButton(Content + "Palette1");
        s.WaitLayout(x => x.HasImage(Content + "Palette1/Selected"), "palette 1 chosen again");
        Assert.False(s.Layout.HasButton(GameSession.Rewarded + "CloseButton", interactable: false), "no second ad");
        Assert.Equal(1L, SavedStores.Preferences(s.Data)["COLOR"]);

        // Closed and started: the swatches slide in painted in palette 1.
        s.ClickButton(Content + "Close");
        s.WaitLayout(x => !x.HasButton(Content + "Palette1"), "the shop closed");
        var l = Play.Begin(s, "Level001");
        s.MoveTo(GameSession.Rest.X, GameSession.Rest.Y);
        var (shot, palette1) = Play.SteadySwatches(s, l, "palette1-swatches");
        Assert.True(palette1.Distinct().Count() == 4, "four colours: " + string.Join(" ", palette1));
        foreach (var (now, was) in palette1.Zip(palette0))
            Assert.True(Play.Distance(now, was) > 30, $"swatch repainted: {was} -> {now}");
    }
}
