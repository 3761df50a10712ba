/*
 * Times 100 consecutive steps from a fresh scene, on a bare Aether world or through the component
 * layer. BenchmarkDotNet runs the matching setup before each iteration, outside the measured time,
 * and each setup fills the fields that its own benchmark reads.
 */
using BenchmarkDotNet.Attributes;
using Microsoft.Xna.Framework;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using Tallyfoss.Engine;

namespace Tallyfoss.Bench;

/// <summary>
/// Physics step time of the component layer against a raw Aether world holding the same
/// bodies. Each iteration rebuilds the scene and runs 100 steps of 20 ms from the start, so the
/// ball's impact and the settling are inside the measurement.
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBench
{
    private const int StepsPerInvoke = 100;
    private const float Dt = 0.02f;

    [Params("level", "stack")]
    public string Scene { get; set; } = "level";

    private World? _raw;
    private Runtime? _runtime;
    private PhysicsWorld? _wrapped;

    /// <summary>
    /// Builds a new list at each read, so a setup reads it once, in its loop header.
    /// </summary>
    private List<PhysicsScenes.Piece> Pieces => Scene == "stack" ? PhysicsScenes.Stack() : PhysicsScenes.Level();

    [IterationSetup(Target = nameof(RawAether))]
    public void SetupRaw()
    {
        _raw = new World(new Vector2(0, -9.81f));
        foreach (var p in Pieces)
        {
            var b = _raw.CreateBody(p.Position, 0, p.Dynamic ? BodyType.Dynamic : BodyType.Static);
            // Size holds full extents while both shapes take halves: a ball of size 0.5 gets
            // radius 0.25.
            if (p.Circle) b.CreateFixture(new CircleShape(p.Size.X / 2, 1));
            else b.CreateFixture(new PolygonShape(PolygonTools.CreateRectangle(p.Size.X / 2, p.Size.Y / 2), 1));
            if (p.Dynamic) { float m0 = b.Mass, i0 = b.Inertia; b.Mass = 1; b.Inertia = i0 / m0; b.AngularDamping = 0.05f; b.LinearVelocity = p.Velocity; }
        }
    }

    [IterationSetup(Target = nameof(Components))]
    public void SetupComponents()
    {
        // Setup repeats for each iteration, so the previous runtime is shut down before its
        // replacement is made; on the first pass there is none.
        _runtime?.Shutdown();
        _runtime = new Runtime(new SteppedClock());
        _runtime.Scenes.LoadEmpty("bench");
        foreach (var p in Pieces)
        {
            var go = new GameObject("piece");
            go.transform.position = new Vector3(p.Position, 0);
            if (p.Circle) go.AddComponent<CircleCollider2D>().radius = p.Size.X / 2;
            else go.AddComponent<BoxCollider2D>().size = p.Size;
            if (p.Dynamic) go.AddComponent<Rigidbody2D>().velocity = p.Velocity;
        }
        _wrapped = PhysicsWorld.Current;
        // Syncing here keeps that work out of the first timed step.
        _wrapped.SyncNow();
    }

    /// <summary>
    /// One invocation per iteration, since a second would continue from 2 s into the simulation
    /// instead of from the start. The operation count divides the total, so results read as time
    /// per step.
    /// </summary>
    [Benchmark(Baseline = true, OperationsPerInvoke = StepsPerInvoke)]
    [InvocationCount(1)]
    public void RawAether()
    {
        var w = _raw!;
        for (int i = 0; i < StepsPerInvoke; i++) w.Step(Dt);
    }

    [Benchmark(OperationsPerInvoke = StepsPerInvoke)]
    [InvocationCount(1)]
    public void Components()
    {
        var w = _wrapped!;
        for (int i = 0; i < StepsPerInvoke; i++)
        {
            w.Step(Dt);
            w.DeliverEvents();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime?.Shutdown();
}
