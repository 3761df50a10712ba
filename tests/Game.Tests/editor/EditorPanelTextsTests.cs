using System.Diagnostics;
using Microsoft.Xna.Framework;
using Tallyfoss.Engine;
using Tallyfoss.Engine.Localization;
using Tallyfoss.Engine.Storage;

namespace Tallyfoss.Game.Tests.editor;

/// <summary>
/// The editor's panel while it proves and once it has a verdict, drawn in the player's language and measured with the
/// game's own fonts: the checker's stage, its counts, Cancel, the verdict, Watch and its hint, the keys' line and a
/// long status all come from the text table (no English left in another language), right-to-left text reaches the
/// painter shaped even where it is cut, and every line stays inside the panel.
/// </summary>
public sealed class EditorPanelTextsTests : EditorRun
{
    private readonly HeadlessHost _host;

    public EditorPanelTextsTests() : base("tallyfoss-paneltexts")
    {
        _host = new HeadlessHost(_runtime, _clock);
        Frames(2);
    }

    protected override void Frames(int n = 1)
    {
        for (int i = 0; i < n; i++) _host.Frame();
    }

    /// <summary>Records the texts drawn and measures them as the window's fonts would.</summary>
    private sealed class MeasuringPainter(FontMeasurer fonts) : IPainter
    {
        public readonly List<(string text, Vector2 at, float size, bool bold, TextAlign align)> Texts = new();

        public int ScreenWidth => Input.screenWidth;
        public int ScreenHeight => Input.screenHeight;
        public void DrawSprite(Sprite? sprite, Matrix world, Color tint, bool flipX = false, bool flipY = false) { }
        public void DrawSpriteRect(Sprite? sprite, RectangleF screenRect, Color tint, in SpriteDrawOptions options = default) { }

        public void DrawText(string text, Vector2 position, float sizePx, Color color, bool bold = false,
            TextAlign align = TextAlign.Left, TextVAlign valign = TextVAlign.Baseline, float rotationDegrees = 0f)
            => Texts.Add((text, position, sizePx, bold, align));

        public Vector2 MeasureText(string text, float sizePx, bool bold = false) => new(fonts.Width(text, sizePx, bold), sizePx);
        public float LineHeight(float sizePx, bool bold = false) => sizePx;
        public void PushClip(RectangleF screenRect) { }
        public void PopClip() { }
        public void PushTransform(Matrix transform) { }
        public void PopTransform() { }
    }

    private string Checker(string body)
    {
        var path = Path.Combine(_dir, $"checker-{Guid.NewGuid():N}.sh");
        File.WriteAllText(path, "#!/bin/sh\n" + body + "\n");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return path;
    }

    private void FramesWhile(Func<bool> going)
    {
        var limit = Stopwatch.StartNew();
        while (going() && limit.Elapsed.TotalSeconds < 20)
        {
            _host.Frame();
            Thread.Sleep(5);
        }
    }

    private static string Shaped(string text) => ArabicShaper.ContainsRtl(text) ? ArabicShaper.Shape(text) : text;

    private static string Say(string key, params string[] values) => Shaped(UserLevels.Say(key, values));

    // English words of the panel that a translation must not leave behind
    private static readonly string[] EnglishWords = { "Proving", "Searching", "Cancel", "trials", "bottle", "Proven", "fewest", "random", "Watch", "winning", "checker" };

    public static readonly TheoryData<string> Languages = new(GameTexts.TableLanguages.Prepend("English"));

