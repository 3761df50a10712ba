using System.Globalization;
using Tallyfoss.Game;
using Tallyfoss.LevelCheck;

namespace Tallyfoss;

/// <summary>
/// `--prove-daily DATE --opened N --daily-folder DIR`: the child process the game starts to prove a day's level
/// (<see cref="DailyLevels.ProveInChild"/>). Prints one line; exits 0 when the day is proven, 1 when not, 2 on bad input.
/// </summary>
public static class DailyProofCommand
{
    public static int Run(string day, int opened, string? folder)
    {
        if (!DateOnly.TryParseExact(day, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var date))
        {
            Console.Error.WriteLine($"tallyfoss: --prove-daily: '{day}' is not a date (YYYY-MM-DD)");
            return 2;
        }
        if (string.IsNullOrWhiteSpace(folder) || opened < 1 || opened > WorldSelectionHandler.totalLevels.Length)
        {
            Console.Error.WriteLine("tallyfoss: --prove-daily needs --daily-folder and --opened 1..5");
            return 2;
        }
        LevelRun.Reuse = true;
        try
        {
            var outcome = DailyProof.Prove(date, opened, folder);
            Console.WriteLine(outcome.Proven
                ? string.Create(CultureInfo.InvariantCulture, $"{day}: candidate {outcome.Candidate} proven in {outcome.Seconds:0.0} s ({outcome.Trials} trials)")
                : $"{day}: no candidate proven ({string.Join("; ", outcome.Rejected)})");
            return outcome.Proven ? 0 : 1;
        }
        finally { LevelRun.CleanScratch(); }
    }
}
