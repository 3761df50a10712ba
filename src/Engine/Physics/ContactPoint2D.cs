using Microsoft.Xna.Framework;

namespace Tallyfoss.Engine;

/// <summary>One point of a contact, seen from the side that receives it.</summary>
public readonly struct ContactPoint2D
{
    public ContactPoint2D(Vector2 point, Vector2 normal, Collider2D collider, Collider2D otherCollider, Vector2 relativeVelocity)
    {
        this.point = point;
        this.normal = normal;
        this.collider = collider;
        this.otherCollider = otherCollider;
        this.relativeVelocity = relativeVelocity;
    }

    /// <summary>World position of the point.</summary>
    public Vector2 point { get; }

    /// <summary>Surface normal, pointing from the other collider towards the receiving one.</summary>
    public Vector2 normal { get; }

    /// <summary>The receiving side's collider.</summary>
    public Collider2D collider { get; }

    /// <summary>The other side's collider.</summary>
    public Collider2D otherCollider { get; }

    /// <summary>Velocity of the other body relative to the receiving one when the contact began.</summary>
    public Vector2 relativeVelocity { get; }
}
