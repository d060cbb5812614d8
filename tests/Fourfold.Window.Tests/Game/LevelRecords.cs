using System.Text.Json;

namespace Fourfold.Window.Tests.Game;

/// <summary>
/// The neighbour records of a generated level scene (the rules keeper's "checkings": an area and the areas it
/// must not share a colour with), and a four-colouring of them found by backtracking.
/// </summary>
public static class LevelRecords
{
    /// <summary>Area object path to the paths of its neighbours, read from content/scenes/generated/NAME.scene.json.</summary>
    public static Dictionary<string, List<string>> Load(string contentDir, string scene)
    {
        var file = Path.Combine(contentDir, "scenes", "generated", scene + ".scene.json");
        using var doc = JsonDocument.Parse(File.ReadAllText(file), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
        var result = new Dictionary<string, List<string>>();
        Walk(doc.RootElement, result);
        if (result.Count == 0) throw new InvalidOperationException($"{file} holds no neighbour records");
        return result;
    }

    private static void Walk(JsonElement e, Dictionary<string, List<string>> into)
    {
        if (e.ValueKind == JsonValueKind.Object)
        {
            foreach (var p in e.EnumerateObject())
            {
                if (p.Name == "checkings" && p.Value.ValueKind == JsonValueKind.Array)
                    foreach (var record in p.Value.EnumerateArray())
                    {
                        var main = Ref(record.GetProperty("mainObject"));
                        var list = into.TryGetValue(main, out var l) ? l : into[main] = new List<string>();
                        foreach (var o in record.GetProperty("others").EnumerateArray()) if (!list.Contains(Ref(o))) list.Add(Ref(o));
                    }
                else Walk(p.Value, into);
            }
        }
        else if (e.ValueKind == JsonValueKind.Array)
            foreach (var x in e.EnumerateArray()) Walk(x, into);
    }

    /// <summary>The area whose collider a tutorial switches off after the first paint (the one its hint asks for first), or null.</summary>
    public static string? TutorialFirstArea(string contentDir, string scene)
    {
        var text = File.ReadAllText(Path.Combine(contentDir, "scenes", "generated", scene + ".scene.json"));
        using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
        return Find(doc.RootElement);

        static string? Find(JsonElement e)
        {
            if (e.ValueKind == JsonValueKind.Object)
            {
                if (e.TryGetProperty("$type", out var t) && t.GetString() == "TutorialManager" && e.TryGetProperty("col1", out var c) && c.ValueKind == JsonValueKind.Object)
                    return Ref(c);
                foreach (var p in e.EnumerateObject()) if (Find(p.Value) is { } r) return r;
            }
            else if (e.ValueKind == JsonValueKind.Array)
                foreach (var x in e.EnumerateArray()) if (Find(x) is { } r) return r;
            return null;
        }
    }

    private static string Ref(JsonElement e) => e.GetProperty("$ref").GetString()!;

    /// <summary>A colour 0..colours-1 per area such that no record names two areas of one colour.</summary>
    public static Dictionary<string, int> Colouring(Dictionary<string, List<string>> records, int colours = 4)
    {
        // Neighbourhood made symmetric, so the colouring holds whichever side of a pair is painted first.
        var n = new Dictionary<string, HashSet<string>>();
        foreach (var (a, others) in records)
            foreach (var b in others)
            {
                (n.TryGetValue(a, out var sa) ? sa : n[a] = new()).Add(b);
                (n.TryGetValue(b, out var sb) ? sb : n[b] = new()).Add(a);
            }
        foreach (var a in records.Keys) n.TryAdd(a, new());
        var order = n.Keys.OrderByDescending(k => n[k].Count).ThenBy(k => k, StringComparer.Ordinal).ToList();
        var result = new Dictionary<string, int>();
        if (!Assign(0)) throw new InvalidOperationException("the records have no four-colouring");
        return result;

        bool Assign(int i)
        {
            if (i == order.Count) return true;
            var a = order[i];
            for (var c = 0; c < colours; c++)
            {
                if (n[a].Any(b => result.TryGetValue(b, out var cb) && cb == c)) continue;
                result[a] = c;
                if (Assign(i + 1)) return true;
                result.Remove(a);
            }
            return false;
        }
    }
}
