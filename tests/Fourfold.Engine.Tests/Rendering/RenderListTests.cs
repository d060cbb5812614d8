/*
 * Checks what the renderer is given to draw: which objects yield draw items, in what order and for
 * which camera. Most scenes are built from the Area and Cam helpers on a freshly reset world, then
 * RenderList.Collect turns the world into cameras and one range of items per camera. The remaining
 * tests cover what feeds those items: particle bursts over time, colours, materials and mesh
 * geometry. The last one steps a world and reads the counters of its collecting renderer instead
 * of calling Collect itself.
 */
using System.Numerics;

namespace Fourfold.Engine.Tests.Rendering;

public sealed class RenderListTests
{
    /// <summary>
    /// A unit square lying flat in the XZ plane and shared by the areas, so they differ only in
    /// height, materials and settings.
    /// </summary>
    private static readonly Mesh Quad = new(
        new[] { new Vector3(-0.5f, 0, -0.5f), new Vector3(0.5f, 0, -0.5f), new Vector3(0.5f, 0, 0.5f), new Vector3(-0.5f, 0, 0.5f) },
        new[] { 0, 1, 2, 0, 2, 3 });

    /// <summary>
    /// Gives the object one draw per material, in list order, and y as its height. Called without
    /// materials, it makes a renderer that has nothing to draw.
    /// </summary>
    private static MeshRenderer Area(string name, float y, params Material[] materials)
    {
        var go = new GameObject(name);
        go.Transform.LocalPosition = new Vector3(0, y, 0);
        go.AddComponent<MeshFilter>().Mesh = Quad;
        var r = go.AddComponent<MeshRenderer>();
        r.Materials.AddRange(materials);
        return r;
    }

    private static Camera Cam(string name, float depth)
    {
        var go = new GameObject(name);
        var c = go.AddComponent<Camera>();
        c.Depth = depth;
        return c;
    }

    /// <summary>
    /// Names an item for comparison. A mesh item also carries its material index, so the two layers
    /// of one object stay apart as Painted#0 and Painted#1.
    /// </summary>
    private static string Label(DrawItem item) => item.Kind == DrawKind.Mesh ? $"{item.Source.Name}#{item.MaterialIndex}" : item.Source.Name;

    [Fact]
    public void Draws_go_opaque_then_transparent_by_queue_sorting_order_height_and_creation()
    {
        var world = World.Reset();
        var back = Cam("Back", 0);
        var front = Cam("Front", -1); // made later, drawn first
        // The mask holds only bit 3, so this camera sees layer 3 alone, where just the droplet is
        // placed. The back camera keeps its default mask and sees the droplet as well.
        front.CullingMask = 1 << 3;

        var opaque = new Material("Flat/Opaque");
        var transparent = new Material("Flat/Transparent");
        // Lies between the opaque and transparent materials in the expected order. The object Late
        // is the lowest of them all, so its place after High shows that the queue outranks height.
        var late = new Material("Flat/Opaque") { RenderQueue = 2450 };

        Area("High", 1f, opaque);
        Area("Painted", 0f, opaque, transparent); // colour layer and ripple layer
        Area("Low", -1f, opaque);
        Area("Twin", 0f, opaque);                 // same height as Painted, made later
        Area("Late", -5f, late);
        Area("Sorted", -3f, transparent).SortingOrder = 2;
        // This object and the next two must yield no item, each for its own reason: renderer
        // disabled, object inactive, no material.
        Area("Hidden", 0f, opaque).Enabled = false;
        Area("Inactive", 0f, opaque).GameObject.SetActive(false);
        Area("NoMaterial", 0f);
        var sprite = new GameObject("Droplet").AddComponent<SpriteRenderer>();
        sprite.Sprite = new Sprite(Texture.CreateSolid("white", Color.White));
        sprite.SortingOrder = 1;
        sprite.GameObject.Layer = 3;

        var list = RenderList.Collect(world);
        Assert.Equal(new[] { front, back }, list.Cameras);
        // Ranges are indexed in the order of list.Cameras, so 1 is the back camera although it was
        // made first.
        var (start, count) = list.RangeOf(1);
        // Copied to an array at once, because the list is filled anew by the next Collect.
        var labels = Enumerable.Range(start, count).Select(i => Label(list.Items[i])).ToArray();
        // The opaque draws rise by height: Low at -1, Painted and Twin at 0 in creation order,
        // High at 1. Late follows by queue. The transparent ones go by sorting order 0, 1, 2, so
        // Sorted comes last although it lies at -3.
        Assert.Equal(new[] { "Low#0", "Painted#0", "Twin#0", "High#0", "Late#0", "Painted#1", "Droplet", "Sorted#0" }, labels);
        Assert.All(labels.Select((_, i) => list.Items[start + i].Camera), c => Assert.Same(back, c));

        (start, count) = list.RangeOf(0);
        Assert.Equal(new[] { "Droplet" }, Enumerable.Range(start, count).Select(i => Label(list.Items[i])));

        // The list is reused and follows changes.
        GameObject.Find("High")!.Transform.LocalPosition = new Vector3(0, -2, 0);
        Assert.Same(list, RenderList.Collect(world));
        // At -2 High is now below Low at -1 and moves to the front. The range is asked for again,
        // since an earlier start and count describe the earlier contents.
        Assert.Equal("High#0", Label(list.Items[list.RangeOf(1).Start]));
    }

