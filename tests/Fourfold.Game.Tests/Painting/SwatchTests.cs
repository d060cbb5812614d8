/*
 * Checks how palette and bonus swatches get their colours, which one is selected when a level
 * starts, and what a press does. Make() builds a level from a list of X positions and steps two
 * frames, by which time the start selection has settled. That selection has two routes: a swatch
 * near the middle selects itself, or a delayed start clicks the second registered one. Tests read
 * the outcome from the touch handler's fields and from each swatch's mark, whose active state is
 * the selection ring.
 */
using System.Numerics;
using Fourfold.Engine;

namespace Fourfold.Game.Tests.Painting;

public class SwatchTests
{
    private sealed class Level
    {
        public PaintingFixture F = null!;
        public readonly List<ColorSelected> Swatches = new();
        public readonly List<PalletColorBonus> Bonus = new();
        public ColorPalette Palette = null!;
        public ColorsPaletteSelection P0 = null!, P1 = null!;
    }

    private static ColorsPaletteSelection MakePalette(string prefix) => new()
    {
        c1 = Texture.CreateSolid(prefix + "1", Color.White), c1Shape = Texture.CreateSolid(prefix + "1s", Color.White),
        c2 = Texture.CreateSolid(prefix + "2", Color.White), c2Shape = Texture.CreateSolid(prefix + "2s", Color.White),
        c3 = Texture.CreateSolid(prefix + "3", Color.White), c3Shape = Texture.CreateSolid(prefix + "3s", Color.White),
        c4 = Texture.CreateSolid(prefix + "4", Color.White), c4Shape = Texture.CreateSolid(prefix + "4s", Color.White),
    };

    /// <summary>Palette swatches at the given local X positions (index = position in the list), bonus swatches after them.</summary>
    private static Level Make(float[] swatchX, int bonusCount = 0, bool newMixing = false, int[]? indexNumbers = null, Action<PaintingFixture>? before = null)
    {
        var level = new Level { P0 = MakePalette("p0-"), P1 = MakePalette("p1-") };
        var f = level.F = new PaintingFixture();
        f.Build(_ =>
        {
            // Runs before any swatch exists, so a test can put objects in place that the swatches
            // look at when they start.
            before?.Invoke(f);
            f.Catalogue.colorsPalettes.Add(level.P0);
            // The order of adding sets the palette index: P0 is 0, in use from the start, and P1
            // is 1.
            f.Catalogue.colorsPalettes.Add(level.P1);
            var paletteGo = new GameObject("Palette");
            // X stays 0, so a swatch's local X is also its world X.
            paletteGo.Transform.Position = new Vector3(0f, 0.2f, -4f);
            level.Palette = paletteGo.AddComponent<ColorPalette>();
            level.Palette.newMixing = newMixing;
            for (var i = 0; i < swatchX.Length; i++)
            {
                var go = Swatch("Swatch" + i, paletteGo.Transform, swatchX[i]);
                var cs = go.AddComponent<ColorSelected>();
                // Without explicit numbers the list position is the colour index, so the first
                // swatch shows c1 and the second c2.
                cs.indexNumber = indexNumbers?[i] ?? i;
                cs.selection = Mark(go);
                level.Swatches.Add(cs);
            }
            for (var i = 0; i < bonusCount; i++)
            {
                var go = Swatch("Bonus" + i, null, -2f + i);
                // Replaces the position given by Swatch() and puts the bonus row at the far side,
                // away from the palette, so taps cannot hit the wrong kind.
                go.Transform.Position = new Vector3(-2f + 1.2f * i, 0.2f, 3.5f);
                var b = go.AddComponent<PalletColorBonus>();
                b.color = Texture.CreateSolid("bonus" + i, Color.White);
                b.selection = Mark(go);
                level.Bonus.Add(b);
            }
        }).Load();
        f.Step(2);
        return level;
    }

    private static GameObject Swatch(string name, Transform? parent, float localX)
    {
        var go = new GameObject(name);
        if (parent != null) go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = new Vector3(localX, 0f, 0f);
        go.AddComponent<BoxCollider>().Size = new Vector3(0.8f, 0.1f, 0.8f);
        go.AddComponent<MeshRenderer>().Materials.Add(new Material());
        return go;
    }

