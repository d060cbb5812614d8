using System.Numerics;

namespace Fourfold.Engine;

/// <summary>
/// A view of the world. The camera looks along its transform's +Z with +Y up and +X to the right (left-handed),
/// so a camera at (0, 10, 0) with rotation Euler (90, 0, 0) looks straight down with +X to the right of the
/// screen and +Z to the top.
/// <para>Matrices follow System.Numerics (row vectors, <c>v * M</c>). <see cref="ViewMatrix"/> takes world points
/// to view space: x right, y up, z = distance in front of the camera. <see cref="ProjectionMatrix"/> takes view
/// space to clip space: after the divide by w, x and y run from -1 to 1 (y up) and z from 0 at
/// <see cref="Near"/> to 1 at <see cref="Far"/>. The aspect ratio is the game view's
/// (<see cref="World.ScreenWidth"/> / <see cref="World.ScreenHeight"/>).</para>
/// </summary>
public sealed class Camera : Behaviour
{
    [NotCopied] private readonly long _sequence = RenderRegistry.NextSequence();
    [NotCopied] private World? _registeredIn;

    /// <summary>Orthographic (true) or perspective projection.</summary>
    public bool Orthographic { get; set; } = true;
    /// <summary>Half the view height in world units (orthographic).</summary>
    public float OrthographicSize { get; set; } = 5f;
    /// <summary>Vertical field of view in degrees (perspective).</summary>
    public float FieldOfView { get; set; } = 60f;
    /// <summary>Distance of the near clipping plane from the camera, in world units; nearer objects are not drawn.</summary>
    public float Near { get; set; } = 0.3f;
    /// <summary>Distance of the far clipping plane from the camera, in world units; farther objects are not drawn.</summary>
    public float Far { get; set; } = 1000f;
    /// <summary>Cameras draw in ascending depth (later cameras on top).</summary>
    public float Depth { get; set; }
    /// <summary>The background the first camera of a frame clears to.</summary>
    public Color ClearColor { get; set; } = Color.Black;
    /// <summary>Bit per object layer (bit n draws objects of <see cref="GameObject.Layer"/> n); all layers by default.</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>The first enabled, active camera tagged "MainCamera" (in creation order), or null.</summary>
    public static Camera? Main
    {
        get
        {
            // There are few cameras, so a scan of the registered ones stays correct when tags, activity or
            // the enabled flag change, without any bookkeeping.
            Camera? best = null;
            foreach (var c in RenderRegistry.Of(World.Current).Cameras)
                if (c.GameObject.CompareTag("MainCamera") && c.IsActiveAndEnabled && !c.GameObject.Scene.IsPopulating && (best is null || c._sequence < best._sequence))
                    best = c;
            return best;
        }
    }

