/*
 * Plays a level through simulated key presses and checks the result in the rules, in the undo and
 * redo histories of Touch, and in the focus held by the keyboard controls. Each test owns one
 * RealLevel, and its steps build on each other, since an undo moves a record to the redo history
 * and a new key paint empties that history. Panels and scene changes that take time are awaited
 * with RunUntil and a limit, so one that never comes fails the assertion instead of hanging the
 * run.
 */
using Fourfold.Engine;

namespace Fourfold.Game.Tests.Controls;

/// <summary>Keyboard play on the first real level: paints, undo and redo, focus movement, panel buttons, ads.</summary>
public sealed class KeyboardTests
{
    [Fact]
    public void A_key_paint_takes_the_tap_path_and_undo_redo_walk_the_one_history()
    {
        using var level = new RealLevel();
        var a = level.Areas[0];
        // An area that does not touch the first one, so the two paints cannot clash.
        var b = level.Areas.First(x => x != a && !level.NeighboursOf(a).Contains(x));
        DetectDroplette? reported = null;
        level.Touch.startFill = dd => reported = dd;

        level.PaintWithKeys(a, 0);
        Assert.Same(level.Fill(0), a.GetColor());
        Assert.True(level.Rules.checkings.First(r => r.mainObject == a).isDone, "the paint got no verdict");
        Assert.Same(a, reported);
        Assert.Single(level.Touch.history);
        // The record holds null although the area now has a colour: it keeps what was there before
        // the paint, which is what an undo has to put back.
        Assert.Null(level.Touch.history.Peek().color);

        level.PaintWithKeys(b, 1);
        Assert.Same(level.Fill(1), b.GetColor());

        // Ctrl+Z and U undo alike; Ctrl+Y and Ctrl+Shift+Z redo alike, in reverse order of the undos.
        level.Key(Key.Z, KeyModifiers.Control);
        Assert.False(KeyboardControls.IsPainted(b));
        level.Key(Key.U);
        Assert.False(KeyboardControls.IsPainted(a));
        // The first area was undone last, so its record is on top and the next redo brings it back
        // before the other.
        Assert.Equal(2, level.Touch.redoHistory.Count);
        level.Key(Key.Y, KeyModifiers.Control);
        Assert.Same(level.Fill(0), a.GetColor());
        Assert.True(level.Rules.checkings.First(r => r.mainObject == a).isDone, "a redo is a paint: it gets a verdict");
        level.Key(Key.Z, KeyModifiers.Control | KeyModifiers.Shift);
        Assert.Same(level.Fill(1), b.GetColor());
        Assert.Empty(level.Touch.redoHistory);
        Assert.Equal(2, level.Touch.history.Count);

        // A new paint ends what could be redone.
        level.Key(Key.U);
        Assert.True(level.Touch.CanRedo);
        // No neighbour may hold the third colour, because a loss would also turn CanRedo off and
        // hide whether the new paint did it. The second area is left out since it must still be
        // unpainted at the end.
        var c = level.Areas.First(x => x != a && x != b && !level.NeighboursOf(x).Any(n => n.GetColor() == level.Fill(2)));
        level.PaintWithKeys(c, 2);
        Assert.False(level.Touch.CanRedo);
        level.Key(Key.Y, KeyModifiers.Control);
        Assert.False(KeyboardControls.IsPainted(b));
    }

