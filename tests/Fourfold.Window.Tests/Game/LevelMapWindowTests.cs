using Fourfold.Window.Tests.Harness;

namespace Fourfold.Window.Tests.Game;

/// <summary>The level map in the real window: opened before play, a finished level replayed, back to the current one.</summary>
[Collection(WindowCollections.Map)]
public sealed class LevelMapWindowTests(WindowFixture fx)
{
    private const string Cells = "Canvas/View/Content/Cell";

    [Fact]
    public void A_finished_level_is_replayed_from_the_map_without_moving_the_progress_and_shows_its_colours_after()
    {
        var content = GameSession.CopyContent(fx, GameSession.ShortAds);
        // Level001 finished (before colours were kept for the map), Level002 to play.
        using var s = GameSession.Start(fx, content, "map", SavedStores.PastTutorials(fx, "map-data"));
        s.WaitLayout(x => x.Scene == "Level002" && x.HasButton(GameSession.Screen + "Overlay/MapButton"), "the map control before play", 30000);
        s.ClickButton(GameSession.Screen + "Overlay/MapButton");
        var map = s.WaitSteady(Cells + "001#button", x => x.Scene == "Map" && x.HasButton(Cells + "001"), "the level map", 20000);
        Assert.True(map.HasButton(Cells + "000"), "the finished level is on the map");
        Assert.False(map.Elements.ContainsKey(Cells + "002#button"), "a level not reached yet is on the map");
        var shot = FadedIn(s, map, "map");
        var thumbBefore = Thumb(shot, map, "000");

        // The finished level, played again and won.
        s.ClickButton(Cells + "000");
        Play.Begin(s, "Level001");
        Play.PaintAll(s, "Level001");
        Play.Next(s, "Level001");
        s.WaitScene("Level002", 20000);
        Assert.Equal(2, SavedStores.Levels(s.Data));
        var events = SavedStores.Progression(s.Data);
        Assert.DoesNotContain(events, e => e.Status == "complete");
        Assert.True(SavedStores.Preferences(s.Data).ContainsKey("FINISHED_Level001"), "the replayed picture's colours were not kept");

        // The map shows the replayed picture in its new colours; its back control returns to the level.
        s.WaitLayout(x => x.HasButton(GameSession.Screen + "Overlay/MapButton"), "the map control");
        s.ClickButton(GameSession.Screen + "Overlay/MapButton");
        map = s.WaitSteady(Cells + "000#button", x => x.Scene == "Map" && x.HasButton(Cells + "000"), "the level map again", 20000);
        FadedIn(s, map, "map-after");
        var coloured = Thumb(s.Shot("map-colours"), map, "000");
        Assert.True(coloured >= 2, $"{coloured} points of the replayed level's preview show a colour");
        Assert.True(thumbBefore == 0, $"{thumbBefore} points of the preview showed a colour before the replay");
        s.ClickButton("Canvas/Back");
        s.WaitScene("Level002", 20000);
        Assert.Equal(2, SavedStores.Levels(s.Data));
    }

    // The scene's fade from paper is over once the back control shows its full green.
    private static Png FadedIn(GameSession s, GameLayout map, string name)
    {
        var back = map.Elements["Canvas/Back#button"];
        return s.WaitScreen(name, p => Play.Distance(Play.Sample(p, back.X + 20, back.Centre.Y), new Play.Rgb(0x2B, 0xB3, 0xA3)) < 30, "the level map faded in");
    }

    // How many of a grid of points over a cell's preview show a colour (white, paper, ink and grey do not).
    private static int Thumb(Png png, GameLayout l, string cell)
    {
        var e = l.Elements[Cells + cell + "#button"];
        var coloured = 0;
        for (var i = 1; i <= 4; i++)
            for (var j = 1; j <= 4; j++)
            {
                var c = Play.Sample(png, e.X + e.Width * (0.15 + 0.7 * i / 5), e.Y + e.Height * (0.1 + 0.55 * j / 5));
                if (Math.Max(c.R, Math.Max(c.G, c.B)) - Math.Min(c.R, Math.Min(c.G, c.B)) > 60) coloured++;
            }
        return coloured;
    }
}
