using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tallyfoss.Engine.Storage;

namespace Tallyfoss.Game;

/// <summary>
/// The levels a player made: files of the content/levels format in the data folder's <c>levels/</c>
/// (<c>$XDG_DATA_HOME/tallyfoss/levels/</c>), each beside its winning script (<c>NAME.win.txt</c>) once proven, and the
/// best stars won on each in <c>stars.json</c>. Every write is atomic; a file that cannot be read is listed as such and
/// left alone. They give no coins and open no worlds: their stars are kept here, apart from the game's progress.
/// </summary>
public sealed class UserLevels
{
    public const string StarsFile = "stars.json";

    public string Folder { get; }

    public UserLevels(string folder) => Folder = folder;

    /// <summary>The player's levels folder under the game's data folder.</summary>
    public static UserLevels OfThisRun() => new(Path.Combine(Engine.Application.persistentDataPath, "levels"));

    /// <summary>One level on the list: its file name (without folder), the name inside, its stars, and the fault when it cannot be read.</summary>
    public sealed record Entry(string File, string Name, int Stars, bool Proven, string? Fault);

    public List<Entry> List()
    {
        var entries = new List<Entry>();
        if (!Directory.Exists(Folder)) return entries;
        var stars = ReadStars();
        var kinds = LevelKinds.Load();
        foreach (var path in Directory.EnumerateFiles(Folder, "*.json").Order(StringComparer.Ordinal))
        {
            var file = Path.GetFileName(path);
            if (file == StarsFile || file.StartsWith('.')) continue;
            stars.TryGetValue(file, out int s);
            bool proven = File.Exists(ScriptPath(file));
            try { entries.Add(new Entry(file, LevelFile.Read(path, kinds).Name, s, proven, null)); }
            catch (FormatException e) { entries.Add(new Entry(file, Path.GetFileNameWithoutExtension(file), s, proven, e.Message)); }
        }
        return entries;
    }

    public string PathOf(string file) => Path.Combine(Folder, Checked(file));

    public string ScriptPath(string file) => Path.Combine(Folder, Path.GetFileNameWithoutExtension(Checked(file)) + ".win.txt");

    /// <summary>Saves a level under a file (a new one named after the level when null), with its winning script when given; the file name.</summary>
    public string Save(LevelDocument level, string? file = null, string? winningScript = null)
    {
        file ??= FreeFile(level.Name);
        AtomicFile.WriteAllText(PathOf(file), level.ToJson());
        if (winningScript != null) AtomicFile.WriteAllText(ScriptPath(file), winningScript);
        else if (File.Exists(ScriptPath(file))) File.Delete(ScriptPath(file)); // a changed level is no longer proven
        return file;
    }

    public string Read(string file) => File.ReadAllText(PathOf(file));

    /// <summary>Gives a level a new name, inside the file and as its file name; the new file name.</summary>
    public string Rename(string file, string name, LevelKinds kinds)
    {
        var doc = new LevelDocument(new PieceShapes(kinds));
        doc.Load(Read(file), PathOf(file));
        doc.Name = name.Trim().Length > 0 ? name.Trim() : doc.Name;
        var script = File.Exists(ScriptPath(file)) ? File.ReadAllText(ScriptPath(file)) : null;
        var stars = ReadStars();
        string next = FreeFile(doc.Name, except: file);
        AtomicFile.WriteAllText(PathOf(next), doc.ToJson());
        if (script != null) AtomicFile.WriteAllText(ScriptPath(next), script);
        if (next != file) Delete(file);
        if (stars.TryGetValue(file, out int s)) { stars.Remove(file); stars[next] = s; WriteStars(stars); }
        return next;
    }

    public void Delete(string file)
    {
        File.Delete(PathOf(file));
        File.Delete(ScriptPath(file));
        var stars = ReadStars();
        if (stars.Remove(file)) WriteStars(stars);
    }

    /// <summary>Copies a level file in, when the loader takes it; the new file name. Throws <see cref="FormatException"/> naming the fault.</summary>
    public string Import(string path, LevelKinds kinds)
    {
        var level = LevelFile.Read(path, kinds);
        string file = FreeFile(level.Name.Length > 0 ? level.Name : Path.GetFileNameWithoutExtension(path));
        AtomicFile.WriteAllText(PathOf(file), File.ReadAllText(path));
        return file;
    }

    /// <summary>Writes a level (and its winning script, when proven) to a file outside the folder.</summary>
    public void Export(string file, string path)
    {
        AtomicFile.WriteAllText(path, Read(file));
        if (File.Exists(ScriptPath(file)))
            AtomicFile.WriteAllText(Path.Combine(Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".", Path.GetFileNameWithoutExtension(path) + ".win.txt"), File.ReadAllText(ScriptPath(file)));
    }

    /// <summary>Keeps the best stars won on a level (they never go down).</summary>
    public void RecordStars(string file, int stars)
    {
        var all = ReadStars();
        if (all.TryGetValue(file, out int had) && had >= stars) return;
        all[file] = Math.Clamp(stars, 0, 3);
        WriteStars(all);
    }

    private Dictionary<string, int> ReadStars()
    {
        var result = new Dictionary<string, int>(StringComparer.Ordinal);
        var path = Path.Combine(Folder, StarsFile);
        try
        {
            if (File.Exists(path) && JsonNode.Parse(File.ReadAllText(path)) is JsonObject o)
                foreach (var (k, v) in o)
                    if (v is JsonValue n && n.TryGetValue(out int s)) result[k] = Math.Clamp(s, 0, 3);
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            Engine.Log.Warning($"my levels: reading {path}: {e}");
        }
        return result;
    }

    private void WriteStars(Dictionary<string, int> stars)
    {
        var o = new JsonObject();
        foreach (var (k, v) in stars.OrderBy(p => p.Key, StringComparer.Ordinal)) o[k] = v;
        AtomicFile.WriteAllText(Path.Combine(Folder, StarsFile), o.ToJsonString() + "\n");
    }

    /// <summary>A file name made of the level's name (letters, digits, dashes) not taken yet.</summary>
    public string FreeFile(string name, string? except = null)
    {
        var sb = new StringBuilder();
        foreach (char c in name.Trim().ToLowerInvariant())
            sb.Append(char.IsLetterOrDigit(c) ? c : sb.Length > 0 && sb[^1] != '-' ? '-' : "");
        string stem = sb.ToString().Trim('-');
        if (stem.Length == 0) stem = "level";
        if (stem.Length > 60) stem = stem[..60];
        for (int n = 1; ; n++)
        {
            string file = n == 1 ? stem + ".json" : stem + "-" + n.ToString(CultureInfo.InvariantCulture) + ".json";
            if (file == except || !File.Exists(Path.Combine(Folder, file))) return file;
        }
    }

    /// <summary>A file name of this folder, never a path leading out of it.</summary>
    private static string Checked(string file)
    {
        if (file.Length == 0 || file != Path.GetFileName(file) || file.StartsWith('.') || !file.EndsWith(".json", StringComparison.Ordinal))
            throw new ArgumentException($"'{file}' is not a level file name", nameof(file));
        return file;
    }
}
