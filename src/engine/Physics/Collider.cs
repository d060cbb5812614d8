using System.Numerics;

namespace Fourfold.Engine;

/// <summary>
/// A shape that ray casts, pointer events and trigger contacts see. It takes part while <see cref="Enabled"/>
/// and its object is active in the hierarchy. Shapes follow the transform: world-space copies are rebuilt when
/// the transform's <see cref="Transform.Version"/> or the shape itself changes.
/// </summary>
public abstract class Collider : Component
{
    [NotCopied] private static long _nextId;
    [NotCopied] private readonly long _id = Interlocked.Increment(ref _nextId);
    [NotCopied] private World? _registeredIn;
    [NotCopied] private int _transformVersion = -1;
    [NotCopied] private int _builtShapeVersion = -1;
    [NotCopied] private Bounds _worldBounds;
    private int _shapeVersion;

    /// <summary>Switched off, the collider is ignored by ray casts, pointer events and triggers.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>A trigger reports overlaps (<see cref="ITriggerHandler"/>) and is not hit by ray casts.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>World-space box around the shape.</summary>
    public Bounds Bounds { get { Refresh(); return _worldBounds; } }

    internal long Id => _id;

    /// <summary>Enabled, alive, and its object active in a scene that is not still being read.</summary>
    internal bool IsLive => Enabled && !IsDestroyed && RenderRegistry.IsLive(GameObject);

    /// <summary>Subclasses call this when a shape parameter changes.</summary>
    private protected void ShapeChanged() => _shapeVersion++;

    /// <summary>A number that changes whenever the shape's source data changes (a mesh's version, say).</summary>
    private protected virtual int SourceVersion => _shapeVersion;

    internal void Refresh()
    {
        var tv = Transform.Version;
        var sv = SourceVersion;
        if (tv == _transformVersion && sv == _builtShapeVersion) return;
        _worldBounds = Rebuild(Transform.LocalToWorld);
        _transformVersion = tv;
        _builtShapeVersion = sv;
    }

    /// <summary>Rebuilds world-space data from the local-to-world matrix and returns the world bounds.</summary>
    private protected abstract Bounds Rebuild(Matrix4x4 localToWorld);

    /// <summary>Ray against the shape; <paramref name="dir"/> is a unit vector. A ray starting inside a solid shape misses it.</summary>
    private protected abstract bool RaycastShape(Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal);

    /// <summary>The oriented box or sphere used for trigger overlaps.</summary>
    internal abstract OverlapShape ToOverlapShape();

    internal bool Raycast(Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        Refresh();
        distance = 0; normal = default;
        if (!_worldBounds.IntersectRay(origin, dir, maxDistance, out _)) return false;
        return RaycastShape(origin, dir, maxDistance, out distance, out normal);
    }

    /// <summary>Joins the physics of the world it was made in, for ray casts and trigger overlaps.</summary>
    protected internal override void OnAttached()
    {
        _registeredIn ??= World.Current;
        _registeredIn.Physics.Add(this);
    }

    /// <summary>Leaves that world's physics: no more hits or trigger events.</summary>
    protected internal override void OnDetached()
    {
        _registeredIn?.Physics.Remove(this);
        _registeredIn = null;
    }
}
