namespace Tallyfoss.SoundSynth;

/// <summary>Buffer building blocks: add generated signals into a buffer, optionally wrapping round a loop.</summary>
public static class Dsp
{
    public static float[] Buffer(double seconds) => new float[Audio.Samples(seconds)];

    /// <summary>
    /// Adds <paramref name="gen"/>(t) for t from 0 over <paramref name="duration"/> seconds, starting at
    /// <paramref name="start"/>. With <paramref name="wrap"/> the tail past the end folds round to the start.
    /// </summary>
    public static void Add(float[] buf, double start, double duration, Func<double, double> gen, bool wrap = false)
    {
        int s0 = Audio.Samples(start);
        int n = Audio.Samples(duration);
        for (int i = 0; i < n; i++)
        {
            int idx = s0 + i;
            if (wrap) idx = ((idx % buf.Length) + buf.Length) % buf.Length;
            else if (idx < 0) continue;
            else if (idx >= buf.Length) break;
            buf[idx] += (float)gen(i * Audio.Dt);
        }
    }

    /// <summary>Adds a mono sound into a stereo pair with a constant-power pan (-1 left .. 1 right).</summary>
    public static void AddStereo(float[] left, float[] right, int startSample, float[] sound, double gain, double pan, bool wrap)
    {
        double angle = (Math.Clamp(pan, -1, 1) + 1) * Math.PI / 4;
        double gl = gain * Math.Cos(angle) * Math.Sqrt(2);
        double gr = gain * Math.Sin(angle) * Math.Sqrt(2);
        int len = left.Length;
        for (int i = 0; i < sound.Length; i++)
        {
            int idx = startSample + i;
            if (wrap) idx = ((idx % len) + len) % len;
            else if (idx < 0) continue;
            else if (idx >= len) break;
            left[idx] += (float)(sound[i] * gl);
            right[idx] += (float)(sound[i] * gr);
        }
    }

    /// <summary>Adds a decaying sine partial; stops once it is inaudible.</summary>
    public static void AddPartial(float[] buf, double start, double freq, double amp, double tau, double attack = 0.001, double phase = 0)
    {
        double dur = Math.Min(attack + tau * 12.0, buf.Length * Audio.Dt - start);
        if (dur <= 0) return;
        double w = Audio.TwoPi * freq;
        Add(buf, start, dur, t => amp * Audio.Perc(t, attack, tau) * Math.Sin(w * t + phase));
    }

    /// <summary>Sine with a gliding pitch: frequency goes exponentially from f0 to f1 with time constant glideTau.</summary>
    public static void AddGlide(float[] buf, double start, double dur, double f0, double f1, double glideTau, double amp, double attack, double tau)
    {
        double ph = 0;
        Add(buf, start, dur, t =>
        {
            double f = f1 + (f0 - f1) * Math.Exp(-t / glideTau);
            ph += f * Audio.Dt;
            return amp * Audio.Perc(t, attack, tau) * Math.Sin(Audio.TwoPi * ph);
        });
    }

    /// <summary>Two-operator FM voice: carrier fc, modulator fc*ratio with a decaying index.</summary>
    public static void AddFm(float[] buf, double start, double dur, double fc, double ratio, double index0, double indexTau,
        double amp, double attack, double tau)
    {
        double wc = Audio.TwoPi * fc;
        double wm = wc * ratio;
        Add(buf, start, dur, t =>
        {
            double idx = index0 * Math.Exp(-t / indexTau);
            return amp * Audio.Perc(t, attack, tau) * Math.Sin(wc * t + idx * Math.Sin(wm * t));
        });
    }

    public static void Scale(float[] buf, double gain)
    {
        for (int i = 0; i < buf.Length; i++) buf[i] = (float)(buf[i] * gain);
    }

    public static void Mix(float[] into, float[] from, double gain)
    {
        int n = Math.Min(into.Length, from.Length);
        for (int i = 0; i < n; i++) into[i] += (float)(from[i] * gain);
    }

    /// <summary>Soft saturation that keeps small signals linear and rounds off peaks.</summary>
    public static void SoftClip(float[] buf, double drive)
    {
        double norm = Math.Tanh(drive);
        for (int i = 0; i < buf.Length; i++) buf[i] = (float)(Math.Tanh(buf[i] * drive) / norm);
    }

    /// <summary>Removes any DC offset with a gentle one-pole high-pass (about 20 Hz).</summary>
    public static void DcBlock(float[] buf)
    {
        double r = 1.0 - Audio.TwoPi * 20.0 / Audio.Rate;
        double x1 = 0, y1 = 0;
        for (int i = 0; i < buf.Length; i++)
        {
            double y = buf[i] - x1 + r * y1;
            x1 = buf[i];
            y1 = y;
            buf[i] = (float)y;
        }
    }

    /// <summary>Mono reverb send: adds the reverb of the whole buffer back into it.</summary>
    public static void AddReverb(float[] buf, double wet, double room, double damp)
    {
        var reverb = new Reverb(room, damp, 0);
        for (int i = 0; i < buf.Length; i++)
        {
            reverb.Tick(buf[i], out double l, out double r);
            buf[i] += (float)(wet * 0.5 * (l + r));
        }
    }
}
