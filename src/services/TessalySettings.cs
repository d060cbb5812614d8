using Fourfold.Engine;
using Fourfold.Sdk;
using Fourfold.Sdk.Mediation;

namespace Corvane;

/// <summary>
/// The services' settings asset (content/Resources/TessalySettings.json); exactly one is shipped. Keys and ad unit
/// ids live here and nowhere in code.
/// </summary>
[Serializable]
public sealed class TessalySettings
{
    public bool verboseLogging;
    public AdSettings adSettings = new();
    public Sprite? companyLogo;
    public string gameSceneName = "";

    /// <summary>The mediation SDK key (86 characters of letters, digits, '-' and '_'), a build setting.</summary>
    public string sdkKey = "";

    /// <summary>How the desktop ads behave (latency, fill rate, countdown).</summary>
    public DesktopAdOptions desktopAds = new();
}
