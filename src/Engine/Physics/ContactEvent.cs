using Microsoft.Xna.Framework;

namespace Tallyfoss.Engine;

/// <summary>A begin or end of touching between two colliders, queued during the step.</summary>
internal struct ContactEvent
{
    public bool Begin;
    public bool Trigger;
    public bool Cancelled;
    public long Key;
    public Collider2D A;
    public Collider2D B;
    public Rigidbody2D? BodyA;
    public Rigidbody2D? BodyB;
    public Vector2 VelocityA;
    public Vector2 VelocityB;
    /// <summary>From A towards B.</summary>
    public Vector2 Normal;
    public Vector2 Point1;
    public Vector2 Point2;
    public int PointCount;
}
