/*
 * Plays one continuous session in the real window, from a fresh start through both tutorials, a
 * lost and retried level and a win, to a restart on the same data folder. Play paints and presses
 * the controls, LevelRecords supplies neighbours and a valid colouring, and SavedStores reads what
 * the app wrote to disk. The steps build on each other: the saved count and the final event list
 * depend on every earlier win and on the single loss.
 */
namespace Fourfold.Window.Tests.Game;

/// <summary>The scene sequence in the real window: tutorials, a loss and retry, a win, the next level, a restart.</summary>
[Collection(WindowCollections.Flow)]
public sealed class FlowWindowTests(WindowFixture fx)
{
    [Fact]
    public void Tutorials_then_a_lost_level_retried_and_won_lead_on_and_a_restart_resumes_there()
    {
        var content = GameSession.CopyContent(fx);
        using var s = GameSession.Start(fx, content, "flow");

        // Fresh start: splash, then the two tutorials in order, each won by painting.
        s.WaitScene("Tutorial1");
        Play.Begin(s, "Tutorial1");
        Play.PaintAll(s, "Tutorial1");
        s.WaitLayout(Play.WinPanelShown, "the win panel of Tutorial1");
        // The saved number is the index of the last finished scene, counted from 0: Tutorial1
        // gives 0, Tutorial2 gives 1 and Level001 gives 2.
        Assert.Equal(0, SavedStores.Levels(s.Data));
        Play.Next(s, "Tutorial1");
        Play.Begin(s, "Tutorial2");
        Play.PaintAll(s, "Tutorial2");
        s.WaitLayout(Play.WinPanelShown, "the win panel of Tutorial2");
        Assert.Equal(1, SavedStores.Levels(s.Data));
        Play.Next(s, "Tutorial2");

        // The first listed level: lose it with a clash, retry, and the clashing paint alone is taken back.
        var (l, start, swatches, paper) = Play.Look(s, "Level001", "level001");
        var records = LevelRecords.Load(content, "Level001");
        var colouring = LevelRecords.Colouring(records);
        // Ordinal sorting picks the same area on every run, whatever the order of the records.
        var first = records.Keys.OrderBy(k => k, StringComparer.Ordinal).First();
        var neighbour = records[first][0];
        Play.Paint(s, first, colouring[first]);
        // Giving a neighbour the same colour as the first area is what makes the clash and loses
        // the level.
        Play.Paint(s, neighbour, colouring[first]);
        s.WaitSteady(GameSession.Screen + "LossPanel/Card/Retry#button", x => x.HasButton(GameSession.Screen + "LossPanel/Card/Retry"), "the loss panel");
        s.MoveTo(GameSession.Rest.X, GameSession.Rest.Y);
        _ = s.Shot("loss-panel");
        Assert.Equal(1, SavedStores.Levels(s.Data));
        s.ClickButton(GameSession.Screen + "LossPanel/Card/Retry");
        s.WaitLayout(x => !Play.LossPanelShown(x) && Play.SwatchesReady(x), "the level again after retry");
        s.MoveTo(GameSession.Rest.X, GameSession.Rest.Y);
        // Shows gives 0 for blank paper and the colour's index plus 1 for paint, so colour 2 reads
        // as 3. The layout taken before the loss still locates the areas.
        s.WaitScreen("repaired", p => Play.Shows(p, l, neighbour, paper, swatches) == 0 && Play.Shows(p, l, first, paper, swatches) == colouring[first] + 1,
            "the clashing area blank and the other one kept");

        // The area that survived the retry is passed in with its colour, as it is already painted.
        Play.PaintAll(s, "Level001", new Dictionary<string, int> { [first] = colouring[first] });
        s.WaitLayout(Play.WinPanelShown, "the win panel of Level001");
        s.MoveTo(GameSession.Rest.X, GameSession.Rest.Y);
        var won = s.WaitSteady(GameSession.Screen + "WinPanel/Card#image", x => Play.NextControl(x) != "", "the win panel's next control");
        _ = s.Shot("win-panel");
        Assert.Equal(2, SavedStores.Levels(s.Data));
        Play.Next(s, "Level001");
        Play.Begin(s, "Level002");
        s.MoveTo(GameSession.Rest.X, GameSession.Rest.Y);
        var next = s.Shot("level002");
        Assert.True(s.Layout.Objects.Keys.Any(k => k.StartsWith("Art_Level002/", StringComparison.Ordinal)), "the next level's picture");
        // Going on to the next level saves nothing by itself; the number rises with a win.
        Assert.Equal(2, SavedStores.Levels(s.Data));

        var events = SavedStores.Progression(s.Data);
        // Scene 2 has one start but both a fail and a complete, so a retry is not reported as a
        // new start. The list is read before the restart, which keeps the second session out of
        // it.
        Assert.Equal(new[] { "0:start", "0:complete", "1:start", "1:complete", "2:start", "2:fail", "2:complete", "3:start" },
            events.Select(e => e.Name + ":" + e.Status).Where(e => !e.EndsWith(":skip", StringComparison.Ordinal)).ToArray());

        // A restart on the same data folder resumes at the saved level.
        s.Restart();
        // With 2 saved, play resumes at index 3, which is Level002, without repeating the
        // tutorials.
        Play.Begin(s, "Level002");
        _ = s.Shot("resumed");
        Assert.Equal(2, SavedStores.Levels(s.Data));
    }
}
