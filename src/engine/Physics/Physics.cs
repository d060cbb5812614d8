using System.Numerics;

namespace Fourfold.Engine;

/// <summary>Ray casts against the running world's colliders (enabled, not triggers, on active objects).</summary>
public static class Physics
{
    /// <summary>The nearest hit within <paramref name="maxDistance"/> along <paramref name="direction"/> (need not be unit length).</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity) =>
        World.Current.Physics.Raycast(new Ray(origin, direction), out hit, maxDistance);

    /// <summary>The nearest hit within <paramref name="maxDistance"/> along the ray.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity) =>
        World.Current.Physics.Raycast(ray, out hit, maxDistance);

    /// <summary>Every hit within <paramref name="maxDistance"/>, nearest first (one per collider).</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity) =>
        World.Current.Physics.RaycastAll(new Ray(origin, direction), maxDistance);

    /// <summary>Every hit within <paramref name="maxDistance"/>, nearest first (one per collider).</summary>
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity) =>
        World.Current.Physics.RaycastAll(ray, maxDistance);
}
