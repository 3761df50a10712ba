using System.Runtime.InteropServices;
using Microsoft.Xna.Framework;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;

namespace Tallyfoss.Engine;

/// <summary>
/// The 2D physics of the running game, over Aether.Physics2D. Components register themselves
/// when enabled; before every step the world picks up what code changed (moved transforms,
/// shape fields, layers, body settings), after it writes the poses of moving bodies back to
/// their transforms. Contacts and triggers reported during the step are queued and handed to
/// the components after it (<see cref="DeliverEvents"/>), when the world is unlocked again, so
/// handlers may destroy, move or re-type bodies freely.
///
/// Contact rules: one begin and one end per pair of colliders, however many shape pieces touch.
/// Two kinds of end exist: the colliders separated during a step, or one of them stopped taking
/// part (disabled, destroyed, deactivated, re-typed, reshaped, layer switched off) while they
/// touched; the end then goes to whichever side is still active. An end followed by a new begin
/// of the same pair before delivery (a re-typed body that still touches) is dropped as a pair.
/// A body asleep on the ground keeps its contact: no new begin when it wakes.
/// Kinematic and static bodies never touch each other (only pairs with a dynamic body collide).
/// </summary>
public sealed partial class PhysicsWorld : IPhysicsSystem
{
    internal World world;
    private readonly List<Rigidbody2D> _bodies = new();
    private readonly List<Collider2D> _colliders = new();
    private readonly List<HingeJoint2D> _joints = new();
    private readonly int[] _layerMask = new int[32];
    private readonly HashSet<long> _ignoredPairs = new();
    private readonly Dictionary<long, int> _touching = new();
    private readonly List<ContactEvent> _events = new();
    private readonly List<Shape> _shapeScratch = new();
    private Body? _anchorBody;
    private bool _structureDirty;
    private bool _delivering;

    /// <summary>Length of the last step, seconds (the fixed step until a step has run).</summary>
    public float stepLength { get; private set; }

    /// <summary>Number of steps taken.</summary>
    public long stepCount { get; private set; }

    public PhysicsWorld()
    {
        world = NewWorld(new Vector2(0, -9.81f));
        for (int i = 0; i < 32; i++) _layerMask[i] = ~0;
        stepLength = Time.fixedDeltaTime;
    }

    private World NewWorld(Vector2 gravity)
    {
        var w = new World(gravity);
        w.ContactManager.BeginContact = OnBeginContact;
        w.ContactManager.EndContact = OnEndContact;
        w.ContactManager.ContactFilter = PairFilter;
        return w;
    }

    /// <summary>
    /// A scene has gone: when nothing of it is left in the world, start the next scene in a new one. The solver
    /// takes bodies in the order the world keeps them, and a world that has held other scenes keeps them in
    /// another order, so without this a level would play differently after the levels before it.
    /// </summary>
    public void SceneUnloaded()
    {
        if (_bodies.Count > 0 || _colliders.Count > 0 || _joints.Count > 0 || world.IsLocked) return;
        world = NewWorld(world.Gravity);
        _anchorBody = null;
        _events.Clear();
        _touching.Clear();
        _ignoredPairs.Clear();
    }

    /// <summary>The physics of the running runtime, made on first use.</summary>
    public static PhysicsWorld Current
    {
        get
        {
            var rt = Runtime.Current;
            if (rt.Physics is PhysicsWorld w) return w;
            if (rt.Physics != null) throw new InvalidOperationException($"the runtime already runs another physics system ({rt.Physics.GetType().Name})");
            var made = new PhysicsWorld();
            rt.Physics = made;
            return made;
        }
    }

    public static PhysicsWorld? TryCurrent => Runtime.TryCurrent?.Physics as PhysicsWorld;

    public Vector2 gravity
    {
        get => world.Gravity;
        set => world.Gravity = value;
    }

    /// <summary>Rigid bodies taking part, in the order they joined.</summary>
    public IReadOnlyList<Rigidbody2D> Bodies => _bodies;

    /// <summary>Colliders taking part, in the order they joined.</summary>
    public IReadOnlyList<Collider2D> Colliders => _colliders;

    internal Body AnchorBody => _anchorBody ??= world.CreateBody(Vector2.Zero, 0, BodyType.Static);

    // ---- registration ---------------------------------------------------------------------

    internal void Register(Rigidbody2D rb)
    {
        if (rb.body != null) return;
        rb.CreateBody(world);
        _bodies.Add(rb);
        _structureDirty = true;
    }

