using System.Text.Json;

namespace Fourfold.App;

/// <summary>Finds the content folder and the scene to open first.</summary>
public static class ContentFolder
{
    /// <summary>The given folder, else the nearest content/ above the program, else above the current folder. Null when there is none.</summary>
    public static string? Resolve(string? given) => Fourfold.Engine.ContentRoot.Resolve(given);

    /// <summary>
    /// The first scene of content/scenes/build.json (<c>{"scenes": [...]}</c>) that the catalog knows,
    /// or the alphabetically first known scene when the list is missing or names none of them.
    /// </summary>
    public static string? FirstScene(string contentDir, IEnumerable<string> knownScenes, Action<string>? warn = null)
    {
        var known = knownScenes.ToList();
        var buildList = Path.Combine(contentDir, "scenes", "build.json");
        if (File.Exists(buildList))
        {
            try
            {
                using var doc = JsonDocument.Parse(File.ReadAllText(buildList));
                if (doc.RootElement.TryGetProperty("scenes", out var scenes) && scenes.ValueKind == JsonValueKind.Array)
                    foreach (var s in scenes.EnumerateArray())
                        if (s.ValueKind == JsonValueKind.String && known.Contains(s.GetString()!)) return s.GetString();
                warn?.Invoke($"{buildList} names no known scene; opening the first scene by name");
            }
            catch (JsonException e) { warn?.Invoke($"{buildList} is not valid JSON ({e.Message}); opening the first scene by name"); }
        }
        return known.OrderBy(n => n, StringComparer.Ordinal).FirstOrDefault();
    }
}
