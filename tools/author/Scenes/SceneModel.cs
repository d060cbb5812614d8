/*
 * Collects scene objects in a mutable tree and turns it into scene or prefab JSON text. Obj
 * gathers a transform, components and children through chained calls, and J builds the JSON values
 * that go into those components. J.Scene and J.Prefab call ToJson on the roots, which recurses
 * through the children, and hand the result to Format. A JsonNode can have one parent only, so
 * ToJson moves the nodes into its result and can run once for an object whose components or
 * overrides it writes.
 */
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using Fourfold.Author.Util;

namespace Fourfold.Author.Scenes;

/// <summary>An object of a scene file being generated (see docs/scene-format.md).</summary>
public sealed class Obj
{
    public string Name;
    public string? Tag;
    public bool Active = true;
    /// <summary>
    /// Null means not set: ToJson leaves that part out, and writes no transform at all when all
    /// three are null.
    /// </summary>
    public double[]? Position, Rotation, Scale;
    public readonly List<JsonObject> Components = new();
    public readonly List<Obj> Children = new();
    /// <summary>Set for a prefab instance: the prefab's name and its overrides by child path.</summary>
    public string? Prefab;
    public JsonObject? Overrides;

    public Obj(string name) { Name = name; }

    public Obj At(double x, double y, double z) { Position = new[] { x, y, z }; return this; }
    public Obj Rot(double x, double y, double z) { Rotation = new[] { x, y, z }; return this; }
    public Obj Scaled(double x, double y, double z) { Scale = new[] { x, y, z }; return this; }
    public Obj Inactive() { Active = false; return this; }
    public Obj Tagged(string tag) { Tag = tag; return this; }
    public Obj With(JsonObject component) { Components.Add(component); return this; }
    public Obj Add(Obj child) { Children.Add(child); return this; }
    public Obj Add(IEnumerable<Obj> children) { Children.AddRange(children); return this; }

    /// <summary>
    /// Walks down one child name per path part, starting below this object, so the path must not
    /// include its own name. Among siblings with the same name the first one wins.
    /// </summary>
    public Obj? Find(string path)
    {
        var parts = path.Split('/');
        var cur = this;
        foreach (var p in parts) { cur = cur.Children.FirstOrDefault(c => c.Name == p); if (cur is null) return null; }
        return cur;
    }

    public JsonObject ToJson()
    {
        var o = new JsonObject();
        if (Prefab != null) o["prefab"] = Prefab;
        o["name"] = Name;
        if (Tag != null) o["tag"] = Tag;
        if (!Active) o["active"] = false;
        if (Position != null || Rotation != null || Scale != null)
        {
            var t = new JsonObject();
            if (Position != null) t["position"] = J.Vec(Position);
            if (Rotation != null) t["rotation"] = J.Vec(Rotation);
            if (Scale != null) t["scale"] = J.Vec(Scale);
            o["transform"] = t;
        }
        // A prefab instance ends here: its own Components and Children are not written, only its
        // Overrides.
        if (Prefab != null)
        {
            if (Overrides != null && Overrides.Count > 0) o["overrides"] = Overrides;
            return o;
        }
        if (Components.Count > 0) o["components"] = new JsonArray(Components.Select(c => (JsonNode)c).ToArray());
        if (Children.Count > 0) o["children"] = new JsonArray(Children.Select(c => (JsonNode)c.ToJson()).ToArray());
        return o;
    }
}

/// <summary>Small builders for scene JSON values.</summary>
public static class J
{
    /// <summary>
    /// The cast to decimal keeps the number in plain notation, without an exponent; it throws for
    /// NaN, infinity or values beyond decimal's range.
    /// </summary>
    public static JsonNode N(double v) => JsonValue.Create((decimal)Num.Round4(v));

    public static JsonArray Vec(params double[] v) => new(v.Select(N).ToArray());

    public static JsonObject C(string type, params (string Field, JsonNode? Value)[] fields)
    {
        var o = new JsonObject { ["$type"] = type };
        // A node that already sits in a tree is cloned, because a second parent would throw; this
        // lets one value serve several components. A null value is still written, as JSON null.
        foreach (var (f, v) in fields) o[f] = v?.Parent != null ? v.DeepClone() : v;
        return o;
    }