    [Theory]
    [MemberData(nameof(Languages))]
    public void TheProofsPanelSpeaksTheLanguageShapedAndInsideThePanel(string language)
    {
        GameTexts.SetLanguage(language);
        FontSettings.UseDefaults(ContentPaths.Root);
        using var fonts = new FontMeasurer();
        Assert.True(fonts.HasFonts, "no fonts in content/fonts");
        var doc = Editor.Document!;
        doc.Place("platform", new Vector2(5, 0));
        doc.Place("bottle", new Vector2(5, 2));
        float x0 = Input.screenWidth - LevelEditor.PanelWidth;
        var faults = new List<string>();
        List<string> Drawn(string when)
        {
            var p = new MeasuringPainter(fonts);
            Editor.Draw(p);
            var panel = p.Texts.Where(t => t.at.X >= x0).ToList();
            foreach (var t in panel)
            {
                float width = fonts.Width(t.text, t.size, t.bold);
                float right = t.at.X + (t.align == TextAlign.Center ? width / 2 : t.align == TextAlign.Right ? 0 : width);
                if (right > x0 + LevelEditor.PanelWidth - 6) faults.Add($"{when}: \"{t.text}\" at {t.size} px runs {right - x0 - LevelEditor.PanelWidth + 6:0} px past the panel");
                if (language != "English")
                    foreach (var w in EnglishWords.Where(w => System.Text.RegularExpressions.Regex.IsMatch(t.text, $@"\b{w}\b", System.Text.RegularExpressions.RegexOptions.IgnoreCase)))
                        faults.Add($"{when}: \"{t.text}\" is English ({w})");
            }
            return panel.Select(t => t.text).ToList();
        }

        // one checker for the editor's three proofs (its prover keeps the checker it was made with): the first reports
        // and searches on, the second gives a verdict, the third dies saying a long line
        var runs = Path.Combine(_dir, "runs");
        var said = new string('x', 120);
        Editor.Checker = Checker($$"""
            echo run >> {{runs}}
            case $(wc -l < {{runs}}) in
            *1) echo 'PROGRESS {"stage":"searching","throw":2,"throws":3,"trials":150,"budget":600,"bestDown":1,"seconds":1}'; exec sleep 60;;
            *2) printf '%s\n' 'PROVE {"winnable":true,"fewestBalls":1,"ballCount":3,"bestStars":3,"randomWins":4,"randomSamples":20,"seconds":1.5,"script":"0.6 down -5.6 -1\n"}';;
            *) echo '{{said}}' >&2; exit 3;;
            esac
            """);

        // proving: the stage and counts the checker reports, and Cancel
        Editor.Prove();
        FramesWhile(() => Editor.ProofProgress == null);
        var proving = Drawn("proving");
        Assert.Contains(Say("Editor.ProveSearchingThrow", "2", "3"), proving);
        Assert.Contains(Say("Editor.ProveTrials", "150", "600", "1"), proving);
        Assert.Contains(Shaped(GameTexts.Get("Editor.Cancel")), proving);
        Assert.Contains(proving, t => t.Contains('V') && t == Shaped(GameTexts.Get("Editor.Help")));
        Editor.CancelProof();

        // the verdict, and Watch with its hint
        Editor.Prove();
        FramesWhile(() => Editor.Proving);
        Assert.True(Editor.Verdict != null, "no verdict: " + Editor.Status);
        var proven = Drawn("proven");
        Assert.Contains(Shaped(GameTexts.Get("Editor.Proven")), proven);
        Assert.Contains(Say("Editor.FewestBalls", "1", "2", "3"), proven);
        Assert.Contains(Say("Editor.RandomWins", "4", "20", "1.5"), proven);
        Assert.Contains(Shaped(GameTexts.Get("Editor.Watch")), proven);
        Assert.Contains(Shaped(GameTexts.Get("Editor.WatchHint")), proven);

        // a status too long for the panel is cut in its middle, out of the text as drawn
        Editor.Prove();
        FramesWhile(() => Editor.Proving);
        Assert.Equal(UserLevels.Say("Editor.CheckerNoVerdict", "3", said), Editor.Status);
        var whole = Shaped(Editor.Status);
        var painter = new MeasuringPainter(fonts);
        Editor.Draw(painter);
        var cut = painter.Texts.Single(t => t.at.Y == 30 && t.at.X >= x0).text;
        int mark = cut.IndexOf('…');
        Assert.True(mark > 4, $"the status \"{cut}\" is not cut in its middle");
        Assert.True(whole.StartsWith(cut[..mark], StringComparison.Ordinal) && whole.EndsWith(cut[(mark + 1)..], StringComparison.Ordinal),
            $"\"{cut}\" is not a cut of the status as drawn, \"{whole}\"");
        Drawn("a long status");
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
