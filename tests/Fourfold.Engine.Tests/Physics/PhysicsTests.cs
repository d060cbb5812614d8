/*
 * Checks ray casts, trigger contacts and pointer events against distances and message orders
 * worked out by hand. Ray queries are made straight after colliders are placed or moved; contact
 * and pointer tests move a collider or queue scripted input, advance the world with Step and
 * compare what the Recorder behaviours logged. The world and the Recorder log are static, so a
 * test calls Fresh, directly or through PointerScene, before it creates any object. Screen
 * positions come from ScreenOf, which fits only the camera that LevelCamera builds.
 */
using System.Numerics;

using EnginePhysics = global::Fourfold.Engine.Physics;

namespace Fourfold.Engine.Tests.Physics;

/// <summary>Logs every trigger and pointer call it gets, prefixed with its object's name.</summary>
public sealed class Recorder : Behaviour, ITriggerHandler, IPointerPressHandler, IPointerReleaseHandler, IPointerTapHandler
{
    /// <summary>
    /// One list for all recorders, so the order of messages between objects can be asserted. It
    /// outlives a world reset and has to be cleared by hand.
    /// </summary>
    public static readonly List<string> Log = new();
    public void OnTriggerEnter(Collider other) => Log.Add($"{Name} enter {other.Name}");
    public void OnTriggerExit(Collider other) => Log.Add($"{Name} exit {other.Name}");
    public void OnPointerPress() => Log.Add($"{Name} press");
    public void OnPointerRelease() => Log.Add($"{Name} release");
    public void OnPointerTap() => Log.Add($"{Name} tap");
}

public sealed class PhysicsTests
{
    private static World Fresh()
    {
        var w = World.Reset();
        Recorder.Log.Clear();
        return w;
    }

    /// <summary>The level camera: orthographic, 10 units up, looking straight down.</summary>
    private static Camera LevelCamera()
    {
        // The tag is what makes this the main camera: pointer events stop when a test changes it.
        var go = new GameObject("Main Camera") { Tag = "MainCamera" };
        go.Transform.LocalPosition = new Vector3(0, 10, 0);
        go.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        return go.AddComponent<Camera>();
    }

    /// <summary>A unit square in the XZ plane, as a level area is built.</summary>
    private static Mesh Square() => new(
        new[] { new Vector3(-0.5f, 0, -0.5f), new Vector3(0.5f, 0, -0.5f), new Vector3(0.5f, 0, 0.5f), new Vector3(-0.5f, 0, 0.5f) },
        new[] { 0, 1, 2, 0, 2, 3 });

    /// <summary>
    /// The collider keeps its default size, which for a box is one unit a side, so a box placed at
    /// y = 2 has its top at 2.5.
    /// </summary>
    private static T Body<T>(string name, Vector3 position) where T : Collider, new()
    {
        var go = new GameObject(name);
        go.Transform.LocalPosition = position;
        return go.AddComponent<T>();
    }

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Gives the pixel where LevelCamera shows a ground point: the world origin is at (270, 480)
    /// and one unit is 96 pixels, so (1, 1) becomes (366, 576). Moving the camera breaks the
    /// mapping.
    /// </summary>
    private static Vector2 ScreenOf(float x, float z) => new(270 + 96 * x, 480 + 96 * z);

