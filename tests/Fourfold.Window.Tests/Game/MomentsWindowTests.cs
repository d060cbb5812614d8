namespace Fourfold.Window.Tests.Game;

/// <summary>In the real window: the reset asks before it throws paint away, and a win shows the finished picture before its card.</summary>
[Collection(WindowCollections.Moments)]
public sealed class MomentsWindowTests(WindowFixture fx)
{
    private const string Confirm = GameSession.Screen + "Confirm/Panel/Card/";

    [Fact]
    public void Reset_asks_before_it_clears_and_the_win_shows_the_finished_picture_before_the_card()
    {
        var content = GameSession.CopyContent(fx, GameSession.ShortAds);
        using var s = GameSession.Start(fx, content, "moments");
        s.WaitScene("Tutorial1", 30000);
        Play.SkipTutorials(s);

        var (l, start, swatches, paper) = Play.Look(s, "Level001", "level-start");
        var colouring = LevelRecords.Colouring(LevelRecords.Load(content, "Level001"));
        var area = colouring.Keys.OrderBy(k => k, StringComparer.Ordinal).First();
        Play.Paint(s, area, colouring[area]);
        s.MoveTo(GameSession.Rest.X, GameSession.Rest.Y);
        s.WaitScreen("painted", p => Play.Shows(p, l, area, paper, swatches) == colouring[area] + 1, "the first paint");

        // Reset asks; "keep painting" keeps the paint.
        s.ClickButton(GameSession.Screen + "RetryButton");
        s.WaitSteady(Confirm + "No#button", x => x.HasButton(Confirm + "No"), "the question before the reset");
        _ = s.Shot("reset-asks");
        s.ClickButton(Confirm + "No");
        s.WaitLayout(x => !x.HasButton(Confirm + "No"), "the question gone");
        s.MoveTo(GameSession.Rest.X, GameSession.Rest.Y);
        s.WaitScreen("kept", p => Play.Shows(p, l, area, paper, swatches) == colouring[area] + 1, "the paint kept after 'keep painting'");

        // "Start again" clears it.
        s.ClickButton(GameSession.Screen + "RetryButton");
        s.ClickButton(Confirm + "Yes");
        s.WaitLayout(x => x.HasButton(GameSession.Screen + "Overlay"), "the level opened again");
        l = Play.Begin(s, "Level001");
        s.MoveTo(GameSession.Rest.X, GameSession.Rest.Y);
        s.WaitScreen("started-again", p => Play.Shows(p, l, area, paper, swatches) == 0, "the picture blank again");

        // The win: the finished picture in full view before the card comes (confetti and the sweep of light pass over
        // some areas at any moment; under the card and its backdrop none shows its colour).
        Play.PaintAll(s, "Level001");
        s.MoveTo(GameSession.Rest.X, GameSession.Rest.Y);
        s.WaitScreen("finished-picture", p => colouring.Count(kv => Play.Shows(p, l, kv.Key, paper, swatches) == kv.Value + 1) >= colouring.Count * 0.7,
            "the finished picture in full view", 15000);
        s.WaitLayout(Play.WinPanelShown, "the win card after the picture", 15000);
        _ = s.Shot("win-card");
    }
}
