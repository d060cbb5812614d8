/*
 * Start picks which of the two buttons shows from the shared flag, and the turn methods write that
 * flag only while its manager is alive.
 */
using Fourfold.Engine;

namespace Fourfold.Game;

/// <summary>The two vibration toggles of the level screen, acting on <see cref="SDKManager.isVibration"/>.</summary>
public class VibrationSystem : Behaviour
{
    public UiButton? ON;
    public UiButton? OFF;

    protected override void Start()
    {
        // With no live manager, vibration counts as on.
        var on = !SDKManager._instance.IsAlive() || SDKManager._instance.isVibration;
        SetShown(ON, on);
        SetShown(OFF, !on);
        // Runs last, since the calls above would show a button again.
        if (LevelState.Progress == -1) Hide();
    }

    public void TurnON()
    {
        if (SDKManager._instance.IsAlive()) SDKManager._instance.isVibration = true;
    }

    public void TurnOFF()
    {
        if (SDKManager._instance.IsAlive()) SDKManager._instance.isVibration = false;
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
