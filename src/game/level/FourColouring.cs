namespace Fourfold.Game;

/// <summary>
/// Colours a graph with at most <c>k</c> colours so that no two neighbours share one: DSatur order (the area with
/// the most distinct colours around it first, ties to the larger degree) with backtracking. Some nodes may come
/// with a colour already (areas the player has painted); those stay as they are and may carry colours outside
/// 0..k-1 (a colour of another palette), which constrain their neighbours like any other.
/// </summary>
public static class FourColouring
{
    /// <summary>A node without a given colour.</summary>
    public const int Free = -1;

    /// <summary>
    /// A colour per node (given colours kept), or null when there is none within <paramref name="maxSteps"/>
    /// assignments or the given colours already clash. <paramref name="random"/> shuffles the order in which
    /// colours are tried, so different seeds give different (still valid) pictures.
    /// </summary>
    public static int[]? Solve(IReadOnlyList<IReadOnlyCollection<int>> neighbours, int colours = 4,
        IReadOnlyList<int>? given = null, Random? random = null, int maxSteps = 2_000_000)
    {
        var n = neighbours.Count;
        if (colours < 1) return n == 0 ? Array.Empty<int>() : null;
        var adj = Symmetric(neighbours);
        var colour = new int[n];
        for (var i = 0; i < n; i++) colour[i] = given is not null && i < given.Count ? given[i] : Free;
        for (var i = 0; i < n; i++)
            if (colour[i] != Free)
                foreach (var j in adj[i])
                    if (colour[j] == colour[i]) return null;

        var order = new int[colours];
        for (var c = 0; c < colours; c++) order[c] = c;
        var steps = 0;
        return Assign() ? colour : null;

        bool Assign()
        {
            var v = PickNext();
            if (v < 0) return true;
            var tryOrder = (int[])order.Clone();
            if (random is not null) random.Shuffle(tryOrder);
            foreach (var c in tryOrder)
            {
                if (!Allowed(v, c)) continue;
                if (++steps > maxSteps) return false;
                colour[v] = c;
                if (Assign()) return true;
                colour[v] = Free;
                if (steps > maxSteps) return false;
            }
            return false;
        }

        bool Allowed(int v, int c)
        {
            foreach (var j in adj[v]) if (colour[j] == c) return false;
            return true;
        }

        int PickNext()
        {
            int best = -1, bestSat = -1, bestDeg = -1;
            var seen = new HashSet<int>();
            for (var v = 0; v < n; v++)
            {
                if (colour[v] != Free) continue;
                seen.Clear();
                var free = 0;
                foreach (var j in adj[v])
                {
                    if (colour[j] != Free) seen.Add(colour[j]);
                    else free++;
                }
                if (seen.Count > bestSat || (seen.Count == bestSat && free > bestDeg))
                    (best, bestSat, bestDeg) = (v, seen.Count, free);
            }
            return best;
        }
    }

    /// <summary>True when no two neighbours share a colour and every node has one.</summary>
    public static bool IsProper(IReadOnlyList<IReadOnlyCollection<int>> neighbours, IReadOnlyList<int> colour)
    {
        var adj = Symmetric(neighbours);
        for (var i = 0; i < adj.Length; i++)
        {
            if (colour[i] == Free) return false;
            foreach (var j in adj[i]) if (colour[j] == colour[i]) return false;
        }
        return true;
    }

    // A rule record may list a neighbour that does not list it back; the stricter reading keeps every paint safe.
    private static HashSet<int>[] Symmetric(IReadOnlyList<IReadOnlyCollection<int>> neighbours)
    {
        var adj = new HashSet<int>[neighbours.Count];
        for (var i = 0; i < adj.Length; i++) adj[i] = new HashSet<int>();
        for (var i = 0; i < adj.Length; i++)
            foreach (var j in neighbours[i])
            {
                if (j == i || j < 0 || j >= adj.Length) continue;
                adj[i].Add(j);
                adj[j].Add(i);
            }
        return adj;
    }
}
