namespace Fourfold.Author.Import;

/// <summary>
/// Turns an SVG drawing into a level picture: the filled shapes in paint order make a planar map whose
/// connected pieces are the areas; pieces too small to tap join a neighbour, small dark shapes become detail,
/// holes are cut open, thin interior strokes stay as decoration. Deterministic: the same text gives the same
/// picture.
/// </summary>
public static class SvgImporter
{
    /// <summary>Imports one SVG document (a viewBox or a width and height gives its size).</summary>
    /// <exception cref="InvalidDataException">The text is not a well-formed SVG document with a size.</exception>
    public static ImportedPicture Import(string svgText, ImportOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(svgText);
        var o = options ?? ImportOptions.Default;
        var warnings = new List<string>();
        var (shapes, lines) = SvgReader.Read(svgText, o, warnings);
        var picture = PlanarMap.Build(shapes, lines, o, warnings);
        if (picture.Picture.Areas.Count == 0) warnings.Add("the drawing has no filled shape big enough to be an area");
        return picture;
    }
}
