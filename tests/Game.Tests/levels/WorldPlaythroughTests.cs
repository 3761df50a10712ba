using Tallyfoss.Engine;
using Tallyfoss.Engine.Storage;

namespace Tallyfoss.Game.Tests.levels;

/// <summary>
/// A new player on a fresh install goes from the splash through the main menu and the world page to level 1,
/// wins it with its saved winning script, presses Next, and so on through the whole first world; Next after
/// its last level goes on to the second world's first level. The game is booted as the executable boots it
/// headless (with --no-ads), with nothing stored.
/// </summary>
public class WorldPlaythroughTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("playthrough-").FullName;
    private ScriptedPlayer? _player;

    [Fact]
    public void AFreshInstallWinsEveryLevelOfTheFirstWorldInOrderThroughTheMenus()
    {
        const int world = 0;
        int levels = WorldSelectionHandler.totalLevels[world];
        for (int l = 0; l < levels; l++)
            Assert.True(File.Exists(GameScenes.LevelPath(world, l)), $"world {world} has no level {l + 1}");

        var p = _player = new ScriptedPlayer(_dir);
        p.Until(() => ScriptedPlayer.Active == GameScenes.MainMenu, 30, "the main menu after the splash");
        p.PressWhenReady("Canvas/Play");
        p.Until(() => ScriptedPlayer.Active == GameScenes.LevelSelection, 10, "level selection");
        p.PressWhenReady(() => ScriptedPlayer.Child(GameObject.Find("Canvas/WorldPage/WorldsScroll/WorldsContent"), world, 0));
        p.PressWhenReady(() => ScriptedPlayer.Child(GameObject.Find("Canvas/LevelPage" + world + "/LevelsScroll/Levels"), 0));

        int expectedStars = 0;
        for (int l = 0; l < levels; l++)
        {
            expectedStars += p.WinWithSavedScript(world, l);
            var session = GameManager.Instance!;
            p.PressWhenReady(() => session.levelup, $"Next on level {l + 1}");
            // the continue offer may come first: decline it (or let its countdown run out), and the next level loads all the same
            p.Until(() =>
            {
                if (Global.CurrentLeveltoPlay != l || WorldSelectionHandler.worldSelected != world) return true;
                if (OfferOpen(session) && GameObject.Find("UI/RewardPanel/Panel/ContinueCloseButton") is { activeInHierarchy: true } no) UiSystem.Instance?.Press(no);
                return false;
            }, 20, $"the level after level {l + 1}");
        }

        p.Until(() => ScriptedPlayer.Active == GameScenes.GameplaySceneName(world + 1, 0), 10, "the next world's first level");
        Assert.Equal(world + 1, WorldSelectionHandler.worldSelected);
        Assert.Equal(0, Global.CurrentLeveltoPlay);

        var stars = StoredArrays.GetIntArray(StoredSettings.Store, "_levelStars" + world, 0, levels);
        Assert.Equal(levels, stars.Length);
        Assert.All(stars, s => Assert.InRange(s, 1, 3));
        Assert.Equal(expectedStars, stars.Sum());
        Assert.True(LevelSelectionHandler.LevelsUnlocked(world) == levels, "every level of the world is open");
        Assert.True(stars.Sum() >= Global.World2ReqStars, $"{stars.Sum()} stars do not open the next world ({Global.World2ReqStars} needed)");
    }

    private static bool OfferOpen(GameManager s) => s && s.rewardCanvas && s.rewardCanvas!.activeInHierarchy;

    public void Dispose()
    {
        _player?.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
