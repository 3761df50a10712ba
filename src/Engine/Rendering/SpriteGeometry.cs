using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Tallyfoss.Engine;

/// <summary>
/// Turns a sprite and a rectangle into triangles: plain, nine-sliced, tiled, or cut by a fill
/// (horizontal, vertical, radial). Rectangles are in the caller's local units, y up; the
/// matrix takes them to the batch's space.
/// </summary>
internal static class SpriteGeometry
{
    public static Texture2D TextureOf(Sprite? sprite, Batcher b)
    {
        if (sprite is { page: null, pixels: not null }) sprite.Upload(b.Device);
        return sprite?.page?.Texture ?? b.White;
    }

    public static Vector4 UvOf(Sprite? sprite) => sprite?.page != null || sprite?.pixels != null ? sprite.uv : new Vector4(0, 0, 1, 1);

    private static Vector4 Flip(Vector4 uv, bool flipX, bool flipY)
    {
        if (flipX) uv = new Vector4(uv.Z, uv.Y, uv.X, uv.W);
        if (flipY) uv = new Vector4(uv.X, uv.W, uv.Z, uv.Y);
        return uv;
    }

    /// <summary>The sprite stretched over (x0, y0)–(x1, y1).</summary>
    public static void Simple(Batcher b, Sprite? s, float x0, float y0, float x1, float y1, in Matrix m, Color c, bool flipX, bool flipY)
        => Simple(b, s, x0, y0, x1, y1, m, c, flipX, flipY, null);

    /// <summary>
    /// The sprite stretched over (x0, y0)–(x1, y1), drawn only inside <paramref name="keep"/> (left,
    /// bottom, right, top in the same units) when given: the rest is known to be hidden.
    /// </summary>
    public static void Simple(Batcher b, Sprite? s, float x0, float y0, float x1, float y1, in Matrix m, Color c, bool flipX, bool flipY, Vector4? keep)
    {
        // a sprite with clear margins covers only its part with coverage: the same picture, fewer pixels blended
        var tex = TextureOf(s, b);
        var uv = UvOf(s);
        if (s?.page != null && s.trim != new Vector4(0, 0, 1, 1))
        {
            var t = s.trim; // left, top, right, bottom of the picture; the rectangle is y up
            float u0 = uv.X, v0 = uv.Y, du = uv.Z - uv.X, dv = uv.W - uv.Y;
            uv = new Vector4(u0 + du * t.X, v0 + dv * t.Y, u0 + du * t.Z, v0 + dv * t.W);
            float l = flipX ? 1 - t.Z : t.X, r = flipX ? 1 - t.X : t.Z;
            float top = flipY ? 1 - t.W : t.Y, bottom = flipY ? 1 - t.Y : t.W;
            float w = x1 - x0, h = y1 - y0;
            (x0, x1) = (x0 + w * l, x0 + w * r);
            (y0, y1) = (y1 - h * bottom, y1 - h * top);
        }
        RectKept(b, tex, x0, y0, x1, y1, m, Flip(uv, flipX, flipY), c, keep);
    }

    /// <summary>A textured rectangle drawn only inside <paramref name="keep"/> when given.</summary>
    private static void RectKept(Batcher b, Texture2D tex, float x0, float y0, float x1, float y1, in Matrix m, Vector4 uv, Color c, Vector4? keep)
    {
        if (keep is { } k && x1 > x0 && y1 > y0)
        {
            // the texture coordinates move with the edges, so what is left is drawn as it was
            float nx0 = MathF.Max(x0, k.X), nx1 = MathF.Min(x1, k.Z), ny0 = MathF.Max(y0, k.Y), ny1 = MathF.Min(y1, k.W);
            if (nx1 <= nx0 || ny1 <= ny0) return;
            float du = (uv.Z - uv.X) / (x1 - x0), dv = (uv.Y - uv.W) / (y1 - y0); // v runs from the bottom edge (W) to the top (Y)
            uv = new Vector4(
                nx0 == x0 ? uv.X : uv.X + du * (nx0 - x0), ny1 == y1 ? uv.Y : uv.W + dv * (ny1 - y0),
                nx1 == x1 ? uv.Z : uv.X + du * (nx1 - x0), ny0 == y0 ? uv.W : uv.W + dv * (ny0 - y0));
            (x0, y0, x1, y1) = (nx0, ny0, nx1, ny1);
        }
        b.Rect(tex, x0, y0, x1, y1, m, uv, c);
    }

