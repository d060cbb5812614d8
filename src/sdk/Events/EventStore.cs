using System.Globalization;
using System.Text.Json;
using Fourfold.Engine;
using Microsoft.Data.Sqlite;

namespace Fourfold.Sdk.Events;

/// <summary>One stored analytics or attribution event.</summary>
public sealed record EventRecord(long Id, DateTime TimeUtc, string Kind, string Name, string Status, IReadOnlyDictionary<string, string> Fields);

/// <summary>
/// The local store of analytics and attribution events: a SQLite file <c>events.db</c> in the data folder, kept
/// apart from the preference store. Without a data folder (tests, tools) the store lives in memory.
/// Every write goes through at once; a damaged file is moved aside and a fresh one started.
/// </summary>
public sealed class EventStore : IDisposable
{
    public const string FileName = "events.db";

    /// <summary>Event kinds written by the stand-ins.</summary>
    public const string KindProgression = "progression", KindAttribution = "attribution", KindAdRevenue = "ad_revenue";

    private static EventStore? _current;
    private readonly SqliteConnection _connection;

    static EventStore()
    {
        // A file store belongs to the process (the app opens it once); memory stores start clean with every world.
        World.RegisterStaticReset(() =>
        {
            if (_current is { IsFile: false }) { _current.Dispose(); _current = null; }
        });
    }

    private EventStore(SqliteConnection connection, string? path)
    {
        _connection = connection;
        FilePath = path;
        Execute("PRAGMA journal_mode=WAL;");
        Execute("PRAGMA synchronous=NORMAL;");
        Execute("""
            CREATE TABLE IF NOT EXISTS events (
                id INTEGER PRIMARY KEY AUTOINCREMENT,
                time_utc TEXT NOT NULL,
                kind TEXT NOT NULL,
                name TEXT NOT NULL,
                status TEXT NOT NULL,
                fields TEXT NOT NULL)
            """);
    }

    /// <summary>The store the stand-ins write to: the one opened by the app, or an in-memory store.</summary>
    public static EventStore Current
    {
        get => _current ??= InMemory();
        set => _current = value;
    }

    /// <summary>The file behind the store, or null for a memory store.</summary>
    public string? FilePath { get; }

    public bool IsFile => FilePath is not null;

    /// <summary>A store that lives as long as the object.</summary>
    public static EventStore InMemory()
    {
        var c = new SqliteConnection("Data Source=:memory:");
        c.Open();
        return new EventStore(c, null);
    }

    /// <summary>
    /// Opens (or creates) <c>events.db</c> in <paramref name="dataFolder"/>. A file that is not a readable database
    /// is renamed to <c>events.db.damaged-&lt;UTC time&gt;</c> (never overwritten) and a fresh store is created.
    /// A file another process holds locked is left alone: the <see cref="SqliteException"/> reaches the caller.
    /// </summary>
    public static EventStore Open(string dataFolder, TextWriter? messages = null)
    {
        Directory.CreateDirectory(dataFolder);
        var path = System.IO.Path.Combine(dataFolder, FileName);
        try { return OpenFile(path); }
        // Busy or locked: another process holds a healthy file, which must stay where it is; the caller decides.
        catch (SqliteException e) when (e.SqliteErrorCode is not (SqliteBusy or SqliteLocked))
        {
            SqliteConnection.ClearAllPools();
            var aside = path + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMddTHHmmssfffZ", CultureInfo.InvariantCulture);
            File.Move(path, aside);
            foreach (var extra in new[] { "-wal", "-shm" })
                if (File.Exists(path + extra)) File.Move(path + extra, aside + extra);
            (messages ?? Console.Error).WriteLine($"Event store '{path}' is damaged ({e.Message}); moved aside as '{aside}', starting a new one");
            return OpenFile(path);
        }
    }

    private const int SqliteBusy = 5, SqliteLocked = 6;

    private static EventStore OpenFile(string path)
    {
        // One second of waiting for a lock held elsewhere, not the client's default of thirty: writes run in the frame.
        var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false, DefaultTimeout = 1 }.ToString());
        try
        {
            c.Open();
            var store = new EventStore(c, path);
            store.Execute("SELECT count(*) FROM events;");
            return store;
        }
        catch
        {
            c.Dispose();
            throw;
        }
    }

    /// <summary>Only the last four characters of an ad unit id are ever stored.</summary>
    public static string MaskAdUnitId(string? adUnitId) =>
        string.IsNullOrEmpty(adUnitId) ? "" : adUnitId.Length <= 4 ? adUnitId : adUnitId[^4..];

    /// <summary>
    /// Appends one event stamped with the current UTC time. A write the file refuses (locked by another process,
    /// disk full) loses that event with a message and never throws: the callers report in the middle of saving a
    /// level's progress.
    /// </summary>
    public void Record(string kind, string name, string status = "", IReadOnlyDictionary<string, string>? fields = null)
    {
        using var cmd = _connection.CreateCommand();
        cmd.CommandText = "INSERT INTO events (time_utc, kind, name, status, fields) VALUES ($t, $k, $n, $s, $f)";
        cmd.Parameters.AddWithValue("$t", DateTime.UtcNow.ToString("O", CultureInfo.InvariantCulture));
        cmd.Parameters.AddWithValue("$k", kind);
        cmd.Parameters.AddWithValue("$n", name);
        cmd.Parameters.AddWithValue("$s", status);
        cmd.Parameters.AddWithValue("$f", JsonSerializer.Serialize(fields ?? new Dictionary<string, string>()));
        try { cmd.ExecuteNonQuery(); }
        catch (SqliteException e)
        {
            World.Current.ReportError($"Event store '{FilePath ?? ":memory:"}': the {kind} event '{name}' was not stored ({e.Message})");
        }
    }

    /// <summary>Every stored event, oldest first, optionally of one kind.</summary>
    public List<EventRecord> ReadAll(string? kind = null)
    {
        using var cmd = _connection.CreateCommand();
        cmd.CommandText = kind is null
            ? "SELECT id, time_utc, kind, name, status, fields FROM events ORDER BY id"
            : "SELECT id, time_utc, kind, name, status, fields FROM events WHERE kind = $k ORDER BY id";
        if (kind is not null) cmd.Parameters.AddWithValue("$k", kind);
        using var r = cmd.ExecuteReader();
        var list = new List<EventRecord>();
        while (r.Read())
        {
            var fields = JsonSerializer.Deserialize<Dictionary<string, string>>(r.GetString(5)) ?? new();
            var time = DateTime.Parse(r.GetString(1), CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind);
            list.Add(new EventRecord(r.GetInt64(0), time, r.GetString(2), r.GetString(3), r.GetString(4), fields));
        }
        return list;
    }

    /// <summary>Writes every event as one line a person can read: id, time, kind, name, status and the fields.</summary>
    public void Dump(TextWriter output)
    {
        var rows = ReadAll();
        output.WriteLine(rows.Count == 0 ? "No events stored." : $"{rows.Count} event(s):");
        foreach (var e in rows)
        {
            var line = $"{e.Id,5}  {e.TimeUtc.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)}Z  {e.Kind,-12} {e.Name}";
            if (e.Status.Length > 0) line += "  [" + e.Status + "]";
            if (e.Fields.Count > 0) line += "  " + string.Join(", ", e.Fields.Select(f => f.Key + "=" + f.Value));
            output.WriteLine(line);
        }
    }

    private void Execute(string sql)
    {
        using var cmd = _connection.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    public void Dispose()
    {
        _connection.Dispose();
        if (ReferenceEquals(_current, this)) _current = null;
    }
}
