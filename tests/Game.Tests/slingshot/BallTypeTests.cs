/*
 * Each test sets up its own GameFixture, loads a level, picks a ball type through Choose, throws
 * with the same StraightPull and reads the physics state a set time later. Tests that need targets
 * assign Layout before Load; its callback builds them with Block and hands them out through
 * captured variables, which are read only after Load. Choose comes before Throw because it changes
 * the ball waiting on the slingshot. FlightAfter wraps one whole flight in a fixture of its own,
 * so that two flights can be compared number by number.
 */
using Microsoft.Xna.Framework;
using Tallyfoss.Engine;
using Tallyfoss.Game.Tests.session;

namespace Tallyfoss.Game.Tests.slingshot;

/// <summary>What each power ball does in flight. A straight throw from the slingshot meets a wall 2.5 units ahead.</summary>
public class BallTypeTests
{
    /// <summary>
    /// Pulls 1.2 units to the left, so the ball leaves towards +x with no vertical part.
    /// </summary>
    private static readonly Vector2 StraightPull = new(-1.2f, 0);

    /// <summary>A block in the layout: static unless told, shatterable unless told.</summary>
    internal static GameObject Block(Scene scene, Transform layout, string name, Vector2 at, Vector2 size, string tag = "Brick",
        RigidbodyType2D body = RigidbodyType2D.Static, bool shatterable = true, int layer = 0)
    {
        var go = SceneBuilder.Object(scene, name, layout);
        go.tag = tag;
        go.layer = layer;
        go.transform.position = new Vector3(at, 0);
        SceneBuilder.Add<Rigidbody2D>(go).bodyType = body;
        SceneBuilder.Add<BoxCollider2D>(go).size = size;
        if (shatterable) SceneBuilder.Add<Shatterable>(go);
        return go;
    }

    /// <summary>
    /// A negative serial keeps the plain ball, while 0 is a real type and is applied. The wait
    /// comes first so that the change meets a ball already on the slingshot during play.
    /// </summary>
    private static void Choose(GameFixture f, int serial)
    {
        f.Until(() => f.Sling.birdToThrow && f.Session.gameState == GameState.Playing, what: "ball on the slingshot");
        if (serial >= 0) f.Sling.ChangeBallType(serial);
    }

    [Theory]
    [InlineData("Brick", 1, true)]
    [InlineData("Brick", -1, false)]
    [InlineData("Brick", 0, false)] // the trajectory ball only looks different
    [InlineData("pig", 1, true)]
    [InlineData("pig", -1, false)]
    public void AStoneBallShattersWhatItTouchesAndOthersDoNot(string tag, int serial, bool shatters)
    {
        using var f = new GameFixture();
        GameObject? wall = null;
        // The wall spans x from -1.75 to -1.25 and y from -2 to -0.4, across the path of the
        // straight throw.
        f.Layout = (scene, layout) => wall = Block(scene, layout, "Wall", new Vector2(-1.5f, -1.2f), new Vector2(0.5f, 1.6f), tag);
        f.Load();
        Choose(f, serial);
        // Fetched before the throw, because the wall object is gone once it shatters; the kept
        // reference still gives hasShattered and the fragments.
        var shatter = wall!.GetComponent<Shatterable>()!;
        f.Throw(StraightPull);
        f.Seconds(0.5f);
        Assert.Equal(shatters, shatter.hasShattered);
        // The variable still holds its reference, so this asks whether the engine object has been
        // destroyed, not whether it was ever built.
        Assert.Equal(shatters, !wall);
        if (tag == "Brick" && shatters) Assert.Equal(RigidbodyType2D.Dynamic, shatter.fragments[0].GetComponent<Rigidbody2D>()!.bodyType);
        // Only the stone ball is heavy: serial 1 gives mass 60, while the plain and trajectory
        // balls stay at 1.
        Assert.Equal(serial == 1 ? 60f : 1f, f.Sling.birdToThrow!.GetComponent<Rigidbody2D>()!.mass);
    }

    /// <summary>
    /// The optional check runs after the last frame and before the fixture is disposed, so it can
    /// look at live objects; the returned position and velocity are plain values that outlive it.
    /// </summary>
    private static (Vector3 at, Vector2 velocity) FlightAfter(int serial, int frames, Action<GameFixture>? check = null)
    {
        using var f = new GameFixture();
        f.Load();
        Choose(f, serial);
        f.Throw(StraightPull);
        f.Frames(frames);
        check?.Invoke(f);
        var ball = f.Sling.birdToThrow!;
        return (ball.transform.position, ball.GetComponent<Rigidbody2D>()!.velocity);
    }

