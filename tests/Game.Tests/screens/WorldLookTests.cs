using Tallyfoss.Engine;

namespace Tallyfoss.Game.Tests.screens;

/// <summary>
/// Each world's gameplay scenes wear that world's look: its background layers, its ground and its tune, from
/// the world's scene file; the tune carries on through the world's scenes and the menus bring back their own.
/// </summary>
public class WorldLookTests
{
    public static TheoryData<int, string, string, string> Looks() => new()
    {
        { 0, "w0", "ground_tile", "music_w0" },
        { 1, "w1", "ground_beach", "music_w1" },
        { 2, "w2", "ground_desert", "music_w2" },
        { 3, "w3", "ground_snow", "music_w3" },
        { 4, "w4", "ground_city", "music_w4" },
    };

    [Theory]
    [MemberData(nameof(Looks))]
    public void AWorldsGameplayScenesShowItsLayersGroundAndMusic(int world, string layers, string ground, string music)
    {
        using var f = new MenuFixture(realGameplay: true);
        GameLauncher.LoadStart(f.Runtime, GameScenes.LevelSelection);
        f.Frames(3);
        Assert.Equal("music_menu", SoundsHandler.Instance!.MusicSource!.clip!.name);

        WorldSelectionHandler.worldSelected = world;
        Global.CurrentLeveltoPlay = 0;
        AudioSource.History.Clear();
        f.Load(GameScenes.GameplaySceneName(world, 0));
        f.Frames(3);
        foreach (var layer in new[] { "far", "mid", "near" })
            Assert.Equal($"{layers}_bg_{layer}", Sprite("Background" + char.ToUpperInvariant(layer[0]) + layer[1..]));
        Assert.Equal(ground, Sprite("Ground"));
        Assert.Equal(music, SoundsHandler.Instance!.MusicSource!.clip!.name);
        // the pictures and the tune are there to be drawn and played (the fixture stands in for every picture name)
        var content = new ContentStore(ContentPaths.Root);
        foreach (var name in new[] { ground, $"{layers}_bg_far", $"{layers}_bg_mid", $"{layers}_bg_near" })
            Assert.True(content.HasSprite(name), $"no picture {name} under content/art");
        Assert.NotNull(content.GetClip(music).Path);
        Assert.True(SoundsHandler.Instance.MusicSource.isPlaying);

        // the next scene of the same world (here the same one again) does not start the tune over
        f.Load(GameScenes.GameplaySceneName(world, 0));
        f.Frames(3);
        Assert.Single(AudioSource.History, h => h.clip == music);

        f.Load(GameScenes.LevelSelection);
        f.Frames(3);
        Assert.Equal("music_menu", SoundsHandler.Instance!.MusicSource!.clip!.name);
        Assert.Empty(f.Errors);
    }

    [Theory]
    [InlineData(0, 3, "platform")]
    [InlineData(3, 0, "platform_snow")]
    [InlineData(4, 4, "platform_city")]
    public void AWorldsLedgesWearItsOwnPicture(int world, int level, string ledge)
    {
        // each of these levels has ledges
        using var f = new MenuFixture(realGameplay: true);
        WorldSelectionHandler.worldSelected = world;
        Global.CurrentLeveltoPlay = level;
        f.Load(GameScenes.GameplaySceneName(world, 0));
        f.Frames(2);
        var shown = GameObject.Find(GameScenes.LevelsParentName)!.GetComponentsInChildren<SpriteRenderer>(includeInactive: true)
            .Select(r => r.sprite?.name ?? "").ToList();
        Assert.Contains(ledge, shown);
        foreach (var other in new[] { "platform", "platform_snow", "platform_city" }.Where(o => o != ledge))
            Assert.DoesNotContain(other, shown);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void NoTwoWorldsShareTheirBackgroundGroundOrTune()
    {
        using var f = new MenuFixture(realGameplay: true);
        GameLauncher.LoadStart(f.Runtime, GameScenes.LevelSelection);
        f.Frames(3);
        var looks = new List<(string far, string ground, string tune)>();
        for (int world = 0; world < WorldSelectionHandler.totalLevels.Length; world++)
        {
            WorldSelectionHandler.worldSelected = world;
            Global.CurrentLeveltoPlay = 0;
            f.Load(GameScenes.GameplaySceneName(world, 0));
            f.Frames(2);
            looks.Add((Sprite("BackgroundFar"), Sprite("Ground"), SoundsHandler.Instance!.MusicSource!.clip!.name));
        }
        Assert.Equal(looks.Count, looks.Select(l => l.far).Distinct().Count());
        Assert.Equal(looks.Count, looks.Select(l => l.ground).Distinct().Count());
        Assert.Equal(looks.Count, looks.Select(l => l.tune).Distinct().Count());
    }

    private static string Sprite(string path) => GameObject.Find(path)!.GetComponent<SpriteRenderer>()!.sprite!.name;
}
