namespace Tallyfoss.SoundSynth;

/// <summary>Shared constants and small pure helpers (levels, pitch, envelopes, wave shapes).</summary>
public static class Audio
{
    public const int Rate = 44100;
    public const double Dt = 1.0 / Rate;
    public const double TwoPi = Math.PI * 2.0;

    public static double ToDb(double linear) => linear <= 1e-12 ? -240.0 : 20.0 * Math.Log10(linear);

    public static double FromDb(double db) => Math.Pow(10.0, db / 20.0);

    public static double MidiToHz(double midi) => 440.0 * Math.Pow(2.0, (midi - 69.0) / 12.0);

    public static int Samples(double seconds) => (int)Math.Round(seconds * Rate);

    /// <summary>Linear attack then exponential decay with time constant <paramref name="tau"/>.</summary>
    public static double Perc(double t, double attack, double tau)
    {
        if (t < 0) return 0;
        if (t < attack) return t / attack;
        return Math.Exp(-(t - attack) / tau);
    }

    /// <summary>Very short linear onset so noise-started sounds do not begin with a step.</summary>
    public static double Ramp(double t, double seconds = 0.0007) => t >= seconds ? 1.0 : Math.Max(0, t / seconds);

    /// <summary>Attack, flat hold and a raised-cosine release; zero outside [0, attack+hold+release].</summary>
    public static double Gate(double t, double attack, double hold, double release)
    {
        if (t < 0) return 0;
        if (t < attack) return 0.5 - 0.5 * Math.Cos(Math.PI * t / attack);
        t -= attack;
        if (t < hold) return 1;
        t -= hold;
        if (t < release) return 0.5 + 0.5 * Math.Cos(Math.PI * t / release);
        return 0;
    }

    /// <summary>Band-limited correction for a phase step (polyBLEP), keeps saws and squares from aliasing.</summary>
    public static double PolyBlep(double phase, double inc)
    {
        if (phase < inc)
        {
            double x = phase / inc;
            return x + x - x * x - 1.0;
        }
        if (phase > 1.0 - inc)
        {
            double x = (phase - 1.0) / inc;
            return x * x + x + x + 1.0;
        }
        return 0.0;
    }

    /// <summary>Saw from a phase in [0,1) advancing by <paramref name="inc"/> per sample.</summary>
    public static double Saw(double phase, double inc) => 2.0 * phase - 1.0 - PolyBlep(phase, inc);

    public static double Square(double phase, double inc, double width = 0.5)
    {
        double v = phase < width ? 1.0 : -1.0;
        v += PolyBlep(phase, inc);
        double p2 = phase - width;
        if (p2 < 0) p2 += 1.0;
        v -= PolyBlep(p2, inc);
        return v;
    }
}
