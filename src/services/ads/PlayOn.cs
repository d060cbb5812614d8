/*
 * Wraps one audio-logo ad unit. The constructor makes the unit, Initialize places the logo, hooks
 * the events and starts the SDK, and OnInitialized then passes on consent and installs the pause
 * tracker. Ads start either through Show or through AutoShowPlayOn, which counts closed
 * interstitials. After Dispose the unit is null, and the methods that use it do nothing or report
 * that no ad is available.
 */
using System.Globalization;
using Fourfold.Engine;
using Fourfold.Sdk.AudioLogo;
using Fourfold.Sdk.Mediation;

namespace Corvane;

/// <summary>
/// The audio-logo ad: one ad unit of the audio-logo SDK, shown by hand or by itself after every Nth closed
/// interstitial. Its logo sits by screen anchor or on a UI rectangle marked by <see cref="PlayOnAnchor"/>.
/// </summary>
public sealed class PlayOn : AdTypeBase
{
    private AudioLogoAdUnit? _adUnit;
    /// <summary>
    /// Goes up by one for each closed interstitial and is taken back when an automatic show was due
    /// but no ad was available.
    /// </summary>
    private int _shownCount;

    /// <summary>Forwards the application's pause state to the audio-logo SDK; lives on the SDK's dispatcher object.</summary>
    public sealed class ApplicationLifecycleTracker : Behaviour, IApplicationPauseHandler
    {
        public void OnApplicationPause(bool pauseStatus)
        {
            Debug.Log(string.Format(CultureInfo.InvariantCulture, "[TESSALY] PlayON OnApplicationPause({0})", pauseStatus ? "True" : "False"));
            AudioLogoSdk.OnApplicationPause(pauseStatus);
        }
    }

    public PlayOn(AdSettings settings) : base(settings)
    {
        _adUnit = new AudioLogoAdUnit(AdUnitType.AudioLogo);
        _shownCount = 0;
    }

    /// <summary>Closed interstitials counted for the automatic show.</summary>
    public int ShownCount => _shownCount;

    /// <summary>The ad unit (null after <see cref="Dispose"/>).</summary>
    public AudioLogoAdUnit? AdUnit => _adUnit;

    public void Initialize()
    {
        var position = _settings.playOnPosition;
        // Screen positioning and rectangle linking exclude each other: the logo is placed here by
        // anchor and offset, or later through LinkLogoToRectTransform, which refuses when this
        // flag is set.
        if (position.useScreenPositioning)
            _adUnit?.SetLogo(position.playOnLogoAnchor, position.playOnLogoOffset.x, position.playOnLogoOffset.y, position.playOnLogoSize);
        var finished = AudioLogoSdk.OnInitializationFinished;
        // Registered before AudioLogoSdk.Initialize is called, so the callback is in place however
        // soon the SDK finishes. The changed value is then assigned back to the property.
        finished.Add(OnInitialized);
        AudioLogoSdk.OnInitializationFinished = finished;
        // Values below 1 turn the automatic show off by leaving the handler unsubscribed.
        if (_settings.playPlayonEveryNthInterstitial >= 1) InterstitialEvents.OnAdHiddenEvent += AutoShowPlayOn;
        AudioLogoSdk.Initialize(_settings.playOnAPIKey_Android, _settings.storeID);
    }

    public override bool IsReady()
    {
        // This tells only that the SDK is initialized. Whether an ad can be played is a separate
        // question, which Show puts to the ad unit.
        if (AudioLogoSdk.IsInitialized()) return true;
        Debug.Log("[TESSALY] PlayOn is not initialized");
        return false;
    }

    public override bool Show()
    {
        var n = _settings.playPlayonEveryNthInterstitial;
        // Only a warning: a manual show goes ahead even when the automatic one is configured, and
        // it does not change the interstitial count.
        if (n > 0) Debug.LogWarning(string.Format(CultureInfo.InvariantCulture, "[TESSALY] PlayOn is set to show after {0}. Do you really want to manually show PlayOn?", n));
        if (_adUnit is null || !_adUnit.IsAdAvailable())
        {
            Debug.Log("[TESSALY] PlayOn Ad Unit is not available yet");
            return false;
        }
        Debug.Log("[TESSALY] Show PlayOn");
        _adUnit.ShowAd();
        return true;
    }

    public void Hide()
    {
        Debug.Log("[TESSALY] Hide PlayON");
        _adUnit?.CloseAd();
    }

    public void LinkLogoToRectTransform(LogoAnchor position, UiRect? rectTransform, Canvas? canvas)
    {
        if (_settings.playOnPosition.useScreenPositioning)
        {
            Debug.Log("[TESSALY] Using legacy PlayOn positioning! Do not use PlayOnAnchor");
            return;
        }
        _adUnit?.LinkLogoToRectTransform(position, rectTransform, canvas);
    }

    public void OnInitialized()
    {
        var finished = AudioLogoSdk.OnInitializationFinished;
        // The callback takes itself off the list, so the tracker is added once and not again on a
        // further notification.
        finished.Remove(OnInitialized);
        AudioLogoSdk.OnInitializationFinished = finished;
        AudioLogoSdk.Dispatcher.AddComponent<ApplicationLifecycleTracker>();
        AudioLogoSdk.SetGdprConsent(AdsManager.HAS_USER_CONSENT);
        // Do-not-sell is the inverse of consent: without consent it is true. The privacy string is
        // passed along with it.
        AudioLogoSdk.SetDoNotSell(!AdsManager.HAS_USER_CONSENT, AdsManager.US_PRIVACY_STRING);
        AudioLogoSdk.SetIsChildDirected(false);
    }

    public void AutoShowPlayOn(string _, AdInfo __)
    {
        var n = _settings.playPlayonEveryNthInterstitial;
        var c = _shownCount;
        _shownCount = c + 1;
        // The count before the increment is tested, so the first closed interstitial already
        // triggers. With n = 3 the counts 0, 3 and 6 match, which are the 1st, 4th and 7th closes.
        // The n <= 0 test comes first and keeps the remainder from dividing by zero.
        if (n <= 0 || c % n != 0) return;
        if (_adUnit is not null && _adUnit.IsAdAvailable()) _adUnit.ShowAd();
        else
        {
            Debug.Log("[TESSALY] PlayOn Ad Unit is not available yet");
            // Takes the increment back, so the next close tests the same count and tries again.
            // With n = 3 and no ad at count 3, the 5th close retries instead of waiting for the
            // 7th.
            _shownCount--;
        }
    }

    public override void Dispose()
    {
        // Detached before the unit is disposed, so a later interstitial close no longer reaches
        // this object.
        InterstitialEvents.OnAdHiddenEvent -= AutoShowPlayOn;
        _adUnit?.Dispose();
        _adUnit = null;
    }
}
