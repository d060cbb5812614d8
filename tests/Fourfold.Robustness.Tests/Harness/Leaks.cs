using System.Collections;
using System.Reflection;
using Fourfold.Engine;

namespace Fourfold.Robustness.Tests.Harness;

/// <summary>
/// Looks inside the engine's runners for coroutines and tweens whose owner is gone or sits in a scene that is no
/// longer open. The runners keep their lists private; a leak check must see every entry, so it reads them by
/// reflection (and fails loudly if they are renamed).
/// </summary>
public static class Leaks
{
    private static readonly FieldInfo Running = typeof(CoroutineRunner).GetField("_running", BindingFlags.NonPublic | BindingFlags.Instance)
        ?? throw new MissingFieldException("CoroutineRunner._running");
    private static readonly FieldInfo CoroutineOwner = typeof(Coroutine).GetField("Owner", BindingFlags.NonPublic | BindingFlags.Instance)
        ?? throw new MissingFieldException("Coroutine.Owner");
    private static readonly FieldInfo Nodes = typeof(TweenRunner).GetField("_nodes", BindingFlags.NonPublic | BindingFlags.Instance)
        ?? throw new MissingFieldException("TweenRunner._nodes");
    private static readonly PropertyInfo NodeDone = typeof(TweenRunner).Assembly.GetType("Fourfold.Engine.ITweenNode")?.GetProperty("IsDone")
        ?? throw new MissingMemberException("ITweenNode.IsDone");

    /// <summary>One line per coroutine or running tween whose owner is destroyed or outside the open scenes.</summary>
    public static List<string> Orphans(World world)
    {
        var open = new HashSet<Scene>(world.Scenes.Loaded) { world.Scenes.KeptScene };
        var found = new List<string>();
        foreach (var co in ((IEnumerable)Running.GetValue(world.Coroutines)!).Cast<Coroutine>())
        {
            if (co.IsDone) continue;
            var owner = (Behaviour)CoroutineOwner.GetValue(co)!;
            if (Stray(owner, open) is { } why) found.Add($"coroutine of {owner.GetType().Name} '{Name(owner)}': {why}");
        }
        foreach (var node in ((IEnumerable)Nodes.GetValue(world.Tweens)!).Cast<object>())
        {
            if ((bool)NodeDone.GetValue(node)!) continue;
            var owner = node switch { Tweener t => t.Owner, TweenSequence s => s.Owner, _ => null };
            var component = owner switch { Component c => c, GameObject g => g.Transform, _ => null };
            if (component is not null && Stray(component, open) is { } why) found.Add($"tween of {owner!.GetType().Name} '{Name(component)}': {why}");
        }
        return found;
    }

    private static string? Stray(Component c, HashSet<Scene> open)
    {
        if (c.IsDestroyed || c.GameObject.IsDestroyed) return "owner destroyed";
        if (!open.Contains(c.GameObject.Scene)) return $"owner in closed scene '{c.GameObject.Scene.Name}'";
        return null;
    }

    private static string Name(Component c) { try { return c.GameObject.Path; } catch (Exception) { return "?"; } }
}
