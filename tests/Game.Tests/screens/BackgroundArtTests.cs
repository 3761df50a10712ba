using System.Globalization;
using System.Text.RegularExpressions;
using System.Xml.Linq;
using Microsoft.Xna.Framework;
using Tallyfoss.Engine;

namespace Tallyfoss.Game.Tests.screens;

/// <summary>
/// The worlds' landscapes and cards are scenery: nothing in them may read as one of the game's own signs
/// (an arrow that seems to say where to aim, a five-pointed star like the ones a win pays, a row of glowing
/// straight bars like a laser). Each outline is read from the SVG as the polygon through its points.
/// </summary>
public class BackgroundArtTests
{
    public static TheoryData<string> Pictures()
    {
        var data = new TheoryData<string>();
        foreach (var f in Directory.GetFiles(Path.Combine(ContentPaths.Root, "art", "worlds"), "w*_*.svg").OrderBy(f => f, StringComparer.Ordinal))
            data.Add(Path.GetFileName(f));
        return data;
    }

    [Theory]
    [MemberData(nameof(Pictures))]
    public void NoSceneryLooksLikeAGameSign(string file)
    {
        var doc = XDocument.Load(Path.Combine(ContentPaths.Root, "art", "worlds", file));
        var problems = new List<string>();
        foreach (var el in doc.Descendants().Where(e => e.Name.LocalName == "path"))
        {
            var d = (string?)el.Attribute("d") ?? "";
            foreach (var (points, closed) in Outlines(d))
            {
                if (closed && IsArrow(points)) problems.Add("an arrow: " + Short(d));
                if (closed && IsStar(points)) problems.Add("a five-pointed star: " + Short(d));
            }
            if (IsGlowingBars(d, (string?)el.Attribute("stroke"))) problems.Add("glowing bars like a laser: " + Short(d));
        }
        Assert.True(problems.Count == 0, $"{file} has {string.Join("; ", problems.Distinct())}");
    }

    [Fact]
    public void TheDetectorKnowsTheSignsItLooksFor()
    {
        Assert.True(IsArrow(Outlines("M740 640 L840 640 L840 620 L880 660 L840 700 L840 680 L740 680 Z").Single().points));
        Assert.True(IsStar(StarPoints()));
        Assert.True(IsGlowingBars("M1040 520 L1100 520 M1040 545 L1120 545 M1040 570 L1080 570", "#9a7aff"));
        Assert.False(IsArrow(Outlines("M0 0 L100 0 L100 50 L0 50 Z").Single().points)); // a window
        Assert.False(IsStar(Outlines("M0 0 L100 0 L100 50 L0 50 Z").Single().points));
    }

    private static List<Vector2> StarPoints()
    {
        var p = new List<Vector2>();
        for (int i = 0; i < 10; i++)
        {
            float a = MathHelper.PiOver2 + i * MathHelper.Pi / 5, r = i % 2 == 0 ? 40 : 16;
            p.Add(new Vector2(r * MathF.Cos(a), r * MathF.Sin(a)));
        }
        return p;
    }

    private static string Short(string d) => d.Length > 60 ? d[..60] + "…" : d;

    /// <summary>The sub-paths of a path as the points their commands end on (curves by their end points), and whether each is closed.</summary>
    private static List<(List<Vector2> points, bool closed)> Outlines(string d)
    {
        var result = new List<(List<Vector2>, bool)>();
        var tokens = Regex.Matches(d, @"[A-Za-z]|-?\d*\.?\d+(?:e-?\d+)?").Select(m => m.Value).ToList();
        List<Vector2>? current = null;
        var at = Vector2.Zero;
        char cmd = ' ';
        int i = 0;
        float Num() => float.Parse(tokens[i++], CultureInfo.InvariantCulture);
        void End() { if (current is { Count: > 0 }) result.Add((current, false)); current = null; }
        while (i < tokens.Count)
        {
            if (char.IsLetter(tokens[i][0])) cmd = tokens[i++][0];
            bool rel = char.IsLower(cmd);
            Vector2 Point(float x, float y) => rel ? at + new Vector2(x, y) : new Vector2(x, y);
            switch (char.ToUpperInvariant(cmd))
            {
                case 'M': End(); at = Point(Num(), Num()); current = new List<Vector2> { at }; cmd = rel ? 'l' : 'L'; break;
                case 'L': at = Point(Num(), Num()); current?.Add(at); break;
                case 'H': { float x = Num(); at = new Vector2(rel ? at.X + x : x, at.Y); current?.Add(at); break; }
                case 'V': { float y = Num(); at = new Vector2(at.X, rel ? at.Y + y : y); current?.Add(at); break; }
                case 'Q': case 'S': Num(); Num(); at = Point(Num(), Num()); current?.Add(at); break;
                case 'T': at = Point(Num(), Num()); current?.Add(at); break;
                case 'C': Num(); Num(); Num(); Num(); at = Point(Num(), Num()); current?.Add(at); break;
                case 'A': for (int k = 0; k < 5; k++) Num(); at = Point(Num(), Num()); current = null; break; // arcs: not a polygon
                case 'Z':
                    if (current is { Count: > 2 }) result.Add((current, true));
                    if (current is { Count: > 0 }) at = current[0];
                    current = null;
                    break;
                default: i++; break;
            }
        }
        End();
        return result;
    }

