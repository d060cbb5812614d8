using Fourfold.Engine;

namespace Fourfold.Sdk.Mediation;

/// <summary>
/// The ad mediation SDK on the desktop: interstitial, rewarded and banner ads keyed by ad unit id. Loads finish
/// after <see cref="DesktopAdOptions.latencySeconds"/> of real time and fill with <see cref="DesktopAdOptions.fillRate"/>;
/// a shown full-screen ad covers the window (<see cref="FullscreenAdOverlay"/>) until the player closes it; a
/// banner is a strip at its position. Every event arrives through the world's main-thread scheduler.
/// The SDK key and ad unit ids are never logged nor stored.
/// </summary>
public static class MediationSdk
{
    private enum UnitState { Idle, Loading, Ready, Showing }

    private sealed class FullscreenUnit(string id, bool rewarded)
    {
        public readonly string Id = id;
        public readonly bool Rewarded = rewarded;
        public UnitState State;
        public string Format => Rewarded ? AdInfo.FormatRewarded : AdInfo.FormatInterstitial;
    }

    private static readonly Dictionary<string, FullscreenUnit> Interstitials = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, FullscreenUnit> RewardedUnits = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, BannerAd> Banners = new(StringComparer.Ordinal);
    private static string _sdkKey = "";
    private static bool _starting, _initialized, _hasUserConsent, _doNotSell;
    private static FullscreenAdOverlay? _overlay;

    static MediationSdk() => World.RegisterStaticReset(ResetState);

    private static void ResetState()
    {
        Interstitials.Clear(); RewardedUnits.Clear(); Banners.Clear();
        _sdkKey = ""; _starting = _initialized = _hasUserConsent = _doNotSell = false;
        _overlay = null;
        OnSdkInitializedEvent = null;
        InterstitialEvents.Clear(); RewardedEvents.Clear(); BannerEvents.Clear();
    }

    /// <summary>Raised once, on the main thread, when the SDK's start has finished.</summary>
    public static event Action<SdkConfiguration>? OnSdkInitializedEvent;

    public static bool IsInitialized => _initialized;
    public static bool HasUserConsent => _hasUserConsent;
    public static bool DoNotSell => _doNotSell;

    /// <summary>True once an SDK key was set (the key itself is not readable back).</summary>
    public static bool HasSdkKey => _sdkKey.Length > 0;

    /// <summary>The full-screen ad on screen, or null.</summary>
    public static FullscreenAdOverlay? ShowingOverlay => _overlay.IsAlive() ? _overlay : null;

    public static void SetSdkKey(string sdkKey) => _sdkKey = sdkKey ?? "";

    public static void SetHasUserConsent(bool value) => _hasUserConsent = value;

    public static void SetDoNotSell(bool value) => _doNotSell = value;

    /// <summary>Starts the SDK; <see cref="OnSdkInitializedEvent"/> follows after the latency. A second call while starting or started does nothing.</summary>
    public static void InitializeSdk()
    {
        if (_starting || _initialized) return;
        _starting = true;
        After(() =>
        {
            _starting = false;
            _initialized = true;
            OnSdkInitializedEvent?.Invoke(new SdkConfiguration(true, "ZZ"));
        });
    }

    // ---- interstitials and rewarded ads ----------------------------------------------------

    public static void LoadInterstitial(string adUnitId) => Load(Unit(Interstitials, adUnitId, false));
    public static bool IsInterstitialReady(string adUnitId) => Interstitials.TryGetValue(adUnitId ?? "", out var u) && u.State == UnitState.Ready;
    public static void ShowInterstitial(string adUnitId, string? placement = null, string? customData = null) =>
        Show(Unit(Interstitials, adUnitId, false), placement);

    public static void LoadRewardedAd(string adUnitId) => Load(Unit(RewardedUnits, adUnitId, true));
    public static bool IsRewardedAdReady(string adUnitId) => RewardedUnits.TryGetValue(adUnitId ?? "", out var u) && u.State == UnitState.Ready;
    public static void ShowRewardedAd(string adUnitId, string? placement = null, string? customData = null) =>
        Show(Unit(RewardedUnits, adUnitId, true), placement);

    /// <summary>Closes the full-screen ad on screen as its close control would (for hosts and tests). False when none shows.</summary>
    public static bool CloseShowingAd() => ShowingOverlay?.Close() ?? false;

    private static FullscreenUnit Unit(Dictionary<string, FullscreenUnit> units, string? id, bool rewarded)
    {
        id ??= "";
        if (!units.TryGetValue(id, out var u)) units[id] = u = new FullscreenUnit(id, rewarded);
        return u;
    }

