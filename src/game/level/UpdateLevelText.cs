using System.Collections;
using System.Globalization;
using Fourfold.Engine;

namespace Fourfold.Game;

/// <summary>
/// The level label ("TUTORIAL", "LEVEL 01" for the first level after the tutorials, "BONUS LEVEL" for bonus
/// pictures only) and the progress bar towards the next bonus level.
/// </summary>
public class UpdateLevelText : Behaviour
{
    public UiText? text;
    public UiText? BonusText;
    public UiImage? bar;
    public GameObject? barText;
    public GameObject? barParent;
    public static UpdateLevelText? _instance;
    public bool bonusTextStatus;
    public int maximumBonusLevel = 113;
    private bool _showBar;

    static UpdateLevelText() => World.RegisterStaticReset(() => _instance = null);

    /// <summary>Every sixth level number carries the bonus label.</summary>
    public const int BonusEvery = 6;
    private const int BarSteps = 10;
    private const float BarStepWait = 0.05f;
    private const float BarStepAmount = 0.02f;

    protected override void Awake() => _instance = this;

    protected override void Start()
    {
        text = GetComponent<UiText>() ?? text;
        if (LevelState.IsBonusLevel)
        {
            HideText();
            SetShown(BonusText, true);
            return;
        }
        HideDecoration();

        var progress = LevelState.ShownProgress;
        if (CustomSceneManager._instance.IsAlive() && CustomSceneManager._instance.IsTutorialLevel())
        {
            ShowOrdinary("TUTORIAL", bar: false);
        }
        else if (progress > maximumBonusLevel)
        {
            bonusTextStatus = true;
            _showBar = false;
            if (text is not null) text.Enabled = false;
            if (BonusText is not null)
            {
                BonusText.Text = Label(LevelNumber(progress));
                SetShown(BonusText, true);
            }
            if (barParent.IsAlive()) barParent.SetActive(false);
        }
        else if (IsBonusPosition(progress))
        {
            // A bonus position played with an ordinary picture (a random level past the list): its number, and
            // no bar, which has already run full towards this position.
            ShowOrdinary(Label(LevelNumber(progress)), bar: false);
        }
        else
        {
            ShowOrdinary(Label(LevelNumber(progress)), bar: true);
            if (bar is not null) bar.FillAmount = (progress % BonusEvery) / 5f;
        }
    }

    private void ShowOrdinary(string label, bool bar)
    {
        bonusTextStatus = false;
        _showBar = bar;
        if (text is not null)
        {
            text.Text = label;
            text.Enabled = true;
        }
        if (barParent.IsAlive()) barParent.SetActive(bar);
        if (barText.IsAlive()) barText.SetActive(bar);
    }

    /// <summary>
    /// The number a player sees for the progress value: the first level after the tutorials is 1, so list levels
    /// show the number of their scene name. Tutorials are counted by the scene sequencer (none without one).
    /// </summary>
    public static int LevelNumber(int progress)
    {
        var tutorials = CustomSceneManager._instance.IsAlive() ? CustomSceneManager._instance.tutorials.Count : 0;
        return progress - tutorials + 2;
    }

    /// <summary>The progress values at which a bonus picture comes: every sixth, counted from the first tutorial.</summary>
    public static bool IsBonusPosition(int progress) => (progress + 1) % BonusEvery == 0;

    /// <summary>The bar is shown and steps at a win.</summary>
    public bool ShowsBar => _showBar && !LevelState.IsBonusLevel;

    /// <summary>"LEVEL " and the number with at least two digits.</summary>
    public static string Label(int number) => "LEVEL " + number.ToString("00", CultureInfo.InvariantCulture);

    public void HideText()
    {
        SetShown(text, false);
        SetShown(BonusText, false);
        if (barParent.IsAlive()) barParent.SetActive(false);
    }

    /// <summary>Shows the label again after a retry.</summary>
    public void ShowText()
    {
        if (LevelState.IsBonusLevel)
        {
            HideText();
            SetShown(BonusText, true);
            return;
        }
        HideDecoration();
        if (!bonusTextStatus) SetShown(text, true);
        else SetShown(BonusText, true);
        if (barParent.IsAlive()) barParent.SetActive(_showBar);
    }

    /// <summary>Starts the bar's step of one fifth, unless no bar is shown.</summary>
    public void Progress()
    {
        if (!ShowsBar) return;
        StartCoroutine(ProgressStep());
    }

    /// <summary>
    /// Ten steps of 0.02 add 0.2, one level's fifth of the bar, over about 0.5 s;
    /// SelectionManager's ProgressWait of 0.7 s leaves room for that.
    /// </summary>
    private IEnumerator ProgressStep()
    {
        for (var k = 0; k < BarSteps; k++)
        {
            yield return Wait.Seconds(BarStepWait);
            if (bar is not null) bar.FillAmount += BarStepAmount;
        }
    }

    private void HideDecoration()
    {
        if (BonusText is not null && BonusText.Transform.ChildCount > 0)
            BonusText.Transform.GetChild(0).GameObject.SetActive(false);
    }

    private static void SetShown(Component? label, bool shown)
    {
        // Switches the label's whole object, separate from the text.Enabled flag that Start sets
        // on the component.
        if (label.IsAlive()) label.GameObject.SetActive(shown);
    }
}
