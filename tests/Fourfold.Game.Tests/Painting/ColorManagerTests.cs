/*
 * Tests how ColorManager turns colour numbers and bonus colour names into textures, and how
 * LoadSavedColors and Colorize use colours. Catalogue starts a fresh world and preference store
 * and wakes one manager with the given palettes, so it has to run before a test builds its other
 * objects. The tests then query that manager, change its choice, or add objects that look up their
 * saved colour through it. The Colorize test stands apart and needs no world.
 */
using Fourfold.Engine;

namespace Fourfold.Game.Tests.Painting;

public class ColorManagerTests
{
    /// <summary>
    /// The names carry prefix, slot and an "s" for the shape, so one string shows which palette and
    /// slot an answer came from: "b2s" is the second shape of palette b.
    /// </summary>
    private static ColorsPaletteSelection Palette(string p) => new()
    {
        c1 = Texture.CreateSolid(p + "1", Color.White), c1Shape = Texture.CreateSolid(p + "1s", Color.White),
        c2 = Texture.CreateSolid(p + "2", Color.White), c2Shape = Texture.CreateSolid(p + "2s", Color.White),
        c3 = Texture.CreateSolid(p + "3", Color.White), c3Shape = Texture.CreateSolid(p + "3s", Color.White),
        c4 = Texture.CreateSolid(p + "4", Color.White), c4Shape = Texture.CreateSolid(p + "4s", Color.White),
    };

    /// <summary>A catalogue on its own (no level loaded), with the given stored "COLOR".</summary>
    private static ColorManager Catalogue(int? stored, params ColorsPaletteSelection[] palettes)
    {
        // Later catalogues remove themselves when one already exists, so each call needs an empty
        // world; one test calls this three times.
        World.Reset();
        var store = new MemoryPreferenceStore();
        if (stored is { } s) store.SetInt("COLOR", s);
        // The store has to be in place before the manager wakes, so that it finds the stored
        // choice. A null argument leaves the key absent.
        Preferences.Store = store;
        var go = new GameObject("Colors");
        // The object sleeps while its lists are filled, so the component does not start with empty
        // palettes.
        go.SetActive(false);
        var cm = go.AddComponent<ColorManager>();
        cm.colorsPalettes.AddRange(palettes);
        cm.blank = Texture.CreateSolid("blank", Color.White);
        go.SetActive(true);
        World.Current.Step(0.016f);
        return cm;
    }

    [Theory]
    [InlineData(0, "1")]
    [InlineData(1, "2")]
    [InlineData(2, "3")]
    [InlineData(3, "4")]
    [InlineData(-1, "4")]
    [InlineData(9, "4")]
    public void Colour_numbers_past_the_third_give_the_fourth_pair(int number, string expected)
    {
        // Nothing is stored, so the first palette is used: number 1 gives "a2" and "a2s", while -1
        // and 9 fall through to "a4".
        var cm = Catalogue(null, Palette("a"), Palette("b"));
        var swatch = cm.GetColorsSelection(number, out var shape);
        Assert.Equal("a" + expected, swatch!.Name);
        Assert.Equal("a" + expected + "s", shape!.Name);
    }

    [Fact]
    public void The_stored_palette_is_used_and_a_stale_index_falls_back_to_the_first()
    {
        Assert.Equal("b1", Catalogue(1, Palette("a"), Palette("b")).GetColorsSelection(0, out _)!.Name);

        var stale = Catalogue(5, Palette("a"), Palette("b"));
        Assert.Equal("a1", stale.GetColorsSelection(0, out var shape)!.Name);
        Assert.Equal("a1s", shape!.Name);
        // Index 5 does not exist among two palettes, and the manager reports the 0 it fell back
        // to.
        Assert.Equal(0, stale.GetIndex());
        stale.SetIndex(7); // a choice the list does not have still paints with a real palette
        Assert.Equal("a2", stale.GetColorsSelection(1, out _)!.Name);

        // Without palettes there is nothing to fall back to, so both swatch and shape are the
        // blank texture.
        var none = Catalogue(0);
        Assert.Same(none.blank, none.GetColorsSelection(0, out var blankShape));
        Assert.Same(none.blank, blankShape);
    }

