using Microsoft.Xna.Framework;

namespace Tallyfoss.Engine;

/// <summary>What one side of a contact learns about the other side.</summary>
public sealed class Collision2D
{
    /// <summary>The other object.</summary>
    public GameObject gameObject { get; init; } = null!;

    /// <summary>The other object's collider.</summary>
    public Collider2D collider { get; init; } = null!;

    /// <summary>This side's collider.</summary>
    public Collider2D otherCollider { get; init; } = null!;

    /// <summary>The other object's body, when it has one.</summary>
    public Component? rigidbody { get; init; }

    /// <summary>Velocity of the other body at the moment of contact.</summary>
    public Vector2 otherVelocity { get; init; }

    /// <summary>Velocity of the other body relative to this one at the moment of contact.</summary>
    public Vector2 relativeVelocity { get; init; }

    /// <summary>First contact point, in world units.</summary>
    public Vector2 point { get; init; }

    public Vector2 normal { get; init; }

    public Transform transform => gameObject.transform;

    public bool CompareTag(string tag) => gameObject.CompareTag(tag);
}
