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
    /// generate makes) into <paramref name="to"/>, which it returns.</summary>
    public static string CopySources(string from, string to)
    {
        foreach (var f in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(from, f);
            if (rel.Split(Path.DirectorySeparatorChar).Contains("generated") || rel == Path.Combine("scenes", "build.json")) continue;
            var dest = Path.Combine(to, rel);
            Directory.CreateDirectory(Path.GetDirectoryName(dest)!);
            File.Copy(f, dest);
        }
        return to;
    }
}
