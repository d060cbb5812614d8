/*
 * Puts real database files into broken states and checks which values SqlitePreferenceStore
 * rescues, what it reports and what it leaves on disk. A test builds the state with a healthy
 * store, the Sql helper or plain file operations, opens a new store on the same path, and compares
 * values, collected error messages and the files in the folder. Messages are matched by fragments
 * of their text, so rewording an error in the store can fail a test here.
 */
using Fourfold.Engine;
using Fourfold.TestSupport;
using Microsoft.Data.Sqlite;

namespace Fourfold.Engine.Tests.Preferences;

/// <summary>
/// Real SQLite files in states a player's folder can end up in: a full disk, a lost file with its log left,
/// folders in place of the log, tables of another shape, values of another type. Nothing is ever deleted.
/// </summary>
public sealed class StoreRecoveryTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("fourfold-recovery-").FullName;
    private readonly List<string> _errors = new();
    private readonly List<IDisposable> _open = new();

    public StoreRecoveryTests() => World.Reset().ErrorReported += (m, _) => _errors.Add(m);

    public void Dispose()
    {
        foreach (var d in _open) d.Dispose();
        // Pooled connections can keep a file open after their owner is disposed, so they are
        // closed before the folder goes.
        SqliteConnection.ClearAllPools();
        Directory.Delete(_dir, recursive: true);
    }

    private string DbPath => Path.Combine(_dir, "preferences.db");

    private SqlitePreferenceStore Open(string? path = null)
    {
        var s = new SqlitePreferenceStore(path ?? DbPath);
        _open.Add(s);
        return s;
    }

    /// <summary>
    /// Changes a file behind the store's back. Without pooling the connection is closed on return,
    /// so the next store does not meet one left over from here.
    /// </summary>
    private static void Sql(string file, string sql)
    {
        using var c = new SqliteConnection($"Data Source={file};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// Read-only, so a check cannot create a missing file or change the one under test.
    /// </summary>
    private static object? Raw(string file, string sql)
    {
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }

    private string[] Entries() => Directory.GetFileSystemEntries(_dir).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;

    [SmallDiskFact]
    public void A_store_on_a_full_disk_is_kept_in_place_read_and_written_again_when_space_returns()
    {
        var mount = Directory.CreateDirectory(Path.Combine(_dir, "disk")).FullName;
        // Stops the test if the mount failed, because Fill would then write to the real disk until
        // that was full.
        Assert.True(SmallDisk.Mount(mount, "1m"), "mounting a tmpfs failed");
        try
        {
            var db = Path.Combine(mount, "preferences.db");
            using (var healthy = new SqlitePreferenceStore(db)) healthy.SetInt("LEVELS", 25);
            var filler = Path.Combine(mount, "filler");
            Fill(filler);

            // Not added to _open: it has to be closed before the disk is unmounted below, and
            // Dispose runs only after that.
            var s = new SqlitePreferenceStore(db);
            Assert.Equal(25, s.GetInt("LEVELS"));
            // Memory-only is about writing: the 25 above still came from the file on the full
            // disk.
            Assert.True(s.IsMemoryOnly);
            Assert.Null(s.MovedAsideTo);
            Assert.Single(_errors, e => e.Contains("cannot be written", StringComparison.Ordinal));
            for (var i = 26; i <= 30; i++) s.SetInt("LEVELS", i); // kept for the run, said once
            Assert.Equal(30, s.GetInt("LEVELS"));
            Assert.Single(_errors, e => e.Contains("cannot be written", StringComparison.Ordinal));
            Assert.DoesNotContain(Directory.GetFileSystemEntries(mount), e => e.Contains("damaged", StringComparison.Ordinal));

            File.Delete(filler);
            Thread.Sleep(SqlitePreferenceStore.RetryMilliseconds + 100); // writes are retried at most this often
            s.SetInt("LEVELS", 31);
            Assert.False(s.IsMemoryOnly);
            Assert.Contains(_errors, e => e.Contains("can be written again", StringComparison.Ordinal));
            s.Dispose();
            using var next = new SqlitePreferenceStore(db);
            Assert.Equal(31, next.GetInt("LEVELS"));
        }
        finally
        {
            // A disk with open files cannot normally be unmounted, so pooled connections go first.
            SqliteConnection.ClearAllPools();
            SmallDisk.Unmount(mount);
        }
    }

    private static void Fill(string file)
    {
        using var f = new FileStream(file, FileMode.Create);
        var block = new byte[4096];
        // The exception is the only way out of this loop and means that the disk is full.
        try { while (true) f.Write(block); }
        catch (IOException) { }
        try { f.Flush(); } catch (IOException) { }
    }

    [Theory]
    [InlineData(true)]  // saved once (a backup exists), changed after
    [InlineData(false)] // the backup lost as well: the log alone
    public void A_lost_file_whose_log_remains_is_rebuilt_and_the_log_kept(bool keepBackup)
    {
        var live = Path.Combine(_dir, "live");
        var s = Open(Path.Combine(live, "preferences.db"));
        for (var i = 0; i < 150; i++) s.SetString("Pic_Area " + i, "Blue"); // more than one page
        s.SetInt("LEVELS", 20);
        // The 20 and the "Blue" are in the backup made here, while the two writes below come after
        // it. Finding 25 and "Red" again therefore shows that the log was used and not the backup
        // alone.
        s.Save();
        s.SetInt("LEVELS", 25);
        s.SetString("Pic_Area 3", "Red");
        // The state a killed process leaves (file, log and index as they are), then the player loses the file itself.
        Directory.CreateDirectory(_dir);
        // The store is still open at this point, so no clean close has folded its log into the
        // file.
        foreach (var f in Directory.GetFiles(live)) File.Copy(f, Path.Combine(_dir, Path.GetFileName(f)));
        var log = File.ReadAllBytes(DbPath + "-wal");
        File.Delete(DbPath);
        if (!keepBackup) File.Delete(DbPath + ".backup");

        var back = Open();
        back.Open();
        // With the backup gone too, the log may lack pages that had already moved to the file, so
        // no value is promised. The report and the kept log are checked in both cases.
        if (keepBackup)
        {
            Assert.Equal(25, back.GetInt("LEVELS"));
            Assert.Equal("Red", back.GetString("Pic_Area 3"));
            Assert.Equal("Blue", back.GetString("Pic_Area 149"));
        }
        Assert.Contains(_errors, e => e.Contains("was missing", StringComparison.Ordinal) || e.Contains("missing and its log", StringComparison.Ordinal));
        var kept = Directory.GetFiles(_dir, "preferences.db.missing-*-wal");
        Assert.Single(kept);
        Assert.Equal(log, File.ReadAllBytes(kept[0]));
    }

    [Fact]
    public void A_log_written_from_the_first_write_rebuilds_the_whole_file()
    {
        // A log that holds every page (nothing checkpointed yet) gives the file back without a backup.
        using (var c = new SqliteConnection($"Data Source={Path.Combine(_dir, "w.db")};Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "PRAGMA journal_mode=WAL; PRAGMA wal_autocheckpoint=0; CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, value) WITHOUT ROWID; INSERT INTO prefs VALUES ('LEVELS', 42)";
            cmd.ExecuteNonQuery();
            // Copied while the connection is open, because closing the last one moves the log into
            // the file and deletes it. Only the log is copied, so the database file itself does
            // not exist for the store.
            File.Copy(Path.Combine(_dir, "w.db-wal"), DbPath + "-wal");
        }
        Assert.Equal(42, Open().GetInt("LEVELS"));
    }

    [Theory]
    [InlineData("-wal")]
    [InlineData("-shm")]
    public void A_folder_in_place_of_the_log_is_moved_aside_and_the_sound_file_kept(string side)
    {
        // The store is closed first, so SQLite has removed its own side files and the name is free
        // for a folder.
        using (var s = Open()) s.SetInt("LEVELS", 9);
        Directory.CreateDirectory(Path.Combine(DbPath + side, "inside"));
        var again = Open();
        Assert.Equal(9, again.GetInt("LEVELS"));
        Assert.Null(again.MovedAsideTo);
        Assert.Single(_errors, e => e.Contains("is a folder", StringComparison.Ordinal) && e.Contains(side, StringComparison.Ordinal));
        Assert.Single(Directory.GetDirectories(_dir, "preferences.db" + side + ".folder-*"));
        Assert.DoesNotContain(Entries(), e => e.Contains("damaged", StringComparison.Ordinal));
    }

    /// <summary>
    /// The rows differ in what can be rescued. The first has its value column typed as text, so the
    /// file is moved aside but the 25 is carried over. The second has one NULL key, which is
    /// reported while the other row still reads. The third has neither a key nor a value column, so
    /// GetInt returns its default of 0.
    /// </summary>
    [Theory]
    [InlineData("CREATE TABLE prefs (key TEXT PRIMARY KEY, value TEXT); INSERT INTO prefs VALUES ('LEVELS', 25)", "not a store of this game")]
    [InlineData("CREATE TABLE prefs (key TEXT PRIMARY KEY, value); INSERT INTO prefs VALUES (NULL, 3); INSERT INTO prefs VALUES ('LEVELS', 25)", "key is not text")]
    [InlineData("CREATE TABLE prefs (name, data); INSERT INTO prefs VALUES ('LEVELS', 25)", "not a store of this game")]
    public void A_store_of_another_shape_or_with_rows_it_cannot_read_is_named_and_what_can_be_read_kept(string sql, string said)
    {
        Sql(DbPath, sql);
        var before = File.ReadAllBytes(DbPath);
        var s = Open();
        s.Open();
        Assert.Contains(_errors, e => e.Contains(said, StringComparison.Ordinal));
        if (said == "not a store of this game")
        {
            Assert.Equal(before, File.ReadAllBytes(s.MovedAsideTo!));
            Assert.Equal(sql.Contains("name, data", StringComparison.Ordinal) ? 0 : 25, s.GetInt("LEVELS"));
        }
        else Assert.Equal(25, s.GetInt("LEVELS"));
        // Writing, closing and reopening without the same complaint shows that the store now has
        // the expected shape.
        s.SetInt("LEVELS", 26);
        s.Dispose();
        _errors.Clear();
        Assert.Equal(26, Open().GetInt("LEVELS"));
        Assert.DoesNotContain(_errors, e => e.Contains("not a store", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("'12'", 12, false)]
    [InlineData("12.0", 12, false)]
    [InlineData("1099511627776", int.MaxValue, true)] // 2^40: read as the largest it can be, kept before it is written over
    [InlineData("-1099511627776", int.MinValue, true)]
    [InlineData("12.5", -1, true)]
    [InlineData("x'0c'", -1, true)]
    [InlineData("NULL", -1, true)]
    [InlineData("'twelve'", -1, true)]
    public void Odd_values_read_as_the_number_they_plainly_are_and_are_copied_before_being_written_over(string stored, int reads, bool copied)
    {
        // Creates the file and its table, so the raw insert below has somewhere to go.
        using (var s = Open()) s.SetInt("COLOR", 1);
        // The value is spliced in as an SQL literal, so '12', 12.0 and x'0c' go in as text, a real
        // number and a blob and not as one parameter type.
        Sql(DbPath, $"INSERT INTO prefs VALUES ('LEVELS', {stored}) ON CONFLICT(key) DO UPDATE SET value = excluded.value");
        var store = Open();
        // The default of -1 marks a value that is no whole number: 12.0 reads as 12, but 12.5 is
        // not rounded and gives -1.
        Assert.Equal(reads, store.GetInt("LEVELS", -1));
        store.SetInt("LEVELS", 13);
        store.Dispose();
        Assert.Equal(13L, Raw(DbPath, "SELECT value FROM prefs WHERE key = 'LEVELS'"));
        // Compares with IS because NULL = NULL is not true in SQL, and the NULL case would count
        // 0. The query also runs where nothing was copied, so the table has to exist even then.
        var copies = (long)Raw(DbPath, $"SELECT count(*) FROM prefs_replaced WHERE key = 'LEVELS' AND value IS {stored}")!;
        Assert.Equal(copied ? 1 : 0, copies);
        Assert.Equal(copied, _errors.Any(e => e.Contains("prefs_replaced", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_saved_store_holds_its_table_in_the_file_alone()
    {
        var s = Open();
        s.SetInt("LEVELS", 4);
        // Save must bring the log into the main file while the store stays open; a value still in
        // the log would be missing from the copy.
        s.Save();
        // Read without the log, as a copy of the file alone would be.
        File.Copy(DbPath, Path.Combine(_dir, "alone.db"));
        Assert.Equal(4L, Raw(Path.Combine(_dir, "alone.db"), "SELECT value FROM prefs WHERE key = 'LEVELS'"));
    }
}
