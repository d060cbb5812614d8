using Fourfold.Engine;
using Fourfold.Sdk.Events;

namespace Fourfold.Sdk.Analytics;

/// <summary>Status of a progression event.</summary>
public enum ProgressionStatus
{
    Undefined = 0,
    Start = 1,
    Complete = 2,
    Fail = 3,
}

/// <summary>
/// The analytics SDK: progression events of the game's levels. On the desktop every event goes to the local
/// event store; events sent before <see cref="Initialize"/> are stored too (a mobile SDK queues them).
/// </summary>
public static class AnalyticsSdk
{
    private static bool _initialized;

    static AnalyticsSdk() => World.RegisterStaticReset(() => _initialized = false);

    public static bool IsInitialized => _initialized;

    /// <summary>Starts the SDK. Calling it again changes nothing.</summary>
    public static void Initialize() => _initialized = true;

    /// <summary>Reports a progression event with one progression name (the level number as text).</summary>
    public static void AddProgressionEvent(ProgressionStatus status, string progression01)
    {
        var fields = _initialized ? null : new Dictionary<string, string> { ["queuedBeforeStart"] = "true" };
        EventStore.Current.Record(EventStore.KindProgression, progression01, status.ToString().ToLowerInvariant(), fields);
    }
}

/// <summary>The platform's built-in analytics service. The desktop build has none; only its start-up switch exists.</summary>
public static class PlatformAnalytics
{
    private static bool _initializeOnStartup = true;

    static PlatformAnalytics() => World.RegisterStaticReset(() => _initializeOnStartup = true);

    /// <summary>Whether the built-in service starts by itself. The game switches it off.</summary>
    public static bool InitializeOnStartup
    {
        get => _initializeOnStartup;
        set => _initializeOnStartup = value;
    }
}
