using System.Diagnostics;
using System.Globalization;
using System.Text;
using Tallyfoss.Game;

namespace Tallyfoss.LevelCheck;

/// <summary>
/// Looks for a win of one level with plain balls: a beam search over throws. For the state after the throws
/// kept so far it tries a grid of pulls (flight angle × pull length), then finer pulls around the best ones;
/// a win ends the search, else the few throws that downed the most bottles (then shook the level most) are
/// kept and the next ball is searched from each. Every trial replays its whole script from the level's start,
/// so what is found is exactly what the game does with that script. Trials stop as soon as the outcome is
/// clear: the level won, or everything at rest.
/// </summary>
public sealed class LevelSearch
{
    public int World { get; init; }

    /// <summary>0-based level index.</summary>
    public int Level { get; init; }

    public int BeamWidth { get; init; } = 3;

    /// <summary>A daily level searched instead of a level of the world (its date and file); <see cref="World"/> is its look.</summary>
    public (DateOnly date, string file)? Daily { get; init; }

    /// <summary>A level made in the editor searched as the first level of <see cref="World"/> (its file), as a test play plays it.</summary>
    public string? TestPlayFile { get; init; }

    /// <summary>
    /// Trials the search may spend before it gives up (unlimited when 0). A budget in trials, not seconds, ends the
    /// search at the same point on every machine, which the daily level needs so every player gets the same one.
    /// </summary>
    public int MaxTrials { get; init; }

    private sealed class BudgetSpent : Exception { }

    public int RandomSamples { get; init; } = 40;

    /// <summary>Where the trials are played: in this process, or spread over the check's processes.</summary>
    public ITrialRunner Runner { get; init; } = LocalTrials.Instance;

    /// <summary>CPU seconds the trials took, wherever they were played.</summary>
    public double TrialCpuSeconds { get; private set; }

    /// <summary>Whether a win found is saved beside the level (off to time the search or try a change).</summary>
    public bool SaveScripts { get; init; } = true;

    public float[] Angles { get; init; } = Range(-10f, 80f, 5f);

    public float[] Lengths { get; init; } = { 0.75f, 0.9f, 1.05f, 1.2f, 1.35f, 1.5f };

    /// <summary>Game seconds after a release by which a throw's outcome must be clear (the replay runs 5 s past the last step).</summary>
    public const double ThrowWindow = 4.8;

    /// <summary>The press comes this long after the ball is ready.</summary>
    public const double PressDelay = 0.1;

    /// <summary>Trials played so far (read by the progress line while the search runs).</summary>
    public int Trials { get => Volatile.Read(ref _trials); private set => Volatile.Write(ref _trials, value); }

    private int _trials;

    /// <summary>
    /// Told after every batch of trials and at each change of stage (on the searching thread): what the search does,
    /// the trials played against the most it may play, and the most bottles one throw has downed so far.
    /// </summary>
    public Action<SearchProgress>? Progress { get; init; }

    private string _stage = SearchProgress.Settling;
    private int _depth, _maxDepth, _budget, _bestDown;

    private void Report(string? stage = null, int? depth = null, int? maxDepth = null)
    {
        if (Progress == null) return;
        if (stage != null) _stage = stage;
        if (depth is int d) _depth = d;
        if (maxDepth is int m) _maxDepth = m;
        Progress(new SearchProgress(_stage, _depth, _maxDepth, Trials, _budget > 0 ? Math.Max(_budget, Trials) : 0, _bestDown));
    }

    /// <summary>
    /// The most trials the search can play: every pass at its widest, no throw met twice, and the random throws.
    /// The search mostly stops well before (at a win, or at states that lead nowhere), so this is the bar's far end.
    /// </summary>
    private int WorstCase(int throws)
    {
        int perState = Angles.Length * Lengths.Length * _waits.Length + 8 * 5 + 1;
        int Pass(int depths, int width) => depths < 1 ? 0 : perState + (depths - 1) * width * perState;
        int threeStars = throws - 2;
        int all = 2 + Pass(throws, BeamWidth) + Math.Max(0, RandomSamples);
        if (threeStars >= 1) all += Pass(threeStars, BeamWidth) + Pass(threeStars, 2 * BeamWidth);
        return MaxTrials > 0 ? Math.Min(all, MaxTrials + Math.Max(0, RandomSamples) + 2) : all;
    }

