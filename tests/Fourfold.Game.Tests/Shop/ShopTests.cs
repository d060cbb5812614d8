/*
 * Checks how saved progress, ad records and clicks decide which colour palettes are open, which
 * badges and buttons show and which palette is in use. A test seeds a ShopWorld's store, calls
 * Load to build the scene and run its first frame, then acts on the shop or the rules keeper and
 * reads back scene objects, store keys and log lines. Seeds go in before Load, or through its
 * extra callback, because the starting states asserted depend on them. Ad tests call
 * TestAds.StartRewarded after Load, since it steps the loaded world until an ad is ready.
 */
using Corvane;
using Fourfold.Engine;
using Fourfold.Sdk.Mediation;

namespace Fourfold.Game.Tests.Shop;

public class ShopTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test and each theory row and disposes it afterwards,
    /// so the engine's static world is reset between cases. The preference store is replaced by
    /// each ShopWorld constructor.
    /// </summary>
    public void Dispose() => World.Reset();

    [Fact]
    public void No_progress_and_a_first_threshold_of_zero_open_every_palette_and_hide_the_shop_button()
    {
        // Without an argument the constructor writes no progress key at all. That differs from a
        // stored 0, which in the theory below opens palettes 0 and 1 only.
        var f = new ShopWorld().Load(new[] { 0, 5, 10 });

        Assert.Equal(new[] { true, true, true }, f.Interactable);
        Assert.Equal(new[] { false, false, false }, ShopWorld.Shown(f.Locks));
        Assert.Equal(new[] { false, true, true }, ShopWorld.Shown(f.Ads)); // open, but for an ad
        Assert.True(f.NewIcon.ActiveSelf); // never chosen (the button that carries it is hidden)
        Assert.False(f.ShopButton.ActiveSelf);
        Assert.Equal(0, f.Shop.NextThreshold(out var k));
        Assert.Equal(-1, k);
    }

    [Fact]
    public void Progress_beyond_every_threshold_opens_every_palette_and_shows_which_cost_an_ad()
    {
        // The extra callback runs while the scene is being populated: after the constructor has
        // put its store behind Preferences, and before the states asserted below are settled.
        var f = new ShopWorld(progress: 12).Load(new[] { 0, 5, 10 }, extra: _ => Watched(2));

        Assert.Equal(new[] { true, true, true }, f.Interactable);
        Assert.Equal(new[] { false, false, false }, ShopWorld.Shown(f.Locks));
        Assert.Equal(new[] { false, true, false }, ShopWorld.Shown(f.Ads)); // palette 2's ad was watched
        Assert.True(f.NewIcon.ActiveSelf); // palettes 1 and 2 were never chosen
        Assert.True(f.ShopButton.ActiveSelf);

        f.Shop.ChangePalette(1); // costs its ad, as the badge says
        // No ad has paid out, so palette 0 stays in use and palette 1 is only remembered as the
        // pending reward.
        Assert.Equal(0, f.InUse);
        Assert.Equal(1, f.Shop.PendingRewardIndex);
    }

    /// <summary>
    /// Writes through the static Preferences, so a ShopWorld must have been constructed first.
    /// </summary>
    private static void Watched(int palette) => Preferences.SetInt(SaveKeys.PaletteAdWatched(palette), 1);

    // Thresholds [0, 5, 10, 20]: palette j is reachable once the progress has reached levels[j-1].
    [Theory]
    [InlineData(0, 1, new[] { true, true, false, false }, new[] { false, true, false, false })]
    [InlineData(4, 1, new[] { true, true, false, false }, new[] { false, true, false, false })]
    [InlineData(5, 2, new[] { true, true, true, false }, new[] { false, true, true, false })]
    [InlineData(19, 3, new[] { true, true, true, true }, new[] { false, true, true, true })]
    public void The_reach_index_opens_palettes_up_to_the_first_threshold_above_the_progress(int progress, int reach, bool[] open, bool[] adBadges)
    {
        var f = new ShopWorld(progress).Load(new[] { 0, 5, 10, 20 });

        // With progress 5, the thresholds 0 and 5 are not above it and 10, at index 2, is: the
        // reach is 2 and palettes 0 to 2 open. Progress 19 stops at 20, index 3, which opens all
        // four.
        f.Shop.NextThreshold(out var k);
        Assert.Equal(reach, k);
        Assert.Equal(open, f.Interactable);
        Assert.Equal(open.Select(o => !o).ToArray(), ShopWorld.Shown(f.Locks));
        Assert.Equal(adBadges, ShopWorld.Shown(f.Ads));
        Assert.True(f.NewIcon.ActiveSelf);
        // The "chosen" keys carry the threshold and not the palette number: palette 2 is looked up
        // here as Palette10.
        for (var j = 1; j <= reach; j++) Assert.Contains(SaveKeys.Palette(new[] { 0, 5, 10, 20 }[j]), f.W.Log.Texts);
    }

    [Fact]
    public void Watched_and_chosen_palettes_show_no_ad_badge_and_no_new_badge()
    {
        // Progress 5 reaches palettes 1 and 2. Both are seeded as watched, keyed by palette
        // number, and as chosen, keyed by threshold 5 and 10. Palette 3 is still locked and does
        // not keep the new badge lit.
        var f = new ShopWorld(5);
        foreach (var j in new[] { 1, 2 }) f.Store.SetInt(SaveKeys.PaletteAdWatched(j), 1);
        f.Store.SetInt("Palette5", 1);
        f.Store.SetInt("Palette10", 1);
        f.Store.SetInt(SaveKeys.Color, 2);
        f.Load(new[] { 0, 5, 10, 20 });

        Assert.Equal(new[] { false, false, false, false }, ShopWorld.Shown(f.Ads));
        Assert.False(f.NewIcon.ActiveSelf);
        Assert.Equal(new[] { false, false, true, false }, ShopWorld.Shown(f.Marks));
        // Loading must leave both hooks filled; the win test below invokes endGamePlay itself.
        Assert.NotNull(f.Rules.hideUIOnColorPallete);
        Assert.NotNull(f.Rules.endGamePlay);
    }

    [Fact]
    public void Palette_zero_is_always_chosen_directly()
    {
        var f = new ShopWorld(5);
        f.Store.SetInt(SaveKeys.Color, 1);
        f.Store.SetInt(SaveKeys.PaletteAdWatched(1), 1);
        f.Load(new[] { 0, 5, 10 });

        f.Shop.ChangePalette(0);

        Assert.Equal(0, f.InUse);
        // The default of -1 tells a missing key from a saved 0.
        Assert.Equal(0, f.Store.GetInt(SaveKeys.Color, -1));
        Assert.True(f.Store.HasKey("Palette0"));
        Assert.False(f.Store.HasKey(SaveKeys.PaletteAdWatched(0)));
        // The direct path leaves the markers where they were.
        Assert.Equal(new[] { false, true, false }, ShopWorld.Shown(f.Marks));
    }

    [Fact]
    public void An_advertised_palette_is_granted_only_when_the_rewarded_ad_pays_out()
    {
        var f = new ShopWorld(5).Load(new[] { 0, 5, 10 });
        TestAds.StartRewarded(f.W);
        f.Marks[2].SetActive(true); // a marker the scene's own binding might have moved

        f.Shop.ChangePalette(2);
        f.W.Step();

        Assert.Equal(0, f.InUse);
        // The marker moved by hand is back on the palette in use while the ad is up, so the
        // selection shows only what has been granted.
        Assert.Equal(new[] { true, false, false }, ShopWorld.Shown(f.Marks));
        Assert.True(f.Ads[2].ActiveSelf);
        Assert.NotNull(MediationSdk.ShowingOverlay);

        // The two runs add up to 1.5 s against a countdown of 1 s: nothing may be granted at the
        // half, and everything must be by the end.
        f.W.Run(TestAds.Countdown * 0.5f);
        Assert.Equal(0, f.InUse);

        f.W.Run(TestAds.Countdown);
        Assert.Equal(2, f.InUse);
        Assert.Equal(2, f.Store.GetInt(SaveKeys.Color, -1));
        Assert.True(f.Store.HasKey(SaveKeys.PaletteAdWatched(2)));
        Assert.True(f.Store.HasKey("Palette10"));
        Assert.False(f.Ads[2].ActiveSelf);
        Assert.Equal(new[] { false, false, true }, ShopWorld.Shown(f.Marks));
    }

    [Fact]
    public void An_ad_closed_before_its_countdown_ends_grants_nothing()
    {
        var f = new ShopWorld(5).Load(new[] { 0, 5, 10 });
        TestAds.StartRewarded(f.W);

        f.Shop.ChangePalette(1);
        f.W.Step();
        Assert.True(MediationSdk.CloseShowingAd());
        // Runs for two full countdowns after the close, so that a payout still pending would show
        // up.
        f.W.Run(TestAds.Countdown * 2);

        Assert.Equal(0, f.InUse);
        Assert.False(f.Store.HasKey(SaveKeys.PaletteAdWatched(1)));
        Assert.True(f.Ads[1].ActiveSelf);
    }

    [Fact]
    public void Without_an_ad_an_advertised_palette_leaves_everything_as_it_was()
    {
        // StartRewarded is not called, so no ad is ready: the choice stops at the pending index,
        // with no key saved and no error in the ten steps that follow.
        var f = new ShopWorld(5).Load(new[] { 0, 5, 10 });

        f.Shop.ChangePalette(1);
        f.W.Step(10);

        Assert.Equal(0, f.InUse);
        Assert.Equal(1, f.Shop.PendingRewardIndex);
        Assert.False(f.Store.HasKey("Palette5"));
        Assert.Empty(f.W.Errors);
    }

    [Fact]
    public void The_new_badge_goes_out_once_every_reachable_palette_has_been_chosen()
    {
        // Both ads count as watched, so each ChangePalette applies at once. After palette 1, the
        // unchosen palette 2 keeps the badge lit; palette 3 would need progress 10 and does not
        // count.
        var f = new ShopWorld(5);
        f.Store.SetInt(SaveKeys.PaletteAdWatched(1), 1);
        f.Store.SetInt(SaveKeys.PaletteAdWatched(2), 1);
        f.Load(new[] { 0, 5, 10, 20 });
        Assert.True(f.NewIcon.ActiveSelf);

        f.Shop.ChangePalette(1);
        Assert.True(f.NewIcon.ActiveSelf);
        Assert.Equal(1, f.InUse);

        f.Shop.ChangePalette(2);
        Assert.False(f.NewIcon.ActiveSelf);
        Assert.Equal(2, f.InUse);
    }

    [Fact]
    public void A_bonus_level_never_shows_the_shop_button()
    {
        var f = new ShopWorld(5).Load(new[] { 0, 5, 10 }, bonus: true);
        Assert.False(f.ShopButton.ActiveSelf);

        f.Shop.HideShopPanel(true);
        Assert.False(f.ShopButton.ActiveSelf);

        // The counter-case: the button is hidden by hand first, so finding it active proves that
        // HideShopPanel(true) brings it back outside a bonus level.
        var g = new ShopWorld(5).Load(new[] { 0, 5, 10 });
        g.ShopButton.SetActive(false);
        g.Shop.HideShopPanel(true);
        Assert.True(g.ShopButton.ActiveSelf);
    }

    [Fact]
    public void A_swatch_click_with_the_panel_open_only_closes_the_panel()
    {
        var f = new ShopWorld(5).Load(new[] { 0, 5, 10 });
        f.Shop.ShowShopPanel();
        f.BG.SetActive(true);
        Assert.True(f.Panel.GetBool(ShopSystem.ShowParameter));
        Assert.True(f.Shop.status);

        // This call is spent on closing the panel. Retry stays hidden while the shop button and
        // the vibration toggle stay up, so play mode has not begun.
        f.Rules.ShowHideUI(false);

        Assert.False(f.Panel.GetBool(ShopSystem.ShowParameter));
        Assert.False(f.Shop.status);
        Assert.False(f.BG.ActiveSelf);
        Assert.False(f.Retry.ActiveSelf);
        Assert.True(f.ShopButton.ActiveSelf);
        Assert.True(f.Vibration.ON!.GameObject.ActiveSelf);

        // The next one, with the panel closed, starts the play mode.
        f.Rules.ShowHideUI(false);
        Assert.True(f.Retry.ActiveSelf);
        Assert.False(f.ShopButton.ActiveSelf);
        Assert.False(f.Vibration.ON!.GameObject.ActiveSelf);
        Assert.False(f.Vibration.OFF!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Opening_an_open_panel_changes_nothing_and_the_close_control_logs_its_own_line()
    {
        var f = new ShopWorld(5).Load(new[] { 0, 5, 10 });
        f.Shop.ShowShopPanel(null);
        // Clearing the parameter by hand makes a repeated request visible: while status is true,
        // ShowShopPanel must leave it false.
        f.Panel.SetBool(ShopSystem.ShowParameter, false);
        f.Shop.ShowShopPanel();
        Assert.False(f.Panel.GetBool(ShopSystem.ShowParameter)); // already open: not asked again

        f.Shop.HideShopPanel();
        // The second hide meets a panel that is already closed, and status stays false. One
        // expected line below is built with the colour operator and the other is spelled out,
        // which pins the markup too.
        f.Shop.HideShopPanel(true);

        Assert.False(f.Shop.status);
        Assert.Contains("ShopSystem Hide Panel" % Colorize.Magenta, f.W.Log.Texts);
        Assert.Contains("<color=#FF00FF>ShopSystem True</color>", f.W.Log.Texts);
    }

    [Fact]
    public void Start_hides_the_overlay_at_the_end_of_the_frame_and_undo_on_an_empty_history_keeps_it_hidden()
    {
        var f = new ShopWorld(5).Load(new[] { 0, 5, 10 }, extra: s => LevelWorld_AddTouch(s));
        var touch = TouchDetection._instace!;

        var hiddenDuringFrame = true;
        f.Shop.GameStarted();
        // Read before the step: the overlay must still be active straight after GameStarted and go
        // only with the frame that follows.
        hiddenDuringFrame = !f.Overlay.ActiveSelf;
        f.W.Step();

        Assert.False(hiddenDuringFrame);
        Assert.False(f.Overlay.ActiveSelf);
        Assert.True(f.Retry.ActiveSelf);
        Assert.False(f.ShopButton.ActiveSelf);

        Assert.Empty(touch.history);
        // With nothing to undo, play mode must hold: Retry stays shown and the shop button stays
        // hidden.
        f.Shop.UNDO();
        f.W.Step();
        Assert.False(f.Overlay.ActiveSelf);
        Assert.True(f.Retry.ActiveSelf);
        Assert.False(f.ShopButton.ActiveSelf);
    }

    [Fact]
    public void The_shop_opens_over_its_dimmer_and_no_palette_changes_once_play_has_started()
    {
        var f = new ShopWorld(5).Load(new[] { 0, 5, 10 }, extra: s => { LevelWorld_AddTouch(s); Watched(1); });
        f.Shop.ShowShopPanel();
        Assert.True(f.BG.ActiveSelf);
        f.Shop.ChangePalette(1); // before play: at once
        Assert.Equal(1, f.InUse);
        f.Shop.HideShopPanel();
        Assert.False(f.BG.ActiveSelf);

        f.Shop.GameStarted();
        f.W.Step();
        f.Shop.ChangePalette(0);
        // Both ways to a new palette are tried, the direct choice and the reward grant, and
        // neither may replace palette 1 until isCompleted is set.
        f.Shop.RewardPallete();
        Assert.Equal(1, f.InUse);

        f.Rules.isCompleted = true; // the picture is finished: the next one may use another palette
        f.Shop.ChangePalette(0);
        Assert.Equal(0, f.InUse);
    }

    [Fact]
    public void The_win_shows_the_background_panel()
    {
        var f = new ShopWorld(5).Load(new[] { 0, 5, 10 });
        // Invokes the hook by hand in place of a finished picture; had Load not filled it, this
        // line would throw.
        f.Rules.endGamePlay!(null);
        Assert.True(f.BG.ActiveSelf);
    }

    private static void LevelWorld_AddTouch(Scene s) => Level.LevelWorld.Add<TouchDetection>(s, "TouchDetection");
}
