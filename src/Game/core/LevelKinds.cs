using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tallyfoss.Game;

/// <summary>
/// What the kinds of level objects are (content/levels/kinds.json): each kind names the template it is built
/// from and the component fields it sets, with placeholders filled from the level object:
/// "{w}", "{h}" (size), "{hh}", "{-hh}" (half the height, up and down), "{material}", "{body}" ("Dynamic", "Static", "Kinematic"), "{mass}" (density × area),
/// "{friction}", "{bounciness}", "{health}". A kind's "shatter" (the fields of a shattering effect) is added to its
/// pieces of a material that "breaks". "layer" (on a kind, or on one level object) puts the piece on a physics layer;
/// on layer 9 the magic ball passes through it, and it looks the part.
/// <code>
/// { "materials": { "wood": { "density": 0.6, "friction": 0.6, "bounciness": 0.05, "health": 2 } },
///   "kinds": { "plank": { "template": "level/Block", "size": [2, 0.22], "material": "wood", "materials": ["wood", "stone"],
///                         "body": "dynamic", "set": { "SpriteRenderer": { "sprite": "{material}_plank" } } } } }
/// </code>
/// </summary>
public sealed class LevelKinds
{
    private sealed class Material
    {
        public float Density = 1, Friction = 0.5f, Bounciness, Health = 1;
        // wood and glass burst under a stone ball or a bomb ball's blast; stone and metal stay whole
        public bool Breaks;
    }

    private sealed class Kind
    {
        public string Template = "";
        public float[]? Size;
        public string? Material;
        public string[] Materials = Array.Empty<string>();
        public string Body = "dynamic";
        public JsonObject Set = new();
        // obstacle kinds: changes to the template's children, and the named fields the level sets
        public JsonObject SetAt = new();
        public JsonObject? Fields;
        // the shattering effect a piece of this kind gets when its material breaks
        public JsonObject? Shatter;
        // physics layer of the piece (0 unless said): on layer 9 the magic ball passes through it
        public int? Layer;
    }

    private readonly Dictionary<string, Material> _materials = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Kind> _kinds = new(StringComparer.Ordinal);

    public IEnumerable<string> KindNames => _kinds.Keys;

    public bool Has(string kind) => _kinds.ContainsKey(kind);

    /// <summary>The template a kind is built from ("level/Block"), or null for an unknown kind.</summary>
    public string? TemplateOf(string kind) => _kinds.TryGetValue(kind, out var k) ? k.Template : null;

    /// <summary>A kind's size when the level gives none, or null for kinds whose size is their template's.</summary>
    public float[]? DefaultSize(string kind) => _kinds.TryGetValue(kind, out var k) ? k.Size?.ToArray() : null;

    /// <summary>The materials a kind may be made of (empty: the kind has no choice), and the one it is made of by default.</summary>
    public (string[] materials, string? standard) MaterialsOf(string kind)
        => _kinds.TryGetValue(kind, out var k) ? (k.Materials.ToArray(), k.Material) : (Array.Empty<string>(), null);

    /// <summary>The body a kind has by default ("dynamic", "static", "kinematic").</summary>
    public string BodyOf(string kind) => _kinds.TryGetValue(kind, out var k) ? k.Body : "dynamic";

    /// <summary>A kind's own fields as kinds.json declares them (a copy), or an empty object.</summary>
    public JsonObject FieldsOf(string kind) => _kinds.TryGetValue(kind, out var k) && k.Fields != null ? (JsonObject)k.Fields.DeepClone() : new JsonObject();

    public static string DefaultPath => System.IO.Path.Combine(Engine.ContentPaths.Root, "levels", "kinds.json");

