/*
 * Start walks the display numbers :150 to :199, launches a server on each one not marked taken,
 * and returns the first that answers a client. Tool then runs a command with DISPLAY set to that
 * server and hands back its exit code and text. The caller owns the returned instance, and
 * disposing it ends the server.
 */
using System.Diagnostics;

namespace Fourfold.Robustness.Tests.Harness;

/// <summary>A private X server (Xvfb) on a free display number; killed on dispose. Also runs the X tools against it.</summary>
public sealed class Xvfb : IDisposable
{
    private readonly Process _process;

    private Xvfb(Process p, string display) { _process = p; Display = display; }

    public string Display { get; }

    public static Xvfb Start()
    {
        // Numbers above the window tests' range, so both can run at once.
        for (var n = 150; n <= 199; n++)
        {
            if (Fourfold.Tooling.XDisplayLocks.Taken(n)) continue;
            var psi = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { $":{n}", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
            Process p;
            try { p = Process.Start(psi)!; }
            catch (System.ComponentModel.Win32Exception) { throw new InvalidOperationException("Xvfb is not installed (apt-get install xvfb xdotool imagemagick)"); }
            // Empty handlers drain the redirected pipes; left unread, a full pipe would block the
            // server.
            p.ErrorDataReceived += (_, _) => { };
            p.OutputDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            var x = new Xvfb(p, $":{n}");
            var wait = Stopwatch.StartNew();
            // An early exit, as when another process grabs the number first, ends the wait at once
            // and the next number is tried.
            while (wait.ElapsedMilliseconds < 10000 && !p.HasExited)
            {
                // The socket file is a cheap first test; only the xdotool call proves that the
                // server answers.
                if (File.Exists($"/tmp/.X11-unix/X{n}") && x.Tool(3000, "xdotool", "getmouselocation").Code == 0) return x;
                Thread.Sleep(50);
            }
            x.Dispose();
        }
        throw new InvalidOperationException("no free X display between :150 and :199");
    }

    /// <summary>Runs an X tool (xdotool, import) on this display.</summary>
    public (int Code, string Output) Tool(int timeoutMs, string tool, params string[] args)
    {
        var psi = new ProcessStartInfo(tool) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = Display;
        using var p = Process.Start(psi)!;
        // Both streams are read while the tool runs, so filling one pipe cannot stall it.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        // A timeout yields code -1 and drops any partial output.
        if (!p.WaitForExit(timeoutMs)) { p.Kill(); return (-1, "timed out"); }
        p.WaitForExit();
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    public void Dispose()
    {
        try { if (!_process.HasExited) { _process.Kill(); _process.WaitForExit(3000); } }
        catch (InvalidOperationException) { }
        _process.Dispose();
    }

}
