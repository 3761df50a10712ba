/*
 * Supplies a box as a four-cornered convex polygon, built from the same outline that
 * GetLocalOutline returns. ShapeChanged compares the fields with the values last stored by
 * MarkShapeApplied.
 */
using Microsoft.Xna.Framework;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;

namespace Tallyfoss.Engine;

/// <summary>A rectangle of <see cref="size"/> centred on <see cref="Collider2D.offset"/>, in local units.</summary>
public sealed class BoxCollider2D : Collider2D
{
    public Vector2 size = Vector2.One;

    /// <summary>
    /// NaN equals nothing, so ShapeChanged is true until the first MarkShapeApplied.
    /// </summary>
    private Vector2 _appliedSize = new(float.NaN);

    internal override bool ShapeChanged() => size != _appliedSize || offset != appliedOffset;

    internal override void MarkShapeApplied()
    {
        _appliedSize = size;
        appliedOffset = offset;
    }

    internal override void BuildShapes(in ShapeFrame frame, List<Shape> into)
    {
        var pts = GetLocalOutline();
        var v = new Vertices(4);
        foreach (var p in pts) v.Add(frame.Map(p));
        // Mirroring flips the winding; reversing the corners restores it.
        if (frame.Mirrored) v.Reverse();
        PolygonShapes.AddConvex(v, into, this);
    }

    public override Vector2[] GetLocalOutline()
    {
        // A negative size gives the same box as a positive one, keeping the corner order.
        var h = new Vector2(MathF.Abs(size.X), MathF.Abs(size.Y)) * 0.5f;
        return new[] { offset + new Vector2(-h.X, -h.Y), offset + new Vector2(h.X, -h.Y), offset + new Vector2(h.X, h.Y), offset + new Vector2(-h.X, h.Y) };
    }
}
