namespace Tallyfoss.SoundSynth;

/// <summary>Fallback when no OGG encoder exists: mono at half rate, low-passed before decimation.</summary>
public static class Downmix
{
    public static float[] ToMonoHalfRate(float[][] ch)
    {
        int n = ch[0].Length;
        var lp1 = new Svf();
        var lp2 = new Svf();
        var outp = new float[n / 2];
        for (int i = 0; i < n; i++)
        {
            double m = 0;
            foreach (var c in ch) m += c[i];
            m /= ch.Length;
            double y = lp2.LowPass(lp1.LowPass(m, 9500, 0.54), 9500, 1.31);
            if ((i & 1) == 0 && i / 2 < outp.Length) outp[i / 2] = (float)y;
        }
        return outp;
    }
}
