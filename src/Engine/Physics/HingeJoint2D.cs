using Microsoft.Xna.Framework;
using nkast.Aether.Physics2D.Dynamics.Joints;

namespace Tallyfoss.Engine;

/// <summary>
/// Pins this object's body to <see cref="connectedBody"/>, or to a fixed point of the world when
/// there is none, so that it can only turn about the pin (a pendulum, a swinging plank).
/// </summary>
public sealed class HingeJoint2D : Component
{
    /// <summary>The other body; none pins to the world at <see cref="connectedAnchor"/>.</summary>
    public Rigidbody2D? connectedBody;

    /// <summary>The pin in this object's local units.</summary>
    public Vector2 anchor;

    /// <summary>The pin in the connected body's local units, or a world point without a connected body.</summary>
    public Vector2 connectedAnchor;

    /// <summary>Work out <see cref="connectedAnchor"/> from <see cref="anchor"/> when the joint is made.</summary>
    public bool autoConfigureConnectedAnchor = true;

    /// <summary>Let the two bodies collide with each other.</summary>
    public bool enableCollision;

    public bool useLimits;
    public JointAngleLimits2D limits;
    public bool useMotor;
    public JointMotor2D motor = new(0, 10000);

    internal RevoluteJoint? joint;
    internal Rigidbody2D? ownBody;
    internal Rigidbody2D? builtConnected;
    private bool _appliedLimits, _appliedMotor;
    private JointAngleLimits2D _appliedLimitValues;
    private JointMotor2D _appliedMotorValues;

    /// <summary>Angle of this body relative to the connected one since the joint was made, degrees.</summary>
    public float jointAngle => joint != null ? MathHelper.ToDegrees(joint.JointAngle) : 0f;

    /// <summary>Degrees per second.</summary>
    public float jointSpeed => joint != null ? MathHelper.ToDegrees(joint.JointSpeed) : 0f;

    protected internal override void OnEnable() => PhysicsWorld.Current.Register(this);

    protected internal override void OnDisable() => PhysicsWorld.TryCurrent?.Unregister(this);

    /// <summary>Makes the joint once both bodies exist; keeps limits and motor in step with the fields.</summary>
    internal void Sync(PhysicsWorld world)
    {
        var own = GetComponent<Rigidbody2D>();
        var other = connectedBody ? connectedBody : null;
        bool bodiesOk = own != null && own.body != null && (other == null || other.body != null);
        if (joint != null && (!bodiesOk || own != ownBody || other != builtConnected || joint.BodyB != own!.body || (other != null && joint.BodyA != other.body)))
            Drop(world);
        if (!bodiesOk) return;
        if (joint == null) Build(world, own!, other);
        var j = joint!;
        if (useLimits != _appliedLimits || (useLimits && !limits.Equals(_appliedLimitValues)))
        {
            _appliedLimits = useLimits;
            _appliedLimitValues = limits;
            j.LimitEnabled = useLimits;
            if (useLimits) j.SetLimits(MathHelper.ToRadians(limits.min), MathHelper.ToRadians(limits.max));
        }
        if (useMotor != _appliedMotor || (useMotor && !motor.Equals(_appliedMotorValues)))
        {
            _appliedMotor = useMotor;
            _appliedMotorValues = motor;
            j.MotorEnabled = useMotor;
            j.MotorSpeed = MathHelper.ToRadians(motor.motorSpeed);
            j.MaxMotorTorque = motor.maxMotorTorque;
        }
    }

    private void Build(PhysicsWorld world, Rigidbody2D own, Rigidbody2D? other)
    {
        var worldAnchor3 = transform.TransformPoint(new Vector3(anchor, 0));
        var worldAnchor = new Vector2(worldAnchor3.X, worldAnchor3.Y);
        var bodyB = own.body!;
        var bodyA = other != null ? other.body! : world.AnchorBody;
        if (autoConfigureConnectedAnchor)
        {
            if (other != null)
            {
                var l = other.transform.InverseTransformPoint(worldAnchor3);
                connectedAnchor = new Vector2(l.X, l.Y);
            }
            else connectedAnchor = worldAnchor;
        }
        Vector2 connectedWorld;
        if (other != null)
        {
            var w = other.transform.TransformPoint(new Vector3(connectedAnchor, 0));
            connectedWorld = new Vector2(w.X, w.Y);
        }
        else connectedWorld = connectedAnchor;
        var j = new RevoluteJoint(bodyA, bodyB, bodyA.GetLocalPoint(connectedWorld), bodyB.GetLocalPoint(worldAnchor), false)
        {
            CollideConnected = enableCollision,
        };
        world.world.Add(j);
        joint = j;
        ownBody = own;
        builtConnected = other;
        _appliedLimits = _appliedMotor = false;
        _appliedLimitValues = default;
        _appliedMotorValues = default;
    }

    internal void Drop(PhysicsWorld world)
    {
        if (joint != null && joint.World != null)
        {
            try { world.world.Remove(joint); }
            catch (Exception e) { Log.Warning($"HingeJoint2D on '{name}': {e.Message}"); }
        }
        joint = null;
        ownBody = null;
        builtConnected = null;
    }
}
