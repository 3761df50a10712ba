namespace Tallyfoss.SoundSynth;

/// <summary>The band: every instrument renders one note into a fresh mono buffer.</summary>
public static class Instruments
{
    private static float[] Render(double seconds, Func<double, double> gen)
    {
        var buf = Dsp.Buffer(seconds);
        Dsp.Add(buf, 0, seconds, gen);
        return buf;
    }

    /// <summary>Marimba: tuned bar partials 1 : 3.99 : 9.9 with a soft mallet knock; low notes ring longer.</summary>
    public static float[] Marimba(double freq, double vel)
    {
        double tau = Math.Clamp(0.5 * 300 / freq, 0.12, 0.6);
        var buf = Dsp.Buffer(tau * 6);
        Dsp.AddPartial(buf, 0, freq, vel, tau, 0.002);
        Dsp.AddPartial(buf, 0, freq * 3.99, vel * 0.3, tau * 0.2, 0.001);
        Dsp.AddPartial(buf, 0, freq * 9.9, vel * 0.08, tau * 0.06, 0.0005);
        return buf;
    }

    /// <summary>Acoustic-ish plucked string (guitar, ukulele, oud by brightness and decay).</summary>
    public static float[] Pluck(double freq, double seconds, double vel, double brightness, double decay, Rng rng)
    {
        var buf = KarplusString.Pluck(freq, seconds, brightness, decay, rng);
        Dsp.Scale(buf, vel);
        return buf;
    }

    /// <summary>Pluck bass: a dark string with a round sine under it.</summary>
    public static float[] Bass(double freq, double seconds, double vel, Rng rng)
    {
        var buf = KarplusString.Pluck(freq, seconds, 0.35, 1.2, rng);
        double w = Audio.TwoPi * freq;
        var sub = Render(seconds, t => 0.7 * Audio.Perc(t, 0.004, 0.5) * Audio.Gate(t, 0.001, seconds - 0.04, 0.035) * Math.Sin(w * t));
        Dsp.Mix(buf, sub, 1.0);
        Dsp.Scale(buf, vel);
        return buf;
    }

    /// <summary>Gentle bell (glockenspiel/celesta between): FM with a non-integer ratio and a pure octave partial.</summary>
    public static float[] Bell(double freq, double vel, double tau)
    {
        var buf = Dsp.Buffer(tau * 5);
        Dsp.AddFm(buf, 0, tau * 5, freq, 3.5, 1.3, tau * 0.25, vel, 0.002, tau);
        Dsp.AddPartial(buf, 0, freq * 2.0, vel * 0.2, tau * 0.5, 0.002);
        return buf;
    }

    /// <summary>Steel-pan-like tone: FM with a harmonic ratio, a soft attack and a hollow decay.</summary>
    public static float[] SteelPan(double freq, double seconds, double vel)
    {
        double wc = Audio.TwoPi * freq;
        return Render(seconds + 0.4, t =>
        {
            double idx = 1.4 * Math.Exp(-t / 0.12);
            double env = Audio.Perc(t, 0.004, 0.35) * Audio.Gate(t, 0.001, seconds, 0.3);
            return vel * env * (Math.Sin(wc * t + idx * Math.Sin(wc * 2 * t)) + 0.25 * Math.Sin(wc * 2 * t) * Math.Exp(-t / 0.08));
        });
    }

    /// <summary>Soft synth lead: two detuned saws through a low-pass, with delayed vibrato.</summary>
    public static float[] SynthLead(double freq, double seconds, double vel)
    {
        var f = new Svf();
        double p1 = 0, p2 = 0.3;
        return Render(seconds + 0.25, t =>
        {
            double vib = 1 + 0.004 * Math.Sin(Audio.TwoPi * 5 * t) * Math.Min(1, Math.Max(0, t - 0.15) * 3);
            double i1 = freq * 1.003 * vib * Audio.Dt, i2 = freq * 0.997 * vib * Audio.Dt;
            p1 += i1; p1 -= Math.Floor(p1);
            p2 += i2; p2 -= Math.Floor(p2);
            double env = Audio.Gate(t, 0.015, seconds, 0.22);
            double cut = 900 + 1800 * Math.Exp(-t / 0.25);
            return vel * env * f.LowPass(0.5 * (Audio.Saw(p1, i1) + Audio.Saw(p2, i2)), cut, 0.9);
        });
    }

