using System.Globalization;
using System.Text.RegularExpressions;

namespace Tallyfoss.Game;

/// <summary>
/// How many levels each world has: the highest number among its level files (content/levels/w&lt;W&gt;/level_&lt;LL&gt;.json),
/// so a designer adds a level by adding its file. A number missing below the highest is a level not in the game yet
/// (its button says "Coming soon"), as before.
/// </summary>
public static partial class WorldLevels
{
    /// <summary>The worlds of the game: the world page, its pictures and the stars that open each are written for five.</summary>
    public const int Worlds = 5;

    /// <summary>The highest level number counted: a stray file numbered beyond it is not a level.</summary>
    public const int MaxPerWorld = 500;

    [GeneratedRegex(@"^level_(\d{2,3})\.json$", RegexOptions.CultureInvariant)]
    private static partial Regex LevelFileName();

    /// <summary>Levels per world under the given levels folder (default: the content folder's).</summary>
    public static int[] Count(string? levelsFolder = null)
    {
        levelsFolder ??= Path.Combine(Engine.ContentPaths.Root, "levels");
        var counts = new int[Worlds];
        for (int w = 0; w < Worlds; w++) counts[w] = CountIn(Path.Combine(levelsFolder, "w" + w));
        return counts;
    }

    /// <summary>The highest level number among the level files in a folder; 0 for a folder without any (or none at all).</summary>
    public static int CountIn(string folder)
    {
        int highest = 0;
        try
        {
            if (!Directory.Exists(folder)) return 0;
            foreach (var file in Directory.EnumerateFiles(folder, "level_*.json"))
            {
                var m = LevelFileName().Match(Path.GetFileName(file));
                if (m.Success && int.TryParse(m.Groups[1].Value, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n <= MaxPerWorld)
                    highest = Math.Max(highest, n);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Engine.Log.Warning($"levels: counting the level files of {folder}: {e}");
        }
        return highest;
    }
}
