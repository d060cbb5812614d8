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

    internal void AddCamera(Camera c) { if (!Cameras.Contains(c)) Cameras.Add(c); }
    internal void RemoveCamera(Camera c) => Cameras.Remove(c);
    internal void AddDrawable(Component c) { if (!Drawables.Contains(c)) Drawables.Add(c); }
    internal void RemoveDrawable(Component c) => Drawables.Remove(c);

    /// <summary>True while the object takes part in the frame (alive, active, not inside a scene that is still being read).</summary>
    internal static bool IsLive(GameObject go) => !go.IsDestroyed && go.ActiveInHierarchy && !go.Scene.IsPopulating;
}
