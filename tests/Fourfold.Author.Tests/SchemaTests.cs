/*
 * Hands hand-built component JSON to Schema.Check and compares the problems it collects with the
 * exact text expected. The static constructor registers the game assemblies before the first case
 * runs, because component names are judged against what is registered. Each row of Cases gives a
 * component, optional prefab overrides and the one expected problem, or null for none.
 */
using System.Text.Json.Nodes;
using Fourfold.Author.Scenes;

namespace Fourfold.Author.Tests;

/// <summary>The generator's check of what its builders write against the game's components.</summary>
public sealed class SchemaTests
{
    private const string File = "scenes/generated/Level001.scene.json";

    static SchemaTests() => Schema.RegisterGameAssemblies();

    public static TheoryData<string, JsonObject, JsonObject?, string?> Cases => new()
    {
        { "as the game declares it", new JsonObject { ["$type"] = "DetectDroplette", ["bonus"] = true }, null, null },
        { "a misspelt field", new JsonObject { ["$type"] = "DetectDroplette", ["bonsu"] = true }, null, $"{File}: Art/A01: DetectDroplette has no field 'bonsu'" },
        { "a misspelt component", new JsonObject { ["$type"] = "DetectDropplete", ["bonus"] = true }, null, $"{File}: Art/A01: unknown component 'DetectDropplete'" },
        { "a misspelt field in a prefab override", new JsonObject { ["$type"] = "DetectDroplette" },
            new JsonObject { ["Canvas/Label"] = new JsonObject { ["UiText"] = new JsonObject { ["Txet"] = "3" } } }, $"{File}: Art/A01/Screen/Canvas/Label: UiText has no field 'Txet'" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_component_or_field_the_game_lacks_is_a_problem_naming_the_file_and_the_name(string what, JsonObject component, JsonObject? overrides, string? problem)
    {
        var area = new Obj("A01").With(component);
        // The override case needs a prefab child, so the reported path is the object path
        // Art/A01/Screen followed by the override key Canvas/Label.
        if (overrides is not null) area.Add(new Obj("Screen") { Prefab = "LevelScreen", Overrides = overrides });
        var schema = new Schema();
        schema.Check(new Obj("Art").Add(area), File);
        // The whole list is compared, so a null problem demands an empty list and a second,
        // unexpected problem fails the case too.
        var expected = problem is null ? Array.Empty<string>() : new[] { problem };
        Assert.True(expected.SequenceEqual(schema.Problems), $"{what}: {string.Join(" | ", schema.Problems)}");
    }
}
