/*
 * Checks how one paintable area takes paints, restores, clears and highlights. Level() builds two
 * areas, A and B, whose rule records name each other, so giving both the same colour loses the
 * level. Most tests then call the area's methods directly, while the bonus and hover tests go
 * through the fixture's simulated pointer. Results are read back from the area's materials, the
 * running ripples, the rule records and the preference store. The last test needs no level and
 * checks how an area's references are found in a bare object tree.
 */
using System.Numerics;
using Fourfold.Engine;

namespace Fourfold.Game.Tests.Painting;

public class DetectDropletteTests
{
    /// <summary>
    /// Both areas are created inside the build callback, so the null! values last only until the
    /// scene is loaded. The records are added in the order A, B, which is why checkings[0] means
    /// A's rule throughout the tests.
    /// </summary>
    private static (PaintingFixture f, DetectDroplette a, DetectDroplette b) Level(bool mixing = false, bool bonus = false)
    {
        DetectDroplette a = null!, b = null!;
        var f = new PaintingFixture(rippleFrames: 3);
        f.Build(_ =>
        {
            if (mixing)
            {
                // Only the switch is wanted (on unless a scene sets it); the object stays asleep so no services start.
                var sdk = new GameObject("SDK");
                sdk.SetActive(false);
                // Set by hand so that the switch can be read through the static instance although
                // the object sleeps.
                SDKManager._instance = sdk.AddComponent<SDKManager>();
            }

            // The parent's name is part of the saved key: A under P is stored as P_A.
            var picture = new GameObject("P");
            a = PaintingFixture.Area("A", -1.5f, 0f, picture.Transform);
            b = PaintingFixture.Area("B", 1.5f, 0f, picture.Transform);
            // Only A can be a bonus area, so B serves as the counter-example in the saving test.
            a.bonus = bonus;
            f.Rules.checkings.Add(PaintingFixture.Record(a, b));
            f.Rules.checkings.Add(PaintingFixture.Record(b, a));
        }).Load();
        f.Step();
        return (f, a, b);
    }

    [Fact]
    public void A_paint_shows_the_colour_starts_the_ripple_and_asks_for_the_verdict()
    {
        var (f, a, _) = Level();
        a.StartFilling(f.Red, null);

        Assert.Same(f.Red, a.GetColor());
        Assert.Same(f.Red, a.render!.Materials[0].MainTexture);
        // The colour sits in the first material and the ripple runs on the second. Assert.Single
        // also proves that one paint starts just one ripple.
        Assert.Same(a.render.Materials[1], Assert.Single(f.Ripples.Running).mat);
        Assert.True(f.Rules.checkings[0].isDone);
    }

    [Fact]
    public void With_the_mixing_switch_on_a_paint_is_judged_but_shows_nothing()
    {
        var (f, a, b) = Level(mixing: true);
        var authored = a.render!.Materials[0].MainTexture;

        a.StartFilling(f.Red, null);
        // Same colour as the neighbour A, which forces a loss. The failed flag then shows that the
        // rules were judged even though nothing was drawn.
        b.StartFilling(f.Red, null);

        Assert.Same(f.Red, a.GetColor());
        Assert.Same(authored, a.render.Materials[0].MainTexture);
        Assert.Empty(f.Ripples.Running);
        Assert.True(f.Rules.isFailed);
    }

