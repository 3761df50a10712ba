namespace Tallyfoss.SoundSynth;

/// <summary>
/// Measured figures of a rendered clip (on its 16-bit samples). For loops, <see cref="LoopJump"/> is the
/// step from the last sample to the first (full scale = 1), and <see cref="LocalStep"/> the largest
/// ordinary sample-to-sample step within 32 samples either side of the loop point: a seamless join has a
/// jump no bigger than its neighbours.
/// </summary>
public sealed record ClipStats(double Seconds, double PeakDb, double RmsDb, double LoudnessDb, double LoopJump, double LocalStep)
{
    private const int Neighbourhood = 32;

    public static ClipStats Of(float[][] ch)
    {
        double jump = 0, local = 0;
        int n = ch[0].Length;
        foreach (var c in ch)
        {
            jump = Math.Max(jump, Math.Abs(c[n - 1] - c[0]));
            for (int k = -Neighbourhood; k <= Neighbourhood; k++)
            {
                if (k == 0) continue; // the step into sample 0 is the loop jump itself
                int i = ((k % n) + n) % n;
                int prev = (i - 1 + n) % n;
                local = Math.Max(local, Math.Abs(c[i] - c[prev]));
            }
        }
        return new ClipStats(n / (double)Audio.Rate, Audio.ToDb(Level.Peak(ch)), Audio.ToDb(Level.Rms(ch)),
            Audio.ToDb(Level.Loudness(ch)), jump, local);
    }

    public bool SeamlessLoop => LoopJump <= LocalStep;
}
