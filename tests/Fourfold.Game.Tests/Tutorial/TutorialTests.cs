/*
 * Checks two tutorial guides against simulated taps: TutorialManager, which switches hints,
 * colliders and a pointer hand around the first two paints, and TutorialSystem, which fires queued
 * events when their areas are painted. Each scene is put together in the fixture's Build callback,
 * loaded and stepped once before any input. Picks, taps and waits build on the state left by the
 * ones before, so their order is part of each scenario. Pointer checks run on stepped time and
 * read animator triggers, which the tests clear by hand before looking for a new one.
 */
using System.Numerics;
using Fourfold.Engine;
using Fourfold.Game.Tests.Painting;

namespace Fourfold.Game.Tests.Tutorial;

public class TutorialManagerTests : IDisposable
{
    /// <summary>
    /// Runs after each test and each theory row, so no scene or object in the static world carries
    /// over to the next.
    /// </summary>
    public void Dispose() => World.Reset();

    private sealed class Guide
    {
        public readonly PaintingFixture F = new();
        public TutorialManager Tm = null!;
        public readonly DetectDroplette[] Areas = new DetectDroplette[3];
        /// <summary>
        /// Hint 0 shows at the start, 1 after a colour is picked and 2 after the first paint. The
        /// second pick brings 1 or 3, depending on which area was painted first, and the second
        /// paint hides them all.
        /// </summary>
        public readonly GameObject[] Hints = new GameObject[4];
        public BoxCollider Col1 = null!, Col2 = null!;
        public Animator Pointer = null!;

        public Guide()
        {
            F.Build(s =>
            {
                // Places the areas in a row at x = -1.5, 0 and 1.5; the records below refer to
                // them, so they must exist first.
                for (var i = 0; i < 3; i++) Areas[i] = PaintingFixture.Area("Area" + i, -1.5f + 1.5f * i, 0);
                // Records in an order other than the areas', so "position 0" is a property of the record list.
                F.Rules.checkings.Add(PaintingFixture.Record(Areas[1], Areas[0], Areas[2]));
                F.Rules.checkings.Add(PaintingFixture.Record(Areas[0], Areas[1]));
                // Area 2 is at position 2 in the records. The theory paints it second, so a
                // FirstPaintedIndex overwritten by a later paint would read 2.
                F.Rules.checkings.Add(PaintingFixture.Record(Areas[2], Areas[1]));
                var anims = new List<Animator>();
                for (var k = 0; k < 4; k++)
                {
                    Hints[k] = new GameObject("Hint" + k);
                    anims.Add(Hints[k].AddComponent<Animator>());
                    // Starts hidden, so a hint found active after the first step was switched on
                    // by the manager.
                    Hints[k].SetActive(false);
                }
                // Kept off the picture, so they do not catch the taps.
                Col1 = new GameObject("Col1").AddComponent<BoxCollider>();
                Col1.Transform.Position = new Vector3(20, 0, 0);
                Col2 = new GameObject("Col2").AddComponent<BoxCollider>();
                Col2.Transform.Position = new Vector3(-20, 0, 0);
                // Col1 on and Col2 off is the starting state; the first paint swaps the two.
                Col2.Enabled = false;
                var pointer = new GameObject("Pointer");
                Pointer = pointer.AddComponent<Animator>();
                // Declares the four triggers the tests read. There is one state and no transition
                // that could use a trigger up, so a set trigger stays readable.
                Pointer.Controller = new AnimatorController
                {
                    Name = "Pointer",
                    Parameters =
                    {
                        new AnimatorParameter(TutorialManager.TriggerLeft, AnimatorParameterKind.Trigger),
                        new AnimatorParameter(TutorialManager.TriggerRightFirst, AnimatorParameterKind.Trigger),
                        new AnimatorParameter(TutorialManager.TriggerRightLast, AnimatorParameterKind.Trigger),
                        new AnimatorParameter(TutorialManager.TriggerDone, AnimatorParameterKind.Trigger),
                    },
                    States = { new AnimatorState("Idle") },
                };
                Tm = new GameObject("TutorialManager").AddComponent<TutorialManager>();
                Tm.animations = anims;
                Tm.col1 = Col1;
                Tm.col2 = Col2;
                Tm.anim = Pointer;
            }).Load();
            F.Step();
        }

        public bool[] Shown => Hints.Select(h => h.ActiveSelf).ToArray();

        /// <summary>
        /// Only taps the area: without a selected colour nothing is painted, which the theory
        /// relies on.
        /// </summary>
        public void Paint(int area) => F.Tap(Areas[area]);
    }

