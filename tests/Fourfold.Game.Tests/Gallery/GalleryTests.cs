/*
 * Tests the picture gallery and its tutorial hints in a small world built in code, with scripted
 * input and preferences held in memory. GalleryWorld registers the scenes, and its Open starts the
 * sequencer, asks it for the gallery and returns once that scene has started. The scene callback
 * refills the lists of frames, covers, shapes, particles and labels, which the tests read to
 * follow what the gallery does as time is stepped. Preferences written before Open are what the
 * gallery finds at its start. The tutorial tests need no sequencer and load a bare gallery scene
 * with two hint objects.
 */
using System.Numerics;
using Fourfold.Engine;
using Fourfold.Game.Tests.Level;

namespace Fourfold.Game.Tests.Gallery;

/// <summary>
/// A sequence of six empty level scenes and the gallery: a top-down camera with a trigger collider reaching
/// down to the frames and the drag, and a row of six frames 3 units apart, colliders off, pictures at local Z 0.5.
/// </summary>
internal sealed class GalleryWorld
{
    public readonly LevelWorld W = new();
    public readonly MemoryPreferenceStore Store = new();
    public readonly ScriptedInput Input = new();
    public readonly List<ArtFrame> Frames = new();
    public readonly List<GameObject> Labels = new(), Particles = new();
    public readonly List<UiGroup> Covers = new();
    public readonly List<Transform> Shapes = new();
    public ArtGallery Gallery = null!;
    public Camera Camera = null!;
    public int GalleryLoads;

    /// <summary>
    /// The progress is a zero-based index into the six levels, and frames with an index up to it
    /// start uncovered: a progress of 1 uncovers frames 0 and 1. No scene is loaded here, so a test
    /// can still add keys to Store before it calls Open.
    /// </summary>
    public GalleryWorld(int progress)
    {
        Preferences.Store = Store;
        W.World.Input.Source = Input;
        Store.SetInt(SaveKeys.Levels, progress);
        var names = Enumerable.Range(0, 6).Select(i => "L" + i).ToList();
        // The sequencer takes its level order from this list, so the position of a name must match
        // the index and levelName given to its frame in Populate.
        W.Scene("Game", s => LevelWorld.Add<CustomSceneManager>(s, "CustomSceneManager", c => { c.scenes = names; c.artGallery = "Gallery"; }));
        W.EmptyScenes(names);
        W.Scene("Gallery", Populate);
    }

    /// <summary>
    /// Runs on each load of the gallery scene, not once per world. A test that opens the gallery
    /// twice gets new objects, so references taken before the second Open point at the old ones.
    /// </summary>
    private void Populate(Scene s)
    {
        GalleryLoads++;
        // Without clearing, a second load would append six more entries and index i would still
        // give the frame of the earlier load.
        Frames.Clear(); Labels.Clear(); Particles.Clear(); Covers.Clear(); Shapes.Clear();
        var cam = new GameObject("Main Camera", s) { Tag = "MainCamera" };
        cam.Transform.Position = new Vector3(0, 10, 0);
        cam.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        Camera = cam.AddComponent<Camera>();
        Camera.Orthographic = true;
        // Half the view height in units, so the view is 10 units high and one unit is a tenth of
        // the screen height in pixels. The drag test relies on this ratio.
        Camera.OrthographicSize = 5;
        var eye = cam.AddComponent<BoxCollider>();
        eye.IsTrigger = true;
        // With the centre at 10, the box spans local Z 0 to 20. From the camera's height of 10 it
        // reaches world height -10 and so passes through the frames at height 0.
        eye.Size = new Vector3(0.5f, 0.5f, 20f); // local Z is world down here
        eye.Center = new Vector3(0, 0, 10f);
        cam.AddComponent<GalleryDrag>();

        var root = new GameObject("Gallery", s);
        Gallery = root.AddComponent<ArtGallery>();
        for (var i = 0; i < 6; i++)
        {
            var frame = new GameObject("Frame" + i, s);
            frame.Transform.SetParent(root.Transform, false);
            frame.Transform.LocalPosition = new Vector3(3 * i, 0, 0);
            var box = frame.AddComponent<BoxCollider>();
            // Boxes 2.4 wide at a spacing of 3 leave gaps of 0.6, wider than the camera's 0.5
            // trigger, so the trigger cannot touch two frames at once.
            box.Size = new Vector3(2.4f, 0.2f, 3f);
            // The collider starts off, so the tests can tell by it whether a frame was uncovered.
            box.Enabled = false;
            GameObject Child(string name, bool active)
            {
                var go = new GameObject(name + i, s);
                go.Transform.SetParent(frame.Transform, false);
                go.SetActive(active);
                return go;
            }
            var cover = Child("Cover", true).AddComponent<UiGroup>();
            var shape = Child("Shape", true).Transform;
            shape.LocalPosition = new Vector3(0, 0, 0.5f);
            var particles = Child("Particles", false);
            var label = Child("Label", false);
            var art = frame.AddComponent<ArtFrame>();
            art.index = i;
            art.levelName = "L" + i;
            art._cg = cover;
            art._shape = shape;
            art._particles = particles;
            art._txtAnimation = label;
            Frames.Add(art); Covers.Add(cover); Shapes.Add(shape); Particles.Add(particles); Labels.Add(label);
        }
    }

