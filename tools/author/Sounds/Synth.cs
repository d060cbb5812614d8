namespace Fourfold.Author.Sounds;

/// <summary>
/// A tiny additive synthesiser over a mono buffer: voices are sums of sine partials under an attack and an
/// exponential decay, pitch glides, filtered noise, a feedback echo. Everything is computed from the arguments
/// (noise from a fixed seed), so the same calls give the same samples.
/// </summary>
public sealed class Synth
{
    public int Rate { get; }
    public float[] Samples { get; }
    private uint _noise = 0x9E3779B9;

    public Synth(int rate, double seconds)
    {
        Rate = rate;
        Samples = new float[(int)Math.Round(rate * seconds)];
    }

    public static double Note(string name)
    {
        // "A4" = 440 Hz; sharps with '#'.
        var names = new[] { "C", "C#", "D", "D#", "E", "F", "F#", "G", "G#", "A", "A#", "B" };
        var octave = name[^1] - '0';
        var semitone = Array.IndexOf(names, name[..^1]);
        if (semitone < 0) throw new ArgumentException("no note " + name);
        return 440.0 * Math.Pow(2, (semitone - 9 + (octave - 4) * 12) / 12.0);
    }

    /// <summary>
    /// A tone from <paramref name="start"/> seconds: frequency gliding from <paramref name="f0"/> to
    /// <paramref name="f1"/> over <paramref name="glide"/> seconds, partials as (multiple, weight), an attack in
    /// seconds and a decay time constant. With <paramref name="wrap"/> the tail continues at the buffer's start (loops).
    /// </summary>
    public void Tone(double start, double length, double f0, double f1, double glide, double gain, double attack, double decay,
        (double mult, double weight)[] partials, bool wrap = false, double vibrato = 0)
    {
        var n = (int)(length * Rate);
        var s0 = (int)(start * Rate);
        var phase = new double[partials.Length];
        for (var i = 0; i < n; i++)
        {
            var t = (double)i / Rate;
            var g = glide <= 0 ? 1 : Math.Min(1, t / glide);
            var f = f0 * Math.Pow(f1 / f0, 1 - Math.Pow(1 - g, 2)) * (1 + vibrato * Math.Sin(2 * Math.PI * 5 * t));
            var env = Envelope(t, length, attack, decay);
            double v = 0;
            for (var p = 0; p < partials.Length; p++)
            {
                phase[p] += 2 * Math.PI * f * partials[p].mult / Rate;
                // Higher partials die away sooner, as on a struck bar.
                v += partials[p].weight * Math.Sin(phase[p]) * Math.Exp(-t * (partials[p].mult - 1) * 2.5);
            }
            Add(s0 + i, gain * env * v, wrap);
        }
    }

    /// <summary>Noise through a one-pole low-pass (cut-off in Hz) under the same kind of envelope.</summary>
    public void Noise(double start, double length, double cutoff, double gain, double attack, double decay)
    {
        var n = (int)(length * Rate);
        var s0 = (int)(start * Rate);
        var a = 1 - Math.Exp(-2 * Math.PI * cutoff / Rate);
        double y = 0;
        for (var i = 0; i < n; i++)
        {
            var t = (double)i / Rate;
            y += a * (NextNoise() - y);
            Add(s0 + i, gain * Envelope(t, length, attack, decay) * y, false);
        }
    }

    /// <summary>A feedback echo over the whole buffer.</summary>
    public void Echo(double delay, double feedback)
    {
        var d = (int)(delay * Rate);
        for (var i = d; i < Samples.Length; i++) Samples[i] += (float)(feedback * Samples[i - d]);
    }

    /// <summary>Scales the buffer so its peak is <paramref name="peak"/>, and fades the last milliseconds to silence.</summary>
    public void Finish(double peak, bool loop = false)
    {
        var max = Samples.Max(s => Math.Abs(s));
        if (max > 0) for (var i = 0; i < Samples.Length; i++) Samples[i] = (float)(Samples[i] / max * peak);
        if (loop) return;
        var fade = Math.Min(Samples.Length, Rate / 100);
        for (var i = 0; i < fade; i++) Samples[Samples.Length - 1 - i] *= (float)i / fade;
    }

    private static double Envelope(double t, double length, double attack, double decay)
    {
        var rise = attack <= 0 ? 1 : Math.Min(1, t / attack);
        var fall = decay <= 0 ? 1 : Math.Exp(-t / decay);
        // A short release at the end so a tone never stops on a click.
        var release = Math.Min(1, (length - t) / 0.01);
        return rise * rise * (3 - 2 * rise) * fall * Math.Max(0, release);
    }

    private void Add(int index, double value, bool wrap)
    {
        if (wrap) index %= Samples.Length;
        if (index >= 0 && index < Samples.Length) Samples[index] += (float)value;
    }

    private double NextNoise()
    {
        // xorshift32: the same sequence on every machine.
        _noise ^= _noise << 13; _noise ^= _noise >> 17; _noise ^= _noise << 5;
        return _noise / (double)uint.MaxValue * 2 - 1;
    }

    /// <summary>16-bit PCM mono WAV bytes.</summary>
    public byte[] ToWav()
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        var data = Samples.Length * 2;
        w.Write("RIFF"u8); w.Write(36 + data); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(Rate); w.Write(Rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(data);
        foreach (var s in Samples) w.Write((short)Math.Round(Math.Clamp(s, -1f, 1f) * 32767));
        w.Flush();
        return ms.ToArray();
    }
}
