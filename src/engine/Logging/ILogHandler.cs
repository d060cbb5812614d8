namespace Fourfold.Engine;

/// <summary>Where log lines finally go (a console, a file, another logger).</summary>
public interface ILogHandler
{
    /// <summary>Writes a formatted line; with no <paramref name="args"/> the format is written as it is.</summary>
    void LogFormat(LogType type, object? context, string format, params object?[] args);

    /// <summary>Writes an exception.</summary>
    void LogException(Exception exception, object? context);
}
