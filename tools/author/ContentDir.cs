using Fourfold.Engine;

namespace Fourfold.Author;

/// <summary>Finds the content folder: --content, else a content folder with recipes above the working directory,
/// else above the tool's own location.</summary>
public static class ContentDir
{
    public static string Find(string? given)
    {
        if (given != null) return Path.GetFullPath(given);
        return ContentRoot.Find(ContentRoot.Recipes, Directory.GetCurrentDirectory(), AppContext.BaseDirectory)
            ?? throw new DirectoryNotFoundException("no content folder with recipes/ found; pass --content DIR");
    }

    /// <summary>Copies a content folder's sources (the recipes, pictures and hand-made files, nothing that
    /// generate makes) into <paramref name="to"/>, which it returns. Generated folders are never entered, so a
    /// generate writing into <paramref name="from"/> meanwhile cannot disturb the copy.</summary>
    public static string CopySources(string from, string to)
    {
        Copy(from, to, root: from);
        return to;
    }

    private static void Copy(string from, string to, string root)
    {
        foreach (var f in Directory.EnumerateFiles(from))
        {
            if (Path.GetRelativePath(root, f) == Path.Combine("scenes", "build.json")) continue;
            Directory.CreateDirectory(to);
            File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        }
        foreach (var d in Directory.EnumerateDirectories(from))
            if (Path.GetFileName(d) != "generated") Copy(d, Path.Combine(to, Path.GetFileName(d)), root);
    }
}
