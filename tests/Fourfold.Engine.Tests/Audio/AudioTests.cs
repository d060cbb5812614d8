/*
 * Drives the world's audio with a fake device that logs each call as text, and compares that log
 * with what audio itself records in Played. The two differ on purpose: Played also holds effects
 * that came out silent, while the device hears only audible ones. Each test starts from
 * World.Reset, so no volume, track or device carries over. The last test goes through scripted
 * input and world steps to reach the button effect.
 */
using System.Numerics;

namespace Fourfold.Engine.Tests.Audio;

public sealed class AudioTests
{
    /// <summary>Writes down what reaches the device.</summary>
    private sealed class DeviceLog : IAudioDevice
    {
        public readonly List<string> Calls = new();
        public bool IsAvailable => true;
        public void PlayEffect(string name, float volume) => Calls.Add($"effect {name} {volume:0.00}");
        public void PlayMusic(string name, float volume) => Calls.Add($"music {name} {volume:0.00}");
        public void SetMusicVolume(float volume) => Calls.Add($"music-volume {volume:0.00}");
        public void StopMusic() => Calls.Add("stop");
        public void Update() { }
    }

    [Fact]
    public void Effects_go_out_at_the_effects_volume_and_mute_silences_effects_and_music_until_it_is_lifted()
    {
        var audio = World.Reset().Audio;
        var device = new DeviceLog();
        audio.Device = device;
        audio.EffectsVolume = 0.5f;
        audio.Play("paint");
        audio.PlayMusic("loop");
        audio.Muted = true;
        // While muted, this adds an entry of volume 0 to Played but sends nothing to the device;
        // the same holds below when the effects volume is 0.
        audio.Play("paint");
        audio.Muted = false;
        audio.MusicVolume = 2f; // clamped
        audio.EffectsVolume = 0f;
        audio.Play("paint");

        Assert.Equal(new[] { "effect paint 0.50", "music loop 1.00", "music-volume 0.00", "music-volume 1.00", "music-volume 1.00" }, device.Calls);
        Assert.Equal(new[] { 0.5f, 0f, 0f }, audio.Played.Select(p => p.Volume));
    }

    [Fact]
    public void Music_asked_for_before_a_device_is_attached_starts_when_it_arrives_and_is_not_restarted_when_asked_again()
    {
        var audio = World.Reset().Audio;
        audio.MusicVolume = 0.4f;
        audio.PlayMusic("loop");
        var device = new DeviceLog();
        // Attaching the device starts the remembered track at the volume set earlier, 0.40; the
        // repeated request for the same name then adds no call.
        audio.Device = device;
        audio.PlayMusic("loop");
        audio.StopMusic();
        Assert.Equal(new[] { "music loop 0.40", "stop" }, device.Calls);
        Assert.Null(audio.Music);
    }

    [Fact]
    public void A_clicked_button_plays_the_button_effect_but_a_press_that_leaves_the_button_does_not()
    {
        var world = World.Reset();
        world.Audio.ButtonEffect = "click";
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var go = new GameObject("Button");
        go.Transform.SetParent(canvas.Transform);
        var rect = go.AddComponent<UiRect>();
        // With anchors and pivot at zero, the 200 by 200 button spans 0 to 200 on both axes, so
        // (50, 50) hits it and (500, 800) misses.
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
        rect.SizeDelta = new Vector2(200, 200);
        go.AddComponent<UiImage>();
        go.AddComponent<UiButton>();
        var input = new ScriptedInput();
        world.Input.Source = input;

        input.Tap(new Vector2(50, 50));
        for (var i = 0; i < 3; i++) world.Step(0.016f);
        input.Press(new Vector2(50, 50));
        input.Move(new Vector2(500, 800));
        input.Release(new Vector2(500, 800));
        for (var i = 0; i < 4; i++) world.Step(0.016f);

        Assert.Equal(new[] { "click" }, world.Audio.Played.Select(p => p.Name));
    }
}
