using System.Globalization;
using System.Numerics;
using System.Reflection;

namespace Fourfold.Engine;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object, advanced by the world in frame phase 7 (after tweens).
/// <para>Each frame: the current state's time advances by the frame delta times the state's and the animator's
/// speed; its clip's curves are applied at that time and the events the playback passed are called (each once per
/// pass; a clip that does not loop stops at its end and calls its end events once). Then the transitions are
/// checked, "Any" ones first, each list in order; the first whose conditions hold (and whose exit time is reached)
/// is taken: the triggers it tested are cleared and the target state starts at time 0 and is applied at once. At
/// most one transition is taken per frame; states do not blend.</para>
/// <para>On enable the machine starts in the default state; when it is enabled again after being disabled it
/// starts over in the default state, and pending triggers are dropped (bools and ints keep their values).</para>
/// </summary>
public sealed class Animator : Behaviour
{
    /// <summary>
    /// Controller the tables below were built from. Ensure compares it by reference, so parameters
    /// added to the same controller object later are not picked up, while its states and
    /// transitions are read live.
    /// </summary>
    [NotCopied] private AnimatorController? _built;
    /// <summary>
    /// Holds all three kinds as ints: bools and triggers as 0 or 1. It has the same keys as _kinds,
    /// which lets Get index it without a second check.
    /// </summary>
    [NotCopied] private readonly Dictionary<string, int> _values = new();
    [NotCopied] private readonly Dictionary<string, AnimatorParameterKind> _kinds = new();
    /// <summary>
    /// Keys are a category, a colon and a name, so one name can be reported once as a bad parameter
    /// and once as a bad condition. A controller change empties it.
    /// </summary>
    [NotCopied] private readonly HashSet<string> _reported = new();
    /// <summary>
    /// Setters made for _boundClip, with their targets resolved at bind time; the two fields must
    /// change together.
    /// </summary>
    [NotCopied] private readonly List<Binding> _bindings = new();
    [NotCopied] private AnimatorState? _state;
    [NotCopied] private AnimationClip? _boundClip;
    [NotCopied] private float _time;
    /// <summary>
    /// Played second from which events are still due. It becomes positive infinity once a clip that
    /// does not loop has ended, and only entering a state brings it back down.
    /// </summary>
    [NotCopied] private float _eventsFrom;
    [NotCopied] private bool _wasDisabled;
    /// <summary>
    /// Remembered so that OnDisable leaves the list this animator joined, even if World.Current has
    /// changed since.
    /// </summary>
    [NotCopied] private World? _registeredIn;

    /// <summary>The state machine to play.</summary>
    public AnimatorController? Controller { get; set; }

    /// <summary>Multiplies every state's speed.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Name of the current state ("" without a controller).</summary>
    public string CurrentStateName { get { Ensure(); return _state?.Name ?? ""; } }

    /// <summary>Length in seconds of the current state's clip (0 without one).</summary>
    public float CurrentClipLength { get { Ensure(); return _state?.Clip?.EffectiveLength ?? 0f; } }

    /// <summary>Seconds played in the current state.</summary>
    public float StateTime { get { Ensure(); return _time; } }

    /// <summary>Played time over clip length (1 = one pass; keeps growing for looping states).</summary>
    public float NormalizedTime { get { Ensure(); return Normalized(); } }

    /// <summary>
    /// Sets a trigger until a transition uses it (or <see cref="ResetTrigger"/>). An unknown name or another kind of
    /// parameter is reported once and ignored.
    /// </summary>
    public void SetTrigger(string name) => Set(name, 1, AnimatorParameterKind.Trigger);
    /// <summary>Clears a trigger that no transition has used yet; reported like <see cref="SetTrigger"/>.</summary>
    public void ResetTrigger(string name) => Set(name, 0, AnimatorParameterKind.Trigger);
    /// <summary>Sets a bool parameter; it keeps its value until set again, even across disable and enable.</summary>
    public void SetBool(string name, bool value) => Set(name, value ? 1 : 0, AnimatorParameterKind.Bool);
    /// <summary>The bool parameter's value; false for an unknown name or another kind of parameter.</summary>
    public bool GetBool(string name) => Get(name, AnimatorParameterKind.Bool) != 0;
    /// <summary>Sets an int parameter; it keeps its value until set again, even across disable and enable.</summary>
    public void SetInteger(string name, int value) => Set(name, value, AnimatorParameterKind.Int);
    /// <summary>The int parameter's value; 0 for an unknown name or another kind of parameter.</summary>
    public int GetInteger(string name) => Get(name, AnimatorParameterKind.Int);

