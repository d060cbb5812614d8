namespace Fourfold.Engine;

/// <summary>Advances the enabled animators of a world once per frame (phase 7, after tweens), in the order they were enabled.</summary>
internal sealed class AnimatorRunner
{
    private readonly World _world;
    private readonly List<Animator> _animators = new();
    private Animator[] _snapshot = Array.Empty<Animator>();
    private bool _dirty;

    internal AnimatorRunner(World world) => _world = world;

    /// <summary>Animators currently enabled on active objects.</summary>
    public int Count => _animators.Count;

    internal void Add(Animator a) { if (!_animators.Contains(a)) { _animators.Add(a); _dirty = true; } }
    internal void Remove(Animator a) { if (_animators.Remove(a)) _dirty = true; }

    /// <summary>Frame phase 7, after tweens.</summary>
    internal void Step(float dt)
    {
        if (_dirty) { _snapshot = _animators.ToArray(); _dirty = false; }
        foreach (var a in _snapshot)
        {
            if (!a.IsActiveAndEnabled || a.GameObject.IsDestroyed || a.GameObject.Scene.IsPopulating) continue;
            try { a.Advance(dt); }
            catch (Exception e) { _world.ReportError($"Animator on '{a.GameObject.Path}' failed: {e.Message}", e); }
        }
    }

    /// <summary>Drops state kept for a destroyed object.</summary>
    internal void Forget(GameObject go)
    {
        for (var i = _animators.Count - 1; i >= 0; i--)
            if (ReferenceEquals(_animators[i].GameObject, go)) { _animators.RemoveAt(i); _dirty = true; }
    }
}
