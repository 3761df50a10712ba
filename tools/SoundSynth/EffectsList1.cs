namespace Tallyfoss.SoundSynth;

/// <summary>Effects of the first list: level won and lost, cage, key, bomb, enemy leaving.</summary>
public static class EffectsList1
{
    /// <summary>Marimba-like mallet note: bar partials 1:4:10 and a soft mallet knock.</summary>
    private static void Mallet(float[] buf, double start, double midi, double amp, double tau = 0.45)
    {
        double f = Audio.MidiToHz(midi);
        Dsp.AddPartial(buf, start, f, amp, tau, 0.002);
        Dsp.AddPartial(buf, start, f * 3.99, amp * 0.35, tau * 0.18, 0.001);
        Dsp.AddPartial(buf, start, f * 9.9, amp * 0.12, tau * 0.05, 0.0005);
    }

    /// <summary>Bright FM bell note.</summary>
    private static void Bell(float[] buf, double start, double midi, double amp, double tau)
    {
        double f = Audio.MidiToHz(midi);
        Dsp.AddFm(buf, start, tau * 7, f, 3.5, 2.2, tau * 0.3, amp, 0.001, tau);
        Dsp.AddPartial(buf, start, f * 2.0, amp * 0.25, tau * 0.5, 0.001);
    }

    public static float[] Win()
    {
        var buf = Dsp.Buffer(1.6);
        // Rising arpeggio G4 C5 E5 G5, then a held C major chord with a sparkle on top.
        double[] run = [67, 72, 76, 79];
        for (int i = 0; i < run.Length; i++)
        {
            Mallet(buf, i * 0.1, run[i], 0.5);
            Mallet(buf, i * 0.1, run[i] - 12, 0.18);
        }
        double hit = 0.45;
        foreach (double m in new double[] { 72, 76, 79, 84 })
            Mallet(buf, hit, m, 0.38, 0.7);
        Bell(buf, hit, 91, 0.12, 0.35);
        Bell(buf, hit + 0.12, 96, 0.09, 0.3);
        Bell(buf, hit + 0.24, 100, 0.07, 0.25);
        // Warm pluck bass root under the chord.
        var rng = new Rng(Rng.SeedFrom("sfx_win"));
        var bass = KarplusString.Pluck(Audio.MidiToHz(48), 1.1, 0.4, 1.0, rng);
        for (int i = 0; i < bass.Length && i + Audio.Samples(hit) < buf.Length; i++)
            buf[i + Audio.Samples(hit)] += bass[i] * 0.7f;
        Dsp.AddReverb(buf, 0.5, 0.55, 0.4);
        return buf;
    }

    public static float[] Lose()
    {
        var buf = Dsp.Buffer(1.6);
        // "Aww": four mellow muted-horn notes sliding down, the last one sagging with vibrato.
        (double start, double dur, double midi, double sag)[] notes =
        [
            (0.0, 0.26, 67, 0), (0.28, 0.26, 66, 0), (0.56, 0.26, 65, 0), (0.84, 0.7, 64, -1.5),
        ];
        foreach (var (start, dur, midi, sag) in notes)
        {
            var f = new Svf();
            double ph = 0;
            double f0 = Audio.MidiToHz(midi);
            Dsp.Add(buf, start, dur + 0.05, t =>
            {
                double vib = t > 0.2 ? 0.012 * Math.Sin(Audio.TwoPi * 5.5 * t) * Math.Min(1, (t - 0.2) * 4) : 0;
                double bend = sag * Math.Max(0, t - 0.15) / Math.Max(dur, 0.01);
                double fr = f0 * Math.Pow(2, bend / 12.0) * (1 + vib);
                double inc = fr * Audio.Dt;
                ph += inc;
                ph -= Math.Floor(ph);
                double env = Audio.Gate(t, 0.04, dur - 0.12, 0.12);
                // "Wah": the filter opens then closes over the note.
                double wah = 500 + 1400 * Math.Sin(Math.PI * Math.Min(1, t / dur));
                return 0.5 * env * f.LowPass(Audio.Saw(ph, inc), wah, 1.4);
            });
        }
        Dsp.AddReverb(buf, 0.35, 0.5, 0.5);
        return buf;
    }

