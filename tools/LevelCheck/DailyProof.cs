using System.Diagnostics;
using System.Globalization;
using Tallyfoss.Game;

namespace Tallyfoss.LevelCheck;

/// <summary>
/// Proves a day's level before it is offered: candidate after candidate from the day's seed, each laid out by the
/// level rules (in view, nothing sunk or hanging, every bottle standing), standing still with no throw, and won by
/// the checker's search with plain balls within the ball count and with three stars, inside a budget of trials.
/// The first candidate that passes is the day's level, so every player gets the same one. The files go into a
/// folder: the level (<c>yyyy-MM-dd.json</c>), its winning script (<c>.win.txt</c>) and a line saying which
/// candidate it is (<c>.proof</c>, which <see cref="DailyLevels"/> reads).
/// </summary>
public static class DailyProof
{
    /// <summary>Trials one candidate may spend: a few seconds of one core in a Release build (measured in the daily report).</summary>
    public const int TrialBudget = 120;

    /// <summary>Candidates tried before the day falls back to its easiest (the generator eases off every third one).</summary>
    public const int MaxCandidates = 24;

    public sealed class Outcome
    {
        public DateOnly Date { get; init; }
        public int Candidate { get; set; } = -1;
        public int Look { get; set; }
        public string? Path { get; set; }
        public LevelResult? Result { get; set; }
        public double Seconds { get; set; }
        public int Trials { get; set; }
        public List<string> Rejected { get; } = new();
        public bool Proven => Path != null;
    }

    public static Outcome Prove(DateOnly date, int openedWorlds, string folder, int samples = 0, int budget = TrialBudget)
    {
        Directory.CreateDirectory(folder);
        var watch = Stopwatch.StartNew();
        string day = DailyLevels.DayName(date);
        int look = DailyLevelGenerator.LookWorld(date, openedWorlds);
        var outcome = new Outcome { Date = date, Look = look };
        // candidates are made in a folder of this process's own: two games proving the same day never share a file
        var work = Directory.CreateDirectory(System.IO.Path.Combine(folder, string.Create(CultureInfo.InvariantCulture, $".work-{Environment.ProcessId}"))).FullName;
        // candidates are new files every time: nothing read from them may be kept past its own search
        for (int k = 0; k < MaxCandidates; k++)
        {
            var file = System.IO.Path.Combine(work, $"{day}.c{k}.json");
            File.WriteAllText(file, DailyLevelGenerator.Generate(date, k, openedWorlds));
            string? why = Layout(date, file, look);
            LevelResult? r = null;
            if (why == null)
            {
                var search = new LevelSearch { World = look, Level = 0, Daily = (date, file), MaxTrials = budget, RandomSamples = samples, SaveScripts = true };
                r = search.Run();
                outcome.Trials += r.Trials;
                why = r.Error ?? (!r.Winnable ? "not won" : r.BestStars < 3 ? $"best {r.BestStars} stars" : null);
            }
            else outcome.Trials++;
            if (why == null)
            {
                var level = System.IO.Path.Combine(folder, day + ".json");
                File.Move(file, level, true);
                File.Move(System.IO.Path.ChangeExtension(file, null) + ".win.txt", System.IO.Path.ChangeExtension(level, null) + ".win.txt", true);
                // the proof line last: a level is offered only once all of it is in place
                File.WriteAllText(System.IO.Path.ChangeExtension(level, null) + ".proof",
                    string.Create(CultureInfo.InvariantCulture, $"candidate {k} opened {openedWorlds} look {look}\n"));
                outcome.Candidate = k;
                outcome.Path = level;
                outcome.Result = r;
                break;
            }
            outcome.Rejected.Add($"candidate {k}: {why}");
            File.Delete(file);
            TryDelete(System.IO.Path.ChangeExtension(file, null) + ".win.txt");
        }
        try { Directory.Delete(work, true); } catch (IOException) { }
        outcome.Seconds = watch.Elapsed.TotalSeconds;
        return outcome;
    }

    /// <summary>What breaks the level rules in a candidate, or null.</summary>
    private static string? Layout(DateOnly date, string file, int look)
    {
        try
        {
            using var run = new LevelRun(look, 0, "", daily: (date, file));
            var problems = RestingLayout.Problems(run, file, 1);
            return problems.Count == 0 ? null : "layout: " + string.Join("; ", problems);
        }
        catch (Exception e) when (e is FormatException or InvalidOperationException)
        {
            return "layout: " + e.Message;
        }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); } catch (IOException) { }
    }
}
