/*
 * Exercises a bomb inside a running game fixture: how its blast pushes bodies, how long the camera
 * shake lasts, what becomes of the bomb, and whether a thrown ball sets it off. Each test hands
 * the fixture a layout callback that builds bombs and crates with the two helpers, and the
 * callback also fills the captured locals. Load must therefore come before those locals are used.
 * After that the tests step frames or seconds and read velocities, the shared camera shaker and
 * the sound history.
 */
using Microsoft.Xna.Framework;
using Tallyfoss.Engine;
using Tallyfoss.Game.Tests.session;

namespace Tallyfoss.Game.Tests.slingshot;

public class BombTests
{
    /// <summary>
    /// A mask of 1 has only bit 0 set, so by default the blast reaches layer 0, the layer Crate
    /// uses unless told otherwise.
    /// </summary>
    private static BombScript Bomb(Scene scene, Transform layout, string name, Vector2 at, float radius = 5f, float force = 10f, int mask = 1)
    {
        var go = SceneBuilder.Object(scene, name, layout);
        go.tag = "bomb";
        go.transform.position = new Vector3(at, 0);
        SceneBuilder.Add<SpriteRenderer>(go);
        SceneBuilder.Add<CircleCollider2D>(go).radius = 0.3f;
        var effect = SceneBuilder.Template(name + "Effect");
        SceneBuilder.Add<ParticleEffect>(effect);
        var bomb = SceneBuilder.Add<BombScript>(go);
        bomb.fieldOfImpact = radius;
        bomb.force = force;
        bomb.LayerToHit = new LayerMask(mask);
        bomb.ExplosionEffect = effect;
        return bomb;
    }

    private static GameObject Crate(Scene scene, Transform layout, string name, Vector2 at, int layer = 0, bool body = true)
    {
        var go = SceneBuilder.Object(scene, name, layout);
        go.layer = layer;
        go.transform.position = new Vector3(at, 0);
        // With gravity off, a crate that the blast leaves alone keeps a velocity of exactly zero.
        if (body) SceneBuilder.Add<Rigidbody2D>(go).gravityScale = 0;
        SceneBuilder.Add<BoxCollider2D>(go).size = new Vector2(0.4f, 0.4f);
        return go;
    }

    [Fact]
    public void TheBlastPushesHarderTowardsItsRimAndSkipsWhatItsMaskLeavesOut()
    {
        using var f = new GameFixture();
        BombScript? bomb = null;
        GameObject? half = null, rim = null, otherLayer = null;
        f.Layout = (scene, layout) =>
        {
            bomb = Bomb(scene, layout, "Bomb", new Vector2(0, 6));
            half = Crate(scene, layout, "Half", new Vector2(2.5f, 6));
            rim = Crate(scene, layout, "Rim", new Vector2(0, 6 - 4.9f));
            otherLayer = Crate(scene, layout, "OtherLayer", new Vector2(-2.5f, 6), layer: 3);
            // A collider without a rigidbody lies within the radius; the blast must pass over it
            // without logging an error, which the last assertion checks.
            Crate(scene, layout, "NoBody", new Vector2(1, 6), body: false);
        };
        f.Load();
        f.Frames(2);
        bomb!.explode(true);
        f.Frames(1);
        var vHalf = half!.GetComponent<Rigidbody2D>()!.velocity;
        var vRim = rim!.GetComponent<Rigidbody2D>()!.velocity;
        Assert.True(vHalf.X > 0 && MathF.Abs(vHalf.Y) < 1e-4f, $"half-way crate: {vHalf}");
        Assert.True(vRim.Y < 0, $"rim crate: {vRim}");
        // The push grows in proportion to distance: 4.9 / 2.5 = 1.96, so the rim crate must be
        // 1.96 times as fast.
        Assert.Equal(4.9f / 2.5f, -vRim.Y / vHalf.X, 3);
        Assert.Equal(Vector2.Zero, otherLayer!.GetComponent<Rigidbody2D>()!.velocity);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void TheShakeFlagClearsTwoSecondsAfterTheFirstOfTwoBangs()
    {
        using var f = new GameFixture();
        BombScript? first = null, second = null;
        f.Layout = (scene, layout) =>
        {
            // The bombs stand 40 apart with a radius of 5, so neither blast reaches the other.
            first = Bomb(scene, layout, "First", new Vector2(-20, 8));
            second = Bomb(scene, layout, "Second", new Vector2(20, 8));
        };
        f.Load();
        f.Frames(2);
        var shaker = CameraShaker.Instance!;
        first!.explode(true);
        Assert.True(shaker.shakeon);
        Assert.False(first.GetComponent<SpriteRenderer>()!.enabled);
        Assert.False(first.GetComponent<CircleCollider2D>()!.enabled);
        f.Seconds(1f);
        second!.explode(false);
        f.Seconds(0.9f);
        Assert.True(shaker.shakeon);
        Assert.True(first);
        // Now 2.05 s after the first bang but only 1.05 s after the second, so the later bang has
        // not prolonged the shake.
        f.Seconds(0.15f);
        Assert.False(shaker.shakeon);
        Assert.False(first); // a touched bomb is gone with its bang
        Assert.True(second); // this one was set off to stay
        Assert.Null(GameObject.Find("FirstEffect(Clone)"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ABallSetsABombOffAndMutingOnlySilencesIt(bool muted)
    {
        using var f = new GameFixture();
        BombScript? bomb = null;
        // 2.5 to the right of the slingshot's middle at (-4, -1) and nearly level with it, in the
        // path of a ball pulled straight left.
        f.Layout = (scene, layout) => bomb = Bomb(scene, layout, "Crate", new Vector2(-1.5f, -1.1f));
        f.Load();
        SoundEffectManager.Mute(muted);
        f.Throw(new Vector2(-1.2f, 0));
        f.Until(() => CameraShaker.Instance!.shakeon, 1f, "the bang");
        Assert.False(bomb!.GetComponent<CircleCollider2D>()!.enabled);
        Assert.NotNull(GameObject.Find("CrateEffect(Clone)"));
        Assert.Equal(!muted, AudioSource.History.Any(s => s.clip == "list1_4"));
        f.Seconds(2.1f);
        Assert.False(bomb);
    }
}