    /// <summary>True while the trigger is set and not yet used by a transition.</summary>
    public bool IsTriggerSet(string name) => Get(name, AnimatorParameterKind.Trigger) != 0;

    /// <summary>Jumps to a state at once, <paramref name="normalizedTime"/> into its clip, and applies it. An unknown name is reported and changes nothing.</summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        Ensure();
        var state = Controller?.FindState(stateName);
        if (state is null) { Report("play", stateName, $"has no state '{stateName}'"); return; }
        Enter(state);
        // Must follow Enter, which zeroes both fields. Moving the event position along with the
        // time keeps skipped events from being called: 0.5 into a 2 s clip starts both at 1 s. A
        // negative value counts as 0, and a state without a clip stays at 0.
        _time = _eventsFrom = MathF.Max(0f, normalizedTime) * (state.Clip?.EffectiveLength ?? 0f);
        Apply();
    }

    /// <summary>Joins the world's animators; after a disable, restarts in the default state with triggers cleared.</summary>
    protected internal override void OnEnable()
    {
        _registeredIn = World.Current;
        _registeredIn.Animators.Add(this);
        // Works on the controller built earlier; if Controller was swapped while disabled, the
        // Ensure call below rebuilds everything anyway. The first enable skips this block, which
        // keeps a state chosen by Play before it.
        if (_wasDisabled && _built is not null)
        {
            foreach (var p in _built.Parameters) if (p.Kind == AnimatorParameterKind.Trigger) _values[p.Name] = 0;
            EnterDefault();
        }
        _wasDisabled = false;
        Ensure();
    }

    /// <summary>Leaves the world's animators: the state and its time stay as they were until enabled again.</summary>
    protected internal override void OnDisable()
    {
        _registeredIn?.Animators.Remove(this);
        _registeredIn = null;
        _wasDisabled = true;
    }

    internal void Advance(float dt)
    {
        Ensure();
        if (_state is null) return;
        var before = _time;
        // Both speeds multiply, so dt 0.02 with speeds 2 and 0.5 adds 0.02 s. A negative product
        // plays backwards and stops at 0.
        _time = MathF.Max(0f, _time + dt * _state.Speed * Speed);
        // Curves come before events so that event methods see the pose of this frame.
        Apply();
        FireEvents(before);
        if (!IsAliveHere()) return; // an event may have destroyed or deactivated us
        // Applies a second time only when a state was entered, so the new state's first pose
        // replaces the old one within the same frame.
        if (TryTransition()) Apply();
    }

    // ---- parameters -------------------------------------------------------------------------

    private void Set(string name, int value, AnimatorParameterKind kind)
    {
        // Ensure has to run first: a rebuild after the write would reset the value to its default.
        Ensure();
        if (!_kinds.TryGetValue(name, out var actual)) { Report("parameter", name, $"has no parameter '{name}'"); return; }
        if (actual != kind) { Report("kind", name, $"parameter '{name}' is a {actual}, not a {kind}"); return; }
        _values[name] = value;
    }

    /// <summary>
    /// Unlike Set, a missing name or a wrong kind gives 0 without a report.
    /// </summary>
    private int Get(string name, AnimatorParameterKind kind)
    {
        Ensure();
        return _kinds.TryGetValue(name, out var actual) && actual == kind ? _values[name] : 0;
    }

    private void Report(string what, string name, string message)
    {
        // Once per name: game code may set a parameter every frame.
        if (!_reported.Add(what + ":" + name)) return;
        World.Current.ReportError($"Animator on '{SafePath()}' ({Controller?.Name ?? "no controller"}) {message}");
    }

    /// <summary>
    /// Reading the path can throw InvalidOperationException; the fallback lets the error report
    /// still go out.
    /// </summary>
    private string SafePath() { try { return GameObject.Path; } catch (InvalidOperationException) { return "?"; } }

    /// <summary>
    /// Tests this component before touching GameObject, and destruction before activity.
    /// </summary>
    private bool IsAliveHere() => !IsDestroyed && !GameObject.IsDestroyed && GameObject.ActiveInHierarchy && Enabled;

    // ---- states -----------------------------------------------------------------------------

    private void Ensure()
    {
        if (ReferenceEquals(_built, Controller)) return;
        // Set before EnterDefault runs, because that method reads _built.
        _built = Controller;
        _values.Clear(); _kinds.Clear(); _reported.Clear();
        _state = null; _boundClip = null; _bindings.Clear();
        if (_built is null) return;
        foreach (var p in _built.Parameters)
        {
            _kinds[p.Name] = p.Kind;
            // A bool default is reduced to 0 or 1, so 5 becomes 1, while an int keeps 5. Triggers
            // start cleared whatever their default says. With duplicate names the last parameter
            // wins.
            _values[p.Name] = p.Kind == AnimatorParameterKind.Trigger ? 0 : p.Kind == AnimatorParameterKind.Bool ? (p.Default != 0 ? 1 : 0) : p.Default;
        }
        EnterDefault();
    }

    /// <summary>
    /// Falls back to the first state when the default name is empty or unknown. Without any states
    /// _state stays null and Advance does nothing. It does not apply the pose; the next Advance
    /// does.
    /// </summary>
    private void EnterDefault()
    {
        var c = _built;
        if (c is null || c.States.Count == 0) { _state = null; return; }
        var state = c.DefaultState.Length > 0 ? c.FindState(c.DefaultState) : null;
        if (state is null && c.DefaultState.Length > 0) Report("default", c.DefaultState, $"has no default state '{c.DefaultState}'; starting in '{c.States[0].Name}'");
        Enter(state ?? c.States[0]);
    }

    private void Enter(AnimatorState state)
    {
        _state = state;
        _time = 0f;
        _eventsFrom = 0f;
    }

    /// <summary>
    /// Without a clip, or with one of length 0, the result is 1, so an exit time of 1 or less is
    /// reached at once. Otherwise 0.75 s of a 0.5 s clip gives 1.5.
    /// </summary>
    private float Normalized()
    {
        if (_state is null) return 0f;
        var len = _state.Clip?.EffectiveLength ?? 0f;
        return len > 0 ? _time / len : 1f;
    }

    private bool Loops => _state is not null && (_state.Loop || _state.Clip?.Loop == true);

    private bool TryTransition()
    {
        var c = _built!;
        // Unless a transition allows it, one that leads to the current state is skipped; otherwise
        // a bool that stays true would restart that state every frame.
        foreach (var t in c.Transitions)
            if (t.From == AnimatorTransition.AnyState && (t.CanTransitionToSelf || t.To != _state!.Name) && Take(t)) return true;
        foreach (var t in c.Transitions)
            if (t.From == _state!.Name && Take(t)) return true;
        return false;
    }

    private bool Take(AnimatorTransition t)
    {
        if (t.Conditions.Count == 0 && !t.HasExitTime) return false;
        // The small tolerance absorbs float error: an exit time of 1 already passes at about
        // 0.9999.
        if (t.HasExitTime && Normalized() < t.ExitTime - 1e-4f) return false;
        foreach (var cond in t.Conditions) if (!Holds(cond)) return false;
        // Looked up before triggers are cleared, so a missing target leaves them set and lets
        // later transitions be tried.
        var target = _built!.FindState(t.To);
        if (target is null) { Report("transition", t.To, $"has a transition to a missing state '{t.To}'"); return false; }
        // Clears each trigger the transition tests, whatever the mode of the condition.
        foreach (var cond in t.Conditions)
            if (_kinds.TryGetValue(cond.Parameter, out var k) && k == AnimatorParameterKind.Trigger) _values[cond.Parameter] = 0;
        Enter(target);
        return true;
    }

    private bool Holds(AnimatorCondition cond)
    {
        // A missing parameter fails the condition in every mode, IfNot included.
        if (!_values.TryGetValue(cond.Parameter, out var v)) { Report("condition", cond.Parameter, $"has a condition on a missing parameter '{cond.Parameter}'"); return false; }
        // Equality rounds the threshold, with halves going to the even number, so 2.5 compares as
        // 2. Greater and Less use it unrounded: 3 is greater than 2.5.
        return cond.Mode switch
        {
            AnimatorConditionMode.If => v != 0,
            AnimatorConditionMode.IfNot => v == 0,
            AnimatorConditionMode.Equals => v == (int)MathF.Round(cond.Threshold),
            AnimatorConditionMode.NotEqual => v != (int)MathF.Round(cond.Threshold),
            AnimatorConditionMode.Greater => v > cond.Threshold,
            AnimatorConditionMode.Less => v < cond.Threshold,
            _ => false,
        };
    }

    // ---- curves -----------------------------------------------------------------------------

    private void Apply()
    {
        var clip = _state?.Clip;
        if (clip is null) return;
        // Binding waits until a different clip is applied, so states that share a clip reuse the
        // same setters.
        if (!ReferenceEquals(clip, _boundClip)) Bind(clip);
        var len = clip.EffectiveLength;
        // With a 2 s clip at 5 s, looping samples 1 s and not looping holds at 2 s. The modulo is
        // never reached with length 0.
        var t = len <= 0 ? 0f : Loops ? _time % len : MathF.Min(_time, len);
        // A looping clip that just completed a pass shows its last frame rather than jumping back to the first.
        if (Loops && len > 0 && t == 0f && _time > 0f) t = len;
        foreach (var b in _bindings) b.Apply(b.Curve.Evaluate(t));
    }

    private void Bind(AnimationClip clip)
    {
        // Recorded even if some curves fail below, so a bad curve is left out rather than looked
        // up again each frame.
        _boundClip = clip;
        _bindings.Clear();
        foreach (var curve in clip.Curves)
        {
            var target = curve.Path.Length == 0 ? Transform : Transform.Find(curve.Path);
            if (target is null) { Report("path", clip.Name + "/" + curve.Path, $"clip '{clip.Name}' animates '{curve.Path}', which is not below it"); continue; }
            var binding = Binding.Create(curve, target);
            if (binding is null) { Report("property", clip.Name + "/" + curve.Path + "." + curve.Property, $"clip '{clip.Name}' animates '{curve.Property}' on '{curve.Path}', which it cannot set there"); continue; }
            _bindings.Add(binding);
        }
    }

    private sealed class Binding
    {
        public required AnimationCurve Curve;
        public required Action<float> Apply;

        /// <summary>
        /// Returns null for an unknown property or when no component can take the value, which Bind
        /// reports. Vector and colour setters read the current value and replace one part, so
        /// separate x and y curves on one object add up. For "active", exactly 0.5 switches off.
        /// </summary>
        public static Binding? Create(AnimationCurve curve, Transform t)
        {
            Action<float>? apply = curve.Property switch
            {
                "localPosition.x" => v => t.LocalPosition = t.LocalPosition with { X = v },
                "localPosition.y" => v => t.LocalPosition = t.LocalPosition with { Y = v },
                "localPosition.z" => v => t.LocalPosition = t.LocalPosition with { Z = v },
                "localScale.x" => v => t.LocalScale = t.LocalScale with { X = v },
                "localScale.y" => v => t.LocalScale = t.LocalScale with { Y = v },
                "localScale.z" => v => t.LocalScale = t.LocalScale with { Z = v },
                "localEulerAngles.z" => v => t.LocalEulerAngles = t.LocalEulerAngles with { Z = v },
                "active" => v => t.GameObject.SetActive(v > 0.5f),
                "alpha" => t.GameObject.GetComponent<IAlphaTarget>() is { } a ? v => a.Alpha = v : null,
                "color.r" => ColorSetter(t.GameObject, static (c, v) => c with { R = v }),
                "color.g" => ColorSetter(t.GameObject, static (c, v) => c with { G = v }),
                "color.b" => ColorSetter(t.GameObject, static (c, v) => c with { B = v }),
                "color.a" => ColorSetter(t.GameObject, static (c, v) => c with { A = v }),
                _ => null,
            };
            return apply is null ? null : new Binding { Curve = curve, Apply = apply };
        }

        /// <summary>
        /// Tries the sprite renderer, then a mesh renderer that has a material, then the first
        /// component with a public readable and writable property named Color of type Color.
        /// </summary>
        private static Action<float>? ColorSetter(GameObject go, Func<Color, float, Color> change)
        {
            if (go.GetComponent<SpriteRenderer>() is { } sr) return v => sr.Color = change(sr.Color, v);
            // The material is read again on each call, so one assigned later is coloured and a
            // removed one is skipped.
            if (go.GetComponent<MeshRenderer>() is { Material: not null } mr) return v => { if (mr.Material is { } m) m.Color = change(m.Color, v); };
            foreach (var c in go.Components)
            {
                var p = c.GetType().GetProperty("Color", BindingFlags.Public | BindingFlags.Instance);
                if (p is null || p.PropertyType != typeof(Color) || !p.CanRead || !p.CanWrite) continue;
                var comp = c;
                return v => p.SetValue(comp, change((Color)p.GetValue(comp)!, v));
            }
            return null;
        }
    }

    // ---- events -----------------------------------------------------------------------------

    private void FireEvents(float before)
    {
        var clip = _state?.Clip;
        // When time stood still or ran backwards nothing is called. Taking the maximum never
        // lowers the position, so going back from 3 s to 2 s and forward again does not repeat the
        // events between.
        if (clip is null || clip.Events.Count == 0 || _time <= before) { _eventsFrom = MathF.Max(_eventsFrom, _time); return; }
        var len = clip.EffectiveLength;
        var from = MathF.Max(_eventsFrom, before);
        var to = _time;
        // A finished clip that does not loop leaves here, since its start position is infinity.
        if (from >= to) return;
        if (Loops && len > 0)
        {
            // Every pass the playback crossed, in order.
            var first = (int)MathF.Floor(from / len);
            var last = (int)MathF.Floor(to / len);
            // Caps the passes handled in one frame at 64, which bounds the work for a very short
            // clip or a large time step.
            for (var pass = first; pass <= last && pass - first < 64; pass++)
                foreach (var e in clip.Events)
                {
                    var at = pass * len + Math.Clamp(e.Time, 0f, len);
                    // The start is included and the end is not: with a 1 s clip, an event at 0.5
                    // and a window from 0.9 to 1.5, the call at 1.5 is left to the next frame.
                    if (at >= from && at < to) Invoke(clip, e);
                }
        }
        else
        {
            var ended = to >= len;
            foreach (var e in clip.Events)
            {
                var at = Math.Clamp(e.Time, 0f, len);
                // The second test is for a step that lands exactly on the end, which the open
                // upper bound would miss. Its limit on from keeps end events silent when Play
                // started beyond the end.
                if ((at >= from && at < to) || (ended && at >= len && from <= len)) Invoke(clip, e);
            }
            if (ended) to = float.PositiveInfinity; // a finished clip calls nothing more
        }
        _eventsFrom = to;
    }

    /// <summary>
    /// Shared by all animators. The argument's type is enough for the key because matching depends
    /// on its type and not on its value; failed lookups are stored as null too.
    /// </summary>
    private static readonly Dictionary<(Type, string, Type?), MethodInfo?> MethodCache = new();

    private void Invoke(AnimationClip clip, AnimationEvent e)
    {
        var found = false;
        // Iterates over a copy because a called method may add or remove components; those
        // destroyed meanwhile are skipped. Disabled behaviours are still called.
        foreach (var c in GameObject.Components.ToArray())
        {
            if (c is not Behaviour b || c.IsDestroyed) continue;
            var m = FindMethod(c.GetType(), e.Method, e.Argument);
            if (m is null) continue;
            found = true;
            var ps = m.GetParameters();
            object?[]? args = ps.Length == 0 ? null : new[] { ConvertArg(e.Argument, ps[0].ParameterType) };
            // Reflection wraps an exception from the called method in TargetInvocationException.
            // Catching it here lets the remaining behaviours and events run.
            try { m.Invoke(b, args); }
            catch (TargetInvocationException ex)
            {
                World.Current.ReportError($"Animation event {e.Method} of clip '{clip.Name}' on '{SafePath()}' threw: {ex.InnerException?.Message}", ex.InnerException);
            }
        }
        if (!found) Report("event", clip.Name + "/" + e.Method, $"clip '{clip.Name}' calls {e.Method}, but no behaviour there has a public method of that name for that argument");
    }

    private static MethodInfo? FindMethod(Type type, string name, object? arg)
    {
        var key = (type, name, arg?.GetType());
        lock (MethodCache)
        {
            if (MethodCache.TryGetValue(key, out var cached)) return cached;
            MethodInfo? found = null;
            foreach (var m in type.GetMethods(BindingFlags.Public | BindingFlags.Instance))
            {
                if (m.Name != name) continue;
                var ps = m.GetParameters();
                // An event without an argument matches only a method without parameters, and one
                // with an argument only a method with exactly one that accepts it. The first match
                // is used.
                if (arg is null && ps.Length == 0) { found = m; break; }
                if (arg is not null && ps.Length == 1 && Accepts(ps[0].ParameterType, arg)) { found = m; break; }
            }
            return MethodCache[key] = found;
        }
    }

    /// <summary>
    /// Numbers may change type only towards int or float, so an event value of 3.0 can call a
    /// method that takes an int.
    /// </summary>
    private static bool Accepts(Type to, object arg) =>
        to.IsInstanceOfType(arg) || (arg is int or long or float or double && (to == typeof(int) || to == typeof(float)));

    /// <summary>
    /// Converting a fraction to int rounds, with halves going to the even number: 2.5 arrives as 2
    /// and 3.5 as 4.
    /// </summary>
    private static object? ConvertArg(object? arg, Type to) =>
        arg is null || to.IsInstanceOfType(arg) ? arg : Convert.ChangeType(arg, to, CultureInfo.InvariantCulture);

}
