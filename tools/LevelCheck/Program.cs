using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Tallyfoss.Game;

namespace Tallyfoss.LevelCheck;

/// <summary>
/// The level checker: proves each gameplay level winnable with plain balls by playing it headless with the
/// real game, saves a winning input script beside it and prints a table. Levels are numbered 1-based as their
/// files are (level_01.json is level 1). Exits 1 when a level cannot be won, 2 on a bad option.
/// </summary>
public static class Program
{
    private const string ResultMark = "LEVELCHECK-RESULT ";

    public static int Main(string[] args)
    {
        var world = new Option<int>("--world") { Description = "World to check (default 0)", DefaultValueFactory = _ => 0, HelpName = "W" };
        var level = new Option<int?>("--level") { Description = "Only this level, 1-based as its file is named (level_06.json is 6)", HelpName = "L" };
        var from = new Option<int?>("--from") { Description = "Only this level and the ones after it (1-based)", HelpName = "L" };
        var jobs = new Option<int>("--jobs") { Description = "Levels checked at once, each in a process of its own (default 1)", DefaultValueFactory = _ => 1, HelpName = "N" };
        var samples = new Option<int>("--samples") { Description = "Random single throws tried per level to measure how often one wins by luck (default 40)", DefaultValueFactory = _ => 40, HelpName = "N" };
        var beam = new Option<int>("--beam") { Description = "States kept after each ball (default 3)", DefaultValueFactory = _ => 3, HelpName = "N" };
        var replay = new Option<string?>("--replay") { Description = "Check a recorded attempt (a replay file of the game): is the level won by it, with how many stars", HelpName = "FILE" };
        var child = new Option<bool>("--child") { Description = "Internal: check one level and print its result as JSON", Hidden = true };
        var root = new RootCommand("Tallyfoss level checker: proves levels winnable and saves a winning script for each.")
        {
            world, level, from, jobs, samples, beam, child, replay,
        };
        var parsed = root.Parse(args);
        if (parsed.Errors.Count > 0)
        {
            foreach (var e in parsed.Errors) Console.Error.WriteLine($"levelcheck: {e.Message}");
            return 2;
        }
        if (args.Any(a => a is "--help" or "-h" or "-?" or "--version")) return parsed.Invoke();

        if (parsed.GetValue(replay) is string replayPath) return CheckReplay(replayPath);

        int w = parsed.GetValue(world);
        if (w < 0 || w >= WorldSelectionHandler.totalLevels.Length) return Fail($"--world must be 0..{WorldSelectionHandler.totalLevels.Length - 1}");
        int n = parsed.GetValue(jobs), s = parsed.GetValue(samples), b = parsed.GetValue(beam);
        if (n < 1 || n > 64) return Fail("--jobs must be 1..64");
        if (s < 0) return Fail("--samples must be 0 or more");
        if (b < 1) return Fail("--beam must be 1 or more");
        var levels = Enumerable.Range(0, WorldSelectionHandler.totalLevels[w]).Where(i => File.Exists(GameScenes.LevelPath(w, i))).ToList();
        if (parsed.GetValue(level) is int one)
        {
            if (one < 1 || one > WorldSelectionHandler.totalLevels[w]) return Fail($"--level must be 1..{WorldSelectionHandler.totalLevels[w]} for world {w}");
            if (!File.Exists(GameScenes.LevelPath(w, one - 1))) return Fail($"there is no level file {GameScenes.LevelPath(w, one - 1)}");
            levels = new List<int> { one - 1 };
        }
        if (parsed.GetValue(from) is int first) levels = levels.Where(i => i >= first - 1).ToList();
        if (levels.Count == 0) return Fail($"world {w} has no level files");

        if (parsed.GetValue(child))
        {
            var r = CheckHere(w, levels[0], s, b);
            LevelRun.CleanScratch();
            Console.WriteLine(ResultMark + JsonSerializer.Serialize(r));
            return 0;
        }

        var wall = Stopwatch.StartNew();
        string load = LoadAverage();
        var results = new LevelResult[levels.Count];
        if (n == 1 || levels.Count == 1)
        {
            for (int i = 0; i < levels.Count; i++)
            {
                results[i] = CheckHere(w, levels[i], s, b);
                if (levels.Count > 1) Console.Error.WriteLine(Row(results[i]));
            }
        }
        else
        {
            // the costliest levels first, so no long search starts last and runs alone
            var order = Enumerable.Range(0, levels.Count).OrderByDescending(i => ExpectedThrows(w, levels[i])).ToArray();
            int next = -1;
            var workers = Enumerable.Range(0, n).Select(_ => Task.Run(() =>
            {
                int k;
                while ((k = Interlocked.Increment(ref next)) < order.Length)
                {
                    int i = order[k];
                    results[i] = CheckInChild(w, levels[i], s, b);
                    lock (results) Console.Error.WriteLine(Row(results[i]));
                }
            })).ToArray();
            Task.WaitAll(workers);
        }
        LevelRun.CleanScratch();
        var table = Table(results);
        Console.WriteLine(table);
        if (parsed.GetValue(level) == null && parsed.GetValue(from) == null)
            WriteReport(w, results, table, wall.Elapsed.TotalSeconds, n, load);
        return results.All(r => r.Winnable) ? 0 : 1;
    }

