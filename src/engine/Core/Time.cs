namespace Fourfold.Engine;

/// <summary>The world's clocks. In the headless host every clock is virtual and advanced by <see cref="World.Step"/>.</summary>
public sealed class Clock
{
    /// <summary>Seconds the last frame took.</summary>
    public float DeltaTime { get; internal set; }
    /// <summary>Game time in seconds since start (sum of frame deltas). A double: a float stops advancing by a
    /// 60 Hz frame after about six days, and every timed wait with it.</summary>
    public double Time { get; internal set; }
    /// <summary>Game time when the active scene finished loading.</summary>
    public double SceneLoadTime { get; internal set; }
    /// <summary>Real seconds since start. The window host reads a stopwatch; headless, it follows the stepped clock.</summary>
    public double RealtimeSinceStartup { get; internal set; }
    /// <summary>Frames run so far.</summary>
    public int FrameCount { get; internal set; }
    /// <summary>Wanted frames per second; the window honours it, -1 means as fast as possible.</summary>
    public int TargetFrameRate { get; set; } = 60;
    /// <summary>When set, real time comes from here (the window host); otherwise it advances with the frame deltas.</summary>
    public Func<double>? RealTimeSource { get; set; }
}

/// <summary>Short-hand for the running world's clock.</summary>
public static class Time
{
    /// <inheritdoc cref="Clock.DeltaTime"/>
    public static float DeltaTime => World.Current.Clock.DeltaTime;
    /// <inheritdoc cref="Clock.Time"/>
    public static double Now => World.Current.Clock.Time;
    /// <summary>Seconds since the active scene loaded (taken between two doubles, so it stays exact however long the run).</summary>
    public static float TimeSinceLevelLoad => (float)(World.Current.Clock.Time - World.Current.Clock.SceneLoadTime);
    /// <inheritdoc cref="Clock.RealtimeSinceStartup"/>
    public static double RealtimeSinceStartup => World.Current.Clock.RealtimeSinceStartup;
    /// <inheritdoc cref="Clock.FrameCount"/>
    public static int FrameCount => World.Current.Clock.FrameCount;
    /// <inheritdoc cref="Clock.TargetFrameRate"/>
    public static int TargetFrameRate { get => World.Current.Clock.TargetFrameRate; set => World.Current.Clock.TargetFrameRate = value; }
}
