using Tallyfoss.Engine;

namespace Tallyfoss.Game;

/// <summary>The world page. Its selection statics live for the run and are never saved.</summary>
public class WorldSelectionHandler : Behaviour
{
    /// <summary>Levels per world.</summary>
    public static int[] totalLevels = { 80, 30, 20, 20, 20 };

    /// <summary>The world being played or browsed.</summary>
    public static int worldSelected = 0;

    /// <summary>Always 0: only the key of the level result mark and diagnostic lines use it.</summary>
    public static int worldNumb = 0;
}