    /// <summary>The winning script found (null before <see cref="Run"/> or when none was).</summary>
    public string? WinScript { get; private set; }

    /// <summary>
    /// Waits tried before each throw when the level moves on its own (movers, turners, blinking lasers): the
    /// same pull can miss now and win a little later, so the search also holds the ball back.
    /// </summary>
    public double[] MovingWaits { get; init; } = { 0, 0.6, 1.2, 1.8 };

    private double[] _waits = { 0 };

    private static float[] Range(float from, float to, float step)
    {
        var list = new List<float>();
        for (float a = from; a <= to + 1e-3f; a += step) list.Add(a);
        return list.ToArray();
    }

    public LevelResult Run()
    {
        var watch = Stopwatch.StartNew();
        var level = LevelFile.Read(Daily?.file ?? TestPlayFile ?? GameScenes.LevelPath(World, Level), LevelKinds.Load());
        var result = new LevelResult { World = World, Number = Level + 1, Name = level.Name, BallCount = level.BallCount };
        Report(SearchProgress.Settling);
        var unrest = Unrest(out bool moves);
        if (moves) _waits = MovingWaits;
        _budget = WorstCase(level.BallCount - 1);
        if (unrest != null) { result.Error = unrest; result.Seconds = watch.Elapsed.TotalSeconds; return result; }
        var root = Ready(new SearchNode("", 0, 0, 0));
        if (root == null) { result.Error = "no ball reached the slingshot"; return result; }
        int throws = level.BallCount - 1;

        // three stars need two balls left over: search those depths first, with a wider beam if need be, then all
        int threeStars = throws - 2;
        ThrowOutcome? win = null;
        try
        {
            if (threeStars >= 1) win = Search(root, threeStars, BeamWidth) ?? Search(root, threeStars, 2 * BeamWidth);
            win ??= Search(root, throws, BeamWidth);
        }
        catch (BudgetSpent)
        {
            result.Trials = Trials;
            result.Seconds = watch.Elapsed.TotalSeconds;
            result.Error = $"no win within {MaxTrials} trials";
            return result;
        }

        if (win != null)
        {
            result.Winnable = true;
            result.FewestBalls = win.Throws;
            result.BestStars = win.Stars;
            WinScript = win.Script;
            if (SaveScripts) result.WinScriptPath = SaveWin(level, win);
        }
        // what is left of the bar is the random throws alone
        _budget = Trials + Math.Max(0, RandomSamples);
        SampleRandomThrows(root, result);
        result.Trials = Trials;
        result.Seconds = watch.Elapsed.TotalSeconds;
        Report(SearchProgress.Done);
        return result;
    }

    /// <summary>A saved script played as `--script` plays it (one trial): won, with how many throws and stars.</summary>
    public (bool Won, int Throws, int Stars) Replay(string script)
    {
        var a = Play(new[] { OfLevel(new Trial(TrialKind.Replay, World, Level, script)) })[0];
        return (a.Won, a.Throws, a.Stars);
    }

    /// <summary>
    /// Only the luck a level leaves: the random single throws of <see cref="Run"/>, for a level whose saved
    /// script still wins and whose last report has no such count. Fills <paramref name="result"/>'s random wins.
    /// </summary>
    public void SampleOnly(LevelResult result)
    {
        Unrest(out bool moves);
        if (moves) _waits = MovingWaits;
        if (Ready(new SearchNode("", 0, 0, 0)) is { } root) SampleRandomThrows(root, result);
        result.Trials += Trials;
    }

