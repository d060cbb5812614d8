namespace Fourfold.Author;

/// <summary>Finds the content folder: --content, else a "content" folder with recipes found walking up from the
/// working directory, else from the tool's own location.</summary>
public static class ContentDir
{
    public static string Find(string? given)
    {
        if (given != null) return Path.GetFullPath(given);
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
            for (var d = new DirectoryInfo(start); d != null; d = d.Parent)
            {
                var c = Path.Combine(d.FullName, "content");
                if (Directory.Exists(Path.Combine(c, "recipes"))) return c;
            }
        throw new DirectoryNotFoundException("no content folder with recipes/ found; pass --content DIR");
    }
}