    /// <summary>Starts the sequencer (it loads the level the progress points to), then opens the gallery.</summary>
    public GalleryWorld Open()
    {
        // A sequencer still alive from an earlier Open is kept; loading the game scene again would
        // start the sequence afresh.
        if (!CustomSceneManager._instance.IsAlive())
        {
            W.World.Scenes.LoadNow("Game");
            W.Step(3);
        }
        CustomSceneManager._instance!.DirectSceneGallery();
        // The level fades out first; then the gallery loads and starts.
        for (var k = 0; k < 300 && W.ActiveName != "Gallery"; k++) W.Step();
        // The loop ends as soon as the scene is active; one more step lets its components start.
        // If the 300 steps ran out, the assertion below fails.
        W.Step();
        Assert.Equal("Gallery", W.ActiveName);
        return this;
    }

    /// <summary>
    /// Uses the camera of the latest gallery load at its present position, so work out the point
    /// after moving the camera and just before the tap.
    /// </summary>
    public Vector2 ScreenOf(Vector3 world)
    {
        var p = Camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    public bool[] LabelsShown => Labels.Select(l => l.ActiveSelf).ToArray();
}

public class ArtFrameTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test and disposes it afterwards, so the static world is
    /// reset between tests.
    /// </summary>
    public void Dispose() => World.Reset();

    [Fact]
    public void The_newest_picture_places_the_gallery_and_plays_the_reveal_in_its_three_steps()
    {
        var g = new GalleryWorld(progress: 1);
        // The key holds the index of the newest picture. Frame 4 lies beyond the progress of 1, so
        // it is uncovered by the reveal and not at the start.
        g.Store.SetInt(SaveKeys.ArtMutiple, 4);
        g.Open();

        // Frame 4 sits at 3 * 4 = 12, so moving the row by -12 brings it under the camera at X 0.
        Assert.Equal(-12f, g.Gallery.Transform.Position.X);
        var start = g.W.World.Clock.Time;
        // Seconds since the gallery started. The reveal waits 0.55 s, fades the cover for 0.5 s,
        // then shows the particles and moves the picture for 0.3 s, ending at 1.35 s. The loops
        // below stop inside these spans.
        float Since() => (float)(g.W.World.Clock.Time - start);
        var frame = g.Frames[4];

        // Frames 0 and 1 are unlocked and uncovered at once; that already takes the key away.
        Assert.True(g.Frames[0].IsUncovered && g.Frames[1].IsUncovered);
        Assert.Equal(0f, g.Covers[1].Alpha);
        Assert.Equal(0f, g.Shapes[1].LocalPosition.Z);
        Assert.False(g.Store.HasKey(SaveKeys.ArtMutiple));
        Assert.False(g.Frames[2].IsUncovered);

        while (Since() < 0.5f) g.W.Step();
        Assert.Equal(1f, g.Covers[4].Alpha);
        while (Since() < 0.55f + 0.25f) g.W.Step();
        // At 0.8 s the fade is half done, so alpha is near 0.5; the wide range allows for step
        // size and easing.
        Assert.InRange(g.Covers[4].Alpha, 0.2f, 0.8f);
        Assert.False(g.Particles[4].ActiveSelf);
        while (Since() < 0.55f + 0.5f + 0.15f) g.W.Step();
        Assert.Equal(0f, g.Covers[4].Alpha);
        Assert.True(g.Particles[4].ActiveSelf);
        // At 1.2 s the move from 0.5 to 0 is about half done, near 0.25.
        Assert.InRange(g.Shapes[4].LocalPosition.Z, 0.05f, 0.45f);
        Assert.False(frame.IsUncovered);
        Assert.False(frame.GetComponent<Collider>()!.Enabled);
        while (Since() < 0.55f + 0.5f + 0.3f + 0.02f) g.W.Step();
        Assert.Equal(0f, g.Shapes[4].LocalPosition.Z);
        Assert.True(frame.IsUncovered);
        Assert.True(frame.GetComponent<Collider>()!.Enabled);
    }