    internal void Unregister(Rigidbody2D rb)
    {
        if (rb.body == null) return;
        foreach (var c in rb.attached.ToArray()) DropFixtures(c);
        foreach (var j in _joints)
            if (j.ownBody == rb || j.builtConnected == rb) j.Drop(this);
        world.Remove(rb.body);
        rb.ForgetBody();
        _bodies.Remove(rb);
        _structureDirty = true;
    }

    internal void Register(Collider2D c)
    {
        if (c.registered) return;
        c.registered = true;
        c.dirty = true;
        _colliders.Add(c);
    }

    internal void Unregister(Collider2D c)
    {
        if (!c.registered) return;
        DropFixtures(c);
        c.registered = false;
        _colliders.Remove(c);
    }

    internal void Register(HingeJoint2D j)
    {
        if (!_joints.Contains(j)) _joints.Add(j);
    }

    internal void Unregister(HingeJoint2D j)
    {
        j.Drop(this);
        _joints.Remove(j);
    }

    // ---- the step ---------------------------------------------------------------------------

    public void Step(float dt)
    {
        SyncNow();
        var g = world.Gravity;
        foreach (var rb in _bodies) rb.BeforeStep(g, dt);
        world.Step(dt);
        stepLength = dt;
        stepCount++;
        foreach (var rb in _bodies) rb.AfterStep();
    }

    /// <summary>Brings the simulation up to date with what code changed since the last step.</summary>
    public void SyncNow()
    {
        if (world.IsLocked) return;
        if (_structureDirty)
        {
            _structureDirty = false;
            foreach (var c in _colliders)
                if (c.FindRigidbody() != c.rb || c.body == null) c.dirty = true;
        }
        foreach (var rb in _bodies) rb.SyncFromTransform();
        foreach (var c in _colliders) SyncCollider(c);
        foreach (var rb in _bodies) rb.ApplyMass();
        foreach (var j in _joints) j.Sync(this);
    }

    private void SyncCollider(Collider2D c)
    {
        if (c.dirty || c.ShapeChanged()) { Rebuild(c); return; }
        var t = c.transform;
        if (t.version != c.syncedVersion)
        {
            if (c.ownsBody)
            {
                if (t.lossyScale != c.appliedScale) { Rebuild(c); return; }
                var p = t.position;
                // what sleeps on a fixed piece moved by code would stay hanging where the piece was
                WakeTouching(c.body!);
                c.body!.SetTransform(new Vector2(p.X, p.Y), MathHelper.ToRadians(t.angle));
            }
            else if (c.rb != null)
            {
                if (t.lossyScale != c.appliedScale) { Rebuild(c); return; }
                if (t != c.rb.transform)
                {
                    RelativePose(c, c.rb, out var rel, out var relAngle);
                    if (Vector2.DistanceSquared(rel, c.appliedRelPos) > 1e-10f || MathF.Abs(relAngle - c.appliedRelAngle) > 1e-5f) { Rebuild(c); return; }
                }
            }
            c.syncedVersion = t.version;
        }
        if (c.isTrigger != c.appliedTrigger)
        {
            c.appliedTrigger = c.isTrigger;
            foreach (var f in c.fixtures) f.IsSensor = c.isTrigger;
            WakeOwner(c);
            if (c.body != null) WakeTouching(c.body);
        }
        float fr = c.friction, bo = c.bounciness;
        if (fr != c.appliedFriction || bo != c.appliedBounciness)
        {
            c.appliedFriction = fr;
            c.appliedBounciness = bo;
            foreach (var f in c.fixtures) { f.Friction = fr; f.Restitution = bo; }
        }
        int layer = c.gameObject.layer;
        if (layer != c.appliedLayer) ApplyLayer(c, layer);
    }

    private static void WakeOwner(Collider2D c)
    {
        if (c.body != null && c.body.BodyType != BodyType.Static) c.body.Awake = true;
    }

    /// <summary>
    /// Wakes the moving bodies touching <paramref name="b"/>: a sleeping body is not woken when what it rests on is
    /// moved by code, shrunk or turned into a trigger, and would hang in the air.
    /// </summary>
    private static void WakeTouching(Body b)
    {
        for (var ce = b.ContactList; ce != null; ce = ce.Next)
            if (ce.Contact.IsTouching && ce.Other.BodyType != BodyType.Static && !ce.Other.Awake) ce.Other.Awake = true;
    }

    private static void RelativePose(Collider2D c, Rigidbody2D rb, out Vector2 rel, out float relAngle)
    {
        var cp = c.transform.position;
        var bp = rb.transform.position;
        float a = -MathHelper.ToRadians(rb.transform.angle);
        float dx = cp.X - bp.X, dy = cp.Y - bp.Y;
        rel = new Vector2(dx * MathF.Cos(a) - dy * MathF.Sin(a), dx * MathF.Sin(a) + dy * MathF.Cos(a));
        relAngle = c.transform.angle - rb.transform.angle;
    }

