using Tallyfoss.Engine;

namespace Tallyfoss.Game.Tests.screens;

/// <summary>
/// The worlds open one after another by stars: one star short of the previous world's threshold a world stays
/// shut, at the threshold it opens, and its first level starts from its card, built from the world's level file.
/// </summary>
public class WorldOpeningTests
{
    private static int Required(int world) => world switch
    {
        1 => Global.World2ReqStars,
        2 => Global.World3ReqStars,
        3 => Global.World4ReqStars,
        _ => Global.World5ReqStars,
    };

    /// <summary>
    /// The thresholds a player meets: those the game starts with, and those of the bundled parameters file, which
    /// replaces them at start when no parameters address is set.
    /// </summary>
    private static int[] Thresholds(string source)
    {
        Global.ResetForNewRun();
        if (source == "at start") return new[] { Global.World2ReqStars, Global.World3ReqStars, Global.World4ReqStars, Global.World5ReqStars };
        var file = Path.Combine(ContentPaths.Root, Tallyfoss.Game.LocalAds.AdNetwork.Settings.bundledParameters);
        var c = JsonRecords.FromJson<GameConfig>(File.ReadAllText(file))!;
        return new[] { c.World2ReqStars, c.World3ReqStars, c.World4ReqStars, c.World5ReqStars };
    }

    [Theory]
    [InlineData("at start")]
    [InlineData("bundled parameters")]
    public void APlayerWinningWithTwoStarsOnAverageOpensEachWorldBeforeFinishingThePreviousOne(string source)
    {
        var required = Thresholds(source);
        Assert.Equal(new[] { 50, 30, 20, 20 }, required);
        for (int w = 1; w < WorldSelectionHandler.totalLevels.Length; w++)
        {
            // the levels the game has, counted from the level files
            int levels = Enumerable.Range(0, 1000).TakeWhile(l => File.Exists(GameScenes.LevelPath(w - 1, l))).Count();
            Assert.Equal(WorldSelectionHandler.totalLevels[w - 1], levels);
            // two stars a level, in order: the level whose win brings the stars for the next world
            int opensAfter = (required[w - 1] + 1) / 2;
            Assert.True(opensAfter < levels,
                $"{source}: world {w} needs {required[w - 1]} stars; two stars a level bring them after level {opensAfter} of world {w - 1}'s {levels}, not before its last");
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void AWorldOpensAtItsThresholdAndItsFirstLevelStartsFromItsCard(int world)
    {
        using var f = new MenuFixture(realGameplay: true);
        Global.ResetForNewRun();
        StoreStars(f, world - 1, Required(world) - 1);
        f.Load(GameScenes.LevelSelection);
        f.Frames(1);
        Assert.True(Card(world).GetChild(1).gameObject.activeSelf, "one star short, the world should still be shut");

        StoreStars(f, world - 1, Required(world));
        f.Load(GameScenes.LevelSelection);
        f.Frames(1);
        Assert.False(Card(world).GetChild(1).gameObject.activeSelf, "at the threshold the world should open");
        Assert.True(f.Press(Card(world).GetChild(0).gameObject));
        f.Frames(1);
        var first = f.Find($"Canvas/LevelPage{world}/LevelsScroll/Levels").transform.GetChild(0);
        Assert.True(f.Press(first.gameObject));
        f.Frames(3);

        Assert.Equal(GameScenes.GameplaySceneName(world, 0), f.ActiveScene);
        var level = LevelFile.Read(GameScenes.LevelPath(world, 0), LevelKinds.Load());
        Assert.Equal(level.BallCount, GameManager.Instance!.Level_ballCount[0]);
        var raw = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(GameScenes.LevelPath(world, 0)))!["objects"]!.AsArray();
        int bottles = raw.Count(o => o!["kind"]!.GetValue<string>() == "bottle");
        Assert.Equal(bottles, GameObject.FindGameObjectsWithTag("pig").Count(p => p.activeInHierarchy));
        Assert.True(f.Errors.Count == 0, string.Join("\n", f.Errors));
    }

    private static Transform Card(int world) => GameObject.Find("Canvas/WorldPage/WorldsScroll/WorldsContent")!.transform.GetChild(world);

    /// <summary>The stars spread three to a level over the first levels of a world, those levels open.</summary>
    private static void StoreStars(MenuFixture f, int world, int stars)
    {
        int n = WorldSelectionHandler.totalLevels[world];
        var perLevel = new int[n];
        var open = new bool[n];
        for (int i = 0; i < n && stars > 0; i++)
        {
            perLevel[i] = Math.Min(3, stars);
            stars -= perLevel[i];
            open[i] = true;
        }
        StoredArrays.SetIntArray(f.Settings, LevelSelectionHandler.StarsKey(world), perLevel);
        StoredArrays.SetBoolArray(f.Settings, LevelSelectionHandler.UnlockKey(world), open);
    }
}
