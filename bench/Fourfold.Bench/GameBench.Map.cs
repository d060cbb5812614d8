using Fourfold.Engine;
using Fourfold.Game;
using Fourfold.Sdk.Events;

namespace Fourfold.Bench;

/// <summary>
/// The level map with every level of the list reached: opening it (scene load to its first frame, main-thread
/// CPU) and a frame while it scrolls, rows coming into view and their previews drawn.
/// </summary>
public static partial class GameBench
{
    public static void RunMap()
    {
        var content = ContentDir();
        var data = Path.Combine(Path.GetTempPath(), "fourfold-mapbench-" + Environment.ProcessId);
        Directory.CreateDirectory(data);
        try
        {
            var build = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(content, "scenes", "build.json")));
            var listed = build.RootElement.GetProperty("scenes").EnumerateArray().Select(e => e.GetString()!)
                .Count(n => n.StartsWith("Level", StringComparison.Ordinal));
            using (var store = new SqlitePreferenceStore(Path.Combine(data, GameComposition.PreferencesFileName)))
            {
                store.SetInt("LEVELS", listed); // the last level of the list to play: all the others finished
                store.SetInt("TutorialFound", 0);
            }
            using var host = new HeadlessHost(new GameCompositionOptions
            {
                ContentDir = content, DataDir = data, Console = TextWriter.Null,
                Assemblies = new[] { typeof(SelectionManager).Assembly, typeof(Corvane.AdsManager).Assembly, typeof(EventStore).Assembly },
            }, "Game");
            if (!host.RunUntil(() => SelectionManager._instance.IsAlive(), 600)) throw new InvalidOperationException("no level opened");
            host.RunFrames(30);

            var opens = new List<double>();
            var scrolls = new List<double>();
            for (var round = 0; round < 12; round++)
            {
                var level = host.ActiveScene;
                opens.Add(Cpu(() =>
                {
                    LevelMap.Open();
                    if (!host.RunUntil(() => host.ActiveScene == LevelMap.SceneName, 60)) throw new InvalidOperationException("the map did not open");
                }));
                var map = GameObject.FindObjectsOfType<LevelMap>().Single();
                // Up through the whole list and down again, a wheel notch a frame.
                for (var k = 0; k < 2 * map.Reached / 3 + 4; k++)
                {
                    host.Input.Wheel(k < map.Reached / 3 + 2 ? 1f : -1f);
                    scrolls.Add(Cpu(() => host.Step()));
                }
                map.Back();
                if (!host.RunUntil(() => host.ActiveScene == level && SelectionManager._instance.IsAlive(), 120)) throw new InvalidOperationException("the map did not lead back");
                host.RunFrames(5);
            }
            Report($"level map opened with {listed} levels reached (scene load to first frame)", Median(opens.Skip(2)), "");
            Report("level map frame while scrolling a notch a frame", Median(scrolls.Skip(20)), "");
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
