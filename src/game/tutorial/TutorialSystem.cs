using Fourfold.Engine;

namespace Fourfold.Game;

/// <summary>One step of a scripted tutorial: the area it waits for and the scene event run when it is painted.</summary>
public sealed class Tutorial
{
    public CallList uEvent = new();
    public DetectDroplette? dd;
}

/// <summary>Scripted tutorial guide: each entry runs its event once, on the first paint of its area not yet used.</summary>
public class TutorialSystem : Behaviour
{
    public const string IndexParameter = "Index";

    public Animator? anim;
    public List<Tutorial> sequence = new();

    protected override void Start()
    {
        if (TouchDetection._instace.IsAlive()) TouchDetection._instace.AddEvent(StartFill, FinishAreaFill, Recall);
    }

    public void StartFill(DetectDroplette? dd) { }

    public void Recall(DetectDroplette? dd) { }

    public void FinishAreaFill(DetectDroplette? dd)
    {
        Debug.Log(dd.IsAlive() ? dd.Name : "no area");
        if (!dd.IsAlive()) return;
        var entry = sequence.FirstOrDefault(e => e is not null && e.dd.IsAlive() && ReferenceEquals(e.dd, dd));
        if (entry is null) return;
        // Removed first so that an event that paints again cannot run the same entry twice.
        sequence.Remove(entry);
        entry.uEvent?.Invoke();
    }

    /// <summary>Offered to the entries' events: moves the guide animation to step <paramref name="i"/>.</summary>
    public void SetAnim(int i)
    {
        if (anim.IsAlive()) anim.SetInteger(IndexParameter, i);
    }
}
