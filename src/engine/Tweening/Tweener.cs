namespace Fourfold.Engine;

/// <summary>
/// One tween: drives a value from where it stands when the tween starts to an end value over a duration.
/// It belongs to its target (a transform, component, object or any owner given to <see cref="Tween.To"/>) and
/// is killed when that target is destroyed. Standalone tweens run by themselves; a tween appended to or joined
/// with a <see cref="TweenSequence"/> runs as part of it instead.
/// </summary>
public sealed class Tweener : ITweenNode
{
    // Accumulated frame times drift by a few ulps (3 x 0.1f < 0.3f); without a tolerance a tween would end a frame late.
    internal const double Tolerance = 1e-6;

    private readonly World _world;
    private readonly Action? _capture;
    private readonly Action<float>? _apply;
    private Action? _onComplete;
    private double _elapsed;
    private bool _started;

    internal Tweener(World world, object owner, float duration, Action? capture, Action<float>? apply)
    {
        _world = world;
        Owner = owner;
        Duration = MathF.Max(0f, duration);
        _capture = capture;
        _apply = apply;
    }

    /// <summary>What the tween belongs to; it dies with it.</summary>
    public object Owner { get; }

    /// <summary>Seconds from start to end (0 completes at once when it starts).</summary>
    public float Duration { get; }

    /// <summary>Seconds waited before the tween starts (its start value is read after the wait).</summary>
    public float Delay { get; private set; }

    /// <summary>The curve applied to the progress.</summary>
    public Ease Ease { get; private set; } = Ease.Linear;

    /// <summary>True until the tween has completed or been killed (also while it waits for its delay or its turn in a sequence).</summary>
    public bool IsPlaying => !Finished && !Killed;

    /// <summary>True once it completed normally.</summary>
    public bool IsComplete => Finished;

    /// <summary>The sequence the tween was appended to or joined with, if any.</summary>
    public TweenSequence? Sequence { get; internal set; }

    internal bool Started => _started;
    internal bool Finished { get; private set; }
    internal bool Killed { get; private set; }
    int ITweenNode.AddedFrame { get; set; }
    bool ITweenNode.IsDone => Finished || Killed || Sequence != null;

    /// <summary>Sets the curve.</summary>
    public Tweener SetEase(Ease ease) { Ease = ease; return this; }

    /// <summary>Waits <paramref name="seconds"/> before starting.</summary>
    public Tweener SetDelay(float seconds) { Delay = MathF.Max(0f, seconds); return this; }

    /// <summary>Adds a callback run once when the tween completes (not when it is killed).</summary>
    public Tweener OnComplete(Action callback) { _onComplete += callback; return this; }

    /// <summary>Stops the tween where it stands; no completion callback runs. Killing a finished tween does nothing.</summary>
    public void Kill() => Killed = !Finished;

    internal bool OwnerAlive() => TweenRunner.IsAlive(Owner);

    bool ITweenNode.Advance(double dt, out double leftover) => Advance(dt, out leftover);

    void ITweenNode.KillOwnedBy(object owner) { if (TweenRunner.Owns(Owner, owner)) Kill(); }

    /// <summary>Advances by <paramref name="dt"/>; true when the tween is over, with the time it did not use.</summary>
    internal bool Advance(double dt, out double leftover)
    {
        leftover = dt;
        if (Finished || Killed) return true;
        if (!OwnerAlive()) { Killed = true; return true; }
        _elapsed += dt;
        if (_elapsed + Tolerance < Delay) { leftover = 0; return false; }
        if (!_started)
        {
            _started = true;
            if (!Run(_capture, "start")) return true;
        }
        var active = Math.Max(0, _elapsed - Delay);
        var done = active + Tolerance >= Duration;
        var t = done ? 1f : (float)(active / Duration);
        if (_apply != null)
        {
            try { _apply(Easing.Evaluate(Ease, t)); }
            catch (Exception e)
            {
                Killed = true;
                _world.ReportError($"A tween of {Describe()} threw while applying: {e.Message}", e);
                leftover = dt;
                return true;
            }
        }
        if (!done) { leftover = 0; return false; }
        Finished = true;
        leftover = Math.Max(0, active - Duration);
        Run(_onComplete, "its completion callback");
        return true;
    }

    private bool Run(Action? action, string what)
    {
        if (action is null) return true;
        try { action(); return true; }
        catch (Exception e)
        {
            if (!Finished) Killed = true;
            _world.ReportError($"A tween of {Describe()} threw in {what}: {e.Message}", e);
            return false;
        }
    }

    private string Describe() => Owner switch
    {
        Component c when !c.IsDestroyed => c.ToString(),
        GameObject g => g.Name,
        _ => Owner.GetType().Name,
    };
}
