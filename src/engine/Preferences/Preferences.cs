// Public members here predate the rule that the engine documents its public surface: document them, then drop this.
#pragma warning disable CS1591

namespace Fourfold.Engine;

/// <summary>Short-hand for the application's preference store. A world reset puts a fresh in-memory store here; hosts set the real one.</summary>
public static class Preferences
{
    private static IPreferenceStore _store = new MemoryPreferenceStore();

    static Preferences() => World.RegisterStaticReset(() => _store = new MemoryPreferenceStore());

    /// <summary>The store every call goes to. Setting null puts an empty in-memory store.</summary>
    public static IPreferenceStore Store
    {
        get => _store;
        set => _store = value ?? new MemoryPreferenceStore();
    }

    public static int GetInt(string key, int defaultValue = 0) => _store.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => _store.SetInt(key, value);
    public static string GetString(string key, string defaultValue = "") => _store.GetString(key, defaultValue);
    public static void SetString(string key, string value) => _store.SetString(key, value);
    public static bool HasKey(string key) => _store.HasKey(key);
    public static void DeleteKey(string key) => _store.DeleteKey(key);
    public static void DeleteAll() => _store.DeleteAll();
    /// <summary>See <see cref="IPreferenceStore.Save"/>.</summary>
    public static void Save() => _store.Save();
}
