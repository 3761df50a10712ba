using Tallyfoss.Engine;
using Tallyfoss.Engine.Storage;

namespace Tallyfoss.Game;

/// <summary>
/// The player's progress arrays (open levels, best stars, open worlds, power balls) as the game reads
/// them: always exactly as long as the game needs, whatever is stored.
/// <list type="bullet">
/// <item>A readable array of another length is read up to the length needed: missing entries take the
/// default, extra ones are ignored, and the next write stores the right length.</item>
/// <item>An unreadable one (not Base64, the wrong type, a damaged count, an int where an array belongs)
/// is repaired: its stored value is logged and kept in a <c>settings.json.corrupt-&lt;time&gt;</c> file,
/// the default is stored in its place, and the player is told once per run.</item>
/// </list>
/// </summary>
public static class StoredProgress
{
    private static bool s_told;

    /// <summary>Tells the player that damaged progress was repaired (the launcher shows a notice); called once per run.</summary>
    public static Action? Repaired { get; set; }

    /// <summary>Keys repaired this run (tests, the state dump).</summary>
    public static List<string> RepairedKeys { get; } = new();

    /// <summary>Starts a new run: the next repair is told again.</summary>
    public static void Reset()
    {
        s_told = false;
        RepairedKeys.Clear();
    }

    public static int[] Ints(string key, int defaultValue, int count)
    {
        var store = StoredSettings.Store;
        if (!store.HasKey(key)) return Filled(defaultValue, count);
        string? problem = null;
        var stored = StoredArrays.DecodeIntArray(key, store.GetString(key), line => problem = line);
        if (problem != null)
        {
            var fresh = Filled(defaultValue, count);
            Repair(store, key, problem, StoredArrays.EncodeIntArray(fresh));
            return fresh;
        }
        return Clamp(Fit(stored, defaultValue, count, key), key);
    }

    /// <summary>Most power balls of one kind a player can hold; a larger stored count is damage.</summary>
    public const int MaxPowerBalls = 9999;

    /// <summary>The values an int array may hold: stars 0 to 3, power balls 0 up; null for arrays without a range.</summary>
    public static (int min, int max)? RangeOf(string key) =>
        key.StartsWith("_levelStars", StringComparison.Ordinal) ? (0, 3)
        : key == GameManager.BallCountsKey ? (0, MaxPowerBalls)
        : null;

    // read within range, so every use (what is shown, what a win pays for new stars) sees sound values;
    // the stored array is left until the next write stores the clamped one
    private static int[] Clamp(int[] values, string key)
    {
        if (RangeOf(key) is not var (min, max)) return values;
        int changed = 0;
        for (int i = 0; i < values.Length; i++)
        {
            int v = Math.Clamp(values[i], min, max);
            if (v == values[i]) continue;
            if (changed++ == 0) Log.Warning($"progress: {key}[{i}] holds {values[i]}, outside {min}..{max}; read as {v}");
            values[i] = v;
        }
        if (changed > 1) Log.Warning($"progress: {key}: {changed} entries outside {min}..{max} read within it");
        return values;
    }

    public static bool[] Bools(string key, bool defaultValue, int count)
    {
        var store = StoredSettings.Store;
        if (!store.HasKey(key)) return Filled(defaultValue, count);
        string? problem = null;
        var stored = StoredArrays.DecodeBoolArray(key, store.GetString(key), line => problem = line);
        if (problem != null)
        {
            var fresh = Filled(defaultValue, count);
            Repair(store, key, problem, StoredArrays.EncodeBoolArray(fresh));
            return fresh;
        }
        return Fit(stored, defaultValue, count, key);
    }

    private static T[] Fit<T>(T[] stored, T defaultValue, int count, string key)
    {
        if (stored.Length == count) return stored;
        Log.Info($"progress: {key} holds {stored.Length} entries where {count} are needed; read as {count}");
        var values = Filled(defaultValue, count);
        Array.Copy(stored, values, Math.Min(stored.Length, count));
        return values;
    }

    private static void Repair(ISettings store, string key, string problem, string replacement)
    {
        string original = Original(store, key);
        string? kept = store is SettingsStore file ? file.KeepAside(key, original) : null;
        Log.Error($"progress: {problem}; stored value {original} replaced by the default"
            + (kept != null ? $" (kept in {kept})" : ""));
        store.SetString(key, replacement);
        RepairedKeys.Add(key);
        if (s_told) return;
        s_told = true;
        try { Repaired?.Invoke(); }
        catch (Exception e) { Log.Caught(e, "progress repair notice"); }
    }

    // the value as JSON, so a string and an int that look alike stay apart in the log
    private static string Original(ISettings store, string key)
    {
        object? value = store switch
        {
            SettingsStore f => f.Snapshot().TryGetValue(key, out var v) ? v : null,
            MemorySettings m => m.Snapshot().TryGetValue(key, out var v) ? v : null,
            _ => store.GetString(key),
        };
        return value switch
        {
            int i => i.ToString(System.Globalization.CultureInfo.InvariantCulture),
            string s => System.Text.Json.Nodes.JsonValue.Create(s).ToJsonString(),
            _ => "null",
        };
    }

    private static T[] Filled<T>(T value, int size)
    {
        var values = new T[Math.Max(0, size)];
        Array.Fill(values, value);
        return values;
    }
}
