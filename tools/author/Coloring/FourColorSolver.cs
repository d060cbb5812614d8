namespace Fourfold.Author.Coloring;

/// <summary>
/// Colours a graph with at most k colours: DSatur picks the vertex with the most distinct neighbour colours
/// (ties: most uncoloured neighbours, then lowest index), backtracking when a vertex has no colour left.
/// </summary>
public static class FourColorSolver
{
    /// <summary>A colouring (0..k-1 per vertex), or null when none exists within the step budget.</summary>
    public static int[]? Solve(IReadOnlyList<IReadOnlyCollection<int>> neighbours, int k = 4, long maxSteps = 2_000_000)
    {
        var n = neighbours.Count;
        var colour = Enumerable.Repeat(-1, n).ToArray();
        long steps = 0;
        return Assign(0) ? colour : null;

        bool Assign(int done)
        {
            if (done == n) return true;
            if (++steps > maxSteps) return false;
            var v = Pick();
            var used = new bool[k];
            foreach (var w in neighbours[v]) if (colour[w] >= 0) used[colour[w]] = true;
            for (var c = 0; c < k; c++)
            {
                if (used[c]) continue;
                colour[v] = c;
                if (Assign(done + 1)) return true;
            }
            colour[v] = -1;
            return false;
        }

        int Pick()
        {
            int best = -1, bestSat = -1, bestDeg = -1;
            for (var v = 0; v < n; v++)
            {
                if (colour[v] >= 0) continue;
                var seen = 0; var deg = 0;
                foreach (var w in neighbours[v])
                {
                    if (colour[w] >= 0) seen |= 1 << colour[w];
                    else deg++;
                }
                var sat = System.Numerics.BitOperations.PopCount((uint)seen);
                if (sat > bestSat || (sat == bestSat && deg > bestDeg)) { best = v; bestSat = sat; bestDeg = deg; }
            }
            return best;
        }
    }
}
