namespace Tallyfoss.Engine;

/// <summary>One collider piece in <see cref="PhysicsDebugData.Points"/>: a closed world-space polyline.</summary>
public readonly record struct DebugOutline(int Start, int Count, bool IsSensor, RigidbodyType2D BodyType, bool IsAwake, Collider2D Collider);
