using Microsoft.Xna.Framework;
using Tallyfoss.Engine;
using Tallyfoss.Game;

namespace Tallyfoss.LevelCheck;

/// <summary>One collider piece of a level as it stands: its outline in world units and what it belongs to.</summary>
public sealed record LayoutPiece(string Label, string Kind, Vector2[] Outline, RigidbodyType2D Body, bool Sensor, bool OfLevel, int Owner);

/// <summary>A window size the level is looked at in: the camera's view, and where the game's overlay covers it (world units).</summary>
public sealed record LayoutView(string Name, RectangleF View, IReadOnlyList<(string name, RectangleF rect)> Overlay);

/// <summary>
/// What a player sees wrong in a level at rest, found from the pieces' outlines: a piece out of the window's view or under the overlay's buttons, two
/// pieces sunk into each other, a fixed piece hanging in the air with nothing under it, a bottle touching nothing.
/// </summary>
public static class LevelLayout
{
    /// <summary>Pieces closer than this touch (the level kit leaves 1 cm of air between stacked pieces).</summary>
    public const float TouchGap = 0.03f;

    /// <summary>Sunk into each other deeper than this shows on screen (a few pixels).</summary>
    public const float OverlapDepth = 0.05f;

    /// <summary>The layout role each kind of content/levels/kinds.json gives itself ("standing", "island", "passing" or "free").</summary>
    public static readonly IReadOnlyDictionary<string, string?> Roles = ReadRoles();

    /// <summary>The roles a kind may give itself.</summary>
    public static readonly string[] KnownRoles = { "standing", "island", "passing", "free" };

    /// <summary>Kinds that are built to stand on something when they are fixed in place.</summary>
    public static readonly HashSet<string> StandingKinds = KindsOf("standing");

    /// <summary>Kinds drawn as floating islands: they hang in the air by design and hold up what stands on them.</summary>
    public static readonly HashSet<string> IslandKinds = KindsOf("island");

    /// <summary>Kinds that pass through others by design (sensors aside): moving bars, swinging props, keys behind cages.</summary>
    public static readonly HashSet<string> PassingKinds = KindsOf("passing");

