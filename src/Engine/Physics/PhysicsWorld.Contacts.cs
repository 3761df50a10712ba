using System.Runtime.InteropServices;
using Microsoft.Xna.Framework;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;

namespace Tallyfoss.Engine;

public sealed partial class PhysicsWorld
{
    /// <summary>Safety stop for handlers that keep making new ends while ends are delivered.</summary>
    private const int MaxEventsPerDelivery = 100_000;

    /// <summary>
    /// The smaller id goes in the high 32 bits, so both argument orders give one key: ids 7 and 3,
    /// or 3 and 7, become (3 &lt;&lt; 32) | 7.
    /// </summary>
    internal static long PairKey(Collider2D a, Collider2D b)
    {
        int x = a.InstanceId, y = b.InstanceId;
        if (x > y) (x, y) = (y, x);
        // The uint cast stops a negative id from sign-extending over the high half.
        return ((long)x << 32) | (uint)y;
    }

    /// <summary>
    /// Returning true leaves the contact enabled; this callback only records.
    /// </summary>
    private bool OnBeginContact(Contact contact)
    {
        if (contact.FixtureA.Tag is not Collider2D a || contact.FixtureB.Tag is not Collider2D b || ReferenceEquals(a, b)) return true;
        long key = PairKey(a, b);
        // A missing pair starts at 0. For a collider made of two pieces, the first contact makes
        // the count 1 and queues a begin, the second makes it 2 and queues nothing.
        ref int touching = ref CollectionsMarshal.GetValueRefOrAddDefault(_touching, key, out _);
        touching++;
        if (touching != 1) return true;

        bool trigger = contact.FixtureA.IsSensor || contact.FixtureB.IsSensor;
        var ev = new ContactEvent { Begin = true, Trigger = trigger, Key = key };
        if (!trigger)
        {
            // The manifold's normal points from fixture A to fixture B. Sensors get no manifold,
            // so triggers use a body position instead.
            contact.GetWorldManifold(out var normal, out FixedArray2<Vector2> points);
            ev.PointCount = contact.Manifold.PointCount;
            ev.Normal = normal;
            ev.Point1 = points[0];
            ev.Point2 = ev.PointCount > 1 ? points[1] : points[0];
        }
        else ev.Point1 = ev.Point2 = contact.FixtureB.Body.Position;
        // Must come after the normal is set, since swapping the sides also flips it.
        FillSides(ref ev, a, b);
        _events.Add(ev);
        return true;
    }

    /// <summary>
    /// Also runs when DropFixtures removes fixtures outside a step. That method clears the
    /// collider's rb and body only after the removal, so FillSides can still read them here.
    /// </summary>
    private void OnEndContact(Contact contact)
    {
        if (contact.FixtureA.Tag is not Collider2D a || contact.FixtureB.Tag is not Collider2D b || ReferenceEquals(a, b)) return;
        long key = PairKey(a, b);
        // A pair without a count, for example after _touching was cleared, has no begin to match
        // and is ignored.
        if (!_touching.TryGetValue(key, out int touching)) return;
        // Only the last touching piece ends the pair; a count of 2 just drops to 1.
        if (touching > 1) { _touching[key] = touching - 1; return; }
        _touching.Remove(key);
        var ev = new ContactEvent
        {
            Begin = false,
            Trigger = contact.FixtureA.IsSensor || contact.FixtureB.IsSensor,
            Key = key,
            Point1 = contact.FixtureB.Body.Position,
        };
        ev.Point2 = ev.Point1;
        FillSides(ref ev, a, b);
        _events.Add(ev);
    }

    /// <summary>Puts the older collider on side A (a stable order for delivery) and takes the velocities.</summary>
    private static void FillSides(ref ContactEvent ev, Collider2D a, Collider2D b)
    {
        // Swapping the sides negates the normal, so it keeps pointing from A to B.
        if (a.InstanceId > b.InstanceId)
        {
            (a, b) = (b, a);
            ev.Normal = -ev.Normal;
        }
        ev.A = a;
        ev.B = b;
        // Body and velocity are captured now because handlers run later, when the collider may
        // have lost its body or changed speed.
        ev.BodyA = a.rb;
        ev.BodyB = b.rb;
        ev.VelocityA = a.body?.LinearVelocity ?? Vector2.Zero;
        ev.VelocityB = b.body?.LinearVelocity ?? Vector2.Zero;
    }

