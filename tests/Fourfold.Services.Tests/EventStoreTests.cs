/*
 * Tests the SQLite event store: events sent through the SDK classes outlive a reopening, unusable
 * files are moved aside, printing leaves the folder untouched, and locks held by others lose no
 * stored data. Each test uses its own data folder, and a test that sends events through the SDK
 * classes into a store it opened makes that store EventStore.Current first. Raw SQL connections
 * prepare foreign or damaged content and play the part of a second process.
 */
using Fourfold.Engine;
using Fourfold.Sdk.Analytics;
using Fourfold.Sdk.Attribution;
using Fourfold.Sdk.Events;

namespace Fourfold.Services.Tests;

public sealed class EventStoreTests : ServicesTest
{
    /// <summary>
    /// Only the path is made here. EventStore.Open creates the folder; tests that plant a file
    /// before opening must create it themselves.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "fourfold-events-" + Guid.NewGuid().ToString("N"));

    public override void Dispose()
    {
        base.Dispose();
        // The store is closed and the connection pools are emptied before the folder goes: a
        // pooled connection keeps its file open after Dispose, and Windows refuses to delete an
        // open file.
        EventStore.Current.Dispose();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        if (Directory.Exists(_data)) Directory.Delete(_data, recursive: true);
    }

    [Fact]
    public void Events_persist_in_events_db_and_dump_as_readable_lines()
    {
        // The inner block closes the store, so what is read below comes from the file and not from
        // memory.
        using (var store = EventStore.Open(_data))
        {
            EventStore.Current = store;
            AnalyticsSdk.Initialize();
            AnalyticsSdk.AddProgressionEvent(ProgressionStatus.Start, "3");
            AttributionSdk.Event("Stage10");
            AttributionSdk.AdRevenue(new AttributionAdData("DesktopMediation", "USD", 0.002).WithAdUnitId("secret-unit-id-5f6a").WithNetworkName("Net"));
        }
        Assert.True(File.Exists(Path.Combine(_data, "events.db")));

        using var reopened = EventStore.Open(_data);
        var rows = reopened.ReadAll();
        // Rows come back in the order they were written. The status is stored in lower case, and
        // an event without one has an empty string rather than null.
        Assert.Equal(new[] { ("progression", "3", "start"), ("attribution", "Stage10", ""), ("ad_revenue", "DesktopMediation", "") },
            rows.Select(r => (r.Kind, r.Name, r.Status)));
        Assert.Equal("5f6a", rows[2].Fields["adUnit"]);
        // Five minutes of slack tolerates a slow run, yet still catches local time stored as UTC
        // in zones that are further off than that.
        Assert.True(rows.All(r => r.TimeUtc.Kind == DateTimeKind.Utc && Math.Abs((DateTime.UtcNow - r.TimeUtc).TotalMinutes) < 5));

        var text = new StringWriter();
        reopened.Dump(text);
        var lines = text.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // The first line is the count, so event n stands in lines[n].
        Assert.Equal("3 event(s):", lines[0]);
        Assert.Contains("progression", lines[1]);
        Assert.Contains("[start]", lines[1]);
        Assert.Contains("adUnit=5f6a", lines[3]);
        Assert.DoesNotContain("secret", text.ToString());
    }

    [Fact]
    public void Damaged_file_is_moved_aside_and_a_fresh_store_starts()
    {
        Directory.CreateDirectory(_data);
        // Plain text lacks the signature that opens every SQLite file, so it can't be opened as a
        // database.
        File.WriteAllText(Path.Combine(_data, "events.db"), "this is not a database, just some text long enough to be read as a header");
        var messages = new StringWriter();
        using var store = EventStore.Open(_data, messages);
        store.Record("attribution", "Stage20");
        // The single row proves that a working store took the old file's place, while the pattern
        // below finds the old file under its new name.
        Assert.Single(store.ReadAll());
        Assert.Single(Directory.GetFiles(_data, "events.db.damaged-*"));
        Assert.Contains("moved aside", messages.ToString());
    }

