namespace Fourfold.Engine;

/// <summary>
/// The persistent key-value store of integers and strings. A written value is visible to every later read; keys
/// are case-sensitive; reading a key that holds the other type gives the default.
/// </summary>
public interface IPreferenceStore
{
    /// <summary>The int stored under <paramref name="key"/>, or <paramref name="defaultValue"/> when there is none or it holds a string.</summary>
    int GetInt(string key, int defaultValue = 0);
    /// <summary>Stores <paramref name="value"/> under <paramref name="key"/>, replacing a value of either type.</summary>
    void SetInt(string key, int value);
    /// <summary>The string stored under <paramref name="key"/>, or <paramref name="defaultValue"/> when there is none or it holds an int.</summary>
    string GetString(string key, string defaultValue = "");
    /// <summary>Stores <paramref name="value"/> under <paramref name="key"/> (null is stored as ""), replacing a value of either type.</summary>
    void SetString(string key, string value);
    /// <summary>True when any value is stored under the key.</summary>
    bool HasKey(string key);
    /// <summary>Removes the key; an absent key is no error.</summary>
    void DeleteKey(string key);
    /// <summary>Removes every key: the player's whole progress and settings. Meant for a reset the player asked for, and tests.</summary>
    void DeleteAll();
    /// <summary>Makes what was written so far safe on its own (a level's end, the clean exit); stores that need nothing do nothing.</summary>
    void Save() { }
}
