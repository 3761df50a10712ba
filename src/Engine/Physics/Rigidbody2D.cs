using Microsoft.Xna.Framework;
using nkast.Aether.Physics2D.Dynamics;

namespace Tallyfoss.Engine;

/// <summary>
/// A simulated body. Its colliders are those on its object and on children without a body of
/// their own. Angles are degrees (counter-clockwise), angular velocities degrees per second.
/// Forces and impulses are applied at the next physics step, like the transform written back
/// after it. Moving the transform by code teleports the body (and wakes it).
/// </summary>
public sealed class Rigidbody2D : Component
{
    [SerializeField] private RigidbodyType2D _bodyType;
    [SerializeField] private float _mass = 1f;
    [SerializeField] private float _gravityScale = 1f;
    [SerializeField] private float _drag;
    [SerializeField] private float _angularDrag = 0.05f;
    [SerializeField] private bool _freezeRotation;
    [SerializeField] private bool _simulated = true;
    [SerializeField] private RigidbodySleepMode2D _sleepMode = RigidbodySleepMode2D.StartAwake;

    /// <summary>
    /// Null before CreateBody and after ForgetBody. Public members allow for that, while
    /// BeforeStep, AfterStep, SyncFromTransform and WriteTransform need a live body.
    /// </summary>
    internal Body? body;
    internal readonly List<Collider2D> attached = new();
    /// <summary>
    /// The transform's version when body and transform last agreed; a different version means the
    /// transform has been changed since.
    /// </summary>
    internal int syncedVersion = int.MinValue;
    /// <summary>
    /// The body's pose at the last exchange with the transform, kept so that AfterStep can skip the
    /// write when nothing moved.
    /// </summary>
    internal Vector2 writtenPos;
    internal float writtenRot;
    /// <summary>
    /// ApplyMass does nothing unless this is set, so a change that affects mass or inertia must set
    /// it first.
    /// </summary>
    internal bool massDirty = true;

    private Vector2 _velocity;
    private float _angularVelocity;
    private Vector2 _pendingForce, _pendingImpulse;
    private float _pendingTorque, _pendingAngularImpulse;
    private float _pendingForceMoment, _pendingImpulseMoment;
    // the part of the pending force and impulse given at a point: only it turns the body
    private Vector2 _pointForce, _pointImpulse;
    private bool _hasPending;
    private bool _hasMove, _hasRotate;
    private Vector2 _movePos;
    private float _moveRot;
    /// <summary>
    /// True only from the BeforeStep that starts a move to the AfterStep that ends it.
    /// </summary>
    private bool _moving;
    private Vector2 _savedVelocity;
    private float _savedAngularVelocity;

    public RigidbodyType2D bodyType
    {
        get => _bodyType;
        set
        {
            if (_bodyType == value) return;
            _bodyType = value;
            if (body == null) return;
            body.BodyType = ToAether(value);
            // With a scale of 1 the engine applies gravity itself; with any other scale it is told
            // to ignore gravity, and BeforeStep adds the scaled force.
            body.IgnoreGravity = _gravityScale != 1f;
            // ApplyMass clears the flag without setting a mass on a body that is not dynamic, so
            // it must be set again when the type changes.
            massDirty = true;
            ApplyMass();
            if (value != RigidbodyType2D.Static) body.Awake = true;
        }
    }

    public bool isKinematic
    {
        get => _bodyType == RigidbodyType2D.Kinematic;
        // Setting false makes the body dynamic even if it was static before.
        set => bodyType = value ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic;
    }

    /// <summary>Mass in kilograms; the rotational inertia of the shapes scales with it.</summary>
    public float mass
    {
        get => _mass;
        set
        {
            // Written as a negated test so that NaN is refused too; it would slip through a check
            // for value <= 0.
            if (!(value > 0)) { Log.Warning($"Rigidbody2D on '{name}': mass must be above 0 (got {value}); kept {_mass}"); return; }
            _mass = value;
            massDirty = true;
            ApplyMass();
        }
    }

    /// <summary>Rotational inertia about the centre of mass (kg·m²).</summary>
    public float inertia => body?.Inertia ?? 0f;