    [Fact]
    public void A_ray_through_the_camera_hits_the_nearest_of_overlapping_colliders()
    {
        Fresh();
        var cam = LevelCamera();
        var low = Body<BoxCollider>("Low", new Vector3(1, 0, 1));
        // The ray at x = 1 meets High first (0.7 to 1.7 in x, top at 2.5), then Area at 1, then
        // the top of Low at 0.5. From the camera at 10 these are 7.5, 9 and 9.5 units away. The
        // creation order differs, so the results have to be sorted by distance.
        var high = Body<BoxCollider>("High", new Vector3(1.2f, 2, 1));
        var area = new GameObject("Area");
        area.AddComponent<MeshFilter>().Mesh = Square();
        area.AddComponent<MeshCollider>();
        area.Transform.LocalPosition = new Vector3(1, 1, 1);

        var ray = cam.ScreenPointToRay(ScreenOf(1, 1));
        Near(new Vector3(0, -1, 0), ray.Direction);
        Assert.True(EnginePhysics.Raycast(ray, out var hit, 100));
        Assert.Same(high, hit.Collider);
        Assert.Equal(10 - 2.5f, hit.Distance, 4);
        Near(new Vector3(0, 1, 0), hit.Normal);
        Assert.Equal(new[] { "High", "Area", "Low" }, EnginePhysics.RaycastAll(ray, 100).Select(h => h.GameObject.Name));
        Assert.Equal(9f, EnginePhysics.RaycastAll(ray, 100)[1].Distance, 4);

        // From here the colliders drop out one by one in three ways: disabled, object deactivated,
        // turned into a trigger. The ray must go on to the next one down, and in the end hit
        // nothing.
        high.Enabled = false;
        Assert.True(EnginePhysics.Raycast(ray, out hit, 100));
        Assert.Equal("Area", hit.GameObject.Name);
        area.SetActive(false);
        Assert.True(EnginePhysics.Raycast(ray, out hit, 100));
        Assert.Same(low, hit.Collider);
        low.IsTrigger = true;
        Assert.False(EnginePhysics.Raycast(ray, out _, 100));
    }

    [Theory]
    [InlineData(10f, true)]   // the game's 10-unit ray from the camera plane reaches a picture at y = 0
    [InlineData(9.9f, false)]
    public void Max_distance_includes_a_surface_exactly_at_the_limit(float maxDistance, bool hits)
    {
        Fresh();
        var area = new GameObject("Area");
        area.AddComponent<MeshFilter>().Mesh = Square();
        area.AddComponent<MeshCollider>();
        // From y = 10 down to the square at y = 0 is exactly 10 units, so the limit itself counts
        // as within reach.
        Assert.Equal(hits, EnginePhysics.Raycast(new Vector3(0.2f, 10, 0.1f), new Vector3(0, -1, 0), out _, maxDistance));
    }

    [Theory]
    [InlineData(0.0f, 0.0f, true)]
    [InlineData(0.9f, 0.0f, true)]   // along the turned diagonal, past the unturned edge
    [InlineData(0.6f, 0.6f, false)]  // a corner of the unturned box, outside the turned one
    [InlineData(0.3f, 0.3f, true)]
    public void A_box_turned_about_Y_is_hit_where_its_turned_footprint_is(float x, float z, bool hits)
    {
        Fresh();
        var box = Body<BoxCollider>("Box", Vector3.Zero);
        // Turned by 45 degrees, the footprint is a diamond with corners 0.7 * sqrt(2), about 0.99,
        // from the centre. A point is inside while |x| + |z| stays below that: (0.9, 0) is, (0.6,
        // 0.6) with 1.2 is not. The top face is at 0.1, hence the distance 5 - 0.1 = 4.9.
        box.Size = new Vector3(1.4f, 0.2f, 1.4f);
        box.Transform.LocalEulerAngles = new Vector3(0, 45, 0);
        Assert.Equal(hits, EnginePhysics.Raycast(new Vector3(x, 5, z), new Vector3(0, -1, 0), out var hit));
        if (hits)
        {
            Assert.Equal(4.9f, hit.Distance, 4);
            Assert.Equal(0f, Vector3.Distance(new Vector3(x, 0.1f, z), hit.Point), 4);
        }
    }

    [Fact]
    public void A_box_hit_from_the_side_reports_the_turned_face_normal_and_a_scaled_size()
    {
        Fresh();
        var box = Body<BoxCollider>("Box", new Vector3(5, 0, 0));
        box.Transform.LocalScale = new Vector3(2, 1, 1);          // 2 units wide along local X
        box.Transform.LocalEulerAngles = new Vector3(0, 90, 0);  // the long local X axis now lies along world Z
        Assert.True(EnginePhysics.Raycast(new Vector3(5, 0, -10), Vector3.UnitZ, out var hit));
        // Half of the 2-unit axis reaches back to z = -1, which is 9 units from the start at z =
        // -10. Ignoring the rotation would put the face at -0.5 and give 9.5.
        Assert.Equal(9f, hit.Distance, 4);
        Near(-Vector3.UnitZ, hit.Normal);
        Assert.False(EnginePhysics.Raycast(new Vector3(5, 0, -10), -Vector3.UnitZ, out _)); // behind the origin
        Assert.False(EnginePhysics.Raycast(new Vector3(5, 0, 0), Vector3.UnitZ, out _));    // starting inside
    }

