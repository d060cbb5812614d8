using System.Numerics;

namespace Fourfold.Engine;

/// <summary>
/// The colliders of a world: ray casts, trigger contacts and pointer events on colliders.
/// <para>Trigger contacts: two live colliders on different objects, at least one a trigger, are in contact while
/// their shapes overlap or touch. Each frame (phase 4) contacts that ended get <see cref="ITriggerHandler.OnTriggerExit"/>
/// first, then new ones get <see cref="ITriggerHandler.OnTriggerEnter"/>, on the behaviours of both objects
/// (each told about the other's collider). A collider that is disabled, destroyed or whose object is deactivated
/// ends its contacts at the next frame; behaviours that are no longer active are not called.</para>
/// <para>Pointer: at a press, the nearest non-trigger collider under the pointer (a ray through
/// <see cref="Camera.Main"/>) gets <see cref="IPointerPressHandler.OnPointerPress"/>; at the release, that same
/// collider gets <see cref="IPointerReleaseHandler.OnPointerRelease"/>, and also
/// <see cref="IPointerTapHandler.OnPointerTap"/> when it is still the nearest collider under the pointer.
/// A press or release over an interface element reaches no collider (a release there still ends the press).
/// Calls go to every enabled behaviour of the collider's object that implements the interface.</para>
/// </summary>
public sealed class PhysicsWorld
{
    private readonly World _world;
    private readonly List<Collider> _colliders = new();
    private readonly List<Collider> _live = new();
    private readonly List<Collider> _triggers = new();
    private Dictionary<(long, long), (Collider A, Collider B)> _contacts = new();
    private Dictionary<(long, long), (Collider A, Collider B)> _next = new();
    private readonly List<(Collider A, Collider B)> _events = new();
    private readonly List<RaycastHit> _hits = new();
    private Component[] _callBuffer = new Component[8];
    private Collider? _pressed;

    internal PhysicsWorld(World world) => _world = world;

    /// <summary>Colliders attached in this world (live or not).</summary>
    public int ColliderCount => _colliders.Count;

    internal void Add(Collider c) { if (!_colliders.Contains(c)) _colliders.Add(c); }
    internal void Remove(Collider c) => _colliders.Remove(c);

