namespace Tallyfoss.SoundSynth;

/// <summary>
/// Small seeded generator (SplitMix64). Our own rather than System.Random so the
/// sequence is fixed by us and can never change with a runtime update: the clips
/// must come out byte for byte the same on every run.
/// </summary>
public sealed class Rng
{
    private ulong _state;

    public Rng(ulong seed) => _state = seed;

    public ulong NextULong()
    {
        ulong z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>Uniform in [0, 1).</summary>
    public double Next() => (NextULong() >> 11) * (1.0 / (1UL << 53));

    /// <summary>Uniform in [-1, 1).</summary>
    public double Bipolar() => Next() * 2.0 - 1.0;

    public double Range(double lo, double hi) => lo + (hi - lo) * Next();

    public int Int(int exclusiveMax) => (int)(Next() * exclusiveMax);

    public bool Chance(double p) => Next() < p;

    /// <summary>Stable seed from a clip name (FNV-1a), so each clip has its own stream.</summary>
    public static ulong SeedFrom(string name)
    {
        ulong h = 14695981039346656037UL;
        foreach (char c in name)
        {
            h ^= c;
            h *= 1099511628211UL;
        }
        return h;
    }
}
