using System.Reflection;

namespace Fourfold.Engine;

/// <summary>
/// A call stored in a scene file: a target (an object or one of its components), a method name and an optional
/// argument. Buttons, scripted scene events and animation events hold lists of these.
/// </summary>
public sealed class PersistentCall
{
    /// <summary>The object whose components are searched for the method, or a specific component.</summary>
    public object? Target { get; set; }
    /// <summary>Name of the public instance method to call; matched exactly, overloads told apart by the argument.</summary>
    public string Method { get; set; } = "";
    /// <summary>Null for a call without argument; otherwise an int, float, string or bool.</summary>
    public object? Argument { get; set; }

    /// <summary>Invokes the method on the first component of the target that has a public instance method of that name taking no argument or the argument's type.</summary>
    public void Invoke()
    {
        var target = Target;
        if (target is Component c && !c.IsAlive()) return;
        if (target is GameObject g && !g.IsAlive()) return;
        IEnumerable<object> candidates = target switch
        {
            GameObject go => go.Components,
            Component comp => new object[] { comp },
            null => Array.Empty<object>(),
            _ => new[] { target },
        };
        foreach (var candidate in candidates)
        {
            var m = Find(candidate.GetType(), Method, Argument);
            if (m is null) continue;
            var args = m.GetParameters().Length == 0 ? null : new[] { Convert(Argument, m.GetParameters()[0].ParameterType) };
            try { m.Invoke(candidate, args); }
            catch (TargetInvocationException e) { World.Current.ReportError($"Call {Method} on '{Describe()}' threw: {e.InnerException?.Message}", e.InnerException); }
            return;
        }
        World.Current.ReportError($"Call {Method} on '{Describe()}': no component there has a method of that name");
    }

    private string Describe() => Target switch { GameObject go => go.Path, Component comp => comp.GameObject.Path + "/" + comp.GetType().Name, _ => Target?.ToString() ?? "nothing" };

    private static MethodInfo? Find(Type t, string name, object? arg)
    {
        foreach (var m in t.GetMethods(BindingFlags.Public | BindingFlags.Instance))
        {
            if (m.Name != name) continue;
            var ps = m.GetParameters();
            if (arg is null && ps.Length == 0) return m;
            if (arg is not null && ps.Length == 1 && CanConvert(arg, ps[0].ParameterType)) return m;
        }
        return null;
    }

    private static bool CanConvert(object arg, Type to) => to.IsInstanceOfType(arg) || (arg is int or long or double or float && (to == typeof(int) || to == typeof(float)));

    private static object? Convert(object? arg, Type to) => arg is null ? null : to.IsInstanceOfType(arg) ? arg : System.Convert.ChangeType(arg, to, System.Globalization.CultureInfo.InvariantCulture);
}

/// <summary>A list of stored calls plus listeners added at run time; raising it runs the stored calls first, in order.</summary>
public sealed class CallList
{
    private readonly List<Action> _listeners = new();

    /// <summary>Calls authored in the scene file.</summary>
    public List<PersistentCall> Calls { get; set; } = new();

    /// <summary>Adds a run-time listener, called after the stored calls; adding one twice calls it twice.</summary>
    public void AddListener(Action listener) => _listeners.Add(listener);
    /// <summary>Removes one registration of <paramref name="listener"/>; one not added does nothing.</summary>
    public void RemoveListener(Action listener) => _listeners.Remove(listener);
    /// <summary>Removes every run-time listener; the stored <see cref="Calls"/> stay.</summary>
    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>
    /// Runs the stored calls in order, then the listeners in the order added. A call or listener that throws is
    /// reported and the rest still run.
    /// </summary>
    public void Invoke()
    {
        foreach (var c in Calls.ToArray()) c.Invoke();
        foreach (var l in _listeners.ToArray())
        {
            try { l(); }
            catch (Exception e) { World.Current.ReportError("A listener threw: " + e.Message, e); }
        }
    }
}
