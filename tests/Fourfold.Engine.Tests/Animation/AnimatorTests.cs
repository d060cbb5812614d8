/*
 * Drives an Animator frame by frame through a small state machine and checks states, parameters,
 * curve values and clip events. Controller describes the states and transitions, and Rig puts it
 * on an object with a Body child and an EventSink. Most tests then set parameters, step the world
 * in 0.1 s frames and compare the result with hand-computed times. The curve test for child
 * objects builds its own controller.
 */
using System.Numerics;

namespace Fourfold.Engine.Tests.Animation;

/// <summary>Receives clip events.</summary>
public sealed class EventSink : Behaviour
{
    /// <summary>
    /// Holds the calls in order of arrival, so tests can check both their order and their number.
    /// </summary>
    public readonly List<string> Calls = new();
    public void OnHalf(int value) => Calls.Add($"half {value}");
    public void OnEnd() => Calls.Add("end");
    public void OnBeat() => Calls.Add($"beat {Time.Now:0.0}");
    public void Label(string text) => Calls.Add(text);
}

public sealed class AnimatorTests
{
    /// <summary>
    /// Seconds per step. Expected values below are multiples of this, so changing it shifts nearly
    /// all of them.
    /// </summary>
    private const float Frame = 0.1f;

    /// <summary>
    /// Builds a fresh controller per call. Hide can be entered from any state through the Off
    /// trigger and leaves by exit time alone. The other states hang off Idle through Show and
    /// Index, and only Shown has a way back.
    /// </summary>
    private static AnimatorController Controller() => new()
    {
        Name = "Highlight",
        Parameters =
        {
            new AnimatorParameter("Off", AnimatorParameterKind.Trigger),
            new AnimatorParameter("Show", AnimatorParameterKind.Bool),
            new AnimatorParameter("Index", AnimatorParameterKind.Int),
        },
        DefaultState = "Idle",
        States =
        {
            new AnimatorState("Idle", new AnimationClip
            {
                Name = "idle", Length = 1f, Loop = true,
                Curves = { new AnimationCurve("", "localPosition.x", new Keyframe(0, 0), new Keyframe(1, 1)) },
                Events = { new AnimationEvent(0.5f, "OnBeat") },
            }),
            new AnimatorState("Hide", new AnimationClip
            {
                Name = "hide", Length = 0.5f,
                Curves = { new AnimationCurve("Body", "alpha", new Keyframe(0, 1), new Keyframe(0.5f, 0)) },
                Events = { new AnimationEvent(0.25f, "OnHalf", 3), new AnimationEvent(0.5f, "OnEnd"), new AnimationEvent(0f, "Label", "hide starts") },
            }),
            new AnimatorState("Shown"),
            new AnimatorState("Second"),
            new AnimatorState("Many"),
        },
        Transitions =
        {
            new AnimatorTransition("Any", "Hide", new AnimatorCondition("Off", AnimatorConditionMode.If)),
            new AnimatorTransition("Hide", "Idle") { HasExitTime = true, ExitTime = 1f },
            new AnimatorTransition("Idle", "Shown", new AnimatorCondition("Show", AnimatorConditionMode.If)),
            new AnimatorTransition("Shown", "Idle", new AnimatorCondition("Show", AnimatorConditionMode.IfNot)),
            new AnimatorTransition("Idle", "Second", new AnimatorCondition("Index", AnimatorConditionMode.Equals, 2)),
            new AnimatorTransition("Idle", "Many", new AnimatorCondition("Index", AnimatorConditionMode.Greater, 4)),
        },
    };

    /// <summary>
    /// The child must be called Body because the hide clip's alpha curve addresses it by that path.
    /// The sink sits on the animator's own object, where the clip events look up their methods by
    /// name.
    /// </summary>
    private static (World World, Animator Animator, EventSink Sink, SpriteRenderer Body) Rig()
    {
        // Comes first, since the objects created below join the current world.
        var world = World.Reset();
        var go = new GameObject("Highlight");
        var body = new GameObject("Body");
        body.Transform.SetParent(go.Transform);
        var sprite = body.AddComponent<SpriteRenderer>();
        var sink = go.AddComponent<EventSink>();
        var animator = go.AddComponent<Animator>();
        animator.Controller = Controller();
        return (world, animator, sink, sprite);
    }

    private static void Frames(World w, int n) { for (var i = 0; i < n; i++) w.Step(Frame); }