    internal static void AddCameras(World world, List<Camera> into)
    {
        foreach (var c in RenderRegistry.Of(world).Cameras)
            if (c.IsActiveAndEnabled && !c.GameObject.Scene.IsPopulating) into.Add(c);
        into.Sort(static (a, b) => a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth) : a._sequence.CompareTo(b._sequence));
    }

    /// <summary>Width / height of the game view.</summary>
    public float Aspect
    {
        get
        {
            var w = World.Current;
            return w.ScreenHeight > 0 ? w.ScreenWidth / (float)w.ScreenHeight : 9f / 16f;
        }
    }

    /// <summary>The camera's position in the world.</summary>
    public Vector3 Position => Transform.Position;

    /// <summary>Unit view direction (the transform's +Z).</summary>
    public Vector3 Forward => Basis().Forward;

    /// <summary>Unit screen-up direction (the transform's +Y).</summary>
    public Vector3 Up => Basis().Up;

    /// <summary>Unit screen-right direction (the transform's +X).</summary>
    public Vector3 Right => Basis().Right;

    /// <summary>World to view space (x right, y up, z forward).</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var (p, r, u, f) = Basis();
            return new Matrix4x4(
                r.X, u.X, f.X, 0,
                r.Y, u.Y, f.Y, 0,
                r.Z, u.Z, f.Z, 0,
                -Vector3.Dot(r, p), -Vector3.Dot(u, p), -Vector3.Dot(f, p), 1);
        }
    }

    /// <summary>View to clip space for the game view's aspect (z 0..1 from near to far).</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            float n = Near, f = Far, aspect = Aspect;
            if (Orthographic)
            {
                var h = OrthographicSize;
                return new Matrix4x4(
                    1f / (h * aspect), 0, 0, 0,
                    0, 1f / h, 0, 0,
                    0, 0, 1f / (f - n), 0,
                    0, 0, -n / (f - n), 1);
            }
            var ys = 1f / MathF.Tan(FieldOfView * MathF.PI / 360f);
            return new Matrix4x4(
                ys / aspect, 0, 0, 0,
                0, ys, 0, 0,
                0, 0, f / (f - n), 1,
                0, 0, -n * f / (f - n), 0);
        }
    }

    /// <summary>View then projection.</summary>
    public Matrix4x4 ViewProjectionMatrix => ViewMatrix * ProjectionMatrix;

    /// <summary>
    /// The world point under a screen position (pixels, origin bottom left) at <c>Z</c> = the distance along the
    /// view direction from the camera. Orthographic: depth 0 is a point on the camera's own plane.
    /// </summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var (p, r, u, f) = Basis();
        var (nx, ny) = ToNdc(screen.X, screen.Y);
        float x, y;
        if (Orthographic) { x = nx * OrthographicSize * Aspect; y = ny * OrthographicSize; }
        else
        {
            var t = MathF.Tan(FieldOfView * MathF.PI / 360f) * screen.Z;
            x = nx * t * Aspect; y = ny * t;
        }
        return p + r * x + u * y + f * screen.Z;
    }

    /// <summary>Screen pixels (origin bottom left) of a world point; <c>Z</c> is its distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var (p, r, u, f) = Basis();
        var d = world - p;
        float x = Vector3.Dot(d, r), y = Vector3.Dot(d, u), z = Vector3.Dot(d, f);
        float nx, ny;
        if (Orthographic) { nx = x / (OrthographicSize * Aspect); ny = y / OrthographicSize; }
        else
        {
            var t = MathF.Tan(FieldOfView * MathF.PI / 360f) * z;
            if (MathF.Abs(t) < 1e-12f) t = 1e-12f;
            nx = x / (t * Aspect); ny = y / t;
        }
        var w = World.Current;
        return new Vector3((nx + 1f) * 0.5f * w.ScreenWidth, (ny + 1f) * 0.5f * w.ScreenHeight, z);
    }

    /// <summary>
    /// The ray through a screen position: orthographic, from the camera plane along the view direction;
    /// perspective, from the camera's position through the point on the near plane.
    /// </summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        if (Orthographic) return new Ray(ScreenToWorldPoint(new Vector3(screen, 0f)), Forward);
        var near = ScreenToWorldPoint(new Vector3(screen, Near));
        var origin = Transform.Position;
        return new Ray(near, near - origin);
    }

    private (float X, float Y) ToNdc(float sx, float sy)
    {
        var w = World.Current;
        return (sx / Math.Max(1, w.ScreenWidth) * 2f - 1f, sy / Math.Max(1, w.ScreenHeight) * 2f - 1f);
    }

    // Taken from the world matrix (not from Rotation) so that parents, scale and position agree with what the
    // transform draws; scale is divided out.
    private (Vector3 Position, Vector3 Right, Vector3 Up, Vector3 Forward) Basis()
    {
        var m = Transform.LocalToWorld;
        var r = Norm(new Vector3(m.M11, m.M12, m.M13), Vector3.UnitX);
        var u = Norm(new Vector3(m.M21, m.M22, m.M23), Vector3.UnitY);
        var f = Norm(new Vector3(m.M31, m.M32, m.M33), Vector3.UnitZ);
        return (m.Translation, r, u, f);
        static Vector3 Norm(Vector3 v, Vector3 fallback) => v.LengthSquared() > 1e-20f ? Vector3.Normalize(v) : fallback;
    }

    internal long Sequence => _sequence;

    // Registered while attached rather than while enabled, so that Main already answers in the Awake of objects
    // that come before the camera in a scene file; the checks in Main and AddCameras filter by activity.
    /// <summary>Registers the camera as soon as it is attached, so <see cref="Main"/> already answers in the Awake of objects before it in a scene file; inactive cameras are still skipped.</summary>
    protected internal override void OnAttached() => RenderRegistry.Attach(ref _registeredIn, this);

    /// <summary>Takes the camera out of the draw phase and out of <see cref="Main"/>.</summary>
    protected internal override void OnDetached() => RenderRegistry.Detach(ref _registeredIn, this);
}
