/*
 * Synthesises one-shot sounds as mono float buffers, each method building its own buffer by adding
 * layers at offsets in seconds. Dsp.Add calls its generator once per sample in time order and
 * finishes before returning, so the lambdas can carry phase, filter and timer state in captured
 * locals. Layers within a method draw from one random sequence, so adding, removing or reordering
 * a draw changes the noise of the layers after it. Catalog normalises the result, so amplitudes
 * here set the balance between layers rather than the final loudness.
 */
namespace Tallyfoss.SoundSynth;

/// <summary>Effects of the second list: glass, band, star, button, throw, shaking prop.</summary>
public static class EffectsList2
{
    public static float[] BottleClink()
    {
        var buf = Dsp.Buffer(0.4);
        var rng = new Rng(Rng.SeedFrom("sfx_bottle_clink"));
        // Glass bottle modes: bright, slightly inharmonic, ringing briefly.
        (double f, double a, double tau)[] modes =
        [
            (2380, 0.45, 0.12), (3910, 0.35, 0.09), (5620, 0.25, 0.06), (7710, 0.15, 0.04), (9300, 0.08, 0.025),
        ];
        // Each bottle mode gets its own random detune and start phase. The answering bottle reuses
        // the table at 1.13 times the pitch, 2380 Hz becoming about 2689 Hz, and starts 2 ms
        // later.
        foreach (var (f, a, tau) in modes)
            Dsp.AddPartial(buf, 0.002, f * (1 + 0.004 * rng.Bipolar()), a, tau, 0.0004, rng.Next() * Audio.TwoPi);
        // The second bottle answers a little higher and softer.
        foreach (var (f, a, tau) in modes)
            Dsp.AddPartial(buf, 0.004, f * 1.13, a * 0.45, tau * 0.8, 0.0004, rng.Next() * Audio.TwoPi);
        var hp = new Svf();
        // With a 1.5 ms decay the noise has fallen to about e^-13 when the 20 ms window closes, so
        // the cut is not heard as a step.
        Dsp.Add(buf, 0, 0.02, t => 0.5 * Math.Exp(-t / 0.0015) * hp.HighPass(rng.Bipolar(), 4000));
        // Reverb runs last because it processes what is already in the buffer; a layer added after
        // it would stay dry.
        Dsp.AddReverb(buf, 0.2, 0.3, 0.3);
        return buf;
    }

    public static float[] BottleHit()
    {
        var buf = Dsp.Buffer(0.85);
        var rng = new Rng(Rng.SeedFrom("sfx_bottle_hit"));
        // Impact: a dull knock as the ball meets the glass.
        Dsp.AddGlide(buf, 0, 0.12, 380, 190, 0.02, 0.4, 0.001, 0.025);
        // Crack: a bright noise burst.
        var hp = new Svf();
        Dsp.Add(buf, 0, 0.4, t => 0.8 * Audio.Perc(t, 0.001, 0.035) * hp.HighPass(rng.Bipolar(), 2200, 0.9));
        // Shards: many short bright partials, thick at first, thinning out as pieces land.
        for (int i = 0; i < 70; i++)
        {
            double u = rng.Next();
            // Squaring u crowds the shards towards the impact: u = 0.5 gives 0.1425 s, not the
            // midpoint. The same u lowers the amplitude below, so late shards are also quieter.
            double at = 0.005 + 0.55 * u * u;
            double f = rng.Range(2200, 10500);
            double amp = rng.Range(0.06, 0.2) * (1 - 0.6 * u);
            double tau = rng.Range(0.008, 0.045);
            // A late shard can ring past the buffer; AddPartial shortens it to the time left.
            Dsp.AddPartial(buf, at, f, amp, tau, 0.0003, rng.Next() * Audio.TwoPi);
            if (rng.Chance(0.5)) Dsp.AddPartial(buf, at, f * rng.Range(1.3, 1.7), amp * 0.5, tau * 0.7, 0.0003);
        }
        // Tinkle: sparse tiny noise ticks for falling grit.
        var bp = new Svf();
        double nextTick = 0.05;
        Dsp.Add(buf, 0, 0.8, t =>
        {
            double v = rng.Bipolar();
            double tick = 0;
            if (t >= nextTick)
            {
                // Ticks are single-sample impulses 10 to 60 ms apart, which the band-pass below
                // turns into short rings.
                nextTick = t + rng.Range(0.01, 0.06);
                tick = rng.Range(0.5, 1.0) * Math.Exp(-t / 0.3);
            }
            return bp.BandPass(tick + 0.01 * v * Math.Exp(-t / 0.15), 6000, 3) * 0.8;
        });
        Dsp.AddReverb(buf, 0.22, 0.4, 0.3);
        return buf;
    }

