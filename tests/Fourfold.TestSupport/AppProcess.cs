using System.Collections.Concurrent;
using System.Diagnostics;

namespace Fourfold.TestSupport;

/// <summary>
/// The game running as a child process (<c>dotnet fourfold.dll ...</c>), optionally on an X display, with its
/// output collected line by line and real input sent through <see cref="XInput"/>. Dispose kills it.
/// </summary>
public sealed class AppProcess : IDisposable
{
    private readonly Process _process;
    private readonly ConcurrentQueue<string> _out = new();
    private readonly ConcurrentQueue<string> _err = new();
    private readonly XInput? _input;
    private readonly bool _reportsInput;
    private string? _window;
    private (int X, int Y)? _pointer;

    private AppProcess(Process process, string? display, bool reportsInput)
    {
        _process = process;
        _reportsInput = reportsInput;
        if (display is not null) _input = new XInput(display);
    }

    /// <summary>
    /// Starts the app with the arguments; <paramref name="display"/> null runs it with no DISPLAY at all. The working
    /// folder is the temporary folder, so nothing is found by accident in the current one.
    /// </summary>
    public static AppProcess Start(string? display, IEnumerable<string> args, IDictionary<string, string>? extraEnv = null)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true,
            WorkingDirectory = Path.GetTempPath(),
        };
        psi.ArgumentList.Add(Repo.AppDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        if (display is not null) psi.Environment["DISPLAY"] = display;
        psi.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        if (extraEnv is not null) foreach (var (k, v) in extraEnv) psi.Environment[k] = v;
        var p = Process.Start(psi) ?? throw new InvalidOperationException("could not start the app");
        var app = new AppProcess(p, display, psi.ArgumentList.Contains("--report-clicks"));
        p.OutputDataReceived += (_, e) => { if (e.Data is not null) app._out.Enqueue(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data is not null) app._err.Enqueue(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return app;
    }

    /// <summary>Starts the app with no display (headless runs, command-line checks).</summary>
    public static AppProcess Start(params string[] args) => Start(null, args);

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
    public int ExitCode => _process.ExitCode;

    /// <summary>The input on the app's display; throws for an app started without one.</summary>
    public XInput Input => _input ?? throw new InvalidOperationException("the app was started without a display");

    /// <summary>Waits for the process to end; throws with its output when it does not.</summary>
    public int WaitForExit(int timeoutMs = 60000)
    {
        if (!_process.WaitForExit(timeoutMs)) throw new TimeoutException($"the app did not exit in {timeoutMs} ms.\nstdout:\n{Tail(Output)}\nstderr:\n{Tail(Errors)}");
        _process.WaitForExit(); // drains the output readers
        return _process.ExitCode;
    }

    /// <summary>How many lines of standard output are exactly <paramref name="line"/> (ignoring surrounding space).</summary>
    public int Count(string line) => _out.Count(l => l.Trim() == line);

    /// <summary>Waits until a line of standard output satisfies <paramref name="match"/>.</summary>
    public string WaitForLine(Func<string, bool> match, int timeoutMs = 20000)
    {
        var found = Poll.For(() => _out.FirstOrDefault(match), "a matching output line", timeoutMs, () => HasExited, Describe);
        return found;
    }

    /// <summary>Waits until standard output holds <paramref name="line"/> at least <paramref name="times"/> times.</summary>
    public void WaitForCount(string line, int times = 1, int timeoutMs = 20000) =>
        Poll.Until(() => Count(line) >= times, $"'{line}' {times} times (seen {Count(line)})", timeoutMs, () => HasExited, Describe);

    /// <summary>The window id, found with xdotool on the app's own display.</summary>
    public string Window
    {
        get
        {
            if (_window is not null) return _window;
            var id = Input.FindWindow("Fourfold", 40000);
            if (id is null) throw new InvalidOperationException($"the window did not appear on {Input.Display}.\n{Describe()}");
            return _window = id;
        }
    }

    /// <summary>
    /// A real click at a window point. An app started with <c>--report-clicks</c> says when it saw the press and the
    /// release, and each is waited for, so a slow frame can never merge them (which would lose the click); other
    /// apps get a press held for a few frames (see <see cref="XInput.Click"/>).
    /// </summary>
    public void Click(double x, double y)
    {
        if (!_reportsInput)
        {
            Input.Click(Window, x, y);
            return;
        }
        MoveTo(x, y);
        Press();
        Release();
    }

    /// <summary>Moves the held pointer from one point to another in <paramref name="steps"/> moves, each seen by the app.</summary>
    public void MoveHeld((double X, double Y) from, (double X, double Y) to, int steps = 16)
    {
        if (!_reportsInput)
        {
            Input.MoveHeld(Window, from, to, steps);
            return;
        }
        for (var i = 1; i <= steps; i++) MoveTo(from.X + (to.X - from.X) * i / steps, from.Y + (to.Y - from.Y) * i / steps);
    }

    /// <summary>Presses the left button where the pointer is; with <c>--report-clicks</c>, returns once the app has seen it.</summary>
    public void Press()
    {
        var before = Count("press");
        Input.Down();
        if (_reportsInput) WaitForCount("press", before + 1);
    }

    /// <summary>Releases the left button; with <c>--report-clicks</c>, returns once the app has seen it.</summary>
    public void Release()
    {
        var before = Count("release");
        Input.Up();
        if (_reportsInput) WaitForCount("release", before + 1);
    }

    /// <summary>
    /// A key tap. With <c>--report-clicks</c> the key is held until the app has taken it into a frame and only then
    /// let go, so a slow frame can never see it go down and up at once (which loses it), and the next key lands in a
    /// later frame; keys the app does not know are not reported: those are let go after a wait. Other apps get a key
    /// held for a few frames.
    /// </summary>
    public void Key(string key)
    {
        if (!_reportsInput)
        {
            Input.Key(key);
            return;
        }
        var before = _out.Count(l => l.StartsWith("key ", StringComparison.Ordinal));
        Input.KeyDown(key);
        try { Poll.Until(() => _out.Count(l => l.StartsWith("key ", StringComparison.Ordinal)) > before, "key " + key, 10000, () => HasExited, Describe); }
        catch (TimeoutException) when (!HasExited) { }
        finally { Input.KeyUp(key); }
    }

    /// <summary>Moves the pointer to a window point; with <c>--report-clicks</c>, returns once the app has seen it there.</summary>
    public void MoveTo(double x, double y)
    {
        var to = ((int)Math.Round(x), (int)Math.Round(y));
        var before = Count("move");
        Input.MoveTo(Window, x, y);
        // A point the view clamps to where the pointer already was reports no move: then go on after a short wait.
        if (_reportsInput && to != _pointer)
            try { WaitForCount("move", before + 1, 3000); }
            catch (TimeoutException) when (!HasExited) { }
        _pointer = to;
    }

    /// <summary>Resizes the window and waits for the X server to report the new size.</summary>
    public void Resize(int width, int height) => Input.Resize(Window, width, height);

    /// <summary>Captures the whole window from the X server (not through the app).</summary>
    public void CaptureWindow(string pngPath) => Input.Capture(Window, pngPath);

    /// <summary>Asks the window to close as a window manager would (the app then exits on its own).</summary>
    public void CloseWindow() => Input.Close(Window);

    /// <summary>SIGKILL, as a crash or a power cut would end it; waits until it is gone.</summary>
    public void Kill()
    {
        try { _process.Kill(entireProcessTree: false); } catch (InvalidOperationException) { }
        _process.WaitForExit(10000);
    }

    /// <summary>The last lines of both outputs, for failure messages.</summary>
    public string Describe() => $"stdout:\n{Tail(Output)}\nstderr:\n{Tail(Errors)}";

    public static string Tail(string text, int lines = 40) => string.Join('\n', text.Split('\n').TakeLast(lines));

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited)
            {
                _process.Kill(entireProcessTree: true);
                _process.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException) { }
        _process.Dispose();
    }
}
