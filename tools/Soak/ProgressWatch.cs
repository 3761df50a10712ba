using Tallyfoss.Engine;
using Tallyfoss.Engine.Storage;
using Tallyfoss.Game;

namespace Tallyfoss.Soak;

/// <summary>
/// Watches the stored progress from frame to frame and names what broke a rule: a level's best stars
/// never drop, an open level never closes, coins stay between 0 and the int maximum and move only by a
/// win's reward (100 a new star, at most 300), a prize of the wheel or the store's video coins, or by a
/// power-ball or skin price. The player's "reset progress" drops stars and closes levels on purpose: after
/// one the watch starts over from what is stored then (coins are kept by a reset, so their rules go on).
/// </summary>
public sealed class ProgressWatch : IDisposable
{
    public ProgressWatch() => GameSettings.ProgressReset += NoteReset;

    public void Dispose() => GameSettings.ProgressReset -= NoteReset;

    /// <summary>Progress resets seen.</summary>
    public int Resets { get; private set; }

    /// <summary>The player reset the progress: what was seen before no longer binds.</summary>
    public void NoteReset()
    {
        Resets++;
        _seen.Clear();
        _stars.Clear();
        _open.Clear();
    }

    private readonly Dictionary<string, string> _seen = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int[]> _stars = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool[]> _open = new(StringComparer.Ordinal);
    private int? _coins;

    /// <summary>Checks the store against what was seen last; returns the broken rules (empty when all hold).</summary>
    public List<string> Check(ISettings store)
    {
        var broken = new List<string>();
        SeeWheel();
        int coins = store.GetInt(GameManager.CoinsKey, 0);
        if (coins < 0) broken.Add($"coins went negative: {coins}");
        if (_coins is int before && coins != before && coins >= 0)
        {
            long delta = (long)coins - before;
            bool reward = delta > 0 && delta % 100 == 0 && delta <= 300
                          || delta == StoreManager.VideoCoins
                          || delta > 0 && WheelPrize((int)delta);
            bool saturated = delta > 0 && coins == int.MaxValue;
            bool price = delta < 0 && ((GameManager.Instance?.powerPrices.Contains((int)-delta) ?? false)
                                       || (StoreManager._instance?.Balls.Any(b => b.price == -delta) ?? false)
                                       || (StoreManager._instance?.Bottles.Any(b => b.price == -delta) ?? false));
            bool floored = delta < 0 && coins == 0;
            if (!reward && !saturated && !price && !floored) broken.Add($"coins moved by {delta} (from {before} to {coins})");
        }
        _coins = coins;

        for (int w = 0; w < WorldSelectionHandler.totalLevels.Length; w++)
        {
            CheckStars(store, LevelSelectionHandler.StarsKey(w), broken);
            CheckOpen(store, LevelSelectionHandler.UnlockKey(w), broken);
        }
        return broken;
    }

    private bool Changed(ISettings store, string key, out string value)
    {
        value = store.HasKey(key) ? store.GetString(key, "") : "";
        if (_seen.TryGetValue(key, out var last) && last == value) return false;
        _seen[key] = value;
        return true;
    }

    private void CheckStars(ISettings store, string key, List<string> broken)
    {
        if (!Changed(store, key, out var value)) return;
        var now = value.Length == 0 ? [] : StoredArrays.DecodeIntArray(key, value, _ => { });
        if (_stars.TryGetValue(key, out var before))
            for (int i = 0; i < before.Length; i++)
                if ((i < now.Length ? now[i] : 0) < before[i]) broken.Add($"{key}[{i}] dropped from {before[i]} to {(i < now.Length ? now[i] : 0)}");
        _stars[key] = before == null ? now : Max(before, now);
    }

    private void CheckOpen(ISettings store, string key, List<string> broken)
    {
        if (!Changed(store, key, out var value)) return;
        var now = value.Length == 0 ? [] : StoredArrays.DecodeBoolArray(key, value, _ => { });
        if (_open.TryGetValue(key, out var before))
            for (int i = 0; i < before.Length; i++)
                if (before[i] && !(i < now.Length && now[i])) broken.Add($"{key}[{i}] closed again");
        _open[key] = before == null ? now : Or(before, now);
    }

    private static int[] Max(int[] a, int[] b)
    {
        var r = new int[Math.Max(a.Length, b.Length)];
        for (int i = 0; i < r.Length; i++) r[i] = Math.Max(i < a.Length ? a[i] : 0, i < b.Length ? b[i] : 0);
        return r;
    }

    private static bool[] Or(bool[] a, bool[] b)
    {
        var r = new bool[Math.Max(a.Length, b.Length)];
        for (int i = 0; i < r.Length; i++) r[i] = (i < a.Length && a[i]) || (i < b.Length && b[i]);
        return r;
    }

    // the wheel pays a spin cut short when it is switched off, which can be as its scene unloads: the prize
    // then lands in the next scene, where no wheel is left to ask, so the prizes last seen are kept
    private int[] _wheelPrizes = [];

    private void SeeWheel()
    {
        try
        {
            if (EngineObject.FindObjectOfType<SpinWheel>()?.prize is { Count: > 0 } prizes) _wheelPrizes = prizes.ToArray();
        }
        catch (InvalidOperationException) { }
    }

    private bool WheelPrize(int amount) => _wheelPrizes.Contains(amount);
}
