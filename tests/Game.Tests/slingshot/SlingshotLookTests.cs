using Microsoft.Xna.Framework;
using Tallyfoss.Engine;
using Tallyfoss.Game.Tests.session;

namespace Tallyfoss.Game.Tests.slingshot;

public class SlingshotLookTests
{
    /// <summary>The fixture's slingshot with the look attached: ties on the arm points, its own strips.</summary>
    internal static SlingshotLook Look(GameFixture f)
    {
        var sling = f.Sling;
        // the ties sit on the arms where the bands are anchored at rest
        Transform Tie(Transform arm, Transform anchor)
        {
            var go = new GameObject("Tie");
            go.transform.SetParent(arm, false);
            go.transform.position = anchor.position;
            return go.transform;
        }
        LineRenderer Line(string name)
        {
            var go = new GameObject(name);
            go.transform.SetParent(sling.transform, false);
            return go.AddComponent<LineRenderer>();
        }
        var back = Tie(sling.leftOrgin2!.parent!, sling.leftSlingShootOrigin!);
        var front = Tie(sling.rightOrigin2!.parent!, sling.rightSlingShootOrigin!);
        var bandBack = Line("BandBack");
        var bandFront = Line("BandFront");
        var pouch = Line("Pouch");
        var circle = Line("Circle");
        sling.gameObject.SetActive(false); // fields first, then wake the look, as a scene would
        var look = sling.gameObject.AddComponent<SlingshotLook>();
        look.backTie = back;
        look.frontTie = front;
        look.backBand = bandBack;
        look.frontBand = bandFront;
        look.pouch = pouch;
        look.pullCircle = circle;
        sling.gameObject.SetActive(true);
        return look;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    /// <summary>
    /// Two segments cross when each one's ends lie on opposite sides of the other, that is, when
    /// both products of signed areas are negative. For (0,0)-(2,2) and (0,2)-(2,0) the sides are 4
    /// and -4, then -4 and 4, so both products are -16. Touching or collinear segments give a zero
    /// and count as not crossing.
    /// </summary>
    private static bool SegmentsCross(Vector2 a0, Vector2 a1, Vector2 b0, Vector2 b1)
    {
        static float Side(Vector2 p, Vector2 q, Vector2 r) => (q.X - p.X) * (r.Y - p.Y) - (q.Y - p.Y) * (r.X - p.X);
        return Side(a0, a1, b0) * Side(a0, a1, b1) < 0 && Side(b0, b1, a0) * Side(b0, b1, a1) < 0;
    }

    [Fact]
    public void WhileAimingTheBandsRunFromTheTipsToThePouchBehindTheBallAndTheDotsLieEvenlyAlongThePath()
    {
        using var f = new GameFixture();
        f.Load();
        var look = Look(f);
        var sling = f.Sling;
        // Shows that the callback ran; without it the assertions inside could be skipped and the
        // test would still pass.
        bool checkedAim = false;
        f.Throw(new Vector2(-1.1f, -0.7f), beforeRelease: () =>
        {
            var ball = Flat(sling.birdToThrow!.transform.position);
            Assert.True(look.Holding);
            Assert.Equal(ball, look.PouchPosition);
            Assert.True(look.pullCircle!.enabled, "no pull circle while aiming");
            Assert.Equal(SlingShot.MaxPull, Vector2.Distance(Flat(look.pullCircle.GetPosition(5)), Flat(sling.slingShootMiddleVector)), 3);

            // bands start at the fork's tips and end behind the ball (further from the fork than its centre)
            Assert.Equal(Flat(look.backTie!.position), Flat(look.backBand!.GetPosition(0)));
            Assert.Equal(Flat(look.frontTie!.position), Flat(look.frontBand!.GetPosition(0)));
            var middle = Flat(sling.slingShootMiddleVector);
            // Points from the fork's middle to the ball, so a positive dot product with it means
            // farther back than the ball's centre.
            var pullDir = Vector2.Normalize(ball - middle);
            foreach (var band in new[] { look.backBand, look.frontBand! })
                Assert.True(Vector2.Dot(Flat(band.GetPosition(1)) - ball, pullDir) > -0.1f, "a band ends in front of the ball");
            Assert.True(Vector2.Dot(Flat(look.pouch!.GetPosition(3)) - ball, pullDir) > 0.2f, "the pouch is not behind the ball");
            Assert.False(SegmentsCross(Flat(look.backBand.GetPosition(0)), Flat(look.backBand.GetPosition(1)),
                                       Flat(look.frontBand!.GetPosition(0)), Flat(look.frontBand.GetPosition(1))), "the bands cross");

            // dots: from just in front of the ball, equal steps along the path, none on the ball
            var dots = look.VisibleDots.ToList();
            Assert.True(dots.Count >= 8, $"only {dots.Count} dots");
            Assert.InRange(Vector2.Distance(dots[0], ball), look.ballRadius, look.ballRadius + 0.3f);
            // The straight distance between two points of a curved path is shorter than the path
            // between them, so the lower bound leaves more room than the upper one.
            for (int i = 1; i < dots.Count; i++)
                Assert.InRange(Vector2.Distance(dots[i], dots[i - 1]), look.dotSpacing * 0.9f, look.dotSpacing * 1.01f);
            checkedAim = true;
        });
        Assert.True(checkedAim);
        f.Frames(1);
        Assert.Empty(look.VisibleDots);
        Assert.False(look.pullCircle!.enabled);
    }

    [Fact]
    public void OnReleaseThePouchSpringsBackToRestWithAShortWobbleAndStaysDrawn()
    {
        using var f = new GameFixture();
        f.Load();
        var look = Look(f);
        var rest = (Flat(look.backTie!.position) + Flat(look.frontTie!.position)) / 2;
        f.Throw(new Vector2(-1.5f, 0));
        Assert.False(look.Holding);
        Assert.True(look.backBand!.enabled && look.frontBand!.enabled && look.pouch!.enabled, "the bands vanished on release");
        var xs = new List<float>();
        // Offsets are relative to the rest point: negative on the pulled side, positive once the
        // pouch has swung past it.
        for (int i = 0; i < 40; i++) { f.Frames(1); xs.Add(look.PouchPosition.X - rest.X); }
        Assert.Contains(xs, x => x > 0.01f); // it swings past the rest point towards the throw...
        Assert.True(xs[0] < 0, "the pouch jumped to rest instead of travelling there");
        f.Seconds(0.5f); // the base has swung back too
        // The ties ride on the arms, so the rest point is measured again after the base has moved.
        rest = (Flat(look.backTie!.position) + Flat(look.frontTie!.position)) / 2;
        Assert.True(Vector2.Distance(rest, look.PouchPosition) < 0.005f, $"pouch at {look.PouchPosition}, rest {rest}"); // ...and settles
    }

    [Fact]
    public void TheBaseBendEasesIntoThePullAndFollowsTheSwingBackExactly()
    {
        using var f = new GameFixture();
        f.Load();
        Look(f);
        var sling = f.Sling;
        var angles = new List<float>();
        f.Throw(new Vector2(-1.5f, 0), beforeRelease: () =>
        {
            for (int i = 0; i < 20; i++) { f.MoveTo(new Vector2(0, 2) + new Vector2(-1.5f, 0)); angles.Add(sling.slingbase!.angle); }
        });
        float target = angles[^1];
        Assert.NotEqual(0f, target);
        Assert.True(MathF.Abs(angles[0]) < MathF.Abs(target), "the base jumped straight to its bend");
        f.Seconds(1.5f);
        Assert.Equal(sling.myQuaternion, sling.slingbase!.angle, 2);
    }
    /// <summary>
    /// A press that never becomes a pull (a click on the sky, a missed button) leaves the slingshot upright; a pull
    /// dragged back into the dead zone and let go there swings the base back as a throw does, from wherever the
    /// eased bend had got to.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void APullThatThrowsNothingLeavesTheSlingshotUpright(bool draggedFirst)
    {
        using var f = new GameFixture();
        f.Load();
        Look(f);
        var sling = f.Sling;
        f.Until(() => f.Session.gameState == GameState.Playing && sling.enabled && sling.slingShootState == SlingshotState.Idle && sling.birdToThrow, what: "ball on the slingshot");
        float upright = sling.myQuaternion;
        var start = new Vector2(0, 2);
        var worst = 0f;
        f.Press(start);
        if (draggedFirst)
        {
            for (int i = 0; i < 20; i++) f.MoveTo(start + new Vector2(-1.2f, -0.3f));
            Assert.True(MathF.Abs(sling.slingbase!.angle - upright) > 5, "a real pull no longer bends the base");
            f.MoveTo(start + new Vector2(-0.2f, 0)); // back inside the half unit that cancels
        }
        else
        {
            for (int i = 0; i < 10; i++) { f.Frames(1); worst = MathF.Max(worst, MathF.Abs(sling.slingbase!.angle - upright)); }
        }
        f.Release();
        Assert.Equal(SlingshotState.Idle, sling.slingShootState);
        Assert.Equal(0, Global.birdCount);
        f.Seconds(1.5f);
        for (int i = 0; i < 90; i++) { f.Frames(1); worst = MathF.Max(worst, MathF.Abs(sling.slingbase!.angle - upright)); }
        Assert.True(worst < 0.5f, $"the base stood {worst:0.#}° off upright after a pull that threw nothing");
    }
}
