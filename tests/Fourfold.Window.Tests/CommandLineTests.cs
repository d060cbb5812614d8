/*
 * Checks how the game's command line treats bad options, unusable places and a full disk. Pure
 * parsing is tested in process through AppOptions.Parse, while anything that depends on an exit
 * code or printed text starts the app with AppProcess.RunToEnd and reads its result. The codes
 * keep one scheme: 2 for a refused command line, 1 for a start or run that cannot go on, 0 for a
 * run that finishes, even when it had to do without a log or a save. The fixture supplies the
 * small content, the display and new folders; a null display means the child gets none.
 */
using Fourfold.App;
using Fourfold.TestSupport;
using Fourfold.Window.Tests.Harness;

namespace Fourfold.Window.Tests;

/// <summary>The app's command line and its exits, run as a real child process where the exit code matters.</summary>
[Collection(WindowCollection.Name)]
public sealed class CommandLineTests(WindowFixture fx)
{
    /// <summary>
    /// Each row is split at single spaces, so it cannot carry an empty value or one containing a
    /// space; those cases are in the path theory below. A row that ends with the option itself,
    /// such as "--frames", tests the missing value.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "unknown option --bogus")]
    [InlineData("stray", "unexpected argument 'stray'")]
    [InlineData("--frames", "option --frames needs a value")]
    [InlineData("--frames 0", "at least 1")]
    [InlineData("--frames ten", "not 'ten'")]
    [InlineData("--seconds -1", "positive number")]
    [InlineData("--headless", "--headless needs --frames N or --seconds S")]
    [InlineData("--headless --frames 2 --screenshot x.png", "--screenshot needs the window")]
    [InlineData("--frames 2 --seconds 1", "not both")]
    [InlineData("--screenshot-frame 3", "needs --screenshot")]
    [InlineData("--window-size 10x10", "--window-size")]
    [InlineData("--scene", "option --scene needs a value")]
    public void Bad_command_lines_are_refused_with_the_reason(string args, string reason)
    {
        // Assert.Throws accepts exactly UsageException, not a derived type, so a FormatException
        // from a number like "ten" would fail the row.
        var e = Assert.Throws<UsageException>(() => AppOptions.Parse(args.Split(' ')));
        Assert.Contains(reason, e.Message);
    }

    /// <summary>
    /// Option and value travel as separate arguments, so empty and blank values reach the app
    /// unchanged. FOLDER and PIPE are markers that the test replaces with a real folder and a real
    /// named pipe, because their paths are known only at run time.
    /// </summary>
    [Theory]
    [InlineData("--data-dir", "", "option --data-dir needs a folder, not ''")]
    [InlineData("--data-dir", "   ", "option --data-dir needs a folder")]
    [InlineData("--content", "", "option --content needs a folder")]
    [InlineData("--screenshot", "/dev/full", "option --screenshot: /dev/full is a character device, not a regular file")]
    [InlineData("--layout-file", "/dev/null", "/dev/null is a character device")]
    [InlineData("--screenshot", "FOLDER", "is a folder, not a file")]
    [InlineData("--layout-file", "PIPE", "is a named pipe, not a regular file")]
    public void A_path_that_cannot_be_used_is_refused_in_one_line_with_exit_2_and_left_as_it_is(string option, string value, string reason)
    {
        var dir = fx.NewDir("paths");
        value = value switch
        {
            "FOLDER" => Directory.CreateDirectory(Path.Combine(dir, "shot.png")).FullName,
            "PIPE" => MakeFifo(Path.Combine(dir, "layout.json")),
            _ => value,
        };
        // Neither a display nor --headless is given, a start that otherwise ends with 1, so exit 2
        // shows that the path is refused before the display matters. In the --data-dir and
        // --content rows the option appears twice, the bad value second.
        var r = AppProcess.RunToEnd(null, new[] { "--content", fx.Content, "--data-dir", Path.Combine(dir, "data"), option, value });
        Assert.Equal(2, r.ExitCode);
        var first = r.Error.Split('\n')[0].Trim();
        Assert.StartsWith("fourfold: option " + option, first);
        Assert.Contains(reason, first);
        if (value.StartsWith("/dev/", StringComparison.Ordinal)) Assert.NotNull(Fourfold.Engine.OutputFile.Refusal(value)); // still the device
    }

