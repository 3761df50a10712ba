namespace Tallyfoss.SoundSynth;

/// <summary>
/// One music loop. Chords are scale-degree roots (0 = tonic) per bar; the lead's rhythm for each bar is
/// the pattern named by that bar's letter in <see cref="Form"/> ('x' starts a note, '-' holds it, '.' rests,
/// four characters per beat).
/// </summary>
public sealed record SongSheet(
    string Name,
    MusicStyle Style,
    double Bpm,
    int BeatsPerBar,
    int Bars,
    int RootMidi,
    int[] Scale,
    int[] Chords,
    string Form,
    string[] Rhythms,
    double Swing,
    ulong Seed)
{
    public int StepsPerBar => BeatsPerBar * 4;

    public double SamplesPerBeat => Audio.Rate * 60.0 / Bpm;

    /// <summary>Loop length in samples; the tempo is chosen so this is a whole number.</summary>
    public int LoopSamples
    {
        get
        {
            double exact = Bars * BeatsPerBar * SamplesPerBeat;
            int n = (int)Math.Round(exact);
            if (Math.Abs(exact - n) > 1e-6)
                throw new InvalidOperationException($"{Name}: {Bpm} bpm does not give a whole number of samples per loop ({exact})");
            return n;
        }
    }

    public int Semitones(int degree)
    {
        int oct = (int)Math.Floor(degree / 7.0);
        int idx = degree - oct * 7;
        return oct * 12 + Scale[idx];
    }
}
