namespace Tallyfoss.Game;

/// <summary>
/// The daily level chosen to play, as <see cref="WorldSelectionHandler.worldSelected"/> is the world chosen: the
/// date, the proven level file and the world whose look it wears. Set by the world page's card, `--daily` and the
/// level checker before the daily scene loads; like the other selections it is the run's (<see cref="GameRun"/>) and
/// is never saved, so a run that plays a world's level after another played the daily one finds none chosen.
/// </summary>
public static class DailySelection
{
    public static DateOnly? Date { get => GameRun.Current.dailyDate; set => GameRun.Current.dailyDate = value; }

    public static string? LevelPath { get => GameRun.Current.dailyLevelPath; set => GameRun.Current.dailyLevelPath = value; }

    public static int LookWorld { get => GameRun.Current.dailyLookWorld; set => GameRun.Current.dailyLookWorld = value; }

    public static void Set(DateOnly date, string levelPath, int lookWorld)
    {
        Date = date;
        LevelPath = levelPath;
        LookWorld = Math.Clamp(lookWorld, 0, WorldSelectionHandler.totalLevels.Length - 1);
    }

    public static void Clear()
    {
        Date = null;
        LevelPath = null;
        LookWorld = 0;
    }
}