    private static void Sql(string file, string sql)
    {
        // Without pooling, Dispose releases the file at once, so the test can read its bytes, or
        // the store can move it, straight afterwards.
        using var c = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={file};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    [Fact]
    public void A_foreign_events_table_is_moved_aside_unchanged_and_events_are_stored_again()
    {
        Directory.CreateDirectory(_data);
        var path = Path.Combine(_data, EventStore.FileName);
        // This is a sound SQLite file whose events table has other columns. It opens without an
        // error, so the store must recognise it by its table layout.
        Sql(path, "CREATE TABLE events (id INTEGER PRIMARY KEY, what TEXT); INSERT INTO events (what) VALUES ('theirs')");
        var before = File.ReadAllBytes(path);
        var messages = new StringWriter();
        using var store = EventStore.Open(_data, messages);
        store.Record("attribution", "Stage20");
        Assert.Equal("Stage20", Assert.Single(store.ReadAll()).Name);
        Assert.Contains("not an event store of this game", messages.ToString());
        // Comparing bytes shows that the store wrote nothing into the foreign file before moving
        // it.
        Assert.Equal(before, File.ReadAllBytes(Assert.Single(Directory.GetFiles(_data, "events.db.damaged-*"))));
    }

    [Fact]
    public void Printing_reads_only_shows_every_row_escaped_and_names_the_rows_it_cannot_read()
    {
        // Row 1 is the only sound one. Row 2 gets a bad time, row 3 bad fields plus an escape
        // character and a line break in its name, and row 4 a NULL name.
        using (var store = EventStore.Open(_data)) store.Record("progression", "Level 7", "complete", new Dictionary<string, string> { ["score"] = "3" });
        var path = Path.Combine(_data, EventStore.FileName);
        Sql(path, """
            INSERT INTO events (time_utc, kind, name, status, fields) VALUES ('yesterday', 'progression', 'Level 8', '', '{}');
            INSERT INTO events (time_utc, kind, name, status, fields) VALUES ('2027-01-01T00:00:00Z', 'attribution', 'Stage' || char(27) || '[2J' || char(10) || 'x', '', 'not json');
            """);
        // A NULL where the table says NOT NULL: what a store of an older or damaged writer can hold.
        Sql(path, "PRAGMA writable_schema=ON; UPDATE sqlite_schema SET sql = replace(sql, 'name TEXT NOT NULL', 'name TEXT') WHERE name = 'events'");
        // This works because each Sql call opens a new connection, which reads the changed schema;
        // a connection that had the old one loaded would still refuse the NULL.
        Sql(path, "INSERT INTO events (time_utc, kind, name, status, fields) VALUES ('2027-01-01T00:00:00Z', 'attribution', NULL, '', '{}')");
        var entries = Snapshot();

        var output = new StringWriter();
        var errors = new StringWriter();
        // Rows with bad values don't make printing fail: the result is 0, all four are counted,
        // and the complaints go to the error writer by row id.
        Assert.Equal(0, EventStore.Print(_data, output, errors));
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal("4 event(s):", lines[0]);
        Assert.Contains("score=3", lines[1]);
        Assert.Contains("yesterday", lines[2]);
        // Control characters are printed as escapes, so a stored name can neither steer the
        // terminal nor break its row over two lines.
        Assert.Contains("Stage\\u001b[2J\\nx", lines[3]);
        Assert.DoesNotContain('\u001b', output.ToString());
        Assert.Contains("not json", lines[3]);
        var named = errors.ToString();
        Assert.Contains("event 2 ", named);
        Assert.Contains("the time is not a time", named);
        Assert.Contains("event 3 ", named);
        Assert.Contains("the fields are not JSON", named);
        Assert.Contains("event 4 ", named);
        Assert.Contains("name is NULL", named);
        Assert.Equal(entries, Snapshot()); // nothing made, moved or changed

        var missing = Path.Combine(_data, "never-made");
        // A folder that doesn't exist gives 1, and printing must not create it.
        Assert.Equal(1, EventStore.Print(missing, TextWriter.Null, TextWriter.Null));
        Assert.False(Directory.Exists(missing));
    }

    /// <summary>
    /// One string per file, made of its name and the hash of its content, so a new, renamed or
    /// altered file changes the result. The folder may hold files only, as ReadAllBytes throws on a
    /// directory.
    /// </summary>
    private string[] Snapshot() => Directory.GetFileSystemEntries(_data).Order(StringComparer.Ordinal)
        .Select(f => Path.GetFileName(f) + ":" + Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(f)))).ToArray();

    [Fact]
    public void A_refused_write_is_reported_and_does_not_throw_into_the_caller()
    {
        using var store = EventStore.Open(_data);
        EventStore.Current = store;
        var errors = new List<string>();
        World.Current.ErrorReported += (message, _) => errors.Add(message);
        // Another process holding the write lock (a second copy of the game on the same data folder).
        using (var other = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={store.FilePath};Pooling=False"))
        {
            other.Open();
            using var lockCmd = other.CreateCommand();
            // The exclusive transaction is never committed; disposing the connection rolls it back
            // and frees the lock for the second event.
            lockCmd.CommandText = "BEGIN EXCLUSIVE";
            lockCmd.ExecuteNonQuery();
            AnalyticsSdk.AddProgressionEvent(ProgressionStatus.Complete, "7");
        }
        Assert.Contains(errors, m => m.Contains("progression event '7' was not stored"));
        // Event 7 was reported and dropped, not queued: once the lock is gone, only event 8 is in
        // the store.
        AnalyticsSdk.AddProgressionEvent(ProgressionStatus.Start, "8");
        Assert.Equal("8", Assert.Single(store.ReadAll()).Name);
    }

    [Fact]
    public void A_store_another_process_keeps_to_itself_is_not_moved_aside()
    {
        using (var first = EventStore.Open(_data)) first.Record("attribution", "Stage10");
        var path = Path.Combine(_data, EventStore.FileName);
        using var other = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={path};Pooling=False");
        other.Open();
        using (var lockCmd = other.CreateCommand())
        {
            lockCmd.CommandText = "PRAGMA locking_mode=EXCLUSIVE; INSERT INTO events (time_utc, kind, name, status, fields) VALUES ('', 'k', 'n', '', '{}')";
            lockCmd.ExecuteNonQuery();
        }
        // A locked file is not a damaged one: opening must throw, since moving the file would take
        // it from the process still using it.
        Assert.Throws<Microsoft.Data.Sqlite.SqliteException>(() => EventStore.Open(_data, TextWriter.Null));
        Assert.Empty(Directory.GetFiles(_data, "events.db.damaged-*"));
    }

    [Fact]
    public void Progression_events_before_the_SDK_start_are_kept_and_marked()
    {
        // AnalyticsSdk.Initialize is not called first. The event is stored all the same, with a
        // field that marks it as early.
        AnalyticsSdk.AddProgressionEvent(ProgressionStatus.Fail, "0");
        var row = Assert.Single(EventStore.Current.ReadAll(EventStore.KindProgression));
        Assert.Equal(("0", "fail", "true"), (row.Name, row.Status, row.Fields["queuedBeforeStart"]));
    }

    [Fact]
    public void Start_up_opens_the_store_beside_the_log_file()
    {
        using var handler = new ConsoleFileLogHandler(_data, TextWriter.Null);
        // The handler sits inside two loggers, so finding its data folder means looking through
        // nested loggers and not just at the outermost one.
        Debug.DefaultLogger = new Logger(new Logger(handler));
        EventStoreStartup.OpenInDataFolder();
        Assert.Equal(Path.Combine(_data, "events.db"), EventStore.Current.FilePath);

        // A second host of the same process with its own data folder writes its events there.
        var second = Path.Combine(_data, "second");
        using var handler2 = new ConsoleFileLogHandler(second, TextWriter.Null);
        Debug.DefaultLogger = new Logger(handler2);
        // Calling it again must replace the current store rather than keep the one already open.
        // The single row read below shows that the event went to the second folder.
        EventStoreStartup.OpenInDataFolder();
        Assert.Equal(Path.Combine(second, "events.db"), EventStore.Current.FilePath);
        AttributionSdk.Event("Stage10");
        Assert.Single(EventStore.Current.ReadAll());
    }
}
