using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;

namespace Fourfold.Window.Tests.Harness;

/// <summary>
/// The game running as a child process (optionally on an Xvfb display), with its output collected line by
/// line and real input sent through xdotool. Dispose kills it.
/// </summary>
public sealed class AppProcess : IDisposable
{
    private readonly Process _process;
    private readonly ConcurrentQueue<string> _out = new();
    private readonly ConcurrentQueue<string> _err = new();
    private readonly Dictionary<string, string> _env = new();
    private string? _window;

    private AppProcess(Process process, string? display)
    {
        _process = process;
        if (display is not null) _env["DISPLAY"] = display;
    }

    /// <summary>Starts <c>dotnet fourfold.dll</c> with the arguments; <paramref name="display"/> null runs it with no DISPLAY at all.</summary>
    public static AppProcess Start(string? display, IEnumerable<string> args, IDictionary<string, string>? extraEnv = null)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true,
            WorkingDirectory = Path.GetTempPath(),
        };
        psi.ArgumentList.Add(AppBuild.AppDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        if (display is not null) psi.Environment["DISPLAY"] = display;
        psi.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        if (extraEnv is not null) foreach (var (k, v) in extraEnv) psi.Environment[k] = v;
        var p = Process.Start(psi) ?? throw new InvalidOperationException("could not start the app");
        var app = new AppProcess(p, display);
        p.OutputDataReceived += (_, e) => { if (e.Data is not null) app._out.Enqueue(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data is not null) app._err.Enqueue(e.Data); };
        p.BeginOutputReadLine(); p.BeginErrorReadLine();
        return app;
    }

    /// <summary>Runs the app to its end and returns exit code, standard output and standard error.</summary>
    public static (int ExitCode, string Output, string Error) RunToEnd(string? display, IEnumerable<string> args, int timeoutMs = 60000, IDictionary<string, string>? extraEnv = null)
    {
        using var app = Start(display, args, extraEnv);
        var code = app.WaitForExit(timeoutMs);
        return (code, app.Output, app.Errors);
    }

    public string Output => string.Join('\n', _out);
    public string Errors => string.Join('\n', _err);
    public bool HasExited => _process.HasExited;

    /// <summary>Waits for the process to end; throws with its output when it does not.</summary>
    public int WaitForExit(int timeoutMs = 60000)
    {
        if (!_process.WaitForExit(timeoutMs)) throw new TimeoutException($"the app did not exit in {timeoutMs} ms.\nstdout:\n{Output}\nstderr:\n{Errors}");
        _process.WaitForExit(); // drains the output readers
        return _process.ExitCode;
    }

    /// <summary>Waits until a line of standard output satisfies <paramref name="match"/>.</summary>
    public string WaitForLine(Func<string, bool> match, int timeoutMs = 15000)
    {
        var sw = Stopwatch.StartNew();
        while (sw.ElapsedMilliseconds < timeoutMs)
        {
            foreach (var line in _out) if (match(line)) return line;
            if (_process.HasExited) { Thread.Sleep(100); foreach (var line in _out) if (match(line)) return line; break; }
            Thread.Sleep(30);
        }
        throw new TimeoutException($"no matching output line in {timeoutMs} ms.\nstdout:\n{Output}\nstderr:\n{Errors}");
    }

    /// <summary>The window id, found with xdotool (which polls every half second).</summary>
    public string Window
    {
        get
        {
            if (_window is not null) return _window;
            var r = Tools.Run("timeout", new[] { "30", "xdotool", "search", "--sync", "--onlyvisible", "--name", "Fourfold" }, _env, 35000);
            var id = r.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
            if (r.ExitCode != 0 || id is null) throw new InvalidOperationException($"the window did not appear.\nstdout:\n{Output}\nstderr:\n{Errors}");
            return _window = id.Trim();
        }
    }

    private void Xdo(params string[] args)
    {
        var r = Tools.Run("xdotool", args, _env);
        if (r.ExitCode != 0) throw new InvalidOperationException($"xdotool {string.Join(' ', args)} failed: {r.Error}");
    }

    /// <summary>A real click at a window point: press, hold a few frames, release (a press and release within one frame would be lost).</summary>
    public void Click(double x, double y)
    {
        Xdo("mousemove", "--window", Window, Num(x), Num(y));
        Thread.Sleep(50);
        Xdo("mousedown", "1");
        Thread.Sleep(80);
        Xdo("mouseup", "1");
    }

    /// <summary>A key tap (key held for a few frames).</summary>
    public void Key(string key)
    {
        Xdo("keydown", key);
        Thread.Sleep(80);
        Xdo("keyup", key);
    }

    /// <summary>Resizes the window and waits for the X server to report the new size.</summary>
    public void Resize(int width, int height)
    {
        Xdo("windowsize", "--sync", Window, width.ToString(CultureInfo.InvariantCulture), height.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Captures the whole window from the X server (not through the app).</summary>
    public void CaptureWindow(string pngPath)
    {
        var r = Tools.Run("import", new[] { "-window", Window, pngPath }, _env);
        if (r.ExitCode != 0) throw new InvalidOperationException("import failed: " + r.Error);
    }

    private static string Num(double v) => ((int)Math.Round(v)).ToString(CultureInfo.InvariantCulture);

    public void Dispose()
    {
        try { if (!_process.HasExited) { _process.Kill(entireProcessTree: true); _process.WaitForExit(5000); } }
        catch (InvalidOperationException) { }
        _process.Dispose();
    }
}
