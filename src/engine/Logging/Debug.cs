// Public members here predate the rule that the engine documents its public surface: document them, then drop this.
#pragma warning disable CS1591

namespace Fourfold.Engine;

/// <summary>
/// The application's log calls. Every line goes through <see cref="DefaultLogger"/>, which may be replaced at run
/// time (the services package installs its own gate before the first scene).
/// </summary>
public static class Debug
{
    private static ILogger _defaultLogger = NewDefault();

    static Debug() => World.RegisterStaticReset(() => _defaultLogger = NewDefault());

    private static Logger NewDefault() => new(new ConsoleFileLogHandler());

    /// <summary>The application-wide logger. Setting null restores a console logger.</summary>
    public static ILogger DefaultLogger
    {
        get => _defaultLogger;
        set => _defaultLogger = value ?? NewDefault();
    }

    public static void Log(object? message) => _defaultLogger.Log(LogType.Log, message);
    public static void Log(object? message, object? context) => _defaultLogger.Log(LogType.Log, message, context);
    public static void LogWarning(object? message) => _defaultLogger.Log(LogType.Warning, message);
    public static void LogWarning(object? message, object? context) => _defaultLogger.Log(LogType.Warning, message, context);
    public static void LogError(object? message) => _defaultLogger.Log(LogType.Error, message);
    public static void LogError(object? message, object? context) => _defaultLogger.Log(LogType.Error, message, context);
    public static void LogFormat(string format, params object?[] args) => _defaultLogger.LogFormat(LogType.Log, format, args);
    public static void LogWarningFormat(string format, params object?[] args) => _defaultLogger.LogFormat(LogType.Warning, format, args);
    public static void LogErrorFormat(string format, params object?[] args) => _defaultLogger.LogFormat(LogType.Error, format, args);
    public static void LogException(Exception exception) => _defaultLogger.LogException(exception);
    public static void LogException(Exception exception, object? context) => _defaultLogger.LogException(exception, context);
}
