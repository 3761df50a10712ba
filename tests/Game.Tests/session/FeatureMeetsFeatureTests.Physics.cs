/*
 * Plays balls, bottles and blocks against each other and checks the physics that follows, one
 * theory row per meeting. The sentence in a row's second column selects the private method that
 * plays and asserts it. The small-scene methods set up a GameFixture and drive it with pulls and
 * waits; the shipped-level methods feed a LevelRun a text script of timed keys and pointer moves,
 * then look at what burst, how fast pieces flew or how many bottles fell. Only the magic ball rows
 * read their world and level from the first column; the others fix them in the method or in the
 * saved replay.
 */
using Microsoft.Xna.Framework;
using Tallyfoss.Engine;
using Tallyfoss.Game.Tests.slingshot;
using Tallyfoss.LevelCheck;

namespace Tallyfoss.Game.Tests.session;

/// <summary>
/// Where the balls meet what they hit: a power ball in a real level, a shattered bottle and the next ball, a
/// collapse and the shattering pop. Each row names its fixture (the small code-built scene, or a shipped level
/// played headless as the game plays it), the steps, and what must hold after them.
/// </summary>
public partial class FeatureMeetsFeatureTests
{
    /// <summary>
    /// The second column must match a case of the switch below word for word, or begin with "magic
    /// ball thrown". Level numbers here count from 1 while LevelRun counts from 0, so "world 0
    /// level 5" is played as LevelRun(0, 4).
    /// </summary>
    public static TheoryData<string, string> PhysicsRows() => new()
    {
        { "code scene", "split ball thrown: its copy leaves from beside the ball" },
        { "code scene", "a bottle shatters, a ball is thrown: the shards are gone once the next ball is ready" },
        { "code scene", "bomb ball blast: a light crate and a heavy one leave at the same speed" },
        { "world 0 level 5", "stone ball thrown into the tower: the wood it touches bursts" },
        { "world 0 level 5", "bomb ball thrown into the tower: the wood within its reach bursts, nothing flies off" },
        { "world 0 level 5", "the player's replay: the collapse flings no piece" },
        { "world 0 level 10", "magic ball thrown flat at the violet wall: it downs more than a plain ball's same throw" },
        { "world 1 level 3", "magic ball thrown flat at the violet wall: it downs more than a plain ball's same throw" },
        { "world 2 level 8", "magic ball thrown flat at the violet wall: it downs more than a plain ball's same throw" },
        { "world 3 level 3", "magic ball thrown through the violet cloud: it downs more than a plain ball's same throw" },
        { "world 4 level 1", "magic ball thrown through the violet laser: it downs more than a plain ball's same throw" },
    };

    [Theory]
    [MemberData(nameof(PhysicsRows))]
    public void PhysicsFeatureMeetsFeature(string fixture, string steps)
    {
        // The magic ball rows share one method despite two wordings ("flat at", "through"), so
        // they are matched by prefix. A sentence without a case fails its row instead of passing
        // with nothing played.
        switch (steps)
        {
            case "split ball thrown: its copy leaves from beside the ball": PhysicsSplitCopyBesideTheBall(); break;
            case "a bottle shatters, a ball is thrown: the shards are gone once the next ball is ready": PhysicsShardsSweptAtTheNextBall(); break;
            case "bomb ball blast: a light crate and a heavy one leave at the same speed": PhysicsBombPushScalesWithMass(); break;
            case "stone ball thrown into the tower: the wood it touches bursts": PhysicsStoneBallBurstsWood(); break;
            case "bomb ball thrown into the tower: the wood within its reach bursts, nothing flies off": PhysicsBombBallBreaksWithinReach(); break;
            case "the player's replay: the collapse flings no piece": PhysicsCollapseFlingsNothing(); break;
            case var _ when steps.StartsWith("magic ball thrown", StringComparison.Ordinal): PhysicsMagicBallIsTheWayThrough(fixture); break;
            default: Assert.Fail($"no steps for '{steps}' ({fixture})"); break;
        }
    }

    /// <summary>
    /// The ball leaves opposite to the pull, so a pull with no vertical part sends it flat to the
    /// right.
    /// </summary>
    private static readonly Vector2 PhysicsStraightPull = new(-1.2f, 0);

    /// <summary>
    /// Waits for a ball on the slingshot and a session in play before changing the type, as there
    /// is no ball to change earlier. Serial 2 is the split ball and 3 the bomb ball, which the
    /// level scripts choose with key D4.
    /// </summary>
    private static void PhysicsChoose(GameFixture f, int serial)
    {
        f.Until(() => f.Sling.birdToThrow && f.Session.gameState == GameState.Playing, what: "ball on the slingshot");
        f.Sling.ChangeBallType(serial);
    }

