namespace Tallyfoss.SoundSynth;

/// <summary>Level measurement and normalization over one or more channels together.</summary>
public static class Level
{
    private const int BlockSamples = Audio.Rate / 50; // 20 ms

    public static double Peak(params float[][] channels)
    {
        double p = 0;
        foreach (var ch in channels)
            foreach (float v in ch)
                p = Math.Max(p, Math.Abs(v));
        return p;
    }

    public static double Rms(params float[][] channels)
    {
        double sum = 0;
        long n = 0;
        foreach (var ch in channels)
        {
            foreach (float v in ch) sum += (double)v * v;
            n += ch.Length;
        }
        return n == 0 ? 0 : Math.Sqrt(sum / n);
    }

    /// <summary>
    /// Loudness of the sounding part: RMS over the 20 ms blocks that lie within 20 dB of the loudest
    /// block, so a short hit with a long quiet tail is measured by its body, not diluted by silence.
    /// </summary>
    public static double GatedRms(params float[][] channels)
    {
        int len = channels[0].Length;
        int blocks = Math.Max(1, (len + BlockSamples - 1) / BlockSamples);
        var ms = new double[blocks];
        for (int b = 0; b < blocks; b++)
        {
            int s = b * BlockSamples;
            int e = Math.Min(len, s + BlockSamples);
            double sum = 0;
            foreach (var ch in channels)
                for (int i = s; i < e; i++) sum += (double)ch[i] * ch[i];
            ms[b] = sum / Math.Max(1, (e - s) * channels.Length);
        }
        double max = ms.Max();
        double gate = max * 0.01; // -20 dB in power
        double acc = 0;
        int count = 0;
        foreach (double m in ms)
        {
            if (m >= gate)
            {
                acc += m;
                count++;
            }
        }
        return count == 0 ? 0 : Math.Sqrt(acc / count);
    }

    /// <summary>
    /// Perceived loudness, roughly as broadcast meters weight it: low rumble counts less, the 2-8 kHz range
    /// the ear is keenest on counts more (a 60 Hz high-pass and a +4 dB shelf above 1.5 kHz), then gated RMS.
    /// </summary>
    public static double Loudness(params float[][] channels)
    {
        var weighted = new float[channels.Length][];
        double shelf = Audio.FromDb(4.0) - 1.0;
        for (int c = 0; c < channels.Length; c++)
        {
            var hp = new Svf();
            var hs = new Svf();
            var src = channels[c];
            var w = new float[src.Length];
            for (int i = 0; i < src.Length; i++)
            {
                double x = hp.HighPass(src[i], 60, 0.5);
                w[i] = (float)(x + shelf * hs.HighPass(x, 1500, 0.707));
            }
            weighted[c] = w;
        }
        return GatedRms(weighted);
    }

    /// <summary>Scales so the loudness meets the target, but never lets the peak exceed the ceiling.</summary>
    public static double Normalize(double targetRmsDb, double ceilingDb, params float[][] channels)
    {
        double rms = Loudness(channels);
        double peak = Peak(channels);
        if (rms <= 0 || peak <= 0) return 1;
        double gain = Math.Min(Audio.FromDb(targetRmsDb) / rms, Audio.FromDb(ceilingDb) / peak);
        foreach (var ch in channels) Dsp.Scale(ch, gain);
        return gain;
    }

    /// <summary>Raised-cosine fade in and out so a one-shot starts and ends on silence.</summary>
    public static void FadeEdges(float[] buf, double fadeInSeconds, double fadeOutSeconds)
    {
        int fi = Math.Min(buf.Length, Audio.Samples(fadeInSeconds));
        for (int i = 0; i < fi; i++) buf[i] *= (float)(0.5 - 0.5 * Math.Cos(Math.PI * i / fi));
        int fo = Math.Min(buf.Length, Audio.Samples(fadeOutSeconds));
        for (int i = 0; i < fo; i++)
        {
            int idx = buf.Length - 1 - i;
            buf[idx] *= (float)(0.5 - 0.5 * Math.Cos(Math.PI * i / fo));
        }
    }
}