    [Fact]
    public void Covered_frames_stay_covered_and_without_the_key_the_gallery_stays_at_zero()
    {
        var g = new GalleryWorld(progress: 1).Open();
        // Two seconds outlast the 1.35 s of a reveal, so one started by mistake would show in the
        // assertions.
        g.W.Run(2f);

        Assert.Equal(0f, g.Gallery.Transform.Position.X);
        Assert.Equal(new[] { true, true, false, false, false, false }, g.Frames.Select(f => f.IsUncovered).ToArray());
        Assert.Equal(1f, g.Covers[3].Alpha);
        Assert.Equal(0.5f, g.Shapes[3].LocalPosition.Z);
        Assert.False(g.Frames[3].GetComponent<Collider>()!.Enabled);
        Assert.All(g.Particles, p => Assert.False(p.ActiveSelf));
    }

    [Fact]
    public void Taps_and_labels_wait_for_the_first_use_of_the_back_control()
    {
        var g = new GalleryWorld(progress: 2);
        g.Store.SetString(SaveKeys.FirstBonusStarted, SaveKeys.FirstBonusStartedValue);
        g.Open();
        g.W.Run(0.2f);
        Assert.True(g.Frames[0].IsUncovered);

        // First visit: the camera over frame 0 and a tap on it do nothing.
        Assert.Equal(new bool[6], g.LabelsShown);
        g.Input.Tap(g.ScreenOf(g.Frames[0].Transform.Position));
        g.W.Step(6);
        Assert.Equal("Gallery", g.W.ActiveName);
        Assert.False(g.Store.HasKey(SaveKeys.OnPreviousBonus));

        g.Gallery.Moveback();
        // Using the back control stores the permission for later visits, and also moves on from L2
        // to L3.
        Assert.Equal(SaveKeys.ClickingAllowedValue, g.Store.GetString(SaveKeys.ClickingAllowed));
        g.W.Run(1f);
        Assert.Equal("L3", g.W.ActiveName);

        // Later visits: the label of the frame under the camera, none over a covered frame.
        g.Open();
        g.W.Run(0.2f);
        Assert.Equal(new[] { true, false, false, false, false, false }, g.LabelsShown);
        // Frame 3 is at X 9. It is still covered on this visit, although L3 has been opened since.
        g.Camera.Transform.Position = new Vector3(9, 10, 0); // over covered frame 3
        g.W.Step();
        Assert.Equal(new bool[6], g.LabelsShown);
        g.Camera.Transform.Position = new Vector3(6, 10, 0);
        g.W.Step();
        Assert.Equal(new[] { false, false, true, false, false, false }, g.LabelsShown);

        g.Input.Tap(g.ScreenOf(g.Frames[2].Transform.Position));
        g.W.Step(6);
        Assert.Equal("L2", g.W.ActiveName);
        Assert.Equal(1, g.Store.GetInt(SaveKeys.OnPreviousBonus));

        // The next regular move on deletes the replay mark.
        CustomSceneManager._instance!.LoadNextSceneWithDelay(0f, SceneLoadMode.Single);
        // Checked without a step in between: the mark must go during the call itself, not when the
        // next scene loads.
        Assert.False(g.Store.HasKey(SaveKeys.OnPreviousBonus));
    }

    [Fact]
    public void Dragging_slides_the_view_along_the_row_and_a_drag_over_a_frame_is_not_a_tap()
    {
        // A progress of 5 uncovers all six frames, so any of them could show its label or take a
        // tap.
        var g = new GalleryWorld(progress: 5);
        g.Store.SetString(SaveKeys.FirstBonusStarted, SaveKeys.FirstBonusStartedValue);
        g.Store.SetString(SaveKeys.ClickingAllowed, SaveKeys.ClickingAllowedValue);
        g.Open();
        g.W.Run(0.2f);
        var h = g.W.World.ScreenHeight;
        var centre = new Vector2(g.W.World.ScreenWidth / 2f, h / 2f);

        // One unit is h / 10 pixels; a drag of 2.6 units to the left brings frame 1 (3 units on) nearest.
        g.Input.Drag(centre, centre - new Vector2(h / 10f * 2.6f, 0), steps: 10);
        g.W.Step(11);
        // The view first follows the pointer to about 2.6. After the release it settles on the
        // nearest frame: 2.6 / 3 rounds to 1, which gives X 3.
        Assert.InRange(g.Camera.Transform.Position.X, 2.5f, 2.7f);
        g.W.Run(0.5f);
        Assert.Equal(3f, g.Camera.Transform.Position.X, 3);
        Assert.Equal(new[] { false, true, false, false, false, false }, g.LabelsShown);

        // The view stops at the ends of the row.
        g.Input.Drag(centre, centre + new Vector2(h, 0), steps: 10);
        // A drag of a full view height is 10 units and would carry the view from 3 to -7; it has
        // to end at 0.
        g.W.Step(11);
        g.W.Run(0.5f);
        Assert.Equal(0f, g.Camera.Transform.Position.X, 3);

        // Out and back over frame 0 by more than 2 % of the view height: no replay.
        g.Input.Press(centre);
        g.Input.Move(centre + new Vector2(0, 0.03f * h));
        // The release is back at the press point, so comparing just the two ends would call this a
        // tap. The farthest point of the path has to count.
        g.Input.Release(centre);
        g.W.Step(6);
        Assert.Equal("Gallery", g.W.ActiveName);
        Assert.False(g.Store.HasKey(SaveKeys.OnPreviousBonus));

        // A small wobble is still a tap.
        g.Input.Press(centre);
        g.Input.Move(centre + new Vector2(0, 0.01f * h));
        g.Input.Release(centre + new Vector2(0, 0.01f * h));
        g.W.Step(6);
        Assert.Equal("L0", g.W.ActiveName);
    }
}

