using Tallyfoss.Engine;
using Tallyfoss.Engine.Storage;

namespace Tallyfoss.Game;

/// <summary>The stored-progress writers of the level pages: open levels and best stars.</summary>
public partial class LevelSelectionHandler
{
    private static int LevelsIn(int world)
        => world >= 0 && world < WorldSelectionHandler.totalLevels.Length ? WorldSelectionHandler.totalLevels[world] : 0;

    /// <summary>Opens <paramref name="level"/> of the selected world in the stored progress (written even when already open).</summary>
    public static void UnlockLevel(int level)
    {
        int w = WorldSelectionHandler.worldSelected;
        string key = "_unlockedlevels" + w;
        unlockedLevels = StoredProgress.Bools(key, false, LevelsIn(w));
        // the array is always the world's length; only a level outside the world is refused
        if (level < 0 || level >= unlockedLevels.Length)
        {
            Log.Warning(key + " has no entry " + level + "; the level stays as stored");
            return;
        }
        unlockedLevels[level] = true;
        StoredArrays.SetBoolArray(StoredSettings.Store, key, unlockedLevels);
    }

    /// <summary>The stored best stars of a level of a world (0 for a level outside it); the shared copy is left as it is.</summary>
    public static int StoredStars(int world, int level)
    {
        var stored = StoredProgress.Ints(StarsKey(world), 0, LevelsIn(world));
        return level >= 0 && level < stored.Length ? stored[level] : 0;
    }

    /// <summary>Stores <paramref name="stars"/> for a level when it beats the stored best; stored stars never go down.</summary>
    public static void SetStarsOfLevel(int level, int worldno, int stars)
    {
        string key = "_levelStars" + worldno;
        levelStars = StoredProgress.Ints(key, 0, LevelsIn(worldno));
        if (level < 0 || level >= levelStars.Length)
        {
            Log.Warning(key + " has no entry " + level + "; the stars stay as stored");
            return;
        }
        if (levelStars[level] < stars)
        {
            levelStars[level] = stars;
            StoredArrays.SetIntArray(StoredSettings.Store, key, levelStars);
        }
    }
}
