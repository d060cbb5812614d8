using Fourfold.Author.Scenes;

namespace Fourfold.Author.Sounds;

/// <summary>
/// `sounds` (also part of `generate`): the game's effects and its music loop, synthesised into
/// content/sounds/generated as WAV files. Soft attacks and decays, tuned notes; deterministic.
/// </summary>
public static class SoundBank
{
    private const int EffectRate = 44100;
    private const int MusicRate = 22050;

    public static string SoundsDir(string content) => Path.Combine(content, "sounds", "generated");

    private static readonly (double, double)[] Sine = { (1, 1) };
    private static readonly (double, double)[] Bell = { (1, 1), (2, 0.35), (3, 0.12), (4.2, 0.05) };
    private static readonly (double, double)[] Soft = { (1, 1), (2, 0.18) };
    private static readonly (double, double)[] Pad = { (1, 1), (2, 0.25), (3, 0.08) };

    /// <summary>Name (as the game asks for it, without folder and extension) and synthesiser of every sound.</summary>
    public static readonly (string Name, Func<Synth> Make)[] All =
    {
        ("paint", Paint), ("splash", Splash), ("clash", Clash), ("win", Win), ("button", Button), ("unlock", Unlock), ("music", Music),
    };

    public static int Write(string content, TextWriter log)
    {
        var dir = SoundsDir(content);
        long bytes = 0;
        foreach (var (name, make) in All)
        {
            var wav = make().ToWav();
            bytes += wav.Length;
            Output.Write(Path.Combine(dir, name + ".wav"), wav);
        }
        log.WriteLine($"sounds: {All.Length} files, {bytes / 1024} KB in {dir}");
        return 0;
    }

    // A soft round "bloop" rising a fifth: paint landing.
    private static Synth Paint()
    {
        var s = new Synth(EffectRate, 0.3);
        s.Tone(0, 0.3, Synth.Note("E5"), Synth.Note("B5"), 0.06, 1, 0.006, 0.07, Soft);
        s.Tone(0.004, 0.25, Synth.Note("E4"), Synth.Note("B4"), 0.06, 0.35, 0.01, 0.06, Sine);
        s.Finish(0.45);
        return s;
    }

    // A falling "plip" and a short wash of soft noise: a droplet bursting.
    private static Synth Splash()
    {
        var s = new Synth(EffectRate, 0.45);
        s.Tone(0, 0.12, 1500, 520, 0.05, 1, 0.002, 0.04, Sine);
        s.Noise(0.02, 0.4, 1800, 0.6, 0.01, 0.09);
        s.Tone(0.05, 0.2, 900, 1300, 0.08, 0.25, 0.01, 0.05, Sine);
        s.Finish(0.45);
        return s;
    }

    // A low, muffled thud with a dull rub of a minor second above it: two colours meeting.
    private static Synth Clash()
    {
        var s = new Synth(EffectRate, 0.8);
        s.Tone(0, 0.8, 110, 48, 0.18, 1, 0.004, 0.16, Soft);
        s.Noise(0, 0.12, 400, 0.7, 0.002, 0.03);
        s.Tone(0.02, 0.6, Synth.Note("E3"), Synth.Note("E3"), 0, 0.18, 0.02, 0.18, Soft);
        s.Tone(0.02, 0.6, Synth.Note("F3"), Synth.Note("F3"), 0, 0.18, 0.02, 0.18, Soft);
        s.Finish(0.6);
        return s;
    }

    // A rising major arpeggio on a bell, ending on a held chord.
    private static Synth Win()
    {
        var s = new Synth(EffectRate, 2.2);
        var notes = new[] { "C5", "E5", "G5", "C6" };
        for (var i = 0; i < notes.Length; i++)
            s.Tone(i * 0.12, 1.8 - i * 0.12, Synth.Note(notes[i]), Synth.Note(notes[i]), 0, 1, 0.005, 0.45, Bell);
        foreach (var n in new[] { "C4", "G4", "E5" })
            s.Tone(0.48, 1.7, Synth.Note(n), Synth.Note(n), 0, 0.35, 0.08, 0.7, Pad, vibrato: 0.002);
        s.Echo(0.16, 0.22);
        s.Finish(0.55);
        return s;
    }

    // A light wooden tick.
    private static Synth Button()
    {
        var s = new Synth(EffectRate, 0.12);
        s.Tone(0, 0.12, Synth.Note("A5"), Synth.Note("E5"), 0.03, 1, 0.002, 0.025, Soft);
        s.Noise(0, 0.03, 3000, 0.15, 0.001, 0.006);
        s.Finish(0.35);
        return s;
    }

    // Quick sparkles up a major chord with a shimmer on top: something new to use.
    private static Synth Unlock()
    {
        var s = new Synth(EffectRate, 1.4);
        var notes = new[] { "G5", "B5", "D6", "G6", "B6" };
        for (var i = 0; i < notes.Length; i++)
            s.Tone(i * 0.07, 1.2 - i * 0.07, Synth.Note(notes[i]), Synth.Note(notes[i]), 0, 0.8, 0.003, 0.3, Bell);
        s.Tone(0.3, 1.0, Synth.Note("G4"), Synth.Note("G4"), 0, 0.4, 0.1, 0.5, Pad, vibrato: 0.003);
        s.Echo(0.11, 0.25);
        s.Finish(0.5);
        return s;
    }

    // Sixteen seconds of soft pads (C maj7, A min7, F maj7, G add6) with a slow plucked line; loops seamlessly
    // because every tail that runs past the end is added back at the start.
    private static Synth Music()
    {
        const double bar = 4;
        var s = new Synth(MusicRate, bar * 4);
        var chords = new[]
        {
            new[] { "C3", "G3", "B3", "E4" }, new[] { "A2", "E3", "G3", "C4" },
            new[] { "F2", "C3", "E3", "A3" }, new[] { "G2", "D3", "E3", "B3" },
        };
        var line = new[] { "E5", "G5", "B4", "C5", "C5", "E5", "A4", "G4", "A4", "C5", "E5", "F5", "D5", "B4", "G4", "D5" };
        for (var c = 0; c < chords.Length; c++)
        {
            foreach (var n in chords[c])
                s.Tone(c * bar, bar + 1.5, Synth.Note(n), Synth.Note(n), 0, 0.22, 1.2, 3.5, Pad, wrap: true, vibrato: 0.0015);
            for (var k = 0; k < 4; k++)
            {
                var note = line[c * 4 + k];
                s.Tone(c * bar + k * 1.0 + 0.5, 1.8, Synth.Note(note), Synth.Note(note), 0, 0.16, 0.01, 0.5, Bell, wrap: true);
            }
        }
        s.Finish(0.35, loop: true);
        return s;
    }
}
