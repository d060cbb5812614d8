using Corvane;
using Fourfold.Engine;

namespace Fourfold.Game;

/// <summary>
/// The new-palette screen of the win panel: the picture of the next palette to be won and a bar that moves by one
/// level inside the span between two thresholds. A full span offers the palette for a rewarded ad.
/// Threshold entry i is the progress value at which palette i + 1 is won; a palette the player already has is
/// not offered again.
/// </summary>
public class NewPaletteOpenSystem : Behaviour
{
    public const string UnlockedText = "UNLOCKED";
    /// <summary>The label when the palette reached is already the player's.</summary>
    public const string OwnedText = "ALREADY YOURS";

    public List<Sprite> sprites = new();
    public UiImage? bar;
    public UiText? value;
    public GameObject? nextBTN;
    public GameObject? useBTN;
    public GameObject? noThanksPanel;
    public GameObject? panelHead;
    public UiImage? panelHeadImg;
    public ShopSystem? shopSystem;
    public List<int> levels = new();
    public float maxTime = 2f;
    private bool isStarted;
    private float initialValue;
    private float finalValue;
    private float time;
    private int openingPanelIndex;

    public bool IsAnimating => isStarted;
    public float InitialValue => initialValue;
    public float FinalValue => finalValue;
    public int OpeningPanelIndex => openingPanelIndex;

    protected override void Start()
    {
        if (panelHead.IsAlive()) panelHeadImg = panelHead.GetComponent<UiImage>();
        var p = LevelState.Progress;

        var a = 0;
        foreach (var level in levels)
        {
            if (level < p) continue;
            a = level;
            break;
        }
        if (a == 0) { Fallback(); return; }

        var i = levels.IndexOf(a);
        if (i >= sprites.Count) { Fallback(); return; }
        if (panelHeadImg.IsAlive()) panelHeadImg.Sprite = sprites[i];

        // Past the level list the thresholds still count: every palette can be won.
        if (p == -1) { Fallback(); return; }

        float span = levels[i], pos = p;
        if (i > 0)
        {
            span -= levels[i - 1];
            pos -= levels[i - 1];
        }
        initialValue = (pos - 1f) / span;
        if (!(initialValue > 0f)) initialValue = 0f;
        finalValue = pos / span;
        if (finalValue == 1f) RaiseUnlocked();
        openingPanelIndex = i;
        isStarted = true;
    }

    /// <summary>The palette of the span shown is already the player's (watched in the shop): it is not offered again.</summary>
    public bool IsOwned => Preferences.HasKey(SaveKeys.PaletteAdWatched(openingPanelIndex + 1));

    private void Fallback()
    {
        if (panelHead.IsAlive()) panelHead.SetActive(false);
        if (nextBTN.IsAlive()) nextBTN.SetActive(true);
    }

    protected override void Update()
    {
        if (!isStarted) return;
        time += Time.DeltaTime;
        var fraction = maxTime > 0f ? Math.Clamp(time / maxTime, 0f, 1f) : 1f;
        var progress = initialValue + (finalValue - initialValue) * fraction;
        var fill = 1f - progress;
        if (bar.IsAlive()) bar.FillAmount = fill;
        // The label is read back from the bar, so it shows what the bar shows.
        var shown = bar.IsAlive() ? bar.FillAmount : fill;
        if (value.IsAlive()) value.Text = ((int)((1f - shown) * 100f)).ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";
        if (time > maxTime)
        {
            if (finalValue == 1f && !IsOwned)
            {
                RaiseUnlocked();
                GameSounds.Play(GameSounds.Unlock);
                if (value.IsAlive()) value.Text = UnlockedText;
                if (noThanksPanel.IsAlive()) noThanksPanel.SetActive(true);
                if (useBTN.IsAlive()) useBTN.SetActive(true);
            }
            else if (finalValue == 1f)
            {
                RaiseUnlocked();
                if (value.IsAlive()) value.Text = OwnedText;
                if (nextBTN.IsAlive()) nextBTN.SetActive(true);
            }
            else if (nextBTN.IsAlive())
            {
                nextBTN.SetActive(true);
            }
            isStarted = false;
        }
    }

    private static void RaiseUnlocked() =>
        Preferences.SetInt(SaveKeys.UnlockedPalette, Preferences.GetInt(SaveKeys.UnlockedPalette, SaveKeys.UnlockedPaletteDefault) + 1);

    /// <summary>The use control: the palette for a rewarded ad; without an ad, on to the next level at once.</summary>
    public void SelectPalette()
    {
        if (!AdsManager.ShowRewarded(GiveReward)) NextLevelDirect();
    }

    public void GiveReward()
    {
        Preferences.SetInt(SaveKeys.PaletteAdWatched(openingPanelIndex + 1), 1);
        if (shopSystem.IsAlive()) shopSystem.ChangePalette(openingPanelIndex + 1);
        NextLevelDirect();
    }

    public void NoThanks()
    {
        if (GameManager._instance.IsAlive()) GameManager._instance.NextLevel();
    }

    private static void NextLevelDirect()
    {
        if (GameManager._instance.IsAlive()) GameManager._instance.NextLevelDirect();
    }
}
