/*
 * Turns a song sheet into two float channels in two stages. Arrange gets the lead from
 * MelodyWriter, then walks the bars adding chords, bass and drums; each part has Instruments build
 * a mono note and hands it to Place, which sums it into the dry mix and the reverb and echo sends.
 * Master then runs the sends through the effects, adds them to the dry mix and removes the DC.
 * Both random generators are consumed in call order, so adding or reordering draws changes the
 * notes that follow.
 */
namespace Tallyfoss.SoundSynth;

/// <summary>
/// Renders a <see cref="SongSheet"/> into a stereo loop of exactly its length. Every note is added with
/// wrap-around, so tails that run past the end sound at the start; reverb and echo run over the loop twice
/// and keep the second pass, so their tails wrap too. The loop therefore joins without a seam.
/// </summary>
public sealed class MusicRenderer
{
    private readonly SongSheet _song;
    private readonly int _n;
    /// <summary>
    /// Dry mix, reverb send and echo send, a stereo pair each and one loop long. Notes accumulate
    /// in them, and Master reads the sends only after Arrange has finished.
    /// </summary>
    private readonly float[] _l, _r, _revL, _revR, _dlyL, _dlyR;
    /// <summary>
    /// Drives melody, timing, velocity and pan, while _noise feeds the instruments' noise. Keeping
    /// them apart means a longer noise burst does not alter what is played.
    /// </summary>
    private readonly Rng _rng;
    private readonly Rng _noise;

    private MusicRenderer(SongSheet song)
    {
        _song = song;
        _n = song.LoopSamples;
        _l = new float[_n];
        _r = new float[_n];
        _revL = new float[_n];
        _revR = new float[_n];
        _dlyL = new float[_n];
        _dlyR = new float[_n];
        _rng = new Rng(song.Seed);
        // The XOR with a nonzero constant gives a seed that differs from the first one yet still
        // depends only on the song.
        _noise = new Rng(song.Seed ^ 0x5EEDUL);
    }

    public static float[][] Render(SongSheet song)
    {
        // A renderer serves one song only, because its buffers accumulate and its generators
        // advance.
        var r = new MusicRenderer(song);
        r.Arrange();
        return r.Master();
    }

    /// <summary>
    /// A step is a quarter of a beat, so a bar of four beats has 16 steps and one of three has 12.
    /// </summary>
    private double StepSeconds => _song.SamplesPerBeat / 4.0 / Audio.Rate;

    /// <summary>
    /// Turns a bar and step into a sample index. The step may exceed the bar, since steps are
    /// counted on from the loop's start: with 16 steps, bar 0 step 18 is bar 1 step 2. The result
    /// is not wrapped here, so jitter can take the first note below zero.
    /// </summary>
    private int At(int bar, int step, double jitterSeconds = 0)
    {
        double s = (bar * _song.StepsPerBar + step) * _song.SamplesPerBeat / 4.0;
        // Swing delays odd steps by a fraction of a step: at 0.2, step 3 sounds at 3.2. Parts that
        // play only on even steps stay straight.
        if (step % 2 == 1) s += _song.Swing * _song.SamplesPerBeat / 4.0;
        return (int)Math.Round(s + jitterSeconds * Audio.Rate);
    }

    /// <summary>
    /// The sends are scaled from the same gain and pan as the dry note, and the dry level does not
    /// drop as they rise. A gain of 1 with a reverb of 0.25 puts a quarter of the note into the
    /// reverb input.
    /// </summary>
    private void Place(float[] sound, int at, double gain, double pan, double reverb, double delay = 0)
    {
        Dsp.AddStereo(_l, _r, at, sound, gain, pan, true);
        if (reverb > 0) Dsp.AddStereo(_revL, _revR, at, sound, gain * reverb, pan, true);
        if (delay > 0) Dsp.AddStereo(_dlyL, _dlyR, at, sound, gain * delay, pan, true);
    }

    /// <summary>
    /// Varies the velocity by 8 percent of the random draw. Each call advances _rng, so even an
    /// unused result would shift later timing and pitch choices.
    /// </summary>
    private double Vel(double v) => v * (1 + 0.08 * _rng.Bipolar());

