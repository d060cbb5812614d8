using System.Diagnostics;
using System.Formats.Tar;
using System.IO.Compression;
using System.Text;
using System.Text.Json;

namespace Fourfold.Author.Library;

/// <summary>
/// `refresh-pictures`: rewrites content/pictures/*.svg from the npm package named in pictures.tsv, exactly the listed
/// pictures and nothing else. This is the only author command that needs the network (npm pack), and only when no
/// already downloaded package is given with --package; generate, validate and the game read the vendored files.
/// </summary>
public static class RefreshPictures
{
    /// <summary>The packages pictures may come from, by the short name used in pictures.tsv, pinned to one version.</summary>
    public static readonly IReadOnlyDictionary<string, string> Packages = new Dictionary<string, string>
    {
        ["fluent-emoji-flat"] = "@iconify-json/fluent-emoji-flat@1.2.6",
    };

    public static int Run(string content, string? packageFile, TextWriter output, TextWriter error)
    {
        var list = PictureList.Load(content);
        var unknown = list.Select(p => p.Package).Distinct().Where(p => !Packages.ContainsKey(p)).ToList();
        if (unknown.Count > 0) { error.WriteLine($"refresh-pictures: unknown package {string.Join(", ", unknown)}; known: {string.Join(", ", Packages.Keys)}"); return 1; }

        string? temp = null;
        try
        {
            if (packageFile is null)
            {
                temp = Directory.CreateTempSubdirectory("fourfold-pictures-").FullName;
                packageFile = NpmPack(Packages["fluent-emoji-flat"], temp, error);
                if (packageFile is null) return 1;
            }
            var icons = ReadIconSet(packageFile);
            var folder = PictureList.Folder(content);
            var missing = list.Where(p => !icons.ContainsKey(p.Name)).Select(p => p.Name).ToList();
            if (missing.Count > 0) { error.WriteLine($"refresh-pictures: not in {Path.GetFileName(packageFile)}: {string.Join(", ", missing)}"); return 1; }

            int written = 0, same = 0;
            foreach (var p in list)
            {
                var path = Path.Combine(folder, p.FileName);
                var bytes = Encoding.UTF8.GetBytes(icons[p.Name]);
                if (File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes)) { same++; continue; }
                File.WriteAllBytes(path, bytes);
                written++;
            }
            var wanted = list.Select(p => p.FileName).ToHashSet(StringComparer.Ordinal);
            var removed = 0;
            foreach (var old in Directory.GetFiles(folder, "*.svg"))
                if (!wanted.Contains(Path.GetFileName(old))) { File.Delete(old); removed++; }
            output.WriteLine($"refresh-pictures: {list.Count} pictures ({written} written, {same} unchanged, {removed} removed)");
            return 0;
        }
        finally
        {
            if (temp is not null) Directory.Delete(temp, recursive: true);
        }
    }

    private static string? NpmPack(string package, string folder, TextWriter error)
    {
        var psi = new ProcessStartInfo("npm") { WorkingDirectory = folder, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "pack", package, "--silent" }) psi.ArgumentList.Add(a);
        using var npm = Process.Start(psi) ?? throw new InvalidOperationException("npm did not start");
        var stdout = npm.StandardOutput.ReadToEndAsync();
        var stderr = npm.StandardError.ReadToEnd();
        npm.WaitForExit();
        var tgz = Directory.GetFiles(folder, "*.tgz").SingleOrDefault();
        if (npm.ExitCode != 0 || tgz is null)
        {
            error.WriteLine($"refresh-pictures: npm pack {package} failed ({npm.ExitCode}): {stderr.Trim()} {stdout.Result.Trim()}");
            return null;
        }
        return tgz;
    }

    /// <summary>The icon set of a packed npm tarball (package/icons.json) as standalone SVG documents by name.</summary>
    public static Dictionary<string, string> ReadIconSet(string tgzPath)
    {
        using var file = File.OpenRead(tgzPath);
        using var gz = new GZipStream(file, CompressionMode.Decompress);
        using var tar = new TarReader(gz);
        // Only the one entry is read, into memory: nothing from the archive is written to disk under its own name.
        while (tar.GetNextEntry() is { } entry)
        {
            if (entry.Name != "package/icons.json" || entry.DataStream is null) continue;
            using var doc = JsonDocument.Parse(entry.DataStream);
            return ToSvgs(doc.RootElement);
        }
        throw new InvalidDataException($"{tgzPath}: no package/icons.json");
    }

    /// <summary>An icon set's bodies wrapped as SVG documents; each icon's own size wins over the set's.</summary>
    public static Dictionary<string, string> ToSvgs(JsonElement set)
    {
        int Size(JsonElement e, string key, int fallback) => e.TryGetProperty(key, out var v) && v.TryGetInt32(out var n) ? n : fallback;
        var width = Size(set, "width", 16);
        var height = Size(set, "height", 16);
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var icon in set.GetProperty("icons").EnumerateObject())
        {
            var body = icon.Value.GetProperty("body").GetString() ?? "";
            int w = Size(icon.Value, "width", width), h = Size(icon.Value, "height", height);
            result[icon.Name] = $"<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 {w} {h}\" width=\"{w}\" height=\"{h}\">{body}</svg>\n";
        }
        return result;
    }
}
