/*
 * Runs small scene props one at a time: enemies, blinking lasers, wobbling props, a bottle
 * carrier, a hint line and a delivery spot. Each test builds its objects through the shared
 * fixture, sets the component's public fields, and runs frames before acting on it. Contacts come
 * either from ObstacleFixture.Touch or, in the spark test, from balls moving under physics. The
 * outcome is read from active flags, parents, positions and spawned children.
 */
using Microsoft.Xna.Framework;
using Tallyfoss.Engine;

namespace Tallyfoss.Game.Tests.obstacles;

/// <summary>Enemies, lasers, wobbling props, the bottle carrier and the hint line.</summary>
public sealed class ReactivePropTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test and each theory row, so objects and clock time do
    /// not carry over between them.
    /// </summary>
    private readonly ObstacleFixture _f = new();

    [Fact]
    public void AnEnemyWithThreeHitsIsOutAFrameAfterTheThirdAndAFourthDoesNothing()
    {
        var parent = _f.Object("Layout");
        var go = _f.Object("Enemy", 3, 1, parent.transform);
        var e = _f.Add<Enemy>(go);
        e.HealthCount = 3;
        var poof = SceneBuilder.Template("Poof");
        e.EnemyDieAnim = poof;
        _f.Frames();
        e.Damage();
        e.Damage();
        _f.Frames(2);
        Assert.True(go.activeSelf);
        e.Damage();
        // The third hit does not switch the enemy off inside Damage; the object is still active
        // here and goes inactive within the next two frames.
        Assert.True(go.activeSelf);
        _f.Frames(2);
        Assert.False(go.activeSelf);
        Assert.Equal(0, e.HealthCount);
        // The effect is looked for among the children of the enemy's parent, not under the enemy,
        // which is inactive by now.
        var spawned = parent.transform.Children.Where(c => c.name.StartsWith("Poof")).ToList();
        Assert.Single(spawned);
        Assert.Equal(new Vector3(3, 1, 0), spawned[0].position);
        // A hit on an enemy already out must neither take the count below 0 nor spawn a second
        // effect.
        e.Damage();
        Assert.Equal(0, e.HealthCount);
        Assert.Single(parent.transform.Children, c => c.name.StartsWith("Poof"));
    }

    /// <summary>
    /// The rows sit 0.1 s either side of the switches: on up to 3.9 s, off from 4.1 to 5.9, on
    /// again at 6.1 and off by 8.1. The first lit stretch therefore lasts about 4 s and the later
    /// ones about 2 s.
    /// </summary>
    public static TheoryData<float, bool> LaserTimes() => new()
    {
        // seconds, beams on (they start on, as placed): kept 2 s, then off 2 s, on 2 s …
        { 1.9f, true },
        { 2.1f, true },
        { 3.9f, true },
        { 4.1f, false },
        { 5.9f, false },
        { 6.1f, true },
        { 8.1f, false },
    };

    [Theory]
    [MemberData(nameof(LaserTimes))]
    public void ABlinkingLaserKeepsItsStateThenAlternatesEveryDuration(float seconds, bool on)
    {
        var (laser, beams, coll) = Laser(true);
        _f.Seconds(seconds);
        Assert.Equal(on, beams.activeSelf);
        Assert.Equal(on, coll.enabled);
        // lasersON says whether the laser blinks, not whether it is lit, so it stays true in the
        // rows where the beams are off.
        Assert.True(laser.lasersON);
    }

    [Fact]
    public void ALaserThatDoesNotBlinkNeverChanges()
    {
        var (_, beams, coll) = Laser(false);
        _f.Seconds(9f);
        Assert.True(beams.activeSelf);
        Assert.True(coll.enabled);
    }

    private (LaserEnemy, GameObject, BoxCollider2D) Laser(bool blinks)
    {
        var go = _f.Object("Laser");
        go.tag = "laser";
        var coll = _f.Add<BoxCollider2D>(go);
        var beams = _f.Object("Beams", 0, 0, go.transform);
        var laser = _f.Add<LaserEnemy>(go);
        laser.lasers = beams;
        laser.Phycoll = coll;
        laser.lasersON = blinks;
        // Start and the first frame happen at 0
        _f.Frames(0);
        return (laser, beams, coll);
    }

    [Fact]
    public void TheBallSparksWhereItHitsABeamAndKnocksEnemiesOut()
    {
        var parent = _f.Object("Layout");
        var (laser, _, _) = Laser(false);
        // The sparks are searched for under the laser's parent, so the laser needs one the test
        // can inspect.
        laser.transform.SetParent(parent.transform, false);
        laser.GetComponent<BoxCollider2D>()!.size = new Vector2(0.2f, 3f);
        laser.transform.localPosition = new Vector3(2, 0, 0);
        var enemyGo = _f.Object("Enemy", -2, 1);
        enemyGo.tag = "enemy";
        _f.Add<CircleCollider2D>(enemyGo).radius = 0.3f;
        var enemy = _f.Add<Enemy>(enemyGo);
        enemy.HealthCount = 2;
        // Each ball is marked as thrown through OnThrow, and its velocity is set only after a
        // frame has run. The two start one unit apart in height with radius 0.25, so they do not
        // touch each other.
        Rigidbody2D Ball(float y)
        {
            var ball = _f.Object("Ball", 0, y);
            ball.tag = "Bird";
            var body = _f.Add<Rigidbody2D>(ball);
            body.gravityScale = 0;
            _f.Add<CircleCollider2D>(ball).radius = 0.25f;
            _f.Add<Bird>(ball).OnThrow();
            return body;
        }
        var toLaser = Ball(0);
        var toEnemy = Ball(1);
        _f.Frames();
        toLaser.velocity = new Vector2(8, 0);
        toEnemy.velocity = new Vector2(-8, 0);
        _f.Seconds(0.5f);
        // The test never assigns this field, so the laser has to supply the effect by itself.
        Assert.NotNull(laser.CollisionParticleFX);
        var sparks = parent.transform.Children.Where(c => c.name.StartsWith(LaserEnemy.SparkResource)).ToList();
        Assert.Single(sparks);
        // The beam's collider is 0.2 wide at x = 2, so its near face is at 1.9. The ball meets it
        // with its centre near 1.65, after about 0.2 s at speed 8.
        Assert.InRange(sparks[0].position.X, 1.5f, 2f);
        Assert.Equal(1, enemy.HealthCount);
    }

    /// <summary>
    /// The offset depends on the game clock and not on the time since the hit: sin(Time.time *
    /// speed) * amount. Props hit 0.3 s apart thus show the same offset in the same frame.
    /// </summary>
    [Fact]
    public void PropsHitAtDifferentTimesWobbleInStepWithTheGameClock()
    {
        Shake Prop(string name, float x)
        {
            // The rest point is an object of its own that stays still while the prop moves around
            // it.
            var rest = _f.Object(name + "Rest", x, 0);
            var body = _f.Object(name, x, 0);
            var s = _f.Add<Shake>(body);
            s.OriginalPos = rest.transform;
            return s;
        }
        var a = Prop("A", 0);
        var b = Prop("B", 10);
        var ball = _f.Object("Ball");
        _f.Frames();
        ObstacleFixture.Touch(a.gameObject, ball);
        _f.Seconds(0.3f);
        ObstacleFixture.Touch(b.gameObject, ball);
        _f.Frames(3);
        float da = a.transform.position.X - 0, db = b.transform.position.X - 10;
        Assert.NotEqual(0f, da);
        Assert.Equal(da, db, 4);
        Assert.Equal(MathF.Sin(Time.time * a.speed) * a.amount, da, 4);
        // the first stops a second after its hit, back at rest
        _f.Seconds(0.8f);
        Assert.False(a.isVibrate);
        Assert.Equal(0f, a.transform.position.X);
        Assert.True(b.isVibrate);
    }

    [Fact]
    public void TheCarrierTakesTheFirstBottleEvenAfterSomethingElseTouchedIt()
    {
        var carrier = _f.Object("Tray");
        var pick = _f.Add<BottlePickup>(carrier);
        // No tags or components are set on these objects, so the name is all that tells a bottle
        // from the box.
        var box = _f.Object("box");
        var bottle = _f.Object("bottle");
        var second = _f.Object("bottle");
        _f.Frames();
        ObstacleFixture.Touch(carrier, box);
        // The box raises collisionOver without being taken, and that must not block the bottle
        // that comes next. Taking the bottle leaves the flag false, and the second bottle stays
        // unparented.
        Assert.True(pick.collisionOver);
        Assert.Null(box.transform.parent);
        ObstacleFixture.Touch(carrier, bottle);
        ObstacleFixture.Touch(carrier, second);
        Assert.Equal(carrier.transform, bottle.transform.parent);
        Assert.Null(second.transform.parent);
        Assert.False(pick.collisionOver);
    }

    [Fact]
    public void TheHintShowsOnceItsBottlesAreGone()
    {
        var line = _f.Object("Line");
        line.SetActive(false);
        // With no bottle assigned there is nothing to wait for, so the line shows in the first
        // frame and firstTime is cleared.
        var empty = _f.Add<HintActive>(_f.Object("Hint"));
        empty.hintLine = line;
        _f.Frames();
        Assert.True(line.activeSelf);
        Assert.False(empty.firstTime);

        var line2 = _f.Object("Line2");
        line2.SetActive(false);
        var bottle = _f.Object("bottle");
        var h = _f.Add<HintActive>(_f.Object("Hint2"));
        h.hintLine = line2;
        // Only one bottle field is filled; the empty ones must not count as gone bottles that show
        // the line early, nor hold it back once this one is destroyed.
        h.bottle2 = bottle;
        _f.Frames(3);
        Assert.False(line2.activeSelf);
        EngineObject.Destroy(bottle);
        _f.Frames(2);
        Assert.True(line2.activeSelf);
    }

    [Fact]
    public void ADeliveredItemSpawnsItsObjectOnlyOnce()
    {
        var drop = _f.Object("Drop");
        var at = _f.Object("At", 2, 3);
        var parent = _f.Object("Spawned");
        var c = _f.Add<CollectDeliverableItem>(drop);
        c.SpawnTemplate = SceneBuilder.Template("Prize");
        c.SpawnTemplatePos = at.transform;
        c.SpawnParent = parent.transform;
        var item = _f.Object("Parcel");
        item.tag = "DeliverableItem";
        var other = _f.Object("Ball");
        _f.Frames();
        ObstacleFixture.Touch(drop, other);
        Assert.Equal(0, parent.transform.childCount);
        // The untagged ball spawned nothing; the tagged parcel touches three times, yet one prize
        // appears, under SpawnParent and at the marker's position.
        for (int i = 0; i < 3; i++) ObstacleFixture.Touch(drop, item);
        Assert.Equal(1, parent.transform.childCount);
        Assert.Equal(new Vector3(2, 3, 0), parent.transform.GetChild(0).position);
    }

    public void Dispose() => _f.Dispose();
}
