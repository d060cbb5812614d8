/*
 * Works out by reflection which fields and properties of a type are authored, and gives both kinds
 * one way to be read and set. TypeMembers.Of builds an Info once per type and caches it: Ordered
 * sets the order in which SceneFileWriter writes members, ByName finds one by name, and both hold
 * the same members. The cached Info is shared by its callers, so they must not change it.
 */
using System.Reflection;

namespace Fourfold.Engine;

/// <summary>One authored member of a type: a public field, a public property with a setter, or a private [Authored] field.</summary>
internal sealed class AuthoredMember
{
    /// <summary>
    /// Exactly one of these two is set, depending on the constructor used; Get and Set rely on
    /// that.
    /// </summary>
    private readonly FieldInfo? _field;
    private readonly PropertyInfo? _property;

    public AuthoredMember(FieldInfo f) { _field = f; Name = f.Name; Type = f.FieldType; }
    public AuthoredMember(PropertyInfo p) { _property = p; Name = p.Name; Type = p.PropertyType; }

    public string Name { get; }
    public Type Type { get; }
    public bool IsProperty => _property != null;

    public object? Get(object target) => _field != null ? _field.GetValue(target) : _property!.GetValue(target);
    /// <summary>
    /// For a struct the target must be a boxed value that the caller keeps, because the change is
    /// made inside that box.
    /// </summary>
    public void Set(object target, object? value) { if (_field != null) _field.SetValue(target, value); else _property!.SetValue(target, value); }
}

/// <summary>Reflection metadata per type, computed once (scene loading is on the start-up path).</summary>
internal static class TypeMembers
{
    private static readonly Dictionary<Type, Info> Cache = new();

    internal sealed class Info
    {
        public readonly List<AuthoredMember> Ordered = new();
        public readonly Dictionary<string, AuthoredMember> ByName = new(StringComparer.Ordinal);
    }

    public static Info Of(Type type)
    {
        // Held during the whole build, so threads asking for the same type get one shared Info.
        lock (Cache)
        {
            if (Cache.TryGetValue(type, out var info)) return info;
            info = new Info();
            var isComponent = typeof(Component).IsAssignableFrom(type);
            var chain = new List<Type>();
            // Stops at the engine's base types, so what they declare is not picked up here.
            for (var t = type; t != null && t != typeof(object) && t != typeof(Component) && t != typeof(Behaviour) && t != typeof(ValueType); t = t.BaseType) chain.Add(t);
            chain.Reverse(); // base members first, as authors read them
            // DeclaredOnly takes one level at a time, which also finds private fields of base
            // classes that a lookup on the derived type would not return.
            const BindingFlags declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            foreach (var t in chain)
            {
                // Field tokens sort below property tokens, so the fields of a class precede its
                // properties. WriteMembers needs this to skip a property that repeats a field's
                // object.
                foreach (var m in t.GetMembers(declared).OrderBy(m => m.MetadataToken))
                {
                    // The first arm must stay first: it turns away excluded fields and the hidden
                    // fields behind automatic properties before the later arms can accept them.
                    AuthoredMember? member = m switch
                    {
                        FieldInfo f when f.IsDefined(typeof(NotAuthoredAttribute)) || f.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute)) => null,
                        FieldInfo f when f.IsPublic && !f.IsInitOnly && !f.IsLiteral => new AuthoredMember(f),
                        FieldInfo f when !f.IsPublic && f.IsDefined(typeof(AuthoredAttribute)) && !f.IsLiteral => new AuthoredMember(f),
                        PropertyInfo p when p.GetIndexParameters().Length == 0 && p.GetMethod is { IsPublic: true } && p.SetMethod is { IsPublic: true }
                                            && !p.IsDefined(typeof(NotAuthoredAttribute)) => new AuthoredMember(p),
                        _ => null,
                    };
                    if (member is null) continue;
                    if (info.ByName.TryGetValue(member.Name, out var hidden)) info.Ordered.Remove(hidden); // a derived member hides the base one
                    info.ByName[member.Name] = member;
                    info.Ordered.Add(member);
                }
            }
            // The walk stops before Behaviour, so Enabled is added by hand, at the front, unless
            // the type has an authored member of that name.
            if (isComponent && typeof(Behaviour).IsAssignableFrom(type) && !info.ByName.ContainsKey("Enabled"))
            {
                var enabled = new AuthoredMember(typeof(Behaviour).GetProperty(nameof(Behaviour.Enabled))!);
                info.ByName["Enabled"] = enabled;
                info.Ordered.Insert(0, enabled);
            }
            return Cache[type] = info;
        }
    }
}
