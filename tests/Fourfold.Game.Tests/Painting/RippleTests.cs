/*
 * Checks how the ripple manager plays texture frames on materials, and how the water effect
 * changes its material and height over time. Manager builds a configured manager in a reset world;
 * the tests then add ripples and call the world's step with chosen times, mostly 0.1 s, which is
 * the time one ripple frame takes. Because time is passed by hand, the tests can name the exact
 * step at which a frame or a callback must appear.
 */
using System.Numerics;
using Fourfold.Engine;

namespace Fourfold.Game.Tests.Painting;

public class RippleTests
{
    /// <summary>
    /// Returns a manager that has started but has not yet advanced, since its first step has zero
    /// length. The caller gets the frame textures to compare by identity.
    /// </summary>
    private static RippleEffectManager Manager(int frames, out Texture[] textures, Texture? empty = null)
    {
        World.Reset();
        textures = Enumerable.Range(0, frames).Select(i => Texture.CreateSolid("f" + i, Color.White)).ToArray();
        var go = new GameObject("Ripples");
        // Inactive while its fields are filled, so that activation and start see the complete
        // frame list.
        go.SetActive(false);
        var m = go.AddComponent<RippleEffectManager>();
        m.WaterEffect = textures;
        m.Empty = empty;
        go.SetActive(true);
        World.Current.Step(0f); // start: halfEffect
        return m;
    }

    [Theory]
    [InlineData(10, 5)]
    [InlineData(9, 4)]
    public void Half_the_frames_in_integer_division(int frames, int half)
    {
        Assert.Equal(half, Manager(frames, out _).HalfEffect);
    }

    [Fact]
    public void Each_step_shows_the_next_frame_and_the_second_half_reports_mixing_up_to_completion()
    {
        var m = Manager(10, out var frames);
        var mat = new Material();
        var shown = new List<string>();
        var mixing = new List<float>();
        var done = 0;
        // Notes the texture's name inside the callback, which shows that a frame is put on the
        // material before its mixing value is reported.
        m.AddRippleToObject(mat, _ => done++, p => { mixing.Add(p); shown.Add("mix@" + mat.MainTexture!.Name); });

        for (var i = 0; i < 10; i++)
        {
            World.Current.Step(0.1f);
            Assert.Same(frames[i], mat.MainTexture);
            Assert.Equal(i == 9 ? 1 : 0, done);
        }

        // With ten frames the half is 5, and reports begin at the fifth frame, f4. Frames 4 to 9
        // give (i - 4) / 5, which is 0 for f4, 0.2 for f5 and 1 for f9, the step that also calls
        // the finish callback.
        Assert.Equal(new[] { 0f, 0.2f, 0.4f, 0.6f, 0.8f, 1f }, mixing.Select(v => MathF.Round(v, 4)));
        Assert.Equal("mix@f4", shown[0]);
        Assert.Empty(m.Running);
        World.Current.Step(0.1f);
        Assert.Equal(1, done);
    }

    [Fact]
    public void A_long_frame_makes_one_step_and_the_timer_restarts_from_zero()
    {
        var m = Manager(4, out var frames);
        var mat = new Material();
        m.AddRippleToObject(mat, null);

        // 0.25 s would cover two frames, but one is shown and the remaining 0.15 s is dropped. So
        // 0.09 s more is not enough, and the 0.02 s after it brings the total to 0.11 s and the
        // second frame.
        World.Current.Step(0.25f);
        Assert.Same(frames[0], mat.MainTexture);
        Assert.Equal(0f, m.timer);

        World.Current.Step(0.09f);
        Assert.Same(frames[0], mat.MainTexture);
        World.Current.Step(0.02f);
        Assert.Same(frames[1], mat.MainTexture);
    }

    [Fact]
    public void Adding_a_ripple_to_a_material_that_runs_one_keeps_the_running_one()
    {
        var m = Manager(3, out _);
        var mat = new Material();
        var calls = new List<string>();
        m.AddRippleToObject(mat, _ => calls.Add("first"));
        World.Current.Step(0.1f);
        // The whole second request is ignored, its callback included. The three frames end after
        // one step before this call and two after it; a restart would need three more.
        m.AddRippleToObject(mat, _ => calls.Add("second"));

        World.Current.Step(0.1f);
        World.Current.Step(0.1f);

        Assert.Equal(new[] { "first" }, calls);
        Assert.Empty(m.Running);
    }

