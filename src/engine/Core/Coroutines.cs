using System.Collections;

namespace Fourfold.Engine;

/// <summary>What a coroutine yields to wait. Yielding null waits one frame; yielding an IEnumerator runs it to its end first.</summary>
public abstract class Wait
{
    /// <summary>Waits the given game seconds (checked once a frame, in the coroutine phase).</summary>
    public static Wait Seconds(float seconds) => new WaitSeconds(seconds);
    /// <summary>Waits the given real seconds.</summary>
    public static Wait RealSeconds(float seconds) => new WaitRealSeconds(seconds);
    /// <summary>Waits for the next frame's coroutine phase.</summary>
    public static readonly Wait Frame = new WaitFrame();
    /// <summary>Waits for the end of the current frame (after drawing).</summary>
    public static readonly Wait EndOfFrame = new WaitEndOfFrame();
    /// <summary>Waits until the condition holds.</summary>
    public static Wait Until(Func<bool> condition) => new WaitUntil(condition);

    internal sealed class WaitSeconds(float s) : Wait { public readonly float Duration = s; }
    internal sealed class WaitRealSeconds(float s) : Wait { public readonly float Duration = s; }
    internal sealed class WaitFrame : Wait;
    internal sealed class WaitEndOfFrame : Wait;
    internal sealed class WaitUntil(Func<bool> c) : Wait { public readonly Func<bool> Condition = c; }
}

/// <summary>A running coroutine, owned by the behaviour that started it.</summary>
public sealed class Coroutine
{
    internal readonly Behaviour Owner;
    internal readonly Stack<IEnumerator> Stack = new();
    internal double WakeTime = double.NegativeInfinity;
    internal double WakeReal = double.NegativeInfinity;
    internal Func<bool>? WakeCondition;
    internal bool AtEndOfFrame;
    internal int ReadyFrame;

    /// <summary>True once it ran to its end or was stopped.</summary>
    public bool IsDone { get; internal set; }

    internal Coroutine(Behaviour owner, IEnumerator routine) { Owner = owner; Stack.Push(routine); }
}

/// <summary>Runs coroutines in start order; each resumes at most once per phase.</summary>
public sealed class CoroutineRunner
{
    private readonly World _world;
    private readonly List<Coroutine> _running = new();

    internal CoroutineRunner(World world) => _world = world;

    /// <summary>Coroutines alive now (for leak checks).</summary>
    public int Count => _running.Count;

    internal Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        var co = new Coroutine(owner, routine);
        if (!owner.IsActiveAndEnabled) { co.IsDone = true; return co; } // an inactive owner cannot run one
        _running.Add(co);
        Advance(co); // runs to its first yield at once
        return co;
    }

    internal void Stop(Coroutine co) { co.IsDone = true; _running.Remove(co); }

    internal void StopAll(Behaviour owner)
    {
        for (var i = _running.Count - 1; i >= 0; i--)
            if (_running[i].Owner == owner) { _running[i].IsDone = true; _running.RemoveAt(i); }
    }

    internal void StopAllInScene(Scene scene)
    {
        for (var i = _running.Count - 1; i >= 0; i--)
            if (_running[i].Owner.GameObject.Scene == scene) { _running[i].IsDone = true; _running.RemoveAt(i); }
    }

    internal void Clear() { foreach (var c in _running) c.IsDone = true; _running.Clear(); }

    /// <summary>The per-frame phase: resumes every coroutine whose wait is over (not end-of-frame waits).</summary>
    internal void StepFrame() => Step(endOfFrame: false);

    /// <summary>The end-of-frame phase.</summary>
    internal void StepEndOfFrame() => Step(endOfFrame: true);

    private void Step(bool endOfFrame)
    {
        var frame = _world.Clock.FrameCount;
        var now = _world.Clock.Time;
        var real = _world.Clock.RealtimeSinceStartup;
        foreach (var co in _running.ToArray())
        {
            if (co.IsDone) continue;
            if (co.AtEndOfFrame != endOfFrame) continue;
            if (!endOfFrame && co.ReadyFrame > frame) continue;
            if (co.WakeTime > now || co.WakeReal > real) continue;
            if (!co.Owner.IsActiveAndEnabled) { Stop(co); continue; }
            if (co.WakeCondition != null && !Holds(co)) continue;
            Advance(co);
        }
    }

    // A wait condition is the coroutine's own code: when it throws, that coroutine ends, not the frame.
    private bool Holds(Coroutine co)
    {
        try { return co.WakeCondition!(); }
        catch (Exception e)
        {
            Stop(co);
            _world.ReportError($"A wait condition of a coroutine of {co.Owner} threw: {e.Message}", e);
            return false;
        }
    }

    private void Advance(Coroutine co)
    {
        co.WakeTime = double.NegativeInfinity; co.WakeReal = double.NegativeInfinity; co.WakeCondition = null; co.AtEndOfFrame = false;
        while (co.Stack.Count > 0)
        {
            var top = co.Stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Stop(co);
                _world.ReportError($"A coroutine of {co.Owner} threw: {e.Message}", e);
                return;
            }
            if (co.IsDone) return; // stopped from inside
            if (!moved) { co.Stack.Pop(); continue; }
            switch (top.Current)
            {
                case null:
                case Wait.WaitFrame:
                    co.ReadyFrame = _world.Clock.FrameCount + 1; return;
                case Wait.WaitSeconds s:
                    co.WakeTime = _world.Clock.Time + s.Duration; co.ReadyFrame = _world.Clock.FrameCount + 1; return;
                case Wait.WaitRealSeconds r:
                    co.WakeReal = _world.Clock.RealtimeSinceStartup + r.Duration; co.ReadyFrame = _world.Clock.FrameCount + 1; return;
                case Wait.WaitEndOfFrame:
                    co.AtEndOfFrame = true; return;
                case Wait.WaitUntil u:
                    co.WakeCondition = u.Condition; co.ReadyFrame = _world.Clock.FrameCount + 1; return;
                case IEnumerator nested:
                    co.Stack.Push(nested); continue;
                case Coroutine other:
                    co.WakeCondition = () => other.IsDone; co.ReadyFrame = _world.Clock.FrameCount + 1; return;
                default:
                    co.ReadyFrame = _world.Clock.FrameCount + 1; return;
            }
        }
        co.IsDone = true;
        _running.Remove(co);
    }
}