    [Fact]
    public void A_mesh_collider_follows_its_transform_and_edits_of_its_mesh()
    {
        Fresh();
        var go = new GameObject("Area");
        var filter = go.AddComponent<MeshFilter>();
        filter.Mesh = Square();
        var col = go.AddComponent<MeshCollider>();
        var down = new Vector3(0, -1, 0);

        Assert.True(EnginePhysics.Raycast(new Vector3(0.4f, 5, 0.4f), down, out _));
        // No step follows the move, so the next query has to use the transform as it is now.
        go.Transform.LocalPosition = new Vector3(3, 0, 0);
        Assert.False(EnginePhysics.Raycast(new Vector3(0.4f, 5, 0.4f), down, out _));
        Assert.True(EnginePhysics.Raycast(new Vector3(3.4f, 5, 0.4f), down, out var hit));
        Near(new Vector3(3.4f, 0, 0.4f), hit.Point);

        // Only the first triangle is left: its far corner region misses.
        filter.Mesh.Triangles = new[] { 0, 1, 2 };
        // With the object at x = 3 this point is (-0.4, 0.4) locally, in the removed half. The
        // next one, (0.4, -0.4), lies in the triangle that is left, where x is at least z.
        Assert.False(EnginePhysics.Raycast(new Vector3(2.6f, 5, 0.4f), down, out _));
        Assert.True(EnginePhysics.Raycast(new Vector3(3.4f, 5, -0.4f), down, out _));

        // An explicit mesh wins over the filter's.
        col.Mesh = new Mesh(new[] { new Vector3(-5, 0, -5), new Vector3(5, 0, -5), new Vector3(0, 0, 5) }, new[] { 0, 1, 2 });
        Assert.True(EnginePhysics.Raycast(new Vector3(3, 5, 0), down, out _));
        Near(new Vector3(3, 0, 0), col.Bounds.Center);
    }

