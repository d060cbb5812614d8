using System.Diagnostics;
using System.Numerics;
using Fourfold.Engine;

namespace Fourfold.Bench;

/// <summary>
/// Medians for a level-sized scene: 200 mesh areas of 50 triangles, each with a mesh renderer (colour and ripple
/// layers), a mesh collider and a behaviour, under the top-down level camera.
/// </summary>
public static class SceneBench
{
    private const int Areas = BenchLevel.Areas;
    private const int TrianglesPerArea = BenchLevel.TrianglesPerArea;

    /// <summary>A behaviour per area with a little per-frame work, as the game's areas have.</summary>
    private sealed class AreaProbe : Behaviour
    {
        public int Frames;
        protected override void Update() => Frames++;
    }

    public static void Run()
    {
        var world = BuildScene();
        world.Step(1 / 60f); // Awake/Start out of the way

        var rays = RayPoints(4096);
        // A ray cast as the painting controller makes it: straight down 10 units from the camera plane.
        var down = new Vector3(0, -1, 0);
        var rayUs = Measure(samples: 41, innerCount: rays.Length, body: i => Physics.Raycast(rays[i], down, out _, 10f));
        var hits = rays.Count(p => Physics.Raycast(p, down, out _, 10f));
        Report($"ray cast against {Areas} mesh areas ({TrianglesPerArea} triangles each)", rayUs, $"{hits * 100 / rays.Length}% of the rays hit an area");

        // Timed in batches: single timer reads are coarse next to a few microseconds of work.
        var frameUs = Measure(samples: 101, innerCount: 20, body: _ => world.Step(1 / 60f));
        Report($"headless frame, {Areas} areas with colliders and a behaviour each (NullRenderer)", frameUs, "");

        var collectUs = Measure(samples: 101, innerCount: 50, body: _ => RenderList.Collect(world));
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++) RenderList.Collect(world);
        var perCollect = (GC.GetAllocatedBytesForCurrentThread() - before) / 100;
        Report($"RenderList.Collect, {RenderList.Collect(world).Items.Count} draws", collectUs, $"{perCollect} bytes allocated per call");
    }

    private static World BuildScene()
    {
        var world = World.Reset();
        BenchLevel.Build(Texture.CreateSolid("blank", Color.White), Texture.CreateSolid("empty", Color.Clear),
            (go, _, _) => go.AddComponent<AreaProbe>());
        return world;
    }

    private static Vector3[] RayPoints(int n)
    {
        var rng = new Random(12345);
        var points = new Vector3[n];
        for (var i = 0; i < n; i++) points[i] = new Vector3((float)(rng.NextDouble() * 5.625 - 2.8125), 10, (float)(rng.NextDouble() * 10 - 5));
        return points;
    }

    /// <summary>Median over <paramref name="samples"/> of the mean time per call within a sample, in microseconds.</summary>
    private static double Measure(int samples, int innerCount, Action<int> body)
    {
        for (var i = 0; i < Math.Max(innerCount, 50); i++) body(i % innerCount); // warm-up and JIT
        var times = new double[samples];
        var sw = new Stopwatch();
        for (var s = 0; s < samples; s++)
        {
            sw.Restart();
            for (var i = 0; i < innerCount; i++) body(i);
            sw.Stop();
            times[s] = sw.Elapsed.TotalMicroseconds / innerCount;
        }
        Array.Sort(times);
        return times[samples / 2];
    }

    private static void Report(string what, double medianUs, string note) =>
        Console.WriteLine($"{what}: median {medianUs:0.00} µs{(note.Length > 0 ? " (" + note + ")" : "")}");
}
