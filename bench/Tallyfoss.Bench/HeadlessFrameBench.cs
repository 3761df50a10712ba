using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using BenchmarkDotNet.Attributes;
using Microsoft.Xna.Framework;
using nkast.Aether.Physics2D.Dynamics;
using Tallyfoss.Engine;
using Tallyfoss.Game;

namespace Tallyfoss.Bench;

/// <summary>
/// A warm headless frame of a real level (one fixed step, as the headless host and the checker run it) against
/// the same bodies, copied with their shapes, masses, velocities and sleep settings, stepped in a raw Aether
/// world: what the game's frame costs over bare physics. The level stands as it stood after settling
/// (no throw), so both sides step the same resting stack. <c>... -- headless-frame [--level 39] [--frames 3000]</c>
/// prints the figures without BenchmarkDotNet, with the share of the frame each part of the runtime takes.
/// </summary>
[MemoryDiagnoser]
public class HeadlessFrameBench
{
    /// <summary>World 0's level 40 (0-based 39): a tall stack of many pieces.</summary>
    public const int Level = 39;

    private HeadlessLevel? _level;

    [GlobalSetup]
    public void Setup() => _level = HeadlessLevel.Open(0, Level);

    [GlobalCleanup]
    public void Cleanup() => _level?.Dispose();

    [Benchmark(Baseline = true)]
    public void RawAether() => _level!.RawStep();

    [Benchmark]
    public void GameFrame() => _level!.Frame();

    public static int Run(int level, int frames)
    {
        using var l = HeadlessLevel.Open(0, level);
        // alternate the two in blocks, so a change in the machine's load falls on both alike
        var game = new List<double>();
        var raw = new List<double>();
        for (int round = 0; round < 9; round++)
        {
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < frames; i++) l.Frame();
            game.Add(sw.Elapsed.TotalMilliseconds * 1000 / frames);
            sw.Restart();
            for (int i = 0; i < frames; i++) l.RawStep();
            raw.Add(sw.Elapsed.TotalMilliseconds * 1000 / frames);
        }
        double g = FloorApp.Median(game), r = FloorApp.Median(raw);
        // the interface's share: its layout walk (run for the pointer every frame) and its per-frame update, alone
        var ui = UiSystem.Instance;
        double layout = double.NaN, update = double.NaN;
        if (ui != null)
        {
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < frames; i++) ui.ProcessInput();
            layout = sw.Elapsed.TotalMilliseconds * 1000 / frames;
            sw.Restart();
            for (int i = 0; i < frames; i++) ui.Update(Time.fixedDeltaTime);
            update = sw.Elapsed.TotalMilliseconds * 1000 / frames;
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"headless-frame: world 0 level {level + 1} at rest, {l.BodyCount} bodies ({l.AwakeCount} awake in the game's world, {l.RawAwakeCount} in the raw one): " +
            $"game frame {g:0.0} µs, raw Aether step {r:0.0} µs, {g / r:0.0}x (medians of 9 blocks of {frames}); " +
            $"of the frame, the interface's input pass (layout walk, pointer) {layout:0.0} µs and its update {update:0.0} µs; {FloorApp.Load()}"));
        return 0;
    }
}

/// <summary>A level loaded headless as the command line loads it, settled, with a raw Aether copy of its bodies.</summary>
public sealed class HeadlessLevel : IDisposable
{
    private readonly Runtime _runtime;
    private readonly HeadlessHost? _host;
    private readonly string _folder;
    private readonly World _raw;
    private readonly World _game;

    private HeadlessLevel(Runtime runtime, HeadlessHost? host, string folder, World game, World raw)
    {
        _runtime = runtime;
        _host = host;
        _folder = folder;
        _game = game;
        _raw = raw;
    }

    public int BodyCount => _game.BodyList.Count;

    public int AwakeCount => _game.BodyList.Count(b => b.Awake && b.BodyType != BodyType.Static);

    public int RawAwakeCount => _raw.BodyList.Count(b => b.Awake && b.BodyType != BodyType.Static);

    /// <summary>Touching contacts in the game's world and in the raw one.</summary>
    public (int game, int raw) Touching => (TouchingIn(_game), TouchingIn(_raw));

    private static int TouchingIn(World w)
    {
        int n = 0;
        foreach (var c in w.ContactList) if (c.IsTouching) n++;
        return n;
    }

