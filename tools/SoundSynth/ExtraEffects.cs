namespace Tallyfoss.SoundSynth;

/// <summary>Interface click and the extra game effects (coin, wood, water).</summary>
public static class ExtraEffects
{
    public static float[] Click2()
    {
        var buf = Dsp.Buffer(0.06);
        var rng = new Rng(Rng.SeedFrom("Click2"));
        // Crisp: a very short bright noise tick over a tight tonal body.
        var hp = new Svf();
        Dsp.Add(buf, 0, 0.01, t => 0.7 * Math.Exp(-t / 0.0009) * hp.HighPass(rng.Bipolar(), 3500));
        Dsp.AddPartial(buf, 0, 1850, 0.5, 0.006, 0.0003);
        Dsp.AddPartial(buf, 0, 1100, 0.35, 0.011, 0.0005);
        return buf;
    }

    public static float[] Coin()
    {
        var buf = Dsp.Buffer(0.3);
        // Two-step metallic tick: B5 then E6, square-ish and bright.
        foreach (var (at, midi, hold) in new[] { (0.0, 83.0, 0.05), (0.05, 88.0, 0.2) })
        {
            double f = Audio.MidiToHz(midi);
            double ph = 0;
            var lp = new Svf();
            Dsp.Add(buf, at, hold + 0.02, t =>
            {
                double inc = f * Audio.Dt;
                ph += inc;
                ph -= Math.Floor(ph);
                double env = Audio.Perc(t, 0.001, hold * 0.45) * Audio.Gate(t, 0.0005, hold, 0.015);
                return 0.35 * env * lp.LowPass(Audio.Square(ph, inc, 0.35), 6000);
            });
            Dsp.AddPartial(buf, at, f * 2.76, 0.06, hold * 0.3);
        }
        return buf;
    }

    public static float[] WheelSpin()
    {
        var buf = Dsp.Buffer(4.2);
        var rng = new Rng(Rng.SeedFrom("sfx_wheel_spin"));
        // Prize wheel: the pointer ticking over the pegs, fast at first and slowing to a stop.
        double at = 0.0, gap = 0.045;
        while (at < 4.0)
        {
            var hp = new Svf();
            double start = at;
            Dsp.Add(buf, start, 0.012, t => 0.5 * Math.Exp(-t / 0.0012) * hp.HighPass(rng.Bipolar(), 2500));
            Dsp.AddPartial(buf, start, 1450, 0.35, 0.01, 0.0004);
            Dsp.AddPartial(buf, start, 640, 0.25, 0.018, 0.0006);
            at += gap;
            gap *= 1.045;
        }
        return buf;
    }

    public static float[] WoodHit()
    {
        var buf = Dsp.Buffer(0.32);
        var rng = new Rng(Rng.SeedFrom("sfx_wood_hit"));
        // Block knock: hollow wooden modes and a short dull strike noise.
        (double f, double a, double tau)[] modes = [(210, 0.6, 0.05), (560, 0.4, 0.03), (1040, 0.22, 0.018), (1730, 0.1, 0.01)];
        foreach (var (f, a, tau) in modes) Dsp.AddPartial(buf, 0, f, a, tau, 0.0008);
        Dsp.AddGlide(buf, 0, 0.1, 160, 90, 0.03, 0.3, 0.001, 0.04);
        var bp = new Svf();
        Dsp.Add(buf, 0, 0.04, t => 0.6 * Math.Exp(-t / 0.005) * bp.BandPass(rng.Bipolar(), 1200, 1.2));
        Dsp.AddReverb(buf, 0.15, 0.35, 0.5);
        return buf;
    }

    public static float[] Splash()
    {
        var buf = Dsp.Buffer(0.95);
        var rng = new Rng(Rng.SeedFrom("sfx_splash"));
        // Body: a wide noise splash, bright at first, settling into a low wash.
        var lp = new Svf();
        var hp = new Svf();
        Dsp.Add(buf, 0, 0.9, t =>
        {
            double cut = 900 + 5000 * Math.Exp(-t / 0.12);
            double env = Audio.Perc(t, 0.012, 0.16);
            return 0.8 * env * hp.HighPass(lp.LowPass(rng.Bipolar(), cut, 0.7), 180);
        });
        // Bubbles: short sines gliding upwards, the way droplets and bubbles ring.
        for (int i = 0; i < 26; i++)
        {
            double at = 0.03 + 0.7 * Math.Pow(rng.Next(), 1.6);
            double f0 = rng.Range(450, 1600);
            double amp = rng.Range(0.08, 0.22) * Math.Exp(-at / 0.5);
            double ph = 0;
            double tau = rng.Range(0.012, 0.03);
            Dsp.Add(buf, at, tau * 6, t =>
            {
                ph += f0 * (1 + 2.5 * t / (tau * 6)) * Audio.Dt;
                return amp * Audio.Perc(t, 0.001, tau) * Math.Sin(Audio.TwoPi * ph);
            });
        }
        Dsp.AddReverb(buf, 0.2, 0.4, 0.4);
        return buf;
    }
}
