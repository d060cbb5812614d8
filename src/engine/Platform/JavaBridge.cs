using System.Globalization;
using System.Reflection;

namespace Fourfold.Engine;

/// <summary>A failed call across the Java bridge: the class, method or field does not exist on this platform.</summary>
public sealed class JavaException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>
/// The bridge to Java classes. There is no Java runtime on the desktop: a class exists only when a desktop stand-in
/// registered it here. Objects made by a registered constructor are plain .NET objects whose public methods,
/// properties and fields answer <see cref="JavaObject.Call"/>, <see cref="JavaObject.Get{T}"/> and
/// <see cref="JavaObject.Set"/> by name. Registrations live for the process (stand-ins register once at start).
/// </summary>
public static class JavaBridge
{
    private static readonly Dictionary<string, JavaClassDefinition> Classes = new(StringComparer.Ordinal);

    static JavaBridge()
    {
        // Boxed values of the Java runtime that every caller may create.
        RegisterClass("java.lang.Integer", args => Convert.ToInt32(Single(args, "java.lang.Integer"), CultureInfo.InvariantCulture));
        RegisterClass("java.lang.Long", args => Convert.ToInt64(Single(args, "java.lang.Long"), CultureInfo.InvariantCulture));
        RegisterClass("java.lang.Boolean", args => Convert.ToBoolean(Single(args, "java.lang.Boolean"), CultureInfo.InvariantCulture));
        RegisterClass("java.lang.String", args => Convert.ToString(Single(args, "java.lang.String"), CultureInfo.InvariantCulture) ?? "");
    }

    private static object Single(object?[] args, string cls) =>
        args.Length == 1 && args[0] is not null ? args[0]! : throw new JavaException($"{cls}: constructor takes one value, got {args.Length}");

    /// <summary>Registers (or replaces) a class. <paramref name="constructor"/> builds the object behind a <see cref="JavaObject"/>; null makes a class with static members only.</summary>
    public static JavaClassDefinition RegisterClass(string className, Func<object?[], object>? constructor = null)
    {
        var def = new JavaClassDefinition(className, constructor);
        lock (Classes) Classes[className] = def;
        return def;
    }

    /// <summary>Removes a registration (tests).</summary>
    public static void Unregister(string className) { lock (Classes) Classes.Remove(className); }

    internal static JavaClassDefinition Resolve(string className)
    {
        lock (Classes)
            if (Classes.TryGetValue(className, out var def)) return def;
        throw new JavaException($"Java class '{className}' is not available: no Java runtime on this platform and no desktop stand-in registered it");
    }

    internal static object?[] Unwrap(object?[]? args)
    {
        if (args is null) return Array.Empty<object?>();
        var copy = new object?[args.Length];
        for (var i = 0; i < args.Length; i++) copy[i] = args[i] is JavaObject jo ? jo.Instance : args[i];
        return copy;
    }

    internal static T ConvertResult<T>(object? value, string what)
    {
        if (typeof(T) == typeof(JavaObject) && value is not JavaObject and not null) return (T)(object)JavaObject.Wrap(value);
        if (value is T t) return t;
        if (value is null)
        {
            if (default(T) is null) return default!;
            throw new JavaException($"{what} returned nothing, expected {typeof(T).Name}");
        }
        try { return (T)Convert.ChangeType(value, typeof(T), CultureInfo.InvariantCulture); }
        catch (Exception e) when (e is InvalidCastException or FormatException or OverflowException)
        {
            throw new JavaException($"{what} returned {value.GetType().Name}, expected {typeof(T).Name}", e);
        }
    }

    internal static object? Invoke(object target, string className, string method, object?[] args)
    {
        foreach (var m in target.GetType().GetMethods(BindingFlags.Public | BindingFlags.Instance))
        {
            if (m.Name != method || m.GetParameters().Length != args.Length) continue;
            if (!TryConvertArgs(m.GetParameters(), args, out var converted)) continue;
            try { return m.Invoke(target, converted); }
            catch (TargetInvocationException e) { throw new JavaException($"{className}.{method} threw: {e.InnerException?.Message}", e.InnerException); }
        }
        throw new JavaException($"Java class '{className}' has no method '{method}' taking {args.Length} argument(s)");
    }