    [Fact]
    public void A_sphere_is_hit_at_its_scaled_surface()
    {
        Fresh();
        var s = Body<SphereCollider>("Ball", new Vector3(0, 0, 10));
        s.Radius = 1;
        s.Transform.LocalScale = new Vector3(2, 2, 2);
        Assert.True(EnginePhysics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        // Radius 1 at scale 2 gives a sphere of radius 2, so the ray meets it at 10 - 2 = 8. The
        // same size makes the ray at x = 2.1 a miss.
        Assert.Equal(8f, hit.Distance, 4);
        Near(-Vector3.UnitZ, hit.Normal);
        Assert.False(EnginePhysics.Raycast(new Vector3(2.1f, 0, 0), Vector3.UnitZ, out _));
    }

    [Fact]
    public void A_copied_area_collides_and_draws_on_its_own()
    {
        var world = Fresh();
        LevelCamera();
        var area = new GameObject("Area");
        area.AddComponent<MeshFilter>().Mesh = Square();
        area.AddComponent<MeshRenderer>().Materials.Add(new Material());
        area.AddComponent<MeshCollider>();
        var copy = GameObject.Instantiate(area);
        // Moved 2 units away, so a ray at x = 2 can only meet the copy's own collider and one at x
        // = 0 only the source's.
        copy.Transform.LocalPosition = new Vector3(2, 0, 0);

        Assert.True(EnginePhysics.Raycast(new Vector3(2, 5, 0), new Vector3(0, -1, 0), out var hit));
        Assert.Same(copy, hit.GameObject);
        Assert.Equal(2, RenderList.Collect(world).Items.Count);
        GameObject.Destroy(area);
        world.Step(0.016f);
        Assert.False(EnginePhysics.Raycast(new Vector3(0, 5, 0), new Vector3(0, -1, 0), out _));
        Assert.Equal(1, world.Physics.ColliderCount);
        Assert.Same(copy, RenderList.Collect(world).Items.Single().Source.GameObject);
    }

    // ---- triggers ---------------------------------------------------------------------------

    private static (SphereCollider Probe, BoxCollider Frame) TriggerPair()
    {
        // Starts 4 units clear of the frame's near face, so nothing touches until a test moves it.
        // It is the only trigger of the pair, yet both objects carry a Recorder because both are
        // told of a contact.
        var probe = Body<SphereCollider>("Probe", new Vector3(-5, 0, 0));
        probe.IsTrigger = true;
        probe.Radius = 0.5f;
        probe.GameObject.AddComponent<Recorder>();
        var frame = Body<BoxCollider>("Frame", Vector3.Zero);
        frame.GameObject.AddComponent<Recorder>();
        return (probe, frame);
    }

    [Fact]
    public void Triggers_report_enter_once_and_exit_when_apart_to_both_objects()
    {
        var w = Fresh();
        var (probe, _) = TriggerPair();
        w.Step(0.016f);
        Assert.Empty(Recorder.Log);

        probe.Transform.LocalPosition = new Vector3(-0.9f, 0, 0); // 0.4 from the face: touching
        w.Step(0.016f);
        // Nothing has moved since the step before, so this one must add no message.
        w.Step(0.016f);
        Assert.Equal(new[] { "Probe enter Frame", "Frame enter Probe" }, Recorder.Log);

        Recorder.Log.Clear();
        // Still overlapping, only elsewhere: a contact is reported when it starts and when it
        // ends, not while it lasts.
        probe.Transform.LocalPosition = new Vector3(0.2f, 0.3f, 0);
        w.Step(0.016f);
        Assert.Empty(Recorder.Log);

        probe.Transform.LocalPosition = new Vector3(3, 0, 0);
        w.Step(0.016f);
        Assert.Equal(new[] { "Probe exit Frame", "Frame exit Probe" }, Recorder.Log);
    }

    [Fact]
    public void A_box_turned_about_Y_is_left_by_a_probe_at_its_unturned_corner()
    {
        var w = Fresh();
        var (probe, frame) = TriggerPair();
        frame.Transform.LocalEulerAngles = new Vector3(0, 45, 0);
        // The probe must be small enough to tell the two shapes apart. At (0.45, 0.45) the
        // diamond's edge is (0.9 - 0.707) / sqrt(2), about 0.14, away, which is more than the
        // radius. At (0.6, 0) it is inside the diamond, whose corner reaches 0.707, but 0.1 clear
        // of the unturned face.
        probe.Radius = 0.05f;
        probe.Transform.LocalPosition = new Vector3(0.45f, 0, 0.45f); // inside the unturned square, outside the diamond
        w.Step(0.016f);
        Assert.Empty(Recorder.Log);
        probe.Transform.LocalPosition = new Vector3(0.6f, 0, 0);
        w.Step(0.016f);
        Assert.Contains("Frame enter Probe", Recorder.Log);
    }

    [Theory]
    [InlineData("destroy other")]
    [InlineData("disable collider")]
    [InlineData("deactivate trigger object")]
    public void A_contact_ends_when_a_collider_goes_away(string how)
    {
        var w = Fresh();
        var (probe, frame) = TriggerPair();
        probe.Transform.LocalPosition = Vector3.Zero;
        w.Step(0.016f);
        Recorder.Log.Clear();

        switch (how)
        {
            case "destroy other": GameObject.Destroy(frame.GameObject); break;
            case "disable collider": frame.Enabled = false; break;
            case "deactivate trigger object": probe.GameObject.SetActive(false); break;
        }
        w.Step(0.016f);
        // The exit must come only once, so a second step may not repeat it.
        w.Step(0.016f);
        // Who hears the exit depends on what is left: a destroyed object has no recorder to call,
        // while disabling a collider leaves both objects active and both are told.
        var expected = how switch
        {
            "destroy other" => new[] { "Probe exit Frame" },
            "disable collider" => new[] { "Probe exit Frame", "Frame exit Probe" },
            _ => new[] { "Frame exit Probe" }, // the inactive object's behaviours are not called
        };
        Assert.Equal(expected, Recorder.Log);
    }

    [Fact]
    public void Two_plain_colliders_make_no_contact()
    {
        var w = Fresh();
        var (probe, _) = TriggerPair();
        probe.IsTrigger = false;
        probe.Transform.LocalPosition = Vector3.Zero;
        w.Step(0.016f);
        Assert.Empty(Recorder.Log);
    }

    // ---- pointer ----------------------------------------------------------------------------

    private static (World World, ScriptedInput Input) PointerScene()
    {
        var w = Fresh();
        var input = new ScriptedInput();
        w.Input.Source = input;
        LevelCamera();
        // The squares cover x from -1.5 to -0.5 and from 0.5 to 1.5, so the strip around x = 0 is
        // empty ground.
        foreach (var (name, x) in new[] { ("A", -1f), ("B", 1f) })
        {
            var go = new GameObject(name);
            go.Transform.LocalPosition = new Vector3(x, 0, 0);
            go.AddComponent<MeshFilter>().Mesh = Square();
            go.AddComponent<MeshCollider>();
            go.AddComponent<Recorder>();
        }
        return (w, input);
    }

    /// <summary>
    /// Steps until the script is used up, then once more, so that a message raised a frame late is
    /// in the log before the test reads it. The loop ends only because a step takes input from the
    /// script.
    /// </summary>
    private static void Run(World w, ScriptedInput input) { while (input.Pending > 0) w.Step(0.016f); w.Step(0.016f); }

    [Fact]
    public void A_tap_needs_press_and_release_over_the_same_collider()
    {
        var (w, input) = PointerScene();
        input.Tap(ScreenOf(-1, 0.2f));
        Run(w, input);
        Assert.Equal(new[] { "A press", "A release", "A tap" }, Recorder.Log);

        Recorder.Log.Clear();
        // The release goes to A, where the press began, although the pointer is over B by then. B
        // hears nothing, and no tap follows.
        input.Drag(ScreenOf(-1, 0), ScreenOf(1, 0), steps: 3);
        Run(w, input);
        Assert.Equal(new[] { "A press", "A release" }, Recorder.Log);

        Recorder.Log.Clear();
        input.Drag(ScreenOf(0, 2), ScreenOf(1, 0), steps: 2); // pressed over nothing
        Run(w, input);
        Assert.Empty(Recorder.Log);
    }

    [Fact]
    public void Pointer_events_skip_disabled_colliders_and_need_a_main_camera()
    {
        var (w, input) = PointerScene();
        GameObject.Find("A")!.GetComponent<MeshCollider>()!.Enabled = false;
        input.Tap(ScreenOf(-1, 0));
        input.Tap(ScreenOf(1, 0));
        Run(w, input);
        Assert.Equal(new[] { "B press", "B release", "B tap" }, Recorder.Log);

        Recorder.Log.Clear();
        // Only the tag changes: the camera and B stay in place, yet the same tap that worked above
        // now reaches nothing.
        Camera.Main!.GameObject.Tag = "Untagged";
        input.Tap(ScreenOf(1, 0));
        Run(w, input);
        Assert.Empty(Recorder.Log);
    }

    [Fact]
    public void An_interface_element_under_the_pointer_blocks_the_collider_below()
    {
        var (w, input) = PointerScene();
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var cover = new GameObject("Cover");
        cover.Transform.SetParent(canvas.Transform);
        var rect = cover.AddComponent<UiRect>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = new Vector2(0.5f, 1f); // the left half of the screen, over A
        // With no size beyond the anchors, the rectangle is exactly the area they span. It covers
        // A at pixel 174 and leaves B at 366 free.
        rect.SizeDelta = Vector2.Zero;
        cover.AddComponent<UiImage>();

        input.Tap(ScreenOf(-1, 0));
        input.Tap(ScreenOf(1, 0));
        Run(w, input);
        Assert.Equal(new[] { "B press", "B release", "B tap" }, Recorder.Log);

        // Released over the interface: the press ends without a tap.
        Recorder.Log.Clear();
        input.Drag(ScreenOf(1, 0), ScreenOf(-1, 0), steps: 2);
        Run(w, input);
        Assert.Equal(new[] { "B press", "B release" }, Recorder.Log);
    }
}
