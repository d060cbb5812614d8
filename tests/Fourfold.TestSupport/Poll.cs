using System.Diagnostics;

namespace Fourfold.TestSupport;

/// <summary>
/// Waiting for a state (a layout entry, an output line, a stored key, a pixel) under a generous ceiling. Tests
/// never wait a fixed time and never assert how long something took: the ceiling only ends a wait that would
/// otherwise hang, so it is set far above what a loaded machine needs.
/// </summary>
public static class Poll
{
    /// <summary>The ceiling most waits use.</summary>
    public const int Ceiling = 30000;

    /// <summary>How often a state is looked at.</summary>
    public const int PollMs = 30;

    /// <summary>
    /// Looks at <paramref name="probe"/> until it gives a value; throws after <paramref name="timeoutMs"/>, or once
    /// <paramref name="gone"/> says the thing watched has ended (after one last look), with <paramref name="describe"/>'s text.
    /// </summary>
    public static T For<T>(Func<T?> probe, string what, int timeoutMs = Ceiling, Func<bool>? gone = null, Func<string>? describe = null) where T : class
    {
        var sw = Stopwatch.StartNew();
        while (true)
        {
            var ended = gone?.Invoke() == true;
            if (probe() is { } value) return value;
            if (ended || sw.ElapsedMilliseconds > timeoutMs)
                throw new TimeoutException($"{(ended ? "ended" : $"waited {timeoutMs} ms")} before {what}\n{describe?.Invoke()}");
            Thread.Sleep(PollMs);
        }
    }

    /// <summary>Like <see cref="For{T}"/> for a condition.</summary>
    public static void Until(Func<bool> ready, string what, int timeoutMs = Ceiling, Func<bool>? gone = null, Func<string>? describe = null) =>
        For(() => ready() ? string.Empty : null, what, timeoutMs, gone, describe);
}
