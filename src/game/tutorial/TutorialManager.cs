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
        Changing(3);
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
                // The player has to pick a colour again before the next paint.
                if (TouchDetection._instace.IsAlive()) TouchDetection._instace.ClearSelectionSimple();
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
        if (isTracking)
        {
            time += Time.DeltaTime;
            // Tracking goes on, so the trigger is set again every frame until the next press.
            if (time >= maxTimeWait && anim.IsAlive())
                anim.SetTrigger(!isDone ? TriggerLeft : index == 0 ? TriggerRightFirst : TriggerRightLast);
        }
        var input = World.Current.Input;
        if (input.PointerPressed) isTracking = false;
        else if (input.PointerReleased)
        {
            time = 0f;
            isTracking = true;
        }
    }

    // Four hints are scene data; a missing one is reported, not thrown, so the level stays playable.
    private void SetHint(int k, bool shown)
    {
        if (k >= 0 && k < animations.Count && animations[k].IsAlive()) animations[k].GameObject.SetActive(shown);
        else Debug.LogWarning("TutorialManager on '" + GameObject.Path + "': no hint " + k);
    }
}
