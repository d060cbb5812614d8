namespace Fourfold.Sdk.Mediation;

/// <summary>Where a banner sits on the screen.</summary>
public enum BannerPosition
{
    TopLeft = 0,
    TopCenter = 1,
    TopRight = 2,
    Centered = 3,
    CenterLeft = 4,
    CenterRight = 5,
    BottomLeft = 6,
    BottomCenter = 7,
    BottomRight = 8,
}

/// <summary>What the SDK tells about a loaded or shown ad.</summary>
public sealed record AdInfo(string AdUnitIdentifier, string AdFormat, string NetworkName, string Placement, double Revenue)
{
    public const string FormatInterstitial = "INTER";
    public const string FormatRewarded = "REWARDED";
    public const string FormatBanner = "BANNER";
}

/// <summary>Why a load or a show failed.</summary>
public sealed record ErrorInfo(int Code, string Message)
{
    public const int NoFill = 204;
    public const int NotReady = -5201;
    public const int AlreadyShowing = -23;
}

/// <summary>The reward of a rewarded ad.</summary>
public sealed record Reward(string Label, int Amount);

/// <summary>What the SDK reports when its start has finished.</summary>
public sealed record SdkConfiguration(bool IsSuccessfullyInitialized, string CountryCode);

