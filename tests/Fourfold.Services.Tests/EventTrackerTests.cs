/*
 * Checks what the static EventTracker logs and what it records in the shared EventStore. Stage
 * calls are compared through Sent, which reads back the names of the attribution records in store
 * order, while state messages and custom events are checked against the captured log. The base
 * class resets the world around each test, and the tests rely on the tracker starting
 * uninitialised.
 */
using Corvane;
using Fourfold.Sdk.Events;

namespace Fourfold.Services.Tests;

public sealed class EventTrackerTests : ServicesTest
{
    private static string[] Sent() => EventStore.Current.ReadAll(EventStore.KindAttribution).Select(e => e.Name).ToArray();

    [Fact]
    public void Milestones_are_sent_whatever_the_state_and_only_for_10_20_30()
    {
        EventTracker.ClearStage(10);
        Assert.Equal(new[] { "Stage10" }, Sent());
        Assert.True(Log.Has("[TESSALY] Event Tracker is NOT initialized!"));

        EventTracker.Initialize();
        // Of these seven numbers 20, 20 and 30 reach the store, so a repeated milestone is
        // recorded again. TryStage(10) below logs its line but adds no record.
        foreach (var n in new[] { 15, -10, 0, 20, 20, 30, 40 }) EventTracker.ClearStage(n, "Stage");
        EventTracker.TryStage(10);
        Assert.Equal(new[] { "Stage10", "Stage20", "Stage20", "Stage30" }, Sent());
        Assert.True(Log.Has("[TESSALY] Default Event Tracker: Cleared Stage -10"));
        Assert.True(Log.Has("[TESSALY] Default Event Tracker: Trying Stage 10"));
    }

    [Fact]
    public void Second_initialise_says_so()
    {
        EventTracker.Initialize();
        EventTracker.Initialize();
        Assert.Equal(new[] { "[TESSALY] Initialize Event Tracker", "[TESSALY] Event Tracker is already initialized!" }, Log.Texts);
    }

    [Fact]
    public void Custom_event_text_lists_each_parameter_on_its_own_line()
    {
        EventTracker.LogCustomEvent("x");
        Assert.True(Log.Has("[TESSALY] Event Tracker is NOT initialized!"));
        EventTracker.Initialize();
        EventTracker.LogCustomEvent("x");
        EventTracker.LogCustomEvent("x", new Dictionary<string, string> { ["a"] = "1", ["b"] = "2" });
        Assert.True(Log.Has("[TESSALY] Default Event Tracker: x logged without any parameters"));
        Assert.Equal("[TESSALY] Default Event Tracker: x logged with parameters: \na : 1\nb : 2\n", Log.Texts.Last());
        Assert.Empty(Sent());
    }
}
