using System.Diagnostics;
using System.Text;
using System.Text.Json;
using FontStashSharp.Interfaces;
using FontStashSharp.Rasterizers.StbTrueTypeSharp;
using SkiaSharp;
using Tallyfoss.Engine.Localization;
using Tallyfoss.Engine.Tests.Localization;
using Tallyfoss.WindowDemo;
using Xunit.Abstractions;

namespace Tallyfoss.Engine.Tests.EndToEnd;

/// <summary>
/// The game's texts against its fonts: every character of every table text (after Arabic shaping)
/// has a glyph in the regular and the bold fallback lists, and the built-in sample texts in
/// Russian, Japanese, Chinese, Vietnamese and Arabic, drawn in the real window, each leave ink as
/// wide as their glyphs' advances say, with Arabic drawn joined (about one ink run per joined
/// letter group, against one per letter when drawn unshaped).
/// </summary>
public sealed class LanguageSampleTests : IClassFixture<XServer>
{
    private readonly XServer _x;
    private readonly ITestOutputHelper _out;

    public LanguageSampleTests(XServer x, ITestOutputHelper output)
    {
        _x = x;
        _out = output;
    }

    private static readonly string[] SampleLanguages = { "Russian", "Japanese", "Chinese", "Vietnamese", "Arabic" };
    private static readonly string[] SampleKeys = { "Builtin.HowToPlay", "Builtin.SkipLevel", "Builtin.WatchToContinue" };

    /// <summary>A script none of our fonts carries: shows what a missing glyph looks like on screen.</summary>
    private const string Uncovered = "नमस्ते दुनिया";

    private static string Shape(string line) => ArabicShaper.ContainsRtl(line) ? ArabicShaper.Shape(line) : line;

    private static Dictionary<string, Dictionary<string, string>> Table()
        => JsonSerializer.Deserialize<Dictionary<string, Dictionary<string, string>>>(File.ReadAllText(RepoFiles.Path("content/texts/Localization.json")))!;

    /// <summary>A fallback list as the text drawer builds it: FontStashSharp's own loader, one scale per face.</summary>
    private sealed class FontList
    {
        private readonly List<(IFontSource source, float scale)> _faces = new();

        public FontList(IEnumerable<FontFace> faces)
        {
            var loader = new StbTrueTypeSharpLoader(new StbTrueTypeSharpSettings());
            foreach (var f in faces) _faces.Add((loader.Load(File.ReadAllBytes(f.Path)), f.Scale));
            Assert.NotEmpty(_faces);
        }

        /// <summary>The first face with a glyph for the code point, as the font system picks it.</summary>
        public (IFontSource source, int glyph, float scale)? Find(int codepoint)
        {
            foreach (var (source, scale) in _faces)
                if (source.GetGlyphId(codepoint) is int g) return (source, g, scale);
            return null;
        }

        /// <summary>Horizontal ink extent of a drawn line from the glyphs' advances and boxes (kerning left out).</summary>
        public (float start, float end) InkSpan(string visual, float size)
        {
            float pen = 0, start = float.MaxValue, end = float.MinValue;
            foreach (var rune in visual.EnumerateRunes())
            {
                var hit = Find(rune.Value);
                if (hit == null) continue;
                var (source, glyph, scale) = hit.Value;
                source.GetGlyphMetrics(glyph, size * scale, out int advance, out int x0, out _, out int x1, out _);
                if (x1 > x0)
                {
                    start = Math.Min(start, pen + x0);
                    end = Math.Max(end, pen + x1);
                }
                pen += advance;
            }
            return (start, end);
        }
    }

    private static (FontList regular, FontList bold) ContentFonts()
    {
        FontSettings.UseDefaults(RepoFiles.Path("content"));
        Assert.Contains(FontSettings.Regular, f => f.Path.Contains("content"));
        return (new FontList(FontSettings.Regular), new FontList(FontSettings.Bold.Count > 0 ? FontSettings.Bold : FontSettings.Regular));
    }

