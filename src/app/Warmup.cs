using System.Reflection;
using System.Runtime.CompilerServices;

namespace Fourfold.App;

/// <summary>
/// Compiles the drawing code ahead of its first use, on a worker thread while the window opens, so the first
/// frame does not wait for the just-in-time compiler. Only compiles; nothing runs.
/// </summary>
internal static class Warmup
{
    public static Task Start(Func<IEnumerable<Type>> types) => Task.Run(() =>
    {
        foreach (var type in types())
        {
            if (type.ContainsGenericParameters) continue;
            foreach (var m in type.GetMethods(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly))
            {
                if (m.IsAbstract || m.ContainsGenericParameters) continue;
                try { RuntimeHelpers.PrepareMethod(m.MethodHandle); }
                catch (Exception e) when (e is ArgumentException or BadImageFormatException or TypeLoadException or InvalidOperationException) { }
            }
        }
    });
}
