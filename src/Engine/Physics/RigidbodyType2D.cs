namespace Tallyfoss.Engine;

/// <summary>How a body takes part in the simulation.</summary>
public enum RigidbodyType2D
{
    /// <summary>Moved by forces, gravity and contacts.</summary>
    Dynamic = 0,

    /// <summary>Moved only by its velocity or by code; pushes dynamic bodies, ignores forces.</summary>
    Kinematic = 1,

    /// <summary>Never moves in the simulation.</summary>
    Static = 2,
}