    private static Dictionary<string, string?> ReadRoles()
    {
        var root = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(LevelKinds.DefaultPath))!;
        return root["kinds"]!.AsObject().ToDictionary(k => k.Key, k => (string?)k.Value?["layout"], StringComparer.Ordinal);
    }

    private static HashSet<string> KindsOf(string role) => Roles.Where(r => r.Value == role).Select(r => r.Key).ToHashSet(StringComparer.Ordinal);

    /// <summary>Everything wrong with the pieces in the given views (named for the messages); empty when the level looks right.</summary>
    public static List<string> Problems(IReadOnlyList<LayoutPiece> pieces, IReadOnlyList<LayoutView> views)
    {
        var problems = new List<string>();
        // a fixed piece that rises past the top of every view is held from above, as far as anyone can see
        float sky = views.Count > 0 ? views.Max(v => v.View.yMax) : float.MaxValue;
        var supported = Supported(pieces, sky);
        for (int i = 0; i < pieces.Count; i++)
        {
            var p = pieces[i];
            if (!p.OfLevel) continue;
            var (min, max) = Bounds(p.Outline);
            foreach (var (name, view, overlay) in views)
            {
                // a fixed wall standing on the ground may rise past the top and behind the buttons: it is a wall, not a
                // ledge to throw over, and nothing on it is hidden (what stands on it is checked for itself)
                bool standing = p.Body != RigidbodyType2D.Dynamic && supported[i];
                if (!p.Sensor && !standing)
                    foreach (var (widget, r) in overlay)
                        if (min.X < r.xMax && max.X > r.x && min.Y < r.yMax && max.Y > r.y)
                            problems.Add($"{p.Label} is under the {widget} at {name}");
                if (min.X < view.x || max.X > view.xMax || min.Y < view.y || (!standing && max.Y > view.yMax))
                    problems.Add($"{p.Label} ({min.X:0.00}..{max.X:0.00}, {min.Y:0.00}..{max.Y:0.00}) leaves the view at {name} " +
                                 $"({view.x:0.00}..{view.xMax:0.00}, {view.y:0.00}..{view.yMax:0.00})");
            }
            if (p.Body != RigidbodyType2D.Dynamic && StandingKinds.Contains(p.Kind) && !p.Sensor && !supported[i])
                problems.Add($"{p.Label} is fixed in the air: it stands on nothing that reaches the ground");
            if (p.Kind == "bottle" && !p.Sensor && !pieces.Where((q, j) => j != i && !q.Sensor && q.Owner != p.Owner).Any(q => Distance(p.Outline, q.Outline) <= TouchGap))
                problems.Add($"{p.Label} touches nothing");
        }
        for (int i = 0; i < pieces.Count; i++)
            for (int j = i + 1; j < pieces.Count; j++)
            {
                var (a, b) = (pieces[i], pieces[j]);
                if (!a.OfLevel && !b.OfLevel || a.Sensor || b.Sensor || a.Owner == b.Owner && a.OfLevel) continue;
                // fixed pieces are joined into each other on purpose (a post into a beam, a raised bank into the ground):
                // what must not be sunk is a loose piece, which the physics would have pushed out
                if (a.Body != RigidbodyType2D.Dynamic && b.Body != RigidbodyType2D.Dynamic) continue;
                if (PassingKinds.Contains(a.Kind) || PassingKinds.Contains(b.Kind)) continue;
                float depth = OverlapThickness(a.Outline, b.Outline);
                if (depth > OverlapDepth) problems.Add($"{a.Label} and {b.Label} overlap by {depth:0.00}");
            }
        return problems;
    }

    /// <summary>
    /// Which pieces reach the ground: the scene's own fixed pieces (the ground), floating islands and fixed pieces rising
    /// past <paramref name="sky"/> do, and a fixed level piece does when it touches one that does. Dynamic pieces rest where gravity put them and hold nothing up here.
    /// </summary>
    public static bool[] Supported(IReadOnlyList<LayoutPiece> pieces, float sky = float.MaxValue)
    {
        var on = new bool[pieces.Count];
        var queue = new Queue<int>();
        for (int i = 0; i < pieces.Count; i++)
            if (!pieces[i].Sensor && (!pieces[i].OfLevel && pieces[i].Body == RigidbodyType2D.Static || IslandKinds.Contains(pieces[i].Kind)
                                      || pieces[i].Body != RigidbodyType2D.Dynamic && Bounds(pieces[i].Outline).max.Y > sky))
            {
                on[i] = true;
                queue.Enqueue(i);
            }
        while (queue.Count > 0)
        {
            int k = queue.Dequeue();
            for (int i = 0; i < pieces.Count; i++)
            {
                var p = pieces[i];
                if (on[i] || p.Sensor || p.Body == RigidbodyType2D.Dynamic) continue;
                if (p.Owner == pieces[k].Owner && p.OfLevel == pieces[k].OfLevel || Distance(p.Outline, pieces[k].Outline) <= TouchGap)
                {
                    on[i] = true;
                    queue.Enqueue(i);
                }
            }
        }
        return on;
    }

    public static (Vector2 min, Vector2 max) Bounds(Vector2[] outline)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var v in outline)
        {
            min = Vector2.Min(min, v);
            max = Vector2.Max(max, v);
        }
        return (min, max);
    }

    /// <summary>Gap between two convex outlines; 0 when they cross.</summary>
    public static float Distance(Vector2[] a, Vector2[] b)
    {
        var (amin, amax) = Bounds(a);
        var (bmin, bmax) = Bounds(b);
        if (amin.X > bmax.X + 1 || bmin.X > amax.X + 1 || amin.Y > bmax.Y + 1 || bmin.Y > amax.Y + 1) return float.MaxValue;
        if (Intersection(a, b).Count >= 3) return 0;
        float best = float.MaxValue;
        for (int i = 0; i < a.Length; i++)
            for (int j = 0; j < b.Length; j++)
            {
                best = MathF.Min(best, PointSegment(a[i], b[j], b[(j + 1) % b.Length]));
                best = MathF.Min(best, PointSegment(b[j], a[i], a[(i + 1) % a.Length]));
            }
        return best;
    }

    /// <summary>How deep two convex outlines are sunk into each other: the thickness of their common part (area over its longest side).</summary>
    public static float OverlapThickness(Vector2[] a, Vector2[] b)
    {
        var common = Intersection(a, b);
        if (common.Count < 3) return 0;
        var (min, max) = Bounds(common.ToArray());
        float length = MathF.Max(max.X - min.X, max.Y - min.Y);
        return length <= 0 ? 0 : Area(common) / length;
    }

    private static float PointSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = ab.LengthSquared() > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1) : 0;
        return Vector2.Distance(p, a + t * ab);
    }

    private static float Area(List<Vector2> poly)
    {
        float s = 0;
        for (int i = 0; i < poly.Count; i++)
        {
            var (p, q) = (poly[i], poly[(i + 1) % poly.Count]);
            s += p.X * q.Y - q.X * p.Y;
        }
        return MathF.Abs(s) / 2;
    }

    /// <summary>The common part of two convex outlines (Sutherland–Hodgman), either winding.</summary>
    private static List<Vector2> Intersection(Vector2[] subject, Vector2[] clip)
    {
        var output = new List<Vector2>(subject);
        float winding = MathF.Sign(SignedArea(clip));
        if (winding == 0) return new List<Vector2>();
        for (int i = 0; i < clip.Length && output.Count > 0; i++)
        {
            var (e0, e1) = (clip[i], clip[(i + 1) % clip.Length]);
            var input = output;
            output = new List<Vector2>();
            for (int k = 0; k < input.Count; k++)
            {
                var (cur, prev) = (input[k], input[(k + input.Count - 1) % input.Count]);
                bool curIn = Side(e0, e1, cur) * winding > 0, prevIn = Side(e0, e1, prev) * winding > 0;
                if (curIn)
                {
                    if (!prevIn) output.Add(Cross(prev, cur, e0, e1));
                    output.Add(cur);
                }
                else if (prevIn) output.Add(Cross(prev, cur, e0, e1));
            }
        }
        return output;
    }

    private static float SignedArea(Vector2[] poly)
    {
        float s = 0;
        for (int i = 0; i < poly.Length; i++)
        {
            var (p, q) = (poly[i], poly[(i + 1) % poly.Length]);
            s += p.X * q.Y - q.X * p.Y;
        }
        return s / 2;
    }

    private static float Side(Vector2 a, Vector2 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);

    private static Vector2 Cross(Vector2 p, Vector2 q, Vector2 a, Vector2 b)
    {
        float sp = Side(a, b, p), sq = Side(a, b, q);
        float t = sp / (sp - sq);
        return p + t * (q - p);
    }
}
