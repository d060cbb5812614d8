/*
 * Paints part of Level002, kills the game once the last painted area is in the stored preferences,
 * and checks on the screen that the restarted game shows the same paint. Undo is then pressed in
 * the new process, so the order of the paints has to survive as well as their colours.
 */
using Fourfold.Engine;

namespace Fourfold.Window.Tests.Game;

/// <summary>A picture in progress in the real window: half painted, the game killed, started again.</summary>
[Collection(WindowCollections.Resume)]
public sealed class ResumeWindowTests(WindowFixture fx)
{
    [Fact]
    public void A_half_painted_picture_survives_a_kill_and_undo_still_takes_the_last_paint_back()
    {
        // Look waits for Level002 and no earlier scene is played here, so this data folder has to
        // lead straight to it.
        var data = SavedStores.PastTutorials(fx, "resume-data");
        var content = GameSession.CopyContent(fx);
        using var s = GameSession.Start(fx, content, "resume", data);
        var (l, start, swatches, paper) = Play.Look(s, "Level002", "level-start");
        var colouring = LevelRecords.Colouring(LevelRecords.Load(content, "Level002"));
        // At least two areas, so that one is still painted after the undo: 3 areas give 3 / 2 = 1,
        // raised to 2. List order is paint order, which makes half[^1] the last paint.
        var half = colouring.Keys.OrderBy(k => k, StringComparer.Ordinal).Take(Math.Max(2, colouring.Count / 2)).ToList();
        var rest = colouring.Keys.Except(half).ToList();
        foreach (var a in half) Play.Paint(s, a, colouring[a]);
        s.MoveTo(GameSession.Rest.X, GameSession.Rest.Y);
        s.WaitScreen("half-painted", p => half.All(a => Play.Shows(p, l, a, paper, swatches) == colouring[a] + 1), "the painted half");
        WaitStored(data, half[^1]);

        s.KillAndRestart();
        l = Play.Begin(s, "Level002");
        s.MoveTo(GameSession.Rest.X, GameSession.Rest.Y);
        var back = s.WaitScreen("restored", p => half.All(a => Play.Shows(p, l, a, paper, swatches) == colouring[a] + 1), "the painted half after the restart");
        // Shows gives 0 for bare paper, so the restart must not colour areas that were never
        // painted.
        Assert.All(rest, a => Assert.Equal(0, Play.Shows(back, l, a, paper, swatches)));

        s.Key("u");
        var undone = s.WaitScreen("undo", p => Play.Shows(p, l, half[^1], paper, swatches) == 0, "the last paint taken back");
        Assert.All(half.SkipLast(1), a => Assert.Equal(colouring[a] + 1, Play.Shows(undone, l, a, paper, swatches)));
    }

    // The record is written in the frame of the paint; a kill after it has been seen on the screen loses nothing.
    private static void WaitStored(string data, string lastArea)
    {
        Poll.Until(() => SavedStores.Preferences(data).TryGetValue("IN_PROGRESS_Level002", out var v) && v is string json && json.Contains(lastArea, StringComparison.Ordinal),
            "the picture in progress stored with " + lastArea);
    }
}
