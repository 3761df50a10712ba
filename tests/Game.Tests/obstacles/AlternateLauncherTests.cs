/*
 * Drives the ball's launcher with pointer input in a small built scene and checks what follows,
 * frame by frame. The constructor builds the camera, the dots, the gesture and a ball at (-2, 0),
 * then runs a frame, so a test begins with the launcher already started. Tests steer in world
 * points, through Drag or single presses and moves, and then read the launcher's fields, the dots,
 * the body and the animator flag. A kinematic body means the ball has not been shot, a dynamic one
 * that it has.
 */
using Microsoft.Xna.Framework;
using Tallyfoss.Engine;

namespace Tallyfoss.Game.Tests.obstacles;

/// <summary>The launcher on the ball itself: drag threshold, release delay, direction, dots and the gesture.</summary>
public sealed class AlternateLauncherTests : IDisposable
{
    private readonly ObstacleFixture _f = new();
    private readonly trajectoryScript _launcher;
    private readonly Rigidbody2D _body;
    private readonly GameObject _dots;
    private readonly Animator _gesture;

    public AlternateLauncherTests()
    {
        // The dots and the gesture are not assigned to the launcher, which has to find them in the
        // scene, so they exist under these names before it is added.
        _f.Camera();
        _dots = _f.Object("Trajectory Dots");
        for (int i = 0; i < trajectoryScript.MaxDots; i++) _f.Add<SpriteRenderer>(_f.Object("Dot (" + i + ")", 0, 0, _dots.transform));
        var gesture = _f.Object("Help Gesture");
        _f.Add<SpriteRenderer>(gesture);
        _gesture = _f.Add<Animator>(gesture);
        var ball = _f.Object("Ball", -2, 0);
        _body = _f.Add<Rigidbody2D>(ball);
        _f.Add<CircleCollider2D>(ball).radius = 0.25f;
        _launcher = _f.Add<trajectoryScript>(ball);
        _launcher.usingHelpGesture = true;
        _launcher.idleTime = 3f;
        _launcher.numberOfDots = 50;
        _f.Frames();
    }

    /// <summary>
    /// Takes four frames: press, midpoint, end point, release. The shot's delay is still running
    /// when this returns.
    /// </summary>
    private void Drag(Vector2 from, Vector2 to)
    {
        _f.Press(from);
        _f.MoveTo(Vector2.Lerp(from, to, 0.5f));
        _f.MoveTo(to);
        _f.Release();
    }

    /// <summary>
    /// The lengths bracket the threshold: 0.59 is too short, 0.7 is enough. The delay is bracketed
    /// too: 0.36 s after the release frame nothing has been shot, and 0.1 s later the ball is off.
    /// </summary>
    [Theory]
    [InlineData(0.5f, false)]
    [InlineData(0.59f, false)]
    [InlineData(0.7f, true)]
    [InlineData(2.0f, true)]
    public void OnlyADragLongerThanTheThresholdShootsAndOnlyAfterTheDelay(float length, bool shoots)
    {
        Drag(new Vector2(1, 1), new Vector2(1 - length, 1));
        Assert.Equal(RigidbodyType2D.Kinematic, _body.bodyType);
        _f.Seconds(0.36f);
        Assert.Equal(RigidbodyType2D.Kinematic, _body.bodyType);
        _f.Seconds(0.1f);
        Assert.Equal(shoots ? RigidbodyType2D.Dynamic : RigidbodyType2D.Kinematic, _body.bodyType);
        if (shoots)
        {
            // The pull goes straight left, so the force points right and grows with the length: a
            // drag of 2.0 gives twice shootingPowerX.
            Assert.Equal(length * _launcher.shootingPowerX, _launcher.shotForce.X, 3);
            Assert.False(_launcher.ballIsClicked2);
        }
        else Assert.Equal(new Vector3(-2, 0, 0), _body.transform.position);
    }

    [Fact]
    public void DraggingDownLeftShootsUpRight()
    {
        Drag(new Vector2(0, 0), new Vector2(-1, -1));
        _f.Seconds(0.45f);
        Assert.True(_body.velocity.X > 0 && _body.velocity.Y > 0, $"shot {_body.velocity}");
    }

    [Fact]
    public void AtMostFortyDotsShowAndTheyPreviewTheFlight()
    {
        // The constructor asked for 50 dots; the launcher has already cut that to MaxDots.
        Assert.Equal(trajectoryScript.MaxDots, _launcher.numberOfDots);
        _f.Press(new Vector2(0, 0));
        _f.MoveTo(new Vector2(-1, 0));
        Assert.True(_dots.activeSelf);
        // dot i sits where the shot ball would be (T = step × (separation × i + shift)), gravity included
        var dot = _dots.transform.GetChild(10).position;
        // A level pull gives no vertical speed, so dot 10 starts from x = -2 and y = 0 and its
        // height comes from gravity alone.
        float t = Time.fixedDeltaTime * (_launcher.dotSeparation * 10 + _launcher.dotShift);
        Assert.Equal(-2 + _launcher.shotForce.X * t, dot.X, 3);
        Assert.Equal(0.5f * Physics2D.gravity.Y * t * t, dot.Y, 3);
        _f.Release();
    }

    [Fact]
    public void APressWhileTheBallStillMovesDoesNotStartADrag()
    {
        Drag(new Vector2(0, 0), new Vector2(-1, 0));
        // Half a second outlasts the shot delay, so the second press meets a ball in flight.
        _f.Seconds(0.5f);
        Assert.True(_body.velocity.LengthSquared() > trajectoryScript.RestSpeedSquared);
        _f.Press(new Vector2(0, 0));
        _f.MoveTo(new Vector2(-1, 0));
        Assert.False(_dots.activeSelf);
        Assert.False(_launcher.ballIsClicked2);
        _f.Release();
    }

    [Fact]
    public void TheGestureTurnsInactiveAfterRestAndBackWhileDragging()
    {
        // The first rest is longer than idleTime: the flag is off at 6.8 s and on at 7.1 s. After
        // the drag it takes the 3 s of idleTime: off at 2.8 s, on at 3.1 s.
        _f.Seconds(6.8f);
        Assert.False(_gesture.GetBool(trajectoryScript.InactiveFlag));
        _f.Seconds(0.3f);
        Assert.True(_gesture.GetBool(trajectoryScript.InactiveFlag));

        // a short drag (no shot) restarts the rest from idleTime
        _f.Press(new Vector2(0, 0));
        _f.MoveTo(new Vector2(-0.3f, 0));
        Assert.False(_gesture.GetBool(trajectoryScript.InactiveFlag));
        _f.Release();
        _f.Seconds(2.8f);
        Assert.False(_gesture.GetBool(trajectoryScript.InactiveFlag));
        _f.Seconds(0.3f);
        Assert.True(_gesture.GetBool(trajectoryScript.InactiveFlag));
    }

    public void Dispose() => _f.Dispose();
}
