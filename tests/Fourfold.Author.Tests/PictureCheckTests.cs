using System.Numerics;
using Fourfold.Author.Validation;
using Fourfold.Engine;

namespace Fourfold.Author.Tests;

/// <summary>An area's outline from its mesh: the single-loop shortcut must agree with a union of the triangles.</summary>
public sealed class PictureCheckTests
{
    // Corners of a 3 x 3 grid of points, 0..8 row by row, one unit apart in X and Z.
    private static readonly Vector3[] Grid = Enumerable.Range(0, 9).Select(i => new Vector3(i % 3, 0, i / 3)).ToArray();

    public static TheoryData<string, int[], string?, double> Meshes => new()
    {
        // Two squares side by side, their shared diagonal and middle edge inside: one loop.
        { "a rectangle", new[] { 0, 1, 4, 0, 4, 3, 1, 2, 5, 1, 5, 4 }, null, 2 },
        // Two squares that meet only at the middle point: every border vertex has two edges except that one.
        { "a bow tie", new[] { 0, 1, 4, 0, 4, 3, 4, 5, 8, 4, 8, 7 }, "is not one connected piece (2 pieces)", 2 },
        // The same square twice: every edge is used twice, so no loop; the union still finds one square.
        { "a doubled square", new[] { 0, 1, 4, 0, 4, 3, 0, 1, 4, 0, 4, 3 }, null, 1 },
        // A square and one of its triangles again: the loop's area would not match the triangles' sum.
        { "an overlap", new[] { 0, 1, 4, 0, 4, 3, 0, 1, 4 }, null, 1 },
    };

    [Theory]
    [MemberData(nameof(Meshes))]
    public void The_outline_of_a_mesh_is_its_union_and_says_what_is_wrong(string name, int[] triangles, string? why, double area)
    {
        var shape = PictureCheck.Outline(new Mesh(Grid, triangles), Matrix4x4.Identity, out var problem);
        Assert.Equal(why, problem);
        Assert.NotNull(shape);
        Assert.True(Math.Abs(shape.Area - area) < 1e-9, $"{name}: area {shape.Area}");
    }

    [Fact]
    public void A_square_with_a_square_hole_has_a_hole()
    {
        // A 3 x 3 square of unit cells without the middle one: 4 x 4 points, 0..15 row by row.
        var points = Enumerable.Range(0, 16).Select(i => new Vector3(i % 4, 0, i / 4)).ToArray();
        var triangles = new List<int>();
        for (var cell = 0; cell < 9; cell++)
        {
            if (cell == 4) continue;
            int x = cell % 3, z = cell / 3, a = z * 4 + x;
            triangles.AddRange(new[] { a, a + 1, a + 5, a, a + 5, a + 4 });
        }
        var shape = PictureCheck.Outline(new Mesh(points, triangles.ToArray()), Matrix4x4.Identity, out var why);
        Assert.Equal("has a hole", why);
        Assert.Equal(8, shape!.Area, 9);
    }
}
