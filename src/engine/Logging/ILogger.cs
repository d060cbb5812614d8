// Public members here predate the rule that the engine documents its public surface: document them, then drop this.
#pragma warning disable CS1591

namespace Fourfold.Engine;

/// <summary>
/// The operations code logs through. A logger filters (enabled flag, type filter) and hands what passes to
/// its <see cref="LogHandler"/>. A logger is itself a handler, so one logger can write through another.
/// </summary>
public interface ILogger : ILogHandler
{
    ILogHandler LogHandler { get; set; }
    bool LogEnabled { get; set; }
    /// <summary>The least severe type that still passes (see <see cref="LogType"/> for the order).</summary>
    LogType FilterLogType { get; set; }

    bool IsLogTypeAllowed(LogType logType);

    void Log(LogType logType, object? message);
    void Log(LogType logType, object? message, object? context);
    void Log(LogType logType, string tag, object? message);
    void Log(LogType logType, string tag, object? message, object? context);
    void Log(object? message);
    void Log(string tag, object? message);
    void Log(string tag, object? message, object? context);
    void LogWarning(string tag, object? message);
    void LogWarning(string tag, object? message, object? context);
    void LogError(string tag, object? message);
    void LogError(string tag, object? message, object? context);
    void LogFormat(LogType logType, string format, params object?[] args);
    void LogException(Exception exception);
}
