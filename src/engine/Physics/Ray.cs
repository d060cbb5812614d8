using System.Numerics;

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

    /// <summary>Where the ray starts, in world space.</summary>
    public Vector3 Origin { get; }
    /// <summary>Unit direction, or zero for a ray that hits nothing.</summary>
    public Vector3 Direction { get; }

    /// <summary>The point <paramref name="distance"/> units along the ray.</summary>
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;

    /// <summary>Origin and direction, for messages.</summary>
    public override string ToString() => $"Ray({Origin} -> {Direction})";
}

/// <summary>Where a ray met a collider.</summary>
public readonly struct RaycastHit
{
    internal RaycastHit(Collider collider, Vector3 point, float distance, Vector3 normal)
    {
        Collider = collider; Point = point; Distance = distance; Normal = normal;
    }

    /// <summary>The collider hit; null in a default value, which means no hit.</summary>
    public Collider Collider { get; }
    /// <summary>World point of the hit.</summary>
    public Vector3 Point { get; }
    /// <summary>Distance from the ray's origin.</summary>
    public float Distance { get; }
    /// <summary>Unit surface normal at the hit, facing the ray.</summary>
    public Vector3 Normal { get; }
    /// <summary>The hit collider's transform.</summary>
    public Transform Transform => Collider.Transform;
    /// <summary>The hit collider's object.</summary>
    public GameObject GameObject => Collider.GameObject;

    /// <summary>The collider, point and distance, or "no hit".</summary>
    public override string ToString() => Collider is null ? "no hit" : $"{Collider} at {Point} ({Distance})";
}
