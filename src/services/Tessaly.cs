using Fourfold.Engine;
using Fourfold.Sdk.Attribution;
using Fourfold.Sdk.Mediation;

namespace Corvane;

/// <summary>
/// The services bootstrap. Before the first scene it loads the settings asset and installs the package logger,
/// which from then on gates every log line of the application on <see cref="TessalySettings.verboseLogging"/>;
/// after the first scene it starts the mediation SDK, and when that is ready it applies the player's consent
/// (<see cref="SetConsent"/>; none personalised until given), starts the social
/// and attribution SDKs, wires revenue reporting, and prepares and starts the ads manager.
/// </summary>
public static class Tessaly
{
    public const string Version = "3.0.11";

    private static TessalySettings? _settings;
    private static ILogger? _baseLogger;
    private static readonly ILogger _tessalyLogger = new TessalyLogger();
    // Without a settings asset there is no flag to read; SetVerboseLogging still works on this one.
    private static bool _verboseWithoutSettings;
    // The player's answer on personalised ads; null until the game has asked.
    private static bool? _personalisedAds;

    static Tessaly() => World.RegisterStaticReset(() =>
    {
        _settings = null;
        _baseLogger = null;
        _verboseWithoutSettings = false;
        _personalisedAds = null;
    });

    /// <summary>The player's answer on personalised ads, or null while it has not been given.</summary>
    public static bool? PersonalisedAdsConsent => _personalisedAds;

    /// <summary>
    /// The player's answer on personalised ads. Applied to the SDKs at once when they are running, otherwise when
    /// the mediation SDK reports that it is ready.
    /// </summary>
    public static void SetConsent(bool personalisedAds)
    {
        _personalisedAds = personalisedAds;
        if (MediationSdk.IsInitialized) ApplyConsent();
    }

    // Until the player has answered, no personalised ads and no sale of data.
    private static void ApplyConsent()
    {
        var allowed = _personalisedAds == true;
        MediationSdk.SetHasUserConsent(allowed);
        MediationSdk.SetDoNotSell(!allowed);
        AdsManager.HAS_USER_CONSENT = allowed;
        // US privacy string: version 1, notice given, opted out of sale or not, no LSPA; dashes while not asked.
        AdsManager.US_PRIVACY_STRING = _personalisedAds is null ? "1---" : allowed ? "1YNN" : "1YYN";
        Fourfold.Sdk.AudioLogo.AudioLogoSdk.SetGdprConsent(allowed);
        Fourfold.Sdk.AudioLogo.AudioLogoSdk.SetDoNotSell(!allowed, AdsManager.US_PRIVACY_STRING);
    }

    /// <summary>The loaded settings asset, or null when none (or more than one) was found.</summary>
    public static TessalySettings? Settings => _settings;

    /// <summary>The package logger.</summary>
    public static ILogger Logger => _tessalyLogger;

    private static bool IsVerbose => _settings?.verboseLogging ?? _verboseWithoutSettings;

    private static ILogger BaseLogger => _baseLogger ??= new Logger(new ConsoleFileLogHandler());

    /// <summary>A logger that is never switched off by the settings: the one below the package logger when it is installed.</summary>
    internal static ILogger Ungated => ReferenceEquals(Debug.DefaultLogger, _tessalyLogger) ? BaseLogger : Debug.DefaultLogger;

    [RunAtStartup(StartupMoment.BeforeFirstScene)]
    public static void AfterAssembliesLoaded()
    {
        LoadTessalySettings();
        PrepareLogger();
    }

    [RunAtStartup(StartupMoment.AfterFirstScene)]
    public static void AfterSceneLoad()
    {
        Debug.Log("[TESSALY] Initialize..");
        Initialize();
    }

    public static void SetVerboseLogging(bool isVerbose)
    {
        if (_settings is not null) _settings.verboseLogging = isVerbose;
        else _verboseWithoutSettings = isVerbose;
    }

    public static void LoadTessalySettings()
    {
        var found = Assets.LoadAllSettings<TessalySettings>("TessalySettings");
        if (found.Count == 0)
        {
            Debug.Log("NOT found, search all");
            found = Assets.LoadAllSettings<TessalySettings>();
        }
        if (found.Count != 1)
        {
            // Never through the package logger: its switch is in the very asset that is missing.
            var log = Ungated;
            log.Log(LogType.Error, "[TESSALY] Found 0 or multiple " + nameof(TessalySettings) + "s in Resources folder. There should only be one.");
            // Say which, so the author knows what to remove or add.
            var shipped = Path.Combine(Assets.Store.Root, "Resources", nameof(TessalySettings) + ".json");
            log.Log(LogType.Error, found.Count > 0
                ? "[TESSALY] " + nameof(TessalySettings) + " assets found: " + string.Join(", ", found.Select(f => Assets.Store.SettingsFileOf(f) ?? "?"))
                : File.Exists(shipped)
                    ? "[TESSALY] " + shipped + " is there but cannot be used (the error above says where); the ads stay off and the game goes on"
                    : "[TESSALY] No " + nameof(TessalySettings) + " asset (a JSON file with \"$type\": \"" + nameof(TessalySettings) + "\") is under Resources");
            return;
        }
        _settings = found[0];
    }

