using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Fourfold.Author.Pictures;
using Fourfold.Author.Validation;
using Fourfold.Engine;
using NetTopologySuite.Geometries;
using Geom = NetTopologySuite.Geometries.Geometry;

namespace Fourfold.Bench;

/// <summary>
/// `validate`'s checks of one picture on 800 areas: each outline from its mesh (one piece, no hole), tap size,
/// overlaps and shared borders through the spatial index, the listed neighbours against them, and the four-colour
/// search. No picture frame of the game holds 800 tappable areas, so the picture is relaxed Voronoi cells of a
/// 28 x 28 square (about 1 square unit each, the way the author tool cuts a layer; the planar maps of the solver
/// tests are such diagrams' neighbour graphs), each cell's mesh made as `generate` makes it and the rule records as
/// it writes them. A second run leaves one border out of the records: the checks must report exactly that.
/// </summary>
public static class ValidateBench
{
    private const int Areas = 800;
    private const double Side = 28;
    private const int Runs = 7;

    public static void Run()
    {
        var square = Shapes.Factory.ToGeometry(new Envelope(0, Side, 0, Side));
        var cells = Splitter.Cut(square, new Voronoi(Areas), 0, new Author.Util.Rng(800)).Select(AreaGeometry.Snap).ToList();
        var meshes = cells.Select(c => ToMesh(MeshData.Area((Polygon)c))).ToList();
        var records = AreaGeometry.Neighbours(cells).Select(n => (IReadOnlySet<int>)n.ToHashSet()).ToList();

        var sound = Check(meshes, records, out _);
        var missing = records.Select(r => (IReadOnlySet<int>)r.ToHashSet()).ToList();
        var (a, b) = (0, records[0].Min());
        ((HashSet<int>)missing[a]).Remove(b);
        ((HashSet<int>)missing[b]).Remove(a);
        var broken = Check(meshes, missing, out _);
        Console.WriteLine($"validate, picture of {cells.Count} areas ({Side} x {Side} units): verdict {(sound.Count == 0 ? "sound" : string.Join("; ", sound.Take(3)) + $" ({sound.Count} problems)")}; " +
                          $"with the border A{a:000}-A{b:000} left out of the records: {broken.Count} problems ({string.Join("; ", broken.Take(2))})");

        var total = new List<double>();
        var steps = new Dictionary<string, List<double>>();
        for (var run = 0; run < Runs; run++)
        {
            var sw = Stopwatch.StartNew();
            Check(meshes, records, out var split);
            total.Add(sw.Elapsed.TotalMilliseconds);
            foreach (var (step, ms) in split) (steps.TryGetValue(step, out var l) ? l : steps[step] = new List<double>()).Add(ms);
        }
        total.Sort();
        Console.WriteLine($"validate, picture of {cells.Count} areas, all checks (n {Runs}): min {total[0]:F0} ms, median {total[Runs / 2]:F0} ms, max {total[^1]:F0} ms; " +
                          "medians per check: " + string.Join(", ", steps.Select(s => $"{s.Key} {s.Value.Order().ElementAt(Runs / 2):F0} ms")));

        // The hardest kind of map for the four-colour check: every face a triangle (the solver tests' largest).
        var fixture = Path.Combine(Path.GetDirectoryName(Author.ContentDir.Find(null))!, "tests", "Fourfold.Author.Tests", "fixtures", "maps", "triangulation-800-1.txt");
        if (!File.Exists(fixture)) { Console.WriteLine($"four colours, fixture map: {fixture} not found"); return; }
        var lines = File.ReadAllLines(fixture).Where(l => !l.StartsWith('#')).ToArray();
        var graph = Enumerable.Range(0, int.Parse(lines[0], CultureInfo.InvariantCulture)).Select(_ => new HashSet<int>()).ToList();
        foreach (var pair in lines.Skip(1).Select(l => l.Split(' ').Select(x => int.Parse(x, CultureInfo.InvariantCulture)).ToArray()))
        {
            graph[pair[0]].Add(pair[1]);
            graph[pair[1]].Add(pair[0]);
        }
        var colour = new List<double>();
        string? verdict = null;
        for (var run = 0; run < Runs; run++)
        {
            var sw = Stopwatch.StartNew();
            verdict = PictureCheck.FourColours("triangulation-800-1", graph.Select(g => (IReadOnlyCollection<int>)g).ToList());
            colour.Add(sw.Elapsed.TotalMilliseconds);
        }
        colour.Sort();
        Console.WriteLine($"four colours, fixture map triangulation-800-1 ({graph.Count} areas, every face a triangle; n {Runs}): verdict {verdict ?? "colourable"}; " +
                          $"min {colour[0]:F0} ms, median {colour[Runs / 2]:F0} ms, max {colour[^1]:F0} ms");
    }

    /// <summary>Runs the checks in validate's order; <paramref name="split"/> holds the milliseconds of each.</summary>
    private static List<string> Check(List<Mesh> meshes, List<IReadOnlySet<int>> records, out List<(string Step, double Ms)> split)
    {
        const string scene = "Bench800";
        var problems = new List<string>();
        var laps = new List<(string, double)>();
        split = laps;
        var sw = Stopwatch.StartNew();
        void Lap(string step) { laps.Add((step, sw.Elapsed.TotalMilliseconds)); sw.Restart(); }

        var areas = new List<(string Name, Geom Shape)>();
        for (var i = 0; i < meshes.Count; i++)
        {
            var shape = PictureCheck.Outline(meshes[i], Matrix4x4.Identity, out var why);
            if (why is not null) problems.Add($"{scene}: A{i:000} {why}");
            if (shape is not null) areas.Add(($"A{i:000}", shape));
        }
        Lap("outlines");
        foreach (var (name, shape) in areas)
            if (PictureCheck.TapSize(scene, name, shape) is { } small) problems.Add(small);
        Lap("tap size");
        problems.AddRange(PictureCheck.Overlaps(scene, areas));
        Lap("overlaps");
        problems.AddRange(PictureCheck.ListedNeighbours(scene, areas, records));
        Lap("borders");
        if (PictureCheck.FourColours(scene, records.Select(r => (IReadOnlyCollection<int>)r).ToList()) is { } uncolourable) problems.Add(uncolourable);
        Lap("four colours");
        return problems;
    }

    private static Mesh ToMesh(MeshData m)
    {
        var v = new Vector3[m.Count];
        for (var i = 0; i < v.Length; i++) v[i] = new Vector3((float)m.V[i * 3], (float)m.V[i * 3 + 1], (float)m.V[i * 3 + 2]);
        return new Mesh(v, m.T.ToArray());
    }
}
