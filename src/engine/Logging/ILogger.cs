namespace Fourfold.Engine;

/// <summary>
/// The operations code logs through. A logger filters (enabled flag, type filter) and hands what passes to
/// its <see cref="LogHandler"/>. A logger is itself a handler, so one logger can write through another.
/// </summary>
public interface ILogger : ILogHandler
{
    /// <summary>Where the lines that pass the filter go; never null.</summary>
    ILogHandler LogHandler { get; set; }
    /// <summary>When false, nothing is written at all, exceptions included.</summary>
    bool LogEnabled { get; set; }
    /// <summary>The least severe type that still passes (see <see cref="LogType"/> for the order).</summary>
    LogType FilterLogType { get; set; }

    /// <summary>
    /// Whether a line of <paramref name="logType"/> would be written now: enabled, and within <see
    /// cref="FilterLogType"/> (exceptions always pass).
    /// </summary>
    bool IsLogTypeAllowed(LogType logType);

    /// <summary>Writes <paramref name="message"/> (null reads "Null") as a line of <paramref name="logType"/>.</summary>
    void Log(LogType logType, object? message);
    /// <summary>
    /// Writes <paramref name="message"/> as a line of <paramref name="logType"/>; a component or object as <paramref
    /// name="context"/> is named after it.
    /// </summary>
    void Log(LogType logType, object? message, object? context);
    /// <summary>Writes "tag: message" as a line of <paramref name="logType"/>.</summary>
    void Log(LogType logType, string tag, object? message);
    /// <summary>Writes "tag: message" as a line of <paramref name="logType"/>, naming <paramref name="context"/>.</summary>
    void Log(LogType logType, string tag, object? message, object? context);
    /// <summary>Writes <paramref name="message"/> as an ordinary line.</summary>
    void Log(object? message);
    /// <summary>Writes "tag: message" as an ordinary line.</summary>
    void Log(string tag, object? message);
    /// <summary>Writes "tag: message" as an ordinary line, naming <paramref name="context"/>.</summary>
    void Log(string tag, object? message, object? context);
    /// <summary>Writes "tag: message" as a warning.</summary>
    void LogWarning(string tag, object? message);
    /// <summary>Writes "tag: message" as a warning, naming <paramref name="context"/>.</summary>
    void LogWarning(string tag, object? message, object? context);
    /// <summary>Writes "tag: message" as an error.</summary>
    void LogError(string tag, object? message);
    /// <summary>Writes "tag: message" as an error, naming <paramref name="context"/>.</summary>
    void LogError(string tag, object? message, object? context);
    /// <summary>
    /// Writes <paramref name="format"/> filled with <paramref name="args"/> (invariant culture) as a line of
    /// <paramref name="logType"/>.
    /// </summary>
    void LogFormat(LogType logType, string format, params object?[] args);
    /// <summary>Writes the exception with its stack; only a disabled logger drops it.</summary>
    void LogException(Exception exception);
}
