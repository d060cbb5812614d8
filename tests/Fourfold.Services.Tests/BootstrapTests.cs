/*
 * Tests how the services start: finding the settings asset, installing the package logger, passing
 * the player's consent to the ad SDKs and recording ad revenue. Each test has a temporary content
 * folder as Assets.Root, writes the settings files it needs there and calls the start-up hooks by
 * hand. The order matters: AfterAssembliesLoaded comes first and puts settings and logger in
 * place, AfterSceneLoad then begins the SDK start, and Run lets it finish before anything is
 * asserted. Results are read from the static state of the SDK classes, the captured Log and
 * EventStore.Current.
 */
using Corvane;
using Fourfold.Engine;
using Fourfold.Sdk.AdNetwork;
using Fourfold.Sdk.Attribution;
using Fourfold.Sdk.Events;
using Fourfold.Sdk.Mediation;
using Fourfold.Sdk.Social;

namespace Fourfold.Services.Tests;

public sealed class BootstrapTests : ServicesTest
{
    /// <summary>
    /// The GUID gives each test instance its own folder, so settings written by one test can't be
    /// found by the next.
    /// </summary>
    private readonly string _content = Path.Combine(Path.GetTempPath(), "fourfold-services-" + Guid.NewGuid().ToString("N"));

    public BootstrapTests()
    {
        // Resources exists even when a test writes no settings, so "no asset" means an empty
        // folder rather than a missing one.
        Directory.CreateDirectory(Path.Combine(_content, "Resources"));
        Assets.Root = _content;
    }

    public override void Dispose()
    {
        base.Dispose();
        // Deletes by the field, not by Assets.Root, because a test may have pointed the root at
        // the real content folder.
        Directory.Delete(_content, recursive: true);
    }

