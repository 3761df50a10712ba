/*
 * Shifts the camera sideways by 4 in either direction in the real gameplay scene and checks how
 * far the three background layers appear to move on screen.
 */
using Microsoft.Xna.Framework;
using Tallyfoss.Engine;
using Tallyfoss.Game.Tests.screens;

namespace Tallyfoss.Game.Tests.slingshot;

public class ParallaxTests
{
    [Theory]
    [InlineData(4f)]
    [InlineData(-4f)]
    public void OnScreenTheFarLayerDriftsLeastAndNoLayerMovesAgainstTheWorld(float cameraMove)
    {
        using var f = new MenuFixture(realGameplay: true);
        f.Load("GamePlay_W0_0");
        var gm = GameManager.Instance!;
        for (int i = 0; i < 600 && gm.gameState != GameState.Playing; i++) f.Frames(1);
        f.Frames(10);
        string[] layers = { "BackgroundFar", "BackgroundMid", "BackgroundNear" };
        var before = layers.Select(n => f.Find("Gameplay/" + n).transform.position.X).ToArray();
        var cam = Camera.main!.transform;
        cam.position += new Vector3(cameraMove, 0, 0);
        f.Frames(1);
        // how far each layer moves on screen, as a share of how far the ground moves there (-cameraMove)
        var drift = layers.Select((n, i) => (f.Find("Gameplay/" + n).transform.position.X - before[i] - cameraMove) / -cameraMove).ToArray();
        // With the camera moved by 4 and a layer by 3, the share is (3 - 4) / -4 = 0.25; 0 would
        // be glued to the screen and 1 fixed to the ground.
        foreach (var d in drift) Assert.InRange(d, 0.01f, 0.99f);
        Assert.True(drift[0] < drift[1] && drift[1] < drift[2], "far, mid, near drift " + string.Join(", ", drift));
    }
}
