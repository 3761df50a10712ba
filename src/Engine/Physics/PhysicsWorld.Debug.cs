/*
 * Copies the current shapes and solid contact points of the physics world into a PhysicsDebugData.
 * The points of all outlines share one list, and each outline records its start and length in it.
 * It doesn't sync first, so transform changes made since the last sync don't show in the outlines.
 */
using Microsoft.Xna.Framework;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;

namespace Tallyfoss.Engine;

public sealed partial class PhysicsWorld
{
    private const int CircleSegments = 20;

    /// <summary>Fills <paramref name="into"/> (cleared first) with the world's outlines and contact points.</summary>
    public void CollectDebugData(PhysicsDebugData into)
    {
        into.Clear();
        foreach (var c in _colliders)
        {
            var b = c.body;
            // A registered collider has no body until a sync builds it.
            if (b == null) continue;
            b.GetTransform(out var xf);
            var kind = c.rb?.bodyType ?? RigidbodyType2D.Static;
            foreach (var f in c.fixtures)
            {
                int start = into.Points.Count;
                switch (f.Shape)
                {
                    case CircleShape circle:
                        for (int i = 0; i < CircleSegments; i++)
                        {
                            // Step 5 of 20 is a quarter turn. The last point lies one step before
                            // the first, which isn't repeated.
                            float a = MathF.Tau * i / CircleSegments;
                            var local = circle.Position + new Vector2(MathF.Cos(a), MathF.Sin(a)) * circle.Radius;
                            into.Points.Add(nkast.Aether.Physics2D.Common.Transform.Multiply(ref local, ref xf));
                        }
                        break;
                    case PolygonShape poly:
                        foreach (var v in poly.Vertices)
                        {
                            // A foreach variable can't be passed by ref, hence the copy.
                            var local = v;
                            into.Points.Add(nkast.Aether.Physics2D.Common.Transform.Multiply(ref local, ref xf));
                        }
                        break;
                }
                into.Outlines.Add(new DebugOutline(start, into.Points.Count - start, f.IsSensor, kind, b.Awake, c));
            }
        }
        // The list is circular and its head holds no contact, so the walk starts after it and
        // stops on returning.
        var head = world.ContactList;
        for (var contact = head.Next; contact != null && contact != head; contact = contact.Next)
        {
            if (!contact.IsTouching || contact.FixtureA.IsSensor || contact.FixtureB.IsSensor) continue;
            contact.GetWorldManifold(out _, out FixedArray2<Vector2> pts);
            // Only the first PointCount entries are meaningful.
            for (int i = 0; i < contact.Manifold.PointCount; i++) into.ContactPoints.Add(pts[i]);
        }
    }
}
