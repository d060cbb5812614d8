/*
 * Drives AdsManager through its static calls and checks the outcome in the captured log, the three
 * ad slots and the mediation SDK's state. A test normally builds Settings, hands them to
 * PrepareManager, calls Initialize and then lets time pass with Run or RunUntil, since kinds are
 * created one after another with pauses. StartAds stands for that whole sequence where the start
 * is not itself under test. The manager's state is static, so each test depends on ServicesTest
 * giving it a fresh start, and several clear the log midway so that start-up lines cannot satisfy
 * later checks.
 */
using Corvane;
using Fourfold.Engine;
using Fourfold.Sdk.Mediation;

namespace Fourfold.Services.Tests;

public sealed class AdsManagerTests : ServicesTest
{
    /// <summary>
    /// These three are compared with whole log lines by equality, so their spelling must stay
    /// exactly as the manager logs it.
    /// </summary>
    private const string BannerMade = "[TESSALY] Createing Banner Ad";
    private const string InterMade = "[TESSALY] Createing Interstitial Ad";
    private const string RewardMade = "[TESSALY] Createing Rewarded Ad";

    // Order value, which ids are set, then the kinds in creation order with the seconds after Initialize.
    public static TheoryData<AdInitializationOrder, bool, bool, bool, string> Orders => new()
    {
        { AdInitializationOrder.Banner_Inter_Reward, true, true, true, "B@0 I@2 R@4" },
        { AdInitializationOrder.Banner_Inter_Reward, false, true, true, "I@0 R@2" },
        { AdInitializationOrder.Banner_Inter_Reward, true, false, true, "B@0 R@2" },
        { AdInitializationOrder.Inter_Reward_Banner, true, true, true, "I@0 R@2 B@4" },
        { AdInitializationOrder.Inter_Reward_Banner, true, true, false, "I@0 B@2" },
        { AdInitializationOrder.Reward_Banner_Inter, true, true, true, "R@0 B@2 I@4" },
        { AdInitializationOrder.Reward_Banner_Inter, true, false, false, "B@0" },
        { AdInitializationOrder.Reward_Banner_Inter, false, false, false, "" },
    };

    /// <summary>
    /// The expected string gives each kind's letter and its offset in seconds. With no banner id,
    /// Banner_Inter_Reward yields "I@0 R@2": the missing kind takes no pause, and the others move
    /// up to fill its place.
    /// </summary>
    [Theory]
    [MemberData(nameof(Orders))]
    public void Creation_order_and_pauses_follow_the_octal_digits_skipping_kinds_without_ids(
        AdInitializationOrder order, bool banner, bool inter, bool rewarded, string expected)
    {
        // The ids and the order travel in the settings, so they must be handed over before
        // Initialize reads them.
        AdsManager.PrepareManager(Settings(banner, inter, rewarded, order));
        var start = Now;
        // A negative start value means "not yet", because any time from zero up could be a real
        // end time.
        var ended = -1.0;
        AdsManager.OnInitialized += () => ended = Now;
        AdsManager.Initialize();
        RunUntil(() => ended >= 0);

        // Each creation line becomes a token such as "I@2", in log order. Rounding absorbs the
        // small overshoot of stepping time, so only whole seconds are compared.
        var made = Log.Lines.Where(l => l.Text is BannerMade or InterMade or RewardMade)
            .Select(l => $"{(l.Text == BannerMade ? "B" : l.Text == InterMade ? "I" : "R")}@{Math.Round(l.At - start)}");
        Assert.Equal(expected, string.Join(" ", made));
        // Splitting an empty string gives one empty entry, not none, so the case without any ids
        // needs its own zero.
        var created = expected.Length == 0 ? 0 : expected.Split(' ').Length;
        // A pause follows each created kind, the last one included: three kinds end after 6
        // seconds, one after 2, none at once.
        Assert.Equal(2 * created, Math.Round(ended - start));
        Assert.Equal(banner, AdsManager.BannerAd is not null);
        Assert.Equal(inter, AdsManager.InterstitialAd is not null);
        Assert.Equal(rewarded, AdsManager.RewardedAd is not null);
        // A kind without an id must be reported as skipped, not just left out silently.
        if (!banner) Assert.True(Log.Has("[TESSALY] Skipping banner initialization"));
        if (!inter) Assert.True(Log.Has("[TESSALY] Skipping intersitial initialization"));
        if (!rewarded) Assert.True(Log.Has("[TESSALY] Skipping rewarded initialization"));
    }

