using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Tallyfoss.Engine;

/// <summary>
/// A textured ribbon along a polyline (line renderers and trails). Width and colour run from
/// the start values to the end values along the length. The texture runs along the ribbon,
/// u from 0 to <c>repeats</c>; because sprites live in atlases (no texture wrapping), the ribbon
/// is cut wherever u crosses a whole number so every piece maps into the sprite's own region.
/// </summary>
internal static class StripGeometry
{
    private const int MaxPieces = 2048;

    public static void Draw(Batcher b, ReadOnlySpan<Vector2> pts, float startWidth, float endWidth, Color startColor, Color endColor,
        Sprite? sprite, float repeatsOverLength, float repeatsPerUnit, bool additive = false)
    {
        int n = pts.Length;
        if (n < 2) return;
        Span<float> dist = n <= 512 ? stackalloc float[n] : new float[n];
        dist[0] = 0;
        for (int i = 1; i < n; i++) dist[i] = dist[i - 1] + Vector2.Distance(pts[i - 1], pts[i]);
        float total = dist[n - 1];
        if (total <= 1e-6f) return;
        float uScale = repeatsOverLength / total + repeatsPerUnit; // u per world unit
        if (uScale * total > MaxPieces / 2) uScale = MaxPieces / 2 / total;
        bool tiled = sprite?.page != null && uScale > 0;
        var tex = SpriteGeometry.TextureOf(sprite, b);
        var uv = SpriteGeometry.UvOf(sprite);

        Vector2 prevL = default, prevR = default;
        for (int i = 0; i < n; i++)
        {
            var normal = Normal(pts, i);
            float t = dist[i] / total;
            float half = MathHelper.Lerp(startWidth, endWidth, t) * 0.5f;
            var left = pts[i] + normal * half;
            var right = pts[i] - normal * half;
            if (i > 0 && dist[i] > dist[i - 1])
            {
                float u0 = dist[i - 1] * uScale, u1 = dist[i] * uScale;
                if (!tiled) u0 = u1 = 0;
                float a = u0;
                int pieces = 0;
                while (a < u1 - 1e-5f || (pieces == 0 && !tiled))
                {
                    float cell = MathF.Floor(a + 1e-5f);
                    float bEnd = tiled ? MathF.Min(cell + 1, u1) : u1;
                    float fa = u1 > u0 ? (a - u0) / (u1 - u0) : 0, fb = u1 > u0 ? (bEnd - u0) / (u1 - u0) : 1;
                    var ca = Color.Lerp(startColor, endColor, MathHelper.Lerp(dist[i - 1], dist[i], fa) / total);
                    var cb = Color.Lerp(startColor, endColor, MathHelper.Lerp(dist[i - 1], dist[i], fb) / total);
                    ca = additive ? Batcher.Additive(ca) : Batcher.Premultiply(ca);
                    cb = additive ? Batcher.Additive(cb) : Batcher.Premultiply(cb);
                    float ua = tiled ? a - cell : 0, ub = tiled ? bEnd - cell : 1;
                    float texA = uv.X + (uv.Z - uv.X) * ua, texB = uv.X + (uv.Z - uv.X) * ub;
                    int first = b.Reserve(tex, 4, 6, out var v, out var idx);
                    v[0] = new VertexPositionColorTexture(new Vector3(Vector2.Lerp(prevL, left, fa), 0), ca, new Vector2(texA, uv.Y));
                    v[1] = new VertexPositionColorTexture(new Vector3(Vector2.Lerp(prevR, right, fa), 0), ca, new Vector2(texA, uv.W));
                    v[2] = new VertexPositionColorTexture(new Vector3(Vector2.Lerp(prevR, right, fb), 0), cb, new Vector2(texB, uv.W));
                    v[3] = new VertexPositionColorTexture(new Vector3(Vector2.Lerp(prevL, left, fb), 0), cb, new Vector2(texB, uv.Y));
                    idx[0] = (short)first; idx[1] = (short)(first + 1); idx[2] = (short)(first + 2);
                    idx[3] = (short)first; idx[4] = (short)(first + 2); idx[5] = (short)(first + 3);
                    a = bEnd;
                    if (++pieces > MaxPieces || !tiled) break;
                }
            }
            prevL = left;
            prevR = right;
        }
    }

    /// <summary>The unit normal at a vertex: the average of the normals of the segments meeting there.</summary>
    private static Vector2 Normal(ReadOnlySpan<Vector2> p, int i)
    {
        Vector2 d = Vector2.Zero;
        if (i > 0) d += SafeNormalize(p[i] - p[i - 1]);
        if (i < p.Length - 1) d += SafeNormalize(p[i + 1] - p[i]);
        d = SafeNormalize(d);
        if (d == Vector2.Zero) d = Vector2.UnitX;
        return new Vector2(-d.Y, d.X);
    }

    private static Vector2 SafeNormalize(Vector2 v)
    {
        float l = v.Length();
        return l > 1e-7f ? v / l : Vector2.Zero;
    }
}
