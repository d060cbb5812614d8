using Fourfold.Engine;

namespace Fourfold.Game.Tests.Controls;

/// <summary>The hint on real positions and its reasoning on small graphs.</summary>
public sealed class HintTests
{
    private static bool Solvable(LevelGraph g) => FourColouring.Solve(g.Neighbours, 4, g.Colours) is not null;

    [Fact]
    public void A_hint_paints_an_open_area_with_a_colour_that_keeps_the_picture_solvable_and_takes_a_free_hint()
    {
        using var level = new RealLevel();
        HintSystem.Clock = () => new DateTime(2027, 1, 1, 12, 0, 0);
        var hint = HintSystem._instance!;
        // Start from a real position: two areas far apart painted by keys.
        var a = level.Areas[0];
        level.PaintWithKeys(a, 0);
        level.PaintWithKeys(level.Areas.First(x => x != a && !level.NeighboursOf(a).Contains(x)), 1);

        for (var k = 1; k <= HintSystem.FreeHintsPerDay; k++)
        {
            var before = level.Areas.Count(KeyboardControls.IsPainted);
            var records = level.Touch.history.Count;
            // The control and the H key ask alike.
            if (k % 2 == 1) hint.Hint();
            else level.Key(Key.H);
            level.Host.RunFrames(2);
            Assert.Equal(before + 1, level.Areas.Count(KeyboardControls.IsPainted));
            Assert.Equal(records + 1, level.Touch.history.Count); // the tap's paint step: one undo record
            Assert.False(level.Rules.isFailed);
            Assert.True(Solvable(LevelGraph.Of(level.Rules, level.Touch)), "the hint left a picture that cannot be finished");
            Assert.Equal(HintSystem.FreeHintsPerDay - k, HintSystem.FreeHintsLeft);
        }
        Assert.Equal("2027-01-01", Preferences.GetString(SaveKeys.HintDay));

        // Today's hints are taken: the next one waits for a rewarded ad and paints nothing until it pays out.
        var painted = level.Areas.Count(KeyboardControls.IsPainted);
        hint.Hint();
        level.Host.RunFrames(2);
        Assert.Equal(painted, level.Areas.Count(KeyboardControls.IsPainted));
        hint.RewardHint();
        level.Host.RunFrames(2);
        Assert.Equal(painted + 1, level.Areas.Count(KeyboardControls.IsPainted));

        // A new day gives the free hints back.
        HintSystem.Clock = () => new DateTime(2027, 1, 2, 8, 0, 0);
        Assert.Equal(HintSystem.FreeHintsPerDay, HintSystem.FreeHintsLeft);
    }

    [Fact]
    public void On_a_picture_that_cannot_be_finished_the_hint_says_so_marks_the_paint_to_change_and_costs_nothing()
    {
        using var level = new RealLevel();
        var graph = LevelGraph.Of(level.Rules, level.Touch);
        // Surround an open area with all four colours: its neighbours painted properly among themselves.
        var (centre, ring) = Enumerable.Range(0, graph.Areas.Count)
            .Select(i => (i, graph.Neighbours[i].Concat(Enumerable.Range(0, graph.Areas.Count).Where(j => graph.Neighbours[j].Contains(i))).Distinct().ToList()))
            .First(p => p.Item2.Count >= 4);
        int[]? colours = null;
        for (var seed = 0; seed < 200 && colours is null; seed++)
        {
            var sub = ring.Select(v => (IReadOnlyCollection<int>)ring.Select((w, k) => (w, k)).Where(p => graph.Neighbours[v].Contains(p.w) || graph.Neighbours[p.w].Contains(v)).Select(p => p.k).ToList()).ToList();
            var c = FourColouring.Solve(sub, 4, random: new Random(seed));
            if (c is not null && c.Distinct().Count() == 4) colours = c;
        }
        Assert.NotNull(colours);
        for (var k = 0; k < ring.Count; k++) level.PaintWithKeys(graph.Areas[ring[k]], colours![k]);
        Assert.False(level.Rules.isFailed);
        var now = LevelGraph.Of(level.Rules, level.Touch);
        Assert.False(Solvable(now), "the fixture position should have no completion");

        var left = HintSystem.FreeHintsLeft;
        var painted = level.Areas.Count(KeyboardControls.IsPainted);
        HintSystem._instance!.Hint();
        level.Host.RunFrames(2);
        Assert.True(HintSystem._instance.MessageShown);
        Assert.Equal(HintSystem.StuckMessage, HintSystem._instance.messageText!.Text);
        var marked = HintSystem._instance.Marked!;
        Assert.Contains(now.IndexOf(marked), ring);
        Assert.Same(marked, level.Keys.Focused);
        Assert.Equal(painted, level.Areas.Count(KeyboardControls.IsPainted));
        Assert.Equal(left, HintSystem.FreeHintsLeft);
        // Changing the marked paint is enough.
        var freed = now.Colours.ToArray();
        freed[now.IndexOf(marked)] = FourColouring.Free;
        Assert.NotNull(FourColouring.Solve(now.Neighbours, 4, freed));

        // Escape closes the message before anything behind it.
        level.Key(Key.Escape);
        Assert.False(HintSystem._instance.MessageShown);
    }

    public static TheoryData<string, int[][], int[], int[], HintAdvice?> Graphs() => new()
    {
        // A path 0-1-2 with 0 painted: the open area next to the paint is advised, in another colour.
        { "path", new[] { new[] { 1 }, new[] { 0, 2 }, new[] { 1 } }, new[] { 0, -1, -1 }, Array.Empty<int>(), new HintAdvice(1, 0, false) }, // the colour is checked against the graph, not given
        // A wheel: the hub sees all four colours on its rim, so the latest rim paint is named.
        { "wheel", new[] { new[] { 1, 2, 3, 4 }, new[] { 0, 2, 4 }, new[] { 0, 1, 3 }, new[] { 0, 2, 4 }, new[] { 0, 3, 1 } }, new[] { -1, 0, 1, 2, 3 }, new[] { 3, 1 }, new HintAdvice(3, -1, true) },
        // Nothing left to paint.
        { "done", new[] { new[] { 1 }, new[] { 0 } }, new[] { 0, 1 }, Array.Empty<int>(), null },
    };

    [Theory]
    [MemberData(nameof(Graphs))]
    public void The_planner_advises_the_most_constrained_area_or_the_paint_to_change(string name, int[][] neighbours, int[] given, int[] recent, HintAdvice? expected)
    {
        var graph = neighbours.Select(n => (IReadOnlyCollection<int>)n).ToList();
        var advice = HintPlanner.Advise(graph, given, 4, recent);
        Assert.True(expected.HasValue == advice.HasValue, name);
        if (expected is not { } e) return;
        Assert.Equal(e.Area, advice!.Value.Area);
        Assert.Equal(e.Stuck, advice.Value.Stuck);
        if (e.Stuck) return;
        var after = given.ToArray();
        after[e.Area] = advice.Value.Colour;
        Assert.NotNull(FourColouring.Solve(graph, 4, after));
        Assert.DoesNotContain(graph[e.Area], j => after[j] == advice.Value.Colour);
    }
}
