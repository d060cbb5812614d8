namespace Fourfold.Engine;

/// <summary>A preference store that lives only as long as the process (tests, fallback when no file can be used).</summary>
public sealed class MemoryPreferenceStore : IPreferenceStore
{
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);

    /// <summary>Every key and value (int or string), for inspection by tests.</summary>
    public IReadOnlyDictionary<string, object> Values => _values;

    /// <inheritdoc/>
    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    /// <inheritdoc/>
    public void SetInt(string key, int value) => _values[key] = value;
    /// <inheritdoc/>
    public string GetString(string key, string defaultValue = "") => _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    /// <inheritdoc/>
    public void SetString(string key, string value) => _values[key] = value ?? "";
    /// <inheritdoc/>
    public bool HasKey(string key) => _values.ContainsKey(key);
    /// <inheritdoc/>
    public void DeleteKey(string key) => _values.Remove(key);
    /// <inheritdoc/>
    public void DeleteAll() => _values.Clear();
}
