using System.Globalization;
using System.Text;

namespace Fourfold.Engine;

/// <summary>
/// The base log handler: each line goes to standard error and, when a data folder is given, is appended to
/// <c>fourfold.log</c> there and flushed at once, so the file holds every line up to a crash.
/// </summary>
public sealed class ConsoleFileLogHandler : ILogHandler, IDisposable
{
    /// <summary>File name of the log inside the data folder.</summary>
    public const string FileName = "fourfold.log";

    private readonly object _gate = new();
    private readonly TextWriter _console;
    private StreamWriter? _file;

    /// <summary>Writes to standard error only.</summary>
    public ConsoleFileLogHandler() : this(null) { }

    /// <summary>Writes to standard error and to <c>fourfold.log</c> in <paramref name="dataFolder"/> (created when missing; a file that cannot be opened leaves the console only, with a note).</summary>
    public ConsoleFileLogHandler(string? dataFolder, TextWriter? console = null)
    {
        _console = console ?? Console.Error;
        if (dataFolder is null) return;
        try
        {
            Directory.CreateDirectory(dataFolder);
            FilePath = System.IO.Path.Combine(dataFolder, FileName);
            // A pipe in its place would hold the start until something reads it.
            if (OutputFile.WouldBlock(FilePath)) throw new IOException(FilePath + " is a named pipe or a socket, not a file");
            var stream = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            _file = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            FilePath = null;
            _console.WriteLine($"Log file in '{dataFolder}' cannot be opened ({e.Message}); logging to standard error only");
        }
    }

    /// <summary>The log file, or null when logging to the console only.</summary>
    public string? FilePath { get; }

    /// <summary>Writes one line: the kind (none for ordinary lines), the filled-in text and the context's name. A bad format is written as it is with its arguments, never thrown.</summary>
    public void LogFormat(LogType type, object? context, string format, params object?[] args)
    {
        string text;
        try { text = args is { Length: > 0 } ? string.Format(CultureInfo.InvariantCulture, format, args) : format; }
        catch (FormatException) { text = format + " [" + string.Join(", ", args) + "]"; }
        Write(type, text, context);
    }

    /// <summary>Writes the exception with its stack as one entry of kind <see cref="LogType.Exception"/>.</summary>
    public void LogException(Exception exception, object? context) => Write(LogType.Exception, exception.ToString(), context);

    private void Write(LogType type, string text, object? context)
    {
        var line = type == LogType.Log ? text : type + ": " + text;
        if (context is Component or GameObject) line += " (" + context + ")";
        lock (_gate)
        {
            _console.WriteLine(line);
            if (_file is null) return;
            try { _file.WriteLine(DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture) + " " + line); }
            catch (IOException e)
            {
                // A full disk must not turn every log call of the game into an exception.
                try { _file.Dispose(); } catch (IOException) { }
                _file = null;
                _console.WriteLine($"Log file '{FilePath}' cannot be written ({e.Message}); logging to standard error only");
            }
        }
    }

    /// <summary>Closes the log file; later lines go to standard error only.</summary>
    public void Dispose()
    {
        lock (_gate) { _file?.Dispose(); _file = null; }
    }
}
