using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Fourfold.Engine;

/// <summary>
/// Reads scene and prefab files in two passes: the first parses everything into a model and collects every
/// problem (types, fields, values, assets, references checked against the model); only when there is none does
/// the second create the objects. So a bad file creates nothing. The format is described in docs/scene-format.md.
/// This file holds the model and the two passes; the other parts are the prefab expansion
/// (SceneFileReader.Prefabs.cs), the conversion of values to field types (SceneFileReader.Values.cs) and the
/// resolution of references against the model (SceneFileReader.References.cs).
/// </summary>
internal sealed partial class SceneFileReader
{
    /// <summary>
    /// Authors may leave comments and trailing commas in their files. Scene, prefab and standalone
    /// parsing share these options so the same text is accepted in each place.
    /// </summary>
    internal static readonly JsonDocumentOptions JsonOptions = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    private readonly AssetStore _assets;
    private readonly Func<string, string?> _prefabPath;
    private readonly List<SceneProblem> _problems = new();
    private readonly List<PendingRef> _refs = new();
    private readonly List<ObjNode> _roots = new();
    private readonly Dictionary<string, JsonDocument> _prefabDocs = new(StringComparer.Ordinal);
    private readonly Stack<string> _prefabStack = new();
    private readonly Scope _sceneScope = new(null, null, "");
    private readonly HashSet<object> _assetsUsed = new(ReferenceEqualityComparer.Instance);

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

    /// <summary>The asset store's own lines about those textures, for the build to report (the read may run on a worker).</summary>
    internal List<string> StoreProblems { get; } = new();

    // ---- model ------------------------------------------------------------------------------------

    internal sealed class ObjNode
    {
        /// <summary>
        /// These initial values are what an object gets when the file leaves the key out.
        /// </summary>
        public string Name = "GameObject";
        public string Tag = "Untagged";
        public bool Active = true;
        public int Layer;
        /// <summary>
        /// Euler holds the "rotation" key as three angles; Create hands them to the transform as
        /// local Euler angles.
        /// </summary>
        public Vector3 Position, Euler;
        public Vector3 Scale = Vector3.One;
        public readonly List<CompNode> Components = new();
        public readonly List<ObjNode> Children = new();
        public ObjNode? Parent;
        public string? Prefab; // set on the root of a prefab instance
        /// <summary>
        /// Null through the whole first pass; Create fills it in, and component creation and
        /// references rely on it after that.
        /// </summary>
        public GameObject? Instance;
        public string File = "";
        /// <summary>
        /// Worked out from the current names on each call, so renaming a node or one of its parents
        /// changes it. Problems recorded earlier keep the path as it was then.
        /// </summary>
        public string Path => Parent is null ? Name : Parent.Path + "/" + Name;
    }

    /// <summary>
    /// One component to be created on its owner, with the field values read so far. Instance stays
    /// null until Build has made the component.
    /// </summary>
    internal sealed class CompNode(Type type, ObjNode owner)
    {
        public readonly Type Type = type;
        public readonly ObjNode Owner = owner;
        public readonly List<FieldValue> Fields = new();
        public Component? Instance;

        /// <summary>
        /// Keeps one value per member, the last one put, which is how an override replaces a
        /// prefab's value. The replaced reference must be cancelled: references are set after plain
        /// fields, so if an instance overrides a reference with null, the prefab's setter would
        /// otherwise run later and bring the old target back.
        /// </summary>
        public void Put(FieldValue v)
        {
            var i = Fields.FindIndex(f => f.Member == v.Member);
            if (i >= 0) { if (Fields[i].Ref is { } old) old.Cancelled = true; Fields[i] = v; }
            else Fields.Add(v);
        }
    }

    /// <summary>
    /// A field's converted value, or its queued reference. When Ref is set, Value is null and Build
    /// leaves the field to the reference pass.
    /// </summary>
    internal sealed record FieldValue(AuthoredMember Member, object? Value, PendingRef? Ref);