    /// <summary>
    /// The level played with its saved winning script up to just after its first throw leaves the slingshot, and
    /// the raw copy made there: from this point on both sides step the flying ball, the collapse it sets off and the
    /// contacts of the falling pieces (the game also breaks the bottles it hits; the raw world keeps them whole).
    /// </summary>
    public static HeadlessLevel OpenAtThrow(int world, int level)
    {
        var path = Path.ChangeExtension(GameScenes.LevelPath(world, level), null) + ".win.txt";
        var text = File.ReadAllText(path);
        var script = InputScript.Parse(text, path);
        var release = script.Steps.First(s => s.Action == "up").Time;
        var (runtime, clock, folder) = Boot(world, level);
        var host = new HeadlessHost(runtime, clock) { Script = script };
        // two frames past the release: the ball has its speed and the slingshot has let go of it
        while (Time.timeAsDouble < release + 2 * Time.fixedDeltaTime) host.Frame();
        var game = WorldOf();
        return new HeadlessLevel(runtime, host, folder, game, Copy(game));
    }

    public static HeadlessLevel Open(int world, int level)
    {
        var (runtime, _, folder) = Boot(world, level);
        // settle: the stack comes to rest and the first frames' work (starts, caches) is done
        for (int i = 0; i < 500; i++) runtime.RunFrame(Time.fixedDeltaTime);
        var game = WorldOf();
        var l = new HeadlessLevel(runtime, null, folder, game, Copy(game));
        for (int i = 0; i < 200; i++) { l.Frame(); l.RawStep(); }
        return l;
    }

    private static World WorldOf() =>
        (World)typeof(PhysicsWorld).GetField("world", BindingFlags.NonPublic | BindingFlags.Instance)!.GetValue(PhysicsWorld.Current)!;

    private static (Runtime, SteppedClock, string) Boot(int world, int level)
    {
        var folder = Path.Combine(Path.GetTempPath(), "tallyfoss-bench-" + Guid.NewGuid().ToString("N")[..8]);
        var options = new LaunchOptions
        {
            Headless = true,
            Seed = 1,
            NoAds = true,
            World = world,
            Level = level,
            DataDir = Path.Combine(folder, "data"),
            StateDir = Path.Combine(folder, "state"),
        };
        var clock = new SteppedClock(new DateTime(2026, 5, 1, 9, 0, 0, DateTimeKind.Utc));
        var runtime = GameLauncher.Boot(options, clock);
        Log.ToStandardError = false;
        var problem = GameLauncher.Validate(options, runtime.Scenes.Source!);
        if (problem != null) throw new InvalidOperationException(problem);
        GameLauncher.LoadStart(runtime, GameLauncher.StartScene(options, runtime.Scenes.Source!));
        return (runtime, clock, folder);
    }

    /// <summary>Every body of the world with its fixtures, mass, motion and sleep settings, in a world of its own.</summary>
    private static World Copy(World from)
    {
        var to = new World(from.Gravity);
        foreach (var b in from.BodyList)
        {
            var c = to.CreateBody(b.Position, b.Rotation, b.BodyType);
            foreach (var f in b.FixtureList)
            {
                var nf = c.CreateFixture(f.Shape.Clone());
                nf.Friction = f.Friction;
                nf.Restitution = f.Restitution;
                nf.IsSensor = f.IsSensor;
                nf.CollisionCategories = f.CollisionCategories;
                nf.CollidesWith = f.CollidesWith;
                nf.CollisionGroup = f.CollisionGroup;
            }
            if (b.BodyType == BodyType.Dynamic)
            {
                c.Mass = b.Mass;
                c.Inertia = b.Inertia;
            }
            c.LinearVelocity = b.LinearVelocity;
            c.AngularVelocity = b.AngularVelocity;
            c.LinearDamping = b.LinearDamping;
            c.AngularDamping = b.AngularDamping;
            c.FixedRotation = b.FixedRotation;
            c.IsBullet = b.IsBullet;
            c.IgnoreGravity = b.IgnoreGravity;
            c.SleepingAllowed = b.SleepingAllowed;
            c.Awake = b.Awake;
            c.Enabled = b.Enabled;
        }
        return to;
    }

    public void Frame()
    {
        if (_host != null) _host.Frame();
        else _runtime.RunFrame(Time.fixedDeltaTime);
    }

    public void RawStep() => _raw.Step(Time.fixedDeltaTime);

    public void Dispose()
    {
        _runtime.Shutdown();
        Log.CloseFile();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }
}