    public static float[] CageOpen()
    {
        var buf = Dsp.Buffer(1.05);
        var rng = new Rng(Rng.SeedFrom("sfx_cage_open"));
        // Clank: inharmonic metal bar modes and a sharp noise strike, twice (latch, then door).
        double[] modes = [1.0, 2.76, 5.40, 8.93, 13.34];
        foreach (var (at, f0, amp) in new[] { (0.0, 420.0, 0.45), (0.09, 610.0, 0.35) })
        {
            for (int i = 0; i < modes.Length; i++)
                Dsp.AddPartial(buf, at, f0 * modes[i] * (1 + rng.Bipolar() * 0.01), amp / (1 + i * 0.6), 0.25 / (1 + i * 0.8), 0.0005);
            var hp = new Svf();
            Dsp.Add(buf, at, 0.05, t => amp * 0.8 * Math.Exp(-t / 0.006) * hp.HighPass(rng.Bipolar(), 2500));
        }
        // Creak: stick-slip pulses at a wandering rate through two resonant body modes.
        var b1 = new Svf();
        var b2 = new Svf();
        double phase = 0;
        Dsp.Add(buf, 0.22, 0.75, t =>
        {
            double rate = 70 + 45 * Math.Sin(Audio.TwoPi * 1.7 * t) + 25 * Math.Sin(Audio.TwoPi * 4.3 * t);
            phase += rate * Audio.Dt;
            double pulse = 0;
            if (phase >= 1)
            {
                phase -= 1;
                pulse = 1 + 0.3 * rng.Bipolar();
            }
            double x = pulse + 0.02 * rng.Bipolar();
            double y = b1.BandPass(x, 780 + 120 * Math.Sin(Audio.TwoPi * 1.1 * t), 9) + 0.6 * b2.BandPass(x, 1650, 12);
            return 0.9 * Audio.Gate(t, 0.08, 0.45, 0.2) * y;
        });
        Dsp.AddReverb(buf, 0.25, 0.45, 0.5);
        return buf;
    }

    public static float[] Key()
    {
        var buf = Dsp.Buffer(0.8);
        // Two quick bright chime notes a fifth apart, plus a glittery top.
        Bell(buf, 0.0, 88, 0.45, 0.22);
        Bell(buf, 0.075, 95, 0.45, 0.28);
        Dsp.AddPartial(buf, 0.075, Audio.MidiToHz(107), 0.08, 0.12);
        Dsp.AddReverb(buf, 0.35, 0.4, 0.3);
        return buf;
    }

    public static float[] Bomb()
    {
        var buf = Dsp.Buffer(1.25);
        var rng = new Rng(Rng.SeedFrom("sfx_bomb"));
        // Thump: a sine diving from 110 to 38 Hz.
        Dsp.AddGlide(buf, 0, 1.0, 110, 38, 0.08, 0.9, 0.002, 0.28);
        // Blast: noise with a falling low-pass.
        var lp = new Svf();
        Dsp.Add(buf, 0, 1.2, t =>
        {
            double cut = 200 + 5000 * Math.Exp(-t / 0.07);
            return 0.9 * Audio.Perc(t, 0.002, 0.16) * lp.LowPass(rng.Bipolar(), cut, 0.8);
        });
        // Rumble: brown noise through a low band, lingering.
        var rb = new Svf();
        double brown = 0;
        Dsp.Add(buf, 0.02, 1.2, t =>
        {
            brown = 0.995 * brown + 0.06 * rng.Bipolar();
            double env = Audio.Perc(t, 0.05, 0.38) * (1 + 0.25 * Math.Sin(Audio.TwoPi * 7 * t));
            return 1.6 * env * rb.LowPass(brown, 140, 1.1);
        });
        Dsp.SoftClip(buf, 1.8);
        Dsp.AddReverb(buf, 0.2, 0.6, 0.6);
        return buf;
    }

    public static float[] EnemyOut()
    {
        var buf = Dsp.Buffer(0.5);
        var rng = new Rng(Rng.SeedFrom("sfx_enemy_out"));
        // Pop: a quick upward blip.
        Dsp.AddGlide(buf, 0, 0.09, 260, 1300, 0.02, 0.7, 0.001, 0.03);
        // Poof: breathy noise puff with a closing band-pass.
        var bp = new Svf();
        Dsp.Add(buf, 0.03, 0.45, t =>
        {
            double cut = 600 + 2600 * Math.Exp(-t / 0.08);
            return 0.9 * Audio.Perc(t, 0.015, 0.08) * bp.BandPass(rng.Bipolar(), cut, 1.2);
        });
        // Comic wobble on the way out.
        Dsp.AddGlide(buf, 0.08, 0.25, 900, 520, 0.08, 0.18, 0.01, 0.06);
        return buf;
    }
}
