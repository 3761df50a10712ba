using Tallyfoss.Engine;
using Tallyfoss.Engine.Storage;

namespace Tallyfoss.Game;

/// <summary>
/// The daily level's record in the stored settings, under keys of its own: the day of the last win and the streak of
/// days in a row won (<see cref="LastWonKey"/>, <see cref="StreakKey"/>), today's best stars (<see cref="BestDayKey"/>,
/// <see cref="BestStarsKey"/>) and the latest day whose coins were paid (<see cref="PaidDayKey"/>). Days are day numbers
/// of the UTC calendar. A day's coins are paid once, on its first win, and only for a day after every day paid before:
/// a clock moved back (or forward and back again) finds its days paid and pays nothing, and leaves the streak alone.
/// </summary>
public static class DailyProgress
{
    public const string LastWonKey = "dailyLastWon";
    public const string StreakKey = "dailyStreak";
    public const string BestDayKey = "dailyBestDay";
    public const string BestStarsKey = "dailyBestStars";
    public const string PaidDayKey = "dailyPaidDay";

    /// <summary>Coins for each star of a first win, as a level pays.</summary>
    public const int CoinsPerStar = 100;

    /// <summary>Every seventh day in a row won adds this.</summary>
    public const int StreakBonus = 500;

    public const int StreakBonusEvery = 7;

    private static int Day(DateOnly d) => d.DayNumber;

    /// <summary>Stars of the day's best win (0 before one).</summary>
    public static int BestStars(DateOnly today)
        => StoredSettings.GetInt(BestDayKey, -1) == Day(today) ? Math.Clamp(StoredSettings.GetInt(BestStarsKey, 0), 0, 3) : 0;

    /// <summary>Days in a row won up to today (or yesterday, while today can still keep it going); 0 once a day was missed.</summary>
    public static int Streak(DateOnly today)
    {
        int last = StoredSettings.GetInt(LastWonKey, int.MinValue);
        int streak = Math.Max(0, StoredSettings.GetInt(StreakKey, 0));
        if (last == int.MinValue) return 0;
        int gap = Day(today) - last;
        // a clock moved back shows the streak as it stands: it is the player's, and no win of an old day adds to it
        return gap <= 1 ? streak : 0;
    }

    /// <summary>
    /// Records a win of the day's level on <paramref name="day"/> (the day the clock says) with <paramref name="stars"/>
    /// stars; returns the coins it pays (0 but for a day's first win).
    /// </summary>
    public static int RecordWin(DateOnly day, int stars)
    {
        stars = Math.Clamp(stars, 0, 3);
        int d = Day(day);
        int bestDay = StoredSettings.GetInt(BestDayKey, -1);
        if (d > bestDay) { StoredSettings.SetInt(BestDayKey, d); StoredSettings.SetInt(BestStarsKey, stars); }
        else if (d == bestDay && stars > StoredSettings.GetInt(BestStarsKey, 0)) StoredSettings.SetInt(BestStarsKey, stars);
        int paid = StoredSettings.GetInt(PaidDayKey, int.MinValue);
        if (d <= paid) return 0;
        int last = StoredSettings.GetInt(LastWonKey, int.MinValue);
        int streak = last != int.MinValue && d - last == 1 ? Math.Max(0, StoredSettings.GetInt(StreakKey, 0)) + 1 : 1;
        StoredSettings.SetInt(LastWonKey, d);
        StoredSettings.SetInt(StreakKey, streak);
        StoredSettings.SetInt(PaidDayKey, d);
        int coins = CoinsPerStar * stars + (streak % StreakBonusEvery == 0 ? StreakBonus : 0);
        Log.Info($"daily level: {DailyLevels.DayName(day)} won with {stars} star(s), streak {streak}, {coins} coins");
        return coins;
    }
}