    // Area 1 is the rule at position 0; area 0 the rule at position 1.
    [Theory]
    [InlineData(1, 0, 1, TutorialManager.TriggerRightFirst)]
    [InlineData(0, 1, 3, TutorialManager.TriggerRightLast)]
    public void The_hints_follow_clicks_and_paints(int firstArea, int position, int hintAfterClick, string trigger)
    {
        var g = new Guide();
        Assert.Equal(new[] { true, false, false, false }, g.Shown);

        g.F.Pick(g.F.Red);
        Assert.Equal(new[] { false, true, false, false }, g.Shown);

        g.Paint(firstArea);
        Assert.Same(g.F.Red, g.Areas[firstArea].GetColor());
        Assert.Equal(new[] { false, false, true, false }, g.Shown);
        Assert.True(g.Tm.IsDone);
        Assert.Equal(position, g.Tm.FirstPaintedIndex);
        Assert.False(g.Col1.Enabled);
        Assert.True(g.Col2.Enabled);
        // The painted area's collider goes off, so a later tap can no longer hit it.
        Assert.False(g.Areas[firstArea].GetComponent<Collider>()!.Enabled);
        Assert.False(g.F.Touch.isColorSelected);

        // The colour selection was cleared: a tap paints nothing until a colour is picked.
        g.Paint(2);
        Assert.Null(g.Areas[2].GetColor());

        g.F.Pick(g.F.Green);
        // After area 1 (position 0) the second pick returns to hint 1; after area 0 (position 1)
        // it shows hint 3. The array is true at that one index.
        var expected = new bool[4];
        expected[hintAfterClick] = true;
        Assert.Equal(expected, g.Shown);

        // Idle before the second paint: the hand points at the petal.
        g.F.StepSeconds(0.7f);
        // 0.7 s is past the 0.6 s idle limit. The first painted position selects the trigger,
        // RightFirst for 0 and RightLast for 1, while TriggerLeft belongs to the time before any
        // paint.
        Assert.True(g.Pointer.IsTriggerSet(trigger));
        Assert.False(g.Pointer.IsTriggerSet(TutorialManager.TriggerLeft));

        g.Paint(2);
        Assert.Equal(new[] { false, false, false, false }, g.Shown);
        Assert.Equal(position, g.Tm.FirstPaintedIndex); // fixed by the first paint

        // The second paint: the hand goes and does not come back to a painted petal.
        Assert.True(g.Pointer.IsTriggerSet(TutorialManager.TriggerDone));
        // The trigger set earlier is still up and has to be cleared; 2 s of idling, over three
        // times the limit, must then not set it again.
        g.Pointer.ResetTrigger(trigger);
        g.F.StepSeconds(2f);
        Assert.False(g.Pointer.IsTriggerSet(trigger));
    }

    [Fact]
    public void Two_clicks_before_the_first_paint_keep_hint_one()
    {
        // Only a paint moves the guide on, so a second pick repeats hint 1 and IsDone stays false.
        var g = new Guide();
        g.F.Pick(g.F.Red);
        g.F.Pick(g.F.Green);
        Assert.Equal(new[] { false, true, false, false }, g.Shown);
        Assert.False(g.Tm.IsDone);
    }

    [Fact]
    public void The_pointer_is_triggered_after_an_idle_release_only()
    {
        var g = new Guide();
        // Away from the row of areas at y = 0 and from the boxes at x = 20 and -20, so these
        // touches paint nothing.
        var far = new Vector2(10, 10);

        g.F.Input.Tap(far);
        g.F.Step(2);
        Assert.True(g.Tm.IsTracking);
        g.F.StepSeconds(0.5f);
        Assert.False(g.Pointer.IsTriggerSet(TutorialManager.TriggerLeft));

        // A press within 0.6 s stops the timer; holding never triggers.
        g.F.Input.Press(far);
        for (var i = 0; i < 90; i++) g.F.Input.Hold(far);
        // 91 steps cover the press and the 90 held frames.
        g.F.Step(91);
        Assert.False(g.Tm.IsTracking);
        Assert.False(g.Pointer.IsTriggerSet(TutorialManager.TriggerLeft));

        g.F.Input.Release(far);
        g.F.Step();
        // The release starts the count from zero: 0.55 s is too short and 0.65 s is enough. Had
        // the 0.5 s after the earlier tap been kept, the trigger would already be set here.
        g.F.StepSeconds(0.55f);
        Assert.False(g.Pointer.IsTriggerSet(TutorialManager.TriggerLeft));
        g.F.StepSeconds(0.1f);
        Assert.True(g.Pointer.IsTriggerSet(TutorialManager.TriggerLeft));

        // Still tracking: the trigger comes again after it was used, until the next press.
        g.Pointer.ResetTrigger(TutorialManager.TriggerLeft);
        // One step is enough, so there is no second wait of 0.6 s.
        g.F.Step();
        Assert.True(g.Pointer.IsTriggerSet(TutorialManager.TriggerLeft));
    }
}

