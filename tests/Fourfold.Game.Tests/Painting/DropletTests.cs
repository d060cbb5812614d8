/*
 * Plays a colour droplet being dragged from a swatch on to an area. Make() loads a level with two
 * neighbouring areas, a lone third one, two swatches and an inactive droplet template. DragOut()
 * presses a swatch, moves to a target and returns the live droplet, still held; a test then
 * releases it and steps past the drop clip, at whose end the paint lands. Checks therefore fall
 * before the release, during the spread or after the clip. The last two tests use a bare World for
 * the droplet's pointer following and for the drag mover.
 */
using System.Numerics;
using Fourfold.Engine;

namespace Fourfold.Game.Tests.Painting;

public class DropletTests
{
    /// <summary>
    /// Length of the template's drop clip, and so the delay between release and paint. Tests stop
    /// 0.1 s before or after it, never exactly on it, so that frame rounding cannot decide the
    /// result.
    /// </summary>
    private const float ClipLength = 0.5f;

    /// <summary>
    /// Handles to the scene objects, filled while Make builds the scene and usable once it returns.
    /// </summary>
    private sealed class Level
    {
        public PaintingFixture F = null!;
        public DetectDroplette A = null!, B = null!, C = null!;
        public ColorSelected Swatch = null!, Other = null!;
        public GameObject Template = null!;
        public ColorsPaletteSelection Palette = null!;
    }

    /// <summary>Areas A and B side by side (neighbours), C apart; two swatches at the bottom; a droplet template.</summary>
    private static Level Make()
    {
        var l = new Level();
        var f = l.F = new PaintingFixture();
        // Each slot pairs two textures. The plain one is the swatch's face; the Shape one is what
        // paints and droplets carry, so the tests compare against the Shape textures.
        l.Palette = new ColorsPaletteSelection
        {
            c1 = Texture.CreateSolid("s1", Color.White), c1Shape = Texture.CreateSolid("f1", new Color(1, 0, 0)),
            c2 = Texture.CreateSolid("s2", Color.White), c2Shape = Texture.CreateSolid("f2", new Color(0, 1, 0)),
            c3 = Texture.CreateSolid("s3", Color.White), c3Shape = Texture.CreateSolid("f3", new Color(0, 0, 1)),
            c4 = Texture.CreateSolid("s4", Color.White), c4Shape = Texture.CreateSolid("f4", new Color(1, 1, 0)),
        };
        f.Build(_ =>
        {
            f.Catalogue.colorsPalettes.Add(l.Palette);
            l.A = PaintingFixture.Area("A", -1.5f, 1f);
            l.B = PaintingFixture.Area("B", 1.5f, 1f);
            l.C = PaintingFixture.Area("C", 0f, -1.5f);
            // An object that is neither tagged nor an area, placed beyond B, for the test that
            // drags across something that is not a target.
            PaintingFixture.Area("Block", 1.5f, 3f, tagged: false, withArea: false);
            f.Rules.checkings.Add(PaintingFixture.Record(l.A, l.B));
            f.Rules.checkings.Add(PaintingFixture.Record(l.B, l.A));
            // C has no neighbour in its record, so painting it cannot clash with A or B.
            f.Rules.checkings.Add(PaintingFixture.Record(l.C));

            // The index picks the palette slot: Swatch0 gives c1Shape and Swatch1 gives c2Shape.
            l.Swatch = MakeSwatch("Swatch0", -2f, 0);
            l.Other = MakeSwatch("Swatch1", 2f, 1);

            var template = l.Template = new GameObject("Droplet");
            var body = new GameObject("Body");
            body.Transform.SetParent(template.Transform, false);
            body.AddComponent<MeshRenderer>().Materials.Add(new Material());
            var drop = template.AddComponent<DropletteMovement>();
            drop.mainObject = body;
            drop.drop = new AnimationClip { Name = "drop", Length = ClipLength };
            template.AddComponent<Animator>().Controller = PaintingFixture.TriggerController("Spread");
            // Kept inactive so that it only serves as a source for droplets. The short-press test
            // searches for droplets and must find none, although this object carries the
            // component.
            template.SetActive(false);
            f.Touch.dp = template;
        }).Load();
        // Two frames let the selection made at start finish before a test picks its own colour.
        f.Step(2);
        return l;
    }

    private static ColorSelected MakeSwatch(string name, float x, int index)
    {
        var go = new GameObject(name);
        go.Transform.Position = new Vector3(x, 0.2f, -4f);
        go.AddComponent<BoxCollider>().Size = new Vector3(0.8f, 0.1f, 0.8f);
        go.AddComponent<MeshRenderer>().Materials.Add(new Material());
        var cs = go.AddComponent<ColorSelected>();
        cs.indexNumber = index;
        return cs;
    }