    [Fact]
    public void Sequence_logs_each_created_kind_and_raises_OnInitialized_once()
    {
        // The order value maps to the three log lines below: Reward first, Inter second, Banner
        // third.
        AdsManager.PrepareManager(Settings(order: AdInitializationOrder.Reward_Inter_Banner));
        var calls = 0;
        AdsManager.OnInitialized += () => calls++;
        AdsManager.Initialize();
        // Three kinds need 6 seconds, so 7 covers the whole sequence with the final event.
        Run(7);
        Assert.Equal(1, calls);
        Assert.True(Log.Has("[TESSALY] First Ad type: CreateRewarded"));
        Assert.True(Log.Has("[TESSALY] Second Ad Type: CreateInterstitial"));
        Assert.True(Log.Has("[TESSALY] Third Ad Type: CreateBanner"));
        Assert.True(Log.Has("[TESSALY] PlayOn Api Key is empty! Skipping PlayOn initialization"));
        Assert.True(Log.Has("[TESSALY] Adverty Api Key is empty! Skipping Adverty initialization"));
        Assert.True(Log.Has("[TESSALY] Creating Adverty"));

        // A handler added after the event has fired is not called retrospectively, so code that
        // subscribes late has to check the manager's state itself.
        var late = 0;
        AdsManager.OnInitialized += () => late++;
        Run(10);
        Assert.Equal(0, late);
    }

    [Fact]
    public void Initialize_with_one_kind_creates_only_that_kind()
    {
        // The types argument restricts creation on its own: the slots of the two kinds not asked
        // for stay null.
        StartAds(types: AdType.Interstitial);
        Assert.NotNull(AdsManager.InterstitialAd);
        Assert.Null(AdsManager.BannerAd);
        Assert.Null(AdsManager.RewardedAd);
    }

    [Fact]
    public void Second_Initialize_only_warns()
    {
        StartAds();
        var interstitial = AdsManager.InterstitialAd;
        // Without this, the creation lines of the first start would fail the DoesNotContain check
        // below.
        Log.Clear();
        AdsManager.Initialize();
        Run(10);
        Assert.Contains(Log.Lines, l => l.Type == LogType.Warning && l.Text == "[TESSALY] AdsManager is already initialized!");
        Assert.DoesNotContain(Log.Texts, t => t.StartsWith("[TESSALY] Createing", StringComparison.Ordinal));
        // The same instance proves that the existing ad was neither disposed nor replaced.
        Assert.Same(interstitial, AdsManager.InterstitialAd);
    }

    [Fact]
    public void ShowBanner_before_creation_makes_the_banner_show_itself_and_HideBanner_cancels_that()
    {
        // Before the settings arrive: only the log line.
        AdsManager.ShowBanner();
        Assert.True(Log.Has("[TESSALY] ShowBanner is called but banner ad is not created or has been destroyed"));

        // Leaving out the other two kinds puts the banner's creation at offset zero, so the short
        // run below is enough.
        var settings = Settings(interstitial: false, rewarded: false);
        AdsManager.PrepareManager(settings);
        AdsManager.ShowBanner();
        // With settings but no banner yet, the request is remembered as a flag on the very
        // settings object passed in, and HideBanner clears that flag again.
        Assert.True(settings.showBannerOnLoad);
        AdsManager.HideBanner();
        Assert.False(settings.showBannerOnLoad);
        Assert.True(Log.Has("[TESSALY] HideBanner is called but banner ad is not created or has been destroyed"));

        AdsManager.ShowBanner();
        // Clearing here removes the earlier ShowBanner and HideBanner messages, which also contain
        // "Banner" and would otherwise take the first two places.
        Log.Clear();
        AdsManager.Initialize();
        Run(2);
        // Lines with a capitalised "Type" are sequence messages and are filtered out. Of the rest,
        // the first two must be the creation and then the show, in that order.
        Assert.Equal(new[] { BannerMade, "[TESSALY] Show Banner" }, Log.Texts.Where(t => t.Contains("Banner", StringComparison.Ordinal) && !t.Contains("Type", StringComparison.Ordinal)).Take(2));
        Assert.True(MediationSdk.GetBanner(settings.AOS_BN_AdUnitID)!.Visible);
    }

