/*
 * Checks what comes out of logging calls and where it goes: through the type filter and on/off
 * switch of a Logger, through the static Debug class, and into the console and a log file. Filter
 * and routing tests put the in-memory Capture handler behind a Logger, while the file tests put a
 * ConsoleFileLogHandler over a temporary folder and a StringWriter. The default logger behind
 * Debug is shared static state, so the constructor resets the world before a test runs.
 */
using Fourfold.Engine;

namespace Fourfold.Engine.Tests.Logging;

public sealed class LoggingTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so no two cases share a log file.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("fourfold-log-").FullName;

    public LoggingTests() => World.Reset();

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private sealed class Capture : ILogHandler
    {
        public readonly List<string> Lines = new();
        public void LogFormat(LogType type, object? context, string format, params object?[] args) =>
            Lines.Add(type + ":" + string.Format(format, args) + (context is null ? "" : "@" + context));
        public void LogException(Exception exception, object? context) => Lines.Add("Exception:" + exception.Message);
    }

    /// <summary>
    /// The last row is the odd one: with Exception as the filter, even a plain Log passes.
    /// </summary>
    [Theory]
    [InlineData(LogType.Log, LogType.Log, true)]
    [InlineData(LogType.Log, LogType.Error, true)]
    [InlineData(LogType.Warning, LogType.Log, false)]
    [InlineData(LogType.Warning, LogType.Warning, true)]
    [InlineData(LogType.Warning, LogType.Assert, true)]
    [InlineData(LogType.Error, LogType.Warning, false)]
    [InlineData(LogType.Error, LogType.Exception, true)]
    [InlineData(LogType.Exception, LogType.Log, true)]
    public void The_type_filter_lets_through_its_type_and_the_more_severe_ones(LogType filter, LogType type, bool allowed)
    {
        var logger = new Logger(new Capture()) { FilterLogType = filter };
        Assert.Equal(allowed, logger.IsLogTypeAllowed(type));
        // The switch outranks the filter, so even a type the row lists as allowed is refused.
        logger.LogEnabled = false;
        Assert.False(logger.IsLogTypeAllowed(type));
    }

    [Fact]
    public void Overloads_write_type_tag_message_and_context_and_respect_the_switches()
    {
        var capture = new Capture();
        var logger = new Logger(capture);
        // The braces must survive: a lone message is text, and using it as a format would make
        // string.Format throw for the missing argument.
        logger.Log("plain {0}");
        logger.Log("Tag", "tagged");
        logger.Log(LogType.Warning, "T", "warned", "ctx");
        logger.LogWarning("T", "w");
        logger.LogError("T", "e", "ctx");
        logger.LogFormat(LogType.Log, "{0}+{1}", 1, 2);
        logger.LogFormat(LogType.Log, "{0}!", "text");
        ((ILogHandler)logger).LogFormat(LogType.Log, "ctx", "{0}?", "with context");
        logger.Log(null);
        logger.LogException(new InvalidOperationException("boom"));
        logger.FilterLogType = LogType.Warning;
        logger.Log("dropped");
        logger.LogWarning("T", "kept");
        logger.LogEnabled = false;
        logger.LogError("T", "dropped too");
        // Exceptions obey LogEnabled too, so this one must be missing from the list below.
        logger.LogException(new InvalidOperationException("dropped as well"));
        Assert.Equal(new[]
        {
            "Log:plain {0}", "Log:Tag: tagged", "Warning:T: warned@ctx", "Warning:T: w", "Error:T: e@ctx", "Log:1+2", "Log:text!", "Log:with context?@ctx", "Log:Null",
            "Exception:boom", "Warning:T: kept",
        }, capture.Lines);
    }

    [Fact]
    public void Every_debug_call_goes_through_the_replaceable_default_logger()
    {
        var inner = new Capture();
        var baseLogger = new Logger(inner);
        // A gate over the previous default, as a services package installs one.
        var gate = new Logger(baseLogger) { FilterLogType = LogType.Warning };
        // Calls now run from Debug through gate and baseLogger to inner. Only the gate filters at
        // Warning, so Log and LogFormat stop there while the exception passes.
        Debug.DefaultLogger = gate;
        Debug.Log("quiet");
        Debug.LogWarning("loud");
        Debug.LogError("louder");
        Debug.LogFormat("fmt {0}", 3);
        Debug.LogException(new InvalidOperationException("ex"));
        Assert.Equal(new[] { "Warning:loud", "Error:louder", "Exception:ex" }, inner.Lines);
        World.Reset();
        Assert.NotSame(gate, Debug.DefaultLogger);
    }

    [Fact]
    public void The_console_file_handler_appends_flushed_lines_to_the_log_in_the_data_folder()
    {
        var console = new StringWriter();
        using (var h = new ConsoleFileLogHandler(_dir, console))
        {
            var logger = new Logger(h);
            logger.Log("first line");
            logger.LogWarning("Tag", "second");
            // Readable while the handler is open: a crash loses nothing already written.
            var lines = File.ReadAllLines(Path.Combine(_dir, "fourfold.log"));
            Assert.Equal(2, lines.Length);
            // Only the end is compared, because other text comes first on the line. The plain
            // entry carries no type label, the warning does.
            Assert.EndsWith(" first line", lines[0]);
            Assert.EndsWith(" Warning: Tag: second", lines[1]);
        }
        // A second handler on the same folder must append, which is why "first line" is looked for
        // again below.
        using (var h = new ConsoleFileLogHandler(_dir, console)) h.LogException(new InvalidOperationException("third"), null);
        var all = File.ReadAllText(Path.Combine(_dir, "fourfold.log"));
        Assert.Contains("first line", all);
        Assert.Contains("InvalidOperationException: third", all);
        Assert.Contains("Warning: Tag: second", console.ToString());
    }

    [Fact]
    public void A_log_folder_that_cannot_be_used_leaves_the_console()
    {
        var blocker = Path.Combine(_dir, "file");
        File.WriteAllText(blocker, "");
        var console = new StringWriter();
        using var h = new ConsoleFileLogHandler(Path.Combine(blocker, "sub"), console);
        new Logger(h).Log("still here");
        Assert.Null(h.FilePath);
        Assert.Contains("still here", console.ToString());
    }

    [Fact]
    public void A_log_file_that_stops_taking_lines_leaves_the_console_without_throwing()
    {
        // The link has to exist before the handler opens its log, so that the failure comes from
        // the writes and not from the folder.
        File.CreateSymbolicLink(Path.Combine(_dir, "fourfold.log"), "/dev/full"); // every write: no space left
        var console = new StringWriter();
        using var h = new ConsoleFileLogHandler(_dir, console);
        var logger = new Logger(h);
        logger.Log("first");
        logger.Log("second");
        Assert.Contains("cannot be written", console.ToString());
        Assert.Contains("second", console.ToString());
    }
}
