/*
 * Loads gameplay scenes by name through a MenuFixture, runs two frames, then compares the sprite
 * names on the three background layers and the ground with those listed for that scene.
 */
using Tallyfoss.Engine;
using Tallyfoss.Game.Tests.screens;

namespace Tallyfoss.Game.Tests.levels;

/// <summary>World 0 moves on from the meadow as it goes; every scene keeps the meadow's ground, and other worlds keep their own look.</summary>
public class WorldBackdropTests
{
    /// <summary>
    /// Layers change separately: scene 4 of world 0 swaps mid and near but keeps w0_bg_far, which
    /// gives way only in the row for scene 12. Pairs such as 4 and 7 check that a look holds across
    /// later scenes.
    /// </summary>
    [Theory]
    [InlineData("GamePlay_W0_0", "w0_bg_far", "w0_bg_mid", "w0_bg_near", "ground_tile")]
    [InlineData("GamePlay_W0_3", "w0_bg_far", "w0_bg_mid", "w0_bg_near", "ground_tile")]
    [InlineData("GamePlay_W0_4", "w0_bg_far", "w0_farm_bg_mid", "w0_farm_bg_near", "ground_tile")]
    [InlineData("GamePlay_W0_7", "w0_bg_far", "w0_farm_bg_mid", "w0_farm_bg_near", "ground_tile")]
    [InlineData("GamePlay_W0_8", "w0_bg_far", "w0_orchard_bg_mid", "w0_orchard_bg_near", "ground_tile")]
    [InlineData("GamePlay_W0_12", "w0_mill_bg_far", "w0_mill_bg_mid", "w0_mill_bg_near", "ground_tile")]
    [InlineData("GamePlay_W0_15", "w0_mill_bg_far", "w0_mill_bg_mid", "w0_mill_bg_near", "ground_tile")]
    [InlineData("GamePlay_W1_1", "w1_bg_far", "w1_bg_mid", "w1_bg_near", "ground_beach")]
    public void EachSceneWearsTheLookOfTheLatestSceneThatStartsOne(string scene, string far, string mid, string near, string ground)
    {
        using var f = new MenuFixture(realGameplay: true);
        f.Load(scene);
        f.Frames(2);
        // A missing renderer or sprite throws here, failing the case before the comparison.
        string Sprite(string name) => f.Find("Gameplay/" + name).GetComponent<SpriteRenderer>()!.sprite!.name;
        // Compared position by position, so both arrays must keep the order far, mid, near,
        // ground.
        Assert.Equal(new[] { far, mid, near, ground }, new[] { Sprite("BackgroundFar"), Sprite("BackgroundMid"), Sprite("BackgroundNear"), Sprite("Ground") });
    }
}
