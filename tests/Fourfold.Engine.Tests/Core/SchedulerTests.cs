/*
 * Steps a fresh world by hand to pin down the order in which its scheduler runs timers and the
 * thread on which it runs posted work. The constructor subscribes to the world's error event, so a
 * reported failure lands in _errors, while the timer callbacks note themselves in _ran.
 */
using Fourfold.Engine;

namespace Fourfold.Engine.Tests.Core;

public sealed class SchedulerTests
{
    private readonly World _world = World.Reset();
    private readonly List<string> _errors = new();
    private readonly List<string> _ran = new();

    public SchedulerTests() => _world.ErrorReported += (m, _) => _errors.Add(m);

    [Fact]
    public void Due_timers_run_in_due_order_and_one_cancelled_by_an_earlier_timer_of_the_same_frame_does_not_run()
    {
        var s = _world.Scheduler;
        long later = 0;
        s.After(0.2, () => _ran.Add("second"));
        // The lambda captures the variable, not its value, so it cancels the id assigned a line
        // below. One step of 0.35 makes 0.1, 0.2 and 0.3 due together, so the cancel must reach a
        // timer already due.
        s.After(0.1, () => { _ran.Add("first"); s.Cancel(later); });
        later = s.After(0.3, () => _ran.Add("cancelled"));
        s.After(0.4, () => _ran.Add("next frame"));

        _world.Step(0.35f);
        Assert.Equal(new[] { "first", "second" }, _ran);
        _world.Step(0.1f);
        Assert.Equal(new[] { "first", "second", "next frame" }, _ran);
        Assert.Equal(0, s.PendingTimers);
    }

    [Fact]
    public void A_throwing_task_is_reported_and_the_others_still_run_on_the_main_thread()
    {
        var main = Environment.CurrentManagedThreadId;
        var threads = new List<int>();
        var worker = new Thread(() =>
        {
            _world.Scheduler.Post(() => throw new InvalidOperationException("boom"));
            _world.Scheduler.Post(() => threads.Add(Environment.CurrentManagedThreadId));
        });
        worker.Start();
        worker.Join();

        _world.Step(0.016f);
        Assert.Equal(new[] { main }, threads);
        Assert.Contains(_errors, e => e.Contains("boom"));
    }
}
