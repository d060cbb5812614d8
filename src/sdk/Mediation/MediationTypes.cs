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

/// <summary>
/// How the desktop ads behave. Read at each load and show, so changing a value takes effect at the next one.
/// The defaults give a playable game: every load fills after half a second and full-screen ads count down 3 s.
/// </summary>
public sealed class DesktopAdOptions
{
    /// <summary>Seconds (real time) from a load request to its loaded or failed event, and from start to ready.</summary>
    public float latencySeconds = 0.5f;

    /// <summary>Share of loads that fill, 0 to 1 (0: every load fails, 1: every load fills).</summary>
    public float fillRate = 1f;

    /// <summary>Seconds a full-screen ad counts down before it can be closed (and a rewarded ad pays out).</summary>
    public float countdownSeconds = 3f;

    /// <summary>Revenue in USD reported for each impression.</summary>
    public double revenuePerImpression = 0.002;

    /// <summary>Seconds an audio-logo ad plays (its logo shows meanwhile).</summary>
    public float audioLogoSeconds = 5f;

    /// <summary>Seeds the fill draws (0: a random seed), so a run with a fill rate between 0 and 1 can be repeated.</summary>
    public int seed;
}
