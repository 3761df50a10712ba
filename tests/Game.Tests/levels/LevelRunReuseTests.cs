using System.Globalization;
using System.Text;
using Tallyfoss.Engine;
using Tallyfoss.LevelCheck;

namespace Tallyfoss.Game.Tests.levels;

/// <summary>
/// The level checker plays thousands of runs in one process and keeps what it read of the content folder from
/// run to run. A run must still end exactly as in a fresh process (the saved winning scripts are replayed in
/// fresh runs): every body where it was, to the last bit, after the same throws.
/// </summary>
public class LevelRunReuseTests : IDisposable
{
    public static TheoryData<int, int, bool> Cases() => new()
    {
        { 0, 1, false },   // stands still until the ball arrives
        { 0, 9, false },   // shatters: pieces fly off from the level's random sequence
        { 3, 4, true },    // trays carried to and fro from the start
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ThrowsEndTheSameInAReusedRunAsInAFreshOne(int world, int number, bool moves)
    {
        var script = File.ReadAllText(Path.ChangeExtension(GameScenes.LevelPath(world, number - 1), null) + ".win.txt");
        LevelRun.Reuse = false;
        var fresh = Play(world, number - 1, script, out bool moving);
        Assert.Equal(moves, moving);

        LevelRun.Reuse = true;
        // another world's scene and another throw first, as the checker runs level after level
        Play(world == 1 ? 2 : 1, 0, "0.60 down -5.6 -1\n0.64 move -6.2 -1.4\n0.68 move -6.8 -1.8\n0.72 up -6.8 -1.8\n", out _);
        var reused = Play(world, number - 1, script, out _);
        var again = Play(world, number - 1, script, out _);
        Assert.Equal(fresh, reused);
        Assert.Equal(fresh, again);
    }

    [Fact]
    public void TheSearchFindsTheSameWinInAReusedProcess()
    {
        LevelSearch Search() => new() { World = 0, Level = 1, RandomSamples = 4, SaveScripts = false, Angles = new[] { 20f, 35f, 50f }, Lengths = new[] { 1.2f, 1.5f } };
        LevelRun.Reuse = false;
        var fresh = Search();
        var freshResult = fresh.Run();
        LevelRun.Reuse = true;
        new LevelSearch { World = 1, Level = 2, RandomSamples = 2, SaveScripts = false, Angles = new[] { 30f }, Lengths = new[] { 1.5f } }.Run();
        var reused = Search();
        var reusedResult = reused.Run();
        Assert.Equal((freshResult.Winnable, freshResult.FewestBalls, freshResult.BestStars, freshResult.Trials, freshResult.RandomWins),
                     (reusedResult.Winnable, reusedResult.FewestBalls, reusedResult.BestStars, reusedResult.Trials, reusedResult.RandomWins));
        Assert.Equal(fresh.WinScript, reused.WinScript);
    }

    /// <summary>Plays the script to 5 s past its last step and lists every body: path, position, angle, speed, to the bit.</summary>
    private static string Play(int world, int level, string script, out bool moving)
    {
        var steps = InputScript.Parse(script).Steps;
        double until = (steps.Count > 0 ? steps[^1].Time : 0) + 5;
        using var run = new LevelRun(world, level, script);
        run.RunUntil(() => false, until);
        moving = run.MovesOnItsOwn;
        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"won {run.Won} down {run.BottlesDown}/{run.Bottles} thrown {run.BallsThrown} t {run.Time:R}\n");
        foreach (var rb in EngineObject.FindObjectsOfType<Rigidbody2D>())
        {
            var p = rb.transform.position;
            sb.Append(CultureInfo.InvariantCulture,
                $"{rb.gameObject.Path} {p.X:R} {p.Y:R} {rb.transform.angle:R} {rb.velocity.X:R} {rb.velocity.Y:R} {rb.angularVelocity:R}\n");
        }
        return sb.ToString();
    }

    public void Dispose()
    {
        LevelRun.Reuse = false;
        LevelRun.CleanScratch();
        Engine.Storage.StoredSettings.Store = new Engine.Storage.MemorySettings();
    }
}
