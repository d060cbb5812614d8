using System.Reflection;

namespace Fourfold.Engine;

/// <summary>When a start hook runs.</summary>
public enum StartupMoment
{
    /// <summary>After the program's assemblies are loaded, before the first scene.</summary>
    BeforeFirstScene,
    /// <summary>After the first scene has loaded and run its first frame.</summary>
    AfterFirstScene,
}

/// <summary>Marks a static parameterless method that the host runs once per process at the given moment.</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false)]
public sealed class RunAtStartupAttribute(StartupMoment moment) : Attribute
{
    /// <summary>When the marked method runs.</summary>
    public StartupMoment Moment { get; } = moment;
}

/// <summary>Finds and runs the start hooks of the given assemblies.</summary>
public static class StartHooks
{
    // Once per process: a second host (or a world reset in tests) never runs a hook again.
    private static readonly HashSet<MethodInfo> Ran = new();

    /// <summary>
    /// Runs every hook for <paramref name="moment"/> found in <paramref name="assemblies"/> that has not run yet in
    /// this process, in assembly then metadata order. A hook that throws (or is not static and parameterless) is
    /// reported to the world; the others still run. Returns the number of hooks run.
    /// </summary>
    public static int Run(StartupMoment moment, IEnumerable<Assembly> assemblies)
    {
        var count = 0;
        foreach (var assembly in assemblies.Distinct())
        {
            foreach (var method in HooksOf(assembly, moment))
            {
                lock (Ran) { if (!Ran.Add(method)) continue; }
                var where = method.DeclaringType?.FullName + "." + method.Name;
                if (!method.IsStatic || method.GetParameters().Length != 0 || method.ContainsGenericParameters)
                {
                    World.Current.ReportError($"Start hook {where} is skipped: it must be static and take no parameters");
                    continue;
                }
                count++;
                try { method.Invoke(null, null); }
                catch (TargetInvocationException e)
                {
                    var inner = e.InnerException ?? e;
                    World.Current.ReportError($"Start hook {where} threw: {inner.Message}", inner);
                }
            }
        }
        return count;
    }

    /// <summary>Lets every hook run again (tests of the hooks themselves only).</summary>
    public static void ForgetRunHooks() { lock (Ran) Ran.Clear(); }

    /// <summary>
    /// Finds the hooks of <paramref name="assemblies"/> ahead of <see cref="Run"/> (which finds them itself when
    /// this did not): a host calls it on a worker thread while other start-up work runs, since looking through
    /// every method of the game's assemblies is a noticeable part of the start.
    /// </summary>
    public static void Index(IEnumerable<Assembly> assemblies)
    {
        ArgumentNullException.ThrowIfNull(assemblies);
        foreach (var assembly in assemblies.Distinct()) _ = HooksIn(assembly);
    }

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Assembly, Lazy<(MethodInfo Method, StartupMoment Moment)[]>> Found = new();

    private static IEnumerable<MethodInfo> HooksOf(Assembly assembly, StartupMoment moment)
    {
        foreach (var (method, m) in HooksIn(assembly))
            if (m == moment) yield return method;
    }

    // Every hook of the assembly in metadata order, found once per process.
    private static (MethodInfo Method, StartupMoment Moment)[] HooksIn(Assembly assembly) =>
        Found.GetOrAdd(assembly, a => new Lazy<(MethodInfo, StartupMoment)[]>(() => Scan(a))).Value;

    private static (MethodInfo Method, StartupMoment Moment)[] Scan(Assembly assembly)
    {
        Type[] types;
        try { types = assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
        const BindingFlags all = BindingFlags.Static | BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        var hooks = new List<(MethodInfo, StartupMoment)>();
        foreach (var type in types)
            foreach (var method in type.GetMethods(all))
                // IsDefined first: it reads the attribute table without making attribute objects for every method.
                if (method.IsDefined(typeof(RunAtStartupAttribute), inherit: false) && method.GetCustomAttribute<RunAtStartupAttribute>() is { } a)
                    hooks.Add((method, a.Moment));
        return hooks.ToArray();
    }
}