    [Fact]
    public void After_the_verdict_a_paint_or_restore_changes_nothing_but_a_clear_still_clears()
    {
        var (f, a, b) = Level();
        a.StartFilling(f.Red, null);
        b.StartFilling(f.Red, null); // loss
        Assert.True(f.Rules.isCompleted);
        // Forced to true so that the final check proves ClearFilling reset it, whatever state the
        // loss left behind.
        f.Rules.checkings[0].isDone = true;

        // Green differs from the red already there, so if either call got through it would show in
        // both the stored colour and the texture.
        a.StartFilling(f.Green, null);
        a.SetFilling(f.Green);
        Assert.Same(f.Red, a.GetColor());
        Assert.Same(f.Red, a.render!.Materials[0].MainTexture);

        a.ClearFilling();
        Assert.Same(f.Blank, a.GetColor());
        Assert.False(f.Rules.checkings[0].isDone);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Restoring_none_or_blank_clears_the_area_and_its_rule(bool blank)
    {
        var (f, a, _) = Level();
        a.StartFilling(f.Red, null);

        a.SetFilling(blank ? f.Blank : null);

        // A cleared area reports one texture and draws another: GetColor gives Blank, while the
        // colour layer shows Empty.
        Assert.Same(f.Blank, a.GetColor());
        Assert.Same(f.Empty, a.render!.Materials[0].MainTexture);
        Assert.False(f.Rules.checkings[0].isDone);
    }

    [Fact]
    public void A_restore_sets_the_colour_without_ripple_or_verdict()
    {
        var (f, a, _) = Level();
        a.SetFilling(f.Green);
        Assert.Same(f.Green, a.GetColor());
        Assert.Same(f.Green, a.render!.Materials[0].MainTexture);
        // These two checks are what separates SetFilling from StartFilling, which would have
        // registered a ripple and marked A's rule as done.
        Assert.Empty(f.Ripples.Running);
        Assert.False(f.Rules.checkings[0].isDone);
    }

    [Fact]
    public void A_bonus_area_saves_the_colour_of_the_won_play_not_an_undone_one_nor_an_abandoned_replay()
    {
        var (f, a, b) = Level(bonus: true);
        f.Pick(f.Red);
        f.Tap(a);
        // Half a second outlasts the three-frame ripple, so each paint has finished before the
        // next action.
        f.StepSeconds(0.5f);
        f.Pick(f.Green);
        f.Tap(a);
        f.StepSeconds(0.5f);
        f.Touch.UndoMove(); // back to red, after the green ripple ended
        Assert.Same(f.Red, a.GetColor());
        Assert.False(f.Store.HasKey("P_A")); // nothing is saved before the picture is finished

        // The undo changed A but not the picked colour, so B turns green beside a red A. The two
        // differ, and the level is won with A's red as the colour to save.
        f.Tap(b); // green: the last area, the win
        f.StepSeconds(0.5f);
        Assert.True(f.Rules.isCompleted && !f.Rules.isFailed);
        Assert.Equal("red", f.Store.GetString("P_A"));
        Assert.False(f.Store.HasKey("P_B")); // not a bonus area

        // A replay given up half way leaves the finished picture's colours alone.
        var store = f.Store;
        var (replay, ra, _) = Level(bonus: true);
        // The replay is pointed at the first level's store. A wrong save would therefore replace
        // "red" with "green" in the very place the last line reads.
        Preferences.Store = store;
        replay.Pick(replay.Green);
        replay.Tap(ra);
        replay.StepSeconds(0.5f);
        Assert.Equal("red", store.GetString("P_A"));
    }

    [Fact]
    public void A_second_paint_during_the_ripple_keeps_it_and_reports_the_latest_callback()
    {
        var (f, a, _) = Level();
        var calls = new List<string>();
        a.StartFilling(f.Red, _ => calls.Add("first"));
        f.Step(7); // about 0.12 s: one frame shown
        var shown = f.Ripples.Running[0].index;
        a.StartFilling(f.Green, _ => calls.Add("second"));

        // One entry means the second paint joined the running ripple, and an unchanged index means
        // it did not start again from the first frame.
        Assert.Single(f.Ripples.Running);
        Assert.Equal(shown, f.Ripples.Running[0].index);
        f.StepSeconds(0.5f);
        // The later callback replaces the earlier one instead of queueing behind it, so the list
        // holds a single entry.
        Assert.Equal(new[] { "second" }, calls);
    }

    [Fact]
    public void A_failed_area_keeps_its_highlight_when_the_hover_leaves()
    {
        var (f, a, _) = Level();
        var animator = a.highlight!.GetComponent<Animator>()!;
        a.SetFailedHighlight(true);
        Assert.True(a.highlight.ActiveSelf);
        Assert.True(animator.Enabled);

        a.DeactivateHighlightGrey();
        // Hiding after a hover takes effect a frame late, so a check without these steps would
        // pass even if the failed highlight were about to vanish.
        f.Step(2);
        Assert.True(a.highlight.ActiveSelf);

        a.SetFailedHighlight(false);
        Assert.False(a.highlight.ActiveSelf);
        Assert.False(animator.Enabled);
    }

    [Fact]
    public void The_grey_highlight_goes_a_frame_after_the_hover_leaves_unless_it_comes_back()
    {
        var (f, a, _) = Level();
        a.ActivateHighlightGrey();
        a.DeactivateHighlightGrey();
        // Leaving only schedules the hiding; within the same frame the highlight is still on.
        Assert.True(a.highlight!.ActiveSelf);
        f.Step();
        Assert.False(a.highlight.ActiveSelf);

        var animator = a.highlight.GetComponent<Animator>()!;
        // The Off trigger leads from any state to Fading, so the current state name tells whether
        // a fade has begun and whether it was taken back.
        animator.Controller = new AnimatorController
        {
            Parameters = { new AnimatorParameter("Off", AnimatorParameterKind.Trigger) },
            States = { new AnimatorState("Shown"), new AnimatorState("Fading") },
            Transitions = { new AnimatorTransition(AnimatorTransition.AnyState, "Fading", new AnimatorCondition("Off", AnimatorConditionMode.If)) },
        };
        a.ActivateHighlightGrey();
        f.Step();
        a.DeactivateHighlightGrey();
        f.Step(); // gone; shown again below, from the start
        a.ActivateHighlightGrey();
        f.Step();
        Assert.Equal("Shown", animator.CurrentStateName);

        // The hover leaves for one frame (the fade starts) and comes back before the highlight is hidden.
        f.Pick(f.Red);
        var off = f.ScreenOf(new Vector3(0f, 0f, -4f));
        // Two inputs, two frames: the press lands on A, then the hold leaves it and the fade
        // begins.
        f.Input.Press(f.ScreenOf(a));
        f.Input.Hold(off);
        f.Step(2);
        Assert.Equal("Fading", animator.CurrentStateName);
        f.Input.Hold(f.ScreenOf(a));
        f.Step(2);
        Assert.True(a.highlight.ActiveSelf);
        Assert.Equal("Shown", animator.CurrentStateName);

        // Left twice (the hover and then the release's paint) and back within the frame: no fade is left over.
        a.DeactivateHighlightGrey();
        a.DeactivateHighlightGrey();
        a.ActivateHighlightGrey();
        f.Step(2);
        Assert.True(a.highlight.ActiveSelf);
    }

    [Fact]
    public void AssignAll_takes_the_first_animator_child_as_highlight_and_the_last_other_mesh_as_colour_layer()
    {
        World.Reset();
        var root = new GameObject("Area");
        root.AddComponent<MeshRenderer>();
        var glow = new GameObject("Glow");
        glow.Transform.SetParent(root.Transform, false);
        glow.AddComponent<Animator>();
        // The highlight has a mesh too, as does the root. Neither may be chosen as colour layer,
        // which the expected result below confirms.
        glow.AddComponent<MeshRenderer>();
        glow.SetActive(false);
        var first = new GameObject("Mesh1");
        first.Transform.SetParent(root.Transform, false);
        first.AddComponent<MeshRenderer>();
        var last = new GameObject("Mesh2");
        last.Transform.SetParent(root.Transform, false);
        var lastRenderer = last.AddComponent<MeshRenderer>();
        // Switched off on purpose: the search must find inactive children, and AssignAll must turn
        // the chosen colour layer back on.
        last.SetActive(false);
        var area = root.AddComponent<DetectDroplette>();

        Assert.Equal(1, DetectDroplette.AssignAll(root.Scene));

        Assert.Same(glow, area.highlight);
        Assert.Same(lastRenderer, area.render);
        Assert.True(last.ActiveSelf);
        Assert.False(glow.ActiveSelf);

        // With the whole tree inactive and the highlight emptied, the second entry point must
        // still find the area and fill the reference again.
        root.SetActive(false);
        area.highlight = null;
        Assert.Equal(1, AssignAutoComponent.AssignAll(root.Scene));
        Assert.Same(glow, area.highlight);
    }
}
