using System.Numerics;

namespace Fourfold.Engine;

/// <summary>A box given in the object's local space; it turns and scales with the transform.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;
    [NotCopied] private Matrix4x4 _toLocal;
    [NotCopied] private Matrix4x4 _normalToWorld;
    [NotCopied] private Matrix4x4 _toWorld;
    [NotCopied] private bool _invertible;

    /// <summary>Centre of the box in local space.</summary>
    public Vector3 Center { get => _center; set { _center = value; ShapeChanged(); } }

    /// <summary>Edge lengths in local space.</summary>
    public Vector3 Size { get => _size; set { _size = value; ShapeChanged(); } }

    private Bounds LocalBox => new(_center, Vector3.Abs(_size) * 0.5f);

    private protected override Bounds Rebuild(Matrix4x4 localToWorld)
    {
        _toWorld = localToWorld;
        _invertible = Matrix4x4.Invert(localToWorld, out _toLocal);
        _normalToWorld = Matrix4x4.Transpose(_toLocal);
        return LocalBox.TransformedBy(localToWorld);
    }

    private protected override bool RaycastShape(Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0; normal = default;
        if (!_invertible) return false;
        // The affine map keeps the ray parameter, so a local hit at t is a world hit at distance t.
        var o = Vector3.Transform(origin, _toLocal);
        var d = Vector3.TransformNormal(dir, _toLocal);
        var box = LocalBox;
        Vector3 min = box.Min, max = box.Max;
        float tmin = float.NegativeInfinity, tmax = float.PositiveInfinity;
        int axisIn = -1; float signIn = 0;
        for (var axis = 0; axis < 3; axis++)
        {
            float oa = o[axis], da = d[axis];
            if (MathF.Abs(da) < 1e-12f)
            {
                if (oa < min[axis] || oa > max[axis]) return false;
                continue;
            }
            var t1 = (min[axis] - oa) / da; var t2 = (max[axis] - oa) / da;
            var sign = -1f; // entering through the min face
            if (t1 > t2) { (t1, t2) = (t2, t1); sign = 1f; }
            if (t1 > tmin) { tmin = t1; axisIn = axis; signIn = sign; }
            if (t2 < tmax) tmax = t2;
            if (tmin > tmax) return false;
        }
        if (tmin < 0 || tmin > maxDistance || axisIn < 0) return false; // behind, too far, or starting inside
        var local = Vector3.Zero; local[axisIn] = signIn;
        var n = Vector3.TransformNormal(local, _normalToWorld);
        normal = n.LengthSquared() > 0 ? Vector3.Normalize(n) : -dir;
        distance = tmin;
        return true;
    }

    internal override OverlapShape ToOverlapShape() { Refresh(); return OverlapShape.Box(LocalBox, _toWorld); }
}
