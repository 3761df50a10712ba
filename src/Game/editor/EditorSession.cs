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

    /// <summary>Where the session goes when a test play ends (back, next, home): the editor, the layout as it was.</summary>
    public static void EndTestPlay()
    {
        TestPlayFile = null;
        SceneManager.LoadScene(SceneName);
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
        OpenPath = null;
    }
}
