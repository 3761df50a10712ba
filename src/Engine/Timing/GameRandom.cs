namespace Tallyfoss.Engine;

/// <summary>The one random source of the game: seeded, so runs can be repeated.</summary>
public static class GameRandom
{
    private static Random s_random = new(1);

    public static int Seed { get; private set; } = 1;

    public static void Reseed(int seed)
    {
        Seed = seed;
        s_random = new Random(seed);
    }

    /// <summary>An integer in [min, max) (max exclusive), like a dice roll over a range.</summary>
    public static int Range(int minInclusive, int maxExclusive)
        => maxExclusive <= minInclusive ? minInclusive : s_random.Next(minInclusive, maxExclusive);

    /// <summary>A float in [min, max] (both ends included).</summary>
    public static float Range(float minInclusive, float maxInclusive)
        => minInclusive + (float)s_random.NextDouble() * (maxInclusive - minInclusive);

    /// <summary>A float in [0, 1].</summary>
    public static float value => (float)s_random.NextDouble();
}