    private static void Frames(PaintingFixture f, params Vector2[] held)
    {
        // One step per point, so the game sees every position in the path as a frame of its own.
        foreach (var p in held) { f.Input.Hold(p); f.Step(); }
    }

    /// <summary>Presses the swatch and drags the droplet out to <paramref name="to"/> (still held).</summary>
    private static DropletteMovement DragOut(Level l, ColorSelected swatch, Vector2 to)
    {
        var f = l.F;
        var from = f.ScreenOf(swatch);
        f.Input.Press(from);
        f.Step();
        // The pointer leaves by 30 pixels, passes the halfway point and then rests on the target
        // for two frames, so the hover there is registered before the caller checks it.
        Frames(f, from + new Vector2(0, 30), Vector2.Lerp(from, to, 0.5f), to, to);
        // Fails here if no droplet came, so callers can use the result without a null check.
        return Assert.IsType<DropletteMovement>(f.Touch.lastOne);
    }

    [Fact]
    public void A_short_press_on_a_swatch_selects_its_colour_and_brings_no_droplet()
    {
        var l = Make();
        var f = l.F;
        var at = f.ScreenOf(l.Swatch);
        f.Input.Press(at);
        // A shift of 5 pixels on each axis, about 7 in all, still counts as a press.
        f.Input.Hold(at + new Vector2(5, 5));
        f.Input.Release(at + new Vector2(5, 5));
        f.Step(3);

        Assert.Same(l.Palette.c1Shape, f.Touch.colorMain);
        Assert.Null(f.Touch.lastOne);
        Assert.Empty(GameObject.FindObjectsOfType<DropletteMovement>());

        // Painting C proves that the selected colour is really the one used, not just stored.
        f.Tap(l.C);
        Assert.Same(l.Palette.c1Shape, l.C.GetColor());
    }

    [Fact]
    public void Dragging_out_of_a_swatch_brings_a_droplet_of_its_colour_under_the_pointer()
    {
        var l = Make();
        var f = l.F;
        var drop = DragOut(l, l.Swatch, f.ScreenOf(l.A));

        Assert.False(drop.pause);
        Assert.Same(l.Palette.c1Shape, drop.colorMain);
        Assert.Same(l.Palette.c1Shape, drop.mainObject!.GetComponent<MeshRenderer>()!.Material!.MainTexture);
        // The template's material is still without a texture, so colouring the droplet did not
        // write through to the object it was made from.
        Assert.Null(l.Template.GetComponent<DropletteMovement>()!.mainObject!.GetComponent<MeshRenderer>()!.Material!.MainTexture);
        // The droplet rides on a plane at height 0.4 and takes only X and Z from the point under
        // the pointer.
        Assert.Equal(0.4f, drop.Transform.Position.Y, 4);
        Assert.Equal(l.A.Transform.Position.X, drop.Transform.Position.X, 2);
        Assert.Equal(l.A.Transform.Position.Z, drop.Transform.Position.Z, 2);
        Assert.Same(l.A, drop.currentDropLette);
        Assert.True(l.A.highlight!.ActiveSelf);
        // The hovered area is held by the droplet, while the touch handler's own target stays
        // null.
        Assert.Null(f.Touch.currentDropLette);
    }

    [Fact]
    public void Release_over_an_area_clears_it_at_once_paints_it_after_the_clip_and_is_undone_like_a_tap()
    {
        var l = Make();
        var f = l.F;
        l.Other.ClickFunctionality();
        f.Tap(l.A); // A gets the second colour by a tap
        Assert.Single(f.Touch.history);
        var started = new List<DetectDroplette?>();
        var finished = new List<DetectDroplette?>();
        // The first callback reports the start of a drop and the second the end of its fill.
        f.Touch.AddEvent(dd => started.Add(dd), dd => finished.Add(dd), null);

        var drop = DragOut(l, l.Swatch, f.ScreenOf(l.A));
        f.Input.Release(f.ScreenOf(l.A));
        f.Step();

        Assert.Null(f.Touch.lastOne);
        Assert.True(drop.pause);
        // The old colour goes on release, not when the new one arrives: A is blank and its rule is
        // open again for the whole spread.
        Assert.Same(f.Blank, l.A.GetColor());
        Assert.False(f.Rules.checkings[0].isDone);
        Assert.Equal(new DetectDroplette?[] { l.A }, started);
        Assert.True(drop.GetComponent<Animator>()!.IsTriggerSet("Spread"));

        // At 0.4 s of the 0.5 s clip nothing is painted yet; the next 0.2 s cross its end, which
        // paints A and removes the droplet.
        f.StepSeconds(ClipLength - 0.1f);
        Assert.Same(f.Blank, l.A.GetColor());
        f.StepSeconds(0.2f);
        Assert.Same(l.Palette.c1Shape, l.A.GetColor());
        Assert.True(f.Rules.checkings[0].isDone);
        Assert.False(drop.IsAlive());
        // The droplet's paint is recorded with the colour A had before the drop, not the blank of the spread.
        Assert.Equal(2, f.Touch.history.Count);
        Assert.Same(l.A, f.Touch.history.Peek().shape);
        Assert.Same(l.Palette.c2Shape, f.Touch.history.Peek().color);

        f.StepSeconds(0.6f); // ripple ends: the droplet's fill-finished callback
        Assert.Equal(new DetectDroplette?[] { l.A }, finished);

        // U takes the droplet's paint back first, then the tap's; a third finds nothing and changes nothing.
        var undone = new List<Texture?>();
        for (var k = 0; k < 3; k++)
        {
            f.Input.Key(Key.U);
            f.Step();
            undone.Add(l.A.GetColor());
        }
        Assert.Equal(new Texture?[] { l.Palette.c2Shape, f.Blank, f.Blank }, undone);
        Assert.Empty(f.Touch.history);
    }