    private static void PhysicsSplitCopyBesideTheBall()
    {
        using var f = new GameFixture();
        f.Load();
        PhysicsChoose(f, 2);
        var ball = f.Sling.birdToThrow!;
        f.Throw(PhysicsStraightPull);
        // The copy is the one other parentless bird still in BeforeThrown. Single makes the test
        // fail both when there is no copy and when several objects fit.
        var copy = GameObject.FindGameObjectsWithTag("Bird").Single(b => b != ball && b.GetComponent<Bird>()!.birdState == BirdState.BeforeThrown && b.transform.parent == null);
        float apart = Vector3.Distance(copy.transform.position, ball.transform.position);
        Assert.True(apart < 0.5f, $"the copy is {apart:0.00} units from the ball (ball {ball.transform.position}, copy {copy.transform.position})");
    }

    /// <summary>
    /// Destroyed objects convert to false, so shards already removed are not counted.
    /// </summary>
    private static int PhysicsShardCount() => EngineObject.FindObjectsOfType<FragmentInfo>().Count(s => s && s.gameObject);

    private static void PhysicsShardsSweptAtTheNextBall()
    {
        using var f = new GameFixture();
        f.Layout = (scene, layout) =>
        {
            // a bottle that falls from a ledge by itself: counted on the ground, shattered half a second later
            var b = SceneBuilder.Object(scene, "FallingBottle", layout);
            b.tag = "pig";
            b.transform.position = new Vector3(1.5f, -2f, 0);
            SceneBuilder.Add<Pig>(b);
            SceneBuilder.Add<Rigidbody2D>(b).mass = 0.25f;
            SceneBuilder.Add<BoxCollider2D>(b).size = new Vector2(0.3f, 0.9f);
            SceneBuilder.Add<AudioSource>(b);
            SceneBuilder.Add<Shatterable>(b).fragmentCount = 7;
        };
        var gm = f.Load();
        f.Until(() => PhysicsShardCount() > 0, 5f, "the fallen bottle's shards");
        // Kept from before the throw, so that the wait below can tell the next ball from this one.
        var first = f.Sling.birdToThrow;
        f.Throw(new Vector2(-1.2f, -1.2f)); // up and away over everything
        // A missing ball also differs from the first one, hence the separate test that a ball
        // exists. An idle slingshot and a session in play complete what "ready" means here.
        f.Until(() => f.Sling.birdToThrow != first && f.Sling.birdToThrow && f.Sling.slingShootState == SlingshotState.Idle && gm.gameState == GameState.Playing, 10f, "the next ball");
        f.Frames(2);
        Assert.Equal(0, PhysicsShardCount());
        // The shared list of shattered bottles has to be emptied along with the shards, or it
        // would still hold the broken bottle.
        Assert.Empty(Global.brokenBotList);
    }

    /// <summary>
    /// The heavy crate has 25 times the light one's mass (5 against 0.2), so equal speeds come out
    /// only if the blast's push grows with mass.
    /// </summary>
    private static void PhysicsBombPushScalesWithMass()
    {
        using var f = new GameFixture();
        GameObject? light = null, heavy = null;
        f.Layout = (scene, layout) =>
        {
            // This unbreakable wall gives the flat throw its first block contact, which sets off
            // the blast. The crates hang higher and further right, off the ball's line.
            BallTypeTests.Block(scene, layout, "Wall", new Vector2(-1.5f, -1.2f), new Vector2(0.5f, 1.6f), shatterable: false);
            light = BallTypeTests.Block(scene, layout, "LightCrate", new Vector2(4f, 4f), new Vector2(0.5f, 0.5f));
            heavy = BallTypeTests.Block(scene, layout, "HeavyCrate", new Vector2(8f, 4f), new Vector2(0.5f, 0.5f));
        };
        f.Load();
        // The masses can be set only now: Load runs the layout, which fills in both crates.
        light!.GetComponent<Rigidbody2D>()!.mass = 0.2f;
        heavy!.GetComponent<Rigidbody2D>()!.mass = 5f;
        PhysicsChoose(f, 3);
        var bird = f.Sling.birdToThrow!.GetComponent<Bird>()!;
        f.Throw(PhysicsStraightPull);
        f.Until(() => bird.isBlasted, 2f, "the ball's first block contact");
        f.Frames(2);
        float vl = light.GetComponent<Rigidbody2D>()!.velocity.X, vh = heavy.GetComponent<Rigidbody2D>()!.velocity.X;
        Assert.True(vl > 1f, $"the light crate was not pushed ({vl})");
        // Both speeds are rounded to one decimal before comparing: 2.36 and 2.44 agree, 2.44 and
        // 2.46 do not. Only the sideways part is compared, which gravity does not change.
        Assert.Equal(vl, vh, 1);
    }

