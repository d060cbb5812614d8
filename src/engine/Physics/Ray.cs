using System.Numerics;

// Public members here predate the rule that the engine documents its public surface: document them, then drop this.
#pragma warning disable CS1591

namespace Fourfold.Engine;

/// <summary>A half-line: an origin and a unit direction.</summary>
public readonly struct Ray
{
    /// <summary>A ray; the direction is normalised (a zero direction stays zero and hits nothing).</summary>
    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        Direction = direction.LengthSquared() > 0 ? Vector3.Normalize(direction) : Vector3.Zero;
    }

    public Vector3 Origin { get; }
    public Vector3 Direction { get; }

    /// <summary>The point <paramref name="distance"/> units along the ray.</summary>
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;

    public override string ToString() => $"Ray({Origin} -> {Direction})";
}

/// <summary>Where a ray met a collider.</summary>
public readonly struct RaycastHit
{
    internal RaycastHit(Collider collider, Vector3 point, float distance, Vector3 normal)
    {
        Collider = collider; Point = point; Distance = distance; Normal = normal;
    }

    public Collider Collider { get; }
    /// <summary>World point of the hit.</summary>
    public Vector3 Point { get; }
    /// <summary>Distance from the ray's origin.</summary>
    public float Distance { get; }
    /// <summary>Unit surface normal at the hit, facing the ray.</summary>
    public Vector3 Normal { get; }
    public Transform Transform => Collider.Transform;
    public GameObject GameObject => Collider.GameObject;

    public override string ToString() => Collider is null ? "no hit" : $"{Collider} at {Point} ({Distance})";
}
