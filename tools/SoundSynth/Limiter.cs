namespace Tallyfoss.SoundSynth;

/// <summary>
/// Look-ahead peak limiter: the gain starts to dip before each peak (so nothing passes the ceiling),
/// moves in short linear ramps and recovers smoothly. Lets spiky effects such as shattering glass reach
/// the common loudness without clipping.
/// </summary>
public static class Limiter
{
    public static void Apply(float[] buf, double ceiling, double lookaheadSeconds = 0.0015, double releaseSeconds = 0.06)
    {
        int n = buf.Length;
        int la = Math.Max(1, Audio.Samples(lookaheadSeconds));
        var need = new double[n];
        for (int i = 0; i < n; i++)
        {
            double a = Math.Abs(buf[i]);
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
            double y = buf[i] * g;
            buf[i] = (float)Math.Clamp(y, -ceiling, ceiling);
        }
    }
}
