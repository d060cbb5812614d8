using Fourfold.Game;

namespace Fourfold.Author.Tests;

public sealed class SolverTests
{
    private static List<IReadOnlyCollection<int>> Graph(int n, params (int, int)[] edges)
    {
        var g = Enumerable.Range(0, n).Select(_ => new HashSet<int>()).ToList();
        foreach (var (a, b) in edges) { g[a].Add(b); g[b].Add(a); }
        return g.Select(s => (IReadOnlyCollection<int>)s).ToList();
    }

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
