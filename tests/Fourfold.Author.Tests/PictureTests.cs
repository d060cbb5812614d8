/*
 * Checks the geometry of the pictures made from the repository's recipes, and the rules for their
 * order and titles. The pictures are built once, on first use of All, and then shared, so tests
 * must not change them. Polygons are flat: their Y is the picture's Z, which is why MinY is held
 * against Shapes.MinZ. The last two tests need no recipes and try neighbour finding and sliver
 * merging on plain rectangles.
 */
using Fourfold.Author.Pictures;
using NetTopologySuite.Geometries;

namespace Fourfold.Author.Tests;

/// <summary>Geometry invariants over every picture of the recipes.</summary>
public sealed class PictureTests
{
    /// <summary>
    /// Pictures are built in parallel, but AsOrdered keeps the recipe order, tutorials first. The
    /// test of the level ramp relies on it when it reads counts by position.
    /// </summary>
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
                // The widest circle that fits inside decides whether a finger can hit the area; a
                // long thin strip fails however large its surface.
                var d = AreaGeometry.InscribedDiameter(a.Shape);
                Assert.True(d >= AreaGeometry.MinTapDiameter, $"{r.Scene}/{a.Name}: inner circle {d:0.000}");
                var e = a.Shape.EnvelopeInternal;
                // The slack of 1e-4 lets an area that lies on the frame's edge pass despite
                // rounding.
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
                // Neighbours holds indices into the same picture's Areas, and each link must exist
                // in both directions.
                foreach (var n in a.Neighbours) Assert.Contains(i, p.Areas[n].Neighbours);
                // Starting at i + 1 tests each pair once. Areas that share a border may meet in a
                // sliver of rounding error, hence a small limit and not zero.
                for (var j = i + 1; j < p.Areas.Count; j++)
                    Assert.True(a.Shape.Intersection(p.Areas[j].Shape).Area < 1e-4, $"{r.Scene}: {a.Name} overlaps {p.Areas[j].Name}");
            }
    }

    [Fact]
    public void Levels_ramp_up_from_about_eight_areas_and_each_bonus_is_the_richest_of_its_stretch()
    {
        var recipes = LevelRecipes.Load(Path.Combine(ContentFixture.RepoContent(), "recipes", "levels.json"));
        var counts = All.Value.Select(t => t.Picture.Areas.Count).ToList();
        Assert.Equal(6, counts[0]);
        Assert.Equal(8, counts[1]);
        // Drops the two tutorials, so an index into levels is also the position that IsBonus and
        // recipes.Levels expect.
        var levels = counts.Skip(2).ToList();
        Assert.True(levels.Count >= 150, $"{levels.Count} levels");
        Assert.True(levels.Take(10).Average() < 10 && levels.TakeLast(10).Average() > 2 * levels.Take(10).Average(), string.Join(",", levels));
        // A bonus must have at least as many areas as each of the up to five levels before it; a
        // tie passes. For p = 10 these are 5 to 9, for p = 4 just 0 to 3, and at p = 0
        // DefaultIfEmpty keeps Max from throwing on an empty list.
        for (var p = 0; p < levels.Count; p++)
            if (recipes.IsBonus(p))
                Assert.True(levels[p] >= levels.Skip(Math.Max(0, p - 5)).Take(Math.Min(5, p)).DefaultIfEmpty(0).Max(),
                    $"bonus {recipes.Levels[p].Scene} has {levels[p]} areas: {string.Join(",", levels.Skip(Math.Max(0, p - 5)).Take(6))}");
    }

    [Fact]
    public void No_title_and_no_library_picture_comes_twice_and_every_level_has_a_title()
    {
        var recipes = LevelRecipes.Load(Path.Combine(ContentFixture.RepoContent(), "recipes", "levels.json"));
        var all = recipes.Tutorials.Concat(recipes.Levels).ToList();
        Assert.All(all, r => Assert.False(string.IsNullOrWhiteSpace(r.Title), r.Scene));
        var twice = all.GroupBy(r => r.Title, StringComparer.OrdinalIgnoreCase).Where(g => g.Count() > 1).Select(g => g.Key).ToList();
        Assert.True(twice.Count == 0, "titles twice: " + string.Join(", ", twice));
        // A recipe without Compose adds nothing here, so the check covers library pictures used in
        // compositions, within one picture as well as across levels.
        var pictures = all.SelectMany(r => r.Compose?.Items.Select(i => i.Picture) ?? []).ToList();
        var again = pictures.GroupBy(p => p).Where(g => g.Count() > 1).Select(g => g.Key).ToList();
        Assert.True(again.Count == 0, "pictures twice: " + string.Join(", ", again));
    }

    [Theory]
    [InlineData(0, 0, 1, 0, true)]    // a shared edge
    [InlineData(0, 0, 1, 1, false)]   // corners touching at one point
    [InlineData(0, 0, 1.5, 0, false)] // apart
    public void Neighbours_share_a_border_of_positive_length(double ax, double az, double bx, double bz, bool expected)
    {
        // The test data gives lower corners, while Rect takes the centre, hence the added 0.5:
        // corner (1, 0) becomes a unit square centred on (1.5, 0.5).
        var a = Shapes.Rect(ax + 0.5, az + 0.5, 1, 1);
        var b = Shapes.Rect(bx + 0.5, bz + 0.5, 1, 1);
        var n = AreaGeometry.Neighbours(new NetTopologySuite.Geometries.Geometry[] { a, b });
        Assert.Equal(expected, n[0].Contains(1));
        Assert.Equal(expected, n[1].Contains(0));
    }

    [Fact]
    public void A_sliver_is_merged_into_its_neighbour_rather_than_left_untappable()
    {
        // The big square ends at x = 1.5, where the sliver, 0.3 wide, begins, so the two share a
        // full side.
        var layers = new List<Layer>
        {
            new("big", Shapes.Rect(0, 0.5, 3, 3), new Whole()),
            new("sliver", Shapes.Rect(1.65, 0.5, 0.3, 3), new Whole()),
        };
        var p = PictureBuilder.Build(layers, 2, 1);
        Assert.Single(p.Areas);
        // The areas are 9 and 0.9, so a merge gives about 9.9. A result near 9 would mean the
        // sliver was dropped, not joined.
        Assert.True(p.Areas[0].Shape.Area > 9.5);
    }
}
