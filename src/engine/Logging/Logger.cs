// Public members here predate the rule that the engine documents its public surface: document them, then drop this.
#pragma warning disable CS1591

namespace Fourfold.Engine;

/// <summary>The ordinary logger: checks the enabled flag and the type filter, then writes through its handler. Tagged lines come out as "tag: message".</summary>
public class Logger : ILogger
{
    public Logger(ILogHandler logHandler)
    {
        LogHandler = logHandler;
    }

    public ILogHandler LogHandler { get; set; }
    public bool LogEnabled { get; set; } = true;
    public LogType FilterLogType { get; set; } = LogType.Log;

    public bool IsLogTypeAllowed(LogType logType)
    {
        if (!LogEnabled) return false;
        // Exceptions always pass an enabled logger, whatever the filter.
        if (logType == LogType.Exception) return true;
        if (FilterLogType == LogType.Exception) return true;
        return logType <= FilterLogType;
    }

    /// <summary>Text of a message object: null reads "Null", everything else its ToString.</summary>
    protected static string Text(object? message) => message is null ? "Null" : message.ToString() ?? "";

    // Text is passed as an argument of "{0}" so braces in messages are never read as a format.
    private void Write(LogType type, object? context, string text)
    {
        if (IsLogTypeAllowed(type)) LogHandler.LogFormat(type, context, "{0}", text);
    }

    public void Log(LogType logType, object? message) => Write(logType, null, Text(message));
    public void Log(LogType logType, object? message, object? context) => Write(logType, context, Text(message));
    public void Log(LogType logType, string tag, object? message) => Write(logType, null, tag + ": " + Text(message));
    public void Log(LogType logType, string tag, object? message, object? context) => Write(logType, context, tag + ": " + Text(message));
    public void Log(object? message) => Write(LogType.Log, null, Text(message));
    public void Log(string tag, object? message) => Write(LogType.Log, null, tag + ": " + Text(message));
    public void Log(string tag, object? message, object? context) => Write(LogType.Log, context, tag + ": " + Text(message));
    public void LogWarning(string tag, object? message) => Write(LogType.Warning, null, tag + ": " + Text(message));
    public void LogWarning(string tag, object? message, object? context) => Write(LogType.Warning, context, tag + ": " + Text(message));
    public void LogError(string tag, object? message) => Write(LogType.Error, null, tag + ": " + Text(message));
    public void LogError(string tag, object? message, object? context) => Write(LogType.Error, context, tag + ": " + Text(message));

    public void LogFormat(LogType logType, string format, params object?[] args)
    {
        if (IsLogTypeAllowed(logType)) LogHandler.LogFormat(logType, null, format, args);
    }

    // Explicit: beside LogFormat(type, format, args) on the class, a string argument would make calls ambiguous.
    void ILogHandler.LogFormat(LogType logType, object? context, string format, params object?[] args)
    {
        if (IsLogTypeAllowed(logType)) LogHandler.LogFormat(logType, context, format, args);
    }

    public void LogException(Exception exception)
    {
        if (LogEnabled) LogHandler.LogException(exception, null);
    }

    public void LogException(Exception exception, object? context)
    {
        if (LogEnabled) LogHandler.LogException(exception, context);
    }
}
