/*
 * Runs by itself before the first scene and passes one boxed skip offset to two static Java
 * setters, one for HTML and one for video interstitials.
 */
using System.Globalization;
using Fourfold.Engine;
using Fourfold.Sdk.AdNetwork;

namespace Corvane;

/// <summary>Start-up fix: sets the mediated ad network's interstitial skip offsets through its Java entry class.</summary>
public static class HyBidWorkaround
{
    public const int INTERSTITIAL_SKIP_OFFSET = 5;

    [RunAtStartup(StartupMoment.BeforeFirstScene)]
    public static void SetOffset()
    {
        JavaClass? entry = null;
        JavaObject? offset = null;
        try
        {
            entry = new JavaClass(AdNetworkJava.EntryClassName);
            // Built as a java.lang.Integer object, so the setters receive a boxed value and not a
            // primitive int.
            offset = new JavaObject("java.lang.Integer", INTERSTITIAL_SKIP_OFFSET);
            entry.CallStatic("setHtmlInterstitialSkipOffset", offset);
            entry.CallStatic("setVideoInterstitialSkipOffset", offset);
            Debug.Log(string.Format(CultureInfo.InvariantCulture, "[FIX] Setting HyBid skip offset set to {0}s", INTERSTITIAL_SKIP_OFFSET));
        }
        catch (Exception e)
        {
            // A missing Java class or method is only logged, so start-up goes on without the
            // offsets.
            Debug.Log(e.ToString());
        }
        finally
        {
            // Both handles may still be null here if the constructor of either one threw.
            offset?.Dispose();
            entry?.Dispose();
        }
    }
}
