/*
 * Tests what the generator writes: that it validates, is repeatable and keeps its number format,
 * and that bonus levels fall where expected. Both classes get the generated content through a
 * class fixture, which xUnit creates once per class and hands to every test in it. Tests that
 * generate again or damage a level therefore work in a temporary copy and delete it in a finally
 * block. The shared content must stay unchanged, or the result of one test would depend on which
 * ran before it.
 */
using Fourfold.Author.Scenes;
using Fourfold.Author.Validation;

namespace Fourfold.Author.Tests;

public sealed class GenerateTests(SharedContent shared) : IClassFixture<SharedContent>
{
    private readonly ContentFixture content = shared.Content;

    [Fact]
    public void Generate_succeeds_and_the_content_validates()
    {
        // The generator ran in the fixture, so its exit code is checked here, with its log as the
        // failure message.
        Assert.True(content.ExitCode == 0, content.Log);
        var problems = new Validator(content.Content).Run();
        Assert.True(problems.Count == 0, string.Join("\n", problems.Take(30)));
    }

    [Fact]
    public void An_svg_recipe_makes_its_level_from_the_drawing_with_its_detail()
    {
        var scene = File.ReadAllText(Path.Combine(Generator.ScenesDir(content.Content), ContentFixture.ImportedScene + ".scene.json"));
        var meshes = Path.Combine(Generator.MeshesDir(content.Content), ContentFixture.ImportedScene);
        // Sky, ground, sun, wall (cut open around the window), window, door, roof; the knob is detail.
        Assert.InRange(Directory.EnumerateFiles(meshes, "A*.mesh.json").Count(), 8, 9);
        // The knob goes into details.mesh.json, a name the A*.mesh.json pattern above does not
        // match, so it is not counted as an area.
        Assert.True(File.Exists(Path.Combine(meshes, "details.mesh.json")));
        Assert.Contains("\"Details\"", scene, StringComparison.Ordinal);
        Assert.Contains("\"House\"", scene, StringComparison.Ordinal);
    }


    [Fact]
    public void Generated_numbers_have_at_most_four_decimals()
    {
        // A sample of up to 200 meshes and 5 scene files, which keeps the number of files read
        // small.
        var sample = Directory.EnumerateFiles(Generator.MeshesDir(content.Content), "*.mesh.json", SearchOption.AllDirectories).Take(200)
            .Concat(Directory.EnumerateFiles(Generator.ScenesDir(content.Content)).Take(5));
        // Matches a digit, a point and five or more digits: 0.1234 passes, 0.12345 fails.
        var longDecimal = new System.Text.RegularExpressions.Regex(@"\d\.\d{5,}");
        foreach (var f in sample) Assert.False(longDecimal.IsMatch(File.ReadAllText(f)), f);
    }

    [Fact]
    public void Bonus_levels_sit_where_the_label_says_bonus_level_and_number_the_gallery()
    {
        var r = content.Recipes;
        // Positions here count from 0: with two tutorials, p = 4 and p = 10 give 6 and 12, both
        // multiples of 6.
        var bonus = Enumerable.Range(0, r.Levels.Count).Where(r.IsBonus).ToList();
        // Shown level number = list position + number of tutorials (1-based positions 5, 11, ... with two tutorials).
        Assert.All(bonus, p => Assert.Equal(0, (p + r.Tutorials.Count) % 6));
        // Gallery numbers must run 0, 1, 2 and so on in level order, without gaps.
        Assert.Equal(Enumerable.Range(0, bonus.Count), bonus.Select(r.GalleryIndex));
        // An empty bonus list would pass both checks above, so the count is pinned too. Adding or
        // removing a bonus level means changing it.
        Assert.Equal(25, bonus.Count);
    }
}

/// <summary>Tests that make a second copy of the shared generated content (generated again, or edited), apart from
/// <see cref="GenerateTests"/> so the two classes run side by side.</summary>
public sealed class GeneratedCopyTests(SharedContent shared) : IClassFixture<SharedContent>
{
    private readonly ContentFixture content = shared.Content;

