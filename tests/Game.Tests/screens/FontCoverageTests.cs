using System.Text;
using SkiaSharp;
using Tallyfoss.Engine;
using Tallyfoss.Engine.Localization;

namespace Tallyfoss.Game.Tests.screens;

/// <summary>
/// The fonts in content/fonts are subsets of the characters the text tables use: a text added or changed without the
/// subsets made again draws its new characters as nothing (a Japanese line loses the kanji it has no glyph for).
/// </summary>
public class FontCoverageTests
{
    [Fact]
    public void EveryCharacterOfEveryTextHasAGlyphInTheGamesFonts()
    {
        var files = Directory.GetFiles(Path.Combine(ContentPaths.Root, "fonts")).Where(f => f.EndsWith(".ttf", StringComparison.Ordinal) || f.EndsWith(".otf", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(files);
        var faces = files.Select(f => new SKFont(SKTypeface.FromFile(f))).ToList();
        try
        {
            var table = LocalizationTable.FromDirectory(Path.Combine(ContentPaths.Root, "texts"));
            var missing = new SortedDictionary<string, SortedSet<string>>(StringComparer.Ordinal);
            foreach (var key in table.Keys)
                foreach (var language in table.Languages.Where(l => table.Has(key, l)))
                    foreach (var rune in table.Get(key, language).EnumerateRunes())
                    {
                        if (Rune.IsWhiteSpace(rune) || Rune.IsControl(rune) || faces.Any(f => f.GetGlyph(rune.Value) != 0)) continue;
                        if (!missing.TryGetValue(rune.ToString(), out var where)) missing[rune.ToString()] = where = new SortedSet<string>(StringComparer.Ordinal);
                        where.Add($"{key} ({language})");
                    }
            Assert.True(missing.Count == 0, "no glyph (make the subsets again: tools/fonts/subset.py) for\n"
                + string.Join("\n", missing.Select(m => $"'{m.Key}' U+{char.ConvertToUtf32(m.Key, 0):X4} in {string.Join(", ", m.Value.Take(3))}")));
        }
        finally
        {
            foreach (var f in faces)
            {
                f.Typeface.Dispose();
                f.Dispose();
            }
        }
    }
}
