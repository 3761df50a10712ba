/*
 * Checks how a Rigidbody2D and its colliders answer gravity, forces, mass changes, teleports,
 * scaling and a hinge, and what the point, circle and camera picks return. Each test opens its own
 * EngineFixture first and disposes it at the end, so no scene is shared between them. Bodies come
 * from PhysicsProps or are built on bare GameObjects, Frames or Seconds then advances the run, and
 * the state is compared with values worked out from simple mechanics. Forces show only after the
 * next step, so a frame is run between a push and its check.
 */
using Microsoft.Xna.Framework;

namespace Tallyfoss.Engine.Tests.Physics;

public class BodyTests
{
    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    [InlineData(0.5f)]
    public void GravityScaleSetsTheFall(float scale)
    {
        using var f = new EngineFixture();
        var box = PhysicsProps.Box(new Vector2(0, 10));
        box.gravityScale = scale;
        f.Seconds(1);
        // v = g·s·t and y = y0 − g·s·t²/2 after one second (semi-implicit steps: within a few %)
        Assert.Equal(-9.81f * scale, box.velocity.Y, 0.05f + 0.001f);
        // At scale 1 the ideal drop is 4.905 m and the band admits 4.758 to 5.052. At scale 0 both
        // products vanish and only the 0.0001 slack is left, so the box must stay where it was.
        Assert.InRange(10 - box.position.Y, 0.5f * 9.81f * scale * 0.97f - 1e-4f, 0.5f * 9.81f * scale * 1.03f + 1e-4f);
        Assert.Equal(box.position.Y, box.transform.position.Y);
    }

    [Fact]
    public void AsleepBoxWithZeroGravityScaleFallsWhenTheScaleIsRaised()
    {
        using var f = new EngineFixture();
        var box = PhysicsProps.Box(new Vector2(0, 5));
        // Without gravity the box floats still at y = 5, so it can fall asleep with nothing
        // beneath it.
        box.gravityScale = 0;
        f.Seconds(2);
        Assert.True(box.IsSleeping());
        box.gravityScale = 1;
        f.Seconds(0.5f);
        // Half a second of free fall is about 1.23 m, which takes an awake box to roughly 3.77. A
        // box left asleep would still be at 5.
        Assert.True(box.position.Y < 4);
    }

    [Fact]
    public void KinematicKeepsItsVelocityAndDynamicTakesTheThrow()
    {
        using var f = new EngineFixture();
        // a waiting ball is made kinematic while it is being set up, before its body exists
        var go = new GameObject("ball") { tag = "Bird" };
        // The rigidbody is added by this component's Awake, and the GetComponent below relies on
        // that having run with no frame in between.
        var setup = go.AddComponent<KinematicOnAwake>();
        go.AddComponent<CircleCollider2D>().radius = 0.25f;
        var ball = go.GetComponent<Rigidbody2D>()!;
        Assert.True(ball.isKinematic);
        ball.velocity = new Vector2(3, 4);
        f.Seconds(1);
        Assert.Equal(new Vector2(3, 4), ball.velocity);           // no gravity on a kinematic body
        Assert.Equal(4f, ball.position.Y, 2);                      // a straight line

        // thrown: made dynamic, then given the launch velocity
        ball.bodyType = RigidbodyType2D.Dynamic;
        ball.velocity = new Vector2(5, 0);
        f.Frames(1);
        Assert.Equal(5f, ball.velocity.X, 3);
        Assert.True(ball.velocity.Y < 0);
        // and back: a kinematic body keeps the velocity it had
        var v = ball.velocity;
        ball.isKinematic = true;
        f.Frames(5);
        Assert.Equal(v, ball.velocity);
        Assert.NotNull(setup);
    }

    /// <summary>
    /// Makes its object's body kinematic inside Awake, the earliest moment a script can do so,
    /// which is the case where the setting has to be kept until the physics body is made.
    /// </summary>
    private sealed class KinematicOnAwake : Behaviour
    {
        protected internal override void Awake()
        {
            var rb = gameObject.AddComponent<Rigidbody2D>();
            rb.isKinematic = true;
        }
    }

