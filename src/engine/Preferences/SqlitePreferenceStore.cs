using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Fourfold.Engine;

/// <summary>
/// The preference store in a SQLite file, in WAL mode with synchronous=NORMAL: a value survives a crash of the
/// process once the call returns. All values are read into memory when the file is first used (opening is lazy,
/// so a host that never touches preferences pays nothing at start-up).
/// <para>Nothing the player saved is deleted. A damaged file (or a folder in its place, or a <c>prefs</c> table
/// of another shape) is moved aside unchanged, with its log, as <c>NAME.damaged-yyyyMMddTHHmmssZ</c>; the values
/// a foreign table still gives are copied into the new store. A file that cannot be written (full disk, no
/// permission) or that another process holds is not damaged: it stays in place, its values are read for this
/// run, and writes go through again once the file can be written. A value that is not what the game can read is
/// copied into <c>prefs_replaced</c> before it is written over.</para>
/// <para><see cref="Save"/> (a level's end, the clean exit) checkpoints the log into the file and copies the file
/// to <c>NAME.backup</c>; when the file goes missing, the next open rebuilds it from that copy and the log.</para>
/// </summary>
public sealed class SqlitePreferenceStore : IPreferenceStore, IDisposable
{
    private readonly object _gate = new();
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    // Writes not yet in the file: value, or null for a removed key. Kept until a write goes through.
    private readonly Dictionary<string, object?> _pending = new(StringComparer.Ordinal);
    private readonly List<(string Key, object Value)> _pendingCopies = new();
    private readonly Func<DateTime> _utcNow;
    private SqliteConnection? _connection;
    private SqliteCommand? _upsert, _delete, _copy;
    private bool _opened;
    private bool _pendingClear;
    private bool _persist = true;   // false: the file belongs to someone else or cannot be used at all this run
    private bool _failing;          // the last write did not go through; retried after RetryMilliseconds
    private long _lastAttempt;
    private int _writesSinceSave;

    /// <summary>Milliseconds between attempts to write to a file that could not be written.</summary>
    public const int RetryMilliseconds = 2000;
    // The log is checkpointed by this store only (so the backup copy matches it); this bounds it between saves.
    private const int WritesBetweenSaves = 500;

    /// <summary>A store in the file at <paramref name="path"/> (created with its folder when missing).</summary>
    public SqlitePreferenceStore(string path) : this(path, () => DateTime.UtcNow) { }

    /// <summary>As <see cref="SqlitePreferenceStore(string)"/>, with the clock that names moved-aside files.</summary>
    public SqlitePreferenceStore(string path, Func<DateTime> utcNow)
    {
        Path = System.IO.Path.GetFullPath(path);
        _utcNow = utcNow;
    }

    /// <summary>The store's file, as a full path; its log and backup lie beside it.</summary>
    public string Path { get; }

    /// <summary>The copy of the file taken at the last <see cref="Save"/>.</summary>
    public string BackupPath => Path + ".backup";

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

    /// <summary>True when the store keeps values for this run only (the file is not written now).</summary>
    public bool IsMemoryOnly { get { lock (_gate) { Open(); return !_persist || _connection is null || _failing; } } }

