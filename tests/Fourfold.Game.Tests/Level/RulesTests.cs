/*
 * Checks the rules of a level as kept by SelectionManager: when painting wins or clashes, what is
 * reported and stored, and what retry, reset and undo take back. Each test describes a picture as
 * a neighbour table, one row per area, and RulesLevel turns it into areas and rule records and
 * loads the level. Paint pushes an undo record and fills the area, and the verdict follows within
 * that call, while reports of a loss and the panels come after waits that Run must cover. The
 * verdict is read from isCompleted and isFailed: a win sets the first, a clash sets both.
 */
using Fourfold.Engine;
using Fourfold.Sdk.Events;

namespace Fourfold.Game.Tests.Level;

public class RulesTests
{
    /// <summary>
    /// All three areas touch each other, so a win needs three different colours.
    /// </summary>
    private static readonly int[][] Triangle = { new[] { 1, 2 }, new[] { 0, 2 }, new[] { 0, 1 } };

    [Fact]
    public void The_start_of_a_level_is_reported_with_the_progress_value_plus_one()
    {
        // Without a stored value the report says 0, so a missing key counts as one below progress
        // 0.
        var fresh = new RulesLevel(Triangle);
        Assert.Equal(new[] { "********** LEVEL START 0 **********" }, fresh.Reports);

        var later = new RulesLevel(Triangle, progress: 4);
        Assert.Equal(new[] { "********** LEVEL START 5 **********" }, later.Reports);
        // The event store carries the same number as the log line, as text in the name, with the
        // kind of report in the status.
        var stored = EventStore.Current.ReadAll(EventStore.KindProgression).Last();
        Assert.Equal(("5", "start"), (stored.Name, stored.Status));
        Assert.NotNull(later.Rules.vib);
    }