    [Fact]
    public void Nothing_is_drawn_without_a_camera()
    {
        var world = World.Reset();
        Area("A", 0, new Material());
        // Items belong to a camera, so an area that could be drawn still gives none here.
        Assert.Empty(RenderList.Collect(world).Items);
    }

    [Fact]
    public void Confetti_flies_falls_and_fades_out_within_its_lifetime()
    {
        var world = World.Reset();
        Cam("Cam", 0);
        var burst = new GameObject("Confetti").AddComponent<ParticleBurst>();
        burst.Count = 30; burst.Lifetime = 1f; burst.Seed = 7; burst.SpreadDegrees = 10;
        burst.Colors = new List<Color> { Color.FromHex("#FF0000"), Color.FromHex("#00FF00") };
        world.Step(0.016f);
        // Adding the component does not start it: until Play is called there are no particles to
        // draw, even after a step.
        Assert.DoesNotContain(RenderList.Collect(world).Items, i => i.Kind == DrawKind.Particles);

        burst.Play();
        // Play creates the whole burst at once, before any step.
        Assert.Equal(30, burst.Particles.Count);
        world.Step(0.1f);
        Assert.All(burst.Particles, p => Assert.True(p.Velocity.Z > 0 && p.Position.Z > 0, "thrown upwards first"));
        Assert.Contains(RenderList.Collect(world).Items, i => i.Kind == DrawKind.Particles && i.Source == burst);
        // Eight more steps bring the burst to about 0.9 s of its 1 s lifetime, late enough for
        // falling and fading to show. Up is the Z axis here.
        for (var i = 0; i < 8; i++) world.Step(0.1f);
        Assert.All(burst.Particles, p => Assert.True(p.Velocity.Z < 0, "falling by now"));
        // Each particle takes one of the two given colours, and either has one channel at full
        // strength.
        Assert.All(burst.Particles, p => Assert.True(p.Color.G == 1f || p.Color.R == 1f));
        // Compared both ways: alpha is below 1 exactly when the last quarter has begun. With a
        // lifetime of 1 s, a particle aged 0.9 s is past 0.75 s and must be partly transparent.
        Assert.All(burst.Particles, p => Assert.Equal(p.Age > 0.75f * p.Lifetime, p.Color.A < 1f)); // fading in the last quarter
        for (var i = 0; i < 6; i++) world.Step(0.1f);
        Assert.Empty(burst.Particles);
    }

    [Fact]
    public void An_effect_bursts_each_time_its_object_is_switched_on()
    {
        var world = World.Reset();
        var go = new GameObject("Particles");
        // Switched off before the component is added, so that PlayOnEnable and Count are set by
        // the time the object is first switched on.
        go.SetActive(false);
        var burst = go.AddComponent<ParticleBurst>();
        burst.PlayOnEnable = true;
        burst.Count = 10;
        Assert.Empty(burst.Particles);
        go.SetActive(true);
        Assert.Equal(10, burst.Particles.Count);
        world.Step(0.1f);
        go.SetActive(false);
        Assert.Empty(burst.Particles);
        go.SetActive(true);
        // Ten and not twenty: switching off emptied the burst, and switching on starts a new one.
        Assert.Equal(10, burst.Particles.Count);
    }

