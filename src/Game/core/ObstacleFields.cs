using System.Text.Json.Nodes;

namespace Tallyfoss.Game;

/// <summary>
/// The named fields a kind of level object takes beyond position, angle and size (movers' ends and speeds,
/// portal exits, the keys of a cage …), as declared under "fields" in content/levels/kinds.json:
/// <code>
/// "fields": {
///   "to":    { "point": "B", "required": true },                         // a level point: the child B is placed there
///   "speed": { "number": [0.1, 20], "default": 1.5, "set": "Platform:MoveLeftandRight.speed" },
///   "turns": { "whole": [-720, 720], "default": 90, "set": ".:Rotate2.degrees" },
///   "pingPong": { "bool": false, "set": ".:SwitchMove.isPingPong" },
///   "exitDir": { "choice": ["left", "right"], "default": "right", "set": ".:portal.PEdir" },
///   "exitAngle": { "number": [-360, 360], "default": 0, "set": "Exit:angle" },
///   "mover": { "object": "SwitchMove", "required": true, "set": ".:Switch.switchMove" },  // another object's name
///   "keys":  { "objects": "", "set": ".:Cage.Key" }                      // names of other objects
/// }
/// </code>
/// A "set" target is "Path:Component.field" (path "." is the object itself) or "Path:angle" / "Path:active".
/// Points are written in level coordinates, like positions. Bad values fail with one line naming the field.
/// </summary>
public static class ObstacleFields
{
    public static bool Declares(JsonObject? fields, string key) => fields != null && fields.ContainsKey(key);

    /// <summary>Adds the fields' effects to the object's overrides; names of other objects it refers to go to <paramref name="refs"/>.</summary>
    public static void Apply(JsonObject fields, JsonObject obj, float[] pos, float angle, JsonObject overrides, string where, List<string> refs)
    {
        foreach (var (name, node) in fields)
        {
            if (node is not JsonObject f) continue;
            var given = obj[name];
            bool required = f["required"] is JsonValue rq && rq.TryGetValue(out bool r) && r;
            if (given == null && required) throw new FormatException($"{where}: \"{name}\" is missing");
            JsonNode? value;
            if (f["point"] is JsonValue pv && pv.TryGetValue(out string? child))
            {
                if (given == null) continue;
                var p = LevelFile.Numbers(given, 2, where, name);
                // level point → the child's local position under the object (turned by its angle)
                float dx = p[0] - pos[0], dy = p[1] - pos[1];
                float a = -angle * MathF.PI / 180f;
                float lx = dx * MathF.Cos(a) - dy * MathF.Sin(a), ly = dx * MathF.Sin(a) + dy * MathF.Cos(a);
                Target(overrides, child!)["position"] = new JsonArray(MathF.Round(lx, 4), MathF.Round(ly, 4));
                continue;
            }
            if (f["number"] is JsonArray range)
            {
                float lo = (float)range[0]!.GetValue<double>(), hi = (float)range[1]!.GetValue<double>();
                if (given == null) value = f["default"]?.DeepClone();
                else if (given is JsonValue gv && gv.TryGetValue(out double d) && double.IsFinite(d) && d >= lo && d <= hi) value = d;
                else throw new FormatException($"{where}: \"{name}\" must be a number from {LevelFile.Num(lo)} to {LevelFile.Num(hi)}");
            }
            else if (f["whole"] is JsonArray wrange)
            {
                int lo = wrange[0]!.GetValue<int>(), hi = wrange[1]!.GetValue<int>();
                if (given == null) value = f["default"]?.DeepClone();
                else if (given is JsonValue gv && gv.TryGetValue(out int i) && i >= lo && i <= hi) value = i;
                else throw new FormatException($"{where}: \"{name}\" must be a whole number from {lo} to {hi}");
            }
            else if (f["bool"] is JsonValue bdef)
            {
                if (given == null) value = bdef.DeepClone();
                else if (given is JsonValue gv && gv.TryGetValue(out bool b)) value = b;
                else throw new FormatException($"{where}: \"{name}\" must be true or false");
            }
            else if (f["choice"] is JsonArray choices)
            {
                var names = choices.Select(c => c!.GetValue<string>()).ToArray();
                if (given == null) value = f["default"]?.DeepClone();
                else if (given is JsonValue gv && gv.TryGetValue(out string? s) && names.Contains(s)) value = s;
                else throw new FormatException($"{where}: \"{name}\" must be one of {string.Join(", ", names)}");
            }
            else if (f["object"] is JsonValue ov && ov.TryGetValue(out string? component))
            {
                if (given == null) continue;
                if (given is not JsonValue gv || !gv.TryGetValue(out string? other) || string.IsNullOrEmpty(other) || other.Contains('/'))
                    throw new FormatException($"{where}: \"{name}\" must be the name of another object of the level");
                refs.Add(other);
                value = "@" + other + (string.IsNullOrEmpty(component) ? "" : ":" + component);
            }
            else if (f["objects"] is JsonValue osv && osv.TryGetValue(out string? comp))
            {
                if (given == null) value = new JsonArray();
                else if (given is JsonArray list && list.All(x => x is JsonValue xv && xv.TryGetValue(out string? xs) && !string.IsNullOrEmpty(xs) && !xs.Contains('/')))
                {
                    var arr = new JsonArray();
                    foreach (var x in list)
                    {
                        var other = x!.GetValue<string>();
                        refs.Add(other);
                        arr.Add("@" + other + (string.IsNullOrEmpty(comp) ? "" : ":" + comp));
                    }
                    value = arr;
                }
                else throw new FormatException($"{where}: \"{name}\" must be a list of names of other objects of the level");
            }
            else throw new FormatException($"{where}: the kind's field \"{name}\" has no type");
            if (value == null) continue;
            foreach (var target in Targets(f["set"])) Set(overrides, target, value);
        }
    }

    private static IEnumerable<string> Targets(JsonNode? set) => set switch
    {
        JsonValue v when v.TryGetValue(out string? s) => new[] { s! },
        JsonArray a => a.Select(x => x!.GetValue<string>()),
        _ => Array.Empty<string>(),
    };

    private static JsonObject Target(JsonObject overrides, string path)
    {
        if (overrides[path] is JsonObject o) return o;
        var made = new JsonObject();
        overrides[path] = made;
        return made;
    }

    private static void Set(JsonObject overrides, string target, JsonNode value)
    {
        int colon = target.IndexOf(':');
        var path = colon < 0 ? "." : target[..colon];
        var member = colon < 0 ? target : target[(colon + 1)..];
        var o = Target(overrides, path);
        int dot = member.IndexOf('.');
        if (dot < 0) { o[member] = value.DeepClone(); return; }
        var comp = member[..dot];
        if (o[comp] is not JsonObject c) { c = new JsonObject(); o[comp] = c; }
        c[member[(dot + 1)..]] = value.DeepClone();
    }
}