    [Fact]
    public void TheSplitCopyFliesStraightBesideTheBallAndNeverTouchesIt()
    {
        var plain = FlightAfter(-1, 12);
        var split = FlightAfter(2, 12, f =>
        {
            // Drops the balls still waiting in their group, which are neither thrown nor without a
            // parent. Single then fails if there is no copy or more than one.
            var balls = GameObject.FindGameObjectsWithTag("Bird").Where(b => b.GetComponent<Bird>()!.birdState == BirdState.Thrown || b.transform.parent == null).ToList();
            var copy = balls.Single(b => b != f.Sling.birdToThrow);
            var body = copy.GetComponent<Rigidbody2D>()!;
            Assert.Equal(RigidbodyType2D.Kinematic, body.bodyType);
            Assert.Equal(14.4f, body.velocity.X, 3); // 1.2 · throwSpeed · 1.2, kept: no gravity on a kinematic body
            Assert.Equal(0f, body.velocity.Y, 3);
            Assert.True(Physics2D.GetIgnoreCollision(copy.GetComponent<Collider2D>()!, f.Sling.birdToThrow!.GetComponent<Collider2D>()!));
            // The copy must not count as a second throw.
            Assert.Equal(1, Global.birdCount);
            // it leaves from beside the ball, not from the ball's place within the ball group taken as a place in the world
            Assert.InRange(Vector3.Distance(copy.transform.position, f.Sling.birdToThrow!.transform.position), 0f, 0.5f);
        });
        // the two overlap at the start; had they touched, the ball would not fly as a plain one does
        Assert.Equal(plain.at.X, split.at.X, 4);
        Assert.Equal(plain.at.Y, split.at.Y, 4);
        // Velocity has to match exactly, the position to four decimals.
        Assert.Equal(plain.velocity, split.velocity);
    }

    [Fact]
    public void AfterAMagicThrowLayersZeroAndNineStayApartUntilTheNextThrow()
    {
        using var f = new GameFixture();
        GameObject? ghost = null;
        // Untagged and not shatterable, so the ball can get past only through the layer rule, not
        // by breaking the wall.
        f.Layout = (scene, layout) => ghost = Block(scene, layout, "GhostWall", new Vector2(-1.5f, -1.2f), new Vector2(0.5f, 3f), tag: "Untagged", shatterable: false, layer: 9);
        var gm = f.Load();
        Choose(f, 4);
        // Kept because birdToThrow moves on to the next ball, and the wait below detects that
        // change by comparing with this one.
        var magic = f.Sling.birdToThrow!;
        f.Throw(StraightPull);
        f.Seconds(0.6f);
        // The wall ends at x = -1.25, so a position above 0 is clearly beyond it.
        Assert.True(magic.transform.position.X > 0, $"the magic ball stopped at the layer-9 wall ({magic.transform.position})");
        Assert.True(Physics2D.GetIgnoreLayerCollision(0, 9));

        // the flight ends, the type goes back to plain, the next ball waits: still apart
        f.Until(() => f.Sling.birdToThrow != magic && f.Sling.birdToThrow && gm.gameState == GameState.Playing, what: "the next ball");
        Assert.Equal(SlingShot.BallType.normal, f.Sling._ballType);
        Assert.True(Physics2D.GetIgnoreLayerCollision(0, 9));

        var plain = f.Sling.birdToThrow!;
        f.Throw(StraightPull);
        // Read straight after the throw, before more time is run: the throw itself must bring the
        // collision back, or this ball would pass as well.
        Assert.False(Physics2D.GetIgnoreLayerCollision(0, 9));
        f.Seconds(0.6f);
        Assert.True(plain.transform.position.X < -1.5f, $"a plain ball went through the layer-9 wall ({plain.transform.position})");
    }

    /// <summary>
    /// The plain ball is the control: it touches the same wall, yet the crates must stay static.
    /// </summary>
    [Theory]
    [InlineData(3, true)]
    [InlineData(-1, false)]
    public void ABombBallPushesEveryShatterableWithinTwentyUnitsTowardsPlusX(int serial, bool pushes)
    {
        using var f = new GameFixture();
        GameObject? left = null, right = null, far = null;
        f.Layout = (scene, layout) =>
        {
            Block(scene, layout, "Wall", new Vector2(-1.5f, -1.2f), new Vector2(0.5f, 1.6f), shatterable: false);
            // Seen from the wall, the left crate is about 6.9 units away, the right one 7.6 and
            // the far one 32, so only the last lies outside twenty. Having a crate on each side
            // shows that the push goes towards +x and not outwards from the blast.
            left = Block(scene, layout, "LeftCrate", new Vector2(-6f, 4f), new Vector2(0.5f, 0.5f));
            right = Block(scene, layout, "RightCrate", new Vector2(4f, 4f), new Vector2(0.5f, 0.5f));
            far = Block(scene, layout, "FarCrate", new Vector2(30f, 4f), new Vector2(0.5f, 0.5f));
        };
        f.Load();
        Choose(f, serial);
        var bird = f.Sling.birdToThrow!.GetComponent<Bird>()!;
        f.Throw(StraightPull);
        // Awaited in both rows, so isBlasted marks the first contact of a plain ball too.
        f.Until(() => bird.isBlasted, 2f, "the ball's first block contact");
        f.Frames(3);
        foreach (var crate in new[] { left!, right! })
        {
            var body = crate.GetComponent<Rigidbody2D>()!;
            Assert.Equal(pushes ? RigidbodyType2D.Dynamic : RigidbodyType2D.Static, body.bodyType);
            if (pushes) Assert.True(body.velocity.X > 1f, $"{crate.name} was not pushed towards +x ({body.velocity})");
        }
        Assert.Equal(RigidbodyType2D.Static, far!.GetComponent<Rigidbody2D>()!.bodyType);
    }
}
