using System.Diagnostics;
using System.Numerics;
using Fourfold.Engine;

namespace Fourfold.Bench;

/// <summary>
/// Medians for the data layer: loading a generated level-sized scene file (200 mesh areas of 50 triangles with a
/// renderer, a collider and a behaviour each) and single preference writes to the SQLite store.
/// </summary>
public static class DataBench
{
    private const int Areas = BenchLevel.Areas;
    private const int TrianglesPerArea = BenchLevel.TrianglesPerArea;

    /// <summary>The per-area behaviour, with a few authored fields as the game's areas have.</summary>
    public sealed class BenchArea : Behaviour
    {
        public int index;
        public string key = "";
        public List<int> neighbours = new();
        public GameObject? picture;
    }

    public static void Run()
    {
        var dir = Directory.CreateTempSubdirectory("fourfold-bench-").FullName;
        try
        {
            SceneLoad(dir);
            LargeSceneLoad(dir);
            PreferenceWrites(dir);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    /// <summary>
    /// Scene files of 30,000 and 300,000 objects (top-level objects with a position, every tenth with a child):
    /// loading and unloading grow with the number of objects, not with its square.
    /// </summary>
    private static void LargeSceneLoad(string dir)
    {
        var content = Path.Combine(dir, "large");
        Directory.CreateDirectory(Path.Combine(content, "scenes"));
        var perObject = new List<string>();
        foreach (var count in new[] { 30_000, 300_000 })
        {
            var text = new System.Text.StringBuilder("{\"objects\": [\n");
            for (var i = 0; i < count; i++)
            {
                if (i > 0) text.Append(",\n");
                text.Append("{\"name\": \"O").Append(i).Append("\", \"transform\": {\"position\": [").Append(i % 100).Append(", 0, ").Append(i / 100).Append("]}");
                if (i % 10 == 0) text.Append(", \"children\": [{\"name\": \"Child\"}]");
                text.Append('}');
            }
            text.Append("]}\n");
            var name = "Large" + count;
            File.WriteAllText(Path.Combine(content, "scenes", name + ".scene.json"), text.ToString());
            var loads = new List<double>();
            var unloads = new List<double>();
            for (var i = 0; i < 3; i++)
            {
                var w = World.Reset();
                w.Scenes.Catalog = new SceneFileCatalog(content);
                GC.Collect();
                GC.WaitForPendingFinalizers();
                var sw = Stopwatch.StartNew();
                var scene = w.Scenes.LoadNow(name) ?? throw new InvalidOperationException(name + " did not load");
                loads.Add(sw.Elapsed.TotalMilliseconds);
                sw.Restart();
                w.Scenes.Unload(scene);
                unloads.Add(sw.Elapsed.TotalMilliseconds);
            }
            perObject.Add($"{Median(loads) * 1000 / count:F2}");
            Console.WriteLine($"scene file load, {count:N0} objects ({text.Length / 1024:N0} KiB): median of 3 {Median(loads):F0} ms, unload {Median(unloads):F0} ms");
        }
        Console.WriteLine($"scene file load per object: {string.Join(" µs at 30,000, ", perObject)} µs at 300,000");
    }

    private static void SceneLoad(string dir)
    {
        var content = Path.Combine(dir, "content");
        Directory.CreateDirectory(Path.Combine(content, "scenes"));
        var world = World.Reset();
        ComponentTypes.Register(typeof(DataBench).Assembly);
        Assets.Root = content;
        var blank = Texture.CreateSolid("blank", Color.White);
        var empty = Texture.CreateSolid("empty", Color.Clear);
        Assets.RegisterTexture(blank);
        Assets.RegisterTexture(empty);

        // The file is written by the scene writer from a scene built in code, as the level author's tool does.
        world.Scenes.Catalog = new CodeSceneCatalog().Add("gen", s => Build(blank, empty));
        var built = world.Scenes.LoadNow("gen")!;
        var path = Path.Combine(content, "scenes", "Level.scene.json");
        SceneFile.Save(built, path);
        var bytes = new FileInfo(path).Length; if (Environment.GetEnvironmentVariable("FF_PROF") != null) File.Copy(path, "/tmp/level.scene.json", true);

        // Each sample loads into a fresh world, as the game opens a level; the switch from one level to the next
        // (unloading the old one too) is reported beside it.
        var errors = 0;
        World Fresh()
        {
            var w = World.Reset();
            Assets.RegisterTexture(blank);
            Assets.RegisterTexture(empty);
            w.Scenes.Catalog = new SceneFileCatalog(content);
            w.ErrorReported += (_, _) => errors++;
            return w;
        }
        // The first load of a process runs unoptimised code; it is reported on its own. Then the reflection
        // caches are warm and the JIT gets the pause it waits for before it optimises hot methods.
        var cold = Stopwatch.StartNew();
        Fresh().Scenes.LoadNow("Level");
        var coldMs = cold.Elapsed.TotalMilliseconds;
        for (var i = 0; i < 30; i++) Fresh().Scenes.LoadNow("Level");
        Thread.Sleep(600);
        for (var i = 0; i < 10; i++) Fresh().Scenes.LoadNow("Level");
        var samples = new List<double>();
        var objects = 0;
        for (var i = 0; i < 41; i++)
        {
            var w = Fresh();
            // The garbage of earlier samples is collected first, so one sample does not pay for the others.
            GC.Collect();
            GC.WaitForPendingFinalizers();
            var sw = Stopwatch.StartNew();
            var scene = w.Scenes.LoadNow("Level");
            samples.Add(sw.Elapsed.TotalMilliseconds);
            objects = scene?.AllObjects().Count() ?? 0;
        }
        var switches = new List<double>();
        world = Fresh();
        world.Scenes.LoadNow("Level");
        for (var i = 0; i < 21; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
            var sw = Stopwatch.StartNew();
            world.Scenes.LoadNow("Level");
            switches.Add(sw.Elapsed.TotalMilliseconds);
        }
        Console.WriteLine($"scene file load, {Areas} mesh areas ({TrianglesPerArea} triangles, renderer, collider, behaviour each), {bytes / 1024} KiB, {objects} objects: median {Median(samples):F2} ms (p90 {Percentile(samples, 0.9):F2} ms); level to level (unload + load) median {Median(switches):F2} ms; first load in the process {coldMs:F1} ms{(errors > 0 ? $", {errors} ERRORS" : "")}");
    }

    private static void Build(Texture blank, Texture empty) =>
        BenchLevel.Build(blank, empty, (go, i, picture) =>
        {
            var a = go.AddComponent<BenchArea>();
            a.index = i; a.key = "Picture_Area" + i; a.picture = picture;
            a.neighbours.AddRange(new[] { i - 1, i + 1, i - 10, i + 10 }.Where(n => n is >= 0 and < Areas));
        });

    private static void PreferenceWrites(string dir)
    {
        World.Reset();
        var path = Path.Combine(dir, "data", "preferences.db");
        var warm = Stopwatch.StartNew();
        SqlitePreferenceStore.WarmUp().Wait();
        var warmMs = warm.Elapsed.TotalMilliseconds;
        var open = Stopwatch.StartNew();
        using var store = new SqlitePreferenceStore(path);
        store.Open();
        var openMs = open.Elapsed.TotalMilliseconds;
        for (var i = 0; i < 200; i++) store.SetInt("warm" + (i % 10), i);
        var samples = new List<double>();
        for (var i = 0; i < 2001; i++)
        {
            var sw = Stopwatch.StartNew();
            store.SetInt("LEVELS", i);
            samples.Add(sw.Elapsed.TotalMicroseconds);
        }
        var strings = new List<double>();
        for (var i = 0; i < 2001; i++)
        {
            var sw = Stopwatch.StartNew();
            store.SetString("Picture_Area" + (i % 200), "Blue" + (i % 4));
            strings.Add(sw.Elapsed.TotalMicroseconds);
        }
        Console.WriteLine($"preference write (SQLite, WAL, synchronous=NORMAL), int: median {Median(samples):F1} µs (p99 {Percentile(samples, 0.99):F1} µs); string: median {Median(strings):F1} µs; library warm-up {warmMs:F1} ms (a worker thread at start), then first open of a new file {openMs:F1} ms");
    }

    private static double Median(List<double> xs) => Percentile(xs, 0.5);

    private static double Percentile(List<double> xs, double p)
    {
        var s = xs.Order().ToList();
        return s[(int)Math.Clamp(Math.Round(p * (s.Count - 1)), 0, s.Count - 1)];
    }
}
