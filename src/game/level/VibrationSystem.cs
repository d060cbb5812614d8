using Fourfold.Engine;

namespace Fourfold.Game;

/// <summary>The two vibration toggles of the level screen: the stored vibration setting, shown by which one is up.</summary>
public class VibrationSystem : Behaviour
{
    public UiButton? ON;
    public UiButton? OFF;

    protected override void Start()
    {
        var on = PlayerSettings.Vibration;
        SetShown(ON, on);
        SetShown(OFF, !on);
        if (LevelState.Progress == -1) Hide();
    }

    /// <summary>Vibration on: stored at once, and the toggle shows its new state at once.</summary>
    public void TurnON() => Set(true);

    public void TurnOFF() => Set(false);

    private void Set(bool on)
    {
        PlayerSettings.SetFlag(SaveKeys.SettingVibration, on);
        SetShown(ON, on);
        SetShown(OFF, !on);
    }

    public void Hide()
    {
        SetShown(ON, false);
        SetShown(OFF, false);
    }

    private static void SetShown(Component? button, bool shown)
    {
        if (button.IsAlive()) button.GameObject.SetActive(shown);
    }
}
