using Tallyfoss.LevelCheck;

namespace Tallyfoss.Game.Tests.levels;

/// <summary>
/// The checker's command line: a parallel check hands levels to child processes and collects their rows; a level
/// whose saved script still wins is only replayed, and a check that finds nothing new leaves every file as it was.
/// </summary>
public class LevelCheckTests : IDisposable
{
    private readonly List<(string path, byte[]? bytes)> _restore = new();

    [Fact]
    public void AParallelCheckFindsWhatACheckInOneProcessFinds()
    {
        string[] args = { "--world", "0", "--from", "79", "--samples", "3", "--no-write", "--search" };
        var (one, oneCode, oneErr) = Check(args.Append("--jobs").Append("1").ToArray());
        var (two, twoCode, twoErr) = Check(args.Append("--jobs").Append("2").ToArray());
        Assert.True(oneCode == 0, oneErr);
        Assert.True(twoCode == 0, twoErr);
        // level 79 and 80, won, in level order whichever finished first; the search time and the trials are left
        // out (a search spread over processes plays a batch of throws at a time, some past the win it finds)
        var rows = one.Where(l => l.StartsWith("|    ", StringComparison.Ordinal)).Select(WithoutTime).ToList();
        Assert.Equal(new[] { "79", "80" }, rows.Select(r => r.Split('|')[1].Trim()));
        Assert.All(rows, r => Assert.Contains("| yes ", r));
        Assert.Equal(rows, two.Where(l => l.StartsWith("|    ", StringComparison.Ordinal)).Select(WithoutTime));
    }

    [Fact]
    public void A_saved_script_that_still_wins_is_kept_as_it_is_and_one_that_no_longer_wins_is_searched_again()
    {
        var script = Keep(Path.ChangeExtension(GameScenes.LevelPath(0, 0), null) + ".win.txt");
        var saved = File.ReadAllBytes(script);
        string[] args = { "--world", "0", "--level", "1", "--samples", "2", "--jobs", "1" };

        var (_, code, errors) = Check(args);
        Assert.True(code == 0, errors);
        Assert.Contains("saved script still wins", errors);
        Assert.Equal(saved, File.ReadAllBytes(script));

        // a throw too weak to reach anything: the level must be searched and a new winning script saved
        File.WriteAllText(script, "0.58 down -5.6 -1\n0.62 move -5.7 -1\n0.66 up -5.7 -1\n");
        (_, code, errors) = Check(args);
        Assert.True(code == 0, errors);
        Assert.Contains("searched", errors);
        Assert.True(LevelRun.Replay(0, 0, File.ReadAllText(script)).won, File.ReadAllText(script));
    }

    [Fact]
    public void A_second_check_of_unchanged_levels_writes_the_same_report_and_picture()
    {
        var report = Keep(WorldReport.PathOf(2));
        var picture = Keep(WorldReport.PicturePath(2));
        var (table, code, errors) = Check(new[] { "--world", "2", "--jobs", "1" });
        Assert.True(code == 0, errors);
        var first = (File.ReadAllText(report), File.ReadAllBytes(picture));
        Assert.Contains("![World 2", first.Item1);
        Assert.Contains(WorldReport.FingerprintMark, first.Item1);
        // every row as printed reads back as the same row
        foreach (var line in table.Where(l => l.StartsWith("|    ", StringComparison.Ordinal)))
            Assert.Equal(line.Split('|')[1..10], first.Item1.Split('\n').Single(r => r.StartsWith(line[..10], StringComparison.Ordinal)).Split('|')[1..10]);

        (_, code, errors) = Check(new[] { "--world", "2", "--jobs", "1" });
        Assert.True(code == 0, errors);
        Assert.Contains("is unchanged", errors);
        Assert.Equal(first.Item1, File.ReadAllText(report));
        Assert.Equal(first.Item2, File.ReadAllBytes(picture));
    }

    /// <summary>Puts the file back as it was (or removes it) when the test ends: the checks write into the content copy.</summary>
    private string Keep(string path)
    {
        _restore.Add((path, File.Exists(path) ? File.ReadAllBytes(path) : null));
        return path;
    }

    /// <summary>Plays trials as a job process does: each one goes through the JSON line the pipe carries.</summary>
    private sealed class PipedTrials(int width) : ITrialRunner
    {
        public int Width => width;

        public IReadOnlyList<TrialAnswer> Play(IReadOnlyList<Trial> trials)
            => trials.Select(t => LocalTrials.PlayOne(System.Text.Json.JsonSerializer.Deserialize<Trial>(System.Text.Json.JsonSerializer.Serialize(t))!)).ToList();
    }

    [Fact]
    public void ADailyLevelSearchedThroughJobsFindsWhatOneProcessFindsAndStopsAtTheSameBudget()
    {
        var folder = Directory.CreateTempSubdirectory("tallyfoss-daily-search").FullName;
        try
        {
            var date = new DateOnly(2027, 1, 1);
            var file = Path.Combine(folder, "2027-01-01.json");
            File.WriteAllText(file, DailyLevelGenerator.Generate(date, 0, 1));
            int look = DailyLevelGenerator.LookWorld(date, 1);
            LevelSearch Search(ITrialRunner runner, int budget)
                => new() { World = look, Level = 0, Daily = (date, file), MaxTrials = budget, RandomSamples = 0, SaveScripts = false, Runner = runner };

            var here = Search(LocalTrials.Instance, DailyProof.TrialBudget);
            var jobs = Search(new PipedTrials(3), DailyProof.TrialBudget);
            var (a, b) = (here.Run(), jobs.Run());
            Assert.True(a.Winnable && a.Error == null, a.Error);
            // the jobs play the daily level, not the look's first level, and find the same win
            Assert.Equal(here.WinScript, jobs.WinScript);
            Assert.Equal((a.FewestBalls, a.BestStars), (b.FewestBalls, b.BestStars));

            // a budget spent in the middle of a batch ends the search where a one-at-a-time search ends it
            var (c, d) = (Search(LocalTrials.Instance, 3).Run(), Search(new PipedTrials(3), 3).Run());
            Assert.Equal("no win within 3 trials", c.Error);
            Assert.Equal((c.Error, c.Trials), (d.Error, d.Trials));
        }
        finally
        {
            LevelRun.CleanScratch();
            Directory.Delete(folder, true);
        }
    }

    private static string WithoutTime(string row)
    {
        var cells = row.Split('|');
        cells[7] = cells[8] = "";
        return string.Join('|', cells);
    }

    private static (string[] lines, int code, string errors) Check(string[] args)
    {
        // The console writers belong to the whole process, so they are put back even if Main
        // throws.
        var (before, beforeErr) = (Console.Out, Console.Error);
        var (output, errors) = (new StringWriter(), new StringWriter());
        Console.SetOut(output);
        Console.SetError(errors);
        int code;
        try { code = LevelCheck.Program.Main(args); }
        finally { Console.SetOut(before); Console.SetError(beforeErr); }
        return (output.ToString().Split('\n'), code, errors.ToString());
    }

    public void Dispose()
    {
        foreach (var (path, bytes) in _restore)
            if (bytes != null) File.WriteAllBytes(path, bytes);
            else File.Delete(path);
        LevelRun.Reuse = false;
        LevelRun.CleanScratch();
        Engine.Storage.StoredSettings.Store = new Engine.Storage.MemorySettings();
    }
}
