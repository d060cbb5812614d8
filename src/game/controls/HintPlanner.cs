namespace Fourfold.Game;

/// <summary>What a hint advises: paint <see cref="Area"/> with <see cref="Colour"/>, or, when <see cref="Stuck"/>, change the painted <see cref="Area"/>.</summary>
public readonly record struct HintAdvice(int Area, int Colour, bool Stuck);

/// <summary>
/// The reasoning of a hint over the neighbour graph of a level and the colours painted so far (colour numbers
/// 0..colours-1 for the swatches, larger numbers for paints the swatches no longer offer, <see cref="FourColouring.Free"/>
/// for unpainted areas). It only reads the graph; painting is the caller's.
/// </summary>
public static class HintPlanner
{
    /// <summary>
    /// Null when nothing is left to paint. Otherwise, when the painted colours can still be completed: the open
    /// area with the fewest colours left to it (ties to the one with more open neighbours, then the first), with
    /// its colour in a completion. When they cannot: the painted area whose change makes a completion possible,
    /// trying <paramref name="recentFirst"/> (the latest paints first) before the others; the latest paint when no
    /// single change is enough. <paramref name="open"/> limits the areas that may be advised for painting (areas
    /// a tap can reach); null means all.
    /// </summary>
    public static HintAdvice? Advise(IReadOnlyList<IReadOnlyCollection<int>> neighbours, IReadOnlyList<int> given, int colours = 4,
        IReadOnlyList<int>? recentFirst = null, Func<int, bool>? open = null)
    {
        var n = neighbours.Count;
        var free = Enumerable.Range(0, n).Where(i => given[i] == FourColouring.Free).ToList();
        if (free.Count == 0) return null;
        var adjacency = Adjacency(neighbours);
        var completion = FourColouring.Solve(neighbours, colours, given);
        if (completion is not null)
        {
            var candidates = free.Where(i => open?.Invoke(i) ?? true).ToList();
            if (candidates.Count == 0) return null;
            var best = candidates
                .OrderByDescending(i => adjacency[i].Where(j => given[j] != FourColouring.Free).Select(j => given[j]).Distinct().Count())
                .ThenByDescending(i => adjacency[i].Count(j => given[j] == FourColouring.Free))
                .ThenBy(i => i).First();
            return new HintAdvice(best, completion[best], false);
        }
        var painted = Enumerable.Range(0, n).Where(i => given[i] != FourColouring.Free).ToList();
        var order = (recentFirst ?? Array.Empty<int>()).Where(painted.Contains).Distinct().Concat(painted).Distinct().ToList();
        var trial = given.ToArray();
        foreach (var i in order)
        {
            trial[i] = FourColouring.Free;
            var solvable = FourColouring.Solve(neighbours, colours, trial) is not null;
            trial[i] = given[i];
            if (solvable) return new HintAdvice(i, FourColouring.Free, true);
        }
        return order.Count > 0 ? new HintAdvice(order[0], FourColouring.Free, true) : null;
    }

    private static HashSet<int>[] Adjacency(IReadOnlyList<IReadOnlyCollection<int>> neighbours)
    {
        var adj = new HashSet<int>[neighbours.Count];
        for (var i = 0; i < adj.Length; i++) adj[i] = new HashSet<int>();
        for (var i = 0; i < adj.Length; i++)
            foreach (var j in neighbours[i])
                if (j != i && j >= 0 && j < adj.Length) { adj[i].Add(j); adj[j].Add(i); }
        return adj;
    }
}
