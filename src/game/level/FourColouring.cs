namespace Fourfold.Game;

/// <summary>
/// Colours a graph with at most <c>k</c> colours so that no two neighbours share one. Some nodes may come with a
/// colour already (areas the player has painted); those stay as they are and may carry colours outside 0..k-1 (a
/// colour of another palette), which constrain their neighbours like any other.
/// <para>
/// Three stages, cheapest first: DSatur order (the node with the most distinct colours around it first, ties to
/// the larger degree) with a short backtracking budget, which settles every small picture and proves the
/// impossible ones; then a tabu search over whole colourings, which finds a colouring of the large planar maps
/// where backtracking thrashes (a planar map always has one); last, backtracking with the full budget.
/// </para>
/// </summary>
public static class FourColouring
{
    /// <summary>A node without a given colour.</summary>
    public const int Free = -1;

    /// <summary>What a search found out about a graph.</summary>
    public enum Verdict
    {
        /// <summary>A colouring was found.</summary>
        Colourable,
        /// <summary>There is none: the given colours clash, or the whole search space was tried.</summary>
        Impossible,
        /// <summary>No colouring was found within the budgets, and none was ruled out.</summary>
        GaveUp,
    }

    /// <summary>
    /// A colour per node (given colours kept), or null when there is none or none was found within the budgets
    /// (<see cref="Search"/> tells the two apart). <paramref name="random"/> shuffles the order in which colours
    /// are tried, so different seeds give different (still valid) pictures.
    /// </summary>
    public static int[]? Solve(IReadOnlyList<IReadOnlyCollection<int>> neighbours, int colours = 4,
        IReadOnlyList<int>? given = null, Random? random = null, int maxSteps = 2_000_000)
        => Search(neighbours, colours, given, random, maxSteps).Colouring;

