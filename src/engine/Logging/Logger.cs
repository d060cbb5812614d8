namespace Fourfold.Engine;

/// <summary>The ordinary logger: checks the enabled flag and the type filter, then writes through its handler. Tagged lines come out as "tag: message".</summary>
public class Logger : ILogger
{
    /// <summary>A logger that writes through <paramref name="logHandler"/>, enabled, with every kind let through.</summary>
    public Logger(ILogHandler logHandler)
    {
        LogHandler = logHandler;
    }

    /// <inheritdoc/>
    public ILogHandler LogHandler { get; set; }
    /// <inheritdoc/>
    public bool LogEnabled { get; set; } = true;
    /// <inheritdoc/>
    public LogType FilterLogType { get; set; } = LogType.Log;

    /// <inheritdoc/>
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

    /// <inheritdoc/>
    public void Log(LogType logType, object? message) => Write(logType, null, Text(message));
    /// <inheritdoc/>
    public void Log(LogType logType, object? message, object? context) => Write(logType, context, Text(message));
    /// <inheritdoc/>
    public void Log(LogType logType, string tag, object? message) => Write(logType, null, tag + ": " + Text(message));
    /// <inheritdoc/>
    public void Log(LogType logType, string tag, object? message, object? context) => Write(logType, context, tag + ": " + Text(message));
    /// <inheritdoc/>
    public void Log(object? message) => Write(LogType.Log, null, Text(message));
    /// <inheritdoc/>
    public void Log(string tag, object? message) => Write(LogType.Log, null, tag + ": " + Text(message));
    /// <inheritdoc/>
    public void Log(string tag, object? message, object? context) => Write(LogType.Log, context, tag + ": " + Text(message));
    /// <inheritdoc/>
    public void LogWarning(string tag, object? message) => Write(LogType.Warning, null, tag + ": " + Text(message));
    /// <inheritdoc/>
    public void LogWarning(string tag, object? message, object? context) => Write(LogType.Warning, context, tag + ": " + Text(message));
    /// <inheritdoc/>
    public void LogError(string tag, object? message) => Write(LogType.Error, null, tag + ": " + Text(message));
    /// <inheritdoc/>
    public void LogError(string tag, object? message, object? context) => Write(LogType.Error, context, tag + ": " + Text(message));

    /// <inheritdoc/>
    public void LogFormat(LogType logType, string format, params object?[] args)
    {
        if (IsLogTypeAllowed(logType)) LogHandler.LogFormat(logType, null, format, args);
    }

    // Explicit: beside LogFormat(type, format, args) on the class, a string argument would make calls ambiguous.
    void ILogHandler.LogFormat(LogType logType, object? context, string format, params object?[] args)
    {
        if (IsLogTypeAllowed(logType)) LogHandler.LogFormat(logType, context, format, args);
    }

    /// <inheritdoc/>
    public void LogException(Exception exception)
    {
        if (LogEnabled) LogHandler.LogException(exception, null);
    }

    /// <summary>Writes the exception with its stack, naming <paramref name="context"/>; only a disabled logger drops it.</summary>
    public void LogException(Exception exception, object? context)
    {
        if (LogEnabled) LogHandler.LogException(exception, context);
    }
}
