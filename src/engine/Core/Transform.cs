using System.Numerics;

namespace Fourfold.Engine;

/// <summary>
/// Position, rotation and scale of an object relative to its parent. The world is Y-up; pictures lie in the
/// XZ plane. Rotations compose as in <see cref="Quaternion"/>; Euler angles are degrees applied Z, then X, then Y.
/// </summary>
public sealed class Transform : Component
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    private readonly List<Transform> _children = new();

    /// <summary>Change counter: bumps whenever this transform or an ancestor may have moved (caches compare it).</summary>
    public int Version { get; private set; }

    /// <summary>Position relative to the parent (the world when there is none), in world units.</summary>
    public Vector3 LocalPosition { get => _localPosition; set { _localPosition = value; Touch(); } }
    /// <summary>Rotation relative to the parent; a value set is normalised.</summary>
    public Quaternion LocalRotation { get => _localRotation; set { _localRotation = Quaternion.Normalize(value); Touch(); } }
    /// <summary>Scale relative to the parent, per axis; 1 is unscaled.</summary>
    public Vector3 LocalScale { get => _localScale; set { _localScale = value; Touch(); } }

    /// <summary>Local rotation as Euler angles in degrees (X pitch, Y yaw, Z roll), each in [0, 360).</summary>
    public Vector3 LocalEulerAngles
    {
        get => ToEuler(_localRotation);
        set => LocalRotation = FromEuler(value);
    }

    /// <summary>The parent transform, or null for a root object of its scene.</summary>
    public Transform? Parent => _parent;
    /// <summary>Number of direct children.</summary>
    public int ChildCount => _children.Count;
    /// <summary>The direct child at <paramref name="index"/>, in sibling order; out of range throws.</summary>
    public Transform GetChild(int index) => _children[index];
    /// <summary>The direct children in sibling order; a live view that changes as children are added or moved.</summary>
    public IReadOnlyList<Transform> Children => _children;

    /// <summary>Matrix from local space to world space.</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
            return _parent is null ? local : local * _parent.LocalToWorld;
        }
    }

    /// <summary>Position in world space; setting it keeps the parent and changes <see cref="LocalPosition"/>.</summary>
    public Vector3 Position
    {
        get => _parent is null ? _localPosition : Vector3.Transform(_localPosition, _parent.LocalToWorld);
        set
        {
            if (_parent is null) { LocalPosition = value; return; }
            Matrix4x4.Invert(_parent.LocalToWorld, out var inv);
            LocalPosition = Vector3.Transform(value, inv);
        }
    }

    /// <summary>Rotation in world space; setting it changes <see cref="LocalRotation"/>.</summary>
    public Quaternion Rotation
    {
        // System.Numerics: a * b applies b first, so the local rotation goes on the right.
        get => _parent is null ? _localRotation : _parent.Rotation * _localRotation;
        set => LocalRotation = _parent is null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    /// <summary>World scale, ignoring any shear from rotated parents.</summary>
    public Vector3 LossyScale => _parent is null ? _localScale : _localScale * _parent.LossyScale;

    /// <summary>The object's +Z axis in world space.</summary>
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    /// <summary>The object's +Y axis in world space.</summary>
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    /// <summary>The object's +X axis in world space.</summary>
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    /// <summary>A point in this transform's local space, in world space (scale, rotation and position of every parent applied).</summary>
    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);
    /// <summary>A world-space point, in this transform's local space; the inverse of <see cref="TransformPoint"/>.</summary>
    public Vector3 InverseTransformPoint(Vector3 world) { Matrix4x4.Invert(LocalToWorld, out var inv); return Vector3.Transform(world, inv); }

    /// <summary>Re-parents this transform. With <paramref name="keepWorld"/> the world position is kept.</summary>
    public void SetParent(Transform? parent, bool keepWorld = false)
    {
        if (parent == _parent) return;
        for (var p = parent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"cannot make '{Name}' a child of its own descendant '{parent!.Name}'");
        var world = Position; var worldRot = Rotation;
        if (_parent is null) GameObject.Scene.RemoveRoot(GameObject); else _parent._children.Remove(this);
        _parent = parent;
        if (parent is null) GameObject.Scene.AddRoot(GameObject);
        else
        {
            parent._children.Add(this);
            if (parent.GameObject.Scene != GameObject.Scene) GameObject.MoveToScene(parent.GameObject.Scene);
        }
        if (keepWorld) { Position = world; Rotation = worldRot; }
        Touch();
        GameObject.OnHierarchyChanged();
    }

    internal void DetachChildForDestroy(Transform child) => _children.Remove(child);

    /// <summary>Parenting used while copying or loading: no lifecycle calls, no world-position keeping.</summary>
    internal void SetParentWithoutActivation(Transform parent)
    {
        _parent?._children.Remove(this);
        if (_parent is null) GameObject.Scene.RemoveRoot(GameObject);
        _parent = parent;
        parent._children.Add(this);
        Touch();
    }

    /// <summary>Finds a direct child by name, or a descendant by a path such as "Panel/Button".</summary>
    public Transform? Find(string path)
    {
        Transform? cur = this;
        foreach (var part in path.Split('/'))
        {
            cur = cur!._children.FirstOrDefault(c => c.Name == part);
            if (cur is null) return null;
        }
        return cur;
    }

    private void Touch()
    {
        Version++;
        foreach (var c in _children) c.Touch();
    }

    internal static Quaternion FromEuler(Vector3 deg)
    {
        const float r = MathF.PI / 180f;
        return Quaternion.CreateFromYawPitchRoll(deg.Y * r, deg.X * r, deg.Z * r);
    }

    internal static Vector3 ToEuler(Quaternion q)
    {
        // Inverse of CreateFromYawPitchRoll (Z, then X, then Y), in double precision so 90° reads back as 90°.
        double x = q.X, y = q.Y, z = q.Z, w = q.W;
        double sinPitch = 2 * (w * x - y * z);
        double pitch = Math.Abs(sinPitch) >= 1 ? Math.CopySign(Math.PI / 2, sinPitch) : Math.Asin(sinPitch);
        double yaw, roll;
        if (Math.Abs(sinPitch) > 0.9999999)
        {
            // Gimbal lock: yaw and roll turn about the same axis, so all of it is read as yaw.
            yaw = Math.Atan2(2 * (w * y - x * z), 1 - 2 * (y * y + z * z));
            roll = 0;
        }
        else
        {
            yaw = Math.Atan2(2 * (x * z + w * y), 1 - 2 * (x * x + y * y));
            roll = Math.Atan2(2 * (x * y + w * z), 1 - 2 * (x * x + z * z));
        }
        static float Deg(double a) { var d = (float)(a * 180 / Math.PI) % 360f; if (d < 0) d += 360f; if (d >= 359.9995f) d = 0; return MathF.Round(d, 4); }
        return new Vector3(Deg(pitch), Deg(yaw), Deg(roll));
    }
}