    /// <summary>
    /// A reference waiting for the whole file to be read. Scope decides where Path is looked up,
    /// Target is the type the field needs, and Set stores the found object in its field, list slot
    /// or record.
    /// </summary>
    internal sealed class PendingRef
    {
        public required string Path;
        public string? Component;
        public required Type Target;
        public required Scope Scope;
        public required Loc Loc;
        public required Action<object?> Set;
        /// <summary>
        /// Set when an override replaced the field. Such a reference is neither checked nor
        /// assigned, so a path that no longer matters cannot fail the load.
        /// </summary>
        public bool Cancelled;
        /// <summary>
        /// Filled by ResolveReferences with a model node, not a live object, since none exists yet.
        /// A transform is held as a TransformOf instead.
        /// </summary>
        public object? Resolved; // ObjNode or CompNode
    }

    /// <summary>Where paths of a reference are looked up: inside a prefab instance, its own paths (rooted at the prefab's root name) come first.</summary>
    internal sealed class Scope(Scope? outer, ObjNode? root, string rootAlias)
    {
        public readonly Scope? Outer = outer;
        public ObjNode? Root = root; // set once the prefab's root node exists
        /// <summary>
        /// The root's name as written in the prefab file. References inside the prefab start with
        /// it even after the instance was given another name.
        /// </summary>
        public readonly string RootAlias = rootAlias;
        public bool IsScene => Outer is null;
    }

    /// <summary>
    /// Where a problem lies, passed down by value. Each step narrows its own copy using "with", so
    /// a caller's location is unaffected by what its children do.
    /// </summary>
    internal readonly record struct Loc(string File, string Object, string Component, string Field)
    {
        /// <summary>
        /// Builds a dotted path. With Field empty, Member("Size") gives "Size"; with Field
        /// "Materials[0]", Member("Floats") gives "Materials[0].Floats".
        /// </summary>
        public Loc Member(string name) => this with { Field = Field.Length == 0 ? name : Field + "." + name };
        public Loc Index(int i) => this with { Field = Field + "[" + i.ToString(CultureInfo.InvariantCulture) + "]" };
    }

    /// <summary>
    /// Records and returns instead of throwing, so reading goes on and one load can report several
    /// problems. Callers must then skip the value or return null themselves.
    /// </summary>
    private void Problem(Loc at, string message) => _problems.Add(new SceneProblem(at.File, at.Object, at.Component, at.Field, message));

    // ---- pass 1: parse ----------------------------------------------------------------------------