    [Fact]
    public void A_trigger_moves_to_its_state_once_and_is_used_up()
    {
        var (w, a, _, _) = Rig();
        // Idle is current as soon as the controller is assigned, before any step.
        Assert.Equal("Idle", a.CurrentStateName);
        a.SetTrigger("Off");
        Assert.True(a.IsTriggerSet("Off"));
        w.Step(Frame);
        Assert.Equal("Hide", a.CurrentStateName);
        // The step that takes the transition also clears the trigger. Left set, it would match the
        // Any transition again.
        Assert.False(a.IsTriggerSet("Off"));
        Assert.Equal(0.5f, a.CurrentClipLength);

        // Resetting an unset trigger is harmless, and a set followed by a reset before the next
        // step leaves nothing to act on.
        a.ResetTrigger("Off");
        a.SetTrigger("Off");
        a.ResetTrigger("Off");
        Frames(w, 2);
        Assert.Equal("Hide", a.CurrentStateName);
        // Hide was entered at time 0 and has run two frames, so the time is about 0.2. A restart
        // in the first of them would give only 0.1.
        Assert.True(a.StateTime > 0.15f, "not restarted by a reset trigger");
    }

    [Theory]
    [InlineData("bool true", "Shown")]
    [InlineData("bool true then false", "Idle")]
    [InlineData("int 2", "Second")]
    [InlineData("int 4", "Idle")]
    [InlineData("int 5", "Many")]
    public void Bool_and_int_conditions_choose_the_state(string setup, string expected)
    {
        var (w, a, _, _) = Rig();
        switch (setup)
        {
            case "bool true": a.SetBool("Show", true); break;
            // The step in between is needed: without it the animator would never enter Shown, and
            // the way back through IfNot would go untested.
            case "bool true then false": a.SetBool("Show", true); w.Step(Frame); Assert.Equal("Shown", a.CurrentStateName); a.SetBool("Show", false); break;
            case "int 2": a.SetInteger("Index", 2); break;
            // Greater is strict, so 4 does not pass the threshold of 4, and it does not equal 2
            // either. The state stays Idle.
            case "int 4": a.SetInteger("Index", 4); break;
            case "int 5": a.SetInteger("Index", 5); break;
        }
        Frames(w, 2);
        Assert.Equal(expected, a.CurrentStateName);
        // Cutting off the four characters of "int " leaves the number, so "int 5" expects 5. The
        // bool rows expect the untouched default of 0.
        Assert.Equal(setup.StartsWith("int") ? int.Parse(setup[4..]) : 0, a.GetInteger("Index"));
    }

    [Fact]
    public void An_exit_time_transition_waits_for_the_end_of_the_clip()
    {
        var (w, a, _, body) = Rig();
        a.SetTrigger("Off");
        w.Step(Frame);                   // enters Hide at time 0
        Assert.Equal(1f, body.Alpha, 3);
        Frames(w, 3);
        Assert.Equal("Hide", a.CurrentStateName);
        // Three frames are 0.3 s of a 0.5 s clip, which is 0.6 of its length.
        Assert.Equal(0.6f, a.NormalizedTime, 3);
        Assert.Equal(0.4f, body.Alpha, 3);   // 1 -> 0 over 0.5 s, 0.3 s in
        // Now at 0.4 s, or 0.8 of the clip, which is still short of the exit time of 1.
        Frames(w, 1);
        Assert.Equal("Hide", a.CurrentStateName);
        Frames(w, 1);                    // 0.5 s: the clip ended
        Assert.Equal("Idle", a.CurrentStateName);
        // Idle has no curve for Body, so the last value written by Hide stays.
        Assert.Equal(0f, body.Alpha, 3);
    }

    [Fact]
    public void Clip_events_fire_once_per_pass_with_their_argument()
    {
        var (w, a, sink, _) = Rig();
        a.SetTrigger("Off");
        w.Step(Frame);
        // Five of these frames finish Hide and the other five run in Idle, long enough to reach
        // its beat at 0.5 s. That is why beats are filtered out below.
        Frames(w, 10);
        // The clip lists its event for time 0 last, yet it arrives first: events fire by time, and
        // one at time 0 fires on entry.
        Assert.Equal(new[] { "hide starts", "half 3", "end" }, sink.Calls.Where(c => !c.StartsWith("beat")));

        // Back in the looping idle state: its 0.5 s event comes every pass.
        sink.Calls.Clear();
        // Twenty frames are 2 s, which is two passes of the 1 s idle clip.
        Frames(w, 20);
        Assert.Equal(2, sink.Calls.Count(c => c.StartsWith("beat")));
        // The total equals the number of beats, so no event of Hide came again.
        Assert.Equal(2, sink.Calls.Count);
    }

