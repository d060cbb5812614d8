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

    /// <summary>Writes an ordinary line through <see cref="DefaultLogger"/>; null reads "Null".</summary>
    public static void Log(object? message) => _defaultLogger.Log(LogType.Log, message);
    /// <summary>Writes an ordinary line naming <paramref name="context"/> (a component or object).</summary>
    public static void Log(object? message, object? context) => _defaultLogger.Log(LogType.Log, message, context);
    /// <summary>Writes a warning through <see cref="DefaultLogger"/>.</summary>
    public static void LogWarning(object? message) => _defaultLogger.Log(LogType.Warning, message);
    /// <summary>Writes a warning naming <paramref name="context"/>.</summary>
    public static void LogWarning(object? message, object? context) => _defaultLogger.Log(LogType.Warning, message, context);
    /// <summary>Writes an error through <see cref="DefaultLogger"/>.</summary>
    public static void LogError(object? message) => _defaultLogger.Log(LogType.Error, message);
    /// <summary>Writes an error naming <paramref name="context"/>.</summary>
    public static void LogError(object? message, object? context) => _defaultLogger.Log(LogType.Error, message, context);
    /// <summary>
    /// Writes <paramref name="format"/> filled with <paramref name="args"/> (invariant culture) as an ordinary line;
    /// the base handler writes a bad format as it is, with the arguments after it.
    /// </summary>
    public static void LogFormat(string format, params object?[] args) => _defaultLogger.LogFormat(LogType.Log, format, args);
    /// <summary>Writes a filled-in format as a warning; see <see cref="LogFormat"/>.</summary>
    public static void LogWarningFormat(string format, params object?[] args) => _defaultLogger.LogFormat(LogType.Warning, format, args);
    /// <summary>Writes a filled-in format as an error; see <see cref="LogFormat"/>.</summary>
    public static void LogErrorFormat(string format, params object?[] args) => _defaultLogger.LogFormat(LogType.Error, format, args);
    /// <summary>Writes the exception with its stack; every enabled logger lets it through.</summary>
    public static void LogException(Exception exception) => _defaultLogger.LogException(exception);
    /// <summary>Writes the exception with its stack, naming <paramref name="context"/>.</summary>
    public static void LogException(Exception exception, object? context) => _defaultLogger.LogException(exception, context);
}
