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
    public sealed record Entry(string File, string Name, int Stars, bool Proven, string? Fault)
    {
        /// <summary>A level the loader refuses that is still a level being made (no bottle yet, say): the editor opens it.</summary>
        public bool InProgress { get; init; }
    }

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
            catch (FormatException e)
            {
                var doc = new LevelDocument(new PieceShapes(kinds));
                try { doc.Load(Read(file), path); }
                catch (Exception again) when (again is FormatException or IOException or UnauthorizedAccessException)
                {
                    entries.Add(new Entry(file, Path.GetFileNameWithoutExtension(file), s, proven, e.Message));
                    continue;
                }
                entries.Add(new Entry(file, doc.Name, s, proven, e.Message) { InProgress = true });
            }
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

    /// <summary>A level file's text, read as the loader reads: only a regular file, only up to its size.</summary>
    public string Read(string file) => Engine.Storage.RegularFile.ReadAllText(PathOf(file), LevelFile.MaxFileBytes);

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

    /// <summary>
    /// Copies a level file in when the loader takes it, exactly as it was read; the new file name. Throws
    /// <see cref="FormatException"/> listing every fault of the file (one a line), or <see cref="IOException"/> when the
    /// path is no level file to read (a folder, a pipe or device, too large); nothing in the folder changes then.
    /// </summary>
    public string Import(string path, LevelKinds kinds)
    {
        var (text, issues) = ReadOutside(path, kinds);
        if (issues.Count > 0) throw new FormatException(string.Join("\n", issues));
        var name = LevelFile.Parse(text, path, kinds).Name;
        string file = FreeFile(name.Trim().Length > 0 ? name : Path.GetFileNameWithoutExtension(path));
        AtomicFile.WriteAllText(PathOf(file), text);
        return file;
    }

    /// <summary>
    /// A level file from outside the folder and every fault the loader finds in it (empty: it loads). Only a regular
    /// file up to the loader's size is read: a pipe would block the game, a device never ends.
    /// </summary>
    public static (string text, List<LevelIssue> issues) ReadOutside(string path, LevelKinds kinds)
    {
        if (Directory.Exists(path)) throw new IOException(Say("Editor.PathIsFolder", path));
        if (Engine.Storage.RegularFile.IsSpecial(path)) throw new IOException(Say("Editor.PathSpecial", path));
        if (!File.Exists(path)) throw new FileNotFoundException(Say("Editor.PathMissing", path), path);
        if (new FileInfo(path).Length > LevelFile.MaxFileBytes) throw new IOException(Say("Editor.PathTooLarge", path, (LevelFile.MaxFileBytes >> 20).ToString(CultureInfo.InvariantCulture)));
        byte[] bytes = Engine.Storage.RegularFile.ReadAll(path, LevelFile.MaxFileBytes);
        int start = bytes.AsSpan().StartsWith("\uFEFF"u8) ? 3 : 0;
        string text;
        try { text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes, start, bytes.Length - start); }
        catch (DecoderFallbackException) { return ("", new List<LevelIssue> { new("", 0, -1, "not UTF-8 text") }); }
        return (text, LevelValidator.Check(text, kinds, out _));
    }

    /// <summary>Writes a level (and its winning script, when proven) to a file outside the folder.</summary>
    public void Export(string file, string path) => ExportText(Read(file), File.Exists(ScriptPath(file)) ? File.ReadAllText(ScriptPath(file)) : null, path);

    /// <summary>
    /// Writes a level's text to a file outside the folder, atomically, with its winning script beside it
    /// (<c>NAME.win.txt</c>) when given; a script left there from an earlier export of another level is removed, since it
    /// no longer wins this one. Throws <see cref="IOException"/> when the path is no place for a level file.
    /// </summary>
    public static void ExportText(string text, string? winningScript, string path)
    {
        if (TargetProblem(path) is string problem) throw new IOException(problem);
        AtomicFile.WriteAllText(path, text);
        var script = ScriptBeside(path);
        if (winningScript != null) AtomicFile.WriteAllText(script, winningScript);
        else if (File.Exists(script) && !Engine.Storage.RegularFile.IsSpecial(script)) File.Delete(script);
    }

    /// <summary>Where a level file's winning script goes: beside it, <c>NAME.win.txt</c>.</summary>
    public static string ScriptBeside(string path)
        => Path.Combine(Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".", Path.GetFileNameWithoutExtension(path) + ".win.txt");

    /// <summary>Most bytes of a path the system takes (Linux's PATH_MAX) and of one name in it.</summary>
    public const int MaxPathBytes = 4096, MaxNameBytes = 255;

    /// <summary>Why a level file cannot be written at a path (null: it can be tried): a folder, a pipe or device, a path too long.</summary>
    public static string? TargetProblem(string path)
    {
        if (path.Trim().Length == 0) return Say("Editor.PathEmpty", path);
        if (path.Any(char.IsControl)) return Say("Editor.PathControl", path);
        if (Encoding.UTF8.GetByteCount(path) >= MaxPathBytes || Encoding.UTF8.GetByteCount(Path.GetFileName(path)) > MaxNameBytes) return Say("Editor.PathTooLong", path);
        if (Path.GetFileName(path).Length == 0 || Directory.Exists(path)) return Say("Editor.PathIsFolder", path);
        if (Engine.Storage.RegularFile.IsSpecial(path)) return Say("Editor.PathSpecial", path);
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder != null && File.Exists(folder)) return Say("Editor.FolderIsFile", path);
        return null;
    }

    /// <summary>A text of the game's table with its blanks ({0}, {1}) filled.</summary>
    internal static string Say(string key, params string[] values)
    {
        var text = GameTexts.Get(key);
        for (int i = 0; i < values.Length; i++) text = text.Replace("{" + i.ToString(CultureInfo.InvariantCulture) + "}", values[i], StringComparison.Ordinal);
        return text;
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

    /// <summary>Longest file name stem made of a level's name (a name in CJK letters stays well under the system's 255 bytes).</summary>
    public const int MaxStem = 60;

    private static readonly HashSet<string> ReservedStems = new(StringComparer.OrdinalIgnoreCase)
    {
        "con", "prn", "aux", "nul", "com1", "com2", "com3", "com4", "com5", "com6", "com7", "com8", "com9",
        "lpt1", "lpt2", "lpt3", "lpt4", "lpt5", "lpt6", "lpt7", "lpt8", "lpt9",
    };

    /// <summary>
    /// A file name made of the level's name (letters and digits, every other run of characters one dash: no separator,
    /// dot or control character survives) not taken yet by a level or a winning script left behind; the name itself is
    /// kept inside the file as typed.
    /// </summary>
    public string FreeFile(string name, string? except = null)
    {
        var sb = new StringBuilder();
        foreach (char c in name.Trim().ToLowerInvariant())
            sb.Append(char.IsLetterOrDigit(c) ? c : sb.Length > 0 && sb[^1] != '-' ? '-' : "");
        string stem = sb.ToString().Trim('-');
        if (stem.Length == 0) stem = "level";
        if (stem.Length > MaxStem) stem = stem[..MaxStem].TrimEnd('-');
        // names a Windows folder cannot hold, should the folder ever be copied there
        if (ReservedStems.Contains(stem)) stem += "-level";
        for (int n = 1; ; n++)
        {
            string file = n == 1 ? stem + ".json" : stem + "-" + n.ToString(CultureInfo.InvariantCulture) + ".json";
            if (file == except) return file;
            if (!File.Exists(Path.Combine(Folder, file)) && !File.Exists(ScriptPath(file))) return file;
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
