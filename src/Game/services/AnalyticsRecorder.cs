using System.Text.Encodings.Web;
using System.Text.Json;
using Tallyfoss.Engine;

namespace Tallyfoss.Game;

/// <summary>
/// Where both analytics sinks deliver on the desktop: an in-memory list (shown in the state dump)
/// and one JSON object per line in <c>events.jsonl</c> in the state directory. Nothing here ever
/// throws into the game: a failing write is logged once and recording goes on in memory.
/// </summary>
public static class AnalyticsRecorder
{
    public const string MobileSink = "analytics";
    public const string EngineSink = "engine";
    public const string FileName = "events.jsonl";

    // The list is for the state dump and tests; a long session must not grow it without bound.
    public const int MaxKept = 2000;

    private static readonly List<AnalyticsRecord> s_events = new();
    private static string? s_path;
    private static bool s_writeFailed;

    private static readonly JsonSerializerOptions s_json = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>The events sent so far in this run (the latest <see cref="MaxKept"/>).</summary>
    public static IReadOnlyList<AnalyticsRecord> Events => s_events;

    /// <summary>The file events are appended to, or null while only memory records them.</summary>
    public static string? FilePath => s_path;

    /// <summary>Raised after each event is recorded.</summary>
    public static event Action<AnalyticsRecord>? Recorded;

    /// <summary>Starts appending to <c>events.jsonl</c> in <paramref name="stateDirectory"/>; null stops writing the file.</summary>
    public static void Open(string? stateDirectory)
    {
        s_writeFailed = false;
        s_path = string.IsNullOrEmpty(stateDirectory) ? null : Path.Combine(stateDirectory, FileName);
    }

    public static void Clear() => s_events.Clear();

    /// <summary>Records one event; never throws.</summary>
    public static void Record(string sink, string name, IEnumerable<KeyValuePair<string, object>>? parameters)
    {
        try
        {
            var rec = new AnalyticsRecord { time = Math.Round(Time.timeAsDouble, 4), sink = sink, name = name ?? "" };
            if (parameters != null)
                foreach (var (k, v) in parameters)
                    if (k != null && v != null) rec.parameters[k] = v;
            s_events.Add(rec);
            if (s_events.Count > MaxKept) s_events.RemoveRange(0, s_events.Count - MaxKept);
            Append(rec);
            Recorded?.Invoke(rec);
        }
        catch (Exception e)
        {
            Log.Caught(e, "recording the analytics event " + name);
        }
    }

    /// <summary>The line written to the file for one event.</summary>
    public static string ToJsonLine(AnalyticsRecord rec)
    {
        var o = new Dictionary<string, object>
        {
            ["time"] = rec.time,
            ["sink"] = rec.sink,
            ["name"] = rec.name,
            ["parameters"] = rec.parameters,
        };
        return JsonSerializer.Serialize(o, s_json);
    }

    private static void Append(AnalyticsRecord rec)
    {
        if (s_path == null || s_writeFailed) return;
        try
        {
            var dir = Path.GetDirectoryName(s_path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            File.AppendAllText(s_path, ToJsonLine(rec) + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            s_writeFailed = true;
            Log.Warning($"analytics: cannot write {s_path}: {e.Message}; events are kept in memory only");
        }
    }
}
