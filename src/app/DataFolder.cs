using Fourfold.Engine;

namespace Fourfold.App;

/// <summary>The user's data folder: saved progress, logs, screenshots.</summary>
public static class DataFolder
{
    /// <summary>Preference store file name inside the data folder.</summary>
    public const string PreferencesFile = GameComposition.PreferencesFileName;

    /// <summary>The folder to use: the given one, else $XDG_DATA_HOME/fourfold, else $HOME/.local/share/fourfold; null with a reason when there is none.</summary>
    public static string? Resolve(string? given, out string reason)
    {
        reason = "";
        if (given is not null) return Path.GetFullPath(given); // the options refuse an empty one
        var dir = GameComposition.DefaultDataDir(out var why);
        if (dir is null) reason = $"no data folder: {why}; give --data-dir DIR";
        return dir;
    }

    // SQLite opens no path longer than 512 bytes; the store's own names add up to 40 to the folder's.
    private const int LongestFolder = 400;

    /// <summary>Creates the folder and proves it writable. False with a one-line reason otherwise.</summary>
    public static bool Prepare(string dir, out string reason)
    {
        reason = "";
        if (System.Text.Encoding.UTF8.GetByteCount(dir) > LongestFolder)
        {
            reason = $"cannot use data folder {dir[..60]}...: its path is {System.Text.Encoding.UTF8.GetByteCount(dir)} bytes long, the store can open at most {LongestFolder}";
            return false;
        }
        try
        {
            Directory.CreateDirectory(dir);
            var probe = Path.Combine(dir, $".write-check-{Environment.ProcessId}");
            File.WriteAllText(probe, "");
            File.Delete(probe);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            reason = $"cannot use data folder {dir}: {e.Message}";
            return false;
        }
    }

    /// <summary>Name of the lock file that marks the folder as owned by a running game.</summary>
    public const string LockFile = "fourfold.lock";

    /// <summary>
    /// Makes this process the only game on the folder: an advisory lock on <see cref="LockFile"/> that the system
    /// drops when the process ends, however it ends. Null, with a one-line reason, when another copy holds it.
    /// Two copies on one folder would each write their own progress over the other's.
    /// </summary>
    public static FileStream? Own(string dir, out string reason)
    {
        reason = "";
        var path = Path.Combine(dir, LockFile);
        try
        {
            var f = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            try
            {
                // The process id is for a person looking at the folder; a full disk may refuse it, the lock holds anyway.
                f.SetLength(0);
                f.Write(System.Text.Encoding.UTF8.GetBytes(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\n"));
                f.Flush();
            }
            catch (IOException) { }
            return f;
        }
        catch (IOException) when (File.Exists(path))
        {
            reason = $"another copy of the game is already using the data folder {dir} ({LockFile} is held); close it first or give another --data-dir";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            reason = $"cannot use data folder {dir}: {LockFile} cannot be created ({e.Message})";
            return null;
        }
    }

    /// <summary>
    /// Removes the saved progress: the store (with its journal files) is first renamed aside, so a crash
    /// half-way never leaves a half-deleted store under the live name, then the moved files are deleted.
    /// Returns what happened, for the console.
    /// </summary>
    public static string ResetProgress(string dir)
    {
        var store = Path.Combine(dir, PreferencesFile);
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", System.Globalization.CultureInfo.InvariantCulture);
        var moved = new List<string>();
        foreach (var suffix in new[] { "", "-wal", "-shm" })
        {
            var file = store + suffix;
            if (!File.Exists(file)) continue;
            var aside = $"{store}.reset-{stamp}{suffix}";
            File.Move(file, aside, overwrite: true);
            moved.Add(aside);
        }
        if (moved.Count == 0) return $"no saved progress in {dir}";
        foreach (var f in moved) File.Delete(f);
        return $"saved progress removed from {dir}";
    }
}
