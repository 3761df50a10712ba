namespace Tallyfoss.SoundSynth;

/// <summary>
/// Look-ahead peak limiter: the gain starts to dip before each peak (so nothing passes the ceiling),
/// moves in short linear ramps and recovers smoothly. Lets spiky effects such as shattering glass reach
/// the common loudness without clipping.
/// </summary>
public static class Limiter
{
    public static void Apply(double ceiling, params float[][] channels) => Apply(ceiling, 0.0015, 0.06, channels);

    /// <summary>Limits all channels with one shared gain so the stereo image does not shift.</summary>
    public static void Apply(double ceiling, double lookaheadSeconds, double releaseSeconds, float[][] channels)
    {
        int n = channels[0].Length;
        int la = Math.Max(1, Audio.Samples(lookaheadSeconds));
        var need = new double[n];
        for (int i = 0; i < n; i++)
        {
            double a = 0;
            foreach (var ch in channels) a = Math.Max(a, Math.Abs(ch[i]));
            need[i] = a > ceiling ? ceiling / a : 1.0;
        }
        // Hold each requirement over the 2*la samples before it, with exponential recovery after.
        double rel = Math.Exp(-1.0 / (releaseSeconds * Audio.Rate));
        var held = new double[n];
        double cur = 1.0;
        for (int i = 0; i < n; i++)
        {
            double m = 1.0;
            int end = Math.Min(n - 1, i + 2 * la);
            for (int j = i; j <= end; j++) m = Math.Min(m, need[j]);
            cur = m < cur ? m : m + (cur - m) * rel;
            held[i] = cur;
        }
        // Average over the last la samples: a linear ramp into each reduction, still below every need.
        double sum = 0;
        for (int i = 0; i < n; i++)
        {
            sum += held[i];
            if (i >= la) sum -= held[i - la];
            double g = sum / Math.Min(i + 1, la);
            foreach (var ch in channels) ch[i] = (float)Math.Clamp(ch[i] * g, -ceiling, ceiling);
        }
    }
}
