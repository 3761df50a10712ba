using Tallyfoss.Engine;

namespace Tallyfoss.Game;

/// <summary>
/// What the editor keeps while the player leaves it for a moment (test play) and comes back: the level as it was, the
/// file it is saved as, and the file to open when the editor starts (`--editor FILE`). Like the level selection's
/// statics it lives for the run and is never saved; the editor scene is its only reader and writer.
/// </summary>
public static class EditorSession
{
    public const string SceneName = "LevelEditor";

    /// <summary>The level's text when the editor was left, taken back when it opens again; null: start anew.</summary>
    public static string? Layout;

    /// <summary>The player's levels file the layout was last saved as or opened from (a file name of <see cref="UserLevels"/>), or null.</summary>
    public static string? SavedAs;

    /// <summary>A level file to open when the editor starts (from the command line), or null.</summary>
    public static string? OpenPath;

    /// <summary>The level file being test-played as the first level of <see cref="TestPlayWorld"/>, or null when no test play is on.</summary>
    public static string? TestPlayFile;

    public static int TestPlayWorld;

    /// <summary>The stars the last test play was won with (0: not won).</summary>
    public static int TestPlayStars;

    public static bool TestPlaying => TestPlayFile != null;

    /// <summary>The test play is the checker's winning throw played back (its stars are not the author's).</summary>
    public static bool Watching;

    /// <summary>The author stopped the winning throw with Esc before it ended.</summary>
    public static bool WatchStopped;

    /// <summary>The checker's verdict on <see cref="VerdictOf"/> (a level's text), kept while the editor is left for a test play or a watch.</summary>
    public static System.Text.Json.Nodes.JsonObject? Verdict;

    public static string? VerdictOf;

    /// <summary>The author stopped the winning throw: back to the editor, the layout as it was.</summary>
    public static void StopWatching()
    {
        WatchStopped = true;
        EndTestPlay();
    }

    /// <summary>The scene a play of one of the player's levels started on the world page goes back to, else null (the editor's test play).</summary>
    public static string? ReturnScene;

    /// <summary>The player's levels file played from the world page, whose stars a win keeps.</summary>
    public static string? PlayedFile;

    /// <summary>Where the session goes when a test play ends (back, next, home): the editor, the layout as it was; or the page it started from.</summary>
    public static void EndTestPlay()
    {
        TestPlayFile = null;
        if (ReturnScene is string back)
        {
            if (PlayedFile is string file && TestPlayStars > 0)
            {
                try { UserLevels.OfThisRun().RecordStars(file, TestPlayStars); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
                {
                    Log.Warning($"my levels: keeping the stars of {file}: {e}");
                }
            }
            ReturnScene = PlayedFile = null;
            TestPlayStars = 0;
            SceneManager.LoadScene(back);
            return;
        }
        SceneManager.LoadScene(SceneName);
    }

    /// <summary>Plays one of the player's levels (a file of <see cref="UserLevels"/>) as the first level of a world, from the world page.</summary>
    public static void PlayFromCard(string path, string file, int world)
    {
        TestPlayFile = path;
        TestPlayWorld = world;
        TestPlayStars = 0;
        PlayedFile = file;
        ReturnScene = GameScenes.LevelSelection;
        WorldSelectionHandler.worldSelected = world;
        Global.CurrentLeveltoPlay = 0;
        SceneManager.LoadScene(GameScenes.GameplaySceneName(world, 0));
    }

    public static void Reset()
    {
        TestPlayFile = null;
        TestPlayWorld = 0;
        TestPlayStars = 0;
        Watching = false;
        WatchStopped = false;
        Verdict = null;
        VerdictOf = null;
        Layout = null;
        SavedAs = null;
        ReturnScene = PlayedFile = null;
        OpenPath = null;
    }
}
