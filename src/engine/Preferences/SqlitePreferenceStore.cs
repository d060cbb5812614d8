using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Fourfold.Engine;

/// <summary>
/// The preference store in a SQLite file. Every write is its own statement in WAL mode with synchronous=NORMAL,
/// so a value survives a crash of the process once the call returns. All values are read into memory when the
/// file is first used (opening is lazy, so a host that never touches preferences pays nothing at start-up).
/// A damaged or unreadable file (or a folder in its place) is moved aside, unchanged, as
/// <c>NAME.damaged-yyyyMMddTHHmmssZ</c> with a message, and an empty store starts; it is never overwritten.
/// A file another process holds locked is left in place: the store then keeps values for this run only.
/// </summary>
public sealed class SqlitePreferenceStore : IPreferenceStore, IDisposable
{
    private readonly object _gate = new();
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private readonly Func<DateTime> _utcNow;
    private SqliteConnection? _connection;
    private SqliteCommand? _upsert, _delete;
    private bool _opened;
    private bool _memoryOnly; // the file could not be used even after moving it aside

    /// <summary>A store in the file at <paramref name="path"/> (created with its folder when missing).</summary>
    public SqlitePreferenceStore(string path) : this(path, () => DateTime.UtcNow) { }

    /// <summary>As <see cref="SqlitePreferenceStore(string)"/>, with the clock that names moved-aside files.</summary>
    public SqlitePreferenceStore(string path, Func<DateTime> utcNow)
    {
        Path = System.IO.Path.GetFullPath(path);
        _utcNow = utcNow;
    }

    public string Path { get; }

    /// <summary>
    /// Loads the SQLite library on a worker thread (most of the first open's cost) so that the real open, on the
    /// main thread, is quick. Touches no file; safe to call any number of times.
    /// </summary>
    public static Task WarmUp() => _warmUp ??= Task.Run(() =>
    {
        try
        {
            using var c = new SqliteConnection("Data Source=:memory:");
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "CREATE TABLE t (k TEXT PRIMARY KEY, v) WITHOUT ROWID; INSERT INTO t VALUES ('a', 1) ON CONFLICT(k) DO UPDATE SET v = excluded.v";
            cmd.ExecuteNonQuery();
        }
        catch (SqliteException) { } // the real open reports what is wrong
    });

    private static Task? _warmUp;

    /// <summary>Where a damaged file was moved in this run, or null.</summary>
    public string? MovedAsideTo { get; private set; }

    /// <summary>True when the store could not use its file and keeps values for this run only.</summary>
    public bool IsMemoryOnly { get { Open(); return _memoryOnly; } }

    /// <summary>Opens the file now (otherwise the first call does).</summary>
    public void Open()
    {
        lock (_gate)
        {
            if (_opened) return;
            _opened = true;
            if (TryOpen(out var problem, out var inUse)) return;
            if (inUse)
            {
                // Locked is not damaged: the file stays where it is for the copy that holds it and for the next run.
                _memoryOnly = true;
                Report($"Preference store '{Path}' is in use by another process ({problem}); preferences are kept for this run only");
                return;
            }
            MoveAside(problem);
            if (_memoryOnly) return;
            if (!TryOpen(out var again, out _))
            {
                _memoryOnly = true;
                Report($"Preference store '{Path}' cannot be created ({again}); preferences are kept for this run only");
            }
        }
    }

