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

    /// <summary>Most hiding boxes <see cref="Uncovered"/> takes; past that the rest are ignored.</summary>
    public const int MaxHiders = 256;

    /// <summary>
    /// What of <paramref name="keep"/> shows past the <paramref name="hiders"/>, as boxes added to
    /// <paramref name="pieces"/>: the box is cut into columns at every hider's left and right edge, and
    /// each column loses the height of every hider across it; neighbouring pieces of the same height are
    /// joined again. Pieces reach <paramref name="overlap"/> into a hider wherever they meet one inside
    /// the box, so a rounding at the seam never leaves a pixel drawn by neither. False (and
    /// <paramref name="pieces"/> left holding <paramref name="keep"/> alone) when nothing is hidden.
    /// </summary>
    public static bool Uncovered(in Vector4 keep, ReadOnlySpan<Vector4> hiders, float overlap, List<Vector4> pieces)
    {
        pieces.Clear();
        if (IsEmpty(keep)) return false;
        if (hiders.Length > MaxHiders) hiders = hiders[..MaxHiders];
        Span<float> edges = stackalloc float[2 + 2 * hiders.Length];
        int ne = 0;
        edges[ne++] = keep.X;
        edges[ne++] = keep.Z;
        foreach (var h in hiders)
        {
            if (h.X > keep.X && h.X < keep.Z) edges[ne++] = h.X;
            if (h.Z > keep.X && h.Z < keep.Z) edges[ne++] = h.Z;
        }
        edges = edges[..ne];
        edges.Sort();
        // the shown heights of a column, worked between two buffers; a hider splits one span in two at most
        Span<Vector2> spans = stackalloc Vector2[hiders.Length + 1], work = stackalloc Vector2[hiders.Length + 1];
        Span<int> last = stackalloc int[hiders.Length + 1], current = stackalloc int[hiders.Length + 1];
        int nLast = 0;
        bool changed = false;
        for (int e = 0; e + 1 < edges.Length; e++)
        {
            float x0 = edges[e], x1 = edges[e + 1];
            if (x1 <= x0) continue;
            int n = 0;
            spans[n++] = new Vector2(keep.Y, keep.W);
            foreach (var h in hiders)
            {
                if (n == 0) break;
                if (IsEmpty(h) || h.X > x0 || h.Z < x1 || h.Y >= keep.W || h.W <= keep.Y) continue;
                float lo = h.Y <= keep.Y ? float.NegativeInfinity : h.Y + overlap;
                float hi = h.W >= keep.W ? float.PositiveInfinity : h.W - overlap;
                if (hi <= lo) continue;
                int m = 0;
                for (int k = 0; k < n; k++)
                {
                    var sp = spans[k];
                    if (hi <= sp.X || lo >= sp.Y) { work[m++] = sp; continue; }
                    changed = true;
                    if (lo > sp.X) work[m++] = new Vector2(sp.X, lo);
                    if (hi < sp.Y) work[m++] = new Vector2(hi, sp.Y);
                }
                work[..m].CopyTo(spans);
                n = m;
            }
            // pieces of the same height just left of these grow to the right instead of starting anew
            int nCurrent = 0;
            for (int k = 0; k < n; k++)
            {
                int index = -1;
                for (int q = 0; q < nLast; q++)
                {
                    var p = pieces[last[q]];
                    if (p.Z == x0 && p.Y == spans[k].X && p.W == spans[k].Y) { index = last[q]; break; }
                }
                if (index >= 0) pieces[index] = new Vector4(pieces[index].X, spans[k].X, x1, spans[k].Y);
                else { index = pieces.Count; pieces.Add(new Vector4(x0, spans[k].X, x1, spans[k].Y)); }
                current[nCurrent++] = index;
            }
            current[..nCurrent].CopyTo(last);
            nLast = nCurrent;
        }
        if (!changed) { pieces.Clear(); pieces.Add(keep); }
        return changed;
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
