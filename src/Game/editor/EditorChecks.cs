using System.Text.Json.Nodes;
using Microsoft.Xna.Framework;
using Tallyfoss.Engine;

namespace Tallyfoss.Game;

/// <summary>
/// The editor's live checks: the loader's faults (<see cref="LevelValidator"/>) and the layout rules (<see cref="LevelLayout"/>)
/// on the pieces as placed, each with the piece it is about. The layout is judged on the pieces' boxes where they stand,
/// not after settling as `levelcheck --validate` judges it, so a stack placed touching is right here and there alike.
/// </summary>
public static class EditorChecks
{
    /// <summary>Kinds whose colliders are sensors or pass through: they hold nothing up and touch nothing.</summary>
    private static readonly HashSet<string> Sensors = new(StringComparer.Ordinal)
    {
        "water", "portal", "hint", "edgeCleaner", "laser", "boxFall", "timer",
    };

    public static List<LevelIssue> Run(LevelDocument doc)
    {
        var issues = LevelValidator.Check(doc.ToJson(), doc.Shapes.Kinds, out var valid);
        var pieces = new List<LayoutPiece>
        {
            new("ground", "", Box(new Vector2(10, LevelDocument.GroundTop - 0.5f), new Vector2(80, 1), 0), RigidbodyType2D.Static, false, false, -1),
        };
        foreach (int i in valid)
        {
            var obj = doc.Objects[i];
            string kind = LevelDocument.KindOf(obj);
            string body = obj["body"] is JsonValue b && b.TryGetValue(out string? given) ? given! : doc.Shapes.Kinds.BodyOf(kind);
            var type = body switch { "static" => RigidbodyType2D.Static, "kinematic" => RigidbodyType2D.Kinematic, _ => RigidbodyType2D.Dynamic };
            var outline = Box(LevelDocument.PositionOf(obj), doc.Shapes.SizeOf(obj), LevelDocument.AngleOf(obj));
            pieces.Add(new LayoutPiece($"{kind} #{i + 1}", kind, outline, type, Sensors.Contains(kind), true, i));
        }
        foreach (var p in LevelLayout.Find(pieces, PlayView.Views()))
            issues.Add(new LevelIssue(p.Owner >= 0 ? $"objects[{p.Owner}]" : "", 0, p.Owner, p.Message));
        return issues;
    }

    public static Vector2[] Box(Vector2 at, Vector2 size, float degrees)
    {
        float a = degrees * MathF.PI / 180f, c = MathF.Cos(a), s = MathF.Sin(a);
        var corners = new[] { new Vector2(-1, -1), new Vector2(1, -1), new Vector2(1, 1), new Vector2(-1, 1) };
        return corners.Select(k => at + new Vector2(k.X * size.X / 2 * c - k.Y * size.Y / 2 * s, k.X * size.X / 2 * s + k.Y * size.Y / 2 * c)).ToArray();
    }
}
