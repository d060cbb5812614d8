using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Fourfold.TestSupport;

/// <summary>Reads what the running app saved in its data folder: the preference store and the event store, opened read-only.</summary>
public static class SavedStores
{
    /// <summary>One row of events.db.</summary>
    public sealed record Event(string Kind, string Name, string Status);

    /// <summary>Every key of preferences.db with its value (long or string); empty when the file is not there yet.</summary>
    public static Dictionary<string, object?> Preferences(string dataDir)
    {
        var result = new Dictionary<string, object?>();
        foreach (var row in Query(Path.Combine(dataDir, "preferences.db"), "SELECT key, value FROM prefs"))
            result[(string)row[0]!] = row[1];
        return result;
    }

    /// <summary>A new data folder of a player past both tutorials, with <paramref name="levels"/> as "LEVELS" (2: the next level is Level002).</summary>
    public static string PastTutorials(ITempFolders fx, string name, int levels = 2)
    {
        var data = fx.NewDir(name);
        using var store = new Fourfold.Engine.SqlitePreferenceStore(Path.Combine(data, "preferences.db"));
        store.SetInt("LEVELS", levels);
        store.SetInt("TutorialFound", 0);
        return data;
    }

    /// <summary>The integer under <paramref name="key"/>, or null when the key (or the file) is absent.</summary>
    public static int? PreferenceInt(string dataDir, string key) =>
        Preferences(dataDir).TryGetValue(key, out var v) && v is not null ? Convert.ToInt32(v, CultureInfo.InvariantCulture) : null;

    /// <summary>The player's progress ("LEVELS"), or null before the first level was finished.</summary>
    public static long? Levels(string dataDir) => Preferences(dataDir).TryGetValue("LEVELS", out var v) && v is long l ? l : null;

    /// <summary>The events of events.db in the order they were written.</summary>
    public static List<Event> Events(string dataDir) =>
        Query(Path.Combine(dataDir, "events.db"), "SELECT kind, name, status FROM events ORDER BY id")
            .Select(r => new Event((string)r[0]!, (string)r[1]!, (string)r[2]!)).ToList();

    /// <summary>The progression events (a level's start, fail, complete, skip), oldest first.</summary>
    public static List<Event> Progression(string dataDir) => Events(dataDir).Where(e => e.Kind == "progression").ToList();

    /// <summary>SQLite's own check of a store file ("ok" when sound), read-only.</summary>
    public static string QuickCheck(string file)
    {
        using var c = Open(file);
        using var cmd = c.CreateCommand();
        cmd.CommandText = "PRAGMA quick_check";
        return Convert.ToString(cmd.ExecuteScalar(), CultureInfo.InvariantCulture) ?? "";
    }

    /// <summary>A valid preference store with the given integers, written through the engine's own store.</summary>
    public static void WritePreferences(string dataDir, params (string Key, int Value)[] values)
    {
        Directory.CreateDirectory(dataDir);
        using var store = new Fourfold.Engine.SqlitePreferenceStore(Path.Combine(dataDir, "preferences.db"));
        foreach (var (k, v) in values) store.SetInt(k, v);
    }

    private static SqliteConnection Open(string file)
    {
        var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        c.Open();
        return c;
    }

    private static List<object?[]> Query(string file, string sql)
    {
        var rows = new List<object?[]>();
        if (!File.Exists(file)) return rows;
        using var c = Open(file);
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        try
        {
            using var r = cmd.ExecuteReader();
            while (r.Read())
            {
                var row = new object?[r.FieldCount];
                for (var i = 0; i < row.Length; i++) row[i] = r.IsDBNull(i) ? null : r.GetValue(i);
                rows.Add(row);
            }
        }
        catch (SqliteException e) when (e.SqliteErrorCode == 1) { } // table not created yet
        return rows;
    }
}
