/*
 * Keeps integers and strings as objects in one ordinally sorted map, so setting a key replaces its
 * value of either kind.
 */
namespace Tallyfoss.Engine.Storage;

/// <summary>Settings that live only in memory: for tests and tools.</summary>
public sealed class MemorySettings : ISettings
{
    private readonly SortedDictionary<string, object> _values = new(StringComparer.Ordinal);

    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <summary>
    /// Text goes through the same number parser as SettingsStore: "1234" reads as 1234, "abc" as
    /// the default.
    /// </summary>
    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v)
        ? v is int i ? i : v is string text && SettingsStore.TryReadNumber(text, out int n) ? n : defaultValue
        : defaultValue;

    public void SetInt(string key, int value) => _values[key] = value;

    public string GetString(string key, string defaultValue = "") => _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public void SetString(string key, string value) => _values[key] = value;

    /// <summary>
    /// A copy: later sets do not show in it.
    /// </summary>
    public IReadOnlyDictionary<string, object> Snapshot() => new Dictionary<string, object>(_values);
}