    /// <summary>A saved winning script with a power-ball key pressed once the first ball is on the slingshot.</summary>
    private static string PhysicsWithPowerBall(int world, int level, string key)
    {
        // The level is counted from 0. Dropping the path's extension first turns "name.ext" into
        // "name.win.txt".
        var script = File.ReadAllText(Path.ChangeExtension(GameScenes.LevelPath(world, level), null) + ".win.txt");
        return $"0.56 key {key}\n" + script;
    }

    /// <summary>Plays a script in a shipped level to <paramref name="seconds"/> and reports the fastest piece that is not a ball.</summary>
    private static (float speed, string what) PhysicsPlay(LevelRun run, double seconds, Action? eachFrame = null)
    {
        // The time limit is the run's own clock, not a duration from the call. Speeds are sampled
        // once after each frame, and the first piece to reach the top speed is the one named; if
        // nothing moves the result is 0 and "nothing".
        float fastest = 0;
        string what = "nothing";
        while (run.Time < seconds)
        {
            run.Frame();
            eachFrame?.Invoke();
            foreach (var rb in PhysicsWorld.Current.Bodies)
            {
                // Balls are left out because a thrown ball is expected to be fast and would hide a
                // flung piece.
                if (rb.bodyType != RigidbodyType2D.Dynamic || rb.gameObject.CompareTag("Bird")) continue;
                float s = rb.velocity.Length();
                if (s > fastest) { fastest = s; what = $"{rb.gameObject.Path} at {run.Time:0.00} s, {rb.velocity}"; }
            }
        }
        return (fastest, what);
    }

    private static void PhysicsStoneBallBurstsWood()
    {
        using var run = new LevelRun(0, 4, PhysicsWithPowerBall(0, 4, "D2"));
        // The bricks are listed before play because a burst one can no longer be found by its tag.
        // Its entry stays in the list and converts to false, which is how the burst ones are
        // picked out afterwards.
        var wood = GameObject.FindGameObjectsWithTag("Brick").ToList();
        Assert.All(wood, b => Assert.NotNull(b.GetComponent<Shatterable>()));
        PhysicsPlay(run, 3);
        var burst = wood.Where(b => !b).ToList();
        Assert.NotEmpty(burst);
        // Bottle shards do not satisfy this: at 3 s there must still be fragments that came from a
        // pillar or a plank.
        Assert.Contains(EngineObject.FindObjectsOfType<FragmentInfo>(), p => p.sourceName is "pillar" or "plank");
    }

    /// <summary>
    /// Sets two bounds on the blast over the first 4 s: at least two bricks must burst, and no
    /// sampled piece other than a ball may reach 20 u/s.
    /// </summary>
    private static void PhysicsBombBallBreaksWithinReach()
    {
        using var run = new LevelRun(0, 4, PhysicsWithPowerBall(0, 4, "D4"));
        var wood = GameObject.FindGameObjectsWithTag("Brick").ToList();
        Assert.NotEmpty(wood);
        var (fastest, what) = PhysicsPlay(run, 4);
        int burst = wood.Count(b => !b);
        Assert.True(burst >= 2, $"the blast burst {burst} of the tower's {wood.Count} wooden pieces");
        Assert.True(fastest < 20f, $"a piece flew off at {fastest:0.0} u/s: {what}");
    }

