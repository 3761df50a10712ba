/*
 * Breaks a convex outline into smaller ones. Cut repeatedly picks the largest piece and has Split
 * divide it along a line through its Centroid, each success replacing one piece by two. Halves of
 * a convex polygon are convex, so pieces can be cut again without further checks. ConvexHull turns
 * loose points into an outline fit for Cut.
 */
using Microsoft.Xna.Framework;

namespace Tallyfoss.Engine;

/// <summary>
/// Cuts a convex outline into convex pieces by straight cuts through the largest piece's
/// centre at random angles: pieces of similar size that tile the outline exactly. Written
/// here because the physics library offers decomposition, not random fracture.
/// </summary>
public static class PolygonCutter
{
    private const float MinPieceArea = 1e-5f;

    public static List<Vector2[]> Cut(IReadOnlyList<Vector2> convex, int pieces, Func<float> random01)
    {
        var result = new List<Vector2[]> { Ccw(convex.ToArray()) };
        // Rejected cuts use up attempts too, so the loop ends after at most four tries per
        // requested piece and may return fewer pieces than asked.
        int guard = pieces * 4;
        while (result.Count < pieces && guard-- > 0)
        {
            int largest = 0;
            for (int i = 1; i < result.Count; i++)
                if (Area(result[i]) > Area(result[largest])) largest = i;
            var poly = result[largest];
            // Half a turn covers every cutting line, since opposite normals describe the same one.
            float angle = random01() * MathF.PI;
            var normal = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            Split(poly, Centroid(poly), normal, out var left, out var right);
            // Drops sliver cuts; the piece stays whole and the next try draws a new angle.
            if (Area(left) < MinPieceArea || Area(right) < MinPieceArea) continue;
            result[largest] = left;
            result.Add(right);
        }
        return result;
    }

    public static void Split(Vector2[] poly, Vector2 through, Vector2 normal, out Vector2[] positive, out Vector2[] negative)
    {
        var pos = new List<Vector2>(poly.Length + 2);
        var neg = new List<Vector2>(poly.Length + 2);
        for (int i = 0; i < poly.Length; i++)
        {
            var a = poly[i];
            var b = poly[(i + 1) % poly.Length];
            float da = Vector2.Dot(a - through, normal), db = Vector2.Dot(b - through, normal);
            // A corner exactly on the line goes to both sides, which keeps the halves sharing an
            // edge without a gap.
            if (da >= 0) pos.Add(a);
            if (da <= 0) neg.Add(a);
            if ((da > 0 && db < 0) || (da < 0 && db > 0))
            {
                // Opposite signs make the divisor non-zero. With distances 1 and -3 the crossing
                // lies 1/4 of the way from a to b.
                var x = a + (b - a) * (da / (da - db));
                pos.Add(x);
                neg.Add(x);
            }
        }
        positive = pos.ToArray();
        negative = neg.ToArray();
    }

    /// <summary>
    /// Positive for counter-clockwise order, negative for clockwise; the unit square gives 1 or -1.
    /// </summary>
    public static float SignedArea(IReadOnlyList<Vector2> p)
    {
        float s = 0;
        for (int i = 0; i < p.Count; i++)
        {
            var a = p[i];
            var b = p[(i + 1) % p.Count];
            s += a.X * b.Y - b.X * a.Y;
        }
        return s * 0.5f;
    }

    public static float Area(IReadOnlyList<Vector2> p) => p.Count < 3 ? 0 : MathF.Abs(SignedArea(p));

    public static Vector2 Centroid(IReadOnlyList<Vector2> p)
    {
        float a = SignedArea(p);
        // Without area the formula below would divide by almost zero, so the corners' average is
        // used.
        if (MathF.Abs(a) < 1e-9f)
        {
            var sum = Vector2.Zero;
            foreach (var v in p) sum += v;
            return p.Count > 0 ? sum / p.Count : Vector2.Zero;
        }
        float cx = 0, cy = 0;
        for (int i = 0; i < p.Count; i++)
        {
            var v0 = p[i];
            var v1 = p[(i + 1) % p.Count];
            float cross = v0.X * v1.Y - v1.X * v0.Y;
            cx += (v0.X + v1.X) * cross;
            cy += (v0.Y + v1.Y) * cross;
        }
        // The cross terms and the area change sign together, so either winding gives the same
        // centre.
        return new Vector2(cx, cy) / (6 * a);
    }

    /// <summary>Convex hull, counter-clockwise (monotone chain).</summary>
    public static Vector2[] ConvexHull(IReadOnlyList<Vector2> points)
    {
        var pts = points.Distinct().OrderBy(p => p.X).ThenBy(p => p.Y).ToArray();
        if (pts.Length < 3) return pts;
        var hull = new Vector2[pts.Length * 2];
        int k = 0;
        for (int i = 0; i < pts.Length; i++)
        {
            while (k >= 2 && Cross(hull[k - 2], hull[k - 1], pts[i]) <= 0) k--;
            hull[k++] = pts[i];
        }
        // The upper chain runs back from right to left; t stops it from popping the finished lower
        // chain.
        for (int i = pts.Length - 2, t = k + 1; i >= 0; i--)
        {
            while (k >= t && Cross(hull[k - 2], hull[k - 1], pts[i]) <= 0) k--;
            hull[k++] = pts[i];
        }
        // The last entry repeats the starting point, so it is dropped. Collinear input leaves just
        // its two ends.
        return hull[..(k - 1)];
    }

    /// <summary>
    /// Positive when the path o, a, b turns left; zero when the points are in line.
    /// </summary>
    private static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);

    private static Vector2[] Ccw(Vector2[] p)
    {
        // Reverses in place, so Cut passes a copy to keep the caller's points untouched.
        if (SignedArea(p) < 0) Array.Reverse(p);
        return p;
    }
}
