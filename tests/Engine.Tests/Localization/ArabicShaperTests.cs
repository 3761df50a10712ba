using HarfBuzzSharp;
using Tallyfoss.Engine.Localization;
using HbBuffer = HarfBuzzSharp.Buffer;

namespace Tallyfoss.Engine.Tests.Localization;

/// <summary>
/// Our reshaped, reordered characters, looked up in the shipped DejaVu Sans, must give the same
/// glyphs in the same order as HarfBuzz shaping the logical text with that font.
/// HarfBuzz shapes one direction run at a time, so each case lists its runs in visual order
/// (each run's text in logical order) as the bidi algorithm places them.
/// </summary>
public sealed class ArabicShaperTests : IDisposable
{
    private readonly Blob _blob;
    private readonly Face _face;
    private readonly Font _font;

    public ArabicShaperTests()
    {
        _blob = Blob.FromFile(RepoFiles.Path("content/fonts/DejaVuSans.subset.ttf"));
        _face = new Face(_blob, 0);
        _font = new Font(_face);
    }

    public void Dispose()
    {
        _font.Dispose();
        _face.Dispose();
        _blob.Dispose();
    }

    public static TheoryData<string, string[]> Cases => new()
    {
        // logical text, visual runs: "R:" right-to-left run, "L:" left-to-right run
        { "العب", ["R:العب"] },
        { "لا", ["R:لا"] },                                   // lam-alef, isolated
        { "كلا", ["R:كلا"] },                                 // lam-alef, final
        { "الإعدادات", ["R:الإعدادات"] },                      // lam + alef with hamza below
        { "هل تريد الخروج من اللعبة؟", ["R:هل تريد الخروج من اللعبة؟"] },
        { "كَتَبَ", ["R:كَتَبَ"] },                              // harakat skipped for joining
        { "مـــرحبا", ["R:مـــرحبا"] },                          // tatweel
        { "(مرحبا)", ["R:(مرحبا)"] },                           // brackets mirror
        { "شاهد فيديو لتحصل على 1000 عملة", ["R: عملة", "L:1000", "R:شاهد فيديو لتحصل على "] },
        { "اضغط Play للبدء", ["R: للبدء", "L:Play", "R:اضغط "] },
        { "المستوى 12/80", ["L:12/80", "R:المستوى "] },
        { "Level: المستوى 5", ["L:Level: ", "L:5", "R:المستوى "] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Matches_HarfBuzz(string logical, string[] visualRuns)
    {
        var expected = visualRuns.SelectMany(r => HarfBuzzGlyphs(r[2..], r[0] == 'R')).ToArray();
        Assert.Equal(expected, OurGlyphs(ArabicShaper.Shape(logical)));
    }

    [Fact]
    public void Every_Arabic_text_of_the_table_matches_HarfBuzz()
    {
        var table = LocalizationTable.FromFiles(RepoFiles.Path("content/texts/Localization.json"));
        var checkedTexts = 0;
        foreach (var key in table.Keys)
        {
            if (!table.Has(key, "Arabic")) continue;
            foreach (var line in table.Get(key, "Arabic").Split('\n'))
            {
                var runs = line.Any(char.IsAsciiLetterOrDigit)
                    ? null // mixed lines are covered by the hand-made cases above
                    : new[] { "R:" + line };
                if (runs is null) continue;
                Assert.True(HarfBuzzGlyphs(line, true).SequenceEqual(OurGlyphs(ArabicShaper.Shape(line))), $"{key}: {line}");
                checkedTexts++;
            }
        }
        Assert.True(checkedTexts > 40, $"only {checkedTexts} Arabic texts found");
    }

    [Fact]
    public void Lines_keep_their_order_and_other_text_is_untouched()
    {
        Assert.Equal(ArabicShaper.Shape("كيف") + "\n" + ArabicShaper.Shape("ألعب"), ArabicShaper.Shape("كيف\nألعب"));
        Assert.Equal("Level 5 (of 80)", ArabicShaper.Shape("Level 5 (of 80)"));
        Assert.True(ArabicShaper.ContainsRtl("Level المستوى"));
        Assert.True(ArabicShaper.ContainsRtl("\uFEFB"));
        Assert.False(ArabicShaper.ContainsRtl("Cấp độ 5 — Уровень"));
    }

    private uint[] HarfBuzzGlyphs(string text, bool rtl)
    {
        using var buffer = new HbBuffer();
        buffer.AddUtf16(text);
        buffer.Direction = rtl ? Direction.RightToLeft : Direction.LeftToRight;
        buffer.Script = rtl ? Script.Arabic : Script.Latin;
        buffer.Language = new Language(rtl ? "ar" : "en");
        _font.Shape(buffer);
        return buffer.GlyphInfos.Select(g => g.Codepoint).ToArray();
    }

    private uint[] OurGlyphs(string visual) =>
        visual.Select(c => _font.TryGetGlyph(c, out var glyph) ? glyph : 0u).ToArray();
}