    [Fact]
    public void A_win_inside_the_level_list_reports_saves_and_shows_the_panel_after_two_point_two_seconds()
    {
        var level = new RulesLevel(Triangle, progress: 4, label: true);
        var ended = new List<DetectDroplette?>();
        level.Rules.GamePlayEnd(dd => ended.Add(dd));
        level.Paint(0, level.Red);
        level.Paint(1, level.Blue);
        // Two of three areas are painted without a clash; the win needs all of them.
        Assert.False(level.Rules.isCompleted);
        level.Paint(2, RulesLevel.Colour("green"));

        Assert.True(level.Rules.isCompleted);
        Assert.False(level.Rules.isFailed);
        Assert.True(level.Touch.complete);
        Assert.Empty(ended); // the backdrop comes with the card, not over the finished picture
        // Progress goes up from 4 to 5 at the moment of the win, not when the panel appears, so
        // leaving during the showcase does not lose it.
        Assert.Equal(5, Preferences.GetInt("LEVELS"));
        Assert.Equal("********** LEVEL SUCCESS 5 **********", level.Reports.Last());
        Assert.True(level.Confetti.ActiveSelf);

        // Run rounds up to whole frames: 2.18 s becomes 140 frames (2.1875 s), just before the 2.2
        // s wait ends on frame 141. The next 0.05 s crosses it.
        level.W.Run(2.18f);
        Assert.False(level.WinPanel.ActiveSelf);
        Assert.Equal(1f, level.Bar!.FillAmount, 3); // 0.8 and one fifth
        Assert.True(level.Retry.ActiveSelf);
        level.W.Run(0.05f);
        Assert.True(level.WinPanel.ActiveSelf);
        // The callback came exactly once, with null because a win has no clashing area to pass.
        Assert.Equal(new DetectDroplette?[] { null }, ended);
        Assert.False(level.Retry.ActiveSelf);
        Assert.False(level.Label!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Completion_and_failure_go_to_analytics_with_the_shown_level_number_and_the_tenth_stage_is_a_milestone()
    {
        EventStore.Current = EventStore.InMemory(); // a store left by another test goes; each world then starts a clean one
        // Reads EventStore.Current on every call, so it follows the store that each new world puts
        // in place.
        static IEnumerable<(string, string)> Progression() =>
            EventStore.Current.ReadAll(EventStore.KindProgression).Select(e => (e.Name, e.Status));

        // Twenty entries keep progress 9 and 13 inside the level list. Progress 9 is shown as
        // level 10, the number the milestone is named after.
        var won = new RulesLevel(Triangle, progress: 9, levelCount: 20);
        won.Paint(0, won.Red);
        won.Paint(1, won.Blue);
        won.Paint(2, RulesLevel.Colour("green"));
        // No time has been run since the last paint: the completion and the milestone are recorded
        // with the verdict.
        Assert.Equal(new[] { ("10", "start"), ("10", "complete") }, Progression());
        Assert.Equal(new[] { "Stage10" }, EventStore.Current.ReadAll(EventStore.KindAttribution).Select(e => e.Name));

        var lost = new RulesLevel(Triangle, progress: 13, levelCount: 20);
        lost.Paint(0, lost.Red);
        lost.Paint(1, lost.Red);
        // The failure, unlike the completion, is recorded only after the 2 s loss time.
        lost.W.Run(3f);
        Assert.Equal(new[] { ("14", "start"), ("14", "fail") }, Progression());
        Assert.Empty(EventStore.Current.ReadAll(EventStore.KindAttribution));
    }

    /// <summary>
    /// One win step adds a fifth, so the rows start from 0.6 at progress 9 and from 0.4 at progress
    /// 110.
    /// </summary>
    [Theory]
    // progress at the win (a list of 8 levels), the bar's fill after the step (null = no bar), seconds to the win panel
    [InlineData(9, 0.8f, 2.2f)]      // past the list, bar shown: it steps as in the list
    [InlineData(110, 0.6f, 2.2f)]    // the last stretch below the high numbers
    [InlineData(120, null, 2.2f)]    // high numbers: no bar, no step, the same showcase
    public void Wherever_the_bar_is_shown_a_win_steps_it_before_the_win_panel(int progress, float? fill, float panelAt)
    {
        var level = new RulesLevel(Triangle, progress: progress, levelCount: 8, label: true);
        // A null fill means that the bar must already be hidden before the win.
        Assert.Equal(fill is not null, level.Bar!.GameObject.ActiveInHierarchy);
        level.Paint(0, level.Red);
        level.Paint(1, level.Blue);
        level.Paint(2, RulesLevel.Colour("green"));
        // By this point the step has to be finished, so the player sees the full step before the
        // panel covers the screen.
        level.W.Run(panelAt - 0.02f);
        Assert.False(level.WinPanel.ActiveSelf);
        if (fill is { } f) Assert.Equal(f, level.Bar.FillAmount, 3);
        level.W.Run(0.05f);
        Assert.True(level.WinPanel.ActiveSelf);
    }

    [Fact]
    public void A_clash_marks_the_pair_at_once_reports_after_the_loss_time_and_shows_the_loss_panel_half_a_second_later()
    {
        // Areas 1 and 2 list only area 0, not each other, so both can be red without a clash until
        // area 0 is painted.
        var level = new RulesLevel(new[] { new[] { 1, 2 }, new[] { 0 }, new[] { 0 } });
        level.Paint(1, level.Red);
        level.Paint(2, level.Red);
        // Drops the lines written so far, so what is found below was logged from the clash on.
        level.W.Log.Lines.Clear();
        level.Paint(0, level.Red);

        var rules = level.Rules;
        Assert.True(rules.isCompleted && rules.isFailed);
        // dd01 is the area just painted and dd02 the neighbour it clashes with. Area 2 is red as
        // well, but one pair is marked, with the neighbour listed first.
        Assert.Same(level.Areas[0], rules.dd01);
        Assert.Same(level.Areas[1], rules.dd02);
        Assert.True(level.Touch.complete);
        Assert.False(level.Skip.GameObject.ActiveSelf);
        Assert.Contains("2", level.W.Log.Texts);
        Assert.True(level.Areas[1].IsFailed);
        Assert.True(level.Areas[0].IsFailed);
        Assert.False(level.Areas[2].IsFailed);
        Assert.True(level.Camera.IsTriggerSet("Shake"));

        level.W.Run(1.98f); // the loss time authored on this rules keeper: 2 s
        Assert.True(level.Retry.ActiveSelf);
        Assert.DoesNotContain("********** LEVEL FAILED 0 **********", level.Reports);
        // Together with the run above this passes 2 s: the failure is reported and the retry
        // button goes, but the panel waits another half second.
        level.W.Run(0.05f);
        Assert.True(level.Areas[0].IsFailed && level.Areas[1].IsFailed);
        Assert.False(level.Retry.ActiveSelf);
        Assert.Equal("********** LEVEL FAILED 0 **********", level.Reports.Last());
        Assert.False(level.LossPanel.ActiveSelf);
        level.W.Run(0.5f);
        Assert.True(level.LossPanel.ActiveSelf);
        Assert.Empty(level.W.Errors);
    }

    [Fact]
    public void A_clash_is_found_only_from_the_painted_areas_own_record()
    {
        // A0 lists A1, A1 lists nobody: painting A1 last in A0's colour is accepted and wins.
        var level = new RulesLevel(new[] { new[] { 1 }, Array.Empty<int>() });
        level.Paint(0, level.Red);
        level.Paint(1, level.Red);
        Assert.True(level.Rules.isCompleted);
        Assert.False(level.Rules.isFailed);
    }

    [Fact]
    public void Repainting_a_done_area_keeps_the_count_and_a_clash_on_repaint_loses()
    {
        // Area 2 has no neighbours and stays blank, so the level is still open during the
        // repaints.
        var level = new RulesLevel(new[] { new[] { 1 }, new[] { 0 }, Array.Empty<int>() });
        level.Paint(0, level.Red);
        level.Paint(1, level.Blue);
        level.Paint(1, RulesLevel.Colour("green"));
        // Area 1 was painted twice but its record counts once; otherwise the third paint would
        // have reached three and won the level.
        Assert.Equal(2, level.Rules.checkings.Count(r => r.isDone));
        Assert.False(level.Rules.isCompleted);
        level.Paint(1, level.Red);
        Assert.True(level.Rules.isFailed);
    }

    [Fact]
    public void After_a_verdict_painting_is_refused_and_no_second_sequence_starts()
    {
        var level = new RulesLevel(new[] { new[] { 1 }, new[] { 0 }, Array.Empty<int>() });
        level.Paint(0, level.Red);
        level.Paint(1, level.Red);
        level.Paint(2, level.Blue);
        // Called directly as well, so the refusal is checked in the rules and not only on the way
        // through painting.
        level.Rules.CheckArea(level.Areas[2]);
        Assert.Null(level.Areas[2].GetColor());
        Assert.False(level.Rules.checkings[2].isDone);
        // Long enough for the whole loss sequence, so a second one started by the late paint would
        // show as a second report.
        level.W.Run(3f);
        Assert.Single(level.Reports, r => r.Contains("FAILED"));
        Assert.DoesNotContain(level.Reports, r => r.Contains("SUCCESS"));
    }

    [Fact]
    public void Retry_takes_back_only_the_clashing_paint()
    {
        // A chain: area 1 touches both others, while 0 and 2 do not touch. The clash comes from
        // area 0, painted last.
        var level = new RulesLevel(new[] { new[] { 1 }, new[] { 0, 2 }, new[] { 1 } });
        level.Paint(2, level.Blue);
        level.Paint(1, level.Red);
        level.Paint(0, level.Red);
        level.W.Run(3f);
        // Counted after the clash, so it includes the record of the clashing paint, the one that
        // the retry takes off.
        var historyBefore = level.Touch.history.Count;
        var reports = level.Reports.Count();

        // The component sits on a new object with nothing wired to it, so it has to find the rules
        // by itself.
        new GameObject("LossButton").AddComponent<LossClick>().ResetClick();

        var rules = level.Rules;
        Assert.False(rules.isCompleted || rules.isFailed);
        Assert.False(level.LossPanel.ActiveSelf);
        Assert.True(level.Retry.ActiveSelf);
        Assert.True(level.Skip.GameObject.ActiveSelf);
        Assert.False(level.Touch.complete);
        Assert.False(level.Touch.isColorSelected); // cleared at the verdict
        Assert.Equal(historyBefore - 1, level.Touch.history.Count);
        Assert.NotSame(level.Red, level.Areas[0].GetColor());
        Assert.False(rules.checkings[0].isDone);
        Assert.Same(level.Red, level.Areas[1].GetColor());
        Assert.True(rules.checkings[1].isDone && rules.checkings[2].isDone);
        Assert.False(level.Areas[0].IsFailed || level.Areas[1].IsFailed);
        Assert.Equal(reports, level.Reports.Count()); // no new start report for a retry in place

        // The same paint clashes again, which shows that the rules are judging once more and that
        // area 1 really kept its colour.
        level.Paint(0, level.Red);
        Assert.True(rules.isFailed);
    }

    [Fact]
    public void Reset_clears_the_whole_picture_and_the_undo_history()
    {
        var level = new RulesLevel(new[] { new[] { 1 }, new[] { 0 }, Array.Empty<int>() });
        level.Paint(2, level.Blue);
        level.Paint(0, level.Red);
        level.Paint(1, level.Red);
        level.W.Run(3f);
        // Unlike the retry, this also clears the paints that had no part in the clash, such as
        // area 2, and empties the undo history.
        level.Rules.ResetAll();

        Assert.False(level.Rules.isFailed || level.Rules.isCompleted);
        Assert.All(level.Areas, a => Assert.NotSame(level.Red, a.GetColor()));
        Assert.All(level.Areas, a => Assert.NotSame(level.Blue, a.GetColor()));
        Assert.All(level.Rules.checkings, r => Assert.False(r.isDone));
        Assert.All(level.Areas, a => Assert.False(a.IsFailed));
        Assert.Empty(level.Touch.history);
        Assert.False(level.LossPanel.ActiveSelf);
        Assert.True(level.Skip.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_reset_during_the_wait_after_a_clash_stops_the_loss_sequence()
    {
        var level = new RulesLevel(new[] { new[] { 1 }, new[] { 0 } });
        level.Paint(0, level.Red);
        level.Paint(1, level.Red);
        level.W.Run(1f);
        // One second into the 2 s loss time. The 2 s that follow reach second 3, past the point
        // where both the report and the panel would have come.
        level.Rules.ResetAll();
        level.W.Run(2f);
        Assert.False(level.LossPanel.ActiveSelf);
        Assert.False(level.Areas[0].IsFailed || level.Areas[1].IsFailed);
        Assert.True(level.Retry.ActiveSelf);
        Assert.DoesNotContain(level.Reports, r => r.Contains("FAILED"));
    }

    [Fact]
    public void An_undo_during_the_loss_is_refused_and_the_retry_leaves_the_earlier_paints_undoable()
    {
        var level = new RulesLevel(new[] { new[] { 1 }, new[] { 0, 2 }, new[] { 1 } });
        level.Paint(2, level.Blue);
        level.Paint(1, level.Red);
        level.Paint(0, level.Red); // clash
        level.Touch.UndoMove();    // refused: the verdict stands until the panel's choice
        // Three paints, three records: the refused undo must not take one off the stack.
        Assert.Equal(3, level.Touch.history.Count);
        level.W.Run(3f);

        new GameObject("LossButton").AddComponent<LossClick>().ResetClick();

        Assert.Equal(2, level.Touch.history.Count); // the retry took the clashing paint's record
        Assert.NotSame(level.Red, level.Areas[0].GetColor());
        // The top record now belongs to area 1, the paint before the clash, so the next undo
        // removes that one.
        Assert.Same(level.Areas[1], level.Touch.history.Peek().shape);
        level.Touch.UndoMove();
        Assert.NotSame(level.Red, level.Areas[1].GetColor());
    }

    [Fact]
    public void Retry_and_reset_are_refused_while_playing_and_after_a_win()
    {
        var level = new RulesLevel(new[] { new[] { 1 }, new[] { 0 } });
        level.Paint(0, level.Red);
        // No verdict stands yet, so both calls must leave the paint and its undo record alone.
        level.Rules.ResetArea();
        level.Rules.ResetAll();
        Assert.Same(level.Red, level.Areas[0].GetColor());
        Assert.Single(level.Touch.history);

        level.Paint(1, level.Blue);
        Assert.True(level.Rules.isCompleted);
        // A win sets isCompleted without isFailed. Retry and reset need a failure, so the finished
        // picture stays.
        level.Rules.ResetArea();
        level.Rules.ResetAll();
        Assert.True(level.Rules.isCompleted);
        Assert.True(level.Touch.complete);
        Assert.Same(level.Blue, level.Areas[1].GetColor());
    }

    [Fact]
    public void A_replayed_bonus_picture_reports_nothing_and_keeps_the_progress()
    {
        // The fixture marks the replay while the level is being built, so even the start report,
        // which comes first, must be missing.
        var won = new RulesLevel(new[] { new[] { 1 }, new[] { 0 } }, progress: 7, bonus: true, replay: true);
        won.Paint(0, won.Red);
        won.Paint(1, won.Blue);
        won.W.Run(3f);
        // Only the reports and the progress are held back; the panels come as in any other level.
        Assert.True(won.WinPanel.ActiveSelf);
        Assert.Equal(7, Preferences.GetInt("LEVELS"));
        Assert.Empty(won.Reports);

        var lost = new RulesLevel(new[] { new[] { 1 }, new[] { 0 } }, progress: 7, bonus: true, replay: true);
        lost.Paint(0, lost.Red);
        lost.Paint(1, lost.Red);
        lost.W.Run(3f);
        Assert.True(lost.LossPanel.ActiveSelf);
        Assert.Empty(lost.Reports);
    }

    [Fact]
    public void The_first_painted_record_is_found_and_its_area_can_no_longer_be_touched()
    {
        // No area has neighbours, so a paint cannot clash, and one paint of three does not win.
        var level = new RulesLevel(new[] { Array.Empty<int>(), Array.Empty<int>(), Array.Empty<int>() });
        // With nothing painted there is no index to give, and -1 says so.
        Assert.Equal(-1, level.Rules.GetFilledIndex());
        level.Paint(1, level.Red);
        Assert.Equal(1, level.Rules.GetFilledIndex());
        Assert.False(level.Areas[1].GetComponent<Collider>()!.Enabled);
        // The lock hits the painted area only; the others can still be touched.
        Assert.True(level.Areas[0].GetComponent<Collider>()!.Enabled);
    }

    [Fact]
    public void An_area_without_a_record_gets_no_verdict()
    {
        var level = new RulesLevel(new[] { Array.Empty<int>() });
        // Created after the level, so no record in checkings has it as its main object.
        var stray = new GameObject("Stray").AddComponent<DetectDroplette>();
        level.Rules.CheckArea(stray);
        Assert.False(level.Rules.isCompleted);
        // The warning names the area, which tells the level's author where a record is missing.
        Assert.Contains(level.W.Log.Warnings, t => t.Contains("Stray"));
    }

    [Fact]
    public void The_palette_panel_slot_holds_one_callback_and_an_empty_slot_is_not_raised()
    {
        var level = new RulesLevel(new[] { Array.Empty<int>() });
        // With the slot empty the next call must simply return; an exception there would fail the
        // test.
        level.Rules.hideUIOnColorPallete = null;
        level.Rules.ShowHideUI(true);
        var first = new List<bool>();
        var second = new List<bool>();
        level.Rules.AssignShop(s => first.Add(s));
        // Replaces the first callback instead of joining it, so only the second list receives the
        // value.
        level.Rules.AssignShop(s => second.Add(s));
        level.Rules.ShowHideUI(false);
        Assert.Empty(first);
        Assert.Equal(new[] { false }, second);
    }

    [Fact]
    public void The_authoring_command_makes_one_empty_record_per_area_inactive_ones_included()
    {
        var level = new RulesLevel(new[] { new[] { 1 }, new[] { 0 } });
        // Switched off to show that the search for areas includes inactive ones.
        level.Areas[1].GameObject.SetActive(false);
        level.Rules.AddComponentInThis();
        // The records follow the order of the areas. The old neighbour lists are gone, because the
        // command builds new records.
        Assert.Equal(level.Areas, level.Rules.checkings.Select(r => r.mainObject));
        Assert.All(level.Rules.checkings, r => Assert.Empty(r.others));

        level.Rules.checkings.Clear();
        // The static form finds the rules keeper in the given scene, fills it in the same way and
        // returns it. The list is cleared first so that the count of 2 can only come from this
        // call.
        Assert.Same(level.Rules, SelectionManager.AddComponentInThis(level.Rules.GameObject.Scene));
        Assert.Equal(2, level.Rules.checkings.Count);
    }

    [Fact]
    public void The_pointer_is_over_the_interface_only_where_an_element_takes_hits()
    {
        var level = new RulesLevel(new[] { Array.Empty<int>() });
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var panel = new GameObject("Panel");
        panel.Transform.SetParent(canvas.Transform, false);
        var rect = panel.AddComponent<UiRect>();
        // Anchors from 0 to 0.25 in height make the panel cover the bottom quarter of the screen.
        rect.AnchorMin = new System.Numerics.Vector2(0f, 0f);
        rect.AnchorMax = new System.Numerics.Vector2(1f, 0.25f);
        // With no size beyond the anchors the rectangle is exactly that quarter.
        rect.SizeDelta = System.Numerics.Vector2.Zero;
        // The image is the element that takes hits; the rectangle alone only gives the area.
        panel.AddComponent<UiImage>();
        var input = new ScriptedInput();
        level.W.World.Input.Source = input;

        // With 480 as the middle height, the panel reaches up to 240: a pointer at 100 is over it
        // and one at 600 is above it. One frame is stepped after each move so that the new
        // position is read.
        input.Hold(new System.Numerics.Vector2(270f, 100f));
        level.W.Step();
        Assert.True(SelectionManager.IsPointerOverUIObject());
        input.Hold(new System.Numerics.Vector2(270f, 600f));
        level.W.Step();
        Assert.False(SelectionManager.IsPointerOverUIObject());
    }
}
