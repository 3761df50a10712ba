using Microsoft.Xna.Framework;

namespace Tallyfoss.Engine;

/// <summary>The physics settings and queries of the running game, for game code.</summary>
public static class Physics2D
{
    public const int AllLayers = ~0;
    public const int DefaultRaycastLayers = ~(1 << 2);
    public const int IgnoreRaycastLayer = 1 << 2;

    private static PhysicsWorld W => PhysicsWorld.Current;

    /// <summary>The world's gravity, (0, -9.81) m/s² unless changed.</summary>
    public static Vector2 gravity
    {
        get => W.gravity;
        set => W.gravity = value;
    }

    /// <summary>Seconds simulated by one physics step.</summary>
    public static float stepLength => Time.fixedDeltaTime;

    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => W.IgnoreLayerCollision(layer1, layer2, ignore);

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => W.GetIgnoreLayerCollision(layer1, layer2);

    public static int GetLayerCollisionMask(int layer) => W.GetLayerCollisionMask(layer);

    public static void IgnoreCollision(Collider2D collider1, Collider2D collider2, bool ignore = true) => W.IgnoreCollision(collider1, collider2, ignore);

    public static bool GetIgnoreCollision(Collider2D collider1, Collider2D collider2) => W.GetIgnoreCollision(collider1, collider2);

    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = AllLayers) => W.OverlapPoint(point, layerMask);

    public static Collider2D? OverlapCircle(Vector2 center, float radius, int layerMask = AllLayers) => W.OverlapCircle(center, radius, layerMask);

    public static Collider2D[] OverlapCircleAll(Vector2 center, float radius, int layerMask = AllLayers) => W.OverlapCircleAll(center, radius, layerMask);

    public static int OverlapCircleNonAlloc(Vector2 center, float radius, List<Collider2D> results, int layerMask = AllLayers)
        => W.OverlapCircleNonAlloc(center, radius, results, layerMask);

    /// <summary>True while the two colliders touch.</summary>
    public static bool IsTouching(Collider2D a, Collider2D b) => W.AreTouching(a, b);

    /// <summary>Pushes transforms moved by code into the bodies now (queries do this by themselves).</summary>
    public static void SyncTransforms() => W.SyncNow();

    /// <summary>Collider outlines and contact points for the debug view.</summary>
    public static void GetDebugData(PhysicsDebugData into) => W.CollectDebugData(into);
}
