using System.Numerics;

namespace Fourfold.Engine;

/// <summary>An axis-aligned box given by its centre and half-size.</summary>
public readonly record struct Bounds(Vector3 Center, Vector3 Extents)
{
    /// <summary>Full edge lengths of the box.</summary>
    public Vector3 Size => Extents * 2f;
    /// <summary>The corner with the smallest coordinates.</summary>
    public Vector3 Min => Center - Extents;
    /// <summary>The corner with the largest coordinates.</summary>
    public Vector3 Max => Center + Extents;

    /// <summary>
    /// The box from <paramref name="min"/> to <paramref name="max"/>; each coordinate of <paramref name="min"/>
    /// should not exceed that of <paramref name="max"/>.
    /// </summary>
    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, (max - min) * 0.5f);

    /// <summary>Whether <paramref name="p"/> lies inside the box or on its surface.</summary>
    public bool Contains(Vector3 p)
    {
        var d = Vector3.Abs(p - Center);
        return d.X <= Extents.X && d.Y <= Extents.Y && d.Z <= Extents.Z;
    }

    /// <summary>True when the boxes overlap or touch.</summary>
    public bool Intersects(Bounds other)
    {
        var d = Vector3.Abs(other.Center - Center);
        var e = Extents + other.Extents;
        return d.X <= e.X && d.Y <= e.Y && d.Z <= e.Z;
    }

    /// <summary>Slab test: the distance along the ray where it enters the box (0 when it starts inside).</summary>
    public bool IntersectRay(Ray ray, out float distance) => IntersectRay(ray.Origin, ray.Direction, float.PositiveInfinity, out distance);

    internal bool IntersectRay(Vector3 origin, Vector3 dir, float maxDistance, out float distance)
    {
        var min = Min; var max = Max;
        // Starting tmin at 0 cuts off the part behind the origin, and gives distance 0 from
        // inside.
        float tmin = 0f, tmax = maxDistance;
        distance = 0f;
        for (var axis = 0; axis < 3; axis++)
        {
            float o = origin[axis], d = dir[axis], lo = min[axis], hi = max[axis];
            // A ray parallel to this slab would divide by nearly zero; it can hit only if its
            // origin lies between the two planes.
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < lo || o > hi) return false;
                continue;
            }
            var inv = 1f / d;
            var t1 = (lo - o) * inv; var t2 = (hi - o) * inv;
            // A negative direction meets the high plane first, so the swap keeps t1 as entry and
            // t2 as exit.
            if (t1 > t2) (t1, t2) = (t2, t1);
            if (t1 > tmin) tmin = t1;
            if (t2 < tmax) tmax = t2;
            if (tmin > tmax) return false;
        }
        distance = tmin;
        return true;
    }

    /// <summary>The world-space box around this box carried through <paramref name="m"/>.</summary>
    public Bounds TransformedBy(Matrix4x4 m)
    {
        var c = Vector3.Transform(Center, m);
        var e = Extents;
        // Absolute values add up each local axis's reach, whatever its sign, so the result
        // encloses the turned box: 45° about Z takes extents (1, 1, 1) to about (1.41, 1.41, 1).
        var ex = new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        return new Bounds(c, ex);
    }
}
