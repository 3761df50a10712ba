using Microsoft.Xna.Framework;

namespace Tallyfoss.Engine;

/// <summary>An axis-aligned rectangle in floating point: x, y is the lower left corner.</summary>
public readonly record struct RectangleF(float x, float y, float width, float height)
{
    public float xMax => x + width;
    public float yMax => y + height;
    public Vector2 center => new(x + width / 2, y + height / 2);

    public bool Contains(Vector2 p) => p.X >= x && p.X <= xMax && p.Y >= y && p.Y <= yMax;

    public bool Overlaps(RectangleF o) => x <= o.xMax && o.x <= xMax && y <= o.yMax && o.y <= yMax;
}
