/*
 * Checks the audio-logo ads: how often they follow closed interstitials, how a manual show
 * behaves, what the SDK receives at its start, and how a PlayOnAnchor hands its rectangle to the
 * ad unit. Most tests start the ads with PlayOnSettings and count plays through
 * CloseOneInterstitial. The anchor tests build a small canvas and compare an anchor added before
 * the start with one added after it.
 */
using System.Numerics;
using Corvane;
using Fourfold.Engine;
using Fourfold.Sdk.AudioLogo;
using Fourfold.Sdk.InScene;
using Fourfold.Sdk.Mediation;

namespace Fourfold.Services.Tests;

public sealed class PlayOnTests : ServicesTest
{
    /// <summary>
    /// Runs after the base constructor and replaces its options. With no countdown an interstitial
    /// can be closed at once, and a 0.3 s logo ends within the pauses used below.
    /// </summary>
    public PlayOnTests()
    {
        Fourfold.Sdk.DesktopAds.Options = new Fourfold.Sdk.DesktopAdOptions { latencySeconds = 0.5f, fillRate = 1f, countdownSeconds = 0f, audioLogoSeconds = 0.3f };
    }

    private static AdSettings PlayOnSettings(int everyNth, bool screenPositioning = false)
    {
        var settings = Settings(banner: false, rewarded: false, playOnKey: "playon-key-placeholder");
        // Without an interval, interstitials can follow one another directly; otherwise the second
        // one would be refused.
        settings.interstitialInterval = 0f;
        settings.playPlayonEveryNthInterstitial = everyNth;
        settings.playOnPosition.useScreenPositioning = screenPositioning;
        return settings;
    }

    /// <summary>Shows and closes one interstitial; true when the audio-logo started on its close.</summary>
    private static bool CloseOneInterstitial(Action? beforeClose = null)
    {
        var unit = AdsManager.PlayOnAd!.AdUnit!;
        Assert.True(AdsManager.ShowInterstitial());
        Run(0.1);
        // Runs while the interstitial is still up, so whatever it changes is in force at the
        // moment of the close.
        beforeClose?.Invoke();
        // Counted after beforeClose, so a manual show made there is not taken for an automatic
        // one.
        var plays = unit.PlayCount;
        Assert.True(MediationSdk.CloseShowingAd());
        Run(0.05);
        var played = unit.PlayCount > plays;
        // Covers the 0.3 s logo plus the 0.5 s load latency, so both ads are ready for the next
        // round.
        Run(1);
        return played;
    }

    /// <summary>
    /// The first close plays, then every Nth after it: with N = 3 that is 1, 4 and 7.
    /// </summary>
    [Theory]
    [InlineData(2, new[] { 1, 3, 5, 7 })]
    [InlineData(3, new[] { 1, 4, 7 })]
    [InlineData(1, new[] { 1, 2, 3, 4, 5, 6, 7, 8 })]
    public void Audio_logo_plays_after_every_Nth_closed_interstitial(int everyNth, int[] expected)
    {
        StartAds(PlayOnSettings(everyNth));
        // The filter has side effects: each number closes one real interstitial, and ToArray runs
        // the sequence once.
        var played = Enumerable.Range(1, 8).Where(_ => CloseOneInterstitial()).ToArray();
        Assert.Equal(expected, played);
    }

    [Fact]
    public void A_due_turn_without_an_ad_moves_to_the_next_closed_interstitial()
    {
        StartAds(PlayOnSettings(3));
        var played = new List<int>();
        for (var n = 1; n <= 8; n++)
        {
            // At the 4th, the unit is busy with a manual show, so it has no ad to give.
            Action? busy = n == 4 ? () => Assert.True(AdsManager.ShowPlayOn()) : null;
            if (CloseOneInterstitial(busy)) played.Add(n);
        }
        // With N = 3 the turns would be 1, 4 and 7. The 4th finds the unit busy, so the 5th plays,
        // and counting goes on from there to 8.
        Assert.Equal(new[] { 1, 5, 8 }, played);
        Assert.True(Log.Has("[TESSALY] PlayOn Ad Unit is not available yet"));
    }

    [Fact]
    public void With_N_0_nothing_plays_by_itself_and_a_manual_show_gives_no_warning()
    {
        StartAds(PlayOnSettings(0));
        Assert.DoesNotContain(true, Enumerable.Range(1, 3).Select(_ => CloseOneInterstitial()).ToList());
        // Leaves only the lines of the manual show, so comparing the whole list below also proves
        // that no warning was written.
        Log.Clear();
        Assert.True(AdsManager.ShowPlayOn());
        Assert.Equal(new[] { "[TESSALY] Show PlayOn" }, Log.Texts);
    }

    [Fact]
    public void Manual_show_warns_when_the_automatic_show_is_on()
    {
        StartAds(PlayOnSettings(2));
        Log.Clear();
        Assert.True(AdsManager.ShowPlayOn());
        Assert.Contains(Log.Lines, l => l.Type == LogType.Warning && l.Text == "[TESSALY] PlayOn is set to show after 2. Do you really want to manually show PlayOn?");
        // No frame has run since the first show, so the unit is still busy with it.
        Assert.False(AdsManager.ShowPlayOn());
        Assert.True(Log.Has("[TESSALY] PlayOn Ad Unit is not available yet"));
        AdsManager.HidePlayOn();
        Assert.True(Log.Has("[TESSALY] Hide PlayON"));
        Assert.False(AdsManager.PlayOnAd!.AdUnit!.IsShowing);
    }

