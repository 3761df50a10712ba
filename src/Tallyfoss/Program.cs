/*
 * Turns the arguments into a LaunchOptions and starts the game with it, or ends the process early
 * with an exit code. ReadArguments parses first and yields either that exit code or a filled
 * CommandLineValues. Main then branches off to DailyProofCommand for a proving run; otherwise it
 * copies the values, checks them against each other and converts the texts for time, size, key and
 * day. These checks run top to bottom and stop at the first failure, and some depend on earlier
 * steps, so their order is part of the behaviour.
 */
using System.CommandLine;
using System.Globalization;
using Tallyfoss.Game;

namespace Tallyfoss;

/// <summary>The command line of the game: parses options and hands them to the launcher.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        Tallyfoss.Engine.StartupTrace.Mark("main");
        // A non-null result means the run is already over and v is null; past this line v is set,
        // which is what the null-forgiving v! below relies on.
        if (ReadArguments(args, out var v) is int done) return done;
        // Branches off before the checks below, so a proving child needs no display and takes only
        // these three values. DailyProofCommand does its own checking of them.
        if (v!.ProveDaily is string proveDay)
            return DailyProofCommand.Run(proveDay, v.Opened, v.DailyFolder);

        // Copies only what needs no conversion. Now, Size, QuitKey, Daily and EditorFile are
        // assigned further down, each once its text or file has passed its check.
        var o = new LaunchOptions
        {
            Headless = v.Headless,
            Scene = v.Scene,
            World = v.World,
            Level = v.Level,
            DataDir = v.DataDir,
            StateDir = v.StateDir,
            Language = v.Language,
            Seed = v.Seed,
            ScriptPath = v.Script,
            Until = v.Until,
            DumpState = v.DumpState,
            Screenshot = v.Screenshot,
            Windowed = v.Windowed,
            Fullscreen = v.Fullscreen,
            NoAds = v.NoAds,
            ReplayPath = v.Replay,
            TracePath = v.Trace,
            Fast = v.Fast,
        };
        if (v.Editor)
        {
            // Has to run before Scene is overwritten below, or the editor's own scene name would
            // count as a --scene from the user.
            if (o.Scene != null || o.World != null || o.ReplayPath != null) return Fail("--editor cannot be given with --scene, --world or --replay");
            var file = v.EditorFile;
            if (file != null && !File.Exists(file)) return Fail($"--editor: there is no level file '{file}'");
            o.EditorFile = file;
            // From here on the editor looks like a chosen scene to the later checks: --editor with
            // --daily is refused by the Scene test in the --daily block, without a test of its
            // own.
            o.Scene = Tallyfoss.Game.EditorSession.SceneName;
        }
        // An option that was not given is null and passes these three checks; only one given with
        // an empty or blank value is refused.
        if (o.TracePath is { } tp && string.IsNullOrWhiteSpace(tp)) return Fail("--trace needs a file name");
        if (o.DataDir is { } dd && string.IsNullOrWhiteSpace(dd)) return Fail("--data-dir needs a folder name");
        if (o.StateDir is { } sd && string.IsNullOrWhiteSpace(sd)) return Fail("--state-dir needs a folder name");
        // By now --editor together with --replay has been refused, so a Scene found here came from
        // --scene.
        if (o.ReplayPath != null && (o.ScriptPath != null || o.World != null || o.Level != null || o.Scene != null || o.Seed != null))
            return Fail("--replay names its level, seed and input itself: it cannot be given with --script, --world, --level, --scene or --seed");
        if (o.Windowed && o.Fullscreen) return Fail("--windowed and --fullscreen cannot both be given");
        if (o.Headless)
        {
            // a headless run has no window: an option about one would do nothing, so it is refused rather than ignored
            var windowOnly = new (string option, string what)[]
            {
                ("--screenshot", "saves the window's last frame"), ("--trace", "records the window's input"), ("--fast", "speeds up a window run"),
                ("--quit-key", "ends a window run"), ("--windowed", "sets the window mode"), ("--fullscreen", "sets the window mode"), ("--size", "sets the window's size"),
            };
            // Looks at which options were typed, not at their values: '--windowed false' leaves
            // Windowed false yet is still refused. The first match in table order is the one
            // reported. Size and key texts are parsed later, so '--headless --size abc' gets this
            // message and not the one about the format.
            foreach (var (option, what) in windowOnly)
                if (v.Given.Contains(option))
                    return Fail($"{option} {what}, and --headless runs without a window; leave one of them out");
        }
        // A headless run with --fast has been refused above, so this only concerns window runs;
        // either source of input is enough.
        if (o.Fast && o.ScriptPath == null && o.ReplayPath == null)
            return Fail("--fast speeds up a scripted window run: give it with --script or --replay");
        // The finite test is needed because the number parser accepts 'NaN', and every comparison
        // with NaN is false, so the range tests alone would let it through. Both 0 and the maximum
        // are accepted.
        if (o.Until is double u && (!double.IsFinite(u) || u < 0 || u > Tallyfoss.Engine.InputScript.MaxMagnitude))
            return Fail($"--until must be a number of seconds from 0 to {Tallyfoss.Engine.InputScript.MaxMagnitude:0}");
        if (v.Now is string n)
        {
            // A text without an offset is taken as UTC and one with an offset is converted:
            // 11:00+02:00 becomes 09:00 UTC.
            if (!DateTime.TryParse(n, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var t))
                return Fail($"--now: '{n}' is not an ISO-8601 date and time");
            // SpecifyKind only labels the value as UTC; it does not shift the time.
            o.Now = DateTime.SpecifyKind(t, DateTimeKind.Utc);
        }
        if (v.Size is string s)
        {
            // Lower-casing lets '1280X720' work as well. '1280x' splits into two parts but fails
            // on the empty height, and '1x2x3' fails on the count. The limits are inclusive, and
            // the || chain tests w and h only after both have parsed.
            var parts = s.ToLowerInvariant().Split('x');
            if (parts.Length != 2 || !int.TryParse(parts[0], out int w) || !int.TryParse(parts[1], out int h) || w < 320 || h < 180 || w > 16384 || h > 16384)
                return Fail($"--size: '{s}' is not WIDTHxHEIGHT (at least 320x180)");
            o.Size = (w, h);
        }
        if (v.QuitKey is string k)
        {
            // Enum.TryParse also accepts a bare number as an enum value, so '65' would pass as a
            // key; the int test refuses such text. Names match in any letter case.
            if (!Enum.TryParse<Microsoft.Xna.Framework.Input.Keys>(k, true, out var key) || int.TryParse(k, out _))
                return Fail($"--quit-key: '{k}' is not a key name (e.g. F10, Q)");
            o.QuitKey = key;
        }
        // Comes before the display check, so a mistyped language is reported even on a machine
        // without a display.
        if (o.Language != null && !LanguageNames.IsKnown(o.Language))
            return Fail($"--language: '{o.Language}' is not a language the game knows ({string.Join(", ", LanguageNames.All)})");
        // without a display SDL would open its window off screen, and the game would run unseen until killed
        if (!o.Headless && !HasDisplay(Environment.GetEnvironmentVariable))
            return Fail("no display to open the window on (neither DISPLAY nor WAYLAND_DISPLAY is set); run with --headless to play without a window");
        if (v.Daily is string day)
        {
            // Only this exact pattern is read, whatever the system's culture, which is the same
            // rule DailyProofCommand applies to its day.
            if (!DateOnly.TryParseExact(day, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var date))
                return Fail($"--daily: '{day}' is not a date (YYYY-MM-DD)");
            if (o.World != null || o.Level != null || o.Scene != null || o.ReplayPath != null) return Fail("--daily cannot be given with --world, --level, --scene or --replay");
            o.Daily = date;
        }
        Tallyfoss.Engine.StartupTrace.Mark("command line read");
        return GameLauncher.Run(o);
    }

    /// <summary>
    /// Reads a command line: its values into <paramref name="values"/>, or the exit code when the run ends here
    /// (help, version, a command line it cannot read).
    /// </summary>
    private static int? ReadArguments(string[] args, out CommandLineValues? values)
    {
        // Stays null on the paths that return an exit code; it is set only at the end, together
        // with the null result that tells Main to go on.
        values = null;
        var headless = new Option<bool>("--headless") { Description = "Run without a window, sound or GPU, on the fixed step, as fast as possible" };
        var scene = new Option<string?>("--scene") { Description = "Start in this scene instead of the splash", HelpName = "NAME" };
        var world = new Option<int?>("--world") { Description = "Select this world (0-4) and start in the level given by --level", HelpName = "W", CustomParser = WholeNumber };
        var level = new Option<int?>("--level") { Description = "0-based level index within --world (default 0)", HelpName = "L", CustomParser = WholeNumber };
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder for settings.json (default $XDG_DATA_HOME/tallyfoss)", HelpName = "DIR" };
        var stateDir = new Option<string?>("--state-dir") { Description = "Folder for the log, events and screenshots (default $XDG_STATE_HOME/tallyfoss)", HelpName = "DIR" };
        var language = new Option<string?>("--language") { Description = "Language of the texts (e.g. English, French, ja), instead of the system's", HelpName = "NAME" };
        var seed = new Option<int?>("--seed") { Description = "Seed of the random source", HelpName = "N", CustomParser = WholeNumber };
        var now = new Option<string?>("--now") { Description = "Fix the clock's start, ISO-8601 UTC (e.g. 2026-05-01T09:00:00Z)", HelpName = "ISO-8601-UTC" };
        var script = new Option<string?>("--script") { Description = "Scripted input, one '<seconds> <action> <args>' step per line", HelpName = "FILE" };
        var until = new Option<double?>("--until") { Description = "Stop after this much game time", HelpName = "SECONDS", CustomParser = Number };
        var dump = new Option<string?>("--dump-state") { Description = "At exit, write a JSON snapshot of the game's state", HelpName = "FILE" };
        var screenshot = new Option<string?>("--screenshot") { Description = "At exit, save the last frame as PNG (window only)", HelpName = "FILE" };
        var windowed = new Option<bool>("--windowed") { Description = "Start in a window" };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Start full screen" };
        var size = new Option<string?>("--size") { Description = "Window size in pixels", HelpName = "WxH" };
        var noAds = new Option<bool>("--no-ads") { Description = "No interstitial, banner or app-open adverts (rewarded videos, which you choose, stay)" };
        var replay = new Option<string?>("--replay") { Description = "Play a recorded attempt back (a replay file from the state folder's replays/)", HelpName = "FILE" };
        var trace = new Option<string?>("--trace") { Description = "Write a line per input the window takes to this file (for tests driving the window)", HelpName = "FILE" };
        var fast = new Option<bool>("--fast") { Description = "A scripted window run plays as fast as it can draw, not in real time" };
        var daily = new Option<string?>("--daily") { Description = "Play the daily level of this UTC day (proving it first if need be)", HelpName = "YYYY-MM-DD" };
        var proveDaily = new Option<string?>("--prove-daily") { Description = "Internal: prove a day's level into --daily-folder and exit", Hidden = true };
        // The default of 1 matters: a plain int would be 0 when the option is left out, and
        // DailyProofCommand refuses anything below 1.
        var opened = new Option<int>("--opened") { Description = "Internal: worlds opened, for --prove-daily", Hidden = true, DefaultValueFactory = _ => 1 };
        var dailyFolder = new Option<string?>("--daily-folder") { Description = "Internal: where --prove-daily writes", Hidden = true };
        var quitKey = new Option<string?>("--quit-key") { Description = "End a window run when this key is pressed, as --until would (for scripted runs, e.g. F10)", HelpName = "KEY" };

        // ZeroOrOne lets --editor stand alone; with the usual arity of a text option, a missing
        // file name would be a parse error.
        var editor = new Option<string?>("--editor") { Description = "Start in the level editor, with this level file open when given", HelpName = "FILE", Arity = ArgumentArity.ZeroOrOne };
        var root = new RootCommand("Tallyfoss: knock every bottle off its platform with a slingshot.")
        {
            headless, scene, world, level, dataDir, stateDir, language, seed, now, script, until, dump, screenshot, windowed, fullscreen, size, quitKey, noAds, replay, trace, fast, editor, daily, proveDaily, opened, dailyFolder,
        };
        var parsed = root.Parse(args);
        if (parsed.Errors.Count > 0)
        {
            // Lists all parse errors at once, unlike the checks in Main, which stop at the first.
            foreach (var e in parsed.Errors) Console.Error.WriteLine($"tallyfoss: {e.Message}");
            Console.Error.WriteLine("Try 'tallyfoss --help'.");
            return 2;
        }
        bool wantsHelp = args.Any(a => a is "--help" or "-h" or "-?" or "--version");
        // Invoke runs the library's own help or version output and gives its exit code. An
        // ordinary run does not get here, since the root command has no action and the values are
        // read from the parse result instead.
        if (wantsHelp) return parsed.Invoke();

        // Options left out come back as null or false, apart from --opened. For the editor, the
        // presence of a result is what counts: a bare --editor gives Editor true and EditorFile
        // null.
        var v = new CommandLineValues
        {
            Headless = parsed.GetValue(headless),
            Scene = parsed.GetValue(scene),
            World = parsed.GetValue(world),
            Level = parsed.GetValue(level),
            DataDir = parsed.GetValue(dataDir),
            StateDir = parsed.GetValue(stateDir),
            Language = parsed.GetValue(language),
            Seed = parsed.GetValue(seed),
            Now = parsed.GetValue(now),
            Script = parsed.GetValue(script),
            Until = parsed.GetValue(until),
            DumpState = parsed.GetValue(dump),
            Screenshot = parsed.GetValue(screenshot),
            Windowed = parsed.GetValue(windowed),
            Fullscreen = parsed.GetValue(fullscreen),
            Size = parsed.GetValue(size),
            NoAds = parsed.GetValue(noAds),
            Replay = parsed.GetValue(replay),
            Trace = parsed.GetValue(trace),
            Fast = parsed.GetValue(fast),
            Daily = parsed.GetValue(daily),
            QuitKey = parsed.GetValue(quitKey),
            Editor = parsed.GetResult(editor) != null,
            EditorFile = parsed.GetValue(editor),
            ProveDaily = parsed.GetValue(proveDaily),
            Opened = parsed.GetValue(opened),
            DailyFolder = parsed.GetValue(dailyFolder),
        };
        // A default value also produces a result, marked implicit, so --opened is added only when
        // it was typed. Names keep their dashes, matching the table in Main's headless check.
        foreach (var option in root.Options)
            if (parsed.GetResult(option) is { Implicit: false }) v.Given.Add(option.Name);
        values = v;
        return null;
    }

    // the parsers' own words name .NET types ("System.Nullable`1[System.Int32]"); these say what is wanted
    private static int? WholeNumber(System.CommandLine.Parsing.ArgumentResult r)
    {
        // Anything but a single token becomes empty text, which fails to parse and so is reported
        // as an error. '-5' is accepted, while '1.5', '1,000' and a number too large for an int
        // are refused. Ranges are not checked here.
        var text = r.Tokens.Count == 1 ? r.Tokens[0].Value : "";
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n)) return n;
        r.AddError($"{OptionName(r)}: '{text}' is not a whole number");
        // The null is not used as a value: the added error makes ReadArguments stop before it
        // reads any.
        return null;
    }

    /// <summary>
    /// Works like WholeNumber but takes decimals and exponents, such as '1.5' or '1e3'. The
    /// invariant culture keeps the point as decimal sign on every system, so '1,5' is refused.
    /// </summary>
    private static double? Number(System.CommandLine.Parsing.ArgumentResult r)
    {
        var text = r.Tokens.Count == 1 ? r.Tokens[0].Value : "";
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double d)) return d;
        r.AddError($"{OptionName(r)}: '{text}' is not a number");
        return null;
    }

    /// <summary>
    /// The parsers receive the result of the argument, whose parent is the option it belongs to;
    /// the plain word is the fallback for any other parent.
    /// </summary>
    private static string OptionName(System.CommandLine.Parsing.ArgumentResult r)
        => r.Parent is System.CommandLine.Parsing.OptionResult o ? o.Option.Name : "option";

    /// <summary>
    /// True when a window can be shown: an X or Wayland display is named, or SDL was asked on purpose for a driver
    /// that needs none (offscreen, dummy).
    /// </summary>
    public static bool HasDisplay(Func<string, string?> environment)
    {
        // A variable that is set but empty counts as not set. Lookups go through the delegate, so
        // a caller can supply its own environment; Main passes the real one.
        if (!string.IsNullOrEmpty(environment("DISPLAY")) || !string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"))) return true;
        // Both names belong to one pattern and must match exactly, in lower case; an unset
        // variable gives false.
        return environment("SDL_VIDEODRIVER") is "offscreen" or "dummy";
    }

    /// <summary>
    /// Only prints and hands back 2, the same code as for parse errors; it does not end the
    /// process, so each caller has to return the result.
    /// </summary>
    private static int Fail(string message)
    {
        Console.Error.WriteLine($"tallyfoss: {message}");
        return 2;
    }
}
