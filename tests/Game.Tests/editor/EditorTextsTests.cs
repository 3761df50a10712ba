using System.Text.RegularExpressions;
using Tallyfoss.Engine.Localization;

namespace Tallyfoss.Game.Tests.editor;

/// <summary>
/// The editor's and "My levels"' texts in the game's table: every key their code asks for is there in every language,
/// each translation with the blanks ({0}, {1}…) its English text has (a missing key shows as the key, a lost blank
/// drops the file name or the count from the sentence).
/// </summary>
public class EditorTextsTests
{
    private static string RepositoryRoot
    {
        get
        {
            for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "Tallyfoss.sln"))) return d.FullName;
            throw new InvalidOperationException("the tests do not run inside the repository");
        }
    }

    private static readonly string[] Languages =
    {
        "English", "Arabic", "Chinese", "Dutch", "French", "German", "Italian", "Japanese", "Polish", "Portuguese", "Russian", "Spanish", "Turkish", "Vietnamese",
    };

    [Fact]
    public void EveryKeyTheEditorAsksForIsTranslatedWithItsBlanks()
    {
        var table = LocalizationTable.FromDirectory(Path.Combine(Engine.ContentPaths.Root, "texts"));
        Assert.Empty(table.Problems);
        var sources = Directory.GetFiles(Path.Combine(RepositoryRoot, "src", "Game", "editor"), "*.cs")
            .Append(Path.Combine(RepositoryRoot, "content", "scenes", "LevelSelection.json"));
        var keys = sources.SelectMany(f => Regex.Matches(File.ReadAllText(f), "\"((?:Editor|MyLevels|Worlds)\\.[A-Za-z]+)\"").Select(m => m.Groups[1].Value))
            .ToHashSet(StringComparer.Ordinal);
        Assert.Contains("Editor.PathSpecial", keys);
        Assert.Contains("Worlds.Create", keys);
        var faults = new List<string>();
        foreach (var key in keys.Order(StringComparer.Ordinal))
        {
            var blanks = Regex.Matches(table.Get(key, "English"), @"\{\d\}").Select(m => m.Value).Order().ToList();
            foreach (var language in Languages)
            {
                if (!table.Has(key, language)) { faults.Add($"{key}: no {language} text"); continue; }
                var theirs = Regex.Matches(table.Get(key, language), @"\{\d\}").Select(m => m.Value).Order().ToList();
                if (!theirs.SequenceEqual(blanks)) faults.Add($"{key} in {language}: blanks {string.Join(",", theirs)}, English has {string.Join(",", blanks)}");
            }
        }
        Assert.Empty(faults);
    }
}
