namespace Fourfold.Window.Tests.Game;

/// <summary>The first tutorial's hints in the real window, on a fresh data folder.</summary>
[Collection(WindowCollections.Tutorial)]
public sealed class TutorialWindowTests(WindowFixture fx)
{
    private const string Hints = "Tutorial/TutorialCanvas/Hint";

    private static int[] Shown(GameLayout l) => Enumerable.Range(0, 4).Where(k => l.HasImage(Hints + k)).ToArray();

    [Fact]
    public void The_first_tutorials_hints_follow_the_colour_clicks_and_paints()
    {
        var content = GameSession.CopyContent(fx);
        using var s = GameSession.Start(fx, content, "tutorial");
        var records = LevelRecords.Load(content, "Tutorial1");
        var colouring = LevelRecords.Colouring(records);
        var centre = LevelRecords.TutorialFirstArea(content, "Tutorial1")!;
        Assert.NotNull(centre);

        // Before play: hint 0, drawn as a dark card over the paper.
        var pre = s.WaitLayout(x => x.Scene == "Tutorial1" && x.HasButton(GameSession.Screen + "Overlay"), "the first tutorial");
        Assert.Equal(new[] { 0 }, Shown(pre));
        CardDrawn(s, pre, 0);

        // Starting clicks the self-selected swatch again: that is the first colour click, hint 1.
        var l = Play.Begin(s, "Tutorial1");
        Assert.Equal(new[] { 1 }, Shown(s.WaitLayout(x => Shown(x).SequenceEqual(new[] { 1 }), "hint 1 after the start")));
        // Another colour click keeps hint 1.
        s.Tap(GameSession.Palette + colouring[centre]);
        Assert.Equal(new[] { 1 }, Shown(s.Layout)); // the layout of the frame that reported the tap
        s.MoveTo(GameSession.Rest.X, GameSession.Rest.Y);
        var shot = CardDrawn(s, s.Layout, 1);
        var swatches = Play.SwatchColours(shot, l);
        var paper = Play.Sample(shot, GameSession.Rest.X, GameSession.Rest.Y);

        // The first paint (the area hint 1 names) gives hint 2 and clears the colour: a tap now paints nothing.
        s.Tap(centre);
        var afterPaint = s.WaitLayout(x => Shown(x).SequenceEqual(new[] { 2 }), "hint 2 after the first paint");
        Assert.False(afterPaint.Objects.ContainsKey(centre), "a painted tutorial area cannot be painted again");
        var petal = records[centre].First(a => afterPaint.Objects.ContainsKey(a));
        s.Tap(petal);
        s.MoveTo(GameSession.Rest.X, GameSession.Rest.Y);
        var cleared = s.WaitScreen("hint2", p => Play.Shows(p, l, centre, paper, swatches) == colouring[centre] + 1, "the centre painted");
        s.App.Click(GameSession.Rest.X, GameSession.Rest.Y); // handled frames after the petal's tap
        cleared = s.Shot("hint2-tap-without-colour");
        Assert.Equal(0, Play.Shows(cleared, afterPaint, petal, paper, swatches));
        CardDrawn(s, s.Layout, 2);

        // The next colour click: hint 3, or hint 1 again when the first painted rule is the first one.
        var firstRule = records.Keys.ToList().IndexOf(centre);
        s.Tap(GameSession.Palette + colouring[petal]);
        var expected = firstRule == 0 ? 1 : 3;
        s.WaitLayout(x => Shown(x).SequenceEqual(new[] { expected }), $"hint {expected} after the next colour click");
        s.MoveTo(GameSession.Rest.X, GameSession.Rest.Y);
        CardDrawn(s, s.Layout, expected);

        // The second paint hides every hint.
        s.Tap(petal);
        s.WaitLayout(x => Shown(x).Length == 0, "no hint after the second paint");
        s.MoveTo(GameSession.Rest.X, GameSession.Rest.Y);
        s.WaitScreen("no-hint", p => Play.Shows(p, afterPaint, petal, paper, swatches) == colouring[petal] + 1, "the petal painted");
    }

    // The hint's card is a solid dark fill near its left edge, well apart from the paper (once the scene has faded in).
    private static Png CardDrawn(GameSession s, GameLayout l, int hint)
    {
        var card = l.Elements[Hints + hint + "#image"];
        return s.WaitScreen("hint" + hint, p => Play.Distance(Play.Sample(p, card.X + 14, card.Y + card.Height / 2), Play.Sample(p, GameSession.Rest.X, GameSession.Rest.Y)) > 100,
            $"hint {hint}'s card drawn");
    }
}
