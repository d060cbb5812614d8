namespace Fourfold.Engine;

/// <summary>The kind of a log line. The order is the severity filter's order: a filter lets through its own kind and the ones before it.</summary>
public enum LogType
{
    /// <summary>Something failed; the most severe kind, let through by every filter.</summary>
    Error,
    /// <summary>A check that did not hold.</summary>
    Assert,
    /// <summary>Something odd that the program carries on from.</summary>
    Warning,
    /// <summary>An ordinary line; a filter of this kind lets every kind through.</summary>
    Log,
    /// <summary>An exception with its stack; written by every enabled logger whatever its filter.</summary>
    Exception,
}
