namespace Tallyfoss;

/// <summary>The options of one command line as the parser read them, before they are checked against each other.</summary>
public sealed class CommandLineValues
{
    public bool Headless, Windowed, Fullscreen, NoAds, Fast;
    public string? Scene, DataDir, StateDir, Language, Now, Script, DumpState, Screenshot, Size, Replay, Trace, Daily, QuitKey;
    public int? World, Level, Seed;
    public double? Until;

    /// <summary>The options given on the command line by name (e.g. "--size"), whatever their value.</summary>
    public HashSet<string> Given { get; } = new(StringComparer.Ordinal);

    /// <summary>Set when <c>--editor</c> was given; <see cref="EditorFile"/> is the level file named with it, if any.</summary>
    public bool Editor;
    public string? EditorFile;

    /// <summary>The internal proving run (<c>--prove-daily DAY</c>) and its two options.</summary>
    public string? ProveDaily, DailyFolder;
    public int Opened = 1;
}