    /// <summary>Multiplier of the world's gravity for this body (0 = floats).</summary>
    public float gravityScale
    {
        get => _gravityScale;
        set
        {
            if (_gravityScale == value) return;
            _gravityScale = value;
            if (body == null) return;
            body.IgnoreGravity = value != 1f;
            // BeforeStep gives no scaled gravity to a sleeping body, so without waking it the new
            // scale would have no effect yet.
            if (_bodyType == RigidbodyType2D.Dynamic) body.Awake = true;
        }
    }

    /// <summary>Linear damping.</summary>
    public float drag
    {
        get => _drag;
        set { _drag = value; if (body != null) body.LinearDamping = value; }
    }

    public float angularDrag
    {
        get => _angularDrag;
        set { _angularDrag = value; if (body != null) body.AngularDamping = value; }
    }

    public bool freezeRotation
    {
        get => _freezeRotation;
        set
        {
            if (_freezeRotation == value) return;
            _freezeRotation = value;
            if (body == null) return;
            body.FixedRotation = value;
            // ApplyMass scales the inertia only while rotation is free, so the mass data has to be
            // worked out again.
            massDirty = true;
            ApplyMass();
        }
    }

    /// <summary>Off: the body and its colliders leave the simulation (touching contacts end).</summary>
    public bool simulated
    {
        get => _simulated;
        set { _simulated = value; if (body != null) body.Enabled = value; }
    }

    /// <summary>NeverSleep keeps the body in the solver even at rest.</summary>
    public RigidbodySleepMode2D sleepMode
    {
        get => _sleepMode;
        set { _sleepMode = value; if (body != null) body.SleepingAllowed = value != RigidbodySleepMode2D.NeverSleep; }
    }

    public Vector2 velocity
    {
        // While a body exists its own velocity counts; the field only holds the last value set,
        // until ForgetBody refreshes it.
        get => body?.LinearVelocity ?? _velocity;
        set
        {
            _velocity = value;
            if (body != null) body.LinearVelocity = value;
        }
    }

    /// <summary>Degrees per second, counter-clockwise.</summary>
    public float angularVelocity
    {
        get => body != null ? MathHelper.ToDegrees(body.AngularVelocity) : _angularVelocity;
        set
        {
            _angularVelocity = value;
            if (body != null) body.AngularVelocity = MathHelper.ToRadians(value);
        }
    }

    /// <summary>World position of the body's origin.</summary>
    public Vector2 position
    {
        get => body?.Position ?? new Vector2(transform.position.X, transform.position.Y);
        set
        {
            if (body == null) { var p = transform.position; transform.position = new Vector3(value, p.Z); return; }
            // The body moves first and WriteTransform then copies its pose and records the
            // version, so SyncFromTransform does not see this as another teleport.
            body.SetTransform(value, body.Rotation);
            body.Awake = true;
            WriteTransform();
        }
    }

    /// <summary>World rotation, degrees.</summary>
    public float rotation
    {
        get => body != null ? MathHelper.ToDegrees(body.Rotation) : transform.angle;
        set
        {
            if (body == null) { transform.angle = value; return; }
            body.SetTransform(body.Position, MathHelper.ToRadians(value));
            body.Awake = true;
            WriteTransform();
        }
    }

