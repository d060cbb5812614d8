using System.Collections;
using System.Globalization;
using Corvane;
using Fourfold.Engine;

namespace Fourfold.Game;

/// <summary>
/// The palette shop of a level scene: which palette buttons are reachable from the saved progress, which still
/// need a rewarded ad, which were never chosen (the new badge), the palette in use, the shop panel, and the
/// switch between the pre-play and play modes of the level screen. The per-palette lists run in catalogue order.
/// </summary>
public class ShopSystem : Behaviour
{
    public const string ShowParameter = "Show";

    public Animator? palette;
    public bool status;
    public GameObject? buttonShop;
    public GameObject? newIcon;
    public VibrationSystem? vibrateButton;
    public List<int> levels = new();
    public List<UiButton> palettes = new();
    public List<GameObject> locks = new();
    public List<GameObject> ads = new();
    public List<GameObject> selection = new();
    public GameObject? BGPanel;
    public GameObject? overlayPanel;
    public static ShopSystem? _instance;
    private int tempIndex;
    private bool _started;

    static ShopSystem() => World.RegisterStaticReset(() => _instance = null);

    /// <summary>The palette whose rewarded ad was asked for last.</summary>
    public int PendingRewardIndex => tempIndex;

    protected override void Awake() => _instance = this;

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    protected override void Start()
    {
        for (var j = 0; j <= Reach(); j++)
        {
            Unlock(j);
            // A palette past palette 0 costs an ad until one was watched for it; it says so, past the last
            // threshold too.
            if (j != 0 && !Preferences.HasKey(SaveKeys.PaletteAdWatched(j))) SetShown(ads, j, true);
            if (j >= 1 && j < levels.Count)
            {
                Debug.Log(SaveKeys.Palette(levels[j]));
                if (!Preferences.HasKey(SaveKeys.Palette(levels[j]))) SetShown(newIcon, true);
            }
        }

        HideSelections();
        SetShown(buttonShop, LevelState.Progress != -1 && !LevelState.IsBonusLevel);
        SetShown(selection, InUse, true);

        if (SelectionManager._instance.IsAlive())
        {
            SelectionManager._instance.AssignShop(HideShopPanel);
            SelectionManager._instance.GamePlayEnd(EndGamePlay);
        }
    }

    /// <summary>
    /// The first threshold above the progress value, or 0 for none (also when that threshold is itself 0);
    /// <paramref name="reach"/> is its position in <see cref="levels"/>, -1 for none.
    /// </summary>
    public int NextThreshold(out int reach)
    {
        var progress = LevelState.Progress;
        for (var j = 0; j < levels.Count; j++)
        {
            if (levels[j] <= progress) continue;
            reach = levels[j] == 0 ? -1 : j;
            return levels[j];
        }
        reach = -1;
        return 0;
    }

    /// <summary>
    /// The last palette position within reach: up to the first threshold above the progress value, every
    /// palette once the progress is past the last threshold (or before the first one, which is 0).
    /// </summary>
    public int Reach()
    {
        var next = NextThreshold(out var k);
        return next != 0 ? k : palettes.Count - 1;
    }

    /// <summary>Opens the panel over its dimmer, which takes every press outside the panel.</summary>
    public void ShowShopPanel()
    {
        if (status) return;
        SetShown(BGPanel, true);
        if (palette.IsAlive()) palette.SetBool(ShowParameter, true);
        status = true;
    }

    /// <summary>Play has started and the picture is not finished: its palette stays as it is.</summary>
    public bool InPlay => _started && !(SelectionManager._instance.IsAlive() && SelectionManager._instance.isCompleted);

    public void ShowShopPanel(DetectDroplette? dd) => ShowShopPanel();

