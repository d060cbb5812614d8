using Fourfold.Game;

namespace Fourfold.Author.Tests;

public sealed class SolverTests
{
    /// <summary>
    /// Stores each edge in both directions, and the sets absorb repeats. Edge ends must lie in 0 to
    /// n - 1, or the indexing throws.
    /// </summary>
    private static List<IReadOnlyCollection<int>> Graph(int n, params (int, int)[] edges)
    {
        var g = Enumerable.Range(0, n).Select(_ => new HashSet<int>()).ToList();
        foreach (var (a, b) in edges) { g[a].Add(b); g[b].Add(a); }
        return g.Select(s => (IReadOnlyCollection<int>)s).ToList();
    }

    /// <summary>
    /// The a &lt; b filter lists each pair once without self-loops: n = 4 gives 6 edges, n = 5
    /// gives 10.
    /// </summary>
    private static (int, int)[] Complete(int n) =>
        (from a in Enumerable.Range(0, n) from b in Enumerable.Range(0, n) where a < b select (a, b)).ToArray();

    public static TheoryData<string, int, (int, int)[], bool> Cases => new()
    {
        { "no edges", 3, Array.Empty<(int, int)>(), true },
        { "complete graph of four", 4, Complete(4), true },
        { "complete graph of five", 5, Complete(5), false },
        // Wheel with an odd rim: the rim needs three colours, the hub a fourth.
        { "wheel of six", 6, new[] { (0, 1), (0, 2), (0, 3), (0, 4), (0, 5), (1, 2), (2, 3), (3, 4), (4, 5), (5, 1) }, true },
        // Two complete graphs of four sharing a triangle: the colouring must be found by backtracking, not greedily.
        { "two K4 on a triangle", 5, new[] { (0, 1), (0, 2), (1, 2), (0, 3), (1, 3), (2, 3), (0, 4), (1, 4), (2, 4) }, true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Colours_with_four_colours_when_possible(string name, int n, (int, int)[] edges, bool colourable)
    {
        var g = Graph(n, edges);
        var c = FourColouring.Solve(g);
        Assert.True(colourable == (c != null), name);
        if (c is null) return;
        Assert.All(c, x => Assert.InRange(x, 0, 3));
        foreach (var (a, b) in edges) Assert.NotEqual(c[a], c[b]);
    }
}

/// <summary>Maximal planar maps (every face a triangle, the hardest kind to paint) on which plain backtracking gave up and
/// called a colourable picture uncolourable. A planar map always has a four-colouring, so each must get one.</summary>
public sealed class LargeMapSolverTests
{
    public static TheoryData<string> Maps => new() { "triangulation-100-6", "triangulation-250-3", "triangulation-400-1", "triangulation-800-1" };

    [Theory]
    [MemberData(nameof(Maps))]
    public void Paints_every_planar_map(string name)
    {
        var lines = File.ReadAllLines(Path.Combine(AppContext.BaseDirectory, "fixtures", "maps", name + ".txt")).Where(l => !l.StartsWith('#')).ToArray();
        var n = int.Parse(lines[0], System.Globalization.CultureInfo.InvariantCulture);
        var g = Enumerable.Range(0, n).Select(_ => new List<int>()).ToArray();
        foreach (var l in lines.Skip(1))
        {
            var p = l.Split(' ');
            g[int.Parse(p[0], System.Globalization.CultureInfo.InvariantCulture)].Add(int.Parse(p[1], System.Globalization.CultureInfo.InvariantCulture));
        }
        var (colouring, verdict) = FourColouring.Search(g);
        Assert.Equal(FourColouring.Verdict.Colourable, verdict);
        Assert.True(FourColouring.IsProper(g, colouring!));
        Assert.All(colouring!, c => Assert.InRange(c, 0, 3));
    }

    [Fact]
    public void Tells_an_impossible_map_from_a_search_that_gave_up()
    {
        var k5 = Enumerable.Range(0, 5).Select(a => (IReadOnlyCollection<int>)Enumerable.Range(0, 5).Where(b => b != a).ToList()).ToList();
        Assert.Equal(FourColouring.Verdict.Impossible, FourColouring.Search(k5).Verdict);
        // Given colours that already clash are impossible without a search.
        Assert.Equal(FourColouring.Verdict.Impossible, FourColouring.Search(k5, 4, new[] { 0, 0, -1, -1, -1 }).Verdict);
    }
}
