using Corvane;
using Fourfold.Engine;

namespace Fourfold.Game;

/// <summary>The skip button: a rewarded ad completes the level without playing it.</summary>
public class SkipSystem : Behaviour
{
    public UiButton? btn;
    public static SkipSystem? _instance;

    static SkipSystem() => World.RegisterStaticReset(() => _instance = null);

    private bool _rewarded;

    protected override void Awake() => _instance = this;

    protected override void Start()
    {
        // A replay from the map cannot be skipped: there is nothing to earn.
        if (LevelState.IsBonusLevel || LevelMap.IsReplaying) HideSystem();
    }

    /// <summary>The skip control: a rewarded ad, or a word that none is there.</summary>
    public void Skip()
    {
        if (!AdsManager.ShowRewarded(RewardCallback)) Toast.Say(Toast.NoVideo);
    }

    /// <summary>The reward: counts the level as completed and moves on.</summary>
    public void RewardCallback()
    {
        // One skip per scene, even if a second reward arrives.
        if (_rewarded) return;
        _rewarded = true;
        if (btn is not null) btn.Interactable = false;
        PictureInProgress.Forget();
        var progress = LevelState.Progress;
        if (SDKManager._instance.IsAlive()) SDKManager._instance.ReportLevelSkip(progress);

        // A level already won has saved its progress; saving again would pass over the next level unplayed.
        var won = SelectionManager._instance.IsAlive() && SelectionManager._instance.isCompleted && !SelectionManager._instance.isFailed;
        var sequencer = CustomSceneManager._instance;
        if (!sequencer.IsAlive()) return;
        if (!LevelState.IsReplay && !won) sequencer.SaveLevels();
        sequencer.LoadNextSceneWithDelay(0f, SceneLoadMode.Single);
    }

    public void HideSystem() => GameObject.SetActive(false);

    public void ShowSystem() => GameObject.SetActive(true);
}
