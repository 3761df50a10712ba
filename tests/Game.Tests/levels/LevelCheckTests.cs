/*
 * Runs the checker's Main twice on the same levels, once plainly and once with two jobs, and
 * expects the same result rows. Check captures the console output of a run, and WithoutTime blanks
 * the cell that may differ between runs.
 */
using Tallyfoss.LevelCheck;

namespace Tallyfoss.Game.Tests.levels;

/// <summary>The checker's command line: a parallel check hands levels to child processes and collects their rows.</summary>
public class LevelCheckTests : IDisposable
{
    [Fact]
    public void AParallelCheckFindsWhatACheckInOneProcessFinds()
    {
        // Starting at 79 leaves two levels, enough to give each of the two jobs one.
        string[] args = { "--world", "0", "--from", "79", "--samples", "3", "--no-write" };
        var (one, oneCode, oneErr) = Check(args);
        var (two, twoCode, twoErr) = Check(args.Append("--jobs").Append("2").ToArray());
        Assert.True(oneCode == 0, oneErr);
        Assert.True(twoCode == 0, twoErr);
        // level 79 and 80, won, in level order whichever child finished first; the search time is left out
        var rows = one.Where(l => l.StartsWith("|    ", StringComparison.Ordinal)).Select(WithoutTime).ToList();
        Assert.Equal(new[] { "79", "80" }, rows.Select(r => r.Split('|')[1].Trim()));
        Assert.All(rows, r => Assert.Contains("| yes ", r));
        Assert.Equal(rows, two.Where(l => l.StartsWith("|    ", StringComparison.Ordinal)).Select(WithoutTime));
    }

    private static string WithoutTime(string row)
    {
        // A row begins with a bar, so cell 0 is empty, cell 1 holds the level number and cell 7
        // the search time.
        var cells = row.Split('|');
        cells[7] = "";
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
        LevelRun.Reuse = false;
        LevelRun.CleanScratch();
        Engine.Storage.StoredSettings.Store = new Engine.Storage.MemorySettings();
    }
}
