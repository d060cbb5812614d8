/*
 * Drives tap painting, hover highlighting, undo and the lock after a verdict through a level built
 * in code. Most tests call TwoAreas for a loaded level with two neighbouring areas, pick a colour,
 * then script the pointer or keys and step the world so that the input is processed. The results
 * are read from three places that have to agree: the area's colour and material, the history stack
 * on the touch script, and the isDone flags in the rules. Colours are compared by reference, so
 * the very texture picked must arrive on the area.
 */
using System.Numerics;
using Fourfold.Engine;

namespace Fourfold.Game.Tests.Painting;

public class TouchDetectionTests
{
    /// <summary>
    /// Areas A and B sit at x -1.5 and 1.5 and are each other's neighbour in the rules. They are
    /// created inside the Build callback, so both variables are null until it has run; take them
    /// from the returned tuple. The optional block at z 3 has neither the tag nor an area.
    /// </summary>
    private static (PaintingFixture f, DetectDroplette a, DetectDroplette b) TwoAreas(bool untaggedBlock = false)
    {
        DetectDroplette a = null!, b = null!;
        var f = new PaintingFixture();
        f.Build(_ =>
        {
            a = PaintingFixture.Area("A", -1.5f, 0f);
            b = PaintingFixture.Area("B", 1.5f, 0f);
            if (untaggedBlock) PaintingFixture.Area("Block", 0f, 3f, tagged: false, withArea: false);
            // A's record must stay first: tests read checkings[0] to learn whether A counts as
            // painted.
            f.Rules.checkings.Add(PaintingFixture.Record(a, b));
            f.Rules.checkings.Add(PaintingFixture.Record(b, a));
            // A third record keeps the level going after both areas are painted.
            f.Rules.checkings.Add(new ObjectDetail { mainObject = PaintingFixture.Area("C", 1.5f, -3f) });
        }).Load();
        f.Step();
        return (f, a, b);
    }

    [Fact]
    public void Tap_paints_the_area_records_its_earlier_colour_and_reports_it()
    {
        var (f, a, _) = TwoAreas();
        // The element type is nullable because a fill can be reported with no area at all.
        var reported = new List<DetectDroplette?>();
        f.Touch.startFill = dd => reported.Add(dd);
        f.Pick(f.Red);

        f.Tap(a);

        Assert.Same(f.Red, a.GetColor());
        Assert.Same(f.Red, a.render!.Materials[0].MainTexture);
        var record = Assert.Single(f.Touch.history);
        Assert.Same(a, record.shape);
        // Null marks a first paint: the record holds the colour from before the tap, not the new
        // one.
        Assert.Null(record.color);
        Assert.Equal(new DetectDroplette?[] { a }, reported);
        // Completing a tap also ends the hover, so no area is left as the current one.
        Assert.Null(f.Touch.currentDropLette);
        Assert.True(f.Rules.checkings[0].isDone);
    }

    [Fact]
    public void A_paint_redraws_the_kept_picture_through_its_ripple_and_then_the_picture_stands_still()
    {
        var (f, a, b) = TwoAreas();
        // The fixture's areas have no mesh; with one they are drawn, as in a level.
        foreach (var area in new[] { a, b })
            area.GameObject.AddComponent<MeshFilter>().Mesh = new Mesh(
                new[] { new Vector3(-0.5f, 0, -0.5f), new Vector3(0.5f, 0, -0.5f), new Vector3(0.5f, 0, 0.5f) }, new[] { 0, 1, 2 });
        var renderer = Assert.IsType<CollectingRenderer>(World.Current.Renderer);
        f.Pick(f.Red);
        // The first thirty steps let the loaded picture settle; the next thirty must then add no
        // redraw to that baseline.
        f.Step(30);
        var still = renderer.SceneRedraws;
        f.Step(30);
        Assert.Equal(still, renderer.SceneRedraws);

        f.Tap(a);
        // Any rise will do, because the ripple redraws over a number of frames that is not fixed
        // here.
        Assert.True(renderer.SceneRedraws > still, "the paint did not redraw the picture");
        // Three seconds outlast the ripple, so a later redraw would mean that the picture never
        // comes to rest.
        f.StepSeconds(3);
        var settled = renderer.SceneRedraws;
        f.Step(30);
        Assert.Equal(settled, renderer.SceneRedraws);
        Assert.Same(f.Red, a.render!.Materials[0].MainTexture);
    }

