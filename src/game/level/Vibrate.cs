using Fourfold.Engine;

namespace Fourfold.Game;

/// <summary>
/// The device vibrator, reached through the Java bridge: the player class, its current activity and that
/// activity's "vibrator" system service. Where the bridge has no such class (the desktop) every call does nothing.
/// </summary>
public sealed class Vibrate
{
    public const string PlayerClassName = "com.fourfold.player.GamePlayer";
    public const string VibratorService = "vibrator";

    public readonly JavaClass? playerClass;
    public readonly JavaObject? currentActivity;
    public readonly JavaObject? sysService;

    public Vibrate()
    {
        try
        {
            playerClass = new JavaClass(PlayerClassName);
            currentActivity = playerClass.GetStatic<JavaObject>("currentActivity");
            sysService = currentActivity?.Call<JavaObject>("getSystemService", VibratorService);
        }
        catch (JavaException e)
        {
            playerClass = null;
            currentActivity = null;
            sysService = null;
            Debug.Log("No vibrator on this device: " + e.Message);
        }
    }

    public void vibrate() => sysService?.Call("vibrate");

    public void vibrate(long milliseconds) => sysService?.Call("vibrate", milliseconds);

    public void vibrate(long[] pattern, int repeat) => sysService?.Call("vibrate", pattern, repeat);

    public void cancel() => sysService?.Call("cancel");

    public bool hasVibrator() => sysService is not null && sysService.Call<bool>("hasVibrator");
}
