using Microsoft.Xna.Framework;

namespace Tallyfoss.Engine;

/// <summary>
/// What one side of a contact learns about the other side. Built when the contact began
/// (inside the step) and handed over after the step, so the velocities are the ones the
/// bodies had at the moment of contact, before the collision changed them.
/// </summary>
public sealed class Collision2D
{
    private ContactPoint2D[]? _contacts;

    /// <summary>The other object.</summary>
    public GameObject gameObject { get; init; } = null!;

    /// <summary>The other object's collider.</summary>
    public Collider2D collider { get; init; } = null!;

    /// <summary>This side's collider.</summary>
    public Collider2D otherCollider { get; init; } = null!;

    /// <summary>The other object's body, when it has one.</summary>
    public Rigidbody2D? rigidbody { get; init; }

    /// <summary>This side's body, when it has one.</summary>
    public Rigidbody2D? otherRigidbody { get; init; }

    /// <summary>Velocity of the other body at the moment of contact.</summary>
    public Vector2 otherVelocity { get; init; }

    /// <summary>Velocity of the other body relative to this one at the moment of contact.</summary>
    public Vector2 relativeVelocity { get; init; }

    /// <summary>First contact point, in world units (for an ended contact: where the other collider was).</summary>
    public Vector2 point { get; init; }

    /// <summary>Second contact point when there were two (two flat faces touching); else equal to <see cref="point"/>.</summary>
    public Vector2 point2 { get; init; }

    /// <summary>Number of contact points (0 for an ended contact, 1 or 2 for a begun one).</summary>
    public int contactCount { get; init; }

    /// <summary>Contact normal, pointing from the other collider towards this one.</summary>
    public Vector2 normal { get; init; }

    public Transform transform => gameObject.transform;

    public bool CompareTag(string tag) => gameObject.CompareTag(tag);

    /// <summary>The contact points (a small array made on first use).</summary>
    public ContactPoint2D[] contacts => _contacts ??= MakeContacts();

    public ContactPoint2D GetContact(int index) => contacts[index];

    private ContactPoint2D[] MakeContacts()
    {
        var list = new ContactPoint2D[contactCount];
        if (contactCount > 0) list[0] = new ContactPoint2D(point, normal, otherCollider, collider, relativeVelocity);
        if (contactCount > 1) list[1] = new ContactPoint2D(point2, normal, otherCollider, collider, relativeVelocity);
        return list;
    }
}