    private void SampleRandomThrows(SearchNode root, LevelResult result)
    {
        if (RandomSamples <= 0) return;
        _sampling = true;
        Report(SearchProgress.Sampling);
        var rng = new Random(20260501 + Level);
        var pulls = new List<(SearchNode, Pull)>();
        for (int i = 0; i < RandomSamples; i++)
        {
            float angle = -30f + 120f * (float)rng.NextDouble();
            float length = MathF.Sqrt(0.5f * 0.5f + (1.5f * 1.5f - 0.5f * 0.5f) * (float)rng.NextDouble());
            length = MathF.Max(length, 0.52f);
            pulls.Add((root, new Pull(angle, length)));
        }
        result.RandomWins += Throw(pulls).Count(o => o.Won);
        result.RandomSamples = RandomSamples;
    }

    /// <summary>Beam search from the root up to <paramref name="maxThrows"/> throws; the first win found, or null.</summary>
    private ThrowOutcome? Search(SearchNode root, int maxThrows, int width)
    {
        ThrowOutcome? win = null;
        var beam = new List<SearchNode> { root };
        for (int depth = 1; depth <= maxThrows && win == null && beam.Count > 0; depth++)
        {
            Report(SearchProgress.Searching, depth, maxThrows);
            var tried = new List<ThrowOutcome>();
            win = TryAll(beam, tried);
            if (win != null || depth == maxThrows) break;
            beam = Ready(Best(tried, width).Select(o => new SearchNode(o.Script, o.Throws, 0, LastRelease(o.Script))).ToList())
                .OfType<SearchNode>().ToList();
        }
        return win;
    }

    /// <summary>A level must stand still until the first throw: what moves on its own, or null.</summary>
    private string? Unrest(out bool moves)
    {
        var answer = Play(new[] { OfLevel(new Trial(TrialKind.Unrest, World, Level, "")) })[0];
        moves = answer.Moves;
        return answer.Problem;
    }

    /// <summary>Plays trials through the runner, counting them and their CPU; a trial that could not be played ends the search.</summary>
    private IReadOnlyList<TrialAnswer> Play(IReadOnlyList<Trial> trials)
    {
        if (trials.Count == 0) return Array.Empty<TrialAnswer>();
        // the budget ends the search at the trial a one-at-a-time search would end it at: what is left of it is
        // played (and counted) and the rest of the batch is not
        if (MaxTrials > 0 && WinScript == null && !_sampling && Trials + trials.Count > MaxTrials)
        {
            if (MaxTrials > Trials) Play(trials.Take(MaxTrials - Trials).ToList());
            throw new BudgetSpent();
        }
        var answers = Runner.Play(trials);
        Trials += trials.Count;
        TrialCpuSeconds += answers.Sum(a => a.CpuSeconds);
        if (answers.FirstOrDefault(a => a.Error != null) is { } failed) throw new TrialFailedException(failed.Error!);
        if (Progress != null && !_sampling)
            foreach (var a in answers)
                if (a.Outcome is { } o) _bestDown = Math.Max(_bestDown, o.BottlesDown);
        Report();
        return answers;
    }

