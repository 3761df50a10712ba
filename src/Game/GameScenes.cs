using Tallyfoss.Engine;

namespace Tallyfoss.Game;

/// <summary>The game's scenes: names, the build order and how gameplay scenes are put together.</summary>
public static class GameScenes
{
    public const string Splash = "Splash";
    public const string MainMenu = "MainMenu";
    public const string LevelSelection = "LevelSelection";

    /// <summary>Each gameplay scene holds five consecutive levels of one world.</summary>
    public const int LevelsPerScene = 5;

    public static string GameplaySceneName(int world, int levelIndex) => "GamePlay_W" + world + "_" + (levelIndex / LevelsPerScene);

    public static DataSceneSource CreateSource()
    {
        var source = new DataSceneSource();
        return source;
    }
}
