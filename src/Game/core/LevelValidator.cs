using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;

namespace Tallyfoss.Game;

/// <summary>
/// Every fault of a level file at once, each with its path in the file and its line, by the loader's own rules
/// (<see cref="LevelFile"/>, <see cref="LevelKinds"/>): the loader stops at the first, an author wants them all.
/// An object with a fault is checked on without the faulty key, so one object can report several.
/// </summary>
public static partial class LevelValidator
{
    /// <summary>Most faults listed for one object before it is given up on.</summary>
    private const int MaxPerObject = 12;

    [GeneratedRegex("unknown key '([^']*)'")]
    private static partial Regex UnknownKey();

    [GeneratedRegex("\"([A-Za-z0-9_$]+)\"")]
    private static partial Regex QuotedKey();

    /// <summary>The faults of a level's text (empty when the loader takes it); <paramref name="valid"/> gets the indexes of the objects without a fault.</summary>
    public static List<LevelIssue> Check(string text, LevelKinds kinds, out List<int> valid)
    {
        valid = new List<int>();
        var issues = new List<LevelIssue>();
        JsonNode? root;
        try { root = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException e)
        {
            issues.Add(new LevelIssue(e.Path is { Length: > 1 } p ? p.TrimStart('$', '.') : "", (int)(e.LineNumber ?? -1) + 1, -1, "not valid JSON: " + e.Message));
            return issues;
        }
        var lines = JsonLines.Read(text);
        void Add(string path, int obj, string message) => issues.Add(new LevelIssue(path, lines.LineOf(path), obj, message));
        if (root is not JsonObject o)
        {
            Add("", -1, "a level is a JSON object");
            return issues;
        }
        foreach (var (key, _) in o)
            if (key is not ("name" or "ballCount" or "give3Stars" or "objects" or "comment" or "$schema" or "look"))
                Add(key, -1, $"unknown key '{key}' (name, ballCount, give3Stars, objects, look, comment, $schema)");
        foreach (var key in new[] { "name", "comment", "$schema" })
            try { LevelFile.Text(o, key, ""); }
            catch (FormatException) { Add(key, -1, $"\"{key}\" must be text"); }
        if (o["ballCount"] is not JsonValue bc || !bc.TryGetValue(out int balls) || balls < 1 || balls > 20)
            Add("ballCount", -1, "\"ballCount\" must be a whole number from 1 to 20");
        if (o["give3Stars"] is JsonNode g && (g is not JsonValue gv || !gv.TryGetValue(out bool _)))
            Add("give3Stars", -1, "\"give3Stars\" must be true or false");
        if (o["look"] is JsonNode lk && (lk is not JsonValue lv || !lv.TryGetValue(out int look) || look < 0 || look >= WorldLevels.Worlds))
            Add("look", -1, $"\"look\" must be a world from 0 to {WorldLevels.Worlds - 1}");
        if (o["objects"] is not JsonArray objects)
        {
            Add("objects", -1, "\"objects\" must be an array");
            return issues;
        }
        if (objects.Count > LevelFile.MaxObjects) Add("objects", -1, $"{objects.Count} objects; a level holds at most {LevelFile.MaxObjects}");
        int bottles = 0;
        var names = new HashSet<string>(StringComparer.Ordinal);
        var refs = new List<(int index, string name)>();
        for (int i = 0; i < objects.Count; i++)
        {
            string where = $"objects[{i}]";
            if (objects[i] is not JsonObject obj)
            {
                Add(where, i, "must be an object");
                continue;
            }
            if (obj["kind"] is JsonValue kv && kv.TryGetValue(out string? kindName) && kindName == "bottle") bottles++;
            var trial = (JsonObject)obj.DeepClone();
            bool ok = true;
            for (int attempt = 0; attempt < MaxPerObject; attempt++)
            {
                var mine = new List<string>();
                try
                {
                    var translated = kinds.Translate(trial, where, mine);
                    if (ok)
                    {
                        valid.Add(i);
                        refs.AddRange(mine.Select(n => (i, n)));
                    }
                    names.Add(translated["name"]!.GetValue<string>());
                    break;
                }
                catch (FormatException e)
                {
                    ok = false;
                    string message = e.Message.StartsWith(where + ": ", StringComparison.Ordinal) ? e.Message[(where.Length + 2)..] : e.Message;
                    string? key = Culprit(message, trial);
                    // a required key taken out for its fault is then missing: that fault is known already
                    if (key != null && !trial.ContainsKey(key) && obj.ContainsKey(key)) break;
                    Add(key != null ? where + "." + key : where, i, message);
                    // without its kind or its place nothing more can be learnt of the object
                    if (key is null or "kind" or "position" || message.EndsWith("is missing", StringComparison.Ordinal)) break;
                    trial.Remove(key);
                }
            }
            if (!ok && obj["name"] is JsonValue nv && nv.TryGetValue(out string? named)) names.Add(named);
        }
        foreach (var (index, name) in refs)
            if (!names.Contains(name))
            {
                var obj = (JsonObject)objects[index]!;
                var key = obj.FirstOrDefault(p => p.Value is JsonValue v && v.TryGetValue(out string? s) && s == name
                                                  || p.Value is JsonArray a && a.Any(x => x is JsonValue xv && xv.TryGetValue(out string? xs) && xs == name)).Key;
                Add($"objects[{index}]" + (key != null ? "." + key : ""), index, $"there is no object named '{name}' in the level");
            }
        if (bottles == 0) Add("objects", -1, "a level needs at least one bottle");
        if (bottles > LevelFile.MaxBottles) Add("objects", -1, $"{bottles} bottles; a level holds at most {LevelFile.MaxBottles}");
        return issues;
    }

    /// <summary>The key of the object a loader message is about, when it is one of the object's keys.</summary>
    private static string? Culprit(string message, JsonObject obj)
    {
        if (UnknownKey().Match(message) is { Success: true } u) return u.Groups[1].Value;
        if (message.StartsWith("unknown kind", StringComparison.Ordinal)) return "kind";
        if (message.Contains("has no size", StringComparison.Ordinal)) return "size";
        if (message.Contains("is made of", StringComparison.Ordinal) || message.StartsWith("unknown material", StringComparison.Ordinal)) return "material";
        foreach (Match m in QuotedKey().Matches(message))
            if (obj.ContainsKey(m.Groups[1].Value) || message.EndsWith("is missing", StringComparison.Ordinal)) return m.Groups[1].Value;
        return null;
    }
}
