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

    /// <inheritdoc cref="IPreferenceStore.GetInt(string, int)"/>
    public static int GetInt(string key, int defaultValue = 0) => _store.GetInt(key, defaultValue);
    /// <inheritdoc cref="IPreferenceStore.SetInt(string, int)"/>
    public static void SetInt(string key, int value) => _store.SetInt(key, value);
    /// <inheritdoc cref="IPreferenceStore.GetString(string, string)"/>
    public static string GetString(string key, string defaultValue = "") => _store.GetString(key, defaultValue);
    /// <inheritdoc cref="IPreferenceStore.SetString(string, string)"/>
    public static void SetString(string key, string value) => _store.SetString(key, value);
    /// <inheritdoc cref="IPreferenceStore.HasKey(string)"/>
    public static bool HasKey(string key) => _store.HasKey(key);
    /// <inheritdoc cref="IPreferenceStore.DeleteKey(string)"/>
    public static void DeleteKey(string key) => _store.DeleteKey(key);
    /// <inheritdoc cref="IPreferenceStore.DeleteAll"/>
    public static void DeleteAll() => _store.DeleteAll();
    /// <summary>See <see cref="IPreferenceStore.Save"/>.</summary>
    public static void Save() => _store.Save();
}
