/*
 * Checks level parts that move, turn or swing by running a set number of frames and comparing
 * positions or angles with speed times time. A frame lasts 0.02 s, which is where the expected
 * numbers come from. The Mover helper builds the common layout of a group with a part at A and a
 * marker at B, and the other tests build their own. Positions are mostly read in the group's local
 * space, since the part and its markers are children of the group.
 */
using Microsoft.Xna.Framework;
using Tallyfoss.Engine;

namespace Tallyfoss.Game.Tests.obstacles;

/// <summary>Movers and rotators as a designer sets them up: a group with the moving part and its markers.</summary>
public sealed class MoverTests : IDisposable
{
    private readonly ObstacleFixture _f = new();

    /// <summary>
    /// The group sits at (2, 1), so a mover that confused local with world positions would miss its
    /// ends. Only the types matched in the switch get their part, marker and speed; another type
    /// would be returned without them, so a new kind of mover needs its own case.
    /// </summary>
    private (T mover, Transform part) Mover<T>(Vector3 b, float speed) where T : Behaviour
    {
        var group = _f.Object("Group", 2, 1);
        var part = _f.Object("Part", 0, 0, group.transform);
        var marker = _f.Object("B", b.X, b.Y, group.transform);
        var m = _f.Add<T>(group);
        switch (m)
        {
            case MoveLeftandRight lr: lr.childTransf = part.transform; lr.transfB = marker.transform; lr.speed = speed; break;
            case SwitchMove sm: sm.childTransf = part.transform; sm.transfB = marker.transform; sm.speed = speed; break;
        }
        return (m, part.transform);
    }

    [Fact]
    public void AMoverThatWouldOvershootLandsOnTheTargetAndTurnsBackInTheSameFrame()
    {
        // a step of 1 unit a frame, B half a unit away
        var (m, part) = Mover<MoveLeftandRight>(new Vector3(0.5f, 0, 0), 50f);
        // Speed 50 times 0.02 s is a step of 1, yet the part stops exactly at 0.5 and the target
        // is already A again. The second frame does the same on the way back.
        _f.Frames(1);
        Assert.Equal(new Vector3(0.5f, 0, 0), part.localPosition);
        Assert.Equal(Vector3.Zero, m.nextPosition);
        _f.Frames(1);
        Assert.Equal(Vector3.Zero, part.localPosition);
        Assert.Equal(new Vector3(0.5f, 0, 0), m.nextPosition);
    }

    /// <summary>
    /// With A and B at one point there is no distance to divide by or direction to take; the
    /// position must stay exactly zero and the mover must keep running.
    /// </summary>
    [Fact]
    public void AMoverWhoseEndsCoincideStaysPutAndRetargetsEveryFrame()
    {
        var (m, part) = Mover<MoveLeftandRight>(Vector3.Zero, 3f);
        _f.Frames(1); // Start reads the markers, the first step arrives at once
        for (int i = 0; i < 4; i++)
        {
            _f.Frames(1);
            Assert.Equal(Vector3.Zero, part.localPosition);
            Assert.Equal(Vector3.Zero, m.nextPosition);
        }
        Assert.True(m.enabled);
    }

    [Fact]
    public void MoveLeftandRightGoesBackAndForthBetweenItsEnds()
    {
        // MoveUpandDown is set up by the helper's MoveLeftandRight case. Two units at speed 2 take
        // 1 s each way, so the 150 frames, 3 s, hold a full trip up and back.
        var (_, part) = Mover<MoveUpandDown>(new Vector3(0, 2, 0), 2f);
        // The lowest point counts only after the top was reached, because the part starts at A and
        // would otherwise pass at once. It begins at 9, above the whole path, so the first reading
        // replaces it.
        float top = 0, bottomAfterTop = 9;
        bool turned = false;
        for (int i = 0; i < 150; i++)
        {
            _f.Frames();
            float y = part.localPosition.Y;
            top = MathF.Max(top, y);
            if (top >= 2f - PathMotion.ArrivalDistance) { turned = true; bottomAfterTop = MathF.Min(bottomAfterTop, y); }
        }
        Assert.True(turned, "never reached B");
        Assert.True(bottomAfterTop <= PathMotion.ArrivalDistance, $"did not come back to A (lowest {bottomAfterTop})");
        Assert.Equal(0, part.localPosition.X);
    }

