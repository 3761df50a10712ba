/*
 * Checks the effects built on top of the physics: shattering an object into pieces, explosions,
 * camera shake and the debug outline data. Each test opens an EngineFixture, sets up its scene in
 * code, triggers the effect and steps frames, because pushes, destruction and camera moves take
 * hold only as frames run. The shatter tests share the Bottle helper, whose known size and mass
 * let the pieces be added up. Where chance plays a part, GameRandom is reseeded first so that a
 * run can be repeated.
 */
using Microsoft.Xna.Framework;

namespace Tallyfoss.Engine.Tests.Physics;

public class EffectsTests
{
    /// <summary>
    /// Builds a 1 × 1 box of mass 2, so the pieces made from it must add up to an area of 1 and a
    /// mass of 2. Both the component and its object are returned, since the tests go on reading the
    /// component's fragments after the object is destroyed.
    /// </summary>
    private static (Shatterable shatter, GameObject go) Bottle(Vector2 pos, int pieces = 8)
    {
        var rb = PhysicsProps.Box(pos, 1, tag: "pig");
        rb.mass = 2;
        var s = rb.gameObject.AddComponent<Shatterable>();
        s.fragmentCount = pieces;
        s.sprite = "bottle";
        return (s, rb.gameObject);
    }

    [Fact]
    public void ShatterReplacesTheObjectByFlyingPiecesThatTileItAndDeleteRemovesThem()
    {
        using var f = new EngineFixture();
        PhysicsProps.Ground();
        var (shatter, go) = Bottle(new Vector2(0, 0.5f), pieces: 8);
        f.Frames(5);

        shatter.Shatter();
        shatter.Shatter(); // a second call changes nothing
        // Deactivation is immediate while destruction waits for the end of the frame, hence the
        // two checks on either side of a step. The later one uses the object's conversion to bool,
        // which turns false once it is destroyed although the C# reference remains.
        Assert.False(go.activeSelf);
        f.Frames(1);
        Assert.False(go); // destroyed at the end of the frame
        Assert.Equal(8, shatter.fragments.Count);
        float area = 0, mass = 0;
        foreach (var frag in shatter.fragments)
        {
            var info = frag.GetComponent<FragmentInfo>()!;
            Assert.Equal("bottle", info.sprite);
            Assert.Equal(8, frag.layer);
            // The collider must use the very array the info holds, not an equal copy, so the drawn
            // shape and the solid one cannot drift apart.
            Assert.Same(info.polygon, frag.GetComponent<PolygonCollider2D>()!.points);
            Assert.NotNull(frag.GetComponent<FragmentRenderer>()); // each piece draws its part of the picture
            area += PolygonCutter.Area(info.polygon);
            mass += frag.GetComponent<Rigidbody2D>()!.mass;
        }
        Assert.Equal(1f, area, 3);
        Assert.Equal(2f, mass, 3);

        // the pieces spread out from where the bottle stood
        float Spread() => shatter.fragments.Average(fr => Vector2.Distance(fr.GetComponent<Rigidbody2D>()!.worldCenterOfMass, new Vector2(0, 0.5f)));
        // Mean distance of the pieces' mass centres from the bottle's old centre. It is compared
        // with itself 15 frames later, as the pieces already stand apart at the start.
        float before = Spread();
        f.Frames(15);
        Assert.True(Spread() > before + 0.1f, $"{before} -> {Spread()}");
        Assert.Empty(f.Errors);

        // Copied because DeleteFragments empties the list, and the pieces themselves are still
        // needed to check that they are gone.
        var pieces = shatter.fragments.ToArray();
        shatter.DeleteFragments(); // works although the bottle is gone
        f.Frames(1);
        Assert.All(pieces, p => Assert.False(p));
        Assert.Empty(shatter.fragments);
    }

    [Fact]
    public void ShatterInsideAContactHandlerIsSafe()
    {
        using var f = new EngineFixture();
        PhysicsProps.Ground();
        var (shatter, go) = Bottle(new Vector2(0, 2));
        go.AddComponent<ContactProbe>().onEnter = (_, c) => { if (c.CompareTag("ground")) shatter.Shatter(); };
        // The box's underside starts 1.5 m above the ground and lands after about 0.55 s, so one
        // second covers the hit. The handler then removes the touching body while its contact is
        // being reported, and no error may be logged.
        f.Seconds(1);
        Assert.Empty(f.Errors);
        Assert.False(go);
        Assert.Equal(8, shatter.fragments.Count);
    }

    [Fact]
    public void ExplosionPushesBodiesInRangeAwayAtTheNextStep()
    {
        using var f = new EngineFixture();
        var blast = new GameObject("blast").AddComponent<ExplosionForce>();
        blast.speed = 4;
        blast.radius = 3;
        blast.upliftModifier = 0;
        // Makes a weightless ball level with the blast, so that its velocity can come from the
        // blast alone.
        Rigidbody2D Float(float x)
        {
            var b = PhysicsProps.Ball(new Vector2(x, 5));
            b.gravityScale = 0;
            return b;
        }
        var near = Float(-1);
        var far = Float(2);
        var outside = Float(4);
        // As close to the blast as the first ball, so only its being kinematic can explain why it
        // stays still.
        var kinematic = Float(1);
        kinematic.isKinematic = true;
        f.Frames(1);

        blast.Explode(new Vector3(0, 5, 0));
        Assert.Equal(new Vector3(0, 5, 0), blast.transform.position);
        Assert.Equal(Vector2.Zero, near.velocity); // nothing before the step
        f.Frames(1);
        Assert.True(near.velocity.X < 0 && far.velocity.X > 0);
        Assert.Equal(0f, near.velocity.Y, 3);
        // strength fades linearly to the rim: 1 − 1/3 against 1 − 2/3
        Assert.Equal(2f, -near.velocity.X / far.velocity.X, 2);
        Assert.Equal(Vector2.Zero, outside.velocity);
        Assert.Equal(Vector2.Zero, kinematic.velocity);
        float v = far.velocity.X;
        f.Frames(3);
        Assert.Equal(v, far.velocity.X, 4); // once only

        // lift pushes upwards too
        blast.upliftModifier = 1;
        // The blast is level with the ball, so its direct push is purely sideways and the upward
        // speed can come only from the lift.
        blast.Explode(new Vector2(3, 5));
        f.Frames(1);
        Assert.True(far.velocity.Y > 0);
    }

