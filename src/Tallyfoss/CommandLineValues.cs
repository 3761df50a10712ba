using System.Globalization;

namespace Tallyfoss;

/// <summary>
/// The options of one command line as given, before they are checked against each other. A plain command
/// line (known options, each at most once, each value a separate word) is read by <see cref="ReadPlain"/>
/// without building the full parser, whose making and first parse cost the start of every run several
/// milliseconds of compiling; anything else (help, an error, <c>--editor</c>, the internal options, response
/// files, <c>--name=value</c>) goes to the full parser, which reads it to the same values or says what is wrong.
/// </summary>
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

    private enum Kind { Flag, Text, WholeNumber, Number }

    private static readonly Dictionary<string, Kind> Plain = new(StringComparer.Ordinal)
    {
        ["--headless"] = Kind.Flag,
        ["--windowed"] = Kind.Flag,
        ["--fullscreen"] = Kind.Flag,
        ["--no-ads"] = Kind.Flag,
        ["--fast"] = Kind.Flag,
        ["--scene"] = Kind.Text,
        ["--data-dir"] = Kind.Text,
        ["--state-dir"] = Kind.Text,
        ["--language"] = Kind.Text,
        ["--now"] = Kind.Text,
        ["--script"] = Kind.Text,
        ["--dump-state"] = Kind.Text,
        ["--screenshot"] = Kind.Text,
        ["--size"] = Kind.Text,
        ["--replay"] = Kind.Text,
        ["--trace"] = Kind.Text,
        ["--daily"] = Kind.Text,
        ["--quit-key"] = Kind.Text,
        ["--world"] = Kind.WholeNumber,
        ["--level"] = Kind.WholeNumber,
        ["--seed"] = Kind.WholeNumber,
        ["--until"] = Kind.Number,
    };

    /// <summary>The values of a plain command line, or null when the full parser must read it.</summary>
    public static CommandLineValues? ReadPlain(string[] args)
    {
        var v = new CommandLineValues();
        for (int i = 0; i < args.Length; i++)
        {
            string name = args[i];
            if (!Plain.TryGetValue(name, out var kind) || !v.Given.Add(name)) return null;
            if (kind == Kind.Flag)
            {
                v.SetFlag(name);
                continue;
            }
            // a value that looks like an option, a response file or nothing is the full parser's to judge
            if (i + 1 >= args.Length || args[i + 1] is not { Length: > 0 } value || value[0] is '-' or '@') return null;
            i++;
            switch (kind)
            {
                case Kind.WholeNumber:
                    if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n)) return null;
                    if (name == "--world") v.World = n;
                    else if (name == "--level") v.Level = n;
                    else v.Seed = n;
                    break;
                case Kind.Number:
                    if (!double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out double d)) return null;
                    v.Until = d;
                    break;
                default:
                    v.SetText(name, value);
                    break;
            }
        }
        return v;
    }

    private void SetFlag(string name)
    {
        switch (name)
        {
            case "--headless": Headless = true; break;
            case "--windowed": Windowed = true; break;
            case "--fullscreen": Fullscreen = true; break;
            case "--no-ads": NoAds = true; break;
            default: Fast = true; break;
        }
    }

    private void SetText(string name, string value)
    {
        switch (name)
        {
            case "--scene": Scene = value; break;
            case "--data-dir": DataDir = value; break;
            case "--state-dir": StateDir = value; break;
            case "--language": Language = value; break;
            case "--now": Now = value; break;
            case "--script": Script = value; break;
            case "--dump-state": DumpState = value; break;
            case "--screenshot": Screenshot = value; break;
            case "--size": Size = value; break;
            case "--replay": Replay = value; break;
            case "--trace": Trace = value; break;
            case "--daily": Daily = value; break;
            default: QuitKey = value; break;
        }
    }
}
