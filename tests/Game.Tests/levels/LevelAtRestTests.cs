using Microsoft.Xna.Framework;
using Tallyfoss.Engine;
using Tallyfoss.LevelCheck;

namespace Tallyfoss.Game.Tests.levels;

/// <summary>
/// Every level loaded and left alone keeps standing: no bottle is counted down, and in a level where nothing moves
/// on its own nothing moves beyond a small tolerance and every body has fallen asleep by the end, so a still level
/// stops changing the picture and the window stops redrawing it. In a level with movers, turners, swings or carriers
/// the moving parts keep what they touch awake and may push it by design: there only the bottles are held to it.
/// </summary>
public class LevelAtRestTests : IDisposable
{
    /// <summary>When the ball has reached the slingshot and the stacks have settled onto each other.</summary>
    private const double Settled = 3.0;

    /// <summary>When the level is looked at again.</summary>
    private const double LeftAlone = 8.0;

    /// <summary>A body moved further than this (units) or turned more (degrees) between the two looks did not stand.</summary>
    private const float Drift = 0.01f, Turn = 0.5f;

    [Theory]
    [MemberData(nameof(WinningScriptTests.Levels), MemberType = typeof(WinningScriptTests))]
    public void ALevelLeftAloneStandsAndFallsAsleep(int world, int number)
    {
        using var run = new LevelRun(world, number - 1, "");
        run.RunUntil(() => false, Settled);
        bool moving = run.MovesOnItsOwn;
        var dropped = DroppedOnATimer();
        bool Loose(Rigidbody2D rb) => rb.bodyType == RigidbodyType2D.Dynamic && rb.simulated && rb.isActiveAndEnabled && !dropped.Contains(rb.transform);
        var before = PhysicsWorld.Current.Bodies.Where(Loose).ToDictionary(rb => rb, rb => (pos: rb.position, angle: rb.rotation));
        run.RunUntil(() => false, LeftAlone);
        var problems = new List<string>();
        if (Global.count > 0) problems.Add($"{Global.count} bottle(s) counted down");
        if (run.Failed) problems.Add("the level was failed");
        if (!moving)
        {
            foreach (var (rb, (pos, angle)) in before)
            {
                if (!rb || !rb.gameObject.activeInHierarchy) { problems.Add($"{rb.name} went away"); continue; }
                float moved = Vector2.Distance(rb.position, pos), turned = MathF.Abs(rb.rotation - angle);
                if (moved > Drift || turned > Turn) problems.Add($"{rb.name} at ({pos.X:0.00}, {pos.Y:0.00}) moved {moved:0.000} and turned {turned:0.0}°");
            }
            foreach (var rb in PhysicsWorld.Current.Bodies.Where(Loose))
                if (rb.IsAwake())
                    problems.Add($"{rb.name} at ({rb.position.X:0.00}, {rb.position.Y:0.00}) is still awake (speed {rb.velocity.Length():0.0000}, turning {rb.angularVelocity:0.00}°/s)");
        }
        Assert.True(problems.Count == 0, $"world {world} level {number}:\n  " + string.Join("\n  ", problems));
    }

    /// <summary>Boxes hung to drop one after another at set times: they hang and fall by design.</summary>
    private static HashSet<Transform> DroppedOnATimer()
    {
        var set = new HashSet<Transform>();
        foreach (var f in EngineObject.FindObjectsOfType<boxFall>())
            foreach (var t in new[] { f.box1, f.box2, f.box3, f.box4, f.box5, f.box6, f.box7 })
                if (t) set.Add(t!);
        return set;
    }

    public void Dispose()
    {
        LevelRun.CleanScratch();
        Engine.Storage.StoredSettings.Store = new Engine.Storage.MemorySettings();
    }
}