    /// <summary>
    /// Returning true lets the fixtures collide. The empty-set test comes first to spare the key
    /// and lookup when nothing is ignored.
    /// </summary>
    private bool PairFilter(Fixture fa, Fixture fb)
    {
        if (_ignoredPairs.Count == 0) return true;
        if (fa.Tag is not Collider2D a || fb.Tag is not Collider2D b) return true;
        return !_ignoredPairs.Contains(PairKey(a, b));
    }

    /// <summary>
    /// Hands the queued begins and ends to both sides, in the order the step reported them
    /// (collision enters and exits to the collider's object and, when the body sits on a parent,
    /// to the body's object too). Ends caused by the handlers themselves are delivered in the
    /// same pass.
    /// </summary>
    public void DeliverEvents()
    {
        // A handler that calls this again returns at once; the running loop picks up whatever was
        // added.
        if (_delivering || _events.Count == 0) return;
        _delivering = true;
        try
        {
            // Only events queued before delivery can cancel out; those added by handlers are all
            // considered for delivery as they stand.
            CancelEndBeginPairs(_events.Count);
            // Count is read again on each turn because handlers can append. A foreach would throw
            // on that change.
            for (int i = 0; i < _events.Count; i++)
            {
                if (i >= MaxEventsPerDelivery)
                {
                    Log.Warning($"physics: more than {MaxEventsPerDelivery} contact events in one delivery; the rest are dropped");
                    break;
                }
                var e = _events[i];
                if (!e.Cancelled) Deliver(in e);
            }
        }
        finally
        {
            // Runs even if a handler throws, so old events aren't sent twice and later deliveries
            // aren't blocked.
            _events.Clear();
            _delivering = false;
        }
    }

    /// <summary>An end of a pair followed by a new begin of the same pair (still touching after a rebuild) cancel out.</summary>
    private void CancelEndBeginPairs(int count)
    {
        // The span is valid only while the list doesn't grow; no handler runs in this method.
        var span = CollectionsMarshal.AsSpan(_events)[..count];
        for (int i = 0; i < span.Length; i++)
        {
            if (span[i].Begin || span[i].Cancelled) continue;
            for (int j = i + 1; j < span.Length; j++)
            {
                // Only the next live event of the same pair decides. With end, begin, end, the
                // first two cancel and the last end is still delivered.
                if (span[j].Key != span[i].Key || span[j].Cancelled) continue;
                // If the pair changed between solid and trigger, both events stay, since the exit
                // and the enter are different messages.
                if (span[j].Begin && span[j].Trigger == span[i].Trigger)
                {
                    span[i].Cancelled = true;
                    span[j].Cancelled = true;
                }
                break;
            }
        }
    }

    private static void Deliver(in ContactEvent e)
    {
        var rt = Runtime.Current;
        var objA = e.A.gameObject;
        var objB = e.B.gameObject;
        var rbObjA = e.BodyA != null && e.BodyA.gameObject != objA ? e.BodyA.gameObject : null;
        var rbObjB = e.BodyB != null && e.BodyB.gameObject != objB ? e.BodyB.gameObject : null;
        if (e.Trigger)
        {
            if (e.Begin)
            {
                rt.SendTriggerEnter(objA, e.B);
                if (rbObjA != null) rt.SendTriggerEnter(rbObjA, e.B);
                rt.SendTriggerEnter(objB, e.A);
                if (rbObjB != null) rt.SendTriggerEnter(rbObjB, e.A);
            }
            else
            {
                rt.SendTriggerExit(objA, e.B);
                if (rbObjA != null) rt.SendTriggerExit(rbObjA, e.B);
                rt.SendTriggerExit(objB, e.A);
                if (rbObjB != null) rt.SendTriggerExit(rbObjB, e.A);
            }
            return;
        }
        var forA = new Collision2D
        {
            gameObject = objB,
            collider = e.B,
            otherCollider = e.A,
            rigidbody = e.BodyB,
            otherRigidbody = e.BodyA,
            otherVelocity = e.VelocityB,
            relativeVelocity = e.VelocityB - e.VelocityA,
            point = e.Point1,
            point2 = e.Point2,
            contactCount = e.PointCount,
            normal = -e.Normal,
        };
        var forB = new Collision2D
        {
            gameObject = objA,
            collider = e.A,
            otherCollider = e.B,
            rigidbody = e.BodyA,
            otherRigidbody = e.BodyB,
            otherVelocity = e.VelocityA,
            relativeVelocity = e.VelocityA - e.VelocityB,
            point = e.Point1,
            point2 = e.Point2,
            contactCount = e.PointCount,
            normal = e.Normal,
        };
        if (e.Begin)
        {
            rt.SendCollisionEnter(objA, forA);
            if (rbObjA != null) rt.SendCollisionEnter(rbObjA, forA);
            rt.SendCollisionEnter(objB, forB);
            if (rbObjB != null) rt.SendCollisionEnter(rbObjB, forB);
        }
        else
        {
            rt.SendCollisionExit(objA, forA);
            if (rbObjA != null) rt.SendCollisionExit(rbObjA, forA);
            rt.SendCollisionExit(objB, forB);
            if (rbObjB != null) rt.SendCollisionExit(rbObjB, forB);
        }
    }