    private double Hz(int baseMidi, int degree) => Audio.MidiToHz(baseMidi + _song.Semitones(degree));

    /// <summary>
    /// Stacks every other scale degree from the bar's root, then folds each tone by octaves into
    /// low to low + 11 and sorts. The chord may come out inverted, which keeps neighbouring chords
    /// in one register: with low 52, tones 60, 64, 67 become 52, 55, 60. The chord list repeats if
    /// it is shorter than the song.
    /// </summary>
    private int[] ChordMidis(int bar, int low, int count)
    {
        int root = _song.Chords[bar % _song.Chords.Length];
        var result = new int[count];
        for (int i = 0; i < count; i++)
        {
            int m = _song.RootMidi + _song.Semitones(root + 2 * i);
            while (m < low) m += 12;
            while (m >= low + 12) m -= 12;
            result[i] = m;
        }
        Array.Sort(result);
        return result;
    }

    private void Arrange()
    {
        // The melody is drawn before any part is played, so this call sets where _rng stands for
        // everything after it.
        var melody = MelodyWriter.Write(_song, _rng);
        Lead(melody);
        for (int bar = 0; bar < _song.Bars; bar++)
        {
            Chords(bar);
            Bass(bar);
            Drums(bar);
        }
    }

    private void Lead(List<MelodyNote> melody)
    {
        // The lead sits an octave above the song's root.
        int baseMidi = _song.RootMidi + 12;
        foreach (var note in melody)
        {
            double f = Hz(baseMidi, note.Degree);
            double dur = note.Steps * StepSeconds;
            int at = At(note.Bar, note.Step, 0.004 * _rng.Bipolar());
            // Notes that start on a beat get full velocity, the others 85 percent.
            double accent = note.Step % 4 == 0 ? 1.0 : 0.85;
            switch (_song.Style)
            {
                case MusicStyle.Meadow:
                    Place(Instruments.Marimba(f, Vel(0.5 * accent)), at, 1, 0.15, 0.25);
                    break;
                case MusicStyle.Menu:
                    Place(Instruments.Marimba(f, Vel(0.45 * accent)), at, 1, 0.1, 0.25);
                    // A quiet pluck doubles the marimba an octave higher, panned further to the
                    // side. It lasts at least 0.3 s so that short notes still ring.
                    Place(Instruments.Pluck(f * 2, Math.Max(0.3, dur), Vel(0.12), 0.5, 0.8, _noise), at, 1, 0.4, 0.3);
                    break;
                case MusicStyle.Seaside:
                    // The note is held for 80 percent of its length to separate it from the next;
                    // SteelPan adds its own 0.4 s tail.
                    Place(Instruments.SteelPan(f, Math.Max(0.12, dur * 0.8), Vel(0.32 * accent)), at, 1, 0.1, 0.3, 0.3);
                    break;
                case MusicStyle.Desert:
                    Place(Instruments.Pluck(f, Math.Max(0.4, dur + 0.3), Vel(0.55 * accent), 0.55, 1.4, _noise), at, 1, 0.15, 0.3, 0.15);
                    // Repeats come every second step after the main stroke: a note of 4 steps gets
                    // one at step 2, a note of 6 gets them at 2 and 4.
                    if (note.Steps >= 4) // oud-style tremolo on long notes
                        for (int t = 2; t < note.Steps; t += 2)
                            Place(Instruments.Pluck(f, 0.3, Vel(0.25), 0.5, 0.8, _noise), At(note.Bar, note.Step + t), 1, 0.15, 0.3);
                    break;
                case MusicStyle.Snow:
                    Place(Instruments.Bell(f * 2, Vel(0.3 * accent), 0.9), at, 1, 0.2, 0.5, 0.15);
                    break;
                case MusicStyle.NightCity:
                    Place(Instruments.SynthLead(f, Math.Max(0.1, dur - 0.03), Vel(0.28 * accent)), at, 1, 0.05, 0.3, 0.35);
                    break;
            }
        }
    }

