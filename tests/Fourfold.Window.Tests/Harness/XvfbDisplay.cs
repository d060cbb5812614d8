using System.Diagnostics;

namespace Fourfold.Window.Tests.Harness;

/// <summary>A private X server for one test class: started on a free display number, killed on dispose.</summary>
public sealed class XvfbDisplay : IDisposable
{
    private readonly Process _process;

    public string Display { get; }

    private XvfbDisplay(Process process, string display) { _process = process; Display = display; }

    /// <summary>Starts Xvfb on the first free display of :90-:140 and waits until it accepts clients.</summary>
    /// <summary>Size of the display's screen: a 1600 x 900 window fits on it, and full screen fills it.</summary>
    public const int ScreenWidth = 1920, ScreenHeight = 1200;

    public static XvfbDisplay Start()
    {
        if (!Tools.Exists("Xvfb")) throw new InvalidOperationException("Xvfb is not installed (apt-get install xvfb xdotool imagemagick)");
        for (var n = 90; n <= 140; n++)
        {
            if (Fourfold.Tooling.XDisplayLocks.Taken(n)) continue;
            var psi = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { $":{n}", "-screen", "0", $"{ScreenWidth}x{ScreenHeight}x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
            var p = Process.Start(psi)!;
            p.ErrorDataReceived += (_, _) => { };
            p.OutputDataReceived += (_, _) => { };
            p.BeginErrorReadLine(); p.BeginOutputReadLine();
            var display = $":{n}";
            var deadline = Stopwatch.StartNew();
            while (deadline.ElapsedMilliseconds < 10000)
            {
                if (p.HasExited) break; // lost the race for this number; try the next one
                if (File.Exists($"/tmp/.X11-unix/X{n}") && Responds(display)) return new XvfbDisplay(p, display);
                Thread.Sleep(50);
            }
            if (!p.HasExited) { p.Kill(); p.WaitForExit(2000); }
            p.Dispose();
        }
        throw new InvalidOperationException("no free X display between :90 and :140");
    }

    private static bool Responds(string display)
    {
        try { return Tools.Run("xdotool", new[] { "getmouselocation" }, new Dictionary<string, string> { ["DISPLAY"] = display }, 3000).ExitCode == 0; }
        catch (TimeoutException) { return false; }
    }

    public void Dispose()
    {
        try { if (!_process.HasExited) { _process.Kill(); _process.WaitForExit(3000); } }
        catch (InvalidOperationException) { }
        _process.Dispose();
    }

}