    private static GameObject Mark(GameObject swatch)
    {
        var mark = new GameObject(swatch.Name + "Mark");
        mark.Transform.SetParent(swatch.Transform, false);
        // Starts hidden, so a mark found active later was switched on by a selection.
        mark.SetActive(false);
        return mark;
    }

    [Theory]
    [InlineData(3)]
    [InlineData(7)]
    [InlineData(-1)]
    public void Any_index_past_the_third_shows_the_fourth_colour(int index)
    {
        // Numbers too large and negative ones end at the fourth colour instead of failing. X = -3
        // keeps the swatch well outside the middle.
        var l = Make(new[] { -3f }, indexNumbers: new[] { index });
        var s = l.Swatches[0];
        Assert.Same(l.P0.c4, s.color);
        Assert.Same(l.P0.c4Shape, s.ColorShape);
        Assert.Same(l.P0.c4, s.GetComponent<MeshRenderer>()!.Material!.MainTexture);
    }

    [Theory]
    [InlineData(0.5f, true)]
    [InlineData(-0.99f, true)]
    [InlineData(1f, false)]
    [InlineData(-1f, false)]
    public void A_swatch_strictly_inside_the_middle_selects_itself(float x, bool selects)
    {
        // The middle is the open interval from -1 to 1: 0.5 and -0.99 fall inside, while 1 and -1
        // themselves do not. The outer swatches at -3 and 3 never qualify.
        var l = Make(new[] { -3f, x, 3f });
        var middle = l.Swatches[1];
        // Either way the middle one ends selected: by itself, or as the second registered one by the delayed start.
        Assert.Equal(selects, l.F.Touch.isAutoSelected);
        Assert.Same(middle, l.F.Touch.autoSelected);
        Assert.Same(middle.ColorShape, l.F.Touch.colorMain);
        Assert.Same(middle, RingOnceStarted(l));
    }

    // Before play the palette is out of view and shows no ring; the picked swatch shows it once play starts.
    private static ColorSelected RingOnceStarted(Level l)
    {
        Assert.DoesNotContain(l.Swatches, s => s.selection!.ActiveSelf);
        l.F.Touch.GameStarted();
        // Assert.Single both finds the ring and proves that no other palette swatch shows one.
        return Assert.Single(l.Swatches, s => s.selection!.ActiveSelf);
    }

    [Fact]
    public void Of_several_self_selecting_swatches_the_last_to_start_stays_selected()
    {
        // Both -0.5 and 0.5 lie in the middle. The swatches start in list order, so the second one
        // overrides the first.
        var l = Make(new[] { -0.5f, 0.5f, 3f });
        Assert.Same(l.Swatches[1], l.F.Touch.autoSelected);
        Assert.Same(l.Swatches[1].ColorShape, l.F.Touch.colorMain);
        Assert.Same(l.Swatches[1], RingOnceStarted(l));
    }

    [Fact]
    public void A_self_selected_swatch_keeps_the_delayed_start_from_clicking_others()
    {
        var l = Make(new[] { 0f, -3f, 3f }, bonusCount: 2);
        // Swatch 0 selected itself, so neither the second palette swatch nor the second bonus swatch is clicked.
        Assert.Same(l.Swatches[0], l.F.Touch.autoSelected);
        Assert.Same(l.Swatches[0].ColorShape, l.F.Touch.colorMain);
        Assert.False(l.Bonus[1].selection!.ActiveSelf);
    }

    [Fact]
    public void With_fewer_than_two_swatches_nothing_is_selected_at_start()
    {
        // The lone swatch is outside the middle, and the delayed start looks for a second one that
        // does not exist, so both routes come up empty.
        var l = Make(new[] { -3f });
        Assert.False(l.F.Touch.isColorSelected);
        Assert.Null(l.F.Touch.autoSelected);
    }

    [Fact]
    public void Without_a_self_selected_swatch_the_second_bonus_swatch_ends_selected()
    {
        var l = Make(new[] { -3f, 3f }, bonusCount: 2);
        // The delayed start clicks the second palette swatch and then the second bonus swatch. The
        // bonus click replaces the colour, but autoSelected still names the palette swatch.
        Assert.Same(l.Swatches[1], l.F.Touch.autoSelected);
        Assert.Same(l.Bonus[1].color, l.F.Touch.colorMain);
        // No ring while the palette is out of view.
        Assert.False(l.Bonus[1].selection!.ActiveSelf);
        Assert.False(l.Swatches[1].selection!.ActiveSelf);
    }

