namespace Fourfold.Engine;

/// <summary>
/// The world's sound: effect and music volumes, mute, the music track that should be playing, and the device that
/// plays them. The game sets the levels from the player's settings; the host attaches the device when it has one
/// (music asked for before that starts when it arrives). Every request is recorded in <see cref="Played"/> with the
/// volume it was given, so headless tests can see what a player would have heard.
/// </summary>
public sealed class AudioSystem
{
    private IAudioDevice _device = new SilentAudio();
    private float _effectsVolume = 1f, _musicVolume = 1f;
    private bool _muted;
    private readonly List<PlayedSound> _played = new();

    /// <summary>The device sound goes to; never null.</summary>
    public IAudioDevice Device
    {
        get => _device;
        set
        {
            _device.StopMusic();
            _device = value ?? new SilentAudio();
            if (Music is not null) _device.PlayMusic(Music, EffectiveMusicVolume);
        }
    }

    /// <summary>Volume of effects, 0..1 (clamped).</summary>
    public float EffectsVolume { get => _effectsVolume; set => _effectsVolume = Math.Clamp(value, 0f, 1f); }

    /// <summary>Volume of the music, 0..1 (clamped); applied at once.</summary>
    public float MusicVolume
    {
        get => _musicVolume;
        set { _musicVolume = Math.Clamp(value, 0f, 1f); _device.SetMusicVolume(EffectiveMusicVolume); }
    }

    /// <summary>All sound off; applied at once.</summary>
    public bool Muted
    {
        get => _muted;
        set { _muted = value; _device.SetMusicVolume(EffectiveMusicVolume); }
    }

    /// <summary>The music track asked for, or null.</summary>
    public string? Music { get; private set; }

    /// <summary>The effect a clicked interface button plays, or null for none.</summary>
    public string? ButtonEffect { get; set; }

    /// <summary>The music's volume after mute.</summary>
    public float EffectiveMusicVolume => _muted ? 0f : _musicVolume;

    /// <summary>The last effects asked for (at most 64), oldest first, with the volume each went out at (0 when muted).</summary>
    public IReadOnlyList<PlayedSound> Played => _played;

    /// <summary>Plays an effect at the effects volume (unless muted or the volume is 0).</summary>
    public void Play(string name)
    {
        var volume = _muted ? 0f : _effectsVolume;
        if (_played.Count == 64) _played.RemoveAt(0);
        _played.Add(new PlayedSound(name, volume));
        if (volume > 0f) _device.PlayEffect(name, volume);
    }

    /// <summary>Starts <paramref name="name"/> as the looping music; asking again for the track already playing changes nothing.</summary>
    public void PlayMusic(string name)
    {
        if (Music == name) return;
        Music = name;
        _device.PlayMusic(name, EffectiveMusicVolume);
    }

    /// <summary>Stops the music.</summary>
    public void StopMusic()
    {
        Music = null;
        _device.StopMusic();
    }

    internal void Step() => _device.Update();
}

/// <summary>One effect request: its name and the volume it was played at.</summary>
public readonly record struct PlayedSound(string Name, float Volume);
