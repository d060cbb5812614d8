/*
 * Checks how the app reads its arguments and how it ends. Parsing rules are tested in-process
 * through AppOptions.Parse, while tests of exit codes, output and files start the real program
 * with AppProcess.RunToEnd. The expected codes are 0 for success, 1 when the run cannot go ahead
 * and 2 for a wrong command line. Each test that touches files asks the fixture for a data folder,
 * so runs do not see each other's state.
 */
using Fourfold.App;
using Fourfold.Window.Tests.Harness;

namespace Fourfold.Window.Tests;

/// <summary>The app's command line and its exits, run as a real child process where the exit code matters.</summary>
[Collection(WindowCollection.Name)]
public sealed class CommandLineTests(WindowFixture fx)
{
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
        // The row is split at spaces, so "--frames 0" becomes two arguments and no value in these
        // rows may contain a space itself.
        var e = Assert.Throws<UsageException>(() => AppOptions.Parse(args.Split(' ')));
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void Options_are_read_with_their_values()
    {
        // Uses --seconds without --frames, as the two together are refused.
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
        // The reason must be the first line, ahead of the usage text; Trim also removes a carriage
        // return left by the split.
        var lines = bad.Error.Split('\n');
        Assert.Equal("fourfold: unknown option --nope", lines[0].Trim());
        Assert.Contains("Usage: fourfold [options]", bad.Error);

        var help = AppProcess.RunToEnd(null, new[] { "--help" });
        Assert.Equal(0, help.ExitCode);
        Assert.Contains("--reset-progress", help.Output);
        // Help that was asked for goes to standard output and leaves the error stream empty,
        // whereas the usage shown after a mistake goes to the error stream.
        Assert.Equal("", help.Error);
    }

    [Fact]
    public void Without_a_display_the_window_is_not_attempted_and_the_exit_is_1_with_a_reason()
    {
        var data = fx.NewDir("data");
        // Content and data folder are both valid and --headless is left out, so the missing
        // display is what stops the run.
        var r = AppProcess.RunToEnd(null, new[] { "--content", fx.Content, "--data-dir", data });
        Assert.Equal(1, r.ExitCode); // a crash in the window library would be 134 or 139
        Assert.Contains("no display", r.Error);
    }

    [Fact]
    public void An_unusable_data_folder_exits_1_with_a_one_line_reason()
    {
        // A plain file stands where the parent folder should be. Nothing can be created beneath
        // it, even by a user with full rights, so the failure does not depend on permissions.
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
        Assert.Contains("unknown scene 'Nowhere' (known: Demo)", unknown.Error);

        // The path lies inside the test's own folder and is never created, so it is certain to be
        // missing.
        var missing = AppProcess.RunToEnd(null, new[] { "--content", Path.Combine(data, "none"), "--data-dir", data, "--headless", "--frames", "1" });
        Assert.Equal(1, missing.ExitCode);
        Assert.Contains("does not exist", missing.Error);
    }

    [Fact]
    public void Headless_runs_the_first_scene_of_the_build_list_and_reset_progress_removes_the_store()
    {
        var data = fx.NewDir("data");
        var store = Path.Combine(data, "preferences.db");
        // Plain text is enough, because the reset has to remove the files without reading them as
        // a database. The known text also lets the check below tell the old file from a new one.
        File.WriteAllText(store, "saved progress");
        File.WriteAllText(store + "-wal", "journal");

        var r = AppProcess.RunToEnd(null, new[] { "--content", fx.Content, "--data-dir", data, "--headless", "--frames", "5", "--reset-progress" });
        // Passes the child's error text as the message, so a failed run shows its reason and not
        // just a wrong exit code.
        Assert.True(r.ExitCode == 0, r.Error);
        Assert.Contains("saved progress removed", r.Output);
        Assert.False(File.Exists(store + "-wal"));
        // The app may create a new store at the same path during the run, so the file may exist as
        // long as it no longer holds the old text.
        Assert.True(!File.Exists(store) || File.ReadAllText(store) != "saved progress");
        Assert.Empty(Directory.GetFiles(data, "*reset-*")); // moved aside, then deleted
        Assert.True(File.Exists(Path.Combine(data, "fourfold.log")));
    }

    [Fact]
    public void Events_prints_the_event_store_of_a_data_folder_and_says_so_when_there_is_none()
    {
        var data = fx.NewDir("events");
        var none = AppProcess.RunToEnd(null, new[] { "events", "--data-dir", data });
        Assert.Equal(1, none.ExitCode);
        Assert.Contains("no events recorded yet", none.Error);

        // The using block closes the store before the child process opens the same folder, so the
        // record is written and the file is released.
        using (var store = Fourfold.Sdk.Events.EventStore.Open(data))
            store.Record(Fourfold.Sdk.Events.EventStore.KindProgression, "Level 7", "complete");
        var listed = AppProcess.RunToEnd(null, new[] { "events", "--data-dir", data });
        Assert.Equal(0, listed.ExitCode);
        Assert.Contains("1 event(s):", listed.Output);
        Assert.Contains("Level 7", listed.Output);
    }
}