public class ArtTutorialTests : IDisposable
{
    public void Dispose() => World.Reset();

    /// <summary>
    /// The given keys are stored as 1 before the scene loads, since the tutorial picks its hint
    /// from them at its start. The two hint objects are created by the scene callback, so they can
    /// be returned only after LoadNow.
    /// </summary>
    private static (LevelWorld W, MemoryPreferenceStore Store, ScriptedInput Input, GameObject Tuts, GameObject Slide) Start(params string[] keys)
    {
        var w = new LevelWorld();
        var store = new MemoryPreferenceStore();
        Preferences.Store = store;
        foreach (var k in keys) store.SetInt(k, 1);
        var input = new ScriptedInput();
        w.World.Input.Source = input;
        GameObject tuts = null!, slide = null!;
        w.Scene("Gallery", s =>
        {
            tuts = new GameObject("Tuts", s);
            tuts.SetActive(false);
            slide = new GameObject("Slide", s);
            slide.SetActive(false);
            LevelWorld.Add<ArtTutorial>(s, "ArtTutorial", t => { t.tuts = tuts; t.tutsSlide = slide; });
        });
        w.World.Scenes.LoadNow("Gallery");
        return (w, store, input, tuts, slide);
    }

    [Fact]
    public void The_first_visit_after_a_bonus_level_shows_its_hint_after_a_pause_and_the_slide_hint_after_a_release()
    {
        var (w, store, input, tuts, slide) = Start(SaveKeys.FirstBonusStarted);
        w.Step();
        // The visit is recorded on the first step, before the hint appears, so leaving early still
        // counts as having visited.
        Assert.True(store.HasKey(SaveKeys.TutBack));
        w.Run(1.4f);
        Assert.False(tuts.ActiveSelf);
        w.Run(0.15f);
        Assert.True(tuts.ActiveSelf);
        // The slide hint does not come by waiting alone: three seconds without input leave it
        // hidden.
        w.Run(3f);
        Assert.False(slide.ActiveSelf);

        input.Tap(new Vector2(10, 10));
        w.Step(2);
        // The hint is due 2 s after the release, so it is absent here and present after another
        // 0.15 s.
        w.Run(1.9f);
        Assert.False(slide.ActiveSelf);
        w.Run(0.15f);
        Assert.True(slide.ActiveSelf);
        Assert.True(store.HasKey(SaveKeys.TutDone));

        input.Press(new Vector2(10, 10));
        w.Step();
        Assert.False(slide.ActiveSelf);
    }

    [Theory]
    [InlineData(false, 0f)]  // never shown: at once
    [InlineData(true, 2.5f)] // shown before: after the idle time and the half second of the start
    public void Later_visits_show_the_slide_hint(bool doneBefore, float after)
    {
        // The TutBack key marks the first visit as past, which is why the first hint must stay
        // hidden in both cases.
        var keys = new List<string> { SaveKeys.FirstBonusStarted, SaveKeys.TutBack };
        if (doneBefore) keys.Add(SaveKeys.TutDone);
        var (w, store, _, tuts, slide) = Start(keys.ToArray());
        w.Step();
        if (after > 0)
        {
            // For 2.5 s this checks at about 2.4 s that nothing shows and at about 2.55 s that the
            // hint does.
            w.Run(after - 0.1f);
            Assert.False(slide.ActiveSelf);
            w.Run(0.15f);
        }
        Assert.True(slide.ActiveSelf);
        Assert.True(store.HasKey(SaveKeys.TutDone));
        Assert.False(tuts.ActiveSelf);
    }
}
