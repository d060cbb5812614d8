using Fourfold.Game;

namespace Fourfold.Game.Tests.Level;

public class FourColouringTests
{
    private static List<int>[] Graph(int n, params (int, int)[] edges)
    {
        var adj = Enumerable.Range(0, n).Select(_ => new List<int>()).ToArray();
        foreach (var (a, b) in edges) adj[a].Add(b); // one direction only: the solver must read both
        return adj;
    }

    private static (int, int)[] Wheel(int rim)
    {
        var edges = new List<(int, int)>();
        for (var i = 1; i <= rim; i++) { edges.Add((0, i)); edges.Add((i, i % rim + 1)); }
        return edges.ToArray();
    }

    public static TheoryData<string, int, (int, int)[], int, bool> Cases => new()
    {
        { "triangle in three", 3, new[] { (0, 1), (1, 2), (2, 0) }, 3, true },
        { "triangle in two", 3, new[] { (0, 1), (1, 2), (2, 0) }, 2, false },
        { "odd wheel needs four", 6, Wheel(5), 4, true },
        { "odd wheel in three", 6, Wheel(5), 3, false },
        { "K4 in four", 4, new[] { (0, 1), (0, 2), (0, 3), (1, 2), (1, 3), (2, 3) }, 4, true },
        { "K5 in four", 5, new[] { (0, 1), (0, 2), (0, 3), (0, 4), (1, 2), (1, 3), (1, 4), (2, 3), (2, 4), (3, 4) }, 4, false },
        { "no areas", 0, Array.Empty<(int, int)>(), 4, true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Colours_or_refuses(string name, int n, (int, int)[] edges, int k, bool colourable)
    {
        var g = Graph(n, edges);
        var result = FourColouring.Solve(g, k, random: new Random(3));
        Assert.True(colourable == result is not null, name);
        if (result is null) return;
        Assert.True(FourColouring.IsProper(g, result), name);
        Assert.All(result, c => Assert.InRange(c, 0, k - 1));
    }

    [Fact]
    public void Keeps_given_colours_and_works_round_them()
    {
        // A ring of six with two opposite areas already painted 0 and a foreign colour 7 (another palette).
        var g = Graph(6, (0, 1), (1, 2), (2, 3), (3, 4), (4, 5), (5, 0));
        var given = new[] { 0, -1, -1, 7, -1, -1 };
        for (var seed = 0; seed < 20; seed++)
        {
            var r = FourColouring.Solve(g, 2, given, new Random(seed));
            Assert.NotNull(r);
            Assert.Equal(0, r![0]);
            Assert.Equal(7, r[3]);
            Assert.True(FourColouring.IsProper(g, r));
        }
        // Painted neighbours that already clash leave nothing to do.
        Assert.Null(FourColouring.Solve(g, 4, new[] { 1, 1, -1, -1, -1, -1 }));
        // Two colours, and opposite areas of the ring given the same one: the path between them is odd.
        Assert.Null(FourColouring.Solve(g, 2, new[] { 0, -1, -1, 0, -1, -1 }));
    }

    [Fact]
    public void Colours_large_planar_grids_with_triangles()
    {
        // A 12 x 12 grid with one diagonal per cell: planar, needs three or four colours, 144 nodes.
        const int w = 12;
        var edges = new List<(int, int)>();
        for (var y = 0; y < w; y++)
            for (var x = 0; x < w; x++)
            {
                var i = y * w + x;
                if (x + 1 < w) edges.Add((i, i + 1));
                if (y + 1 < w) edges.Add((i, i + w));
                if (x + 1 < w && y + 1 < w) edges.Add((i, i + w + 1));
            }
        var g = Graph(w * w, edges.ToArray());
        var r = FourColouring.Solve(g, 4, random: new Random(11));
        Assert.NotNull(r);
        Assert.True(FourColouring.IsProper(g, r!));
    }
}
