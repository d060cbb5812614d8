/*
 * Converts one JSON value to the type of the field it sets, recursing through arrays, lists,
 * dictionaries and records. Read chooses the converter by type, and its branches are ordered from
 * specific to general, with ReadRecord taking what is left. Bad input does not throw here as a
 * rule: a converter records a problem at its Loc, returns null, and reading continues so that
 * further problems are found too. References cannot be converted yet, so ReadRef queues them in
 * _refs with a setter that Build calls once the objects exist. ReadStandalone runs the same
 * conversion for a single record without a scene.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Fourfold.Engine;

/// <summary>Conversion of JSON values to the types of the fields they set: numbers, enums, vectors, colours, assets, references, calls, lists and records.</summary>
internal sealed partial class SceneFileReader
{
    // ---- values -----------------------------------------------------------------------------------

    /// <summary>
    /// Converts a JSON value to <paramref name="type"/>. References are checked once the whole file is parsed and set
    /// through <paramref name="setLater"/> after the objects exist; the top-level caller learns of them through
    /// <paramref name="deferred"/> so an override can cancel the prefab's own reference.
    /// </summary>
    private object? Read(Type type, JsonElement e, Scope scope, Loc at, Action<object?>? setLater, Action<PendingRef>? deferred = null)
    {
        // JSON null is accepted for reference types and for Nullable fields; a plain value type
        // reports it. The Nullable wrapper is then removed, because the comparisons below test for
        // the bare type: an int? field is read by the int branch.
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
            // The remaining number types go through decimal. 300 for a byte overflows in
            // ChangeType, and a number beyond decimal's own range fails in GetDecimal; both end as
            // an ordinary "expected ..." problem.
            if (e.ValueKind != JsonValueKind.Number) return Wrong(at, type, e);
            try { return Convert.ChangeType(e.GetDecimal(), type, CultureInfo.InvariantCulture); }
            catch (Exception x) when (x is OverflowException or FormatException or InvalidCastException) { return Wrong(at, type, e); }
        }
        if (type == typeof(Vector2)) return ReadVector(e, 2, at) is { } v2 ? new Vector2(v2[0], v2[1]) : null;
        if (type == typeof(Vector3)) return ReadVector(e, 3, at) is { } v3 ? new Vector3(v3[0], v3[1], v3[2]) : null;
        if (type == typeof(Vector4)) return ReadVector(e, 4, at) is { } v4 ? new Vector4(v4[0], v4[1], v4[2], v4[3]) : null;
        // A rotation is written as three Euler angles, not as four quaternion components.
        if (type == typeof(Quaternion)) return ReadVector(e, 3, at) is { } q ? Transform.FromEuler(new Vector3(q[0], q[1], q[2])) : null;
        if (type == typeof(Color)) return ReadColor(e, at);
        if (type == typeof(Texture) || type == typeof(Sprite) || type == typeof(Mesh))
        {
            // A Texture must name an asset, and a Mesh may also be given inline. A Sprite without
            // "$asset" does not fail here but goes on to the later branches.
            if (e.ValueKind == JsonValueKind.Object && e.TryGetProperty("$asset", out var asset)) return ReadAsset(type, asset, at);
            if (type == typeof(Mesh) && e.ValueKind == JsonValueKind.Object && e.TryGetProperty("$mesh", out var mesh))
                return MeshJson.TryRead(mesh, out var m, out var why) ? m : Fail(at, why!);
            if (type != typeof(Sprite)) return Fail(at, $"expected {{\"$asset\": name}}{(type == typeof(Mesh) ? " or {\"$mesh\": ...}" : "")} for a {type.Name}");
        }
        // The result is null even for a good reference; the object arrives later through setLater.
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
                // An entry that could not be read still takes a slot, so positions in the list
                // match those in the file. Its problem is already recorded, so Build will refuse
                // the file anyway.
                list.Calls.Add(call as PersistentCall ?? new PersistentCall());
            }
            return list;
        }
        // The tests for object, arrays, lists and dictionaries must stay ahead of ReadRecord,
        // which would treat any of them as a type with named members.
        if (type == typeof(object)) return ReadLoose(e, at);
        if (type.IsArray) return ReadArray(type.GetElementType()!, e, scope, at);
        if (ListElement(type) is { } elem) return ReadList(type, elem, e, scope, at);
        if (DictionaryValue(type) is { } dv) return ReadDictionary(type, dv, e, scope, at);
        return ReadRecord(type, e, scope, at);
    }

    /// <summary>
    /// Wrong and Fail return null so that a converter can report and leave in one expression. Null
    /// alone does not mean failure, since a JSON null and a queued reference give it too; only
    /// _problems tells them apart.
    /// </summary>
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

    /// <summary>
    /// Names are case-sensitive. For a [Flags] enum with A = 1 and B = 2, the string "A, B" parses
    /// to 3, which IsDefined rejects because no single member has that value; the attribute test
    /// lets it through. A JSON integer is converted without checking that a member has it.
    /// </summary>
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

    /// <summary>
    /// Returns exactly n usable numbers or null, stopping at the first bad item. ParseTransform and
    /// ReadColor depend on that length when they index the result.
    /// </summary>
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
            // Three items leave the colour opaque: [1, 0, 0] becomes (1, 0, 0, 1).
            return f is null ? null : new Color(f[0], f[1], f[2], f.Length == 4 ? f[3] : 1f);
        }
        return Fail(at, $"expected a colour \"#RRGGBB[AA]\" or [r, g, b, a], got {Describe(e)}");
    }

    private object? ReadAsset(Type type, JsonElement name, Loc at)
    {
        if (name.ValueKind != JsonValueKind.String) return Fail(at, "\"$asset\" takes the asset's name");
        var n = name.GetString()!;
        string? why = null;
        // A name already listed in MissingTextures skips the store, which would now hand back the
        // placeholder as if the asset had been found.
        object? asset = (type == typeof(Texture) || type == typeof(Sprite)) && MissingTextures?.ContainsKey(n) == true ? null // its placeholder is cached by now; count this use too
            : type == typeof(Texture) ? _assets.TryGetTexture(n) : type == typeof(Sprite) ? _assets.TryGetSprite(n) : _assets.TryGetMesh(n, out why);
        // Only textures and sprites can be replaced by a placeholder, and only when
        // MissingTextures is set; a missing mesh is a problem either way. This branch returns
        // early, so placeholders are not added to _assetsUsed.
        if (asset is null && MissingTextures is { } missing && (type == typeof(Texture) || type == typeof(Sprite)))
        {
            var where = $"{at.Object} {at.Component}.{at.Field}".Trim();
            if (!missing.TryGetValue(n, out var uses)) missing[n] = uses = new List<string>();
            uses.Add(where);
            // The store's own placeholder: one object per name, so that two uses of one missing colour stay one colour.
            object placeholder = type == typeof(Texture) ? _assets.LoadTexture(n, out var problem) : _assets.LoadSprite(n, out problem);
            if (problem is not null) StoreProblems.Add(problem);
            return placeholder;
        }
        // Only the mesh lookup fills in why; textures and sprites get the general message.
        if (asset is null) Problem(at, why ?? $"missing {type.Name.ToLowerInvariant()} asset '{n}'");
        else if (asset is not Sprite) _assetsUsed.Add(asset);
        else if (((Sprite)asset).Texture is { } texture) _assetsUsed.Add(texture);
        return asset;
    }

    /// <summary>
    /// Checks the form of a reference and queues it; whether the path leads anywhere is decided in
    /// ResolveReferences. The deferred callback hands the queued entry to the caller, so that
    /// CompNode.Put can cancel it when another value replaces the field.
    /// </summary>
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
        // A null setter means the value sits directly in a struct. The struct is copied into its
        // owner before references are set, so a later write would reach only the old copy.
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
        // A target of null counts as no target. Asking for typeof(object) lets it be a GameObject
        // or, with "component", any component. The setter writes to the call itself, so it works
        // wherever the call ends up being stored.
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
                // 3 becomes an int, while 3.0 and 3e0 become floats. 3000000000 has no point but
                // does not fit an int, so it is read as a float as well.
                if (raw.IndexOfAny(['.', 'e', 'E']) < 0 && e.TryGetInt32(out var i)) return i;
                return Checked(e, e.GetSingle(), at);
            default: return Fail(at, $"expected a number, a string, true/false or null, got {Describe(e)}");
        }
    }

    /// <summary>
    /// Matches just these generic types, each of which a List&lt;T&gt; can be assigned to, as that
    /// is what ReadList creates. A class derived from List&lt;T&gt; gives null here.
    /// </summary>
    private static Type? ListElement(Type t)
    {
        if (!t.IsGenericType) return null;
        var def = t.GetGenericTypeDefinition();
        return def == typeof(List<>) || def == typeof(IList<>) || def == typeof(IReadOnlyList<>) || def == typeof(ICollection<>) || def == typeof(IEnumerable<>) || def == typeof(IReadOnlyCollection<>)
            ? t.GetGenericArguments()[0] : null;
    }

    /// <summary>
    /// Keys must be strings because they come from JSON property names; a dictionary with another
    /// key type gives null.
    /// </summary>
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
            // The setter runs long after the loop, so it needs its own copy of the position;
            // capturing i would make every setter use the final count.
            var index = i;
            var v = Read(elem, item, scope, at.Index(i), x => arr.SetValue(x, index));
            // A null leaves the element at its default: either the read failed, the JSON said
            // null, or a reference will fill the slot later.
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
            // Something is added for every item, so the index held by a reference's setter stays
            // right. A value type gets its default, since a List<int>, for example, refuses null.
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
            // A reference stores null under its key now, and the setter replaces it during Build.
            dict[key] = Read(valueType, p.Value, scope, at.Member(key), x => dict[key] = x);
        }
        return dict;
    }

    /// <summary>
    /// Creates an instance of the field's type, or of the type named by "$type", and sets the
    /// members the JSON names; the others keep what the constructor gave them.
    /// </summary>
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
        // Tested after "$type" has been applied, so a field of an abstract type is fine as long as
        // the entry names a concrete one.
        if (type.IsAbstract || type.IsInterface) return Fail(at, $"{type.Name} is abstract: name the type with \"$type\"");
        object record;
        // nonPublic allows a private parameterless constructor. A struct is boxed here, and its
        // members are set on that box before it is returned.
        try { record = Activator.CreateInstance(type, nonPublic: true)!; }
        catch (MissingMethodException) { return Fail(at, $"{type.Name} cannot be read from a scene file (no parameterless constructor)"); }
        var members = TypeMembers.Of(type);
        foreach (var p in e.EnumerateObject())
        {
            if (p.Name == "$type") continue;
            if (!members.ByName.TryGetValue(p.Name, out var member)) { Problem(at.Member(p.Name), UnknownMember(p.Name, members)); continue; }
            // Struct members get no setter, which makes ReadRef refuse a reference directly inside
            // one. An array or list inside the struct still accepts references, because it
            // supplies setters for its own elements.
            Action<object?>? later = type.IsValueType ? null : v => member.Set(record, v);
            var value = Read(member.Type, p.Value, scope, at.Member(p.Name), later);
            // Null for a plain value type means the read failed and was reported, so the member
            // keeps its default instead of being handed a null.
            if (value is null && member.Type.IsValueType && Nullable.GetUnderlyingType(member.Type) is null) continue;
            // A setter may reject the value. When reflection wraps the exception, the inner
            // message is the useful one.
            try { member.Set(record, value); }
            catch (Exception x) when (x is ArgumentException or System.Reflection.TargetInvocationException) { Problem(at.Member(p.Name), "cannot be set: " + (x.InnerException?.Message ?? x.Message)); }
        }
        return record;
    }


    /// <summary>Reads one record (a settings asset) outside any scene; references have nothing to point at.</summary>
    public object? ReadStandalone(Type type, ReadOnlyMemory<byte> utf8, string file)
    {
        // The root's setter does nothing because a single record has no owner to write to. With no
        // scene parsed into this reader, the path index is empty, so ResolveReferences reports any
        // reference as dangling. Bad JSON, bad values and references are thrown together in one
        // SceneFileException.
        object? value = null;
        try
        {
            using var doc = JsonDocument.Parse(utf8, JsonOptions);
            value = Read(type, doc.RootElement, _sceneScope, new Loc(file, "", "", ""), _ => { });
        }
        catch (JsonException e) { BadJson(file, e); }
        ResolveReferences();
        if (_problems.Count > 0) throw new SceneFileException(_problems.ToList());
        return value;
    }
}

internal static class JsonElementExtensions
{
    /// <summary>
    /// JsonElement.TryGetInt32 throws when the element is not a number; testing the kind first
    /// turns that into false, with value left at 0.
    /// </summary>
    public static bool TryGetInt32Safe(this JsonElement e, out int value)
    {
        value = 0;
        return e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out value);
    }
}
