namespace Tallyfoss.Engine;

/// <summary>Surface of a collider: friction and bounciness. Plain data, copied with its collider.</summary>
public sealed class PhysicsMaterial2D
{
    /// <summary>Coulomb friction coefficient (0 = ice).</summary>
    public float friction = 0.4f;

    /// <summary>Restitution: 0 = no bounce, 1 = a perfect bounce.</summary>
    public float bounciness;

    public PhysicsMaterial2D() { }

    public PhysicsMaterial2D(float friction, float bounciness)
    {
        this.friction = friction;
        this.bounciness = bounciness;
    }
}
