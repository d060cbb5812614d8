/*
 * Checks how the app starts when its data or content is damaged, by running it as a separate
 * headless process and reading only its exit code, its output, its log and its data folder. Two
 * theories take their cases from static tables whose delegates do the damage inside the test, and
 * a fact covers data folders that cannot be used. The tests that expect a start to succeed first
 * seed a player's preferences, so a kept or lost value shows. Content is copied before it is
 * damaged, because the repository's content is shared by the other runs.
 */
using Fourfold.Robustness.Tests.Harness;
using Xunit.Abstractions;

namespace Fourfold.Robustness.Tests;

/// <summary>
/// The app started (headless) on damaged data and damaged content: each fault must give a clear message naming
/// what is wrong, the app must run on (or refuse with one line) rather than crash or repeat itself, a damaged
/// file is moved aside unchanged rather than deleted, and what the player had is kept.
/// </summary>
public class FaultTests(ITestOutputHelper output)
{
    /// <summary>
    /// Long enough that a message repeated on each frame would far exceed the three reports the
    /// fault test allows.
    /// </summary>
    private const int Frames = 240;

    /// <summary>
    /// Damage receives the content folder, then the data folder. Every entry of Says must appear
    /// somewhere in what the app reports, and the first also picks out the lines counted as
    /// repeats, so put the most specific name there. MovedAside is a file pattern inside the data
    /// folder, null when nothing should be moved. LevelsAfter defaults to the 3 that the test
    /// seeds.
    /// </summary>
    public sealed record Fault(string Name, bool DamagesContent, Action<string, string> Damage, int ExitCode, string[] Says, string? MovedAside = null, int LevelsAfter = 3)
    {
        /// <summary>
        /// Gives the test runner a short case name instead of the record's full member list.
        /// </summary>
        public override string ToString() => Name;
    }

    private static readonly byte[] Garbage = "this is not a database, it is what a broken disk left behind\n"u8.ToArray();

    // Damage found at start-up, after a clean run: the file is garbage and no write-ahead log could mask it.
    private static void Spoil(string file)
    {
        File.WriteAllBytes(file, Garbage);
        // Deleting a file that does not exist is a no-op, so this works whether or not the clean
        // run left these companions behind.
        File.Delete(file + "-wal");
        File.Delete(file + "-shm");
    }

    public static TheoryData<Fault> Faults => new()
    {
        new Fault("damaged preference file", false, (_, data) => Spoil(Path.Combine(data, "preferences.db")),
            0, new[] { "preferences.db", "damaged" }, MovedAside: "preferences.db.damaged-*"),
        new Fault("damaged event store", false, (_, data) => Spoil(Path.Combine(data, "events.db")),
            0, new[] { "events.db", "damaged" }, MovedAside: "events.db.damaged-*"),
        new Fault("folder in place of the preference file", false, (_, data) =>
            {
                // The file has to go first, since a directory cannot be created under a name a
                // file holds. The inner folder makes the directory non-empty, so a plain
                // non-recursive delete could not remove it.
                File.Delete(Path.Combine(data, "preferences.db"));
                Directory.CreateDirectory(Path.Combine(data, "preferences.db", "inside"));
            },
            0, new[] { "preferences.db", "folder" }, MovedAside: "preferences.db.damaged-*"),
        new Fault("scene with a broken reference", true, (content, _) =>
            {
                var scene = Path.Combine(content, "scenes", "generated", "Level003.scene.json");
                var text = File.ReadAllText(scene);
                var at = text.IndexOf("\"Art_Level003/A02\"", StringComparison.Ordinal);
                // IndexOf gives -1 when the text is absent; stopping here keeps a changed fixture
                // from passing as an undamaged scene.
                Assert.True(at > 0, "the fixture expects Level003 to name its area A02");
                // The quoted reference is 18 characters long (12 for Art_Level003, 1 for the
                // slash, 3 for A02, 2 quotes), so at + 18 resumes just after its closing quote and
                // the rest of the JSON stays intact.
                File.WriteAllText(scene, text[..at] + "\"Art_Level003/A99\"" + text[(at + 18)..]);
            },
            0, new[] { "Level003", "Art_Level003/A99", "is skipped and 'Level004' opens" }, LevelsAfter: 4),
        new Fault("missing texture", true, (content, _) => File.Delete(Path.Combine(content, "textures", "generated", "highlight.png")),
            0, new[] { "generated/highlight", "Level003" }),
        new Fault("missing settings asset", true, (content, _) => File.Delete(Path.Combine(content, "Resources", "TessalySettings.json")),
            0, new[] { "TessalySettings" }),
        new Fault("doubled settings asset", true, (content, _) =>
            {
                // The original stays in place, so the same asset name is now both a file and a
                // folder with a copy inside.
                var folder = Directory.CreateDirectory(Path.Combine(content, "Resources", "TessalySettings")).FullName;
                File.Copy(Path.Combine(content, "Resources", "TessalySettings.json"), Path.Combine(folder, "Copy.json"));
            },
            0, new[] { "TessalySettings", "multiple" }),
    };