    [Fact]
    public void Start_of_the_audio_logo_SDK_passes_consent_and_adds_the_pause_tracker()
    {
        // Consent values are set before the start, because the SDK is checked for them once it is
        // running.
        AdsManager.HAS_USER_CONSENT = true;
        AdsManager.US_PRIVACY_STRING = "1---";
        var settings = PlayOnSettings(2);
        settings.advertyApiKey_Android = "adverty-key-placeholder";
        // Started by hand instead of through StartAds, so that the state before the first frame
        // can be checked.
        AdsManager.PrepareManager(settings);
        AdsManager.Initialize();
        Assert.False(AdsManager.IsPlayOnReady());
        Run(3);
        Assert.True(AdsManager.IsPlayOnReady());
        Assert.True(AudioLogoSdk.GdprConsent);
        Assert.False(AudioLogoSdk.DoNotSell);
        Assert.Equal("1---", AudioLogoSdk.PrivacyString);
        Assert.False(AudioLogoSdk.ChildDirected);
        var tracker = AudioLogoSdk.Dispatcher.GetComponent<PlayOn.ApplicationLifecycleTracker>();
        Assert.NotNull(tracker);
        // The start handler must be gone once it has run, or another finished start would call it
        // again.
        Assert.DoesNotContain((Action)AdsManager.PlayOnAd!.OnInitialized, AudioLogoSdk.OnInitializationFinished);

        // Calls the pause message directly, in place of a real pause of the application.
        tracker.OnApplicationPause(true);
        Assert.True(Log.Has("[TESSALY] PlayON OnApplicationPause(True)"));
        Assert.True(AudioLogoSdk.ApplicationPaused);

        Run(3);
        Assert.True(InSceneAdsSdk.IsActive);
        Assert.False(InSceneAdsSdk.RestrictUserData);
        Assert.Equal(new InSceneUserData(AgeSegment.Unknown, Gender.Unknown), InSceneAdsSdk.UserData);
    }

    private static (GameObject Canvas, UiRect Rect, PlayOnAnchor Anchor) AnchorInCanvas()
    {
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        var slot = new GameObject("LogoSlot");
        // The parent has to be set before PlayOnAnchor is added, since the anchor looks for a
        // Canvas above it while it is being added.
        slot.Transform.SetParent(canvas.Transform, false);
        var rect = slot.AddComponent<UiRect>();
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = new Vector2(200, 100);
        var anchor = slot.AddComponent<PlayOnAnchor>();
        anchor.Anchor = LogoAnchor.BottomRight;
        return (canvas, rect, anchor);
    }

    [Fact]
    public void Anchor_that_starts_early_links_the_logo_when_the_SDK_has_started_then_disappears()
    {
        var (_, rect, anchor) = AnchorInCanvas();
        Run(0.1);
        // Before the SDK has started, the anchor stays alive and waits.
        Assert.True(anchor.IsAlive());
        StartAds(PlayOnSettings(2));
        Assert.False(anchor.IsAlive());
        Assert.Same(rect, AdsManager.PlayOnAd!.AdUnit!.LinkedRect);

        // The logo then plays inside that rectangle.
        Assert.True(AdsManager.ShowPlayOn());
        Assert.Same(rect.GameObject, AdsManager.PlayOnAd.AdUnit.Logo!.Transform.Parent!.GameObject);

        // The rectangle goes with its scene while the ad plays: the unit still ends that ad and loads the next.
        GameObject.Destroy(rect.GameObject);
        // Long enough for the 0.3 s logo to end and the next ad to load in 0.5 s.
        Run(1);
        Assert.True(AdsManager.PlayOnAd.AdUnit.IsAdAvailable());
    }

    [Fact]
    public void Disabled_anchor_never_links()
    {
        var (_, _, anchor) = AnchorInCanvas();
        Run(0.1);
        // Disabled only after it has run for two frames, so this covers an anchor that is already
        // waiting for the SDK.
        anchor.Enabled = false;
        StartAds(PlayOnSettings(2));
        Assert.Null(AdsManager.PlayOnAd!.AdUnit!.LinkedRect);
        Assert.True(anchor.IsAlive());
    }

    [Fact]
    public void With_screen_positioning_anchors_still_go_and_the_logo_keeps_its_screen_place()
    {
        StartAds(PlayOnSettings(2, screenPositioning: true));
        // Added after the start, unlike in the tests above, so it meets an SDK that is already
        // running.
        var (_, _, anchor) = AnchorInCanvas();
        Run(0.1);
        Assert.False(anchor.IsAlive());
        Assert.True(Log.Has("[TESSALY] Using legacy PlayOn positioning! Do not use PlayOnAnchor"));
        Assert.Null(AdsManager.PlayOnAd!.AdUnit!.LinkedRect);
    }

    [Fact]
    public void Anchor_outside_a_canvas_reports_it()
    {
        new GameObject("Loose").AddComponent<PlayOnAnchor>();
        // No frame is stepped here: the error is written while the component is being added.
        Assert.Contains(Log.Lines, l => l.Type == LogType.Error && l.Text == "[TESSALY] PlayOnAnchor must be a descendant of Canvas!");
    }
}
