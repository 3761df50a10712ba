/*
 * Finds colliders at a point or in a circle, and bodies near a point. Point and circle queries
 * first sync the world, store their parameters in fields, and let the broadphase call PointReport
 * or CircleReport for each fixture whose box is near; the callback then does the exact test.
 * Because those fields are shared, one query must finish before another starts. BodiesWithin skips
 * all this and scans the body list.
 */
using Microsoft.Xna.Framework;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AetherTransform = nkast.Aether.Physics2D.Common.Transform;

namespace Tallyfoss.Engine;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Created once on first use, so repeated queries don't allocate a new delegate.
    /// </summary>
    private QueryReportFixtureDelegate? _pointQuery;
    private QueryReportFixtureDelegate? _circleQuery;
    /// <summary>
    /// Reused by circle queries: the radius is set each time and _queryXf places it.
    /// </summary>
    private readonly CircleShape _queryCircle = new(1f, 1f);
    private AetherTransform _queryXf;
    private Vector2 _queryPoint;
    private int _queryMask;
    private bool _queryTopmost;
    private Collider2D? _queryBest;
    /// <summary>
    /// The caller's list, held only while a circle query runs.
    /// </summary>
    private List<Collider2D>? _queryResults;

    /// <summary>A collider under a world point on the layers of <paramref name="layerMask"/> (the first found), or null.</summary>
    public Collider2D? OverlapPoint(Vector2 point, int layerMask = ~0) => PointQuery(point, layerMask, topmost: false);

    /// <summary>The topmost collider under a world point (nearest the camera, then the newest), for pointer presses.</summary>
    public Collider2D? PickAt(Vector2 worldPoint) => PointQuery(worldPoint, ~0, topmost: true);

    private Collider2D? PointQuery(Vector2 point, int layerMask, bool topmost)
    {
        // Without this, colliders moved by code since the last step would be tested at their old
        // place.
        SyncNow();
        _queryPoint = point;
        _queryMask = layerMask;
        _queryTopmost = topmost;
        _queryBest = null;
        _pointQuery ??= PointReport;
        // The broadphase takes a box, so the point becomes one 0.002 units wide; TestPoint decides
        // the real hit.
        var box = new AABB(point - new Vector2(0.001f), point + new Vector2(0.001f));
        world.QueryAABB(_pointQuery, ref box);
        var best = _queryBest;
        // Cleared so the world doesn't keep the collider alive after the query.
        _queryBest = null;
        return best;
    }

    /// <summary>
    /// Returning true continues the query, false stops it.
    /// </summary>
    private bool PointReport(Fixture f)
    {
        // A collider on layer 3 passes when bit 3 (value 8) is set in the mask.
        if (f.Tag is not Collider2D c || (_queryMask & (1 << (c.appliedLayer & 31))) == 0) return true;
        if (!f.TestPoint(ref _queryPoint)) return true;
        if (!_queryTopmost) { _queryBest = c; return false; }
        if (_queryBest == null) { _queryBest = c; return true; }
        float z = c.transform.position.Z, bz = _queryBest.transform.position.Z;
        // Smaller Z wins; at equal Z the higher id wins, so id 12 beats id 9.
        if (z < bz || (z == bz && c.InstanceId > _queryBest.InstanceId)) _queryBest = c;
        return true;
    }

    /// <summary>Colliders overlapping a circle, on the layers of <paramref name="layerMask"/>, each once.</summary>
    public Collider2D[] OverlapCircleAll(Vector2 center, float radius, int layerMask = ~0)
    {
        var list = new List<Collider2D>();
        OverlapCircleNonAlloc(center, radius, list, layerMask);
        return list.ToArray();
    }

    /// <summary>One collider overlapping a circle, or null.</summary>
    public Collider2D? OverlapCircle(Vector2 center, float radius, int layerMask = ~0)
    {
        // Gathers every hit and returns the first in broadphase order, which need not be the
        // nearest.
        var list = new List<Collider2D>(4);
        OverlapCircleNonAlloc(center, radius, list, layerMask);
        return list.Count > 0 ? list[0] : null;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with the colliders overlapping a circle; returns the count.</summary>
    public int OverlapCircleNonAlloc(Vector2 center, float radius, List<Collider2D> results, int layerMask = ~0)
    {
        results.Clear();
        // Written this way round so that NaN is rejected along with zero and negative radii; the
        // list is already empty.
        if (!(radius > 0)) return 0;
        SyncNow();
        _queryCircle.Radius = radius;
        _queryXf = new AetherTransform(center, 0f);
        _queryMask = layerMask;
        _queryResults = results;
        _circleQuery ??= CircleReport;
        var box = new AABB(center - new Vector2(radius), center + new Vector2(radius));
        world.QueryAABB(_circleQuery, ref box);
        _queryResults = null;
        return results.Count;
    }

    private bool CircleReport(Fixture f)
    {
        if (f.Tag is not Collider2D c || (_queryMask & (1 << (c.appliedLayer & 31))) == 0) return true;
        var results = _queryResults!;
        // A collider with several fixtures is reported once, and the costlier shape test is
        // skipped.
        if (results.Contains(c)) return true;
        f.Body.GetTransform(out var bodyXf);
        for (int child = 0; child < f.Shape.ChildCount; child++)
        {
            if (Collision.TestOverlap(_queryCircle, 0, f.Shape, child, ref _queryXf, ref bodyXf))
            {
                results.Add(c);
                // One overlapping child is enough; this leaves only the child loop, and the query
                // goes on.
                break;
            }
        }
        return true;
    }

    /// <summary>Every dynamic-or-kinematic body whose centre of mass lies within <paramref name="radius"/> of a point.</summary>
    public int BodiesWithin(Vector2 center, float radius, List<Rigidbody2D> results)
    {
        results.Clear();
        // Comparing squares avoids a root: with radius 5, a body at distance 5 gives 25 <= 25 and
        // is included.
        float r2 = radius * radius;
        // No sync happens here, so centres are those of the last step or sync.
        foreach (var rb in _bodies)
        {
            if (rb.body == null || rb.bodyType == RigidbodyType2D.Static) continue;
            if (Vector2.DistanceSquared(rb.body.WorldCenter, center) <= r2) results.Add(rb);
        }
        return results.Count;
    }
}