    /// <summary>The nearest hit among enabled, non-trigger colliders of active objects.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        var dir = ray.Direction;
        if (dir == Vector3.Zero || maxDistance < 0 || float.IsNaN(maxDistance)) return false;
        var reach = Reach(maxDistance);
        Collider? best = null;
        float bestDistance = float.PositiveInfinity;
        Vector3 bestNormal = default;
        foreach (var c in _colliders)
        {
            if (c.IsTrigger || !c.IsLive) continue;
            if (c.Raycast(ray.Origin, dir, MathF.Min(reach, bestDistance), out var d, out var n) && d < bestDistance)
            {
                best = c; bestDistance = d; bestNormal = n;
            }
        }
        if (best is null) return false;
        hit = new RaycastHit(best, ray.GetPoint(bestDistance), bestDistance, bestNormal);
        return true;
    }

    /// <summary>Every hit among enabled, non-trigger colliders of active objects, nearest first.</summary>
    public RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity)
    {
        var dir = ray.Direction;
        if (dir == Vector3.Zero || maxDistance < 0 || float.IsNaN(maxDistance)) return Array.Empty<RaycastHit>();
        var reach = Reach(maxDistance);
        _hits.Clear();
        foreach (var c in _colliders)
        {
            if (c.IsTrigger || !c.IsLive) continue;
            if (c.Raycast(ray.Origin, dir, reach, out var d, out var n)) _hits.Add(new RaycastHit(c, ray.GetPoint(d), d, n));
        }
        _hits.Sort(static (a, b) => a.Distance != b.Distance ? a.Distance.CompareTo(b.Distance) : a.Collider.Id.CompareTo(b.Collider.Id));
        return _hits.ToArray();
    }

    // A hair of slack so that a surface exactly maxDistance away (a 10-unit ray from a camera 10 units up) counts.
    private static float Reach(float maxDistance) => float.IsPositiveInfinity(maxDistance) ? maxDistance : maxDistance + 1e-4f * MathF.Max(1f, maxDistance);

    /// <summary>Frame phase 4: trigger enter/exit, then press/release/tap on colliders under the pointer.</summary>
    internal void Step()
    {
        StepTriggers();
        StepPointer();
    }

    private void StepTriggers()
    {
        if (_contacts.Count == 0)
        {
            var anyTrigger = false;
            foreach (var c in _colliders) if (c.IsTrigger && c.IsLive) { anyTrigger = true; break; }
            if (!anyTrigger) return;
        }
        _live.Clear(); _triggers.Clear(); _next.Clear();
        foreach (var c in _colliders)
            if (c.IsLive) { _live.Add(c); if (c.IsTrigger) _triggers.Add(c); }
        foreach (var t in _triggers)
        {
            var ts = t.ToOverlapShape();
            var tb = t.Bounds;
            foreach (var o in _live)
            {
                if (ReferenceEquals(o, t) || ReferenceEquals(o.GameObject, t.GameObject)) continue;
                if (o.IsTrigger && o.Id < t.Id) continue; // a trigger pair is visited once
                if (!tb.Intersects(o.Bounds)) continue;
                var os = o.ToOverlapShape();
                if (!OverlapShape.Overlap(ts, os)) continue;
                var key = t.Id < o.Id ? (t.Id, o.Id) : (o.Id, t.Id);
                _next[key] = t.Id < o.Id ? (t, o) : (o, t);
            }
        }

        _events.Clear();
        foreach (var (key, pair) in _contacts) if (!_next.ContainsKey(key)) _events.Add(pair);
        var exits = _events.Count;
        foreach (var (key, pair) in _next) if (!_contacts.ContainsKey(key)) _events.Add(pair);
        (_contacts, _next) = (_next, _contacts);

        for (var i = 0; i < _events.Count; i++)
        {
            var (a, b) = _events[i];
            var enter = i >= exits;
            DeliverTrigger(a, b, enter);
            DeliverTrigger(b, a, enter);
        }
        _events.Clear();
    }

    private void DeliverTrigger(Collider self, Collider other, bool enter)
    {
        if (self.GameObject.IsDestroyed || !self.GameObject.ActiveInHierarchy) return;
        var n = Snapshot(self.GameObject);
        for (var i = 0; i < n; i++)
        {
            if (_callBuffer[i] is ITriggerHandler h && _callBuffer[i] is Behaviour b && b.IsActiveAndEnabled)
            {
                try { if (enter) h.OnTriggerEnter(other); else h.OnTriggerExit(other); }
                catch (Exception e) { _world.ReportError($"{b.GetType().Name} on '{self.GameObject.Path}' threw in {(enter ? "OnTriggerEnter" : "OnTriggerExit")}: {e.Message}", e); }
            }
            _callBuffer[i] = null!;
        }
    }

    private void StepPointer()
    {
        var input = _world.Input;
        if (!input.PointerPressed && !input.PointerReleased) return;
        var pos = input.PointerPosition;
        if (input.PointerPressed)
        {
            _pressed = PickAt(pos);
            if (_pressed is not null) Deliver(_pressed, PointerCall.Press);
        }
        if (input.PointerReleased)
        {
            var pressed = _pressed;
            _pressed = null;
            if (pressed is null || pressed.IsDestroyed || pressed.GameObject.IsDestroyed) return;
            var under = PickAt(pos);
            Deliver(pressed, PointerCall.Release);
            if (ReferenceEquals(under, pressed)) Deliver(pressed, PointerCall.Tap);
        }
    }

    private Collider? PickAt(Vector2 screen)
    {
        if (PointerOverUi(screen)) return null;
        var cam = Camera.Main;
        if (cam is null) return null;
        return Raycast(cam.ScreenPointToRay(screen), out var hit) ? hit.Collider : null;
    }

    private bool PointerOverUi(Vector2 screen) => _world.Ui.IsPointerOverUi(screen);

    private enum PointerCall { Press, Release, Tap }

    private void Deliver(Collider target, PointerCall call)
    {
        var go = target.GameObject;
        var n = Snapshot(go);
        for (var i = 0; i < n; i++)
        {
            var c = _callBuffer[i];
            _callBuffer[i] = null!;
            if (c is not Behaviour b || !b.IsActiveAndEnabled) continue;
            try
            {
                switch (call)
                {
                    case PointerCall.Press when c is IPointerPressHandler h: h.OnPointerPress(); break;
                    case PointerCall.Release when c is IPointerReleaseHandler h: h.OnPointerRelease(); break;
                    case PointerCall.Tap when c is IPointerTapHandler h: h.OnPointerTap(); break;
                }
            }
            catch (Exception e) { _world.ReportError($"{b.GetType().Name} on '{go.Path}' threw in pointer {call.ToString().ToLowerInvariant()}: {e.Message}", e); }
        }
    }

    // Handlers may add or remove components; call the ones present when the event happened.
    private int Snapshot(GameObject go)
    {
        var list = go.Components;
        if (_callBuffer.Length < list.Count) _callBuffer = new Component[Math.Max(list.Count, _callBuffer.Length * 2)];
        var n = 0;
        foreach (var c in list) if (!c.IsDestroyed) _callBuffer[n++] = c;
        return n;
    }
}
