using System.Numerics;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;
using Fourfold.Engine;
using Fourfold.Game;
using Fourfold.Sdk.Events;

namespace Fourfold.Bench;

/// <summary>
/// Medians of main-thread CPU time on the real generated content, headless: one tap paint (the release frame's
/// ray cast, verdict and ripple start, over a plain frame), one frame of the level, and one load of its scene.
/// The level is the generated one with the most areas.
/// </summary>
public static partial class GameBench
{
    public static void Run()
    {
        var content = ContentDir();
        var (level, areas) = LargestLevel(content);
        var data = Path.Combine(Path.GetTempPath(), "fourfold-gamebench-" + Environment.ProcessId);
        Directory.CreateDirectory(data);
        try
        {
            // A player past both tutorials, whose next level is the largest one: "LEVELS" = its list position + 1.
            var build = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(content, "scenes", "build.json")));
            var listed = build.RootElement.GetProperty("scenes").EnumerateArray().Select(e => e.GetString()!).Where(n => n.StartsWith("Level", StringComparison.Ordinal)).ToList();
            using (var store = new SqlitePreferenceStore(Path.Combine(data, GameComposition.PreferencesFileName)))
            {
                store.SetInt("LEVELS", listed.IndexOf(level) + 1);
                store.SetInt("TutorialFound", 0);
            }
            using var host = new HeadlessHost(new GameCompositionOptions
            {
                ContentDir = content, DataDir = data, Console = TextWriter.Null,
                Assemblies = new[] { typeof(SelectionManager).Assembly, typeof(Corvane.AdsManager).Assembly, typeof(EventStore).Assembly },
            }, "Game");
            if (!host.RunUntil(() => host.ActiveScene == level && SelectionManager._instance.IsAlive(), 600))
                throw new InvalidOperationException($"the sequencer did not open {level} (at {host.ActiveScene})");
            Play(host, level, areas);
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private static void Play(HeadlessHost host, string level, int areaCount)
    {
        // Leave the pre-play mode and pick a swatch, as a player does.
        var start = GameObject.Find("LevelScreen/Canvas/Overlay");
        if (start is not null && start.ActiveInHierarchy) host.Tap(start);
        host.RunSeconds(1f);
        var swatch = GameObject.Find("LevelScreen/PaletteRig/Palette/Swatch0") ?? throw new InvalidOperationException("no swatch");
        host.Tap(swatch);
        host.RunFrames(5);

        // The area with the most neighbours, painted again and again in one colour: never a clash, never a win.
        var rules = SelectionManager._instance!;
        var record = rules.checkings.OrderByDescending(r => r.others.Count).First();
        var point = host.ScreenPointOf(record.mainObject!.GameObject);
        var elsewhere = new Vector2(5, 5);

        var frameUs = new List<double>();
        var releaseUs = new List<double>();
        for (var i = 0; i < 260; i++)
        {
            host.Input.Idle(elsewhere);
            frameUs.Add(Cpu(() => host.Step()));
            host.Input.Press(point);
            host.Step();
            host.Input.Release(point);
            releaseUs.Add(Cpu(() => host.Step()));
            if (rules.isFailed || rules.isCompleted) throw new InvalidOperationException("the level ended during the bench");
        }
        var history = TouchDetection._instace!.history.Count;
        if (history < 260) throw new InvalidOperationException($"only {history} of 260 taps painted");
        var frame = Median(frameUs.Skip(60));
        var release = Median(releaseUs.Skip(60));
        Report($"headless frame of {level} ({areaCount} areas, NullRenderer), while ripples run", frame, "");
        Report($"tap paint on {level}: release frame minus a plain frame (ray cast, verdict, ripple start)", release - frame, $"release frame {release:0.0} µs");

        // Loading the level's scene again (Single, kept objects stay), to the end of the frame that starts it.
        var loadUs = new List<double>();
        for (var i = 0; i < 21; i++) loadUs.Add(Cpu(() => { host.World.Scenes.LoadNow(level); host.Step(); }));
        Report($"scene load of {level} from its file, first frame included", Median(loadUs.Skip(3)), "");
    }

    private static (string Name, int Areas) LargestLevel(string content)
    {
        var best = ("", 0);
        foreach (var file in Directory.EnumerateFiles(Path.Combine(content, "scenes", "generated"), "Level*.scene.json"))
        {
            var n = MainObject().Count(File.ReadAllText(file));
            if (n > best.Item2) best = (Path.GetFileName(file).Replace(".scene.json", "", StringComparison.Ordinal), n);
        }
        if (best.Item2 == 0) throw new InvalidOperationException("no generated levels under " + content + " (run the content generator)");
        return best;
    }

    [GeneratedRegex("\"mainObject\"")]
    private static partial Regex MainObject();

    private static string ContentDir() =>
        ContentRoot.Find(ContentRoot.Generated, AppContext.BaseDirectory) ?? throw new InvalidOperationException("no generated content folder above " + AppContext.BaseDirectory);

    // CPU time of the calling thread, so waits and other threads do not count.
    [StructLayout(LayoutKind.Sequential)]
    private struct Timespec { public long Sec; public long Nsec; }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGettime(int clock, out Timespec ts);

    private const int ThreadCpuClock = 3;

    private static double ThreadCpuUs()
    {
        _ = ClockGettime(ThreadCpuClock, out var t);
        return t.Sec * 1e6 + t.Nsec / 1e3;
    }

    private static double Cpu(Action body)
    {
        var t0 = ThreadCpuUs();
        body();
        return ThreadCpuUs() - t0;
    }

    private static double Median(IEnumerable<double> values)
    {
        var v = values.OrderBy(x => x).ToArray();
        return v[v.Length / 2];
    }

    private static void Report(string what, double medianUs, string note) =>
        Console.WriteLine($"{what}: median {medianUs:0.0} µs CPU{(note.Length > 0 ? " (" + note + ")" : "")}");
}