    [Fact]
    public void Undo_returns_the_earlier_colour_and_clears_a_first_paint()
    {
        var (f, a, _) = TwoAreas();
        f.Pick(f.Red);
        f.Tap(a);
        f.Pick(f.Green);
        f.Tap(a);
        // After red and then green the stack holds null below red. The first undo therefore pops
        // red and repaints it, and the second pops null and clears the area.
        Assert.Same(f.Red, f.Touch.history.Peek().color);

        f.Touch.UndoMove();
        Assert.Same(f.Red, a.GetColor());
        Assert.Same(f.Red, a.render!.Materials[0].MainTexture);

        f.Touch.UndoMove();
        // A cleared area reports Blank, unlike an area that was never painted, which reports null.
        // Its material shows a different texture, Empty.
        Assert.Same(f.Blank, a.GetColor());
        Assert.Same(f.Empty, a.render.Materials[0].MainTexture);
        // Clearing the area also has to take back its done mark, or the rules would still count it
        // as painted.
        Assert.False(f.Rules.checkings[0].isDone);
        Assert.Empty(f.Touch.history);
    }

    [Fact]
    public void The_U_key_undoes_the_latest_tap_paint()
    {
        var (f, a, _) = TwoAreas();
        f.Pick(f.Red);
        f.Tap(a);

        // The key is seen through the input source, so the undo happens during the step and not at
        // this call.
        f.Input.Key(Key.U);
        f.Step();

        Assert.Same(f.Blank, a.GetColor());
        Assert.Empty(f.Touch.history);
    }

    [Theory]
    [InlineData("empty space")]
    [InlineData("untagged object")]
    public void Release_off_an_area_paints_nothing_and_keeps_the_hover(string where)
    {
        var (f, a, _) = TwoAreas(untaggedBlock: true);
        f.Pick(f.Red);
        // The first target is a bare spot at z -4.5; the second lies on the untagged block, which
        // can be hit but must not count as an area.
        var target = where == "empty space" ? f.ScreenOf(new Vector3(0f, 0f, -4.5f)) : f.ScreenOf(new Vector3(0f, 0.1f, 3f));

        f.Input.Press(f.ScreenOf(a));
        f.Step();
        Assert.Same(a, f.Touch.currentDropLette);
        Assert.True(a.highlight!.ActiveSelf);
        f.Input.Release(target);
        f.Step(2);

        Assert.Empty(f.Touch.history);
        Assert.Null(a.GetColor());
        // Releasing off an area leaves the hover where it was, whereas holding the pointer over
        // empty space clears it.
        Assert.Same(a, f.Touch.currentDropLette);
        Assert.True(a.highlight.ActiveSelf);
    }

    [Fact]
    public void Hover_moves_the_grey_highlight_from_area_to_area_and_off_over_empty_space()
    {
        var (f, a, b) = TwoAreas();
        f.Pick(f.Red);

        f.Input.Press(f.ScreenOf(a));
        f.Input.Hold(f.ScreenOf(b));
        f.Step(3);
        Assert.Same(b, f.Touch.currentDropLette);
        Assert.False(a.highlight!.ActiveSelf);
        Assert.True(b.highlight!.ActiveSelf);

        // The pointer is still down here. That is what separates this from a release over the same
        // spot, which keeps the highlight.
        f.Input.Hold(f.ScreenOf(new Vector3(0f, 0f, -4.5f)));
        f.Step(2);
        Assert.Null(f.Touch.currentDropLette);
        Assert.False(b.highlight.ActiveSelf);
    }

    [Fact]
    public void A_release_over_another_area_than_the_hovered_one_paints_it_and_leaves_no_highlight_behind()
    {
        var (f, a, b) = TwoAreas();
        f.Pick(f.Red);
        f.Input.Press(f.ScreenOf(a));
        // The release comes straight after the press, with no hold over B between them. The paint
        // must follow the area under the release, and both highlights must end up off.
        f.Input.Release(f.ScreenOf(b));
        f.Step(3);

        Assert.Null(a.GetColor());
        Assert.Same(f.Red, b.GetColor());
        Assert.False(a.highlight!.ActiveSelf);
        Assert.False(b.highlight!.ActiveSelf);
    }

    [Fact]
    public void A_tagged_object_without_an_area_reports_a_fill_with_no_area_and_records_nothing()
    {
        // TwoAreas does not fit here, since its tagged objects all carry an area. This object
        // keeps the tag but has none, so the tap hits something with nothing to paint.
        var f = new PaintingFixture();
        f.Build(_ => PaintingFixture.Area("Bare", 0f, 0f, withArea: false)).Load();
        f.Step();
        var reported = new List<DetectDroplette?>();
        f.Touch.startFill = dd => reported.Add(dd);
        f.Pick(f.Red);

        // With no area to pass, the tap is aimed at the object's position on the screen.
        f.Tap(f.ScreenOf(new Vector3(0f, 0.1f, 0f)));

        Assert.Empty(f.Touch.history);
        Assert.Equal(new DetectDroplette?[] { null }, reported);
    }

    [Fact]
    public void Nothing_is_painted_without_a_selected_colour()
    {
        var (f, a, _) = TwoAreas();
        // No colour has been picked before this tap, so the area keeps null and no record is
        // pushed.
        f.Tap(a);
        Assert.Null(a.GetColor());
        Assert.Empty(f.Touch.history);
    }

