/*
 * Links each reference collected during parsing to a node of the parsed model, before any object
 * exists. ResolveReferences indexes the scene's nodes by path, finds each target through Lookup,
 * and stores a node, a component or a TransformOf in Resolved; Build later exchanges that for the
 * live instance and calls the setter. It has to run after parsing, because only nodes already
 * under _roots can be found. A failure is recorded as a problem and the loop goes on, so one run
 * reports them together.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Fourfold.Engine;

/// <summary>References to objects and components, resolved against the parsed model once every object is known.</summary>
internal sealed partial class SceneFileReader
{
    // ---- references -------------------------------------------------------------------------------

    private void ResolveReferences()
    {
        var scenePaths = new Dictionary<string, ObjNode>(StringComparer.Ordinal);
        foreach (var r in _roots) Index(r, r.Name, scenePaths);
        var scopePaths = new Dictionary<Scope, Dictionary<string, ObjNode>>();
        foreach (var pendingRef in _refs)
        {
            // A cancelled reference belonged to a field value that was replaced, so its path may
            // lead nowhere without being an error.
            if (pendingRef.Cancelled) continue;
            var node = Lookup(pendingRef.Path, pendingRef.Scope, scenePaths, scopePaths);
            if (node is null) { Problem(pendingRef.Loc, $"dangling reference: no object at '{pendingRef.Path}'"); continue; }
            var t = pendingRef.Target;
            if (pendingRef.Component is { } cname)
            {
                if (t == typeof(GameObject)) { Problem(pendingRef.Loc, "a reference to an object takes no \"component\""); continue; }
                var (name, index) = SplitIndex(cname);
                var comp = node.Components.Where(c => c.Type.Name == name || c.Type.FullName == name).ElementAtOrDefault(index);
                // ParseComponent refuses a Transform entry, so a search by that name finds no
                // component and is answered from the node itself.
                if (comp is null && (name == nameof(Transform)) && index == 0) { pendingRef.Resolved = new TransformOf(node); }
                else if (comp is null) { Problem(pendingRef.Loc, $"dangling reference: '{pendingRef.Path}' has no component '{cname}'"); continue; }
                else if (!t.IsAssignableFrom(comp.Type)) { Problem(pendingRef.Loc, $"'{pendingRef.Path}' component '{cname}' is a {comp.Type.Name}, the field needs a {t.Name}"); continue; }
                else pendingRef.Resolved = comp;
            }
            else if (t == typeof(GameObject) || t == typeof(object)) pendingRef.Resolved = node;
            else if (t == typeof(Transform)) pendingRef.Resolved = new TransformOf(node);
            else
            {
                // With no component named, the first one in list order whose type fits is taken;
                // derived types count.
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

    /// <summary>
    /// Walks from the innermost scope outwards. With a root alias "Door", "Door/Handle" is tried in
    /// that instance first, while "Lamp" skips it; a path missing there still gets its chance
    /// further out.
    /// </summary>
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
}
