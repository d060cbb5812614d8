using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Fourfold.Engine;

/// <summary>
/// Reads scene and prefab files in two passes: the first parses everything into a model and collects every
/// problem (types, fields, values, assets, references checked against the model); only when there is none does
/// the second create the objects. So a bad file creates nothing. The format is described in docs/scene-format.md.
/// </summary>
internal sealed class SceneFileReader
{
    internal static readonly JsonDocumentOptions JsonOptions = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    private readonly AssetStore _assets;
    private readonly Func<string, string?> _prefabPath;
    private readonly List<SceneProblem> _problems = new();
    private readonly List<PendingRef> _refs = new();
    private readonly List<ObjNode> _roots = new();
    private readonly Dictionary<string, JsonDocument> _prefabDocs = new(StringComparer.Ordinal);
    private readonly Stack<string> _prefabStack = new();
    private readonly Scope _sceneScope = new(null, null, "");

    public SceneFileReader(AssetStore assets, Func<string, string?> prefabPath)
    {
        _assets = assets;
        _prefabPath = prefabPath;
    }

    /// <summary>
    /// When set, a texture or sprite that cannot be found is drawn as the placeholder and listed here (texture
    /// name, where it is used) instead of failing the file: the game opens such a scene, the validator does not.
    /// </summary>
    public Dictionary<string, List<string>>? MissingTextures { get; init; }

    // ---- model ------------------------------------------------------------------------------------

    internal sealed class ObjNode
    {
        public string Name = "GameObject";
        public string Tag = "Untagged";
        public bool Active = true;
        public int Layer;
        public Vector3 Position, Euler;
        public Vector3 Scale = Vector3.One;
        public readonly List<CompNode> Components = new();
        public readonly List<ObjNode> Children = new();
        public ObjNode? Parent;
        public string? Prefab; // set on the root of a prefab instance
        public GameObject? Instance;
        public string File = "";
        public string Path => Parent is null ? Name : Parent.Path + "/" + Name;
    }

    internal sealed class CompNode(Type type, ObjNode owner)
    {
        public readonly Type Type = type;
        public readonly ObjNode Owner = owner;
        public readonly List<FieldValue> Fields = new();
        public Component? Instance;

        public void Put(FieldValue v)
        {
            var i = Fields.FindIndex(f => f.Member == v.Member);
            if (i >= 0) { if (Fields[i].Ref is { } old) old.Cancelled = true; Fields[i] = v; }
            else Fields.Add(v);
        }
    }

    internal sealed record FieldValue(AuthoredMember Member, object? Value, PendingRef? Ref);

    internal sealed class PendingRef
    {
        public required string Path;
        public string? Component;
        public required Type Target;
        public required Scope Scope;
        public required Loc Loc;
        public required Action<object?> Set;
        public bool Cancelled;
        public object? Resolved; // ObjNode or CompNode
    }

    /// <summary>Where paths of a reference are looked up: inside a prefab instance, its own paths (rooted at the prefab's root name) come first.</summary>
    internal sealed class Scope(Scope? outer, ObjNode? root, string rootAlias)
    {
        public readonly Scope? Outer = outer;
        public ObjNode? Root = root; // set once the prefab's root node exists
        public readonly string RootAlias = rootAlias;
        public bool IsScene => Outer is null;
    }

    internal readonly record struct Loc(string File, string Object, string Component, string Field)
    {
        public Loc Member(string name) => this with { Field = Field.Length == 0 ? name : Field + "." + name };
        public Loc Index(int i) => this with { Field = Field + "[" + i.ToString(CultureInfo.InvariantCulture) + "]" };
    }

    private void Problem(Loc at, string message) => _problems.Add(new SceneProblem(at.File, at.Object, at.Component, at.Field, message));

    // ---- pass 1: parse ----------------------------------------------------------------------------

