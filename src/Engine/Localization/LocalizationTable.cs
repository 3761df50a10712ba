using System.Text;
using System.Text.Json;

namespace Tallyfoss.Engine.Localization;

/// <summary>
/// Texts by key in several languages, read from our JSON tables (see content/texts/README.md):
/// <code>{ "Menu.Play": { "English": "Play", "French": "Jouer", ... }, ... }</code>
/// A lookup answers in the current language, falls back to English, and finally to the key itself.
/// Broken files never throw: every entry read before or around a fault is kept and each fault is
/// listed in <see cref="Problems"/> with the file, line and key.
/// </summary>
public sealed class LocalizationTable
{
    public const string English = "English";

    private static readonly JsonReaderOptions ReaderOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private readonly Dictionary<string, Dictionary<string, string>> _texts = new(StringComparer.Ordinal);
    private readonly List<string> _languages = [];
    private readonly List<string> _problems = [];
    private readonly Dictionary<string, string> _seenIn = new(StringComparer.Ordinal); // key -> file it came from
    private string _current = English;

    /// <summary>Raised after every <see cref="SetLanguage"/>; texts on screen look themselves up again.</summary>
    public event Action? LanguageChanged;

    /// <summary>The language lookups answer in.</summary>
    public string CurrentLanguage => _current;

    /// <summary>Every language that appears in the loaded files, English first, then in order of appearance.</summary>
    public IReadOnlyList<string> Languages => _languages;

    /// <summary>Every key loaded, in no particular order.</summary>
    public IEnumerable<string> Keys => _texts.Keys;

    /// <summary>Faults found while loading, one readable line each ("file:line: ...").</summary>
    public IReadOnlyList<string> Problems => _problems;

    /// <summary>Reads every file given; later files override texts of earlier ones.</summary>
    public static LocalizationTable FromFiles(params string[] paths)
    {
        var table = new LocalizationTable();
        foreach (var p in paths) table.LoadFile(p);
        return table;
    }

    /// <summary>Reads every *.json file of a folder, in name order.</summary>
    public static LocalizationTable FromDirectory(string directory)
    {
        var table = new LocalizationTable();
        if (!Directory.Exists(directory))
        {
            table._problems.Add($"{directory}: text folder not found");
            return table;
        }
        foreach (var p in Directory.GetFiles(directory, "*.json").OrderBy(p => p, StringComparer.Ordinal))
            table.LoadFile(p);
        return table;
    }

    /// <summary>Adds the texts of one file. Returns false if anything in it was wrong (see <see cref="Problems"/>).</summary>
    public bool LoadFile(string path)
    {
        byte[] bytes;
        try
        {
            bytes = Storage.RegularFile.ReadAll(path, 16 << 20);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            _problems.Add($"{path}: cannot read text table: {e.Message}");
            return false;
        }
        return LoadJson(bytes, path);
    }

    /// <summary>Adds the texts of a table held in memory; <paramref name="sourceName"/> names it in problem reports.</summary>
    public bool LoadJson(string json, string sourceName) => LoadJson(Encoding.UTF8.GetBytes(json), sourceName);

    private bool LoadJson(ReadOnlySpan<byte> bytes, string source)
    {
        // Skip a UTF-8 byte order mark, which editors on some systems like to write.
        if (bytes.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) bytes = bytes[3..];
        int before = _problems.Count;
        var reader = new Utf8JsonReader(bytes, ReaderOptions);
        string? key = null;
        if (bytes.Trim(" \t\r\n"u8).IsEmpty)
        {
            Problem(source, 1, null, "file is empty");
            return false;
        }
        try
        {
            reader.Read();
            if (reader.TokenType != JsonTokenType.StartObject)
            {
                Problem(source, Line(bytes, reader), null, "a text table must be one JSON object of keys");
                return false;
            }
            while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
            {
                key = reader.GetString() ?? "";
                int keyLine = Line(bytes, reader);
                reader.Read();
                if (reader.TokenType != JsonTokenType.StartObject)
                {
                    Problem(source, keyLine, key, "expected { \"Language\": \"text\", ... }");
                    reader.Skip();
                    continue;
                }
                if (key.Length == 0) Problem(source, keyLine, key, "empty key");
                if (_texts.ContainsKey(key) && _seenIn.TryGetValue(key, out var first) && first == source)
                    Problem(source, keyLine, key, "key appears twice; the later one wins");
                _seenIn[key] = source;

                while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
                {
                    string lang = reader.GetString() ?? "";
                    int langLine = Line(bytes, reader);
                    reader.Read();
                    if (reader.TokenType != JsonTokenType.String)
                    {
                        Problem(source, langLine, key, $"text for {lang} is not a string");
                        reader.Skip();
                        continue;
                    }
                    if (key.Length == 0) continue;
                    Add(key, lang, reader.GetString() ?? "");
                }
                key = null;
            }
        }
        catch (JsonException e)
        {
            // The reader counts lines from 0; people count from 1.
            long line = (e.LineNumber ?? 0) + 1;
            Problem(source, line, key, "not valid JSON (" + Trim(e.Message) + "); texts after this point are missing");
        }
        return _problems.Count == before;
    }

    private void Add(string key, string lang, string text)
    {
        if (!_texts.TryGetValue(key, out var byLang))
            _texts[key] = byLang = new Dictionary<string, string>(StringComparer.Ordinal);
        byLang[lang] = text;
        if (!_languages.Contains(lang))
        {
            if (lang == English) _languages.Insert(0, lang);
            else _languages.Add(lang);
        }
    }

    private static string Trim(string message)
    {
        int cut = message.IndexOf(" LineNumber", StringComparison.Ordinal);
        return (cut > 0 ? message[..cut] : message).TrimEnd(' ', '.');
    }

    private static int Line(ReadOnlySpan<byte> bytes, Utf8JsonReader reader)
    {
        int end = (int)Math.Min(reader.TokenStartIndex, bytes.Length);
        return bytes[..end].Count((byte)'\n') + 1;
    }

    private void Problem(string source, long line, string? key, string what) =>
        _problems.Add(key is null ? $"{source}:{line}: {what}" : $"{source}:{line}: key \"{key}\": {what}");

    /// <summary>Switches the language lookups answer in and raises <see cref="LanguageChanged"/>.
    /// A language the table does not hold is accepted; its lookups fall back to English.</summary>
    public void SetLanguage(string language)
    {
        _current = language;
        LanguageChanged?.Invoke();
    }

    /// <summary>The text of <paramref name="key"/> in the current language, else in English, else the key itself.</summary>
    public string Get(string key) => Get(key, _current);

    /// <summary>The text of <paramref name="key"/> in <paramref name="language"/>, else in English, else the key itself.</summary>
    public string Get(string key, string language)
    {
        if (_texts.TryGetValue(key, out var byLang))
        {
            if (byLang.TryGetValue(language, out var text)) return text;
            if (byLang.TryGetValue(English, out text)) return text;
        }
        return key;
    }

    /// <summary>True if the key has a text in <paramref name="language"/> itself (no fallback).</summary>
    public bool Has(string key, string language) =>
        _texts.TryGetValue(key, out var byLang) && byLang.ContainsKey(language);

    /// <summary>Every text of every key and language, for tools such as the font subsetter.</summary>
    public IEnumerable<string> AllTexts() => _texts.Values.SelectMany(d => d.Values);
}
