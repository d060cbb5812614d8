/*
 * Runs the validator over a throwaway project directory and checks the lines it reports. Validate
 * builds that directory from one fixture scene and the shared meshes, runs the validator, keeps
 * the lines about that fixture and deletes the directory even when the run throws. The tests then
 * look for a given fault in those lines, or for none.
 */
using Fourfold.Author.Validation;

namespace Fourfold.Author.Tests;

/// <summary>The validator on small hand-made levels (tests/.../fixtures): three squares in a row, or five.</summary>
public sealed class ValidatorTests
{
    private static List<string> Validate(string fixture)
    {
        var dir = Directory.CreateTempSubdirectory("fourfold-fixture-").FullName;
        try
        {
            var src = Path.Combine(AppContext.BaseDirectory, "fixtures");
            Directory.CreateDirectory(Path.Combine(dir, "scenes"));
            File.Copy(Path.Combine(src, fixture + ".scene.json"), Path.Combine(dir, "scenes", fixture + ".scene.json"));
            foreach (var m in Directory.EnumerateFiles(Path.Combine(src, "meshes"), "*", SearchOption.AllDirectories))
            {
                // The path is taken relative to the fixtures root, so a mesh keeps its meshes/
                // prefix and subfolders below the temporary directory.
                var to = Path.Combine(dir, Path.GetRelativePath(src, m));
                Directory.CreateDirectory(Path.GetDirectoryName(to)!);
                File.Copy(m, to);
            }
            // Only the level's own lines: the fixture has no game scene or build list.
            return new Validator(dir).Run().Where(l => l.StartsWith(fixture, StringComparison.Ordinal) || l.StartsWith("scenes/" + fixture, StringComparison.Ordinal)).ToList();
        }
        finally { Directory.Delete(dir, true); }
    }

    [Theory]
    [InlineData("Asymmetric", "Art/A3 does not list Art/A2 (asymmetric neighbour list)")]
    [InlineData("Asymmetric", "Art/A3 shares a border with Art/A2 but does not list it")]
    [InlineData("FiveColours", "cannot be painted with four colours")]
    [InlineData("FiveColours", "Art/A1 lists Art/A3 but they share no border")]
    [InlineData("Dangling", "dangling reference: no object at 'Art/A9'")]
    [InlineData("Infinite", "Art/A2 transform.position: item 0 is 1e39: numbers in a scene must be finite")]
    [InlineData("Infinite", "Art/A2 transform.scale: item 1 is 1e400: numbers in a scene must be finite")]
    public void Fails_with_a_line_that_names_the_fault(string fixture, string expected)
    {
        var lines = Validate(fixture);
        // One match is enough: a fixture may report several faults, as Asymmetric does, and each
        // has its own row.
        Assert.Contains(lines, l => l.Contains(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void A_sound_level_has_no_problem()
    {
        Assert.Empty(Validate("Sound"));
    }
}