    public void Parse(ReadOnlyMemory<byte> utf8, string file)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(utf8, JsonOptions); }
        catch (JsonException e) { BadJson(file, e); return; }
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

    private void BadJson(string file, JsonException e) =>
        _problems.Add(new SceneProblem(file, "", "", "", $"bad JSON at line {(e.LineNumber ?? 0) + 1}, column {(e.BytePositionInLine ?? 0) + 1}: {StripPosition(e.Message)}"));

    /// <summary>
    /// The parser's message ends with its own zero-based position, which would contradict the
    /// one-based position put in front of it. A message without that tail is returned as it is.
    /// </summary>
    private static string StripPosition(string message)
    {
        var i = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return i > 0 ? message[..i] : message;
    }

    /// <summary>
    /// Settles the parent, then hands the entry to the plain object or the prefab reader. Returns
    /// null when no node could be made, with the reason already recorded.
    /// </summary>
    private ObjNode? ParseObjectOrPrefab(JsonElement e, ObjNode? parent, Scope scope, string file, bool topLevel)
    {
        var at = new Loc(file, parent is null ? "" : parent.Path + "/?", "", "");
        if (e.ValueKind != JsonValueKind.Object) { Problem(at, "an object entry must be a JSON object"); return null; }
        if (topLevel && e.TryGetProperty("parent", out var parentPath))
        {
            // A "parent" of the wrong kind is reported, yet the entry is still read as a root so
            // that its own problems show up too. A path that finds nothing drops the entry.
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

    /// <summary>
    /// Tries the roots in file order and takes the first that holds the whole path, so with two
    /// roots of one name the second is still tried when the first lacks the child.
    /// </summary>
    private ObjNode? FindDeclared(string path)
    {
        foreach (var r in _roots)
            if (FindBelow(r, path, r.Name) is { } n) return n;
        return null;
    }

    /// <summary>
    /// Follows the path one name at a time, taking the first child that matches at each level and
    /// not going back to try a sibling. For "A/B/C" with two children named B under A, only the
    /// first B is searched for C.
    /// </summary>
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
        // The name is read ahead of the other keys because node.Path, used in the problem
        // locations and in the paths of children, depends on it wherever "name" stands in the
        // entry.
        if (e.TryGetProperty("name", out var name))
        {
            if (name.ValueKind == JsonValueKind.String) node.Name = name.GetString()!;
            else Problem(new Loc(file, parent?.Path ?? "", "", "name"), "expected a string");
        }
        // Linked before its content is read; a root has no parent and is added to _roots by Parse.
        parent?.Children.Add(node);
        var at = new Loc(file, node.Path, "", "");
        foreach (var p in e.EnumerateObject())
        {
            var v = p.Value;
            switch (p.Name)
            {
                // Both were dealt with before this loop; they are listed so they do not count as
                // unknown keys.
                case "name": case "parent": break;
                case "tag": if (v.ValueKind == JsonValueKind.String) node.Tag = v.GetString()!; else Problem(at with { Field = "tag" }, "expected a string"); break;
                case "active": if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) node.Active = v.GetBoolean(); else Problem(at with { Field = "active" }, "expected true or false"); break;
                // The kind is tested first because TryGetInt32 throws on values that are not
                // numbers. For a number such as 1.5, or one too large for an int, it returns false
                // and the problem is recorded.
                case "layer": if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var layer)) node.Layer = layer; else Problem(at with { Field = "layer" }, "expected an integer"); break;
                case "transform": ParseTransform(v, node, at with { Field = "transform" }); break;
                case "components":
                    if (v.ValueKind != JsonValueKind.Array) { Problem(at with { Field = "components" }, "expected an array"); break; }
                    foreach (var c in v.EnumerateArray()) ParseComponent(c, node, scope, at);
                    break;
                case "children":
                    if (v.ValueKind != JsonValueKind.Array) { Problem(at with { Field = "children" }, "expected an array"); break; }
                    // Nested entries keep the scope and file of this object, so a child inside a
                    // prefab resolves its references in that prefab and reports its problems
                    // against the prefab's file.
                    foreach (var c in v.EnumerateArray()) ParseObjectOrPrefab(c, node, scope, file, topLevel: false);
                    break;
                default: Problem(at with { Field = p.Name }, "unknown key"); break;
            }
        }
        return node;
    }

    /// <summary>
    /// Changes only the parts that are given. A prefab instance that sets just "position" therefore
    /// keeps the rotation and scale written in the prefab, since both are read into the same node.
    /// </summary>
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
        // The transform belongs to the object and has no CompNode, so accepting it here would make
        // Build create a second one.
        if (name == nameof(Transform)) { Problem(cat, "the transform is given by the object's \"transform\" key"); return; }
        var type = ComponentTypes.FindComponent(name, out var why);
        // The component's fields are skipped, as there is no type to check them against.
        // References to it will then be reported as dangling too.
        if (type is null) { Problem(cat, why!); return; }
        var comp = new CompNode(type, node);
        node.Components.Add(comp);
        ReadComponentFields(c, comp, scope, cat);
    }

    /// <summary>
    /// Reads the fields of a new component as well as those of an override. In both cases the
    /// values go through Put, so the later reading wins.
    /// </summary>
    private void ReadComponentFields(JsonElement c, CompNode comp, Scope scope, Loc at)
    {
        var members = TypeMembers.Of(comp.Type);
        foreach (var p in c.EnumerateObject())
        {
            if (p.Name == "$type") continue;
            var loc = at with { Field = p.Name };
            if (!members.ByName.TryGetValue(p.Name, out var member)) { Problem(loc, UnknownMember(p.Name, members)); continue; }
            PendingRef? deferred = null;
            // The setter reads comp.Instance when it runs, not now, since the component does not
            // exist until Build. The last argument catches a reference that is itself the field's
            // value, so Put can cancel it later; references nested in a list or record write into
            // that container and do not arrive here.
            var value = Read(member.Type, p.Value, scope, loc, v => member.Set(comp.Instance!, v), pendingRef => deferred = pendingRef);
            comp.Put(new FieldValue(member, value, deferred));
        }
    }

    /// <summary>
    /// Suggests a member whose name differs only in letter case, such as 'Enabled' for "enabled".
    /// </summary>
    private static string UnknownMember(string name, TypeMembers.Info members)
    {
        var close = members.ByName.Keys.FirstOrDefault(k => string.Equals(k, name, StringComparison.OrdinalIgnoreCase));
        return close is null ? "unknown field" : $"unknown field (did you mean '{close}'?)";
    }

    // ---- pass 2: build ----------------------------------------------------------------------------

    /// <summary>Resolves references and drops the model without building (warm-up).</summary>
    internal bool CheckOnly()
    {
        Resolve();
        return _problems.Count == 0;
    }

    /// <summary>
    /// The second half of reading: references resolved against the model, the prefab documents let go. Touches no
    /// world, so it runs on the thread that parsed; <see cref="Build"/> calls it when nobody did.
    /// </summary>
    internal void Resolve()
    {
        if (_resolved) return;
        _resolved = true;
        ResolveReferences();
        foreach (var d in _prefabDocs.Values) d.Dispose();
        _prefabDocs.Clear();
    }

    private bool _resolved;

    /// <summary>The texture, sprite and mesh assets the parsed file names (a sprite counts with its texture).</summary>
    internal IReadOnlyCollection<object> AssetsUsed => _assetsUsed;

    /// <summary>True when the file had problems; <see cref="Build"/> would throw them.</summary>
    internal bool HasProblems => _problems.Count > 0;

    /// <summary>
    /// A new, unattached <typeparamref name="T"/> with the values authored for the first component of that type in
    /// the file (depth first, in file order), leaving out references to objects and components; null when the file
    /// has none or a value cannot be set without its object. Nothing is created in any scene.
    /// </summary>
    internal T? Authored<T>() where T : Component
    {
        var node = _roots.Select(r => FirstOf(r, typeof(T))).FirstOrDefault(c => c is not null);
        if (node is null) return null;
        var comp = (T)Activator.CreateInstance(typeof(T), nonPublic: true)!;
        try
        {
            foreach (var f in node.Fields)
                if (f.Ref is null && !(f.Value is null && f.Member.Type.IsValueType && Nullable.GetUnderlyingType(f.Member.Type) is null))
                    f.Member.Set(comp, f.Value);
        }
        catch (Exception x) when (x is ArgumentException or NullReferenceException or System.Reflection.TargetInvocationException) { return null; }
        return comp;

        static CompNode? FirstOf(ObjNode n, Type type) =>
            n.Components.FirstOrDefault(c => c.Type == type) ?? n.Children.Select(c => FirstOf(c, type)).FirstOrDefault(c => c is not null);
    }

    /// <summary>Checks everything and, when no problem was found, creates the objects in <paramref name="scene"/>. Throws <see cref="SceneFileException"/> otherwise.</summary>
    public List<GameObject> Build(Scene scene)
    {
        Resolve();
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
        // A refused value is recorded and the next field is tried, so several refusals appear in
        // one report. Setters called by reflection wrap their exception, hence the look at
        // InnerException.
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

    /// <summary>
    /// Creates an object, then its children, and adds each node to all before going deeper, which
    /// gives the parents-first order Build uses for components.
    /// </summary>
    private static GameObject Create(ObjNode n, GameObject? parent, Scene scene, List<ObjNode> all)
    {
        var go = new GameObject(n.Name, scene) { Tag = n.Tag, Layer = n.Layer };
        n.Instance = go;
        all.Add(n);
        // The parent is set before the local values, which are relative to it.
        if (parent != null) go.Transform.SetParent(parent.Transform, keepWorld: false);
        go.Transform.LocalPosition = n.Position;
        go.Transform.LocalEulerAngles = n.Euler;
        go.Transform.LocalScale = n.Scale;
        if (!n.Active) go.SetActive(false);
        // Remembered so that saving can write the object as a prefab instance again.
        if (n.Prefab != null) PrefabLinks.Set(go, n.Prefab);
        foreach (var c in n.Children) Create(c, go, scene, all);
        return go;
    }
}
