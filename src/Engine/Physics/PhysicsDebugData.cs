using Microsoft.Xna.Framework;

namespace Tallyfoss.Engine;

/// <summary>What the debug view draws: collider outlines (closed polylines in world units) and contact points.</summary>
public sealed class PhysicsDebugData
{
    /// <summary>The outline corners of every piece, one piece after the other.</summary>
    public List<Vector2> Points { get; } = new();

    public List<DebugOutline> Outlines { get; } = new();

    /// <summary>World points of touching (non-sensor) contacts.</summary>
    public List<Vector2> ContactPoints { get; } = new();

    public void Clear()
    {
        Points.Clear();
        Outlines.Clear();
        ContactPoints.Clear();
    }
}
