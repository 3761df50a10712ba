using Microsoft.Xna.Framework;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;

namespace Tallyfoss.Engine;

/// <summary>
/// A closed polygon through <see cref="points"/> (local units, shifted by the offset). Concave
/// outlines and outlines with many corners are split into convex pieces. Assign a new array
/// to change the outline at run time.
/// </summary>
public sealed class PolygonCollider2D : Collider2D
{
    public Vector2[] points = { new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f) };

    private Vector2[]? _appliedPoints;

    internal override bool ShapeChanged() => !ReferenceEquals(points, _appliedPoints) || offset != appliedOffset;

    internal override void MarkShapeApplied()
    {
        _appliedPoints = points;
        appliedOffset = offset;
    }

    internal override void BuildShapes(in ShapeFrame frame, List<Shape> into)
    {
        if (points == null || points.Length < 3)
        {
            Log.Warning($"PolygonCollider2D on '{gameObject.Path}' needs at least 3 points; it has no shape");
            return;
        }
        var v = new Vertices(points.Length);
        foreach (var p in points) v.Add(frame.Map(p + offset));
        if (v.GetSignedArea() < 0) v.Reverse();
        PolygonShapes.AddAny(v, into, this);
    }

    public override Vector2[] GetLocalOutline()
    {
        var pts = new Vector2[points?.Length ?? 0];
        for (int i = 0; i < pts.Length; i++) pts[i] = points![i] + offset;
        return pts;
    }
}