    /// <summary>World position of the centre of mass.</summary>
    public Vector2 worldCenterOfMass => body?.WorldCenter ?? position;

    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (mode == ForceMode2D.Impulse) _pendingImpulse += force;
        else _pendingForce += force;
        _hasPending = true;
    }

    /// <summary>A force given in the body's own axes.</summary>
    public void AddRelativeForce(Vector2 relativeForce, ForceMode2D mode = ForceMode2D.Force)
    {
        // If the transform was changed since the last sync, the body's rotation is out of date and
        // the transform's angle is used. At 90 degrees a relative force of (1, 0) becomes (0, 1)
        // in the world.
        float a = body != null && transform.version == syncedVersion ? body.Rotation : MathHelper.ToRadians(transform.angle);
        float c = MathF.Cos(a), s = MathF.Sin(a);
        AddForce(new Vector2(relativeForce.X * c - relativeForce.Y * s, relativeForce.X * s + relativeForce.Y * c), mode);
    }

    /// <summary>A force at a world point: pushes and turns the body.</summary>
    public void AddForceAtPosition(Vector2 force, Vector2 position, ForceMode2D mode = ForceMode2D.Force)
    {
        float moment = position.X * force.Y - position.Y * force.X;
        if (mode == ForceMode2D.Impulse) { _pendingImpulse += force; _pointImpulse += force; _pendingImpulseMoment += moment; }
        else { _pendingForce += force; _pointForce += force; _pendingForceMoment += moment; }
        _hasPending = true;
    }

    /// <summary>Torque in newton-metres (or an angular impulse), counter-clockwise.</summary>
    public void AddTorque(float torque, ForceMode2D mode = ForceMode2D.Force)
    {
        if (mode == ForceMode2D.Impulse) _pendingAngularImpulse += torque;
        else _pendingTorque += torque;
        _hasPending = true;
    }

    /// <summary>Moves a (kinematic) body to a position during the next step, pushing what is in the way.</summary>
    public void MovePosition(Vector2 target)
    {
        // A second call before the step replaces the target, unlike forces, which add up.
        _movePos = target;
        _hasMove = true;
    }

    /// <summary>Turns a (kinematic) body to an angle (degrees) during the next step.</summary>
    public void MoveRotation(float angleDegrees)
    {
        _moveRot = angleDegrees;
        _hasRotate = true;
    }

    public bool IsSleeping() => body != null && !body.Awake;

    public bool IsAwake() => body != null && body.Awake;

    public void WakeUp() { if (body != null) body.Awake = true; }

    public void Sleep() { if (body != null) body.Awake = false; }

    protected internal override void OnEnable() => PhysicsWorld.Current.Register(this);

    /// <summary>
    /// With no current world there is nothing to leave, so disabling then does nothing.
    /// </summary>
    protected internal override void OnDisable() => PhysicsWorld.TryCurrent?.Unregister(this);

    // ---- used by the physics world ------------------------------------------------------

    internal static BodyType ToAether(RigidbodyType2D t) => t switch
    {
        RigidbodyType2D.Kinematic => BodyType.Kinematic,
        RigidbodyType2D.Static => BodyType.Static,
        _ => BodyType.Dynamic,
    };

    internal void CreateBody(World world)
    {
        var p = transform.position;
        var b = world.CreateBody(new Vector2(p.X, p.Y), MathHelper.ToRadians(transform.angle), ToAether(_bodyType));
        // Lets code that holds only the engine's body find this component.
        b.Tag = this;
        b.LinearDamping = _drag;
        b.AngularDamping = _angularDrag;
        b.FixedRotation = _freezeRotation;
        b.IgnoreGravity = _gravityScale != 1f;
        b.Enabled = _simulated;
        b.SleepingAllowed = _sleepMode != RigidbodySleepMode2D.NeverSleep;
        b.LinearVelocity = _velocity;
        b.AngularVelocity = MathHelper.ToRadians(_angularVelocity);
        body = b;
        // Recording version and pose now keeps the next SyncFromTransform from teleporting a body
        // that is already in place.
        syncedVersion = transform.version;
        writtenPos = b.Position;
        writtenRot = b.Rotation;
        // The new body has no shapes yet, so its mass is left for a later ApplyMass.
        massDirty = true;
    }

    internal void ForgetBody()
    {
        if (body != null)
        {
            // Velocities are read back before the reference is dropped, since the simulation may
            // have changed them after they were last set.
            _velocity = body.LinearVelocity;
            _angularVelocity = MathHelper.ToDegrees(body.AngularVelocity);
        }
        body = null;
        attached.Clear();
    }

    /// <summary>Teleports the body when code moved the transform since the last sync.</summary>
    internal void SyncFromTransform()
    {
        var b = body!;
        var t = transform;
        if (t.version == syncedVersion) return;
        var p = t.position;
        b.SetTransform(new Vector2(p.X, p.Y), MathHelper.ToRadians(t.angle));
        // A sleeping body would otherwise stay asleep at its new place, even with nothing beneath
        // it.
        if (b.BodyType != BodyType.Static) b.Awake = true;
        writtenPos = b.Position;
        writtenRot = b.Rotation;
        syncedVersion = t.version;
    }

    /// <summary>Sets the custom mass and scales the shapes' inertia to it.</summary>
    internal void ApplyMass()
    {
        var b = body;
        if (b == null || !massDirty) return;
        massDirty = false;
        if (b.BodyType != BodyType.Dynamic) return;
        // Starting again from the shapes' own mass and inertia keeps repeated calls from scaling
        // an already scaled value.
        b.ResetMassData();
        float m0 = b.Mass, i0 = b.Inertia;
        b.Mass = _mass;
        // Inertia grows in proportion to mass: shapes with mass 4 and inertia 2, given a custom
        // mass of 10, end with 2 * 10 / 4 = 5. The tests also rule out a division by zero.
        if (!_freezeRotation && m0 > 0 && i0 > 0) b.Inertia = i0 * _mass / m0;
    }

    /// <summary>Before the step: forces, impulses, scaled gravity and moves.</summary>
    internal void BeforeStep(Vector2 gravity, float dt)
    {
        var b = body!;
        ApplyMass();
        if (_hasPending)
        {
            _hasPending = false;
            var c = b.WorldCenter;
            if (_pendingForce != Vector2.Zero) b.ApplyForce(_pendingForce);
            // a moment about the world's origin, moved to the centre of mass; a force at the centre turns nothing,
            // however far from the origin the body is
            float torque = _pendingTorque + _pendingForceMoment - (c.X * _pointForce.Y - c.Y * _pointForce.X);
            if (torque != 0) b.ApplyTorque(torque);
            if (_pendingImpulse != Vector2.Zero) b.ApplyLinearImpulse(_pendingImpulse);
            float angImpulse = _pendingAngularImpulse + _pendingImpulseMoment - (c.X * _pointImpulse.Y - c.Y * _pointImpulse.X);
            if (angImpulse != 0) b.ApplyAngularImpulse(angImpulse);
            _pendingForce = _pendingImpulse = _pointForce = _pointImpulse = Vector2.Zero;
            _pendingTorque = _pendingAngularImpulse = _pendingForceMoment = _pendingImpulseMoment = 0;
        }
        if (_gravityScale != 1f && _gravityScale != 0f && b.BodyType == BodyType.Dynamic && b.Awake && b.Enabled)
            b.ApplyForce(gravity * (_gravityScale * b.Mass));
        if ((_hasMove || _hasRotate) && b.BodyType != BodyType.Static && dt > 0)
        {
            _savedVelocity = b.LinearVelocity;
            _savedAngularVelocity = b.AngularVelocity;
            b.LinearVelocity = _hasMove ? (_movePos - b.Position) / dt : Vector2.Zero;
            b.AngularVelocity = _hasRotate ? (MathHelper.ToRadians(_moveRot) - b.Rotation) / dt : 0f;
            _moving = true;
            b.Awake = true;
        }
        _hasMove = _hasRotate = false;
    }

    /// <summary>After the step: ends a move and writes the pose to the transform when it changed.</summary>
    internal void AfterStep()
    {
        var b = body!;
        // The velocities from before the move return, replacing whatever the step left; otherwise
        // the body would keep travelling at the move's speed.
        if (_moving)
        {
            _moving = false;
            b.LinearVelocity = _savedVelocity;
            b.AngularVelocity = _savedAngularVelocity;
        }
        if (b.BodyType == BodyType.Static) return;
        // Exact comparison works because the written values are copies of the body's own; a
        // resting body leaves its transform untouched.
        if (b.Position == writtenPos && b.Rotation == writtenRot) return;
        WriteTransform();
    }

    private void WriteTransform()
    {
        var b = body!;
        var t = transform;
        // The flag is put back after the write, so a move by physics does not show up as a change
        // in hasChanged.
        bool changed = t.hasChanged;
        float z = t.position.Z;
        t.SetPositionAndRotation(new Vector3(b.Position.X, b.Position.Y, z), MathHelper.ToDegrees(b.Rotation));
        t.hasChanged = changed;
        writtenPos = b.Position;
        writtenRot = b.Rotation;
        // Must be read after the write, or the body's own move would later look like one made by
        // code.
        syncedVersion = t.version;
        // Attached colliders keep a version of their own, which needs the same update so that this
        // write is not taken for a change to them.
        foreach (var c in attached) c.syncedVersion = c.transform.version;
    }
}
