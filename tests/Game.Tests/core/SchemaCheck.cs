/*
 * Walks a JSON value and a schema side by side and collects a message with a path for each rule
 * the value breaks. The public Errors starts the walk with the schema as its own root, and Check
 * calls itself for $ref targets, array items, object properties and the allOf and then branches,
 * adding to one shared list. Branches that are only tried, anyOf and if, go through the private
 * Errors overload, whose separate list keeps a failed trial out of the result. The root travels
 * unchanged through the recursion because references are resolved from it. An empty list means no
 * checked rule was broken.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;

namespace Tallyfoss.Game.Tests.core;

/// <summary>
/// The part of JSON Schema (2020-12) the level schema is written in: type, enum, const, bounds, pattern, items and their
/// count, properties, required, additionalProperties, local $ref, allOf, anyOf and if/then. Returns where each value breaks it.
/// </summary>
public static class SchemaCheck
{
    public static List<string> Errors(JsonNode schema, JsonNode? value)
    {
        var errors = new List<string>();
        Check(schema, schema, value, "$", errors);
        return errors;
    }

    private static void Check(JsonNode root, JsonNode schema, JsonNode? value, string at, List<string> errors)
    {
        var s = schema.AsObject();
        if (s["$ref"] is JsonValue r)
        {
            // Walks the reference from the root one key at a time: "#/$defs/piece" becomes the
            // keys $defs and piece, and a bare "#" leaves no keys and so gives the root itself. A
            // key that does not exist ends in an exception, not in an entry in the list. The
            // keywords beside $ref are still checked afterwards.
            var target = r.GetValue<string>().TrimStart('#').Split('/', StringSplitOptions.RemoveEmptyEntries).Aggregate(root, (n, k) => n[k]!);
            Check(root, target, value, at, errors);
        }
        // JSON null arrives here as a C# null, which fails each type name that IsType knows.
        if (s["type"] is JsonValue t && !IsType(value, t.GetValue<string>())) errors.Add($"{at}: not {t}");
        if (s["const"] is JsonNode c && !JsonNode.DeepEquals(c, value)) errors.Add($"{at}: not {c.ToJsonString()}");
        if (s["enum"] is JsonArray e && !e.Any(x => JsonNode.DeepEquals(x, value))) errors.Add($"{at}: {value?.ToJsonString()} not one of {e.ToJsonString()}");
        if (value is JsonValue v && v.GetValueKind() == JsonValueKind.Number)
        {
            double d = v.GetValue<double>();
            if (s["minimum"] is JsonValue min && d < min.GetValue<double>()) errors.Add($"{at}: {d} below {min}");
            if (s["maximum"] is JsonValue max && d > max.GetValue<double>()) errors.Add($"{at}: {d} above {max}");
            // The bound itself fails here but passes minimum: with a bound of 0, the value 0
            // breaks exclusiveMinimum and satisfies minimum.
            if (s["exclusiveMinimum"] is JsonValue emin && d <= emin.GetValue<double>()) errors.Add($"{at}: {d} not above {emin}");
        }
        if (value is JsonValue sv && sv.GetValueKind() == JsonValueKind.String)
        {
            string text = sv.GetValue<string>();
            if (s["minLength"] is JsonValue ml && text.Length < ml.GetValue<int>()) errors.Add($"{at}: too short");
            // IsMatch accepts a match anywhere in the text, so a pattern meant for the whole
            // string needs its own ^ and $.
            if (s["pattern"] is JsonValue p && !Regex.IsMatch(text, p.GetValue<string>())) errors.Add($"{at}: does not match {p}");
        }
        if (value is JsonArray a)
        {
            if (s["minItems"] is JsonValue mi && a.Count < mi.GetValue<int>()) errors.Add($"{at}: fewer than {mi} items");
            if (s["maxItems"] is JsonValue ma && a.Count > ma.GetValue<int>()) errors.Add($"{at}: more than {ma} items");
            if (s["items"] is JsonObject items)
                for (int i = 0; i < a.Count; i++) Check(root, items, a[i], $"{at}[{i}]", errors);
        }
        if (value is JsonObject o)
        {
            var props = s["properties"] as JsonObject;
            if (s["required"] is JsonArray req)
                foreach (var k in req) if (!o.ContainsKey(k!.GetValue<string>())) errors.Add($"{at}: \"{k}\" missing");
            foreach (var (k, child) in o)
            {
                // A property described here is checked by its own schema; additionalProperties is
                // consulted only for the others, and only in its true or false form. Just this
                // schema object's own properties count, so a key described solely inside an allOf
                // branch is still refused when additionalProperties is false beside it.
                if (props?[k] is JsonObject ps) Check(root, ps, child, $"{at}.{k}", errors);
                else if (s["additionalProperties"] is JsonValue ap && !ap.GetValue<bool>()) errors.Add($"{at}: \"{k}\" not allowed");
            }
        }
        if (s["allOf"] is JsonArray all)
            foreach (var sub in all) Check(root, sub!, value, at, errors);
        if (s["anyOf"] is JsonArray any && !any.Any(sub => Errors(root, sub!, value).Count == 0)) errors.Add($"{at}: matches none of anyOf");
        // A failed condition is no error: its messages are dropped and then is skipped. When it
        // holds, what then finds is reported at the value's own path.
        if (s["if"] is JsonNode cond && Errors(root, cond, value).Count == 0 && s["then"] is JsonNode then) Check(root, then, value, at, errors);
    }

    private static List<string> Errors(JsonNode root, JsonNode schema, JsonNode? value)
    {
        var errors = new List<string>();
        Check(root, schema, value, "$", errors);
        return errors;
    }

    /// <summary>
    /// A number counts as an integer by its value, not its spelling: 3.0 leaves 0 after % 1 and
    /// passes, 2.5 leaves 0.5 and fails. An unknown type name passes.
    /// </summary>
    private static bool IsType(JsonNode? value, string type) => type switch
    {
        "object" => value is JsonObject,
        "array" => value is JsonArray,
        "string" => value is JsonValue v && v.GetValueKind() == JsonValueKind.String,
        "boolean" => value is JsonValue v && v.GetValueKind() is JsonValueKind.True or JsonValueKind.False,
        "number" => value is JsonValue v && v.GetValueKind() == JsonValueKind.Number,
        "integer" => value is JsonValue v && v.GetValueKind() == JsonValueKind.Number && v.GetValue<double>() % 1 == 0,
        _ => true,
    };
}
