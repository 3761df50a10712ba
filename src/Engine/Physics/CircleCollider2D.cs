/*
 * Supplies a circle shape to the physics and a 24-sided outline to other users. A changed radius
 * or offset can be written into the existing shape by TryUpdateInPlace, while BuildShapes makes a
 * new one.
 */
using Microsoft.Xna.Framework;
using nkast.Aether.Physics2D.Collision.Shapes;

namespace Tallyfoss.Engine;

/// <summary>A circle; the radius scales with the larger of the object's x and y scale.</summary>
public sealed class CircleCollider2D : Collider2D
{
    /// <summary>Smallest radius given to the physics (a zero radius keeps a point-sized shape).</summary>
    internal const float MinRadius = 0.0001f;

    public float radius = 0.5f;

    /// <summary>
    /// NaN differs from every radius, so ShapeChanged is true until MarkShapeApplied has run.
    /// </summary>
    private float _appliedRadius = float.NaN;

    internal override bool ShapeChanged() => radius != _appliedRadius || offset != appliedOffset;

    internal override void MarkShapeApplied()
    {
        _appliedRadius = radius;
        appliedOffset = offset;
    }

    internal override void BuildShapes(in ShapeFrame frame, List<Shape> into)
    {
        into.Add(new CircleShape(MathF.Max(MinRadius, MathF.Abs(radius) * frame.RadiusScale), 1f) { Position = frame.Map(offset) });
    }

    /// <summary>
    /// Works only on exactly one circle fixture; otherwise nothing is touched and false is
    /// returned. Radius and position must follow the same formulas as in BuildShapes.
    /// </summary>
    internal override bool TryUpdateInPlace(in ShapeFrame frame)
    {
        if (fixtures.Count != 1 || fixtures[0].Shape is not CircleShape circle) return false;
        circle.Radius = MathF.Max(MinRadius, MathF.Abs(radius) * frame.RadiusScale);
        circle.Position = frame.Map(offset);
        return true;
    }

    public override Vector2[] GetLocalOutline()
    {
        const int n = 24;
        var pts = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            // Steps of 15 degrees; the first point is not repeated at the end.
            float a = MathF.Tau * i / n;
            pts[i] = offset + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
        }
        return pts;
    }
}