    /// <summary>
    /// The leading # is optional. Six digits leave alpha at 1, and eight give it as the last pair:
    /// hex 80 is 128, hence 128 / 255.
    /// </summary>
    [Theory]
    [InlineData("#FF8000", 1f, 128 / 255f, 0f, 1f)]
    [InlineData("00000080", 0f, 0f, 0f, 128 / 255f)]
    public void Colours_parse_from_hex(string hex, float r, float g, float b, float a) =>
        Assert.Equal(new Color(r, g, b, a), Color.FromHex(hex));

    /// <summary>
    /// The three-digit short form is refused just like digits that are not hex.
    /// </summary>
    [Theory]
    [InlineData("#FFF")]
    [InlineData("#GG0000")]
    public void Bad_hex_colours_are_refused(string hex) => Assert.Throws<FormatException>(() => Color.FromHex(hex));

    [Fact]
    public void A_copied_material_has_its_own_properties_but_shares_texture_objects()
    {
        var red = Texture.CreateSolid("red", new Color(1, 0, 0));
        var water = new Material("Water");
        water.MainTexture = red;
        water.SetFloat("_WavesSpeed", 2);
        water.SetColor("_FresnelColor", Color.Gray);
        // The queue was never set on this material; it follows from the shader name given to the
        // constructor.
        Assert.Equal(Material.TransparentQueue, water.RenderQueue);

        var copy = new Material(water);
        copy.SetFloat("_WavesSpeed", 5);
        copy.MainTexture = null;
        Assert.Equal(2, water.GetFloat("_WavesSpeed"));
        Assert.Same(red, water.MainTexture);
        // MainTexture and the property _MainTex are the same value. Clearing it on the first copy
        // left the source as it was, so a second copy still gets the texture.
        Assert.Same(red, new Material(water).GetTexture("_MainTex"));
        Assert.Equal(Color.Gray, copy.GetColor("_FresnelColor"));
        // The main colour was never set, and reads as white. HasProperty below is true only for
        // the name that was set.
        Assert.Equal(Color.White, copy.Color);
        Assert.True(copy.HasProperty("_WavesSpeed"));
        Assert.False(copy.HasProperty("_WavesIntensity"));
    }

    /// <summary>
    /// The triangles share a corner and have legs of 1 and 4, so their areas are 0.5 and 8, and the
    /// second one listed must come first. Its centre is the mean of its corners, (0 + 4 + 0) / 3 on
    /// X and on Z. The bounds are a centre and half sizes: 0 to 4 gives 2 and 2.
    /// </summary>
    [Fact]
    public void Triangle_centres_come_largest_first()
    {
        var mesh = new Mesh(
            new[] { new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(0, 0, 1), new Vector3(4, 0, 0), new Vector3(0, 0, 4) },
            new[] { 0, 1, 2, 0, 3, 4 });
        var centres = mesh.TriangleCentresLargestFirst();
        Assert.Equal(new Vector3(4 / 3f, 0, 4 / 3f), centres[0]);
        Assert.Equal(new Vector3(1 / 3f, 0, 1 / 3f), centres[1]);
        Assert.Equal(new Bounds(new Vector3(2, 0, 2), new Vector3(2, 0, 2)), mesh.Bounds);
    }

    [Fact]
    public void A_new_world_builds_the_draw_lists_of_every_frame_it_steps()
    {
        // Headless runs draw through the collecting renderer: the scene's and the interface's lists of each frame.
        var world = World.Reset();
        Cam("Main", 0);
        var area = Area("Area", 0f, new Material("Flat/Opaque"));
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var imageObject = new GameObject("Image");
        imageObject.Transform.SetParent(canvas.Transform);
        imageObject.AddComponent<UiRect>().SizeDelta = new Vector2(100, 100);
        var image = imageObject.AddComponent<UiImage>();
        var renderer = Assert.IsType<CollectingRenderer>(world.Renderer);

        world.Step(0.016f);
        Assert.Equal((1, 1, 1), (renderer.Frames, renderer.SceneDraws, renderer.UiDraws));
        area.GameObject.SetActive(false);
        image.GameObject.SetActive(false);
        world.Step(0.016f);
        // Frames keeps counting, while the two draw counts describe the latest frame only, so they
        // drop to 0 once both objects are off.
        Assert.Equal((2, 0, 0), (renderer.Frames, renderer.SceneDraws, renderer.UiDraws));
    }
}
