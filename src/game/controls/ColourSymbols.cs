using System.Numerics;
using Fourfold.Engine;

namespace Fourfold.Game;

/// <summary>
/// The colour-symbol setting: with it on, each swatch shows the symbol of its slot (dot, stripe, cross, ring
/// from the left) and each painted area shows its paint's symbol faintly at a point well inside it, so the four
/// paints can be told apart by shape alone. It follows the stored setting every frame, so a change shows at once.
/// </summary>
public sealed class ColourSymbols : Behaviour
{
    /// <summary>One texture per swatch slot.</summary>
    public List<Texture> symbols = new();

    private const float SwatchSymbolSize = 0.55f;
    private const float AreaSymbolSize = 0.42f;
    private const int SymbolOrder = 3;
    private static readonly Color SwatchTint = Color.White;
    private static readonly Color AreaTint = new(1f, 1f, 1f, 0.5f);

    private readonly Dictionary<Behaviour, GameObject> _onSwatches = new();
    private readonly Dictionary<DetectDroplette, (GameObject Mark, int Slot)> _inAreas = new();

    /// <summary>The stored setting: symbols shown.</summary>
    public static bool SettingOn => Preferences.GetInt(SaveKeys.SettingColorSymbols, 0) == 1;

    protected override void LateUpdate()
    {
        var on = SettingOn;
        var touch = TouchDetection._instace;
        if (!touch.IsAlive()) return;
        var swatches = KeyboardControls.VisibleSwatches(touch);
        for (var i = 0; i < swatches.Count; i++) ShowOnSwatch(swatches[i], on ? i : -1);
        foreach (var (swatch, mark) in _onSwatches)
            if (!swatches.Contains(swatch) && mark.IsAlive() && mark.ActiveSelf) mark.SetActive(false);

        var rules = SelectionManager._instance;
        if (!rules.IsAlive()) return;
        var fills = LevelGraph.SwatchFills(touch);
        foreach (var record in rules.checkings)
        {
            if (record.mainObject is not { } area || !area.IsAlive()) continue;
            ShowInArea(area, on ? SlotOf(area, fills) : -1);
        }
    }

    /// <summary>The slot whose paint the area holds: a visible swatch's, else its place in a palette of the catalogue; -1 for none.</summary>
    public static int SlotOf(DetectDroplette area, List<Texture?> fills)
    {
        if (!KeyboardControls.IsPainted(area)) return -1;
        var c = area.GetColor();
        var slot = fills.FindIndex(f => ReferenceEquals(f, c));
        if (slot >= 0) return slot;
        if (ColorManager._instance is { } catalogue && catalogue.IsAlive())
            foreach (var p in catalogue.colorsPalettes)
            {
                if (ReferenceEquals(p.c1Shape, c)) return 0;
                if (ReferenceEquals(p.c2Shape, c)) return 1;
                if (ReferenceEquals(p.c3Shape, c)) return 2;
                if (ReferenceEquals(p.c4Shape, c)) return 3;
            }
        return -1;
    }

    private Texture? Symbol(int slot) => slot >= 0 && slot < symbols.Count ? symbols[slot] : null;

    private void ShowOnSwatch(Behaviour swatch, int slot)
    {
        _onSwatches.TryGetValue(swatch, out var mark);
        if (slot < 0 || Symbol(slot) is not { } texture)
        {
            if (mark.IsAlive() && mark.ActiveSelf) mark.SetActive(false);
            return;
        }
        if (!mark.IsAlive())
        {
            mark = AreaMarks.Overlay(swatch.GameObject, "Symbol", AreaMarks.Quad(Vector3.Zero, SwatchSymbolSize, 0.06f), texture, SwatchTint, 6);
            _onSwatches[swatch] = mark;
        }
        var material = mark.GetComponent<MeshRenderer>()!.Material!;
        if (!ReferenceEquals(material.MainTexture, texture)) material.MainTexture = texture;
        if (!mark.ActiveSelf) mark.SetActive(true);
    }

    private void ShowInArea(DetectDroplette area, int slot)
    {
        var known = _inAreas.TryGetValue(area, out var k) && k.Mark.IsAlive() ? k : default;
        if (known.Mark is not null && known.Slot == slot) return;
        if (slot < 0 || Symbol(slot) is not { } texture)
        {
            if (known.Mark is not null) { known.Mark.SetActive(false); _inAreas[area] = (known.Mark, -1); }
            return;
        }
        var mark = known.Mark;
        if (mark is null)
        {
            var mesh = AreaMarks.MeshOf(area);
            if (mesh is null || mesh.TriangleCount == 0) return;
            var (point, radius) = AreaMarks.LocalInside(mesh);
            // Small areas get a smaller mark, so it stays inside them.
            var size = MathF.Min(AreaSymbolSize, radius * 2.4f);
            mark = AreaMarks.Overlay(AreaMarks.Holder(area), "Symbol", AreaMarks.Quad(point, size, 0.02f), texture, AreaTint, SymbolOrder);
        }
        mark.GetComponent<MeshRenderer>()!.Material!.MainTexture = texture;
        mark.SetActive(true);
        _inAreas[area] = (mark, slot);
    }
}