    [Fact]
    public void SwitchMoveWaitsForItsSwitchThenStopsAtB()
    {
        var (m, part) = Mover<SwitchMove>(new Vector3(1, 0, 0), 2f);
        // Without the wait, 2 s at speed 2 would have carried the part well past the 1 unit to B.
        _f.Seconds(2);
        Assert.Equal(Vector3.Zero, part.localPosition);

        var sw = _f.Object("Switch", -3, 0);
        _f.Add<BoxCollider2D>(sw);
        var s = _f.Add<Switch>(sw);
        s.switchMove = (SwitchMove)m;
        var ball = _f.Object("Ball");
        ball.tag = "Bird";
        _f.Frames();
        ObstacleFixture.Touch(sw, ball);
        // The trip takes half a second; the rest of the 3 s shows that the part stays at B, while
        // the component remains enabled.
        _f.Seconds(3);
        Assert.Equal(new Vector3(1, 0, 0), part.localPosition);
        Assert.True(m.enabled);
    }

    [Fact]
    public void SwitchMoveWithPingPongTurnsBackAtB()
    {
        var (m, part) = Mover<SwitchMove>(new Vector3(1, 0, 0), 2f);
        ((SwitchMove)m).isPingPong = true;
        ((SwitchMove)m).isAccessed = true;
        // B is reached after 0.5 s, so at 0.6 s the part is about 0.2 on its way back, near x =
        // 0.8.
        _f.Seconds(0.6f);
        Assert.True(part.localPosition.X < 0.95f, $"still at B ({part.localPosition.X})");
    }

    /// <summary>
    /// The text names the test object and labels the case; the type is added by reflection with its
    /// fields left at their defaults.
    /// </summary>
    public static TheoryData<string, Type> SelfSwitchingOff() => new()
    {
        { "two-point mover", typeof(MoveLeftandRight) },
        { "pattern mover", typeof(PatternMove1) },
        { "wave mover", typeof(MovementCntrl) },
        { "turner by degrees", typeof(Rotate2) },
        { "clockwise turner", typeof(RotateNew) },
        { "turning mover", typeof(RotateAndMove) },
    };

    [Theory]
    [MemberData(nameof(SelfSwitchingOff))]
    public void DeactivatingTheObjectSwitchesTheComponentOff(string what, Type type)
    {
        var go = _f.Object(what);
        var c = (Behaviour)go.AddComponent(type);
        _f.Frames(2);
        // Switching the object on again does not bring the component back: enabled stays false
        // until something sets it.
        go.SetActive(false);
        go.SetActive(true);
        Assert.False(c.enabled);

        // deactivating a parent (the level's layout) leaves it running
        var parent = _f.Object("Layout");
        var child = _f.Object(what, 0, 0, parent.transform);
        var d = (Behaviour)child.AddComponent(type);
        _f.Frames(2);
        parent.SetActive(false);
        parent.SetActive(true);
        Assert.True(d.enabled);
    }

    [Fact]
    public void MoveToRightSkipsBottlesThatAreGoneAndKeepsTheOthersSchedule()
    {
        var group = _f.Object("Group");
        var target = _f.Object("Target", 5, 0, group.transform);
        var b1 = _f.Object("bottle", 0, 0, group.transform);
        var b2 = _f.Object("bottle", 0, 1, group.transform);
        var m = _f.Add<moveToRight>(group);
        m.bottle1 = b1.transform;
        m.bottle2 = b2.transform;
        m.targetPosObj = target.transform;
        m.speed = 1;
        _f.Frames();
        EngineObject.Destroy(b1);
        // With the frame before it this makes about 9.8 s, just short of the second bottle's 10 s
        // start. One second later it has moved for about 0.8 s at speed 1, which clears the 0.5
        // limit.
        _f.Seconds(9.8f);
        Assert.Equal(new Vector3(0, 1, 0), b2.transform.localPosition);
        _f.Seconds(1f);
        Assert.True(b2.transform.localPosition.X > 0.5f, "the second bottle did not start after 10 s");
        // Errors gathers log lines above Info level, so a complaint about the destroyed bottle
        // would show here.
        Assert.Empty(_f.Errors);
    }

    [Fact]
    public void RotateToAndFroTurnsOneWayForTwentySecondsThenTheOther()
    {
        var go = _f.Object("Fan");
        var r = _f.Add<RotateToAndFro>(go);
        r.speed = 10;
        r.clockwise = true;
        // Ten degrees a second for 20 s gives 200, and the next 20 s bring the angle back to 0
        // with the flag true again. The margin of one degree allows five frames of 0.2 degrees.
        _f.Seconds(20f);
        Assert.InRange(go.transform.localAngle, 199f, 201f);
        _f.Seconds(20f);
        Assert.InRange(go.transform.localAngle, -1f, 1f);
        Assert.True(r.clockwise);
    }