    [Fact]
    public void In_a_tutorial_scene_only_the_middle_swatch_selects_itself()
    {
        // With these positions a normal level would pick the second swatch by the delayed start.
        // Listing the scene as a tutorial turns that route off, and no swatch is near enough to
        // the middle for the other.
        var l = Make(new[] { -3f, 3f }, before: f =>
        {
            var go = new GameObject("Sequencer");
            go.SetActive(false);
            var csm = go.AddComponent<CustomSceneManager>();
            csm.tutorials.Add(f.SceneName);
            CustomSceneManager._instance = csm;
        });
        Assert.Null(l.F.Touch.autoSelected);
        Assert.False(l.F.Touch.isColorSelected);
    }

    [Fact]
    public void Pressing_hands_over_the_fill_texture_of_a_palette_swatch_and_the_own_texture_of_a_bonus_swatch()
    {
        var l = Make(new[] { -2f, 2f }, bonusCount: 1);
        var f = l.F;

        f.Tap(l.Swatches[0]);
        // A palette swatch shows one texture and hands over another, its Shape; a bonus swatch
        // hands over the same texture it holds.
        Assert.Same(l.P0.c1Shape, f.Touch.colorMain);
        Assert.True(l.Swatches[0].selection!.ActiveSelf);
        Assert.False(l.Swatches[1].selection!.ActiveSelf);

        f.Tap(l.Bonus[0]);
        Assert.Same(l.Bonus[0].color, f.Touch.colorMain);
        Assert.True(l.Bonus[0].selection!.ActiveSelf);
        Assert.False(l.Swatches[0].selection!.ActiveSelf);
    }

    [Fact]
    public void A_press_while_the_level_is_over_marks_the_swatch_but_keeps_the_colour()
    {
        var l = Make(new[] { -2f, 2f });
        var f = l.F;
        var panel = new List<bool>();
        f.Rules.AssignShop(s => panel.Add(s));
        var before = f.Touch.colorMain;
        // Ends the level without a verdict from the rules, after the held colour has been noted
        // for comparison.
        f.Touch.Completed();

        f.Tap(l.Swatches[0]);

        Assert.True(l.Swatches[0].selection!.ActiveSelf);
        Assert.Same(before, f.Touch.colorMain);
        Assert.False(f.Touch.isColorSelected);
        // The press reaches the registered shop callback once, with false.
        Assert.Equal(new[] { false }, panel);
    }

    [Fact]
    public void A_palette_change_repaints_the_swatches_but_not_the_selected_colour()
    {
        var l = Make(new[] { -2f, 2f });
        var held = l.F.Touch.colorMain;

        // Each swatch keeps its index and looks it up in the new palette, so index 0 becomes P1.c1
        // and index 1 becomes P1.c2. The colour in hand stays the old one until a swatch is
        // pressed again, and the chosen index is stored under COLOR.
        l.F.Catalogue.SetIndex(1);

        Assert.Same(l.P1.c1, l.Swatches[0].color);
        Assert.Same(l.P1.c2, l.Swatches[1].GetComponent<MeshRenderer>()!.Material!.MainTexture);
        Assert.Same(held, l.F.Touch.colorMain);
        Assert.Equal(1, l.F.Store.GetInt("COLOR"));
    }

    [Fact]
    public void The_palette_waits_out_of_view_and_a_new_mixing_palette_switches_itself_off()
    {
        var shown = Make(new[] { -2f, 2f });
        Assert.Same(shown.Palette, shown.F.Touch.colorPalette);
        // The palette was built at Z = -4 with no parent, so 1.5 shows that loading moved it to
        // its waiting place.
        Assert.Equal(1.5f, shown.Palette.Transform.LocalPosition.Z, 4);

        var off = Make(new[] { -2f, 2f }, newMixing: true);
        Assert.False(off.Palette.GameObject.ActiveSelf);
        // A palette that switches itself off leaves the touch handler without one, so code that
        // uses this field must allow for null.
        Assert.Null(off.F.Touch.colorPalette);
        off.F.Touch.GameStarted(); // nothing to slide; must not throw
    }
}
