using System.Collections.Concurrent;
using System.Text;

namespace Fourfold.Author.Scenes;

/// <summary>Every file generate writes goes through here: unchanged files are left alone and files of an
/// earlier run that this run no longer makes are removed from the generated folders.</summary>
public static class Output
{
    private static readonly ConcurrentDictionary<string, byte> Written = new();

    public static void Begin() => Written.Clear();

    public static void Write(string path, string text) => Write(path, Encoding.UTF8.GetBytes(text));

    public static void Write(string path, byte[] bytes)
    {
        path = Path.GetFullPath(path);
        Written[path] = 0;
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        if (File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes)) return;
        File.WriteAllBytes(path, bytes);
    }

    public static int Prune(IEnumerable<string> folders)
    {
        var removed = 0;
        foreach (var folder in folders)
        {
            if (!Directory.Exists(folder)) continue;
            foreach (var f in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories))
                if (!Written.ContainsKey(Path.GetFullPath(f))) { File.Delete(f); removed++; }
            foreach (var d in Directory.EnumerateDirectories(folder, "*", SearchOption.AllDirectories).OrderByDescending(d => d.Length))
                if (!Directory.EnumerateFileSystemEntries(d).Any()) Directory.Delete(d);
        }
        return removed;
    }
}