    private bool TryOpen(out string problem, out bool inUse)
    {
        problem = "";
        inUse = false;
        try
        {
            if (Directory.Exists(Path)) { problem = "a folder is in its place"; return false; }
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
            // The client's own wait for a lock matches busy_timeout below instead of its default of thirty seconds.
            var cs = new SqliteConnectionStringBuilder { DataSource = Path, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = false, DefaultTimeout = 2 }.ToString();
            var c = new SqliteConnection(cs);
            try
            {
                c.Open();
                Exec(c, "PRAGMA busy_timeout=2000");
                var mode = Scalar(c, "PRAGMA journal_mode=WAL");
                if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase)) throw new InvalidDataException("journal mode WAL refused (" + mode + ")");
                Exec(c, "PRAGMA synchronous=NORMAL");
                var check = Scalar(c, "PRAGMA quick_check");
                if (check != "ok") throw new InvalidDataException("integrity check: " + check);
                Exec(c, "CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, value) WITHOUT ROWID");
                _values.Clear();
                using (var read = c.CreateCommand())
                {
                    read.CommandText = "SELECT key, value FROM prefs";
                    using var r = read.ExecuteReader();
                    while (r.Read())
                    {
                        var v = r.GetValue(1);
                        _values[r.GetString(0)] = v switch
                        {
                            long l when l is >= int.MinValue and <= int.MaxValue => (int)l,
                            string s => s,
                            _ => Convert.ToString(v, CultureInfo.InvariantCulture) ?? "",
                        };
                    }
                }
                _upsert = c.CreateCommand();
                _upsert.CommandText = "INSERT INTO prefs (key, value) VALUES ($k, $v) ON CONFLICT(key) DO UPDATE SET value = excluded.value";
                _upsert.Parameters.Add("$k", SqliteType.Text);
                _upsert.Parameters.Add("$v", SqliteType.Integer);
                _upsert.Prepare();
                _delete = c.CreateCommand();
                _delete.CommandText = "DELETE FROM prefs WHERE key = $k";
                _delete.Parameters.Add("$k", SqliteType.Text);
                _delete.Prepare();
                _connection = c;
                return true;
            }
            catch
            {
                _upsert?.Dispose(); _delete?.Dispose(); _upsert = _delete = null;
                c.Dispose();
                throw;
            }
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or InvalidDataException)
        {
            problem = e.Message;
            inUse = e is SqliteException { SqliteErrorCode: SqliteBusy or SqliteLocked };
            return false;
        }
    }

    private void MoveAside(string problem)
    {
        var stamp = _utcNow().ToUniversalTime().ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var target = Path + ".damaged-" + stamp;
        for (var n = 2; File.Exists(target) || Directory.Exists(target); n++) target = Path + ".damaged-" + stamp + "-" + n;
        try
        {
            if (Directory.Exists(Path)) Directory.Move(Path, target);
            else if (File.Exists(Path)) File.Move(Path, target, overwrite: false);
            else { _memoryOnly = true; Report($"Preference store '{Path}' cannot be used ({problem}); preferences are kept for this run only"); return; }
            // The write-ahead log belongs to the damaged file: it must not be replayed into the new one.
            foreach (var side in new[] { "-wal", "-shm" })
                if (File.Exists(Path + side)) File.Move(Path + side, target + side, overwrite: false);
            MovedAsideTo = target;
            Report($"Preference store '{Path}' is damaged or unreadable ({problem}); it was moved aside to '{target}' and an empty store is used");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _memoryOnly = true;
            Report($"Preference store '{Path}' is damaged or unreadable ({problem}) and cannot be moved aside ({e.Message}); preferences are kept for this run only");
        }
    }

    private const int SqliteBusy = 5, SqliteLocked = 6;

    private static void Report(string message) => World.Current.ReportError(message);

    private static void Exec(SqliteConnection c, string sql) { using var cmd = c.CreateCommand(); cmd.CommandText = sql; cmd.ExecuteNonQuery(); }
    private static string Scalar(SqliteConnection c, string sql) { using var cmd = c.CreateCommand(); cmd.CommandText = sql; return Convert.ToString(cmd.ExecuteScalar(), CultureInfo.InvariantCulture) ?? ""; }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_gate) { Open(); return _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue; }
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (_gate) { Open(); return _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue; }
    }

    public bool HasKey(string key)
    {
        lock (_gate) { Open(); return _values.ContainsKey(key); }
    }

    public void SetInt(string key, int value) => Write(key, value);
    public void SetString(string key, string value) => Write(key, value ?? "");

    private void Write(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            Open();
            _values[key] = value;
            if (_upsert is null) return;
            _upsert.Parameters[0].Value = key;
            _upsert.Parameters[1].SqliteType = value is int ? SqliteType.Integer : SqliteType.Text;
            _upsert.Parameters[1].Value = value;
            Run(_upsert, key);
        }
    }

    public void DeleteKey(string key)
    {
        lock (_gate)
        {
            Open();
            if (!_values.Remove(key) || _delete is null) return;
            _delete.Parameters[0].Value = key;
            Run(_delete, key);
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            Open();
            _values.Clear();
            if (_connection is null) return;
            using var cmd = _connection.CreateCommand();
            cmd.CommandText = "DELETE FROM prefs";
            Run(cmd, "*");
        }
    }

    // A failed write (disk full, file removed) keeps the value for this run and says so; it never throws into the game.
    private void Run(SqliteCommand cmd, string key)
    {
        try { cmd.ExecuteNonQuery(); }
        catch (SqliteException e) { Report($"Preference store '{Path}': writing '{key}' failed ({e.Message}); the value holds for this run only"); }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _upsert?.Dispose(); _delete?.Dispose(); _upsert = _delete = null;
            _connection?.Dispose(); _connection = null;
        }
    }
}