    /// <summary>The rules keeper's palette-panel callback: true back to pre-play, false closes the panel or starts play.</summary>
    public void HideShopPanel(bool show)
    {
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "{0} {1}", Name, show) % Colorize.Magenta);
        SwitchMode(show);
    }

    /// <summary>The panel's close control.</summary>
    public void HideShopPanel()
    {
        Debug.Log((Name + " Hide Panel") % Colorize.Magenta);
        SwitchMode(false);
    }

    private void SwitchMode(bool show)
    {
        var rules = SelectionManager._instance;
        if (show)
        {
            if (rules.IsAlive()) rules.ShowRetryPanel(false);
            SetShown(buttonShop, !LevelState.IsBonusLevel);
            return;
        }
        if (status)
        {
            // A swatch clicked while the panel is open only closes the panel.
            SetShown(BGPanel, false);
            if (palette.IsAlive()) palette.SetBool(ShowParameter, false);
            status = false;
            return;
        }
        if (rules.IsAlive())
        {
            rules.ShowCanvas();
            rules.ShowRetryPanel(true);
        }
        SetShown(buttonShop, false);
        if (vibrateButton.IsAlive()) vibrateButton.Hide();
    }

    public void EndGamePlay(DetectDroplette? dd) => SetShown(BGPanel, true);

    public void EndGamePlay() => EndGamePlay(null);

    /// <summary>Palette button <paramref name="value"/>: free and watched palettes at once, the others after their ad.</summary>
    public void ChangePalette(int value)
    {
        if (value < 0)
        {
            Debug.LogWarning("ShopSystem: no palette " + value);
            return;
        }
        // One picture, one palette: a change in play would mix two palettes in it.
        if (InPlay)
        {
            Debug.Log("ShopSystem: no palette change while a picture is in play");
            return;
        }
        if (value == 0 || Preferences.HasKey(SaveKeys.PaletteAdWatched(value)))
        {
            MarkChosen(value);
            RecomputeNewBadge();
            if (ColorManager._instance.IsAlive()) ColorManager._instance.SetIndex(value);
            return;
        }
        tempIndex = value;
        ShowSelection();
        if (!AdsManager.ShowRewarded(RewardPallete)) Toast.Say(Toast.NoVideo);
    }

    /// <summary>The rewarded ad asked for by <see cref="ChangePalette"/> paid out.</summary>
    public void RewardPallete()
    {
        Preferences.SetInt(SaveKeys.PaletteAdWatched(tempIndex), 1);
        GameSounds.Play(GameSounds.Unlock);
        SetShown(ads, tempIndex, false);
        MarkChosen(tempIndex);
        RecomputeNewBadge();
        if (!InPlay && ColorManager._instance.IsAlive()) ColorManager._instance.SetIndex(tempIndex);
        ShowSelection();
    }

    /// <summary>Moves the selection marker to the palette in use (also bound after the palette buttons' choice).</summary>
    public void ShowSelection()
    {
        HideSelections();
        SetShown(selection, InUse, true);
    }

    /// <summary>The pre-play overlay's start control.</summary>
    public void GameStarted()
    {
        _started = true;
        if (TouchDetection._instace.IsAlive()) TouchDetection._instace.GameStarted();
        StartCoroutine(DelayStart());
    }

    private IEnumerator DelayStart()
    {
        yield return Wait.EndOfFrame;
        SetShown(overlayPanel, false);
    }

    public void UNDO()
    {
        if (TouchDetection._instace.IsAlive()) TouchDetection._instace.UndoMove();
    }

    public void ClearAll()
    {
        if (SelectionManager._instance.IsAlive()) SelectionManager._instance.ResetAll();
    }

    public void GoToGallery()
    {
        if (CustomSceneManager._instance.IsAlive()) CustomSceneManager._instance.DirectSceneGallery();
    }

    public void ShowOverlap() => SetShown(overlayPanel, true);

    private void RecomputeNewBadge()
    {
        SetShown(newIcon, false);
        for (var j = 1; j <= Reach() && j < levels.Count; j++)
        {
            if (Preferences.HasKey(SaveKeys.Palette(levels[j]))) continue;
            SetShown(newIcon, true);
            return;
        }
    }

    private void MarkChosen(int index)
    {
        if (index < levels.Count) Preferences.SetInt(SaveKeys.Palette(levels[index]), 1);
        else Debug.LogWarning("ShopSystem: palette " + index + " has no threshold");
    }

    private void Unlock(int j)
    {
        if (j < palettes.Count && palettes[j].IsAlive()) palettes[j].Interactable = true;
        SetShown(locks, j, false);
    }

    private void HideSelections()
    {
        for (var j = 0; j < selection.Count; j++) SetShown(selection, j, false);
    }

    private static int InUse => ColorManager._instance.IsAlive() ? ColorManager._instance.GetIndex() : 0;

    private static void SetShown(GameObject? go, bool shown)
    {
        if (go.IsAlive()) go.SetActive(shown);
    }

    // The lists must cover every palette; an index past them is a scene fault, reported instead of thrown so the
    // rest of the shop keeps working.
    private void SetShown(List<GameObject> list, int index, bool shown)
    {
        if (index >= 0 && index < list.Count) SetShown(list[index], shown);
        else Debug.LogWarning("ShopSystem on '" + GameObject.Path + "': no entry " + index + " in a palette list");
    }
}