    [Fact]
    public void Redo_is_refused_while_a_loss_stands_and_the_loss_panel_takes_enter()
    {
        using var level = new RealLevel();
        var a = level.Areas[0];
        var n = level.NeighboursOf(a).First();
        level.PaintWithKeys(a, 0);
        level.PaintWithKeys(n, 0);
        Assert.True(level.Rules.isFailed, "painting a neighbour in the same colour did not lose");
        // A record to redo, as a droplet paint (which does not end the redo history) could leave one.
        level.Touch.redoHistory.Push(new SequenceTable(level.Areas.Last(), level.Fill(3)));
        // With an empty redo history this would be false anyway; the pushed record makes the loss
        // the reason for the refusal.
        Assert.False(level.Touch.CanRedo);
        level.Key(Key.Y, KeyModifiers.Control);
        Assert.False(KeyboardControls.IsPainted(level.Areas.Last()));

        // The panel comes some time after the loss, and a focused button is the sign that it is
        // ready for keys.
        Assert.True(level.Host.RunUntil(() => level.Keys.FocusedButton is not null, 600), "no loss panel");
        Assert.Equal("UNDO MOVE", level.Keys.FocusedButton!.GetComponentsInChildren<UiText>().First().Text);
        level.Key(Key.Tab);
        Assert.Equal("START OVER", level.Keys.FocusedButton!.GetComponentsInChildren<UiText>().First().Text);
        level.Key(Key.Enter);
        Assert.False(level.Rules.isFailed);
        // Enter acted on the button reached by Tab, so the whole picture is cleared and not just
        // the losing paint.
        Assert.All(level.Areas, x => Assert.False(KeyboardControls.IsPainted(x)));
    }

    [Fact]
    public void Focus_moves_to_the_nearest_area_in_the_arrow_direction_and_tab_visits_every_open_area()
    {
        using var level = new RealLevel();
        var keys = level.Keys;
        level.Key(Key.Left);
        Assert.NotNull(keys.Focused);
        Assert.True(keys.RingVisible);
        Assert.True(keys.Focused!.Transform.Find("Fill/FocusRing")?.GameObject.ActiveInHierarchy ?? false, "the ring does not show");

        (Key Key, System.Numerics.Vector2 Dir)[] moves =
        {
            (Key.Right, new(1, 0)), (Key.Left, new(-1, 0)), (Key.Up, new(0, 1)), (Key.Down, new(0, -1)),
        };
        // Each move starts where the last one ended, so the expected area is worked out afresh
        // from the current focus.
        foreach (var (key, dir) in moves)
        {
            var from = keys.Focused!;
            var p = level.At(from);
            // The area the move should reach: ahead in that direction, least distance along plus twice across.
            var expected = level.Areas.Where(x => x != from && System.Numerics.Vector2.Dot(level.At(x) - p, dir) > 1f)
                .OrderBy(x => System.Numerics.Vector2.Dot(level.At(x) - p, dir) + 2 * MathF.Abs((level.At(x) - p).X * dir.Y - (level.At(x) - p).Y * dir.X))
                .FirstOrDefault() ?? from;
            level.Key(key);
            Assert.Same(expected, keys.Focused);
        }

        // Tab goes round the unpainted areas, each once; painted ones are skipped.
        level.PaintWithKeys(level.Areas[0], 0);
        var seen = new List<DetectDroplette>();
        for (var k = 0; k < level.Areas.Count - 1; k++)
        {
            level.Key(Key.Tab);
            seen.Add(keys.Focused!);
        }
        // There are as many presses as open areas, so this count is reached only if no area comes
        // up twice.
        Assert.Equal(level.Areas.Count - 1, seen.Distinct().Count());
        Assert.DoesNotContain(level.Areas[0], seen);
        level.Key(Key.Tab, KeyModifiers.Shift);
        // Focus stands on the last entry of the list, so one step back must give the entry before
        // it: with four seen, the third.
        Assert.Same(seen[^2], keys.Focused);

        // A pointer press leaves keyboard mode: the ring goes.
        level.Host.Tap(new System.Numerics.Vector2(5, 5));
        Assert.False(keys.RingVisible);
    }

    [Fact]
    public void Keys_do_nothing_while_a_full_screen_ad_holds_the_keyboard()
    {
        using var level = new RealLevel();
        var a = level.Areas[0];
        level.PaintWithKeys(a, 0);
        // The object serves only as a token for the capture, and the same one is handed back to
        // release it.
        var ad = new object();
        level.Host.World.Input.CaptureKeyboard(ad); // what a full-screen ad does while it shows
        level.Key(Key.D2);
        level.Key(Key.Tab);
        level.Key(Key.Space);
        level.Key(Key.Z, KeyModifiers.Control);
        Assert.Same(level.Fill(0), a.GetColor());
        Assert.Single(level.Touch.history);
        // The chosen colour is still the one used for the paint, so the digit key did not even
        // select another.
        Assert.Same(level.Fill(0), level.Touch.colorMain);
        level.Host.World.Input.ReleaseKeyboard(ad);
        // The same keys that were ignored above now undo the paint, which shows that the capture
        // alone held them back.
        level.Key(Key.Z, KeyModifiers.Control);
        Assert.False(KeyboardControls.IsPainted(a));
    }

