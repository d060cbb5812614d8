/*
 * Checks canvas scaling, rect layout, hit order, buttons, pointer events and the draw list of the
 * UI. Tests start from Fresh, which resets the world and sets the view size, then build a tree
 * with MakeCanvas and Element and read the results from World.Current.Ui or from the elements.
 * Sizes are given in reference pixels, while screen rects, pointer positions and hit points are in
 * view pixels, so most expected numbers carry the canvas scale. Pointer tests feed a ScriptedInput
 * and step the world to play it; Fixture bundles that set-up for the button tests.
 */
using System.Numerics;

namespace Fourfold.Engine.Tests.Ui;

public sealed class UiTests
{
    /// <summary>
    /// The default view is half of the 1080 x 1920 reference size that the canvas tests below rely
    /// on, so 200 reference pixels cover 100 view pixels unless a test asks for another view.
    /// </summary>
    private static World Fresh(int width = 540, int height = 960)
    {
        var world = World.Reset();
        world.ScreenWidth = width;
        world.ScreenHeight = height;
        return world;
    }

    private static Canvas MakeCanvas(string name = "Canvas", int sortOrder = 0)
    {
        var canvas = new GameObject(name).AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>An element pinned at the bottom-left corner of its parent, in reference pixels.</summary>
    private static T Element<T>(Component parent, string name, float x, float y, float w, float h) where T : Component, new()
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform);
        var rect = go.AddComponent<UiRect>();
        // With anchors and pivot all at zero, AnchoredPosition is the distance between the two
        // bottom-left corners and SizeDelta is the full size. Other anchors would make SizeDelta
        // relative to the parent's size.
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
        rect.AnchoredPosition = new Vector2(x, y);
        rect.SizeDelta = new Vector2(w, h);
        return go.AddComponent<T>();
    }

    private static void AssertRect(Rect expected, Rect actual)
    {
        // Two decimals are enough here: scales such as 2/3 have no exact float value, so an exact
        // comparison could fail on rounding.
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
        Assert.Equal(expected.Width, actual.Width, 2);
        Assert.Equal(expected.Height, actual.Height, 2);
    }

    /// <summary>
    /// Match 0 takes the width ratio and 1 the height ratio. Halfway, the blend is sqrt(0.66667 x
    /// 0.5625) = 0.61237, where a plain average would give 0.61458; four decimals tell the two
    /// apart.
    /// </summary>
    [Theory]
    [InlineData(0f, 720f / 1080f)]
    [InlineData(1f, 1080f / 1920f)]
    [InlineData(0.5f, 0.61237f)] // geometric mean of the two ratios
    public void The_canvas_scale_blends_width_and_height_ratios(float match, float expected)
    {
        Fresh(720, 1080);
        var canvas = MakeCanvas();
        canvas.MatchWidthOrHeight = match;
        Assert.Equal(expected, canvas.ScaleFactor, 4);
    }

    [Fact]
    public void Anchors_pivot_and_offsets_place_rects_at_a_non_reference_view_size()
    {
        var world = Fresh(720, 1080);
        var canvas = MakeCanvas();
        canvas.MatchWidthOrHeight = 0; // scale 2/3
        const float s = 2f / 3f;

        var corner = new GameObject("Corner").AddComponent<UiRect>();
        corner.Transform.SetParent(canvas.Transform);
        // Anchors and pivot in the top-right corner make the negative offsets pull the rect
        // inwards: its right edge is at 720 - 13.33 = 706.67 and its left edge 133.33 further
        // left, at 573.33.
        corner.AnchorMin = corner.AnchorMax = corner.Pivot = Vector2.One;
        corner.AnchoredPosition = new Vector2(-20, -30);
        corner.SizeDelta = new Vector2(200, 100);
        AssertRect(new Rect(720 - 20 * s - 200 * s, 1080 - 30 * s - 100 * s, 200 * s, 100 * s), corner.ScreenRect);

        var panel = new GameObject("Panel").AddComponent<UiRect>();
        panel.Transform.SetParent(canvas.Transform);
        panel.AnchorMin = Vector2.Zero;
        panel.AnchorMax = new Vector2(1, 0.5f);
        // Where the anchors are apart, SizeDelta is added to the span between them. Across, that
        // is 720 - 100 x 2/3 = 653.33 view pixels; upwards, 0 keeps the full lower half, 540.
        panel.SizeDelta = new Vector2(-100, 0); // 50 reference pixels of margin left and right
        AssertRect(new Rect(50 * s, 0, 720 - 100 * s, 540), panel.ScreenRect);

        var dot = new GameObject("Dot").AddComponent<UiRect>();
        dot.Transform.SetParent(panel.Transform);
        dot.Pivot = Vector2.Zero;
        dot.AnchoredPosition = new Vector2(15, 15);
        dot.SizeDelta = new Vector2(30, 30);
        // The dot's anchors keep their defaults, which put its origin at the panel's centre, (360,
        // 270). Its offset of 15 and size of 30 become 10 and 20 at scale 2/3.
        AssertRect(new Rect(360 + 10, 270 + 10, 20, 20), dot.ScreenRect);

        panel.Transform.LocalScale = new Vector3(2, 2, 1); // scales the panel and its children about its pivot (360, 270)
        // Doubling about (360, 270) doubles the distance from that point as well as the size: 10
        // becomes 20 and 20 becomes 40.
        AssertRect(new Rect(380, 290, 40, 40), dot.ScreenRect);

        world.ScreenWidth = 1080; world.ScreenHeight = 1920; // the cache follows the view size
        Assert.Equal(1f, canvas.ScaleFactor);
        // At scale 1 the panel's centre is (540, 480). The panel's own scale of 2 still applies,
        // so 15 becomes 30 and 30 becomes 60.
        AssertRect(new Rect(540 + 30, 480 + 30, 60, 60), dot.ScreenRect);
    }

    [Fact]
    public void Hits_come_topmost_first_across_siblings_children_and_canvases()
    {
        Fresh();
        var main = MakeCanvas("Main", 0);
        var top = MakeCanvas("Top", 5);
        var under = MakeCanvas("Under", -1); // made last but sorted below
        var a = Element<UiImage>(main, "A", 0, 0, 400, 400);
        var c = Element<UiImage>(a, "C", 0, 0, 200, 200); // child of A: above A
        var b = Element<UiImage>(main, "B", 50, 50, 300, 300); // later sibling of A: above A and C
        var t = Element<UiImage>(top, "T", 0, 0, 200, 200);
        var u = Element<UiImage>(under, "U", 0, 0, 500, 500);
        // These four cover both points probed below and come after A and B under the same canvas,
        // so any of them that took hits would show up in the lists.
        Element<UiText>(main, "Label", 0, 0, 500, 500).Text = "no hits by default";
        Element<UiImage>(main, "Passive", 0, 0, 500, 500).RaycastTarget = false;
        Element<UiImage>(main, "Hidden", 0, 0, 500, 500).GameObject.SetActive(false);
        Element<UiImage>(main, "Off", 0, 0, 500, 500).Enabled = false;

        var names = World.Current.Ui.RaycastAll(new Vector2(60, 60)).Select(h => h.GameObject.Name).ToArray();
        // Sort order decides first (5, 0, -1), then the tree within a canvas: later siblings come
        // before earlier ones and a child before its parent.
        Assert.Equal(new[] { "T", "B", "C", "A", "U" }, names);
        // In view pixels A ends at 200, B at 175 and T at 100, while U reaches 250, so U alone
        // contains (220, 220).
        Assert.Equal(new[] { "U" }, World.Current.Ui.RaycastAll(new Vector2(220, 220)).Select(h => h.GameObject.Name));
        Assert.Empty(World.Current.Ui.RaycastAll(new Vector2(539, 959)));
        _ = (a, b, c, t, u);
    }

    [Theory]
    [InlineData("visible", true)]
    [InlineData("clear colour", true)] // an invisible image still takes hits (a hit area)
    [InlineData("group alpha 0", false)]
    [InlineData("group not blocking", false)]
    [InlineData("not a target", false)]
    public void Whether_an_element_blocks_the_pointer(string setup, bool blocks)
    {
        Fresh();
        var canvas = MakeCanvas();
        var image = Element<UiImage>(canvas, "Cover", 100, 100, 200, 200);
        // The group sits on the canvas object, not on the image, so its settings have to reach the
        // image through the parent chain.
        var group = canvas.GameObject.AddComponent<UiGroup>();
        // "visible" matches no case on purpose: it tests the untouched defaults.
        switch (setup)
        {
            case "clear colour": image.Color = Color.Clear; break;
            case "group alpha 0": group.Alpha = 0; break;
            case "group not blocking": group.BlocksRaycasts = false; break;
            case "not a target": image.RaycastTarget = false; break;
        }
        var ui = World.Current.Ui;
        // The cover spans 50 to 150 view pixels both ways, so (75, 75) is inside and (200, 200) is
        // outside.
        Assert.Equal(blocks, ui.IsPointerOverUi(new Vector2(75, 75)));
        Assert.Equal(blocks, ui.RaycastAll(new Vector2(75, 75)).Count == 1);
        Assert.False(ui.IsPointerOverUi(new Vector2(200, 200)));
    }

    [Fact]
    public void Group_alpha_multiplies_down_and_a_closed_group_disables_buttons()
    {
        Fresh();
        var canvas = MakeCanvas();
        var outer = canvas.GameObject.AddComponent<UiGroup>();
        outer.Alpha = 0.5f;
        var panel = Element<UiGroup>(canvas, "Panel", 0, 0, 540, 960);
        panel.Alpha = 0.5f;
        var image = Element<UiImage>(panel, "Image", 0, 0, 100, 100);
        image.Color = new Color(1, 0, 0, 0.8f);
        var button = image.GameObject.AddComponent<UiButton>();

        var item = Assert.Single(World.Current.Ui.CollectDrawList());
        // 0.5 x 0.5 x 0.8: both groups and the image's own alpha multiply together.
        Assert.Equal(0.2f, item.Color.A, 4);
        Assert.Equal(0.2f, image.EffectiveAlpha, 4);
        Assert.True(button.IsInteractable);

        panel.Interactable = false;
        Assert.False(button.IsInteractable);
        // The image's red is 1, so the tinted red equals the button's disabled red and can be
        // compared directly.
        Assert.Equal(button.DisabledColor.R, World.Current.Ui.CollectDrawList()[0].Color.R, 4);
        panel.Enabled = false; // a disabled group has no effect
        Assert.True(button.IsInteractable);
        // Without the panel's factor, 0.5 x 0.8 = 0.4 remains; the outer group still counts.
        Assert.Equal(0.4f, World.Current.Ui.CollectDrawList()[0].Color.A, 4);
    }

    /// <summary>
    /// Two buttons side by side with click counters and a scripted pointer. The constructor resets
    /// the world, so a test makes one Fixture and builds whatever else it needs after it.
    /// </summary>
    private sealed class Fixture
    {
        public readonly World World;
        public readonly ScriptedInput Input = new();
        public readonly Canvas Canvas;
        public readonly UiButton Ok, Cancel;
        public int OkClicks, CancelClicks;

        public Fixture()
        {
            World = Fresh();
            World.Input.Source = Input;
            Canvas = MakeCanvas();
            // In view pixels Ok spans 0 to 100 across and Cancel 150 to 250, both 0 to 50 high.
            // OnOk and OnCancel are their centres, and Nowhere lies above both.
            Ok = Element<UiImage>(Canvas, "Ok", 0, 0, 200, 100).GameObject.AddComponent<UiButton>();
            Cancel = Element<UiImage>(Canvas, "Cancel", 300, 0, 200, 100).GameObject.AddComponent<UiButton>();
            Ok.OnClick.AddListener(() => OkClicks++);
            Cancel.OnClick.AddListener(() => CancelClicks++);
        }

        /// <summary>
        /// Plays the queued input to its end, then one more frame. The loop ends only because
        /// stepping the world drains the queue.
        /// </summary>
        public void Run() { while (Input.Pending > 0) World.Step(0.016f); World.Step(0.016f); }
    }

    // Reference pixels are half of the 540 x 960 view's pixels.
    private static readonly Vector2 OnOk = new(50, 25), OnCancel = new(200, 25), Nowhere = new(270, 400);

    [Fact]
    public void A_click_needs_press_and_release_on_the_same_interactable_button()
    {
        var f = new Fixture();
        f.Input.Tap(OnOk);
        f.Run();
        Assert.Equal((1, 0), (f.OkClicks, f.CancelClicks));

        // Three gestures that must not click: pressed on Ok and released on Cancel, pressed on
        // Cancel and released on empty space, pressed on empty space and released on Ok. The
        // counts therefore stay at (1, 0).
        f.Input.Press(OnOk); f.Input.Release(OnCancel); // slid off to the other button
        f.Input.Press(OnCancel); f.Input.Release(Nowhere);
        f.Input.Press(Nowhere); f.Input.Release(OnOk);
        f.Run();
        Assert.Equal((1, 0), (f.OkClicks, f.CancelClicks));

        f.Ok.Interactable = false;
        f.Input.Tap(OnOk);
        f.Run();
        Assert.Equal(1, f.OkClicks);
        Assert.False(f.Ok.IsPressed);
    }

    [Fact]
    public void A_pressed_button_shows_pressed_only_while_the_pointer_stays_over_it()
    {
        var f = new Fixture();
        f.Input.Press(OnOk);
        // Single steps are used instead of Run so that the state can be read while the pointer is
        // still down.
        f.World.Step(0.016f);
        Assert.True(f.Ok.IsPressed);
        // Ok was made first under the canvas, so it is drawn first and is item 0.
        Assert.Equal(f.Ok.PressedColor, f.World.Ui.CollectDrawList()[0].Color);
        f.Input.Hold(Nowhere);
        f.World.Step(0.016f);
        Assert.False(f.Ok.IsPressed);
        f.Input.Hold(OnOk);
        f.World.Step(0.016f);
        Assert.True(f.Ok.IsPressed);
        f.Input.Release(OnOk);
        f.World.Step(0.016f);
        Assert.False(f.Ok.IsPressed);
        // Leaving the button and coming back before the release still counts as one click.
        Assert.Equal(1, f.OkClicks);
    }

    [Fact]
    public void An_element_on_top_blocks_the_button_below()
    {
        var f = new Fixture();
        // Made after the buttons under the same canvas, so it lies above them. A clear colour does
        // not stop it from taking the hit.
        var overlay = Element<UiImage>(f.Canvas, "Overlay", 0, 0, 540, 960);
        overlay.Color = Color.Clear;
        f.Input.Tap(OnOk);
        f.Run();
        Assert.Equal(0, f.OkClicks);
        Assert.True(f.World.Ui.IsPointerOverUi(OnOk * 2));

        // An inactive overlay leaves the hit test, and the same tap now reaches Ok.
        overlay.GameObject.SetActive(false);
        f.Input.Tap(OnOk);
        f.Run();
        Assert.Equal(1, f.OkClicks);
    }

    [Fact]
    public void Persistent_calls_of_a_button_run_on_click()
    {
        var f = new Fixture();
        var counter = f.Ok.GameObject.AddComponent<Counter>();
        // The call targets the GameObject and names the method as a string, so Add has to be found
        // on one of its components. Using nameof keeps the string in step if the method is
        // renamed.
        f.Ok.OnClick.Calls.Add(new PersistentCall { Target = f.Ok.GameObject, Method = nameof(Counter.Add), Argument = 3 });
        f.Input.Tap(OnOk);
        f.Run();
        // Add accumulates, so a call made twice would show as 6. The listener added in code runs
        // for the same click too.
        Assert.Equal(3, counter.Total);
        Assert.Equal(1, f.OkClicks);
    }

    public sealed class Counter : Behaviour
    {
        public int Total;
        public void Add(int n) => Total += n;
    }

    /// <summary>
    /// Writes each event as text with coordinates rounded to whole numbers, so a test can compare
    /// order and values in one list. Drag entries hold the movement since the last event, not a
    /// position.
    /// </summary>
    private sealed class Handler : Behaviour, IUiPointerDownHandler, IUiPointerUpHandler, IUiClickHandler, IUiDragHandler
    {
        public readonly List<string> Log = new();
        public void OnUiPointerDown(Vector2 p) => Log.Add($"down {p.X:0},{p.Y:0}");
        public void OnUiPointerUp(Vector2 p) => Log.Add($"up {p.X:0},{p.Y:0}");
        public void OnUiClick() => Log.Add("click");
        public void OnUiDrag(Vector2 d) => Log.Add($"drag {d.X:0},{d.Y:0}");
    }

    [Fact]
    public void Pointer_events_go_to_the_first_handler_above_the_element_hit()
    {
        var world = Fresh();
        var input = new ScriptedInput();
        world.Input.Source = input;
        var canvas = MakeCanvas();
        var strip = Element<Handler>(canvas, "Strip", 0, 0, 540, 200); // no graphic: hit through its child
        // The picture fills the strip and is what the pointer hits; with no handler of its own,
        // the events pass up to the strip.
        Element<UiImage>(strip, "Picture", 0, 0, 540, 200);

        // 60 pixels in two steps give two drags of 30 each.
        input.Drag(new Vector2(100, 100), new Vector2(160, 100), steps: 2);
        input.Tap(new Vector2(10, 10));
        // The count must cover the frames of both gestures, or the log ends early.
        for (var i = 0; i < 7; i++) world.Step(0.016f);
        // The drag ends in a click as well, because press and release both land on the same
        // handler.
        Assert.Equal(new[] { "down 100,100", "drag 30,0", "drag 30,0", "up 160,100", "click", "down 10,10", "up 10,10", "click" }, strip.Log);
    }

    [Fact]
    public void The_draw_list_runs_bottom_first_with_fill_tint_and_scaled_text()
    {
        Fresh(); // 540 x 960: half the reference size
        var back = MakeCanvas("Back", 0);
        var front = MakeCanvas("Front", 1);
        var label = Element<UiText>(front, "Label", 0, 0, 400, 100);
        label.Text = "LEVEL 7";
        label.FontSize = 60;
        label.Bold = true;
        var bar = Element<UiImage>(back, "Bar", 0, 0, 400, 40);
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 0.4f;
        Element<UiImage>(back, "Empty", 0, 0, 400, 40).Color = Color.Clear; // invisible: not drawn
        Element<UiText>(back, "Blank", 0, 0, 400, 40); // no text: not drawn

        var items = World.Current.Ui.CollectDrawList();
        // The label was made first but is drawn last, because its canvas has the higher sort
        // order.
        Assert.Equal(new[] { "Bar", "Label" }, items.Select(i => i.Element.GameObject.Name));
        Assert.Equal((FillMethod.Horizontal, 0.4f), (items[0].FillMethod, items[0].FillAmount));
        // The rect keeps its full width of 200 view pixels although the fill is 0.4; the fill
        // travels as separate fields of the item.
        AssertRect(new Rect(0, 0, 200, 20), items[0].Rect);
        // The font size is scaled like the rects: 60 x 0.5 = 30. Bold is expressed through the
        // font name.
        Assert.Equal((UiDrawKind.Text, "LEVEL 7", 30f, "NotoSans-Bold"), (items[1].Kind, items[1].Text, items[1].FontSize, items[1].Font));
    }

    [Fact]
    public void Fades_drive_groups_and_images()
    {
        var world = Fresh();
        var canvas = MakeCanvas();
        var group = canvas.GameObject.AddComponent<UiGroup>();
        var image = Element<UiImage>(canvas, "Image", 0, 0, 10, 10);
        Tween.Fade(group, 0f, 0.5f);
        Tween.Fade(image, 0.5f, 1f).SetEase(Ease.OutSine);
        world.Step(0.25f);
        Assert.Equal(0.5f, group.Alpha, 4);
        // A quarter of the way through, OutSine gives sin(π/8) = 0.38268, so alpha falls from 1
        // towards 0.5 by half of that, to 0.80866.
        Assert.Equal(1f - 0.5f * MathF.Sin(MathF.PI / 8), image.Color.A, 4);
        world.Step(0.25f);
        Assert.Equal(0f, group.Alpha);
        Assert.False(world.Ui.IsPointerOverUi(new Vector2(5, 5)));
    }

    [Fact]
    public void A_world_space_canvas_follows_the_camera_and_takes_no_hits()
    {
        var world = Fresh(); // 540 x 960: 96 px per world unit under the standard camera
        var camGo = new GameObject("Camera") { Tag = "MainCamera" };
        camGo.Transform.LocalPosition = new Vector3(0, 10, 0);
        camGo.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        camGo.AddComponent<Camera>();

        var canvas = new GameObject("Cover").AddComponent<Canvas>();
        canvas.WorldSpace = true;
        canvas.ReferenceWidth = 200;
        canvas.ReferenceHeight = 100;
        // 200 x 100 reference pixels over 2 x 1 world units make 100 reference pixels per unit, or
        // 0.96 view pixels for each.
        canvas.WorldSize = new Vector2(2, 1);
        canvas.Transform.LocalPosition = new Vector3(1, 0, 2);
        canvas.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        var image = Element<UiImage>(canvas, "Image", 100, 50, 100, 50); // the upper-right quarter

        // The view centre (270, 480) shows the point below the camera. The canvas is 1 unit right
        // and 2 up from it, so its centre is (366, 672); at 192 x 96 its corner is (270, 624).
        AssertRect(new Rect(270, 624, 192, 96), canvas.ScreenRect);
        AssertRect(new Rect(366, 672, 96, 48), image.ScreenRect);
        Assert.Single(world.Ui.CollectDrawList());
        // Tested at the image's own centre, so the empty result comes from the canvas being in
        // world space and not from a missed point.
        Assert.Empty(world.Ui.RaycastAll(image.ScreenRect.Center));
        Assert.False(world.Ui.IsPointerOverUi(image.ScreenRect.Center));

        camGo.Transform.LocalPosition = new Vector3(1, 10, 0); // the view moves right: the cover moves left on screen
        // One unit of camera movement is 96 pixels: 366 - 96 = 270. The cached rect has to follow
        // the camera although the canvas itself did not change.
        AssertRect(new Rect(270, 672, 96, 48), image.ScreenRect);
    }
}