    [Fact]
    public void MassOf60KeepsTheLaunchVelocityAndScalesInertia()
    {
        using var f = new EngineFixture();
        var ball = PhysicsProps.Ball(new Vector2(0, 5));
        f.Frames(1);
        float inertia1 = ball.inertia;
        ball.mass = 60;
        ball.velocity = new Vector2(10, 0);
        f.Frames(1);
        // Reads the mass from the underlying physics body, to show that the new value went further
        // than the component's own property.
        Assert.Equal(60f, ball.body!.Mass);
        // For an unchanged shape inertia grows in proportion to mass, so a factor of 60 takes the
        // ball to have started at mass 1.
        Assert.Equal(inertia1 * 60, ball.inertia, inertia1 * 0.01f);
        Assert.Equal(10f, ball.velocity.X, 3);
        // an impulse moves the heavy ball 60 times less
        ball.AddForce(new Vector2(60, 0), ForceMode2D.Impulse);
        Assert.Equal(10f, ball.velocity.X, 3); // applied at the next step
        f.Frames(1);
        // 60 N·s on 60 kg adds 1 m/s, taking 10 to 11.
        Assert.Equal(11f, ball.velocity.X, 2);
    }

    /// <summary>
    /// The row at the origin cannot show a push applied at the wrong point. At (22, -2.5), an
    /// impulse of (0.1, 0.2) wrongly applied at the world's origin would have a moment of -22·0.2 -
    /// 2.5·0.1 = -4.65, a violent spin for so light a box.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, false)]
    [InlineData(22f, -2.5f, false)] // far from the world's origin: still a push at the centre
    [InlineData(22f, -2.5f, true)]
    [InlineData(-12f, 4f, true)]
    public void APushAtTheCentreTurnsNothingWhereverTheBodyIs(float x, float y, bool impulse)
    {
        using var f = new EngineFixture();
        var box = PhysicsProps.Box(new Vector2(x, y), 0.2f);
        box.gravityScale = 0;
        box.mass = 0.03f; // a shard: little inertia, so a wrong turn shows at once
        f.Frames(1);
        if (impulse) box.AddForce(new Vector2(0.1f, 0.2f), ForceMode2D.Impulse);
        else box.AddForce(new Vector2(6f, 12f));
        f.Frames(1);
        Assert.Equal(0f, box.angularVelocity, 3);
        Assert.True(box.velocity.Y > 0);
        // a push off the centre still turns it
        box.AddForceAtPosition(new Vector2(0, 0.1f), box.worldCenterOfMass + new Vector2(0.1f, 0), ForceMode2D.Impulse);
        f.Frames(1);
        // The impulse of 0.1 acts 0.1 m to the right of the centre, a moment of 0.01 against an
        // inertia of about 0.03·0.2²/6 = 0.0002. The turn is therefore far above 1, and positive
        // because an upward push on the right side turns the box anticlockwise.
        Assert.True(box.angularVelocity > 1, $"no turn ({box.angularVelocity})");
    }

    [Fact]
    public void RelativeForcePushesAlongTheBodysOwnAxes()
    {
        using var f = new EngineFixture();
        var ball = PhysicsProps.Ball(new Vector2(0, 5));
        ball.gravityScale = 0;
        // At 90° the ball's own X axis points up in the world, so a push of (2, 0) must come out
        // as upward speed with no sideways part. No frame runs before the push, so it has to use
        // the angle just set.
        ball.transform.angle = 90;
        ball.AddRelativeForce(new Vector2(2, 0), ForceMode2D.Impulse);
        f.Frames(1);
        Assert.Equal(0f, ball.velocity.X, 3);
        Assert.True(ball.velocity.Y > 1);
    }

    [Fact]
    public void TeleportedSleepingBodyWakesAndMovesWithTheTransform()
    {
        using var f = new EngineFixture();
        PhysicsProps.Ground();
        var box = PhysicsProps.Box(new Vector2(0, 0.5f));
        f.Seconds(2);
        Assert.True(box.IsSleeping());
        box.transform.position = new Vector3(5, 3, 0);
        f.Frames(1);
        Assert.True(box.IsAwake());
        Assert.Equal(5f, box.position.X, 3);
        // A body that took the new place but stayed asleep would sit at exactly 3; being lower
        // shows that gravity already acts on it.
        Assert.True(box.position.Y < 3);
    }

