using Microsoft.Xna.Framework;
using Tallyfoss.Engine;
using Tallyfoss.Engine.Localization;

namespace Tallyfoss.Game.Tests.screens;

/// <summary>
/// Every text of the text table, in every language, measured with the game's own fonts in the box
/// the scenes give it at the design size (1280×720): it must fit, at a size within its limits.
/// </summary>
public class LabelFitTests
{
    public static readonly TheoryData<string> Languages = new(GameTexts.TableLanguages);

    private static readonly string[] Scenes = { GameScenes.MainMenu, GameScenes.LevelSelection, "GamePlay_W0_0" };

    [Theory]
    [MemberData(nameof(Languages))]
    public void EveryTableTextFitsItsBox(string language)
    {
        var oldShaper = Text.TextShaper;
        try
        {
            using var f = new MenuFixture(language);
            GameTexts.SetLanguage(language);
            FontSettings.UseDefaults(ContentPaths.Root);
            Text.TextShaper = s => ArabicShaper.ContainsRtl(s) ? ArabicShaper.Shape(s) : s;
            using var fonts = new FontMeasurer();
            Assert.True(fonts.HasFonts, "no fonts in content/fonts");
            var problems = new List<string>();
            int measured = 0;
            foreach (var scene in Scenes)
            {
                f.Load(scene);
                f.Frames(2);
                foreach (var go in f.Runtime.AllObjects(includeInactive: true))
                {
                    var label = go.GetComponent<LocalizedText>();
                    var text = go.GetComponent<Text>();
                    var rect = go.GetComponent<UiRect>();
                    if (label == null || text == null || rect == null || label.key.Length == 0) continue;
                    // boxes pinned to a point have their own size; stretched ones are as laid out
                    var box = rect.anchorMin == rect.anchorMax ? rect.sizeDelta : new Vector2(rect.screenRect.width, rect.screenRect.height);
                    var words = GameTexts.Get(label.key);
                    var (px, lines, fits) = Text.Fit(words, text.wrap, text.bestFit, text.fontSize, text.minSize, text.maxSize, 1f, box.X, box.Y, text.lineSpacing,
                        (s, size) => fonts.Width(s, size, text.bold), size => fonts.LineHeight(size, text.bold));
                    measured++;
                    if (!fits) problems.Add($"{scene} {label.key} \"{words.Replace("\n", "\\n")}\" does not fit {box.X:0}x{box.Y:0} (at {px:0} px: {lines.Count} lines, widest {lines.Max(l => fonts.Width(l, px, text.bold)):0})");
                }
            }
            Assert.True(measured > 20, $"only {measured} table texts found in the scenes");
            Assert.True(problems.Count == 0, string.Join("\n", problems));
        }
        finally { Text.TextShaper = oldShaper; }
    }
}
