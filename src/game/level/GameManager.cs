using Corvane;
using Fourfold.Engine;

namespace Fourfold.Game;

/// <summary>The level scene's settings (bonus level, gallery position) and the ways out of the level.</summary>
public class GameManager : Behaviour
{
    public static GameManager? _instance;

    static GameManager() => World.RegisterStaticReset(() => _instance = null);

    public bool bonusLevel;
    public int value;

    /// <summary>Delay between the interstitial request and the load sequence.</summary>
    public const float NextLevelDelay = 0.2f;

    // The first request to leave the scene wins; a second press of a button during the fade would otherwise ask
    // for a second interstitial and a second scene change.
    private bool _leaving;

    protected override void Awake() => _instance = this;

    /// <summary>Moves on after a win; the first bonus level ever finished opens the gallery.</summary>
    public void NextLevel()
    {
        if (!Leave()) return;
        // A picture replayed from the gallery goes back to the gallery.
        if (LevelState.IsReplayingBonus)
        {
            Preferences.DeleteKey(SaveKeys.OnPreviousBonus);
            if (CustomSceneManager._instance.IsAlive()) CustomSceneManager._instance.DirectSceneGallery();
            return;
        }
        if (!bonusLevel || Preferences.HasKey(SaveKeys.FirstBonusStarted))
        {
            AdsManager.ShowInterstitial();
            if (CustomSceneManager._instance.IsAlive())
                CustomSceneManager._instance.LoadNextSceneWithDelay(NextLevelDelay, SceneLoadMode.Single);
            return;
        }

        Preferences.SetString(SaveKeys.FirstBonusStarted, SaveKeys.FirstBonusStartedValue);
        Preferences.SetInt(SaveKeys.ArtMutiple, value);
        if (CustomSceneManager._instance.IsAlive()) CustomSceneManager._instance.DirectSceneGallery();
        if (UpdateLevelText._instance.IsAlive()) UpdateLevelText._instance.HideText();
    }

    /// <summary>Next scene at once, without the interstitial.</summary>
    public void NextLevelDirect()
    {
        if (!Leave()) return;
        if (CustomSceneManager._instance.IsAlive())
            CustomSceneManager._instance.LoadNextSceneWithDelay(0f, SceneLoadMode.Single);
    }

    /// <summary>Plays the level again from a blank picture.</summary>
    public void ReloadLevel()
    {
        if (!Leave()) return;
        PictureInProgress.Forget();
        if (CustomSceneManager._instance.IsAlive())
            CustomSceneManager._instance.ReloadSameSceneWithDelay(0f, SceneLoadMode.Single);
    }

    private bool Leave()
    {
        if (_leaving) return false;
        _leaving = true;
        return true;
    }
}
