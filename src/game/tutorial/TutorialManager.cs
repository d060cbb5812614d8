using Fourfold.Engine;

namespace Fourfold.Game;

/// <summary>
/// Guide of the first tutorial level: four hints that follow the colour clicks and paints, two colliders swapped
/// after the first paint, and a pointer animation triggered after a short idle time.
/// </summary>
public class TutorialManager : Behaviour
{
    public const string TriggerLeft = "Left";
    public const string TriggerRightFirst = "Right_First";
    public const string TriggerRightLast = "Right_Last";
    /// <summary>The hand goes: the area it pointed at has been painted.</summary>
    public const string TriggerDone = "Done";
    /// <summary>Seconds of the nudge a hint gives when a tap lands where nothing can be painted yet.</summary>
    public const float NudgeTime = 0.3f;

    public List<Animator> animations = new();
    private readonly int animIndex = 0;
    public Collider? col1;
    public Collider? col2;
    public Animator? anim;
    private readonly float maxTimeWait = 0.6f;
    private bool isTracking;
    private bool isDone;
    private float time;
    private int index = -1;
    private bool value;
    // The petal the hand points at after the first paint has been painted: the hand has nothing left to show.
    private bool _handDone;
    private TweenSequence? _nudge;

    public bool IsDone => isDone;
    public int FirstPaintedIndex => index;
    public bool IsTracking => isTracking;

    protected override void Start()
    {
        SetHint(animIndex, true);
        var touch = TouchDetection._instace;
        if (!touch.IsAlive()) return;
        touch.clickEvent = ClickEvent;
        touch.AddEvent(StartFillN, FinishAreaFillN, RecallN);
    }

    public void ClickEvent(DetectDroplette? dd) => Changing(value ? 2 : 0);

    public void StartFillN(DetectDroplette? dd) { }

    public void RecallN(DetectDroplette? dd) { }

    public void FinishAreaFillN(DetectDroplette? dd)
    {
        if (!isDone)
        {
            isDone = true;
            if (col1.IsAlive()) col1.Enabled = false;
            if (col2.IsAlive()) col2.Enabled = true;
            index = SelectionManager._instance.IsAlive() ? SelectionManager._instance.GetFilledIndex() : -1;
            Changing(1);
        }
        else if (!_handDone)
        {
            // The second paint: the hand stops pointing (it would stay on a painted petal).
            _handDone = true;
            isTracking = false;
            Point(TriggerDone);
        }
        Changing(3);
    }

    /// <summary>
    /// A tap where nothing can be painted yet (on the guard around the hinted area): the hint on screen shakes,
    /// so the player sees that the tap was noticed and reads it again.
    /// </summary>
    public void Nudge()
    {
        if (_nudge is { IsPlaying: true }) return;
        var rect = animations.FirstOrDefault(a => a.IsAlive() && a.GameObject.ActiveInHierarchy)?.GetComponent<UiRect>();
        if (rect is null) return;
        var home = rect.AnchoredPosition;
        var offset = 0f;
        void Set(float x) { offset = x; rect.AnchoredPosition = home + new System.Numerics.Vector2(x, 0f); }
        var step = NudgeTime / 4f;
        _nudge = Tween.Sequence(this)
            .Append(Tween.To(() => offset, Set, -24f, step, this))
            .Append(Tween.To(() => offset, Set, 24f, step, this))
            .Append(Tween.To(() => offset, Set, -12f, step, this))
            .Append(Tween.To(() => offset, Set, 0f, step, this));
    }

    /// <summary>One step of the hint row.</summary>
    public void Changing(int i)
    {
        switch (i)
        {
            case 0:
                SetHint(0, false);
                SetHint(1, true);
                break;
            case 1:
                value = true;
                SetHint(1, false);
                SetHint(2, true);
                // The player has to pick a colour again before the next paint; no swatch may look picked meanwhile.
                if (TouchDetection._instace.IsAlive()) TouchDetection._instace.ClearSelection();
                break;
            case 2:
                SetHint(2, false);
                SetHint(index != 0 ? 3 : 1, true);
                break;
            case 3:
                SetHint(1, false);
                SetHint(3, false);
                break;
        }
    }

    protected override void Update()
    {
        if (isTracking && !_handDone)
        {
            time += Time.DeltaTime;
            // Tracking goes on, so the trigger is set again every frame until the next press.
            if (time >= maxTimeWait) Point(!isDone ? TriggerLeft : index == 0 ? TriggerRightFirst : TriggerRightLast);
        }
        var input = World.Current.Input;
        if (input.PointerPressed) isTracking = false;
        else if (input.PointerReleased && !_handDone)
        {
            time = 0f;
            isTracking = true;
        }
    }

    // One hand target at a time: a trigger left set from an earlier target (the hand's own state does not take it)
    // would send the hand back there later, onto an area already painted.
    private void Point(string trigger)
    {
        if (!anim.IsAlive()) return;
        foreach (var t in new[] { TriggerLeft, TriggerRightFirst, TriggerRightLast, TriggerDone })
            if (t != trigger) anim.ResetTrigger(t);
        anim.SetTrigger(trigger);
    }

    // Four hints are scene data; a missing one is reported, not thrown, so the level stays playable.
    private void SetHint(int k, bool shown)
    {
        if (k >= 0 && k < animations.Count && animations[k].IsAlive()) animations[k].GameObject.SetActive(shown);
        else Debug.LogWarning("TutorialManager on '" + GameObject.Path + "': no hint " + k);
    }
}
