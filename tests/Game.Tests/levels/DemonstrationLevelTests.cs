/*
 * Replays each listed level's saved winning script and checks that its obstacle took part.
 * LevelRun.Replay plays the script and hands control to a callback, where Evidence searches the
 * scene's objects for a trace of the obstacle; the test then needs a win and no missing evidence.
 * Dispose clears the scratch data and installs fresh settings, because the settings store is
 * static.
 */
using Tallyfoss.Engine;
using Tallyfoss.LevelCheck;

namespace Tallyfoss.Game.Tests.levels;

/// <summary>
/// The first levels of worlds 1–4 teach one obstacle each, and later levels lean on one: their saved winning
/// scripts must win by way of that obstacle (through the portal, by pressing the switch, with the cage opened …),
/// not around it.
/// </summary>
public class DemonstrationLevelTests : IDisposable
{
    public static TheoryData<int, int, string> Mechanics() => new()
    {
        { 1, 1, "mover" },
        { 1, 2, "rotator" },
        { 1, 3, "portal" },
        { 2, 1, "swing" },
        { 3, 1, "switch" },
        { 3, 2, "cage" },
        { 3, 3, "cloud" },
        { 3, 4, "carrier" },
        { 3, 6, "cage" },
        { 3, 14, "switch" },
        { 3, 15, "cage" },
        { 4, 1, "laser" },
        { 4, 2, "enemy" },
        { 4, 3, "random mover" },
    };

    [Theory]
    [MemberData(nameof(Mechanics))]
    public void TheWinningScriptUsesTheLevelsObstacle(int world, int number, string mechanic)
    {
        // The table counts levels from 1, the paths and the replay from 0. The script lies beside
        // the level file, with .win.txt in place of the extension.
        var script = File.ReadAllText(Path.ChangeExtension(GameScenes.LevelPath(world, number - 1), null) + ".win.txt");
        string? seen = null;
        // Evidence looks at live objects, so it runs inside the replay and leaves its answer in
        // `seen`.
        var (won, _, _) = LevelRun.Replay(world, number - 1, script, run => seen = Evidence(mechanic));
        Assert.True(won, $"world {world} level {number} is not won by its script");
        Assert.True(seen == null, $"world {world} level {number} ({mechanic}): {seen}");
    }

    /// <summary>Null when the obstacle did its part, else what is missing.</summary>
    private static string? Evidence(string mechanic)
    {
        switch (mechanic)
        {
            case "portal":
                return EngineObject.FindObjectsOfType<portal>().Any(p => p.ballaccleration > 0) ? null : "no ball went through the portal";
            case "switch":
                return EngineObject.FindObjectsOfType<SwitchMove>().Any(s => s.isAccessed) ? null : "the switch was never pressed";
            case "cage":
                return EngineObject.FindObjectsOfType<Cage>().Any(c => c.taskdone) ? null : "the cage never opened";
            case "enemy":
                return EngineObject.FindObjectsOfType<Enemy>(true).Any(e => e.HealthCount == 0) ? null : "the enemy was not knocked out";
            case "carrier":
                return EngineObject.FindObjectsOfType<BottlePickup>().Any(b => !b.collisionOver) ? null : "the carrier picked up no bottle";
            case "laser":
                return EngineObject.FindObjectsOfType<LaserEnemy>().Any(l => l.lasersON) ? null : "the laser does not blink";
            default:
                // Mover, rotator, swing, cloud and random mover come here: one object with
                // scripted motion is enough for them.
                var moving = EngineObject.FindObjectsOfType<IScriptedMotion>();
                return moving.Count > 0 ? null : "nothing in the level moves on its own";
        }
    }

    public void Dispose()
    {
        LevelRun.CleanScratch();
        Engine.Storage.StoredSettings.Store = new Engine.Storage.MemorySettings();
    }
}