    public void Parse(ReadOnlyMemory<byte> utf8, string file)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(utf8, JsonOptions); }
        catch (JsonException e) { _problems.Add(new SceneProblem(file, "", "", "", $"bad JSON at line {(e.LineNumber ?? 0) + 1}, column {(e.BytePositionInLine ?? 0) + 1}: {StripPosition(e.Message)}")); return; }
        using (doc)
        {
            var root = doc.RootElement;
            var at = new Loc(file, "", "", "");
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("objects", out var objects) || objects.ValueKind != JsonValueKind.Array)
            {
                Problem(at, "a scene file is an object with an \"objects\" array");
                return;
            }
            foreach (var p in root.EnumerateObject())
                if (p.Name is not ("objects" or "scene" or "format")) Problem(at with { Field = p.Name }, "unknown key");
            foreach (var o in objects.EnumerateArray())
            {
                var node = ParseObjectOrPrefab(o, null, _sceneScope, file, topLevel: true);
                if (node != null && node.Parent is null) _roots.Add(node);
            }
        }
    }

    private static string StripPosition(string message)
    {
        var i = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return i > 0 ? message[..i] : message;
    }

    private ObjNode? ParseObjectOrPrefab(JsonElement e, ObjNode? parent, Scope scope, string file, bool topLevel)
    {
        var at = new Loc(file, parent is null ? "" : parent.Path + "/?", "", "");
        if (e.ValueKind != JsonValueKind.Object) { Problem(at, "an object entry must be a JSON object"); return null; }
        if (topLevel && e.TryGetProperty("parent", out var parentPath))
        {
            if (parentPath.ValueKind != JsonValueKind.String) Problem(at with { Field = "parent" }, "expected the path of an earlier object");
            else
            {
                parent = FindDeclared(parentPath.GetString()!);
                if (parent is null) { Problem(at with { Field = "parent" }, $"no earlier object has the path '{parentPath.GetString()}'"); return null; }
            }
        }
        else if (e.TryGetProperty("parent", out _)) Problem(at with { Field = "parent" }, "\"parent\" is for top-level entries; a child is already inside its parent");
        return e.TryGetProperty("prefab", out _) ? ParsePrefabInstance(e, parent, scope, file) : ParseObject(e, parent, scope, file);
    }

    private ObjNode? FindDeclared(string path)
    {
        foreach (var r in _roots)
            if (FindBelow(r, path, r.Name) is { } n) return n;
        return null;
    }

    private static ObjNode? FindBelow(ObjNode root, string path, string rootName)
    {
        var parts = path.Split('/');
        if (parts[0] != rootName) return null;
        var cur = root;
        for (var i = 1; i < parts.Length && cur != null; i++) cur = cur.Children.FirstOrDefault(c => c.Name == parts[i]);
        return cur;
    }

    private ObjNode ParseObject(JsonElement e, ObjNode? parent, Scope scope, string file)
    {
        var node = new ObjNode { Parent = parent, File = file };
        if (e.TryGetProperty("name", out var name))
        {
            if (name.ValueKind == JsonValueKind.String) node.Name = name.GetString()!;
            else Problem(new Loc(file, parent?.Path ?? "", "", "name"), "expected a string");
        }
        parent?.Children.Add(node);
        var at = new Loc(file, node.Path, "", "");
        foreach (var p in e.EnumerateObject())
        {
            var v = p.Value;
            switch (p.Name)
            {
                case "name": case "parent": break;
                case "tag": if (v.ValueKind == JsonValueKind.String) node.Tag = v.GetString()!; else Problem(at with { Field = "tag" }, "expected a string"); break;
                case "active": if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) node.Active = v.GetBoolean(); else Problem(at with { Field = "active" }, "expected true or false"); break;
                case "layer": if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var layer)) node.Layer = layer; else Problem(at with { Field = "layer" }, "expected an integer"); break;
                case "transform": ParseTransform(v, node, at with { Field = "transform" }); break;
                case "components":
                    if (v.ValueKind != JsonValueKind.Array) { Problem(at with { Field = "components" }, "expected an array"); break; }
                    foreach (var c in v.EnumerateArray()) ParseComponent(c, node, scope, at);
                    break;
                case "children":
                    if (v.ValueKind != JsonValueKind.Array) { Problem(at with { Field = "children" }, "expected an array"); break; }
                    foreach (var c in v.EnumerateArray()) ParseObjectOrPrefab(c, node, scope, file, topLevel: false);
                    break;
                default: Problem(at with { Field = p.Name }, "unknown key"); break;
            }
        }
        return node;
    }

    private void ParseTransform(JsonElement v, ObjNode node, Loc at)
    {
        if (v.ValueKind != JsonValueKind.Object) { Problem(at, "expected an object with position, rotation and scale"); return; }
        foreach (var p in v.EnumerateObject())
        {
            var loc = at with { Field = "transform." + p.Name };
            switch (p.Name)
            {
                case "position": if (ReadVector(p.Value, 3, loc) is { } pos) node.Position = new Vector3(pos[0], pos[1], pos[2]); break;
                case "rotation": if (ReadVector(p.Value, 3, loc) is { } rot) node.Euler = new Vector3(rot[0], rot[1], rot[2]); break;
                case "scale": if (ReadVector(p.Value, 3, loc) is { } s) node.Scale = new Vector3(s[0], s[1], s[2]); break;
                default: Problem(loc, "unknown key (position, rotation, scale)"); break;
            }
        }
    }

    private void ParseComponent(JsonElement c, ObjNode node, Scope scope, Loc at)
    {
        if (c.ValueKind != JsonValueKind.Object || !c.TryGetProperty("$type", out var typeName) || typeName.ValueKind != JsonValueKind.String)
        {
            Problem(at, "a component is an object with a \"$type\" naming its type");
            return;
        }
        var name = typeName.GetString()!;
        var cat = at with { Component = name };
        if (name == nameof(Transform)) { Problem(cat, "the transform is given by the object's \"transform\" key"); return; }
        var type = ComponentTypes.FindComponent(name, out var why);
        if (type is null) { Problem(cat, why!); return; }
        var comp = new CompNode(type, node);
        node.Components.Add(comp);
        ReadComponentFields(c, comp, scope, cat);
    }

    private void ReadComponentFields(JsonElement c, CompNode comp, Scope scope, Loc at)
    {
        var members = TypeMembers.Of(comp.Type);
        foreach (var p in c.EnumerateObject())
        {
            if (p.Name == "$type") continue;
            var loc = at with { Field = p.Name };
            if (!members.ByName.TryGetValue(p.Name, out var member)) { Problem(loc, UnknownMember(p.Name, members)); continue; }
            PendingRef? deferred = null;
            var value = Read(member.Type, p.Value, scope, loc, v => member.Set(comp.Instance!, v), pendingRef => deferred = pendingRef);
            comp.Put(new FieldValue(member, value, deferred));
        }
    }

    private static string UnknownMember(string name, TypeMembers.Info members)
    {
        var close = members.ByName.Keys.FirstOrDefault(k => string.Equals(k, name, StringComparison.OrdinalIgnoreCase));
        return close is null ? "unknown field" : $"unknown field (did you mean '{close}'?)";
    }

    // ---- prefabs ----------------------------------------------------------------------------------

    private ObjNode? ParsePrefabInstance(JsonElement e, ObjNode? parent, Scope scope, string file)
    {
        var at = new Loc(file, parent?.Path ?? "", "", "prefab");
        var prefabEl = e.GetProperty("prefab");
        if (prefabEl.ValueKind != JsonValueKind.String) { Problem(at, "expected the prefab's name"); return null; }
        var prefab = prefabEl.GetString()!;
        if (_prefabStack.Contains(prefab)) { Problem(at, $"prefab '{prefab}' contains itself"); return null; }
        var doc = PrefabDocument(prefab, at);
        if (doc is null) return null;
        var prefabFile = _prefabPath(prefab) ?? prefab;
        var rootEl = doc.RootElement;
        if (rootEl.ValueKind == JsonValueKind.Object && rootEl.TryGetProperty("objects", out var objs) && objs.ValueKind == JsonValueKind.Array && objs.GetArrayLength() == 1)
            rootEl = objs[0];
        var alias = rootEl.ValueKind == JsonValueKind.Object && rootEl.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : "GameObject";
        var inner = new Scope(scope, null, alias);
        _prefabStack.Push(prefab);
        ObjNode node;
        try
        {
            if (rootEl.ValueKind != JsonValueKind.Object) { Problem(new Loc(prefabFile, "", "", ""), "a prefab file holds one object"); return null; }
            node = ParseObject(rootEl, parent, inner, prefabFile);
        }
        finally { _prefabStack.Pop(); }
        inner.Root = node;
        node.Prefab = prefab;

        // Instance keys: name, transform, active, tag, layer and overrides of the prefab's values.
        foreach (var p in e.EnumerateObject())
        {
            var loc = new Loc(file, node.Path, "", p.Name);
            var v = p.Value;
            switch (p.Name)
            {
                case "prefab": case "parent": break;
                case "name": if (v.ValueKind == JsonValueKind.String) node.Name = v.GetString()!; else Problem(loc, "expected a string"); break;
                case "tag": if (v.ValueKind == JsonValueKind.String) node.Tag = v.GetString()!; else Problem(loc, "expected a string"); break;
                case "active": if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) node.Active = v.GetBoolean(); else Problem(loc, "expected true or false"); break;
                case "layer": if (v.TryGetInt32Safe(out var layer)) node.Layer = layer; else Problem(loc, "expected an integer"); break;
                case "transform": ParseTransform(v, node, loc with { Field = "transform" }); break;
                case "overrides": ApplyOverrides(v, node, scope, file); break;
                default: Problem(loc, "unknown key of a prefab instance"); break;
            }
        }
        return node;
    }

    private JsonDocument? PrefabDocument(string prefab, Loc at)
    {
        if (_prefabDocs.TryGetValue(prefab, out var cached)) return cached;
        var path = _prefabPath(prefab);
        if (path is null || !File.Exists(path)) { Problem(at, $"prefab '{prefab}' not found{(path is null ? "" : " at " + path)}"); return null; }
        try
        {
            var doc = JsonDocument.Parse(File.ReadAllBytes(path), JsonOptions);
            _prefabDocs[prefab] = doc;
            return doc;
        }
        catch (JsonException e)
        {
            _problems.Add(new SceneProblem(path, "", "", "", $"bad JSON at line {(e.LineNumber ?? 0) + 1}, column {(e.BytePositionInLine ?? 0) + 1}: {StripPosition(e.Message)}"));
            return null;
        }
        catch (IOException e) { Problem(at, $"prefab '{prefab}' cannot be read: {e.Message}"); return null; }
    }

    private void ApplyOverrides(JsonElement v, ObjNode root, Scope scope, string file)
    {
        var at = new Loc(file, root.Path, "", "overrides");
        if (v.ValueKind != JsonValueKind.Object) { Problem(at, "expected an object of child paths"); return; }
        foreach (var target in v.EnumerateObject())
        {
            var node = target.Name is "" or "." ? root : FindBelow(root, root.Name + "/" + target.Name, root.Name);
            var tat = new Loc(file, root.Path + (target.Name is "" or "." ? "" : "/" + target.Name), "", "");
            if (node is null) { Problem(tat, $"the prefab has no object at '{target.Name}'"); continue; }
            if (target.Value.ValueKind != JsonValueKind.Object) { Problem(tat, "expected an object of component names"); continue; }
            foreach (var comp in target.Value.EnumerateObject())
            {
                var cat = tat with { Component = comp.Name };
                switch (comp.Name)
                {
                    case "$active": if (comp.Value.ValueKind is JsonValueKind.True or JsonValueKind.False) node.Active = comp.Value.GetBoolean(); else Problem(cat, "expected true or false"); continue;
                    case "$name": if (comp.Value.ValueKind == JsonValueKind.String) node.Name = comp.Value.GetString()!; else Problem(cat, "expected a string"); continue;
                    case "$tag": if (comp.Value.ValueKind == JsonValueKind.String) node.Tag = comp.Value.GetString()!; else Problem(cat, "expected a string"); continue;
                    case "$transform": ParseTransform(comp.Value, node, cat with { Component = "", Field = "transform" }); continue;
                }
                var (typeName, index) = SplitIndex(comp.Name);
                var cn = node.Components.Where(c => c.Type.Name == typeName || c.Type.FullName == typeName).ElementAtOrDefault(index);
                if (cn is null) { Problem(cat, $"the prefab's object has no component '{comp.Name}'"); continue; }
                if (comp.Value.ValueKind != JsonValueKind.Object) { Problem(cat, "expected an object of fields"); continue; }
                ReadComponentFields(comp.Value, cn, scope, cat);
            }
        }
    }

    internal static (string Name, int Index) SplitIndex(string s)
    {
        var hash = s.LastIndexOf('#');
        return hash > 0 && int.TryParse(s.AsSpan(hash + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var i) ? (s[..hash], i) : (s, 0);
    }

    // ---- values -----------------------------------------------------------------------------------

    /// <summary>
    /// Converts a JSON value to <paramref name="type"/>. References are checked once the whole file is parsed and set
    /// through <paramref name="setLater"/> after the objects exist; the top-level caller learns of them through
    /// <paramref name="deferred"/> so an override can cancel the prefab's own reference.
    /// </summary>
    private object? Read(Type type, JsonElement e, Scope scope, Loc at, Action<object?>? setLater, Action<PendingRef>? deferred = null)
    {
        var underlying = Nullable.GetUnderlyingType(type);
        if (e.ValueKind == JsonValueKind.Null)
        {
            if (type.IsValueType && underlying is null) { Problem(at, $"null is not a {Describe(type)}"); return null; }
            return null;
        }
        if (underlying != null) type = underlying;

        if (type == typeof(string)) return e.ValueKind == JsonValueKind.String ? e.GetString() : Wrong(at, type, e);
        if (type == typeof(bool)) return e.ValueKind is JsonValueKind.True or JsonValueKind.False ? e.GetBoolean() : Wrong(at, type, e);
        if (type == typeof(float)) return e.ValueKind == JsonValueKind.Number ? Checked(e, e.GetSingle(), at) : Wrong(at, type, e);
        if (type == typeof(int)) return e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var i) ? i : Wrong(at, type, e);
        if (type == typeof(double)) return e.ValueKind == JsonValueKind.Number ? Checked(e, e.GetDouble(), at) : Wrong(at, type, e);
        if (type == typeof(long)) return e.ValueKind == JsonValueKind.Number && e.TryGetInt64(out var l) ? l : Wrong(at, type, e);
        if (type.IsEnum) return ReadEnum(type, e, at);
        if (type.IsPrimitive || type == typeof(decimal))
        {
            if (e.ValueKind != JsonValueKind.Number) return Wrong(at, type, e);
            try { return Convert.ChangeType(e.GetDecimal(), type, CultureInfo.InvariantCulture); }
            catch (Exception x) when (x is OverflowException or FormatException or InvalidCastException) { return Wrong(at, type, e); }
        }
        if (type == typeof(Vector2)) return ReadVector(e, 2, at) is { } v2 ? new Vector2(v2[0], v2[1]) : null;
        if (type == typeof(Vector3)) return ReadVector(e, 3, at) is { } v3 ? new Vector3(v3[0], v3[1], v3[2]) : null;
        if (type == typeof(Vector4)) return ReadVector(e, 4, at) is { } v4 ? new Vector4(v4[0], v4[1], v4[2], v4[3]) : null;
        if (type == typeof(Quaternion)) return ReadVector(e, 3, at) is { } q ? Transform.FromEuler(new Vector3(q[0], q[1], q[2])) : null;
        if (type == typeof(Color)) return ReadColor(e, at);
        if (type == typeof(Texture) || type == typeof(Sprite) || type == typeof(Mesh))
        {
            if (e.ValueKind == JsonValueKind.Object && e.TryGetProperty("$asset", out var asset)) return ReadAsset(type, asset, at);
            if (type == typeof(Mesh) && e.ValueKind == JsonValueKind.Object && e.TryGetProperty("$mesh", out var mesh))
                return MeshJson.TryRead(mesh, out var m, out var why) ? m : Fail(at, why!);
            if (type != typeof(Sprite)) return Fail(at, $"expected {{\"$asset\": name}}{(type == typeof(Mesh) ? " or {\"$mesh\": ...}" : "")} for a {type.Name}");
        }
        if (type == typeof(GameObject) || typeof(Component).IsAssignableFrom(type)) return ReadRef(type, e, scope, at, setLater, deferred);
        if (type == typeof(PersistentCall)) return ReadCall(e, scope, at, setLater);
        if (type == typeof(CallList))
        {
            if (e.ValueKind != JsonValueKind.Array) return Fail(at, "expected an array of calls");
            var list = new CallList();
            var k = 0;
            foreach (var item in e.EnumerateArray())
            {
                var index = list.Calls.Count;
                var call = ReadCall(item, scope, at.Index(k++), v => list.Calls[index] = (PersistentCall)v!);
                list.Calls.Add(call as PersistentCall ?? new PersistentCall());
            }
            return list;
        }
        if (type == typeof(object)) return ReadLoose(e, at);
        if (type.IsArray) return ReadArray(type.GetElementType()!, e, scope, at);
        if (ListElement(type) is { } elem) return ReadList(type, elem, e, scope, at);
        if (DictionaryValue(type) is { } dv) return ReadDictionary(type, dv, e, scope, at);
        return ReadRecord(type, e, scope, at);
    }

    private object? Wrong(Loc at, Type type, JsonElement e) { Problem(at, $"expected {Describe(type)}, got {Describe(e)}"); return null; }
    private object? Fail(Loc at, string message) { Problem(at, message); return null; }

    private static string Describe(Type t) => t == typeof(float) || t == typeof(double) || t == typeof(decimal) ? "a number"
        : t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(byte) || t == typeof(uint) || t == typeof(ulong) || t == typeof(ushort) || t == typeof(sbyte) ? $"an integer ({t.Name})"
        : t == typeof(bool) ? "true or false" : t == typeof(string) ? "a string" : "a " + t.Name;

    private static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => $"the string \"{Clip(e.GetString()!)}\"",
        JsonValueKind.Number => "the number " + e.GetRawText(),
        JsonValueKind.True or JsonValueKind.False => e.GetRawText(),
        JsonValueKind.Array => "an array",
        JsonValueKind.Object => "an object",
        _ => e.ValueKind.ToString().ToLowerInvariant(),
    };

    private static string Clip(string s) => s.Length > 40 ? s[..40] + "..." : s;

    private object? ReadEnum(Type type, JsonElement e, Loc at)
    {
        if (e.ValueKind == JsonValueKind.String && Enum.TryParse(type, e.GetString(), ignoreCase: false, out var value) && (Enum.IsDefined(type, value!) || type.IsDefined(typeof(FlagsAttribute), false)))
            return value;
        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var n)) return Enum.ToObject(type, n);
        Problem(at, $"expected one of {string.Join(", ", Enum.GetNames(type))} for {type.Name}, got {Describe(e)}");
        return null;
    }

    // A number too large for its type reads as infinity: refused, named with its text.
    private object? Checked(JsonElement e, float value, Loc at) => SceneNumbers.Usable(value) ? value : Fail(at, $"{e.GetRawText()}: {SceneNumbers.Limit}");
    private object? Checked(JsonElement e, double value, Loc at) => SceneNumbers.Usable(value) ? value : Fail(at, $"{e.GetRawText()}: {SceneNumbers.Limit}");

    private float[]? ReadVector(JsonElement e, int n, Loc at)
    {
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != n) { Problem(at, $"expected an array of {n} numbers, got {Describe(e)}"); return null; }
        var r = new float[n];
        var i = 0;
        foreach (var x in e.EnumerateArray())
        {
            if (x.ValueKind != JsonValueKind.Number) { Problem(at, $"expected an array of {n} numbers, item {i} is {Describe(x)}"); return null; }
            var f = x.GetSingle();
            if (!SceneNumbers.Usable(f)) { Problem(at, $"item {i} is {x.GetRawText()}: {SceneNumbers.Limit}"); return null; }
            r[i++] = f;
        }
        return r;
    }

    private object? ReadColor(JsonElement e, Loc at)
    {
        if (e.ValueKind == JsonValueKind.String)
        {
            try { return Color.FromHex(e.GetString()!); }
            catch (FormatException x) { return Fail(at, x.Message); }
        }
        if (e.ValueKind == JsonValueKind.Array && e.GetArrayLength() is 3 or 4)
        {
            var f = ReadVector(e, e.GetArrayLength(), at);
            return f is null ? null : new Color(f[0], f[1], f[2], f.Length == 4 ? f[3] : 1f);
        }
        return Fail(at, $"expected a colour \"#RRGGBB[AA]\" or [r, g, b, a], got {Describe(e)}");
    }

    private object? ReadAsset(Type type, JsonElement name, Loc at)
    {
        if (name.ValueKind != JsonValueKind.String) return Fail(at, "\"$asset\" takes the asset's name");
        var n = name.GetString()!;
        string? why = null;
        object? asset = (type == typeof(Texture) || type == typeof(Sprite)) && MissingTextures?.ContainsKey(n) == true ? null // its placeholder is cached by now; count this use too
            : type == typeof(Texture) ? _assets.TryGetTexture(n) : type == typeof(Sprite) ? _assets.TryGetSprite(n) : _assets.TryGetMesh(n, out why);
        if (asset is null && MissingTextures is { } missing && (type == typeof(Texture) || type == typeof(Sprite)))
        {
            var where = $"{at.Object} {at.Component}.{at.Field}".Trim();
            if (!missing.TryGetValue(n, out var uses)) missing[n] = uses = new List<string>();
            uses.Add(where);
            // The store's own placeholder: one object per name, so that two uses of one missing colour stay one colour.
            return type == typeof(Texture) ? _assets.LoadTexture(n) : _assets.LoadSprite(n);
        }
        if (asset is null) Problem(at, why ?? $"missing {type.Name.ToLowerInvariant()} asset '{n}'");
        return asset;
    }

    private object? ReadRef(Type type, JsonElement e, Scope scope, Loc at, Action<object?>? setLater, Action<PendingRef>? deferred)
    {
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("$ref", out var path) || path.ValueKind != JsonValueKind.String)
            return Fail(at, $"expected a reference {{\"$ref\": \"Object/Path\"}} for a {type.Name}, got {Describe(e)}");
        string? component = null;
        foreach (var p in e.EnumerateObject())
        {
            if (p.Name == "$ref") continue;
            if (p.Name == "component" && p.Value.ValueKind == JsonValueKind.String) component = p.Value.GetString();
            else Problem(at, $"unknown key '{p.Name}' in a reference (only \"component\")");
        }
        if (setLater is null) return Fail(at, "references cannot sit inside struct values");
        var pendingRef = new PendingRef { Path = path.GetString()!, Component = component, Target = type, Scope = scope, Loc = at, Set = setLater };
        _refs.Add(pendingRef);
        deferred?.Invoke(pendingRef);
        return null;
    }

    private object? ReadCall(JsonElement e, Scope scope, Loc at, Action<object?>? setLater)
    {
        if (e.ValueKind != JsonValueKind.Object) return Fail(at, "a call is an object with target, method and an optional arg");
        var call = new PersistentCall();
        foreach (var p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                case "target": break; // a reference, read below
                case "method": if (p.Value.ValueKind == JsonValueKind.String) call.Method = p.Value.GetString()!; else Problem(at.Member("method"), "expected a string"); break;
                case "arg": call.Argument = ReadLoose(p.Value, at.Member("arg")); break;
                default: Problem(at.Member(p.Name), "unknown key of a call (target, method, arg)"); break;
            }
        }
        if (call.Method.Length == 0) Problem(at.Member("method"), "a call needs a method name");
        if (e.TryGetProperty("target", out var target) && target.ValueKind != JsonValueKind.Null)
            ReadRef(typeof(object), target, scope, at.Member("target"), v => call.Target = v, null);
        return call;
    }

    /// <summary>Values of fields typed object (call arguments): numbers with a point are floats, others ints.</summary>
    private object? ReadLoose(JsonElement e, Loc at)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Null: return null;
            case JsonValueKind.String: return e.GetString();
            case JsonValueKind.True: case JsonValueKind.False: return e.GetBoolean();
            case JsonValueKind.Number:
                var raw = e.GetRawText();
                if (raw.IndexOfAny(['.', 'e', 'E']) < 0 && e.TryGetInt32(out var i)) return i;
                return Checked(e, e.GetSingle(), at);
            default: return Fail(at, $"expected a number, a string, true/false or null, got {Describe(e)}");
        }
    }

    private static Type? ListElement(Type t)
    {
        if (!t.IsGenericType) return null;
        var def = t.GetGenericTypeDefinition();
        return def == typeof(List<>) || def == typeof(IList<>) || def == typeof(IReadOnlyList<>) || def == typeof(ICollection<>) || def == typeof(IEnumerable<>) || def == typeof(IReadOnlyCollection<>)
            ? t.GetGenericArguments()[0] : null;
    }

    private static Type? DictionaryValue(Type t)
    {
        if (!t.IsGenericType) return null;
        var def = t.GetGenericTypeDefinition();
        return (def == typeof(Dictionary<,>) || def == typeof(IDictionary<,>) || def == typeof(IReadOnlyDictionary<,>)) && t.GetGenericArguments()[0] == typeof(string)
            ? t.GetGenericArguments()[1] : null;
    }

    private object? ReadArray(Type elem, JsonElement e, Scope scope, Loc at)
    {
        if (e.ValueKind != JsonValueKind.Array) return Fail(at, $"expected an array, got {Describe(e)}");
        var arr = Array.CreateInstance(elem, e.GetArrayLength());
        var i = 0;
        foreach (var item in e.EnumerateArray())
        {
            var index = i;
            var v = Read(elem, item, scope, at.Index(i), x => arr.SetValue(x, index));
            if (v != null) arr.SetValue(v, i);
            i++;
        }
        return arr;
    }

    private object? ReadList(Type listType, Type elem, JsonElement e, Scope scope, Loc at)
    {
        if (e.ValueKind != JsonValueKind.Array) return Fail(at, $"expected an array, got {Describe(e)}");
        var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(elem))!;
        var i = 0;
        foreach (var item in e.EnumerateArray())
        {
            var index = i;
            var v = Read(elem, item, scope, at.Index(i), x => list[index] = x);
            list.Add(v ?? (elem.IsValueType ? Activator.CreateInstance(elem) : null));
            i++;
        }
        return list;
    }

    private object? ReadDictionary(Type dictType, Type valueType, JsonElement e, Scope scope, Loc at)
    {
        if (e.ValueKind != JsonValueKind.Object) return Fail(at, $"expected an object, got {Describe(e)}");
        var dict = (IDictionary)Activator.CreateInstance(typeof(Dictionary<,>).MakeGenericType(typeof(string), valueType))!;
        foreach (var p in e.EnumerateObject())
        {
            var key = p.Name;
            dict[key] = Read(valueType, p.Value, scope, at.Member(key), x => dict[key] = x);
        }
        return dict;
    }

    private object? ReadRecord(Type type, JsonElement e, Scope scope, Loc at)
    {
        if (e.ValueKind != JsonValueKind.Object) return Fail(at, $"expected an object for a {type.Name}, got {Describe(e)}");
        if (e.TryGetProperty("$type", out var sub))
        {
            if (sub.ValueKind != JsonValueKind.String) return Fail(at, "\"$type\" takes a type name");
            var name = sub.GetString()!;
            if (name != type.Name && name != type.FullName) // the field's own type needs no registered assembly
            {
                var chosen = ComponentTypes.Find(name, type, out var why);
                if (chosen is null) return Fail(at, why!);
                type = chosen;
            }
        }
        if (type.IsAbstract || type.IsInterface) return Fail(at, $"{type.Name} is abstract: name the type with \"$type\"");
        object record;
        try { record = Activator.CreateInstance(type, nonPublic: true)!; }
        catch (MissingMethodException) { return Fail(at, $"{type.Name} cannot be read from a scene file (no parameterless constructor)"); }
        var members = TypeMembers.Of(type);
        foreach (var p in e.EnumerateObject())
        {
            if (p.Name == "$type") continue;
            if (!members.ByName.TryGetValue(p.Name, out var member)) { Problem(at.Member(p.Name), UnknownMember(p.Name, members)); continue; }
            Action<object?>? later = type.IsValueType ? null : v => member.Set(record, v);
            var value = Read(member.Type, p.Value, scope, at.Member(p.Name), later);
            if (value is null && member.Type.IsValueType && Nullable.GetUnderlyingType(member.Type) is null) continue;
            try { member.Set(record, value); }
            catch (Exception x) when (x is ArgumentException or System.Reflection.TargetInvocationException) { Problem(at.Member(p.Name), "cannot be set: " + (x.InnerException?.Message ?? x.Message)); }
        }
        return record;
    }

    // ---- references -------------------------------------------------------------------------------

    private void ResolveReferences()
    {
        var scenePaths = new Dictionary<string, ObjNode>(StringComparer.Ordinal);
        foreach (var r in _roots) Index(r, r.Name, scenePaths);
        var scopePaths = new Dictionary<Scope, Dictionary<string, ObjNode>>();
        foreach (var pendingRef in _refs)
        {
            if (pendingRef.Cancelled) continue;
            var node = Lookup(pendingRef.Path, pendingRef.Scope, scenePaths, scopePaths);
            if (node is null) { Problem(pendingRef.Loc, $"dangling reference: no object at '{pendingRef.Path}'"); continue; }
            var t = pendingRef.Target;
            if (pendingRef.Component is { } cname)
            {
                if (t == typeof(GameObject)) { Problem(pendingRef.Loc, "a reference to an object takes no \"component\""); continue; }
                var (name, index) = SplitIndex(cname);
                var comp = node.Components.Where(c => c.Type.Name == name || c.Type.FullName == name).ElementAtOrDefault(index);
                if (comp is null && (name == nameof(Transform)) && index == 0) { pendingRef.Resolved = new TransformOf(node); }
                else if (comp is null) { Problem(pendingRef.Loc, $"dangling reference: '{pendingRef.Path}' has no component '{cname}'"); continue; }
                else if (!t.IsAssignableFrom(comp.Type)) { Problem(pendingRef.Loc, $"'{pendingRef.Path}' component '{cname}' is a {comp.Type.Name}, the field needs a {t.Name}"); continue; }
                else pendingRef.Resolved = comp;
            }
            else if (t == typeof(GameObject) || t == typeof(object)) pendingRef.Resolved = node;
            else if (t == typeof(Transform)) pendingRef.Resolved = new TransformOf(node);
            else
            {
                var comp = node.Components.FirstOrDefault(c => t.IsAssignableFrom(c.Type));
                if (comp is null) { Problem(pendingRef.Loc, $"dangling reference: '{pendingRef.Path}' has no {t.Name}"); continue; }
                pendingRef.Resolved = comp;
            }
        }
    }

    private sealed record TransformOf(ObjNode Node);

    private static void Index(ObjNode n, string path, Dictionary<string, ObjNode> into)
    {
        into.TryAdd(path, n); // the first of equal paths wins, in file order
        foreach (var c in n.Children) Index(c, path + "/" + c.Name, into);
    }

    private static ObjNode? Lookup(string path, Scope scope, Dictionary<string, ObjNode> scenePaths, Dictionary<Scope, Dictionary<string, ObjNode>> cache)
    {
        for (var s = scope; s != null; s = s.Outer)
        {
            if (s.IsScene || s.Root is null) return scenePaths.GetValueOrDefault(path);
            var first = path.IndexOf('/') is var k and >= 0 ? path[..k] : path;
            if (first != s.RootAlias) continue;
            if (!cache.TryGetValue(s, out var paths))
            {
                paths = new Dictionary<string, ObjNode>(StringComparer.Ordinal);
                Index(s.Root, s.RootAlias, paths);
                cache[s] = paths;
            }
            if (paths.TryGetValue(path, out var hit)) return hit;
        }
        return scenePaths.GetValueOrDefault(path);
    }

    /// <summary>Reads one record (a settings asset) outside any scene; references have nothing to point at.</summary>
    public object? ReadStandalone(Type type, ReadOnlyMemory<byte> utf8, string file)
    {
        object? value = null;
        try
        {
            using var doc = JsonDocument.Parse(utf8, JsonOptions);
            value = Read(type, doc.RootElement, _sceneScope, new Loc(file, "", "", ""), _ => { });
        }
        catch (JsonException e) { _problems.Add(new SceneProblem(file, "", "", "", $"bad JSON at line {(e.LineNumber ?? 0) + 1}, column {(e.BytePositionInLine ?? 0) + 1}: {StripPosition(e.Message)}")); }
        ResolveReferences();
        if (_problems.Count > 0) throw new SceneFileException(_problems.ToList());
        return value;
    }

    // ---- pass 2: build ----------------------------------------------------------------------------

    /// <summary>Resolves references and drops the model without building (warm-up).</summary>
    internal bool CheckOnly()
    {
        ResolveReferences();
        foreach (var d in _prefabDocs.Values) d.Dispose();
        _prefabDocs.Clear();
        return _problems.Count == 0;
    }

    /// <summary>Checks everything and, when no problem was found, creates the objects in <paramref name="scene"/>. Throws <see cref="SceneFileException"/> otherwise.</summary>
    public List<GameObject> Build(Scene scene)
    {
        ResolveReferences();
        foreach (var d in _prefabDocs.Values) d.Dispose();
        _prefabDocs.Clear();
        if (_problems.Count > 0) throw new SceneFileException(_problems.ToList());

        var created = new List<GameObject>();
        var all = new List<ObjNode>();
        try
        {
            foreach (var r in _roots) created.Add(Create(r, null, scene, all));
            foreach (var n in all)
                foreach (var c in n.Components)
                {
                    var comp = (Component)Activator.CreateInstance(c.Type, nonPublic: true)!;
                    comp.Attach(n.Instance!); // setters may look at their object
                    foreach (var f in c.Fields)
                        if (f.Ref is null) SetField(comp, f, n);
                    c.Instance = comp;
                    n.Instance!.AddComponent(comp);
                }
            foreach (var pendingRef in _refs)
            {
                if (pendingRef.Cancelled) continue;
                object? value = pendingRef.Resolved switch
                {
                    ObjNode o => o.Instance,
                    CompNode c => c.Instance,
                    TransformOf t => t.Node.Instance!.Transform,
                    _ => null,
                };
                try { pendingRef.Set(value); }
                catch (Exception x) when (x is ArgumentException or System.Reflection.TargetInvocationException) { Problem(pendingRef.Loc, "cannot be set: " + (x.InnerException?.Message ?? x.Message)); }
            }
        }
        catch (Exception x) when (x is not SceneFileException)
        {
            Problem(new Loc("", "", "", ""), "building the objects failed: " + x.Message);
        }
        if (_problems.Count > 0)
        {
            foreach (var go in created) GameObject.DestroyImmediate(go);
            throw new SceneFileException(_problems.ToList());
        }
        return created;
    }

    private void SetField(Component comp, FieldValue f, ObjNode n)
    {
        try
        {
            if (f.Value is null && f.Member.Type.IsValueType && Nullable.GetUnderlyingType(f.Member.Type) is null) return;
            f.Member.Set(comp, f.Value);
        }
        catch (Exception x) when (x is ArgumentException or System.Reflection.TargetInvocationException)
        {
            Problem(new Loc(n.File, n.Path, comp.GetType().Name, f.Member.Name), "cannot be set: " + (x.InnerException?.Message ?? x.Message));
        }
    }

    private static GameObject Create(ObjNode n, GameObject? parent, Scene scene, List<ObjNode> all)
    {
        var go = new GameObject(n.Name, scene) { Tag = n.Tag, Layer = n.Layer };
        n.Instance = go;
        all.Add(n);
        if (parent != null) go.Transform.SetParent(parent.Transform, keepWorld: false);
        go.Transform.LocalPosition = n.Position;
        go.Transform.LocalEulerAngles = n.Euler;
        go.Transform.LocalScale = n.Scale;
        if (!n.Active) go.SetActive(false);
        if (n.Prefab != null) PrefabLinks.Set(go, n.Prefab);
        foreach (var c in n.Children) Create(c, go, scene, all);
        return go;
    }
}

internal static class JsonElementExtensions
{
    public static bool TryGetInt32Safe(this JsonElement e, out int value)
    {
        value = 0;
        return e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out value);
    }
}
