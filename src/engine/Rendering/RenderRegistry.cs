using System.Runtime.CompilerServices;

namespace Fourfold.Engine;

/// <summary>The cameras and drawables of one world, kept as they attach and detach so a frame never walks the scenes.</summary>
internal sealed class RenderRegistry
{
    private static readonly ConditionalWeakTable<World, RenderRegistry> PerWorld = new();
    private static long _sequence;

    internal readonly List<Camera> Cameras = new();
    internal readonly List<Component> Drawables = new(); // MeshRenderer, SpriteRenderer, ParticleBurst
    internal readonly RenderList List = new();

    internal static RenderRegistry Of(World world) => PerWorld.GetValue(world, static _ => new RenderRegistry());

    /// <summary>Creation order shared by every drawable and camera (the last tie-break of the draw order).</summary>
    internal static long NextSequence() => Interlocked.Increment(ref _sequence);

    /// <summary>
    /// Registers a camera or drawable with the world current when it attaches. That world is kept in
    /// <paramref name="registeredIn"/> so <see cref="Detach"/> removes it from the same registry.
    /// </summary>
    internal static void Attach(ref World? registeredIn, Component c)
    {
        registeredIn ??= World.Current;
        var r = Of(registeredIn);
        if (c is Camera cam) { if (!r.Cameras.Contains(cam)) r.Cameras.Add(cam); }
        else if (!r.Drawables.Contains(c)) r.Drawables.Add(c);
    }

    internal static void Detach(ref World? registeredIn, Component c)
    {
        if (registeredIn is { } w)
        {
            var r = Of(w);
            if (c is Camera cam) r.Cameras.Remove(cam); else r.Drawables.Remove(c);
        }
        registeredIn = null;
    }

    /// <summary>True while the object takes part in the frame (alive, active, not inside a scene that is still being read).</summary>
    internal static bool IsLive(GameObject go) => !go.IsDestroyed && go.ActiveInHierarchy && !go.Scene.IsPopulating;
}