    [Fact]
    public void Banner_without_the_wish_stays_hidden_until_shown()
    {
        // No ShowBanner call came before the start, so creation alone must leave the banner
        // invisible.
        var settings = StartAds(Settings(interstitial: false, rewarded: false));
        var banner = MediationSdk.GetBanner(settings.AOS_BN_AdUnitID)!;
        Assert.False(banner.Visible);
        AdsManager.ShowBanner();
        Assert.True(banner.Visible);
        AdsManager.HideBanner();
        Assert.False(banner.Visible);
    }

    [Fact]
    public void ShowRewarded_without_a_callback_shows_nothing_even_when_an_ad_is_ready()
    {
        StartAds();
        // Readiness is asserted first, so the refusal below can only come from the missing
        // callback.
        Assert.True(AdsManager.IsRewardedReady());
        Assert.False(AdsManager.ShowRewarded(null));
        Assert.True(Log.Has("[TESSALY] Rewarding callback is not set properly!"));
        // An overlay might open a little after the call, so time passes before its absence is
        // checked.
        Run(1);
        Assert.Null(MediationSdk.ShowingOverlay);
        Assert.False(Log.Has("[TESSALY] Show Rewarded"));
    }

    [Fact]
    public void Requests_before_the_ads_exist_are_refused_with_their_messages()
    {
        Assert.False(AdsManager.ShowInterstitial());
        Assert.False(AdsManager.IsRewardedReady());
        Assert.False(AdsManager.ShowRewarded(() => { }));
        Assert.False(AdsManager.ShowPlayOn());
        AdsManager.HidePlayOn();
        Assert.False(AdsManager.IsPlayOnReady());
        // The whole log is compared, one line per call in call order, so any extra line fails the
        // test. The last entry, which names LinkLogoToAnchor, is the one IsPlayOnReady produces.
        Assert.Equal(new[]
        {
            "[TESSALY] ShowInterstitial is called but interstitial ad is not created or has been destroyed",
            "[TESSALY] IsRewardedReady is called but rewarded ad is not created or has been destroyed",
            "[TESSALY] ShowRewarded is called but rewarded ad is not created or has been destroyed!",
            "[TESSALY] ShowPlayOn is called but PlayOn is not created or has been destroyed",
            "[TESSALY] HidePlayOn is called but PlayOn is not created or has been destroyed",
            "[TESSALY] LinkLogoToAnchor is called but PlayOn is not created or has been destroyed",
        }, Log.Texts);
    }

    [Fact]
    public void DisableAdType_All_disposes_banner_rewarded_interstitial_in_that_order_and_clears_every_bit()
    {
        StartAds();
        var loaded = 0;
        // Subscribed after the start, so the loads that belong to start-up are not counted.
        AdsManager.OnRewardedAdLoaded += () => loaded++;
        Log.Clear();
        AdsManager.DisableAdType(AdType.All);
        // The banner hides itself as part of its disposal, which is why "Hide Banner" comes
        // between the first two disposal lines.
        Assert.Equal(new[]
        {
            "[TESSALY] Disposing Banner Ad", "[TESSALY] Hide Banner", "[TESSALY] Disposing Rewarded Ad", "[TESSALY] Disposing Interstitial Ad",
        }, Log.Texts);
        Assert.Equal((AdType)0, AdsManager.ActiveAdTypes);
        Assert.Null(AdsManager.BannerAd);
        Assert.Null(AdsManager.RewardedAd);
        Assert.Null(AdsManager.InterstitialAd);
        // The manager's own loaded handler is gone with the rewarded ad.
        MediationSdk.LoadRewardedAd(Settings().AOS_RV_AdUnitID);
        // Gives the load requested above time to finish; a handler still attached would raise the
        // event and make the count 1.
        Run(2);
        Assert.Equal(0, loaded);
    }