    private static bool TryConvertArgs(ParameterInfo[] ps, object?[] args, out object?[] converted)
    {
        converted = new object?[args.Length];
        for (var i = 0; i < args.Length; i++)
        {
            var to = ps[i].ParameterType;
            var a = args[i];
            if (a is null) { if (to.IsValueType && Nullable.GetUnderlyingType(to) is null) return false; continue; }
            if (to.IsInstanceOfType(a)) { converted[i] = a; continue; }
            if (a is IConvertible && (to.IsPrimitive || to == typeof(string)))
            {
                try { converted[i] = Convert.ChangeType(a, to, CultureInfo.InvariantCulture); continue; }
                catch (Exception e) when (e is InvalidCastException or FormatException or OverflowException) { return false; }
            }
            return false;
        }
        return true;
    }

    internal static MemberInfo Member(object target, string className, string field)
    {
        const BindingFlags f = BindingFlags.Public | BindingFlags.Instance;
        return (MemberInfo?)target.GetType().GetProperty(field, f) ?? target.GetType().GetField(field, f)
            ?? throw new JavaException($"Java class '{className}' has no field '{field}'");
    }
}

/// <summary>What a desktop stand-in registered for one Java class: its constructor, static methods and static fields.</summary>
public sealed class JavaClassDefinition
{
    private readonly Dictionary<string, Func<object?[], object?>> _statics = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object?> _fields = new(StringComparer.Ordinal);

    internal JavaClassDefinition(string name, Func<object?[], object>? constructor) { Name = name; Constructor = constructor; }

    /// <summary>The fully qualified Java name the class is registered under, such as "com.example.Plugin".</summary>
    public string Name { get; }
    internal Func<object?[], object>? Constructor { get; }

    /// <summary>Adds a static method; it receives the call's arguments (objects made by the bridge arrive as their instances).</summary>
    public JavaClassDefinition StaticMethod(string name, Func<object?[], object?> body) { lock (_statics) _statics[name] = body; return this; }

    /// <summary>Adds a static method without result.</summary>
    public JavaClassDefinition StaticMethod(string name, Action<object?[]> body) => StaticMethod(name, args => { body(args); return null; });

    /// <summary>Sets the initial value of a static field.</summary>
    public JavaClassDefinition StaticField(string name, object? value) { lock (_fields) _fields[name] = value; return this; }

    internal object? CallStatic(string method, object?[] args)
    {
        Func<object?[], object?>? body;
        lock (_statics) _statics.TryGetValue(method, out body);
        if (body is null) throw new JavaException($"Java class '{Name}' has no static method '{method}'");
        try { return body(args); }
        catch (JavaException) { throw; }
        catch (Exception e) { throw new JavaException($"{Name}.{method} threw: {e.Message}", e); }
    }

    internal object? GetStatic(string field)
    {
        lock (_fields)
            return _fields.TryGetValue(field, out var v) ? v : throw new JavaException($"Java class '{Name}' has no static field '{field}'");
    }

    internal void SetStatic(string field, object? value)
    {
        lock (_fields)
        {
            if (!_fields.ContainsKey(field)) throw new JavaException($"Java class '{Name}' has no static field '{field}'");
            _fields[field] = value;
        }
    }
}

/// <summary>A Java class addressed by its fully qualified name. Opening a class no stand-in registered throws <see cref="JavaException"/>, as a missing class does on a device.</summary>
public sealed class JavaClass : IDisposable
{
    /// <summary>
    /// Opens the class registered as <paramref name="className"/>; throws <see cref="JavaException"/> when no
    /// stand-in registered it.
    /// </summary>
    public JavaClass(string className)
    {
        JavaBridge.Resolve(className);
        ClassName = className;
    }

    /// <summary>The fully qualified Java name this class was opened with.</summary>
    public string ClassName { get; }

    /// <summary>
    /// Calls a static method, ignoring its result; <see cref="JavaObject"/> arguments are passed as their instances.
    /// An unknown method or one that throws raises <see cref="JavaException"/>.
    /// </summary>
    public void CallStatic(string method, params object?[] args) => JavaBridge.Resolve(ClassName).CallStatic(method, JavaBridge.Unwrap(args));

    /// <summary>
    /// Calls a static method and converts its result to <typeparamref name="T"/>; a result that cannot be converted
    /// raises <see cref="JavaException"/>.
    /// </summary>
    public T CallStatic<T>(string method, params object?[] args) =>
        JavaBridge.ConvertResult<T>(JavaBridge.Resolve(ClassName).CallStatic(method, JavaBridge.Unwrap(args)), $"{ClassName}.{method}");