    /// <summary>
    /// Makes the pipe with the mkfifo command, since .NET has no call of its own for it, and
    /// returns the path so it can be used inside an expression. mkfifo fails on an existing path,
    /// so each path can be used once.
    /// </summary>
    private static string MakeFifo(string path)
    {
        using var p = System.Diagnostics.Process.Start("mkfifo", path);
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
        return path;
    }

    /// <summary>
    /// Separates places the game must have (data folder, layout file: exit 1) from those it can do
    /// without (log, bot journal: exit 0 and a notice). The frame limit lets each run end by
    /// itself.
    /// </summary>
    [Fact]
    public void An_unusable_place_is_named_in_one_line_and_never_hangs_or_crashes_the_start()
    {
        var dir = fx.NewDir("places");
        var headless = new[] { "--content", fx.Content, "--headless", "--frames", "20" };

        // XDG_DATA_HOME is emptied so that the default data folder has to come from HOME, which
        // points to a folder that was never made.
        var noHome = AppProcess.RunToEnd(null, headless, extraEnv: new Dictionary<string, string> { ["HOME"] = Path.Combine(dir, "gone"), ["XDG_DATA_HOME"] = "" });
        Assert.Equal(1, noHome.ExitCode);
        Assert.Contains($"HOME ({Path.Combine(dir, "gone")}) is not an existing folder; give --data-dir DIR", noHome.Error);
        Assert.False(Directory.Exists(Path.Combine(Path.GetTempPath(), ".local"))); // nothing under the current folder

        // Five names of 100 characters and four separators add 504 characters to the path. Each
        // name alone is within the usual 255 limit, so the total length is what gets refused.
        var tooLong = Path.Combine(dir, string.Join('/', Enumerable.Repeat(new string('d', 100), 5)));
        var longRun = AppProcess.RunToEnd(null, headless.Concat(new[] { "--data-dir", tooLong }));
        Assert.Equal(1, longRun.ExitCode);
        Assert.Contains("the store can open at most", longRun.Error);

        var piped = Directory.CreateDirectory(Path.Combine(dir, "piped")).FullName;
        // Opening a named pipe for writing blocks until a reader appears, so a log opened without
        // checking would hang the start here.
        MakeFifo(Path.Combine(piped, "fourfold.log"));
        var pipeRun = AppProcess.RunToEnd(null, headless.Concat(new[] { "--data-dir", piped }));
        Assert.Equal(0, pipeRun.ExitCode);
        Assert.Contains("fourfold.log is a named pipe or a socket, not a file); logging to standard error only", pipeRun.Error);

        var journal = Directory.CreateDirectory(Path.Combine(dir, "journal")).FullName;
        Directory.CreateDirectory(Path.Combine(journal, "autoplay.log"));
        var botRun = AppProcess.RunToEnd(null, headless.Concat(new[] { "--data-dir", journal, "--autoplay", "1" }));
        Assert.Equal(0, botRun.ExitCode);
        Assert.Contains("autoplay.log is a folder, not a file); the bot plays without one", botRun.Error);

        // A layout file under a regular file can never be made: the window run says so and ends with 1.
        var blocker = Path.Combine(dir, "blocker");
        File.WriteAllText(blocker, "a file, not a folder");
        var layoutRun = AppProcess.RunToEnd(fx.Display, new[] { "--content", fx.Content, "--data-dir", Path.Combine(dir, "data"), "--layout-file", Path.Combine(blocker, "layout.json"), "--frames", "200" });
        Assert.Equal(1, layoutRun.ExitCode);
        Assert.Contains("cannot write the layout file", layoutRun.Error);
        Assert.DoesNotContain("Unhandled exception", layoutRun.Error + pipeRun.Error + botRun.Error);
    }

