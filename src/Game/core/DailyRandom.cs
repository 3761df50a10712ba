namespace Tallyfoss.Game;

/// <summary>
/// The daily generator's random source (SplitMix64): written out here rather than taken from the runtime, so the same
/// seed gives the same numbers on every machine and every version of the runtime.
/// </summary>
public sealed class DailyRandom
{
    private ulong _state;

    public DailyRandom(ulong seed) => _state = seed;

    public static ulong Mix(ulong z)
    {
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    public ulong NextULong() => Mix(_state += 0x9E3779B97F4A7C15UL);

    /// <summary>0 ≤ n &lt; <paramref name="count"/>.</summary>
    public int Next(int count) => (int)(NextULong() % (ulong)count);

    /// <summary>A multiple of 1/1024 in [0, 1): exact in binary, so a float made from it is the same everywhere.</summary>
    public float Unit() => Next(1024) / 1024f;
}
