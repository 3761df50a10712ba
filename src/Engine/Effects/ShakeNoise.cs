namespace Tallyfoss.Engine;

/// <summary>
/// Smooth 1D gradient noise in [-1, 1], seeded: the same seed and time give the same value on
/// every run (no library noise is used because the shake must be repeatable headless).
/// </summary>
public static class ShakeNoise
{
    public static float Sample(float x, int seed)
    {
        int i0 = (int)MathF.Floor(x);
        float t = x - i0;
        float g0 = Gradient(i0, seed), g1 = Gradient(i0 + 1, seed);
        float v0 = g0 * t, v1 = g1 * (t - 1);
        float s = t * t * t * (t * (t * 6 - 15) + 10);
        return Math.Clamp((v0 + (v1 - v0) * s) * 2f, -1f, 1f);
    }

    private static float Gradient(int i, int seed)
    {
        uint h = (uint)i * 0x9E3779B1u ^ (uint)seed * 0x85EBCA77u;
        h ^= h >> 15;
        h *= 0x2C1B3C6Du;
        h ^= h >> 12;
        h *= 0x297A2D39u;
        h ^= h >> 15;
        return (h & 0xFFFF) / 32767.5f - 1f;
    }
}