    /// <summary>
    /// Nine-slice: corners keep <paramref name="borderScale"/> local units per sprite unit, edges stretch
    /// one way, the centre both. Borders larger than the rectangle shrink to fit.
    /// </summary>
    public static void Sliced(Batcher b, Sprite? s, float x0, float y0, float x1, float y1, in Matrix m, Color c, float borderScale)
        => Sliced(b, s, x0, y0, x1, y1, m, c, borderScale, null);

    /// <summary>A nine-slice drawn only inside <paramref name="keep"/> (left, bottom, right, top) when given.</summary>
    public static void Sliced(Batcher b, Sprite? s, float x0, float y0, float x1, float y1, in Matrix m, Color c, float borderScale, Vector4? keep)
    {
        if (s == null || !s.hasBorder) { Simple(b, s, x0, y0, x1, y1, m, c, false, false, keep); return; }
        var tex = TextureOf(s, b);
        var uv = UvOf(s);
        var br = s.border; // left, bottom, right, top in sprite units
        float w = x1 - x0, h = y1 - y0;
        float l = br.X * borderScale, bo = br.Y * borderScale, r = br.Z * borderScale, t = br.W * borderScale;
        float fx = l + r > w && l + r > 0 ? w / (l + r) : 1f, fy = bo + t > h && bo + t > 0 ? h / (bo + t) : 1f;
        l *= fx; r *= fx; bo *= fy; t *= fy;
        Span<float> xs = stackalloc float[] { x0, x0 + l, x1 - r, x1 };
        Span<float> ys = stackalloc float[] { y0, y0 + bo, y1 - t, y1 };
        float du = uv.Z - uv.X, dv = uv.W - uv.Y; // v grows downwards in the texture
        Span<float> us = stackalloc float[] { uv.X, uv.X + du * br.X / s.designSize.X, uv.Z - du * br.Z / s.designSize.X, uv.Z };
        Span<float> vs = stackalloc float[] { uv.W, uv.W - dv * br.Y / s.designSize.Y, uv.Y + dv * br.W / s.designSize.Y, uv.Y };
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
            {
                if (xs[i + 1] - xs[i] <= 0 || ys[j + 1] - ys[j] <= 0) continue;
                RectKept(b, tex, xs[i], ys[j], xs[i + 1], ys[j + 1], m, new Vector4(us[i], vs[j + 1], us[i + 1], vs[j]), c, keep);
            }
    }

    /// <summary>The sprite repeated at its own size (tileW × tileH local units) over the rectangle; the last row and column are cut.</summary>
    public static void Tiled(Batcher b, Sprite? s, float x0, float y0, float x1, float y1, float tileW, float tileH, in Matrix m, Color c)
    {
        if (tileW <= 0 || tileH <= 0) return;
        var tex = TextureOf(s, b);
        var uv = UvOf(s);
        int nx = (int)MathF.Ceiling((x1 - x0) / tileW - 1e-4f), ny = (int)MathF.Ceiling((y1 - y0) / tileH - 1e-4f);
        if ((long)nx * ny > 4096) { Simple(b, s, x0, y0, x1, y1, m, c, false, false); return; } // absurd tiling: stretch instead
        for (int j = 0; j < ny; j++)
            for (int i = 0; i < nx; i++)
            {
                // neighbours share their edge exactly (the same sum on both sides), so no crack opens between tiles
                float ax = x0 + i * tileW, ay = y0 + j * tileH;
                float bx = MathF.Min(x0 + (i + 1) * tileW, x1), by = MathF.Min(y0 + (j + 1) * tileH, y1);
                float fu = (bx - ax) / tileW, fv = (by - ay) / tileH;
                var cut = new Vector4(uv.X, uv.W - (uv.W - uv.Y) * fv, uv.X + (uv.Z - uv.X) * fu, uv.W);
                b.Rect(tex, ax, ay, bx, by, m, cut, c);
            }
    }

