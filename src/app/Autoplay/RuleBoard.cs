/*
 * Turns the selection rules' records into a numbered graph of areas for choosing colours. Read
 * gives each living area a number, then notes which areas its records list and which colour it has
 * now; the queries and Solve work on those numbers. The board is a snapshot, so painting done
 * after Read shows only in a new one.
 */
using System.Numerics;
using Fourfold.Engine;
using Fourfold.Game;

namespace Fourfold.App.Autoplay;

/// <summary>The picture as the rule records describe it, with the colours already painted.</summary>
internal sealed class RuleBoard
{
    public readonly List<DetectDroplette> Areas = new();
    public readonly List<Collider?> Colliders = new();
    /// <summary>
    /// Directed, as the records list them: j in set i does not put i in set j.
    /// </summary>
    private readonly List<HashSet<int>> _neighbours = new();
    private readonly HashSet<int> _withRecord = new();
    private readonly List<Texture> _colours = new(); // swatch colours first, then colours of other palettes
    private int _swatchCount;
    private int[] _given = Array.Empty<int>();

    public static RuleBoard Read(SelectionManager rules, List<SwatchPoint> swatches)
    {
        var b = new RuleBoard();
        foreach (var s in swatches) b._colours.Add(s.Fill);
        b._swatchCount = swatches.Count;
        var index = new Dictionary<DetectDroplette, int>(ReferenceEqualityComparer.Instance);
        int Of(DetectDroplette d)
        {
            if (index.TryGetValue(d, out var i)) return i;
            // The three lists grow together, so one number finds an area in each of them.
            i = b.Areas.Count;
            index[d] = i;
            b.Areas.Add(d);
            b.Colliders.Add(d.GetComponent<Collider>());
            b._neighbours.Add(new HashSet<int>());
            return i;
        }
        foreach (var record in rules.checkings)
        {
            if (!record.mainObject.IsAlive()) continue;
            var i = Of(record.mainObject);
            b._withRecord.Add(i);
            foreach (var other in record.others)
                if (other.IsAlive()) b._neighbours[i].Add(Of(other));
        }
        var blank = ColorManager._instance.IsAlive() ? ColorManager._instance.blank : null;
        b._given = new int[b.Areas.Count];
        for (var i = 0; i < b.Areas.Count; i++)
        {
            var c = b.Areas[i].GetColor();
            if (c is null || ReferenceEquals(c, blank)) { b._given[i] = FourColouring.Free; continue; }
            var k = b._colours.FindIndex(x => ReferenceEquals(x, c));
            // A colour outside the swatches is numbered from _swatchCount up: with 4 swatches the
            // first such colour gets 4.
            if (k < 0) { k = b._colours.Count; b._colours.Add(c); }
            b._given[i] = k;
        }
        return b;
    }

    public bool HasRecord(int i) => _withRecord.Contains(i);

    /// <summary>
    /// An area known only as another's neighbour has no record and is left out even when unpainted.
    /// </summary>
    public List<int> FreeAreas() => Enumerable.Range(0, Areas.Count).Where(i => _withRecord.Contains(i) && _given[i] == FourColouring.Free).ToList();

    /// <summary>
    /// Yields a colour more than once when neighbours share it or two areas list each other.
    /// </summary>
    public IEnumerable<Texture> NeighbourColours(int i)
    {
        foreach (var j in _neighbours[i])
            if (_given[j] != FourColouring.Free) yield return _colours[_given[j]];
        // A neighbour that lists this area judges it too, when it is painted later.
        for (var j = 0; j < _neighbours.Count; j++)
            if (_neighbours[j].Contains(i) && _given[j] != FourColouring.Free) yield return _colours[_given[j]];
    }

    public Texture Colour(int k) => _colours[k];

    public int[]? Solve(Random random) =>
        FourColouring.Solve(_neighbours.Select(n => (IReadOnlyCollection<int>)n).ToList(), _swatchCount, _given, random);
}
