/*
 * Passes level progress to analytics and the log, with each report method turning its level index
 * into a name through one shared helper. Awake claims the static instance and starts analytics;
 * Start then sets the frame rate and runs a coroutine that requests the banner after a delay. The
 * interstitial handler is attached only while the component is enabled.
 */
using System.Collections;
using System.Globalization;
using Corvane;
using Fourfold.Engine;
using Fourfold.Sdk.Analytics;
using Fourfold.Sdk.Mediation;

namespace Fourfold.Game;

/// <summary>
/// The game's service object: starts analytics, reports level starts, completions and failures, asks for the
/// banner shortly after launch and carries the mixing and vibration switches. One instance lives for the run.
/// </summary>
public class SDKManager : Behaviour
{
    public static SDKManager? _instance;

    /// <summary>
    /// Clearing the slot on a world reset lets the next Awake claim it instead of finding a
    /// leftover reference.
    /// </summary>
    static SDKManager() => World.RegisterStaticReset(() => _instance = null);

    [Authored] private bool isMixing = true;
    public bool isVibration = true;

    public bool IsMixing => isMixing;

    public const int FrameRate = 60;
    public const float BannerDelay = 2f;
    private const string Frame = "**********";

    protected override void Awake()
    {
        PlatformAnalytics.InitializeOnStartup = false;
        // The first live instance takes the slot and loads the saved vibration setting; a later
        // one leaves the slot alone and is destroyed.
        if (!_instance.IsAlive()) { _instance = this; isVibration = PlayerSettings.Vibration; }
        else GameObject.Destroy(GameObject);
        GameObject.KeepAcrossLoads(GameObject);
        AnalyticsSdk.Initialize();
    }

    protected override void OnEnable() => InterstitialEvents.OnAdHiddenEvent += OnAdHiddenEvent;

    /// <summary>
    /// Must mirror OnEnable, since the static event would otherwise keep a reference to this
    /// component and go on calling it.
    /// </summary>
    protected override void OnDisable() => InterstitialEvents.OnAdHiddenEvent -= OnAdHiddenEvent;

    protected override void Start()
    {
        Time.TargetFrameRate = FrameRate;
        StartCoroutine(DelayCheck());
    }

    private IEnumerator DelayCheck()
    {
        yield return Wait.Seconds(BannerDelay);
        AdsManager.ShowBanner();
    }

    public void OnAdHiddenEvent(string adUnitId, AdInfo adInfo) { }

    public void ReportLevelStart(int reportLevel)
    {
        var level = LevelName(reportLevel);
        AnalyticsSdk.AddProgressionEvent(ProgressionStatus.Start, level);
        Debug.LogWarning(Frame + " LEVEL START " + level + " " + Frame);
    }

    public void ReportLevelComplete(int reportLevel)
    {
        var level = LevelName(reportLevel);
        AnalyticsSdk.AddProgressionEvent(ProgressionStatus.Complete, level);
        EventTracker.ClearStage(reportLevel + 1, "Stage");
        Debug.LogWarning(Frame + " LEVEL SUCCESS " + level + " " + Frame);
    }

    public void ReportLevelFail(int reportLevel)
    {
        var level = LevelName(reportLevel);
        AnalyticsSdk.AddProgressionEvent(ProgressionStatus.Fail, level);
        Debug.LogWarning(Frame + " LEVEL FAILED " + level + " " + Frame);
    }

    /// <summary>A skip is not reported.</summary>
    public void ReportLevelSkip(int reportLevel) { }

    /// <summary>
    /// Index 0 becomes "1" and 9 becomes "10"; the invariant culture keeps names identical whatever
    /// the device's locale.
    /// </summary>
    private static string LevelName(int reportLevel) => (reportLevel + 1).ToString(CultureInfo.InvariantCulture);
}
