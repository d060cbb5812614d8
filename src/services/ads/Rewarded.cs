/*
 * Drives rewarded ads through the mediation SDK's static events, with the same load, show and
 * retry cycle as the interstitial but no minimum interval. A caller hands over its callback with
 * SetReward and then calls Show. The reward event, not the closing of the ad, runs that callback.
 * Dispose must be called to detach the handlers from the static events.
 */
using Fourfold.Engine;
using Fourfold.Sdk.Mediation;

namespace Corvane;

/// <summary>The rewarded ad: keeps one ad loaded; its pending reward callback runs once when the user earns the reward.</summary>
public sealed class Rewarded : FullscreenAdType
{
    /// <summary>
    /// Inside this class only SetReward and the reward event change it after construction. A
    /// refused show, a failed display or a close leaves it waiting.
    /// </summary>
    internal Action? _onRewarded;

    public Rewarded(AdSettings settings) : base(settings)
    {
        _onRewarded = null;
        Debug.Log("[TESSALY] Createing Rewarded Ad");
        RewardedEvents.OnAdLoadedEvent += OnAdLoadedEvent;
        RewardedEvents.OnAdLoadFailedEvent += OnAdLoadFailedEvent;
        RewardedEvents.OnAdDisplayFailedEvent += OnAdDisplayFailedEvent;
        RewardedEvents.OnAdDisplayedEvent += OnAdDisplayedEvent;
        RewardedEvents.OnAdHiddenEvent += OnAdHiddenEvent;
        RewardedEvents.OnAdReceivedRewardEvent += OnAdReceivedRewardEvent;
        LoadRewardedAd();
    }

    private string _adUnitID => _settings.AOS_RV_AdUnitID;

    /// <summary>True while a reward callback waits.</summary>
    public bool HasPendingReward => _onRewarded is not null;

    /// <summary>
    /// There is one slot, not a queue: a second call replaces the waiting callback, and null clears
    /// it.
    /// </summary>
    public void SetReward(Action? reward) => _onRewarded = reward;

    public override bool IsReady() => MediationSdk.IsRewardedAdReady(_adUnitID);

    public override bool Show()
    {
        if (!IsReady())
        {
            Debug.Log("[TESSALY] Rewarded ad is not loaded yet");
            // A refused show starts a load and returns false; the pending reward stays in place.
            LoadRewardedAd();
            return false;
        }
        // Comes after the readiness check, so each before-show call belongs to a show that was
        // really requested.
        CallOnBeforeShow();
        Debug.Log("[TESSALY] Show Rewarded");
        MediationSdk.ShowRewardedAd(_adUnitID, null, null);
        return true;
    }

    public override void Dispose()
    {
        Debug.Log("[TESSALY] Disposing Rewarded Ad");
        RewardedEvents.OnAdLoadedEvent -= OnAdLoadedEvent;
        RewardedEvents.OnAdLoadFailedEvent -= OnAdLoadFailedEvent;
        RewardedEvents.OnAdDisplayFailedEvent -= OnAdDisplayFailedEvent;
        RewardedEvents.OnAdDisplayedEvent -= OnAdDisplayedEvent;
        RewardedEvents.OnAdHiddenEvent -= OnAdHiddenEvent;
        RewardedEvents.OnAdReceivedRewardEvent -= OnAdReceivedRewardEvent;
    }

    public void LoadRewardedAd()
    {
        // Skipped while an ad is ready, so a late retry does not request another one on top of it.
        if (!IsReady()) MediationSdk.LoadRewardedAd(_adUnitID);
    }

    public void TryLoadingAfterDelay(TimeSpan delay) => World.Current.Scheduler.After(delay.TotalSeconds, LoadRewardedAd);

    private void OnAdLoadedEvent(string adUnitId, AdInfo adInfo) => _retryAttempt = 0;

    /// <summary>
    /// The retry count belongs to this instance, so failures of interstitials do not lengthen the
    /// wait here.
    /// </summary>
    private void OnAdLoadFailedEvent(string adUnitId, ErrorInfo errorInfo) => TryLoadingAfterDelay(NextRetryDelay());

    private void OnAdDisplayFailedEvent(string adUnitId, ErrorInfo errorInfo, AdInfo adInfo)
    {
        // Listeners get the after-show call here as well, because an ad that failed to display may
        // not report a close.
        CallOnAfterShow();
        LoadRewardedAd();
    }

    private void OnAdDisplayedEvent(string adUnitId, AdInfo adInfo) { }

    private void OnAdHiddenEvent(string adUnitId, AdInfo adInfo)
    {
        CallOnAfterShow();
        LoadRewardedAd();
    }

    private void OnAdReceivedRewardEvent(string adUnitId, Reward reward, AdInfo adInfo)
    {
        var callback = _onRewarded;
        // Emptied before the call, so a second reward event finds nothing to run and a callback
        // that sets a new reward does not have it wiped afterwards.
        _onRewarded = null;
        callback?.Invoke();
    }
}