    /// <summary>A partial fill of the plain sprite.</summary>
    public static void Filled(Batcher b, Sprite? s, float x0, float y0, float x1, float y1, in Matrix m, Color c, in SpriteDrawOptions o)
    {
        float amount = Math.Clamp(o.fillAmount, 0f, 1f);
        if (amount <= 0f) return;
        var uv = Flip(UvOf(s), o.flipX, o.flipY);
        var tex = TextureOf(s, b);
        switch (o.fillMethod)
        {
            case FillMethod.Horizontal:
                {
                    float w = (x1 - x0) * amount, du = (uv.Z - uv.X) * amount;
                    if (o.fillOrigin == 1) b.Rect(tex, x1 - w, y0, x1, y1, m, new Vector4(uv.Z - du, uv.Y, uv.Z, uv.W), c);
                    else b.Rect(tex, x0, y0, x0 + w, y1, m, new Vector4(uv.X, uv.Y, uv.X + du, uv.W), c);
                    return;
                }
            case FillMethod.Vertical:
                {
                    float h = (y1 - y0) * amount, dv = (uv.W - uv.Y) * amount;
                    if (o.fillOrigin == 1) b.Rect(tex, x0, y1 - h, x1, y1, m, new Vector4(uv.X, uv.Y, uv.Z, uv.Y + dv), c);
                    else b.Rect(tex, x0, y0, x1, y0 + h, m, new Vector4(uv.X, uv.W - dv, uv.Z, uv.W), c);
                    return;
                }
            case FillMethod.Radial360:
                Radial(b, tex, uv, x0, y0, x1, y1, m, c, amount, o.fillOrigin, o.fillClockwise);
                return;
            default:
                b.Rect(tex, x0, y0, x1, y1, m, uv, c);
                return;
        }
    }

    /// <summary>
    /// A pie from the rectangle's centre sweeping <paramref name="amount"/> of a turn from the
    /// origin side (0 bottom, 1 right, 2 top, 3 left). Built as a fan whose rim runs along the
    /// rectangle's edges, so the full amount covers exactly the rectangle.
    /// </summary>
    public static void Radial(Batcher b, Texture2D tex, Vector4 uv, float x0, float y0, float x1, float y1, in Matrix m, Color c, float amount, int origin, bool clockwise)
    {
        float cx = (x0 + x1) / 2, cy = (y0 + y1) / 2, hw = (x1 - x0) / 2, hh = (y1 - y0) / 2;
        if (hw <= 0 || hh <= 0) return;
        float start = (origin & 3) switch { 0 => -90f, 1 => 0f, 2 => 90f, _ => 180f };
        float sweep = 360f * amount * (clockwise ? -1f : 1f);
        // rim points: start, every corner crossed, end (angles measured in the unit square so corners sit at 45° steps)
        Span<float> angles = stackalloc float[8];
        int n = 0;
        angles[n++] = start;
        float dir = MathF.Sign(sweep);
        float corner = clockwise ? MathF.Floor((start - 45f) / 90f) * 90f + 45f : MathF.Ceiling((start - 45f) / 90f) * 90f + 45f;
        if (corner == start) corner += 90f * dir;
        while (n < 6 && (corner - start) * dir < MathF.Abs(sweep)) { angles[n++] = corner; corner += 90f * dir; }
        angles[n++] = start + sweep;
        int first = b.Reserve(tex, n + 1, (n - 1) * 3, out var v, out var idx);
        v[0] = Vertex(cx, cy, x0, y0, x1, y1, uv, m, c);
        for (int i = 0; i < n; i++)
        {
            float a = MathHelper.ToRadians(angles[i]);
            float dx = MathF.Cos(a), dy = MathF.Sin(a);
            float k = 1f / MathF.Max(MathF.Abs(dx), MathF.Abs(dy)); // ray to the unit square's edge
            v[i + 1] = Vertex(cx + dx * k * hw, cy + dy * k * hh, x0, y0, x1, y1, uv, m, c);
        }
        for (int i = 0; i < n - 1; i++)
        {
            idx[i * 3] = (short)first;
            idx[i * 3 + 1] = (short)(first + i + 1);
            idx[i * 3 + 2] = (short)(first + i + 2);
        }
    }

    private static VertexPositionColorTexture Vertex(float x, float y, float x0, float y0, float x1, float y1, Vector4 uv, in Matrix m, Color c)
    {
        float fu = (x - x0) / (x1 - x0), fv = (y - y0) / (y1 - y0);
        var p = Vector2.Transform(new Vector2(x, y), m);
        return new VertexPositionColorTexture(new Vector3(p, 0), c, new Vector2(uv.X + (uv.Z - uv.X) * fu, uv.W + (uv.Y - uv.W) * fv));
    }
}