    /// <summary>
    /// Plays the bar's chord as separate plucks 11 ms apart, so four strings spread over 33 ms. The
    /// order of the tones gives the stroke its direction.
    /// </summary>
    private void Strum(int bar, int step, bool down, int low, int strings, double vel, double brightness, double decay, double pan)
    {
        var tones = ChordMidis(bar, low, 3).ToList();
        // The fourth string is the lowest tone an octave up. All tones lie within one octave, so
        // it is also the highest and the list stays sorted.
        if (strings > 3) tones.Add(tones[0] + 12);
        // Reversing after the extra string is added makes an up-stroke start from the top one.
        if (!down) tones.Reverse();
        for (int i = 0; i < tones.Count; i++)
        {
            var p = Instruments.Pluck(Audio.MidiToHz(tones[i]), 0.7, Vel(vel), brightness, decay, _noise);
            Place(p, At(bar, step, i * 0.011), 1, pan, 0.25);
        }
    }

    private void Chords(int bar)
    {
        int steps = _song.StepsPerBar;
        switch (_song.Style)
        {
            case MusicStyle.Meadow:
            case MusicStyle.Menu:
                // Guitar: down, down-up, up-down-up on eighths.
                string pattern = "D.DU.UDU";
                // Each character is an eighth, two steps wide, so the pattern fills 16 steps.
                // Down-strokes use four strings and more force, up-strokes three.
                for (int e = 0; e < 8; e++)
                    if (pattern[e] != '.')
                        Strum(bar, e * 2, pattern[e] == 'D', 52, pattern[e] == 'D' ? 4 : 3, pattern[e] == 'D' ? 0.16 : 0.1, 0.55, 0.9, -0.35);
                break;
            case MusicStyle.Seaside:
                // Ukulele, light and high, on the off-beats.
                string uke = "D..U.UD.";
                for (int e = 0; e < 8; e++)
                    if (uke[e] != '.')
                        Strum(bar, e * 2, uke[e] == 'D', 60, 3, uke[e] == 'D' ? 0.14 : 0.1, 0.7, 0.6, -0.4);
                break;
            case MusicStyle.Desert:
                {
                    var tones = ChordMidis(bar, 50, 3);
                    // Up and back down through the sorted chord, twice per bar.
                    int[] order = [0, 1, 2, 1];
                    for (int e = 0; e < 8; e++)
                    {
                        // The fifth eighth, which starts the second half of the bar, repeats the
                        // lowest tone an octave higher.
                        double f = Audio.MidiToHz(tones[order[e % 4]] + (e == 4 ? 12 : 0));
                        Place(Instruments.Marimba(f, Vel(e % 2 == 0 ? 0.22 : 0.15)), At(bar, e * 2), 1, -0.35, 0.25);
                    }
                    break;
                }
            case MusicStyle.Snow:
                {
                    var tones = ChordMidis(bar, 57, 3);
                    // Pad renders 0.6 s beyond the length it is given, so each chord fades out
                    // under the next one.
                    double barSec = steps * StepSeconds;
                    foreach (int m in tones)
                        Place(Instruments.Pad(Audio.MidiToHz(m), barSec, 0.07), At(bar, 0), 1, _rng.Bipolar() * 0.3, 0.5);
                    // Celesta-like broken chord, one note per beat.
                    for (int b = 0; b < _song.BeatsPerBar; b++)
                        Place(Instruments.Bell(Audio.MidiToHz(tones[b % 3] + 12), Vel(0.1), 0.6), At(bar, b * 4 + 2), 1, -0.4, 0.5);
                    break;
                }
            case MusicStyle.NightCity:
                {
                    var tones = ChordMidis(bar, 55, 3);
                    double barSec = steps * StepSeconds;
                    foreach (int m in tones)
                        Place(Instruments.Pad(Audio.MidiToHz(m), barSec - 0.05, 0.06), At(bar, 0), 1, _rng.Bipolar() * 0.4, 0.45);
                    // Index 3 stands for the lowest tone an octave up. The six-note figure
                    // restarts with each bar, so in 16 steps it runs twice and then plays its
                    // first four notes.
                    int[] arp = [0, 1, 2, 3, 2, 1];
                    for (int s = 0; s < steps; s++)
                    {
                        int a = arp[s % arp.Length];
                        int m = a == 3 ? tones[0] + 12 : tones[a];
                        // Even steps go left and odd steps right, so the arpeggio moves across the
                        // stereo image.
                        Place(Instruments.SynthPluck(Audio.MidiToHz(m + 12), Vel(s % 4 == 0 ? 0.1 : 0.07)), At(bar, s), 1, (s % 2 == 0) ? -0.45 : 0.45, 0.25, 0.3);
                    }
                    break;
                }
        }
    }