    [Theory]
    [InlineData(0.03f)] // a shard of a bottle
    [InlineData(0.25f)] // a bottle
    [InlineData(40f)]   // a stone block
    public void ExplosionGivesEveryMassTheSameSpeed(float mass)
    {
        using var f = new EngineFixture();
        var blast = new GameObject("blast").AddComponent<ExplosionForce>();
        blast.speed = 6;
        blast.radius = 2;
        blast.upliftModifier = 0;
        var body = PhysicsProps.Ball(new Vector2(1, 5));
        body.gravityScale = 0;
        // The impulse has to grow with the mass to give equal speeds: 3 m/s takes 0.09 N·s for the
        // shard and 120 N·s for the stone block.
        body.mass = mass;
        f.Frames(1);
        blast.Explode(new Vector2(0, 5));
        f.Frames(1);
        Assert.Equal(3f, body.velocity.X, 2); // 6 m/s, halved halfway to the rim
    }

    [Fact]
    public void CameraShakeMovesOnlyWhileFlaggedAndSettlesWhereItStarted()
    {
        using var f = new EngineFixture();
        var template = SceneBuilder.Template("Main Camera");
        template.tag = "MainCamera";
        template.transform.position = new Vector3(2, 1, -10);
        SceneBuilder.Add<Camera>(template);
        SceneBuilder.Add<CameraShaker>(template).shakeon = true; // as scene data might have it
        var cam = EngineObject.Instantiate(template);
        var shaker = cam.GetComponent<CameraShaker>()!;
        f.Frames(1);
        Assert.Same(shaker, CameraShaker.Instance);
        Assert.False(shaker.shakeon); // cleared when created

        // A fixed seed makes the path the same in each run, so the check for a visible movement
        // cannot fail by chance.
        GameRandom.Reseed(7);
        shaker.ShakeOnce(4, 4, 0.1f, 1f);
        Assert.True(shaker.shakeon);
        var path = new List<Vector3>();
        for (int i = 0; i < 10; i++) { f.Frames(1); path.Add(cam.transform.position); }
        Assert.Contains(path, p => Vector3.Distance(p, new Vector3(2, 1, -10)) > 0.05f);
        // The shake may move the picture only within its plane; the camera's depth must stay
        // exactly at -10.
        Assert.All(path, p => Assert.Equal(-10f, p.Z));

        f.Seconds(1.5f); // faded out: back at the start, flag still set until the game clears it
        Assert.True(shaker.shakeon);
        // The comparison is exact, so offsets that left even a rounding error behind would fail
        // it.
        Assert.Equal(new Vector3(2, 1, -10), cam.transform.position);
        Assert.Empty(shaker.shakes);

        // cleared mid-shake: the camera stays where the last step left it, even as the shake runs on
        shaker.ShakeOnce(4, 4, 0.1f, 1f);
        f.Frames(5);
        shaker.shakeon = false;
        var held = cam.transform.position;
        f.Frames(10);
        Assert.Equal(held, cam.transform.position);

        // the same seed gives the same shake
        GameRandom.Reseed(7);
        var again = new CameraShakeInstance(4, 4, 0.1f, 1f, GameRandom.Range(0, 1 << 20));
        GameRandom.Reseed(7);
        // The last argument is drawn from GameRandom, so reseeding before each draw hands both
        // instances the same number. They are then advanced side by side and must agree at each of
        // the 20 steps.
        var twin = new CameraShakeInstance(4, 4, 0.1f, 1f, GameRandom.Range(0, 1 << 20));
        for (int i = 0; i < 20; i++) Assert.Equal(again.Advance(0.02f), twin.Advance(0.02f));
    }

    [Fact]
    public void DebugDataListsOutlinesSensorsAndContacts()
    {
        using var f = new EngineFixture();
        PhysicsProps.Ground();
        PhysicsProps.Box(new Vector2(0, 0.5f));
        PhysicsProps.Trigger(new Vector2(5, 5), 1);
        f.Seconds(0.5f);
        var data = new PhysicsDebugData();
        Physics2D.GetDebugData(data);
        // One outline each for the ground, the box and the trigger.
        Assert.Equal(3, data.Outlines.Count);
        Assert.Single(data.Outlines, o => o.IsSensor);
        var box = data.Outlines.Single(o => o.BodyType == RigidbodyType2D.Dynamic);
        Assert.Equal(4, box.Count);
        // The outlines share a single point list, and Start and Count mark the box's part of it.
        // At rest the box spans y from 0 to 1, with 0.05 allowed for settling.
        Assert.All(data.Points.GetRange(box.Start, box.Count), p => Assert.InRange(p.Y, -0.05f, 1.05f));
        Assert.Equal(2, data.ContactPoints.Count); // a box resting flat: two points
    }
}
