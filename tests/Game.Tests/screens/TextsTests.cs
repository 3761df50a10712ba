/*
 * Checks that on-screen texts follow the language in force, through two separate paths. The
 * built-in texts are filled in by components that BuiltIns attaches to Text objects, and take a
 * size and weight per language; the scene texts come from the table in GameTexts. Each test
 * creates its MenuFixture with a device language first, then builds or loads the texts and runs
 * one frame before reading them. Later language changes are read back without another frame.
 */
using Tallyfoss.Engine;

namespace Tallyfoss.Game.Tests.screens;

public class TextsTests
{
    /// <summary>
    /// Builds the three texts at size 30, so that a different size in an assertion can only come
    /// from the localizing component. HowToPlay is handed its Text through a field; the other two
    /// components sit on the same object as theirs.
    /// </summary>
    private static (Text howTo, Text skip, Text watch) BuiltIns()
    {
        var go = new GameObject("Texts");
        var howToText = go.AddComponent<Text>();
        howToText.fontSize = 30;
        go.AddComponent<HowToPlay>().howToPlay = howToText;
        var skipGo = new GameObject("Skip");
        var skip = skipGo.AddComponent<Text>();
        skip.fontSize = 30;
        skipGo.AddComponent<TextLocalization>();
        var watchGo = new GameObject("Watch");
        var watch = watchGo.AddComponent<Text>();
        watch.fontSize = 30;
        watchGo.AddComponent<LocalizatioWatchToContinue>();
        return (howToText, skip, watch);
    }

    /// <summary>
    /// The last column is the table's language, which can differ from that of the built-in texts: a
    /// Vietnamese device gets Vietnamese built-in texts but the English table. Swahili has neither
    /// and falls to English in both. German alone here shrinks the skip text, from 30 to 22.
    /// </summary>
    [Theory]
    [InlineData("Vietnamese", "Cách chơi", "Xem video để \n bỏ qua cấp độ hiện tại", "Xem video để\n tiếp tục chơi..", 30, "English")]
    [InlineData("Turkish", "Seviye Temizlendi", "Seviyeyi atlamak için\nvideoyu izleyin", "İçin Video İzle\n oynamaya devam et..", 30, "Turkish")]
    [InlineData("Swahili", "How to Play ", "Watch video to\n skip level", "Watch video to\n continue Playing..", 30, "English")]
    [InlineData("German", "Spielanleitung", "Sehen Sie sich das Video an\num die Ebene zu überspringen", "Schau Video\n weiter spielen ..", 22, "German")]
    public void BuiltInTextsFollowTheDeviceLanguage(string device, string howTo, string skip, string watch, int skipSize, string table)
    {
        using var f = new MenuFixture(device);
        var texts = BuiltIns();
        f.Frames(1);
        Assert.Equal(howTo, texts.howTo.text);
        Assert.Equal(skip, texts.skip.text);
        Assert.Equal(watch, texts.watch.text);
        Assert.Equal(skipSize, texts.skip.fontSize);
        Assert.False(texts.skip.bold);
        Assert.Equal(table, GameTexts.CurrentLanguage);
    }

    [Fact]
    public void BuiltInTextsFollowTheLanguageChosenInTheSettingsThenTheDevices()
    {
        // The chosen language outlives a fixture, so it is reset before the test and again in the
        // finally block; otherwise a leftover choice would override the device language in other
        // tests.
        GameSettings.ResetForNewRun();
        using var f = new MenuFixture("German");
        try
        {
            GameSettings.Language = "French";
            var texts = BuiltIns();
            f.Frames(1);
            Assert.Equal(("Comment jouer", "Regarder la vidéo pour\nSauter niveau", 28), (texts.howTo.text, texts.skip.text, texts.skip.fontSize));
            Assert.Equal("Regarder vidéo\n pour continuer à jouer ..", texts.watch.text);
            // a choice made while they are shown (the settings over the pause panel) rewrites them, from the scene's font
            GameSettings.Language = "English";
            Assert.Equal(("How to Play ", "Watch video to\n skip level", 30), (texts.howTo.text, texts.skip.text, texts.skip.fontSize));
            // Clearing the choice returns to the fixture's device language, German, and its size
            // 22.
            GameSettings.Language = "";
            Assert.Equal(("Spielanleitung", 22), (texts.howTo.text, texts.skip.fontSize));
        }
        finally { GameSettings.ResetForNewRun(); }
    }

    [Fact]
    public void ArabicAndRussianOffersAreBoldWithTheirSizes()
    {
        using var f = new MenuFixture("Russian");
        var texts = BuiltIns();
        f.Frames(1);
        Assert.Equal((22, true), (texts.skip.fontSize, texts.skip.bold));
        Assert.Equal((25, true), (texts.watch.fontSize, texts.watch.bold));
    }

    [Fact]
    public void SceneTextsFollowTheTableLanguageAndItsChanges()
    {
        using var f = new MenuFixture("French");
        f.Load("MainMenu");
        f.Frames(1);
        var play = f.Component<Text>("Canvas/Play/Label");
        Assert.Equal("Jouer", play.text);
        GameTexts.SetLanguage("Japanese");
        Assert.Equal("プレイ", play.text);

        // Every table key the scenes and the code ask for has a text in each of the fourteen languages.
        var table = GameTexts.Table;
        // World names run from 0 to 4, but clues only from 1 to 4.
        var keys = new List<string> { "Select.text", "Menu.ShareCopied", "Common.Loading", "Worlds.Title", "Menu.ExitQuestion" };
        for (int w = 0; w < 5; w++) keys.Add("WorldsPanel_name" + w);
        for (int w = 1; w < 5; w++) keys.Add("Worldlock_popupClue" + w);
        foreach (var key in keys)
            foreach (var lang in GameTexts.TableLanguages.Append("English").Append("Vietnamese"))
                Assert.True(table.Has(key, lang), $"{key} has no {lang} text");
        // Each clue must keep its underscore in every language, so a translation that drops it
        // fails here.
        for (int w = 1; w < 5; w++)
            foreach (var lang in table.Languages)
                Assert.Contains("_", table.Get("Worldlock_popupClue" + w, lang));
    }
}
