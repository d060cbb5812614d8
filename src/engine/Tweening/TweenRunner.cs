namespace Fourfold.Engine;

/// <summary>
/// Runs standalone tweens and tween sequences once a frame (phase 7). A tween made during a frame starts in that
/// frame's tween phase without advancing (zero-duration tweens complete there); its time counts from the next frame,
/// as a coroutine's wait does. Everything belongs to an owner and is killed when the owner is destroyed.
/// </summary>
public sealed class TweenRunner
{
    private readonly World _world;
    private readonly List<ITweenNode> _nodes = new();

    internal TweenRunner(World world) => _world = world;

    /// <summary>Standalone tweens and sequences still running (for leak checks).</summary>
    public int Count
    {
        get
        {
            var n = 0;
            foreach (var node in _nodes) if (!node.IsDone) n++;
            return n;
        }
    }

    internal Tweener Add(Tweener tween) { Register(tween); return tween; }

    internal TweenSequence Add(TweenSequence sequence) { Register(sequence); return sequence; }

    private void Register(ITweenNode node)
    {
        node.AddedFrame = _world.Clock.FrameCount;
        _nodes.Add(node);
    }

    /// <summary>Frame phase 7.</summary>
    internal void Step(float dt)
    {
        if (_nodes.Count == 0) return;
        var frame = _world.Clock.FrameCount;
        // Callbacks may add tweens while this runs: the loop reaches them too, so they start in this frame.
        for (var i = 0; i < _nodes.Count; i++)
        {
            var node = _nodes[i];
            if (node.IsDone) continue;
            try { node.Advance(node.AddedFrame == frame ? 0 : dt, out _); }
            catch (Exception e) { _world.ReportError("A tween failed: " + e.Message, e); }
        }
        _nodes.RemoveAll(static n => n.IsDone);
    }

    /// <summary>Kills the tweens whose target is this object or component (they die with their owner).</summary>
    internal void KillOwnedBy(object owner)
    {
        if (_nodes.Count == 0) return;
        foreach (var node in _nodes)
            if (!node.IsDone) node.KillOwnedBy(owner);
    }

    /// <summary>Whether a tween owned by <paramref name="tweenOwner"/> dies with <paramref name="destroyed"/>: the same
    /// object, or a component (a transform, say) of the destroyed game object.</summary>
    internal static bool Owns(object tweenOwner, object destroyed)
    {
        if (ReferenceEquals(tweenOwner, destroyed)) return true;
        return destroyed is GameObject go && tweenOwner is Component c && ObjectOf(c) == go;
    }

    internal static bool IsAlive(object owner) => owner switch
    {
        Component c => !c.IsDestroyed && ObjectOf(c) is { IsDestroyed: false },
        GameObject g => !g.IsDestroyed,
        _ => true,
    };

    private static GameObject? ObjectOf(Component c)
    {
        try { return c.GameObject; }
        catch (InvalidOperationException) { return null; } // never attached
    }
}