    /// <summary>
    /// The wave repeats after twice its length: with length 1, t = 1.5 is on the way down at 2 -
    /// 1.5 = 0.5, and t = 2.25 is 0.25 into the next rise.
    /// </summary>
    [Theory]
    [InlineData(0.0f, 0.0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1.0f, 1.0f)]
    [InlineData(1.5f, 0.5f)]
    [InlineData(2.25f, 0.25f)]
    public void TheWaveMoversTriangleRisesToItsLengthAndFallsBack(float t, float expected)
        => Assert.Equal(expected, MovementCntrl.PingPong(t, 1f), 4);

    [Fact]
    public void TheWaveMoverStartsAfterItsDelayAndFollowsTheGameClock()
    {
        var go = _f.Object("Wave", 1, 2);
        var m = _f.Add<MovementCntrl>(go);
        m.direction = new Vector2(1, 0);
        m._isPingpong = true;
        m.length = 2;
        _f.Seconds(0.9f);
        Assert.Equal(new Vector3(1, 2, 0), go.transform.localPosition);
        _f.Seconds(0.5f);
        // The wave is read from the game clock, not from the end of the delay: at about 1.4 s the
        // object is at 1 + 1.4 = 2.4, so it does not ease out from its start.
        Assert.Equal(1 + MovementCntrl.PingPong(Time.time, 2), go.transform.localPosition.X, 3);
    }

    [Fact]
    public void TwoCloudsDriftingToOneEndLoopEachOnItsOwn()
    {
        var group = _f.Object("Sky");
        var big = _f.Object("Big", 0, 0, group.transform);
        var small = _f.Object("Small", 2, 0, group.transform);
        var b = _f.Object("B", 3, 0, group.transform);
        var m = _f.Add<moveClouds1>(group);
        m.childTransf = big.transform;
        m.cloudSmall = small.transform;
        m.transfB = b.transform;
        m.speed = 1;
        // the small cloud, a unit from B, is back at its start long before the big one gets there
        _f.Seconds(1.2f);
        Assert.InRange(small.transform.localPosition.X, 2f, 2.4f);
        Assert.InRange(big.transform.localPosition.X, 1.1f, 1.3f);
        _f.Seconds(2.0f);
        Assert.InRange(big.transform.localPosition.X, 0f, 0.4f);
    }

    [Fact]
    public void TheNudgerTakesTheSameOneStepForEveryHit()
    {
        var group = _f.Object("Group");
        var part = _f.Object("Part", 1, 0, group.transform);
        var b = _f.Object("B", 1, 5, group.transform);
        var m = _f.Add<move>(part);
        m.childTransf = part.transform;
        m.transfB = b.transform;
        m.speed = 10;
        var ball = _f.Object("Ball");
        ball.tag = "Bird";
        var other = _f.Object("Box");
        _f.Frames();
        // An untagged object must not move the part; only the ball's tag does.
        ObstacleFixture.Touch(part, other);
        Assert.Equal(new Vector3(1, 0, 0), part.transform.position);
        ObstacleFixture.Touch(part, ball);
        var once = part.transform.position;
        // One hit moves the part 10 times the frame time, 0.2 units, towards B. The next hit ends
        // at the same place, so the step is taken from the start position and does not add up.
        Assert.Equal(10 * Time.deltaTime, once.Y, 4);
        ObstacleFixture.Touch(part, ball);
        Assert.Equal(once, part.transform.position);
    }

    [Fact]
    public void TheSwingKeeperKeepsAHingedWeightSwinging()
    {
        // Builds one weight and returns its highest turning speed. Both weights share a scene, so
        // they hang 20 units apart. The anchor puts the hinge 2 units above the weight, and the
        // drag is what makes an unaided swing die.
        float Swing(bool kept)
        {
            var weight = _f.Object(kept ? "Kept" : "Free", kept ? 0 : 20, -2);
            var body = _f.Add<Rigidbody2D>(weight);
            body.angularDrag = 2f;
            _f.Add<CircleCollider2D>(weight).radius = 0.3f;
            _f.Add<HingeJoint2D>(weight).anchor = new Vector2(0, 2);
            if (kept)
            {
                var s = _f.Add<swingscript>(weight);
                s.velocityThreshold = 60;
                s.rightPushRange = 0.3f;
                s.leftPushRange = -0.3f;
            }
            else body.angularVelocity = 60;
            // The kept weight gets no first push here, so its keeper has to start it too. After 15
            // s the peak over 3 s is taken, because a swing's speed passes through zero at each
            // end and a single reading could mislead.
            _f.Seconds(15f);
            float most = 0;
            for (int i = 0; i < 150; i++) { _f.Frames(); most = MathF.Max(most, MathF.Abs(body.angularVelocity)); }
            return most;
        }
        Assert.True(Swing(true) >= 55f, "the kept swing died down");
        Assert.True(Swing(false) < 20f, "a swing without its keeper should die down under this drag");
    }

    public void Dispose() => _f.Dispose();
}
