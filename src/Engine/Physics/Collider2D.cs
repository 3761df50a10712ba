using Microsoft.Xna.Framework;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;

namespace Tallyfoss.Engine;

/// <summary>
/// Base of the 2D colliders. A collider hangs on the <see cref="Rigidbody2D"/> of its object or
/// of the nearest parent that has one; without one it is a static collider of its own. The
/// shape follows the object's scale; the physics layer is the object's <see cref="GameObject.layer"/>.
/// Shape fields may be changed at run time: the physics world picks the change up before its
/// next step (or before the next query).
/// </summary>
public abstract class Collider2D : Component
{
    /// <summary>A sensor: reports triggers instead of colliding.</summary>
    public bool isTrigger;

    /// <summary>Offset of the shape from the object's origin, in local units.</summary>
    public Vector2 offset;

    /// <summary>Friction and bounciness; none means friction 0.4 and no bounce.</summary>
    public PhysicsMaterial2D? sharedMaterial;

    // ---- state kept by the physics world ----------------------------------------------
    internal readonly List<Fixture> fixtures = new();
    internal Body? body;
    internal bool ownsBody;
    internal Rigidbody2D? rb;
    internal bool registered;
    internal bool dirty = true;
    internal int syncedVersion = int.MinValue;
    internal bool appliedTrigger;
    internal int appliedLayer = -1;
    internal float appliedFriction = float.NaN;
    internal float appliedBounciness = float.NaN;
    internal Vector2 appliedOffset;
    internal Vector3 appliedScale;
    internal Vector2 appliedRelPos;
    internal float appliedRelAngle;

    /// <summary>The body this collider moves with, or null for a static collider.</summary>
    public Rigidbody2D? attachedRigidbody => rb ?? FindRigidbody();

    /// <summary>Friction used for contacts.</summary>
    public float friction => sharedMaterial?.friction ?? 0.4f;

    /// <summary>Bounciness used for contacts.</summary>
    public float bounciness => sharedMaterial?.bounciness ?? 0f;

    protected internal override void OnEnable() => PhysicsWorld.Current.Register(this);

    protected internal override void OnDisable() => PhysicsWorld.TryCurrent?.Unregister(this);

    /// <summary>True when the world point lies inside the shape.</summary>
    public bool OverlapPoint(Vector2 worldPoint)
    {
        var w = PhysicsWorld.TryCurrent;
        if (w == null || !registered) return false;
        w.SyncNow();
        foreach (var f in fixtures)
            if (f.TestPoint(ref worldPoint)) return true;
        return false;
    }

    internal Rigidbody2D? FindRigidbody()
    {
        for (var t = gameObject.transform; t != null; t = t.parent)
        {
            foreach (var c in t.gameObject.components)
                if (c is Rigidbody2D r && !r.destroyed && r.body != null) return r;
        }
        return null;
    }

    /// <summary>True when a shape field differs from what the fixtures were built from.</summary>
    internal abstract bool ShapeChanged();

    /// <summary>Remembers the shape fields the fixtures are being built from.</summary>
    internal abstract void MarkShapeApplied();

    /// <summary>Adds the shapes, with <paramref name="frame"/> mapping local points into body space.</summary>
    internal abstract void BuildShapes(in ShapeFrame frame, List<Shape> into);

    /// <summary>Adjusts the existing fixtures for a changed shape without rebuilding them; false when it cannot.</summary>
    internal virtual bool TryUpdateInPlace(in ShapeFrame frame) => false;

    /// <summary>The shape outline in local units (closed polygon; circles as a 24-gon), for shattering and debug drawing.</summary>
    public abstract Vector2[] GetLocalOutline();
}
