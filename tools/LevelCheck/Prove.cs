using System.Text.Json;
using System.Text.Json.Nodes;
using Tallyfoss.Game;

namespace Tallyfoss.LevelCheck;

/// <summary>
/// `levelcheck --prove FILE`: searches a level file that is not one of the game's (a level made in the editor) for a win,
/// played as the first level of the world whose look it names, and prints one line, <c>PROVE {json}</c>: winnable with
/// plain balls, fewest balls, best stars, random throws tried and won, search time, and the winning script. The editor
/// runs it as a child process so that its frames go on while the search runs. Before that line it prints where the
/// search stands, <c>PROGRESS {json}</c> (stage, throw, throws, trials, budget, bestDown, seconds), at each change of
/// stage and at most every <see cref="ProgressEvery"/> between, so the editor's bar shows real progress.
/// </summary>
public static class Prove
{
    public const string ResultMark = LevelProver.VerdictMark;

    public const string ProgressMark = ProveProgress.Mark;

    public static readonly TimeSpan ProgressEvery = TimeSpan.FromSeconds(0.2);

    /// <summary>A progress line as the editor reads it.</summary>
    public static string ProgressLine(SearchProgress p, double seconds) => ProgressMark + new JsonObject
    {
        ["stage"] = p.Stage,
        ["throw"] = p.Throw,
        ["throws"] = p.Throws,
        ["trials"] = p.Trials,
        ["budget"] = p.Budget,
        ["bestDown"] = p.BestDown,
        ["seconds"] = Math.Round(seconds, 2),
    }.ToJsonString();

    public static int Run(string file, int samples, int beam, TextWriter output)
    {
        var result = new JsonObject { ["file"] = file };
        int code = 1;
        try
        {
            var level = LevelFile.Read(file, LevelKinds.Load());
            // each trial's run is handed the file as the editor's test play sets it, in that run's own state
            string made = Path.GetFullPath(file);
            int world = Math.Max(0, level.Look);
            var watch = System.Diagnostics.Stopwatch.StartNew();
            var last = TimeSpan.MinValue;
            string? lastStage = null;
            void Told(SearchProgress p)
            {
                string stage = $"{p.Stage} {p.Throw} {p.Throws}";
                if (stage == lastStage && watch.Elapsed - last < ProgressEvery) return;
                lastStage = stage;
                last = watch.Elapsed;
                output.WriteLine(ProgressLine(p, watch.Elapsed.TotalSeconds));
                output.Flush();
            }
            var search = new LevelSearch { World = world, Level = 0, TestPlayFile = made, RandomSamples = samples, BeamWidth = beam, SaveScripts = false, Progress = Told };
            var r = search.Run();
            result["winnable"] = r.Winnable;
            result["fewestBalls"] = r.FewestBalls;
            result["ballCount"] = r.BallCount;
            result["bestStars"] = r.BestStars;
            result["randomSamples"] = r.RandomSamples;
            result["randomWins"] = r.RandomWins;
            result["seconds"] = Math.Round(r.Seconds, 2);
            result["trials"] = r.Trials;
            if (r.Error != null) result["error"] = r.Error;
            if (r.Winnable) result["script"] = search.WinScript;
            code = r.Winnable ? 0 : 1;
        }
        catch (FormatException e) { result["error"] = e.Message; }
        finally
        {
            LevelRun.CleanScratch();
        }
        output.WriteLine(ResultMark + result.ToJsonString());
        output.Flush();
        return code;
    }
}
