using Fourfold.Engine;

namespace Fourfold.App;

/// <summary>The user's data folder: saved progress, logs, screenshots.</summary>
public static class DataFolder
{
    /// <summary>Preference store file name inside the data folder.</summary>
    public const string PreferencesFile = GameComposition.PreferencesFileName;

    /// <summary>The folder to use: the given one, else $XDG_DATA_HOME/fourfold, else ~/.local/share/fourfold.</summary>
    public static string Resolve(string? given)
    {
        return !string.IsNullOrWhiteSpace(given) ? Path.GetFullPath(given) : GameComposition.DefaultDataDir();
    }

    /// <summary>Creates the folder and proves it writable. False with a one-line reason otherwise.</summary>
    public static bool Prepare(string dir, out string reason)
    {
        reason = "";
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
