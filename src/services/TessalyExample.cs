/*
 * Exercises the ads manager and event tracker by hand. Start hooks the scene's handlers into the
 * manager's static events, so a loading canvas is switched on before a full-screen ad and off
 * after it, and OnDestroy unhooks them. Update swings the two ad surfaces, and the Ads_ and
 * Events_ methods pass straight through to the static services.
 */
using System.Numerics;
using Fourfold.Engine;
using Fourfold.Sdk.InScene;

namespace Corvane;

/// <summary>The package's test scene: buttons drive the ads manager and the event tracker; two turning surfaces carry in-scene ads.</summary>
public sealed class TessalyExample : Behaviour
{
    [Authored] private GameObject? _bigBadCanvas = null;
    [Authored] private Transform? _quad = null;
    [Authored] private Transform? _landscape = null;
    private Action? _onReward;

    protected override void Start()
    {
        // Removing before adding keeps a handler in the list once, even if it was already there;
        // removing an absent handler does nothing.
        AdsManager.OnRewardedAdLoaded -= OnRewarededReady;
        AdsManager.OnRewardedAdLoaded += OnRewarededReady;
        AdsManager.OnBeforeInterstitial -= ShowBadCanvas;
        AdsManager.OnBeforeInterstitial += ShowBadCanvas;
        // Both names lead to one list, so this removal takes out the handler just added under the
        // interstitial name. Without it ShowBadCanvas would run twice per ad.
        AdsManager.OnBeforeRewarded -= ShowBadCanvas;
        AdsManager.OnBeforeRewarded += ShowBadCanvas;
        AdsManager.OnAfterInterstitial -= HideBadCanvas;
        AdsManager.OnAfterInterstitial += HideBadCanvas;
        AdsManager.OnAfterRewarded -= HideBadCanvas;
        AdsManager.OnAfterRewarded += HideBadCanvas;
        InSceneAdsSdk.SetMainCamera(Camera.Main);
    }

    protected override void OnDestroy()
    {
        // The lists are class-wide: leave nothing behind that points at a destroyed scene.
        AdsManager.OnRewardedAdLoaded -= OnRewarededReady;
        // One removal under the interstitial name also covers the rewarded one, since the list is
        // shared and holds the handler once.
        AdsManager.OnBeforeInterstitial -= ShowBadCanvas;
        AdsManager.OnAfterInterstitial -= HideBadCanvas;
    }

    protected override void Update()
    {
        // The angle is computed from the time, not accumulated, so frame rate cannot make it
        // drift. It swings between -60 and +60 degrees: 0 at time 0, 60 at about 1.57, back to 0
        // at about 3.14.
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Sin(Time.TimeSinceLevelLoad) * 60f * MathF.PI / 180f);
        if (_quad.IsAlive()) _quad.Rotation = turn;
        if (_landscape.IsAlive()) _landscape.Rotation = turn;
    }

    public void ShowBadCanvas()
    {
        Debug.Log("[TESSALY] SHOW LOADING CANVAS");
        if (_bigBadCanvas.IsAlive()) _bigBadCanvas.SetActive(true);
    }

    public void HideBadCanvas()
    {
        Debug.Log("[TESSALY] HIDE LOADING CANVAS");
        if (_bigBadCanvas.IsAlive()) _bigBadCanvas.SetActive(false);
    }

    public void OnRewarededReady() => Debug.Log("[TESSALY] REWARED IS READY");

    public void Ads_InitializeAdsManager() => AdsManager.Initialize(AdType.All);
    public void Ads_ShowIS() => AdsManager.ShowInterstitial();
    /// <summary>
    /// The callback is created on the first press and reused; it must not be null, or ShowRewarded
    /// refuses.
    /// </summary>
    public void Ads_ShowRV() => AdsManager.ShowRewarded(_onReward ??= () => Debug.Log("-- Your Reward --"));
    public void Ads_ShowBN() => AdsManager.ShowBanner();
    public void Ads_HideBN() => AdsManager.HideBanner();
    public void Ads_ShowPlayOn() => AdsManager.ShowPlayOn();
    public void Ads_HidePlayOn() => AdsManager.HidePlayOn();
    public void Ads_DisableIS() => AdsManager.DisableAdType(AdType.Interstitial);
    public void Ads_DisableRV() => AdsManager.DisableAdType(AdType.Rewarded);
    public void Ads_DisableBN() => AdsManager.DisableAdType(AdType.Banner);
    public void Events_TryStage(int stageNum) => EventTracker.TryStage(stageNum, "Stage");
    public void Events_ClearStage(int stageNum) => EventTracker.ClearStage(stageNum, "Stage");
}