    /// <summary>
    /// Runs the app three times on the same folders: clean, just after the damage, and once more to
    /// see that the fault neither stops nor repeats.
    /// </summary>
    [Theory]
    [MemberData(nameof(Faults))]
    public void A_fault_gives_one_clear_message_and_keeps_what_the_player_had(Fault fault)
    {
        using var temp = Repo.NewTemp("fault");
        var content = fault.DamagesContent ? Repo.CopyContent(temp["content"]) : Repo.Content;
        var data = temp["data"];
        // A player three levels in, with an event store of their own.
        SavedStores.WritePreferences(data, ("LEVELS", 3), ("TutorialFound", 1));
        var first = Run(content, data);
        // A failure here belongs to the setup, not to the fault under test.
        Assert.True(first.Code == 0, $"clean start failed:\n{first.Error}");

        fault.Damage(content, data);
        // Taken before the next start, which is expected to move the file. It stays null for the
        // folder case, because File.Exists is false for a directory.
        var damagedBytes = File.Exists(Path.Combine(data, "preferences.db")) && fault.MovedAside?.StartsWith("preferences", StringComparison.Ordinal) == true
            ? File.ReadAllBytes(Path.Combine(data, "preferences.db")) : null;
        var run = Run(content, data);
        // A message counts wherever it was said: standard error, standard output or the log.
        var said = run.Error + "\n" + run.Output + "\n" + Log(data);
        output.WriteLine($"{fault.Name}: exit {run.Code}\n{run.Error}");
        Assert.Equal(fault.ExitCode, run.Code);
        Assert.DoesNotContain("Unhandled exception", said, StringComparison.Ordinal);
        foreach (var words in fault.Says)
            Assert.True(said.Contains(words, StringComparison.OrdinalIgnoreCase), $"{fault.Name}: no message mentions '{words}':\n{run.Error}");
        // Said once, not every frame: count the reports (a report may list its problems on the lines below it).
        var reports = run.Error.Split('\n').Where(l => !l.StartsWith('/') && !l.StartsWith(' ') && l.Contains(fault.Says[0], StringComparison.OrdinalIgnoreCase)).ToList();
        Assert.True(reports.Count <= 3, $"{fault.Name}: the message repeats {reports.Count} times:\n{string.Join('\n', reports.Take(5))}");

        if (fault.MovedAside is { } pattern)
        {
            // Lists files and folders alike, as the folder case moves a directory aside.
            var aside = Directory.GetFileSystemEntries(data, pattern);
            Assert.True(aside.Length == 1, $"{fault.Name}: expected the damaged file moved aside as {pattern}, found: {string.Join(", ", Directory.GetFileSystemEntries(data))}");
            if (damagedBytes is not null) Assert.Equal(damagedBytes, File.ReadAllBytes(aside[0]));
            // Chosen by the case's name, so that name must keep the words "event store" for this
            // comparison to run.
            if (fault.Name.Contains("event store", StringComparison.Ordinal)) Assert.Equal(Garbage, File.ReadAllBytes(aside[0]));
        }
        // Holds even where preferences.db itself was spoiled, so the level must survive outside
        // that file; a missing key reads as null and fails. Only the skipped scene moves the
        // player on, from 3 to 4.
        Assert.Equal(fault.LevelsAfter, SavedStores.PreferenceInt(data, "LEVELS"));

        // No crash loop: the next start runs as well, and a moved-aside file is not reported again.
        var again = Run(content, data);
        Assert.Equal(fault.ExitCode, again.Code);
        if (fault.MovedAside is { } p2)
        {
            // Still exactly one: the second start must not move the replacement aside too.
            Assert.Single(Directory.GetFileSystemEntries(data, p2));
            Assert.DoesNotContain("damaged", again.Error, StringComparison.OrdinalIgnoreCase);
        }
    }

    /// <summary>
    /// Spoil maps the settings file's text to its damaged text. All of Says must stand on one line
    /// of standard error, matched case-sensitively.
    /// </summary>
    public sealed record SettingsFault(string Name, Func<string, string> Spoil, string[] Says)
    {
        public override string ToString() => Name;
    }

    /// <summary>
    /// The expected line numbers follow the layout of TessalySettings.json, so adding or removing
    /// lines above these fields means updating them.
    /// </summary>
    public static TheoryData<SettingsFault> SettingsFaults => new()
    {
        new SettingsFault("enum typo", t => t.Replace("\"BottomCenter\"", "\"BottomCentre\"", StringComparison.Ordinal),
            new[] { "line 23", "field adSettings.bannerPosition", "BottomCentre" }),
        new SettingsFault("wrong type", t => t.Replace("\"delay\": 2.0", "\"delay\": \"two\"", StringComparison.Ordinal),
            new[] { "line 20", "field adSettings.delay" }),
        new SettingsFault("bad JSON", t => t.Replace("\"verboseLogging\": false,", "\"verboseLogging\": false,,", StringComparison.Ordinal),
            new[] { "line 5", "bad JSON" }),
        new SettingsFault("empty file", _ => "", new[] { "is empty" }),
        new SettingsFault("deep nesting", _ => new string('[', 5000) + new string(']', 5000), new[] { "line 1", "bad JSON" }),
    };

