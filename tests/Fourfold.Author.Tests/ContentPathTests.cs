/*
 * Checks that ContentPath.Resolve turns a recipe path into the real file under the content folder,
 * and refuses other paths with an InvalidDataException that starts with the caller's label. xUnit
 * builds a new instance for each test case, so the constructor lays out a fresh temporary tree and
 * Dispose removes it. The theories resolve against that tree's content folder.
 */
namespace Fourfold.Author.Tests;

/// <summary>Recipe paths name files inside content/ and nothing else.</summary>
public sealed class ContentPathTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("fourfold-paths-").FullName;
    private string Content => Path.Combine(_root, "content");

    public ContentPathTests()
    {
        Directory.CreateDirectory(Path.Combine(Content, "pictures"));
        File.WriteAllText(Path.Combine(Content, "pictures", "fox.svg"), "<svg/>");
        // Sits beside content, so the '..' and link cases name a file that does exist and are
        // refused for where it lies.
        File.WriteAllText(Path.Combine(_root, "secret.svg"), "<svg/>");
        File.CreateSymbolicLink(Path.Combine(Content, "pictures", "out.svg"), Path.Combine(_root, "secret.svg"));
        Directory.CreateSymbolicLink(Path.Combine(Content, "elsewhere"), _root);
        File.CreateSymbolicLink(Path.Combine(Content, "pictures", "in.svg"), Path.Combine(Content, "pictures", "fox.svg"));
    }

    /// <summary>
    /// The recursive delete removes links without following them, so elsewhere, which points back
    /// at _root, causes no loop.
    /// </summary>
    public void Dispose() => Directory.Delete(_root, true);

    [Theory]
    [InlineData("pictures/fox.svg", "pictures/fox.svg")]
    [InlineData("pictures/in.svg", "pictures/fox.svg")]
    public void A_file_inside_content_is_found(string given, string found) =>
        Assert.Equal(Path.Combine(Content, found), ContentPath.Resolve(Content, given, "Level001: svg"));

    [Theory]
    [InlineData("../secret.svg", "no '..'")]
    [InlineData("pictures/../../secret.svg", "no '..'")]
    [InlineData("/etc/passwd", "absolute")]
    [InlineData("pictures/out.svg", "through a link")]
    [InlineData("elsewhere/secret.svg", "through a link")]
    [InlineData("pictures/none.svg", "does not exist")]
    [InlineData("", "empty")]
    public void A_path_that_leaves_content_or_names_nothing_is_refused(string given, string message)
    {
        var e = Assert.Throws<InvalidDataException>(() => ContentPath.Resolve(Content, given, "Level001: svg"));
        Assert.StartsWith("Level001: svg", e.Message, StringComparison.Ordinal);
        Assert.Contains(message, e.Message, StringComparison.Ordinal);
    }
}
