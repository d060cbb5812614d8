using System.Reflection;
using System.Text.Json.Nodes;
using Fourfold.Engine;

namespace Fourfold.Author.Scenes;

/// <summary>
/// Checks generated objects against the game's components before they are written: a component type the game
/// assemblies do not have, or a field a component does not declare (a typo in a builder), is a problem that
/// fails the generation, named with the file and the object path.
/// </summary>
public sealed class Schema
{
    private readonly Dictionary<string, HashSet<string>?> _fields = new(StringComparer.Ordinal);

    /// <summary>What the check found, one line each: "FILE: OBJECT PATH: what".</summary>
    public readonly SortedSet<string> Problems = new(StringComparer.Ordinal);

    /// <summary>Makes the component types of the engine, the SDK stand-ins, the services and the game known to scene files.</summary>
    public static void RegisterGameAssemblies()
    {
        ComponentTypes.Register(typeof(World).Assembly);
        ComponentTypes.Register(typeof(Fourfold.Sdk.Mediation.MediationSdk).Assembly);
        ComponentTypes.Register(typeof(Corvane.Tessaly).Assembly);
        ComponentTypes.Register(typeof(Fourfold.Game.TouchDetection).Assembly);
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

    /// <summary>Checks <paramref name="o"/>, its children and its prefab overrides; <paramref name="file"/> names the file it goes to.</summary>
    public void Check(Obj o, string file) => Check(o, file, o.Name);

    private void Check(Obj o, string file, string path)
    {
        foreach (var c in o.Components)
        {
            var type = (string)c["$type"]!;
            var fields = FieldsOf(type);
            if (fields is null) { Problems.Add($"{file}: {path}: unknown component '{type}'"); continue; }
            foreach (var key in c.Select(p => p.Key))
                if (key != "$type" && !fields.Contains(key)) Problems.Add($"{file}: {path}: {type} has no field '{key}'");
        }
        foreach (var child in o.Children) Check(child, file, path + "/" + child.Name);
        if (o.Overrides is not { } overrides) return;
        foreach (var (target, node) in overrides)
        {
            if (node is not JsonObject components) continue;
            foreach (var (type, fieldsNode) in components)
            {
                if (type.StartsWith('$') || fieldsNode is not JsonObject f) continue;
                var known = FieldsOf(type);
                if (known is null) { Problems.Add($"{file}: {path}/{target}: override of unknown component '{type}'"); continue; }
                foreach (var key in f.Select(p => p.Key))
                    if (!known.Contains(key)) Problems.Add($"{file}: {path}/{target}: {type} has no field '{key}'");
            }
        }
    }
}
