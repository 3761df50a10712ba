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

    /// <summary>
    /// Trials the search may spend before it gives up (unlimited when 0). A budget in trials, not seconds, ends the
    /// search at the same point on every machine, which the daily level needs so every player gets the same one.
    /// </summary>
    public int MaxTrials { get; init; }

    private sealed class BudgetSpent : Exception { }

    public int RandomSamples { get; init; } = 40;

    /// <summary>Whether a win found is saved beside the level (off to time the search or try a change).</summary>
    public bool SaveScripts { get; init; } = true;

    public float[] Angles { get; init; } = Range(-10f, 80f, 5f);

    public float[] Lengths { get; init; } = { 0.75f, 0.9f, 1.05f, 1.2f, 1.35f, 1.5f };

    /// <summary>Game seconds after a release by which a throw's outcome must be clear (the replay runs 5 s past the last step).</summary>
    public const double ThrowWindow = 4.8;

    /// <summary>The press comes this long after the ball is ready.</summary>
    public const double PressDelay = 0.1;

    public int Trials { get; private set; }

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
        var level = LevelFile.Read(Daily?.file ?? GameScenes.LevelPath(World, Level), LevelKinds.Load());
        var result = new LevelResult { World = World, Number = Level + 1, Name = level.Name, BallCount = level.BallCount };
        var unrest = Unrest(out bool moves);
        if (moves) _waits = MovingWaits;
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
        if (RandomSamples > 0)
        {
            _sampling = true;
            var rng = new Random(20260501 + Level);
            for (int i = 0; i < RandomSamples; i++)
            {
                float angle = -30f + 120f * (float)rng.NextDouble();
                float length = MathF.Sqrt(0.5f * 0.5f + (1.5f * 1.5f - 0.5f * 0.5f) * (float)rng.NextDouble());
                length = MathF.Max(length, 0.52f);
                if (Throw(root, new Pull(angle, length)).Won) result.RandomWins++;
            }
            result.RandomSamples = RandomSamples;
        }
        result.Trials = Trials;
        result.Seconds = watch.Elapsed.TotalSeconds;
        return result;
    }

    /// <summary>Beam search from the root up to <paramref name="maxThrows"/> throws; the first win found, or null.</summary>
    private ThrowOutcome? Search(SearchNode root, int maxThrows, int width)
    {
        ThrowOutcome? win = null;
        var beam = new List<SearchNode> { root };
        for (int depth = 1; depth <= maxThrows && win == null && beam.Count > 0; depth++)
        {
            var tried = new List<ThrowOutcome>();
            win = TryAll(beam, tried);
            if (win != null || depth == maxThrows) break;
            var next = new List<SearchNode>();
            foreach (var o in Best(tried, width))
            {
                var n = Ready(new SearchNode(o.Script, o.Throws, 0, LastRelease(o.Script)));
                if (n != null) next.Add(n);
            }
            beam = next;
        }
        return win;
    }

    /// <summary>A level must stand still until the first throw: what moves on its own, or null.</summary>
    private string? Unrest(out bool moves)
    {
        Trials++;
        using var run = new LevelRun(World, Level, "", daily: Daily);
        run.RunUntil(() => run.BottlesDown > 0, 4.0);
        moves = run.MovesOnItsOwn;
        if (run.BottlesDown > 0) return $"{run.BottlesDown} bottle(s) fall with no throw";
        double moved = run.Disturbance();
        return moved > 0.1 ? $"the level moves with no throw (disturbance {moved:0.00})" : null;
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
        foreach (double wait in _waits)
            foreach (var (a, l) in grid)
                for (int k = 0; k < nodes.Count; k++)
                {
                    var p = new Pull(a, l, wait);
                    var o = Throw(nodes[k], p);
                    tried.Add(o);
                    mine[k].Add((p, o));
                    if (Done(o)) return o;
                }
        // finer pulls around the best so far, twice, halving the step each time
        for (int k = 0; k < nodes.Count; k++)
        {
            float da = Angles.Length > 1 ? (Angles[1] - Angles[0]) / 2 : 2.5f;
            float dl = Lengths.Length > 1 ? (Lengths[1] - Lengths[0]) / 2 : 0.075f;
            for (int round = 0; round < 2; round++, da /= 2, dl /= 2)
            {
                foreach (var (p, _) in mine[k].OrderByDescending(m => m.o.Score).Take(3 - round).ToList())
                    for (int i = -1; i <= 1; i++)
                        for (int j = -1; j <= 1; j++)
                        {
                            if (i == 0 && j == 0) continue;
                            var q = new Pull(p.Angle + i * da, Math.Clamp(p.Length + j * dl, 0.55f, 1.5f), p.Wait);
                            var o = Throw(nodes[k], q);
                            tried.Add(o);
                            mine[k].Add((q, o));
                            if (Done(o)) return o;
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
    public ThrowOutcome Throw(SearchNode node, Pull pull)
    {
        var sb = new StringBuilder(node.Script);
        double at = Math.Round(node.ReadyAt + PressDelay + pull.Wait, 2);
        pull.AppendScript(sb, at);
        var script = sb.ToString();
        // a later pass of the search meets the same throws again: the game is deterministic, so replay none twice
        if (_thrown.TryGetValue(script, out var known)) return known;
        double release = at + Pull.Duration;
        Spend();
        using var run = new LevelRun(World, Level, script, daily: Daily);
        run.RunUntil(() => run.Won || (run.Time > release + 0.8 && run.Settled()), release + ThrowWindow);
        bool won = run.Won;
        int stars = run.Stars;
        // a win by a bottle that falls late can be followed by the next ball arriving: play on to where a replay ends
        bool clean = won && run.RunUntil(() => !run.WonAndSettled, release + 5.0) == false;
        // a hazard touched or the time run out after the win takes it back
        if (won && run.Failed) { won = false; clean = false; }
        var outcome = new ThrowOutcome(script, node.Throws + 1, won, clean, stars, run.BottlesDown, run.Disturbance(), run.Time);
        _thrown[script] = outcome;
        return outcome;
    }

    /// <summary>Counts a trial, or ends the search once its budget is spent (the random-luck throws after a win are not counted against it).</summary>
    private void Spend()
    {
        if (MaxTrials > 0 && WinScript == null && !_sampling && Trials >= MaxTrials) throw new BudgetSpent();
        Trials++;
    }

    private bool _sampling;

    /// <summary>Plays a script until the next ball is ready; null when none comes (won, lost or stuck).</summary>
    private SearchNode? Ready(SearchNode node)
    {
        if (_ready.TryGetValue(node.Script, out var known)) return known;
        var found = ReadyFresh(node);
        _ready[node.Script] = found;
        return found;
    }

    private readonly Dictionary<string, ThrowOutcome> _thrown = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SearchNode?> _ready = new(StringComparer.Ordinal);

    private SearchNode? ReadyFresh(SearchNode node)
    {
        Spend();
        using var run = new LevelRun(World, Level, node.Script, daily: Daily);
        double after = node.LastRelease + 0.05;
        bool ready = run.RunUntil(() => run.Won || run.OutOfBalls || (run.Time > after && run.ReadyToThrow), after + 20);
        if (!ready || !run.ReadyToThrow) return null;
        return node with { ReadyAt = run.Time };
    }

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
