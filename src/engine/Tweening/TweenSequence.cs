namespace Fourfold.Engine;

/// <summary>
/// A list of steps run one after the other; each step is a group of tweens that run together and ends when the
/// longest of them ends. Time a frame has left over when a step ends passes on to the next step, so a 0.25 s frame
/// against a 0.1 s interval runs the interval and 0.15 s of what follows. Zero-duration steps (callbacks, tweens of
/// duration 0) run in the frame they are reached. A tween starts, and reads its start value, when its step is reached.
/// The sequence belongs to its owner and dies with it; a tween inside it whose own target dies is skipped.
/// </summary>
public sealed class TweenSequence : ITweenNode
{
    private readonly World _world;
    private readonly List<List<Tweener>> _steps = new();
    private Action? _onComplete;
    private int _index;
    private bool _started;

    internal TweenSequence(World world, object owner)
    {
        _world = world;
        Owner = owner;
    }

    /// <summary>What the sequence belongs to; it dies with it.</summary>
    public object Owner { get; }

    /// <summary>True until it has run its last step or been killed.</summary>
    public bool IsPlaying => !Finished && !Killed;

    /// <summary>True once its last step ended.</summary>
    public bool IsComplete => Finished;

    internal bool Finished { get; private set; }
    internal bool Killed { get; private set; }
    int ITweenNode.AddedFrame { get; set; }
    bool ITweenNode.IsDone => Finished || Killed;

    /// <summary>Adds a step that runs <paramref name="tween"/> after everything added so far.</summary>
    public TweenSequence Append(Tweener tween)
    {
        Adopt(tween);
        _steps.Add(new List<Tweener> { tween });
        return this;
    }

    /// <summary>Runs <paramref name="tween"/> together with the last step (a first step when there is none).</summary>
    public TweenSequence Join(Tweener tween)
    {
        Adopt(tween);
        if (_steps.Count == 0) _steps.Add(new List<Tweener>());
        _steps[^1].Add(tween);
        return this;
    }

    /// <summary>Adds a pause of <paramref name="seconds"/>.</summary>
    public TweenSequence AppendInterval(float seconds)
    {
        CheckEditable();
        _steps.Add(new List<Tweener> { new(_world, Owner, seconds, null, null) { Sequence = this } });
        return this;
    }

    /// <summary>Adds a step that calls <paramref name="callback"/> and ends at once.</summary>
    public TweenSequence AppendCallback(Action callback)
    {
        CheckEditable();
        var call = new Tweener(_world, Owner, 0f, null, null) { Sequence = this };
        call.OnComplete(callback);
        _steps.Add(new List<Tweener> { call });
        return this;
    }

    /// <summary>Adds a callback run once when the last step ends (not when the sequence is killed).</summary>
    public TweenSequence OnComplete(Action callback) { _onComplete += callback; return this; }

    /// <summary>Stops the sequence and the tweens in it where they stand; no completion callback runs.</summary>
    public void Kill()
    {
        if (Finished || Killed) return;
        Killed = true;
        foreach (var step in _steps)
            foreach (var t in step) t.Kill();
    }

    private void Adopt(Tweener tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        CheckEditable();
        if (tween.Sequence != null) throw new InvalidOperationException("the tween already belongs to a sequence");
        if (tween.Started || !tween.IsPlaying) throw new InvalidOperationException("only a tween that has not started yet can join a sequence");
        tween.Sequence = this; // the runner stops stepping it on its own
    }

    private void CheckEditable()
    {
        if (_started || Finished || Killed) throw new InvalidOperationException("a sequence cannot change once it has started");
    }

    void ITweenNode.KillOwnedBy(object owner)
    {
        if (TweenRunner.Owns(Owner, owner)) { Kill(); return; }
        foreach (var step in _steps)
            foreach (var t in step)
                if (TweenRunner.Owns(t.Owner, owner)) t.Kill();
    }

    bool ITweenNode.Advance(double dt, out double leftover)
    {
        leftover = dt;
        if (Finished || Killed) return true;
        if (!TweenRunner.IsAlive(Owner)) { Kill(); return true; }
        _started = true;
        var budget = dt;
        while (_index < _steps.Count)
        {
            var step = _steps[_index];
            var allDone = true;
            var left = budget;
            foreach (var t in step)
            {
                if (t.Advance(budget, out var l)) left = Math.Min(left, l);
                else allDone = false;
                if (Killed) return true; // a callback killed the sequence
            }
            if (!allDone) { leftover = 0; return false; }
            budget = left;
            _index++;
        }
        Finished = true;
        leftover = budget;
        if (_onComplete != null)
        {
            try { _onComplete(); }
            catch (Exception e) { _world.ReportError($"A tween sequence's completion callback threw: {e.Message}", e); }
        }
        return true;
    }
}