    [Fact]
    public void EveryCharacterOfEveryTableTextHasAGlyph()
    {
        var (regular, bold) = ContentFonts();
        var missing = new List<string>();
        int checkedTexts = 0;
        foreach (var (key, byLanguage) in Table())
            foreach (var (language, text) in byLanguage)
            {
                checkedTexts++;
                foreach (var line in text.Split('\n'))
                    foreach (var rune in Shape(line).EnumerateRunes())
                    {
                        if (rune.Value == '\r') continue;
                        foreach (var (list, name) in new[] { (regular, "regular"), (bold, "bold") })
                            if (list.Find(rune.Value) == null) missing.Add($"{key} [{language}] {name}: U+{rune.Value:X4} '{rune}'");
                    }
            }
        Assert.True(checkedTexts > 500, $"only {checkedTexts} texts read from the table");
        Assert.True(missing.Count == 0, "characters without a glyph:\n" + string.Join("\n", missing.Distinct().Take(40)));

        // and the check does see a script the fonts lack
        Assert.Null(regular.Find(Uncovered[0]));
    }

    [Fact]
    public void ArabicSamplesAreShapedIntoJoinedForms()
    {
        var table = Table();
        foreach (var key in SampleKeys)
        {
            var shaped = Shape(table[key]["Arabic"]);
            int presentation = shaped.Count(c => c is >= '\uFE70' and <= '\uFEFF');
            var (_, _, joined) = JoiningGroups(table[key]["Arabic"]);
            // a letter standing alone may keep its base code (the font draws that as the isolated form)
            Assert.True(joined > 0 && presentation >= joined, $"{key}: '{shaped}' has {presentation} presentation forms for {joined} joined letters");
        }
    }

    private sealed record Sample(string Label, string Logical, bool Bold, bool Raw);

    /// <summary>The rows drawn: each sample line as the game draws it (bold where its table says), then the Arabic ones unshaped, then the uncovered script.</summary>
    private static List<Sample> Samples()
    {
        var table = Table();
        var rows = new List<Sample>();
        foreach (var language in SampleLanguages)
            foreach (var key in SampleKeys)
            {
                // bold where the built-in texts ask for it
                bool bold = key != "Builtin.HowToPlay" && language is "Arabic" or "Russian";
                foreach (var line in table[key][language].Split('\n'))
                    if (line.Trim().Length > 0) rows.Add(new Sample($"{key} [{language}]", line, bold, false));
            }
        foreach (var key in SampleKeys) rows.Add(new Sample($"{key} [Arabic, unshaped]", table[key]["Arabic"], false, true));
        rows.Add(new Sample("uncovered script", Uncovered, false, false));
        return rows;
    }

    private static string DemoDll()
    {
        var here = AppContext.BaseDirectory;
        var tfm = new DirectoryInfo(here).Name;
        var config = new DirectoryInfo(here).Parent!.Name;
        var tests = Path.GetFullPath(Path.Combine(here, "..", "..", "..", ".."));
        return Path.Combine(tests, "WindowDemo", "bin", config, tfm, "Tallyfoss.WindowDemo.dll");
    }

    /// <summary>Runs the window demo on the test display until its time limit; exit code and log.</summary>
    private (int code, string log) RunDemo(string args)
    {
        var psi = new ProcessStartInfo("dotnet", $"\"{DemoDll()}\" {args}") { RedirectStandardError = true, RedirectStandardOutput = true };
        psi.Environment["DISPLAY"] = _x.Display!;
        psi.Environment["SDL_VIDEODRIVER"] = "x11";
        psi.Environment["ALSOFT_DRIVERS"] = "null";
        psi.Environment["MALLOC_TRIM_THRESHOLD_"] = "536870912";
        psi.Environment["MALLOC_TOP_PAD_"] = "67108864";
        using var demo = Process.Start(psi)!;
        var error = demo.StandardError.ReadToEndAsync();
        _ = demo.StandardOutput.ReadToEndAsync();
        if (!demo.WaitForExit(40000)) { demo.Kill(); return (-1, "the demo did not end on its time limit"); }
        return (demo.ExitCode, error.Result);
    }

    private static bool Ink(SKColor c) => c.Red + c.Green + c.Blue < 3 * 150;

    /// <summary>Ink columns of a row: first and last column with ink, and the runs of inked columns.</summary>
    private static (int first, int last, int runs) Columns(SKBitmap bmp, (int left, int top, int width, int height) row)
    {
        int first = -1, last = -1, runs = 0;
        bool inRun = false;
        for (int x = row.left - 20; x < row.left + row.width; x++)
        {
            bool ink = false;
            for (int y = row.top; y < row.top + row.height && !ink; y++) ink = Ink(bmp.GetPixel(x, y));
            if (ink)
            {
                if (first < 0) first = x;
                last = x;
                if (!inRun) runs++;
            }
            inRun = ink;
        }
        return (first, last, runs);
    }