    private void Rebuild(Collider2D c)
    {
        var rb = c.FindRigidbody();
        var t = c.transform;
        bool sameHome = c.fixtures.Count > 0 && rb == c.rb && (rb != null ? c.body == rb.body : c.ownsBody);
        Matrix ownerPose;
        if (rb != null) ownerPose = PoseMatrix(rb.body!.Position, rb.body.Rotation);
        else
        {
            var p = t.position;
            ownerPose = PoseMatrix(new Vector2(p.X, p.Y), MathHelper.ToRadians(t.angle));
        }
        var frame = new ShapeFrame(t.World * Matrix.Invert(ownerPose), t.lossyScale);
        c.dirty = false;
        c.syncedVersion = t.version;
        c.appliedScale = t.lossyScale;
        if (rb != null && t != rb.transform) RelativePose(c, rb, out c.appliedRelPos, out c.appliedRelAngle);

        if (sameHome && c.TryUpdateInPlace(frame))
        {
            c.MarkShapeApplied();
            var b = c.body!;
            b.ResetMassData();
            if (rb != null) { rb.massDirty = true; rb.ApplyMass(); }
            b.SetTransform(b.Position, b.Rotation); // the broadphase only sees a new size after a move
            WakeOwner(c);
            WakeTouching(b);
            return;
        }

        DropFixtures(c);
        c.dirty = false;
        c.MarkShapeApplied();
        Body body;
        if (rb != null) body = rb.body!;
        else
        {
            var p = t.position;
            body = world.CreateBody(new Vector2(p.X, p.Y), MathHelper.ToRadians(t.angle), BodyType.Static);
            body.Tag = c;
            c.ownsBody = true;
        }
        c.body = body;
        c.rb = rb;
        _shapeScratch.Clear();
        c.BuildShapes(frame, _shapeScratch);
        c.appliedTrigger = c.isTrigger;
        c.appliedFriction = c.friction;
        c.appliedBounciness = c.bounciness;
        c.appliedLayer = c.gameObject.layer;
        var cat = (Category)(1 << (c.appliedLayer & 31));
        var with = (Category)_layerMask[c.appliedLayer & 31];
        foreach (var s in _shapeScratch)
        {
            var f = body.CreateFixture(s);
            f.Tag = c;
            f.IsSensor = c.isTrigger;
            f.Friction = c.appliedFriction;
            f.Restitution = c.appliedBounciness;
            f.CollisionCategories = cat;
            f.CollidesWith = with;
            c.fixtures.Add(f);
        }
        _shapeScratch.Clear();
        if (rb != null)
        {
            rb.attached.Add(c);
            rb.massDirty = true;
            rb.ApplyMass();
        }
        WakeOwner(c);
    }

    private static Matrix PoseMatrix(Vector2 pos, float radians) => Matrix.CreateRotationZ(radians) * Matrix.CreateTranslation(pos.X, pos.Y, 0);

    private void DropFixtures(Collider2D c)
    {
        var b = c.body;
        if (b != null)
        {
            if (c.ownsBody) world.Remove(b);
            else
            {
                foreach (var f in c.fixtures) b.Remove(f);
                if (b.BodyType != BodyType.Static) b.Awake = true;
            }
        }
        c.fixtures.Clear();
        if (c.rb != null)
        {
            c.rb.attached.Remove(c);
            c.rb.massDirty = true;
        }
        c.body = null;
        c.rb = null;
        c.ownsBody = false;
        c.dirty = true;
    }

    private void ApplyLayer(Collider2D c, int layer)
    {
        c.appliedLayer = layer;
        var cat = (Category)(1 << (layer & 31));
        var with = (Category)_layerMask[layer & 31];
        foreach (var f in c.fixtures)
        {
            f.CollisionCategories = cat;
            f.CollidesWith = with;
        }
        WakeOwner(c);
    }

    /// <summary>Drops every body (a scene is going away); components forget their handles.</summary>
    public void Clear()
    {
        foreach (var j in _joints) j.Drop(this);
        foreach (var c in _colliders.ToArray()) { DropFixtures(c); c.registered = false; }
        foreach (var rb in _bodies.ToArray()) { if (rb.body != null) world.Remove(rb.body); rb.ForgetBody(); }
        _colliders.Clear();
        _bodies.Clear();
        _joints.Clear();
        _events.Clear();
        _touching.Clear();
        _ignoredPairs.Clear();
    }
}
