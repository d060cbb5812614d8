using Microsoft.Data.Sqlite;

namespace Fourfold.Robustness.Tests.Harness;

/// <summary>Reads what the app wrote into its data folder, opening the files read-only.</summary>
public static class Stores
{
    private static SqliteConnection Open(string file)
    {
        var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        c.Open();
        return c;
    }

    /// <summary>The integer under <paramref name="key"/> in preferences.db, or null when the key (or the file) is absent.</summary>
    public static int? PreferenceInt(string dataDir, string key)
    {
        var file = Path.Combine(dataDir, "preferences.db");
        if (!File.Exists(file)) return null;
        using var c = Open(file);
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT value FROM prefs WHERE key = $k";
        cmd.Parameters.AddWithValue("$k", key);
        return cmd.ExecuteScalar() is { } v and not DBNull ? Convert.ToInt32(v, System.Globalization.CultureInfo.InvariantCulture) : null;
    }

    /// <summary>SQLite's own check of a store file ("ok" when sound), read-only.</summary>
    public static string QuickCheck(string file)
    {
        using var c = Open(file);
        using var cmd = c.CreateCommand();
        cmd.CommandText = "PRAGMA quick_check";
        return Convert.ToString(cmd.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) ?? "";
    }

    /// <summary>(name, status) of every progression event in events.db, oldest first.</summary>
    public static List<(string Name, string Status)> Progression(string dataDir)
    {
        var file = Path.Combine(dataDir, "events.db");
        var list = new List<(string, string)>();
        if (!File.Exists(file)) return list;
        using var c = Open(file);
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT name, status FROM events WHERE kind = 'progression' ORDER BY id";
        using var r = cmd.ExecuteReader();
        while (r.Read()) list.Add((r.GetString(0), r.GetString(1)));
        return list;
    }

    /// <summary>A valid preference store with the given integers, written through the engine's own store.</summary>
    public static void WritePreferences(string dataDir, params (string Key, int Value)[] values)
    {
        Directory.CreateDirectory(dataDir);
        using var store = new Fourfold.Engine.SqlitePreferenceStore(Path.Combine(dataDir, "preferences.db"));
        foreach (var (k, v) in values) store.SetInt(k, v);
    }
}
