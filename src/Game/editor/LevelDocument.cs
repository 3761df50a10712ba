using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Xna.Framework;

namespace Tallyfoss.Game;

/// <summary>
/// The level being made in the editor, and every change the editor makes to it: place, move, turn, resize, duplicate,
/// delete, nudge, a kind's fields, the level's name, balls and look. Each change is one step to undo and redo; the level
/// is written in the format of content/levels. Pieces are named by their index in <see cref="Objects"/>.
/// </summary>
public sealed class LevelDocument
{
    /// <summary>The top of the gameplay scaffold's ground: pieces rest on it.</summary>
    public const float GroundTop = -3f;

    /// <summary>Air left between a piece and what it rests on, as the level kit leaves it.</summary>
    public const float RestGap = 0.01f;

    /// <summary>The grid positions and sizes snap to, and one arrow key's nudge.</summary>
    public const float Grid = 0.1f;

    /// <summary>Turning steps without the modifier key.</summary>
    public const float AngleStep = 15f;

    /// <summary>Undo steps kept.</summary>
    public const int MaxUndo = 500;

    private readonly PieceShapes _shapes;
    private readonly List<string> _undo = new(), _redo = new();

    /// <summary>The level's name; a new level is "My level" in the player's language.</summary>
    public string Name = GameTexts.Get("Editor.NewName");
    public int BallCount = 3;
    public bool Give3Stars;

    /// <summary>The world whose look the level is made and played in.</summary>
    public int Look;

    public List<JsonObject> Objects = new();

    /// <summary>Whether a placed or moved piece snaps to <see cref="Grid"/>.</summary>
    public bool Snap = true;

    /// <summary>Whether a placed or dragged piece comes down onto what is below it.</summary>
    public bool Rest = true;

    public LevelDocument(PieceShapes shapes) => _shapes = shapes;

    public PieceShapes Shapes => _shapes;

    public bool CanUndo => _undo.Count > 0;
    public bool CanRedo => _redo.Count > 0;

    /// <summary>Bumped by every change, undo and redo (the scene rebuilds what it shows when it moves).</summary>
    public int Version { get; private set; }

    // ---- file ------------------------------------------------------------------------------------------

    /// <summary>The level as a file of content/levels, one object a line.</summary>
    public string ToJson()
    {
        var sb = new StringBuilder("{\n");
        sb.Append("  \"name\": ").Append(Quote(Name)).Append(",\n");
        sb.Append("  \"ballCount\": ").Append(BallCount.ToString(CultureInfo.InvariantCulture)).Append(",\n");
        if (Give3Stars) sb.Append("  \"give3Stars\": true,\n");
        sb.Append("  \"look\": ").Append(Look.ToString(CultureInfo.InvariantCulture)).Append(",\n");
        sb.Append("  \"objects\": [");
        for (int i = 0; i < Objects.Count; i++)
            sb.Append(i == 0 ? "\n" : ",\n").Append("    ").Append(Objects[i].ToJsonString(Compact));
        sb.Append(Objects.Count > 0 ? "\n  ]\n}\n" : "]\n}\n");
        return sb.ToString();
    }

    private static readonly JsonSerializerOptions Compact = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private static string Quote(string s) => JsonValue.Create(s)!.ToJsonString(Compact);