    [Fact]
    public void CircleRadiusChangesAtRunTimeAlsoOnStaticColliders()
    {
        using var f = new EngineFixture();
        var post = PhysicsProps.Trigger(new Vector2(0, 0), 0.5f, "post");
        // The helper makes a sensor, which would let the ball dropped later fall through.
        post.isTrigger = false;
        f.Frames(1);
        Assert.Null(Physics2D.OverlapPoint(new Vector2(1.5f, 0)));
        post.radius = 2;
        // No frame has run since the radius changed, so the query itself must already see the new
        // circle.
        Assert.Same(post, Physics2D.OverlapPoint(new Vector2(1.5f, 0)));
        // and a dynamic ball lands on the grown circle, not the old one
        var ball = PhysicsProps.Ball(new Vector2(0, 4));
        f.Seconds(2);
        // The ball is dropped straight above the centre, so it balances on top at the post's
        // radius of 2 plus its own radius. On the old circle it would rest 1.5 m lower.
        Assert.InRange(ball.position.Y, 2.2f, 2.3f);
    }

    [Fact]
    public void ColliderFollowsObjectScale()
    {
        using var f = new EngineFixture();
        var box = PhysicsProps.Box(new Vector2(0, 0), type: RigidbodyType2D.Static);
        box.transform.localScale = new Vector3(4, 1, 1);
        f.Frames(1);
        // A box 1 m wide scaled by 4 reaches 2 m to either side, so 1.9 is inside and 2.1 outside.
        Assert.NotNull(Physics2D.OverlapPoint(new Vector2(1.9f, 0)));
        Assert.Null(Physics2D.OverlapPoint(new Vector2(2.1f, 0)));
    }

    [Fact]
    public void PointAndCircleQueriesHonourTheLayerMask()
    {
        using var f = new EngineFixture();
        var a = PhysicsProps.Box(new Vector2(0, 0), layer: 0, type: RigidbodyType2D.Static).GetComponent<Collider2D>()!;
        var b = PhysicsProps.Box(new Vector2(3, 0), layer: 8, type: RigidbodyType2D.Static).GetComponent<Collider2D>()!;
        var c = PhysicsProps.Trigger(new Vector2(6, 0), 0.5f);
        var none = new GameObject("plain"); // no collider: never found

        Assert.Same(a, Physics2D.OverlapPoint(new Vector2(0.4f, 0.4f)));
        Assert.Null(Physics2D.OverlapPoint(new Vector2(0.4f, 0.4f), 1 << 8));
        Assert.Same(b, Physics2D.OverlapPoint(new Vector2(3, 0), 1 << 8));
        Assert.Same(c, Physics2D.OverlapPoint(new Vector2(6, 0)));
        Assert.Null(Physics2D.OverlapPoint(new Vector2(1.5f, 0)));

        // The circle spans x from 0.4 to 2.6 and just overlaps the box edges at 0.5 and 2.5. The
        // result is sorted so that the test does not depend on the order in which the query finds
        // them.
        Assert.Equal(new Collider2D[] { a, b }, Physics2D.OverlapCircleAll(new Vector2(1.5f, 0), 1.1f).OrderBy(x => x.transform.position.X));
        Assert.Equal(new Collider2D[] { b }, Physics2D.OverlapCircleAll(new Vector2(1.5f, 0), 1.1f, LayerMask.Of(8)));
        // With radius 0.9 the span is 0.6 to 2.4, which fits between the two boxes.
        Assert.Empty(Physics2D.OverlapCircleAll(new Vector2(1.5f, 0), 0.9f));
        // From -0.2 to 6.2 the circle reaches both boxes and the trigger, so sensors count as hits
        // too.
        Assert.Equal(3, Physics2D.OverlapCircleAll(new Vector2(3, 0), 3.2f).Length);
        Assert.NotNull(none);
    }

