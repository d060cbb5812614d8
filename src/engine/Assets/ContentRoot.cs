namespace Fourfold.Engine;

/// <summary>
/// Finds the content folder: the one lookup the game, the author's tool, the tests and the benchmarks share.
/// A content folder is a folder named "content" that holds a given marker (a file or folder inside it).
/// </summary>
public static class ContentRoot
{
    /// <summary>Marker of the game's content: the scenes folder.</summary>
    public const string Scenes = "scenes";

    /// <summary>Marker of the author's content: the level recipes.</summary>
    public const string Recipes = "recipes";

    /// <summary>Marker of content the author's tool has generated: the scene build list it writes.</summary>
    public const string Generated = "scenes/build.json";

    /// <summary>
    /// The nearest "content" folder holding <paramref name="marker"/> at or above each of <paramref name="startFolders"/>
    /// in turn (the first start that finds one wins), or null.
    /// </summary>
    public static string? Find(string marker, params string[] startFolders)
    {
        foreach (var start in startFolders)
            for (var dir = new DirectoryInfo(Path.GetFullPath(start)); dir is not null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "content");
                var probe = Path.Combine(candidate, marker);
                if (Directory.Exists(probe) || File.Exists(probe)) return candidate;
            }
        return null;
    }

    /// <summary>
    /// The folder a user named (made absolute; null when it does not exist), else the nearest content folder with
    /// <paramref name="marker"/> above the program's folder, else above the working folder.
    /// </summary>
    public static string? Resolve(string? given, string marker = Scenes)
    {
        if (!string.IsNullOrWhiteSpace(given))
        {
            var full = Path.GetFullPath(given);
            return Directory.Exists(full) ? full : null;
        }
        return Find(marker, AppContext.BaseDirectory, Directory.GetCurrentDirectory());
    }
}
