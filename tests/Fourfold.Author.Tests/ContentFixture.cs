using Fourfold.Author.Pictures;
using Fourfold.Author.Scenes;

namespace Fourfold.Author.Tests;

/// <summary>A copy of the content folder without generated output, generated once for the tests of this class.</summary>
public sealed class ContentFixture : IDisposable
{
    public string Content { get; }
    public string Log { get; }
    public int ExitCode { get; }
    public LevelRecipes Recipes { get; }

    public ContentFixture()
    {
        Content = CopyContent(Directory.CreateTempSubdirectory("fourfold-author-").FullName);
        var log = new StringWriter();
        // A non-zero code is stored and not thrown, so a test can report it together with the log.
        ExitCode = Generator.Run(Content, log);
        Log = log.ToString();
        Recipes = LevelRecipes.Load(Generator.RecipesFile(Content));
    }

    public static string RepoContent() =>
        Fourfold.Engine.ContentRoot.Find(Fourfold.Engine.ContentRoot.Recipes, AppContext.BaseDirectory)
            ?? throw new DirectoryNotFoundException("content/ not found above the test binaries");

    /// <summary>Copies content/ into a fresh folder, leaving out everything generate makes.</summary>
    public static string CopyContent(string into)
    {
        var dest = ContentDir.CopySources(RepoContent(), Path.Combine(into, "content"));
        ImportAPicture(dest);
        return dest;
    }

    /// <summary>The scene the copy makes from a drawing instead of its subject, so generating covers imported pictures.</summary>
    public const string ImportedScene = "Level002";

    /// <summary>Points one level of the copy at a fixture drawing (the recipes in git stay as they are).</summary>
    private static void ImportAPicture(string content)
    {
        var pictures = Path.Combine(content, "pictures", "test-fixtures");
        Directory.CreateDirectory(pictures);
        File.Copy(Path.Combine(AppContext.BaseDirectory, "fixtures", "svg", "level.svg"), Path.Combine(pictures, "level.svg"), overwrite: true);
        var file = Generator.RecipesFile(content);
        var recipes = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(file), documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true })!;
        var level = recipes["levels"]!.AsArray().Single(l => (string?)l!["scene"] == ImportedScene)!;
        level.ReplaceWith(new System.Text.Json.Nodes.JsonObject { ["scene"] = ImportedScene, ["title"] = "House", ["svg"] = "pictures/test-fixtures/level.svg" });
        File.WriteAllText(file, recipes.ToJsonString());
    }

    public void Dispose()
    {
        // Content is a subfolder of the temporary folder, so its parent is deleted. An
        // IOException, for instance from a file still open, is ignored so that cleanup does not
        // fail the tests.
        try { Directory.Delete(Path.GetDirectoryName(Content)!, true); } catch (IOException) { }
    }
}

/// <summary>
/// One generated copy for the test classes that only read it, so they run side by side on a single generate
/// (a class fixture of its own would generate once per class). Removed when the test process ends.
/// </summary>
public sealed class SharedContent
{
    private static readonly Lazy<ContentFixture> Copy = new(() =>
    {
        var content = new ContentFixture();
        AppDomain.CurrentDomain.ProcessExit += (_, _) => content.Dispose();
        return content;
    });

    public ContentFixture Content => Copy.Value;
}
