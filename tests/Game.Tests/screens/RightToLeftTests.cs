using Tallyfoss.Engine;
using Tallyfoss.Engine.Localization;
using Tallyfoss.Engine.Tests.UI;

namespace Tallyfoss.Game.Tests.screens;

/// <summary>Arabic on the settings screen and the HUD, headless: what the painter is handed, and where rows put their parts.</summary>
public sealed class RightToLeftTests : IDisposable
{
    private const string Panel = "Settings/Panel/";
    private readonly MenuFixture _f;
    private readonly Func<string, string>? _shaper = Text.TextShaper;

    public RightToLeftTests()
    {
        GameSettings.ResetForNewRun();
        _f = new MenuFixture("Arabic", realGameplay: true);
        // the game's own shaper, as the launcher installs it
        Text.TextShaper = s => ArabicShaper.ContainsRtl(s) ? ArabicShaper.Shape(s) : s;
    }

    public void Dispose()
    {
        Text.TextShaper = _shaper;
        _f.Dispose();
        GameSettings.ResetForNewRun();
    }

    private void OpenSettings()
    {
        _f.Load(GameScenes.MainMenu);
        _f.Frames(2);
        Assert.True(_f.Press("Canvas/Settings"));
        _f.Frames(2);
    }

    private RectangleF Rect(string path) => _f.Find(path).GetComponent<UiRect>()!.screenRect;

    /// <summary>The strings handed to the painter inside a control's rectangle.</summary>
    private List<FakePainter.TextCall> DrawnIn(FakePainter p, string path)
    {
        var r = Rect(path);
        return p.Texts.Where(t => t.position.X >= r.x - 1 && t.position.X <= r.xMax + 1 && t.position.Y >= r.y - 1 && t.position.Y <= r.yMax + 1).ToList();
    }

    private FakePainter Draw()
    {
        var p = new FakePainter();
        _f.Ui.Draw(p);
        return p;
    }

    [Theory]
    [InlineData("Language/Value", "Settings.LanguageName")]
    [InlineData("WindowMode/Value", "Settings.Windowed")]
    [InlineData("MusicVolume/Label", "Settings.MusicVolume")]
    public void ASettingsRowDrawsItsArabicShapedOnce(string control, string key)
    {
        OpenSettings();
        var logical = GameTexts.Get(key);
        Assert.True(ArabicShaper.ContainsRtl(logical));
        var drawn = DrawnIn(Draw(), Panel + control).Select(t => t.text).Distinct().ToList();
        // the visual form (joined letters, right to left), as the shaper makes it from the text as written
        Assert.Contains(ArabicShaper.Shape(logical), drawn);
        Assert.DoesNotContain(ArabicShaper.Shape(ArabicShaper.Shape(logical)), drawn);
        Assert.DoesNotContain(logical, drawn);
    }

    [Fact]
    public void RowsReadFromTheRightInArabicAndFromTheLeftAgainInEnglish()
    {
        OpenSettings();
        float middle = Input.screenWidth / 2f;
        void Check(bool rtl)
        {
            foreach (var row in new[] { "MusicVolume", "Language", "WindowSize", "MuteEffects" })
            {
                var label = Rect(Panel + row + "/Label");
                var value = Rect(Panel + row + (row == "MuteEffects" ? "/Toggle" : row == "MusicVolume" ? "/Slider" : "/Value"));
                Assert.True(rtl ? label.x > value.xMax : label.xMax < value.x, $"{row}: label at {label}, value at {value} (right to left: {rtl})");
                Assert.Equal(rtl ? TextAnchor.MiddleRight : TextAnchor.MiddleLeft, _f.Component<Text>(Panel + row + "/Label").alignment);
                // the first column (sound, language, window) is the one the eye meets first
                Assert.True(rtl ? label.x > middle : label.xMax < middle, $"{row} is in the wrong column");
            }
            Assert.Equal(rtl ? SliderDirection.RightToLeft : SliderDirection.LeftToRight, _f.Component<Slider>(Panel + "MusicVolume/Slider").direction);
            // "previous" sits on the reading side's start, and its arrow points outwards
            var previous = Rect(Panel + "Language/Previous");
            var next = Rect(Panel + "Language/Next");
            Assert.True(rtl ? previous.x > next.x : previous.x < next.x);
            Assert.Equal(rtl ? ">" : "<", _f.Component<Text>(Panel + "Language/Previous/Label").text);
            // pictures are not turned round: nothing on the screen is drawn flipped
            Assert.All(Draw().Sprites, s => Assert.False(s.options.flipX));
        }
        Check(rtl: true);
        _f.Press(Panel + "Language/Previous"); // Arabic → English
        _f.Frames(1);
        Assert.Equal("English", GameTexts.CurrentLanguage);
        Check(rtl: false);
    }

    [Fact]
    public void TheLevelBadgeAndTheFailPanelPutTheNumberOnTheLeftInArabic()
    {
        _f.Load(GameScenes.GameplaySceneName(0, 0));
        _f.Frames(3);
        Assert.True(Rect("Gameplay/UI/HUD/LevelBadge/Label").x >= Rect("Gameplay/UI/HUD/LevelBadge/LevelNo").xMax);
        var fail = _f.Find("Gameplay/UI").transform.Find("LevelFailed")!.gameObject;
        fail.SetActive(true);
        _f.Frames(1);
        Assert.True(Rect("Gameplay/UI/LevelFailed/Panel/LevelLabel").x >= Rect("Gameplay/UI/LevelFailed/Panel/LevelNoFail").xMax);
        Assert.Equal(TextAnchor.MiddleLeft, _f.Component<Text>("Gameplay/UI/LevelFailed/Panel/LevelLabel").alignment);
        // its buttons keep their places
        Assert.True(Rect("Gameplay/UI/LevelFailed/Panel/BackButton").x < Rect("Gameplay/UI/LevelFailed/Panel/RetryButton").x);

        // a world card's name and its stars
        _f.Load(GameScenes.LevelSelection);
        _f.Seconds(0.5f);
        const string Info = "Canvas/WorldPage/WorldsScroll/WorldsContent/w0_card/Info/";
        Assert.True(Rect(Info + "WorldName").x >= Rect(Info + "Stars").xMax);
        Assert.Equal(TextAnchor.MiddleRight, _f.Component<Text>(Info + "WorldName").alignment);
    }
}