    [Fact]
    public void SetIndex_without_a_level_stores_the_choice()
    {
        var cm = Catalogue(null, Palette("a"), Palette("b"));
        Assert.Equal(0, cm.GetIndex());

        cm.SetIndex(1);

        Assert.Equal(1, cm.GetIndex());
        Assert.Equal(1, Preferences.GetInt("COLOR"));
        Assert.Equal("b2", cm.GetColorsSelection(1, out _)!.Name);
    }

    [Fact]
    public void Bonus_colours_are_found_by_exact_name_first_in_list_order_else_blank()
    {
        var cm = Catalogue(null, Palette("a"));
        // Two different textures share the name "gold", so comparing references shows that the
        // earlier one in the list wins.
        var first = Texture.CreateSolid("gold", Color.White);
        var second = Texture.CreateSolid("gold", Color.White);
        cm.colorsBonus.AddRange(new[] { Texture.CreateSolid("silver", Color.White), first, second });

        Assert.Same(first, cm.GetTexture("gold"));
        // The comparison is case-sensitive, and a name without a match gives blank instead of
        // null.
        Assert.Same(cm.blank, cm.GetTexture("Gold"));
        Assert.Same(cm.blank, cm.GetTexture(""));
    }

    [Fact]
    public void The_first_catalogue_is_kept_across_loads_and_later_copies_remove_themselves()
    {
        var first = Catalogue(null, Palette("a"));
        // This object is active when the component is added, and the step below lets the removal
        // take effect.
        var copy = new GameObject("Colors").AddComponent<ColorManager>();
        World.Current.Step(0.016f);

        Assert.Same(first, ColorManager._instance);
        Assert.False(copy.IsAlive());
        Assert.Same(World.Current.Scenes.KeptScene, first.GameObject.Scene);
    }

    [Fact]
    public void A_saved_bonus_colour_is_shown_by_the_object_of_the_same_parent_and_name()
    {
        var cm = Catalogue(null, Palette("a"));
        var gold = Texture.CreateSolid("gold", Color.White);
        cm.colorsBonus.Add(gold);
        var authored = Texture.CreateSolid("authored", Color.White);
        // The key is the parent's name, an underscore and the object's own name: Sun under Pic
        // reads "Pic_Sun".
        Preferences.SetString("Pic_Sun", "gold");
        Preferences.SetString("Pic_Moon", "unknown");
        Preferences.SetString("Pic_Star", "");

        var pic = new GameObject("Pic");
        LoadSavedColors Shower(string name)
        {
            var go = new GameObject(name);
            go.SetActive(false);
            go.Transform.SetParent(pic.Transform, false);
            var mesh = new GameObject(name + "Mesh");
            mesh.Transform.SetParent(go.Transform, false);
            var mr = mesh.AddComponent<MeshRenderer>();
            // The authored texture is shared but each object has its own material, so a colour
            // shown by one cannot appear on the others.
            mr.Materials.Add(new Material { MainTexture = authored });
            var c = go.AddComponent<LoadSavedColors>();
            // The renderer on the child mesh is assigned while the object sleeps, so that it is
            // known when SetActive wakes the component.
            c.AssignAll();
            go.SetActive(true);
            return c;
        }
        var sun = Shower("Sun");
        var moon = Shower("Moon");
        var star = Shower("Star");
        var cloud = Shower("Cloud");
        World.Current.Step(0.016f);

        Assert.Same(gold, sun.render!.Material!.MainTexture);
        // A saved name that the catalogue lacks shows blank, whereas Cloud, with no saved key,
        // keeps its authored texture.
        Assert.Same(cm.blank, moon.render!.Material!.MainTexture);
        Assert.Same(authored, star.render!.Material!.MainTexture);
        Assert.Same(authored, cloud.render!.Material!.MainTexture);
    }

    [Theory]
    [InlineData("Red", "<color=#FF0000>")]
    [InlineData("Yellow", "<color=#FFEB04>")]
    [InlineData("Magenta", "<color=#FF00FF>")]
    [InlineData("Cyan", "<color=#00FFFF>")]
    [InlineData("Orange", "<color=#FFA500>")]
    [InlineData("Gold", "<color=#FFD700>")]
    public void Colour_tags_wrap_text(string name, string prefix)
    {
        // Each row names a static field of Colorize, hence the null target; a misspelt name would
        // fail here.
        var tag = (Colorize)typeof(Colorize).GetField(name)!.GetValue(null)!;
        // The operator takes the text on the left and the tag on the right, and adds the closing
        // tag itself.
        Assert.Equal(prefix + "abc</color>", "abc" % tag);
    }
}
