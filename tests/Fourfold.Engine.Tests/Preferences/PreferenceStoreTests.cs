/*
 * Runs one contract against the memory and SQLite preference stores, then checks what the SQLite
 * store does when its file was never closed, is damaged or is locked. The damage and the locks are
 * real, made on a file in a temporary folder, and the outcome is read from the values, from
 * MovedAsideTo and from the messages that ErrorReported delivers. Stores made through OpenSqlite
 * are remembered in a list and closed before the folder is deleted.
 */
using Fourfold.Engine;
using Microsoft.Data.Sqlite;

namespace Fourfold.Engine.Tests.Preferences;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("fourfold-prefs-").FullName;
    private readonly List<string> _errors = new();
    private readonly List<IDisposable> _open = new();

    public PreferenceStoreTests()
    {
        // Collects errors from the world that this reset returns, so it has to run before a test
        // opens a store.
        World.Reset().ErrorReported += (m, _) => _errors.Add(m);
    }

    public void Dispose()
    {
        // A test may have closed some of these already, so a store has to accept a second Dispose.
        // Closing comes first because an open file can block the delete on some systems.
        foreach (var d in _open) d.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    private string DbPath => Path.Combine(_dir, "preferences.db");

    /// <summary>
    /// Passing a time fixes the store's clock, which makes the name of a moved-aside file
    /// predictable.
    /// </summary>
    private SqlitePreferenceStore OpenSqlite(DateTime? now = null)
    {
        var s = now is { } t ? new SqlitePreferenceStore(DbPath, () => t) : new SqlitePreferenceStore(DbPath);
        _open.Add(s);
        return s;
    }

    private IPreferenceStore Make(string kind) => kind == "memory" ? new MemoryPreferenceStore() : OpenSqlite();

    [Theory]
    [InlineData("memory")]
    [InlineData("sqlite")]
    public void Stores_ints_and_strings_by_exact_key(string kind)
    {
        var s = Make(kind);
        Assert.Equal(-1, s.GetInt("LEVELS", -1));
        Assert.False(s.HasKey("LEVELS"));
        s.SetInt("LEVELS", 4);
        s.SetInt("LEVELS", 5);
        s.SetString("Pic_Area 1", "Blue");
        // The key is SQL text on purpose: it must be stored as plain data, and the reads that
        // follow show the table is still there.
        s.SetString("a'); DROP TABLE prefs; --", "x");
        Assert.Equal(5, s.GetInt("LEVELS", -1));
        Assert.Equal(-1, s.GetInt("levels", -1)); // keys are case-sensitive
        Assert.Equal("Blue", s.GetString("Pic_Area 1"));
        Assert.Equal("x", s.GetString("a'); DROP TABLE prefs; --"));
        Assert.Equal(7, s.GetInt("Pic_Area 1", 7)); // the other type reads as the default
        Assert.Equal("d", s.GetString("LEVELS", "d"));
        // An empty string is a stored value, not the same as a missing key.
        s.SetString("empty", "");
        Assert.True(s.HasKey("empty"));
        s.DeleteKey("LEVELS");
        s.DeleteKey("never there");
        Assert.False(s.HasKey("LEVELS"));
        s.DeleteAll();
        Assert.False(s.HasKey("Pic_Area 1"));
    }

    [Fact]
    public void Values_survive_a_reopen_and_a_process_that_never_closed_the_file()
    {
        var first = OpenSqlite();
        first.SetInt("COLOR", 2);
        first.SetString("FIRST_BONUS_STARTED", "true");
        first.SetInt("gone", 1);
        first.DeleteKey("gone");
        // No Dispose: a second store (as after a crash) must see every acknowledged write.
        var second = new SqlitePreferenceStore(DbPath);
        _open.Add(second);
        Assert.Equal(2, second.GetInt("COLOR"));
        Assert.Equal("true", second.GetString("FIRST_BONUS_STARTED"));
        Assert.False(second.HasKey("gone"));
        Assert.Empty(_errors);

        // Without pooling, disposing really closes this connection. WAL mode is recorded in the
        // file itself, so a separate connection can ask for it.
        using var c = new SqliteConnection($"Data Source={DbPath};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "PRAGMA journal_mode";
        Assert.Equal("wal", (string)cmd.ExecuteScalar()!);
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("truncated")]
    [InlineData("folder")]
    public void A_damaged_file_is_moved_aside_unchanged_and_a_fresh_store_starts(string damage)
    {
        // Stays null for the folder case, which is compared by the file inside it.
        byte[]? original = null;
        switch (damage)
        {
            case "garbage":
                original = System.Text.Encoding.UTF8.GetBytes("this is not a database at all, just some text to make it long enough");
                File.WriteAllBytes(DbPath, original);
                break;
            case "truncated":
                var good = OpenSqlite();
                // 200 values of 100 characters take over 20,000 bytes, so cutting the file in half
                // loses whole pages while the header at its start survives.
                for (var i = 0; i < 200; i++) good.SetString("k" + i, new string('x', 100));
                good.Dispose();
                SqliteConnection.ClearAllPools();
                var bytes = File.ReadAllBytes(DbPath);
                original = bytes[..(bytes.Length / 2 + 100)];
                if (original.Length < 200) original = System.Text.Encoding.UTF8.GetBytes("SQLite format 3\0" + new string('z', 500));
                File.WriteAllBytes(DbPath, original);
                // A log left beside the file could supply the missing pages and hide the damage.
                foreach (var side in new[] { "-wal", "-shm" }) File.Delete(DbPath + side);
                break;
            case "folder":
                Directory.CreateDirectory(DbPath);
                File.WriteAllText(Path.Combine(DbPath, "inside.txt"), "keep me");
                break;
        }
        var now = new DateTime(2026, 12, 25, 3, 4, 5, DateTimeKind.Utc);
        var s = OpenSqlite(now);
        // A store this game wrote and closed has a backup copy of its last save, which takes the damaged file's place.
        Assert.Equal(damage == "truncated", s.HasKey("k1"));
        var aside = DbPath + ".damaged-20261225T030405Z";
        Assert.Equal(aside, s.MovedAsideTo);
        if (damage == "folder") Assert.Equal("keep me", File.ReadAllText(Path.Combine(aside, "inside.txt")));
        else Assert.Equal(original, File.ReadAllBytes(aside));
        Assert.Contains(_errors, e => e.Contains("damaged") && e.Contains(aside));

        // The replacement has to be a working file: this value must still be there after a close
        // and a reopen.
        s.SetInt("LEVELS", 3);
        s.Dispose();
        var reopened = OpenSqlite(now);
        Assert.Equal(3, reopened.GetInt("LEVELS"));
        Assert.False(reopened.IsMemoryOnly);
    }

    [Theory]
    [InlineData("BEGIN EXCLUSIVE")]                                                        // a write under way
    [InlineData("PRAGMA locking_mode=EXCLUSIVE; INSERT INTO prefs VALUES ('other', 1)")]  // a copy that keeps the file to itself
    public void A_file_locked_by_another_process_is_left_in_place_and_its_values_kept(string otherHolds)
    {
        // The file and its table must exist, and be released, before the other connection can lock
        // or fill them.
        var first = OpenSqlite();
        first.SetInt("LEVELS", 7);
        first.Dispose();

        // Another copy of the game holds the lock while this one opens and writes.
        using (var other = new SqliteConnection($"Data Source={DbPath};Pooling=False"))
        {
            other.Open();
            using (var lockCmd = other.CreateCommand())
            {
                lockCmd.CommandText = otherHolds;
                lockCmd.ExecuteNonQuery();
            }
            var s = OpenSqlite();
            s.SetInt("LEVELS", 8); // kept for this run, never thrown
            Assert.Equal(8, s.GetInt("LEVELS"));
            Assert.Null(s.MovedAsideTo);
            Assert.NotEmpty(_errors);
            // Closed while the lock is still held, so the 8 has no way into the file and the next
            // open finds 7.
            s.Dispose();
        }
        Assert.Empty(Directory.GetFileSystemEntries(_dir, "*.damaged-*"));
        Assert.Equal(7, OpenSqlite().GetInt("LEVELS"));
    }

    [Fact]
    public void A_second_damaged_file_in_the_same_second_never_overwrites_the_first()
    {
        // Both openings get the same clock and would pick the same name, so the second has to find
        // another.
        var now = new DateTime(2026, 12, 25, 3, 4, 5, DateTimeKind.Utc);
        File.WriteAllText(DbPath, "first damaged file, long enough to be a header");
        var first = OpenSqlite(now);
        first.HasKey("x");
        first.Dispose();
        // These belong to the store that replaced the first damaged file, and would otherwise be
        // paired with the second one.
        foreach (var side in new[] { "-wal", "-shm" }) File.Delete(DbPath + side);
        File.WriteAllText(DbPath, "second damaged file, long enough to be a header");
        var s = OpenSqlite(now);
        s.HasKey("x");
        Assert.Equal("first damaged file, long enough to be a header", File.ReadAllText(DbPath + ".damaged-20261225T030405Z"));
        Assert.Equal("second damaged file, long enough to be a header", File.ReadAllText(s.MovedAsideTo!));
        Assert.NotEqual(DbPath + ".damaged-20261225T030405Z", s.MovedAsideTo);
    }

    [Fact]
    public void The_facade_writes_to_the_store_it_is_given_and_a_reset_empties_it()
    {
        var store = new MemoryPreferenceStore();
        // Written as Engine.Preferences because the bare name Preferences means this test
        // namespace here.
        Engine.Preferences.Store = store;
        Engine.Preferences.SetInt("UNLOCKED_PALETTE", 1);
        Assert.Equal(1, store.GetInt("UNLOCKED_PALETTE"));
        World.Reset();
        Assert.NotSame(store, Engine.Preferences.Store);
        Assert.False(Engine.Preferences.HasKey("UNLOCKED_PALETTE"));
    }
}
