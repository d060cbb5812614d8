/*
 * Guards the game's progress reporting behind a single initialized flag. Tessaly calls Initialize
 * at the end of its services start; until then the stage and custom event methods only log that
 * the tracker is not ready. ClearStage is the one path that reaches the attribution SDK, and it
 * does so without consulting the flag.
 */
using System.Globalization;
using System.Text;
using Fourfold.Engine;
using Fourfold.Sdk.Attribution;

namespace Corvane;

/// <summary>Progress events: milestone stages 10, 20 and 30 go to the attribution SDK; everything else is a log line.</summary>
public static class EventTracker
{
    private static bool _isInitialized;

    /// <summary>
    /// The registered callback puts the flag back to false, so Initialize works again after a
    /// static reset instead of reporting a second start.
    /// </summary>
    static EventTracker() => World.RegisterStaticReset(() => _isInitialized = false);

    public static bool IsInitialized => _isInitialized;

    internal static void Initialize()
    {
        if (_isInitialized)
        {
            Debug.Log("[TESSALY] Event Tracker is already initialized!");
            return;
        }
        Debug.Log("[TESSALY] Initialize Event Tracker");
        _isInitialized = true;
    }

    public static void TryStage(int stageNum, string stageName = "Stage")
    {
        if (!_isInitialized)
        {
            Debug.Log("[TESSALY] Event Tracker is NOT initialized!");
            return;
        }
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "[TESSALY] Default Event Tracker: Trying {0} {1}", stageName, stageNum));
    }

    public static void ClearStage(int stageNum, string stageName = "Stage")
    {
        // Sent ahead of the guard, so a milestone does not depend on Initialize. Stage 20 sends
        // "Stage20" whatever stageName is, stage 21 sends nothing, and clearing stage 20 twice
        // sends the event twice.
        if (stageNum is 10 or 20 or 30) AttributionSdk.Event(string.Format(CultureInfo.InvariantCulture, "Stage{0}", stageNum));
        if (!_isInitialized)
        {
            Debug.Log("[TESSALY] Event Tracker is NOT initialized!");
            return;
        }
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "[TESSALY] Default Event Tracker: Cleared {0} {1}", stageName, stageNum));
    }

    public static void LogCustomEvent(string eventName, IDictionary<string, string>? parameters = null)
    {
        if (!_isInitialized)
        {
            Debug.Log("[TESSALY] Event Tracker is NOT initialized!");
            return;
        }
        // Only null counts as no parameters; an empty dictionary takes the path below and logs an
        // empty list.
        if (parameters is null)
        {
            Debug.Log("[TESSALY] Default Event Tracker: " + eventName + " logged without any parameters");
            return;
        }
        var text = new StringBuilder("\n");
        foreach (var (key, value) in parameters) text.Append(key).Append(" : ").Append(value).Append('\n');
        Debug.Log("[TESSALY] Default Event Tracker: " + eventName + " logged with parameters: " + text);
    }

    // Hooks for impression data of other mediation platforms; nothing listens on the desktop.
    public static void SubscribeToImpressionData(Action<object> callback) { }
    public static void UnsubscribeFromImpressionData(Action<object> callback) { }
}
