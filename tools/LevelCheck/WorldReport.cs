using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Tallyfoss.Game;

namespace Tallyfoss.LevelCheck;

/// <summary>
/// A world's REPORT.md beside its levels, read back: the row each level had and a fingerprint of the level
/// file it was found for, so a level whose saved script still wins keeps its row (search time, trials, luck)
/// and a check of unchanged levels writes the same report again.
/// </summary>
public static class WorldReport
{
    /// <summary>Last line of a report: each level's number and the start of its file's SHA-256.</summary>
    public const string FingerprintMark = "<!-- level files:";

    private static readonly Dictionary<int, (Dictionary<int, LevelResult> rows, Dictionary<int, string> prints, string? searchLine)> s_read = new();

    public static string PathOf(int world) => Path.Combine(Path.GetDirectoryName(GameScenes.LevelPath(world, 0))!, "REPORT.md");

    public static string PicturePath(int world) => Path.Combine(Path.GetDirectoryName(GameScenes.LevelPath(world, 0))!, "difficulty.png");

    /// <summary>
    /// The row a level had in its world's report, when the level file is the one it was found for. A report
    /// without fingerprints (written before they were kept) is taken at its word where the name and balls match.
    /// </summary>
    public static LevelResult? RowFor(int world, int number, string name, int balls)
    {
        var (rows, prints, _) = Read(world);
        if (!rows.TryGetValue(number, out var row)) return null;
        if (prints.Count > 0) return prints.TryGetValue(number, out var print) && print == Fingerprint(world, number - 1) ? row : null;
        return row.BallCount == balls && name.StartsWith(row.Name.TrimEnd('…'), StringComparison.Ordinal) ? row : null;
    }

    /// <summary>Level number → the trials of its last search (any level file), for ordering a parallel check.</summary>
    public static Dictionary<int, int> Trials(int world) => Read(world).rows.ToDictionary(r => r.Key, r => r.Value.Trials);

    /// <summary>The report's "- Search: …" line as it stands, or null.</summary>
    public static string? SearchLine(int world) => Read(world).searchLine;

    public static string Fingerprint(int world, int level)
    {
        try { return Convert.ToHexStringLower(SHA256.HashData(File.ReadAllBytes(GameScenes.LevelPath(world, level))))[..12]; }
        catch (IOException) { return ""; }
    }

    public static string FingerprintLine(IEnumerable<LevelResult> results)
        => FingerprintMark + " " + string.Join(' ', results.OrderBy(r => r.Number)
               .Select(r => string.Create(CultureInfo.InvariantCulture, $"{r.Number}={Fingerprint(r.World, r.Number - 1)}"))) + " -->";

    private static (Dictionary<int, LevelResult> rows, Dictionary<int, string> prints, string? searchLine) Read(int world)
    {
        lock (s_read)
        {
            if (s_read.TryGetValue(world, out var known)) return known;
            var rows = new Dictionary<int, LevelResult>();
            var prints = new Dictionary<int, string>();
            string? searchLine = null;
            try
            {
                foreach (var line in File.ReadLines(PathOf(world)))
                {
                    if (line.StartsWith("- Search:", StringComparison.Ordinal)) searchLine = line;
                    if (line.StartsWith(FingerprintMark, StringComparison.Ordinal))
                        foreach (var pair in line[FingerprintMark.Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries))
                            if (pair.Split('=') is [var n, var h] && int.TryParse(n, CultureInfo.InvariantCulture, out int number)) prints[number] = h;
                    if (ParseRow(world, line) is { } r) rows[r.Number] = r;
                }
            }
            catch (IOException) { }
            var read = (rows, prints, searchLine);
            s_read[world] = read;
            return read;
        }
    }

    /// <summary>A table row as the checker writes it: | level | name | balls | winnable | fewest | stars | search | trials | random wins |.</summary>
    public static LevelResult? ParseRow(int world, string line)
    {
        var cells = line.Split('|');
        if (cells.Length < 11 || !int.TryParse(cells[1].Trim(), CultureInfo.InvariantCulture, out int number)) return null;
        var r = new LevelResult { World = world, Number = number, Name = cells[2].Trim() };
        if (!int.TryParse(cells[3].Trim(), CultureInfo.InvariantCulture, out int balls)) return null;
        r.BallCount = balls;
        r.Winnable = cells[4].Trim() == "yes";
        int.TryParse(cells[5].Trim(), CultureInfo.InvariantCulture, out int fewest);
        r.FewestBalls = fewest;
        int.TryParse(cells[6].Trim(), CultureInfo.InvariantCulture, out int stars);
        r.BestStars = stars;
        double.TryParse(cells[7].Trim().TrimEnd('s').Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out double seconds);
        r.Seconds = seconds;
        int.TryParse(cells[8].Trim(), CultureInfo.InvariantCulture, out int trials);
        r.Trials = trials;
        var random = cells[9].Trim().Split(' ')[0].Split('/');
        if (random.Length == 2 && int.TryParse(random[0], CultureInfo.InvariantCulture, out int wins) && int.TryParse(random[1], CultureInfo.InvariantCulture, out int samples))
        {
            r.RandomWins = wins;
            r.RandomSamples = samples;
        }
        return r;
    }

    /// <summary>Writes a file only when its bytes change, so a check that finds nothing new leaves the tree clean.</summary>
    public static bool WriteIfChanged(string path, byte[] bytes)
    {
        try
        {
            if (File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes)) return false;
        }
        catch (IOException) { }
        File.WriteAllBytes(path, bytes);
        // a report read before is stale now: a second check in the same process must read what was written
        lock (s_read)
            foreach (int world in s_read.Keys.Where(w => PathOf(w) == path).ToList()) s_read.Remove(world);
        return true;
    }

    public static bool WriteIfChanged(string path, string text) => WriteIfChanged(path, Encoding.UTF8.GetBytes(text));
}