    [Fact]
    public void Release_over_empty_space_spreads_paints_nothing_and_goes_away()
    {
        var l = Make();
        var f = l.F;
        var empty = f.ScreenOf(new Vector3(-2.5f, 0f, 4f));
        var drop = DragOut(l, l.Swatch, empty);
        f.Input.Release(empty);
        f.Step();

        f.StepSeconds(ClipLength + 0.1f);

        Assert.False(drop.IsAlive());
        // Null rather than Blank, because these areas have been neither painted nor cleared since
        // loading.
        Assert.All(new[] { l.A, l.B, l.C }, a => Assert.Null(a.GetColor()));
        Assert.Empty(f.Touch.history);
    }

    [Fact]
    public void Release_over_an_untagged_object_keeps_the_last_area_as_target()
    {
        var l = Make();
        var f = l.F;
        var drop = DragOut(l, l.Swatch, f.ScreenOf(l.B));
        // Moving on to the untagged block does not reset the droplet's target, so B is what the
        // release paints.
        Frames(f, f.ScreenOf(new Vector3(1.5f, 0.1f, 3f)));
        Assert.Same(l.B, drop.currentDropLette);
        f.Input.Release(f.ScreenOf(new Vector3(1.5f, 0.1f, 3f)));
        f.Step();

        f.StepSeconds(ClipLength + 0.1f);

        Assert.Same(l.Palette.c1Shape, l.B.GetColor());
    }

    [Fact]
    public void A_second_release_does_nothing()
    {
        var l = Make();
        var f = l.F;
        var drop = DragOut(l, l.Swatch, f.ScreenOf(l.C));
        var started = 0;
        // Put in after the drag but before the release, so the counter sees both attempts to start
        // the drop.
        drop.dropStarted = _ => started++;
        f.Input.Release(f.ScreenOf(l.C));
        f.Step();

        // Repeats the droplet's release step by hand. It must not start a second drop, nor stop
        // the first one, which still paints C at the end of the clip.
        drop.Destroy();
        f.StepSeconds(ClipLength + 0.1f);

        Assert.Equal(1, started);
        Assert.Same(l.Palette.c1Shape, l.C.GetColor());
    }

    [Fact]
    public void A_verdict_during_the_spread_makes_the_late_paint_do_nothing()
    {
        var l = Make();
        var f = l.F;
        var drop = DragOut(l, l.Swatch, f.ScreenOf(l.C));
        f.Input.Release(f.ScreenOf(l.C));
        f.Step();

        // Meanwhile a clash ends the level.
        l.A.StartFilling(l.Palette.c2Shape, null);
        l.B.StartFilling(l.Palette.c2Shape, null);
        Assert.True(f.Rules.isCompleted);
        f.StepSeconds(ClipLength + 0.1f);

        // C was blanked by the release and stays so, since paints are refused after the verdict.
        // The droplet is still removed at the end of its clip.
        Assert.Same(f.Blank, l.C.GetColor());
        Assert.False(drop.IsAlive());
    }

    [Fact]
    public void The_verdict_removes_a_live_droplet_at_once_and_no_new_one_comes_while_the_level_is_over()
    {
        var l = Make();
        var f = l.F;
        var drop = DragOut(l, l.Swatch, f.ScreenOf(l.A));

        f.Touch.Completed();
        f.Step();

        Assert.False(drop.IsAlive());
        Assert.False(l.A.highlight!.ActiveSelf);
        // Spawning returns null while the level is over, so callers have to expect no droplet.
        Assert.Null(f.Touch.SpawnDroplet(l.Palette.c1Shape, f.ScreenOf(l.A)));
    }

