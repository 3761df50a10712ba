/*
 * Checks how collected keys open a cage and how a touched switch starts its mover. The Cage helper
 * links keys and cage in both directions, and Collect does by hand what a ball's pass does to a
 * key, so counting can be tested without physics. One test lets a real ball fall through a key
 * instead. The switch test hands its contact over directly, so only the tag of the touching object
 * matters there.
 */
using Microsoft.Xna.Framework;
using Tallyfoss.Engine;

namespace Tallyfoss.Game.Tests.obstacles;

/// <summary>Keys, the cage they open and the switch that starts a mover.</summary>
public sealed class CageAndKeyTests : IDisposable
{
    private readonly ObstacleFixture _f = new();

    /// <summary>
    /// Builds a closed cage at (5, 0) and its keys in a row at y = 2, the first at x = 0. Each key
    /// knows its cage through myCage and the cage knows its keys through Key; a test with zero keys
    /// gets an empty array, not null.
    /// </summary>
    private Cage Cage(int keys, out GameObject[] keyObjects)
    {
        var cageGo = _f.Object("Cage", 5, 0);
        var anim = _f.Add<Animation>(cageGo);
        anim.moveBy = new Vector3(0, 4, 0);
        var cage = _f.Add<Cage>(cageGo);
        keyObjects = new GameObject[keys];
        for (int i = 0; i < keys; i++)
        {
            var k = _f.Object("Key" + i, i, 2);
            k.tag = "key";
            _f.Add<SpriteRenderer>(k);
            _f.Add<CircleCollider2D>(k).isTrigger = true;
            _f.Add<keyObj>(k).myCage = cage;
            keyObjects[i] = k;
        }
        cage.Key = keyObjects;
        return cage;
    }

    /// <summary>
    /// The sprite goes off before the cage is told, because the cage takes a key with a hidden
    /// sprite as collected. In the other order the key just taken would still look uncollected.
    /// </summary>
    private static void Collect(GameObject key)
    {
        key.GetComponent<SpriteRenderer>()!.enabled = false;
        key.GetComponent<keyObj>()!.callkeycageAction();
    }

    [Fact]
    public void TwoKeysCollectedInOneFrameOpenTheCageOnTheSecondCount()
    {
        var cage = Cage(2, out var keys);
        _f.Frames();
        Collect(keys[0]);
        Assert.False(cage.taskdone);
        Assert.False(cage.keyscollected);
        Collect(keys[1]);
        Assert.True(cage.taskdone);
        Assert.Equal(0, cage.k);
        _f.Seconds(1);
        // The cage started at y = 0 and moveBy lifts it by 4.
        Assert.Equal(4f, cage.transform.localPosition.Y, 2);
    }

    /// <summary>
    /// With an empty Key array there is nothing left to wait for, so one call from a linked key is
    /// enough, even though that key is not in the array.
    /// </summary>
    [Fact]
    public void ACageWithNoKeysOpensAtTheFirstKeyLinkedToIt()
    {
        var cage = Cage(0, out _);
        var stray = _f.Object("Stray");
        _f.Add<SpriteRenderer>(stray);
        _f.Add<keyObj>(stray).myCage = cage;
        _f.Frames();
        Collect(stray);
        Assert.True(cage.taskdone);
    }

    [Fact]
    public void AKeySwitchedOffOtherwiseCountsAsCollected()
    {
        var cage = Cage(2, out var keys);
        _f.Frames();
        // Only the sprite is hidden here and the cage is not told; the collection of the other key
        // then finds both gone.
        keys[1].GetComponent<SpriteRenderer>()!.enabled = false;
        Collect(keys[0]);
        Assert.True(cage.taskdone);
    }

    [Fact]
    public void TheCageOpensOnceAndPlaysItsSoundsOnce()
    {
        SoundsHandlerForTest();
        var cage = Cage(1, out var keys);
        _f.Frames();
        Collect(keys[0]);
        // The cage is already open, so this extra check must not add a second pair of sounds to
        // the history.
        cage.checkCageOpen();
        _f.Frames();
        var played = AudioSource.History.Select(h => h.clip).ToList();
        Assert.Equal(1, played.Count(c => c == "list1_2"));
        Assert.Equal(1, played.Count(c => c == "list1_3"));
    }

    [Fact]
    public void TheBallCollectsAKeyItFliesThrough()
    {
        var cage = Cage(1, out var keys);
        var ball = _f.Object("Ball", 0, 3.5f);
        ball.tag = "Bird";
        _f.Add<SpriteRenderer>(ball);
        var body = _f.Add<Rigidbody2D>(ball);
        _f.Add<CircleCollider2D>(ball).radius = 0.25f;
        _f.Add<Bird>(ball);
        _f.Frames();
        body.bodyType = RigidbodyType2D.Dynamic;
        // The key is at y = 2 and the ball starts at 3.5; at 4 units a second it covers about 2
        // units in the half second, enough to pass through.
        body.velocity = new Vector2(0, -4);
        _f.Seconds(0.5f);
        Assert.False(keys[0].GetComponent<SpriteRenderer>()!.enabled);
        Assert.False(keys[0].GetComponent<CircleCollider2D>()!.enabled);
        // The key loses its sprite and collider at once, but its object stays active for a while
        // and is switched off within the next second.
        Assert.True(keys[0].activeSelf);
        Assert.True(cage.taskdone);
        _f.Seconds(1f);
        Assert.False(keys[0].activeSelf);
    }

    public static TheoryData<string, bool> Pressers() => new()
    {
        { "Bird", true },
        { "pig", true },
        { "stone", true },
        { "Brick", false },
        { "Untagged", false },
    };

    [Theory]
    [MemberData(nameof(Pressers))]
    public void ASwitchIsPressedByTheBallABottleOrAStone(string tag, bool presses)
    {
        var group = _f.Object("Group");
        var part = _f.Object("Shelf", 0, 0, group.transform);
        var b = _f.Object("B", 2, 0, group.transform);
        var mover = _f.Add<SwitchMove>(group);
        mover.childTransf = part.transform;
        mover.transfB = b.transform;
        mover.speed = 1;
        var sw = _f.Object("Switch", -2, 0);
        var box = _f.Add<BoxCollider2D>(sw);
        _f.Add<SpriteRenderer>(sw);
        var anim = _f.Add<Animator>(sw);
        var s = _f.Add<Switch>(sw);
        s.switchMove = mover;
        s.anim = anim;
        var other = _f.Object("Other");
        other.tag = tag;
        _f.Frames();
        // The animator waits switched off until the press. A press turns it on and turns the
        // switch's own collider off.
        Assert.False(anim.enabled);
        ObstacleFixture.Touch(sw, other);
        Assert.Equal(presses, mover.isAccessed);
        Assert.Equal(presses, anim.enabled);
        Assert.Equal(!presses, box.enabled);
    }

    /// <summary>
    /// Clip names carry their list and index, so list1_2 in the history is the clip at index 2 of
    /// source1clips.
    /// </summary>
    private static void SoundsHandlerForTest()
    {
        var go = new GameObject("Sounds");
        var h = go.AddComponent<SoundsHandler>();
        h.AudioSource1 = go.AddComponent<AudioSource>();
        h.AudioSource2 = go.AddComponent<AudioSource>();
        for (int i = 0; i < 8; i++) h.source1clips.Add(new AudioClip("list1_" + i, null));
        for (int i = 0; i < 8; i++) h.source2clips.Add(new AudioClip("list2_" + i, null));
    }

    public void Dispose() => _f.Dispose();
}