    /// <summary>Reads a static field as <typeparamref name="T"/>; an unknown field raises <see cref="JavaException"/>.</summary>
    public T GetStatic<T>(string field) => JavaBridge.ConvertResult<T>(JavaBridge.Resolve(ClassName).GetStatic(field), $"{ClassName}.{field}");

    /// <summary>Writes a static field registered by the stand-in; an unknown field raises <see cref="JavaException"/>.</summary>
    public void SetStatic(string field, object? value) => JavaBridge.Resolve(ClassName).SetStatic(field, value is JavaObject jo ? jo.Instance : value);

    /// <summary>Does nothing: a stand-in class holds no native reference. Kept so code written for the device can dispose it.</summary>
    public void Dispose() { }
}

/// <summary>An instance of a Java class, made by the class's registered constructor.</summary>
public sealed class JavaObject : IDisposable
{
    private JavaObject(string className, object instance) { ClassName = className; Instance = instance; }

    /// <summary>Creates an object of <paramref name="className"/>; throws <see cref="JavaException"/> when the class is not registered or has no constructor.</summary>
    public JavaObject(string className, params object?[] args)
    {
        var def = JavaBridge.Resolve(className);
        if (def.Constructor is null) throw new JavaException($"Java class '{className}' cannot be constructed on this platform");
        ClassName = className;
        try { Instance = def.Constructor(JavaBridge.Unwrap(args)); }
        catch (JavaException) { throw; }
        catch (Exception e) { throw new JavaException($"new {className} failed: {e.Message}", e); }
    }

    internal static JavaObject Wrap(object instance) => new(instance.GetType().FullName ?? "object", instance);

    /// <summary>The Java class name: the one it was made with, or the stand-in type's name for objects the bridge handed back.</summary>
    public string ClassName { get; }

    /// <summary>The stand-in object behind this Java object.</summary>
    public object Instance { get; }

    /// <summary>
    /// Calls a public method of the stand-in object, ignoring its result; an unknown method or one that throws raises
    /// <see cref="JavaException"/>.
    /// </summary>
    public void Call(string method, params object?[] args) => JavaBridge.Invoke(Instance, ClassName, method, JavaBridge.Unwrap(args));

    /// <summary>Calls a public method and converts its result to <typeparamref name="T"/>.</summary>
    public T Call<T>(string method, params object?[] args) =>
        JavaBridge.ConvertResult<T>(JavaBridge.Invoke(Instance, ClassName, method, JavaBridge.Unwrap(args)), $"{ClassName}.{method}");

    /// <summary>
    /// Reads a public field or property of the stand-in object as <typeparamref name="T"/>; an unknown one raises
    /// <see cref="JavaException"/>.
    /// </summary>
    public T Get<T>(string field)
    {
        var value = JavaBridge.Member(Instance, ClassName, field) switch
        {
            PropertyInfo p => p.GetValue(Instance),
            FieldInfo f => f.GetValue(Instance),
            _ => null,
        };
        return JavaBridge.ConvertResult<T>(value, $"{ClassName}.{field}");
    }

    /// <summary>
    /// Writes a public field or property, converting the value to its type; an unknown member or a value it cannot
    /// hold raises <see cref="JavaException"/>.
    /// </summary>
    public void Set(string field, object? value)
    {
        value = value is JavaObject jo ? jo.Instance : value;
        var member = JavaBridge.Member(Instance, ClassName, field);
        var type = member is PropertyInfo pi ? pi.PropertyType : ((FieldInfo)member).FieldType;
        try
        {
            if (value is not null && !type.IsInstanceOfType(value)) value = Convert.ChangeType(value, type, CultureInfo.InvariantCulture);
            if (member is PropertyInfo p) p.SetValue(Instance, value); else ((FieldInfo)member).SetValue(Instance, value);
        }
        catch (Exception e) when (e is InvalidCastException or FormatException or OverflowException or ArgumentException)
        {
            throw new JavaException($"{ClassName}.{field} cannot hold {value?.GetType().Name ?? "null"}", e);
        }
    }

    /// <summary>Does nothing: the stand-in object is an ordinary managed object. Kept so code written for the device can dispose it.</summary>
    public void Dispose() { }
}