    /// <summary>The attempt a player saved on level 5: an ordinary hit, then planks, a bottle and a crate flew to the slingshot.</summary>
    private const string PhysicsLevel5Replay = """
        # Tallyfoss replay
        # version 1.0.0
        # world 0
        # level 4
        # seed 1016224
        # now 2027-01-03T06:17:28.425Z
        13.346917 down -5.6000004 -0.97000015
        13.498832 move -5.645 -1.15
        13.533095 move -5.69 -1.3450001
        13.566424 move -5.7500005 -1.525
        13.61657 move -5.795 -1.7199999
        13.648985 move -5.84 -1.9
        13.682309 move -5.9 -2.0950003
        13.732518 move -5.945 -2.275
        13.766032 move -5.9900002 -2.4700003
        13.815713 move -6.05 -2.65
        13.848921 move -6.0950003 -2.8449998
        13.8821 move -6.14 -3.0249996
        13.915537 move -6.2000003 -3.2199998
        14.399233 up -6.2000003 -3.2199998
        33.146856 down -5.6000004 -0.97000015
        33.299728 move -5.69 -1.0450002
        33.332441 move -5.795 -1.12
        33.382721 move -5.9 -1.195
        33.415883 move -6.0050006 -1.2700001
        33.449258 move -6.1100006 -1.3450001
        33.499994 move -6.215 -1.42
        33.532807 move -6.3050003 -1.495
        33.566059 move -6.4100003 -1.57
        33.615791 move -6.515 -1.6450001
        33.649281 move -6.6200004 -1.7199999
        33.68261 move -6.7250004 -1.7950002
        33.731871 move -6.8300004 -1.87
        34.2164 up -6.8300004 -1.87
        """;

    private static void PhysicsCollapseFlingsNothing()
    {
        var replay = ReplayFile.Parse(PhysicsLevel5Replay);
        // World, level and seed come from the replay's header, whose "level 4" already counts from
        // 0. Playing to 45 s leaves nearly 11 s after the last release at 34.2 s for the collapse
        // to play out.
        using var run = new LevelRun(replay.World, replay.Level, PhysicsLevel5Replay, replay.Seed);
        var (fastest, what) = PhysicsPlay(run, 45);
        // the ball hits at about 15 u/s; what it knocks over moves slower, and a bottle's pop is a few u/s
        Assert.True(fastest < 20f, $"a piece flew off at {fastest:0.0} u/s: {what}");
    }

    /// <summary>A throw as the level checker writes one: a pull of <paramref name="pull"/> units at <paramref name="degrees"/> above the flat, at time <paramref name="t"/>.</summary>
    private static string PhysicsThrow(float degrees, float pull, float t)
    {
        // The invariant culture keeps the decimal point a point on machines whose locale writes a
        // comma.
        static string F(float v) => v.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture);
        float a = MathHelper.ToRadians(degrees);
        // The pointer is dragged from (-5.6, -1) away from the flight. A flat pull of 1.5 ends at
        // (-7.1, -1); at 30 degrees it ends at about (-6.9, -1.75).
        float x = -5.6f - pull * MathF.Cos(a), y = -1f - pull * MathF.Sin(a);
        // The first move goes to the midpoint between the press and the end of the pull, (-6.35,
        // -1) for the flat pull of 1.5. Steps are 0.04 s apart, so a throw at 0.58 is released at
        // 0.7.
        return $"{F(t)} down -5.6 -1\n{F(t + 0.04f)} move {F((x - 5.6f) / 2)} {F((y - 1f) / 2)}\n{F(t + 0.08f)} move {F(x)} {F(y)}\n{F(t + 0.12f)} up {F(x)} {F(y)}\n";
    }

    private static void PhysicsMagicBallIsTheWayThrough(string fixture)
    {
        var words = fixture.Split(' ');
        // "world 3 level 3" splits into four words and gives world 3, level index 2.
        int world = int.Parse(words[1]), level = int.Parse(words[3]) - 1;
        // the cloud of world 3 floats level with the bottles' shelf: a throw that rises to it
        string pull = world == 3 ? PhysicsThrow(30, 1.5f, 0.58f) : PhysicsThrow(0, 1.5f, 0.58f);
        // Each call plays a fresh run with the same throw, so the ball type chosen at 0.56, just
        // before the press at 0.58, is the only difference in the script.
        int Down(bool magic)
        {
            using var run = new LevelRun(world, level, (magic ? "0.56 key D5\n" : "") + pull);
            if (magic)
            {
                var pieces = EngineObject.FindObjectsOfType<PassThroughLook>();
                Assert.NotEmpty(pieces);
                Assert.All(pieces, p => Assert.Equal(PassThroughLook.Layer, p.gameObject.layer));
            }
            // A win only ends the run early; not winning is no failure, since only the number of
            // bottles down is compared.
            run.RunUntil(() => run.Won, 8);
            return run.BottlesDown;
        }
        int plain = Down(false), magicDown = Down(true);
        // A tie fails too, so the plain ball's throw must leave at least one bottle standing that
        // the magic ball downs.
        Assert.True(magicDown > plain, $"the magic ball downed {magicDown}, a plain ball {plain}");
    }
}
