using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tallyfoss.Game;

/// <summary>
/// One level as a designer writes it (content/levels/w&lt;W&gt;/level_&lt;LL&gt;.json, LL the 1-based number the
/// player sees):
/// <code>
/// { "name": "First throw", "ballCount": 3, "give3Stars": false,
///   "objects": [ { "kind": "plank", "position": [6, 0.5], "angle": 0, "size": [2, 0.22], "material": "wood", "body": "dynamic" },
///                { "kind": "bottle", "position": [6, 1.2] } ] }
/// </code>
/// Kinds, materials and what they turn into are data too (content/levels/kinds.json). A malformed file names
/// the file and the fault; a level that fails to read is left empty and play goes on.
/// </summary>
public sealed class LevelFile
{
    public string Path = "";
    public string Name = "";
    /// <summary>Balls made for the level: all but the last are thrown; the last is the spare the extra-ball offer brings in.</summary>
    public int BallCount;
    public bool Give3Stars;

    /// <summary>The world whose look a level made in the editor is played in (a level of a world wears its world's); -1 when not given.</summary>
    public int Look = -1;

    /// <summary>The objects as scene data, ready for the scene loader.</summary>
    public JsonArray Objects = new();

    public static readonly string[] Bodies = { "dynamic", "static", "kinematic" };

    /// <summary>Most objects a level may hold: far more than any layout needs, few enough that a frame stays quick.</summary>
    public const int MaxObjects = 250;

    /// <summary>Most bottles a level may hold.</summary>
    public const int MaxBottles = 60;

    /// <summary>How far from the origin (world units) a level object may stand: the play area is about 30 wide.</summary>
    public const float MaxCoordinate = 500;

    /// <summary>The largest level file read.</summary>
    public const int MaxFileBytes = 1024 * 1024;

