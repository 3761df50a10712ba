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

    /// <summary>
    /// The parts to draw this frame, world boxes (left, bottom, right, top), when the rest is known to
    /// be hidden behind something opaque drawn later (<see cref="cut"/> set); set by the scene renderer.
    /// </summary>
    internal List<Vector4>? keepBoxes;

    internal bool cut;

    /// <summary>
    /// Adds the world boxes where this renderer, drawn with <paramref name="m"/>, covers with opaque
    /// texels only (hiding whatever is under it). None when there is no art, it is faded or tinted
    /// see-through, it turns, or its layout's covered part is not made of boxes.
    /// </summary>
    internal void AddSolidBoxes(in Matrix m, List<Vector4> boxes)
    {
        if (sprite is not { page: not null } s || color.A != 255 || m.M12 != 0 || m.M21 != 0) return;
        var lb = localBounds;
        switch (drawMode)
        {
            case SpriteDrawMode.Simple:
                Add(Occlusion.SolidOfSimple(s, lb.x, lb.y, lb.xMax, lb.yMax, flipX, flipY), m, boxes);
                if (s.solidFromBottom is { } bands)
                {
                    float w = lb.width, h = lb.height;
                    for (int b = 0; b < bands.Length; b++)
                    {
                        if (bands[b] >= 1f) continue;
                        float l = (float)b / bands.Length, r = (float)(b + 1) / bands.Length;
                        if (flipX) (l, r) = (1 - r, 1 - l);
                        var local = flipY
                            ? new Vector4(lb.x + w * l, lb.y + h * bands[b], lb.x + w * r, lb.yMax)
                            : new Vector4(lb.x + w * l, lb.y, lb.x + w * r, lb.yMax - h * bands[b]);
                        Add(local, m, boxes);
                    }
                }
                break;
            case SpriteDrawMode.Tiled:
                // one row of tiles, each solid from side to side: a band across the whole row
                if (!s.hasSolid || MathF.Abs(lb.height - s.size.Y) > 1e-4f || s.solid.X > 0 || s.solid.Z < 1) return;
                Add(new Vector4(lb.x, lb.yMax - lb.height * s.solid.W, lb.xMax, lb.yMax - lb.height * s.solid.Y), m, boxes);
                break;
        }
    }

    /// <summary>Adds the world boxes where a plain draw with <paramref name="m"/> has nothing to show (clear columns above a landscape).</summary>
    internal void AddClearBoxes(in Matrix m, List<Vector4> boxes)
    {
        if (drawMode != SpriteDrawMode.Simple || sprite is not { page: not null, clearAbove: { } bands } || m.M12 != 0 || m.M21 != 0) return;
        var lb = localBounds;
        float w = lb.width, h = lb.height;
        for (int b = 0; b < bands.Length; b++)
        {
            if (bands[b] <= 0f) continue;
            float l = (float)b / bands.Length, r = (float)(b + 1) / bands.Length;
            if (flipX) (l, r) = (1 - r, 1 - l);
            var local = flipY
                ? new Vector4(lb.x + w * l, lb.y, lb.x + w * r, lb.y + h * bands[b])
                : new Vector4(lb.x + w * l, lb.yMax - h * bands[b], lb.x + w * r, lb.yMax);
            Add(local, m, boxes);
        }
    }

    private static void Add(in Vector4 local, in Matrix m, List<Vector4> boxes)
    {
        if (!Occlusion.IsEmpty(local) && Occlusion.ThroughAxisAligned(local, m, out var box)) boxes.Add(box);
    }

    /// <summary>The world box a plain draw with <paramref name="m"/> covers; false when it is not plain or turns.</summary>
    internal bool PlainBox(in Matrix m, out Vector4 box)
    {
        box = Occlusion.Empty;
        if (drawMode != SpriteDrawMode.Simple || sprite?.page == null) return false;
        var lb = localBounds;
        return Occlusion.ThroughAxisAligned(new Vector4(lb.x, lb.y, lb.xMax, lb.yMax), m, out box);
    }

    internal override void Draw(RenderContext ctx)
    {
        if (sprite == null || color.A == 0) return;
        var m = DrawMatrix(ctx.Alpha);
        var c = Batcher.Premultiply(color);
        var lb = localBounds;
        bool opaque = color.A == 255 && sprite.wholeSolid && drawMode != SpriteDrawMode.Sliced;
        if (opaque) ctx.Batcher.SetOpaque(true);
        switch (drawMode)
        {
            case SpriteDrawMode.Sliced:
                SpriteGeometry.Sliced(ctx.Batcher, sprite, lb.x, lb.y, lb.xMax, lb.yMax, m, c, 1f / sprite.pixelsPerUnit);
                break;
            case SpriteDrawMode.Tiled:
                SpriteGeometry.Tiled(ctx.Batcher, sprite, lb.x, lb.y, lb.xMax, lb.yMax, sprite.size.X, sprite.size.Y, m, c);
                break;
            default:
                if (cut && keepBoxes != null)
                {
                    foreach (var k in keepBoxes)
                        SpriteGeometry.Simple(ctx.Batcher, sprite, lb.x, lb.y, lb.xMax, lb.yMax, m, c, flipX, flipY, Occlusion.BackThroughAxisAligned(k, m));
                }
                else SpriteGeometry.Simple(ctx.Batcher, sprite, lb.x, lb.y, lb.xMax, lb.yMax, m, c, flipX, flipY);
                break;
        }
        if (opaque) ctx.Batcher.SetOpaque(false);
    }
}
