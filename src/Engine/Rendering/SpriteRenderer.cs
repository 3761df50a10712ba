using Microsoft.Xna.Framework;

namespace Tallyfoss.Engine;

public enum SpriteDrawMode { Simple, Sliced, Tiled }

/// <summary>
/// Draws a sprite at the object's transform, its pivot on the object's position. In
/// <see cref="SpriteDrawMode.Simple"/> the sprite has its own size (SVG size / 100) times the
/// scale; Sliced and Tiled fill <see cref="size"/> world units instead, keeping the borders or
/// repeating the picture at its own size.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? sprite;

    /// <summary>Tint, straight alpha (fades go through its alpha).</summary>
    public Color color = Color.White;

    public bool flipX;

    public bool flipY;

    public SpriteDrawMode drawMode = SpriteDrawMode.Simple;

    /// <summary>Size in world units for Sliced and Tiled.</summary>
    public Vector2 size = Vector2.One;

    /// <summary>The drawn rectangle about the pivot in local units.</summary>
    public RectangleF localBounds
    {
        get
        {
            if (sprite == null) return new RectangleF(0, 0, 0, 0);
            var piv = sprite.pivot;
            var sz = drawMode == SpriteDrawMode.Simple ? sprite.size : size;
            return new RectangleF(-piv.X * sz.X, -piv.Y * sz.Y, sz.X, sz.Y);
        }
    }

    /// <summary>World-space axis-aligned bounds (for hit boxes and culling).</summary>
    public RectangleF bounds
    {
        get
        {
            var lb = localBounds;
            var m = transform.World;
            Vector2 a = Vector2.Transform(new Vector2(lb.x, lb.y), m), b = Vector2.Transform(new Vector2(lb.xMax, lb.y), m);
            Vector2 c = Vector2.Transform(new Vector2(lb.xMax, lb.yMax), m), d = Vector2.Transform(new Vector2(lb.x, lb.yMax), m);
            float x0 = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), x1 = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
            float y0 = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)), y1 = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
            return new RectangleF(x0, y0, x1 - x0, y1 - y0);
        }
    }

    internal override int BatchKey => sprite?.page?.Id ?? 0;

    internal override void Draw(RenderContext ctx)
    {
        if (sprite == null || color.A == 0) return;
        var m = DrawMatrix(ctx.Alpha);
        var c = Batcher.Premultiply(color);
        var lb = localBounds;
        switch (drawMode)
        {
            case SpriteDrawMode.Sliced:
                SpriteGeometry.Sliced(ctx.Batcher, sprite, lb.x, lb.y, lb.xMax, lb.yMax, m, c, 1f / sprite.pixelsPerUnit);
                break;
            case SpriteDrawMode.Tiled:
                SpriteGeometry.Tiled(ctx.Batcher, sprite, lb.x, lb.y, lb.xMax, lb.yMax, sprite.size.X, sprite.size.Y, m, c);
                break;
            default:
                SpriteGeometry.Simple(ctx.Batcher, sprite, lb.x, lb.y, lb.xMax, lb.yMax, m, c, flipX, flipY);
                break;
        }
    }
}
