using Fourfold.Engine;

namespace Fourfold.Game;

/// <summary>
/// The player's settings as the rest of the game reads them, and the one way to change them: every change is stored
/// in the preference store under its own key at once and applied at once (volumes and mute to the audio, full
/// screen to the window, vibration to the service object). Readers of the other switches (symbols, assist, reduce
/// motion) read them when they act.
/// </summary>
public static class PlayerSettings
{
    /// <summary>Raised after any setting changed, with its key (switches and screens redraw themselves).</summary>
    public static event Action<string>? Changed;

    static PlayerSettings() => World.RegisterStaticReset(() => Changed = null);

    public static int SoundVolume => Math.Clamp(Preferences.GetInt(SaveKeys.SettingSoundVolume, SaveKeys.SettingSoundVolumeDefault), 0, 100);
    public static int MusicVolume => Math.Clamp(Preferences.GetInt(SaveKeys.SettingMusicVolume, SaveKeys.SettingMusicVolumeDefault), 0, 100);
    public static bool Mute => Flag(SaveKeys.SettingMute);
    public static bool Vibration => Flag(SaveKeys.SettingVibration);
    public static bool ReduceMotion => Flag(SaveKeys.SettingReduceMotion);
    public static bool ColorSymbols => Flag(SaveKeys.SettingColorSymbols);
    public static bool Assist => Flag(SaveKeys.SettingAssist);
    public static bool FullScreen => Flag(SaveKeys.SettingFullScreen);

    /// <summary>A camera shake stands in for the vibrator on the desktop: only with vibration on and full motion.</summary>
    public static bool Shake => Vibration && !ReduceMotion;

    /// <summary>On (1) or off (0); absent keys take their default (only vibration starts on).</summary>
    public static bool Flag(string key) => Preferences.GetInt(key, key == SaveKeys.SettingVibration ? 1 : 0) != 0;

    public static void SetFlag(string key, bool on)
    {
        // The ads answer also goes to the ad services at once.
        if (key == SaveKeys.ConsentPersonalisedAds) AdConsent.Set(on);
        else Preferences.SetInt(key, on ? 1 : 0);
        Apply(key);
    }

    public static void Toggle(string key) => SetFlag(key, !Flag(key));

    /// <summary>Sets a volume (0..100, clamped) of <see cref="SaveKeys.SettingSoundVolume"/> or <see cref="SaveKeys.SettingMusicVolume"/>.</summary>
    public static void SetVolume(string key, int value)
    {
        if (key != SaveKeys.SettingSoundVolume && key != SaveKeys.SettingMusicVolume)
            throw new ArgumentException("not a volume setting: " + key, nameof(key));
        Preferences.SetInt(key, Math.Clamp(value, 0, 100));
        Apply(key);
    }

    /// <summary>Volumes and mute onto the world's audio.</summary>
    public static void ApplyAudio()
    {
        var audio = World.Current.Audio;
        audio.EffectsVolume = SoundVolume / 100f;
        audio.MusicVolume = MusicVolume / 100f;
        audio.Muted = Mute;
    }

    /// <summary>Every setting that acts outside its readers, as stored.</summary>
    public static void ApplyAll()
    {
        ApplyAudio();
        World.Current.FullScreen = FullScreen;
        if (SDKManager._instance.IsAlive()) SDKManager._instance.isVibration = Vibration;
    }

    private static void Apply(string key)
    {
        ApplyAll();
        Changed?.Invoke(key);
    }
}
