using Microsoft.Xna.Framework;

namespace Tallyfoss.Engine;

/// <summary>Base of the 2D colliders. The physics layer gives it its body and shape.</summary>
public abstract class Collider2D : Component
{
    /// <summary>A sensor: reports triggers instead of colliding.</summary>
    public bool isTrigger;

    /// <summary>Offset of the shape from the object's origin, in local units.</summary>
    public Vector2 offset;

    /// <summary>True when the world point lies inside the shape.</summary>
    public abstract bool OverlapPoint(Vector2 worldPoint);
}
