using NetTopologySuite.Algorithm.Construct;
using NetTopologySuite.Geometries;
using NetTopologySuite.Precision;
using Geom = NetTopologySuite.Geometries.Geometry;

namespace Fourfold.Author.Pictures;

/// <summary>The measures shared by the generator and the validator, so both judge areas the same way.</summary>
public static class AreaGeometry
{
    /// <summary>44 px at 96 px per world unit.</summary>
    public const double MinTapDiameter = 0.46;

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
        for (var i = 0; i < areas.Count; i++)
            for (var j = i + 1; j < areas.Count; j++)
            {
                var len = Math.Min(SharedBorder(areas[i], buffered[i], areas[j]), SharedBorder(areas[j], buffered[j], areas[i]));
                if (len < MinSharedBorder) continue;
                result[i].Add(j);
                result[j].Add(i);
            }
        return result;
    }
}
