using Tallyfoss.Engine;
using Tallyfoss.LevelCheck;

namespace Tallyfoss.Game.Tests.levels;

/// <summary>
/// Every level file has the winning script the level checker saved beside it, and that script still wins the
/// level: a change to physics, the slingshot, the session or a level that breaks a proven level fails here.
/// </summary>
public class WinningScriptTests : IDisposable
{
    public static TheoryData<int, int> Levels()
    {
        var data = new TheoryData<int, int>();
        for (int w = 0; w < WorldSelectionHandler.totalLevels.Length; w++)
            for (int l = 0; l < WorldSelectionHandler.totalLevels[w]; l++)
                if (File.Exists(GameScenes.LevelPath(w, l))) data.Add(w, l + 1);
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void TheSavedScriptStillWinsTheLevel(int world, int number)
    {
        var levelPath = GameScenes.LevelPath(world, number - 1);
        var scriptPath = Path.ChangeExtension(levelPath, null) + ".win.txt";
        Assert.True(File.Exists(scriptPath), $"world {world} level {number}: no winning script {Path.GetFileName(scriptPath)}; run tools/LevelCheck --world {world} --level {number}");
        var (won, throws, stars) = LevelRun.Replay(world, number - 1, File.ReadAllText(scriptPath));
        Assert.True(won, $"world {world} level {number} ({Path.GetFileName(levelPath)}) is no longer won by {Path.GetFileName(scriptPath)} (bottles down {Global.count} of {Global.target} after {throws} throws)");
        Assert.Equal(LevelSaysStars(scriptPath), stars);
    }

    [Theory]
    [InlineData(900, 800)]
    [InlineData(1080, 1920)]
    public void AWindowSizeLeftByAnEarlierTestDoesNotMoveTheThrows(int width, int height)
    {
        // world 0 level 5's one winning throw misses when the pointer lands a pixel off
        Input.SetScreenSize(width, height);
        var script = Path.ChangeExtension(GameScenes.LevelPath(0, 4), null) + ".win.txt";
        var (won, _, _) = LevelRun.Replay(0, 4, File.ReadAllText(script));
        Assert.True(won, $"level 5 lost after a run at {width}x{height}");
    }

    /// <summary>The stars the checker saw, from the script's first line ("…, 3 stars.").</summary>
    private static int LevelSaysStars(string scriptPath)
    {
        var first = File.ReadLines(scriptPath).First();
        var words = first.Split(' ');
        int i = Array.FindIndex(words, w => w.StartsWith("stars", StringComparison.Ordinal));
        return i > 0 && int.TryParse(words[i - 1], out int s) ? s : -1;
    }

    public void Dispose()
    {
        LevelRun.CleanScratch();
        StoredSettingsReset();
    }

    private static void StoredSettingsReset() => Engine.Storage.StoredSettings.Store = new Engine.Storage.MemorySettings();
}
