namespace Fourfold.Tooling;

/// <summary>Which X display numbers are taken, judged by the lock files X servers leave in /tmp.</summary>
internal static class XDisplayLocks
{
    /// <summary>A display number is taken only while the process named in its lock file lives (a killed server leaves a stale lock).</summary>
    public static bool Taken(int n)
    {
        var lockFile = LockFile(n);
        try
        {
            if (!File.Exists(lockFile)) return false;
            if (Owner(n) is { } pid && Directory.Exists($"/proc/{pid}")) return true;
            File.Delete(lockFile);
            File.Delete(Socket(n));
            return false;
        }
        catch (IOException) { return true; }
        catch (UnauthorizedAccessException) { return true; }
    }

    /// <summary>The process id written in the display's lock file, or null when there is none (yet).</summary>
    public static int? Owner(int n)
    {
        try { return int.TryParse(File.ReadAllText(LockFile(n)).Trim(), out var pid) ? pid : null; }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }

    public static string LockFile(int n) => $"/tmp/.X{n}-lock";

    public static string Socket(int n) => $"/tmp/.X11-unix/X{n}";
}
