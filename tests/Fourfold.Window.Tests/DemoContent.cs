/*
 * Writes a complete content folder to disk for the window tests: PNG textures, copied fonts, a
 * scene list and one saved scene. Create drives it all, and its order matters: Build loads the
 * textures by name, so the PNGs must be written and Assets.Root set before it runs. Build works on
 * the engine's shared World rather than on a scene passed in, so Create resets that World before
 * building and again after saving. Quad and Element are the two factories Build uses, for picture
 * meshes and for interface elements.
 */
using System.Numerics;
using Fourfold.Engine;
using StbImageWriteSharp;
using EngineColor = Fourfold.Engine.Color;

namespace Fourfold.Window.Tests;

/// <summary>
/// A tiny content folder for the window tests, built in code and saved through the scene writer: a top-down
/// camera, three coloured areas (two with mesh colliders, one with a box collider), a striped see-through
/// overlay, a title label, a part-filled bar and a button. Colours are distinct so screenshots can be checked
/// at the centres of solid fills.
/// </summary>
public static class DemoContent
{
    /// <summary>
    /// Names both the entry in build.json and the scene file, so the two stay in step.
    /// </summary>
    public const string SceneName = "Demo";
    /// <summary>
    /// Must match the hierarchy made in Build: an object named Canvas with a child named
    /// PlayButton.
    /// </summary>
    public const string ButtonPath = "Canvas/PlayButton";

    public static readonly (byte R, byte G, byte B) Background = (245, 240, 230);
    public static readonly (byte R, byte G, byte B) Red = (229, 57, 53);
    public static readonly (byte R, byte G, byte B) Blue = (30, 136, 229);
    public static readonly (byte R, byte G, byte B) Green = (67, 160, 71);
    public static readonly (byte R, byte G, byte B) ButtonColour = (57, 73, 171);
    public static readonly (byte R, byte G, byte B) BarColour = (255, 152, 0);
    public static readonly (byte R, byte G, byte B) BarBack = (200, 200, 200);

    /// <summary>Area name, world centre (x, z), half size, collider kind.</summary>
    public static readonly (string Name, float X, float Z, float Half, bool Box, (byte R, byte G, byte B) Colour)[] Areas =
    {
        ("RedArea", -1.4f, 1.3f, 1.2f, false, Red),
        ("BlueArea", 1.4f, 1.3f, 1.2f, false, Blue),
        ("GreenArea", 0f, -1.5f, 1.2f, true, Green),
    };

    /// <summary>Writes the content folder under <paramref name="root"/> and returns its path.</summary>
    public static string Create(string root)
    {
        // This subfolder, not root itself, is what the method returns. Existing folders are
        // accepted and files are overwritten, so a second run on the same root works.
        var content = Path.Combine(root, "content");
        Directory.CreateDirectory(Path.Combine(content, "textures"));
        Directory.CreateDirectory(Path.Combine(content, "scenes"));
        var fonts = Path.Combine(content, "fonts");
        Directory.CreateDirectory(fonts);
        // The fonts come from the repository's own content folder, which must exist or GetFiles
        // throws.
        foreach (var f in Directory.GetFiles(Path.Combine(Harness.AppBuild.RepoRoot, "content", "fonts")))
            File.Copy(f, Path.Combine(fonts, Path.GetFileName(f)), overwrite: true);

        WriteSolid(content, "red", Red);
        WriteSolid(content, "blue", Blue);
        WriteSolid(content, "green", Green);
        WriteStripes(content, "stripes");

        // The active scene is taken right after the reset, so it starts without objects of an
        // earlier run. Build's objects have to land in this scene, because it is the one saved
        // below.
        var world = World.Reset();
        Assets.Root = content;
        var scene = world.Scenes.Active;
        Build();
        // With two dollar signs only doubled braces interpolate and single ones stay literal,
        // which gives {"scenes": ["Demo"]}.
        File.WriteAllText(Path.Combine(content, "scenes", "build.json"), $$"""{"scenes": ["{{SceneName}}"]}""");
        SceneFile.Save(scene, Path.Combine(content, "scenes", SceneName + ".scene.json"));
        // Drops the demo objects from the shared World, so code that runs next in this process
        // does not find them there.
        World.Reset();
        return content;
    }

