namespace Fourfold.Tooling;

/// <summary>
/// Which X display numbers are taken. Shared as source by the window tests, the robustness tests and the author's
/// preview, which each start their own Xvfb.
/// </summary>
internal static class XDisplayLocks
{
    /// <summary>A display number is taken only while the process named in its lock file lives (a killed server leaves a stale lock).</summary>
    public static bool Taken(int n)
    {
        var lockFile = $"/tmp/.X{n}-lock";
        try
        {
            if (!File.Exists(lockFile)) return false;
            if (int.TryParse(File.ReadAllText(lockFile).Trim(), out var pid) && Directory.Exists($"/proc/{pid}")) return true;
            File.Delete(lockFile);
            File.Delete($"/tmp/.X11-unix/X{n}");
            return false;
        }
        catch (IOException) { return true; }
        catch (UnauthorizedAccessException) { return true; }
    }
}