    /// <summary>
    /// The order matters: a run with space creates the files, the next meets a full disk with those
    /// files in place, and the last shows that saving resumes. Each stage compares LEVELS with the
    /// value read after the first run.
    /// </summary>
    [SmallDiskFact]
    public void On_a_full_disk_the_game_plays_on_keeps_every_store_in_place_and_saves_again_when_space_returns()
    {
        var disk = fx.NewDir("fulldisk");
        // Mounted before the try, so a failed mount is not followed by an unmount.
        Assert.True(SmallDisk.Mount(disk, "4m"), "mounting a tmpfs failed");
        try
        {
            var data = Path.Combine(disk, "data");
            // The store is disposed before the first run, so the child process opens a database
            // that nobody else holds.
            using (var store = new Fourfold.Engine.SqlitePreferenceStore(Path.Combine(data, "preferences.db")))
            {
                store.SetInt("LEVELS", 25);
                store.SetInt("TutorialFound", 1);
            }
            // The game's own content: its sequencer saves "LEVELS" as the bot wins.
            var game = Path.Combine(AppBuild.RepoRoot, "content");
            string[] Play(int seed) => new[] { "--content", game, "--data-dir", data, "--headless", "--seconds", "60", "--autoplay", seed.ToString(System.Globalization.CultureInfo.InvariantCulture) };
            Assert.Equal(0, AppProcess.RunToEnd(null, Play(1)).ExitCode); // every file of a played folder is there
            var levels = ReadLevels(data);
            Assert.True(levels >= 25);

            var filler = Path.Combine(disk, "filler");
            using (var f = new FileStream(filler, FileMode.Create))
            {
                var block = new byte[65536];
                // The loop has no other way out than the IOException raised when the disk has no
                // room left.
                try { while (true) f.Write(block); }
                catch (IOException) { }
            }
            var full = AppProcess.RunToEnd(null, Play(2));
            Assert.Equal(0, full.ExitCode);
            Assert.Contains("cannot be written", full.Error);
            Assert.True(full.Error.Split('\n').Count(l => l.Contains("was not stored", StringComparison.Ordinal)) <= 1, "the event store's refusal is said once:\n" + full.Error);
            // A failed write must not be mistaken for a broken database, which would leave a file
            // with "damaged" in its name.
            Assert.Empty(Directory.GetFileSystemEntries(data, "*damaged*"));
            Assert.Equal(levels, ReadLevels(data)); // kept, not lost and not moved aside

            File.Delete(filler);
            var again = AppProcess.RunToEnd(null, Play(3));
            Assert.Equal(0, again.ExitCode);
            Assert.Empty(Directory.GetFileSystemEntries(data, "*damaged*"));
            // Strictly greater, so the bot has to win at least one level in this run; a change of
            // seed or duration must keep that true.
            Assert.True(ReadLevels(data) > levels, "the run after space returned saved no progress");
        }
        finally { SmallDisk.Unmount(disk); }
    }