    /// <summary>Plays a replay file as the game would and says whether it wins its level; 0 won, 1 not, 2 not a replay.</summary>
    private static int CheckReplay(string path)
    {
        ReplayFile r;
        try { r = ReplayFile.Load(path); }
        catch (FormatException e) { return Fail(e.Message); }
        catch (FileNotFoundException) { return Fail($"replay file '{path}' does not exist"); }
        if (r.World < 0 || r.World >= WorldSelectionHandler.totalLevels.Length || r.Level < 0 || r.Level >= WorldSelectionHandler.totalLevels[r.World]
            || !File.Exists(GameScenes.LevelPath(r.World, r.Level)))
            return Fail($"{path}: world {r.World} level {r.Level + 1} is not a level of this game");
        var (won, throws, stars) = LevelRun.Replay(r.World, r.Level, File.ReadAllText(path), replaySeed: r.Seed);
        LevelRun.CleanScratch();
        Console.WriteLine(won
            ? $"{path}: world {r.World} level {r.Level + 1} won with {throws} throw(s), {stars} star(s) (recorded by version {r.Version})"
            : $"{path}: world {r.World} level {r.Level + 1} not won ({throws} throw(s); recorded by version {r.Version})");
        return won ? 0 : 1;
    }

    private static LevelResult CheckHere(int world, int level, int samples, int beam)
    {
        try
        {
            return new LevelSearch { World = world, Level = level, RandomSamples = samples, BeamWidth = beam }.Run();
        }
        catch (FormatException e)
        {
            return new LevelResult { World = world, Number = level + 1, Error = e.Message };
        }
    }

    /// <summary>Checks a level in a process of its own (the game's state is static, so levels cannot share one).</summary>
    private static LevelResult CheckInChild(int world, int level, int samples, int beam)
    {
        var self = Environment.ProcessPath ?? "dotnet";
        var start = new ProcessStartInfo(self) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") start.ArgumentList.Add(typeof(Program).Assembly.Location);
        foreach (var a in new[] { "--child", "--world", world.ToString(CultureInfo.InvariantCulture), "--level", (level + 1).ToString(CultureInfo.InvariantCulture),
                                  "--samples", samples.ToString(CultureInfo.InvariantCulture), "--beam", beam.ToString(CultureInfo.InvariantCulture) })
            start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        var errTask = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        var line = output.Split('\n').FirstOrDefault(l => l.StartsWith(ResultMark, StringComparison.Ordinal));
        if (line != null && JsonSerializer.Deserialize<LevelResult>(line[ResultMark.Length..]) is { } r) return r;
        return new LevelResult { World = world, Number = level + 1, Error = $"the check process failed (exit {p.ExitCode}): {errTask.Result.Trim()}" };
    }

    private static string Row(LevelResult r)
    {
        if (r.Error != null) return $"level {r.Number,2}: ERROR {r.Error}";
        string fewest = r.Winnable ? r.FewestBalls.ToString(CultureInfo.InvariantCulture) : "-";
        string random = r.RandomSamples > 0 ? $"{r.RandomWins}/{r.RandomSamples} ({r.RandomWinFraction:P0})" : "-";
        return string.Create(CultureInfo.InvariantCulture,
            $"| {r.Number,5} | {Trim(r.Name),-22} | {r.BallCount,5} | {(r.Winnable ? "yes" : "NO"),-8} | {fewest,6} | {r.BestStars,5} | {r.Seconds,7:0.0} s | {r.Trials,6} | {random,-14} |");
    }