    private void Bass(int bar)
    {
        int root = _song.Chords[bar % _song.Chords.Length];
        // Wraps to the first chord after the last, so the final bar can lead back into the start
        // of the chord cycle.
        int nextRoot = _song.Chords[(bar + 1) % _song.Chords.Length];
        int low = _song.RootMidi - 12;
        double step = StepSeconds;
        // Plays one bass note of len steps, shifted by octaves into 45 to 140 Hz. That range is
        // wider than an octave, so halving a high note cannot drop it below 45 and both loops end:
        // 150 becomes 75.
        void Note(int s, int deg, int len, double vel)
        {
            int degree = deg;
            double f = Hz(low, degree);
            while (f > 140) f /= 2;
            while (f < 45) f *= 2;
            Place(Instruments.Bass(f, len * step, Vel(vel), _noise), At(bar, s), 1, 0, 0.05);
        }
        switch (_song.Style)
        {
            case MusicStyle.Snow:
                Note(0, root, 8, 0.45);
                Note(8, root + 4, 4, 0.3);
                break;
            case MusicStyle.NightCity:
                // Steps 0 and 8 get long, loud notes; 6 and 14 get short, softer ones. A length of
                // 5 ends before the next note at 6 or 14.
                foreach (int s in new[] { 0, 6, 8, 14 })
                    Note(s, root, s == 6 || s == 14 ? 2 : 5, s % 8 == 0 ? 0.5 : 0.35);
                break;
            case MusicStyle.Desert:
                Note(0, root, 6, 0.5);
                Note(6, root, 2, 0.3);
                Note(8, root, 4, 0.4);
                Note(12, root + 4, 4, 0.35);
                break;
            default:
                Note(0, root, 6, 0.5);
                Note(8, root + 4, 5, 0.38);
                // When the chord is about to change, the last note may step towards it from one
                // scale degree away, on the side the line comes from: from root 0 to 3 it plays
                // degree 2. The random draw happens only if the roots differ.
                if (nextRoot != root && _rng.Chance(0.6))
                    Note(14, nextRoot + (nextRoot > root ? -1 : 1), 2, 0.3);
                else
                    Note(14, root, 2, 0.25);
                break;
        }
    }

    /// <summary>
    /// Plays one drum over a bar, one character per step: a dot rests, x is full velocity, any
    /// other character 55 percent. The pattern should be as long as the bar, since the loop follows
    /// its length and a longer one runs into the next bar.
    /// </summary>
    private void Hit(string pattern, int bar, Func<double, float[]> make, double vel, double pan, double reverb)
    {
        for (int s = 0; s < pattern.Length; s++)
        {
            if (pattern[s] == '.') continue;
            double v = pattern[s] == 'x' ? vel : vel * 0.55;
            Place(make(Vel(v)), At(bar, s, 0.002 * _rng.Bipolar()), 1, pan, reverb);
        }
    }

