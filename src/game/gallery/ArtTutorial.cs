/*
 * Start chooses the first hint from saved keys, and Update runs an idle timer that shows the slide
 * hint once time reaches maxTimeWait. A press hides that hint and stops the timer, and a release
 * restarts it from zero. isTracking tells whether the timer runs.
 */
using Fourfold.Engine;

namespace Fourfold.Game;

/// <summary>The gallery's two hints: the first-visit hint after a bonus level, and the slide hint after idle time.</summary>
public class ArtTutorial : Behaviour
{
    public const float FirstVisitDelay = 1.5f;

    public GameObject? tuts;
    public GameObject? tutsSlide;
    private bool isTracking = true;
    public float maxTimeWait = 2f;
    /// <summary>
    /// Below zero, so with the default wait the first count takes 2.5 seconds and later ones 2.
    /// </summary>
    private float time = -0.5f;

    protected override void Start()
    {
        if (Preferences.HasKey(SaveKeys.FirstBonusStarted) && !Preferences.HasKey(SaveKeys.TutBack))
        {
            if (tutsSlide.IsAlive()) tutsSlide.SetActive(false);
            isTracking = false;
            // Stored before the hint appears, so later visits skip this branch while the key
            // exists.
            Preferences.SetInt(SaveKeys.TutBack, 1);
            Tween.Sequence(this).AppendInterval(FirstVisitDelay).AppendCallback(() => { if (tuts.IsAlive()) tuts.SetActive(true); });
        }
        else if (!Preferences.HasKey(SaveKeys.TutDone))
        {
            // Fills the timer, so the first Update shows the slide hint without a wait.
            time = maxTimeWait;
        }
    }

    protected override void Update()
    {
        if (isTracking)
        {
            time += Time.DeltaTime;
            if (time >= maxTimeWait)
            {
                Preferences.SetInt(SaveKeys.TutDone, 1);
                if (tutsSlide.IsAlive()) tutsSlide.SetActive(true);
                isTracking = false;
            }
        }
        var input = World.Current.Input;
        if (input.PointerPressed)
        {
            if (tutsSlide.IsAlive()) tutsSlide.SetActive(false);
            isTracking = false;
        }
        else if (input.PointerReleased)
        {
            time = 0f;
            isTracking = true;
        }
    }
}