    public static LevelKinds Load(string? path = null)
    {
        path ??= DefaultPath;
        JsonNode? root;
        try { root = JsonNode.Parse(Engine.Storage.RegularFile.ReadAllText(path, 4 << 20), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (Exception e) { throw new FormatException($"{path}: cannot read the level kinds: {e.Message}"); }
        var k = new LevelKinds();
        if (root?["materials"] is JsonObject mats)
            foreach (var (name, node) in mats)
                k._materials[name] = new Material
                {
                    Density = (float)(node?["density"]?.GetValue<double>() ?? 1),
                    Friction = (float)(node?["friction"]?.GetValue<double>() ?? 0.5),
                    Bounciness = (float)(node?["bounciness"]?.GetValue<double>() ?? 0),
                    Health = (float)(node?["health"]?.GetValue<double>() ?? 1),
                    Breaks = node?["breaks"]?.GetValue<bool>() ?? false,
                };
        if (root?["kinds"] is not JsonObject kinds) throw new FormatException($"{path}: \"kinds\" must be an object");
        foreach (var (name, node) in kinds)
        {
            if (node is not JsonObject ko || ko["template"]?.GetValue<string>() is not { Length: > 0 } template)
                throw new FormatException($"{path}: kind '{name}' needs a \"template\"");
            k._kinds[name] = new Kind
            {
                Template = template,
                Size = ko["size"] is JsonArray ? LevelFile.Numbers(ko["size"], 2, $"{path}: kind '{name}'", "size") : null,
                Material = ko["material"]?.GetValue<string>(),
                Materials = ko["materials"] is JsonArray ma ? ma.Select(x => x!.GetValue<string>()).ToArray() : Array.Empty<string>(),
                Body = ko["body"]?.GetValue<string>() ?? "dynamic",
                Set = ko["set"] is JsonObject set ? (JsonObject)set.DeepClone() : new JsonObject(),
                SetAt = ko["setAt"] is JsonObject setAt ? (JsonObject)setAt.DeepClone() : new JsonObject(),
                Fields = ko["fields"] as JsonObject,
                Shatter = ko["shatter"] is JsonObject sh ? (JsonObject)sh.DeepClone() : null,
                Layer = ko["layer"] != null ? LayerOf(ko["layer"], $"{path}: kind '{name}'") : null,
            };
        }
        return k;
    }

    /// <summary>Turns one level object into scene data (a template placement with overrides).</summary>
    /// <param name="refs">receives the names of other level objects this one refers to (obstacle fields)</param>
    public JsonObject Translate(JsonObject obj, string where, List<string>? refs = null)
    {
        var kindName = LevelFile.Text(obj, "kind", where);
        _kinds.TryGetValue(kindName ?? "", out var known);
        foreach (var (key, _) in obj)
            if (key is not ("kind" or "position" or "angle" or "size" or "material" or "body" or "name" or "overrides" or "scale" or "layer" or "comment")
                && !ObstacleFields.Declares(known?.Fields, key))
                throw new FormatException($"{where}: unknown key '{key}' (kind, position, angle, size, material, body, name, overrides, scale, layer"
                                          + (known?.Fields is { Count: > 0 } fl ? ", " + string.Join(", ", fl.Select(f => f.Key)) : "") + ")");
        if (kindName == null) throw new FormatException($"{where}: \"kind\" is missing");
        if (!_kinds.TryGetValue(kindName, out var kind))
            throw new FormatException($"{where}: unknown kind '{kindName}' (one of {string.Join(", ", _kinds.Keys.Order())})");
        var pos = LevelFile.Numbers(obj["position"], 2, where, "position");
        float angle = 0;
        if (obj["angle"] is JsonNode an)
        {
            if (an is not JsonValue av || av.GetValueKind() != JsonValueKind.Number || !av.TryGetValue(out double ad) || !double.IsFinite(ad) || Math.Abs(ad) > 3600)
                throw new FormatException($"{where}: \"angle\" must be a number of degrees (within ±3600)");
            angle = (float)ad;
        }
        var size = obj["size"] != null ? LevelFile.Numbers(obj["size"], 2, where, "size") : kind.Size;
        if (size != null && (size[0] <= 0 || size[1] <= 0 || size[0] > 40 || size[1] > 40)) throw new FormatException($"{where}: \"size\" must be positive and at most 40");
        if (obj["size"] != null && kind.Size == null) throw new FormatException($"{where}: a '{kindName}' has no size to set");
        string? material = LevelFile.Text(obj, "material", where) ?? kind.Material;
        if (obj["material"] != null && kind.Materials.Length > 0 && !kind.Materials.Contains(material))
            throw new FormatException($"{where}: a '{kindName}' is made of {string.Join(", ", kind.Materials)}, not '{material}'");
        if (material != null && !_materials.ContainsKey(material)) throw new FormatException($"{where}: unknown material '{material}'");
        var body = LevelFile.Text(obj, "body", where) ?? kind.Body;
        if (!LevelFile.Bodies.Contains(body)) throw new FormatException($"{where}: \"body\" must be dynamic, static or kinematic");

        var m = material != null ? _materials[material] : new Material();
        float w = size?[0] ?? 1, h = size?[1] ?? 1;
        var values = new Dictionary<string, JsonNode?>
        {
            ["{w}"] = w,
            ["{h}"] = h,
            ["{hh}"] = h / 2,
            ["{-hh}"] = -h / 2,
            ["{material}"] = material ?? "",
            ["{body}"] = char.ToUpperInvariant(body[0]) + body[1..],
            ["{mass}"] = MathF.Round(m.Density * w * h, 4),
            ["{friction}"] = m.Friction,
            ["{bounciness}"] = m.Bounciness,
            ["{health}"] = m.Health,
        };
        var set = (JsonObject)Fill(kind.Set.DeepClone(), values)!;
        var result = new JsonObject
        {
            ["template"] = kind.Template,
            ["name"] = LevelFile.Text(obj, "name", where) ?? kindName,
            ["position"] = new JsonArray(pos[0], pos[1]),
        };
        if (angle != 0) result["angle"] = angle;
        int layer = obj["layer"] != null ? LayerOf(obj["layer"], where) : kind.Layer ?? 0;
        if (layer != 0) result["layer"] = layer;
        if (layer == PassThroughLook.Layer)
        {
            var components = set["components"] as JsonArray ?? new JsonArray();
            components.Add(new JsonObject { ["type"] = nameof(PassThroughLook), ["veil"] = "magic_veil" });
            set["components"] = components;
        }
        if (obj["scale"] is JsonValue one)
        {
            // one number scales evenly
            if (one.GetValueKind() != JsonValueKind.Number || !one.TryGetValue(out double k) || !double.IsFinite(k) || Math.Abs(k) > 40)
                throw new FormatException($"{where}: \"scale\" must be a number within ±40, or [x, y]");
            result["scale"] = (float)k;
        }
        else if (obj["scale"] is JsonNode sc)
        {
            var scale = LevelFile.Numbers(sc, sc is JsonArray { Count: 3 } ? 3 : 2, where, "scale", 40);
            result["scale"] = new JsonArray(scale.Select(v => (JsonNode)v).ToArray());
        }
        if (obj["overrides"] is JsonNode ov && ov is not JsonObject) throw new FormatException($"{where}: \"overrides\" must be an object");
        if (kind.Shatter != null && m.Breaks)
        {
            var shatter = (JsonObject)Fill(kind.Shatter.DeepClone(), values)!;
            shatter["type"] = "Shatterable";
            var components = set["components"] as JsonArray ?? new JsonArray();
            components.Add(shatter);
            set["components"] = components;
        }
        var overrides = new JsonObject();
        if (set.Count > 0) overrides["."] = set;
        foreach (var (path, node) in (JsonObject)Fill(kind.SetAt.DeepClone(), values)!) overrides[path] = node?.DeepClone();
        if (kind.Fields != null) ObstacleFields.Apply(kind.Fields, obj, pos, angle, overrides, where, refs ?? new List<string>());
        if (obj["overrides"] is JsonObject extra)
            foreach (var (path, node) in extra)
            {
                if (path == "." && overrides["."] is JsonObject root && node is JsonObject add)
                    foreach (var (k, v) in add) root[k] = v?.DeepClone();
                else overrides[path] = node?.DeepClone();
            }
        if (overrides.Count > 0) result["overrides"] = overrides;
        return result;
    }

    private static int LayerOf(JsonNode? node, string where)
    {
        if (node is not JsonValue v || v.GetValueKind() != JsonValueKind.Number || !v.TryGetValue(out int layer) || layer is < 0 or > 31)
            throw new FormatException($"{where}: \"layer\" must be a whole number from 0 to 31 (9: the magic ball passes through)");
        return layer;
    }

    /// <summary>
    /// Replaces placeholders throughout a tree. Objects and arrays are changed in place and
    /// returned as the same node, strings come back as new nodes, and numbers, booleans and null
    /// pass through untouched. Callers therefore pass a clone.
    /// </summary>
    private static JsonNode? Fill(JsonNode? node, Dictionary<string, JsonNode?> values)
    {
        switch (node)
        {
            case JsonObject o:
                // The keys are copied to a list first because the loop assigns to the object it
                // walks.
                foreach (var key in o.Select(p => p.Key).ToList())
                {
                    var filled = Fill(o[key], values);
                    // Written back only when the node was replaced; an unchanged child already has
                    // this object as its parent.
                    if (!ReferenceEquals(filled, o[key])) o[key] = filled;
                }
                return o;
            case JsonArray a:
                for (int i = 0; i < a.Count; i++)
                {
                    var filled = Fill(a[i], values);
                    if (!ReferenceEquals(filled, a[i])) a[i] = filled;
                }
                return a;
            case JsonValue v when v.TryGetValue(out string? s) && s != null:
                // A string that is exactly one placeholder takes the value with its type, so
                // "{mass}" becomes a number. It is cloned because the same value may be needed in
                // several places.
                if (values.TryGetValue(s, out var exact)) return exact?.DeepClone();
                // Placeholders inside longer text are inserted as text: with wood,
                // "{material}_plank" becomes "wood_plank".
                foreach (var (k, val) in values)
                    if (s.Contains(k)) s = s.Replace(k, val?.ToString());
                return JsonValue.Create(s);
            default:
                return node;
        }
    }
}
