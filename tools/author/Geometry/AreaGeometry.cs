using NetTopologySuite.Algorithm.Construct;
using NetTopologySuite.Geometries;
using NetTopologySuite.Index.Strtree;
using NetTopologySuite.Precision;
using Geom = NetTopologySuite.Geometries.Geometry;

namespace Fourfold.Author.Pictures;

/// <summary>The measures shared by the generator and the validator, so both judge areas the same way.</summary>
public static class AreaGeometry
{
    /// <summary>36 px at 96 px per world unit (540 x 960): a mouse target, well above the usual 24 px minimum.</summary>
    public const double MinTapDiameter = 0.375;

    /// <summary>Borders shorter than this count as touching at a point.</summary>
    public const double MinSharedBorder = 0.02;

    private const double Tolerance = 3e-4;

    public static readonly PrecisionModel Grid = new(10000);

    public static double InscribedDiameter(Geom polygon) =>
        polygon.IsEmpty ? 0 : 2 * new MaximumInscribedCircle(polygon, 0.004).GetRadiusLine().Length;

    /// <summary>Length of border that two areas share; point contacts and near misses give (almost) zero.</summary>
    public static double SharedBorder(Geom a, Geom aBuffered, Geom b)
    {
        if (!a.EnvelopeInternal.Intersects(b.EnvelopeInternal) && a.Distance(b) > Tolerance) return 0;
        if (a.Distance(b) > Tolerance) return 0;
        var shared = aBuffered.Intersection(b.Boundary);
        return shared.Length;
    }

    public static Geom Buffered(Geom a) => a.Buffer(Tolerance, 2);

    public static Geom Snap(Geom g) => GeometryPrecisionReducer.Reduce(g, Grid);

    /// <summary>Neighbour lists by shared border of positive length, symmetric by construction.</summary>
    public static List<int>[] Neighbours(IReadOnlyList<Geom> areas)
    {
        var result = new List<int>[areas.Count];
        for (var i = 0; i < areas.Count; i++) result[i] = new List<int>();
        var buffered = areas.Select(Buffered).ToArray();
        foreach (var (i, j) in CandidatePairs(areas, Tolerance))
        {
            var len = Math.Min(SharedBorder(areas[i], buffered[i], areas[j]), SharedBorder(areas[j], buffered[j], areas[i]));
            if (len < MinSharedBorder) continue;
            result[i].Add(j);
            result[j].Add(i);
        }
        foreach (var r in result) r.Sort();
        return result;
    }

    /// <summary>
    /// Every pair (i &lt; j, in order) whose bounding boxes, grown by <paramref name="margin"/>, meet: the only pairs
    /// that can share a border or overlap. A spatial index finds them, so a picture of n areas costs about n
    /// lookups instead of n² comparisons.
    /// </summary>
    public static List<(int I, int J)> CandidatePairs(IReadOnlyList<Geom> shapes, double margin = 0)
    {
        var tree = new STRtree<int>();
        var boxes = new Envelope[shapes.Count];
        for (var i = 0; i < shapes.Count; i++)
        {
            boxes[i] = new Envelope(shapes[i].EnvelopeInternal);
            boxes[i].ExpandBy(margin);
            tree.Insert(boxes[i], i);
        }
        tree.Build();
        var pairs = new List<(int, int)>();
        for (var i = 0; i < shapes.Count; i++)
            foreach (var j in tree.Query(boxes[i]))
                if (j > i && boxes[i].Intersects(boxes[j])) pairs.Add((i, j));
        pairs.Sort();
        return pairs;
    }
}
