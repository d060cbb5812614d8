/*
 * Turns a scene entry with a "prefab" key into an ObjNode tree: the prefab's JSON is parsed as an
 * ordinary object, then the entry's own keys are laid over the result. ParsePrefabInstance drives
 * this, taking the document from PrefabDocument and passing child and component changes to
 * ApplyOverrides. Documents are cached but each instance parses its own tree, so overriding one
 * leaves the others alone. Mistakes go to Problem, and reading carries on where it can.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Fourfold.Engine;

/// <summary>Prefab instances: the prefab file read once, its objects copied into the scene, its overrides applied.</summary>
internal sealed partial class SceneFileReader
{
    // ---- prefabs ----------------------------------------------------------------------------------

    private ObjNode? ParsePrefabInstance(JsonElement e, ObjNode? parent, Scope scope, string file)
    {
        var at = new Loc(file, parent?.Path ?? "", "", "prefab");
        var prefabEl = e.GetProperty("prefab");
        if (prefabEl.ValueKind != JsonValueKind.String) { Problem(at, "expected the prefab's name"); return null; }
        var prefab = prefabEl.GetString()!;
        // The stack holds the prefabs being parsed right now, so A holding B holding A stops here
        // instead of recursing without end. Two instances of A side by side pass, because each is
        // popped when its parse ends.
        if (_prefabStack.Contains(prefab)) { Problem(at, $"prefab '{prefab}' contains itself"); return null; }
        var doc = PrefabDocument(prefab, at);
        if (doc is null) return null;
        var prefabFile = _prefabPath(prefab) ?? prefab;
        var rootEl = doc.RootElement;
        // The object may stand bare or as the single entry of an "objects" array; with any other
        // count the outer object itself is parsed.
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
        // ParseObject needs the scope before the root node exists, so Root can be filled in only
        // now.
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
                // Override values are read in the scope the instance was written in, not in the
                // prefab's inner scope.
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
            // Only a document that parsed is cached, so a missing or broken prefab is tried and
            // reported again for each instance. It stays undisposed because the JsonElements taken
            // from it read its memory.
            _prefabDocs[prefab] = doc;
            return doc;
        }
        catch (JsonException e)
        {
            BadJson(path, e);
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
            // The path is written without the root: for a root now named "Car", target
            // "Body/Wheel" is looked up as "Car/Body/Wheel". Using the current name keeps this
            // working after the instance has been renamed.
            var node = target.Name is "" or "." ? root : FindBelow(root, root.Name + "/" + target.Name, root.Name);
            var tat = new Loc(file, root.Path + (target.Name is "" or "." ? "" : "/" + target.Name), "", "");
            if (node is null) { Problem(tat, $"the prefab has no object at '{target.Name}'"); continue; }
            if (target.Value.ValueKind != JsonValueKind.Object) { Problem(tat, "expected an object of component names"); continue; }
            foreach (var comp in target.Value.EnumerateObject())
            {
                var cat = tat with { Component = comp.Name };
                // Keys with "$" set the object itself; their "continue" moves to the next key,
                // past the component lookup below.
                switch (comp.Name)
                {
                    case "$active": if (comp.Value.ValueKind is JsonValueKind.True or JsonValueKind.False) node.Active = comp.Value.GetBoolean(); else Problem(cat, "expected true or false"); continue;
                    case "$name": if (comp.Value.ValueKind == JsonValueKind.String) node.Name = comp.Value.GetString()!; else Problem(cat, "expected a string"); continue;
                    case "$tag": if (comp.Value.ValueKind == JsonValueKind.String) node.Tag = comp.Value.GetString()!; else Problem(cat, "expected a string"); continue;
                    case "$transform": ParseTransform(comp.Value, node, cat with { Component = "", Field = "transform" }); continue;
                }
                var (typeName, index) = SplitIndex(comp.Name);
                // The index counts from zero among components of that type: "BoxCollider" is the
                // first, "BoxCollider#1" the second. One past the end gives null, reported below.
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
        // Anything but plain digits after the last '#', such as "Box#-1" or a number too big for
        // int, leaves the whole string as the name with index 0, as does a leading '#'.
        return hash > 0 && int.TryParse(s.AsSpan(hash + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var i) ? (s[..hash], i) : (s, 0);
    }
}
