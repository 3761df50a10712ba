using System.Globalization;
using System.Reflection;
using Tallyfoss.Engine;

namespace Tallyfoss.Game;

/// <summary>
/// A recorded attempt: a scripted-input file (the <c>--script</c> format) whose first lines are a
/// header of comments naming the level, the seed and the game version, so the file also runs as
/// an ordinary script:
/// <code>
/// # Tallyfoss replay
/// # version 1.0.0
/// # world 0
/// # level 3
/// # seed 1234
/// # now 2026-05-01T09:00:00Z
/// 0.5 down -4 -1
/// </code>
/// </summary>
public sealed class ReplayFile
{
    public const string Magic = "# Tallyfoss replay";

    public int World { get; init; }
    public int Level { get; init; }

    /// <summary>The daily level's day, for an attempt at it (a "# daily yyyy-MM-dd" line); null for a world's level.</summary>
    public DateOnly? Daily { get; init; }

    public static string DailyLine(DateOnly day) => "# daily " + day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture) + "\n";
    public int Seed { get; init; }
    public string Version { get; init; } = "";
    public DateTime? Now { get; init; }
    public InputScript Script { get; init; } = null!;

    /// <summary>The game's version as recorded in replays and crash reports.</summary>
    public static string GameVersion =>
        typeof(ReplayFile).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0]
        ?? typeof(ReplayFile).Assembly.GetName().Version?.ToString() ?? "0";

    public static string Header(int world, int level, int seed, DateTime now) =>
        $"{Magic}\n# version {GameVersion}\n# world {world}\n# level {level}\n# seed {seed}\n# now {now.ToUniversalTime():yyyy-MM-ddTHH:mm:ss.fffZ}\n";

    /// <summary>Reads a replay; anything that is not one throws <see cref="FormatException"/> with a message for the player.</summary>
    public static ReplayFile Load(string path)
    {
        string text;
        try
        {
            if (!File.Exists(path) && new FileInfo(path).LinkTarget == null) throw new FileNotFoundException("no such file", path);
            text = Engine.Storage.RegularFile.ReadAllText(path, MaxBytes);
        }
        catch (FileNotFoundException) { throw; }
        catch (IOException e) { throw new FormatException($"replay '{path}' cannot be read: {e.Message}"); }
        catch (UnauthorizedAccessException e) { throw new FormatException($"replay '{path}' cannot be read: {e.Message}"); }
        return Parse(text, path);
    }

    /// <summary>Largest replay file read (a long attempt is a few hundred kilobytes).</summary>
    public const int MaxBytes = InputScript.MaxFileBytes;

    /// <summary>
    /// The latest step a replay or a script may have: the longest countdown a level can be given (an hour, the
    /// timer's limit) and ten minutes more. A step past it would hold a run for hours of game time.
    /// </summary>
    public const double MaxAttemptSeconds = 3600 + 600;

    public static ReplayFile Parse(string text, string source = "replay")
    {
        if (text.Contains('\0')) throw new FormatException($"{source}: not a replay (binary data)");
        var lines = text.Replace("\r\n", "\n").Split('\n');
        if (lines.Length == 0 || lines[0].Trim() != Magic)
            throw new FormatException($"{source}: not a replay (its first line is not '{Magic}')");
        var fields = new Dictionary<string, string>(StringComparer.Ordinal);
        for (int i = 1; i < lines.Length && lines[i].StartsWith('#'); i++)
        {
            var parts = lines[i].TrimStart('#').Trim().Split(' ', 2, StringSplitOptions.TrimEntries);
            if (parts.Length == 2) fields[parts[0]] = parts[1];
        }
        int Need(string key)
        {
            if (!fields.TryGetValue(key, out var v)) throw new FormatException($"{source}: the header has no '{key}' line");
            if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n)) throw new FormatException($"{source}: the header's {key} '{v}' is not a whole number");
            return n;
        }
        int world = Need("world"), level = Need("level"), seed = Need("seed");
        DateTime? now = null;
        if (fields.TryGetValue("now", out var nowText))
        {
            if (!DateTime.TryParse(nowText, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var t))
                throw new FormatException($"{source}: the header's now '{nowText}' is not a date and time");
            now = DateTime.SpecifyKind(t, DateTimeKind.Utc);
        }
        DateOnly? daily = null;
        if (fields.TryGetValue("daily", out var dayText))
        {
            if (!DateOnly.TryParseExact(dayText, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var day))
                throw new FormatException($"{source}: the header's daily '{dayText}' is not a date (yyyy-MM-dd)");
            daily = day;
        }
        var script = InputScript.Parse(text, source, MaxAttemptSeconds); // names the bad line
        return new ReplayFile
        {
            World = world,
            Level = level,
            Seed = seed,
            Now = now,
            Script = script,
            Daily = daily,
            Version = fields.TryGetValue("version", out var ver) ? ver : "",
        };
    }
}
