namespace Fourfold.Engine;

/// <summary>
/// Where sound comes out: the window layer's device, or <see cref="SilentAudio"/> for headless hosts and machines
/// without one. Names are sound assets relative to the content's <c>sounds</c> folder, without extension. Calls
/// come from the main thread only.
/// </summary>
public interface IAudioDevice
{
    /// <summary>False when nothing will ever be heard (no device, headless).</summary>
    bool IsAvailable { get; }

    /// <summary>Plays the effect once at <paramref name="volume"/> (0..1). An unknown name plays nothing.</summary>
    void PlayEffect(string name, float volume);

    /// <summary>Starts the looping music track (replacing any other) at <paramref name="volume"/> (0..1).</summary>
    void PlayMusic(string name, float volume);

    /// <summary>Changes the volume of the music that is playing.</summary>
    void SetMusicVolume(float volume);

    /// <summary>Stops the music.</summary>
    void StopMusic();

    /// <summary>Once per frame: keeps streamed music fed.</summary>
    void Update();
}

/// <summary>A device that plays nothing (headless hosts, tests, machines without a sound device).</summary>
public sealed class SilentAudio : IAudioDevice
{
    /// <inheritdoc />
    public bool IsAvailable => false;
    /// <inheritdoc />
    public void PlayEffect(string name, float volume) { }
    /// <inheritdoc />
    public void PlayMusic(string name, float volume) { }
    /// <inheritdoc />
    public void SetMusicVolume(float volume) { }
    /// <inheritdoc />
    public void StopMusic() { }
    /// <inheritdoc />
    public void Update() { }
}