    [Fact]
    public void Clearing_shows_the_empty_texture_but_leaves_the_ripple_running()
    {
        var empty = Texture.CreateSolid("empty", Color.Clear);
        var m = Manager(2, out var frames, empty);
        var go = new GameObject("Area");
        var mr = go.AddComponent<MeshRenderer>();
        mr.Materials.Add(new Material());
        mr.Materials.Add(new Material());
        var done = 0;
        m.AddRippleToObject(mr.Materials[1], _ => done++);
        World.Current.Step(0.1f);

        // The empty texture goes to material 0 while the ripple runs on material 1, so the next
        // step still shows its second frame and finishes.
        m.ClearRipple(mr);

        Assert.Same(empty, mr.Materials[0].MainTexture);
        World.Current.Step(0.1f);
        Assert.Same(frames[1], mr.Materials[1].MainTexture);
        Assert.Equal(1, done);
    }

    [Fact]
    public void A_callback_that_adds_a_ripple_gets_its_first_frame_at_the_next_step()
    {
        var m = Manager(1, out var frames);
        var a = new Material();
        var b = new Material();
        // Adds to the manager while it is working through its ripples, so the running list must
        // allow a change from inside a callback.
        m.AddRippleToObject(a, _ => m.AddRippleToObject(b, null));

        World.Current.Step(0.1f);
        Assert.Null(b.MainTexture);
        // The finished ripple is gone and the new one is waiting; it has shown nothing yet.
        Assert.Single(m.Running);
        World.Current.Step(0.1f);
        Assert.Same(frames[0], b.MainTexture);
    }

    [Fact]
    public void A_ripple_whose_area_went_with_its_scene_is_dropped_without_its_callback()
    {
        var m = Manager(3, out _);
        var areaGo = new GameObject("Area");
        var area = areaGo.AddComponent<DetectDroplette>();
        var called = 0;
        area.dropFinish = _ => called++;
        var mat = new Material();
        // The manager is given no reference to the area apart from this callback's target, so pass
        // the method itself; a lambda around it would hide the area.
        m.AddRippleToObject(mat, area.RippleFinished);
        World.Current.Step(0.1f);

        GameObject.Destroy(areaGo);
        // Four steps are more than the three frames need, so the callback would have run by now if
        // the ripple were still alive.
        for (var i = 0; i < 4; i++) World.Current.Step(0.1f);

        Assert.Empty(m.Running);
        Assert.Equal(0, called);
    }

    [Fact]
    public void The_water_effect_runs_from_its_resting_values_and_stops_after_its_duration()
    {
        World.Reset();
        var go = new GameObject("Water");
        var mr = go.AddComponent<MeshRenderer>();
        var mat = new Material("Water");
        mr.Materials.Add(mat);
        var water = go.AddComponent<WaterRippleEffect>();
        // A position other than zero, so that the reset to zero at start can be seen.
        go.Transform.LocalPosition = new Vector3(1, 2, 3);
        World.Current.Step(0f);
        Assert.Equal(10f, mat.GetFloat("_WavesSpeed"));
        Assert.Equal(Vector3.Zero, go.Transform.LocalPosition);

        var fresnel = new Color(0.2f, 0.4f, 0.6f, 1f);
        water.StartAll(fresnel);
        // Brings the effect to 0.4 s, partway through: the wave speed has gone from 10 down to 6
        // and the surface has risen to 3.3.
        for (var i = 0; i < 4; i++) World.Current.Step(0.1f);

        Assert.Equal(6f, mat.GetFloat("_WavesSpeed"), 3);
        Assert.Equal(2.5f, mat.GetFloat("_WavesIntensity"), 3);
        Assert.Equal(0.2f, mat.GetFloat("_MainFoamIntensity"), 3);
        Assert.Equal(3.3f, go.Transform.LocalPosition.Y, 3);
        Assert.Equal(fresnel, mat.GetColor("_FresnelColor"));

        // Ten steps make about 1 s in all, by which time the effect has ended.
        for (var i = 0; i < 6; i++) World.Current.Step(0.1f);
        Assert.False(water.IsWorking);
        var top = go.Transform.LocalPosition.Y;
        // Checked as a lower bound, because the last step may carry the surface slightly past 6.6.
        Assert.True(top >= 6.6f - 1e-3f, $"surface at {top}");
        // A step after the end must leave the height exactly as it was.
        World.Current.Step(0.1f);
        Assert.Equal(top, go.Transform.LocalPosition.Y);

        // Puts the foam back to its resting value of 0.3 and clears the colour that StartAll had
        // set.
        water.ResetAll();
        Assert.Equal(new Color(0, 0, 0, 0), mat.GetColor("_FresnelColor"));
        Assert.Equal(0.3f, mat.GetFloat("_MainFoamIntensity"));
    }
}
