using System.Diagnostics;
using Fourfold.Robustness.Tests.Harness;
using Xunit.Abstractions;

namespace Fourfold.Robustness.Tests;

/// <summary>
/// Real processes on one data folder: a second copy of the game while one plays, and a player who loses the
/// store file itself after a crash. Progress never goes back and is never thrown away.
/// </summary>
public class DataFolderTests(ITestOutputHelper output)
{
    private static AppProcess Play(string data, int seed) =>
        AppProcess.Start("--content", Repo.Content, "--data-dir", data, "--headless", "--seconds", "1000000", "--autoplay", seed.ToString(System.Globalization.CultureInfo.InvariantCulture));

    // Waits (under a generous ceiling) until the playing copy has saved at least this much progress.
    private static int WaitForLevels(AppProcess app, string data, int atLeast)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(120))
        {
            Assert.False(app.HasExited, "the game ended by itself:\n" + app.Errors);
            int? now;
            try { now = SavedStores.PreferenceInt(data, "LEVELS"); }
            catch (Microsoft.Data.Sqlite.SqliteException) { now = null; } // the store is being created
            if (now is { } n && n >= atLeast) return n;
            Thread.Sleep(50);
        }
        throw new TimeoutException($"LEVELS did not reach {atLeast} in 120 s");
    }

    [Fact]
    public void A_second_copy_on_the_same_folder_is_refused_in_one_line_and_progress_only_moves_forward()
    {
        using var temp = Repo.NewTemp("two");
        var data = temp.Path;
        using var first = Play(data, 5);
        var levels = WaitForLevels(first, data, 1);
        for (var attempt = 0; attempt < 3; attempt++)
        {
            var second = AppProcess.RunToEnd(null, new[] { "--content", Repo.Content, "--data-dir", data, "--headless", "--seconds", "1000000", "--autoplay", "6" });
            output.WriteLine(second.Error);
            Assert.Equal(1, second.ExitCode);
            var lines = second.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.Single(lines);
            Assert.Contains("another copy of the game", lines[0], StringComparison.Ordinal);
            Assert.Contains(data, lines[0], StringComparison.Ordinal);
            var now = SavedStores.PreferenceInt(data, "LEVELS") ?? -1;
            Assert.True(now >= levels, $"LEVELS went back from {levels} to {now} while a second copy was refused");
            levels = now;
        }
        Assert.False(first.HasExited);
        first.Kill();

        // The lock goes with the process that held it: the next start plays on and resumes where it was.
        var last = SavedStores.PreferenceInt(data, "LEVELS");
        var next = AppProcess.RunToEnd(null, new[] { "--content", Repo.Content, "--data-dir", data, "--headless", "--seconds", "20" });
        Assert.True(next.ExitCode == 0, next.Error);
        Assert.Equal(last, SavedStores.PreferenceInt(data, "LEVELS"));
    }

    [Fact]
    public void Killed_and_its_store_file_deleted_the_next_start_finds_the_progress()
    {
        using var temp = Repo.NewTemp("lost");
        var data = temp.Path;
        var random = new Random(77);
        var levels = -1;
        for (var life = 0; life < 6; life++)
        {
            using (var app = Play(data, 11 + life))
            {
                WaitForLevels(app, data, levels + 1);
                Thread.Sleep(random.Next(0, 700)); // killed anywhere: in play, in a save, between a save's steps
                app.Kill();
            }
            levels = SavedStores.PreferenceInt(data, "LEVELS") ?? -1; // what the killed game had saved
            File.Delete(Path.Combine(data, "preferences.db"));

            var next = AppProcess.RunToEnd(null, new[] { "--content", Repo.Content, "--data-dir", data, "--headless", "--seconds", "20" });
            output.WriteLine($"life {life}: LEVELS {levels}\n{next.Error}");
            Assert.True(next.ExitCode == 0, next.Error);
            Assert.Contains("was missing; it was rebuilt", next.Error, StringComparison.Ordinal);
            Assert.Equal(levels, SavedStores.PreferenceInt(data, "LEVELS"));
            Assert.Empty(Directory.GetFiles(data, "*.damaged-*"));
        }
    }
}
