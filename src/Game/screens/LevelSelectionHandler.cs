using Tallyfoss.Engine;

namespace Tallyfoss.Game;

/// <summary>The level page of a world. Its statics hold the open levels and stars of the world shown.</summary>
public class LevelSelectionHandler : Behaviour
{
    public static bool[] unlockedLevels = Array.Empty<bool>();
    public static int[] levelStars = Array.Empty<int>();
}
