using Fourfold.Engine;
using Fourfold.Sdk.Mediation;

namespace Fourfold.Sdk.AudioLogo;

/// <summary>Kinds of audio ad unit.</summary>
public enum AdUnitType
{
    AudioBanner = 0,
    AudioRewardedBanner = 1,
    AudioLogo = 2,
    AudioRewardedLogo = 3,
}

/// <summary>Where the logo sits, on the screen or in a linked rectangle.</summary>
public enum LogoAnchor
{
    TopLeft = 0,
    TopCenter = 1,
    TopRight = 2,
    CenterLeft = 3,
    Centered = 4,
    CenterRight = 5,
    BottomLeft = 6,
    BottomCenter = 7,
    BottomRight = 8,
}

/// <summary>The SDK's persistent main-thread object; components that follow the application's state live on it.</summary>
public sealed class AudioLogoDispatcher : Behaviour { }

/// <summary>
/// The audio-logo ad SDK on the desktop: its start finishes after the mediation latency and raises the
/// start-finished list on the main thread; ad units then fill like mediated ads (same latency and fill rate) and
/// play for <see cref="DesktopAdOptions.audioLogoSeconds"/> with their logo on screen. There is no sound.
/// </summary>
public static class AudioLogoSdk
{
    private static bool _starting, _initialized;
    private static List<Action> _onInitializationFinished = new();
    private static AudioLogoDispatcher? _dispatcher;
    private static readonly List<AudioLogoAdUnit> Units = new();

    static AudioLogoSdk() => World.RegisterStaticReset(() =>
    {
        _starting = _initialized = false;
        _onInitializationFinished = new List<Action>();
        _dispatcher = null;
        Units.Clear();
        GdprConsent = DoNotSell = ChildDirected = ApplicationPaused = false;
        PrivacyString = "";
    });

    /// <summary>Raised, as a whole list, once the SDK's start has finished. Callers read, change and write it back.</summary>
    public static List<Action> OnInitializationFinished
    {
        get => _onInitializationFinished;
        set => _onInitializationFinished = value ?? new List<Action>();
    }

    public static bool GdprConsent { get; private set; }
    public static bool DoNotSell { get; private set; }
    public static string PrivacyString { get; private set; } = "";
    public static bool ChildDirected { get; private set; }
    public static bool ApplicationPaused { get; private set; }

    public static bool IsInitialized() => _initialized;

    /// <summary>Starts the SDK with its API key and the app's store id (neither is kept nor logged).</summary>
    public static void Initialize(string apiKey, string storeId)
    {
        if (_starting || _initialized) return;
        _starting = true;
        World.Current.Scheduler.After(DesktopAds.Latency, () =>
        {
            _starting = false;
            _initialized = true;
            foreach (var callback in _onInitializationFinished.ToArray()) callback();
            foreach (var unit in Units.ToArray()) unit.RequestAd();
        });
    }

    public static void SetGdprConsent(bool consent) => GdprConsent = consent;

    public static void SetDoNotSell(bool doNotSell, string privacyString)
    {
        DoNotSell = doNotSell;
        PrivacyString = privacyString ?? "";
    }

    public static void SetIsChildDirected(bool childDirected) => ChildDirected = childDirected;

    /// <summary>The application was paused (true) or resumed (false): a playing ad stops while paused.</summary>
    public static void OnApplicationPause(bool paused)
    {
        ApplicationPaused = paused;
        if (paused) foreach (var unit in Units.ToArray()) unit.CloseAd();
    }

    /// <summary>The SDK's persistent object, made on first use in the scene kept across loads.</summary>
    public static GameObject Dispatcher
    {
        get
        {
            if (!_dispatcher.IsAlive())
            {
                var go = new GameObject("AudioLogoDispatcher", World.Current.Scenes.KeptScene);
                _dispatcher = go.AddComponent<AudioLogoDispatcher>();
            }
            return _dispatcher.GameObject;
        }
    }

    internal static void Register(AudioLogoAdUnit unit) => Units.Add(unit);
    internal static void Unregister(AudioLogoAdUnit unit) => Units.Remove(unit);
}