    /// <summary>Opens the file now (otherwise the first call does).</summary>
    public void Open()
    {
        lock (_gate)
        {
            if (_opened) return;
            _opened = true;
            MoveAsideFoldersInPlaceOfTheLog();
            RecoverMissingFile();
            var first = TryOpen();
            switch (first.Outcome)
            {
                case Outcome.Ready:
                    Adopt(first);
                    if (!File.Exists(BackupPath)) SaveLocked(); // the file alone holds the table from now on
                    return;
                case Outcome.InUse:
                    _persist = false;
                    ReadWithoutWriting();
                    Report($"Preference store '{Path}' is in use by another process ({first.Problem}); its values are read but this run's changes are not saved");
                    return;
                case Outcome.Unwritable:
                    ReadWithoutWriting();
                    _failing = true;
                    _lastAttempt = Environment.TickCount64;
                    Report($"Preference store '{Path}' cannot be written ({first.Problem}); it is kept as it is, its {_values.Count} values are used, and changes are saved once it can be written again");
                    return;
            }
            // Damaged or of another shape: the file goes aside unchanged and a new store starts with what could be read.
            var rescued = first.Values;
            var why = first.Outcome == Outcome.Foreign ? "is not a store of this game" : "is damaged or unreadable";
            if (!MoveAside(first.Problem, why)) { _persist = false; foreach (var (k, v) in rescued) _values[k] = v; return; }
            var fresh = first.Outcome == Outcome.Damaged && RestoreBackup() ? TryOpen() : null;
            if (fresh is { Outcome: not Outcome.Ready })
            {
                MoveAside(fresh.Problem, "rebuilt from its backup is damaged too");
                fresh = null;
            }
            fresh ??= TryOpen();
            if (fresh.Outcome != Outcome.Ready)
            {
                _persist = false;
                Report($"Preference store '{Path}' cannot be created ({fresh.Problem}); preferences are kept for this run only");
                return;
            }
            Adopt(fresh);
            foreach (var (k, v) in rescued) { _values[k] = v; _pending[k] = v; }
            if (rescued.Count > 0)
                Report($"Preference store '{Path}': {rescued.Count} values read from the file moved aside were copied into the new store");
            SaveLocked();
        }
    }

    private enum Outcome { Ready, Damaged, Foreign, Unwritable, InUse }

    private sealed record Opened(Outcome Outcome, string Problem, SqliteConnection? Connection, Dictionary<string, object> Values);

    private void Adopt(Opened o)
    {
        _connection = o.Connection;
        _values.Clear();
        foreach (var (k, v) in o.Values) _values[k] = v;
        Prepare(_connection!);
    }