    /// <summary>Warm pad: three detuned saws, dark filter, slow swell.</summary>
    public static float[] Pad(double freq, double seconds, double vel)
    {
        var f = new Svf();
        double[] ph = [0, 0.33, 0.66];
        double[] det = [0.994, 1.0, 1.006];
        return Render(seconds + 0.6, t =>
        {
            double s = 0;
            for (int k = 0; k < 3; k++)
            {
                double inc = freq * det[k] * Audio.Dt;
                ph[k] += inc;
                ph[k] -= Math.Floor(ph[k]);
                s += Audio.Saw(ph[k], inc);
            }
            double env = Audio.Gate(t, Math.Min(0.35, seconds * 0.5), Math.Max(0, seconds - 0.35), 0.6);
            return vel * env * f.LowPass(s / 3, 1100 + 300 * Math.Sin(Audio.TwoPi * 0.3 * t), 0.7);
        });
    }

    /// <summary>Short synth pluck for arpeggios: square with a snappy filter envelope.</summary>
    public static float[] SynthPluck(double freq, double vel)
    {
        var f = new Svf();
        double ph = 0;
        return Render(0.35, t =>
        {
            double inc = freq * Audio.Dt;
            ph += inc;
            ph -= Math.Floor(ph);
            double cut = 500 + 3500 * Math.Exp(-t / 0.04);
            return vel * Audio.Perc(t, 0.002, 0.09) * f.LowPass(Audio.Square(ph, inc, 0.4), cut, 1.2);
        });
    }

    public static float[] Kick(double vel)
    {
        var buf = Dsp.Buffer(0.35);
        Dsp.AddGlide(buf, 0, 0.35, 140, 48, 0.03, vel, 0.002, 0.11);
        return buf;
    }

    public static float[] Rim(double vel, Rng rng)
    {
        var bp = new Svf();
        var buf = Render(0.08, t => vel * Audio.Ramp(t) * Math.Exp(-t / 0.01) * bp.BandPass(rng.Bipolar(), 2200, 2.5));
        Dsp.AddPartial(buf, 0, 1650, vel * 0.35, 0.012);
        return buf;
    }

    public static float[] Clap(double vel, Rng rng)
    {
        var bp = new Svf();
        return Render(0.25, t =>
        {
            // Three quick claps smeared together, then a short tail.
            double env = 0;
            foreach (double o in new[] { 0.0, 0.011, 0.022 })
                if (t >= o) env = Math.Max(env, Math.Exp(-(t - o) / 0.006));
            env = Math.Max(env, t >= 0.022 ? 0.6 * Math.Exp(-(t - 0.022) / 0.06) : 0);
            return vel * Audio.Ramp(t) * env * bp.BandPass(rng.Bipolar(), 1300, 1.3);
        });
    }

    public static float[] Shaker(double vel, Rng rng)
    {
        var hp = new Svf();
        return Render(0.09, t => vel * Audio.Perc(t, 0.008, 0.022) * hp.HighPass(rng.Bipolar(), 6500, 0.8));
    }

    public static float[] Hat(double vel, Rng rng)
    {
        var hp = new Svf();
        return Render(0.06, t => vel * Audio.Ramp(t) * Math.Exp(-t / 0.012) * hp.HighPass(rng.Bipolar(), 9000, 0.9));
    }

    /// <summary>Hand drum: the low open stroke ("doum") or the high rim stroke ("tek").</summary>
    public static float[] HandDrum(bool high, double vel, Rng rng)
    {
        var buf = Dsp.Buffer(0.3);
        if (high)
        {
            var bp = new Svf();
            Dsp.Add(buf, 0, 0.08, t => vel * Audio.Ramp(t) * Math.Exp(-t / 0.012) * bp.BandPass(rng.Bipolar(), 3200, 2));
            Dsp.AddPartial(buf, 0, 520, vel * 0.5, 0.025);
        }
        else
        {
            Dsp.AddGlide(buf, 0, 0.3, 170, 105, 0.04, vel, 0.002, 0.12);
            var lp = new Svf();
            Dsp.Add(buf, 0, 0.05, t => vel * 0.3 * Audio.Ramp(t) * Math.Exp(-t / 0.008) * lp.LowPass(rng.Bipolar(), 900));
        }
        return buf;
    }
}
