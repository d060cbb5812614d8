using Fourfold.Sdk.AudioLogo;
using Fourfold.Sdk.Mediation;

namespace Corvane;

/// <summary>
/// The ad settings, one record inside the settings asset. The manager and every ad object share this one
/// instance. Ad unit ids and keys live only here (read from the asset), never in code.
/// </summary>
[Serializable]
public sealed class AdSettings
{
    public bool initializeOnLoad = true;
    public bool showBannerOnLoad;
    public AdInitializationOrder adInitializationOrder = AdInitializationOrder.Banner_Inter_Reward;
    public float delay = 2f;
    public float interstitialInterval = 30f;
    public bool resetTimerOnRewarded = true;
    public BannerPosition bannerPosition = BannerPosition.BottomCenter;
    public string iOS_IS_AdUnitID = "";
    public string iOS_RV_AdUnitID = "";
    public string iOS_BN_AdUnitID = "";
    public string AOS_IS_AdUnitID = "";
    public string AOS_RV_AdUnitID = "";
    public string AOS_BN_AdUnitID = "";
    public string playOnAPIKey_Android = "";
    public string playOnAPIKey_iOS = "";
    public string storeID = "";
    public int playPlayonEveryNthInterstitial = 2;
    public PlayOnPosition playOnPosition = new();
    public bool initializeAdvertyOnAwake = true;
    public string advertyApiKey_Android = "";
    public string advertyApiKey_iOS = "";

    public string interstitialAdUnitId => AOS_IS_AdUnitID;
    public string rewardedAdUnitId => AOS_RV_AdUnitID;
    public string bannerAdUnitId => AOS_BN_AdUnitID;
    public string playOnAPIKey => playOnAPIKey_Android;
    public string advertyApiKey => advertyApiKey_Android;

    public bool hasInterstitial => !string.IsNullOrEmpty(AOS_IS_AdUnitID);
    public bool hasRewarded => !string.IsNullOrEmpty(AOS_RV_AdUnitID);
    public bool hasBanner => !string.IsNullOrEmpty(AOS_BN_AdUnitID);

    public bool HasInterstitialAdUnitID() => hasInterstitial;
    public bool HadRewardedAdUnitID() => hasRewarded;
    public bool HasBannerAdUnitID() => hasBanner;
}

/// <summary>Where the audio-logo goes: by screen anchor (placed once at creation) or on a UI rectangle marked by <see cref="PlayOnAnchor"/>.</summary>
[Serializable]
public sealed class PlayOnPosition
{
    public bool useScreenPositioning;
    public LogoAnchor playOnLogoAnchor = LogoAnchor.TopLeft;
    public LogoOffset playOnLogoOffset = new(0, 150);
    public int playOnLogoSize = 64;
}

/// <summary>A pair of integer offsets.</summary>
[Serializable]
public struct LogoOffset(int x, int y)
{
    public int x = x;
    public int y = y;
}
