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

    /// <summary>
    /// The area a tutorial lets the player paint first (the one its hint asks for), or null: the tutorial's first
    /// collider is a guard lying over every other area, so it is the area whose middle the guard leaves open.
    /// </summary>
    public static string? TutorialFirstArea(string contentDir, string scene)
    {
        var text = File.ReadAllText(Path.Combine(contentDir, "scenes", "generated", scene + ".scene.json"));
        using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
        if (Find(doc.RootElement) is not { } guard) return null;
        var root = guard[..guard.LastIndexOf('/')];
        var meshes = Path.Combine(contentDir, "meshes", "generated", scene);
        var guardTris = Triangles(Path.Combine(meshes, "guard.mesh.json"));
        return Load(contentDir, scene).Keys.FirstOrDefault(area =>
        {
            if (!area.StartsWith(root + "/", StringComparison.Ordinal)) return false;
            var tris = Triangles(Path.Combine(meshes, area[(root.Length + 1)..] + ".mesh.json"));
            var largest = tris.OrderByDescending(t => Math.Abs((t[1].X - t[0].X) * (t[2].Y - t[0].Y) - (t[2].X - t[0].X) * (t[1].Y - t[0].Y))).First();
            var mid = new System.Numerics.Vector2((largest[0].X + largest[1].X + largest[2].X) / 3, (largest[0].Y + largest[1].Y + largest[2].Y) / 3);
            return !guardTris.Any(t => Inside(mid, t));
        });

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

    /// <summary>A mesh file's triangles in the picture plane (x, z).</summary>
    private static List<System.Numerics.Vector2[]> Triangles(string meshFile)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(meshFile));
        var v = doc.RootElement.GetProperty("v").EnumerateArray().Select(x => x.GetSingle()).ToArray();
        var t = doc.RootElement.GetProperty("t").EnumerateArray().Select(x => x.GetInt32()).ToArray();
        System.Numerics.Vector2 P(int i) => new(v[3 * i], v[3 * i + 2]);
        return Enumerable.Range(0, t.Length / 3).Select(k => new[] { P(t[3 * k]), P(t[3 * k + 1]), P(t[3 * k + 2]) }).ToList();
    }

    private static bool Inside(System.Numerics.Vector2 p, System.Numerics.Vector2[] t)
    {
        static float Side(System.Numerics.Vector2 a, System.Numerics.Vector2 b, System.Numerics.Vector2 c) => (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        float d1 = Side(t[0], t[1], p), d2 = Side(t[1], t[2], p), d3 = Side(t[2], t[0], p);
        return !((d1 < 0 || d2 < 0 || d3 < 0) && (d1 > 0 || d2 > 0 || d3 > 0));
    }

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
