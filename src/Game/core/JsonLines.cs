using System.Text;
using System.Text.Json;

namespace Tallyfoss.Game;

/// <summary>
/// The line of every value and key of a JSON text, by path (<c>ballCount</c>, <c>objects[3]</c>, <c>objects[3].position</c>),
/// read the way level files are read (comments and trailing commas allowed), to point an author at the line of a fault.
/// </summary>
public sealed class JsonLines
{
    private readonly Dictionary<string, int> _lines = new(StringComparer.Ordinal);

    private sealed class Frame
    {
        public bool Array;
        public int Index = -1;
        public string? Property;
    }

    public static JsonLines Read(string text)
    {
        var map = new JsonLines();
        var bytes = Encoding.UTF8.GetBytes(text);
        var starts = new List<int> { 0 };
        for (int i = 0; i < bytes.Length; i++)
            if (bytes[i] == '\n') starts.Add(i + 1);
        int LineOf(long offset)
        {
            int k = starts.BinarySearch((int)offset);
            return (k >= 0 ? k : ~k - 1) + 1;
        }
        var stack = new List<Frame>();
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        try
        {
            while (reader.Read())
            {
                switch (reader.TokenType)
                {
                    case JsonTokenType.PropertyName:
                        stack[^1].Property = reader.GetString();
                        map._lines.TryAdd(PathOf(stack), LineOf(reader.TokenStartIndex));
                        break;
                    case JsonTokenType.EndObject:
                    case JsonTokenType.EndArray:
                        stack.RemoveAt(stack.Count - 1);
                        break;
                    default:
                        if (stack.Count > 0 && stack[^1].Array)
                        {
                            stack[^1].Index++;
                            map._lines.TryAdd(PathOf(stack), LineOf(reader.TokenStartIndex));
                        }
                        if (reader.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray)
                            stack.Add(new Frame { Array = reader.TokenType == JsonTokenType.StartArray });
                        break;
                }
            }
        }
        catch (JsonException)
        {
            // what was read up to the fault still has its lines; the fault itself is reported by the parser
        }
        return map;
    }

    private static string PathOf(List<Frame> stack)
    {
        var sb = new StringBuilder();
        foreach (var f in stack)
        {
            if (f.Array) sb.Append('[').Append(f.Index).Append(']');
            else if (f.Property != null) sb.Append(sb.Length > 0 ? "." : "").Append(f.Property);
        }
        return sb.ToString();
    }

    /// <summary>The line of a path, or of the nearest enclosing value that has one; 0 when none does.</summary>
    public int LineOf(string path)
    {
        while (true)
        {
            if (_lines.TryGetValue(path, out int line)) return line;
            int cut = Math.Max(path.LastIndexOf('.'), path.LastIndexOf('['));
            if (cut <= 0) return path.Length > 0 && _lines.TryGetValue(path, out line) ? line : 0;
            path = path[..cut];
        }
    }
}
