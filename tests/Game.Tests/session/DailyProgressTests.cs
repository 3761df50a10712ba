using System.Text.Json.Nodes;
using Tallyfoss.Engine.Storage;
using Tallyfoss.Game.Tests.EndToEnd;

namespace Tallyfoss.Game.Tests.session;

/// <summary>
/// The daily level's record: a day's coins paid once, on its first win; the streak of days in a row, kept across a
/// restart; a clock moved back opens no old reward and leaves the streak as it was; every seventh day adds the bonus.
/// </summary>
public class DailyProgressTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tallyfoss-dailyprogress").FullName;
    private static readonly DateOnly Day = new(2027, 1, 4);

    public void Dispose()
    {
        StoredSettings.Store = new MemorySettings();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>A game started again on the same data folder: a new store that reads what the last one saved.</summary>
    private void Restart()
    {
        StoredSettings.Flush();
        StoredSettings.Store = new SettingsStore(_dir);
    }

    [Fact]
    public void ADaysCoinsArePaidOnceAndItsBestStarsKept()
    {
        Restart();
        Assert.Equal(200, DailyProgress.RecordWin(Day, 2));
        Assert.Equal(0, DailyProgress.RecordWin(Day, 3));
        Assert.Equal(0, DailyProgress.RecordWin(Day, 1));
        Assert.Equal(3, DailyProgress.BestStars(Day));
        Restart();
        Assert.Equal(0, DailyProgress.RecordWin(Day, 3));
        Assert.Equal((3, 0), (DailyProgress.BestStars(Day), DailyProgress.BestStars(Day.AddDays(1))));
        Assert.Equal(100, DailyProgress.RecordWin(Day.AddDays(1), 1));
    }

    [Fact]
    public void TheStreakSurvivesARestartAndAClockMovedBackOpensNothingTwice()
    {
        Restart();
        for (int i = 0; i < 3; i++) Assert.Equal(300, DailyProgress.RecordWin(Day.AddDays(i), 3));
        Restart();
        Assert.Equal(3, DailyProgress.Streak(Day.AddDays(2)));
        // the clock moved back a day, and to before the first win: days already paid pay nothing, the streak stands
        Assert.Equal(3, DailyProgress.Streak(Day.AddDays(1)));
        Assert.Equal(0, DailyProgress.RecordWin(Day.AddDays(1), 3));
        Assert.Equal(0, DailyProgress.RecordWin(Day.AddDays(-5), 3));
        Restart();
        Assert.Equal(3, DailyProgress.Streak(Day.AddDays(2)));
        // the clock put right: the next day carries the streak on
        Assert.Equal(300, DailyProgress.RecordWin(Day.AddDays(3), 3));
        Assert.Equal(4, DailyProgress.Streak(Day.AddDays(3)));
        // a day missed breaks it: shown as 0 until the next win starts a new one
        Assert.Equal(0, DailyProgress.Streak(Day.AddDays(5)));
        Assert.Equal(200, DailyProgress.RecordWin(Day.AddDays(5), 2));
        Assert.Equal(1, DailyProgress.Streak(Day.AddDays(5)));
    }

    [Fact]
    public void EverySeventhDayInARowAddsTheBonus()
    {
        Restart();
        var paid = Enumerable.Range(0, 14).Select(i => DailyProgress.RecordWin(Day.AddDays(i), 1)).ToArray();
        Assert.Equal(100 + DailyProgress.StreakBonus, paid[6]);
        Assert.Equal(100 + DailyProgress.StreakBonus, paid[13]);
        Assert.All(paid.Where((_, i) => i != 6 && i != 13), p => Assert.Equal(100, p));
    }

    /// <summary>
    /// The whole game, a process a run: `--daily` proves the day in a child process, its saved script wins it, and the
    /// stored record carries over from run to run, with the clock moved on and back.
    /// </summary>
    [Fact]
    public void PlayedRunAfterRunTheDayPaysOnceAndTheStreakRisesByADay()
    {
        var folder = Path.Combine(_dir, "game");
        JsonObject Play(DateOnly day, DateOnly clock)
        {
            var name = DailyLevels.DayName(day);
            // the first run proves the day; the script the proof saved wins it
            if (!File.Exists(Path.Combine(folder, "data", "daily", name + ".win.txt")))
                GameWindow.RunHeadless($"--daily {name} --now {DailyLevels.DayName(clock)}T08:00:00Z --until 1", folder);
            var script = Path.Combine(folder, "data", "daily", name + ".win.txt");
            return GameWindow.RunHeadless($"--daily {name} --now {DailyLevels.DayName(clock)}T08:00:00Z --script \"{script}\" --until 15", folder);
        }
        int Int(JsonObject dump, string key) => dump["settings"]![key]?.GetValue<int>() ?? 0;

        var first = Play(Day, Day);
        Assert.Equal("GamePlay_Daily", (string?)first["scene"]!["name"]);
        Assert.Equal("Won", (string?)first["session"]!["gameState"]);
        int coins = Int(first, "coins");
        Assert.Equal(100 * Int(first, DailyProgress.BestStarsKey), coins);
        Assert.True(coins > 0);
        Assert.Equal(1, Int(first, DailyProgress.StreakKey));
        // the attempt was recorded as one at that day's level, and plays back to the same win
        var attempt = Directory.GetFiles(Path.Combine(folder, "state", "replays"), "attempt-*.txt")
            .Single(f => File.ReadAllText(f).Contains("# daily 2027-01-04\n", StringComparison.Ordinal) && File.ReadAllText(f).Contains(" up ", StringComparison.Ordinal));
        var replayed = GameWindow.RunHeadless($"--replay \"{attempt}\" --until 15", Path.Combine(_dir, "replay"));
        Assert.Equal(("GamePlay_Daily", "Won"), ((string?)replayed["scene"]!["name"], (string?)replayed["session"]!["gameState"]));
        // the same day again: no coins; the world's own stars untouched by the daily level
        var again = Play(Day, Day);
        Assert.Equal(coins, Int(again, "coins"));
        Assert.Null(again["settings"]!["_levelStars0"]);
        var next = Play(Day.AddDays(1), Day.AddDays(1));
        Assert.Equal(2, Int(next, DailyProgress.StreakKey));
        int after = Int(next, "coins");
        Assert.True(after > coins);
        // the clock moved back to the first day and that day's level played and won again: nothing paid
        var back = Play(Day, Day);
        Assert.Equal((after, 2), (Int(back, "coins"), Int(back, DailyProgress.StreakKey)));
    }
}
