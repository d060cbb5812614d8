using Fourfold.Engine;

namespace Fourfold.Sdk.Events;

/// <summary>Opens the event store beside the application's log file, in the data folder, at start-up.</summary>
public static class EventStoreStartup
{
    [RunAtStartup(StartupMoment.BeforeFirstScene)]
    public static void OpenInDataFolder()
    {
        if (DataFolderOf(Debug.DefaultLogger) is not { } folder) return; // no data folder: events stay in memory
        var current = EventStore.Current;
        if (current.FilePath == System.IO.Path.Combine(System.IO.Path.GetFullPath(folder), EventStore.FileName)) return; // the host opened it already
        // A file store of an earlier host in this process belongs to that host's data folder, not to this one.
        if (current.IsFile) current.Dispose();
        try { EventStore.Current = EventStore.Open(folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or Microsoft.Data.Sqlite.SqliteException)
        {
            Console.Error.WriteLine($"Event store in '{folder}' cannot be opened ({e.Message}); events are kept in memory only");
        }
    }

    /// <summary>The folder of the log file the logger chain finally writes to, or null.</summary>
    public static string? DataFolderOf(ILogHandler? handler)
    {
        for (var depth = 0; handler is not null && depth < 16; depth++)
        {
            if (handler is ConsoleFileLogHandler { FilePath: { } path }) return System.IO.Path.GetDirectoryName(path);
            handler = handler is ILogger logger ? logger.LogHandler : null;
        }
        return null;
    }
}
