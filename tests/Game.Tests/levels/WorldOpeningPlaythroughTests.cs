using Tallyfoss.Engine;
using Tallyfoss.Engine.Storage;

namespace Tallyfoss.Game.Tests.levels;

/// <summary>
/// A player one star short of the next world: a fresh install whose saved progress has the worlds before it open,
/// the world before it won two stars a level up to one star below its threshold, and the level after those open and
/// not yet played. Through the menus with pointer clicks, the next world's card is still locked; the player wins
/// that open level with its saved script, goes back from the complete panel, finds the world open, clicks its card
/// and its first level, and wins that too.
/// </summary>
public class WorldOpeningPlaythroughTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("world-opening-").FullName;
    private ScriptedPlayer? _player;

    private static int Required(int world) => world switch
    {
        1 => Global.World2ReqStars,
        2 => Global.World3ReqStars,
        3 => Global.World4ReqStars,
        _ => Global.World5ReqStars,
    };

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void OneStarShortAPlayerOpensTheNextWorldAndWinsItsFirstLevelThroughTheMenus(int world)
    {
        Global.ResetForNewRun();
        var thresholds = Enumerable.Range(1, world).Select(Required).ToArray();
        int crossing = Seed(world, thresholds);

        var p = _player = new ScriptedPlayer(_dir);
        p.Until(() => ScriptedPlayer.Active == GameScenes.MainMenu, 30, "the main menu after the splash");
        Assert.Equal(thresholds, Enumerable.Range(1, world).Select(Required).ToArray());
        p.Click("Canvas/Play");
        p.Until(() => ScriptedPlayer.Active == GameScenes.LevelSelection, 10, "level selection");

        Assert.True(Lock(world).activeSelf, $"world {world} is open one star short of its {Required(world)}");
        var click = p.ClickOn(() => CardButton(world), $"the locked card of world {world}");
        Assert.True(!click.OnTarget && click.Hit != null && click.Hit.StartsWith(Lock(world).Path, StringComparison.Ordinal), $"a click on the locked card lands on {click.Hit ?? "nothing"}");
        p.Frame();
        Assert.False(GameObject.Find($"Canvas/LevelPage{world}") is { activeInHierarchy: true }, $"the locked world {world} showed its levels");
        // the lock shows the clue instead: one star to go
        var clue = Card(world).GetChild(2);
        Assert.True(clue.gameObject.activeInHierarchy, "a click on the lock shows no clue");
        Assert.Contains(" 1 ", clue.GetChild(0).gameObject.GetComponent<Text>()!.text);

        // one more win in the world before it
        p.Click(() => CardButton(world - 1), $"the card of world {world - 1}");
        p.Click(() => LevelButton(world - 1, crossing), $"level {crossing + 1} of world {world - 1}");
        int gained = p.WinWithSavedScript(world - 1, crossing);
        Assert.InRange(gained, 1, 3);
        var panel = GameManager.Instance!.gameOverPanel!;
        p.Click(() => panel.transform.Find("Bottom/BackButton")?.gameObject, "Back on the complete panel");
        p.Until(() => ScriptedPlayer.Active == GameScenes.LevelSelection, 10, "level selection after the win");

        Assert.False(Lock(world).activeSelf, $"world {world} is still locked with {Required(world) - 1 + gained} stars in world {world - 1}");
        p.Click(() => CardButton(world), $"the card of world {world}");
        p.Click(() => LevelButton(world, 0), $"the first level of world {world}");
        int stars = p.WinWithSavedScript(world, 0);
        Assert.True(ScriptedPlayer.LevelWon);

        Assert.Equal(stars, StoredArrays.GetIntArray(StoredSettings.Store, LevelSelectionHandler.StarsKey(world), 0, WorldSelectionHandler.totalLevels[world])[0]);
        Assert.True(LevelSelectionHandler.LevelsUnlocked(world) >= 2, $"winning world {world}'s first level opens its second");
    }

    /// <summary>
    /// Writes the saved progress: each world before <paramref name="world"/> won two stars a level up to its threshold
    /// (one star short for the last of them), and the level after those open. Returns that level of the last world.
    /// </summary>
    private int Seed(int world, int[] thresholds)
    {
        var store = new SettingsStore(_dir);
        int next = 0;
        for (int w = 0; w < world; w++)
        {
            int n = WorldSelectionHandler.totalLevels[w];
            int want = w == world - 1 ? thresholds[w] - 1 : thresholds[w];
            var stars = new int[n];
            var open = new bool[n];
            int l = 0;
            for (; want > 0; l++)
            {
                stars[l] = Math.Min(2, want);
                want -= stars[l];
                open[l] = true;
            }
            Assert.True(l < n, $"world {w} has no level left to play below its threshold");
            open[l] = true;
            next = l;
            StoredArrays.SetIntArray(store, LevelSelectionHandler.StarsKey(w), stars);
            StoredArrays.SetBoolArray(store, LevelSelectionHandler.UnlockKey(w), open);
        }
        Assert.True(store.Flush());
        return next;
    }

    private static Transform Card(int world) => GameObject.Find("Canvas/WorldPage/WorldsScroll/WorldsContent")!.transform.GetChild(world);

    private static GameObject Lock(int world) => Card(world).GetChild(1).gameObject;

    private static GameObject? CardButton(int world) => ScriptedPlayer.Child(GameObject.Find("Canvas/WorldPage/WorldsScroll/WorldsContent"), world, 0);

    private static GameObject? LevelButton(int world, int level) => ScriptedPlayer.Child(GameObject.Find($"Canvas/LevelPage{world}/LevelsScroll/Levels"), level);

    public void Dispose()
    {
        _player?.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
