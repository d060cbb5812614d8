using Fourfold.Engine;

namespace Fourfold.Sdk;

/// <summary>
/// The settings every desktop ad stand-in shares (the mediation SDK's full-screen ads and banners, the audio-logo
/// ads): how long a load takes, how often it fills, how long an ad runs. The services set them from their settings
/// asset; a world reset restores the defaults.
/// </summary>
public static class DesktopAds
{
    private static DesktopAdOptions _options = new();
    private static Random? _random;

    static DesktopAds() => World.RegisterStaticReset(() => Options = null);

    /// <summary>The desktop behaviour (latency, fill rate, countdown). Setting null restores the defaults.</summary>
    [System.Diagnostics.CodeAnalysis.AllowNull]
    public static DesktopAdOptions Options
    {
        get => _options;
        set
        {
            _options = value ?? new DesktopAdOptions();
            _random = null;
        }
    }

    /// <summary>Seconds a load takes before it fills or fails (never negative).</summary>
    public static float Latency => Math.Max(0f, _options.latencySeconds);

    /// <summary>Draws whether a load fills, at <see cref="DesktopAdOptions.fillRate"/>, from the seeded draws when a seed is set.</summary>
    public static bool Fills()
    {
        var rate = _options.fillRate;
        if (rate >= 1f) return true;
        if (rate <= 0f) return false;
        _random ??= _options.seed != 0 ? new Random(_options.seed) : new Random();
        return _random.NextDouble() < rate;
    }
}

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
