namespace Fourfold.Author;

/// <summary>Paths that recipes give relative to the content folder, kept inside it.</summary>
public static class ContentPath
{
    /// <summary>
    /// The full path of an existing file named relative to <paramref name="content"/>. Refuses absolute paths,
    /// ".." steps and links that lead out of the content folder, so a recipe can only read content.
    /// </summary>
    /// <exception cref="InvalidDataException">The path is refused or names no file; <paramref name="what"/> starts the message.</exception>
    public static string Resolve(string content, string relative, string what)
    {
        if (string.IsNullOrWhiteSpace(relative)) throw new InvalidDataException($"{what}: the path is empty");
        if (Path.IsPathRooted(relative) || relative.Contains(':'))
            throw new InvalidDataException($"{what}: '{relative}' must be a path inside content/, not an absolute path");
        if (relative.Split('/', '\\').Any(s => s == ".."))
            throw new InvalidDataException($"{what}: '{relative}' must stay inside content/ (no '..')");
        var root = Real(Path.GetFullPath(content));
        var full = Path.GetFullPath(Path.Combine(root, relative));
        var real = Real(full);
        if (!Inside(root, full) || !Inside(root, real))
            throw new InvalidDataException($"{what}: '{relative}' leads out of content/ through a link");
        if (!File.Exists(real)) throw new InvalidDataException($"{what}: content/{relative.Replace('\\', '/')} does not exist");
        return real;
    }

    private static bool Inside(string root, string path) =>
        path.StartsWith(root.TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar, StringComparison.Ordinal);

    /// <summary>The path with every link on the way replaced by what it finally points at.</summary>
    private static string Real(string path, int depth = 0)
    {
        if (depth > 32) throw new InvalidDataException($"'{path}': too many links");
        var root = Path.GetPathRoot(path) ?? "/";
        var current = root;
        foreach (var part in path[root.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries))
        {
            current = Path.Combine(current, part);
            FileSystemInfo info = Directory.Exists(current) ? new DirectoryInfo(current) : new FileInfo(current);
            if (info.LinkTarget is null) continue;
            var target = info.ResolveLinkTarget(returnFinalTarget: true);
            if (target is null) continue;
            current = Real(Path.GetFullPath(target.FullName), depth + 1);
        }
        return current;
    }
}
