using System.Text.Json;

using Fourfold.Game;

namespace Fourfold.TestSupport;

/// <summary>
/// The neighbour records of a generated level scene (the rules keeper's "checkings": an area and the areas it
/// must not share a colour with), read from its scene file, and a four-colouring of them.
/// </summary>
public static class LevelRecords
{
    /// <summary>The scene file of <paramref name="scene"/> under the content's scenes folder (generated or hand-made).</summary>
    public static string SceneFile(string contentDir, string scene) =>
        Directory.EnumerateFiles(Path.Combine(contentDir, "scenes"), scene + ".scene.json", SearchOption.AllDirectories).FirstOrDefault()
            ?? throw new FileNotFoundException($"no scene file {scene}.scene.json under {contentDir}/scenes");

    /// <summary>Area object path to the paths of its neighbours, in the scene file's order.</summary>
    public static Dictionary<string, List<string>> Load(string contentDir, string scene)
    {
        var file = SceneFile(contentDir, scene);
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
    /// The area a tutorial lets the player paint first (the one its hint asks for), or null outside tutorials: the
    /// tutorial's first collider is that area itself, or a guard lying over every other area, and then it is the area
    /// whose middle the guard leaves open.
    /// </summary>
    public static string? TutorialFirstArea(string contentDir, string scene)
    {
        var text = File.ReadAllText(SceneFile(contentDir, scene));
        using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
        if (Find(doc.RootElement) is not { } guard) return null;
        if (Load(contentDir, scene).ContainsKey(guard)) return guard;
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

    /// <summary>A colour 0..colours-1 per area such that no record names two areas of one colour (the game's own solver).</summary>
    public static Dictionary<string, int> Colouring(Dictionary<string, List<string>> records, int colours = 4)
    {
        var areas = records.Keys.Concat(records.Values.SelectMany(v => v)).Distinct().OrderBy(a => a, StringComparer.Ordinal).ToList();
        var index = areas.Select((a, i) => (a, i)).ToDictionary(x => x.a, x => x.i);
        var neighbours = areas.Select(a => (IReadOnlyCollection<int>)(records.TryGetValue(a, out var o) ? o.Select(b => index[b]).ToList() : new List<int>())).ToList();
        var colour = FourColouring.Solve(neighbours, colours) ?? throw new InvalidOperationException("the records have no four-colouring");
        return areas.ToDictionary(a => a, a => colour[index[a]]);
    }
}