    /// <summary>The colouring (or null) with the verdict behind it.</summary>
    public static (int[]? Colouring, Verdict Verdict) Search(IReadOnlyList<IReadOnlyCollection<int>> neighbours, int colours = 4,
        IReadOnlyList<int>? given = null, Random? random = null, int maxSteps = 2_000_000)
    {
        var n = neighbours.Count;
        if (colours < 1) return n == 0 ? (Array.Empty<int>(), Verdict.Colourable) : (null, Verdict.Impossible);
        var adj = Symmetric(neighbours);
        var fixedColour = new int[n];
        for (var i = 0; i < n; i++) fixedColour[i] = given is not null && i < given.Count ? given[i] : Free;
        for (var i = 0; i < n; i++)
            if (fixedColour[i] != Free)
                foreach (var j in adj[i])
                    if (fixedColour[j] == fixedColour[i]) return (null, Verdict.Impossible);

        var quick = Backtrack(adj, colours, fixedColour, random, Math.Min(maxSteps, 20_000 + 50 * n));
        if (quick.Colouring is not null || quick.Exhausted) return Result(quick);

        var tabu = Tabu(adj, colours, fixedColour, random is null ? new Random(n * 7919 + 17) : new Random(random.Next()), 200_000 + 500 * n);
        if (tabu is not null) return (tabu, Verdict.Colourable);

        return Result(Backtrack(adj, colours, fixedColour, random, maxSteps));

        static (int[]?, Verdict) Result((int[]? Colouring, bool Exhausted) r) =>
            r.Colouring is not null ? (r.Colouring, Verdict.Colourable) : (null, r.Exhausted ? Verdict.Impossible : Verdict.GaveUp);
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

    // DSatur with backtracking. Saturation is kept per node as counts of each colour among its neighbours, so a
    // pick is one pass over the nodes and a step costs the degree, not a rescan of every neighbourhood.
    private static (int[]? Colouring, bool Exhausted) Backtrack(int[][] adj, int k, int[] fixedColour, Random? random, int maxSteps)
    {
        var n = adj.Length;
        var colour = (int[])fixedColour.Clone();
        var counts = new int[n, k];
        var distinct = new int[n];
        var freeDegree = new int[n];
        var outside = new bool[n]; // a neighbour holds a colour outside 0..k-1: it only blocks that colour, which no free node uses
        for (var v = 0; v < n; v++)
            foreach (var w in adj[v])
            {
                if (colour[w] == Free) freeDegree[v]++;
                else if (colour[w] >= 0 && colour[w] < k) { if (counts[v, colour[w]]++ == 0) distinct[v]++; }
                else outside[v] = true;
            }
        var order = new int[k];
        for (var c = 0; c < k; c++) order[c] = c;
        long steps = 0;
        var aborted = false;
        var found = Assign();
        return (found ? colour : null, !found && !aborted);

        bool Assign()
        {
            var v = PickNext();
            if (v < 0) return true;
            var tryOrder = (int[])order.Clone();
            if (random is not null) random.Shuffle(tryOrder);
            foreach (var c in tryOrder)
            {
                if (counts[v, c] > 0) continue;
                if (++steps > maxSteps) { aborted = true; return false; }
                Set(v, c);
                if (Assign()) return true;
                Unset(v, c);
                if (aborted) return false;
            }
            return false;
        }

        void Set(int v, int c)
        {
            colour[v] = c;
            foreach (var w in adj[v]) { freeDegree[w]--; if (counts[w, c]++ == 0) distinct[w]++; }
        }

        void Unset(int v, int c)
        {
            colour[v] = Free;
            foreach (var w in adj[v]) { freeDegree[w]++; if (--counts[w, c] == 0) distinct[w]--; }
        }

        int PickNext()
        {
            int best = -1, bestSat = -1, bestDeg = -1;
            for (var v = 0; v < n; v++)
            {
                if (colour[v] != Free) continue;
                if (distinct[v] > bestSat || (distinct[v] == bestSat && freeDegree[v] > bestDeg))
                    (best, bestSat, bestDeg) = (v, distinct[v], freeDegree[v]);
            }
            return best;
        }
    }

    // Tabu search over complete colourings of the free nodes: move a node in conflict to the colour that leaves
    // the fewest conflicts, and forbid moving it back for a while, so the search walks out of local minima.
    private static int[]? Tabu(int[][] adj, int k, int[] fixedColour, Random random, int maxIterations)
    {
        var n = adj.Length;
        var colour = (int[])fixedColour.Clone();
        var free = Enumerable.Range(0, n).Where(v => fixedColour[v] == Free).ToArray();
        var gamma = new int[n, k]; // neighbours of v holding colour c
        foreach (var v in free)
        {
            var best = 0;
            for (var c = 1; c < k; c++) if (CountAround(v, c) < CountAround(v, best)) best = c;
            colour[v] = best;
        }
        for (var v = 0; v < n; v++)
            foreach (var w in adj[v])
                if (colour[w] >= 0 && colour[w] < k) gamma[v, colour[w]]++;
        // Conflicts are clashing edges; the given colours never clash with each other (checked before), so every
        // clash has a free end and a move changes exactly the clashes of the node that moves.
        var conflicts = 0;
        for (var v = 0; v < n; v++)
            foreach (var w in adj[v])
                if (w > v && colour[w] == colour[v] && colour[v] >= 0 && colour[v] < k) conflicts++;
        var tabuUntil = new long[n, k];
        var candidates = new List<(int V, int C)>();
        for (long it = 0; it < maxIterations && conflicts > 0; it++)
        {
            var bestDelta = int.MaxValue;
            candidates.Clear();
            foreach (var v in free)
            {
                var own = gamma[v, colour[v]];
                if (own == 0) continue;
                for (var c = 0; c < k; c++)
                {
                    if (c == colour[v]) continue;
                    var delta = gamma[v, c] - own;
                    // A tabu move is still taken when it would end every conflict.
                    if (tabuUntil[v, c] > it && conflicts + delta > 0) continue;
                    if (delta < bestDelta) { bestDelta = delta; candidates.Clear(); }
                    if (delta == bestDelta) candidates.Add((v, c));
                }
            }
            if (candidates.Count == 0) continue;
            var (mv, mc) = candidates[random.Next(candidates.Count)];
            var old = colour[mv];
            colour[mv] = mc;
            foreach (var w in adj[mv]) { gamma[w, old]--; gamma[w, mc]++; }
            conflicts += bestDelta;
            tabuUntil[mv, old] = it + 1 + random.Next(10) + (int)(0.6 * CountConflicting());
        }
        return conflicts == 0 ? colour : null;

        int CountAround(int v, int c)
        {
            var m = 0;
            foreach (var w in adj[v]) if (colour[w] == c) m++;
            return m;
        }

        int CountConflicting()
        {
            var m = 0;
            foreach (var v in free) if (gamma[v, colour[v]] > 0) m++;
            return m;
        }
    }

    // A rule record may list a neighbour that does not list it back; the stricter reading keeps every paint safe.
    private static int[][] Symmetric(IReadOnlyList<IReadOnlyCollection<int>> neighbours)
    {
        var adj = new SortedSet<int>[neighbours.Count];
        for (var i = 0; i < adj.Length; i++) adj[i] = new SortedSet<int>();
        for (var i = 0; i < adj.Length; i++)
            foreach (var j in neighbours[i])
            {
                if (j == i || j < 0 || j >= adj.Length) continue;
                adj[i].Add(j);
                adj[j].Add(i);
            }
        return adj.Select(s => s.ToArray()).ToArray();
    }
}
