/*
 * Checks a portal in two ways: the push it computes for a ball, and the timed passage that hides
 * the ball and brings it out at the exit. The push cases set ballaccleration and call ExitPush
 * directly, with no ball or frames involved. The passage cases hand a ball to getObjectin and then
 * step the fixture's time, reading the ball's components between steps. xUnit builds a new
 * instance per case, so each gets its own fixture, which Dispose ends.
 */
using Microsoft.Xna.Framework;
using Tallyfoss.Engine;

namespace Tallyfoss.Game.Tests.obstacles;

/// <summary>A portal swallowing a ball: where and how it comes out, and a ball lost on the way.</summary>
public sealed class PortalTests : IDisposable
{
    private readonly ObstacleFixture _f = new();

    private (portal entry, GameObject exit) Portal(float exitAngle, portalexitdir dir)
    {
        var entry = _f.Object("Entry", 0, 0);
        var exit = _f.Object("Exit", 5, 2);
        exit.transform.localAngle = exitAngle;
        var p = _f.Add<portal>(entry);
        p.PortalExit = exit;
        p.PEdir = dir;
        return (p, exit);
    }

    /// <summary>
    /// Gravity is off so that only the portal's push moves the ball. The renderer, collider and
    /// trail are added because the passage test reads their enabled flags.
    /// </summary>
    private GameObject Ball(float x, float y)
    {
        var ball = _f.Object("Ball", x, y);
        ball.tag = "Bird";
        _f.Add<SpriteRenderer>(ball);
        _f.Add<Rigidbody2D>(ball).gravityScale = 0;
        _f.Add<CircleCollider2D>(ball).radius = 0.25f;
        _f.Add<TrailRenderer>(ball);
        return ball;
    }

    /// <summary>
    /// The rows pin a range of 350 to 500: 100 is raised to 350, 420 stays, and 5000 is cut to 500.
    /// The 400 used in the direction rows lies inside it, so only sign and axis change there.
    /// </summary>
    public static TheoryData<string, float, float, portalexitdir, float, float> Pushes() => new()
    {
        // what, ball's push strength, exit angle, direction → push x, y
        { "a slow ball gets the least push", 100f, 0f, portalexitdir.right, 350f, 0f },
        { "a push within the range is kept", 420f, 0f, portalexitdir.right, 420f, 0f },
        { "a fast ball gets at most the most", 5000f, 0f, portalexitdir.right, 500f, 0f },
        { "left pushes against the exit's facing", 400f, 0f, portalexitdir.left, -400f, 0f },
        { "a turned exit pushes along its turn", 400f, 90f, portalexitdir.right, 0f, 400f },
        { "left of a turned exit", 400f, 90f, portalexitdir.left, 0f, -400f },
    };

    [Theory]
    [MemberData(nameof(Pushes))]
    public void ThePushIsClampedAndFollowsTheExit(string what, float strength, float angle, portalexitdir dir, float x, float y)
    {
        var (p, _) = Portal(angle, dir);
        p.ballaccleration = strength;
        var push = p.ExitPush();
        Assert.True(MathF.Abs(push.X - x) < 0.01f && MathF.Abs(push.Y - y) < 0.01f, $"{what}: pushed {push}");
    }

    [Fact]
    public void TheBallReappearsAtTheExitHalfASecondLaterAndItsTrailAfterThat()
    {
        var (p, exit) = Portal(0f, portalexitdir.left);
        var ball = Ball(-1, 0);
        _f.Frames(2);
        p.ballaccleration = 1000;
        p.getObjectin(ball);
        _f.Frames(1);
        Assert.False(ball.GetComponent<SpriteRenderer>()!.enabled);
        Assert.False(ball.GetComponent<CircleCollider2D>()!.enabled);
        Assert.False(ball.GetComponent<TrailRenderer>()!.enabled);
        _f.Seconds(0.4f);
        Assert.False(ball.GetComponent<SpriteRenderer>()!.enabled);

        // About 0.55 s have now passed since the ball went in, just over the half second, while
        // the trail is still waiting for its later turn.
        _f.Seconds(0.15f);
        Assert.True(ball.GetComponent<SpriteRenderer>()!.enabled);
        Assert.True(ball.GetComponent<CircleCollider2D>()!.enabled);
        Assert.False(ball.GetComponent<TrailRenderer>()!.enabled);
        // The ball has been moving left since its release, so it may be up to 1.2 units from the
        // exit but not right of x = 5.
        Assert.True(Vector3.Distance(ball.transform.position, exit.transform.position) < 1.2f && ball.transform.position.X <= 5f, $"ball at {ball.transform.position}");
        Assert.True(ball.GetComponent<Rigidbody2D>()!.velocity.X < -5f, "the ball was not pushed to the exit's left");
        _f.Seconds(0.25f);
        Assert.True(ball.GetComponent<TrailRenderer>()!.enabled);
    }

    [Fact]
    public void ABallDestroyedDuringTheWaitIsNotPlacedAtTheExit()
    {
        var (p, exit) = Portal(0f, portalexitdir.right);
        var ball = Ball(-1, 0);
        _f.Frames(2);
        p.getObjectin(ball);
        _f.Seconds(0.2f);
        EngineObject.Destroy(ball);
        // Runs well past the half second at which the ball would have come out, so a placement
        // that still touched the destroyed ball would show up in Errors.
        _f.Seconds(1f);
        Assert.False(ball);
        Assert.Empty(_f.Errors);
        Assert.Equal(new Vector3(5, 2, 0), exit.transform.position);
    }

    public void Dispose() => _f.Dispose();
}
