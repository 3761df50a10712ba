namespace Tallyfoss.SoundSynth;

/// <summary>
/// Plucked string (Karplus-Strong): a noise burst circulating in a tuned delay loop with an averaging
/// filter. A first-order all-pass supplies the fractional part of the period so high notes stay in tune.
/// </summary>
public static class KarplusString
{
    /// <param name="freq">pitch in Hz</param>
    /// <param name="seconds">length rendered (a short release fade is applied at its end)</param>
    /// <param name="brightness">0..1, how much high content the pluck starts with</param>
    /// <param name="decay">seconds for the tone to fall by 60 dB</param>
    public static float[] Pluck(double freq, double seconds, double brightness, double decay, Rng rng)
    {
        int n = Audio.Samples(seconds);
        var outp = new float[n];
        double period = Audio.Rate / freq;
        int len = (int)Math.Floor(period - 0.5 - 0.1);
        if (len < 2) len = 2;
        double d = period - 0.5 - len;
        double c = (1 - d) / (1 + d);
        var line = new double[len];
        // Excitation: noise smoothed by a one-pole low-pass set by the brightness.
        double a = 0.15 + 0.85 * Math.Clamp(brightness, 0, 1);
        double lp = 0;
        for (int i = 0; i < len; i++)
        {
            lp += a * (rng.Bipolar() - lp);
            line[i] = lp;
        }
        double mean = line.Average();
        for (int i = 0; i < len; i++) line[i] -= mean;
        double loopGain = Math.Pow(10, -3.0 / (Math.Max(decay, 0.05) * freq));
        double apX = 0, apY = 0;
        int idx = 0;
        int rel = Math.Min(n, Audio.Samples(0.03));
        int atk = Audio.Samples(0.0015);
        for (int i = 0; i < n; i++)
        {
            double cur = line[idx];
            double next = line[(idx + 1) % len];
            double avg = loopGain * 0.5 * (cur + next);
            double y = c * avg + apX - c * apY;
            apX = avg;
            apY = y;
            line[idx] = y;
            idx = (idx + 1) % len;
            double env = i >= n - rel ? (n - i) / (double)rel : 1.0;
            if (i < atk) env *= i / (double)atk;
            outp[i] = (float)(cur * env);
        }
        return outp;
    }
}
