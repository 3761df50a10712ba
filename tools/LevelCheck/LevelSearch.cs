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

    public int RandomSamples { get; init; } = 40;

    public float[] Angles { get; init; } = Range(-10f, 80f, 5f);

    public float[] Lengths { get; init; } = { 0.75f, 0.9f, 1.05f, 1.2f, 1.35f, 1.5f };

    /// <summary>Game seconds after a release by which a throw's outcome must be clear (the replay runs 5 s past the last step).</summary>
    public const double ThrowWindow = 4.8;

    /// <summary>The press comes this long after the ball is ready.</summary>
    public const double PressDelay = 0.1;

    public int Trials { get; private set; }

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
        var level = LevelFile.Read(GameScenes.LevelPath(World, Level), LevelKinds.Load());
        var result = new LevelResult { World = World, Number = Level + 1, Name = level.Name, BallCount = level.BallCount };
        var unrest = Unrest(out bool moves);
        if (moves) _waits = MovingWaits;
        if (unrest != null) { result.Error = unrest; result.Seconds = watch.Elapsed.TotalSeconds; return result; }
        var root = Ready(new SearchNode("", 0, 0, 0));
        if (root == null) { result.Error = "no ball reached the slingshot"; return result; }
        int throws = level.BallCount - 1;

        ThrowOutcome? win = null;
        var beam = new List<SearchNode> { root };
        for (int depth = 1; depth <= throws && win == null && beam.Count > 0; depth++)
        {
            var tried = new List<ThrowOutcome>();
            foreach (var node in beam)
            {
                win = TryAll(node, tried);
                if (win != null) break;
            }
            if (win != null || depth == throws) break;
            var next = new List<SearchNode>();
            foreach (var o in Best(tried, BeamWidth))
            {
                var n = Ready(new SearchNode(o.Script, o.Throws, 0, LastRelease(o.Script)));
                if (n != null) next.Add(n);
            }
            beam = next;
        }

        if (win != null)
        {
            result.Winnable = true;
            result.FewestBalls = win.Throws;
            result.BestStars = win.Stars;
            result.WinScriptPath = SaveWin(level, win);
        }
        if (RandomSamples > 0)
        {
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

    /// <summary>A level must stand still until the first throw: what moves on its own, or null.</summary>
    private string? Unrest(out bool moves)
    {
        Trials++;
        using var run = new LevelRun(World, Level, "");
        run.RunUntil(() => run.BottlesDown > 0, 4.0);
        moves = run.MovesOnItsOwn;
        if (run.BottlesDown > 0) return $"{run.BottlesDown} bottle(s) fall with no throw";
        double moved = run.Disturbance();
        return moved > 0.1 ? $"the level moves with no throw (disturbance {moved:0.00})" : null;
    }

    /// <summary>Tries the grid of pulls from a state, then finer pulls around the best; returns the first win.</summary>
    private ThrowOutcome? TryAll(SearchNode node, List<ThrowOutcome> tried)
    {
        ThrowOutcome? fallback = null;
        bool Done(ThrowOutcome o)
        {
            if (!o.Won) return false;
            if (o.Clean) return true;
            fallback ??= o;
            return false;
        }
        var mine = new List<(Pull pull, ThrowOutcome o)>();
        foreach (double wait in _waits)
            foreach (float a in Angles)
                foreach (float l in Lengths)
                {
                    var p = new Pull(a, l, wait);
                    var o = Throw(node, p);
                    tried.Add(o);
                    mine.Add((p, o));
                    if (Done(o)) return o;
                }
        // finer pulls around the best so far, twice, halving the step each time
        float da = Angles.Length > 1 ? (Angles[1] - Angles[0]) / 2 : 2.5f;
        float dl = Lengths.Length > 1 ? (Lengths[1] - Lengths[0]) / 2 : 0.075f;
        for (int round = 0; round < 2; round++, da /= 2, dl /= 2)
        {
            foreach (var (p, _) in mine.OrderByDescending(m => m.o.Score).Take(3 - round).ToList())
                for (int i = -1; i <= 1; i++)
                    for (int j = -1; j <= 1; j++)
                    {
                        if (i == 0 && j == 0) continue;
                        var q = new Pull(p.Angle + i * da, Math.Clamp(p.Length + j * dl, 0.55f, 1.5f), p.Wait);
                        var o = Throw(node, q);
                        tried.Add(o);
                        mine.Add((q, o));
                        if (Done(o)) return o;
                    }
        }
        return fallback;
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
        double release = at + Pull.Duration;
        Trials++;
        using var run = new LevelRun(World, Level, script);
        run.RunUntil(() => run.Won || (run.Time > release + 0.8 && run.Settled()), release + ThrowWindow);
        bool won = run.Won;
        int stars = run.Stars;
        // a win by a bottle that falls late can be followed by the next ball arriving: play on to where a replay ends
        bool clean = won && run.RunUntil(() => !run.WonAndSettled, release + 5.0) == false;
        // a hazard touched or the time run out after the win takes it back
        if (won && run.Failed) { won = false; clean = false; }
        return new ThrowOutcome(script, node.Throws + 1, won, clean, stars, run.BottlesDown, run.Disturbance(), run.Time);
    }

    /// <summary>Plays a script until the next ball is ready; null when none comes (won, lost or stuck).</summary>
    private SearchNode? Ready(SearchNode node)
    {
        Trials++;
        using var run = new LevelRun(World, Level, node.Script);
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
        header.Append(CultureInfo.InvariantCulture, $"# Level {Level + 1} of world {World}, \"{level.Name}\": won with {win.Throws} of {level.BallCount - 1} throws, {win.Stars} stars.\n");
        header.Append("# Written by tools/LevelCheck. Replay it:\n");
        header.Append(CultureInfo.InvariantCulture, $"#   dotnet run --project src/Tallyfoss -- --headless --world {World} --level {Level} --script content/levels/w{World}/{System.IO.Path.GetFileName(path)} --dump-state out.json\n");
        File.WriteAllText(path, header + win.Script);
        return path;
    }
}