    [Theory]
    [MemberData(nameof(SettingsFaults))]
    public void A_settings_fault_is_named_with_file_line_and_field_and_the_player_gets_to_their_level(SettingsFault fault)
    {
        using var temp = Repo.NewTemp("settings");
        var content = Repo.CopyContent(temp["content"]);
        var settings = Path.Combine(content, "Resources", "TessalySettings.json");
        var spoiled = fault.Spoil(File.ReadAllText(settings));
        // Replace returns the text unchanged when it finds nothing, so this catches a case whose
        // search text no longer matches the settings file.
        Assert.NotEqual(File.ReadAllText(settings), spoiled);
        File.WriteAllText(settings, spoiled);
        var data = temp["data"];
        SavedStores.WritePreferences(data, ("LEVELS", 3), ("TutorialFound", 1));

        // Limited by seconds rather than frames, and with autoplay on, because the last check
        // reads the autoplay journal.
        var run = AppProcess.RunToEnd(null, new[] { "--content", content, "--data-dir", data, "--headless", "--seconds", "30", "--autoplay", "1" });
        output.WriteLine(run.Error);
        Assert.Equal(0, run.ExitCode);
        Assert.DoesNotContain("Unhandled exception", run.Error, StringComparison.Ordinal);
        // Said with the file, in the log as well as on standard error, though the logging switch was never read.
        var line = run.Error.Split('\n').FirstOrDefault(l => l.Contains(settings, StringComparison.Ordinal) && fault.Says.All(w => l.Contains(w, StringComparison.Ordinal)));
        Assert.True(line is not null, $"{fault.Name}: no line names {settings} with {string.Join(", ", fault.Says)}:\n{run.Error}");
        Assert.Contains(fault.Says[0], Log(data), StringComparison.Ordinal);
        // The player is at their level, not on the splash.
        var journal = File.ReadAllText(Path.Combine(data, "autoplay.log"));
        Assert.Contains(" scene name=Level004", journal, StringComparison.Ordinal);
    }

    [Fact]
    public void A_data_folder_that_cannot_be_used_is_refused_in_one_line_and_left_alone()
    {
        using var temp = Repo.NewTemp("fault");
        // A file where the folder should be: nothing can be created inside it, even by root.
        var notAFolder = temp["data"];
        // Known bytes, so the end of this step can prove the refused path was not written to.
        File.WriteAllBytes(notAFolder, Garbage);
        var run = Run(Repo.Content, notAFolder);
        output.WriteLine(run.Error);
        Assert.Equal(1, run.Code);
        Assert.Contains(notAFolder, run.Error, StringComparison.Ordinal);
        Assert.Contains("data folder", run.Error, StringComparison.Ordinal);
        Assert.DoesNotContain("Unhandled exception", run.Error, StringComparison.Ordinal);
        Assert.Equal(Garbage, File.ReadAllBytes(notAFolder));

        // A folder below such a file cannot be made either.
        var below = Path.Combine(notAFolder, "fourfold");
        var run2 = Run(Repo.Content, below);
        Assert.Equal(1, run2.Code);
        Assert.Contains(below, run2.Error, StringComparison.Ordinal);

        // Root ignores permission bits, and Windows has no Unix file modes to set.
        if (Environment.UserName != "root" && !OperatingSystem.IsWindows())
        {
            // Where permissions hold: a folder that may not be written.
            var locked = Directory.CreateDirectory(temp["locked"]).FullName;
            File.SetUnixFileMode(locked, UnixFileMode.UserRead | UnixFileMode.UserExecute);
            // Write permission is restored even when an assertion fails, so the temporary folder
            // can be cleaned up normally.
            try
            {
                var run3 = Run(Repo.Content, locked);
                Assert.Equal(1, run3.Code);
                Assert.Contains(locked, run3.Error, StringComparison.Ordinal);
            }
            finally { File.SetUnixFileMode(locked, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute); }
        }
    }

    private static (int Code, string Output, string Error) Run(string content, string data) =>
        AppProcess.RunToEnd(null, new[] { "--content", content, "--data-dir", data, "--headless", "--frames", Frames.ToString(System.Globalization.CultureInfo.InvariantCulture) });

    private static string Log(string data)
    {
        var log = Path.Combine(data, "fourfold.log");
        if (!File.Exists(log)) return "";
        // Sharing for read and write lets the log be opened even if another handle still has it
        // open for writing.
        using var s = new FileStream(log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(s).ReadToEnd();
    }
}