    [Fact]
    public void Generate_twice_gives_byte_identical_files()
    {
        var second = ContentFixture.CopyContent(Directory.CreateTempSubdirectory("fourfold-author-again-").FullName);
        try
        {
            Assert.Equal(0, Generator.Run(second, TextWriter.Null));
            var first = Files(content.Content);
            var again = Files(second);
            // The file names are compared first, so looking up again[kv.Key] below cannot fail on
            // a missing key.
            Assert.Equal(first.Keys.Order(), again.Keys.Order());
            var pictures = content.Recipes.Tutorials.Count + content.Recipes.Levels.Count;
            // Guards against two nearly empty results counting as identical: 152 pictures, for
            // example, need more than 760 files.
            Assert.True(first.Count > pictures * 5, $"only {first.Count} generated files for {pictures} pictures");
            var different = first.Where(kv => !kv.Value.AsSpan().SequenceEqual(again[kv.Key])).Select(kv => kv.Key).ToList();
            Assert.True(different.Count == 0, "differ: " + string.Join(", ", different.Take(10)));
        }
        finally { Directory.Delete(Path.GetDirectoryName(second)!, true); }
    }

    [Fact]
    public void Validate_names_areas_hidden_under_the_interface_or_in_pieces()
    {
        var dir = Directory.CreateTempSubdirectory("fourfold-hidden-").FullName;
        try
        {
            foreach (var f in Directory.EnumerateFiles(content.Content, "*", SearchOption.AllDirectories))
            {
                // Keeps each file's place relative to the content root, so the validator finds the
                // copy laid out like the source.
                var to = Path.Combine(dir, Path.GetRelativePath(content.Content, f));
                Directory.CreateDirectory(Path.GetDirectoryName(to)!);
                File.Copy(f, to);
            }
            // The picture slid down by 4 units: its lower areas sit on the palette and the undo and skip buttons.
            var scene = Path.Combine(Generator.ScenesDir(dir), "Level003.scene.json");
            // The search text must match the generator's output to the line break and spaces. If
            // that layout changes, Replace alters nothing and the Level003 check below fails.
            File.WriteAllText(scene, File.ReadAllText(scene).Replace("\"name\":\"Art_Level003\",\n   \"transform\":{\"position\":[0,0.05,0]}",
                "\"name\":\"Art_Level003\",\n   \"transform\":{\"position\":[0,0.05,-4]}", StringComparison.Ordinal));
            // An area of another level made of two squares apart.
            File.WriteAllText(Path.Combine(Generator.MeshesDir(dir), "Level005", "A01.mesh.json"),
                "{\"v\":[-2.5,0,2,-2,0,2,-2,0,2.5,-2.5,0,2.5,2,0,2,2.5,0,2,2.5,0,2.5,2,0,2.5],\"uv\":[0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0],\"t\":[0,2,1,0,3,2,4,6,5,4,7,6]}");
            // One run must name both damaged levels and stay silent on Level004, which was left
            // alone between them.
            var problems = new Validator(dir).Run();
            Assert.Contains(problems, p => p.StartsWith("Level003: Art_Level003/A", StringComparison.Ordinal) && p.Contains(" is hidden (the palette", StringComparison.Ordinal));
            Assert.Contains("Level005: Art_Level005/A01 is not one connected piece (2 pieces)", problems);
            Assert.DoesNotContain(problems, p => p.StartsWith("Level004", StringComparison.Ordinal));
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// Maps each generated file's path, relative to root, to its bytes, so that the keys from two
    /// different roots can be compared.
    /// </summary>
    private static Dictionary<string, byte[]> Files(string root)
    {
        // Lists the output folders and not the whole root, so recipes and other inputs are left
        // out. build.json is appended by itself; ToDictionary throws on a repeated key, so it must
        // not also lie in one of these folders.
        var dirs = new[] { Generator.ScenesDir(root), Generator.MeshesDir(root), Generator.TexturesDir(root), Generator.PrefabsDir(root) };
        return dirs.SelectMany(d => Directory.EnumerateFiles(d, "*", SearchOption.AllDirectories))
            .Append(Path.Combine(root, "scenes", "build.json"))
            .ToDictionary(f => Path.GetRelativePath(root, f), File.ReadAllBytes);
    }
}