    [Fact]
    public void Pointer_over_an_interface_element_neither_hovers_nor_paints()
    {
        var (f, a, _) = TwoAreas();
        var canvasGo = new GameObject("Canvas");
        canvasGo.AddComponent<Canvas>();
        var panel = new GameObject("Panel");
        panel.Transform.SetParent(canvasGo.Transform, false);
        // Stretched over its parent, the panel covers area A on the screen, so the pointer meets
        // the interface first.
        panel.AddComponent<UiRect>().Stretch();
        panel.AddComponent<UiImage>();
        f.Step();
        f.Pick(f.Red);

        f.Input.Press(f.ScreenOf(a));
        f.Step();
        Assert.Null(f.Touch.currentDropLette);
        Assert.False(a.highlight!.ActiveSelf);
        f.Input.Release(f.ScreenOf(a));
        f.Step(2);

        Assert.Null(a.GetColor());
        Assert.Empty(f.Touch.history);
    }

    [Fact]
    public void After_the_verdict_undo_is_refused_and_keeps_every_record_and_selection_is_refused()
    {
        // Two neighbouring reds end the level. From then on the touch script is locked: undo and
        // colour selection do nothing until Revert is called.
        var (f, a, b) = TwoAreas();
        var clicks = 0;
        f.Touch.clickEvent = _ => clicks++;
        f.Pick(f.Red);
        f.Tap(a);
        f.Tap(b); // clash with A
        Assert.True(f.Rules.isCompleted);
        Assert.True(f.Touch.complete);
        Assert.False(f.Touch.isColorSelected);
        Assert.Equal(2, f.Touch.history.Count);
        // Reset so that the count covers just the selections tried after the verdict.
        clicks = 0;

        // Undo is tried by direct call and by key, since both ways have to respect the lock.
        f.Touch.UndoMove();
        f.Input.Key(Key.U);
        f.Step();
        Assert.Equal(2, f.Touch.history.Count);
        Assert.Same(b, f.Touch.history.Peek().shape);
        Assert.Same(f.Red, b.GetColor());

        f.Touch.AddObject(f.Green);
        Assert.Same(f.Red, f.Touch.colorMain);
        Assert.False(f.Touch.isColorSelected);
        Assert.Equal(0, clicks);

        // Revert lifts the lock, so the same selection that was refused above now succeeds and
        // raises the click event once.
        f.Touch.Revert();
        f.Touch.AddObject(f.Green);
        Assert.True(f.Touch.isColorSelected);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Undo_with_an_empty_history_leaves_the_started_level_as_it_is()
    {
        ColorPalette palette = null!;
        GameObject overlay = null!;
        var f = new PaintingFixture();
        f.Build(_ =>
        {
            palette = new GameObject("Palette").AddComponent<ColorPalette>();
            var shop = new GameObject("Shop").AddComponent<ShopSystem>();
            overlay = new GameObject("Overlay");
            overlay.SetActive(false);
            shop.overlayPanel = overlay;
        }).Load();
        f.Step();
        var panelCalls = new List<bool>();
        f.Rules.AssignShop(s => panelCalls.Add(s)); // after the shop registered its own
        f.Touch.GameStarted();
        // Gives the palette time to finish its move to z 1, so that any later shift can be blamed
        // on the undo.
        f.StepSeconds(0.6f);
        Assert.Equal(1f, palette.Transform.LocalPosition.Z, 3);
        Assert.Equal(new[] { false }, panelCalls);
        // The start itself made one call with false; clearing it leaves the list to calls caused
        // by the undo.
        panelCalls.Clear();

        f.Touch.UndoMove();
        f.Input.Key(Key.U);
        f.StepSeconds(0.6f);

        Assert.False(overlay.ActiveSelf);
        Assert.Equal(1f, palette.Transform.LocalPosition.Z, 3);
        Assert.Empty(panelCalls);
    }

    [Fact]
    public void UndoSkip_discards_the_top_record_and_tolerates_an_empty_history()
    {
        var (f, a, _) = TwoAreas();
        f.Pick(f.Red);
        f.Tap(a);

        // UndoSkip drops the record but leaves the paint on the area, unlike UndoMove, which
        // restores the earlier colour.
        f.Touch.UndoSkip();
        Assert.Empty(f.Touch.history);
        Assert.Same(f.Red, a.GetColor());

        f.Touch.UndoSkip();
        Assert.Empty(f.Touch.history);
    }

    [Fact]
    public void AddEvent_wires_the_second_callback_as_the_fill_report()
    {
        var (f, a, _) = TwoAreas();
        var calls = new List<string>();
        // The order of the arguments matters: picking a colour and tapping run just the second
        // callback, so swapping them would silently change which one reports fills.
        f.Touch.AddEvent(_ => calls.Add("start"), _ => calls.Add("finish"), _ => calls.Add("recall"));
        f.Pick(f.Red);

        f.Tap(a);

        Assert.Equal(new[] { "finish" }, calls);
        Assert.NotNull(f.Touch.tutsEvents);
    }
}
