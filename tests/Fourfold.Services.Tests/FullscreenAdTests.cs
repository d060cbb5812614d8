/*
 * Drives interstitial and rewarded ads through AdsManager and checks when a show is allowed,
 * refused, retried or paid. Time is simulated: a test starts the ads, steps the world to a chosen
 * moment, asks for a show, then works the overlay that MediationSdk puts up. Results are read from
 * the captured log, the SDK events and the ad objects. Waiting times are checked as ranges or
 * rounded, because the clock moves in whole frames.
 */
using System.Globalization;
using System.Numerics;
using Corvane;
using Fourfold.Engine;
using Fourfold.Sdk.Mediation;

namespace Fourfold.Services.Tests;

public sealed class FullscreenAdTests : ServicesTest
{
    private const string TooFrequent = "[TESSALY] You are trying to show interstitial ad too frequently.\nPlease wait ";

    /// <summary>
    /// Takes the latest refusal, so earlier ones don't disturb the result; throws when none was
    /// logged. The number sits between the fixed prefix and " seconds", and is parsed with the
    /// invariant culture so the machine's locale has no effect.
    /// </summary>
    private double RemainingSecondsInLastRefusal()
    {
        var line = Log.Texts.Last(t => t.StartsWith(TooFrequent, StringComparison.Ordinal));
        Assert.EndsWith(" seconds before showing another Interstitial", line);
        var number = line[TooFrequent.Length..line.IndexOf(" seconds", StringComparison.Ordinal)];
        return double.Parse(number, CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The small tolerance absorbs rounding in the summed frame times, which could otherwise cost
    /// one extra frame. The limit is in simulated seconds.
    /// </summary>
    private static void RunUntilNow(double time) => RunUntil(() => Now >= time - 1e-6, 10_000);

    /// <summary>Shows the ad on screen to its end and closes it; returns the real time of the close.</summary>
    private static double WatchAndClose()
    {
        var overlay = MediationSdk.ShowingOverlay;
        Assert.NotNull(overlay);
        RunUntil(() => overlay.Watched);
        Assert.True(overlay.CloseButton!.Click());
        // Read before the extra second below, which only lets the close callbacks run.
        var closedAt = Now;
        Run(1);
        return closedAt;
    }

    [Fact]
    public void Interstitial_is_refused_within_the_first_interval_even_when_loaded()
    {
        StartAds();
        RunUntilNow(10);
        Assert.True(AdsManager.InterstitialAd!.IsReady());
        Assert.False(AdsManager.ShowInterstitial());
        // At 10 s about 20 s are left, so the first 30 s interval counts from the clock's zero.
        Assert.InRange(RemainingSecondsInLastRefusal(), 19.9, 20.1);
        // A refused show must not be kept and carried out later.
        Run(1);
        Assert.Null(MediationSdk.ShowingOverlay);
    }

    [Fact]
    public void Interval_counts_from_the_close_of_the_last_interstitial()
    {
        StartAds();
        RunUntilNow(30);
        Assert.True(AdsManager.ShowInterstitial());
        Run(0.5);
        var closedAt = WatchAndClose();
        Assert.InRange(AdsManager.InterstitialAd!.LastInterstitialTimestamp, closedAt - 0.01, closedAt + 0.1);

        var t = AdsManager.InterstitialAd.LastInterstitialTimestamp;
        // A 0.05 s frame can pass the target by less than one frame, so between 0.08 and 0.13 s
        // remain, inside the range checked below.
        RunUntilNow(t + 29.87);
        Assert.False(AdsManager.ShowInterstitial());
        Assert.InRange(RemainingSecondsInLastRefusal(), 0.05, 0.14);
        RunUntilNow(t + 30);
        Assert.True(AdsManager.ShowInterstitial());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Closing_a_rewarded_ad_restarts_the_interval_only_when_asked(bool resetTimerOnRewarded)
    {
        var settings = Settings();
        settings.resetTimerOnRewarded = resetTimerOnRewarded;
        StartAds(settings);
        // 40 s is past the first 30 s interval, so a refusal later in this test can come only from
        // the rewarded ad's close.
        RunUntilNow(40);
        // A rewarded ad ignores the interval.
        Assert.True(AdsManager.ShowRewarded(() => { }));
        Run(0.5);
        WatchAndClose();
        Assert.Equal(!resetTimerOnRewarded, AdsManager.ShowInterstitial());
        // WatchAndClose runs 1 s after the click, which leaves about 29 of the 30 s.
        if (resetTimerOnRewarded) Assert.InRange(RemainingSecondsInLastRefusal(), 28.5, 30);
    }

    [Fact]
    public void Failed_loads_wait_25_seconds_per_attempt_capped_at_250_and_a_success_restarts_at_25()
    {
        // With no latency and no fills, the gap between two failures is the retry wait alone.
        Fourfold.Sdk.DesktopAds.Options = new Fourfold.Sdk.DesktopAdOptions { latencySeconds = 0f, fillRate = 0f, countdownSeconds = 1f };
        var failures = new List<double>();
        InterstitialEvents.OnAdLoadFailedEvent += (_, _) => failures.Add(Now);
        StartAds(Settings(banner: false, rewarded: false), AdType.Interstitial);
        // Thirteen failures give twelve gaps. These add up to 1125 s for 25 to 225 plus 3 times
        // 250, so 1875 s, which fits the 2500 s limit; the coarse frame keeps the number of steps
        // down.
        RunUntil(() => failures.Count >= 13, 2500, dt: 0.25f);

        var waits = failures.Zip(failures.Skip(1), (a, b) => (int)Math.Round(b - a)).Take(12);
        Assert.Equal(new[] { 25, 50, 75, 100, 125, 150, 175, 200, 225, 250, 250, 250 }, waits);
        Assert.Equal(FullscreenAdType.MaxRetryCount, AdsManager.InterstitialAd!.RetryAttempt);

        // One fill, one shown ad, then the next failure waits 25 s again.
        Fourfold.Sdk.DesktopAds.Options.fillRate = 1f;
        // The retry already pending may be up to 250 s away, hence the limit of 300.
        RunUntil(() => AdsManager.InterstitialAd.IsReady(), 300, dt: 0.25f);
        Assert.Equal(0, AdsManager.InterstitialAd.RetryAttempt);
        // Fills stop only once an ad is loaded: that ad can still be shown, while the load that
        // follows it fails.
        Fourfold.Sdk.DesktopAds.Options.fillRate = 0f;
        RunUntilNow(Now + 31);
        Assert.True(AdsManager.ShowInterstitial());
        Run(0.5);
        var before = failures.Count;
        WatchAndClose();
        RunUntil(() => failures.Count >= before + 2, 100);
        // The first failure after the count was taken starts a new series, and the next must
        // follow 25 s later, not 250.
        Assert.Equal(25, (int)Math.Round(failures[before + 1] - failures[before]));
    }

    [Fact]
    public void Show_on_a_not_ready_ad_asks_for_a_load_at_once()
    {
        // Fills are off during the start, so both ads are still missing when the shows are
        // requested.
        Fourfold.Sdk.DesktopAds.Options = new Fourfold.Sdk.DesktopAdOptions { latencySeconds = 0.5f, fillRate = 0f };
        StartAds();
        Fourfold.Sdk.DesktopAds.Options.fillRate = 1f;
        Assert.False(AdsManager.ShowRewarded(() => { }));
        Assert.True(Log.Has("[TESSALY] Rewarded ad is not loaded yet"));
        Assert.False(AdsManager.ShowInterstitial());
        Assert.True(Log.Has("[TESSALY] Interstitial ad is not loaded yet"));
        // One second covers the 0.5 s latency but is short against the 25 s retry wait, so the ads
        // come from the loads that the refused shows asked for.
        Run(1);
        Assert.True(AdsManager.IsRewardedReady());
        Assert.True(AdsManager.InterstitialAd!.IsReady());
    }

    [Fact]
    public void Reward_runs_once_per_earned_reward_and_never_for_an_early_close_or_a_display_failure()
    {
        StartAds();
        var rewards = 0;
        Action reward = () => rewards++;

        // Watched to the end: paid once, before the player closes.
        Assert.True(AdsManager.ShowRewarded(reward));
        Run(0.5);
        // Rewarded tells the kind of ad here, not that a reward was earned: it is already true
        // while the reward count is still 0 a second later.
        Assert.True(MediationSdk.ShowingOverlay!.Rewarded);
        Run(1);
        Assert.Equal(0, rewards);
        WatchAndClose();
        Assert.Equal(1, rewards);

        // A second reward report without a new request runs nothing.
        Run(1);
        // Goes straight to the SDK, so AdsManager gets no new reward action; the count stays at 1
        // only if the earlier action was dropped after its use.
        MediationSdk.ShowRewardedAd(Settings().AOS_RV_AdUnitID);
        WatchAndClose();
        Assert.Equal(1, rewards);

        // Closed early: nothing.
        Run(1);
        var early = 0;
        Assert.True(AdsManager.ShowRewarded(() => early++));
        Run(1);
        Assert.True(MediationSdk.ShowingOverlay!.SkipButton!.Click());
        // Longer than the 3 s countdown, so a reward that was merely late would show up too.
        Run(5);
        Assert.Equal(0, early);
        Assert.Null(MediationSdk.ShowingOverlay);

        // Display failure (another ad is up): after-show runs, no reward.
        var after = 0;
        AdsManager.OnAfterRewarded += () => after++;
        // Gets past the 30 s interval whether or not the rewarded closes restarted it.
        RunUntilNow(Now + 35);
        Assert.True(AdsManager.ShowInterstitial());
        Run(0.2);
        var failed = 0;
        RewardedEvents.OnAdDisplayFailedEvent += (_, _, _) => failed++;
        // The call returns true even though the ad can't be displayed; the failure arrives later
        // through the event.
        Assert.True(AdsManager.ShowRewarded(() => early++));
        Run(0.2);
        Assert.Equal(1, failed);
        Assert.Equal(1, after);
        WatchAndClose();
        // The interstitial's close raises OnAfterRewarded as well, which takes the count from 1 to
        // 2.
        Assert.Equal(2, after);
        Assert.Equal(0, early);
    }

    [Fact]
    public void Before_show_runs_for_both_kinds_and_after_show_after_each_close()
    {
        StartAds();
        var calls = new List<string>();
        AdsManager.OnBeforeInterstitial += () => calls.Add("before");
        AdsManager.OnAfterInterstitial += () => calls.Add("after");
        Assert.True(AdsManager.ShowRewarded(() => calls.Add("reward")));
        Run(0.5);
        WatchAndClose();
        RunUntilNow(Now + 31);
        Assert.True(AdsManager.ShowInterstitial());
        Run(0.5);
        WatchAndClose();
        // The rewarded show also raises the two Interstitial events, and its reward runs before
        // the after-show handler.
        Assert.Equal(new[] { "before", "reward", "after", "before", "after" }, calls);
    }

    [Fact]
    public void Overlay_covers_the_view_blocks_pointer_hits_and_closes_early_only_by_skip()
    {
        StartAds();
        Assert.True(AdsManager.ShowRewarded(() => { }));
        Run(0.2);
        var overlay = MediationSdk.ShowingOverlay!;
        var ui = World.Current.Ui;
        foreach (var p in new[] { new Vector2(5, 5), new Vector2(270, 480), new Vector2(535, 955) })
        {
            var hits = ui.RaycastAll(p);
            Assert.NotEmpty(hits);
            // The first hit must belong to the ad's own canvas, or the game beneath could take the
            // pointer.
            Assert.Same(overlay.GameObject, hits[0].Canvas.GameObject);
        }
        Assert.Equal(ui.Canvases.Max(c => c.SortOrder), overlay.GetComponent<Canvas>()!.SortOrder);

        // The close control waits for the countdown; a real tap on it does nothing yet.
        var close = overlay.CloseButton!;
        Assert.False(close.IsInteractable);
        var input = new ScriptedInput();
        World.Current.Input.Source = input;
        input.Tap(close.GameObject.GetComponent<UiRect>()!.ScreenRect.Center);
        // Four frames are enough to handle the tap and still well within the 3 s countdown.
        Run(0.2);
        Assert.Same(overlay, MediationSdk.ShowingOverlay);

        // "Skip ad" by a real tap closes at once.
        input.Tap(overlay.SkipButton!.GameObject.GetComponent<UiRect>()!.ScreenRect.Center);
        Run(0.2);
        Assert.Null(MediationSdk.ShowingOverlay);
        Assert.Empty(ui.RaycastAll(new Vector2(270, 480)));
    }

    [Fact]
    public void Keys_do_not_reach_the_game_while_an_ad_covers_it()
    {
        StartAds();
        // Soon after the start the interval refuses the interstitial, so the rewarded ad is the
        // fallback; either one covers the game.
        Assert.True(AdsManager.ShowInterstitial() || AdsManager.ShowRewarded(() => { }));
        Run(0.2);
        var overlay = MediationSdk.ShowingOverlay!;
        var input = new ScriptedInput();
        World.Current.Input.Source = input;
        input.Key(Key.U);
        World.Current.Step(1 / 60f);
        Assert.False(World.Current.Input.KeyDown(Key.U));

        Assert.True(overlay.SkipButton!.Click());
        Run(0.2);
        input.Key(Key.U);
        World.Current.Step(1 / 60f);
        // The same key and frame length as before now get through, which shows that the ad caused
        // the earlier false.
        Assert.True(World.Current.Input.KeyDown(Key.U));
    }
}
