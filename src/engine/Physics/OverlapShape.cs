/*
 * Reduces a collider to plain world-space values and tests two of them for contact. A collider's
 * ToOverlapShape builds the value, and PhysicsWorld hands over pairs whose bounds already
 * intersect. Overlap then picks a test by kind, putting the sphere first in a mixed pair. The
 * values are a read-only snapshot, so a shape must be built again after its collider moves.
 */
using System.Numerics;

namespace Fourfold.Engine;

/// <summary>A world-space oriented box (unit axes, half sizes) or sphere, for trigger overlap tests.</summary>
internal readonly struct OverlapShape
{
    public readonly bool IsSphere;
    public readonly Vector3 Center;
    public readonly Vector3 AxisX, AxisY, AxisZ;
    public readonly Vector3 Half;
    public readonly float Radius;

    private OverlapShape(bool sphere, Vector3 center, Vector3 ax, Vector3 ay, Vector3 az, Vector3 half, float radius)
    {
        IsSphere = sphere; Center = center; AxisX = ax; AxisY = ay; AxisZ = az; Half = half; Radius = radius;
    }

    public static OverlapShape Sphere(Vector3 center, float radius) => new(true, center, Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, Vector3.Zero, radius);

    /// <summary>The local box <paramref name="local"/> carried through <paramref name="m"/> (scale folded into the half sizes).</summary>
    public static OverlapShape Box(Bounds local, Matrix4x4 m)
    {
        // With row vectors, the matrix rows are the images of the local unit axes, so their
        // lengths are the scale per axis.
        var rx = new Vector3(m.M11, m.M12, m.M13); var ry = new Vector3(m.M21, m.M22, m.M23); var rz = new Vector3(m.M31, m.M32, m.M33);
        float lx = rx.Length(), ly = ry.Length(), lz = rz.Length();
        return new(false, Vector3.Transform(local.Center, m),
            lx > 1e-12f ? rx / lx : Vector3.UnitX, ly > 1e-12f ? ry / ly : Vector3.UnitY, lz > 1e-12f ? rz / lz : Vector3.UnitZ,
            new Vector3(local.Extents.X * lx, local.Extents.Y * ly, local.Extents.Z * lz), 0f);
    }

    /// <summary>True when the shapes overlap or touch.</summary>
    public static bool Overlap(in OverlapShape a, in OverlapShape b)
    {
        if (a.IsSphere && b.IsSphere)
        {
            var r = a.Radius + b.Radius;
            return Vector3.DistanceSquared(a.Center, b.Center) <= r * r;
        }
        if (a.IsSphere) return SphereBox(a, b);
        if (b.IsSphere) return SphereBox(b, a);
        return BoxBox(a, b);
    }

    private static bool SphereBox(in OverlapShape s, in OverlapShape box)
    {
        var d = s.Center - box.Center;
        // Clamping the offset along each axis gives the box point nearest the sphere's centre. A
        // centre inside the box is its own nearest point, at distance zero.
        var closest = box.Center
            + box.AxisX * Math.Clamp(Vector3.Dot(d, box.AxisX), -box.Half.X, box.Half.X)
            + box.AxisY * Math.Clamp(Vector3.Dot(d, box.AxisY), -box.Half.Y, box.Half.Y)
            + box.AxisZ * Math.Clamp(Vector3.Dot(d, box.AxisZ), -box.Half.Z, box.Half.Z);
        return Vector3.DistanceSquared(closest, s.Center) <= s.Radius * s.Radius;
    }

    // Separating-axis test over the 3 + 3 face axes and the 9 edge cross products.
    private static bool BoxBox(in OverlapShape a, in OverlapShape b)
    {
        Span<Vector3> axes = stackalloc Vector3[15];
        axes[0] = a.AxisX; axes[1] = a.AxisY; axes[2] = a.AxisZ;
        axes[3] = b.AxisX; axes[4] = b.AxisY; axes[5] = b.AxisZ;
        var n = 6;
        for (var i = 0; i < 3; i++)
            for (var j = 3; j < 6; j++)
            {
                var c = Vector3.Cross(axes[i], axes[j]);
                // Near-parallel edges give a cross product too short to normalise, so it is left
                // out and n counts the axes really filled.
                if (c.LengthSquared() > 1e-10f) axes[n++] = Vector3.Normalize(c);
            }
        var d = b.Center - a.Center;
        for (var k = 0; k < n; k++)
        {
            var ax = axes[k];
            var ra = a.Half.X * MathF.Abs(Vector3.Dot(a.AxisX, ax)) + a.Half.Y * MathF.Abs(Vector3.Dot(a.AxisY, ax)) + a.Half.Z * MathF.Abs(Vector3.Dot(a.AxisZ, ax));
            var rb = b.Half.X * MathF.Abs(Vector3.Dot(b.AxisX, ax)) + b.Half.Y * MathF.Abs(Vector3.Dot(b.AxisY, ax)) + b.Half.Z * MathF.Abs(Vector3.Dot(b.AxisZ, ax));
            // One axis with a gap proves separation. Half sizes of 0.5 with centres 1 apart leave
            // no gap, and the slack keeps rounding from parting such touching boxes.
            if (MathF.Abs(Vector3.Dot(d, ax)) > ra + rb + 1e-6f) return false;
        }
        return true;
    }
}
