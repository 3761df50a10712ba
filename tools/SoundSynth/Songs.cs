/*
 * Holds the song data as SongSheet records and gathers them in All. In each song Chords and Form
 * have one entry per bar, each Form letter picks a rhythm by position (A is the first), and each
 * rhythm has StepsPerBar characters. Changing Bars or BeatsPerBar means changing these to match.
 */
namespace Tallyfoss.SoundSynth;

/// <summary>The six loops: one per world and the menu, one friendly style throughout.</summary>
public static class Songs
{
    /// <summary>
    /// Semitone offsets from the root. SongSheet.Semitones divides degrees by 7, so a scale needs
    /// seven entries: degree 8 here is one octave plus entry 1, giving 14.
    /// </summary>
    private static readonly int[] Major = [0, 2, 4, 5, 7, 9, 11];
    private static readonly int[] PhrygianDominant = [0, 1, 4, 5, 7, 8, 10];

    // Tempos are picked so a beat is a whole number of samples at 44.1 kHz (126, 105, 100, 98 bpm) or
    // the loop is (120 bpm): the loop then ends exactly on a bar line.
    public static readonly SongSheet Meadow = new(
        "music_w0", MusicStyle.Meadow, 126, 4, 12, 55, Major,
        [0, 4, 5, 3, 0, 4, 3, 4, 5, 3, 0, 4],
        "ABACABADABAE",
        ["x-x-x-.xx-x-x---", "x-.xx-x-x---x-x-", "x--xx-x-x-x-x---", "x-------x-x-x-..", "x-----x-x-x-x-x-"],
        0.0, 1001);

    public static readonly SongSheet Seaside = new(
        "music_w1", MusicStyle.Seaside, 100, 4, 12, 53, Major,
        [0, 3, 4, 0, 5, 1, 4, 0, 3, 1, 4, 4],
        "ABACABADABAC",
        [".x-x-x.x-x-x-.x-", "x--x--x-x-x-x---", "x-x-x--x--x-x---", "x-----x---x-x-x-"],
        0.18, 1002);

    /// <summary>
    /// With this scale chord root 1 lies one semitone above the tonic (50 to 51) and root 6 lies
    /// ten above it (60).
    /// </summary>
    public static readonly SongSheet Desert = new(
        "music_w2", MusicStyle.Desert, 98, 4, 12, 50, PhrygianDominant,
        [0, 0, 1, 0, 6, 6, 1, 0, 3, 1, 0, 0],
        "ABACABADABAC",
        ["x-xxx-x-x-x-x---", "x-x-xxxx-x-x----", "xx-xx-x-x-xx-x--", "x-------x-xxx-x-"],
        0.1, 1003);

    /// <summary>
    /// Three beats per bar give 12 steps, so these rhythms are 12 characters long. The loop is 16 *
    /// 3 * 25200 = 1209600 samples.
    /// </summary>
    public static readonly SongSheet Snow = new(
        "music_w3", MusicStyle.Snow, 105, 3, 16, 57, Major,
        [0, 3, 0, 4, 5, 3, 1, 4, 0, 3, 5, 1, 3, 4, 0, 4],
        "ABACABADABACABAD",
        ["x---x-x-x---", "x-----x---x-", "x---x---x-x-", "x-----------"],
        0.0, 1004);

    public static readonly SongSheet NightCity = new(
        "music_w4", MusicStyle.NightCity, 120, 4, 12, 48, Major,
        [5, 3, 0, 4, 5, 3, 0, 4, 1, 3, 4, 4],
        "ABACABADABAC",
        ["x--x--x---x-x---", "..x-x-x-x--x----", "x--x--x-x-x-x---", "x-----------x-x-"],
        0.0, 1005);

    public static readonly SongSheet Menu = new(
        "music_menu", MusicStyle.Menu, 105, 4, 8, 48, Major,
        [0, 5, 3, 4, 0, 5, 3, 4],
        "ABACABAD",
        ["x-x-x---x-x-x---", "x-.xx-x-x-------", "x-x-x-x-x--xx---", "x-----x-x-x-x-x-"],
        0.0, 1006);

    /// <summary>
    /// Static fields are initialized in text order, so this must stay below the songs, and the
    /// scales above them; otherwise the array would hold nulls.
    /// </summary>
    public static readonly SongSheet[] All = [Meadow, Seaside, Desert, Snow, NightCity, Menu];
}