    public static JsonObject Ref(string path, string? component = null)
    {
        var o = new JsonObject { ["$ref"] = path };
        if (component != null) o["component"] = component;
        return o;
    }

    public static JsonObject Asset(string name) => new() { ["$asset"] = name };
    public static JsonObject Tex(string name) => Asset(name);
    public static JsonObject MeshAsset(string name) => Asset("meshes/" + name);

    /// <summary>
    /// Target and arg are attached without cloning, so both must be nodes without a parent.
    /// </summary>
    public static JsonObject Call(JsonObject target, string method, JsonNode? arg = null)
    {
        var o = new JsonObject { ["target"] = target, ["method"] = method };
        if (arg != null) o["arg"] = arg;
        return o;
    }

    public static JsonArray Calls(params JsonObject[] calls) => new(calls.Select(c => (JsonNode)c).ToArray());

    public static JsonArray Arr(IEnumerable<JsonNode?> items) => new(items.ToArray());


    /// <summary>
    /// Alpha goes last: Hex(0x2B2B33, 225) gives #2B2B33E1.
    /// </summary>
    public static string Hex(uint rgb, byte alpha = 255) => $"#{rgb:X6}{alpha:X2}";

    public static JsonObject Material(string shader, string? texture, int? queue = null, string? tint = null)
    {
        var m = new JsonObject { ["ShaderName"] = shader };
        if (queue != null) m["RenderQueue"] = queue.Value;
        if (texture != null) m["Textures"] = new JsonObject { ["_MainTex"] = Tex(texture) };
        if (tint != null) m["Colors"] = new JsonObject { ["_Color"] = tint };
        return m;
    }

    private static readonly JsonSerializerOptions Compact = new() { WriteIndented = false, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>Readable but small: anything that fits on a line of about 110 characters stays on one line.</summary>
    public static string Format(JsonNode node)
    {
        var sb = new System.Text.StringBuilder();
        Write(sb, node, 0);
        return sb.Append('\n').ToString();
    }

    private static void Write(System.Text.StringBuilder sb, JsonNode? node, int depth)
    {
        var flat = node is null ? "null" : node.ToJsonString(Compact);
        // Depth counts the indentation, so at depth 3 a node of 107 characters stays on the line
        // and one of 108 is split. The key before it and the comma after it are not counted.
        if (flat.Length + depth <= 110 || node is JsonValue || node is null) { sb.Append(flat); return; }
        var pad = new string(' ', depth + 1);
        if (node is JsonArray arr)
        {
            // Arrays of plain values stay on one line whatever their length; a null element is not
            // a JsonValue and makes a long array split.
            if (arr.All(x => x is JsonValue)) { sb.Append(flat); return; }
            sb.Append('[');
            for (var i = 0; i < arr.Count; i++)
            {
                sb.Append(i == 0 ? "\n" : ",\n").Append(pad);
                Write(sb, arr[i], depth + 1);
            }
            sb.Append('\n').Append(' ', depth).Append(']');
            return;
        }
        var obj = (JsonObject)node;
        sb.Append('{');
        var first = true;
        foreach (var (k, v) in obj)
        {
            // The key goes through the serializer so that quotes and backslashes in it are
            // escaped.
            sb.Append(first ? "\n" : ",\n").Append(pad).Append(JsonValue.Create(k)!.ToJsonString(Compact)).Append(':');
            first = false;
            Write(sb, v, depth + 1);
        }
        sb.Append('\n').Append(' ', depth).Append('}');
    }

    public static string Scene(string name, IEnumerable<Obj> objects)
    {
        var doc = new JsonObject
        {
            ["scene"] = name,
            ["objects"] = new JsonArray(objects.Select(o => (JsonNode)o.ToJson()).ToArray()),
        };
        return Format(doc);
    }

    public static string Prefab(Obj root) => Format(new JsonObject { ["objects"] = new JsonArray(root.ToJson()) });
}
