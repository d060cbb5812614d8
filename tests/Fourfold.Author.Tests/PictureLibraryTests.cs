/*
 * Checks the picture library from its list file to the SVG documents made for it. The first test
 * compares the repository's own folder with its list. The others use small made-up inputs: a list
 * with a bad line, and an icon set in JSON that RefreshPictures.ToSvgs turns into one document per
 * icon name.
 */
using System.Text.Json;
using Fourfold.Author.Library;

namespace Fourfold.Author.Tests;

public sealed class PictureLibraryTests
{
    [Fact]
    public void The_vendored_folder_holds_exactly_the_listed_pictures_each_a_view_boxed_svg()
    {
        var content = ContentFixture.RepoContent();
        var list = PictureList.Load(content);
        Assert.True(list.Count >= 200, $"{list.Count} pictures");
        var files = Directory.GetFiles(PictureList.Folder(content), "*.svg").Select(Path.GetFileName).Order().ToList();
        // Equality of the sorted names catches both a listed picture without a file and a file
        // missing from the list.
        Assert.Equal(list.Select(p => p.FileName).Order(), files);
        Assert.Equal(list.Count, list.Select(p => p.Title).Distinct(StringComparer.OrdinalIgnoreCase).Count());
        foreach (var p in list)
            Assert.StartsWith("<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=", File.ReadAllText(Path.Combine(PictureList.Folder(content), p.FileName)));
    }

    [Theory]
    [InlineData("../escape\tfluent-emoji-flat\tX", "may only use", 2)]
    [InlineData("fox\tfluent-emoji-flat", "expected", 2)]
    [InlineData("fox\tfluent-emoji-flat\tFox\nfox\tfluent-emoji-flat\tFox", "listed twice", 3)]
    public void A_bad_list_line_is_refused_with_its_line_number(string text, string message, int line)
    {
        var content = Directory.CreateTempSubdirectory("fourfold-list-").FullName;
        try
        {
            Directory.CreateDirectory(PictureList.Folder(content));
            File.WriteAllText(Path.Combine(PictureList.Folder(content), PictureList.FileName), "# comment\n" + text + "\n");
            var e = Assert.Throws<InvalidDataException>(() => PictureList.Load(content));
            Assert.Contains(message, e.Message);
            Assert.Contains($"{PictureList.FileName}:{line}:", e.Message);
        }
        finally { Directory.Delete(content, true); }
    }

    [Fact]
    public void An_icon_set_becomes_svg_documents_with_the_icon_size_over_the_set_size()
    {
        using var set = JsonDocument.Parse("""
            {"width": 32, "height": 32, "icons": {
              "a": {"body": "<path d=\"M0 0h1v1z\"/>"},
              "b": {"body": "<circle r=\"2\"/>", "width": 24}}}
            """);
        var svgs = RefreshPictures.ToSvgs(set.RootElement);
        Assert.Equal("<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 32 32\" width=\"32\" height=\"32\"><path d=\"M0 0h1v1z\"/></svg>\n", svgs["a"]);
        // Icon b gives its own width of 24 but no height, so the height comes from the set: 24 by
        // 32.
        Assert.Contains("viewBox=\"0 0 24 32\"", svgs["b"]);
    }
}
