using NetTopologySuite.Geometries;

namespace Fourfold.Author.Pictures;

/// <summary>One paintable area of a finished picture.</summary>
public sealed class Area
{
    public required string Name { get; init; }
    public required Polygon Shape { get; init; }
    public required int Layer { get; init; }
    public List<int> Neighbours { get; } = new();
}

/// <summary>A straight piece of border between areas, drawn as a dark quad.</summary>
public readonly record struct Segment(double X0, double Z0, double X1, double Z1, bool Major);

/// <summary>The result of cutting a recipe's layers (or an imported drawing) into areas.</summary>
public sealed class Picture
{
    public required List<Area> Areas { get; init; }
    public required List<Segment> Borders { get; init; }

    /// <summary>Solid dark marks drawn over the fills (pupils, nostrils, buttons): not areas, never tapped.</summary>
    public List<Polygon> Details { get; init; } = new();

    /// <summary>Lines drawn inside areas that enclose nothing (a mouth, a feather's vane); Major ones at the outline's
    /// weight, the others thinner.</summary>
    public List<Segment> Decorations { get; init; } = new();
}
