using System.CommandLine;
using BenchmarkDotNet.Running;
using Tallyfoss.Bench;

// Run with: dotnet run -c Release --project bench/Tallyfoss.Bench -- --filter '*'
// or one of the measuring commands below (-- --help lists them, -- COMMAND --help their options).
var root = new RootCommand(
    "Tallyfoss benchmarks. Without a command, the arguments go to BenchmarkDotNet " +
    "(--filter '*' runs every benchmark, --list flat names them).")
{
    TreatUnmatchedTokensAsErrors = false,
};
root.SetAction(parsed =>
{
    BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(parsed.UnmatchedTokens.ToArray());
    return 0;
});

// a number option whose bad value is named in plain words, not by its .NET type
Option<T> Opt<T>(string name, string description, string helpName, T fallback) where T : struct, IParsable<T> => new(name)
{
    Description = description,
    HelpName = helpName,
    DefaultValueFactory = _ => fallback,
    CustomParser = r =>
    {
        var text = r.Tokens.Count == 1 ? r.Tokens[0].Value : "";
        if (T.TryParse(text, System.Globalization.CultureInfo.InvariantCulture, out var value)) return value;
        r.AddError($"{name}: '{text}' is not {(typeof(T) == typeof(double) ? "a number" : "a whole number")}");
        return fallback;
    },
};

Option<string?> Published() => new("--published") { Description = "Measure a published build in this folder (tools/publish.sh) instead of the one beside the bench", HelpName = "DIR" };

string? FullPath(string? folder) => folder == null ? null : Path.GetFullPath(folder);

