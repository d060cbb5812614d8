/*
 * Turns each paid ad impression into a USD revenue record for the attribution SDK. Tessaly
 * subscribes SendAdData to the interstitial, rewarded and banner revenue events; banners add
 * revenue but no count. The two counters run until a static reset.
 */
using System.Globalization;
using Fourfold.Engine;
using Fourfold.Sdk.Attribution;
using Fourfold.Sdk.Mediation;

namespace Corvane;

/// <summary>Reports ad revenue to the attribution SDK and the 5th and 10th rewarded and interstitial impressions as events.</summary>
public static class SingularAdDataSender
{
    public static int IS_COUNT;
    public static int RV_COUNT;

    static SingularAdDataSender() => World.RegisterStaticReset(() => { IS_COUNT = 0; RV_COUNT = 0; });

    public static void SendAdData(string adUnitID, AdInfo adInfo)
    {
        var data = new AttributionAdData(AttributionSdk.DesktopMediationPlatform, "USD", adInfo.Revenue)
            .WithAdUnitId(adInfo.AdUnitIdentifier)
            .WithNetworkName(adInfo.NetworkName)
            .WithPlacementName(adInfo.Placement);
        AttributionSdk.AdRevenue(data);
        if (adInfo.AdFormat == AdInfo.FormatRewarded)
        {
            RV_COUNT++;
            // The counter has already risen, so the fifth rewarded impression sends RV_5 and the
            // tenth RV_10; 4, 6 or 11 send nothing.
            if (RV_COUNT is 5 or 10) AttributionSdk.Event(string.Format(CultureInfo.InvariantCulture, "RV_{0}", RV_COUNT));
        }
        else if (adInfo.AdFormat == AdInfo.FormatInterstitial)
        {
            IS_COUNT++;
            if (IS_COUNT is 5 or 10) AttributionSdk.Event(string.Format(CultureInfo.InvariantCulture, "IS_{0}", IS_COUNT));
        }
    }
}
