using Fourfold.Author.Pictures;

namespace Fourfold.Author.Scenes;

/// <summary>Meshes every scene shares, written once under meshes/generated/common/.</summary>
public static class CommonMeshes
{
    public const string Paper = "generated/common/paper";
    public const string Swatch = "generated/common/swatch";
    public const string SwatchRing = "generated/common/swatch_ring";
    public const string FrameQuad = "generated/common/frame";
    public const string Cover = "generated/common/cover";

    public static IEnumerable<(string Name, MeshData Mesh)> All()
    {
        // Seven sheets side by side, so a window up to about 32:9 shows paper beside the 9:16 column.
        yield return (Paper, MeshData.QuadRow(6.2, 10.6, 7));
        yield return (Swatch, MeshData.Disc(LevelScreenBuilder.SwatchRadius, 40));
        yield return (SwatchRing, MeshData.Quad(1.36, 1.36));
        yield return (FrameQuad, MeshData.Quad(2.9, 2.9));
        yield return (Cover, MeshData.Quad(2.7, 2.7));
    }
}
