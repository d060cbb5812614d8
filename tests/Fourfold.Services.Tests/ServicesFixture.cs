/*
 * Gives each test a fresh simulated world, a log it can search, and helpers that step time and
 * start the ads. The constructor resets the static state before a test body runs, and a derived
 * class may then replace the ad options. Time moves only when Run or RunUntil steps the world, so
 * waits cost no real time.
 */
using Corvane;
using Fourfold.Engine;
using Fourfold.Sdk.Mediation;

namespace Fourfold.Services.Tests;

/// <summary>Every log line the application wrote, with the real-time clock at that moment.</summary>
public sealed class LogCapture : ILogHandler
{
    public readonly List<(LogType Type, string Text, double At)> Lines = new();

    /// <summary>
    /// Text without arguments is stored as it is, because string.Format would throw on a stray
    /// brace.
    /// </summary>
    public void LogFormat(LogType type, object? context, string format, params object?[] args) =>
        Lines.Add((type, args is { Length: > 0 } ? string.Format(format, args) : format, World.Current.Clock.RealtimeSinceStartup));

    public void LogException(Exception exception, object? context) =>
        Lines.Add((LogType.Exception, exception.ToString(), World.Current.Clock.RealtimeSinceStartup));

    public IEnumerable<string> Texts => Lines.Select(l => l.Text);

    public bool Has(string text) => Lines.Any(l => l.Text == text);

    public int Count(string text) => Lines.Count(l => l.Text == text);

    /// <summary>
    /// Gives the time of the first exact match and throws when there is none.
    /// </summary>
    public double TimeOf(string text) => Lines.First(l => l.Text == text).At;

    public void Clear() => Lines.Clear();
}

/// <summary>A fresh world per test, the application's log captured, desktop ads at their defaults.</summary>
public abstract class ServicesTest : IDisposable
{
    protected readonly LogCapture Log = new();

    protected ServicesTest()
    {
        World.Reset();
        ComponentTypes.Register(typeof(Tessaly).Assembly);
        ComponentTypes.Register(typeof(MediationSdk).Assembly);
        Debug.DefaultLogger = new Logger(Log);
        // The options are static, so setting them here undoes what an earlier test changed.
        Fourfold.Sdk.DesktopAds.Options = new Fourfold.Sdk.DesktopAdOptions { latencySeconds = 0.5f, fillRate = 1f, countdownSeconds = 3f };
    }

    public virtual void Dispose() => World.Reset();

    /// <summary>Steps the world for <paramref name="seconds"/> in frames of <paramref name="dt"/>.</summary>
    protected static void Run(double seconds, float dt = 0.05f)
    {
        // Rounds because 0.05f is slightly more than 0.05: 0.2 / 0.05f gives 3.9999999, which a
        // plain cast would cut to 3 frames instead of 4.
        var frames = (int)Math.Round(seconds / dt);
        for (var i = 0; i < frames; i++) World.Current.Step(dt);
    }

    protected static double Now => World.Current.Clock.RealtimeSinceStartup;

    /// <summary>Steps until <paramref name="condition"/> holds (at most <paramref name="maxSeconds"/>).</summary>
    protected static void RunUntil(Func<bool> condition, double maxSeconds = 30, float dt = 0.05f)
    {
        var end = Now + maxSeconds;
        // The condition is tested before the first step, so one that already holds takes no time.
        while (!condition())
        {
            Assert.True(Now < end, "condition not reached in time");
            World.Current.Step(dt);
        }
    }

    /// <summary>
    /// Sets only ids, order and keys. Intervals and timer options keep their AdSettings defaults
    /// until a test changes them on the returned object, before StartAds.
    /// </summary>
    protected static AdSettings Settings(bool banner = true, bool interstitial = true, bool rewarded = true,
        AdInitializationOrder order = AdInitializationOrder.Banner_Inter_Reward, string playOnKey = "", string advertyKey = "") => new()
        {
            AOS_BN_AdUnitID = banner ? "bn-unit-0000000000a1" : "",
            AOS_IS_AdUnitID = interstitial ? "is-unit-0000000000b2" : "",
            AOS_RV_AdUnitID = rewarded ? "rv-unit-0000000000c3" : "",
            adInitializationOrder = order,
            playOnAPIKey_Android = playOnKey,
            advertyApiKey_Android = advertyKey,
        };

    /// <summary>Prepares and initialises the manager, then runs until the sequence has ended and every ad has loaded.</summary>
    protected static AdSettings StartAds(AdSettings? settings = null, AdType types = AdType.All)
    {
        settings ??= Settings();
        AdsManager.PrepareManager(settings);
        var done = false;
        // Subscribed before Initialize, so the end of the sequence can't be missed.
        AdsManager.OnInitialized += () => done = true;
        AdsManager.Initialize(types);
        RunUntil(() => done);
        // Outlasts the 0.5 s load latency, so the last ad requested has arrived too.
        Run(1);
        return settings;
    }
}
