/*
 * Turns the kinds file into a tree of JSON nodes in which each kind becomes one if/then rule.
 * Generate reads the file, builds the rules and hangs them under "$defs/object", where "allOf"
 * tries them on each object of a level and the rule naming that object's kind applies; Text
 * serialises the tree. Nothing is kept between calls, so an edited kinds file shows up at the next
 * call. The small helpers make new nodes each time, because a JsonNode can have only one parent
 * and adding it to a second throws.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tallyfoss.Game;

/// <summary>
/// The JSON Schema of level files (content/levels/level.schema.json), made from content/levels/kinds.json so that a text
/// editor completes and checks what the loader takes: each kind's keys, sizes, materials and fields. Level files name it
/// with <c>"$schema": "../level.schema.json"</c>; `levelcheck --schema` writes it again after kinds.json changes.
/// </summary>
public static class LevelSchema
{
    /// <summary>
    /// Level files carry this name in their "$schema" key through Reference, so a rename leaves the
    /// ones already saved pointing at nothing.
    /// </summary>
    public const string FileName = "level.schema.json";

    /// <summary>What a level file in content/levels/w&lt;W&gt; names as its schema.</summary>
    public const string Reference = "../" + FileName;

    /// <summary>
    /// Sits directly in levels, one folder above the world folders, which is what the "../" of
    /// Reference counts on.
    /// </summary>
    public static string DefaultPath => Path.Combine(Engine.ContentPaths.Root, "levels", FileName);

    /// <summary>The schema's text as written to the file (two-space indents, a newline at the end).</summary>
    public static string Text(string? kindsPath = null)
        => Generate(kindsPath).ToJsonString(new JsonSerializerOptions { WriteIndented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }) + "\n";

    /// <summary>
    /// Expects a well-formed kinds file: "materials" and "kinds" must both be objects, or the casts
    /// and loops below throw.
    /// </summary>
    public static JsonObject Generate(string? kindsPath = null)
    {
        kindsPath ??= LevelKinds.DefaultPath;
        var root = JsonNode.Parse(File.ReadAllText(kindsPath), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true })!.AsObject();
        var materials = ((JsonObject)root["materials"]!).Select(m => m.Key).ToArray();
        var kinds = (JsonObject)root["kinds"]!;
        var rules = new JsonArray();
        foreach (var (name, node) in kinds)
        {
            var kind = (JsonObject)node!;
            // "additionalProperties" sees only the "properties" beside it, so a key every object
            // may have, even "comment", must be listed again in each rule. The limits 3600, 40 and
            // 31 are written out here and also in LevelKinds; change both together.
            var props = new JsonObject
            {
                ["kind"] = new JsonObject { ["const"] = name },
                ["position"] = Ref("point"),
                ["angle"] = new JsonObject { ["type"] = "number", ["minimum"] = -3600, ["maximum"] = 3600, ["description"] = "degrees, anticlockwise" },
                ["body"] = new JsonObject { ["enum"] = Strings(LevelFile.Bodies), ["default"] = kind["body"]?.GetValue<string>() ?? "dynamic" },
                ["name"] = new JsonObject { ["type"] = "string", ["pattern"] = "^[^/]+$", ["description"] = "what other objects call this one" },
                ["overrides"] = new JsonObject { ["type"] = "object", ["description"] = "scene data changes by child path (\".\" is the object itself)" },
                ["scale"] = new JsonObject { ["anyOf"] = new JsonArray(new JsonObject { ["type"] = "number", ["minimum"] = -40, ["maximum"] = 40 }, Ref("scale")) },
                ["layer"] = new JsonObject { ["type"] = "integer", ["minimum"] = 0, ["maximum"] = 31, ["description"] = "physics layer (9: the magic ball passes through)" },
                ["comment"] = new JsonObject { ["type"] = "string" },
            };
            // A kind without a size gets no "size" key, just as LevelKinds.Translate refuses one
            // for it. "default" may stand beside "$ref" in the 2020-12 draft; older drafts ignore
            // whatever is next to a "$ref".
            if (kind["size"] is JsonArray size)
                props["size"] = new JsonObject { ["$ref"] = "#/$defs/size", ["default"] = size.DeepClone() };
            // A kind's own "materials" list wins; with only a default "material", any material of
            // the file is offered. A plank with material "wood" and materials ["wood", "stone"]
            // gets those two as its choice and "wood" as its default.
            if (kind["material"] != null || kind["materials"] is JsonArray)
            {
                var allowed = kind["materials"] is JsonArray ma ? ma.Select(m => m!.GetValue<string>()).ToArray() : materials;
                props["material"] = new JsonObject { ["enum"] = Strings(allowed) };
                if (kind["material"]?.GetValue<string>() is string dm) props["material"]!["default"] = dm;
            }
            var required = new JsonArray("kind", "position");
            if (kind["fields"] is JsonObject fields)
                foreach (var (field, fnode) in fields)
                {
                    // A field whose declaration is not an object gets no entry here, so
                    // "additionalProperties" refuses its key in a level.
                    if (fnode is not JsonObject f) continue;
                    props[field] = Field(f);
                    // Only a literal true makes the field required; an absent or non-boolean value
                    // leaves it optional.
                    if (f["required"] is JsonValue rq && rq.TryGetValue(out bool r) && r) required.Add(field);
                }
            // "required" inside "if" matters: "properties" passes when the key is absent, so an
            // object without a kind would otherwise match every rule and be told off by all of
            // them.
            rules.Add(new JsonObject
            {
                ["if"] = new JsonObject { ["properties"] = new JsonObject { ["kind"] = new JsonObject { ["const"] = name } }, ["required"] = new JsonArray("kind") },
                ["then"] = new JsonObject { ["properties"] = props, ["required"] = required, ["additionalProperties"] = false },
            });
        }
        return new JsonObject
        {
            ["$schema"] = "https://json-schema.org/draft/2020-12/schema",
            ["$id"] = FileName,
            ["title"] = "Tallyfoss level",
            ["description"] = "A level of Tallyfoss (made from content/levels/kinds.json by `levelcheck --schema`; see docs/levels.md).",
            ["type"] = "object",
            ["required"] = new JsonArray("ballCount", "objects"),
            ["additionalProperties"] = false,
            ["properties"] = new JsonObject
            {
                ["$schema"] = new JsonObject { ["type"] = "string" },
                ["name"] = new JsonObject { ["type"] = "string" },
                ["comment"] = new JsonObject { ["type"] = "string" },
                ["ballCount"] = new JsonObject { ["type"] = "integer", ["minimum"] = 1, ["maximum"] = 20, ["description"] = "balls made for the level; the last is the spare the extra-ball offer brings in" },
                ["give3Stars"] = new JsonObject { ["type"] = "boolean" },
                ["look"] = new JsonObject { ["type"] = "integer", ["minimum"] = 0, ["maximum"] = WorldLevels.Worlds - 1, ["description"] = "the world whose look a level made in the editor is played in" },
                ["objects"] = new JsonObject { ["type"] = "array", ["maxItems"] = LevelFile.MaxObjects, ["items"] = Ref("object") },
            },
            ["$defs"] = new JsonObject
            {
                ["point"] = Numbers(2, -LevelFile.MaxCoordinate, LevelFile.MaxCoordinate, "[x, y] in level units: x to the right, y up"),
                ["size"] = new JsonObject
                {
                    ["type"] = "array",
                    ["minItems"] = 2,
                    ["maxItems"] = 2,
                    ["items"] = new JsonObject { ["type"] = "number", ["exclusiveMinimum"] = 0, ["maximum"] = 40 },
                    ["description"] = "[width, height]",
                },
                ["scale"] = new JsonObject { ["type"] = "array", ["minItems"] = 2, ["maxItems"] = 3, ["items"] = new JsonObject { ["type"] = "number", ["minimum"] = -40, ["maximum"] = 40 } },
                ["object"] = new JsonObject
                {
                    ["type"] = "object",
                    ["required"] = new JsonArray("kind", "position"),
                    ["properties"] = new JsonObject { ["kind"] = new JsonObject { ["enum"] = Strings(kinds.Select(k => k.Key)) } },
                    ["allOf"] = rules,
                },
            },
        };
    }

    /// <summary>
    /// The first key found decides the type, in the order tested here. A declaration with none of
    /// them means the name of one other object.
    /// </summary>
    private static JsonObject Field(JsonObject f)
    {
        JsonObject s;
        if (f["point"] != null) s = Ref("point");
        else if (f["number"] is JsonArray n) s = new JsonObject { ["type"] = "number", ["minimum"] = n[0]!.DeepClone(), ["maximum"] = n[1]!.DeepClone() };
        else if (f["whole"] is JsonArray w) s = new JsonObject { ["type"] = "integer", ["minimum"] = w[0]!.DeepClone(), ["maximum"] = w[1]!.DeepClone() };
        else if (f["bool"] != null) s = new JsonObject { ["type"] = "boolean" };
        else if (f["choice"] is JsonArray c) s = new JsonObject { ["enum"] = c.DeepClone() };
        else if (f["objects"] != null) s = new JsonObject { ["type"] = "array", ["items"] = new JsonObject { ["type"] = "string", ["minLength"] = 1 }, ["description"] = "names of other objects of the level" };
        else s = new JsonObject { ["type"] = "string", ["minLength"] = 1, ["description"] = "the name of another object of the level" };
        // A "bool" key holds the default as well as the type: { "bool": true } gives a boolean
        // with default true, unless "default" says otherwise.
        var def = f["default"] ?? (f["bool"] is JsonValue b ? b : null);
        if (def != null) s["default"] = def.DeepClone();
        return s;
    }

    private static JsonObject Ref(string name) => new() { ["$ref"] = "#/$defs/" + name };

    /// <summary>
    /// Both bounds are inclusive and apply to each number; "point" passes ±500 from
    /// LevelFile.MaxCoordinate, so it follows that constant.
    /// </summary>
    private static JsonObject Numbers(int count, float lo, float hi, string description) => new()
    {
        ["type"] = "array",
        ["minItems"] = count,
        ["maxItems"] = count,
        ["items"] = new JsonObject { ["type"] = "number", ["minimum"] = lo, ["maximum"] = hi },
        ["description"] = description,
    };

    private static JsonArray Strings(IEnumerable<string> values) => new(values.Select(v => (JsonNode)v).ToArray());
}
