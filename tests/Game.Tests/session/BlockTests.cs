/*
 * Builds small physical setups and checks how bricks, timed boxes, edge cleaners, the hazard and
 * shattering blocks react to contact. Each test assigns the fixture's Layout before calling Load,
 * which runs it to add objects to the level; most objects come from Body. Time then advances
 * through the fixture, and the tests look at the objects afterwards. A destroyed engine object
 * counts as false while its C# reference remains, so Assert.False on an object means that it is
 * gone.
 */
using Microsoft.Xna.Framework;
using Tallyfoss.Engine;

namespace Tallyfoss.Game.Tests.session;

/// <summary>Blocks, boxes, edge cleaners and the floating hazard, built far right of the fixture's shelf.</summary>
public class BlockTests
{
    /// <summary>
    /// Makes a box-shaped body under the level's layout. Gravity is 0 unless given, so a body stays
    /// where it is put until something moves it.
    /// </summary>
    private static GameObject Body(Scene scene, Transform layout, string name, Vector2 at, Vector2 size, string tag = "Untagged",
        RigidbodyType2D type = RigidbodyType2D.Dynamic, float gravity = 0f)
    {
        var go = SceneBuilder.Object(scene, name, layout);
        go.tag = tag;
        go.transform.position = new Vector3(at, 0);
        var rb = SceneBuilder.Add<Rigidbody2D>(go);
        rb.bodyType = type;
        rb.gravityScale = gravity;
        SceneBuilder.Add<BoxCollider2D>(go).size = size;
        return go;
    }

    /// <summary>
    /// A brick starts with 70 health. Speed 2 costs 20 and leaves 50, two hits at 5 cost 100, and a
    /// single hit at 7.5 costs 75, so both of the latter break it. A null stands for a broken
    /// brick.
    /// </summary>
    [Theory]
    [InlineData(5f, 1, 20f)]   // 50 damage: the brick stands with 20
    [InlineData(5f, 2, null)]  // a second such hit breaks it
    [InlineData(7.5f, 1, null)]
    [InlineData(2f, 1, 50f)]
    public void AHitTakesTenTimesTheHittersSpeed(float speed, int hits, float? left)
    {
        using var f = new GameFixture();
        GameObject? brickGo = null, hitter = null;
        f.Layout = (scene, layout) =>
        {
            brickGo = Body(scene, layout, "Brick", new Vector2(30, 4), new Vector2(0.6f, 0.6f), "Brick", RigidbodyType2D.Static);
            SceneBuilder.Add<Brick>(brickGo);
            hitter = Body(scene, layout, "Hitter", new Vector2(27, 4), new Vector2(0.4f, 0.4f));
        };
        f.Load();
        f.Frames(1);
        var brick = brickGo!.GetComponent<Brick>()!;
        var body = hitter!.GetComponent<Rigidbody2D>()!;
        for (int i = 0; i < hits; i++)
        {
            // Each round puts the hitter back at the same distance. Its right side is at 29.1 and
            // the brick's left side at 29.7, so even at speed 2 it covers the gap of 0.6 in 0.3
            // seconds, within the half second given.
            body.position = new Vector2(28.9f, 4);
            body.velocity = new Vector2(speed, 0);
            f.Seconds(0.5f);
        }
        if (left is float h)
        {
            Assert.True(brickGo);
            // Compared to one decimal, which leaves room for small differences in the contact
            // speed.
            Assert.Equal(h, brick.health, 1);
        }
        else Assert.False(brickGo);
    }

