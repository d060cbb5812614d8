/*
 * Each test builds its own RealLevel, drives it with simulated keys or pointer input, and reads
 * the marks as child objects under an area's holder, looked up by name through Child. Settings are
 * given to the constructor at the start and changed through Preferences in mid-test; frames are
 * run after such a change before the marks are read again. The count test needs no setting and
 * reads the caption text directly.
 */
using Fourfold.Engine;

namespace Fourfold.Game.Tests.Controls;

/// <summary>The colour symbols, the neighbour assist and the count of areas left, following their settings at once.</summary>
public sealed class AssistTests
{
    /// <summary>
    /// Only direct children of the holder are searched, and a missing child gives null. A mark
    /// never created and one switched off therefore both fail the pattern `is { ActiveSelf: true
    /// }`.
    /// </summary>
    private static GameObject? Child(DetectDroplette area, string name) =>
        AreaMarks.Holder(area).Transform.Children.Select(t => t.GameObject).FirstOrDefault(g => g.Name == name);

    [Fact]
    public void Symbols_show_on_swatches_and_painted_areas_and_go_at_once_when_switched_off()
    {
        using var level = new RealLevel((SaveKeys.SettingColorSymbols, 1));
        var symbols = level.Keys.GetComponent<ColourSymbols>()!;
        var a = level.Areas[0];
        level.PaintWithKeys(a, 2);
        var mark = Child(a, "Symbol");
        Assert.True(mark is { ActiveInHierarchy: true }, "no symbol in the painted area");
        // Same compares references, so the mark must use the very texture stored at the index of
        // the paint, here 2.
        Assert.Same(symbols.symbols[2], mark!.GetComponent<MeshRenderer>()!.Material!.MainTexture);
        Assert.False(Child(level.Areas[1], "Symbol") is { ActiveSelf: true }, "an unpainted area shows a symbol");
        var swatches = KeyboardControls.VisibleSwatches(level.Touch);
        for (var i = 0; i < swatches.Count; i++)
        {
            var s = swatches[i].Transform.Children.Select(t => t.GameObject).Single(g => g.Name == "Symbol");
            Assert.True(s.ActiveSelf);
            Assert.Same(symbols.symbols[i], s.GetComponent<MeshRenderer>()!.Material!.MainTexture);
        }

        // Undo takes the paint and its symbol; the setting off hides every symbol on the next frame.
        level.Key(Key.U);
        // The mark found earlier is reused here, so undo and redo must switch that same object off
        // and on.
        Assert.False(mark.ActiveSelf);
        level.Key(Key.Y, KeyModifiers.Control);
        Assert.True(mark.ActiveSelf);
        // The area is painted again by now, so only the setting can account for the symbol going.
        Preferences.SetInt(SaveKeys.SettingColorSymbols, 0);
        level.Host.RunFrames(1);
        Assert.False(mark.ActiveSelf);
        Assert.All(swatches, s => Assert.False(s.Transform.Children.Single(t => t.GameObject.Name == "Symbol").GameObject.ActiveSelf));
    }

    [Fact]
    public void Holding_an_area_marks_its_listed_neighbours_only_with_assist_on()
    {
        using var level = new RealLevel((SaveKeys.SettingAssist, 1));
        var assist = level.Keys.GetComponent<NeighbourAssist>()!;
        // The area with the most neighbours gives the set comparison below the most to check.
        var a = level.Areas.OrderByDescending(x => level.NeighboursOf(x).Count()).First();
        level.Host.Input.Press(level.At(a));
        level.Host.Input.Hold(level.At(a));
        level.Host.RunFrames(2);
        Assert.Same(a, assist.Held);
        var marked = level.Areas.Where(x => Child(x, "Neighbour") is { ActiveSelf: true }).ToHashSet();
        // Comparing sets makes both a missing mark and an extra one fail.
        Assert.Equal(level.NeighboursOf(a).ToHashSet(), marked);
        level.Host.Input.Release(level.At(a));
        level.Host.RunFrames(2);
        Assert.DoesNotContain(level.Areas, x => Child(x, "Neighbour") is { ActiveSelf: true });

        Preferences.SetInt(SaveKeys.SettingAssist, 0);
        level.Host.Input.Press(level.At(a));
        level.Host.Input.Hold(level.At(a));
        level.Host.RunFrames(2);
        Assert.Null(assist.Held);
        Assert.DoesNotContain(level.Areas, x => Child(x, "Neighbour") is { ActiveSelf: true });
    }

    [Fact]
    public void The_count_of_areas_left_follows_paints_and_undos()
    {
        using var level = new RealLevel();
        var text = GameObject.FindObjectsOfType<AreasLeftText>().Single().text!;
        var n = level.Areas.Count;
        Assert.Equal(n + " areas left", text.Text);
        level.PaintWithKeys(level.Areas[0], 0);
        // The subtraction runs before the text is joined: with n at 12 this expects "11 areas
        // left".
        Assert.Equal(n - 1 + " areas left", text.Text);
        level.Key(Key.U);
        Assert.Equal(n + " areas left", text.Text);
        // The singular is asked of Caption directly, which spares painting all but one area.
        Assert.Equal("1 area left", AreasLeftText.Caption(1));
    }
}