    /// <summary>
    /// Tries the grid of pulls from each kept state, then finer pulls around each state's best; returns the first
    /// win. The grid runs coarse points first and takes the states in turn at each point, so a win from any of
    /// them turns up early.
    /// </summary>
    private ThrowOutcome? TryAll(List<SearchNode> nodes, List<ThrowOutcome> tried)
    {
        ThrowOutcome? fallback = null;
        bool Done(ThrowOutcome o)
        {
            if (!o.Won) return false;
            if (o.Clean) return true;
            fallback ??= o;
            return false;
        }
        var mine = nodes.Select(_ => new List<(Pull pull, ThrowOutcome o)>()).ToArray();
        var grid = CoarseFirst();
        var order = new List<(int k, Pull p)>();
        foreach (double wait in _waits)
            foreach (var (a, l) in grid)
                for (int k = 0; k < nodes.Count; k++)
                    order.Add((k, new Pull(a, l, wait)));
        // played a runner's width at a time and looked at in order: the first win is the one a throw-by-throw
        // search finds, the throws played past it in the same batch are only spent time
        for (int from = 0; from < order.Count; from += Runner.Width)
        {
            var chunk = order.GetRange(from, Math.Min(Runner.Width, order.Count - from));
            var outcomes = Throw(chunk.Select(c => (nodes[c.k], c.p)).ToList());
            for (int i = 0; i < chunk.Count; i++)
            {
                tried.Add(outcomes[i]);
                mine[chunk[i].k].Add((chunk[i].p, outcomes[i]));
                if (Done(outcomes[i])) return outcomes[i];
            }
        }
        // finer pulls around the best so far, twice, halving the step each time
        for (int k = 0; k < nodes.Count; k++)
        {
            float da = Angles.Length > 1 ? (Angles[1] - Angles[0]) / 2 : 2.5f;
            float dl = Lengths.Length > 1 ? (Lengths[1] - Lengths[0]) / 2 : 0.075f;
            for (int round = 0; round < 2; round++, da /= 2, dl /= 2)
            {
                var around = new List<Pull>();
                foreach (var (p, _) in mine[k].OrderByDescending(m => m.o.Score).Take(3 - round).ToList())
                    for (int i = -1; i <= 1; i++)
                        for (int j = -1; j <= 1; j++)
                        {
                            if (i == 0 && j == 0) continue;
                            around.Add(new Pull(p.Angle + i * da, Math.Clamp(p.Length + j * dl, 0.55f, 1.5f), p.Wait));
                        }
                for (int from = 0; from < around.Count; from += Runner.Width)
                {
                    var chunk = around.GetRange(from, Math.Min(Runner.Width, around.Count - from));
                    var outcomes = Throw(chunk.Select(q => (nodes[k], q)).ToList());
                    for (int i = 0; i < chunk.Count; i++)
                    {
                        tried.Add(outcomes[i]);
                        mine[k].Add((chunk[i], outcomes[i]));
                        if (Done(outcomes[i])) return outcomes[i];
                    }
                }
            }
        }
        return fallback;
    }

    /// <summary>
    /// The grid of pulls, every fourth angle and every other length first, then the points between them, the
    /// strongest pulls first within each pass.
    /// </summary>
    private List<(float angle, float length)> CoarseFirst()
    {
        static int Pass(int i, int stride) => i % stride == 0 ? 0 : i % (stride / 2) == 0 ? 1 : 2;
        var points = new List<(int pass, float angle, float length)>();
        for (int i = 0; i < Angles.Length; i++)
            for (int j = 0; j < Lengths.Length; j++)
                points.Add((Pass(i, 4) + Pass(Lengths.Length - 1 - j, 2), Angles[i], Lengths[j]));
        return points.OrderBy(p => p.pass).ThenByDescending(p => p.length).ThenBy(p => p.angle)
                     .Select(p => (p.angle, p.length)).ToList();
    }

    /// <summary>The best distinct outcomes (two throws that leave the level the same way count once).</summary>
    private static IEnumerable<ThrowOutcome> Best(List<ThrowOutcome> tried, int count)
    {
        var seen = new HashSet<(int, long)>();
        foreach (var o in tried.OrderByDescending(o => o.Score))
        {
            if (!seen.Add((o.BottlesDown, (long)Math.Round(o.Disturbance * 20)))) continue;
            yield return o;
            if (--count == 0) yield break;
        }
    }

    /// <summary>Plays the node's script plus one throw at its ready time.</summary>
    public ThrowOutcome Throw(SearchNode node, Pull pull) => Throw(new[] { (node, pull) })[0];