    private static void Build()
    {
        var cameraObject = new GameObject("Main Camera") { Tag = "MainCamera" };
        // Ten units up and pitched by 90 degrees, the camera looks along the Y axis, so the
        // picture lies in the XZ plane and an area's Z is its vertical place on screen.
        cameraObject.Transform.LocalPosition = new Vector3(0, 10, 0);
        cameraObject.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        var camera = cameraObject.AddComponent<Camera>();
        camera.ClearColor = ToColor(Background);

        var picture = new GameObject("Picture");
        foreach (var a in Areas)
        {
            // The texture name is the area name without its last four characters, in lower case:
            // "RedArea" gives "red", the file WriteSolid made. A new area therefore needs a name
            // ending in "Area" and a matching texture.
            var go = Quad(a.Name, picture, new Vector3(a.X, 0, a.Z), a.Half, Assets.LoadTexture(a.Name[..^4].ToLowerInvariant()), Material.OpaqueQueue);
            // Half is half a side, so 1.2 gives a box of 2.4 by 0.1 by 2.4, the quad's own
            // footprint with a little thickness.
            if (a.Box) go.AddComponent<BoxCollider>().Size = new Vector3(a.Half * 2, 0.1f, a.Half * 2);
            else go.AddComponent<MeshCollider>();
        }
        // A see-through overlay across the bottom, drawn after the opaque areas.
        var overlay = Quad("Overlay", picture, new Vector3(0, 0.1f, -3.3f), 1f, Assets.LoadTexture("stripes"), Material.TransparentQueue, scaleX: 2.6f, scaleZ: 0.45f);
        overlay.GetComponent<MeshRenderer>()!.Material!.ShaderName = "Flat/Transparent";

        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var title = Element<UiText>(canvas, "Title", new Vector2(0.5f, 1f), new Vector2(0, -150), new Vector2(1000, 160));
        title.Text = "Fourfold demo";
        title.FontSize = 90;
        title.Bold = true;
        title.Color = EngineColor.FromRgba8(40, 40, 40);
        var caption = Element<UiText>(canvas, "Caption", new Vector2(0.5f, 1f), new Vector2(0, -270), new Vector2(1000, 80));
        caption.Text = "Paint every area so that no two neighbours share a colour.";
        caption.FontSize = 34;
        caption.Color = EngineColor.FromRgba8(70, 70, 70);
        var back = Element<UiImage>(canvas, "BarBack", new Vector2(0.5f, 1f), new Vector2(0, -380), new Vector2(800, 50));
        back.Color = ToColor(BarBack);
        // As large as its parent, so at 0.6 the fill covers 480 of the 800 units and BarBack's
        // colour shows in the rest.
        var fill = Element<UiImage>(back, "Fill", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(800, 50));
        fill.Color = ToColor(BarColour);
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0.6f;
        var image = Element<UiImage>(canvas, "PlayButton", new Vector2(0.5f, 0f), new Vector2(0, 150), new Vector2(440, 150));
        // The image stays white and ButtonColour goes to the button's NormalColor instead, so
        // change the colour there.
        image.Color = EngineColor.White;
        var button = image.GameObject.AddComponent<UiButton>();
        button.TargetImage = image;
        button.NormalColor = ToColor(ButtonColour);
        var label = Element<UiText>(image, "Label", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(440, 150));
        label.Text = "Play";
        label.FontSize = 64;
        label.Bold = true;
        label.Color = EngineColor.White;
    }

    private static GameObject Quad(string name, GameObject parent, Vector3 position, float half, Texture texture, int queue, float scaleX = 1, float scaleZ = 1)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform);
        go.Transform.LocalPosition = position;
        go.Transform.LocalScale = new Vector3(scaleX, 1, scaleZ);
        // Two triangles in the XZ plane, wound either way (the window does not cull).
        var mesh = new Mesh(
            new[] { new Vector3(-half, 0, -half), new Vector3(half, 0, -half), new Vector3(half, 0, half), new Vector3(-half, 0, half) },
            new[] { 0, 2, 1, 0, 3, 2 },
            new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1) });
        // Build adds the collider after this method returns, when the mesh is already in place.
        go.AddComponent<MeshFilter>().Mesh = mesh;
        go.AddComponent<MeshRenderer>().Material = new Material { MainTexture = texture, RenderQueue = queue };
        return go;
    }

    /// <summary>
    /// Creates a child of parent and returns its new T, so the result can serve as the parent of a
    /// further element, as the bar's back does for its fill.
    /// </summary>
    private static T Element<T>(Component parent, string name, Vector2 anchor, Vector2 position, Vector2 size) where T : Component, new()
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform);
        var rect = go.AddComponent<UiRect>();
        // Both anchors share one point, so size is given as a plain width and height and position
        // as the offset of the element's centre from that point.
        rect.AnchorMin = rect.AnchorMax = anchor;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return go.AddComponent<T>();
    }

    private static EngineColor ToColor((byte R, byte G, byte B) c) => EngineColor.FromRgba8(c.R, c.G, c.B);

    private static void WriteSolid(string content, string name, (byte R, byte G, byte B) c)
    {
        // Four bytes a pixel in the order R, G, B, A: 256 bytes for 8 by 8, each pixel fully
        // opaque.
        var px = new byte[8 * 8 * 4];
        for (var i = 0; i < px.Length; i += 4) { px[i] = c.R; px[i + 1] = c.G; px[i + 2] = c.B; px[i + 3] = 255; }
        WritePng(Path.Combine(content, "textures", name + ".png"), 8, 8, px);
    }

    /// <summary>Diagonal dark blue stripes, mostly see-through, on clear: shows blending.</summary>
    private static void WriteStripes(string content, string name)
    {
        const int n = 64;
        var px = new byte[n * n * 4];
        for (var y = 0; y < n; y++)
            for (var x = 0; x < n; x++)
            {
                // Byte offset of the pixel, row by row: x = 3, y = 2 gives (2 * 64 + 3) * 4 = 524.
                var i = (y * n + x) * 4;
                // Integer division makes bands 8 pixels wide: sums 0 to 7 are on, 8 to 15 off, 16
                // to 23 on again. Clear pixels keep the stripe's RGB and differ only in alpha.
                var on = (x + y) / 8 % 2 == 0;
                px[i] = 40; px[i + 1] = 50; px[i + 2] = 110; px[i + 3] = (byte)(on ? 90 : 0);
            }
        WritePng(Path.Combine(content, "textures", name + ".png"), n, n, px);
    }

    private static void WritePng(string path, int w, int h, byte[] rgba)
    {
        // Replaces an existing file. The stream is closed when the method returns, so the texture
        // can be loaded afterwards.
        using var s = File.Create(path);
        new ImageWriter().WritePng(rgba, w, h, ColorComponents.RedGreenBlueAlpha, s);
    }
}