    /// <summary>
    /// Takes a level file's text, clearing the undo steps. A level being made need not be one the loader takes yet (no
    /// bottle so far, a piece out of place): what it holds is taken as it is and its faults show as the live checks do.
    /// Only a text that is no level at all (not JSON, no list of objects) is refused, with a <see cref="FormatException"/>.
    /// </summary>
    public void Load(string text, string path)
    {
        JsonObject root;
        try
        {
            root = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }) as JsonObject
                ?? throw new FormatException($"{path}: a level is a JSON object");
        }
        catch (JsonException e) { throw new FormatException($"{path}: not valid JSON: {e.Message}"); }
        if (root["objects"] is not JsonArray objects || objects.Any(o => o is not JsonObject))
            throw new FormatException($"{path}: \"objects\" must be a list of objects");
        var fresh = new LevelDocument(_shapes);
        T Value<T>(string key, Func<T, bool> fits, T standard)
            => root[key] is JsonValue v && v.TryGetValue(out T? x) && x != null && fits(x) ? x : standard;
        Name = Value<string>("name", _ => true, fresh.Name);
        BallCount = Value<int>("ballCount", b => b is >= 1 and <= 20, fresh.BallCount);
        Give3Stars = Value<bool>("give3Stars", _ => true, false);
        Look = Value<int>("look", l => l >= 0 && l < WorldLevels.Worlds, fresh.Look);
        Objects = objects.Select(o => (JsonObject)o!.DeepClone()).ToList();
        _undo.Clear();
        _redo.Clear();
        Version++;
    }

    /// <summary>Starts anew: the values of a new level, no pieces, no undo steps.</summary>
    public void Clear()
    {
        var fresh = new LevelDocument(_shapes);
        (Name, BallCount, Give3Stars, Look) = (fresh.Name, fresh.BallCount, fresh.Give3Stars, fresh.Look);
        Objects = new List<JsonObject>();
        _undo.Clear();
        _redo.Clear();
        Version++;
    }

    // ---- undo ------------------------------------------------------------------------------------------

    /// <summary>Makes one change an undo step; a change that changes nothing leaves no step.</summary>
    public void Change(Action change)
    {
        var before = ToJson();
        change();
        var after = ToJson();
        if (after == before) return;
        // the pieces are kept as the file has them: numbers read back from text, as the loader reads them
        Restore(after);
        _undo.Add(before);
        if (_undo.Count > MaxUndo) _undo.RemoveAt(0);
        _redo.Clear();
        Version++;
    }

    public bool Undo() => Step(_undo, _redo);

    public bool Redo() => Step(_redo, _undo);

    private bool Step(List<string> from, List<string> to)
    {
        if (from.Count == 0) return false;
        to.Add(ToJson());
        Restore(from[^1]);
        from.RemoveAt(from.Count - 1);
        Version++;
        return true;
    }

    private void Restore(string text)
    {
        var root = JsonNode.Parse(text)!.AsObject();
        Name = root["name"]!.GetValue<string>();
        BallCount = root["ballCount"]!.GetValue<int>();
        Give3Stars = root["give3Stars"]?.GetValue<bool>() ?? false;
        Look = root["look"]!.GetValue<int>();
        Objects = ((JsonArray)root["objects"]!).Select(o => (JsonObject)o!.DeepClone()).ToList();
    }

    // ---- the level's own values ------------------------------------------------------------------------

    public void SetName(string name) => Change(() => Name = name.Trim().Length > 0 ? name.Trim() : Name);

    public void SetBallCount(int balls) => Change(() => BallCount = Math.Clamp(balls, 1, 20));

    public void SetLook(int world) => Change(() => Look = Math.Clamp(world, 0, WorldLevels.Worlds - 1));

    public void SetGive3Stars(bool on) => Change(() => Give3Stars = on);

    // ---- pieces ----------------------------------------------------------------------------------------

    /// <summary>Places a new piece of a kind at a point (snapped, and come down onto what is below); its index.</summary>
    public int Place(string kind, Vector2 at)
    {
        if (!_shapes.Kinds.Has(kind)) throw new ArgumentException($"unknown kind '{kind}'", nameof(kind));
        int index = Objects.Count;
        Change(() =>
        {
            var obj = new JsonObject { ["kind"] = kind, ["position"] = Point(SnapPoint(at)) };
            foreach (var (field, node) in _shapes.Kinds.FieldsOf(kind))
            {
                // a point field starts a little to the right of the piece, where its handle can be seen and taken
                if (node is JsonObject f && f["point"] != null && f["required"] is JsonValue r && r.GetValue<bool>())
                    obj[field] = Point(SnapPoint(at + new Vector2(2, 0)));
            }
            Objects.Add(obj);
            if (Rest && Rests(kind)) RestOnBelow(index);
        });
        return index;
    }

    /// <summary>Moves pieces by an offset (their far ends and exits go with them); each comes down onto what is below when resting is on.</summary>
    public void Move(IReadOnlyCollection<int> pieces, Vector2 by, bool rest = false) => Change(() =>
    {
        // the offset snaps, not the place: a piece resting on another stays resting when it slides along
        if (Snap) by = SnapPoint(by);
        foreach (int i in Valid(pieces))
        {
            var obj = Objects[i];
            var to = PositionOf(obj) + by;
            var moved = by;
            obj["position"] = Point(to);
            foreach (var field in PointFields(obj)) obj[field] = Point(PointOf(obj, field) + moved);
        }
        if (rest)
            foreach (int i in Valid(pieces).OrderBy(i => _shapes.Bounds(Objects[i]).min.Y))
                if (Rests(KindOf(Objects[i]))) RestOnBelow(i);
    });

    /// <summary>Nudges pieces one grid step (dx, dy in steps), never resting them.</summary>
    public void Nudge(IReadOnlyCollection<int> pieces, int dx, int dy)
    {
        bool snap = Snap;
        Snap = false;
        try { Move(pieces, new Vector2(dx, dy) * Grid); }
        finally { Snap = snap; }
    }

    /// <summary>Turns a piece to an angle: in 15° steps, or exactly with <paramref name="free"/>.</summary>
    public void Rotate(int piece, float degrees, bool free = false) => Change(() =>
    {
        if (!Valid(piece)) return;
        float a = free ? MathF.Round(degrees, 1) : MathF.Round(degrees / AngleStep) * AngleStep;
        a = ((a % 360) + 540) % 360 - 180;
        if (a == -180) a = 180;
        if (a == 0) Objects[piece].Remove("angle");
        else Objects[piece]["angle"] = Round(a);
    });

    /// <summary>Sets a piece's size (kinds that take one), snapped to the grid, at least one grid step.</summary>
    public void Resize(int piece, Vector2 size) => Change(() =>
    {
        if (!Valid(piece) || !_shapes.Sizable(KindOf(Objects[piece]))) return;
        var s = Vector2.Clamp(Snap ? SnapPoint(size) : size, new Vector2(Grid), new Vector2(40));
        var obj = Objects[piece];
        // an upright piece keeps its bottom where it was, so what rests stays resting
        if (AngleOf(obj) == 0) obj["position"] = Point(PositionOf(obj) + new Vector2(0, (s.Y - _shapes.SizeOf(obj).Y) / 2));
        obj["size"] = Point(s);
    });

    /// <summary>Copies pieces beside the originals (one grid step right and up… a piece's width right); the copies' indexes.</summary>
    public List<int> Duplicate(IReadOnlyCollection<int> pieces)
    {
        var copies = new List<int>();
        Change(() =>
        {
            foreach (int i in Valid(pieces))
            {
                var copy = (JsonObject)Objects[i].DeepClone();
                // a copy has no name of its own yet: two pieces of one name would confuse switches and cages
                copy.Remove("name");
                var by = new Vector2(_shapes.SizeOf(copy).X + 0.2f, 0);
                copy["position"] = Point(PositionOf(copy) + by);
                foreach (var field in PointFields(copy)) copy[field] = Point(PointOf(copy, field) + by);
                copies.Add(Objects.Count);
                Objects.Add(copy);
            }
        });
        return copies;
    }

    /// <summary>Deletes pieces; references to them from other pieces go too.</summary>
    public void Delete(IReadOnlyCollection<int> pieces) => Change(() =>
    {
        var gone = Valid(pieces).OrderDescending().ToList();
        var names = gone.Select(i => Objects[i]["name"]?.GetValue<string>()).Where(n => n != null).ToHashSet();
        foreach (int i in gone) Objects.RemoveAt(i);
        foreach (var obj in Objects)
            foreach (var (field, node) in _shapes.Kinds.FieldsOf(KindOf(obj)))
            {
                if (node is not JsonObject f) continue;
                if (f["object"] != null && obj[field] is JsonValue v && names.Contains(v.GetValue<string>())) obj.Remove(field);
                if (f["objects"] != null && obj[field] is JsonArray list)
                {
                    var kept = list.Where(x => !names.Contains(x?.GetValue<string>())).Select(x => x!.DeepClone()).ToArray();
                    if (kept.Length == 0) obj.Remove(field);
                    else obj[field] = new JsonArray(kept);
                }
            }
    });

    /// <summary>Sets (or, with null, clears) a key of a piece: a kind's field, its material, body or name.</summary>
    public void SetField(int piece, string key, JsonNode? value) => Change(() =>
    {
        if (!Valid(piece) || key is "kind" or "position") return;
        // only what the loader takes: the common keys and the kind's own fields
        if (key is not ("angle" or "size" or "material" or "body" or "name" or "scale" or "comment")
            && !_shapes.Kinds.FieldsOf(KindOf(Objects[piece])).ContainsKey(key)) return;
        if (value == null) Objects[piece].Remove(key);
        else Objects[piece][key] = value.DeepClone();
    });

    /// <summary>Points another piece to this one by name (a switch's mover, a key's cage; a cage's keys are added to), naming the target when it has no name.</summary>
    public void Link(int piece, string field, int target) => Change(() =>
    {
        if (!Valid(piece) || !Valid(target) || piece == target) return;
        var fields = _shapes.Kinds.FieldsOf(KindOf(Objects[piece]));
        if (fields[field] is not JsonObject f) return;
        string name = Objects[target]["name"]?.GetValue<string>() ?? FreeName(KindOf(Objects[target]));
        Objects[target]["name"] = name;
        if (f["objects"] != null)
        {
            var list = Objects[piece][field] as JsonArray ?? new JsonArray();
            if (!list.Any(x => x?.GetValue<string>() == name)) list.Add(name);
            Objects[piece][field] = list.DeepClone();
        }
        else Objects[piece][field] = name;
    });

    /// <summary>Moves a point field's handle (a mover's far end, a portal's exit) to a point.</summary>
    public void MovePoint(int piece, string field, Vector2 to) => Change(() =>
    {
        if (!Valid(piece) || !PointFields(Objects[piece]).Contains(field) && !IsPointField(Objects[piece], field)) return;
        Objects[piece][field] = Point(Snap ? SnapPoint(to) : to);
    });

    // ---- resting ---------------------------------------------------------------------------------------

    /// <summary>Brings a piece down (or up) so its bottom sits just above the highest surface under it: the ground or another piece whose top is below the piece's middle.</summary>
    private void RestOnBelow(int piece)
    {
        var obj = Objects[piece];
        var (min, max) = _shapes.Bounds(obj);
        float middle = (min.Y + max.Y) / 2;
        float surface = GroundTop;
        for (int j = 0; j < Objects.Count; j++)
        {
            if (j == piece) continue;
            var (qmin, qmax) = _shapes.Bounds(Objects[j]);
            if (qmax.X <= min.X + 0.001f || qmin.X >= max.X - 0.001f) continue;
            if (qmax.Y <= middle && qmax.Y > surface) surface = qmax.Y;
        }
        float dy = surface + RestGap - min.Y;
        var pos = PositionOf(obj) + new Vector2(0, dy);
        obj["position"] = Point(pos);
        foreach (var field in PointFields(obj)) obj[field] = Point(PointOf(obj, field) + new Vector2(0, dy));
    }

    /// <summary>Whether a kind comes down onto what is below: floating islands and the pieces that float or pass through by design stay where they are put.</summary>
    public static bool Rests(string kind) => !LevelLayout.IslandKinds.Contains(kind) && !LevelLayout.PassingKinds.Contains(kind)
                                              && kind is not ("portal" or "hazard" or "laser" or "boxFall" or "hangingBox" or "timer");

    // ---- helpers ---------------------------------------------------------------------------------------

    public static Vector2 PositionOf(JsonObject obj) => PointOf(obj, "position");

    public static Vector2 PointOf(JsonObject obj, string key)
        => obj[key] is JsonArray { Count: 2 } a ? new Vector2(a[0]!.GetValue<float>(), a[1]!.GetValue<float>()) : Vector2.Zero;

    public static float AngleOf(JsonObject obj) => obj["angle"] is JsonValue v && v.TryGetValue(out float a) ? a : 0;

    public static string KindOf(JsonObject obj) => obj["kind"]?.GetValue<string>() ?? "";

    /// <summary>The point fields (far ends, exits) a piece has set.</summary>
    public List<string> PointFields(JsonObject obj)
        => _shapes.Kinds.FieldsOf(KindOf(obj)).Where(f => f.Value is JsonObject o && o["point"] != null && obj[f.Key] is JsonArray).Select(f => f.Key).ToList();

    private bool IsPointField(JsonObject obj, string field) => _shapes.Kinds.FieldsOf(KindOf(obj))[field] is JsonObject o && o["point"] != null;

    private string FreeName(string kind)
    {
        var taken = Objects.Select(o => o["name"]?.GetValue<string>()).ToHashSet();
        for (int n = 1; ; n++)
            if (!taken.Contains(kind + n)) return kind + n;
    }

    private bool Valid(int i) => i >= 0 && i < Objects.Count;

    private IEnumerable<int> Valid(IReadOnlyCollection<int> pieces) => pieces.Distinct().Where(Valid).Order().ToList();

    public static Vector2 SnapPoint(Vector2 p) => new(MathF.Round(p.X / Grid) * Grid, MathF.Round(p.Y / Grid) * Grid);

    private static float Round(float v) => MathF.Round(v, 3) is var r && r == 0 ? 0 : r;

    private static JsonArray Point(Vector2 p) => new(Round(p.X), Round(p.Y));
}
