/*
 * Outlines become physics shapes here. AddAny hands a small convex outline straight to AddConvex
 * and splits any other into convex parts first; AddConvex appends one shape to the caller's list.
 * Failures are logged against the owning collider, so the list can come back unchanged.
 */
using nkast.Aether.Physics2D;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Common.Decomposition;

namespace Tallyfoss.Engine;

/// <summary>Turns outlines into the convex polygon shapes the physics accepts, warning about broken ones.</summary>
internal static class PolygonShapes
{
    private const float MinArea = 1e-6f;

    public static void AddConvex(Vertices v, List<Shape> into, Collider2D owner)
    {
        if (MathF.Abs(v.GetArea()) < MinArea)
        {
            Log.Warning($"{owner.GetType().Name} on '{owner.gameObject.Path}' has no area; it has no shape");
            return;
        }
        try { into.Add(new PolygonShape(v, 1f)); }
        catch (Exception e) { Log.Warning($"{owner.GetType().Name} on '{owner.gameObject.Path}': bad outline ({e.Message})"); }
    }

    public static void AddAny(Vertices v, List<Shape> into, Collider2D owner)
    {
        // Both tests are needed: a convex outline with too many points for one polygon is split as
        // well.
        if (v.Count <= Settings.MaxPolygonVertices && v.IsConvex())
        {
            AddConvex(v, into, owner);
            return;
        }
        List<Vertices> parts;
        try { parts = Triangulate.ConvexPartition(v, TriangulationAlgorithm.Bayazit, true, 0.001f); }
        catch (Exception e)
        {
            Log.Warning($"{owner.GetType().Name} on '{owner.gameObject.Path}': the outline cannot be split into convex parts ({e.Message})");
            return;
        }
        // Parts are checked one by one, so a part without area is dropped while the others are
        // still added.
        foreach (var p in parts) AddConvex(p, into, owner);
    }
}