    private static string Trim(string s) => s.Length > 22 ? s[..21] + "…" : s;

    private static string Table(IEnumerable<LevelResult> results)
    {
        var lines = new List<string>
        {
            "| level | name                   | balls | winnable | fewest | stars |  search | trials | random wins    |",
            "|------:|------------------------|------:|----------|-------:|------:|--------:|-------:|----------------|",
        };
        lines.AddRange(results.Select(Row));
        return string.Join('\n', lines);
    }

    /// <summary>Throws the saved winning script needs (a level with none counts as the costliest).</summary>
    private static int ExpectedThrows(int world, int level)
    {
        var script = Path.ChangeExtension(GameScenes.LevelPath(world, level), null) + ".win.txt";
        try
        {
            var first = File.ReadLines(script).FirstOrDefault() ?? "";
            int at = first.IndexOf("won with ", StringComparison.Ordinal);
            if (at >= 0 && int.TryParse(first[(at + 9)..].Split(' ')[0], CultureInfo.InvariantCulture, out int throws)) return throws;
        }
        catch (IOException) { }
        return 99;
    }

    /// <summary>The world's report beside its levels (content/levels/w&lt;W&gt;/REPORT.md), rewritten by every whole-world check.</summary>
    private static void WriteReport(int world, LevelResult[] results, string table, double seconds, int jobs, string load)
    {
        var ok = results.Where(r => r.Error == null && r.Winnable).ToList();
        var report = new System.Text.StringBuilder();
        report.Append(CultureInfo.InvariantCulture, $"# World {world}: level check\n\n");
        report.Append("Written by the level checker (`dotnet run --project tools/LevelCheck -- --world ")
              .Append(world.ToString(CultureInfo.InvariantCulture)).Append(" --jobs N`); do not edit by hand.\n\n");
        report.Append(CultureInfo.InvariantCulture, $"- Levels: {results.Length}, winnable with plain balls: {ok.Count}, three stars reachable: {ok.Count(r => r.BestStars == 3)}.\n");
        if (NextWorldStars(world) is int needed)
            report.Append(CultureInfo.InvariantCulture, $"- World {world + 1} opens at {needed} stars: with two stars a level, a player has them after level {StarsPassAt(results, 2, needed)} of {results.Length}.\n");
        report.Append(CultureInfo.InvariantCulture, $"- Search: {seconds:0.0} s with {jobs} job(s) on {Environment.ProcessorCount} cores{load}; {results.Sum(r => r.Trials)} trials.\n\n");
        report.Append("*fewest*: fewest thrown balls that won; *random wins*: single random throws from the start that win the level, ")
              .Append("the luck a level leaves (high on breathers, low on the harder ones).\n\n");
        report.Append(table).Append('\n');
        var path = Path.Combine(Path.GetDirectoryName(GameScenes.LevelPath(world, 0))!, "REPORT.md");
        File.WriteAllText(path, report.ToString());
        Console.Error.WriteLine($"levelcheck: wrote {path}");
    }

    /// <summary>The machine's load when the check started (a shared machine makes the search time vary), or "".</summary>
    private static string LoadAverage()
    {
        try
        {
            var first = File.ReadAllText("/proc/loadavg").Split(' ')[0];
            return $" (load average {first} at the start)";
        }
        catch (IOException) { return ""; }
        catch (UnauthorizedAccessException) { return ""; }
    }

    private static int? NextWorldStars(int world) => world switch
    {
        0 => Global.World2ReqStars,
        1 => Global.World3ReqStars,
        2 => Global.World4ReqStars,
        3 => Global.World5ReqStars,
        _ => null,
    };

    /// <summary>The level number at which <paramref name="perLevel"/> stars a level first add up to <paramref name="needed"/>, or "never".</summary>
    private static string StarsPassAt(LevelResult[] results, int perLevel, int needed)
    {
        int total = 0;
        foreach (var r in results.OrderBy(r => r.Number))
        {
            total += perLevel;
            if (total >= needed) return r.Number.ToString(CultureInfo.InvariantCulture);
        }
        return "never";
    }

    private static int Fail(string message)
    {
        Console.Error.WriteLine($"levelcheck: {message}");
        return 2;
    }
}
