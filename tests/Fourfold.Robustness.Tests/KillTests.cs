using System.Diagnostics;
using System.Globalization;
using Fourfold.Robustness.Tests.Harness;
using Xunit.Abstractions;

namespace Fourfold.Robustness.Tests;

/// <summary>
/// The app playing by itself (headless, autoplay) is killed with SIGKILL at random moments and started again on
/// the same data folder, over and over. Every start must open the game; "LEVELS" must never go back and never
/// pass a level that was not won (a completion event in events.db) or skipped (the bot's journal).
/// </summary>
public class KillTests(ITestOutputHelper output)
{
    private const int Kills = 60;

    [Fact]
    public void Killed_at_random_moments_it_restarts_and_keeps_every_level_won()
    {
        var content = Repo.Content;
        using var data = Repo.NewTemp("kill");
        var random = new Random(4711);
        var journal = data["autoplay.log"];
        int? levels = null;
        var opened = 0;
        var notes = new List<string>();
        var clock = Stopwatch.StartNew();

        // How long a start takes on this machine now (other tests may be running beside this one), so the lives
        // below are long enough to reach play on a loaded machine too.
        var startUp = Stopwatch.StartNew();
        using (var app = AppProcess.Start("--content", content, "--data-dir", data.Path, "--headless", "--seconds", "1000000", "--autoplay", "999"))
        {
            while (startUp.ElapsedMilliseconds < 60000 && !(File.Exists(journal) && File.ReadAllText(journal).Contains(" scene name=", StringComparison.Ordinal)))
            {
                Assert.False(app.HasExited, "the first start ended by itself:\n" + app.Errors);
                Thread.Sleep(20);
            }
            app.Kill();
        }
        // Lives are measured in start-ups, so a loaded machine (slower starts) still gets lives that reach play: on
        // an idle machine a start takes about 300 ms, and these are the 50 ms to 2.6 s lives of that machine.
        // At most two and a half times longer, so a very slow first start cannot stretch the test without end.
        var unit = Math.Clamp(startUp.ElapsedMilliseconds / 300.0, 1, 2.5);
        output.WriteLine($"a start takes {startUp.ElapsedMilliseconds} ms to its first scene");
        levels = SavedStores.PreferenceInt(data.Path, "LEVELS");
        CheckStep(-1, null, levels, data.Path, journal);

        for (var life = 0; life < Kills; life++)
        {
            var linesBefore = File.Exists(journal) ? File.ReadAllLines(journal).Length : 0;
            // Short lives kill it during start-up; long ones in the middle of play, saves and scene loads.
            var lifeMs = (int)(unit * (random.NextDouble() < 0.2 ? random.Next(50, 600) : random.Next(600, 2600)));
            using (var app = AppProcess.Start("--content", content, "--data-dir", data.Path, "--headless", "--seconds", "1000000",
                       "--autoplay", (1000 + life).ToString(CultureInfo.InvariantCulture)))
            {
                Thread.Sleep(lifeMs);
                Assert.False(app.HasExited, $"life {life}: the app ended by itself (exit {(app.HasExited ? app.ExitCode : 0)}) before it was killed\n{app.Errors}");
                app.Kill();
                Assert.DoesNotContain("Unhandled exception", app.Errors, StringComparison.Ordinal);
            }

            var lines = File.Exists(journal) ? File.ReadAllLines(journal).Skip(linesBefore).ToList() : new List<string>();
            var sawScene = lines.Any(l => l.Contains(" scene name=", StringComparison.Ordinal));
            if (sawScene) opened++;

            var now = SavedStores.PreferenceInt(data.Path, "LEVELS");
            CheckStep(life, levels, now, data.Path, journal);
            if (now != levels) notes.Add($"life {life} ({lifeMs} ms): LEVELS {levels?.ToString(CultureInfo.InvariantCulture) ?? "none"} -> {now}");
            levels = now;
            // A kill never leaves a store that looks damaged (it would be moved aside and the progress lost).
            Assert.Empty(Directory.GetFiles(data.Path, "*.damaged-*"));
            foreach (var store in new[] { "preferences.db", "events.db" })
                if (File.Exists(data[store])) Assert.Equal("ok", SavedStores.QuickCheck(data[store]));
        }

        // A last, unhurried start: it opens and resumes where the kills left it.
        using (var app = AppProcess.Start("--content", content, "--data-dir", data.Path, "--headless", "--seconds", "20"))
            Assert.Equal(0, app.WaitForExit(60000));
        Assert.Equal(levels, SavedStores.PreferenceInt(data.Path, "LEVELS"));

        foreach (var n in notes) output.WriteLine(n);
        output.WriteLine($"{Kills} kills in {clock.Elapsed.TotalSeconds:0} s; {opened} lives opened a scene; LEVELS ended at {levels}");
        // Whether a given life reached play depends on how busy the machine was then, so that is judged over all
        // lives: kills must have landed in play and scene loads, not only in start-ups.
        Assert.True(opened >= Kills / 4, $"only {opened} of {Kills} lives opened a scene: the kills proved little about play");
        Assert.True(levels is >= 4, $"the bot made too little progress to prove anything: LEVELS {levels}");
    }

    // Each value "LEVELS" passes through between two lives needs its own reason: a completion reported for that
    // level number (reported just before the save), or a skip the bot asked for at the value before it.
    private static void CheckStep(int life, int? before, int? now, string dataDir, string journal)
    {
        if (now == before) return;
        Assert.True(now is not null, $"life {life}: LEVELS vanished (was {before})");
        Assert.True(before is null || now > before, $"life {life}: LEVELS went back from {before} to {now}");
        var completed = SavedStores.Progression(dataDir).Where(e => e.Status == "complete").Select(e => e.Name).ToHashSet();
        var skippedAt = File.ReadAllLines(journal).Where(l => l.Contains(" skip ", StringComparison.Ordinal))
            .Select(l => l.Split(' ').FirstOrDefault(f => f.StartsWith("levels=", StringComparison.Ordinal))?[7..]).ToHashSet();
        for (var v = (before ?? -1) + 1; v <= now; v++)
        {
            var name = v.ToString(CultureInfo.InvariantCulture);
            var previous = (v - 1).ToString(CultureInfo.InvariantCulture);
            Assert.True(completed.Contains(name) || skippedAt.Contains(previous) || (v == 0 && skippedAt.Contains("none")),
                $"life {life}: LEVELS passed {v} (from {before?.ToString(CultureInfo.InvariantCulture) ?? "none"} to {now}) with neither a completion of level {name} nor a skip");
        }
    }
}
