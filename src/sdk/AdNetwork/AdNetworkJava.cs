using Fourfold.Engine;

namespace Fourfold.Sdk.AdNetwork;

/// <summary>
/// The mediated ad network's Java side, registered with the engine's Java bridge: its entry class (interstitial
/// skip offsets) and its settings class (data-processing options). Reading a class name registers both classes.
/// </summary>
public static class AdNetworkJava
{
    private static readonly object Gate = new();
    private static bool _registered;

    // What the game set goes with the world; the classes stay registered with the bridge.
    static AdNetworkJava() => World.RegisterStaticReset(() =>
    {
        HtmlInterstitialSkipOffset = VideoInterstitialSkipOffset = -1;
        DataProcessingOptions = null;
        DataProcessingCountry = DataProcessingState = 0;
    });

    /// <summary>Fully qualified Java name of the network's entry class.</summary>
    public static string EntryClassName { get { EnsureRegistered(); return EntryName; } }

    /// <summary>Fully qualified Java name of the network's settings class.</summary>
    public static string SettingsClassName { get { EnsureRegistered(); return SettingsName; } }

    private const string EntryName = "com.fourfold.adnetwork.NetworkSdk";
    private const string SettingsName = "com.fourfold.adnetwork.NetworkAdSettings";

    /// <summary>Skip offset of HTML interstitials in seconds, -1 until set.</summary>
    public static int HtmlInterstitialSkipOffset { get; private set; } = -1;

    /// <summary>Skip offset of video interstitials in seconds, -1 until set.</summary>
    public static int VideoInterstitialSkipOffset { get; private set; } = -1;

    /// <summary>The data-processing options last set (null until set), with country and state (0 when not given).</summary>
    public static IReadOnlyList<string>? DataProcessingOptions { get; private set; }
    public static int DataProcessingCountry { get; private set; }
    public static int DataProcessingState { get; private set; }

    public static void EnsureRegistered()
    {
        lock (Gate)
        {
            if (_registered) return;
            _registered = true;
            JavaBridge.RegisterClass(EntryName)
                .StaticMethod("setHtmlInterstitialSkipOffset", args => HtmlInterstitialSkipOffset = Seconds(args, "setHtmlInterstitialSkipOffset"))
                .StaticMethod("setVideoInterstitialSkipOffset", args => VideoInterstitialSkipOffset = Seconds(args, "setVideoInterstitialSkipOffset"));
            JavaBridge.RegisterClass(SettingsName)
                .StaticMethod("setDataProcessingOptions", args => SetOptions(args));
        }
    }

    private static int Seconds(object?[] args, string method) =>
        args is [int s] ? s : throw new JavaException($"{EntryName}.{method} takes one java.lang.Integer");

    private static void SetOptions(object?[] args)
    {
        if (args.Length is not (1 or 3) || args[0] is not IEnumerable<string> options)
            throw new JavaException($"{SettingsName}.setDataProcessingOptions takes a string array, optionally with country and state");
        DataProcessingOptions = options.ToArray();
        DataProcessingCountry = args.Length == 3 ? Convert.ToInt32(args[1]) : 0;
        DataProcessingState = args.Length == 3 ? Convert.ToInt32(args[2]) : 0;
    }
}
