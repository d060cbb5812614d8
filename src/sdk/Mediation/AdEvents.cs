/*
 * Carries ad results from the mediation SDK to the game through static events, grouped by ad
 * format. MediationSdk calls the internal raise methods from callbacks it hands to the world's
 * scheduler, and a raise without subscribers does nothing. The subscriber lists are static, so
 * they outlive scenes and banners. MediationSdk's static reset empties them through Clear, after
 * which a listener has to subscribe again.
 */
namespace Fourfold.Sdk.Mediation;

/// <summary>Events of interstitial ads, each carrying the ad unit id. Raised on the main thread.</summary>
public static class InterstitialEvents
{
    public static event Action<string, AdInfo>? OnAdLoadedEvent;
    public static event Action<string, ErrorInfo>? OnAdLoadFailedEvent;
    public static event Action<string, AdInfo>? OnAdDisplayedEvent;
    /// <summary>
    /// Showing a unit that is not ready ends here with code -5201. A ready unit shown while another
    /// overlay is open gets -23 and stays ready, so it can be shown later without a new load.
    /// </summary>
    public static event Action<string, ErrorInfo, AdInfo>? OnAdDisplayFailedEvent;
    public static event Action<string, AdInfo>? OnAdHiddenEvent;
    public static event Action<string, AdInfo>? OnAdRevenuePaidEvent;

    internal static void Loaded(string id, AdInfo info) => OnAdLoadedEvent?.Invoke(id, info);
    internal static void LoadFailed(string id, ErrorInfo e) => OnAdLoadFailedEvent?.Invoke(id, e);
    internal static void Displayed(string id, AdInfo info) => OnAdDisplayedEvent?.Invoke(id, info);
    internal static void DisplayFailed(string id, ErrorInfo e, AdInfo info) => OnAdDisplayFailedEvent?.Invoke(id, e, info);
    internal static void Hidden(string id, AdInfo info) => OnAdHiddenEvent?.Invoke(id, info);
    internal static void RevenuePaid(string id, AdInfo info) => OnAdRevenuePaidEvent?.Invoke(id, info);

    /// <summary>
    /// C# lets only the declaring class assign null to its events, hence a Clear in each class. An
    /// event added above but left out here would keep its subscribers across a world reset.
    /// </summary>
    internal static void Clear()
    {
        OnAdLoadedEvent = null; OnAdLoadFailedEvent = null; OnAdDisplayedEvent = null;
        OnAdDisplayFailedEvent = null; OnAdHiddenEvent = null; OnAdRevenuePaidEvent = null;
    }
}

/// <summary>Events of rewarded ads, each carrying the ad unit id. Raised on the main thread.</summary>
public static class RewardedEvents
{
    public static event Action<string, AdInfo>? OnAdLoadedEvent;
    public static event Action<string, ErrorInfo>? OnAdLoadFailedEvent;
    public static event Action<string, AdInfo>? OnAdDisplayedEvent;
    public static event Action<string, ErrorInfo, AdInfo>? OnAdDisplayFailedEvent;
    public static event Action<string, AdInfo>? OnAdHiddenEvent;
    /// <summary>
    /// Raised once the overlay's countdown ends; an ad skipped before that raises OnAdHiddenEvent
    /// without this one.
    /// </summary>
    public static event Action<string, Reward, AdInfo>? OnAdReceivedRewardEvent;
    public static event Action<string, AdInfo>? OnAdRevenuePaidEvent;

    internal static void Loaded(string id, AdInfo info) => OnAdLoadedEvent?.Invoke(id, info);
    internal static void LoadFailed(string id, ErrorInfo e) => OnAdLoadFailedEvent?.Invoke(id, e);
    internal static void Displayed(string id, AdInfo info) => OnAdDisplayedEvent?.Invoke(id, info);
    internal static void DisplayFailed(string id, ErrorInfo e, AdInfo info) => OnAdDisplayFailedEvent?.Invoke(id, e, info);
    internal static void Hidden(string id, AdInfo info) => OnAdHiddenEvent?.Invoke(id, info);
    internal static void ReceivedReward(string id, Reward r, AdInfo info) => OnAdReceivedRewardEvent?.Invoke(id, r, info);
    internal static void RevenuePaid(string id, AdInfo info) => OnAdRevenuePaidEvent?.Invoke(id, info);

    internal static void Clear()
    {
        OnAdLoadedEvent = null; OnAdLoadFailedEvent = null; OnAdDisplayedEvent = null; OnAdDisplayFailedEvent = null;
        OnAdHiddenEvent = null; OnAdReceivedRewardEvent = null; OnAdRevenuePaidEvent = null;
    }
}

/// <summary>Events of banner ads. Raised on the main thread.</summary>
public static class BannerEvents
{
    public static event Action<string, AdInfo>? OnAdLoadedEvent;
    /// <summary>
    /// Follows each change from hidden to visible: show, hide, show on a loaded banner raises it
    /// twice.
    /// </summary>
    public static event Action<string, AdInfo>? OnAdRevenuePaidEvent;

    internal static void Loaded(string id, AdInfo info) => OnAdLoadedEvent?.Invoke(id, info);
    internal static void RevenuePaid(string id, AdInfo info) => OnAdRevenuePaidEvent?.Invoke(id, info);

    internal static void Clear() { OnAdLoadedEvent = null; OnAdRevenuePaidEvent = null; }
}