    [Fact]
    public void Disabling_a_kind_whose_slot_is_empty_keeps_its_bit()
    {
        // Without a banner id the slot stays null although the banner type is active. Disabling
        // all kinds then clears only the bits of the two ads that were disposed, which leaves
        // exactly AdType.Banner.
        StartAds(Settings(banner: false));
        AdsManager.DisableAdType(AdType.All);
        Assert.Equal(AdType.Banner, AdsManager.ActiveAdTypes);
    }

    [Fact]
    public void Shared_before_and_after_lists_hold_one_entry_per_callback()
    {
        StartAds();
        var before = 0;
        Action onBefore = () => before++;
        // Removing before adding keeps a callback from being entered twice. With one list behind
        // both events, the second removal takes out the entry made through the interstitial event
        // and the second addition puts it back, so a single show calls it once. Without the
        // removals it would run twice.
        AdsManager.OnBeforeInterstitial -= onBefore;
        AdsManager.OnBeforeInterstitial += onBefore;
        AdsManager.OnBeforeRewarded -= onBefore;
        AdsManager.OnBeforeRewarded += onBefore;

        Assert.True(AdsManager.ShowRewarded(() => { }));
        Assert.Equal(1, before);
    }

    [Fact]
    public void Initialize_before_PrepareManager_waits_and_continues_when_the_settings_arrive()
    {
        // The requested type has to be remembered until the settings arrive, since nothing passes
        // it again.
        AdsManager.Initialize(AdType.Interstitial);
        Run(1);
        Assert.True(Log.Has("[TESSALY] Ads Manager is not prepared. It will continue initialization after settings are loaded."));
        Assert.Null(AdsManager.InterstitialAd);

        AdsManager.PrepareManager(Settings());
        // One second is enough because the first kind is created without a pause. The banner slot
        // stays null although its id is set, which shows that the earlier type was kept.
        Run(1);
        Assert.NotNull(AdsManager.InterstitialAd);
        Assert.Null(AdsManager.BannerAd);
        AdsManager.Initialize();
        Assert.True(Log.Has("[TESSALY] AdsManager is already initialized!"));
    }

    [Fact]
    public void InitializeAdverty_and_ChangeAdvertyCamera_guards()
    {
        // The guards are met one by one: no settings yet, then start on Awake still switched on,
        // then a start that has already happened.
        Assert.False(AdsManager.InitializeAdverty(null));

        var settings = Settings(advertyKey: "adv-key-placeholder");
        AdsManager.PrepareManager(settings);
        Assert.False(AdsManager.InitializeAdverty(null));
        Assert.True(Log.Has("[TESSALY] Adverty was initialized upon Awake! If you want to change camera, use 'ChangeAdvertyCamera()'."));

        // The manager sees this change without another PrepareManager call, so it reads the
        // caller's settings object and not a snapshot of it.
        settings.initializeAdvertyOnAwake = false;
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        Assert.True(AdsManager.InitializeAdverty(cam));
        Assert.True(Fourfold.Sdk.InScene.InSceneAdsSdk.IsActive);
        Assert.Same(cam, Fourfold.Sdk.InScene.InSceneAdsSdk.MainCamera);
        Assert.False(AdsManager.InitializeAdverty(cam));
        Assert.True(Log.Has("[TESSALY] Adverty was already initialized!"));

        AdsManager.ChangeAdvertyCamera(null);
        // A null camera is reported as an error line and does not throw.
        Assert.Contains(Log.Lines, l => l.Type == LogType.Error && l.Text == "[TESSALY] Cannot set null as a Adverty main camera!");
        var other = new GameObject("Other Camera").AddComponent<Camera>();
        AdsManager.ChangeAdvertyCamera(other);
        // The message takes its name from the camera's game object.
        Assert.True(Log.Has("[TESSALY] Other Camera is set to Adverty main camera"));
        Assert.Same(other, Fourfold.Sdk.InScene.InSceneAdsSdk.MainCamera);
    }
}