    public static float[] BandStretch()
    {
        var buf = Dsp.Buffer(0.5);
        var rng = new Rng(Rng.SeedFrom("sfx_band_stretch"));
        // Rubber: stick-slip friction speeding up as the band stretches, plus a rising squeak.
        var body = new Svf();
        var squeakF = new Svf();
        double phase = 0, sq = 0;
        Dsp.Add(buf, 0, 0.5, t =>
        {
            double k = t / 0.5;
            // The pulse rate climbs with the square of progress, from about 35 Hz to 70 Hz halfway
            // and 175 Hz at the end, and the wobble of 10 Hz never makes it negative.
            double rate = 35 + 140 * k * k + 10 * Math.Sin(Audio.TwoPi * 9 * t);
            phase += rate * Audio.Dt;
            double pulse = 0;
            if (phase >= 1)
            {
                // Subtracting 1 keeps the fractional remainder, so pulse spacing does not drift;
                // one subtraction is enough because the phase moves far less than 1 per sample.
                phase -= 1;
                pulse = 1 + 0.4 * rng.Bipolar();
            }
            double creak = body.BandPass(pulse + 0.03 * rng.Bipolar(), 520 + 700 * k, 6);
            double f = 260 + 320 * k + 15 * Math.Sin(Audio.TwoPi * 23 * t);
            double inc = f * Audio.Dt;
            sq += inc;
            // Audio.Saw expects a phase in [0,1), hence the wrap before the call.
            sq -= Math.Floor(sq);
            double squeak = squeakF.LowPass(Audio.Saw(sq, inc), 1400 + 800 * k, 2) * (0.4 + 0.3 * Math.Sin(Audio.TwoPi * 13 * t));
            // Attack, hold and release add up to the 0.5 s layer, so the sound closes at zero;
            // change them together with the duration and the divisor of k.
            double env = Audio.Gate(t, 0.06, 0.32, 0.12);
            return env * (1.2 * creak + 0.25 * squeak * k);
        });
        return buf;
    }

    public static float[] Star()
    {
        var buf = Dsp.Buffer(0.8);
        var rng = new Rng(Rng.SeedFrom("sfx_star"));
        // Pop, then a quick rising pentatonic sparkle.
        Dsp.AddGlide(buf, 0, 0.06, 500, 1500, 0.015, 0.5, 0.001, 0.018);
        double[] run = [84, 86, 88, 91, 93, 96];
        for (int i = 0; i < run.Length; i++)
        {
            double f = Audio.MidiToHz(run[i]);
            double at = 0.03 + i * 0.045;
            // Later notes are louder and ring longer, the amplitude going from 0.26 to 0.36 over
            // the run.
            Dsp.AddFm(buf, at, 0.5, f, 2.0, 1.2, 0.04, 0.26 + 0.02 * i, 0.001, 0.09 + 0.02 * i);
            Dsp.AddPartial(buf, at, f * 3.01, 0.05, 0.05);
        }
        var hp = new Svf();
        Dsp.Add(buf, 0.05, 0.5, t => 0.12 * Audio.Gate(t, 0.1, 0.1, 0.3) * hp.HighPass(rng.Bipolar(), 7000, 1.2));
        Dsp.AddReverb(buf, 0.4, 0.45, 0.3);
        return buf;
    }

    public static float[] Button()
    {
        var buf = Dsp.Buffer(0.13);
        var rng = new Rng(Rng.SeedFrom("sfx_button"));
        // Soft rounded "tock" with a little click on top.
        Dsp.AddGlide(buf, 0, 0.12, 1100, 640, 0.012, 0.7, 0.0008, 0.028);
        Dsp.AddPartial(buf, 0, 2250, 0.12, 0.008);
        var hp = new Svf();
        // The click decays with a 1 ms constant, so it is practically gone when its 10 ms window
        // ends.
        Dsp.Add(buf, 0, 0.01, t => 0.25 * Math.Exp(-t / 0.001) * hp.HighPass(rng.Bipolar(), 3000));
        return buf;
    }

    public static float[] Throw()
    {
        var buf = Dsp.Buffer(0.6);
        var rng = new Rng(Rng.SeedFrom("sfx_throw"));
        // Snap: the band slapping back.
        Dsp.AddGlide(buf, 0, 0.08, 260, 120, 0.015, 0.55, 0.0005, 0.02);
        var hp = new Svf();
        Dsp.Add(buf, 0, 0.02, t => 0.6 * Math.Exp(-t / 0.002) * hp.HighPass(rng.Bipolar(), 1800));
        // Whoosh: noise through a band-pass that sweeps up and back as the ball flies past.
        var bp = new Svf();
        Dsp.Add(buf, 0.02, 0.55, t =>
        {
            double k = t / 0.55;
            // The exponent pulls the top of the sweep forward: k^0.7 reaches 0.5 at k of about
            // 0.37, so the 2600 Hz peak comes near 0.2 s into the layer.
            double cut = 400 + 2200 * Math.Sin(Math.PI * Math.Pow(k, 0.7));
            // The smaller exponent puts the loudest point slightly earlier, near 0.17 s, and the
            // squared sine starts and ends the whoosh at zero.
            double env = Math.Pow(Math.Sin(Math.PI * Math.Pow(k, 0.6)), 2);
            return 1.3 * env * bp.BandPass(rng.Bipolar(), cut, 1.6);
        });
        return buf;
    }

    public static float[] PropShake()
    {
        var buf = Dsp.Buffer(0.65);
        var rng = new Rng(Rng.SeedFrom("sfx_prop_shake"));
        // A wooden prop rattling: irregular, fading knocks of small wooden pieces.
        double at = 0;
        double amp = 0.55;
        // Time ends the loop, not level: steps of 35 to 70 ms give roughly 8 to 15 knocks.
        while (at < 0.5)
        {
            double f0 = rng.Range(380, 620);
            Dsp.AddPartial(buf, at, f0, amp, 0.018, 0.0006);
            Dsp.AddPartial(buf, at, f0 * 2.57, amp * 0.5, 0.009, 0.0004);
            Dsp.AddPartial(buf, at, f0 * 4.1, amp * 0.25, 0.005, 0.0003);
            // A new filter for each knock keeps the ringing of the previous one out of it.
            var bp = new Svf();
            double a = amp;
            Dsp.Add(buf, at, 0.02, t => 0.6 * a * Math.Exp(-t / 0.003) * bp.BandPass(rng.Bipolar(), 1800, 1.5));
            at += rng.Range(0.035, 0.07);
            amp *= rng.Range(0.8, 0.92);
        }
        Dsp.AddReverb(buf, 0.15, 0.3, 0.5);
        return buf;
    }
}
