using System.Diagnostics;

namespace Fourfold.Window.Tests.Harness;

/// <summary>
/// A private PulseAudio server whose only output is a null sink, in a runtime folder of its own, so the game can
/// play into it and a test can record what it played from the sink's monitor. Dispose stops the server by its pid.
/// </summary>
public sealed class SoundServer : IDisposable
{
    private const string Sink = "nullsink";
    private readonly int _pid;

    /// <summary>The runtime folder the game needs as XDG_RUNTIME_DIR to reach this server.</summary>
    public string RuntimeDir { get; }

    public IDictionary<string, string> Environment => new Dictionary<string, string> { ["XDG_RUNTIME_DIR"] = RuntimeDir };

    private SoundServer(string runtimeDir, int pid) { RuntimeDir = runtimeDir; _pid = pid; }

    public static SoundServer Start(string runtimeDir)
    {
        Directory.CreateDirectory(runtimeDir);
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(runtimeDir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var env = new Dictionary<string, string> { ["XDG_RUNTIME_DIR"] = runtimeDir };
        var r = Tools.Run("pulseaudio", new[] { "--daemonize=yes", "--exit-idle-time=-1", "-n",
            $"--load=module-null-sink sink_name={Sink}", "--load=module-native-protocol-unix" }, env);
        if (r.ExitCode != 0) throw new InvalidOperationException("pulseaudio did not start: " + r.Error);
        var pidFile = Path.Combine(runtimeDir, "pulse", "pid");
        var sw = Stopwatch.StartNew();
        while (!File.Exists(pidFile) && sw.ElapsedMilliseconds < 10000) Thread.Sleep(50);
        var pid = int.Parse(File.ReadAllText(pidFile).Trim(), System.Globalization.CultureInfo.InvariantCulture);
        var server = new SoundServer(runtimeDir, pid);
        var set = Tools.Run("pactl", new[] { "set-default-sink", Sink }, env);
        if (set.ExitCode != 0) { server.Dispose(); throw new InvalidOperationException("pactl failed: " + set.Error); }
        return server;
    }

    /// <summary>Records the sink's monitor while <paramref name="during"/> runs, then for <paramref name="tailMs"/> more; the samples, mono.</summary>
    public float[] Record(Action during, int tailMs)
    {
        var file = Path.Combine(RuntimeDir, "rec-" + Guid.NewGuid().ToString("N")[..6] + ".raw");
        var psi = new ProcessStartInfo("parec") { UseShellExecute = false, RedirectStandardError = true };
        foreach (var a in new[] { "-d", Sink + ".monitor", "--format=s16le", "--channels=1", "--rate=22050", "--latency-msec=20", file }) psi.ArgumentList.Add(a);
        psi.Environment["XDG_RUNTIME_DIR"] = RuntimeDir;
        using var parec = Process.Start(psi) ?? throw new InvalidOperationException("parec did not start");
        Thread.Sleep(300); // the stream is connected before anything plays
        during();
        Thread.Sleep(tailMs);
        parec.Kill();
        parec.WaitForExit(5000);
        var bytes = File.Exists(file) ? File.ReadAllBytes(file) : Array.Empty<byte>();
        var samples = new float[bytes.Length / 2];
        for (var i = 0; i < samples.Length; i++) samples[i] = BitConverter.ToInt16(bytes, 2 * i) / 32768f;
        return samples;
    }

    /// <summary>Root mean square of the samples.</summary>
    public static double Rms(IReadOnlyList<float> s) => s.Count == 0 ? 0 : Math.Sqrt(s.Sum(v => (double)v * v) / s.Count);

    /// <summary>Seconds of the recording whose 50 ms blocks are louder than <paramref name="threshold"/> RMS.</summary>
    public static double AudibleSeconds(float[] s, double threshold = 0.003)
    {
        const int block = 22050 / 20;
        var loud = 0;
        for (var i = 0; i + block <= s.Length; i += block)
            if (Rms(new ArraySegment<float>(s, i, block)) > threshold) loud++;
        return loud / 20.0;
    }

    public void Dispose()
    {
        try { using var p = Process.GetProcessById(_pid); p.Kill(); p.WaitForExit(5000); }
        catch (ArgumentException) { } // already gone
        catch (InvalidOperationException) { }
    }
}
