/*
 * Drives tweens and sequences with chosen frame lengths and checks the values, callback order and
 * end state they leave behind. A test takes a reset world and a target object from Fresh, builds
 * tweens on that object, then calls World.Step with a length in seconds to move time on. Hook lets
 * a test create tweens in the middle of a frame, from a component's Update. The expected numbers
 * follow from the step lengths and durations, so changing one of those means working the numbers
 * out again.
 */
using System.Numerics;

namespace Fourfold.Engine.Tests.Tweening;

public sealed class TweenTests
{
    private sealed class Hook : Behaviour
    {
        public Action? OnUpdate;
        /// <summary>
        /// The field is cleared before the call, so an assigned action runs in one Update only, and
        /// an action that sets OnUpdate again keeps its new value for the next frame.
        /// </summary>
        protected override void Update() { var a = OnUpdate; OnUpdate = null; a?.Invoke(); }
    }

    private static (World world, GameObject go) Fresh()
    {
        // The reset must come before the object is made, since the GameObject constructor takes no
        // world to belong to.
        var world = World.Reset();
        return (world, new GameObject("Target"));
    }

    [Fact]
    public void Leftover_frame_time_passes_from_an_interval_to_the_next_step()
    {
        var (world, go) = Fresh();
        float value = 0;
        var log = new List<string>();
        Tween.Sequence(go)
            .AppendInterval(0.1f)
            .AppendCallback(() => log.Add($"callback@{world.Clock.FrameCount}"))
            .Append(Tween.To(() => value, v => value = v, 1f, 0.5f, go))
            .OnComplete(() => log.Add($"done@{world.Clock.FrameCount}"));

        world.Step(0.25f); // interval ends 0.1 s in: 0.15 s go to the tween
        Assert.Equal(new[] { "callback@1" }, log);
        Assert.Equal(0.3f, value, 4);
        world.Step(0.25f);
        // 0.15 s + 0.25 s = 0.4 s of the 0.5 s tween, hence 0.8.
        Assert.Equal(0.8f, value, 4);
        world.Step(0.25f);
        // By now 0.65 s have reached a 0.5 s tween; the exact comparison shows that it stops on
        // its end value and does not run past it.
        Assert.Equal(1f, value);
        Assert.Equal(new[] { "callback@1", "done@3" }, log);
        Assert.Equal(0, world.Tweens.Count);
    }

    [Fact]
    public void A_tween_made_during_a_frame_starts_in_it_and_counts_time_from_the_next()
    {
        var (world, go) = Fresh();
        var hook = go.AddComponent<Hook>();
        Tweener? tween = null;
        // Assigned here but run inside the first Step, so the tween is born while that frame is
        // under way.
        hook.OnUpdate = () => tween = Tween.MoveLocalZ(go.Transform, 3f, 0.3f);
        world.Step(0.1f);
        Assert.NotNull(tween);
        Assert.Equal(0f, go.Transform.LocalPosition.Z);
        world.Step(0.1f);
        world.Step(0.1f);
        // The creating frame adds no time: two later steps give 0.2 s of 0.3 s, and 3 x 2/3 = 2.
        Assert.Equal(2f, go.Transform.LocalPosition.Z, 4);
        world.Step(0.1f); // 3 x 0.1f falls a hair short of 0.3f; the tween must still end here
        Assert.Equal(3f, go.Transform.LocalPosition.Z);
        Assert.False(tween!.IsPlaying);
    }

    /// <summary>
    /// The expected figures are eased progress at half time: InSine gives 1 - cos(45°) = 0.29289
    /// and OutQuad gives 1 - 0.5 x 0.5 = 0.75. OutBack lies above 1, so the setter must receive
    /// about 10.877, beyond the target of 10, and still finish on exactly 10.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.InSine, 0.29289f)]
    [InlineData(Ease.OutSine, 0.70711f)]
    [InlineData(Ease.InOutSine, 0.5f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.OutBack, 1.08770f)]
    public void Eases_at_the_midpoint(Ease ease, float expected)
    {
        var (world, go) = Fresh();
        float value = 0;
        Tween.To(() => value, v => value = v, 10f, 1f, go).SetEase(ease);
        world.Step(0.5f);
        Assert.Equal(expected * 10f, value, 3);
        world.Step(0.5f);
        Assert.Equal(10f, value);
    }

    [Fact]
    public void Joined_tweens_run_together_and_the_next_step_waits_for_the_longest()
    {
        var (world, go) = Fresh();
        float a = 0, b = 0, c = 0;
        Tween.Sequence(go)
            .Append(Tween.To(() => a, v => a = v, 1f, 0.2f, go))
            .Join(Tween.To(() => b, v => b = v, 1f, 0.4f, go))
            .Append(Tween.To(() => c, v => c = v, 1f, 0.2f, go));

        world.Step(0.1f);
        Assert.Equal((0.5f, 0.25f, 0f), (a, b, c));
        world.Step(0.2f);
        // 0.3 s in, a has been finished for 0.1 s, but c stays at 0 because b needs 0.4 s.
        Assert.Equal((1f, 0.75f, 0f), (a, b, c));
        world.Step(0.2f); // b ends 0.1 s in; c gets the other 0.1 s
        Assert.Equal(1f, b);
        Assert.Equal(0.5f, c, 4);
    }

