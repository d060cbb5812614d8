using Fourfold.Author.Pictures;
using NetTopologySuite.Geometries;

namespace Fourfold.Author.Import;

/// <summary>A drawing turned into a level picture, with what the author should know about it.</summary>
public sealed class ImportedPicture(Picture picture, IReadOnlyList<uint> colours, IReadOnlyList<string> warnings)
{
    /// <summary>The areas (one simple polygon each, in the picture frame), their neighbours and borders.</summary>
    public Picture Picture { get; } = picture;

    /// <summary>Solid dark detail drawn over the fills: no area, no collider.</summary>
    public IReadOnlyList<Polygon> Details => Picture.Details;

    /// <summary>Thin decoration lines kept from interior strokes that enclose nothing.</summary>
    public IReadOnlyList<Segment> Decorations => Picture.Decorations;

    /// <summary>The drawing's colour of each area (0xRRGGBB), in area order: for previews, not for play.</summary>
    public IReadOnlyList<uint> Colours { get; } = colours;

    /// <summary>What the drawing had that a level picture cannot keep (text, images, pieces left out).</summary>
    public IReadOnlyList<string> Warnings { get; } = warnings;
}