    private static void Load(FullscreenUnit unit)
    {
        // A unit holds one ad: a load while one is loading, waiting or showing is ignored.
        if (unit.State != UnitState.Idle) return;
        unit.State = UnitState.Loading;
        After(() =>
        {
            if (unit.State != UnitState.Loading) return;
            if (Fills())
            {
                unit.State = UnitState.Ready;
                var info = Info(unit.Id, unit.Format, "");
                if (unit.Rewarded) RewardedEvents.Loaded(unit.Id, info); else InterstitialEvents.Loaded(unit.Id, info);
            }
            else
            {
                unit.State = UnitState.Idle;
                var error = new ErrorInfo(ErrorInfo.NoFill, "No fill");
                if (unit.Rewarded) RewardedEvents.LoadFailed(unit.Id, error); else InterstitialEvents.LoadFailed(unit.Id, error);
            }
        });
    }

    private static void Show(FullscreenUnit unit, string? placement)
    {
        var info = Info(unit.Id, unit.Format, placement ?? "");
        ErrorInfo? error = unit.State != UnitState.Ready ? new ErrorInfo(ErrorInfo.NotReady, "No ad is ready to show")
            : ShowingOverlay is not null ? new ErrorInfo(ErrorInfo.AlreadyShowing, "Another full-screen ad is showing")
            : null;
        if (error is not null)
        {
            Post(() => { if (unit.Rewarded) RewardedEvents.DisplayFailed(unit.Id, error, info); else InterstitialEvents.DisplayFailed(unit.Id, error, info); });
            return;
        }

        unit.State = UnitState.Showing;
        _overlay = FullscreenAdOverlay.Open(unit.Rewarded, Math.Max(0f, DesktopAds.Options.countdownSeconds),
            onWatched: () =>
            {
                if (unit.Rewarded) Post(() => RewardedEvents.ReceivedReward(unit.Id, new Reward("reward", 1), info));
            },
            onClosed: () =>
            {
                _overlay = null;
                unit.State = UnitState.Idle;
                Post(() => { if (unit.Rewarded) RewardedEvents.Hidden(unit.Id, info); else InterstitialEvents.Hidden(unit.Id, info); });
            });
        Post(() =>
        {
            if (unit.Rewarded) { RewardedEvents.Displayed(unit.Id, info); RewardedEvents.RevenuePaid(unit.Id, info); }
            else { InterstitialEvents.Displayed(unit.Id, info); InterstitialEvents.RevenuePaid(unit.Id, info); }
        });
    }

    // ---- banners ------------------------------------------------------------------------------

    /// <summary>Creates a banner at <paramref name="position"/>; it loads by itself and stays hidden until shown.</summary>
    public static void CreateBanner(string adUnitId, BannerPosition position)
    {
        adUnitId ??= "";
        if (Banners.ContainsKey(adUnitId)) return;
        var banner = new BannerAd(adUnitId, position);
        Banners[adUnitId] = banner;
        LoadBanner(banner);
    }

    public static void ShowBanner(string adUnitId)
    {
        if (Banners.TryGetValue(adUnitId ?? "", out var b)) { b.Shown = true; b.Refresh(); }
    }

    public static void HideBanner(string adUnitId)
    {
        if (Banners.TryGetValue(adUnitId ?? "", out var b)) { b.Shown = false; b.Refresh(); }
    }

    public static void DestroyBanner(string adUnitId)
    {
        if (Banners.Remove(adUnitId ?? "", out var b)) b.Destroy();
    }

    /// <summary>The banner of an ad unit, or null (for hosts and tests).</summary>
    public static BannerAd? GetBanner(string adUnitId) => Banners.GetValueOrDefault(adUnitId ?? "");

    private static void LoadBanner(BannerAd banner)
    {
        After(() =>
        {
            if (banner.Destroyed) return;
            if (!Fills())
            {
                // Banners refresh by themselves: try again a little later.
                World.Current.Scheduler.After(Math.Max(5.0, DesktopAds.Options.latencySeconds), () => LoadBanner(banner));
                return;
            }
            banner.Loaded = true;
            BannerEvents.Loaded(banner.AdUnitId, Info(banner.AdUnitId, AdInfo.FormatBanner, ""));
            banner.Refresh();
        });
    }

    internal static void BannerBecameVisible(BannerAd banner) =>
        Post(() => BannerEvents.RevenuePaid(banner.AdUnitId, Info(banner.AdUnitId, AdInfo.FormatBanner, "")));

    // ---- helpers ------------------------------------------------------------------------------

    private static AdInfo Info(string id, string format, string placement) =>
        new(id, format, "DesktopNetwork", placement, DesktopAds.Options.revenuePerImpression);

    private static bool Fills() => DesktopAds.Fills();

    private static void After(Action action) => World.Current.Scheduler.After(DesktopAds.Latency, action);

    private static void Post(Action action) => World.Current.Scheduler.Post(action);
}
