using Tallyfoss.Engine;
using Tallyfoss.LevelCheck;

namespace Tallyfoss.Game.Tests.levels;

/// <summary>
/// The sea of the seaside levels: a bottle that drops into the water loses the level even though it lands on
/// the sand under it, while balls and blocks sink through and change nothing.
/// </summary>
public class WaterTests : IDisposable
{
    // "Low tide": the sea runs under the pier, two bottles stand near its far end
    private const int World = 1, Level = 3;

    [Fact]
    public void ABottleKnockedIntoTheSeaLosesTheLevel()
    {
        using var run = new LevelRun(World, Level, "");
        run.RunUntil(() => run.ReadyToThrow, 10);
        var water = GameObject.FindGameObjectsWithTag("water").Single();
        var bottle = GameObject.FindGameObjectsWithTag("pig").First();
        // tipped off the front of the deck: it falls through the water onto the sand
        bottle.transform.position = water.transform.position + new Microsoft.Xna.Framework.Vector3(0, 1.2f, 0);
        run.RunUntil(() => run.Session!.gameState == GameState.Lost, run.Time + 3);
        Assert.Equal(GameState.Lost, run.Session!.gameState);
        Assert.False(run.Won);
    }

    [Fact]
    public void BallsAndBlocksSinkThroughTheWaterHarmlessly()
    {
        using var run = new LevelRun(World, Level, "");
        run.RunUntil(() => run.ReadyToThrow, 10);
        var water = GameObject.FindGameObjectsWithTag("water").Single();
        var box = GameObject.FindGameObjectsWithTag("Brick").Select(b => b.GetComponent<Rigidbody2D>()).First(b => b != null && b.bodyType == RigidbodyType2D.Dynamic)!;
        box.transform.position = water.transform.position + new Microsoft.Xna.Framework.Vector3(-1.5f, 1.2f, 0);
        box.velocity = Microsoft.Xna.Framework.Vector2.Zero;
        run.RunUntil(() => false, run.Time + 2);
        // the sea is 0.6 deep over the sand and the box 0.6 tall: resting on the sand, its middle is level with the water's
        Assert.InRange(box.transform.position.Y, water.transform.position.Y - 0.1f, water.transform.position.Y + 0.1f);
        Assert.NotEqual(GameState.Lost, run.Session!.gameState);
        Assert.Equal(0, run.BottlesDown);
    }

    public void Dispose()
    {
        LevelRun.CleanScratch();
        Engine.Storage.StoredSettings.Store = new Engine.Storage.MemorySettings();
    }
}
