using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Tallyfoss.Engine.Storage;

/// <summary>
/// The game's persistent settings: 32-bit integers and strings by key, kept in memory and saved to
/// <c>settings.json</c> in the data directory as one JSON object (keys in ordinal order, so the file
/// diffs cleanly).
/// <para>
/// Setters only mark the store dirty. <see cref="EndFrame"/>, called once per frame by the frame
/// loop, saves at most once per frame; <see cref="Flush"/> saves at once (normal exit). Every save
/// writes a temporary file in the same directory, forces it to disk and renames it over the old
/// file, so an interrupted save leaves either the previous or the new file, never a torn one.
/// </para>
/// <para>
/// A file that cannot be read is renamed aside (<c>settings.json.corrupt-&lt;UTC time&gt;</c>, never
/// deleted), one warning names it, and the store starts from the defaults. A file that reads but for
/// some values the store cannot hold (a fraction, a list) keeps every other key: a copy of the file as
/// it was goes aside and each such key is named (<see cref="SetAsideKeys"/>). Failed saves are warned
/// about once and retried; play goes on either way. A settings file that is a link is saved through it.
/// </para>
/// </summary>
public sealed class SettingsStore : ISettings
{
    public const string FileName = "settings.json";

    // After a failed save the frame loop retries this often rather than every frame.
    private const long RetryIntervalMs = 1000;

    private static readonly JsonReaderOptions ReadOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    // The file is never embedded in a web page, so keep non-ASCII text and Base64's '+' readable.
    // Made on the first save: the encoder's tables cost the start of every run otherwise.
    private static JsonWriterOptions WriteOptions => new()
    {
        Indented = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    private readonly Action<string>? _warn;

    // The unreadable file could not be moved aside: never overwrite it.
    private bool _saveBlocked;
    private bool _saveFailing;
    private long _lastFailedSaveMs;

    /// <summary>Opens the store of <paramref name="dataDirectory"/>; the directory is created on the first save.</summary>
    /// <param name="warn">Receives one line per problem (unreadable file, failed save); null drops them.</param>
    public SettingsStore(string dataDirectory, Action<string>? warn = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataDirectory);
        DataDirectory = Path.GetFullPath(dataDirectory);
        FilePath = Path.Combine(DataDirectory, FileName);
        _warn = warn;
        Load();
    }

    public string DataDirectory { get; }

    public string FilePath { get; }

    /// <summary>True while there are changes not yet saved.</summary>
    public bool IsDirty { get; private set; }

    /// <summary>True from a failed save until a save succeeds again.</summary>
    public bool SaveFailing => _saveFailing;

    /// <summary>Raised when saving starts failing (false) and when it works again (true).</summary>
    public event Action<bool>? SaveStateChanged;

    /// <summary>Saves completed by this instance.</summary>
    public int SaveCount { get; private set; }