    /// <summary>
    /// Letter groups Arabic joining rules make of a logical text (a letter that joins only to its
    /// right ends a group), the letter count, and how many letters sit in groups of two or more
    /// (drawn in joining forms; a lam-alef pair becomes one ligature).
    /// </summary>
    private static (int groups, int letters, int joined) JoiningGroups(string logical)
    {
        const string rightOnly = "اأإآٱدذرزوؤة";
        var sizes = new List<int>();
        bool open = false;
        int lamAlef = 0;
        for (int i = 0; i < logical.Length; i++)
        {
            char c = logical[i];
            bool letter = c is >= '\u0621' and <= '\u064A';
            if (!letter) { open = false; continue; }
            if (open) sizes[^1]++;
            else sizes.Add(1);
            if (c == 'ل' && i + 1 < logical.Length && "اأإآ".Contains(logical[i + 1])) lamAlef++;
            open = !rightOnly.Contains(c) && c != 'ء';
        }
        return (sizes.Count, sizes.Sum(), sizes.Where(n => n > 1).Sum() - lamAlef);
    }

    [Fact]
    public void SampleTextsDrawFullWidthAndArabicJoinedInTheRealWindow()
    {
        string? problem = _x.Problem;
        if (problem != null)
        {
            if (XServer.InCi) Assert.Fail("window tests need a display under CI: " + problem);
            return;
        }
        var samples = Samples();
        Assert.True(samples.Count <= 2 * TextLinesScene.RowsPerColumn, $"{samples.Count} rows do not fit the screen");
        var dir = Path.Combine(Path.GetTempPath(), "tallyfoss-e2e-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(dir);
        var linesFile = Path.Combine(dir, "lines.json");
        File.WriteAllText(linesFile, JsonSerializer.Serialize(samples.Select(s => new TextLinesScene.Line(s.Logical, s.Bold, s.Raw))), Encoding.UTF8);
        var shot = Path.Combine(dir, "lines.png");
        var (code, log) = RunDemo($"--scene Lines --lines \"{linesFile}\" --content \"{RepoFiles.Path("content")}\" --data \"{dir}\" --screenshot \"{shot}\" --until 4 --size 1280x720");
        Assert.True(code == 0, $"the demo exited with {code}:\n{log}");
        Assert.True(File.Exists(shot), "no screenshot:\n" + log);

        var (regular, bold) = ContentFonts();
        using var bmp = SKBitmap.Decode(shot);
        var faults = new List<string>();
        var report = new StringBuilder();
        for (int i = 0; i < samples.Count; i++)
        {
            var s = samples[i];
            var (first, last, runs) = Columns(bmp, TextLinesScene.Row(i));
            int drawn = first < 0 ? 0 : last - first + 1;
            report.Append($"{s.Label} '{s.Logical}': ink {drawn} px in {runs} runs");
            if (s.Label == "uncovered script")
            {
                // a glyph no font has leaves neither a box nor width: the width check below sees it
                if (drawn > TextLinesScene.FontSize) faults.Add($"the uncovered script drew {drawn} px of ink");
            }
            else if (drawn == 0) faults.Add($"{s.Label}: no ink for '{s.Logical}'");
            else
            {
                var (start, end) = (s.Bold ? bold : regular).InkSpan(s.Raw ? s.Logical : Shape(s.Logical), TextLinesScene.FontSize);
                float expected = end - start;
                report.Append($", glyphs span {expected:0} px");
                if (Math.Abs(drawn - expected) > 0.02f * expected + 3)
                    faults.Add($"{s.Label}: '{s.Logical}' drew {drawn} px of ink, its glyphs span {expected:0} px");
                if (ArabicShaper.ContainsRtl(s.Logical))
                {
                    var (groups, letters, _) = JoiningGroups(s.Logical);
                    report.Append($", {groups} letter groups of {letters} letters");
                    if (!s.Raw && runs > groups + 1)
                        faults.Add($"{s.Label}: {runs} ink runs for {groups} joined letter groups (not joined?)");
                    if (s.Raw && runs < letters * 3 / 4)
                        faults.Add($"{s.Label}: only {runs} ink runs for {letters} separate letters (the run count would not tell joined from not)");
                }
            }
            report.AppendLine();
        }
        _out.WriteLine(report.ToString());
        if (faults.Count > 0) Assert.Fail(string.Join("\n", faults) + $"\n(picture kept: {shot})\n" + report);
        Directory.Delete(dir, true);
    }
}
