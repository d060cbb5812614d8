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
    private int _lost; // events refused since the last one that was stored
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
        // Only a file that is not a database (or not ours) is damaged; one that cannot be written now (a full disk,
        // no permission) or is held by another process stays where it is and the caller decides.
        catch (Exception e) when (e is InvalidDataException || e is SqliteException { SqliteErrorCode: SqliteCorrupt or SqliteNotADatabase })
        {
            SqliteConnection.ClearAllPools();
            var aside = path + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMddTHHmmssfffZ", CultureInfo.InvariantCulture);
            File.Move(path, aside);
            foreach (var extra in new[] { "-wal", "-shm" })
                if (File.Exists(path + extra)) File.Move(path + extra, aside + extra);
            var what = e is InvalidDataException ? "is not an event store of this game" : "is damaged";
            (messages ?? Console.Error).WriteLine($"Event store '{path}' {what} ({e.Message}); moved aside as '{aside}', starting a new one");
            return OpenFile(path);
        }
    }

    private const int SqliteCorrupt = 11, SqliteNotADatabase = 26;

    private static EventStore OpenFile(string path)
    {
        // One second of waiting for a lock held elsewhere, not the client's default of thirty: writes run in the frame.
        var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false, DefaultTimeout = 1 }.ToString());
        try
        {
            c.Open();
            // Before anything is written: a file that is not ours goes aside exactly as it was.
            if (ForeignShape(c) is { } shape) throw new InvalidDataException(shape);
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

    private static readonly string[] Columns = { "id", "time_utc", "kind", "name", "status", "fields" };

    /// <summary>Null when there is no events table or it has this store's columns; otherwise what it has.</summary>
    private static string? ForeignShape(SqliteConnection c)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT name FROM pragma_table_info('events') ORDER BY cid";
        using var r = cmd.ExecuteReader();
        var names = new List<string>();
        while (r.Read()) names.Add(r.GetString(0));
        return names.Count == 0 || names.SequenceEqual(Columns, StringComparer.OrdinalIgnoreCase) ? null
            : "its events table has the columns (" + string.Join(", ", names) + ")";
    }

    /// <summary>
    /// Prints the event store of <paramref name="dataFolder"/> without changing anything there (no folder, file or
    /// journal is made, nothing is moved): every row it can, with control characters escaped, and a line on
    /// <paramref name="errors"/> for each row that cannot be read as stored. 0, or 1 when the store cannot be opened.
    /// </summary>
    public static int Print(string dataFolder, TextWriter output, TextWriter errors)
    {
        var path = System.IO.Path.Combine(dataFolder, FileName);
        if (!File.Exists(path)) { errors.WriteLine($"fourfold: no events recorded yet in {dataFolder}"); return 1; }
        // Without a log beside it the file is complete, and an immutable read creates no journal files.
        var source = File.Exists(path + "-wal") ? path : new Uri(path).AbsoluteUri + "?immutable=1";
        try
        {
            using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = source, Mode = SqliteOpenMode.ReadOnly, Pooling = false, DefaultTimeout = 2 }.ToString());
            c.Open();
            if (ForeignShape(c) is { } shape) { errors.WriteLine($"fourfold: {path} is not an event store of this game ({shape})"); return 1; }
            using var cmd = c.CreateCommand();
            cmd.CommandText = "SELECT id, time_utc, kind, name, status, fields FROM events ORDER BY id";
            var lines = new List<string>();
            var unreadable = 0;
            using (var r = cmd.ExecuteReader())
            {
                while (r.Read())
                {
                    var problems = new List<string>();
                    var id = r.GetValue(0) is long l ? l.ToString(CultureInfo.InvariantCulture) : "?";
                    string Text(int i, string what)
                    {
                        var v = r.GetValue(i);
                        if (v is string t) return t;
                        problems.Add(v is DBNull ? what + " is NULL" : $"{what} is not text");
                        return v is DBNull ? "" : Convert.ToString(v, CultureInfo.InvariantCulture) ?? "";
                    }
                    var timeText = Text(1, "time");
                    var time = DateTime.TryParse(timeText, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var t)
                        ? t.ToUniversalTime().ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture) + "Z" : null;
                    if (time is null && timeText.Length > 0) problems.Add("the time is not a time");
                    var line = $"{id,5}  {time ?? Escape(timeText),-20}  {Escape(Text(2, "kind")),-12} {Escape(Text(3, "name"))}";
                    var status = Text(4, "status");
                    if (status.Length > 0) line += "  [" + Escape(status) + "]";
                    var fieldsText = Text(5, "fields");
                    Dictionary<string, string>? fields = null;
                    try { fields = JsonSerializer.Deserialize(fieldsText, EventFieldsJson.Default.DictionaryStringString); }
                    catch (JsonException) { problems.Add("the fields are not JSON"); }
                    if (fields is { Count: > 0 }) line += "  " + string.Join(", ", fields.Select(f => Escape(f.Key) + "=" + Escape(f.Value)));
                    else if (fields is null && fieldsText.Length > 0) line += "  " + Escape(fieldsText);
                    lines.Add(line);
                    if (problems.Count == 0) continue;
                    unreadable++;
                    errors.WriteLine($"fourfold: event {id} in {path} is shown as stored: {string.Join(", ", problems)}");
                }
            }
            output.WriteLine(lines.Count == 0 ? "No events stored." : $"{lines.Count} event(s):");
            foreach (var line in lines) output.WriteLine(line);
            return 0;
        }
        catch (SqliteException e)
        {
            errors.WriteLine($"fourfold: cannot read the events in {path}: {e.Message}");
            return 1;
        }
    }

    /// <summary>Text with control characters shown as escapes, so a stored value cannot drive the terminal.</summary>
    public static string Escape(string text)
    {
        if (!text.Any(NeedsEscape)) return text;
        var b = new System.Text.StringBuilder(text.Length + 8);
        foreach (var ch in text)
        {
            b.Append(ch switch
            {
                '\n' => "\\n",
                '\r' => "\\r",
                '\t' => "\\t",
                _ when NeedsEscape(ch) => $"\\u{(int)ch:x4}",
                _ => ch.ToString(),
            });
        }
        return b.ToString();
    }

    // Control characters, line and paragraph separators, and the marks that turn text direction around.
    private static bool NeedsEscape(char ch) => char.IsControl(ch) || ch is '\u2028' or '\u2029' or (>= '\u202a' and <= '\u202e') or (>= '\u2066' and <= '\u2069');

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
        cmd.Parameters.AddWithValue("$f", JsonSerializer.Serialize(fields ?? new Dictionary<string, string>(), EventFieldsJson.Default.IReadOnlyDictionaryStringString));
        try
        {
            cmd.ExecuteNonQuery();
            if (_lost == 0) return;
            World.Current.ReportError($"Event store '{FilePath ?? ":memory:"}' is written again; {_lost} events in between were not stored");
            _lost = 0;
        }
        catch (SqliteException e)
        {
            // Said once while the store refuses writes (a full disk refuses every event), not once per event.
            if (_lost++ == 0) World.Current.ReportError($"Event store '{FilePath ?? ":memory:"}': the {kind} event '{name}' was not stored ({e.Message}); later events are not stored either until it can be written");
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
            var fields = JsonSerializer.Deserialize(r.GetString(5), EventFieldsJson.Default.DictionaryStringString) ?? new();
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
            var line = $"{e.Id,5}  {e.TimeUtc.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)}Z  {Escape(e.Kind),-12} {Escape(e.Name)}";
            if (e.Status.Length > 0) line += "  [" + Escape(e.Status) + "]";
            if (e.Fields.Count > 0) line += "  " + string.Join(", ", e.Fields.Select(f => Escape(f.Key) + "=" + Escape(f.Value)));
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
