/*
 * Measures single physics steps on one level built twice, as bare Aether bodies and as game
 * objects with collider and rigidbody components. Setup fills both worlds and lets them settle;
 * the benchmarks then keep advancing those same worlds without rebuilding them.
 */
using BenchmarkDotNet.Attributes;
using Microsoft.Xna.Framework;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using Tallyfoss.Engine;

namespace Tallyfoss.Bench;

/// <summary>The steady state: a settled level stepped on and on (no new contacts), to show the layer allocates nothing per step.</summary>
[MemoryDiagnoser]
public class PhysicsSteadyStepBench
{
    private World? _raw;
    private Runtime? _runtime;
    private PhysicsWorld? _wrapped;

    [GlobalSetup]
    public void Setup()
    {
        _raw = new World(new Vector2(0, -9.81f));
        _runtime = new Runtime(new SteppedClock());
        _runtime.Scenes.LoadEmpty("bench");
        foreach (var p in PhysicsScenes.Level())
        {
            var b = _raw.CreateBody(p.Position, 0, p.Dynamic ? BodyType.Dynamic : BodyType.Static);
            if (p.Circle) b.CreateFixture(new CircleShape(p.Size.X / 2, 1));
            else b.CreateFixture(new PolygonShape(PolygonTools.CreateRectangle(p.Size.X / 2, p.Size.Y / 2), 1));
            // Mass and inertia are read before Mass is overwritten; their quotient is the inertia
            // at unit mass. A 0.5 box at density 1 has mass 0.25, so its inertia grows fourfold.
            // Sleeping is off because resting bodies would otherwise drop out of the step being
            // timed.
            if (p.Dynamic) { float m0 = b.Mass, i0 = b.Inertia; b.Mass = 1; b.Inertia = i0 / m0; b.AngularDamping = 0.05f; b.SleepingAllowed = false; }

            var go = new GameObject("piece");
            go.transform.position = new Vector3(p.Position, 0);
            if (p.Circle) go.AddComponent<CircleCollider2D>().radius = p.Size.X / 2;
            else go.AddComponent<BoxCollider2D>().size = p.Size;
            if (p.Dynamic) go.AddComponent<Rigidbody2D>().sleepMode = RigidbodySleepMode2D.NeverSleep;
        }
        _wrapped = PhysicsWorld.Current;
        // 300 steps of 0.02 s simulate 6 s, which keeps the falls and first contacts out of the
        // timings.
        for (int i = 0; i < 300; i++) { _raw.Step(0.02f); _wrapped.Step(0.02f); _wrapped.DeliverEvents(); }
    }

    [Benchmark(Baseline = true)]
    public void RawAether() => _raw!.Step(0.02f);

    [Benchmark]
    public void Components()
    {
        _wrapped!.Step(0.02f);
        _wrapped.DeliverEvents();
    }

    /// <summary>The layer's own work per step (sync, forces, write-back, delivery) with the Aether step switched off: must allocate nothing.</summary>
    [Benchmark]
    public void ComponentsLayerOnly()
    {
        // The private field is found by its name, so renaming it breaks this benchmark at run
        // time, not at compile time.
        var aether = (World)typeof(PhysicsWorld).GetField("world", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.GetValue(_wrapped)!;
        aether.Enabled = false;
        _wrapped!.Step(0.02f);
        _wrapped.DeliverEvents();
        aether.Enabled = true;
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime?.Shutdown();
}