    private Opened TryOpen()
    {
        var values = new Dictionary<string, object>(StringComparer.Ordinal);
        if (Directory.Exists(Path)) return new Opened(Outcome.Damaged, "a folder is in its place", null, values);
        SqliteConnection? c = null;
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
            // The client's own wait for a lock matches busy_timeout below instead of its default of thirty seconds.
            c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = false, DefaultTimeout = 2 }.ToString());
            c.Open();
            Exec(c, "PRAGMA busy_timeout=2000");
            // Checked before anything is written, so that a file that is not ours goes aside exactly as it was.
            var check = Scalar(c, "PRAGMA quick_check");
            if (check != "ok") throw new InvalidDataException("integrity check: " + check);
            var shape = Shape(c);
            if (shape is not null)
            {
                try { ReadRows(c, values); }
                catch (SqliteException) { values.Clear(); } // nothing of it can be read as key and value
                c.Dispose();
                return new Opened(Outcome.Foreign, shape, null, values);
            }
            var mode = Scalar(c, "PRAGMA journal_mode=WAL");
            if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase)) throw new InvalidDataException("journal mode WAL refused (" + mode + ")");
            Exec(c, "PRAGMA synchronous=NORMAL");
            Exec(c, "PRAGMA wal_autocheckpoint=0");
            Exec(c, "CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, value) WITHOUT ROWID");
            Exec(c, "CREATE TABLE IF NOT EXISTS prefs_replaced (key TEXT NOT NULL, value, replaced_at TEXT NOT NULL)");
            ReadRows(c, values);
            return new Opened(Outcome.Ready, "", c, values);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or InvalidDataException)
        {
            c?.Dispose();
            var outcome = e switch
            {
                InvalidDataException => Outcome.Damaged,
                SqliteException { SqliteErrorCode: SqliteCorrupt or SqliteNotADatabase } => Outcome.Damaged,
                SqliteException { SqliteErrorCode: SqliteBusy or SqliteLocked } => Outcome.InUse,
                _ => Outcome.Unwritable,
            };
            return new Opened(outcome, e.Message, null, values);
        }
    }

    /// <summary>Null when the prefs table is absent or has the shape this store writes; otherwise what differs.</summary>
    private static string? Shape(SqliteConnection c)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT name, type, pk FROM pragma_table_info('prefs') ORDER BY cid";
        using var r = cmd.ExecuteReader();
        var columns = new List<string>();
        while (r.Read()) columns.Add($"{r.GetString(0)} {r.GetString(1)}{(r.GetInt64(2) != 0 ? " primary key" : "")}".TrimEnd());
        if (columns.Count == 0) return null;
        var ours = columns.Count == 2
            && string.Equals(columns[0], "key TEXT primary key", StringComparison.OrdinalIgnoreCase)
            && string.Equals(columns[1], "value", StringComparison.OrdinalIgnoreCase);
        return ours ? null : "its prefs table has the columns (" + string.Join(", ", columns) + ")";
    }

    // Every row whose key is text; values keep their stored type (whole numbers that fit become int).
    private void ReadRows(SqliteConnection c, Dictionary<string, object> into)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT key, value FROM prefs";
        var skipped = 0;
        using (var r = cmd.ExecuteReader())
        {
            while (r.Read())
            {
                if (r.IsDBNull(0) || r.GetValue(0) is not string key) { skipped++; continue; }
                into[key] = r.GetValue(1) switch
                {
                    long l when l is >= int.MinValue and <= int.MaxValue => (int)l,
                    var v => v,
                };
            }
        }
        if (skipped > 0) Report($"Preference store '{Path}': {skipped} rows whose key is not text cannot be read and were skipped");
    }

    private void Prepare(SqliteConnection c)
    {
        _upsert = c.CreateCommand();
        _upsert.CommandText = "INSERT INTO prefs (key, value) VALUES ($k, $v) ON CONFLICT(key) DO UPDATE SET value = excluded.value";
        _upsert.Parameters.Add("$k", SqliteType.Text);
        _upsert.Parameters.Add("$v", SqliteType.Integer);
        _delete = c.CreateCommand();
        _delete.CommandText = "DELETE FROM prefs WHERE key = $k";
        _delete.Parameters.Add("$k", SqliteType.Text);
        _copy = c.CreateCommand();
        _copy.CommandText = "INSERT INTO prefs_replaced (key, value, replaced_at) VALUES ($k, $v, $t)";
        _copy.Parameters.Add("$k", SqliteType.Text);
        _copy.Parameters.Add(new SqliteParameter { ParameterName = "$v" });
        _copy.Parameters.Add("$t", SqliteType.Text);
    }

    private void CloseConnection()
    {
        _upsert?.Dispose(); _delete?.Dispose(); _copy?.Dispose(); _upsert = _delete = _copy = null;
        _connection?.Dispose(); _connection = null;
    }

    // A file that cannot be opened for writing is read as it is: first through SQLite's shared memory (sees the log),
    // then as an immutable file (needs no new file at all, which a full disk may refuse).
    private void ReadWithoutWriting()
    {
        var uri = new Uri(Path).AbsoluteUri;
        foreach (var source in new[] { Path, uri + "?immutable=1" })
        {
            try
            {
                using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = source, Mode = SqliteOpenMode.ReadOnly, Pooling = false, DefaultTimeout = 2 }.ToString());
                c.Open();
                if (Shape(c) is not null) return;
                var values = new Dictionary<string, object>(StringComparer.Ordinal);
                ReadRows(c, values);
                foreach (var (k, v) in values) _values[k] = v;
                return;
            }
            catch (SqliteException) { }
        }
    }

    private string Stamp() => _utcNow().ToUniversalTime().ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);

    private string FreeName(string stem)
    {
        var target = stem;
        for (var n = 2; Exists(target) || Exists(target + "-wal") || Exists(target + "-shm"); n++) target = stem + "-" + n;
        return target;
    }

    private static bool Exists(string p) => File.Exists(p) || Directory.Exists(p);

    private static void MoveEntry(string from, string to)
    {
        if (Directory.Exists(from)) Directory.Move(from, to);
        else if (File.Exists(from)) File.Move(from, to, overwrite: false);
    }

    // A folder named like the log or its index makes SQLite refuse a sound file; the folder goes aside, not the file.
    private void MoveAsideFoldersInPlaceOfTheLog()
    {
        foreach (var side in new[] { "-wal", "-shm" })
        {
            var folder = Path + side;
            if (!Directory.Exists(folder)) continue;
            var target = FreeName(folder + ".folder-" + Stamp());
            try
            {
                Directory.Move(folder, target);
                Report($"Preference store '{Path}': '{folder}' is a folder, not the store's log; it was moved aside to '{target}'");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Report($"Preference store '{Path}': '{folder}' is a folder, not the store's log, and cannot be moved aside ({e.Message})");
            }
        }
    }

    // SQLite deletes a log whose file is missing or empty: keep the log aside and rebuild the file from the backup and the log.
    private void RecoverMissingFile()
    {
        if (Directory.Exists(Path) || (File.Exists(Path) && new FileInfo(Path).Length > 0)) return;
        var log = Path + "-wal";
        var hasLog = File.Exists(log) && new FileInfo(log).Length > 0;
        var hasBackup = File.Exists(BackupPath);
        if (!hasLog && !hasBackup) return;
        try
        {
            var aside = FreeName(Path + ".missing-" + Stamp());
            var logBytes = hasLog ? File.ReadAllBytes(log) : Array.Empty<byte>();
            if (File.Exists(Path)) File.Move(Path, aside);
            foreach (var side in new[] { "-wal", "-shm" })
                if (File.Exists(Path + side)) File.Move(Path + side, aside + side);
            var baseImage = hasBackup ? File.ReadAllBytes(BackupPath) : Array.Empty<byte>();
            var image = WriteAheadLog.Apply(baseImage, logBytes) ?? baseImage;
            var kept = hasLog ? $"; its log was kept as '{aside}-wal'" : "";
            if (image.Length == 0)
            {
                Report($"Preference store '{Path}' is missing and its log holds nothing that can be read{kept}");
                return;
            }
            WriteWhole(Path, image);
            var from = (hasBackup, hasLog && image != baseImage) switch
            {
                (true, true) => "the last backup and the log",
                (true, false) => "the last backup",
                _ => "the log",
            };
            Report($"Preference store '{Path}' was missing; it was rebuilt from {from}{kept}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Report($"Preference store '{Path}' is missing and cannot be rebuilt ({e.Message}); the log and the backup are left as they are");
        }
    }

    // After a damaged file went aside: the copy of the last save takes its place, so the player loses only what came after it.
    private bool RestoreBackup()
    {
        if (!File.Exists(BackupPath)) return false;
        try
        {
            WriteWhole(Path, File.ReadAllBytes(BackupPath));
            Report($"Preference store '{Path}' was rebuilt from its last backup '{BackupPath}'");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Report($"Preference store '{Path}': its backup '{BackupPath}' cannot be restored ({e.Message})");
            return false;
        }
    }

    /// <summary>Writes a file beside its place, flushed to the disk, and only then moves it into place.</summary>
    private static void WriteWhole(string path, byte[] bytes)
    {
        var temp = path + ".writing";
        try
        {
            using (var f = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                f.Write(bytes);
                f.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            try { File.Delete(temp); } catch (IOException) { } // only the half-written temporary file
            throw;
        }
    }

    private bool MoveAside(string problem, string why)
    {
        var target = FreeName(Path + ".damaged-" + Stamp());
        try
        {
            if (!Exists(Path)) { Report($"Preference store '{Path}' cannot be used ({problem}); preferences are kept for this run only"); return false; }
            MoveEntry(Path, target);
            // The log belongs to the file moved aside: it must not be replayed into the new one, and is kept with it.
            foreach (var side in new[] { "-wal", "-shm" })
                if (File.Exists(Path + side)) File.Move(Path + side, target + side, overwrite: false);
            MovedAsideTo = target;
            Report($"Preference store '{Path}' {why} ({problem}); it was moved aside to '{target}' and a new store is used");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Report($"Preference store '{Path}' {why} ({problem}) and cannot be moved aside ({e.Message}); preferences are kept for this run only");
            return false;
        }
    }

    private const int SqliteBusy = 5, SqliteLocked = 6, SqliteCorrupt = 11, SqliteNotADatabase = 26;

    private static void Report(string message) => World.Current.ReportError(message);

    private static void Exec(SqliteConnection c, string sql) { using var cmd = c.CreateCommand(); cmd.CommandText = sql; cmd.ExecuteNonQuery(); }
    private static string Scalar(SqliteConnection c, string sql) { using var cmd = c.CreateCommand(); cmd.CommandText = sql; return Convert.ToString(cmd.ExecuteScalar(), CultureInfo.InvariantCulture) ?? ""; }

    /// <summary>
    /// The stored value as a whole number: an integer (saturated to the int range), or text or a real that is
    /// plainly a whole number (<c>'12'</c>, <c>12.0</c>). Null for anything else.
    /// </summary>
    internal static int? ReadInt(object? v) => v switch
    {
        int i => i,
        long l => (int)Math.Clamp(l, int.MinValue, int.MaxValue),
        double d when double.IsFinite(d) && Math.Floor(d) == d => (int)Math.Clamp(d, int.MinValue, int.MaxValue),
        string s when long.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var l) => (int)Math.Clamp(l, int.MinValue, int.MaxValue),
        _ => null,
    };

    // Whether writing over the stored value loses something: anything the game cannot read back as an int or a string.
    private static bool LosesSomething(object? old, object value) => old switch
    {
        null or int => false,
        string s => value is not string && !(long.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var l) && l is >= int.MinValue and <= int.MaxValue),
        double d => !(double.IsFinite(d) && Math.Floor(d) == d && d is >= int.MinValue and <= int.MaxValue),
        _ => true,
    };

    /// <summary>The int under <paramref name="key"/>; a whole number stored as text or a real by another program reads as that int. Otherwise <paramref name="defaultValue"/>.</summary>
    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_gate) { Open(); return _values.TryGetValue(key, out var v) && ReadInt(v) is { } i ? i : defaultValue; }
    }

    /// <inheritdoc/>
    public string GetString(string key, string defaultValue = "")
    {
        lock (_gate) { Open(); return _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue; }
    }

    /// <summary>True when a value other than NULL is stored under the key.</summary>
    public bool HasKey(string key)
    {
        lock (_gate) { Open(); return _values.TryGetValue(key, out var v) && v is not DBNull; }
    }

    /// <summary>Stores the int in memory at once and in the file before returning, unless the file cannot be written now (then retried on later writes). A value the game could not read is first copied to <c>prefs_replaced</c>.</summary>
    public void SetInt(string key, int value) => Write(key, value);
    /// <summary>Stores the string (null as ""), written like <see cref="SetInt"/>.</summary>
    public void SetString(string key, string value) => Write(key, value ?? "");

    private void Write(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            Open();
            _values.TryGetValue(key, out var old);
            if (LosesSomething(old, value))
            {
                _pendingCopies.Add((key, old!));
                Report($"Preference store '{Path}': '{key}' held {Describe(old!)}, which is not a value the game reads there; a copy is kept in its table prefs_replaced");
            }
            _values[key] = value;
            _pending[key] = value;
            Flush(force: false);
        }
    }

    private static string Describe(object v) => v switch
    {
        DBNull => "NULL",
        byte[] b => $"a blob of {b.Length} bytes",
        string s => $"the text '{(s.Length > 40 ? s[..40] + "..." : s)}'",
        _ => Convert.ToString(v, CultureInfo.InvariantCulture) ?? "?",
    };

    /// <inheritdoc/>
    public void DeleteKey(string key)
    {
        lock (_gate)
        {
            Open();
            if (!_values.Remove(key)) return;
            _pending[key] = null;
            Flush(force: false);
        }
    }

    /// <inheritdoc/>
    public void DeleteAll()
    {
        lock (_gate)
        {
            Open();
            _values.Clear();
            _pending.Clear();
            _pendingClear = true;
            Flush(force: false);
        }
    }

    /// <summary>
    /// Writes the changes not yet in the file. A failed write (disk full, file removed) keeps the values for this
    /// run, says so once, and is tried again on a later write; it never throws into the game.
    /// </summary>
    private void Flush(bool force)
    {
        if (!_persist || (_pending.Count == 0 && !_pendingClear && _pendingCopies.Count == 0)) return;
        if (_failing && !force && Environment.TickCount64 - _lastAttempt < RetryMilliseconds) return;
        _lastAttempt = Environment.TickCount64;
        try
        {
            if (_connection is null)
            {
                var again = TryOpen();
                if (again.Outcome != Outcome.Ready) { again.Connection?.Dispose(); throw new IOException(again.Problem); }
                _connection = again.Connection;
                Prepare(_connection!);
            }
            // One write is its own statement; several (a retry after a failure, copies kept) go in together.
            var batch = _pending.Count + _pendingCopies.Count > 1 || _pendingClear;
            using (var tx = batch ? _connection!.BeginTransaction() : null)
            {
                if (_pendingClear) { using var clear = _connection!.CreateCommand(); clear.Transaction = tx; clear.CommandText = "DELETE FROM prefs"; clear.ExecuteNonQuery(); }
                var now = _utcNow().ToUniversalTime().ToString("o", CultureInfo.InvariantCulture);
                foreach (var (k, v) in _pendingCopies)
                {
                    _copy!.Transaction = tx;
                    _copy.Parameters[0].Value = k; _copy.Parameters[1].Value = v; _copy.Parameters[2].Value = now;
                    _copy.ExecuteNonQuery();
                }
                foreach (var (k, v) in _pending)
                {
                    var cmd = v is null ? _delete! : _upsert!;
                    cmd.Transaction = tx;
                    cmd.Parameters[0].Value = k;
                    if (v is not null)
                    {
                        _upsert!.Parameters[1].SqliteType = v switch { int or long => SqliteType.Integer, double => SqliteType.Real, byte[] => SqliteType.Blob, _ => SqliteType.Text };
                        _upsert.Parameters[1].Value = v;
                    }
                    cmd.ExecuteNonQuery();
                }
                tx?.Commit();
            }
            _writesSinceSave += _pending.Count + _pendingCopies.Count + 1;
            _pending.Clear(); _pendingCopies.Clear(); _pendingClear = false;
            if (_failing)
            {
                _failing = false;
                Report($"Preference store '{Path}' can be written again; this run's changes are saved");
            }
            if (_writesSinceSave >= WritesBetweenSaves) SaveLocked();
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            if (_failing) return;
            _failing = true;
            Report($"Preference store '{Path}' cannot be written ({e.Message}); this run's changes are kept and saved once it can be written again");
        }
    }

    /// <summary>
    /// Writes what is pending, moves the log into the file and copies the file to <see cref="BackupPath"/>
    /// (a level's end and the clean exit call it). A failure is said once and changes nothing already saved.
    /// </summary>
    public void Save()
    {
        lock (_gate)
        {
            Open();
            SaveLocked();
        }
    }

    private bool _backupFailed;

    private void SaveLocked()
    {
        Flush(force: true);
        if (_connection is null || _failing) return;
        try
        {
            // The copy first, page for page as the file and its log hold them now, so that at every moment the
            // copy plus the log give the latest state: after the log is reset below, it holds only what follows.
            var temp = BackupPath + ".writing";
            if (File.Exists(temp)) File.Delete(temp); // a copy a crash left half-written
            using (var copy = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = temp, Pooling = false }.ToString()))
            {
                copy.Open();
                _connection.BackupDatabase(copy);
            }
            using (var f = new FileStream(temp, FileMode.Open, FileAccess.ReadWrite, FileShare.None)) f.Flush(flushToDisk: true);
            File.Move(temp, BackupPath, overwrite: true);
            _backupFailed = false;
            using (var cmd = _connection.CreateCommand())
            {
                cmd.CommandText = "PRAGMA wal_checkpoint(TRUNCATE)";
                using var r = cmd.ExecuteReader();
                if (!r.Read() || r.GetInt64(0) != 0) return; // a reader holds the log: it stays whole until the next save
            }
            _writesSinceSave = 0;
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            if (_backupFailed) return;
            _backupFailed = true;
            Report($"Preference store '{Path}': the backup copy '{BackupPath}' cannot be written ({e.Message}); the store itself is kept");
        }
    }

    /// <summary>Saves (checkpoint and backup copy, see <see cref="Save"/>) when the file is in use, and closes the file.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            if (_opened && _persist) SaveLocked();
            CloseConnection();
        }
    }
}