    /// <summary>
    /// Each node's script plus one throw at its ready time, in the order given. A throw met before is not played
    /// again (the game is deterministic: a later pass of the search meets the same throws again).
    /// </summary>
    private List<ThrowOutcome> Throw(IReadOnlyList<(SearchNode node, Pull pull)> throws)
    {
        var scripts = new List<(string script, int throws, double release)>();
        foreach (var (node, pull) in throws)
        {
            var sb = new StringBuilder(node.Script);
            double at = Math.Round(node.ReadyAt + PressDelay + pull.Wait, 2);
            pull.AppendScript(sb, at);
            scripts.Add((sb.ToString(), node.Throws + 1, at + Pull.Duration));
        }
        var asked = new HashSet<string>(StringComparer.Ordinal);
        var trials = scripts.Where(x => !_thrown.ContainsKey(x.script) && asked.Add(x.script))
                            .Select(x => OfLevel(new Trial(TrialKind.Throw, World, Level, x.script, x.throws, x.release))).ToList();
        var answers = Play(trials);
        for (int i = 0; i < trials.Count; i++) _thrown[trials[i].Script] = answers[i].Outcome!;
        return scripts.Select(x => _thrown[x.script]).ToList();
    }

    /// <summary>The random-luck throws are being played: they are not counted against <see cref="MaxTrials"/>.</summary>
    private bool _sampling;

    /// <summary>The trial as this search plays it: of its daily level or its editor level when it searches one.</summary>
    private Trial OfLevel(Trial t) => Daily is var (day, file) ? t with { DailyDate = day, DailyFile = file } : TestPlayFile != null ? t with { TestPlayFile = TestPlayFile } : t;

    /// <summary>Plays a script until the next ball is ready; null when none comes (won, lost or stuck).</summary>
    private SearchNode? Ready(SearchNode node) => Ready(new[] { node })[0];

    private List<SearchNode?> Ready(IReadOnlyList<SearchNode> nodes)
    {
        var asked = new HashSet<string>(StringComparer.Ordinal);
        var todo = nodes.Where(n => !_ready.ContainsKey(n.Script) && asked.Add(n.Script)).ToList();
        var answers = Play(todo.Select(n => OfLevel(new Trial(TrialKind.Ready, World, Level, n.Script, n.Throws, n.LastRelease))).ToList());
        for (int i = 0; i < todo.Count; i++)
            _ready[todo[i].Script] = answers[i].ReadyAt is double at ? todo[i] with { ReadyAt = at } : null;
        return nodes.Select(n => _ready[n.Script]).ToList();
    }

    private readonly Dictionary<string, ThrowOutcome> _thrown = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SearchNode?> _ready = new(StringComparer.Ordinal);

    private static double LastRelease(string script)
    {
        double last = 0;
        foreach (var line in script.Split('\n'))
        {
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length >= 2 && parts[1] == "up") last = double.Parse(parts[0], CultureInfo.InvariantCulture);
        }
        return last;
    }

    /// <summary>Writes the winning script beside the level file (level_LL.win.txt) and returns its path.</summary>
    private string SaveWin(LevelFile level, ThrowOutcome win)
    {
        var path = System.IO.Path.ChangeExtension(level.Path, null) + ".win.txt";
        var header = new StringBuilder();
        if (Daily is var (day, _))
        {
            header.Append(CultureInfo.InvariantCulture, $"# The daily level of {day:yyyy-MM-dd}: won with {win.Throws} of {level.BallCount - 1} throws, {win.Stars} stars.\n");
            header.Append(CultureInfo.InvariantCulture, $"#   dotnet run --project src/Tallyfoss -- --headless --daily {day:yyyy-MM-dd} --now {day:yyyy-MM-dd}T12:00:00Z --script FILE --dump-state out.json\n");
            File.WriteAllText(path, header + win.Script);
            return path;
        }
        header.Append(CultureInfo.InvariantCulture, $"# Level {Level + 1} of world {World}, \"{level.Name}\": won with {win.Throws} of {level.BallCount - 1} throws, {win.Stars} stars.\n");
        header.Append("# Written by tools/LevelCheck. Replay it:\n");
        header.Append(CultureInfo.InvariantCulture, $"#   dotnet run --project src/Tallyfoss -- --headless --world {World} --level {Level} --script content/levels/w{World}/{System.IO.Path.GetFileName(path)} --dump-state out.json\n");
        File.WriteAllText(path, header + win.Script);
        return path;
    }
}