    public static void PrepareLogger()
    {
        // Installed twice (tests), the base must stay the logger from before the first install, or lines would loop.
        var current = Debug.DefaultLogger;
        _baseLogger = ReferenceEquals(current, _tessalyLogger) ? BaseLogger : new Logger(current);
        UseTessalyLogger();
    }

    public static void UseTessalyLogger()
    {
        BaseLogger.Log("[TESSALY] Using Tessaly logger");
        AssignLogger(_tessalyLogger);
    }

    public static void AssignLogger(ILogger logger) => Debug.DefaultLogger = logger;

    public static void Initialize()
    {
        Debug.Log("[TESSALY] Initializing MaxSDK");
        if (_settings is null)
        {
            // Not gated: without settings the player would otherwise never learn why there are no ads.
            BaseLogger.Log(LogType.Error, "[TESSALY] No TessalySettings asset is loaded: the ad services stay off");
            return;
        }
        MediationSdk.OnSdkInitializedEvent -= OnMaxSdkInitialized;
        MediationSdk.OnSdkInitializedEvent += OnMaxSdkInitialized;
        Fourfold.Sdk.DesktopAds.Options = _settings.desktopAds;
        MediationSdk.SetSdkKey(_settings.sdkKey);
        MediationSdk.InitializeSdk();
    }

    public static void OnMaxSdkInitialized(SdkConfiguration sdkConfiguration)
    {
        PrepareSettings(sdkConfiguration);
        FacebookInitializer.Initialize();
        if (AttributionSdk.Instance is null)
        {
            var go = new GameObject(AttributionAgent.ObjectName);
            go.AddComponent<AttributionAgent>();
            GameObject.KeepAcrossLoads(go);
        }
        InterstitialEvents.OnAdRevenuePaidEvent -= SingularAdDataSender.SendAdData;
        RewardedEvents.OnAdRevenuePaidEvent -= SingularAdDataSender.SendAdData;
        BannerEvents.OnAdRevenuePaidEvent -= SingularAdDataSender.SendAdData;
        InterstitialEvents.OnAdRevenuePaidEvent += SingularAdDataSender.SendAdData;
        RewardedEvents.OnAdRevenuePaidEvent += SingularAdDataSender.SendAdData;
        BannerEvents.OnAdRevenuePaidEvent += SingularAdDataSender.SendAdData;
        if (_settings is null)
        {
            BaseLogger.Log(LogType.Error, "[TESSALY] No TessalySettings asset is loaded: the ads manager is not prepared");
        }
        else
        {
            AdsManager.PrepareManager(_settings.adSettings);
            if (_settings.adSettings.initializeOnLoad) AdsManager.Initialize(AdType.All);
        }
        EventTracker.Initialize();
    }

    public static void PrepareSettings(SdkConfiguration sdkConfiguration)
    {
        ApplyConsent();
        AudienceNetwork.AdSettings.SetDataProcessingOptions(Array.Empty<string>());
    }

    /// <summary>The package logger: every operation passes to the base logger only while verbose logging is on; its LogError operations come out as warnings.</summary>
    public sealed class TessalyLogger : ILogger
    {
        public ILogHandler LogHandler { get => BaseLogger.LogHandler; set => BaseLogger.LogHandler = value; }
        public bool LogEnabled { get => BaseLogger.LogEnabled; set => BaseLogger.LogEnabled = value; }
        public LogType FilterLogType { get => BaseLogger.FilterLogType; set => BaseLogger.FilterLogType = value; }

        public bool IsLogTypeAllowed(LogType logType) => IsVerbose;

        public void Log(LogType logType, object? message) { if (IsVerbose) BaseLogger.Log(logType, message); }
        public void Log(LogType logType, object? message, object? context) { if (IsVerbose) BaseLogger.Log(logType, message, context); }
        public void Log(LogType logType, string tag, object? message) { if (IsVerbose) BaseLogger.Log(logType, tag, message); }
        public void Log(LogType logType, string tag, object? message, object? context) { if (IsVerbose) BaseLogger.Log(logType, tag, message, context); }
        public void Log(object? message) { if (IsVerbose) BaseLogger.Log(message); }
        public void Log(string tag, object? message) { if (IsVerbose) BaseLogger.Log(tag, message); }
        public void Log(string tag, object? message, object? context) { if (IsVerbose) BaseLogger.Log(tag, message, context); }
        public void LogWarning(string tag, object? message) { if (IsVerbose) BaseLogger.LogWarning(tag, message); }
        public void LogWarning(string tag, object? message, object? context) { if (IsVerbose) BaseLogger.LogWarning(tag, message, context); }
        public void LogError(string tag, object? message) { if (IsVerbose) BaseLogger.LogWarning(tag, message); }
        public void LogError(string tag, object? message, object? context) { if (IsVerbose) BaseLogger.LogWarning(tag, message, context); }
        public void LogFormat(LogType logType, string format, params object?[] args) { if (IsVerbose) BaseLogger.LogFormat(logType, format, args); }
        public void LogFormat(LogType logType, object? context, string format, params object?[] args) { if (IsVerbose) BaseLogger.LogFormat(logType, context, format, args); }
        public void LogException(Exception exception) { if (IsVerbose) BaseLogger.LogException(exception); }
        public void LogException(Exception exception, object? context) { if (IsVerbose) BaseLogger.LogException(exception, context); }
    }
}
