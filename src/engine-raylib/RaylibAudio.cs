using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Fourfold.Engine.Raylib;

/// <summary>
/// The sound card through raylib: effects loaded once from <c>sounds/NAME.wav</c> (or <c>.ogg</c>) under the content
/// folder, each with a few voices so quick repeats overlap instead of cutting each other off, and one streamed,
/// looping music track. <see cref="Open"/> gives <see cref="SilentAudio"/> when there is no usable device.
/// </summary>
public sealed class RaylibAudio : IAudioDevice, IDisposable
{
    private const int VoicesPerEffect = 4;
    private readonly string _soundsDir;
    private readonly Action<string> _warn;
    private readonly Dictionary<string, Voices?> _effects = new();
    private readonly HashSet<string> _missingMusic = new();
    private Music? _music;
    private string? _musicName;
    private bool _open = true;

    private sealed class Voices(Sound source, Sound[] aliases)
    {
        public Sound Source = source;
        public Sound[] Aliases = aliases;
        public int Next;
    }

    private RaylibAudio(string soundsDir, Action<string> warn) { _soundsDir = soundsDir; _warn = warn; }

    /// <summary>
    /// Opens the default output. Without one (no sound server, no card) it returns a silent device and calls
    /// <paramref name="warn"/> once with the reason; the game then runs as before, only silent.
    /// </summary>
    public static IAudioDevice Open(string contentDir, Action<string> warn)
    {
        InitAudioDevice();
        if (!IsAudioDeviceReady())
        {
            warn("no audio device could be opened: the game runs silent");
            return new SilentAudio();
        }
        return new RaylibAudio(Path.Combine(contentDir, "sounds"), warn);
    }

    /// <inheritdoc />
    public bool IsAvailable => _open;

    /// <inheritdoc />
    public void PlayEffect(string name, float volume)
    {
        if (!_open) return;
        if (!_effects.TryGetValue(name, out var voices))
        {
            voices = Load(name);
            _effects[name] = voices;
        }
        if (voices is null) return;
        var sound = voices.Aliases[voices.Next];
        voices.Next = (voices.Next + 1) % voices.Aliases.Length;
        SetSoundVolume(sound, volume);
        PlaySound(sound);
    }

    private Voices? Load(string name)
    {
        var path = Find(name);
        if (path is null) { _warn($"sound '{name}' not found in {_soundsDir}"); return null; }
        var sound = LoadSound(path);
        if (!IsSoundValid(sound)) { _warn($"sound '{name}' could not be read ({path})"); return null; }
        var aliases = new Sound[VoicesPerEffect];
        aliases[0] = sound;
        for (var i = 1; i < aliases.Length; i++) aliases[i] = LoadSoundAlias(sound);
        return new Voices(sound, aliases);
    }

    private string? Find(string name)
    {
        foreach (var ext in new[] { ".wav", ".ogg" })
        {
            var path = Path.Combine(_soundsDir, name + ext);
            if (File.Exists(path)) return path;
        }
        return null;
    }

    /// <inheritdoc />
    public void PlayMusic(string name, float volume)
    {
        if (!_open || _musicName == name) { SetMusicVolume(volume); return; }
        StopMusic();
        var path = Find(name);
        if (path is null)
        {
            if (_missingMusic.Add(name)) _warn($"music '{name}' not found in {_soundsDir}");
            return;
        }
        var music = LoadMusicStream(path);
        if (!IsMusicValid(music)) { _warn($"music '{name}' could not be read ({path})"); return; }
        music.Looping = true;
        _music = music;
        _musicName = name;
        Raylib_cs.Raylib.SetMusicVolume(music, volume);
        PlayMusicStream(music);
    }

    /// <inheritdoc />
    public void SetMusicVolume(float volume)
    {
        if (_music is { } music) Raylib_cs.Raylib.SetMusicVolume(music, volume);
    }

    /// <inheritdoc />
    public void StopMusic()
    {
        if (_music is not { } music) return;
        StopMusicStream(music);
        UnloadMusicStream(music);
        _music = null;
        _musicName = null;
    }

    /// <inheritdoc />
    public void Update()
    {
        if (_music is { } music) UpdateMusicStream(music);
    }

    /// <summary>Releases every sound and closes the device.</summary>
    public void Dispose()
    {
        if (!_open) return;
        StopMusic();
        foreach (var voices in _effects.Values)
        {
            if (voices is null) continue;
            for (var i = 1; i < voices.Aliases.Length; i++) UnloadSoundAlias(voices.Aliases[i]);
            UnloadSound(voices.Source);
        }
        _effects.Clear();
        CloseAudioDevice();
        _open = false;
    }
}