    private static readonly JsonDocumentOptions ParseOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        AllowDuplicateProperties = false,
    };

    /// <summary>Reads and checks a level; throws <see cref="FormatException"/> naming the file and the fault.</summary>
    public static LevelFile Read(string path, LevelKinds kinds)
    {
        string text;
        try
        {
            var bytes = Engine.Storage.RegularFile.ReadAll(path, MaxFileBytes);
            var utf8 = bytes.AsSpan();
            if (utf8.StartsWith("\uFEFF"u8)) utf8 = utf8[3..]; // a byte order mark from an editor
            text = new System.Text.UTF8Encoding(false, throwOnInvalidBytes: true).GetString(utf8);
        }
        catch (Exception e) { throw new FormatException($"{path}: cannot read the level: {e.Message}"); }
        return Parse(text, path, kinds);
    }

    /// <summary>Checks a level's text; any fault becomes one <see cref="FormatException"/> naming the file, the object and the field.</summary>
    public static LevelFile Parse(string text, string path, LevelKinds kinds)
    {
        try
        {
            return ParseChecked(text, path, kinds);
        }
        catch (FormatException) { throw; }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException or InvalidCastException or OverflowException)
        {
            // a fault the checks below did not foresee still names the file rather than emptying the world
            throw new FormatException($"{path}: {e.Message}");
        }
    }

    private static LevelFile ParseChecked(string text, string path, LevelKinds kinds)
    {
        JsonNode? root;
        try { root = JsonNode.Parse(text, documentOptions: ParseOptions); }
        catch (JsonException e) { throw new FormatException($"{path}: not valid JSON: {e.Message}"); }
        if (root is not JsonObject o) throw new FormatException($"{path}: a level is a JSON object");
        var level = new LevelFile { Path = path };
        foreach (var (key, _) in o)
            if (key is not ("name" or "ballCount" or "give3Stars" or "objects" or "comment" or "$schema" or "look"))
                throw new FormatException($"{path}: unknown key '{key}' (name, ballCount, give3Stars, objects, look)");
        level.Name = Text(o, "name", path) ?? "";
        if (o["ballCount"] is not JsonValue bc || !bc.TryGetValue(out int balls) || balls < 1 || balls > 20)
            throw new FormatException($"{path}: \"ballCount\" must be a whole number from 1 to 20");
        level.BallCount = balls;
        if (o["give3Stars"] is JsonNode g)
        {
            if (g is not JsonValue gv || !gv.TryGetValue(out bool b)) throw new FormatException($"{path}: \"give3Stars\" must be true or false");
            level.Give3Stars = b;
        }
        if (o["look"] is JsonNode lk)
        {
            if (lk is not JsonValue lv || !lv.TryGetValue(out int look) || look < 0 || look >= WorldLevels.Worlds)
                throw new FormatException($"{path}: \"look\" must be a world from 0 to {WorldLevels.Worlds - 1}");
            level.Look = look;
        }
        if (o["objects"] is not JsonArray objects) throw new FormatException($"{path}: \"objects\" must be an array");
        if (objects.Count > MaxObjects) throw new FormatException($"{path}: {objects.Count} objects; a level holds at most {MaxObjects}");
        int bottles = 0;
        var names = new HashSet<string>(StringComparer.Ordinal);
        var refs = new List<(string where, string name)>();
        for (int i = 0; i < objects.Count; i++)
        {
            var where = $"{path}: objects[{i}]";
            if (objects[i] is not JsonObject obj) throw new FormatException($"{where}: must be an object");
            var mine = new List<string>();
            var translated = kinds.Translate(obj, where, mine);
            if (Text(obj, "kind", where) == "bottle") bottles++;
            names.Add(translated["name"]!.GetValue<string>());
            refs.AddRange(mine.Select(n => (where, n)));
            level.Objects.Add(translated);
        }
        foreach (var (where, name) in refs)
            if (!names.Contains(name)) throw new FormatException($"{where}: there is no object named '{name}' in the level");
        if (bottles == 0) throw new FormatException($"{path}: a level needs at least one bottle");
        if (bottles > MaxBottles) throw new FormatException($"{path}: {bottles} bottles; a level holds at most {MaxBottles}");
        return level;
    }

    /// <summary>A text field, or null when absent; anything else (a number, an array, half a surrogate pair) is a fault naming the field.</summary>
    internal static string? Text(JsonObject o, string key, string where)
    {
        var node = o[key];
        if (node == null) return null;
        string? s = null;
        try
        {
            if (node is JsonValue v && v.GetValueKind() == JsonValueKind.String) s = v.GetValue<string>();
        }
        catch (InvalidOperationException) { }
        if (s == null || !IsWholeText(s)) throw new FormatException($"{where}: \"{key}\" must be text");
        return s;
    }

    // lone halves of a surrogate pair cannot be drawn or saved again
    private static bool IsWholeText(string s)
    {
        for (int i = 0; i < s.Length; i++)
        {
            if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) { i++; continue; }
            if (char.IsSurrogate(s[i])) return false;
        }
        return true;
    }

    internal static float[] Numbers(JsonNode? node, int count, string where, string key, float limit = MaxCoordinate)
    {
        if (node is not JsonArray a || a.Count != count) throw new FormatException($"{where}: \"{key}\" must be [{string.Join(", ", Enumerable.Range(0, count).Select(i => "xyzw"[i]))}]");
        var r = new float[count];
        for (int i = 0; i < count; i++)
        {
            if (a[i] is not JsonValue v || v.GetValueKind() != JsonValueKind.Number || !v.TryGetValue(out double d) || !double.IsFinite(d))
                throw new FormatException($"{where}: \"{key}\" must hold numbers");
            if (Math.Abs(d) > limit) throw new FormatException($"{where}: \"{key}\" {d.ToString(CultureInfo.InvariantCulture)} is beyond ±{limit.ToString(CultureInfo.InvariantCulture)}");
            r[i] = (float)d;
        }
        return r;
    }

    internal static string Num(float f) => f.ToString("0.####", CultureInfo.InvariantCulture);
}
