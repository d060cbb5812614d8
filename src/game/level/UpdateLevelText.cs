/*
 * Chooses which of two labels the level scene shows and keeps the progress bar in line with that
 * choice. Start decides from the saved progress and records the result in bonusTextStatus, which
 * ShowText and Progress rely on later. A scene marked as a bonus level bypasses the decision and
 * shows BonusText with no bar. After a win SelectionManager calls Progress and then HideText;
 * after a loss it calls HideText, and ShowText on retry or reset.
 */
using System.Collections;
using System.Globalization;
using Fourfold.Engine;

namespace Fourfold.Game;

/// <summary>The level number label, the "BONUS LEVEL" label and the progress bar towards the next bonus level.</summary>
public class UpdateLevelText : Behaviour
{
    public UiText? text;
    public UiText? BonusText;
    public UiImage? bar;
    public GameObject? barText;
    public GameObject? barParent;
    public static UpdateLevelText? _instance;
    /// <summary>
    /// True when BonusText is the label in use, which covers plain numbers past maximumBonusLevel
    /// as well as multiples of six.
    /// </summary>
    public bool bonusTextStatus;
    public int maximumBonusLevel = 113;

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

        var progress = LevelState.Progress;
        var number = progress + 1;
        // Tested before the multiple of six, so past the limit the number wins: with a maximum of
        // 113, progress 119 shows "LEVEL 120", not "BONUS LEVEL".
        if (progress > maximumBonusLevel)
        {
            bonusTextStatus = true;
            if (text is not null) text.Enabled = false;
            if (BonusText is not null)
            {
                BonusText.Text = Label(number);
                SetShown(BonusText, true);
            }
            if (barParent.IsAlive()) barParent.SetActive(false);
        }
        else if (number % BonusEvery == 0)
        {
            if (BonusText is not null)
            {
                BonusText.Text = "BONUS LEVEL";
                SetShown(BonusText, true);
            }
            bonusTextStatus = true;
            if (barParent.IsAlive()) barParent.SetActive(false);
            if (barText.IsAlive()) barText.SetActive(false);
            if (text is not null) text.Enabled = false;
        }
        else
        {
            bonusTextStatus = false;
            if (text is not null)
            {
                text.Text = Label(number);
                text.Enabled = true;
            }
            if (barParent.IsAlive()) barParent.SetActive(true);
            if (barText.IsAlive()) barText.SetActive(true);
            // The remainder is at most 4 here, since 5 would make the number a multiple of six;
            // progress 8 gives 2 / 5 = 0.4.
            if (bar is not null) bar.FillAmount = (progress % BonusEvery) / 5f;
        }
    }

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
        // Checked before bonusTextStatus because Start returns without setting it in such a scene.
        if (LevelState.IsBonusLevel)
        {
            HideText();
            SetShown(BonusText, true);
            return;
        }
        HideDecoration();
        if (!bonusTextStatus) SetShown(text, true);
        else SetShown(BonusText, true);
        if (barParent.IsAlive()) barParent.SetActive(!bonusTextStatus);
    }

    /// <summary>Starts the bar's step of one fifth, unless the label is the bonus one.</summary>
    public void Progress()
    {
        if (LevelState.IsBonusLevel || bonusTextStatus) return;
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
