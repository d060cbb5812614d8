/*
 * Checks that a pause and a resume sent to the world reach an enabled listener in that order and
 * pass over a disabled one. Both listeners record the flag they receive.
 */
using Fourfold.Engine;

namespace Fourfold.Engine.Tests.Core;

public class ApplicationPauseTests
{
    private sealed class Listener : Behaviour, IApplicationPauseHandler
    {
        public readonly List<bool> Calls = new();
        public void OnApplicationPause(bool paused) => Calls.Add(paused);
    }

    [Fact]
    public void Pause_and_resume_reach_enabled_listeners_only()
    {
        var world = World.Reset();
        var on = new GameObject("on").AddComponent<Listener>();
        var off = new GameObject("off").AddComponent<Listener>();
        off.Enabled = false;
        // One frame runs first, so the notifications arrive in a world that is already going.
        world.Step(1 / 60f);

        world.NotifyApplicationPause(true);
        world.NotifyApplicationPause(false);

        Assert.Equal(new[] { true, false }, on.Calls);
        Assert.Empty(off.Calls);
    }
}
