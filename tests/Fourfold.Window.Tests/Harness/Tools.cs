/*
 * Runs a helper program to its end under a time limit with its output captured, and looks programs
 * up on the PATH; judging the exit code is left to the caller.
 */
using System.Diagnostics;

namespace Fourfold.Window.Tests.Harness;

/// <summary>Runs short helper programs (xdotool, xdpyinfo) and returns what they print.</summary>
internal static class Tools
{
    public static (int ExitCode, string Output, string Error) Run(string file, IEnumerable<string> args, IDictionary<string, string>? env = null, int timeoutMs = 20000)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        // Added to the inherited environment, replacing variables of the same name.
        if (env is not null) foreach (var (k, v) in env) psi.Environment[k] = v;
        using var p = Process.Start(psi) ?? throw new InvalidOperationException($"could not start {file}");
        // Both streams are read while the program runs; if one pipe filled up unread, the program
        // would block and never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutMs))
        {
            try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            throw new TimeoutException($"{file} {string.Join(' ', args)} did not finish in {timeoutMs} ms");
        }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>
    /// Splits on the Unix separator and tests only that a file of that name exists.
    /// </summary>
    public static bool Exists(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => File.Exists(Path.Combine(d, program)));
}
