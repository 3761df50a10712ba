/*
 * Drives bodies into each other and checks which contact and trigger callbacks arrive, in what
 * order and with what data. ContactProbe components write the callbacks into a static journal, so
 * a test calls ContactProbe.Reset before it lets the scene run, then compares the journal with the
 * expected entries. Other tests act on a contact while it exists, by destroying, retyping,
 * disabling or ignoring one of its sides, and check that it ends.
 */
using Microsoft.Xna.Framework;

namespace Tallyfoss.Engine.Tests.Physics;

public class ContactTests
{
    [Fact]
    public void BallLandingReachesBothSidesOnceWithTagsPointAndImpactVelocity()
    {
        using var f = new EngineFixture();
        ContactProbe.Reset();
        PhysicsProps.Ground().AddComponent<ContactProbe>();
        var ball = PhysicsProps.Ball(new Vector2(0, 2));
        ball.gameObject.AddComponent<ContactProbe>();

        f.Seconds(4); // lands, settles and falls asleep
        Assert.True(ball.IsSleeping());
        Assert.Equal(new[] { "ground+Bird", "Bird+ground" }, ContactProbe.Journal); // the older collider hears first

        // Collisions is filled in step with the enter entries of the journal, so index 0 is the
        // ground's view and index 1 the ball's.
        var onBall = ContactProbe.Collisions[1];
        // The ground has a collider but no Rigidbody2D, so the ball sees null as the other body.
        Assert.Same(onBall.rigidbody, null);
        Assert.Equal(0f, onBall.point.Y, 1);
        Assert.True(onBall.normal.Y > 0.99f, $"normal on the ball points up from the ground: {onBall.normal}");
        var onGround = ContactProbe.Collisions[0];
        Assert.Same(ball, onGround.rigidbody);
        // fell ~1.75 m: about 5.9 m/s when it touched, before the bounce changed it
        Assert.InRange(onGround.otherVelocity.Y, -6.5f, -5f);
        // The sign turns with the side: the ground sees the ball coming down at about -5.9, while
        // the ball's relative velocity is the ground's 0 minus its own -5.9.
        Assert.InRange(onBall.relativeVelocity.Y, 5f, 6.5f);

        // waking the sleeping ball does not make a second begin
        ball.WakeUp();
        f.Frames(10);
        Assert.Equal(2, ContactProbe.Journal.Count);
    }

    [Fact]
    public void TriggerEnterAndExitReachBothSides()
    {
        using var f = new EngineFixture();
        ContactProbe.Reset();
        PhysicsProps.Trigger(new Vector2(0, 0), 1f).gameObject.AddComponent<ContactProbe>();
        var ball = PhysicsProps.Ball(new Vector2(0, 3));
        ball.gameObject.AddComponent<ContactProbe>();
        // Nothing holds the ball up, so it drops through the circle and out at the bottom well
        // within two seconds.
        f.Seconds(2);
        Assert.Equal(new[] { "water>Bird", "Bird>water", "water<Bird", "Bird<water" }, ContactProbe.Journal);
    }

    [Fact]
    public void HandlerMayDestroyOrRetypeBodiesAndTheOtherSideGetsTheEnd()
    {
        using var f = new EngineFixture();
        ContactProbe.Reset();
        PhysicsProps.Ground().AddComponent<ContactProbe>();
        var doomed = PhysicsProps.Box(new Vector2(-2, 1), tag: "pig");
        // Destroys the probe's own object from inside its callback, while the engine is still
        // delivering contacts.
        doomed.gameObject.AddComponent<ContactProbe>().onEnter = (p, _) => EngineObject.DestroyImmediate(p.gameObject);
        var retyped = PhysicsProps.Box(new Vector2(2, 1), tag: "Brick");
        retyped.gameObject.AddComponent<ContactProbe>().onEnter = (p, _) => p.GetComponent<Rigidbody2D>()!.bodyType = RigidbodyType2D.Static;

        f.Seconds(2);
        Assert.Empty(f.Errors);
        // An engine object converts to false once it is destroyed, although the C# reference is
        // not null.
        Assert.False(doomed);
        // the destroyed bottle's end goes to the ground, the re-typed block's pair stays quiet
        // (static against static never touches, so its end is delivered too)
        Assert.Contains("ground-pig", ContactProbe.Journal);
        // The enter entry is written before the handler destroys the object, and must not be
        // repeated.
        Assert.Equal(1, ContactProbe.Journal.Count(s => s == "pig+ground"));
        Assert.Equal(1, ContactProbe.Journal.Count(s => s == "ground-Brick"));
        Assert.Equal(RigidbodyType2D.Static, retyped.bodyType);
    }

