/*
 * Turns live game objects into indented JSON and then folds short arrays and references onto
 * single lines. Write collects the live roots and the set of objects that references may name,
 * then WriteObject walks down the tree, writing either a prefab instance or the object in full.
 * Both forms end in WriteValue, which picks the JSON form of a value and recurses through
 * WriteMembers for plain records. Whether two values are equal is decided by comparing their JSON
 * text. The fields _written and _relativeRoot steer how references print and are swapped during a
 * prefab diff, so one writer must not run two writes at once.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Fourfold.Engine;

/// <summary>
/// Writes scenes in the form <see cref="SceneFile"/> reads, so tools can load a scene, change it and save it.
/// Fields equal to a new component's defaults are left out. Prefab instances are written as instances with the
/// fields that differ from the prefab as overrides; an instance whose children or components were changed is
/// written out in full (nothing is lost, the link to the prefab is).
/// </summary>
public sealed partial class SceneFileWriter
{
    private readonly AssetStore _assets;
    /// <summary>
    /// JSON text of a default, by type and member name. A stored null means that no default could
    /// be read, and then the member is written whatever it holds.
    /// </summary>
    private readonly Dictionary<(Type, string), string?> _defaults = new();
    private readonly Dictionary<Type, object?> _blank = new(); // a new instance per type: what "default" means
    /// <summary>
    /// Objects a reference may point at; a reference to anything else is written as null. Write
    /// rebuilds the set, and DiffMembers swaps it for a while and puts it back.
    /// </summary>
    private HashSet<GameObject> _written = new(ReferenceEqualityComparer.Instance);
    private GameObject? _relativeRoot; // while diffing a prefab instance: paths inside it are written relative to it

    /// <summary>
    /// A writer that names sprites and meshes of <paramref name="assets"/> (default: the application's store) by
    /// asset name instead of writing them out.
    /// </summary>
    public SceneFileWriter(AssetStore? assets = null) { _assets = assets ?? Assets.Store; }

    /// <summary>The scene as JSON text.</summary>
    public string Write(Scene scene) => Write(scene.RootObjects, scene.Name);

    /// <summary>The given root objects (and everything below them) as a scene file.</summary>
    public string Write(IEnumerable<GameObject> roots, string sceneName)
    {
        // Made into a list because the roots are walked twice: once to fill _written and once to
        // write them.
        var list = roots.Where(r => r.IsAlive()).ToList();
        // Filled before the first object is written, since a reference may point forward to an
        // object that comes later in the file.
        _written = new HashSet<GameObject>(list.SelectMany(World.Subtree), ReferenceEqualityComparer.Instance);
        using var ms = new MemoryStream();
        // The inner using block ends before the stream is read: disposing the JSON writer flushes
        // its last bytes into the stream, and without that the text would be cut short.
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteString("scene", sceneName);
            w.WriteStartArray("objects");
            foreach (var r in list) WriteObject(w, r);
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Compact(Encoding.UTF8.GetString(ms.ToArray())) + "\n";
    }

    // Vectors, mesh arrays, lists of plain values and references go on one line; the rest stays one item per
    // line for readable diffs.
    private const string Scalar = @"(?:""(?:[^""\\\n]|\\.)*""|-?[0-9][0-9.eE+\-]*|true|false|null)";

    /// <summary>
    /// Matches an array only when its items are all scalars. In an array of vectors the inner
    /// arrays match and the outer one stays spread over lines.
    /// </summary>
    [GeneratedRegex(@"\[\s*(" + Scalar + @"(?:\s*,\s*" + Scalar + @")*)\s*\]")]
    private static partial Regex ScalarArray();
    /// <summary>
    /// The closing brace must follow "$ref" or "$asset" and the optional "component", so an object
    /// with further properties is left as it is.
    /// </summary>
    [GeneratedRegex(@"\{\s*(""\$(?:ref|asset)"")\s*:\s*(" + Scalar + @")(?:\s*,\s*(""component"")\s*:\s*(" + Scalar + @"))?\s*\}")]
    private static partial Regex SmallReference();
    [GeneratedRegex(Scalar)]
    private static partial Regex OneScalar();

    /// <summary>
    /// Works on the finished text, because the JSON writer's indentation applies to the whole
    /// document. An array 1, 0.5, 2 spread over five lines becomes [1, 0.5, 2].
    /// </summary>
    private static string Compact(string json)
    {
        // Items are found by matching scalars rather than by splitting at commas, so a string such
        // as "a, b" stays one item.
        json = ScalarArray().Replace(json, m => "[" + string.Join(", ", OneScalar().Matches(m.Groups[1].Value).Select(x => x.Value)) + "]");
        return SmallReference().Replace(json, m => "{" + m.Groups[1].Value + ": " + m.Groups[2].Value
            + (m.Groups[3].Success ? ", " + m.Groups[3].Value + ": " + m.Groups[4].Value : "") + "}");
    }

    /// <summary>
    /// Tries the prefab form first. When that returns false nothing has been written yet, so the
    /// full form can start at the same place in the output. Children pass through here too, so a
    /// prefab instance below a fully written parent gets its own try.
    /// </summary>
    private void WriteObject(Utf8JsonWriter w, GameObject go)
    {
        if (SceneFile.PrefabOf(go) is { } prefab && TryWritePrefabInstance(w, go, prefab)) return;
        w.WriteStartObject();
        w.WriteString("name", go.Name);
        WriteObjectHeader(w, go, null);
        // The transform is left out here because WriteObjectHeader has already written it.
        var comps = go.Components.Where(c => c is not Transform && !c.IsDestroyed).ToList();
        if (comps.Count > 0)
        {
            w.WriteStartArray("components");
            foreach (var c in comps)
            {
                w.WriteStartObject();
                w.WriteString("$type", ComponentTypes.NameOf(c.GetType()));
                WriteMembers(w, c, c.GetType());
                w.WriteEndObject();
            }
            w.WriteEndArray();
        }
        var children = go.Transform.Children.Select(t => t.GameObject).Where(g => g.IsAlive()).ToList();
        if (children.Count > 0)
        {
            w.WriteStartArray("children");
            foreach (var c in children) WriteObject(w, c);
            w.WriteEndArray();
        }
        w.WriteEndObject();
    }

    /// <summary>tag, active, layer and transform, each only when it differs from <paramref name="baseline"/> (or from a new object).</summary>
    private static void WriteObjectHeader(Utf8JsonWriter w, GameObject go, GameObject? baseline, string prefix = "")
    {
        // Without a baseline the comparison is with the values of a new object: "Untagged",
        // active, layer 0, no offset or rotation, and scale one.
        if (go.Tag != (baseline?.Tag ?? "Untagged")) w.WriteString(prefix + "tag", go.Tag);
        if (go.ActiveSelf != (baseline?.ActiveSelf ?? true)) w.WriteBoolean(prefix + "active", go.ActiveSelf);
        if (prefix.Length == 0 && go.Layer != (baseline?.Layer ?? 0)) w.WriteNumber("layer", go.Layer);
        var t = go.Transform;
        var bp = baseline?.Transform.LocalPosition ?? Vector3.Zero;
        var be = baseline?.Transform.LocalEulerAngles ?? Vector3.Zero;
        var bs = baseline?.Transform.LocalScale ?? Vector3.One;
        var e = t.LocalEulerAngles;
        // Returns before the object is opened, so an unchanged transform leaves no empty
        // "transform" entry. Past this point at least one of the three parts differs, and only the
        // differing ones are written.
        if (t.LocalPosition == bp && e == be && t.LocalScale == bs) return;
        w.WriteStartObject(prefix + "transform");
        if (t.LocalPosition != bp) WriteVector(w, "position", t.LocalPosition);
        if (e != be) WriteVector(w, "rotation", e);
        if (t.LocalScale != bs) WriteVector(w, "scale", t.LocalScale);
        w.WriteEndObject();
    }

    private static void WriteVector(Utf8JsonWriter w, string name, Vector3 v)
    {
        w.WriteStartArray(name);
        Float(w, v.X); Float(w, v.Y); Float(w, v.Z);
        w.WriteEndArray();
    }

    /// <summary>
    /// Writes the shortest text that reads back as the same float. NaN and the infinities have no
    /// JSON form and become 0. With keepPoint a whole number keeps its type visible: 2f is written
    /// as 2.0, where an int would be 2; text that already has a point or an exponent is left alone.
    /// </summary>
    private static void Float(Utf8JsonWriter w, float f, bool keepPoint = false)
    {
        if (!float.IsFinite(f)) { w.WriteNumberValue(0); return; }
        var s = f.ToString("R", CultureInfo.InvariantCulture);
        if (keepPoint && s.IndexOfAny(['.', 'E', 'e']) < 0) s += ".0";
        w.WriteRawValue(s, skipInputValidation: true);
    }

    // ---- prefab instances -------------------------------------------------------------------------

    private bool TryWritePrefabInstance(Utf8JsonWriter w, GameObject go, string prefab)
    {
        // The prefab is loaded afresh into a scratch scene, and the live instance is compared with
        // that copy.
        var fresh = new Scene("prefab-diff") { IsPopulating = true };
        List<GameObject> made;
        try
        {
            // The prefab name is serialized rather than pasted in, so quotes or backslashes in it
            // are escaped.
            var json = $"{{\"objects\":[{{\"prefab\":{JsonSerializer.Serialize(prefab)}}}]}}";
            made = SceneFile.PopulateFromJson(fresh, json, "(prefab " + prefab + ")", null, _assets);
        }
        catch (SceneFileException) { return false; } // the prefab is gone or broken: keep the objects themselves
        var baseline = made[0];
        try
        {
            var pairs = new List<(GameObject Live, GameObject Base, string Rel)>();
            // Must come before the first write: tokens given to the JSON writer cannot be taken
            // back, and the caller needs untouched output to fall back to the full form.
            if (!SameShape(go, baseline, "", pairs)) return false;
            w.WriteStartObject();
            w.WriteString("prefab", prefab);
            w.WriteString("name", go.Name);
            // Differences in the root's tag, active state, layer and transform go here, beside
            // "prefab". That is why the overrides below skip them for the pair whose path is
            // empty.
            WriteObjectHeader(w, go, baseline);
            var any = false;
            foreach (var (live, bas, rel) in pairs)
            {
                var started = false;
                // Opens "overrides" and the entry of the current object only once there is
                // something to put in them; "any" spans all pairs, "started" one pair. If only the
                // child Lid moved, the result holds a single entry "Lid", and an unchanged
                // instance has no "overrides" at all. The root's entry is named ".".
                void Begin()
                {
                    if (!any) { w.WriteStartObject("overrides"); any = true; }
                    if (!started) { w.WriteStartObject(rel.Length == 0 ? "." : rel); started = true; }
                }
                if (rel.Length > 0 && (live.ActiveSelf != bas.ActiveSelf || live.Tag != bas.Tag || !SameTransform(live, bas)))
                {
                    Begin();
                    if (live.ActiveSelf != bas.ActiveSelf) w.WriteBoolean("$active", live.ActiveSelf);
                    if (live.Tag != bas.Tag) w.WriteString("$tag", live.Tag);
                    // Unlike the header, an override gives position, rotation and scale together,
                    // even if only one of them differs.
                    if (!SameTransform(live, bas))
                    {
                        w.WriteStartObject("$transform");
                        WriteVector(w, "position", live.Transform.LocalPosition);
                        WriteVector(w, "rotation", live.Transform.LocalEulerAngles);
                        WriteVector(w, "scale", live.Transform.LocalScale);
                        w.WriteEndObject();
                    }
                }
                var lc = live.Components.Where(c => c is not Transform && !c.IsDestroyed).ToList();
                var bc = bas.Components.Where(c => c is not Transform && !c.IsDestroyed).ToList();
                // Pairing by index holds because SameShape has compared the component types in
                // order, using the same filter as the two lists above.
                for (var i = 0; i < lc.Count; i++)
                {
                    var diff = DiffMembers(lc[i], bc[i], go, baseline);
                    if (diff.Count == 0) continue;
                    Begin();
                    // Counts earlier components of the same type to tell them apart: the first
                    // Light is "Light", the second "Light#1". WriteRef numbers components the same
                    // way, and the two must stay in step.
                    var sameBefore = lc.Take(i).Count(c => c.GetType() == lc[i].GetType());
                    w.WriteStartObject(lc[i].GetType().Name + (sameBefore > 0 ? "#" + sameBefore.ToString(CultureInfo.InvariantCulture) : ""));
                    foreach (var m in diff)
                    {
                        w.WritePropertyName(m.Name);
                        // DiffMembers has restored the shared state by now, so references here
                        // print as whole-scene paths, not as the "@/" paths used for comparing.
                        WriteValue(w, m.Type, m.Get(lc[i]));
                    }
                    w.WriteEndObject();
                }
                if (started) w.WriteEndObject();
            }
            if (any) w.WriteEndObject();
            w.WriteEndObject();
            return true;
        }
        finally
        {
            // Runs on every way out, including the early return for a changed shape, so the
            // scratch objects do not outlive the comparison.
            foreach (var m in made) GameObject.DestroyImmediate(m);
        }
    }

    /// <summary>
    /// Compares the stored rotation, while WriteObjectHeader compares Euler angles.
    /// </summary>
    private static bool SameTransform(GameObject a, GameObject b) =>
        a.Transform.LocalPosition == b.Transform.LocalPosition && a.Transform.LocalRotation == b.Transform.LocalRotation && a.Transform.LocalScale == b.Transform.LocalScale;

    /// <summary>
    /// Walks both trees in step and adds matching objects to pairs, parent before child. Children
    /// are matched by index, so a reordered, renamed, added or removed child gives false. Paths
    /// start below the root: "" for the root, then "Body", then "Body/Lid". After a false result
    /// pairs may be half filled and must not be used.
    /// </summary>
    private static bool SameShape(GameObject live, GameObject bas, string rel, List<(GameObject, GameObject, string)> pairs)
    {
        // The root may be renamed freely, since its name is written beside "prefab"; names below
        // it are the keys of the overrides and must match.
        if (rel.Length > 0 && live.Name != bas.Name) return false;
        var lc = live.Components.Where(c => c is not Transform && !c.IsDestroyed).Select(c => c.GetType()).ToList();
        var bc = bas.Components.Where(c => c is not Transform && !c.IsDestroyed).Select(c => c.GetType()).ToList();
        if (!lc.SequenceEqual(bc)) return false;
        if (SceneFile.PrefabOf(live) != SceneFile.PrefabOf(bas) && rel.Length > 0) return false;
        pairs.Add((live, bas, rel));
        var lk = live.Transform.Children.Where(t => t.GameObject.IsAlive()).ToList();
        var bk = bas.Transform.Children.ToList();
        if (lk.Count != bk.Count) return false;
        for (var i = 0; i < lk.Count; i++)
            if (!SameShape(lk[i].GameObject, bk[i].GameObject, rel.Length == 0 ? lk[i].Name : rel + "/" + lk[i].Name, pairs)) return false;
        return true;
    }

    /// <summary>
    /// Finds members whose JSON text differs between the live component and its prefab copy. Each
    /// side is written relative to its own root, so a reference to the child Body reads "@/Body" on
    /// both and counts as equal, though the two objects are different.
    /// </summary>
    private List<AuthoredMember> DiffMembers(Component live, Component bas, GameObject liveRoot, GameObject baseRoot)
    {
        var result = new List<AuthoredMember>();
        var saved = _written;
        try
        {
            foreach (var m in TypeMembers.Of(live.GetType()).Ordered)
            {
                _relativeRoot = liveRoot; _written = new HashSet<GameObject>(World.Subtree(liveRoot), ReferenceEqualityComparer.Instance);
                var a = ValueText(m, live);
                _relativeRoot = baseRoot; _written = new HashSet<GameObject>(World.Subtree(baseRoot), ReferenceEqualityComparer.Instance);
                var b = ValueText(m, bas);
                if (a != b) result.Add(m);
            }
        }
        finally { _relativeRoot = null; _written = saved; }
        return result;
    }

    // ---- members and values -----------------------------------------------------------------------

    private string? ValueText(AuthoredMember m, object target)
    {
        object? v;
        try { v = m.Get(target); }
        catch (Exception) { return null; }
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms)) WriteValue(w, m.Type, v);
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    private string? DefaultText(Type type, AuthoredMember m)
    {
        if (_defaults.TryGetValue((type, m.Name), out var text)) return text;
        // A type that cannot be constructed without arguments is remembered as null, so creation
        // is tried once per type and its members are then written in full.
        if (!_blank.TryGetValue(type, out var instance))
        {
            try { instance = Activator.CreateInstance(type, nonPublic: true); }
            catch (Exception) { instance = null; }
            _blank[type] = instance;
        }
        text = instance is null ? null : ValueText(m, instance);
        return _defaults[(type, m.Name)] = text;
    }

    private void WriteMembers(Utf8JsonWriter w, object target, Type type)
    {
        // Holds what this target's earlier members showed, so which of two members is skipped
        // depends on their place in Ordered.
        var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
        foreach (var m in TypeMembers.Of(type).Ordered)
        {
            object? v;
            try { v = m.Get(target); }
            catch (Exception) { continue; } // a property that needs a live object: not authored state
            // A property showing what another member already holds (a renderer's first material, a material's main texture) is not written twice.
            if (m.IsProperty && v != null && !v.GetType().IsValueType && v is not string && seen.Contains(v)) continue;
            // Comes before the default check, so a value counts as seen even if its member is then
            // left out.
            Remember(v, seen);
            var text = ValueText(m, target);
            if (text != null && text == DefaultText(type, m)) continue;
            w.WritePropertyName(m.Name);
            WriteValue(w, m.Type, v);
        }
    }

    /// <summary>
    /// Goes one level deep: the value itself and its direct elements. After a list holding
    /// materials A and B, a later property returning A is recognised as a repeat. Value types and
    /// strings are passed over, since sharing one says nothing.
    /// </summary>
    private static void Remember(object? v, HashSet<object> seen)
    {
        if (v is null || v.GetType().IsValueType || v is string) return;
        seen.Add(v);
        // Dictionaries are tested before other sequences, because enumerating one yields key and
        // value pairs instead of the values.
        if (v is IDictionary d) { foreach (var x in d.Values) if (x != null && !x.GetType().IsValueType) seen.Add(x); }
        else if (v is IEnumerable e) foreach (var x in e) if (x != null && !x.GetType().IsValueType && x is not string) seen.Add(x);
    }

    /// <summary>
    /// The first matching case wins, so order matters: strings and dictionaries are also sequences
    /// and must come before the sequence case. The declared type is that of the slot, not of the
    /// value; it decides whether whole floats keep their point and whether a record needs "$type".
    /// </summary>
    private void WriteValue(Utf8JsonWriter w, Type declared, object? v)
    {
        switch (v)
        {
            case null: w.WriteNullValue(); return;
            case string s: w.WriteStringValue(s); return;
            case bool b: w.WriteBooleanValue(b); return;
            case float f: Float(w, f, keepPoint: declared == typeof(object)); return;
            case double d: if (double.IsFinite(d)) w.WriteRawValue(d.ToString("R", CultureInfo.InvariantCulture) + (declared == typeof(object) && Math.Floor(d) == d ? ".0" : ""), true); else w.WriteNumberValue(0); return;
            case int i: w.WriteNumberValue(i); return;
            case long l: w.WriteNumberValue(l); return;
            case Enum e: w.WriteStringValue(e.ToString()); return;
            case decimal m: w.WriteNumberValue(m); return;
            case byte or sbyte or short or ushort or uint or ulong: w.WriteRawValue(Convert.ToString(v, CultureInfo.InvariantCulture)!, true); return;
            case char c: w.WriteStringValue(c.ToString()); return;
            case Vector2 v2: w.WriteStartArray(); Float(w, v2.X); Float(w, v2.Y); w.WriteEndArray(); return;
            case Vector3 v3: w.WriteStartArray(); Float(w, v3.X); Float(w, v3.Y); Float(w, v3.Z); w.WriteEndArray(); return;
            case Vector4 v4: w.WriteStartArray(); Float(w, v4.X); Float(w, v4.Y); Float(w, v4.Z); Float(w, v4.W); w.WriteEndArray(); return;
            // Rotations are stored as three Euler angles, the same form as "rotation" in a
            // transform.
            case Quaternion q: { var e3 = Transform.ToEuler(q); w.WriteStartArray(); Float(w, e3.X); Float(w, e3.Y); Float(w, e3.Z); w.WriteEndArray(); return; }
            case Color col:
                // Hex is used only if it reads back as exactly the same colour; otherwise the four
                // channels are written as numbers, so no precision is lost.
                if (Color.FromHex(col.ToHex()) == col) w.WriteStringValue(col.ToHex());
                else { w.WriteStartArray(); Float(w, col.R); Float(w, col.G); Float(w, col.B); Float(w, col.A); w.WriteEndArray(); }
                return;
            case Texture t: w.WriteStartObject(); w.WriteString("$asset", t.Name); w.WriteEndObject(); return;
            // A sprite the store does not know fails this test and is written out by its members.
            case Sprite sp when _assets.IsAsset(sp): w.WriteStartObject(); w.WriteString("$asset", sp.Name); w.WriteEndObject(); return;
            case Mesh mesh:
                if (_assets.AssetNameOf(mesh) is { } meshName) { w.WriteStartObject(); w.WriteString("$asset", meshName); w.WriteEndObject(); }
                else { w.WriteStartObject(); w.WritePropertyName("$mesh"); MeshJson.Write(w, mesh); w.WriteEndObject(); }
                return;
            case GameObject go: WriteRef(w, go, null, declared); return;
            case Component comp: WriteRef(w, comp.GameObject, comp, declared); return;
            case PersistentCall call: WriteCall(w, call); return;
            case CallList calls:
                w.WriteStartArray();
                foreach (var c in calls.Calls) WriteCall(w, c);
                w.WriteEndArray();
                return;
            case IDictionary dict:
                {
                    // The last type argument is the value type, so a Dictionary<string, float>
                    // writes its values as float; a dictionary declared without type arguments
                    // treats them as object.
                    var valueType = declared.IsGenericType ? declared.GetGenericArguments()[^1] : typeof(object);
                    w.WriteStartObject();
                    foreach (DictionaryEntry en in dict) { w.WritePropertyName(Convert.ToString(en.Key, CultureInfo.InvariantCulture)!); WriteValue(w, valueType, en.Value); }
                    w.WriteEndObject();
                    return;
                }
            case IEnumerable seq:
                {
                    var elem = declared.IsArray ? declared.GetElementType()! : declared.IsGenericType ? declared.GetGenericArguments()[0] : typeof(object);
                    w.WriteStartArray();
                    foreach (var x in seq) WriteValue(w, elem, x);
                    w.WriteEndArray();
                    return;
                }
        }
        // A plain record: its members, "$type" when the value is not of the declared type itself.
        var type = v.GetType();
        w.WriteStartObject();
        // Nullable is unwrapped first, because a boxed nullable has the type of its value and
        // would otherwise get a needless "$type".
        if (type != (Nullable.GetUnderlyingType(declared) ?? declared)) w.WriteString("$type", ComponentTypes.NameOf(type));
        WriteMembers(w, v, type);
        w.WriteEndObject();
    }

    private void WriteRef(Utf8JsonWriter w, GameObject go, Component? comp, Type declared)
    {
        if (!go.IsAlive() || !_written.Contains(go) || (comp != null && comp.IsDestroyed)) { w.WriteNullValue(); return; }
        w.WriteStartObject();
        w.WriteString("$ref", PathOf(go));
        // The component name is dropped only for a transform in a slot declared as Transform,
        // where the object's path is enough. In an object slot a transform is named like any other
        // component.
        if (comp != null && !(comp is Transform && declared == typeof(Transform)))
        {
            var same = go.Components.Where(c => c.GetType() == comp.GetType() && !c.IsDestroyed).ToList();
            var index = same.IndexOf(comp);
            w.WriteString("component", comp.GetType().Name + (index > 0 ? "#" + index.ToString(CultureInfo.InvariantCulture) : ""));
        }
        w.WriteEndObject();
    }

    /// <summary>
    /// Inside a prefab diff the path starts at _relativeRoot, which is not named itself: Lid below
    /// Body gives "@/Body/Lid", and the root gives "@/". The walk goes upward, and the stack hands
    /// the names back from the top down.
    /// </summary>
    private string PathOf(GameObject go)
    {
        if (_relativeRoot is null) return go.Path;
        var parts = new Stack<string>();
        for (var t = go.Transform; t != null && t.GameObject != _relativeRoot; t = t.Parent!) { parts.Push(t.Name); if (t.Parent is null) break; }
        return "@/" + string.Join("/", parts);
    }

    private void WriteCall(Utf8JsonWriter w, PersistentCall call)
    {
        w.WriteStartObject();
        w.WritePropertyName("target");
        // Target and argument are written as object slots, so the text carries its own type hints:
        // a component is named, a whole float keeps its point and a record gets "$type".
        WriteValue(w, typeof(object), call.Target);
        w.WriteString("method", call.Method);
        if (call.Argument != null) { w.WritePropertyName("arg"); WriteValue(w, typeof(object), call.Argument); }
        w.WriteEndObject();
    }
}
