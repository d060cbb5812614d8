using Fourfold.Engine;

namespace Fourfold.Game;

/// <summary>
/// A level as a graph for the solver: one node per rule record's area, its listed neighbours, and the colour
/// each area holds as a number: the index of the visible swatch that paints it (0 at the left), a number past
/// the swatches for a colour none of them offers now, or <see cref="FourColouring.Free"/> when unpainted.
/// </summary>
public sealed class LevelGraph
{
    public required List<DetectDroplette> Areas { get; init; }
    public required List<IReadOnlyCollection<int>> Neighbours { get; init; }
    public required int[] Colours { get; init; }
    public required int SlotCount { get; init; }

    public int IndexOf(DetectDroplette? area) => area is null ? -1 : Areas.IndexOf(area);

    public static LevelGraph Of(SelectionManager rules, TouchDetection touch)
    {
        var areas = rules.checkings.Select(r => r.mainObject).OfType<DetectDroplette>().Where(a => a.IsAlive()).Distinct().ToList();
        var index = new Dictionary<DetectDroplette, int>();
        for (var i = 0; i < areas.Count; i++) index[areas[i]] = i;
        var neighbours = areas.Select(_ => new HashSet<int>()).ToList();
        foreach (var record in rules.checkings)
        {
            if (record.mainObject is null || !index.TryGetValue(record.mainObject, out var i)) continue;
            foreach (var other in record.others)
                if (other is not null && index.TryGetValue(other, out var j)) neighbours[i].Add(j);
        }
        var slots = SwatchFills(touch);
        var foreign = new Dictionary<Texture, int>(ReferenceEqualityComparer.Instance);
        var colours = new int[areas.Count];
        for (var i = 0; i < areas.Count; i++)
        {
            var c = areas[i].GetColor();
            if (!KeyboardControls.IsPainted(areas[i]) || c is null) { colours[i] = FourColouring.Free; continue; }
            var slot = slots.FindIndex(s => ReferenceEquals(s, c));
            if (slot < 0 && !foreign.TryGetValue(c, out slot)) foreign[c] = slot = slots.Count + foreign.Count;
            colours[i] = slot;
        }
        return new LevelGraph { Areas = areas, Neighbours = neighbours.Cast<IReadOnlyCollection<int>>().ToList(), Colours = colours, SlotCount = slots.Count };
    }

    /// <summary>The texture each visible swatch paints, left to right.</summary>
    public static List<Texture?> SwatchFills(TouchDetection touch) =>
        KeyboardControls.VisibleSwatches(touch).Select(s => s switch
        {
            ColorSelected cs => cs.ColorShape,
            PalletColorBonus bonus => bonus.color,
            _ => null,
        }).ToList();
}