    [Fact]
    public void A_droplet_release_is_not_also_a_tap_paint()
    {
        var l = Make();
        var f = l.F;
        l.Other.ClickFunctionality(); // tap colour differs from the droplet's
        DragOut(l, l.Swatch, f.ScreenOf(l.C));
        f.Input.Release(f.ScreenOf(l.C));
        f.Step();
        // A further frame gives a late tap the chance to show itself. It would leave the second
        // colour on C and an entry in the history.
        f.Step();

        Assert.Empty(f.Touch.history);
        // Only two frames have passed, far fewer than the clip needs, so the droplet's own paint
        // is not due yet either.
        Assert.Same(f.Blank, l.C.GetColor());
    }

    [Fact]
    public void A_level_without_a_template_of_its_own_gets_the_standard_droplet()
    {
        var l = Make();
        var f = l.F;
        // With no template in the level, the droplet comes with its own Idle and Spread states,
        // and its timing follows DropletTemplate.SpreadSeconds instead of ClipLength.
        f.Touch.dp = null;

        var drop = DragOut(l, l.Swatch, f.ScreenOf(l.C));
        Assert.Equal("Idle", drop.anim!.CurrentStateName);
        Assert.Same(l.Palette.c1Shape, drop.m!.MainTexture);
        f.Input.Release(f.ScreenOf(l.C));
        f.Step(2);
        Assert.Equal("Spread", drop.anim.CurrentStateName);

        f.StepSeconds(DropletTemplate.SpreadSeconds - 0.1f);
        Assert.Same(f.Blank, l.C.GetColor());
        f.StepSeconds(0.2f);
        Assert.Same(l.Palette.c1Shape, l.C.GetColor());
        Assert.False(drop.IsAlive());
    }

    [Fact]
    public void Without_a_drag_plane_hit_the_droplet_goes_to_the_pointer_point_at_depth_ten()
    {
        World.Reset();
        var cam = new GameObject("Cam") { Tag = "MainCamera" };
        cam.Transform.Position = new Vector3(0, 10, 0);
        cam.Transform.LocalEulerAngles = new Vector3(-90, 0, 0); // looking up: the plane Y = 0.4 lies behind
        var camera = cam.AddComponent<Camera>();
        var go = new GameObject("Droplet");
        var drop = go.AddComponent<DropletteMovement>();
        drop.StartAll(null);

        drop.FollowPointer(new Vector2(270, 480));

        // When the ray misses the plane, the droplet is placed 10 units in front of the camera.
        // The camera stands at height 10 and looks up, so the expected height is 10 + 10 = 20.
        var expected = camera.ScreenToWorldPoint(new Vector3(270, 480, 10));
        Assert.Equal(expected, drop.Transform.Position);
        Assert.Equal(20f, expected.Y, 3);
    }

    [Theory]
    [InlineData(10f, 0f, -5f, 0f)]   // right by 10 px: 5 units towards -X
    [InlineData(0f, 4f, 0f, -2f)]    // up: towards -Z
    [InlineData(30f, 0f, 0f, 0f)]    // would leave X's open interval: stays
    [InlineData(0f, -20f, 0f, 0f)]   // would land on Z's upper limit exactly: stays
    public void The_drag_mover_moves_against_the_pointer_within_open_limits(float dx, float dy, float expectX, float expectZ)
    {
        World.Reset();
        var input = new ScriptedInput();
        World.Current.Input.Source = input;
        var go = new GameObject("Mover");
        go.Transform.Position = new Vector3(0f, 1f, 0f);
        var mover = go.AddComponent<ColorInjectionMovement>();
        // The pointer's shift is divided by this and its sign is turned: 10 pixels give -10 / 2 =
        // -5, inside (-6, 6). A shift of 30 gives -15 and is refused; -20 vertically gives exactly
        // 10, which the open limit refuses too.
        mover.dividingValue = 2f;
        mover.offsetLimitHorizontal = new Vector2(-6f, 6f);
        mover.offsetLimitVerticle = new Vector2(-10f, 10f);
        var start = new Vector2(100, 100);

        input.Press(start);
        input.Hold(start + new Vector2(dx, dy));
        World.Current.Step(0.016f);
        World.Current.Step(0.016f);

        var moved = expectX != 0f || expectZ != 0f;
        Assert.Equal(expectX, go.Transform.Position.X, 4);
        Assert.Equal(expectZ, go.Transform.Position.Z, 4);
        // Height doubles as a sign of movement: an accepted move drops the object to 0.4, while a
        // refused one leaves it at its starting height of 1.
        Assert.Equal(moved ? 0.4f : 1f, go.Transform.Position.Y, 4);
    }
}
