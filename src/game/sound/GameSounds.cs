using Fourfold.Engine;

namespace Fourfold.Game;

/// <summary>
/// The game's sounds by the moment they belong to (files made by <c>fourfold-author sounds</c>), played through the
/// world's audio at the levels of the player's settings.
/// </summary>
public static class GameSounds
{
    public const string Paint = "generated/paint";
    public const string Splash = "generated/splash";
    public const string Clash = "generated/clash";
    public const string Win = "generated/win";
    public const string Button = "generated/button";
    public const string Unlock = "generated/unlock";
    public const string Music = "generated/music";

    public static void Play(string name) => World.Current.Audio.Play(name);

    /// <summary>Volumes and mute from the settings, the click of buttons, and the music loop.</summary>
    [RunAtStartup(StartupMoment.BeforeFirstScene)]
    public static void Start()
    {
        var audio = World.Current.Audio;
        audio.ButtonEffect = Button;
        PlayerSettings.ApplyAudio();
        audio.PlayMusic(Music);
    }
}