    /// <summary>The corners, with points closer than <paramref name="near"/> (the two ends of a rounded corner) taken as one.</summary>
    private static List<Vector2> Dedup(List<Vector2> p, float near = 0.5f)
    {
        var q = new List<Vector2>();
        foreach (var v in p) if (q.Count == 0 || Vector2.Distance(q[^1], v) > near) q.Add(v);
        if (q.Count > 1 && Vector2.Distance(q[0], q[^1]) <= near) q.RemoveAt(q.Count - 1);
        return q;
    }

    /// <summary>A block arrow: seven corners, two of them turning inwards where the shaft meets the head, and a square-ended shaft.</summary>
    private static bool IsArrow(List<Vector2> raw)
    {
        var p = Dedup(raw);
        if (p.Count != 7) return false;
        float area = 0;
        for (int i = 0; i < p.Count; i++) area += Cross(p[i], p[(i + 1) % p.Count]);
        int inward = 0;
        for (int i = 0; i < p.Count; i++)
        {
            var a = p[(i + p.Count - 1) % p.Count];
            var b = p[i];
            var c = p[(i + 1) % p.Count];
            if (Cross(b - a, c - b) * area < 0) inward++;
        }
        if (inward != 2) return false;
        // and a shaft: two equal parallel sides joined by a square tail
        Vector2 Edge(int k) => p[(k + 1) % p.Count] - p[k % p.Count];
        for (int i = 0; i < p.Count; i++)
        {
            var a = Edge(i + p.Count - 1);
            var t = Edge(i);
            var b = Edge(i + 1);
            bool parallel = MathF.Abs(Cross(Vector2.Normalize(a), Vector2.Normalize(b))) < 0.05f;
            bool square = MathF.Abs(Vector2.Dot(Vector2.Normalize(a), Vector2.Normalize(t))) < 0.1f;
            if (parallel && square && MathF.Abs(a.Length() - b.Length()) < 0.1f * a.Length()) return true;
        }
        return false;
    }

    /// <summary>A five-pointed star: ten corners, alternately far from and near its middle.</summary>
    private static bool IsStar(List<Vector2> raw)
    {
        var p = Dedup(raw, 8f);
        if (p.Count != 10) return false;
        var mid = p.Aggregate(Vector2.Zero, (s, v) => s + v) / p.Count;
        var r = p.Select(v => Vector2.Distance(v, mid)).ToList();
        float far = Enumerable.Range(0, 5).Min(k => MathF.Max(r[2 * k], r[2 * k + 1]));
        float near = Enumerable.Range(0, 5).Max(k => MathF.Min(r[2 * k], r[2 * k + 1]));
        bool alternates = Enumerable.Range(0, 10).All(k => (r[k] > r[(k + 1) % 10]) != (r[(k + 1) % 10] > r[(k + 2) % 10]));
        return alternates && far > 1.6f * near;
    }

    /// <summary>Three or more separate straight strokes side by side in a bright colour: how the game draws a laser.</summary>
    private static bool IsGlowingBars(string d, string? stroke)
    {
        if (stroke == null || stroke == "none" || stroke.Equals("#ffffff", StringComparison.OrdinalIgnoreCase)) return false;
        var outlines = Outlines(d);
        if (outlines.Count < 3 || outlines.Any(o => o.closed || o.points.Count != 2)) return false;
        var dirs = outlines.Select(o => Vector2.Normalize(o.points[1] - o.points[0])).ToList();
        return dirs.All(v => MathF.Abs(Vector2.Dot(v, dirs[0])) > 0.98f);
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
}