    [Fact]
    public void Appended_tweens_read_their_start_value_when_they_start()
    {
        var (world, go) = Fresh();
        var t = go.Transform;
        Tween.Sequence(go)
            .Append(Tween.MoveLocalZ(t, 2f, 0.2f))
            .Append(Tween.MoveLocalZ(t, 5f, 0.2f));
        var delayed = Tween.Scale(t, new Vector3(4, 4, 4), 0.2f).SetDelay(0.2f);
        t.LocalPosition = new Vector3(0, 0, 1); // nothing has started yet: the first move starts from here

        world.Step(0.1f);
        // Halfway from 1 to 2, which shows that the start was read at the first step and not when
        // the tween was built.
        Assert.Equal(1.5f, t.LocalPosition.Z, 4);
        t.LocalScale = new Vector3(2, 2, 2); // still in its delay: the scale tween starts from this
        world.Step(0.2f); // the second move starts from z = 2, where the first ended
        // The first move uses 0.1 s of this step and the second gets the other 0.1 s of its 0.2 s:
        // 2 + (5 - 2) x 0.5 = 3.5.
        Assert.Equal(3.5f, t.LocalPosition.Z, 4);
        // 0.3 s have passed, 0.2 s of them as delay, so the scale is halfway from 2 to 4.
        Assert.Equal(3f, t.LocalScale.X, 4);
        Assert.True(delayed.IsPlaying);
    }

    [Fact]
    public void Zero_duration_steps_complete_in_the_frame_they_start()
    {
        var (world, go) = Fresh();
        var hook = go.AddComponent<Hook>();
        var cover = go.AddComponent<UiGroup>();
        var log = new List<string>();
        hook.OnUpdate = () =>
        {
            Tween.MoveLocalZ(go.Transform, 1.5f, 0f).OnComplete(() => log.Add("z"));
            // This sequence opens with Join, with no earlier step to join, and must still run both
            // tweens before its callback.
            Tween.Sequence(go)
                .Join(Tween.Fade(cover, 0f, 0f))
                .Join(Tween.MoveLocal(go.Transform, new Vector3(0, 0, 1.5f), 0f))
                .AppendCallback(() => log.Add("shown"));
        };
        world.Step(0.016f);
        Assert.Equal(1.5f, go.Transform.LocalPosition.Z);
        Assert.Equal(0f, cover.Alpha);
        Assert.Equal(new[] { "z", "shown" }, log);
        Assert.Equal(0, world.Tweens.Count);
    }

    [Fact]
    public void Tweens_die_with_their_target_object()
    {
        var (world, go) = Fresh();
        var completed = false;
        var move = Tween.MoveLocalZ(go.Transform, 1f, 1f).OnComplete(() => completed = true);
        var seq = Tween.Sequence(go.Transform).AppendInterval(0.5f).AppendCallback(() => completed = true);
        world.Step(0.1f);
        Assert.True(move.IsPlaying);
        GameObject.Destroy(go);
        world.Step(0.1f); // destroyed at the end of this frame
        Assert.False(move.IsPlaying);
        Assert.False(seq.IsPlaying);
        // Long enough to pass the end of both the 1 s move and the 0.5 s interval, so a surviving
        // tween would set the flag here.
        world.Step(1f);
        Assert.False(completed);
        Assert.Equal(0, world.Tweens.Count);
    }

    [Fact]
    public void A_sequence_dies_with_its_owning_component_but_outlives_a_dead_member_target()
    {
        var (world, go) = Fresh();
        var owner = go.AddComponent<Hook>();
        var other = new GameObject("Shape");
        var log = new List<string>();
        var ownedSeq = Tween.Sequence(owner).AppendInterval(0.3f).AppendCallback(() => log.Add("owned"));
        // The sequence belongs to go, while its first step moves another object. When that object
        // dies the step ends early: the callback runs within 0.2 s although the move would take 1
        // s.
        Tween.Sequence(go)
            .Append(Tween.MoveLocalZ(other.Transform, 3f, 1f))
            .AppendCallback(() => log.Add("after shape"));

        GameObject.Destroy(owner);
        GameObject.Destroy(other);
        world.Step(0.1f);
        world.Step(0.1f);
        Assert.False(ownedSeq.IsPlaying);
        Assert.Equal(new[] { "after shape" }, log);
    }

    [Fact]
    public void A_throwing_callback_is_reported_and_other_tweens_go_on()
    {
        var (world, go) = Fresh();
        var errors = new List<string>();
        world.ErrorReported += (m, _) => errors.Add(m);
        float value = 0;
        var ran = false;
        Tween.Sequence(go).AppendCallback(() => throw new InvalidOperationException("boom")).AppendCallback(() => ran = true);
        Tween.To(() => value, v => value = v, 1f, 0.1f, go).OnComplete(() => throw new InvalidOperationException("bang"));
        // The setter throws on its first use. Two steps are run but three errors are expected in
        // total, so this tween may report only once and must not be tried again.
        Tween.To(() => value, v => throw new InvalidOperationException("set"), 1f, 0.1f, go);
        var after = Tween.To(() => 0f, _ => { }, 1f, 0.1f, go);

        world.Step(0.1f);
        world.Step(0.1f);
        // The callback after the throwing one in the same sequence still runs.
        Assert.True(ran);
        Assert.Equal(1f, value);
        Assert.True(after.IsComplete);
        Assert.Equal(3, errors.Count);
        Assert.Contains(errors, e => e.Contains("boom"));
        Assert.Contains(errors, e => e.Contains("bang"));
        Assert.Contains(errors, e => e.Contains("set"));
    }

    [Fact]
    public void Killed_tweens_stop_where_they_stand_without_completing()
    {
        var (world, go) = Fresh();
        var done = false;
        var move = Tween.MoveLocalZ(go.Transform, 1f, 1f).OnComplete(() => done = true);
        world.Step(0.5f);
        move.Kill();
        world.Step(1f);
        Assert.Equal(0.5f, go.Transform.LocalPosition.Z, 4);
        Assert.False(done);
        // A killed tween cannot be put into a sequence afterwards; Append rejects it with an
        // exception.
        Assert.Throws<InvalidOperationException>(() => Tween.Sequence(go).Append(move));
    }
}