    [Fact]
    public void A_level_is_finished_with_keys_alone_and_enter_presses_next()
    {
        using var level = new RealLevel();
        var graph = LevelGraph.Of(level.Rules, level.Touch);
        // Solve can return null, so the test relies on the level having a solution. Entry i is the
        // colour for graph.Areas[i], and as no two neighbours share a colour, painting in list
        // order never causes a loss on the way.
        var colours = FourColouring.Solve(graph.Neighbours)!;
        for (var i = 0; i < graph.Areas.Count; i++) level.PaintWithKeys(graph.Areas[i], colours[i]);
        Assert.True(level.Rules.isCompleted && !level.Rules.isFailed, "the level was not won");
        var scene = level.Host.ActiveScene;
        // Enter presses whatever button has the focus, so the key must wait until that is
        // NextButton.
        Assert.True(level.Host.RunUntil(() => level.Keys.FocusedButton is { } b && b.GameObject.Name == "NextButton", 900), "NEXT never took the focus");
        level.Key(Key.Enter);
        Assert.True(level.Host.RunUntil(() => level.Host.ActiveScene != scene, 900), "Enter on NEXT did not move on");
    }

    [Fact]
    public void Escape_closes_the_shop_first_then_opens_the_settings_whose_buttons_take_the_keys()
    {
        using var level = new RealLevel();
        var settings = SettingsScreen._instance!;
        ShopSystem._instance!.ShowShopPanel();
        Assert.True(level.Host.RunUntil(() => level.Keys.shopPanel!.ActiveInHierarchy, 60), "the shop did not open");
        level.Key(Key.Escape);
        Assert.True(level.Host.RunUntil(() => !level.Keys.shopPanel!.ActiveInHierarchy, 60), "Escape left the shop open");
        // One key press may be used up by one layer only; the second Escape below is the one that
        // opens the settings.
        Assert.False(settings.IsOpen, "one Escape both closed the shop and opened the settings");

        level.Key(Key.Escape);
        Assert.True(settings.IsOpen);
        var first = level.Keys.FocusedButton;
        Assert.NotNull(first);
        level.Key(Key.Tab);
        Assert.NotSame(first, level.Keys.FocusedButton);
        // Counted with the settings open, so that a digit reaching the picture behind them would
        // show as one more painted area.
        var painted = level.Areas.Count(KeyboardControls.IsPainted);
        level.Key(Key.D1);
        level.Key(Key.Left);
        Assert.Equal(painted, level.Areas.Count(KeyboardControls.IsPainted));
        level.Key(Key.Escape);
        Assert.False(settings.IsOpen);
    }

    [Fact]
    public void The_question_before_paint_is_lost_starts_on_keep_painting_and_escape_answers_no()
    {
        using var level = new RealLevel();
        var a = level.Areas[0];
        level.PaintWithKeys(a, 0);
        var confirm = GameObject.FindObjectsOfType<ConfirmDialog>().Single();
        confirm.AskRestart();
        level.Host.RunFrames(2);
        Assert.Equal(ConfirmDialog.Pending.Restart, confirm.Asking);
        // Focus starts on the answer that loses nothing, so an Enter pressed too early keeps the
        // paint.
        Assert.Equal("No", level.Keys.FocusedButton!.GameObject.Name);
        level.Key(Key.Enter);
        Assert.Equal(ConfirmDialog.Pending.None, confirm.Asking);
        Assert.True(KeyboardControls.IsPainted(a), "Enter on the first frame threw the paint away");

        // The question is put again because Enter has already answered the first one; this round
        // tests Escape as the answer.
        confirm.AskRestart();
        level.Host.RunFrames(2);
        level.Key(Key.Escape);
        Assert.Equal(ConfirmDialog.Pending.None, confirm.Asking);
        Assert.False(SettingsScreen._instance!.IsOpen, "the Escape that answered also opened the settings");
        Assert.True(KeyboardControls.IsPainted(a));
    }
}
