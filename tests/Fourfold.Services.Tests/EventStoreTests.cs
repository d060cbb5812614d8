/*
 * Checks the SQLite event store: what the analytics and attribution SDKs write to it, how it
 * opens, and what happens when its file is damaged or locked. The SDKs take no store as an
 * argument but write to the static EventStore.Current, so a test that goes through them sets it
 * first or uses the one already there. Tests that need a lock open a second connection to the same
 * file, in the role of another process.
 */
using Fourfold.Engine;
using Fourfold.Sdk.Analytics;
using Fourfold.Sdk.Attribution;
using Fourfold.Sdk.Events;

namespace Fourfold.Services.Tests;

public sealed class EventStoreTests : ServicesTest
{
    /// <summary>
    /// Only a path at this point; EventStore.Open creates the folder when needed. Some tests never
    /// do, hence the check before deletion.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "fourfold-events-" + Guid.NewGuid().ToString("N"));

    public override void Dispose()
    {
        base.Dispose();
        // The store has to be closed and the connection pool emptied before the folder is deleted,
        // because pooled connections keep the database file open and Windows refuses to delete an
        // open file.
        EventStore.Current.Dispose();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        if (Directory.Exists(_data)) Directory.Delete(_data, recursive: true);
    }

    [Fact]
    public void Events_persist_in_events_db_and_dump_as_readable_lines()
    {
        // The block closes the store before it is opened again, so the rows read later must come
        // from the disk.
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
        // Rows come back in the order they were written. Progression states are stored in lower
        // case, and kinds without a state have an empty one.
        Assert.Equal(new[] { ("progression", "3", "start"), ("attribution", "Stage10", ""), ("ad_revenue", "DesktopMediation", "") },
            rows.Select(r => (r.Kind, r.Name, r.Status)));
        // Only the last four characters of "secret-unit-id-5f6a" are stored.
        Assert.Equal("5f6a", rows[2].Fields["adUnit"]);
        // The five-minute window allows for a slow run but would expose local time stored as UTC
        // in nearly every time zone.
        Assert.True(rows.All(r => r.TimeUtc.Kind == DateTimeKind.Utc && Math.Abs((DateTime.UtcNow - r.TimeUtc).TotalMinutes) < 5));

        var text = new StringWriter();
        reopened.Dump(text);
        var lines = text.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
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
        File.WriteAllText(Path.Combine(_data, "events.db"), "this is not a database, just some text long enough to be read as a header");
        var messages = new StringWriter();
        using var store = EventStore.Open(_data, messages);
        store.Record("attribution", "Stage20");
        Assert.Single(store.ReadAll());
        // The damaged file is renamed, not deleted, so its content can still be examined.
        Assert.Single(Directory.GetFiles(_data, "events.db.damaged-*"));
        Assert.Contains("moved aside", messages.ToString());
    }

    [Fact]
    public void A_refused_write_is_reported_and_does_not_throw_into_the_caller()
    {
        using var store = EventStore.Open(_data);
        EventStore.Current = store;
        var errors = new List<string>();
        // A failed write is reported through this event, since the SDK call itself must return
        // normally.
        World.Current.ErrorReported += (message, _) => errors.Add(message);
        // Another process holding the write lock (a second copy of the game on the same data folder).
        using (var other = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={store.FilePath};Pooling=False"))
        {
            // Without pooling, disposing this connection really closes the file and releases the
            // lock, which the later write needs.
            other.Open();
            using var lockCmd = other.CreateCommand();
            lockCmd.CommandText = "BEGIN EXCLUSIVE";
            lockCmd.ExecuteNonQuery();
            // Runs while the exclusive transaction is still open, so this write cannot succeed.
            AnalyticsSdk.AddProgressionEvent(ProgressionStatus.Complete, "7");
        }
        Assert.Contains(errors, m => m.Contains("progression event '7' was not stored"));
        AnalyticsSdk.AddProgressionEvent(ProgressionStatus.Start, "8");
        // Event 8 is the only row: the store works again once the lock is gone, and the refused
        // event 7 is not retried.
        Assert.Equal("8", Assert.Single(store.ReadAll()).Name);
    }

    [Fact]
    public void A_store_another_process_keeps_to_itself_is_not_moved_aside()
    {
        // Creates a valid file with its events table, which the insert below needs.
        using (var first = EventStore.Open(_data)) first.Record("attribution", "Stage10");
        var path = Path.Combine(_data, EventStore.FileName);
        using var other = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={path};Pooling=False");
        other.Open();
        using (var lockCmd = other.CreateCommand())
        {
            // In this mode SQLite keeps its file lock after the transaction ends, but takes it
            // only on access, so the insert is what secures it.
            lockCmd.CommandText = "PRAGMA locking_mode=EXCLUSIVE; INSERT INTO events (time_utc, kind, name, status, fields) VALUES ('', 'k', 'n', '', '{}')";
            lockCmd.ExecuteNonQuery();
        }
        // A locked file is healthy, so opening must fail with an exception; moving it aside would
        // take the data from the process using it.
        Assert.Throws<Microsoft.Data.Sqlite.SqliteException>(() => EventStore.Open(_data, TextWriter.Null));
        Assert.Empty(Directory.GetFiles(_data, "events.db.damaged-*"));
    }

    [Fact]
    public void Progression_events_before_the_SDK_start_are_kept_and_marked()
    {
        // AnalyticsSdk.Initialize has deliberately not been called; the event is stored at once
        // and marked in its fields.
        AnalyticsSdk.AddProgressionEvent(ProgressionStatus.Fail, "0");
        var row = Assert.Single(EventStore.Current.ReadAll(EventStore.KindProgression));
        Assert.Equal(("0", "fail", "true"), (row.Name, row.Status, row.Fields["queuedBeforeStart"]));
    }

    [Fact]
    public void Start_up_opens_the_store_beside_the_log_file()
    {
        using var handler = new ConsoleFileLogHandler(_data, TextWriter.Null);
        // One logger is wrapped in another, so start-up has to look through both to reach the
        // handler that knows the folder.
        Debug.DefaultLogger = new Logger(new Logger(handler));
        EventStoreStartup.OpenInDataFolder();
        Assert.Equal(Path.Combine(_data, "events.db"), EventStore.Current.FilePath);

        // A second host of the same process with its own data folder writes its events there.
        var second = Path.Combine(_data, "second");
        using var handler2 = new ConsoleFileLogHandler(second, TextWriter.Null);
        Debug.DefaultLogger = new Logger(handler2);
        // A second call must follow the current handler and replace the store opened before, not
        // keep it.
        EventStoreStartup.OpenInDataFolder();
        Assert.Equal(Path.Combine(second, "events.db"), EventStore.Current.FilePath);
        AttributionSdk.Event("Stage10");
        Assert.Single(EventStore.Current.ReadAll());
    }
}
