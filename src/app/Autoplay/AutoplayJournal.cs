using System.Globalization;
using System.Text;

namespace Fourfold.App.Autoplay;

/// <summary>
/// The bot's own record, <c>autoplay.log</c> in the data folder: one line per thing it did or saw, written
/// through at once so a process killed a moment later still has it. Lines read
/// <c>UTC-time frame event key=value ...</c>. A run without a folder keeps the lines in memory only.
/// </summary>
public sealed class AutoplayJournal : IDisposable
{
    public const string FileName = "autoplay.log";

    private readonly StreamWriter? _file;
    private readonly List<string> _recent = new();

    public AutoplayJournal(string? folder)
    {
        if (folder is null) return;
        var path = System.IO.Path.Combine(folder, FileName);
        try
        {
            if (Fourfold.Engine.OutputFile.Refusal(path) is { } why) throw new IOException(why);
            Directory.CreateDirectory(folder);
            var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            _file = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
            Path = path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"fourfold: the bot's journal {path} cannot be written ({e.Message}); the bot plays without one");
        }
    }

    public string? Path { get; }

    /// <summary>The last lines written (at most 200), for tests and failure messages.</summary>
    public IReadOnlyList<string> Recent => _recent;

    public void Write(int frame, string what, params (string Key, object? Value)[] fields)
    {
        var sb = new StringBuilder();
        sb.Append(DateTime.UtcNow.ToString("HH:mm:ss.fff", CultureInfo.InvariantCulture)).Append(' ').Append(frame.ToString(CultureInfo.InvariantCulture))
            .Append(' ').Append(what);
        foreach (var (k, v) in fields) sb.Append(' ').Append(k).Append('=').Append(Convert.ToString(v, CultureInfo.InvariantCulture)?.Replace(' ', '_'));
        var line = sb.ToString();
        _recent.Add(line);
        if (_recent.Count > 200) _recent.RemoveRange(0, 100);
        try { _file?.WriteLine(line); }
        catch (IOException) { } // a full disk must not stop the game the bot is playing
    }

    public void Dispose() => _file?.Dispose();
}