public class TutorialSystemTests : IDisposable
{
    public void Dispose() => World.Reset();

    [Fact]
    public void Each_entry_fires_once_and_two_entries_of_one_area_fire_on_its_first_and_second_paint()
    {
        var f = new PaintingFixture();
        DetectDroplette a = null!, b = null!, c = null!;
        TutorialSystem ts = null!;
        var fired = new List<string>();
        f.Build(s =>
        {
            a = PaintingFixture.Area("A", -1.5f, 0);
            b = PaintingFixture.Area("B", 0, 0);
            c = PaintingFixture.Area("C", 1.5f, 0);
            var anim = new GameObject("Guide").AddComponent<Animator>();
            anim.Controller = new AnimatorController { Name = "Guide", Parameters = { new AnimatorParameter(TutorialSystem.IndexParameter, AnimatorParameterKind.Int) }, States = { new AnimatorState("Idle") } };
            ts = new GameObject("TutorialSystem").AddComponent<TutorialSystem>();
            ts.anim = anim;
            // Builds an event whose listener records the tag. With a step given, it also adds a
            // call to SetAnim by method name, so the animator's integer shows that the argument
            // arrived.
            Engine.CallList Event(string tag, int? step = null)
            {
                var list = new Engine.CallList();
                list.AddListener(() => fired.Add(tag));
                if (step is { } st) list.Calls.Add(new PersistentCall { Target = ts, Method = nameof(TutorialSystem.SetAnim), Argument = st });
                return list;
            }
            ts.sequence.Add(new Game.Tutorial { dd = a, uEvent = Event("a1", 1) });
            ts.sequence.Add(new Game.Tutorial { dd = b, uEvent = Event("b") });
            ts.sequence.Add(new Game.Tutorial { dd = a, uEvent = Event("a2", 2) });
        }).Load();
        f.Step();

        // One pick serves all the taps below: no TutorialManager is in this scene to clear the
        // selection after a paint.
        f.Pick(f.Red);
        // Area C has no entry, so its paint fires nothing and removes nothing.
        f.Tap(c);
        Assert.Empty(fired);
        Assert.Equal(3, ts.sequence.Count);

        // Area A matches two entries, but one paint fires just the earlier one, a1, and a2 waits
        // for the next.
        f.Tap(a);
        Assert.Equal(new[] { "a1" }, fired);
        Assert.Equal(1, ts.anim!.GetInteger(TutorialSystem.IndexParameter));

        f.Tap(b);
        // The first tap used up B's only entry, so the second finds none.
        f.Tap(b);
        Assert.Equal(new[] { "a1", "b" }, fired);

        f.Tap(a);
        Assert.Equal(new[] { "a1", "b", "a2" }, fired);
        Assert.Equal(2, ts.anim!.GetInteger(TutorialSystem.IndexParameter));
        Assert.Empty(ts.sequence);

        f.Tap(a);
        Assert.Equal(3, fired.Count);
    }

    [Fact]
    public void A_destroyed_area_matches_no_entry()
    {
        var f = new PaintingFixture();
        DetectDroplette a = null!;
        TutorialSystem ts = null!;
        var fired = 0;
        f.Build(s =>
        {
            a = PaintingFixture.Area("A", 0, 0);
            ts = new GameObject("TutorialSystem").AddComponent<TutorialSystem>();
            var list = new Engine.CallList();
            list.AddListener(() => fired++);
            ts.sequence.Add(new Game.Tutorial { dd = a, uEvent = list });
        }).Load();
        f.Step();
        GameObject.DestroyImmediate(a.GameObject);

        // The entry still holds the very reference passed here, so a plain reference match would
        // fire it. Null is tried as well, and must not match the destroyed area either.
        ts.FinishAreaFill(a);
        ts.FinishAreaFill(null);

        Assert.Equal(0, fired);
        // An entry leaves the list by firing, so this one must still be there.
        Assert.Single(ts.sequence);
    }
}