    [Fact]
    public void DisablingATouchingColliderEndsTheContactAndReEnablingBeginsIt()
    {
        using var f = new EngineFixture();
        ContactProbe.Reset();
        PhysicsProps.Ground().AddComponent<ContactProbe>();
        var box = PhysicsProps.Box(new Vector2(0, 0.6f));
        f.Seconds(1);
        // Drops the entry from the first landing; only the ground has a probe, so from here on its
        // entries alone are compared.
        ContactProbe.Journal.Clear();
        var col = box.GetComponent<BoxCollider2D>()!;
        col.enabled = false;
        f.Frames(1);
        Assert.Equal(new[] { "ground-Brick" }, ContactProbe.Journal);
        // The box sank a little while its collider was off. Put back 0.1 m above its resting
        // height, it needs about 0.14 s to land again, within the 15 frames.
        box.position = new Vector2(0, 0.6f);
        col.enabled = true;
        f.Frames(15);
        Assert.Equal(new[] { "ground-Brick", "ground+Brick" }, ContactProbe.Journal);
    }

    [Fact]
    public void LayerSwitchAndPairIgnoreLetBodiesPassThrough()
    {
        using var f = new EngineFixture();
        PhysicsProps.Ground(layer: 9);
        var onLayer0 = PhysicsProps.Box(new Vector2(-3, 0.5f), layer: 0);
        var onLayer5 = PhysicsProps.Box(new Vector2(3, 0.5f), layer: 5);
        f.Seconds(1);

        Physics2D.IgnoreLayerCollision(0, 9, true);
        // Asked with the layers swapped, because the setting must hold in both directions.
        Assert.True(Physics2D.GetIgnoreLayerCollision(9, 0));
        f.Seconds(1);
        Assert.True(onLayer0.position.Y < -1, "layer 0 falls through layer 9 once switched off");
        Assert.InRange(onLayer5.position.Y, 0.4f, 0.6f);

        Physics2D.IgnoreLayerCollision(0, 9, false);
        onLayer0.position = new Vector2(-3, 0.5f);
        // After a second of free fall the box moves at nearly 10 m/s; without this it would hit
        // the ground at that speed instead of being set down.
        onLayer0.velocity = Vector2.Zero;
        f.Seconds(1);
        Assert.InRange(onLayer0.position.Y, 0.4f, 0.6f);

        // two touching boxes: ignoring the pair ends their contact, one drops through the other
        var lower = PhysicsProps.Box(new Vector2(0, 0.5f), layer: 5);
        var upper = PhysicsProps.Box(new Vector2(0, 1.5f), layer: 5);
        f.Seconds(1);
        Assert.True(Physics2D.IsTouching(lower.GetComponent<Collider2D>()!, upper.GetComponent<Collider2D>()!));
        Physics2D.IgnoreCollision(lower.GetComponent<Collider2D>()!, upper.GetComponent<Collider2D>()!);
        f.Seconds(1);
        Assert.False(Physics2D.IsTouching(lower.GetComponent<Collider2D>()!, upper.GetComponent<Collider2D>()!));
        // Only this pair is ignored, so the upper box still lands on the ground and ends at the
        // same height as the lower one, inside it.
        Assert.InRange(upper.position.Y, 0.4f, 0.6f);
    }
}