// peak memory of a windowed session
{
    var seconds = Opt("--seconds", "Seconds of play measured", "S", 10.0);
    var published = Published();
    var runs = Opt("--runs", "Sessions of the game and the floor, taking turns (medians given)", "N", 1);
    var c = new Command("window-memory", "Peak memory of a windowed session") { seconds, published, runs };
    c.SetAction(p => GameWindowMemory.Run(p.GetValue(seconds), FullPath(p.GetValue(published)), p.GetValue(runs)));
    root.Add(c);
}
// memory over a session that changes worlds, the music on the sound device
{
    var rounds = Opt("--rounds", "Times every world is played in turn", "N", 3);
    var c = new Command("music-memory", "Memory over a session that changes worlds, with the sound device on") { rounds };
    c.SetAction(p => MusicSessionMemory.Run(p.GetValue(rounds)));
    root.Add(c);
}
// CPU of a still main menu in the window
{
    var seconds = Opt("--seconds", "Seconds measured after the menu settles", "S", 6.0);
    var c = new Command("window-idle", "CPU of a still main menu in the window") { seconds };
    c.SetAction(p => GameWindowIdle.Run(p.GetValue(seconds)));
    root.Add(c);
}
// every saved winning script in the window and headless, compared
{
    var world = Opt("--world", "World whose winning scripts are played", "W", 0);
    var c = new Command("window-replays", "Every saved winning script of a world played in the window and headless, compared") { world };
    c.SetAction(p => GameWindowReplays.Run(p.GetValue(world)));
    root.Add(c);
}
// pixels drawn per frame over the window's in the real game
{
    var c = new Command("window-overdraw", "Pixels drawn per frame over the window's, in the real game");
    c.SetAction(_ => GameWindowOverdraw.Run());
    root.Add(c);
}
// start-up to the main menu's first frame (optionally of a published build, beside a published floor app)
{
    var runs = Opt("--runs", "Measured runs after a warm-up", "N", 5);
    var published = Published();
    var publishedFloor = new Option<string?>("--published-floor") { Description = "The published floor app in this folder instead of the one beside the bench", HelpName = "DIR" };
    var c = new Command("window-startup", "Start-up to the first frame of the main menu and of the splash, beside the floor app") { runs, published, publishedFloor };
    c.SetAction(p => GameStartup.RunWindow(p.GetValue(runs), FullPath(p.GetValue(published)), FullPath(p.GetValue(publishedFloor))));
    root.Add(c);
}
// a whole headless command-line run of a level with its winning script (optionally of a published build)
{
    var runs = Opt("--runs", "Measured runs after a warm-up", "N", 5);
    var published = Published();
    var c = new Command("cli-headless", "A whole headless command-line run of a level with its winning script") { runs, published };
    c.SetAction(p => GameStartup.RunHeadless(p.GetValue(runs), FullPath(p.GetValue(published))));
    root.Add(c);
}
// CPU per drawn frame, frames per second, pixels drawn and peak RSS in play, beside the floor app
{
    var runs = Opt("--runs", "Measured runs", "N", 3);
    var baseline = new Option<string?>("--baseline") { Description = "Also measure the build in this folder (its Tallyfoss.dll) and compare", HelpName = "DIR" };
    var compareEnv = new Option<string?>("--compare-env") { Description = "Run this build once more per round with this variable set", HelpName = "NAME=VALUE" };
    var size = new Option<string>("--size") { Description = "Window size played at", HelpName = "WxH", DefaultValueFactory = _ => "1280x720" };
    var c = new Command("window-cpu", "CPU per drawn frame, frames per second, pixels drawn and peak RSS in play, beside the floor app") { runs, baseline, compareEnv, size };
    c.SetAction(p =>
    {
        (string, string)? compare = null;
        if (p.GetValue(compareEnv) is { } env)
        {
            int eq = env.IndexOf('=');
            if (eq <= 0) { Console.Error.WriteLine($"bench: --compare-env: '{env}' is not NAME=VALUE"); return 2; }
            compare = (env[..eq], env[(eq + 1)..]);
        }
        if (p.GetValue(size)!.Split('x') is not [var ws, var hs] || !int.TryParse(ws, System.Globalization.CultureInfo.InvariantCulture, out int w)
            || !int.TryParse(hs, System.Globalization.CultureInfo.InvariantCulture, out int h) || w < 1 || h < 1)
        {
            Console.Error.WriteLine($"bench: --size: '{p.GetValue(size)}' is not WxH");
            return 2;
        }
        return GameWindowCpu.Run(Math.Max(1, p.GetValue(runs)), p.GetValue(baseline), compare, w, h);
    });
    root.Add(c);
}
// a warm headless frame of a level against the same bodies in a raw Aether world
{
    var level = Opt("--level", "World 0's level (0-based)", "L", HeadlessFrameBench.Level);
    var frames = Opt("--frames", "Frames per measured block (default 3000 at rest, 150 after the throw)", "N", 0);
    var atThrow = new Option<bool>("--throw") { Description = "Measure the frames after the level's winning throw leaves the slingshot (the ball, the impact, the collapse) instead of the level at rest" };
    var c = new Command("headless-frame", "A warm headless frame of a level against the same bodies in a raw Aether world") { level, frames, atThrow };
    c.SetAction(p => p.GetValue(atThrow)
        ? ThrowFrameBench.Run(p.GetValue(level), p.GetValue(frames) > 0 ? p.GetValue(frames) : ThrowFrameBench.Frames)
        : HeadlessFrameBench.Run(p.GetValue(level), p.GetValue(frames) > 0 ? p.GetValue(frames) : 3000));
    root.Add(c);
}
// CPU with a level standing still after a throw
{
    var world = Opt("--world", "World of the level", "W", 0);
    var level = Opt("--level", "Level, 1-based; its winning script's first throw is thrown", "L", 52);
    var settle = Opt("--settle", "Seconds left for the level to come to rest after the throw", "S", 8.0);
    var seconds = Opt("--seconds", "Seconds measured", "S", 6.0);
    var runs = Opt("--runs", "Measured runs per build", "N", 3);
    var baseline = new Option<string?>("--baseline") { Description = "Also measure the build in this folder (its Tallyfoss.dll), taking turns", HelpName = "DIR" };
    var c = new Command("window-rest", "CPU with a level standing still after a throw") { world, level, settle, seconds, runs, baseline };
    c.SetAction(p => GameWindowRest.Run(p.GetValue(world), p.GetValue(level), p.GetValue(settle), p.GetValue(seconds), Math.Max(1, p.GetValue(runs)), p.GetValue(baseline)));
    root.Add(c);
}
// garbage per frame on a level and the main menu, without BenchmarkDotNet
{
    var frames = Opt("--frames", "Frames measured after the warm-up", "N", 600);
    var types = new Option<bool>("--types") { Description = "Also list the allocated types" };
    var c = new Command("frame-garbage", "Garbage per frame on a level and on the main menu") { frames, types };
    c.SetAction(p => FrameGarbageBench.Run(p.GetValue(frames), p.GetValue(types)));
    root.Add(c);
}
// memory over repeated wins of level 1 in one process
{
    var wins = Opt("--wins", "Wins of level 1 played in one process", "N", 2000);
    var every = Opt("--every", "Wins between two memory readings", "N", 250);
    var c = new Command("wins-memory", "Memory over repeated wins of level 1 in one process") { wins, every };
    c.SetAction(p => RepeatedWinsMemory.Run(Math.Max(1, p.GetValue(wins)), Math.Max(1, p.GetValue(every))));
    root.Add(c);
}
// memory over many boots and shutdowns in one process
{
    var boots = Opt("--boots", "Runs booted and shut down in one process", "N", 100);
    var every = Opt("--every", "Boots between two memory readings", "N", 10);
    var c = new Command("boots-memory", "Memory over repeated boots of level 1 in one process") { boots, every };
    c.SetAction(p => RepeatedBootsMemory.Run(Math.Max(1, p.GetValue(boots)), Math.Max(1, p.GetValue(every))));
    root.Add(c);
}

var parsed = root.Parse(args);
// only BenchmarkDotNet's own run takes arguments the parser does not know; a measuring command takes none
var unknown = parsed.CommandResult.Command == root ? [] : parsed.UnmatchedTokens.Select(t => $"Unrecognized command or argument '{t}'.");
var problems = parsed.Errors.Select(e => e.Message).Concat(unknown).ToList();
if (problems.Count > 0 && !args.Any(a => a is "--help" or "-h" or "-?"))
{
    foreach (var e in problems) Console.Error.WriteLine($"bench: {e}");
    Console.Error.WriteLine("Try 'bench --help'.");
    return 2;
}
return parsed.Invoke();

public partial class Program;
