// Public members here predate the rule that the engine documents its public surface: document them, then drop this.
#pragma warning disable CS1591

namespace Fourfold.Engine;

/// <summary>
/// The persistent key-value store of integers and strings. A written value is visible to every later read; keys
/// are case-sensitive; reading a key that holds the other type gives the default.
/// </summary>
public interface IPreferenceStore
{
    int GetInt(string key, int defaultValue = 0);
    void SetInt(string key, int value);
    string GetString(string key, string defaultValue = "");
    void SetString(string key, string value);
    /// <summary>True when any value is stored under the key.</summary>
    bool HasKey(string key);
    /// <summary>Removes the key; an absent key is no error.</summary>
    void DeleteKey(string key);
    void DeleteAll();
    /// <summary>Makes what was written so far safe on its own (a level's end, the clean exit); stores that need nothing do nothing.</summary>
    void Save() { }
}
