using Fourfold.Author.Pictures;
using NetTopologySuite.Geometries;

namespace Fourfold.Author.Tests;

/// <summary>Geometry invariants over every picture of the recipes.</summary>
public sealed class PictureTests
{
    private static readonly Lazy<List<(PictureRecipe Recipe, Picture Picture)>> All = new(() =>
    {
        var recipes = LevelRecipes.Load(Path.Combine(ContentFixture.RepoContent(), "recipes", "levels.json"));
        return recipes.Tutorials.Concat(recipes.Levels).AsParallel().AsOrdered().Select(r => (r, PictureFactory.Make(r, ContentFixture.RepoContent()))).ToList();
    });

    [Fact]
    public void Every_area_is_one_simple_polygon_inside_the_frame_and_big_enough_to_tap()
    {
        foreach (var (r, p) in All.Value)
            foreach (var a in p.Areas)
            {
                Assert.True(a.Shape.IsValid && a.Shape.NumInteriorRings == 0, $"{r.Scene}/{a.Name} is not a simple polygon");
                var d = AreaGeometry.InscribedDiameter(a.Shape);
                Assert.True(d >= AreaGeometry.MinTapDiameter, $"{r.Scene}/{a.Name}: inner circle {d:0.000}");
                var e = a.Shape.EnvelopeInternal;
                Assert.True(e.MinX >= Shapes.MinX - 1e-4 && e.MaxX <= Shapes.MaxX + 1e-4 && e.MinY >= Shapes.MinZ - 1e-4 && e.MaxY <= Shapes.MaxZ + 1e-4, $"{r.Scene}/{a.Name} leaves the frame");
            }
    }

    [Fact]
    public void No_two_areas_overlap_and_neighbours_are_symmetric()
    {
        foreach (var (r, p) in All.Value)
            for (var i = 0; i < p.Areas.Count; i++)
            {
                var a = p.Areas[i];
                Assert.DoesNotContain(i, a.Neighbours);
                foreach (var n in a.Neighbours) Assert.Contains(i, p.Areas[n].Neighbours);
                for (var j = i + 1; j < p.Areas.Count; j++)
                    Assert.True(a.Shape.Intersection(p.Areas[j].Shape).Area < 1e-4, $"{r.Scene}: {a.Name} overlaps {p.Areas[j].Name}");
            }
    }

    [Fact]
    public void Levels_grow_from_a_few_areas_to_about_forty()
    {
        var counts = All.Value.Select(t => t.Picture.Areas.Count).ToList();
        Assert.Equal(6, counts[0]);
        Assert.Equal(8, counts[1]);
        var levels = counts.Skip(2).ToList();
        Assert.Equal(66, levels.Count);
        Assert.True(levels.Take(10).Average() < 16 && levels.TakeLast(10).Average() > 28, string.Join(",", levels));
        Assert.InRange(levels.Max(), 36, 48);
    }

    [Theory]
    [InlineData(0, 0, 1, 0, true)]    // a shared edge
    [InlineData(0, 0, 1, 1, false)]   // corners touching at one point
    [InlineData(0, 0, 1.5, 0, false)] // apart
    public void Neighbours_share_a_border_of_positive_length(double ax, double az, double bx, double bz, bool expected)
    {
        var a = Shapes.Rect(ax + 0.5, az + 0.5, 1, 1);
        var b = Shapes.Rect(bx + 0.5, bz + 0.5, 1, 1);
        var n = AreaGeometry.Neighbours(new NetTopologySuite.Geometries.Geometry[] { a, b });
        Assert.Equal(expected, n[0].Contains(1));
        Assert.Equal(expected, n[1].Contains(0));
    }

    [Fact]
    public void A_sliver_is_merged_into_its_neighbour_rather_than_left_untappable()
    {
        var layers = new List<Layer>
        {
            new("big", Shapes.Rect(0, 0.5, 3, 3), new Whole()),
            new("sliver", Shapes.Rect(1.65, 0.5, 0.3, 3), new Whole()),
        };
        var p = PictureBuilder.Build(layers, 2, 1);
        Assert.Single(p.Areas);
        Assert.True(p.Areas[0].Shape.Area > 9.5);
    }
}
