namespace Tallyfoss.Game;

/// <summary>
/// The daily level chosen to play, as <see cref="WorldSelectionHandler.worldSelected"/> is the world chosen: the
/// date, the proven level file and the world whose look it wears. Set by the world page's card, `--daily` and the
/// level checker before the daily scene loads; like the other selections it lives for the run and is never saved.
/// </summary>
public static class DailySelection
{
    public static DateOnly? Date;

    public static string? LevelPath;

    public static int LookWorld;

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
