using System.Numerics;

namespace Fourfold.Engine;

/// <summary>A sphere in the object's local space; its radius grows with the largest axis of the world scale.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;
    [NotCopied] private Vector3 _worldCenter;
    [NotCopied] private float _worldRadius;

    /// <summary>Centre of the sphere in the object's local space.</summary>
    public Vector3 Center { get => _center; set { _center = value; ShapeChanged(); } }
    /// <summary>Radius in local units, scaled by the largest axis of the object's world scale.</summary>
    public float Radius { get => _radius; set { _radius = value; ShapeChanged(); } }

    private protected override Bounds Rebuild(Matrix4x4 m)
    {
        _worldCenter = Vector3.Transform(_center, m);
        // The matrix rows' lengths are the axis scales; scales 1, 2 and 3 turn radius 0.5 into
        // 1.5.
        var scale = MathF.Max(new Vector3(m.M11, m.M12, m.M13).Length(), MathF.Max(new Vector3(m.M21, m.M22, m.M23).Length(), new Vector3(m.M31, m.M32, m.M33).Length()));
        _worldRadius = MathF.Abs(_radius) * scale;
        return new Bounds(_worldCenter, new Vector3(_worldRadius));
    }

    private protected override bool RaycastShape(Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0; normal = default;
        var oc = origin - _worldCenter;
        var b = Vector3.Dot(oc, dir);
        var c = oc.LengthSquared() - _worldRadius * _worldRadius;
        if (c <= 0) return false; // starting inside
        var disc = b * b - c;
        if (disc < 0) return false;
        // Nearer root of t² + 2bt + c = 0, which holds only for a unit dir: starting 5 before a
        // sphere of radius 1, b = -5, c = 24, disc = 1, t = 4.
        var t = -b - MathF.Sqrt(disc);
        if (t < 0 || t > maxDistance) return false;
        distance = t;
        var p = origin + dir * t;
        // At radius zero the hit point is the centre, leaving no direction to normalise.
        normal = _worldRadius > 0 ? Vector3.Normalize(p - _worldCenter) : -dir;
        return true;
    }

    internal override OverlapShape ToOverlapShape() { Refresh(); return OverlapShape.Sphere(_worldCenter, _worldRadius); }
}