    /// <summary>True while the two colliders touch (or overlap, for triggers).</summary>
    public bool AreTouching(Collider2D a, Collider2D b) => _touching.ContainsKey(PairKey(a, b));

    // ---- filtering --------------------------------------------------------------------------

    /// <summary>Switches contacts between two layers off (or back on). Touching pairs end at the next step.</summary>
    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        // The uint cast turns negative layers into huge numbers, so one comparison covers both
        // bounds.
        if ((uint)layer1 > 31 || (uint)layer2 > 31)
        {
            Log.Warning($"physics: layers are 0 to 31 (got {layer1} and {layer2}); nothing changed");
            return;
        }
        if (ignore)
        {
            // Both masks change to keep the relation symmetric: ignoring 3 and 5 clears bit 5 in
            // mask 3 and bit 3 in mask 5.
            _layerMask[layer1] &= ~(1 << layer2);
            _layerMask[layer2] &= ~(1 << layer1);
        }
        else
        {
            _layerMask[layer1] |= 1 << layer2;
            _layerMask[layer2] |= 1 << layer1;
        }
        // Existing fixtures hold their own copy of the mask and must be updated here. Owners are
        // woken because contacts between sleeping bodies aren't updated.
        foreach (var c in _colliders)
        {
            if (c.appliedLayer != layer1 && c.appliedLayer != layer2) continue;
            var with = (Category)_layerMask[c.appliedLayer];
            foreach (var f in c.fixtures) f.CollidesWith = with;
            WakeOwner(c);
        }
    }

    /// <summary>
    /// Layers out of range count as not ignored.
    /// </summary>
    public bool GetIgnoreLayerCollision(int layer1, int layer2)
        => (uint)layer1 <= 31 && (uint)layer2 <= 31 && (_layerMask[layer1] & (1 << layer2)) == 0;

    /// <summary>The layers that <paramref name="layer"/> collides with, as bits.</summary>
    public int GetLayerCollisionMask(int layer) => (uint)layer <= 31 ? _layerMask[layer] : 0;

    /// <summary>Makes two colliders pass through each other (or collide again).</summary>
    public void IgnoreCollision(Collider2D a, Collider2D b, bool ignore = true)
    {
        if (a is null || b is null) { Log.Warning("physics: IgnoreCollision needs two colliders"); return; }
        long key = PairKey(a, b);
        // Add and Remove return false when nothing changes, which skips the re-check and the
        // waking.
        bool changed = ignore ? _ignoredPairs.Add(key) : _ignoredPairs.Remove(key);
        if (!changed) return;
        foreach (var f in a.fixtures) Refilter(f);
        foreach (var f in b.fixtures) Refilter(f);
        WakeOwner(a);
        WakeOwner(b);
    }

    /// <summary>Makes the physics re-check the contacts of a fixture (its group setter does that on a change).</summary>
    private static void Refilter(Fixture f)
    {
        // The group must really differ for a moment, then it is restored: 0 goes to 1 and back. At
        // the maximum it steps down instead, to avoid overflow.
        short g = f.CollisionGroup;
        f.CollisionGroup = (short)(g == short.MaxValue ? g - 1 : g + 1);
        f.CollisionGroup = g;
    }

    public bool GetIgnoreCollision(Collider2D a, Collider2D b) => _ignoredPairs.Contains(PairKey(a, b));
}
