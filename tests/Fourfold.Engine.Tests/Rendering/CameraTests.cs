/*
 * Checks the conversions between screen and world, and how Camera.Main chooses its camera. The
 * conversion tests place a camera, send points through both directions and compare the results
 * with known coordinates, the view-projection matrix and the screen ray. The Camera.Main tests
 * change tags, enabled flags and active states step by step, so each assertion builds on the state
 * left by the one before. World.Reset comes first because cameras are found through the current
 * world.
 */
using System.Numerics;

namespace Fourfold.Engine.Tests.Rendering;

public sealed class CameraTests
{
    /// <summary>
    /// The tag defaults to MainCamera, so a camera that Camera.Main should ignore must be given
    /// another one.
    /// </summary>
    private static Camera MakeCamera(string name, Vector3 position, Vector3 euler, bool orthographic = true, string tag = "MainCamera")
    {
        var go = new GameObject(name) { Tag = tag };
        go.Transform.LocalPosition = position;
        go.Transform.LocalEulerAngles = euler;
        var cam = go.AddComponent<Camera>();
        cam.Orthographic = orthographic;
        return cam;
    }

    /// <summary>
    /// Compares by distance because rotations and matrix inverses leave small float errors.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// The expected numbers rest on a 540 by 960 screen showing 10 units in height: 960 / 10 = 96
    /// pixels per unit. Pixel 366 is 96 right of the centre, so x = 1, and 672 is 192 above it, so
    /// z = 2.
    /// </summary>
    [Theory]
    [InlineData(270f, 480f, 0f, 0f)]      // centre of the view
    [InlineData(540f, 960f, 2.8125f, 5f)] // top right corner: half of 5.625 wide, half of 10 tall
    [InlineData(0f, 0f, -2.8125f, -5f)]
    [InlineData(366f, 672f, 1f, 2f)]      // 96 pixels per unit
    public void The_level_camera_maps_screen_right_to_plus_X_and_up_to_plus_Z(float sx, float sy, float x, float z)
    {
        World.Reset();
        // A pitch of 90 degrees points the camera straight down from height 10. Depth 10 therefore
        // lands on y = 0, and depth 0 stays at y = 10.
        var cam = MakeCamera("Main Camera", new Vector3(0, 10, 0), new Vector3(90, 0, 0));
        Near(new Vector3(x, 0, z), cam.ScreenToWorldPoint(new Vector3(sx, sy, 10)));
        Near(new Vector3(x, 10, z), cam.ScreenToWorldPoint(new Vector3(sx, sy, 0)));
        Near(new Vector3(sx, sy, 10), cam.WorldToScreenPoint(new Vector3(x, 0, z)));
    }

    [Theory]
    [InlineData(true, 0f)]
    [InlineData(true, 7f)]
    [InlineData(false, 1f)]
    [InlineData(false, 25f)]
    public void Screen_to_world_to_screen_round_trips_and_agrees_with_the_matrices(bool orthographic, float depth)
    {
        var world = World.Reset();
        world.ScreenWidth = 720; world.ScreenHeight = 1280;
        var cam = MakeCamera("Cam", new Vector3(2, 6, -4), new Vector3(50, 30, 10), orthographic);
        cam.FieldOfView = 50; cam.OrthographicSize = 3;
        foreach (var screen in new[] { new Vector2(0, 0), new Vector2(720, 1280), new Vector2(123, 987), new Vector2(360, 640) })
        {
            var p = cam.ScreenToWorldPoint(new Vector3(screen, depth));
            Near(new Vector3(screen, depth), cam.WorldToScreenPoint(p));
            // An orthographic point at depth 0 still has a valid pixel, but its depth is only
            // expected within 0 to 1 from the near plane outwards, hence the second condition
            // below.
            if (orthographic || depth > cam.Near)
            {
                // The window draws with View * Projection: the same point must land on the same pixel.
                var clip = Vector4.Transform(new Vector4(p, 1), cam.ViewProjectionMatrix);
                var ndc = new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
                // Maps the range -1 to 1 onto pixels, so ndc 0 becomes 360 across and 640 up.
                Near(new Vector3(screen, 0), new Vector3((ndc.X + 1) / 2 * 720, (ndc.Y + 1) / 2 * 1280, 0), 0.05f);
                if (depth >= cam.Near) Assert.InRange(ndc.Z, 0f, 1f);
            }
            var ray = cam.ScreenPointToRay(screen);
            // The dot product is the distance along the ray, given a direction of unit length.
            var along = Vector3.Dot(p - ray.Origin, ray.Direction);
            Near(p, ray.GetPoint(along), 2e-3f); // the point lies on the ray
        }
    }

    [Fact]
    public void Main_is_the_first_enabled_active_camera_tagged_MainCamera()
    {
        World.Reset();
        MakeCamera("Other", Vector3.Zero, Vector3.Zero, tag: "Untagged");
        var first = MakeCamera("First", Vector3.Zero, Vector3.Zero);
        var second = MakeCamera("Second", Vector3.Zero, Vector3.Zero);
        Assert.Same(first, Camera.Main);
        first.Enabled = false;
        Assert.Same(second, Camera.Main);
        first.Enabled = true;
        first.GameObject.Tag = "Untagged";
        Assert.Same(second, Camera.Main);
        second.GameObject.SetActive(false);
        Assert.Null(Camera.Main);
        // With its tag back, first would qualify again, so the null below can only come from the
        // destruction taking effect at once.
        first.GameObject.Tag = "MainCamera";
        GameObject.DestroyImmediate(first.GameObject);
        Assert.Null(Camera.Main);
    }

    private sealed class CameraFinder : Behaviour
    {
        public Camera? Found;
        protected override void Awake() => Found = Camera.Main;
    }

    [Fact]
    public void Main_answers_in_the_Awake_of_an_object_before_the_camera_in_the_scene()
    {
        var world = World.Reset();
        world.Scenes.Catalog = new CodeSceneCatalog().Add("Level", scene =>
        {
            // The camera does not exist yet when this component is added. Found can be set only if
            // Awake waits until the whole scene has been built.
            new GameObject("Finder", scene).AddComponent<CameraFinder>();
            var cam = new GameObject("Main Camera", scene) { Tag = "MainCamera" };
            cam.AddComponent<Camera>();
        });
        world.Scenes.LoadNow("Level");
        var finder = GameObject.Find("Finder")!.GetComponent<CameraFinder>()!;
        Assert.NotNull(finder.Found);
        Assert.Same(GameObject.Find("Main Camera")!.GetComponent<Camera>(), finder.Found);
    }
}
