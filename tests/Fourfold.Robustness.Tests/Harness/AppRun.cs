/*
 * Start launches the app and hooks up two readers that queue its output, so Output and Errors can
 * be read even while it runs. WaitForExit waits for the end and then for the last lines; ToEnd
 * chains these steps and disposes the process. ExitCode may be read only after the process has
 * ended.
 */
using System.Collections.Concurrent;
using System.Diagnostics;

namespace Fourfold.Robustness.Tests.Harness;

/// <summary>The app as a child process (<c>dotnet fourfold.dll ...</c>) with its output collected; Dispose kills it.</summary>
public sealed class AppRun : IDisposable
{
    private readonly Process _process;
    /// <summary>
    /// The output handlers fill these on background threads while a test may be reading, hence the
    /// concurrent queues.
    /// </summary>
    private readonly ConcurrentQueue<string> _out = new(), _err = new();

    private AppRun(Process p) => _process = p;

    public static AppRun Start(params string[] args) => StartOn(null, args);

    /// <summary>Starts the app with <paramref name="display"/> as its X display (null: none).</summary>
    public static AppRun StartOn(string? display, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true,
            WorkingDirectory = Path.GetTempPath(),
        };
        psi.ArgumentList.Add(Repo.AppDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // The child inherits this process's environment, so without the removal the display of a
        // developer's desktop would reach it.
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        if (display is not null) psi.Environment["DISPLAY"] = display;
        psi.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        var p = Process.Start(psi) ?? throw new InvalidOperationException("could not start the app");
        var run = new AppRun(p);
        p.OutputDataReceived += (_, e) => { if (e.Data is not null) run._out.Enqueue(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data is not null) run._err.Enqueue(e.Data); };
        // Both pipes must be drained while the app runs; a full one would block the app on its
        // next write.
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return run;
    }

    /// <summary>Runs the app to its end: exit code and both outputs.</summary>
    public static (int Code, string Output, string Error) ToEnd(int timeoutMs, params string[] args)
    {
        using var run = Start(args);
        var code = run.WaitForExit(timeoutMs);
        return (code, run.Output, run.Errors);
    }

    public string Output => string.Join('\n', _out);
    public string Errors => string.Join('\n', _err);
    public bool HasExited => _process.HasExited;
    public int ExitCode => _process.ExitCode;

    public int WaitForExit(int timeoutMs)
    {
        if (!_process.WaitForExit(timeoutMs))
            throw new TimeoutException($"the app did not exit in {timeoutMs} ms\nstdout:\n{Output}\nstderr:\n{Errors}");
        // The timed overload can return before the redirected output has been read to its end;
        // this one waits for that too.
        _process.WaitForExit();
        return _process.ExitCode;
    }

    /// <summary>SIGKILL, as the system would end it; waits until it is gone.</summary>
    public void Kill()
    {
        // The app may end between a caller's check and this call, so finding it already gone is no
        // error.
        try { _process.Kill(entireProcessTree: false); } catch (InvalidOperationException) { }
        _process.WaitForExit(10000);
    }

    public void Dispose()
    {
        if (!_process.HasExited) Kill();
        _process.Dispose();
    }
}
