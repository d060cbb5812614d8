using System.Diagnostics;
using System.Net.Sockets;

namespace Fourfold.Tooling;

/// <summary>
/// A private X server (Xvfb) on a free display number, killed on dispose. Several may start at once, from one
/// process or many: a server that loses the race for a number exits at once and the next number is tried.
/// </summary>
public sealed class Xvfb : IDisposable
{
    private const int First = 90, Last = 249;

    /// <summary>Size of the screen: a 1600 x 900 window fits on it, and a full-screen window fills it.</summary>
    public const int ScreenWidth = 1920, ScreenHeight = 1200;
    private static int _spread;
    private readonly Process _process;

    private Xvfb(Process process, int number)
    {
        _process = process;
        Number = number;
        Display = $":{number}";
    }

    /// <summary>The display name, for DISPLAY (":N").</summary>
    public string Display { get; }

    /// <summary>The display number.</summary>
    public int Number { get; }

    /// <summary>DISPLAY set to this server, for the environment of a child process.</summary>
    public IDictionary<string, string> Environment => new Dictionary<string, string> { ["DISPLAY"] = Display };

    /// <summary>
    /// Starts Xvfb (<see cref="ScreenWidth"/> x <see cref="ScreenHeight"/>, 24 bits, no TCP) on a free display and waits until it accepts clients. Throws
    /// with a reason when Xvfb is missing or no display number is free.
    /// </summary>
    public static Xvfb Start()
    {
        if (!HelperProgram.Exists("Xvfb")) throw new InvalidOperationException("Xvfb is not installed (apt-get install xvfb xdotool imagemagick)");
        // Start at a number picked by the process and the servers it started before, so parallel starts seldom collide.
        var span = Last - First + 1;
        var offset = (System.Environment.ProcessId * 7 + Interlocked.Increment(ref _spread) * 13) % span;
        for (var k = 0; k < span; k++)
        {
            var n = First + (offset + k) % span;
            if (XDisplayLocks.Taken(n)) continue;
            if (TryStartOn(n) is { } x) return x;
        }
        throw new InvalidOperationException($"no free X display between :{First} and :{Last}");
    }

    private static Xvfb? TryStartOn(int n)
    {
        var psi = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { $":{n}", "-screen", "0", $"{ScreenWidth}x{ScreenHeight}x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
        var p = Process.Start(psi) ?? throw new InvalidOperationException("could not start Xvfb");
        p.ErrorDataReceived += (_, _) => { };
        p.OutputDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        p.BeginOutputReadLine();
        var wait = Stopwatch.StartNew();
        while (wait.ElapsedMilliseconds < 20000)
        {
            // Lost the race for this number: the other server holds the lock and this one has exited.
            if (p.HasExited) break;
            // Ours once the lock names this process and the socket takes a connection.
            if (XDisplayLocks.Owner(n) == p.Id && Accepts(XDisplayLocks.Socket(n))) return new Xvfb(p, n);
            Thread.Sleep(30);
        }
        if (!p.HasExited)
        {
            try { p.Kill(); } catch (InvalidOperationException) { }
            p.WaitForExit(3000);
        }
        p.Dispose();
        return null;
    }

    private static bool Accepts(string socketPath)
    {
        if (!File.Exists(socketPath)) return false;
        try
        {
            using var s = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            s.Connect(new UnixDomainSocketEndPoint(socketPath));
            return true;
        }
        catch (SocketException) { return false; }
    }

    /// <summary>Runs an X tool (xdotool, import) against this display.</summary>
    public (int ExitCode, string Output, string Error) Run(string tool, IEnumerable<string> args, int timeoutMs = 20000) =>
        HelperProgram.Run(tool, args, Environment, timeoutMs);

    /// <summary>Kills the server.</summary>
    public void Dispose()
    {
        try
        {
            if (!_process.HasExited)
            {
                _process.Kill();
                _process.WaitForExit(3000);
            }
        }
        catch (InvalidOperationException) { }
        _process.Dispose();
    }
}
