using Tallyfoss.Engine;

namespace Tallyfoss.Game;

/// <summary>
/// What the editor keeps while the player leaves it for a moment (test play) and comes back: the level as it was, the
/// file it is saved as, and the file to open when the editor starts (`--editor FILE`). Like the level selection it is
/// the run's (<see cref="GameRun"/>) and is never saved: a new run starts with no layout, no test play and no verdict.
/// What a run is booted with (the file to open, a level file played as a world's first) comes in its
/// <see cref="LaunchOptions"/>, since anything set before the run exists goes with the stand-in state.
/// </summary>
public static class EditorSession
{
    public const string SceneName = "LevelEditor";

    /// <summary>The level's text when the editor was left, taken back when it opens again; null: start anew.</summary>
    public static string? Layout { get => GameRun.Current.editorLayout; set => GameRun.Current.editorLayout = value; }

    /// <summary>The player's levels file the layout was last saved as or opened from (a file name of <see cref="UserLevels"/>), or null.</summary>
    public static string? SavedAs { get => GameRun.Current.editorSavedAs; set => GameRun.Current.editorSavedAs = value; }

    /// <summary>A level file to open when the editor starts (from the command line), or null.</summary>
    public static string? OpenPath { get => GameRun.Current.editorOpenPath; set => GameRun.Current.editorOpenPath = value; }

    /// <summary>The level file being test-played as the first level of <see cref="TestPlayWorld"/>, or null when no test play is on.</summary>
    public static string? TestPlayFile { get => GameRun.Current.testPlayFile; set => GameRun.Current.testPlayFile = value; }

    public static int TestPlayWorld { get => GameRun.Current.testPlayWorld; set => GameRun.Current.testPlayWorld = value; }

    /// <summary>The stars the last test play was won with (0: not won).</summary>
    public static int TestPlayStars { get => GameRun.Current.testPlayStars; set => GameRun.Current.testPlayStars = value; }

    public static bool TestPlaying => TestPlayFile != null;

    /// <summary>The test play is the checker's winning throw played back (its stars are not the author's).</summary>
    public static bool Watching { get => GameRun.Current.watching; set => GameRun.Current.watching = value; }

    /// <summary>The author stopped the winning throw with Esc before it ended.</summary>
    public static bool WatchStopped { get => GameRun.Current.watchStopped; set => GameRun.Current.watchStopped = value; }

    /// <summary>The checker's verdict on <see cref="VerdictOf"/> (a level's text), kept while the editor is left for a test play or a watch.</summary>
    public static System.Text.Json.Nodes.JsonObject? Verdict { get => GameRun.Current.editorVerdict; set => GameRun.Current.editorVerdict = value; }

    public static string? VerdictOf { get => GameRun.Current.editorVerdictOf; set => GameRun.Current.editorVerdictOf = value; }

    /// <summary>The author stopped the winning throw: back to the editor, the layout as it was.</summary>
    public static void StopWatching()
    {
        WatchStopped = true;
        EndTestPlay();
    }

    /// <summary>The scene a play of one of the player's levels started on the world page goes back to, else null (the editor's test play).</summary>
    public static string? ReturnScene { get => GameRun.Current.editorReturnScene; set => GameRun.Current.editorReturnScene = value; }

    /// <summary>The player's levels file played from the world page, whose stars a win keeps.</summary>
    public static string? PlayedFile { get => GameRun.Current.editorPlayedFile; set => GameRun.Current.editorPlayedFile = value; }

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

    /// <summary>Starts the editor's session afresh within this run (a level played from the world page, a test's next case).</summary>
    public static void Reset()
    {
        var run = GameRun.Current;
        run.editorLayout = run.editorSavedAs = run.editorOpenPath = null;
        run.testPlayFile = null;
        run.testPlayWorld = run.testPlayStars = 0;
        run.watching = run.watchStopped = false;
        run.editorVerdict = null;
        run.editorVerdictOf = run.editorReturnScene = run.editorPlayedFile = null;
    }
}