    [Fact]
    public void PickAtPrefersTheColliderNearestTheCamera()
    {
        using var f = new EngineFixture();
        var back = PhysicsProps.Box(new Vector2(0, 0), type: RigidbodyType2D.Static).GetComponent<Collider2D>()!;
        var front = PhysicsProps.Ball(new Vector2(0, 0), 0.5f).GetComponent<Collider2D>()!;
        front.transform.position = new Vector3(0, 0, -1);
        // A step of zero length lets no time pass, so the dynamic ball has not fallen away from
        // the box when the picks are made.
        f.Runtime.Physics!.Step(0);
        Assert.Same(front, f.Runtime.Physics!.PickAt(new Vector2(0.1f, 0.1f)));
        // This point is 0.64 m from the centre, outside the ball but still within the corner of
        // the box, so the nearer collider must not win here.
        Assert.Same(back, f.Runtime.Physics!.PickAt(new Vector2(0.45f, -0.45f)));
    }

    [Fact]
    public void PendulumSwingsWithTheTheoreticalPeriod()
    {
        using var f = new EngineFixture();
        const float length = 3f;
        // The bob starts 0.1 rad off the vertical. The swing is kept small because the formula for
        // the period below holds only for small angles; wider swings take longer.
        var bob = PhysicsProps.Ball(new Vector2(length * MathF.Sin(0.1f), 10 - length * MathF.Cos(0.1f)), 0.1f);
        bob.angularDrag = 0;
        var hinge = bob.gameObject.AddComponent<HingeJoint2D>();
        hinge.anchor = new Vector2(-length * MathF.Sin(0.1f), length * MathF.Cos(0.1f)); // pivot at (0, 10)
        // time between the first and the third crossing of the vertical = one period
        var crossings = new List<float>();
        float prevX = bob.position.X;
        // The limit of 500 frames makes a bob that never swings fail on the count below instead of
        // looping for ever.
        for (int i = 0; i < 500 && crossings.Count < 3; i++)
        {
            f.Frames(1);
            float x = bob.position.X;
            // Places the crossing inside the step by a straight line between the two positions.
            // From prevX = 0.03 to x = -0.01 the fraction is -0.01 / -0.04 = 0.25, so the crossing
            // was a quarter of a step before now.
            if (MathF.Sign(x) != MathF.Sign(prevX)) crossings.Add(Time.time - Time.fixedDeltaTime * x / (x - prevX));
            prevX = x;
        }
        Assert.Equal(3, crossings.Count);
        float period = crossings[2] - crossings[0];
        // For 3 m this gives about 3.47 s.
        float theory = MathF.Tau * MathF.Sqrt(length / 9.81f);
        Assert.InRange(period, theory * 0.97f, theory * 1.03f);
        Assert.Equal(length, Vector2.Distance(bob.position, new Vector2(0, 10)), 0.02f);
    }

    [Fact]
    public void SmallSceneIsDeterministic()
    {
        using var f = new EngineFixture();
        PhysicsProps.Ground();
        // Stacks rows of 4, 3, 2 and 1 boxes, each shifted half a box to sit over the joints
        // below; the 10 boxes and the ball are the 11 bodies hashed.
        for (int row = 0; row < 4; row++)
            for (int col = 0; col < 4 - row; col++)
                PhysicsProps.Box(new Vector2(col - 1.5f + row * 0.5f, 0.5f + row));
        var ball = PhysicsProps.Ball(new Vector2(-8, 2));
        ball.velocity = new Vector2(14, 3);
        var world = PhysicsWorld.Current;
        for (int i = 0; i < 500; i++) f.Frames(1);

        ulong fnv = 1469598103934665603UL;
        foreach (var rb in world.Bodies)
        {
            foreach (var v in new[] { rb.position.X, rb.position.Y, rb.rotation })
            {
                // Hashes the exact bits of each float, so a change in the last digit of one pose,
                // or in the order of the bodies, gives another result.
                fnv ^= BitConverter.SingleToUInt32Bits(v);
                fnv *= 1099511628211UL;
            }
        }
        // The message prints the new hash as a literal ready for GoldenPoseHash, for when a change
        // in the simulation is intended.
        Assert.True(GoldenPoseHash == fnv, $"pose hash {fnv}UL");
    }

    /// <summary>FNV-1a over the 11 body poses of <see cref="SmallSceneIsDeterministic"/> after 500 steps.</summary>
    private const ulong GoldenPoseHash = 3340099357491045392UL;
}
