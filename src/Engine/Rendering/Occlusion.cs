using Microsoft.Xna.Framework;

namespace Tallyfoss.Engine;

/// <summary>
/// What need not be drawn because something opaque is drawn over it later. Boxes are
/// <see cref="Vector4"/>s (left, bottom, right, top) in one space, y up; an empty box has right ≤ left
/// or top ≤ bottom. The software rasterizer's cost follows the pixels it fills, and most of a frame
/// is large layers stacked over each other, so cutting their hidden parts is most of the saving.
/// </summary>
internal static class Occlusion
{
    public static readonly Vector4 Empty = Vector4.Zero;

    public static bool IsEmpty(in Vector4 b) => b.Z <= b.X || b.W <= b.Y;

    public static float Area(in Vector4 b) => IsEmpty(b) ? 0f : (b.Z - b.X) * (b.W - b.Y);

    public static Vector4 Intersect(in Vector4 a, in Vector4 b)
        => new(MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y), MathF.Min(a.Z, b.Z), MathF.Min(a.W, b.W));

    /// <summary>
    /// The part of <paramref name="keep"/> that <paramref name="solid"/> does not hide, where that part
    /// is still one box (the solid box spans it across and covers one end); otherwise
    /// <paramref name="keep"/> as it is. The part kept reaches <paramref name="overlap"/> into the
    /// solid box, so a rounding at the seam never leaves a pixel drawn by neither.
    /// </summary>
    public static Vector4 Cut(Vector4 keep, in Vector4 solid, float overlap)
    {
        if (IsEmpty(keep) || IsEmpty(solid)) return keep;
        bool across = solid.X <= keep.X && solid.Z >= keep.Z;
        bool along = solid.Y <= keep.Y && solid.W >= keep.W;
        if (across && along) return Empty;
        if (across)
        {
            if (solid.Y <= keep.Y && solid.W > keep.Y) keep.Y = MathF.Max(keep.Y, solid.W - overlap);
            else if (solid.W >= keep.W && solid.Y < keep.W) keep.W = MathF.Min(keep.W, solid.Y + overlap);
        }
        else if (along)
        {
            if (solid.X <= keep.X && solid.Z > keep.X) keep.X = MathF.Max(keep.X, solid.Z - overlap);
            else if (solid.Z >= keep.Z && solid.X < keep.Z) keep.Z = MathF.Min(keep.Z, solid.X + overlap);
        }
        return IsEmpty(keep) ? Empty : keep;
    }

    /// <summary>
    /// Boxes covering <paramref name="box"/> but for the <paramref name="holes"/> (each cut to the box),
    /// added to <paramref name="pieces"/>: the box is cut into bands at the holes' top and bottom edges,
    /// each band into the stretches between the holes that cross it, and pieces of equal width on top of
    /// each other joined again. Neighbours share their edges exactly, so every pixel of the box outside
    /// the holes is covered once.
    /// </summary>
    public static void Subtract(in Vector4 box, ReadOnlySpan<Vector4> holes, List<Vector4> pieces)
    {
        pieces.Clear();
        if (IsEmpty(box)) return;
        Span<float> ys = stackalloc float[2 + 2 * holes.Length];
        int ny = 0;
        ys[ny++] = box.Y;
        ys[ny++] = box.W;
        foreach (var h in holes)
        {
            var c = Intersect(h, box);
            if (IsEmpty(c)) continue;
            ys[ny++] = c.Y;
            ys[ny++] = c.W;
        }
        ys = ys[..ny];
        ys.Sort();
        Span<Vector2> spans = stackalloc Vector2[holes.Length];
        for (int band = 0; band + 1 < ys.Length; band++)
        {
            float y0 = ys[band], y1 = ys[band + 1];
            if (y1 <= y0) continue;
            int ns = 0;
            foreach (var h in holes)
            {
                var c = Intersect(h, box);
                if (!IsEmpty(c) && c.Y <= y0 && c.W >= y1) spans[ns++] = new Vector2(c.X, c.Z);
            }
            var crossing = spans[..ns];
            crossing.Sort(static (a, b) => a.X.CompareTo(b.X));
            float x = box.X;
            foreach (var sp in crossing)
            {
                if (sp.X > x) AddPiece(new Vector4(x, y0, sp.X, y1), pieces);
                x = MathF.Max(x, sp.Y);
            }
            if (x < box.Z) AddPiece(new Vector4(x, y0, box.Z, y1), pieces);
        }
    }

    private static void AddPiece(in Vector4 p, List<Vector4> pieces)
    {
        // a piece of the same width right under this one grows upwards instead
        for (int i = pieces.Count - 1; i >= 0; i--)
        {
            var q = pieces[i];
            if (q.X == p.X && q.Z == p.Z && q.W == p.Y) { pieces[i] = new Vector4(q.X, q.Y, q.Z, p.W); return; }
        }
        pieces.Add(p);
    }

    /// <summary>Shrinks a box by <paramref name="d"/> on every side.</summary>
    public static Vector4 Inset(in Vector4 b, float d) => new(b.X + d, b.Y + d, b.Z - d, b.W - d);

    /// <summary>
    /// Where the sprite's solid texels land when it is stretched plainly over (x0, y0)–(x1, y1), in the
    /// same local units; empty when it has none.
    /// </summary>
    public static Vector4 SolidOfSimple(Sprite s, float x0, float y0, float x1, float y1, bool flipX, bool flipY)
    {
        if (!s.hasSolid) return Empty;
        var f = s.solid; // left, top, right, bottom of the picture, y down
        float l = flipX ? 1 - f.Z : f.X, r = flipX ? 1 - f.X : f.Z;
        float top = flipY ? 1 - f.W : f.Y, bottom = flipY ? 1 - f.Y : f.W;
        float w = x1 - x0, h = y1 - y0;
        return new Vector4(x0 + w * l, y1 - h * bottom, x0 + w * r, y1 - h * top);
    }

    /// <summary>
    /// Where the sprite's solid texels land in a nine-slice over (x0, y0)–(x1, y1) with
    /// <paramref name="borderScale"/> local units per sprite unit in the borders (as
    /// <see cref="SpriteGeometry.Sliced"/> lays it out); empty when it has none.
    /// </summary>
    public static Vector4 SolidOfSliced(Sprite s, float x0, float y0, float x1, float y1, float borderScale)
    {
        if (!s.hasSolid) return Empty;
        if (!s.hasBorder) return SolidOfSimple(s, x0, y0, x1, y1, false, false);
        var br = s.border; // left, bottom, right, top in sprite units
        var size = s.designSize;
        float w = x1 - x0, h = y1 - y0;
        float l = br.X * borderScale, bo = br.Y * borderScale, r = br.Z * borderScale, t = br.W * borderScale;
        float fx = l + r > w && l + r > 0 ? w / (l + r) : 1f, fy = bo + t > h && bo + t > 0 ? h / (bo + t) : 1f;
        var f = s.solid;
        float left = Along(f.X * size.X, size.X, br.X, br.Z, x0, x1, borderScale * fx);
        float right = Along(f.Z * size.X, size.X, br.X, br.Z, x0, x1, borderScale * fx);
        // y: the picture's rows run from its top border down, the rectangle's from y1 down
        float topY = y1 - (Along(f.Y * size.Y, size.Y, br.W, br.Y, 0, h, borderScale * fy));
        float bottomY = y1 - (Along(f.W * size.Y, size.Y, br.W, br.Y, 0, h, borderScale * fy));
        return new Vector4(left, bottomY, right, topY);
    }

    /// <summary>A sprite-unit position along one axis of a nine-slice to the drawn position between a and b.</summary>
    private static float Along(float u, float size, float startBorder, float endBorder, float a, float b, float k)
    {
        float s = startBorder * k, e = endBorder * k;
        if (u <= startBorder) return a + u * k;
        if (u >= size - endBorder) return b - (size - u) * k;
        float middle = size - startBorder - endBorder;
        return middle <= 0 ? a + s : a + s + (u - startBorder) / middle * (b - e - (a + s));
    }

    /// <summary>A box through a matrix that only scales and moves (no turn); false when it turns.</summary>
    public static bool ThroughAxisAligned(in Vector4 b, in Matrix m, out Vector4 result)
    {
        result = Empty;
        if (m.M12 != 0 || m.M21 != 0) return false;
        float ax = b.X * m.M11 + m.M41, bx = b.Z * m.M11 + m.M41;
        float ay = b.Y * m.M22 + m.M42, by = b.W * m.M22 + m.M42;
        result = new Vector4(MathF.Min(ax, bx), MathF.Min(ay, by), MathF.Max(ax, bx), MathF.Max(ay, by));
        return true;
    }

    /// <summary>The inverse of <see cref="ThroughAxisAligned"/> for the same kind of matrix.</summary>
    public static Vector4 BackThroughAxisAligned(in Vector4 b, in Matrix m)
    {
        float ax = (b.X - m.M41) / m.M11, bx = (b.Z - m.M41) / m.M11;
        float ay = (b.Y - m.M42) / m.M22, by = (b.W - m.M42) / m.M22;
        return new Vector4(MathF.Min(ax, bx), MathF.Min(ay, by), MathF.Max(ax, bx), MathF.Max(ay, by));
    }
}
