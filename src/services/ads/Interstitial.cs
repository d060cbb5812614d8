/*
 * Drives the interstitial through the mediation SDK's static events. The constructor subscribes
 * the handlers and asks for the first ad; from then on each close or failed display asks for the
 * next one, and a failed load schedules another try through the base class's growing delay. Show
 * depends on two things: an ad being ready, and the timestamp that ResetTimer writes. Dispose
 * detaches the handlers from those static events.
 */
using System.Globalization;
using Fourfold.Engine;
using Fourfold.Sdk.Mediation;

namespace Corvane;

/// <summary>The interstitial: keeps one ad loaded and shows it no more often than the interval, counted from the last close.</summary>
public sealed class Interstitial : FullscreenAdType
{
    private double _lastInterstitialTimestamp;

    public Interstitial(AdSettings settings) : base(settings)
    {
        _lastInterstitialTimestamp = 0f;
        Debug.Log("[TESSALY] Createing Interstitial Ad");
        InterstitialEvents.OnAdLoadedEvent += OnAdLoadedEvent;
        InterstitialEvents.OnAdLoadFailedEvent += OnAdLoadFailedEvent;
        InterstitialEvents.OnAdDisplayFailedEvent += OnAdDisplayFailedEvent;
        InterstitialEvents.OnAdHiddenEvent += OnAdHiddenEvent;
        InterstitialEvents.OnAdHiddenEvent += ResetTimer;
        // A closed rewarded ad then also restarts the interval. The setting is read only here, so
        // changing it later has no effect on this instance.
        if (_settings.resetTimerOnRewarded) RewardedEvents.OnAdHiddenEvent += ResetTimer;
        // Comes after the subscriptions so that the outcome of this first load reaches the
        // handlers.
        LoadInterstitialAd();
    }

    private float _interval => _settings.interstitialInterval;
    private string _adUnitID => _settings.AOS_IS_AdUnitID;

    /// <summary>Real-time seconds at which the last interstitial (or, with the reset on rewarded, rewarded ad) closed.</summary>
    public double LastInterstitialTimestamp => _lastInterstitialTimestamp;

    public override bool IsReady() => MediationSdk.IsInterstitialReady(_adUnitID);

    /// <summary>
    /// Returns true once the SDK has been asked to show, not when the ad has closed. With a 30 s
    /// interval and the last close at 100 s, a call at 112 s is refused with 18 s remaining and one
    /// at 130 s goes through. The timestamp starts at 0, so the interval also applies from startup.
    /// </summary>
    public override bool Show()
    {
        if (!IsReady())
        {
            Debug.Log("[TESSALY] Interstitial ad is not loaded yet");
            LoadInterstitialAd();
            return false;
        }
        var now = Time.RealtimeSinceStartup;
        if (now >= _lastInterstitialTimestamp + _interval)
        {
            CallOnBeforeShow();
            Debug.Log("[TESSALY] Show Interstitial");
            MediationSdk.ShowInterstitial(_adUnitID, null, null);
            return true;
        }
        var remaining = (float)(_lastInterstitialTimestamp + _interval - Time.RealtimeSinceStartup);
        Debug.Log(string.Format(CultureInfo.InvariantCulture,
            "[TESSALY] You are trying to show interstitial ad too frequently.\nPlease wait {0} seconds before showing another Interstitial", remaining));
        return false;
    }

    public override void Dispose()
    {
        Debug.Log("[TESSALY] Disposing Interstitial Ad");
        InterstitialEvents.OnAdLoadedEvent -= OnAdLoadedEvent;
        InterstitialEvents.OnAdLoadFailedEvent -= OnAdLoadFailedEvent;
        InterstitialEvents.OnAdDisplayFailedEvent -= OnAdDisplayFailedEvent;
        InterstitialEvents.OnAdHiddenEvent -= OnAdHiddenEvent;
        InterstitialEvents.OnAdHiddenEvent -= ResetTimer;
        // Removing a handler that was not added does nothing, so the setting need not be checked.
        RewardedEvents.OnAdHiddenEvent -= ResetTimer;
    }

    public void LoadInterstitialAd()
    {
        if (!IsReady()) MediationSdk.LoadInterstitial(_adUnitID);
    }

    // Pending retries are never cancelled; a load asked meanwhile simply finds an ad ready or loading.
    public void TryLoadingAfterDelay(TimeSpan delay) => World.Current.Scheduler.After(delay.TotalSeconds, LoadInterstitialAd);

    private void OnAdLoadedEvent(string adUnitId, AdInfo adInfo) => _retryAttempt = 0;

    /// <summary>
    /// Waits 25 s after the first failure, 50 s after the second, and 250 s from the tenth on; a
    /// successful load starts the count again.
    /// </summary>
    private void OnAdLoadFailedEvent(string adUnitId, ErrorInfo errorInfo) => TryLoadingAfterDelay(NextRetryDelay());

    /// <summary>
    /// Raises the after-show event because Show has already raised the before-show one. The timer
    /// is left alone, so a failed display does not start a new interval.
    /// </summary>
    private void OnAdDisplayFailedEvent(string adUnitId, ErrorInfo errorInfo, AdInfo adInfo)
    {
        CallOnAfterShow();
        LoadInterstitialAd();
    }

    private void OnAdHiddenEvent(string adUnitId, AdInfo adInfo)
    {
        CallOnAfterShow();
        LoadInterstitialAd();
    }

    private void ResetTimer(string adUnitId, AdInfo adInfo) => _lastInterstitialTimestamp = Time.RealtimeSinceStartup;
}
