using Microsoft.Xna.Framework;
using Tallyfoss.Engine;

// the level data names this component in lower case
#pragma warning disable CS8981
namespace Tallyfoss.Game;

/// <summary>
/// Keeps a hinged body swinging: when it swings slower than <see cref="velocityThreshold"/> (degrees per
/// second) through the push range on either side, it is brought back up to that speed. The ranges are the
/// sine of half the angle (as a rotation quaternion's z), so −1..1, not degrees.
/// </summary>
public class swingscript : Behaviour, IScriptedMotion
{
    public Rigidbody2D? body2d;
    public float leftPushRange;
    public float rightPushRange;
    public float velocityThreshold;

    public IEnumerable<Transform?> MovedTransforms => new[] { transform };

    protected override void Start()
    {
        body2d = GetComponent<Rigidbody2D>();
        if (body2d != null) body2d.angularVelocity = velocityThreshold;
    }

    /// <summary>The z of the rotation quaternion for an angle in degrees.</summary>
    public static float QuaternionZ(float degrees)
    {
        float a = MathHelper.WrapAngle(MathHelper.ToRadians(degrees));
        return MathF.Sin(a / 2);
    }

    protected override void Update()
    {
        if (body2d == null) return;
        float z = QuaternionZ(transform.angle);
        float w = body2d.angularVelocity;
        if (z > 0 && z < rightPushRange && w > 0 && w < velocityThreshold)
        {
            body2d.angularVelocity = velocityThreshold;
            return;
        }
        if (z > leftPushRange && z < 0 && w > -velocityThreshold && w < 0) body2d.angularVelocity = -velocityThreshold;
    }
}