    /// <summary>All keys, in ordinal order.</summary>
    public IReadOnlyList<string> Keys
    {
        get
        {
            var keys = new List<string>(_ints.Count + _strings.Count);
            keys.AddRange(_ints.Keys);
            keys.AddRange(_strings.Keys);
            keys.Sort(StringComparer.Ordinal);
            return keys;
        }
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _ints.ContainsKey(key) || _strings.ContainsKey(key);
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_ints.TryGetValue(key, out int value)) return value;
        if (!_strings.TryGetValue(key, out string? text)) return defaultValue;
        // a hand edit or another tool may quote a number: it still means the number
        if (TryReadNumber(text, out int number)) return number;
        // text where a number belongs reads as the default, and the next change of the key overwrites it:
        // keep a copy aside first and say so (once); the key itself stays until the game writes it
        if (!_setAside.Contains(key)) SetAside(key, System.Text.Json.Nodes.JsonValue.Create(text).ToJsonString(), "text where a number belongs");
        return defaultValue;
    }

    /// <summary>A 32-bit integer written as text (<c>"1234"</c>, <c>" -5 "</c>), in the invariant culture.</summary>
    public static bool TryReadNumber(string text, out int number) =>
        int.TryParse(text.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out number);

    /// <summary>Keys whose stored value could not be read (this run's load and reads), in the order found; each kept aside.</summary>
    public IReadOnlyList<string> SetAsideKeys => _setAside;

    /// <summary>Raised with the key when a value read later is found unreadable and kept aside (the load's are in <see cref="SetAsideKeys"/>).</summary>
    public event Action<string>? ValueSetAside;

    private readonly List<string> _setAside = new();

    private void SetAside(string key, string valueJson, string reason)
    {
        string? kept = KeepAside(key, valueJson);
        _setAside.Add(key);
        _warn?.Invoke($"Settings: the value of \"{key}\" ({Clip(valueJson)}) is {reason}; "
            + (kept != null ? $"kept it in {kept} and " : "") + "read the default in its place.");
        try { ValueSetAside?.Invoke(key); }
        catch (Exception e) { _warn?.Invoke("settings: a set-aside listener failed: " + e.Message); }
    }

    private static string Clip(string text) => text.Length <= 80 ? text : text[..77] + "...";

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_ints.TryGetValue(key, out int old) && old == value)
        {
            return;
        }
        _strings.Remove(key);
        _ints[key] = value;
        IsDirty = true;
    }

    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        return _strings.TryGetValue(key, out string? value) ? value : defaultValue;
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        if (_strings.TryGetValue(key, out string? old) && old == value)
        {
            return;
        }
        _ints.Remove(key);
        _strings[key] = value;
        IsDirty = true;
    }

    /// <summary>A copy of every key with its value (a boxed <see cref="int"/> or a <see cref="string"/>), in ordinal key order.</summary>
    public IReadOnlyDictionary<string, object> Snapshot()
    {
        var snapshot = new SortedDictionary<string, object>(StringComparer.Ordinal);
        foreach (var (key, value) in _ints)
        {
            snapshot[key] = value;
        }
        foreach (var (key, value) in _strings)
        {
            snapshot[key] = value;
        }
        return snapshot;
    }

    /// <summary>The current contents exactly as a save would write them.</summary>
    public string ToJson() => System.Text.Encoding.UTF8.GetString(Serialize());

    /// <summary>Called once at the end of every frame: saves when something changed.</summary>
    public void EndFrame()
    {
        if (!IsDirty || _saveBlocked)
        {
            return;
        }
        if (_saveFailing && Environment.TickCount64 - _lastFailedSaveMs < RetryIntervalMs)
        {
            return;
        }
        Save();
    }

    /// <summary>Saves now when something changed (normal exit). Returns false when the save failed.</summary>
    public bool Flush() => !IsDirty || (!_saveBlocked && Save());

    /// <summary>The largest settings file read; anything bigger is taken as damage (the game's own is a few KB).</summary>
    public const int MaxFileBytes = 4 * 1024 * 1024;

    private void Load()
    {
        byte[] bytes;
        try
        {
            if (Directory.Exists(FilePath))
            {
                MoveAside("it is a folder");
                return;
            }
            if (!File.Exists(FilePath) && !IsLink(FilePath))
            {
                return; // first run
            }
            bytes = RegularFile.ReadAll(FilePath, MaxFileBytes);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return; // first run
        }
        catch (Exception e)
        {
            MoveAside(e.Message);
            return;
        }

        if (!TryParse(bytes, out string? reason))
        {
            MoveAside(reason);
        }
    }

    private static bool IsLink(string path)
    {
        try
        {
            return new FileInfo(path).LinkTarget != null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private bool TryParse(byte[] bytes, out string reason)
    {
        ReadOnlyMemory<byte> json = bytes;
        if (bytes.AsSpan().StartsWith("\uFEFF"u8))
        {
            json = json[3..];
        }

        var ints = new Dictionary<string, int>(StringComparer.Ordinal);
        var strings = new Dictionary<string, string>(StringComparer.Ordinal);
        var unreadable = new Dictionary<string, string>(StringComparer.Ordinal);
        try
        {
            // a forward read of the file, not a document: the same values, without building a tree at every start
            var reader = new Utf8JsonReader(json.Span, ReadOptions);
            if (!reader.Read()) throw new JsonException("the file holds no value");
            if (reader.TokenType != JsonTokenType.StartObject)
            {
                reader.Skip();
                while (reader.Read()) { } // a lone value with more text after it is not JSON at all, and is named so
                reason = "not a JSON object";
                return false;
            }
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                string key = reader.GetString()!;
                reader.Read();
                switch (reader.TokenType)
                {
                    case JsonTokenType.Number when reader.TryGetInt32(out int number):
                        strings.Remove(key);
                        ints[key] = number;
                        unreadable.Remove(key);
                        break;
                    case JsonTokenType.String:
                        ints.Remove(key);
                        strings[key] = reader.GetString()!;
                        unreadable.Remove(key);
                        break;
                    default:
                        // one value the store cannot hold (a fraction, a list, a later version's kind of value)
                        // must not cost the rest of the file: only this key is set aside
                        ints.Remove(key);
                        strings.Remove(key);
                        int start = (int)reader.TokenStartIndex;
                        reader.Skip();
                        unreadable[key] = Encoding.UTF8.GetString(json.Span[start..(int)reader.BytesConsumed]);
                        break;
                }
            }
            // the whole file must be JSON, as before: nothing but comments and blanks after the object
            while (reader.Read()) { }
        }
        catch (JsonException e)
        {
            reason = "not valid JSON: " + e.Message;
            return false;
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or FormatException)
        {
            // bytes that are not UTF-8, or an escape naming half a character: the text cannot be decoded
            reason = "text that cannot be decoded: " + e.Message;
            return false;
        }

        foreach (var (key, value) in ints)
        {
            _ints[key] = value;
        }
        foreach (var (key, value) in strings)
        {
            _strings[key] = value;
        }
        if (unreadable.Count > 0) KeepWholeFileAside(bytes, unreadable);
        reason = "";
        return true;
    }

    /// <summary>
    /// Some keys could not be read: the file as it was, byte for byte, goes aside before the next save
    /// rewrites it without them, and each key is named once.
    /// </summary>
    private void KeepWholeFileAside(byte[] bytes, Dictionary<string, string> unreadable)
    {
        string? kept = null;
        try
        {
            string aside = FreeAsideName();
            using (var stream = new FileStream(aside, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            kept = aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // without the copy the file must stay as it is: the values would be lost at the next save
            _saveBlocked = true;
            _warn?.Invoke($"Settings file {FilePath}: could not keep a copy aside ({e.Message}); will not save this session, so the file stays as it is.");
        }
        foreach (var (key, raw) in unreadable)
        {
            _setAside.Add(key);
            _warn?.Invoke($"Settings: the value of \"{key}\" ({Clip(raw)}) is neither a 32-bit integer nor a string; read the default in its place"
                + (kept != null ? $" (the whole file as it was is kept as {kept})." : "."));
        }
        if (kept != null) IsDirty = true;
    }

    private string FreeAsideName()
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string aside = FilePath + ".corrupt-" + stamp;
        for (int n = 1; File.Exists(aside) || Directory.Exists(aside) || new FileInfo(aside).LinkTarget != null; n++)
        {
            aside = FilePath + ".corrupt-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        }
        return aside;
    }

    /// <summary>
    /// Keeps one damaged value before the caller replaces it: writes <c>{ key: value }</c> (the value as
    /// JSON text) to a new <c>settings.json.corrupt-&lt;UTC time&gt;</c> file. Returns its path, or null when it
    /// could not be written (the caller still logs the value).
    /// </summary>
    public string? KeepAside(string key, string valueJson)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(valueJson);
        try
        {
            Directory.CreateDirectory(DataDirectory);
            string aside = FreeAsideName();
            using var buffer = new MemoryStream();
            using (var writer = new Utf8JsonWriter(buffer, WriteOptions))
            {
                writer.WriteStartObject();
                writer.WritePropertyName(key);
                writer.WriteRawValue(valueJson);
                writer.WriteEndObject();
            }
            buffer.WriteByte((byte)'\n');
            using (var stream = new FileStream(aside, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(buffer.ToArray());
                stream.Flush(flushToDisk: true);
            }
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or ArgumentException)
        {
            _warn?.Invoke($"Could not keep the damaged value of {key} in a file ({e.Message}).");
            return null;
        }
    }

    private void MoveAside(string reason)
    {
        string aside = FreeAsideName();

        try
        {
            if (Directory.Exists(FilePath) && new FileInfo(FilePath).LinkTarget == null) Directory.Move(FilePath, aside);
            else File.Move(FilePath, aside);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _saveBlocked = true;
            _warn?.Invoke($"Settings file {FilePath} could not be read ({reason}) nor moved aside ({e.Message}); "
                + "started from the defaults and will not save this session, so the file stays as it is.");
            return;
        }
        _warn?.Invoke($"Settings file {FilePath} could not be read ({reason}); kept it as {aside} and started from the defaults.");
    }

    /// <summary>
    /// Where a save goes: the file itself, or, when settings.json is a link (a player who keeps it in a
    /// synced folder), the file at the end of the link, so the link stays. A link that cannot be followed
    /// (a loop) fails the save rather than being replaced by a plain file.
    /// </summary>
    private string SaveTarget()
    {
        var info = new FileInfo(FilePath);
        if (info.LinkTarget == null) return FilePath;
        return info.ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? FilePath;
    }

    private bool Save()
    {
        string temp = FilePath + ".tmp";
        try
        {
            Directory.CreateDirectory(DataDirectory);
            string target = SaveTarget();
            // beside the file it replaces: a rename only replaces atomically within one file system
            temp = target + ".tmp";
            byte[] data = Serialize();
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(data);
                stream.Flush(flushToDisk: true);
            }
            // rename(2): atomic replacement; the data is already on disk, so after a crash the
            // name points at either the old or the new complete file.
            File.Move(temp, target, overwrite: true);
            // the new name lives in the directory: force it to disk too, or a power loss can bring back the old file
            DirectorySync.Flush(Path.GetDirectoryName(target) ?? DataDirectory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temp);
            if (!_saveFailing)
            {
                _warn?.Invoke($"Could not save settings to {FilePath} ({e.Message}); will keep trying.");
                _saveFailing = true;
                RaiseSaveStateChanged(false);
            }
            _lastFailedSaveMs = Environment.TickCount64;
            return false;
        }

        if (_saveFailing)
        {
            _saveFailing = false;
            _warn?.Invoke($"Settings saved to {FilePath} again.");
            RaiseSaveStateChanged(true);
        }
        IsDirty = false;
        SaveCount++;
        return true;
    }

    private byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, WriteOptions))
        {
            writer.WriteStartObject();
            foreach (string key in Keys)
            {
                if (_ints.TryGetValue(key, out int number))
                {
                    writer.WriteNumber(key, number);
                }
                else
                {
                    writer.WriteString(key, _strings[key]);
                }
            }
            writer.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    private void RaiseSaveStateChanged(bool working)
    {
        try
        {
            SaveStateChanged?.Invoke(working);
        }
        catch (Exception e)
        {
            _warn?.Invoke("settings: a save listener failed: " + e.Message);
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
