/*
 * Works out a level piece's size, its turned bounding box and its palette picture from the piece's
 * JSON, the kinds table and the kind's template file. Bounds builds on SizeOf, which turns to the
 * template only when neither the piece nor its kind gives a size. PictureOf takes a similar route,
 * asking the kinds' translation first and the template second. Template lookups walk the JSON
 * depth first and take the first match. Answers are kept per kind for the life of the instance, so
 * a template edited meanwhile is not noticed.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Xna.Framework;

namespace Tallyfoss.Game;

/// <summary>
/// The size of each level piece for the editor's handles, snapping and resting: the level's own size, else the kind's,
/// else the first box or circle collider of the kind's template (a bottle is 0.3 × 0.92), else a small square.
/// </summary>
public sealed class PieceShapes
{
    private readonly LevelKinds _kinds;
    /// <summary>
    /// Sizes found by TemplateSize, keyed by kind and not by template name; the fallback size is
    /// stored too.
    /// </summary>
    private readonly Dictionary<string, Vector2> _templates = new(StringComparer.Ordinal);

    public PieceShapes(LevelKinds kinds) => _kinds = kinds;

    public LevelKinds Kinds => _kinds;

    /// <summary>Whether a piece of this kind takes a size of its own.</summary>
    public bool Sizable(string kind) => _kinds.DefaultSize(kind) != null;

    public Vector2 SizeOf(JsonObject obj)
    {
        string kind = obj["kind"]?.GetValue<string>() ?? "";
        // Only an array of exactly two numbers counts as the piece's own size; any other shape
        // falls through to the kind's default.
        if (obj["size"] is JsonArray { Count: 2 } s && s[0] is JsonValue a && a.TryGetValue(out float w) && s[1] is JsonValue b && b.TryGetValue(out float h))
            return new Vector2(w, h);
        if (_kinds.DefaultSize(kind) is { } d) return new Vector2(d[0], d[1]);
        return TemplateSize(kind);
    }

    /// <summary>The axis-aligned box a piece covers, turned by its angle: min and max corners.</summary>
    public (Vector2 min, Vector2 max) Bounds(JsonObject obj)
    {
        var size = SizeOf(obj);
        var pos = LevelDocument.PositionOf(obj);
        float a = LevelDocument.AngleOf(obj) * MathF.PI / 180f;
        float c = MathF.Abs(MathF.Cos(a)), s = MathF.Abs(MathF.Sin(a));
        // Half extents of the turned box: each side adds its projection on both axes, and the
        // absolute cosine and sine make the quadrant irrelevant. A 0.3 × 0.92 piece at 90° gets
        // half extents of about (0.46, 0.15).
        var half = new Vector2(size.X / 2 * c + size.Y / 2 * s, size.X / 2 * s + size.Y / 2 * c);
        return (pos - half, pos + half);
    }

    /// <summary>
    /// A null value here means the kind was looked up and has no picture, so the search is not
    /// repeated.
    /// </summary>
    private readonly Dictionary<string, string?> _pictures = new(StringComparer.Ordinal);

    /// <summary>The name of the picture a kind shows in its default material (for the palette), or null.</summary>
    public string? PictureOf(string kind)
    {
        if (_pictures.TryGetValue(kind, out var known)) return known;
        string? found = null;
        var (_, material) = _kinds.MaterialsOf(kind);
        // A minimal piece at the origin with no material or size of its own, so the translation
        // has only the kind to go by.
        var probe = new JsonObject { ["kind"] = kind, ["position"] = new JsonArray(0, 0) };
        try
        {
            var built = _kinds.Translate(probe, "palette", new List<string>());
            if (built["overrides"]?["."]?["SpriteRenderer"]?["sprite"] is JsonValue v && v.TryGetValue(out string? own)) found = own;
        }
        catch (FormatException) { }
        // Reached also when the translation threw a FormatException, which leaves found null.
        if (found == null && _kinds.TemplateOf(kind) is string template)
        {
            try
            {
                var path = Path.Combine(Engine.ContentPaths.Templates, template + ".json");
                found = FirstSprite(JsonNode.Parse(File.ReadAllText(path), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }));
            }
            catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException or InvalidOperationException)
            {
                Engine.Log.Warning($"editor: reading the picture of '{kind}' from its template: {e}");
            }
        }
        // Fills the placeholder whichever source the name came from: with material "wood",
        // "box_{material}" becomes "box_wood".
        if (found != null && material != null) found = found.Replace("{material}", material, StringComparison.Ordinal);
        _pictures[kind] = found;
        return found;
    }

    private static string? FirstSprite(JsonNode? node)
    {
        switch (node)
        {
            case JsonObject o:
                // An object is tested before its children, so the outermost renderer on a branch
                // wins; one without a text sprite is passed over and the search goes on below it.
                if (o["type"] is JsonValue t && t.TryGetValue(out string? type) && type == "SpriteRenderer" && o["sprite"] is JsonValue sv && sv.TryGetValue(out string? sprite))
                    return sprite;
                foreach (var (_, child) in o)
                    if (FirstSprite(child) is string s) return s;
                return null;
            case JsonArray a:
                foreach (var child in a)
                    if (FirstSprite(child) is string s) return s;
                return null;
            default:
                return null;
        }
    }

    private Vector2 TemplateSize(string kind)
    {
        if (_templates.TryGetValue(kind, out var known)) return known;
        // Stays the answer when the kind has no template, the file cannot be read or parsed, or it
        // holds no usable collider.
        var found = new Vector2(0.6f, 0.6f);
        if (_kinds.TemplateOf(kind) is string template)
        {
            try
            {
                var path = Path.Combine(Engine.ContentPaths.Templates, template + ".json");
                var root = JsonNode.Parse(File.ReadAllText(path), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
                if (FirstCollider(root) is Vector2 v) found = v;
            }
            catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException or InvalidOperationException)
            {
                Engine.Log.Warning($"editor: reading the size of '{kind}' from its template: {e}");
            }
        }
        // Stored after a failure as well, so a broken template is read and logged once per kind
        // here, not at each size query.
        _templates[kind] = found;
        return found;
    }

    private static Vector2? FirstCollider(JsonNode? node)
    {
        switch (node)
        {
            case JsonObject o:
                if (o["type"]?.GetValueKind() == JsonValueKind.String)
                {
                    string type = o["type"]!.GetValue<string>();
                    // A box without a two-element size does not end the search; its children and
                    // later siblings are still tried.
                    if (type == "BoxCollider2D" && o["size"] is JsonArray { Count: 2 } s) return new Vector2(s[0]!.GetValue<float>(), s[1]!.GetValue<float>());
                    // The size is the circle's diameter on both axes; a missing radius counts as
                    // 0.5, giving 1 × 1.
                    if (type == "CircleCollider2D") { float r = o["radius"]?.GetValue<float>() ?? 0.5f; return new Vector2(2 * r); }
                }
                foreach (var (_, child) in o)
                    if (FirstCollider(child) is Vector2 v) return v;
                return null;
            case JsonArray a:
                foreach (var child in a)
                    if (FirstCollider(child) is Vector2 v) return v;
                return null;
            default:
                return null;
        }
    }
}
