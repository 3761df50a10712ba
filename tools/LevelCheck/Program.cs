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
        var world = new Option<int?>("--world") { Description = "World to check (default: every world; --level and --from alone mean world 0)", HelpName = "W" };
        var level = new Option<int?>("--level") { Description = "Only this level, 1-based as its file is named (level_06.json is 6)", HelpName = "L" };
        var from = new Option<int?>("--from") { Description = "Only this level and the ones after it (1-based)", HelpName = "L" };
        var jobs = new Option<int>("--jobs") { Description = "Levels checked at once, in that many processes (default 1)", DefaultValueFactory = _ => 1, HelpName = "N" };
        var noWrite = new Option<bool>("--no-write") { Description = "Search only: write no winning scripts and no reports (to time the checker or try a change)" };
        var samples = new Option<int>("--samples") { Description = "Random single throws tried per level to measure how often one wins by luck (default 40)", DefaultValueFactory = _ => 40, HelpName = "N" };
        var beam = new Option<int>("--beam") { Description = "States kept after each ball (default 3)", DefaultValueFactory = _ => 3, HelpName = "N" };
        var replay = new Option<string?>("--replay") { Description = "Check a recorded attempt (a replay file of the game): is the level won by it, with how many stars", HelpName = "FILE" };
        var child = new Option<bool>("--child") { Description = "Internal: check the levels named on standard input (\"W L\" lines) and print each result as JSON", Hidden = true };
        var daily = new Option<string[]>("--daily") { Description = "Generate and prove the daily level of every day from FROM to TO (YYYY-MM-DD each) and write content/levels/daily/REPORT.md", HelpName = "FROM TO", Arity = new ArgumentArity(2, 2), AllowMultipleArgumentsPerToken = true };
        var opened = new Option<int>("--opened") { Description = "Worlds the player has opened, for --daily (default 1: a fresh install)", DefaultValueFactory = _ => 1, HelpName = "N" };
        var dailyChild = new Option<string?>("--daily-child") { Description = "Internal: prove the days named on standard input into this folder", Hidden = true };
        var root = new RootCommand("Tallyfoss level checker: proves levels winnable and saves a winning script for each.")
        {
            world, level, from, jobs, samples, beam, child, replay, noWrite, daily, opened, dailyChild,
        };
        var parsed = root.Parse(args);
        if (parsed.Errors.Count > 0)
        {
            foreach (var e in parsed.Errors) Console.Error.WriteLine($"levelcheck: {e.Message}");
            return 2;
        }
        if (args.Any(a => a is "--help" or "-h" or "-?" or "--version")) return parsed.Invoke();

        if (parsed.GetValue(replay) is string replayPath) return CheckReplay(replayPath);

        int n = parsed.GetValue(jobs), s = parsed.GetValue(samples), b = parsed.GetValue(beam);
        bool write = !parsed.GetValue(noWrite);
        if (n < 1 || n > 64) return Fail("--jobs must be 1..64");
        if (s < 0) return Fail("--samples must be 0 or more");
        if (b < 1) return Fail("--beam must be 1 or more");
        if (parsed.GetValue(child)) return RunChild(s, b, write);
        int open = parsed.GetValue(opened);
        if (open < 1 || open > WorldSelectionHandler.totalLevels.Length) return Fail($"--opened must be 1..{WorldSelectionHandler.totalLevels.Length}");
        if (parsed.GetValue(dailyChild) is string dailyFolder) return DailyCheck.RunChild(s, open, dailyFolder);
        if (parsed.GetValue(daily) is { Length: 2 } range)
        {
            if (!DateOnly.TryParseExact(range[0], "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var fromDay)
                || !DateOnly.TryParseExact(range[1], "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var last))
                return Fail("--daily takes two dates, YYYY-MM-DD");
            if (last < fromDay || last.DayNumber - fromDay.DayNumber > 3660) return Fail("--daily: TO must be on or after FROM, at most ten years on");
            return DailyCheck.Run(fromDay, last, n, s, write, open);
        }

        int? chosen = parsed.GetValue(world);
        int? one = parsed.GetValue(level), first = parsed.GetValue(from);
        if (chosen is int cw && (cw < 0 || cw >= WorldSelectionHandler.totalLevels.Length)) return Fail($"--world must be 0..{WorldSelectionHandler.totalLevels.Length - 1}");
        if (chosen == null && (one != null || first != null)) chosen = 0;
        var worlds = chosen is int only ? new[] { only } : Enumerable.Range(0, WorldSelectionHandler.totalLevels.Length).ToArray();
        var levels = new List<(int world, int level)>();
        foreach (int w in worlds)
            for (int i = 0; i < WorldSelectionHandler.totalLevels[w]; i++)
                if (File.Exists(GameScenes.LevelPath(w, i))) levels.Add((w, i));
        if (one is int l1)
        {
            int w = worlds[0];
            if (l1 < 1 || l1 > WorldSelectionHandler.totalLevels[w]) return Fail($"--level must be 1..{WorldSelectionHandler.totalLevels[w]} for world {w}");
            if (!File.Exists(GameScenes.LevelPath(w, l1 - 1))) return Fail($"there is no level file {GameScenes.LevelPath(w, l1 - 1)}");
            levels = new List<(int, int)> { (w, l1 - 1) };
        }
        if (first is int f) levels = levels.Where(x => x.level >= f - 1).ToList();
        if (levels.Count == 0) return Fail(chosen is int e ? $"world {e} has no level files" : "there are no level files");
        if (IsUnoptimized())
            Console.Error.WriteLine("levelcheck: this build is not optimized; `dotnet run -c Release --project tools/LevelCheck` checks about twice as fast");

        var wall = Stopwatch.StartNew();
        var cpu = Process.GetCurrentProcess().TotalProcessorTime;
        string load = LoadAverage();
        var results = new LevelResult[levels.Count];
        if (n == 1 || levels.Count == 1)
        {
            LevelRun.Reuse = true;
            for (int i = 0; i < levels.Count; i++)
            {
                results[i] = CheckHere(levels[i].world, levels[i].level, s, b, write);
                if (levels.Count > 1) Console.Error.WriteLine($"w{results[i].World} {Row(results[i])}");
            }
        }
        else
        {
            // the costliest levels first, so no long search starts last and runs alone
            var order = Enumerable.Range(0, levels.Count).OrderByDescending(i => ExpectedCost(levels[i].world, levels[i].level)).ToArray();
            int next = -1;
            var workers = Enumerable.Range(0, Math.Min(n, levels.Count)).Select(_ => Task.Run(() =>
            {
                ChildProcess? worker = null;
                try
                {
                    int k;
                    while ((k = Interlocked.Increment(ref next)) < order.Length)
                    {
                        int i = order[k];
                        worker ??= ChildProcess.Start(s, b, write);
                        var r = worker.Check(levels[i].world, levels[i].level);
                        // a child that died is replaced for the levels after this one
                        if (r.Error != null && worker.Exited) { worker.Dispose(); worker = null; }
                        results[i] = r;
                        lock (results) Console.Error.WriteLine($"w{r.World} {Row(r)}");
                    }
                }
                finally { worker?.Dispose(); }
            })).ToArray();
            Task.WaitAll(workers);
        }
        double seconds = wall.Elapsed.TotalSeconds;
        // the searches' own CPU time (in this process or the children), not the children's start-up
        double searchCpu = n == 1 || levels.Count == 1 ? (Process.GetCurrentProcess().TotalProcessorTime - cpu).TotalSeconds : results.Sum(r => r.CpuSeconds);
        Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"levelcheck: {levels.Count} level(s) in {seconds:0.0} s with {Math.Min(n, levels.Count)} job(s){load}; {searchCpu:0} s of CPU in the searches; {results.Sum(r => r.Trials)} trials"));
        LevelRun.CleanScratch();
        foreach (int w in worlds)
        {
            var mine = results.Where(r => r.World == w).ToArray();
            if (mine.Length == 0) continue;
            var table = Table(mine);
            if (worlds.Length > 1) Console.WriteLine($"World {w}:");
            Console.WriteLine(table);
            if (write && one == null && first == null)
                WriteReport(w, mine, table, seconds, Math.Min(n, levels.Count), load, worlds.Length > 1);
        }
        return results.All(r => r.Winnable) ? 0 : 1;
    }

    /// <summary>
    /// A child of a parallel check: reads "W L" lines (0-based level) from standard input and checks each in
    /// turn in this process, printing one result line for each, until the input ends.
    /// </summary>
    private static int RunChild(int samples, int beam, bool write)
    {
        LevelRun.Reuse = true;
        string? line;
        while ((line = Console.In.ReadLine()) != null)
        {
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length != 2 || !int.TryParse(parts[0], CultureInfo.InvariantCulture, out int w) || !int.TryParse(parts[1], CultureInfo.InvariantCulture, out int l)
                || w < 0 || w >= WorldSelectionHandler.totalLevels.Length || l < 0 || l >= WorldSelectionHandler.totalLevels[w])
            {
                Console.WriteLine(ResultMark + JsonSerializer.Serialize(new LevelResult { Error = $"not a level: '{line}'" }));
                continue;
            }
            var r = CheckHere(w, l, samples, beam, write);
            Console.WriteLine(ResultMark + JsonSerializer.Serialize(r));
            Console.Out.Flush();
        }
        LevelRun.CleanScratch();
        return 0;
    }

    /// <summary>The game's code was built without optimization (a Debug build), which halves the checker's speed.</summary>
    private static bool IsUnoptimized()
        => typeof(GameScenes).Assembly.GetCustomAttributes(typeof(DebuggableAttribute), false)
               .OfType<DebuggableAttribute>().Any(d => d.IsJITOptimizerDisabled);

    /// <summary>Plays a replay file as the game would and says whether it wins its level; 0 won, 1 not, 2 not a replay.</summary>
    private static int CheckReplay(string path)
    {
        ReplayFile r;
        try { r = ReplayFile.Load(path); }
        catch (FormatException e) { return Fail(e.Message); }
        catch (FileNotFoundException) { return Fail($"replay file '{path}' does not exist"); }
        if (r.Daily is DateOnly day)
            return Fail($"{path} is an attempt at the daily level of {day:yyyy-MM-dd}: play it back with the game's --replay");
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

    private static LevelResult CheckHere(int world, int level, int samples, int beam, bool write)
    {
        var cpu = Process.GetCurrentProcess().TotalProcessorTime;
        LevelResult r;
        try
        {
            r = new LevelSearch { World = world, Level = level, RandomSamples = samples, BeamWidth = beam, SaveScripts = write }.Run();
        }
        catch (FormatException e)
        {
            r = new LevelResult { World = world, Number = level + 1, Error = e.Message };
        }
        r.CpuSeconds = (Process.GetCurrentProcess().TotalProcessorTime - cpu).TotalSeconds;
        return r;
    }

    /// <summary>
    /// A process that checks levels for a parallel check, one after another (the game's state is static, so
    /// two levels cannot be checked at once in one process; one process for many levels saves the start-up).
    /// </summary>
    private sealed class ChildProcess : IDisposable
    {
        private readonly Process _p;
        private readonly Task<string> _err;

        private ChildProcess(Process p)
        {
            _p = p;
            _err = p.StandardError.ReadToEndAsync();
        }

        public bool Exited => _p.HasExited;

        public static ChildProcess Start(int samples, int beam, bool write)
        {
            var self = Environment.ProcessPath ?? "dotnet";
            var start = new ProcessStartInfo(self) { RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            if (Path.GetFileNameWithoutExtension(self) == "dotnet") start.ArgumentList.Add(typeof(Program).Assembly.Location);
            foreach (var a in new[] { "--child", "--samples", samples.ToString(CultureInfo.InvariantCulture), "--beam", beam.ToString(CultureInfo.InvariantCulture) })
                start.ArgumentList.Add(a);
            if (!write) start.ArgumentList.Add("--no-write");
            return new ChildProcess(Process.Start(start)!);
        }

        public LevelResult Check(int world, int level)
        {
            try
            {
                _p.StandardInput.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{world} {level}"));
                _p.StandardInput.Flush();
                string? line;
                while ((line = _p.StandardOutput.ReadLine()) != null)
                {
                    if (!line.StartsWith(ResultMark, StringComparison.Ordinal)) continue;
                    if (JsonSerializer.Deserialize<LevelResult>(line[ResultMark.Length..]) is { } r) return r;
                }
            }
            catch (IOException) { }
            _p.WaitForExit();
            return new LevelResult { World = world, Number = level + 1, Error = $"the check process failed (exit {_p.ExitCode}): {_err.Result.Trim()}" };
        }

        public void Dispose()
        {
            try { _p.StandardInput.Close(); } catch (IOException) { }
            _p.WaitForExit();
            _p.Dispose();
        }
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

    /// <summary>
    /// How long a level's search is likely to take: the trials its world's report counted last time, else a
    /// guess from the throws its saved script needs.
    /// </summary>
    private static double ExpectedCost(int world, int level)
    {
        var known = ReportTrials(world);
        return known.TryGetValue(level + 1, out int trials) ? trials : 100.0 * ExpectedThrows(world, level);
    }

    private static readonly Dictionary<int, Dictionary<int, int>> s_reportTrials = new();

    /// <summary>Level number → trials, from the rows of a world's REPORT.md (empty when it has none).</summary>
    private static Dictionary<int, int> ReportTrials(int world)
    {
        lock (s_reportTrials)
        {
            if (s_reportTrials.TryGetValue(world, out var known)) return known;
            var rows = new Dictionary<int, int>();
            var path = Path.Combine(Path.GetDirectoryName(GameScenes.LevelPath(world, 0))!, "REPORT.md");
            try
            {
                foreach (var line in File.ReadLines(path))
                {
                    var cells = line.Split('|');
                    if (cells.Length >= 10 && int.TryParse(cells[1].Trim(), CultureInfo.InvariantCulture, out int number)
                        && int.TryParse(cells[8].Trim(), CultureInfo.InvariantCulture, out int trials))
                        rows[number] = trials;
                }
            }
            catch (IOException) { }
            s_reportTrials[world] = rows;
            return rows;
        }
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
    private static void WriteReport(int world, LevelResult[] results, string table, double seconds, int jobs, string load, bool allWorlds)
    {
        var ok = results.Where(r => r.Error == null && r.Winnable).ToList();
        var report = new System.Text.StringBuilder();
        report.Append(CultureInfo.InvariantCulture, $"# World {world}: level check\n\n");
        report.Append("Written by the level checker (`dotnet run -c Release --project tools/LevelCheck -- --world ")
              .Append(world.ToString(CultureInfo.InvariantCulture)).Append(" --jobs N`); do not edit by hand.\n\n");
        report.Append(CultureInfo.InvariantCulture, $"- Levels: {results.Length}, winnable with plain balls: {ok.Count}, three stars reachable: {ok.Count(r => r.BestStars == 3)}.\n");
        if (NextWorldStars(world) is int needed)
            report.Append(CultureInfo.InvariantCulture, $"- World {world + 1} opens at {needed} stars: with two stars a level, a player has them after level {StarsPassAt(results, 2, needed)} of {results.Length}.\n");
        if (allWorlds)
            report.Append(CultureInfo.InvariantCulture, $"- Search: {results.Sum(r => r.Seconds):0.0} s of search in this world, within a check of every world that took {seconds:0.0} s with {jobs} job(s) on {Environment.ProcessorCount} cores{load}; {results.Sum(r => r.Trials)} trials.\n\n");
        else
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
