using System.Collections;

namespace Fourfold.Engine;

/// <summary>
/// A component with a lifecycle. The calls arrive in this order:
/// <list type="number">
/// <item><see cref="Awake"/>: once, when the object is first active in the hierarchy (for a scene load, in the
/// scene file's object order, after every object of the scene exists and all fields are set).</item>
/// <item><see cref="OnEnable"/>: right after Awake, and whenever the component or its object becomes active again.</item>
/// <item><see cref="Start"/>: once, in the frame's start phase, before the component's first <see cref="Update"/>
/// (again in object order for a scene load).</item>
/// <item><see cref="Update"/> then <see cref="LateUpdate"/>: every frame while enabled and active.</item>
/// <item><see cref="OnDisable"/>: when disabled, deactivated or destroyed while enabled.</item>
/// <item><see cref="OnDestroy"/>: once, at the end of the frame in which it (or its object or scene) was destroyed.</item>
/// </list>
/// Coroutines started by a behaviour belong to it: they stop when it is disabled, deactivated or destroyed.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    internal bool AwakeCalled;
    internal bool StartCalled;
    internal bool EnabledCalled; // OnEnable delivered and OnDisable not yet

    /// <summary>Whether the behaviour receives updates. Setting it runs OnEnable/OnDisable as needed.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            World.Current.RefreshEnabled(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && GameObject.ActiveInHierarchy;

    /// <summary>Called once when the component comes to life.</summary>
    protected internal virtual void Awake() { }
    /// <summary>Called when the component becomes enabled and active.</summary>
    protected internal virtual void OnEnable() { }
    /// <summary>Called before the first update.</summary>
    protected internal virtual void Start() { }
    /// <summary>Called every frame.</summary>
    protected internal virtual void Update() { }
    /// <summary>Called every frame after tweens and animators.</summary>
    protected internal virtual void LateUpdate() { }
    /// <summary>Called when the component stops being enabled and active.</summary>
    protected internal virtual void OnDisable() { }
    /// <summary>Called once when the component is destroyed.</summary>
    protected internal virtual void OnDestroy() { }

    /// <summary>Starts a coroutine owned by this behaviour. Yield <see cref="Wait"/> values, null for one frame, or another IEnumerator to run it nested.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => World.Current.Coroutines.Start(this, routine);

    /// <summary>Stops one coroutine of this behaviour; stopping a finished or null one does nothing.</summary>
    public void StopCoroutine(Coroutine? coroutine) { if (coroutine != null) World.Current.Coroutines.Stop(coroutine); }

    /// <summary>Stops every coroutine of this behaviour.</summary>
    public void StopAllCoroutines() => World.Current.Coroutines.StopAll(this);
}