    /// <summary>
    /// Opens the database read-only so that the check cannot create or alter it, and without
    /// pooling so that the file is really closed on return and does not keep the small disk busy at
    /// unmount.
    /// </summary>
    private static int ReadLevels(string data)
    {
        using var c = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(data, "preferences.db")};Mode=ReadOnly;Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT value FROM prefs WHERE key = 'LEVELS'";
        // A missing key makes ExecuteScalar return null, which Convert turns into 0.
        return Convert.ToInt32(cmd.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The options have to be a permitted set: --seconds without --frames, --screenshot-frame
    /// together with --screenshot, and no --headless, since a screenshot needs the window.
    /// </summary>
    [Fact]
    public void Options_are_read_with_their_values()
    {
        var o = AppOptions.Parse(new[] { "--data-dir", "d", "--content", "c", "--scene", "Level001", "--screenshot", "s.png", "--screenshot-frame", "9",
            "--layout-file", "l.json", "--verbose", "--reset-progress", "--report-clicks", "--window-size", "800x600", "--seconds", "2.5" });
        Assert.Equal(("d", "c", "Level001", "s.png", 9, "l.json"), (o.DataDir, o.ContentDir, o.Scene, o.ScreenshotPath, o.ScreenshotFrame, o.LayoutFile));
        Assert.True(o.Verbose && o.ResetProgress && o.ReportClicks && !o.Headless);
        Assert.Equal((800, 600, 2.5), (o.WindowWidth, o.WindowHeight, o.Seconds!.Value));
    }

    [Fact]
    public void A_bad_option_prints_one_line_and_the_usage_and_exits_2_while_help_exits_0()
    {
        var bad = AppProcess.RunToEnd(null, new[] { "--nope" });
        Assert.Equal(2, bad.ExitCode);
        var lines = bad.Error.Split('\n');
        Assert.Equal("fourfold: unknown option --nope", lines[0].Trim());
        Assert.Contains("Usage: fourfold [options]", bad.Error);

        // Requested help goes to standard output and leaves standard error empty, whereas the
        // usage after a bad option goes to standard error.
        var help = AppProcess.RunToEnd(null, new[] { "--help" });
        Assert.Equal(0, help.ExitCode);
        Assert.Contains("--reset-progress", help.Output);
        Assert.Equal("", help.Error);
    }

    [Fact]
    public void Without_a_display_the_window_is_not_attempted_and_the_exit_is_1_with_a_reason()
    {
        var data = fx.NewDir("data");
        var r = AppProcess.RunToEnd(null, new[] { "--content", fx.Content, "--data-dir", data });
        // A process killed by a signal is reported as 128 plus the signal number: abort (6) gives
        // 134, a segmentation fault (11) gives 139.
        Assert.Equal(1, r.ExitCode); // a crash in the window library would be 134 or 139
        Assert.Contains("no display", r.Error);
    }

    [Fact]
    public void An_unusable_data_folder_exits_1_with_a_one_line_reason()
    {
        // A folder below a regular file cannot be created by any user, root included, which a test
        // based on permissions could not promise.
        var file = Path.Combine(fx.NewDir("data"), "plain-file");
        File.WriteAllText(file, "");
        var r = AppProcess.RunToEnd(null, new[] { "--content", fx.Content, "--data-dir", Path.Combine(file, "sub"), "--headless", "--frames", "1" });
        Assert.Equal(1, r.ExitCode);
        Assert.StartsWith("fourfold: cannot use data folder", r.Error.Trim());
        Assert.DoesNotContain('\n', r.Error.Trim());
    }

    [Fact]
    public void An_unknown_scene_or_missing_content_exits_1_naming_it()
    {
        var data = fx.NewDir("data");
        var unknown = AppProcess.RunToEnd(null, new[] { "--content", fx.Content, "--data-dir", data, "--scene", "Nowhere", "--headless", "--frames", "1" });
        Assert.Equal(1, unknown.ExitCode);
        // The list in brackets is the fixture content's whole scene list, so adding a scene there
        // changes this text.
        Assert.Contains("unknown scene 'Nowhere' (known: Demo)", unknown.Error);

        var missing = AppProcess.RunToEnd(null, new[] { "--content", Path.Combine(data, "none"), "--data-dir", data, "--headless", "--frames", "1" });
        Assert.Equal(1, missing.ExitCode);
        Assert.Contains("does not exist", missing.Error);
    }

    [Fact]
    public void Headless_runs_the_first_scene_of_the_build_list_and_reset_progress_removes_the_store()
    {
        var data = fx.NewDir("data");
        var store = Path.Combine(data, "preferences.db");
        // Plain text stands in both files, so any trace of the old store is easy to recognise
        // afterwards.
        File.WriteAllText(store, "saved progress");
        File.WriteAllText(store + "-wal", "journal");

        var r = AppProcess.RunToEnd(null, new[] { "--content", fx.Content, "--data-dir", data, "--headless", "--frames", "5", "--reset-progress" });
        Assert.True(r.ExitCode == 0, r.Error);
        Assert.Contains("saved progress removed", r.Output);
        Assert.False(File.Exists(store + "-wal"));
        // The run may have created a new store at the same path, so either no file or different
        // contents will do.
        Assert.True(!File.Exists(store) || File.ReadAllText(store) != "saved progress");
        Assert.Empty(Directory.GetFiles(data, "*reset-*")); // moved aside, then deleted
        Assert.True(File.Exists(Path.Combine(data, "fourfold.log")));
    }

    [Fact]
    public void Events_prints_the_event_store_of_a_data_folder_and_says_so_when_there_is_none()
    {
        var data = fx.NewDir("events");
        // Has to run before anything is recorded; the store opened below is disposed before the
        // second listing reads it.
        var none = AppProcess.RunToEnd(null, new[] { "events", "--data-dir", data });
        Assert.Equal(1, none.ExitCode);
        Assert.Contains("no events recorded yet", none.Error);

        using (var store = Fourfold.Sdk.Events.EventStore.Open(data))
            store.Record(Fourfold.Sdk.Events.EventStore.KindProgression, "Level 7", "complete");
        var listed = AppProcess.RunToEnd(null, new[] { "events", "--data-dir", data });
        Assert.Equal(0, listed.ExitCode);
        Assert.Contains("1 event(s):", listed.Output);
        Assert.Contains("Level 7", listed.Output);
    }
}
