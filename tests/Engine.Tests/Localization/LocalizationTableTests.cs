/*
 * Tests the text table behind the game's translations, first on small inline JSON and then on the
 * files that ship. LoadJson merges a file into the table, returns false when anything in it was
 * wrong and lists the details in Problems. Get reads one text, in the language chosen by
 * SetLanguage or in one named by the caller, and always falls back instead of failing. That is why
 * the check of the shipped files asks Has for each language as well.
 */
using Tallyfoss.Engine.Localization;

namespace Tallyfoss.Engine.Tests.Localization;

public class LocalizationTableTests
{
    /// <summary>
    /// Order matters: the shipped table's Languages is compared with this list as a sequence,
    /// English first and the rest by alphabet.
    /// </summary>
    private static readonly string[] AllLanguages =
    [
        "English", "Arabic", "Chinese", "Dutch", "French", "German", "Italian", "Japanese",
        "Polish", "Portuguese", "Russian", "Spanish", "Turkish", "Vietnamese",
    ];

    /// <summary>
    /// The comment and the trailing commas are part of the test, as the loader has to accept both.
    /// Only.French has no English text, so it can reach the last fallback, the key itself.
    /// </summary>
    private const string Fixture = """
        {
          // translators may leave notes
          "Menu.Play": { "English": "Play", "French": "Jouer" },
          "Menu.Store": { "English": "Store" },
          "Only.French": { "French": "Seulement" },
        }
        """;

    [Fact]
    public void Lookup_falls_back_to_English_then_to_the_key()
    {
        var table = new LocalizationTable();
        Assert.True(table.LoadJson(Fixture, "fixture.json"));
        table.SetLanguage("French");

        Assert.Equal("Jouer", table.Get("Menu.Play"));
        Assert.Equal("Store", table.Get("Menu.Store"));          // no French text
        Assert.Equal("Missing.Key", table.Get("Missing.Key"));  // no such key
        // The French text is not used although it exists: the fallback goes from the language
        // asked for to English to the key, never to some other language.
        Assert.Equal("Only.French", table.Get("Only.French", "German")); // neither language nor English
        Assert.Equal("Play", table.Get("Menu.Play", "Klingon"));
        // Only languages found in the loaded texts are listed; asking for German or Klingon adds
        // none.
        Assert.Equal(["English", "French"], table.Languages);
    }

    [Fact]
    public void Setting_the_language_notifies_every_subscriber_each_time()
    {
        var table = new LocalizationTable();
        table.LoadJson(Fixture, "fixture.json");
        var seen = new List<string>();
        // The handler reads a text, so the test also proves that the new language is in force
        // before the event is raised. Setting French a second time must notify again.
        table.LanguageChanged += () => seen.Add(table.Get("Menu.Play"));

        table.SetLanguage("French");
        table.SetLanguage("French");
        table.SetLanguage("English");

        Assert.Equal(["Jouer", "Jouer", "Play"], seen);
    }

    [Fact]
    public void Later_files_override_earlier_texts()
    {
        var table = new LocalizationTable();
        table.LoadJson(Fixture, "a.json");
        // Files merge per key and language: this one replaces the French text and leaves the
        // English one from a.json in place.
        table.LoadJson("""{ "Menu.Play": { "French": "Jouons" } }""", "b.json");
        Assert.Equal("Jouons", table.Get("Menu.Play", "French"));
        Assert.Equal("Play", table.Get("Menu.Play", "English"));
    }

    /// <summary>
    /// A syntax error ends the reading, but what came before it stays: in the first case B keeps
    /// its English text and C is lost. A wrong type costs only its own entry: in the second case A
    /// keeps its French text, B is dropped and C still loads. The number in each problem is the
    /// line in the file, counted from 1.
    /// </summary>
    public static TheoryData<string, string, string[], string[]> Malformed => new()
    {
        // json, expected fragment of the problem, keys still loaded, keys lost
        {
            "{\n  \"A\": { \"English\": \"a\" },\n  \"B\": { \"English\": \"b\" \"French\": \"x\" },\n  \"C\": { \"English\": \"c\" }\n}",
            "bad.json:3: key \"B\": not valid JSON", ["A", "B"], ["C"]
        },
        {
            "{\n  \"A\": { \"English\": 5, \"French\": \"a\" },\n  \"B\": [\"b\"],\n  \"C\": { \"English\": \"c\" }\n}",
            "bad.json:2: key \"A\": text for English is not a string", ["A", "C"], ["B"]
        },
        { "[ \"not\", \"a\", \"table\" ]", "bad.json:1: a text table must be one JSON object", [], [] },
        { "", "bad.json:1: file is empty", [], [] },
        {
            "{\n  \"A\": { \"English\": \"a\" },\n  \"A\": { \"English\": \"again\" }\n}",
            "bad.json:3: key \"A\": key appears twice", ["A"], []
        },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void A_malformed_file_is_reported_and_loads_what_it_can(string json, string problem, string[] kept, string[] lost)
    {
        var table = new LocalizationTable();
        // False means that something was wrong, not that nothing was loaded; the kept keys below
        // are in the table all the same.
        Assert.False(table.LoadJson(json, "bad.json"));
        Assert.Contains(table.Problems, p => p.StartsWith(problem, StringComparison.Ordinal));
        Assert.Equal(kept.Order(), table.Keys.Order());
        Assert.All(lost, key => Assert.DoesNotContain(key, table.Keys));
    }

    [Fact]
    public void A_missing_file_is_a_problem_not_a_crash()
    {
        var path = Path.Combine(Path.GetTempPath(), "tallyfoss-no-such-table.json");
        var table = LocalizationTable.FromFiles(path);
        Assert.Single(table.Problems);
        Assert.StartsWith(path + ": cannot read text table", table.Problems[0]);
        // The table stays usable without any file: each lookup ends at the key.
        Assert.Equal("Menu.Play", table.Get("Menu.Play"));
    }

    [Fact]
    public void Shipped_table_is_complete_in_every_language()
    {
        var table = LocalizationTable.FromDirectory(RepoFiles.Path("content/texts"));
        Assert.Empty(table.Problems);
        Assert.Equal(AllLanguages, table.Languages);

        var keys = table.Keys.ToList();
        string[] required = ["Select.text", "Worldlock_popupClue1", "Worldlock_popupClue4", "WorldsPanel_name0", "WorldsPanel_name4"];
        Assert.All(required, k => Assert.Contains(k, keys));
        foreach (var key in keys)
        {
            foreach (var lang in AllLanguages)
            {
                // Get would hide a gap by returning the English text or the key, so the language
                // itself is checked first.
                Assert.True(table.Has(key, lang), $"{key} has no {lang} text");
                var text = table.Get(key, lang);
                Assert.False(string.IsNullOrWhiteSpace(text), $"{key} is empty in {lang}");
                if (key.StartsWith("Worldlock_popupClue", StringComparison.Ordinal))
                    Assert.True(text.Count(c => c == '_') == 1, $"{key} in {lang} needs exactly one _ for the star count");
            }
        }
        Assert.Equal("Seviye Temizlendi", table.Get("Builtin.HowToPlay", "Turkish"));
        // The space at the end belongs to the text, so loading must not trim it.
        Assert.Equal("How to Play ", table.Get("Builtin.HowToPlay", "English"));
    }
}
