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

    /// <summary>Jobs when none are asked for: half the cores, leaving the machine usable meanwhile.</summary>
    private static int DefaultJobs => Math.Max(1, Environment.ProcessorCount / 2);

    public static int Main(string[] args)
    {
        var world = new Option<int?>("--world") { Description = "World to check (default: every world; --level and --from alone mean world 0)", HelpName = "W" };
        var level = new Option<int?>("--level") { Description = "Only this level, 1-based as its file is named (level_06.json is 6)", HelpName = "L" };
        var from = new Option<int?>("--from") { Description = "Only this level and the ones after it (1-based)", HelpName = "L" };
        var jobs = new Option<int>("--jobs") { Description = $"Processes that play the trials, shared by the levels being checked (default: half the cores, {DefaultJobs} here)", DefaultValueFactory = _ => DefaultJobs, HelpName = "N" };
        var noWrite = new Option<bool>("--no-write") { Description = "Search only: write no winning scripts and no reports (to time the checker or try a change)" };
        var samples = new Option<int>("--samples") { Description = "Random single throws tried per level to measure how often one wins by luck (default 40)", DefaultValueFactory = _ => 40, HelpName = "N" };
        var beam = new Option<int>("--beam") { Description = "States kept after each ball (default 3)", DefaultValueFactory = _ => 3, HelpName = "N" };
        var replay = new Option<string?>("--replay") { Description = "Check a recorded attempt (a replay file of the game): is the level won by it, with how many stars", HelpName = "FILE" };
        var validate = new Option<string[]>("--validate") { Description = "List every fault of these level files, with its place in the file, and the layout's (in view, clear of the buttons, nothing floating)", HelpName = "FILE", AllowMultipleArgumentsPerToken = true, Arity = ArgumentArity.OneOrMore };
        var prove = new Option<string?>("--prove") { Description = "Search a level file made outside the game (the editor's) for a win and print the verdict as one JSON line", HelpName = "FILE" };
        var schema = new Option<bool>("--schema") { Description = "Write content/levels/level.schema.json again from kinds.json (the schema text editors check level files with)" };
        var child = new Option<bool>("--child") { Description = "Internal: check the levels named on standard input (\"W L\" lines) and print each result as JSON", Hidden = true };
        var research = new Option<bool>("--search") { Description = "Search every level anew, also those whose saved winning script still wins (by default such a level is only replayed and its script left as it is)" };
        var daily = new Option<string[]>("--daily") { Description = "Generate and prove the daily level of every day from FROM to TO (YYYY-MM-DD each) and write content/levels/daily/REPORT.md", HelpName = "FROM TO", Arity = new ArgumentArity(2, 2), AllowMultipleArgumentsPerToken = true };
        var opened = new Option<int>("--opened") { Description = "Worlds the player has opened, for --daily (default 1: a fresh install)", DefaultValueFactory = _ => 1, HelpName = "N" };
        var dailyChild = new Option<string?>("--daily-child") { Description = "Internal: prove the days named on standard input into this folder", Hidden = true };
        var root = new RootCommand("Tallyfoss level checker: proves levels winnable and saves a winning script for each.")
        {
            world, level, from, jobs, samples, beam, child, replay, noWrite, research, validate, schema, prove, daily, opened, dailyChild,
        };
        var parsed = root.Parse(args);
        if (parsed.Errors.Count > 0)
        {
            foreach (var e in parsed.Errors) Console.Error.WriteLine($"levelcheck: {e.Message}");
            return 2;
        }
        if (args.Any(a => a is "--help" or "-h" or "-?" or "--version")) return parsed.Invoke();

        if (parsed.GetValue(replay) is string replayPath) return CheckReplay(replayPath);
        if (parsed.GetValue(schema))
        {
            Engine.Storage.AtomicFile.WriteAllText(LevelSchema.DefaultPath, LevelSchema.Text());
            Console.WriteLine("levelcheck: wrote " + LevelSchema.DefaultPath);
            return 0;
        }
        if (parsed.GetValue(validate) is { Length: > 0 } toValidate) return Validation.Run(toValidate, Console.Out);

        int n = parsed.GetValue(jobs), s = parsed.GetValue(samples), b = parsed.GetValue(beam);
        bool write = !parsed.GetValue(noWrite);
        bool search = parsed.GetValue(research);
        if (n < 1 || n > 64) return Fail("--jobs must be 1..64");
        if (s < 0) return Fail("--samples must be 0 or more");
        if (b < 1) return Fail("--beam must be 1 or more");
        if (parsed.GetValue(child)) return RunChild();
        if (parsed.GetValue(prove) is string toProve) return Prove.Run(toProve, s, b, Console.Out);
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
        if (first is < 1) return Fail("--from counts from 1, as the level files do (level_01.json is 1)");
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
        using var board = new ProgressBoard(levels.Count, Console.Error);
        ChildPool? pool = null;
        if (n == 1)
        {
            LevelRun.Reuse = true;
            for (int i = 0; i < levels.Count; i++)
                results[i] = CheckLevel(levels[i].world, levels[i].level, s, b, write, search, LocalTrials.Instance, board);
        }
        else
        {
            // the searches run here and hand their trials to N processes: while many levels are left each takes
            // its share, and the last long search spreads over all of them
            pool = new ChildPool(n);
            // the costliest levels first, so no long search starts last
            var order = Enumerable.Range(0, levels.Count).OrderByDescending(i => ExpectedCost(levels[i].world, levels[i].level)).ToArray();
            int next = -1;
            var threads = Enumerable.Range(0, Math.Min(n, levels.Count)).Select(_ => new Thread(() =>
            {
                int k;
                while ((k = Interlocked.Increment(ref next)) < order.Length)
                {
                    int i = order[k];
                    results[i] = CheckLevel(levels[i].world, levels[i].level, s, b, write, search, pool, board);
                }
            })).ToList();
            threads.ForEach(t => t.Start());
            threads.ForEach(t => t.Join());
            pool.Dispose();
        }
        double seconds = wall.Elapsed.TotalSeconds;
        // the trials' own CPU time (in this process or the children), not the children's start-up
        double searchCpu = n == 1 ? (Process.GetCurrentProcess().TotalProcessorTime - cpu).TotalSeconds : results.Sum(r => r.CpuSeconds);
        board.Dispose();
        int verified = results.Count(r => r.Verified);
        Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"levelcheck: {levels.Count} level(s) in {seconds:0.0} s with {n} job(s){load}; {verified} saved script(s) still won, {levels.Count - verified} searched; {searchCpu:0} s of CPU in the trials"));
        LevelRun.CleanScratch();
        foreach (int w in worlds)
        {
            var mine = results.Where(r => r.World == w).ToArray();
            if (mine.Length == 0) continue;
            var table = Table(mine);
            if (worlds.Length > 1) Console.WriteLine($"World {w}:");
            Console.WriteLine(table);
            if (write && one == null && first == null)
                WriteReport(w, mine, table, seconds, n, load, worlds.Length > 1);
        }
        return results.All(r => r.Winnable) ? 0 : 1;
    }

    /// <summary>
    /// A child of a parallel check: reads trials (one JSON line each) from standard input and plays each in turn
    /// in this process, printing one answer line for each, until the input ends.
    /// </summary>
    private static int RunChild()
    {
        LevelRun.Reuse = true;
        string? line;
        while ((line = Console.In.ReadLine()) != null)
        {
            TrialAnswer answer;
            try
            {
                var trial = JsonSerializer.Deserialize<Trial>(line);
                answer = trial == null || trial.World < 0 || trial.World >= WorldSelectionHandler.totalLevels.Length || trial.Level < 0
                         || trial.Level >= WorldSelectionHandler.totalLevels[trial.World]
                    ? new TrialAnswer { Error = $"not a trial: '{line}'" }
                    : LocalTrials.PlayOne(trial);
            }
            catch (Exception e) when (e is JsonException or FormatException or IOException)
            {
                answer = new TrialAnswer { Error = e.Message };
            }
            Console.WriteLine(ResultMark + JsonSerializer.Serialize(answer));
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

    /// <summary>
    /// Checks one level: replays its saved winning script first and, while that still wins, leaves it as it is and
    /// searches nothing (unless <paramref name="search"/>); else searches. Trials are played by
    /// <paramref name="runner"/>; the board shows the level while it runs.
    /// </summary>
    private static LevelResult CheckLevel(int world, int level, int samples, int beam, bool write, bool search, ITrialRunner runner, ProgressBoard board)
    {
        var watch = Stopwatch.StartNew();
        LevelSearch? current = null;
        int id = board.Start(world, level + 1, LevelName(world, level), () => Volatile.Read(ref current)?.Trials ?? 0);
        LevelResult r;
        double cpu = 0;
        LevelSearch Track(LevelSearch x)
        {
            if (Volatile.Read(ref current) is { } before) cpu += before.TrialCpuSeconds;
            Volatile.Write(ref current, x);
            return x;
        }
        try
        {
            r = (search ? null : Verify(world, level, samples, beam, runner, x => Track(x)))
                ?? Track(new LevelSearch { World = world, Level = level, RandomSamples = samples, BeamWidth = beam, SaveScripts = write, Runner = runner }).Run();
        }
        catch (Exception e) when (e is FormatException or TrialFailedException)
        {
            r = new LevelResult { World = world, Number = level + 1, Error = e.Message };
        }
        r.CpuSeconds = cpu + (Volatile.Read(ref current)?.TrialCpuSeconds ?? 0);
        r.CheckSeconds = watch.Elapsed.TotalSeconds;
        board.Finish(id, Line(r));
        return r;
    }

    /// <summary>
    /// The level's saved winning script replayed as the tests replay it: a result when it still wins (its row of
    /// the last report kept while the level file is the one it was found for), null when there is none or it
    /// no longer wins.
    /// </summary>
    private static LevelResult? Verify(int world, int level, int samples, int beam, ITrialRunner runner, Func<LevelSearch, LevelSearch> started)
    {
        var script = WinScriptPath(world, level);
        if (!File.Exists(script)) return null;
        var file = LevelFile.Read(GameScenes.LevelPath(world, level), LevelKinds.Load());
        // played through a search's runner so that it is counted and shown like any other trial
        var replayer = started(new LevelSearch { World = world, Level = level, Runner = runner, SaveScripts = false });
        var replay = replayer.Replay(File.ReadAllText(script));
        if (!replay.Won) return null;
        var r = new LevelResult
        {
            World = world,
            Number = level + 1,
            Name = file.Name,
            BallCount = file.BallCount,
            Winnable = true,
            FewestBalls = replay.Throws,
            BestStars = replay.Stars,
            Verified = true,
            Trials = 1,
            WinScriptPath = script,
        };
        if (WorldReport.RowFor(world, level + 1, file.Name, file.BallCount) is { } row && row.RandomSamples == samples && row.FewestBalls == replay.Throws)
        {
            r.Seconds = row.Seconds;
            r.Trials = row.Trials;
            r.RandomWins = row.RandomWins;
            r.RandomSamples = row.RandomSamples;
            return r;
        }
        // a changed level (or a report without its row): measure its luck again, the script stays
        var sampler = started(new LevelSearch { World = world, Level = level, RandomSamples = samples, BeamWidth = beam, SaveScripts = false, Runner = runner });
        var watch = Stopwatch.StartNew();
        sampler.SampleOnly(r);
        r.Seconds = watch.Elapsed.TotalSeconds;
        return r;
    }

    private static string WinScriptPath(int world, int level) => Path.ChangeExtension(GameScenes.LevelPath(world, level), null) + ".win.txt";

    /// <summary>The level's name for the progress lines ("" when its file cannot be read).</summary>
    private static string LevelName(int world, int level)
    {
        try { return LevelFile.Read(GameScenes.LevelPath(world, level), LevelKinds.Load()).Name; }
        catch (FormatException) { return ""; }
        catch (IOException) { return ""; }
    }

    /// <summary>A finished level's progress line: its table row and whether its saved script was kept.</summary>
    private static string Line(LevelResult r)
        => string.Create(CultureInfo.InvariantCulture, $"w{r.World} {Row(r)}") + (r.Error != null ? ""
           : r.Verified ? string.Create(CultureInfo.InvariantCulture, $" saved script still wins ({r.CheckSeconds:0.0} s)")
           : string.Create(CultureInfo.InvariantCulture, $" searched ({r.CheckSeconds:0.0} s)"));

    /// <summary>
    /// The processes of a parallel check, each playing trial after trial (the game's state is static, so two runs
    /// cannot share a process; one process for many trials saves the start-up). Trials wait in one queue, in the
    /// order asked; a process that dies is replaced and its trial answered with the error.
    /// </summary>
    private sealed class ChildPool : ITrialRunner, IDisposable
    {
        private readonly System.Collections.Concurrent.BlockingCollection<(Trial trial, TaskCompletionSource<TrialAnswer> answer)> _queue = new();
        private readonly Thread[] _workers;

        public ChildPool(int processes)
        {
            Width = processes;
            _workers = Enumerable.Range(0, processes).Select(_ => new Thread(Work) { IsBackground = true }).ToArray();
            foreach (var w in _workers) w.Start();
        }

        public int Width { get; }

        public IReadOnlyList<TrialAnswer> Play(IReadOnlyList<Trial> trials)
        {
            var waiting = trials.Select(t =>
            {
                var answer = new TaskCompletionSource<TrialAnswer>(TaskCreationOptions.RunContinuationsAsynchronously);
                _queue.Add((t, answer));
                return answer.Task;
            }).ToArray();
            Task.WaitAll(waiting);
            return waiting.Select(w => w.Result).ToList();
        }

        private void Work()
        {
            ChildProcess? child = null;
            try
            {
                foreach (var (trial, answer) in _queue.GetConsumingEnumerable())
                {
                    child ??= ChildProcess.Start();
                    var a = child.Play(trial);
                    if (a.Error != null && child.Exited) { child.Dispose(); child = null; }
                    answer.SetResult(a);
                }
            }
            finally { child?.Dispose(); }
        }

        public void Dispose()
        {
            _queue.CompleteAdding();
            foreach (var w in _workers) w.Join();
            _queue.Dispose();
        }
    }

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

        public static ChildProcess Start()
        {
            var self = Environment.ProcessPath ?? "dotnet";
            var start = new ProcessStartInfo(self) { RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            if (Path.GetFileNameWithoutExtension(self) == "dotnet") start.ArgumentList.Add(typeof(Program).Assembly.Location);
            start.ArgumentList.Add("--child");
            return new ChildProcess(Process.Start(start)!);
        }

        public TrialAnswer Play(Trial trial)
        {
            try
            {
                _p.StandardInput.WriteLine(JsonSerializer.Serialize(trial));
                _p.StandardInput.Flush();
                string? line;
                while ((line = _p.StandardOutput.ReadLine()) != null)
                {
                    if (!line.StartsWith(ResultMark, StringComparison.Ordinal)) continue;
                    if (JsonSerializer.Deserialize<TrialAnswer>(line[ResultMark.Length..]) is { } a) return a;
                }
            }
            catch (IOException) { }
            _p.WaitForExit();
            return new TrialAnswer { Error = $"the check process failed (exit {_p.ExitCode}): {_err.Result.Trim()}" };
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
        var known = WorldReport.Trials(world);
        return known.TryGetValue(level + 1, out int trials) ? trials : 100.0 * ExpectedThrows(world, level);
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
        // a check that searched nothing here (every saved script still won) keeps the figures of the search that found them
        if (results.All(r => r.Verified) && WorldReport.SearchLine(world) is string kept)
            report.Append(kept).Append("\n\n");
        else if (results.All(r => r.Verified))
            report.Append(CultureInfo.InvariantCulture, $"- Search: none needed, every saved winning script still won (replayed in {seconds:0.0} s with {jobs} job(s)); the rows keep the figures of the searches that found them.\n\n");
        else if (allWorlds)
            report.Append(CultureInfo.InvariantCulture, $"- Search: {results.Sum(r => r.Seconds):0.0} s of search in this world, within a check of every world that took {seconds:0.0} s with {jobs} job(s) on {Environment.ProcessorCount} cores{load}; {results.Sum(r => r.Trials)} trials.\n\n");
        else
            report.Append(CultureInfo.InvariantCulture, $"- Search: {seconds:0.0} s with {jobs} job(s) on {Environment.ProcessorCount} cores{load}; {results.Sum(r => r.Trials)} trials.\n\n");
        report.Append("*fewest*: fewest thrown balls that won; *random wins*: single random throws from the start that win the level, ")
              .Append("the luck a level leaves (high on breathers, low on the harder ones).\n\n");
        report.Append(CultureInfo.InvariantCulture, $"![World {world}: luck and fewest balls per level]({Path.GetFileName(WorldReport.PicturePath(world))})\n\n");
        report.Append(table).Append("\n\n");
        report.Append(WorldReport.FingerprintLine(results)).Append('\n');
        var path = WorldReport.PathOf(world);
        bool wrote = WorldReport.WriteIfChanged(path, report.ToString());
        bool drew = WorldReport.WriteIfChanged(WorldReport.PicturePath(world), DifficultyCurve.Png(world, results));
        Console.Error.WriteLine(wrote || drew ? $"levelcheck: wrote {path}{(drew ? " and its picture" : "")}" : $"levelcheck: {path} is unchanged");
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
