using Fourfold.Engine;

namespace Fourfold.Game;

/// <summary>
/// Lives for the whole run: applies the stored settings when the game starts and answers the keys that work on
/// every screen (F11 switches full screen).
/// </summary>
public class SettingsKeeper : Behaviour
{
    public static SettingsKeeper? _instance;

    static SettingsKeeper() => World.RegisterStaticReset(() => _instance = null);

    protected override void Awake()
    {
        if (_instance.IsAlive()) { GameObject.Destroy(GameObject); return; }
        _instance = this;
        GameObject.KeepAcrossLoads(GameObject);
        PlayerSettings.ApplyAll();
    }

    protected override void Update()
    {
        if (World.Current.Input.KeyDown(Key.F11)) PlayerSettings.Toggle(SaveKeys.SettingFullScreen);
    }
}
