namespace Tallyfoss.Engine.Storage;

/// <summary>
/// The game's stored settings as components call them. The host installs the file-backed
/// store; until then (tests) values live in memory.
/// </summary>
public static class StoredSettings
{
    private static ISettings s_store = new MemorySettings();

    public static ISettings Store
    {
        get => s_store;
        set => s_store = value ?? new MemorySettings();
    }

    public static bool HasKey(string key) => s_store.HasKey(key);

    public static int GetInt(string key, int defaultValue = 0) => s_store.GetInt(key, defaultValue);

    public static void SetInt(string key, int value) => s_store.SetInt(key, value);

    public static string GetString(string key, string defaultValue = "") => s_store.GetString(key, defaultValue);

    public static void SetString(string key, string value) => s_store.SetString(key, value);

    /// <summary>Every key with its value (int or string), in key order.</summary>
    public static IReadOnlyDictionary<string, object> Snapshot() => s_store switch
    {
        SettingsStore f => f.Snapshot(),
        MemorySettings m => m.Snapshot(),
        _ => new Dictionary<string, object>(),
    };

    /// <summary>Called once per frame: a file-backed store writes its batched changes.</summary>
    public static void EndFrame()
    {
        if (s_store is SettingsStore f) f.EndFrame();
    }

    /// <summary>Writes everything now (normal exit).</summary>
    public static void Flush()
    {
        if (s_store is SettingsStore f) f.Flush();
    }
}
