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

    /// <summary>What becomes of a piece that surrounds others (a wall around a window, a face around its eyes).</summary>
    public HoleRule Holes { get; init; } = HoleRule.Cut;

    /// <summary>A fill that is always drawn as ink, however large: a composed scene marks the details of its pictures
    /// with it (a cow's patches), so they stay ink rather than becoming areas.</summary>
    public uint? InkColour { get; init; }

    public static readonly ImportOptions Default = new();
}

/// <summary>What the importer does with a piece that has a hole: a game area is one piece without holes.</summary>
public enum HoleRule
{
    /// <summary>Cut it open along the shortest straight line that leaves tappable pieces: a hand-drawn ring has no other way.</summary>
    Cut,
    /// <summary>Take in what lies in the hole, dark parts drawn as ink: a picture placed in a scene keeps its outline
    /// and gets no line nobody drew.</summary>
    Fill,
    /// <summary>Leave the hole for the caller to refuse: a composed scene never surrounds a picture.</summary>
    Keep,
}
