/*
 * Checks the throw itself, with the mouse pulling the ball: launch speed against pull length, the
 * preview against the real flight, the cancel distance, the pull limit and the wheel zoom. Throw
 * covers a full press, drag and release, while the drag-limit test calls Press and MoveTo itself
 * so that the ball stays pulled. Static state such as Global.birdCount and Camera.main is read
 * after the fixture has loaded.
 */
using Microsoft.Xna.Framework;
using Tallyfoss.Engine;
using Tallyfoss.Game.Tests.session;

namespace Tallyfoss.Game.Tests.slingshot;

public class ThrowTests
{
    /// <summary>
    /// With a throw speed of 10, a pull of 0.6 gives 10 · 0.36 = 3.6.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 22.5f)] // the largest pull: 2.25 · throwSpeed
    [InlineData(1.0f, 10f)]
    [InlineData(0.6f, 3.6f)]
    public void AStraightThrowLeavesAtThrowSpeedTimesTheSquareOfThePullAndMatchesThePreview(float pull, float speed)
    {
        using var f = new GameFixture();
        f.Load();
        Vector2 previewVelocity = default;
        Vector2[] preview = Array.Empty<Vector2>();
        // Copied before the release, so the flight below is compared with the preview as it stood
        // while aiming.
        f.Throw(new Vector2(-pull, 0), beforeRelease: () => { previewVelocity = f.Sling.segVelocity; preview = f.Sling.previewPoints.ToArray(); });
        var ball = f.Sling.birdToThrow!;
        var body = ball.GetComponent<Rigidbody2D>()!;
        Assert.Equal(SlingshotState.BirdFlying, f.Sling.slingShootState);
        Assert.Equal(1, Global.birdCount);
        Assert.Equal(BirdState.Thrown, ball.GetComponent<Bird>()!.birdState);
        Assert.Equal(speed, body.velocity.X, 3);
        Assert.Equal(0f, body.velocity.Y, 3);
        Assert.Equal(previewVelocity, body.velocity);

        // the preview's points lie on the ball's real path: point i is at 0.7·i physics steps
        Assert.Equal(new Vector2(-4 - pull, -1), preview[0]);
        for (int steps = 1; steps <= 14; steps++)
        {
            f.Frames(1);
            if (steps == 1) Assert.Null(ball.transform.parent); // detached from the ball group on the first flying frame
            // Only multiples of 7 land on a whole preview index: 7 steps match point 10, and 14
            // steps match point 20.
            if (steps % 7 != 0) continue;
            var p = ball.transform.position;
            var predicted = preview[steps * 10 / 7];
            Assert.True(Vector2.Distance(predicted, new Vector2(p.X, p.Y)) < 0.05f, $"after {steps} steps: preview {predicted}, ball {p}");
        }
    }

    [Fact]
    public void AReleaseAtHalfAUnitOrLessIsACancelThatReturnsTheBall()
    {
        using var f = new GameFixture();
        var gm = f.Load();
        f.Throw(new Vector2(-0.5f, 0));
        Assert.Equal(SlingshotState.Idle, f.Sling.slingShootState);
        Assert.Equal(0, Global.birdCount);
        f.Frames(5);
        Assert.Equal(GameFixture.WaitPosition, f.Sling.birdToThrow!.transform.position);
        Assert.Equal(GameState.Playing, gm.gameState);
    }

    [Fact]
    public void DraggingFarKeepsTheBallOnThePullCircle()
    {
        using var f = new GameFixture();
        f.Load();
        f.Until(() => f.Session.gameState == GameState.Playing && f.Sling.enabled, what: "ball ready");
        f.Press(new Vector2(0, 2));
        f.MoveTo(new Vector2(-3, -2));
        // From the press at (0, 2) this is a drag of (-6, -8), length 10, so the ball must sit 1.5
        // out in the direction (-0.6, -0.8).
        f.MoveTo(new Vector2(-6, -6));
        var b = f.Sling.birdToThrow!.transform.position;
        Assert.Equal(1.5f, Vector3.Distance(b, f.Sling.slingShootMiddleVector), 3);
        var dir = Vector3.Normalize(b - f.Sling.slingShootMiddleVector);
        Assert.Equal(-0.6f, dir.X, 3);
        Assert.Equal(-0.8f, dir.Y, 3);
    }

    [Fact]
    public void TheWheelZoomsWithinTheStartSizeAndTenAndAHalf()
    {
        using var f = new GameFixture();
        f.Load();
        f.Frames(2);
        var cam = Camera.main!;
        f.Wheel(-100);
        Assert.Equal(ZoomInOut.MaxSize, cam.orthographicSize);
        f.Wheel(100);
        Assert.Equal(5f, cam.orthographicSize);
        // The camera is at its smallest size here, so a wheel step out would show; its staying at
        // 5 means the wheel is ignored in the thrown state.
        cam.GetComponent<ZoomInOut>()!.birdState = BirdState.Thrown;
        f.Wheel(-2);
        Assert.Equal(5f, cam.orthographicSize);
    }
}
