/*
 * Turns a song's form, rhythm strings and chords into the list of lead notes that the renderer
 * plays. Write walks the bars in order and carries one current degree through them, so a repeated
 * contour starts from wherever the line has got to. NearestChordTone corrects single notes, and
 * the corrected degree is the base for the next step.
 */
namespace Tallyfoss.SoundSynth;

/// <summary>
/// Writes the lead line: each rhythm letter gets one melodic contour, reused wherever the letter returns
/// (so phrases repeat and vary), and notes on the beat are pulled onto the bar's chord tones.
/// </summary>
public static class MelodyWriter
{
    private const int Low = 0;
    private const int High = 11;

    public static List<MelodyNote> Write(SongSheet song, Rng rng)
    {
        var contours = new Dictionary<char, int[]>();
        var notes = new List<MelodyNote>();
        int cur = 4;
        for (int bar = 0; bar < song.Bars; bar++)
        {
            char letter = song.Form[bar % song.Form.Length];
            string rhythm = song.Rhythms[letter - 'A'];
            if (rhythm.Length != song.StepsPerBar)
                throw new InvalidOperationException($"{song.Name}: rhythm {letter} has {rhythm.Length} steps, a bar has {song.StepsPerBar}");
            // An 'x' starts a note and each '-' right after it adds a step. A letter has one
            // rhythm, so its stored contour has one entry per onset.
            int onsets = rhythm.Count(c => c == 'x');
            if (!contours.TryGetValue(letter, out var contour))
            {
                contour = new int[onsets];
                for (int i = 0; i < onsets; i++)
                {
                    double r = rng.Next();
                    contour[i] = r < 0.3 ? 1 : r < 0.6 ? -1 : r < 0.72 ? 2 : r < 0.84 ? -2 : r < 0.92 ? 0 : 3;
                }
                contours[letter] = contour;
            }
            int chord = song.Chords[bar % song.Chords.Length];
            bool lastBar = bar == song.Bars - 1;
            int k = 0;
            for (int s = 0; s < rhythm.Length; s++)
            {
                if (rhythm[s] != 'x') continue;
                int len = 1;
                while (s + len < rhythm.Length && rhythm[s + len] == '-') len++;
                int cand = cur + contour[k];
                // Folds the line back inside the range: from 10, a step of +3 gives 13, which
                // becomes 10.
                if (cand > High) cand -= 3;
                if (cand < Low) cand += 3;
                if (s % 4 == 0 || len >= 4) cand = NearestChordTone(cand, chord, contour[k]);
                if (lastBar && k == onsets - 1) cand = NearestChordTone(cand, chord, 0);
                // The nearest chord tone can lie one degree outside the range, such as 12; the
                // range then wins.
                cand = Math.Clamp(cand, Low, High);
                notes.Add(new MelodyNote(bar, s, len, cand));
                cur = cand;
                k++;
            }
        }
        return notes;
    }

    /// <summary>
    /// Cost is twice the distance plus 1 for moving against direction, so direction only breaks
    /// ties. With root 0 and degree 1, direction +1 gives 2 and -1 gives 0; direction 0 keeps the
    /// first found, the lower one.
    /// </summary>
    public static int NearestChordTone(int degree, int chordRoot, int direction)
    {
        int best = degree;
        int bestCost = int.MaxValue;
        for (int d = degree - 3; d <= degree + 3; d++)
        {
            // The second modulo is needed because C# remainders can be negative: -1 must become 6.
            int rel = ((d - chordRoot) % 7 + 7) % 7;
            if (rel != 0 && rel != 2 && rel != 4) continue;
            int cost = Math.Abs(d - degree) * 2 + (direction != 0 && Math.Sign(d - degree) == -Math.Sign(direction) ? 1 : 0);
            if (cost < bestCost)
            {
                bestCost = cost;
                best = d;
            }
        }
        return best;
    }
}
