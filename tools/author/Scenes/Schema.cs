/*
 * Removes from an Obj tree the components and fields that the registered game assemblies do not
 * declare, and notes each removal in Warnings. RegisterGameAssemblies has to run first, because
 * FieldsOf finds types through ComponentTypes and caches misses as well as hits. Filter changes
 * the tree in place, so it belongs before ToJson, which reads the remaining components into the
 * output.
 */
using System.Reflection;
using System.Text.Json.Nodes;
using Fourfold.Engine;

namespace Fourfold.Author.Scenes;

/// <summary>
/// Keeps generated scenes loadable while the game's components are still being written: a component type the
/// game assemblies do not have, or a field a component does not declare, is left out with a warning.
/// </summary>
public sealed class Schema
{
    /// <summary>
    /// A null set records a type that was looked up and not found; an empty set is a known type
    /// without settable members.
    /// </summary>
    private readonly Dictionary<string, HashSet<string>?> _fields = new(StringComparer.Ordinal);
    public readonly SortedSet<string> Warnings = new(StringComparer.Ordinal);

    public static void RegisterGameAssemblies()
    {
        ComponentTypes.Register(typeof(World).Assembly);
        ComponentTypes.Register(typeof(Fourfold.Game.TouchDetection).Assembly);
        foreach (var name in new[] { "Corvane.Tessaly", "Fourfold.Sdk" })
        {
            // These assemblies may be absent; a failed load is ignored, and their components then
            // count as unknown in Filter.
            try { ComponentTypes.Register(Assembly.Load(name)); }
            catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException) { }
        }
    }

    private HashSet<string>? FieldsOf(string typeName)
    {
        if (_fields.TryGetValue(typeName, out var known)) return known;
        var type = ComponentTypes.FindComponent(typeName, out _);
        HashSet<string>? names = null;
        if (type != null)
        {
            names = new HashSet<string>(StringComparer.Ordinal);
            const BindingFlags all = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
            // Each base type is read separately, since reflection on a derived type does not
            // return the private fields of its bases.
            for (var t = type; t != null && t != typeof(object); t = t.BaseType)
            {
                foreach (var f in t.GetFields(all | BindingFlags.DeclaredOnly))
                    if ((f.IsPublic && !f.IsInitOnly) || f.IsDefined(typeof(AuthoredAttribute))) names.Add(f.Name);
                foreach (var p in t.GetProperties(all | BindingFlags.DeclaredOnly))
                    if (p.GetMethod is { IsPublic: true } && p.SetMethod is { IsPublic: true }) names.Add(p.Name);
            }
        }
        return _fields[typeName] = names;
    }

    public void Filter(Obj o, string where)
    {
        // Runs backwards so that RemoveAt does not shift components still to be visited.
        for (var i = o.Components.Count - 1; i >= 0; i--)
        {
            var c = o.Components[i];
            var type = (string)c["$type"]!;
            var fields = FieldsOf(type);
            if (fields is null) { Warnings.Add($"{where}: component {type} is not in the game yet; left out"); o.Components.RemoveAt(i); continue; }
            // ToList takes a copy of the keys, as removing from the object while enumerating it
            // would throw.
            foreach (var key in c.Select(p => p.Key).ToList())
                if (key != "$type" && !fields.Contains(key)) { Warnings.Add($"{where}: {type}.{key} is not in the game yet; left out"); c.Remove(key); }
        }
        foreach (var child in o.Children) Filter(child, where);
        if (o.Overrides is { } ov)
            foreach (var (path, node) in ov)
                if (node is JsonObject comps)
                    foreach (var (compName, fieldsNode) in comps.ToList())
                    {
                        // Entries that start with $ or hold no object are kept unchecked.
                        if (compName.StartsWith('$') || fieldsNode is not JsonObject f) continue;
                        var known = FieldsOf(compName);
                        if (known is null) { comps.Remove(compName); Warnings.Add($"{where}/{path}: component {compName} is not in the game yet; override left out"); continue; }
                        foreach (var key in f.Select(p => p.Key).ToList())
                            if (!known.Contains(key)) { f.Remove(key); Warnings.Add($"{where}/{path}: {compName}.{key} is not in the game yet; left out"); }
                    }
    }
}
