/*
 * Runs the authoring commands against real generated content and checks exit codes, written files
 * and the validator's findings. The tests of the class share one ContentFixture, so those that
 * rewrite a scene go through WithScene, which puts the file back. The tests for a broken scene and
 * for the stored preference work in temporary folders of their own and delete them at the end.
 */
using Fourfold.Author.Authoring;
using Fourfold.Author.Scenes;
using Fourfold.Author.Validation;
using Fourfold.Engine;

namespace Fourfold.Author.Tests;

public sealed class AuthoringTests(ContentFixture content) : IClassFixture<ContentFixture>
{
    /// <summary>
    /// Validates the whole content folder and keeps the lines about one scene. A line counts if it
    /// starts with the scene name and a colon, such as "Level003:", or contains its file name after
    /// a slash, such as "/Level003.scene.json".
    /// </summary>
    private List<string> ProblemsOf(string scene) =>
        new Validator(content.Content).Run().Where(l => l.StartsWith(scene + ":", StringComparison.Ordinal) || l.Contains("/" + scene + ".scene.json", StringComparison.Ordinal)).ToList();

    private void WithScene(string scene, Action<string> body)
    {
        var path = Path.Combine(Generator.ScenesDir(content.Content), scene + ".scene.json");
        // Kept as raw bytes, so the restore is exact and does not depend on text encoding. It runs
        // in a finally block, so a failed assertion does not leave the changed scene to the other
        // tests.
        var original = File.ReadAllBytes(path);
        try { body(path); }
        finally { File.WriteAllBytes(path, original); }
    }

    [Fact]
    public void Assign_commands_rewrite_a_level_that_still_validates()
    {
        WithScene("Level003", path =>
        {
            // Both commands run in turn on the same file, so the second works on what the first
            // wrote.
            foreach (var command in new[] { "assign-areas", "assign-auto" })
                Assert.Equal(0, AuthoringCommands.Run(command, content.Content, "Level003", TextWriter.Null));
            // Shows that the file still holds this scene, which an empty problem list alone would
            // not prove.
            Assert.Contains("\"scene\": \"Level003\"", File.ReadAllText(path));
            Assert.Empty(ProblemsOf("Level003"));
        });
    }

    [Fact]
    public void Add_records_rebuilds_one_record_per_area_with_empty_neighbour_lists()
    {
        WithScene("Level002", _ =>
        {
            Assert.Equal(0, AuthoringCommands.Run("add-records", content.Content, "Level002", TextWriter.Null));
            // The level is expected to be invalid at this point. No "mainObject of" problem means
            // each record found its object, while the missing-neighbour problem shows that the
            // lists were left empty.
            var problems = ProblemsOf("Level002");
            Assert.DoesNotContain(problems, p => p.Contains("mainObject of", StringComparison.Ordinal));
            Assert.Contains(problems, p => p.Contains("shares a border with", StringComparison.Ordinal) && p.Contains("but does not list it", StringComparison.Ordinal));
        });
    }

    [Fact]
    public void Assign_saved_colors_keeps_the_gallery_in_step_with_the_bonus_levels()
    {
        WithScene("Gallery", _ =>
        {
            Assert.Equal(0, AuthoringCommands.Run("assign-saved-colors", content.Content, "Gallery", TextWriter.Null));
            // Checks the whole run and not ProblemsOf, since these lines start with "gallery
            // frame" and not with the scene name.
            Assert.DoesNotContain(new Validator(content.Content).Run(), l => l.StartsWith("gallery frame", StringComparison.Ordinal));
        });
    }

    [Fact]
    public void A_scene_that_does_not_load_is_left_untouched()
    {
        var dir = Directory.CreateTempSubdirectory("fourfold-broken-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(dir, "scenes"));
            var file = Path.Combine(dir, "scenes", "Broken.scene.json");
            // Well-formed JSON with an unknown component type, so the failure comes from loading
            // the scene and not from parsing the text.
            File.WriteAllText(file, "{\"objects\": [ {\"name\": \"A\", \"components\": [{\"$type\": \"NoSuchThing\"}]} ]}");
            var before = File.ReadAllText(file);
            var log = new StringWriter();
            // Exit code 1 reports the failure; the log must also name the unknown type, so that
            // the user can find it.
            Assert.Equal(1, AuthoringCommands.Run("assign-areas", dir, "Broken", log));
            Assert.Equal(before, File.ReadAllText(file));
            Assert.Contains("NoSuchThing", log.ToString());
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void Faid_stores_112_under_LEVELS_in_the_data_folder()
    {
        var dir = Directory.CreateTempSubdirectory("fourfold-faid-").FullName;
        try
        {
            Assert.Equal(0, AuthoringCommands.Faid(dir, TextWriter.Null));
            // Declared inside the try block, so the database is closed before the finally block
            // deletes its folder.
            using var store = new SqlitePreferenceStore(Path.Combine(dir, "preferences.db"));
            Assert.Equal(112, store.GetInt("LEVELS"));
        }
        finally { Directory.Delete(dir, true); }
    }
}
