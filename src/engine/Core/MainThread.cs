using System.Collections.Concurrent;

namespace Fourfold.Engine;

/// <summary>
/// Runs work of code that is not a component (services, SDK stand-ins) on the main thread, between frames:
/// posted actions, timers on game or real time, and the continuations of async methods (it is the main thread's
/// synchronization context while the world runs).
/// </summary>
public sealed class MainThreadScheduler : SynchronizationContext
{
    private readonly World _world;
    private readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> _posted = new();
    private readonly List<Timer> _timers = new();
    private long _nextTimerId;

    internal MainThreadScheduler(World world) => _world = world;

    /// <summary>Timers not yet fired (for leak checks).</summary>
    public int PendingTimers => _timers.Count;

    /// <summary>Queues an action for the next scheduler phase. Safe from any thread.</summary>
    public void Post(Action action) => _posted.Enqueue((_ => action(), null));

    /// <summary>Queues a callback for the next scheduler phase, as <c>await</c> continuations arrive. Safe from any thread.</summary>
    public override void Post(SendOrPostCallback d, object? state) => _posted.Enqueue((d, state));

    /// <summary>Runs the callback at once on the calling thread; it is not carried to the main thread, so call it only from there.</summary>
    public override void Send(SendOrPostCallback d, object? state) => d(state);

    /// <summary>This scheduler itself: there is one per world.</summary>
    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Runs <paramref name="action"/> once, <paramref name="seconds"/> of real time from now. Returns a handle for <see cref="Cancel"/>.</summary>
    public long After(double seconds, Action action, bool realTime = true)
    {
        var id = ++_nextTimerId;
        var due = realTime ? _world.Clock.RealtimeSinceStartup + seconds : _world.Clock.Time + seconds;
        _timers.Add(new Timer(id, due, realTime, action));
        return id;
    }

    /// <summary>Cancels a timer; an unknown or fired handle does nothing.</summary>
    public void Cancel(long handle) => _timers.RemoveAll(t => t.Id == handle);

    /// <summary>Awaitable pause on the main thread (real time), for async service code.</summary>
    public Task Delay(double seconds)
    {
        var tcs = new TaskCompletionSource(TaskCreationOptions.None);
        After(seconds, () => tcs.TrySetResult());
        return tcs.Task;
    }

    internal void Step()
    {
        var previous = Current;
        SetSynchronizationContext(this);
        try
        {
            var n = _posted.Count;
            for (var i = 0; i < n && _posted.TryDequeue(out var item); i++) Run(() => item.Callback(item.State));
            if (_timers.Count == 0) return;
            var real = _world.Clock.RealtimeSinceStartup; var game = _world.Clock.Time;
            var due = _timers.Where(t => t.Due <= (t.RealTime ? real : game)).OrderBy(t => t.Due).ThenBy(t => t.Id).ToList();
            // A timer cancelled by an earlier one of this step is no longer in the list and must not run.
            foreach (var t in due) if (_timers.Remove(t)) Run(t.Action);
        }
        finally { SetSynchronizationContext(previous); }
    }

    internal void Clear() { _timers.Clear(); while (_posted.TryDequeue(out _)) { } }

    private void Run(Action a)
    {
        try { a(); }
        catch (Exception e) { _world.ReportError($"A main-thread task threw: {e.Message}", e); }
    }

    private sealed record Timer(long Id, double Due, bool RealTime, Action Action);
}

/// <summary>Short-hand for the running world's main-thread scheduler.</summary>
public static class MainThread
{
    /// <inheritdoc cref="MainThreadScheduler.Post(Action)"/>
    public static void Post(Action action) => World.Current.Scheduler.Post(action);
    /// <inheritdoc cref="MainThreadScheduler.After(double, Action, bool)"/>
    public static long After(double seconds, Action action) => World.Current.Scheduler.After(seconds, action);
    /// <inheritdoc cref="MainThreadScheduler.Cancel(long)"/>
    public static void Cancel(long handle) => World.Current.Scheduler.Cancel(handle);
    /// <inheritdoc cref="MainThreadScheduler.Delay(double)"/>
    public static Task Delay(double seconds) => World.Current.Scheduler.Delay(seconds);
}
