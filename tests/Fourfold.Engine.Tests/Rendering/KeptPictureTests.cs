/*
 * Counts redraws of the scene picture and of the interface to prove that a change redraws the half
 * that shows it and leaves the other alone. Each case builds its own Stage, which resets the
 * world, fills it with a camera, a mesh, a sprite and two interface elements, and exposes the
 * renderer's two running counters. A test first steps until the picture has settled, then applies
 * its change, steps once and compares the counters with the earlier pair. Further steps show that
 * the counters stand still again.
 */
using System.Numerics;

namespace Fourfold.Engine.Tests.Rendering;

/// <summary>
/// The window keeps the drawn picture and the finished frame while nothing changes; these check, through the
/// collecting renderer's trackers (the same ones the window uses), that every change the picture can show
/// redraws it and that a still frame does not.
/// </summary>
public sealed class KeptPictureTests
{
    public sealed class Stage
    {
        /// <summary>
        /// Field initializers run before the constructor body, so the world is already reset when
        /// the body makes its objects.
        /// </summary>
        public readonly World World = World.Reset();
        public readonly Camera Camera;
        public readonly MeshRenderer Area;
        public readonly Material Material = new("Flat/Opaque");
        public readonly Texture Texture = Texture.Create("t", 1, 1, new byte[] { 1, 2, 3, 255 });
        public readonly SpriteRenderer Sprite;
        public readonly UiText Label;
        public readonly UiImage Image;
        public readonly CollectingRenderer Renderer;

        public Stage()
        {
            var cam = new GameObject("Camera");
            cam.Transform.Position = new Vector3(0, 10, 0);
            Camera = cam.AddComponent<Camera>();
            var go = new GameObject("Area");
            go.AddComponent<MeshFilter>().Mesh = new Mesh(
                new[] { new Vector3(-0.5f, 0, -0.5f), new Vector3(0.5f, 0, -0.5f), new Vector3(0.5f, 0, 0.5f) }, new[] { 0, 1, 2 });
            Area = go.AddComponent<MeshRenderer>();
            Material.MainTexture = Texture;
            Area.Materials.Add(Material);
            Sprite = new GameObject("Sprite").AddComponent<SpriteRenderer>();
            // The sprite and the material share one texture, so the case that edits its pixels
            // touches two drawn things and still has to count as a single redraw.
            Sprite.Sprite = new Sprite(Texture);
            var canvas = new GameObject("Canvas").AddComponent<Canvas>();
            var text = new GameObject("Label");
            text.Transform.SetParent(canvas.Transform);
            text.AddComponent<UiRect>().SizeDelta = new Vector2(200, 40);
            Label = text.AddComponent<UiText>();
            Label.Text = "3 areas left";
            var image = new GameObject("Image");
            image.Transform.SetParent(canvas.Transform);
            image.AddComponent<UiRect>().SizeDelta = new Vector2(50, 50);
            Image = image.AddComponent<UiImage>();
            Renderer = Assert.IsType<CollectingRenderer>(World.Renderer);
        }

        /// <summary>
        /// Returns totals since the stage was made, not the redraws of this call, so callers
        /// compare two results.
        /// </summary>
        public (int Scene, int Interface) Step(int frames = 1)
        {
            for (var i = 0; i < frames; i++) World.Step(1f / 60f);
            return (Renderer.SceneRedraws, Renderer.InterfaceRedraws);
        }
    }

    /// <summary>
    /// A change runs on a fresh stage whose picture has settled, so the value it sets must differ
    /// from the one the stage already has for a redraw to be due.
    /// </summary>
    public static TheoryData<string, Action<Stage>, bool, bool> Changes => new()
    {
        // name, change, redraws the picture, redraws the interface
        { "nothing", _ => { }, false, false },
        { "a colour painted (texture swapped)", s => s.Material.MainTexture = Texture.CreateSolid("red", new Color(1, 0, 0)), true, false },
        { "a tint", s => s.Material.Color = new Color(1, 1, 1, 0.5f), true, false },
        { "a texture's pixels", s => s.Texture.SetPixels(1, 1, new byte[] { 9, 9, 9, 255 }), true, false },
        { "a move", s => s.Area.Transform.Position = new Vector3(0.25f, 0, 0), true, false },
        { "an area hidden", s => s.Area.GameObject.SetActive(false), true, false },
        { "a mesh edited", s => s.Area.GetComponent<MeshFilter>()!.Mesh!.Vertices = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitZ }, true, false },
        { "a sprite flipped", s => s.Sprite.FlipX = true, true, false },
        { "a sprite region", s => s.Sprite.Sprite!.Region = new PixelRect(0, 0, 0.5f, 1), true, false },
        { "the camera zoomed", s => s.Camera.OrthographicSize = 4, true, false },
        { "the camera's clear colour", s => s.Camera.ClearColor = Color.White, true, false },
        { "the window resized", s => s.World.ScreenWidth = 600, true, true },
        { "a label's text", s => s.Label.Text = "2 areas left", false, true },
        { "an image faded", s => s.Image.Color = new Color(1, 1, 1, 0.5f), false, true },
        { "an image's sprite texture", s => s.Image.Sprite = new Sprite(s.Texture), false, true },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_redraws_what_shows_it_and_a_still_frame_redraws_nothing(string name, Action<Stage> change, bool scene, bool ui)
    {
        var s = new Stage();
        var first = s.Step();
        // The first frame draws both halves once, which makes (1, 1) the baseline.
        Assert.Equal((1, 1), first);
        Assert.Equal(first, s.Step(5));

        change(s);
        var after = s.Step();
        // Adds one to a counter only where the row says so: from (1, 1) a tint must give (2, 1), a
        // label's text (1, 2) and a resize (2, 2).
        Assert.True(after == (first.Scene + (scene ? 1 : 0), first.Interface + (ui ? 1 : 0)), $"{name}: {after} after {first}");
        Assert.Equal(after, s.Step(5));
    }

    [Fact]
    public void A_playing_particle_burst_redraws_every_frame_and_a_finished_one_stops()
    {
        var s = new Stage();
        s.Step();
        var burst = new GameObject("Burst").AddComponent<ParticleBurst>();
        burst.Play();
        // The baseline is taken after a frame with the burst already playing, so the three steps
        // below must add exactly one each.
        var before = s.Step().Scene;
        Assert.Equal(before + 3, s.Step(3).Scene);
        // The burst is ended by switching its object off, not by waiting out its lifetime. The
        // next step may still redraw to remove the particles; only the steps after it must be
        // still.
        burst.GameObject.SetActive(false);
        var stopped = s.Step().Scene;
        Assert.Equal(stopped, s.Step(3).Scene);
    }
}