    private void Drums(int bar)
    {
        // The Snow patterns have 12 characters for a bar of three beats; the others have 16.
        switch (_song.Style)
        {
            case MusicStyle.Meadow:
                Hit("x.......x.......", bar, Instruments.Kick, 0.55, 0, 0);
                Hit("....x.......x...", bar, v => Instruments.Rim(v, _noise), 0.3, 0.2, 0.2);
                Hit("oxoxoxoxoxoxoxox", bar, v => Instruments.Shaker(v, _noise), 0.16, 0.35, 0);
                break;
            case MusicStyle.Menu:
                Hit("x.......x.......", bar, Instruments.Kick, 0.5, 0, 0);
                Hit("....x.......x..o", bar, v => Instruments.Rim(v, _noise), 0.28, 0.2, 0.2);
                Hit("o.x.o.x.o.x.o.x.", bar, v => Instruments.Shaker(v, _noise), 0.15, 0.35, 0);
                break;
            case MusicStyle.Seaside:
                Hit("x.....x...x.....", bar, Instruments.Kick, 0.45, 0, 0);
                Hit("...x..x....x..x.", bar, v => Instruments.Rim(v, _noise), 0.2, 0.25, 0.25);
                Hit("oxoxoxoxoxoxoxox", bar, v => Instruments.Shaker(v, _noise), 0.14, 0.4, 0);
                break;
            case MusicStyle.Desert:
                Hit("x.......x.......", bar, v => Instruments.HandDrum(false, v, _noise), 0.55, -0.1, 0.15);
                Hit("..x...x.....x.x.", bar, v => Instruments.HandDrum(true, v, _noise), 0.3, 0.15, 0.2);
                Hit("o.o.o.o.o.o.o.o.", bar, v => Instruments.Shaker(v, _noise), 0.12, 0.35, 0);
                break;
            case MusicStyle.Snow:
                Hit("x...........", bar, Instruments.Kick, 0.3, 0, 0);
                Hit("..o...x...o.", bar, v => Instruments.Shaker(v, _noise), 0.1, 0.3, 0);
                break;
            case MusicStyle.NightCity:
                Hit("x...x...x...x...", bar, Instruments.Kick, 0.45, 0, 0);
                Hit("....x.......x...", bar, v => Instruments.Clap(v, _noise), 0.22, 0, 0.3);
                Hit("o.x.o.x.o.x.o.x.", bar, v => Instruments.Hat(v, _noise), 0.12, 0.3, 0);
                break;
        }
    }

    /// <summary>
    /// The wet value scales the reverb's return in Master, on top of the send level each note was
    /// placed with.
    /// </summary>
    private (double room, double damp, double wet) ReverbFor(MusicStyle style) => style switch
    {
        MusicStyle.Snow => (0.8, 0.3, 0.9),
        MusicStyle.NightCity => (0.7, 0.4, 0.7),
        MusicStyle.Seaside => (0.6, 0.4, 0.6),
        _ => (0.5, 0.5, 0.5),
    };

    private float[][] Master()
    {
        var (room, damp, wet) = ReverbFor(_song.Style);
        // Each side of the send has its own stereo reverb, and Master averages their outputs, so a
        // note's pan still shapes its reverb.
        var reverb = new Reverb(room, damp, 0);
        var rvL = new Reverb(room, damp, 0);
        // Three quarters of a beat is three steps, so the echoes land on the step grid.
        int echo = (int)Math.Round(_song.SamplesPerBeat * 0.75);
        var delay = new PingPongDelay(echo, 0.38, 0.35);
        // Two passes round the loop: the first fills the reverb and echo, the second is kept.
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < _n; i++)
            {
                // The effects must tick in both passes, even while their output is dropped,
                // because the tail they hold at the end of the first is what sounds at the start
                // of the second.
                reverb.Tick(_revL[i], out double l1, out double r1);
                rvL.Tick(_revR[i], out double l2, out double r2);
                delay.Tick(_dlyL[i], _dlyR[i], out double dl, out double dr);
                // Adding in one pass only keeps the effects from being counted twice.
                if (pass == 1)
                {
                    _l[i] += (float)(wet * (l1 + l2) * 0.5 + 0.6 * dl);
                    _r[i] += (float)(wet * (r1 + r2) * 0.5 + 0.6 * dr);
                }
            }
        }
        // Remove any DC by subtracting the mean: unlike a filter this keeps the loop periodic.
        foreach (var ch in new[] { _l, _r })
        {
            double mean = ch.Average(v => (double)v);
            for (int i = 0; i < ch.Length; i++) ch[i] = (float)(ch[i] - mean);
        }
        // The channels are returned at whatever level the notes summed to; no peak limit is
        // applied here.
        return [_l, _r];
    }
}