    /// <summary>
    /// Writes one settings file under Resources. The scene name doubles as a marker: a test that
    /// writes several files reads it back to learn which one was loaded.
    /// </summary>
    private void WriteSettings(string relativePath, bool verbose = false, bool initializeOnLoad = true, string scene = "Game")
    {
        var path = Path.Combine(_content, "Resources", relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // With two dollar signs only double braces interpolate, so the single braces stay literal
        // JSON. The last four characters of each ad unit id differ, which lets a test recognise
        // the unit from that ending alone.
        File.WriteAllText(path, $$"""
            {
              "$type": "TessalySettings",
              "verboseLogging": {{(verbose ? "true" : "false")}},
              "gameSceneName": "{{scene}}",
              "sdkKey": "{{new string('k', 86)}}",
              "desktopAds": { "latencySeconds": 0.5, "fillRate": 1.0, "countdownSeconds": 1.0 },
              "adSettings": {
                "initializeOnLoad": {{(initializeOnLoad ? "true" : "false")}},
                "AOS_IS_AdUnitID": "is-unit-placeholder-9a1f",
                "AOS_RV_AdUnitID": "rv-unit-placeholder-7c2e",
                "AOS_BN_AdUnitID": "bn-unit-placeholder-4d3b",
                "playOnPosition": { "useScreenPositioning": false, "playOnLogoAnchor": "TopLeft", "playOnLogoOffset": { "x": 0, "y": 150 }, "playOnLogoSize": 64 }
              }
            }
            """);
    }

    /// <summary>
    /// The rows cover one preferred file, a preferred file that wins over one elsewhere, a fallback
    /// to the wide search, two files in the preferred place, and none at all. Two preferred files
    /// are an error straight away: the wide search runs only when the preferred place holds
    /// nothing, so row four expects null with searchedAll false.
    /// </summary>
    [Theory]
    [InlineData(new[] { "TessalySettings.json" }, "Game", false)]
    [InlineData(new[] { "TessalySettings.json", "Elsewhere/TessalySettings.json" }, "Game", false)]
    [InlineData(new[] { "Elsewhere/TessalySettings.json" }, "Elsewhere", true)]
    [InlineData(new[] { "TessalySettings/A.json", "TessalySettings/B.json" }, null, false)]
    [InlineData(new string[0], null, true)]
    public void Settings_come_from_the_preferred_place_first_and_must_be_unique_there(string[] files, string? expectedScene, bool searchedAll)
    {
        // Files under Elsewhere carry a different scene name, so in row two a result of "Game"
        // proves that the preferred file was taken.
        foreach (var f in files) WriteSettings(f, scene: f.StartsWith("Elsewhere", StringComparison.Ordinal) ? "Elsewhere" : "Game");
        Tessaly.LoadTessalySettings();
        Assert.Equal(expectedScene, Tessaly.Settings?.gameSceneName);
        Assert.Equal(searchedAll, Log.Has("NOT found, search all"));
        var error = "[TESSALY] Found 0 or multiple TessalySettings" + "s in Resources folder. There should only be one.";
        Assert.Equal(expectedScene is null, Log.Lines.Any(l => l.Type == LogType.Error && l.Text == error));
        // Only an ambiguous result has files to name; with an empty folder there is nothing to
        // list. The separators are converted because the message holds platform paths.
        if (expectedScene is null && files.Length > 1) // the next line names the files found
            Assert.Contains(Log.Lines, l => l.Type == LogType.Error && files.All(f => l.Text.Contains(f.Replace('/', Path.DirectorySeparatorChar), StringComparison.Ordinal)));
    }

    [Fact]
    public void Shipped_settings_asset_loads_with_placeholder_ids_of_the_right_form()
    {
        // Climbs five levels from the test's output folder to the repository's content folder, so
        // moving the test project or changing the output layout breaks this path.
        Assets.Root = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "../../../../../content"));
        Tessaly.LoadTessalySettings();
        var s = Tessaly.Settings;
        Assert.NotNull(s);
        Assert.False(s.verboseLogging);
        Assert.Matches("^[A-Za-z0-9_-]{86}$", s.sdkKey);
        Assert.True(s.adSettings.hasInterstitial && s.adSettings.hasRewarded && s.adSettings.hasBanner);
        Assert.False(string.IsNullOrEmpty(s.gameSceneName));
        Assert.Equal(1f, s.desktopAds.fillRate);
    }

    [Fact]
    public void Package_logger_drops_every_line_unless_verbose_and_turns_errors_into_warnings()
    {
        WriteSettings("TessalySettings.json", verbose: false);
        Tessaly.AfterAssembliesLoaded();
        // The logger announces itself once while being installed, and that line is the only one to
        // get through with verbose logging off.
        Assert.Equal(new[] { "[TESSALY] Using Tessaly logger" }, Log.Texts);
        Assert.Same(Tessaly.Logger, Debug.DefaultLogger);

        Debug.Log("game line");
        Debug.LogWarning("game warning");
        Debug.LogError("game error");
        Debug.LogException(new InvalidOperationException("boom"));
        Debug.DefaultLogger.LogError("tag", "tagged error");
        // Still just the announcement: the five calls above, the exception included, added
        // nothing.
        Assert.Single(Log.Lines);
        foreach (var type in Enum.GetValues<LogType>()) Assert.False(Debug.DefaultLogger.IsLogTypeAllowed(type));

        // The switch acts on the logger already installed, so no second installation is needed.
        Tessaly.SetVerboseLogging(true);
        foreach (var type in Enum.GetValues<LogType>()) Assert.True(Debug.DefaultLogger.IsLogTypeAllowed(type));
        Debug.Log("now visible");
        Debug.DefaultLogger.LogError("tag", "tagged error");
        Debug.DefaultLogger.LogError("tag", "with context", new GameObject("ctx"));
        Debug.LogError("plain error");
        // Index 0 is the announcement, so the new lines start at 1. Only errors logged with a tag
        // through the logger become warnings, with the tag put in front; a plain Debug.LogError
        // stays an error.
        Assert.Equal((LogType.Log, "now visible"), (Log.Lines[1].Type, Log.Lines[1].Text));
        Assert.Equal((LogType.Warning, "tag: tagged error"), (Log.Lines[2].Type, Log.Lines[2].Text));
        Assert.Equal((LogType.Warning, "tag: with context"), (Log.Lines[3].Type, Log.Lines[3].Text));
        Assert.Equal((LogType.Error, "plain error"), (Log.Lines[4].Type, Log.Lines[4].Text));
    }

    [Fact]
    public void Installing_the_logger_twice_does_not_loop()
    {
        WriteSettings("TessalySettings.json", verbose: true);
        Tessaly.AfterAssembliesLoaded();
        // AfterAssembliesLoaded has already installed the logger. If a second installation made it
        // forward to itself, the next line would recurse without end or be written twice; a count
        // of exactly one rules out both.
        Tessaly.PrepareLogger();
        Debug.Log("once");
        Assert.Equal(1, Log.Count("once"));
    }

    [Fact]
    public void Without_a_settings_asset_the_game_still_starts_and_says_why()
    {
        // No settings were written, yet the logger is installed and drops ordinary lines just as
        // with verbose logging off.
        Tessaly.AfterAssembliesLoaded();
        Debug.Log("dropped");
        Assert.False(Log.Has("dropped"));
        Tessaly.AfterSceneLoad();
        Run(2);
        // This error must reach the log although ordinary lines are still being dropped, or a
        // missing asset would look like a silent failure.
        Assert.Contains(Log.Lines, l => l.Type == LogType.Error && l.Text.Contains("No TessalySettings asset", StringComparison.Ordinal));
        Assert.False(MediationSdk.IsInitialized);
        Assert.False(AdsManager.IsInitialized);
        Tessaly.SetVerboseLogging(true);
        Debug.Log("shown");
        Assert.True(Log.Has("shown"));
    }

    [Theory]
    // answer given before the SDK is ready, answer changed once it runs, expected consent / do-not-sell / privacy string
    [InlineData(true, null, true, false, "1YNN")]
    [InlineData(false, null, false, true, "1YYN")]
    [InlineData(false, true, true, false, "1YNN")]
    [InlineData(true, false, false, true, "1YYN")]
    public void The_players_answer_reaches_every_ad_SDK_before_and_after_they_start(bool before, bool? after, bool consent, bool doNotSell, string privacy)
    {
        // In the third row the player first refuses and then agrees; the end state must equal that
        // of a plain yes, "1YNN". Across the rows only the third character of the privacy string
        // varies: N with consent, Y with do-not-sell.
        WriteSettings("TessalySettings.json", verbose: true);
        Tessaly.AfterAssembliesLoaded();
        // The answer arrives before any SDK has started, so it has to be remembered and applied
        // during the start.
        Tessaly.SetConsent(before);
        Tessaly.AfterSceneLoad();
        Run(1);
        Assert.True(MediationSdk.IsInitialized);
        // By now the SDKs are running, so a changed answer must be passed on at once; there is no
        // further Run before the assertions.
        if (after is { } changed) Tessaly.SetConsent(changed);

        Assert.Equal(consent, MediationSdk.HasUserConsent);
        Assert.Equal(doNotSell, MediationSdk.DoNotSell);
        Assert.Equal(consent, AdsManager.HAS_USER_CONSENT);
        Assert.Equal(privacy, AdsManager.US_PRIVACY_STRING);
        Assert.Equal(consent, Fourfold.Sdk.AudioLogo.AudioLogoSdk.GdprConsent);
        Assert.Equal(doNotSell, Fourfold.Sdk.AudioLogo.AudioLogoSdk.DoNotSell);
    }

    /// <summary>
    /// Follows a whole start in which the player has given no answer, then shows one rewarded ad to
    /// check the path from the ad to the stored revenue event.
    /// </summary>
    [Fact]
    public void Ready_SDK_sets_consent_starts_the_other_SDKs_and_the_ads()
    {
        WriteSettings("TessalySettings.json", verbose: true);
        Tessaly.AfterAssembliesLoaded();
        Tessaly.AfterSceneLoad();
        Assert.True(Log.Has("[TESSALY] Initialize.."));
        Assert.True(Log.Has("[TESSALY] Initializing MaxSDK"));
        Assert.True(MediationSdk.HasSdkKey);
        Run(1);

        // Nobody has answered yet: nothing personalised, nothing sold.
        Assert.False(MediationSdk.HasUserConsent);
        Assert.True(MediationSdk.DoNotSell);
        Assert.Equal(Array.Empty<string>(), AdNetworkJava.DataProcessingOptions);
        Assert.Equal("1---", AdsManager.US_PRIVACY_STRING);
        Assert.False(AdsManager.HAS_USER_CONSENT);
        Assert.Equal(1, SocialSdk.Activations);
        Assert.NotNull(AttributionSdk.Instance);
        // The attribution object must live in the kept scene, or the next scene load would destroy
        // it.
        Assert.Same(World.Current.Scenes.KeptScene, AttributionSdk.Instance.GameObject.Scene);
        Assert.True(AdsManager.IsInitialized);
        Assert.True(EventTracker.IsInitialized);
        Assert.True(Log.Has("[TESSALY] Preparing Ads Manager"));
        Assert.True(Log.Has("[TESSALY] Initialize Event Tracker"));

        // Revenue of a shown ad reaches the attribution store; the ad unit id only by its last four characters.
        Run(6);
        // ShowRewarded returns true only if an ad is ready, which is why the test runs on for six
        // seconds first.
        Assert.True(AdsManager.ShowRewarded(() => { }));
        Run(0.5);
        var revenue = EventStore.Current.ReadAll(EventStore.KindAdRevenue);
        Assert.Single(revenue);
        // The settings give the rewarded unit as "rv-unit-placeholder-7c2e", so only "7c2e" may be
        // stored.
        Assert.Equal("7c2e", revenue[0].Fields["adUnit"]);
        Assert.Equal("USD", revenue[0].Fields["currency"]);
        // Verbose logging is on here, so this also covers the detailed lines: none may hold a full
        // ad unit id or the SDK key.
        Assert.DoesNotContain(Log.Texts, t => t.Contains("placeholder", StringComparison.Ordinal) || t.Contains(new string('k', 86), StringComparison.Ordinal));
    }

    [Fact]
    public void With_initializeOnLoad_off_the_manager_is_prepared_but_creates_nothing()
    {
        WriteSettings("TessalySettings.json", initializeOnLoad: false);
        Tessaly.AfterAssembliesLoaded();
        Tessaly.AfterSceneLoad();
        // Ten seconds is well beyond the one second in which the ads are ready elsewhere in these
        // tests, so a late start would be noticed too.
        Run(10);
        Assert.NotNull(AdsManager.Settings);
        Assert.False(AdsManager.IsInitialized);
        Assert.Null(AdsManager.InterstitialAd);
        Assert.Null(AdsManager.BannerAd);
    }

    [Fact]
    public void Social_SDK_that_does_not_initialise_is_reported()
    {
        // The failure has to be set before Initialize, which is called directly here without
        // settings or the start-up hooks.
        SocialSdk.FailStart = true;
        FacebookInitializer.Initialize();
        Run(0.1);
        Assert.Contains(Log.Lines, l => l.Type == LogType.Warning && l.Text == "[TESSALY] Failed to Initialize the Facebook SDK");
        Assert.Equal(0, SocialSdk.Activations);
    }

    /// <summary>
    /// Sends 11 rewarded, 11 banner and 5 interstitial revenues. All 27 are stored as ad revenue,
    /// but only the fifth and tenth of a counted format add an attribution event. The eleventh
    /// rewarded shows that nothing fires straight after the tenth, and the banners mixed in show
    /// that they advance neither counter.
    /// </summary>
    [Fact]
    public void Revenue_events_fire_at_the_fifth_and_tenth_rewarded_and_interstitial_only()
    {
        static AdInfo Info(string format) => new("unit-abcd1234", format, "DesktopNetwork", "", 0.01);
        for (var i = 0; i < 11; i++)
        {
            SingularAdDataSender.SendAdData("x", Info(AdInfo.FormatRewarded));
            SingularAdDataSender.SendAdData("x", Info(AdInfo.FormatBanner));
        }
        for (var i = 0; i < 5; i++) SingularAdDataSender.SendAdData("x", Info(AdInfo.FormatInterstitial));

        // The order is that of sending: the interstitials come after the loop, so IS_5 is last.
        Assert.Equal(new[] { "RV_5", "RV_10", "IS_5" }, EventStore.Current.ReadAll(EventStore.KindAttribution).Select(e => e.Name));
        Assert.Equal(27, EventStore.Current.ReadAll(EventStore.KindAdRevenue).Count);
        Assert.Equal((11, 5), (SingularAdDataSender.RV_COUNT, SingularAdDataSender.IS_COUNT));
    }

    [Fact]
    public void Start_up_fix_sets_both_skip_offsets_through_the_Java_bridge()
    {
        // One call must set both offsets, HTML and video; they are separate values on the Java
        // side, so each is checked.
        HyBidWorkaround.SetOffset();
        Assert.Equal(5, AdNetworkJava.HtmlInterstitialSkipOffset);
        Assert.Equal(5, AdNetworkJava.VideoInterstitialSkipOffset);
        Assert.True(Log.Has("[FIX] Setting HyBid skip offset set to 5s"));
    }
}