    [Fact]
    public void Curves_set_the_transform_and_looping_clips_wrap()
    {
        var (w, a, _, _) = Rig();
        Frames(w, 3);
        Assert.Equal(0.3f, a.Transform.LocalPosition.X, 3);
        // Twelve frames make 1.2 s, which wraps to 0.2 in the 1 s clip.
        Frames(w, 9);
        Assert.Equal(0.2f, a.Transform.LocalPosition.X, 3);
        // At double speed one 0.1 s frame advances the clip by 0.2 s, from 0.2 to 0.4.
        a.Speed = 2;
        Frames(w, 1);
        Assert.Equal(0.4f, a.Transform.LocalPosition.X, 3);
    }

    [Fact]
    public void Active_and_colour_curves_reach_the_objects_below()
    {
        var world = World.Reset();
        var go = new GameObject("Frame");
        var label = new GameObject("Label");
        label.Transform.SetParent(go.Transform);
        var sprite = label.AddComponent<SpriteRenderer>();
        var a = go.AddComponent<Animator>();
        // No DefaultState is named here, and the single state plays anyway. The animator sits on
        // the parent, so it keeps running while its curve has Label switched off.
        a.Controller = new AnimatorController
        {
            States =
            {
                new AnimatorState("Reveal", new AnimationClip
                {
                    Length = 1,
                    Curves =
                    {
                        new AnimationCurve("Label", "active", new Keyframe(0, 0), new Keyframe(0.5f, 0), new Keyframe(0.51f, 1)),
                        new AnimationCurve("Label", "color.g", new Keyframe(0, 0), new Keyframe(1, 0.5f)),
                        new AnimationCurve("", "localScale.y", new Keyframe(0, 2), new Keyframe(1, 4)),
                        new AnimationCurve("", "localEulerAngles.z", new Keyframe(0, 0), new Keyframe(1, 90)),
                    },
                }),
            },
        };
        // At 0.2 s the curves give green 0.2 * 0.5 = 0.1, scale 2 + 0.2 * 2 = 2.4 and angle 0.2 *
        // 90 = 18. The colour is written even though Label is inactive.
        world.Step(0.2f);
        Assert.False(label.ActiveSelf);
        Assert.Equal(0.1f, sprite.Color.G, 3);
        Assert.Equal(2.4f, go.Transform.LocalScale.Y, 3);
        Assert.Equal(18f, go.Transform.LocalEulerAngles.Z, 2);
        // At 0.8 s the time is past the key at 0.51, so the active curve holds 1.
        world.Step(0.6f);
        Assert.True(label.ActiveSelf);
        Assert.Equal(1f, sprite.Color.R); // other channels untouched
    }

    [Fact]
    public void Enabling_again_starts_over_in_the_default_state_without_pending_triggers()
    {
        var (w, a, _, _) = Rig();
        a.SetBool("Show", true);
        w.Step(Frame);
        Assert.Equal("Shown", a.CurrentStateName);
        a.Enabled = false;
        // Set while disabled, so that enabling has a pending trigger to discard.
        a.SetTrigger("Off");
        Frames(w, 2);
        Assert.Equal("Shown", a.CurrentStateName); // a disabled animator does not move
        a.Enabled = true;
        // No step lies between, so enabling itself puts the animator back into the default state.
        Assert.Equal("Idle", a.CurrentStateName);
        Assert.False(a.IsTriggerSet("Off"));
        // Bools outlive the restart, unlike triggers, which is why the next step goes straight to
        // Shown again.
        Assert.True(a.GetBool("Show"));
        w.Step(Frame);
        Assert.Equal("Shown", a.CurrentStateName);
    }

    [Fact]
    public void Unknown_names_are_reported_once_and_change_nothing()
    {
        var (w, a, _, _) = Rig();
        var errors = new List<string>();
        w.ErrorReported += (m, _) => errors.Add(m);
        for (var i = 0; i < 3; i++) a.SetTrigger("Of");
        a.SetBool("Off", true); // a trigger, not a bool
        a.Play("Nowhere");
        w.Step(Frame);
        Assert.Equal("Idle", a.CurrentStateName);
        // One report for the three identical "Of" calls, one for using a trigger as a bool and one
        // for the unknown state.
        Assert.Equal(3, errors.Count);
        Assert.Contains(errors, e => e.Contains("'Of'") && e.Contains("Highlight"));

        // The second argument is a fraction of the clip: half of 0.5 s is 0.25 s. Play takes
        // effect at once, without a step.
        a.Play("Hide", 0.5f);
        Assert.Equal("Hide", a.CurrentStateName);
        Assert.Equal(0.25f, a.StateTime, 4);
    }
}
