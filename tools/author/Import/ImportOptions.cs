using Fourfold.Author.Pictures;

namespace Fourfold.Author.Import;

/// <summary>How a drawing is turned into a level picture. The defaults fit the game's picture frame and tap size.</summary>
public sealed record ImportOptions
{
    /// <summary>The rectangle the drawing is fitted into (aspect kept, centred); Z runs up the screen.</summary>
    public double MinX { get; init; } = Shapes.MinX;
    public double MaxX { get; init; } = Shapes.MaxX;
    public double MinZ { get; init; } = Shapes.MinZ;
    public double MaxZ { get; init; } = Shapes.MaxZ;

    /// <summary>Pieces whose widest inner circle is narrower than this are merged away or drawn as detail. A little
    /// above the validator's tap size, so snapping and cutting never push an area under it.</summary>
    public double TapDiameter { get; init; } = AreaGeometry.MinTapDiameter + 0.024;

    /// <summary>Largest distance between a curve and its flattened polyline, in picture units (one unit is 96 px at
    /// 540 x 960, so 0.003 is under a third of a pixel).</summary>
    public double FlattenTolerance { get; init; } = 0.003;

    /// <summary>Small closed shapes darker than this (luma 0..1) become solid dark detail; lighter ones melt into
    /// the area they lie on.</summary>
    public double DetailLuma { get; init; } = 0.45;

    /// <summary>Shapes fainter than this (fill alpha times group opacity) are left out: glints and shadows.</summary>
    public double MinOpacity { get; init; } = 0.3;

    /// <summary>Width in picture units at or above which a stroke is painted like a filled shape.</summary>
    public double ThickStroke { get; init; } = 0.2;

    public static readonly ImportOptions Default = new();
}