    [Fact]
    public void ABrickIgnoresWhatHasNoBody()
    {
        using var f = new GameFixture();
        GameObject? brickGo = null;
        f.Layout = (scene, layout) =>
        {
            // The ledge gets a collider but no Rigidbody2D, so the landing has no hitting body to
            // take damage from.
            var ledge = SceneBuilder.Object(scene, "BareLedge", layout);
            ledge.transform.position = new Vector3(30, 2, 0);
            SceneBuilder.Add<BoxCollider2D>(ledge).size = new Vector2(2, 0.2f);
            brickGo = Body(scene, layout, "Brick", new Vector2(30, 4), new Vector2(0.6f, 0.6f), "Brick", gravity: 1f);
            SceneBuilder.Add<Brick>(brickGo);
        };
        f.Load();
        f.Seconds(1.5f);
        Assert.Equal(70f, brickGo!.GetComponent<Brick>()!.health);
        // The ledge's top is at 2.1 and half the brick is 0.3, so it rests near 2.4. Without this
        // check, full health could also mean that the brick never fell.
        Assert.True(brickGo.transform.position.Y < 2.5f, "the brick did not land on the ledge");
    }

    [Fact]
    public void BoxFallDropsItsBoxesAtTheirTimesFromTheLevelsStart()
    {
        using var f = new GameFixture();
        var boxes = new Rigidbody2D[3];
        f.Layout = (scene, layout) =>
        {
            var fall = SceneBuilder.Add<boxFall>(SceneBuilder.Object(scene, "BoxFall", layout));
            for (int i = 0; i < 3; i++) boxes[i] = Body(scene, layout, "Hanging" + i, new Vector2(30 + i, 5), new Vector2(0.5f, 0.5f)).GetComponent<Rigidbody2D>()!;
            fall.box1 = boxes[0].transform;
            fall.box2 = boxes[1].transform;
            fall.box3 = boxes[2].transform;
        };
        f.Load();
        float start = Time.time;
        float[] hanging = new float[3];
        f.Until(() =>
        {
            // Overwritten for as long as a box has no gravity, so each entry ends as the last
            // moment the box still hung, at most one step before its drop.
            for (int i = 0; i < 3; i++) if (boxes[i].gravityScale == 0) hanging[i] = Time.time - start;
            // The third box drops last, so by then the other two times are settled.
            return boxes[2].gravityScale == 1;
        }, 14f, "the third box dropping");
        Assert.Equal(3.5f, hanging[0], 0.05f);
        Assert.Equal(8f, hanging[1], 0.05f);
        Assert.Equal(12f, hanging[2], 0.05f);
        Assert.True(boxes[0].transform.position.Y < 4f);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void ABoxIsGoneThreeSecondsAfterItReachesTheGround()
    {
        using var f = new GameFixture();
        GameObject? box = null;
        f.Layout = (scene, layout) =>
        {
            // Placed low so that it lands almost at once. The checks at 2.8 and 3.2 seconds after
            // loading then enclose the three-second wait.
            box = Body(scene, layout, "DropBox", new Vector2(30, -3.2f), new Vector2(0.5f, 0.5f), "Brick", gravity: 1f);
            SceneBuilder.Add<BoxDestroy>(box);
        };
        f.Load();
        f.Seconds(2.8f);
        Assert.True(box);
        f.Seconds(0.4f);
        Assert.False(box);
    }

    [Theory]
    [InlineData("Bird", true)]
    [InlineData("Brick", true)]
    [InlineData("Pig", true)]
    [InlineData("pig", false)] // bottles pass: the match is exact
    public void AnEdgeCleanerRemovesBallsAndBlocks(string tag, bool removed)
    {
        using var f = new GameFixture();
        GameObject? faller = null;
        f.Layout = (scene, layout) =>
        {
            var edge = SceneBuilder.Object(scene, "Edge", layout);
            // The trigger reaches from -3 to -2 in height and the faller starts at 0 above its
            // middle, so it has to pass through.
            edge.transform.position = new Vector3(30, -2.5f, 0);
            var box = SceneBuilder.Add<BoxCollider2D>(edge);
            box.size = new Vector2(3, 1);
            box.isTrigger = true;
            SceneBuilder.Add<Destroyer>(edge);
            faller = Body(scene, layout, "Faller", new Vector2(30, 0), new Vector2(0.4f, 0.4f), tag, gravity: 1f);
        };
        f.Load();
        f.Seconds(1.5f);
        Assert.Equal(removed, !faller);
    }

    [Fact]
    public void TwoTouchesOfTheHazardFailTheLevelOnce()
    {
        using var f = new GameFixture();
        GameObject? hazard = null, a = null, b = null;
        f.Layout = (scene, layout) =>
        {
            hazard = Body(scene, layout, "Hazard", new Vector2(30, 0), new Vector2(2f, 0.4f), type: RigidbodyType2D.Kinematic);
            SceneBuilder.Add<Bottlefall>(hazard);
            // The bottles start at different heights, 1.5 and 1.8, so they reach the hazard one
            // after the other and count as two touches.
            a = Body(scene, layout, "BottleA", new Vector2(29.5f, 1.5f), new Vector2(0.3f, 0.8f), "pig", gravity: 1f);
            b = Body(scene, layout, "BottleB", new Vector2(30.5f, 1.8f), new Vector2(0.3f, 0.8f), "pig", gravity: 1f);
        };
        var gm = f.Load();
        f.Frames(1);
        // The kinematic hazard isn't moved by gravity; it rises by itself at 0.2 units a second.
        Assert.Equal(0.2f, hazard!.GetComponent<Rigidbody2D>()!.velocity.Y, 4);
        f.Until(() => !a && !b, 2f, "both bottles gone into the hazard");
        // The failure panel comes with a delay: it is still hidden when the second bottle goes and
        // must show within the next 0.6 seconds.
        Assert.False(gm.gameFailed!.activeSelf);
        f.Seconds(0.6f);
        Assert.True(gm.gameFailed.activeSelf);
        Assert.Equal(GameState.Lost, gm.gameState);
        Assert.Equal("1", gm.levelNoFail!.text);
        Assert.False(hazard);
        // One more second gives a repeated failure time to show up before the events are counted.
        f.Seconds(1f);
        Assert.Single(AnalyticsRecorder.Events, e => e.name == "0_Level_Failed");
    }

    [Fact]
    public void ShatteringBlocksBurstWhenABallOrABlockHitsThem()
    {
        using var f = new GameFixture();
        GameObject? byBall = null, byBlock = null, dropped = null;
        f.Layout = (scene, layout) =>
        {
            byBall = Body(scene, layout, "GlassPost", new Vector2(-1.5f, -1.2f), new Vector2(0.5f, 1.6f), "Brick", RigidbodyType2D.Static);
            SceneBuilder.Add<Shatterable>(byBall);
            SceneBuilder.Add<BreakBrick>(byBall);
            byBlock = Body(scene, layout, "Brittle", new Vector2(30, -3.2f), new Vector2(0.6f, 0.6f), "Brick", RigidbodyType2D.Static);
            var brittle = SceneBuilder.Add<Shatterable>(byBlock);
            // BrickBreak is handed the Shatterable it should burst, while BreakBrick above is
            // added without such a link.
            SceneBuilder.Add<BrickBreak>(byBlock).shatter = brittle;
            dropped = Body(scene, layout, "Dropped", new Vector2(30, 0), new Vector2(0.4f, 0.4f), "Brick", gravity: 1f);
        };
        f.Load();
        // Both components are fetched before the hits, so their flags can be read whatever happens
        // to the blocks afterwards.
        var glass = byBall!.GetComponent<Shatterable>()!;
        var brittleFx = byBlock!.GetComponent<Shatterable>()!;
        f.Throw(new Vector2(-1.2f, 0));
        // The thrown ball and the falling block act during the same wait, so one condition covers
        // both bursts.
        f.Until(() => glass.hasShattered && brittleFx.hasShattered, 3f, "both blocks burst");
        Assert.DoesNotContain(Global.brokenBotList, s => ReferenceEquals(s, glass)); // a ball's break leaves its pieces
        Assert.Contains(Global.brokenBotList, s => ReferenceEquals(s, brittleFx));   // a block's break is swept with the next ball
    }
}
