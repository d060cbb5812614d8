using System.Reflection;

namespace Fourfold.Engine;

/// <summary>
/// The types scene files may name: components (by class name or full name) and the record types a "$type" key
/// selects. The engine registers itself; hosts register the game and services assemblies.
/// </summary>
public static class ComponentTypes
{
    private static readonly object Gate = new();
    private static readonly HashSet<Assembly> Assemblies = new();
    private static readonly Dictionary<string, List<Type>> ByName = new(StringComparer.Ordinal);

    static ComponentTypes() => Register(typeof(ComponentTypes).Assembly);

    /// <summary>Makes every type of <paramref name="assembly"/> nameable in scene files (registering twice does nothing).</summary>
    public static void Register(Assembly assembly)
    {
        lock (Gate)
        {
            if (!Assemblies.Add(assembly)) return;
            Type[] types;
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
            foreach (var t in types)
            {
                if (t.IsGenericTypeDefinition || t.Name.StartsWith('<')) continue;
                Add(t.Name, t);
                if (t.FullName is { } full && full != t.Name) Add(full, t);
            }
        }
        static void Add(string key, Type t)
        {
            if (!ByName.TryGetValue(key, out var list)) ByName[key] = list = new List<Type>(1);
            if (!list.Contains(t)) list.Add(t);
        }
    }

    /// <summary>The assemblies registered so far.</summary>
    public static IReadOnlyCollection<Assembly> Registered { get { lock (Gate) return Assemblies.ToArray(); } }

    /// <summary>The component type of that name, or null with a reason (unknown, not a component, ambiguous).</summary>
    public static Type? FindComponent(string name, out string? problem) => Find(name, typeof(Component), out problem);

    /// <summary>A registered type of that name assignable to <paramref name="baseType"/>.</summary>
    public static Type? Find(string name, Type baseType, out string? problem)
    {
        problem = null;
        List<Type>? list;
        lock (Gate) ByName.TryGetValue(name, out list);
        var fits = list?.Where(t => baseType.IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface).ToList() ?? new List<Type>();
        if (fits.Count == 1) return fits[0];
        if (fits.Count > 1) { problem = $"type name '{name}' is ambiguous ({string.Join(", ", fits.Select(t => t.FullName))}); use the full name"; return null; }
        problem = list is { Count: > 0 }
            ? $"type '{name}' is not a {(baseType == typeof(Component) ? "component" : baseType.Name)} that can be created"
            : $"unknown {(baseType == typeof(Component) ? "component " : "")}type '{name}'";
        return null;
    }

    /// <summary>The name a writer uses for a type: the short name when it is unique, else the full name.</summary>
    public static string NameOf(Type t)
    {
        lock (Gate)
            return ByName.TryGetValue(t.Name, out var list) && list.Count == 1 && list[0] == t ? t.Name : t.FullName ?? t.Name;
    }
}
