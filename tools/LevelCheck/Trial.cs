namespace Tallyfoss.LevelCheck;

/// <summary>
/// One play of a level from its start, as a search asks for it. The search itself needs no game: only trials
/// run the game, so they can run in other processes while the search that asked waits for their answers.
/// A trial of a daily level names its date and level file (<see cref="World"/> is then the look it wears); a trial
/// of a level made in the editor names its file (<see cref="TestPlayFile"/>, played as the first level of the world).
/// </summary>
public sealed record Trial(TrialKind Kind, int World, int Level, string Script, int Throws = 0, double Time = 0, DateOnly? DailyDate = null, string? DailyFile = null, string? TestPlayFile = null)
{
    /// <summary>The daily level played instead of the world's, as <see cref="LevelRun"/> takes it.</summary>
    [System.Text.Json.Serialization.JsonIgnore]
    public (DateOnly date, string file)? Daily => DailyDate is DateOnly d && DailyFile is string f ? (d, f) : null;
}

public enum TrialKind
{
    /// <summary>No input: does the level stand still, and does anything in it move on its own?</summary>
    Unrest,

    /// <summary>The script, then until the next ball waits on the slingshot (<see cref="Trial.Time"/>: the last release).</summary>
    Ready,

    /// <summary>The script ending in a throw released at <see cref="Trial.Time"/>: what it did.</summary>
    Throw,

    /// <summary>A saved winning script played as `--script` plays it: won, with how many throws and stars.</summary>
    Replay,
}

/// <summary>What a trial found; only the fields of its kind are set.</summary>
public sealed class TrialAnswer
{
    public string? Problem { get; set; }
    public bool Moves { get; set; }
    public double? ReadyAt { get; set; }
    public ThrowOutcome? Outcome { get; set; }
    public bool Won { get; set; }
    public int Throws { get; set; }
    public int Stars { get; set; }

    /// <summary>The trial could not be played (its process died): the level's check fails with this.</summary>
    public string? Error { get; set; }

    /// <summary>CPU seconds the trial took in the process that played it.</summary>
    public double CpuSeconds { get; set; }
}

/// <summary>Plays trials and answers them in the order asked.</summary>
public interface ITrialRunner
{
    /// <summary>How many trials it plays at once: a search asks for that many before it looks at the answers.</summary>
    int Width { get; }

    IReadOnlyList<TrialAnswer> Play(IReadOnlyList<Trial> trials);
}

/// <summary>A trial failed to play; the level's check ends with its message.</summary>
public sealed class TrialFailedException(string message) : Exception(message);

/// <summary>Plays trials one after another in this process (the game's state is static: one run at a time).</summary>
public sealed class LocalTrials : ITrialRunner
{
    public static readonly LocalTrials Instance = new();

    public int Width => 1;

    public IReadOnlyList<TrialAnswer> Play(IReadOnlyList<Trial> trials) => trials.Select(PlayOne).ToList();

    public static TrialAnswer PlayOne(Trial t)
    {
        var cpu = System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime;
        var answer = t.Kind switch
        {
            TrialKind.Unrest => Unrest(t),
            TrialKind.Ready => Ready(t),
            TrialKind.Throw => Throw(t),
            _ => Replay(t),
        };
        answer.CpuSeconds = (System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime - cpu).TotalSeconds;
        return answer;
    }

    private static TrialAnswer Unrest(Trial t)
    {
        using var run = new LevelRun(t.World, t.Level, "", daily: t.Daily, testPlayFile: t.TestPlayFile);
        run.RunUntil(() => run.BottlesDown > 0, 4.0);
        var answer = new TrialAnswer { Moves = run.MovesOnItsOwn };
        if (run.BottlesDown > 0) answer.Problem = $"{run.BottlesDown} bottle(s) fall with no throw";
        else if (run.Disturbance() is var moved && moved > 0.1) answer.Problem = $"the level moves with no throw (disturbance {moved:0.00})";
        return answer;
    }

    private static TrialAnswer Ready(Trial t)
    {
        using var run = new LevelRun(t.World, t.Level, t.Script, daily: t.Daily, testPlayFile: t.TestPlayFile);
        double after = t.Time + 0.05;
        bool ready = run.RunUntil(() => run.Won || run.OutOfBalls || (run.Time > after && run.ReadyToThrow), after + 20);
        return new TrialAnswer { ReadyAt = ready && run.ReadyToThrow ? run.Time : null };
    }

    private static TrialAnswer Throw(Trial t)
    {
        double release = t.Time;
        using var run = new LevelRun(t.World, t.Level, t.Script, daily: t.Daily, testPlayFile: t.TestPlayFile);
        run.RunUntil(() => run.Won || (run.Time > release + 0.8 && run.Settled()), release + LevelSearch.ThrowWindow);
        bool won = run.Won;
        int stars = run.Stars;
        // a win by a bottle that falls late can be followed by the next ball arriving: play on to where a replay ends
        bool clean = won && run.RunUntil(() => !run.WonAndSettled, release + 5.0) == false;
        // a hazard touched or the time run out after the win takes it back
        if (won && run.Failed) { won = false; clean = false; }
        return new TrialAnswer { Outcome = new ThrowOutcome(t.Script, t.Throws, won, clean, stars, run.BottlesDown, run.Disturbance(), run.Time) };
    }

    private static TrialAnswer Replay(Trial t)
    {
        var (won, throws, stars) = LevelRun.Replay(t.World, t.Level, t.Script, daily: t.Daily, testPlayFile: t.TestPlayFile);
        return new TrialAnswer { Won = won, Throws = throws, Stars = stars };
    }
}
