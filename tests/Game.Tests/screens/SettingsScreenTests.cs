/*
 * Works the settings screen by button presses and keys, and checks each change in three places:
 * the stored value, the system it acts on, and the labels on the screen. The settings, display,
 * audio and language states are static and shared between tests, so the constructor and Dispose
 * reset them around each one. Most tests prepare stored values or the display first, go through
 * OpenFromMenu, and then press controls under the Panel path. Keys go through Key, which plays a
 * press and its release. Questions that lie over the screen, for a new window size or a progress
 * reset, must take Esc before the screen does.
 */
using Microsoft.Xna.Framework.Input;
using Tallyfoss.Engine;
using Tallyfoss.Engine.Storage;

namespace Tallyfoss.Game.Tests.screens;

/// <summary>The settings screen over the main menu and the pause panel, headless.</summary>
public sealed class SettingsScreenTests : IDisposable
{
    private const string Panel = "Settings/Panel/";
    private readonly MenuFixture _f;

    /// <summary>
    /// xUnit makes a new instance for each test, so this runs before each of them. The reset comes
    /// first, so the fixture does not start with settings left by an earlier test.
    /// </summary>
    public SettingsScreenTests()
    {
        GameSettings.ResetForNewRun();
        _f = new MenuFixture(realGameplay: true);
    }

    /// <summary>
    /// The fixture goes first, while its settings still apply, and the statics are cleared after
    /// it. The ad flag belongs to another class and is cleared on its own.
    /// </summary>
    public void Dispose()
    {
        _f.Dispose();
        GameSettings.ResetForNewRun();
        AdManager.noAds = false;
    }

    /// <summary>
    /// Presses the menu's own button instead of creating the screen, so the way in is covered too.
    /// Anything the screen should show at opening must be stored before this call.
    /// </summary>
    private void OpenFromMenu()
    {
        _f.Load(GameScenes.MainMenu);
        _f.Frames(2);
        Assert.True(_f.Press("Canvas/Settings"));
        _f.Frames(2);
        Assert.NotNull(SettingsScreen.Current);
    }

    /// <summary>
    /// Holds the key for exactly one frame and then feeds an empty input, so that calling it again
    /// with the same key counts as a new press. The two frames after the release let the screen act
    /// on it before the test looks.
    /// </summary>
    private void Key(Keys key)
    {
        var down = new InputFrame();
        down.KeysDown.Add(key);
        Input.BeginFrame(down);
        _f.Runtime.RunFrame(Time.fixedDeltaTime);
        Input.BeginFrame(new InputFrame());
        _f.Frames(2);
    }

    /// <summary>What each control is to have put in force.</summary>
    private static readonly Dictionary<string, Func<bool>> s_applied = new()
    {
        ["musicVolume"] = () => Math.Abs(AudioBackend.MusicVolume - 0.9f) < 1e-5,
        ["effectsVolume"] = () => Math.Abs(AudioBackend.EffectsVolume - 0.9f) < 1e-5,
        ["musicMute"] = () => AudioBackend.MusicVolume == 0 && AudioBackend.EffectsVolume == 1,
        ["effectsMute"] = () => AudioBackend.EffectsVolume == 0 && AudioBackend.MusicVolume == 1,
        ["language"] = () => GameTexts.CurrentLanguage == "Arabic",
        ["windowMode"] = () => DisplayControl.Last?.Mode == WindowMode.Fullscreen,
        ["windowWidth"] = () => DisplayControl.Last is { Width: 1366, Height: 768 },
        ["vsync"] = () => DisplayControl.Last?.VSync == false,
        ["uiScale"] = () => Math.Abs(Canvas.InterfaceScale - 1.1f) < 1e-5,
        ["reducedShake"] = () => CameraShaker.Strength == GameSettings.ReducedShakeStrength,
        ["reducedFlashing"] = () => GameSettings.ReducedFlashing,
        ["bottleOutline"] = () => GameSettings.BottleOutline,
        ["noAds"] = () => AdManager.noAds,
    };

    /// <summary>
    /// Each row gives the control to press, the settings key it must write and the text of the
    /// value expected there. The key also picks the check in s_applied, so a new row needs an entry
    /// there or the lookup throws. Stored percentages are compared with factors: 90 must be in
    /// force as a volume of 0.9, and 110 as a scale of 1.1.
    /// </summary>
    [Theory]
    [InlineData("MusicVolume/Less", "musicVolume", "90")]
    [InlineData("EffectsVolume/Less", "effectsVolume", "90")]
    [InlineData("MuteMusic/Toggle", "musicMute", "1")]
    [InlineData("MuteEffects/Toggle", "effectsMute", "1")]
    [InlineData("Language/Next", "language", "Arabic")]
    [InlineData("WindowMode/Next", "windowMode", "Fullscreen")]
    [InlineData("WindowSize/Next", "windowWidth", "1366")]
    [InlineData("VSync/Toggle", "vsync", "0")]
    [InlineData("UiScale/Next", "uiScale", "110")]
    [InlineData("ReducedShake/Toggle", "reducedShake", "1")]
    [InlineData("ReducedFlashing/Toggle", "reducedFlashing", "1")]
    [InlineData("BottleOutline/Toggle", "bottleOutline", "1")]
    [InlineData("NoAds/Toggle", "noAds", "1")]
    public void EachControlIsStoredAndAppliedAtOnceAndAgainAtTheNextStart(string control, string key, string stored)
    {
        OpenFromMenu();
        // Taken after the screen has opened, so that values written by opening it are not blamed
        // on the control. The key under test is left out because it is meant to change.
        var before = _f.Settings.Snapshot().Where(p => p.Key != key).ToDictionary(p => p.Key, p => p.Value);
        Assert.True(_f.Press(Panel + control));
        _f.Frames(1);
        if (key == "windowWidth") Assert.True(_f.Press("Settings/KeepSize/Box/Keep")); // a new size is kept only when confirmed

        Assert.True(_f.Settings.HasKey(key), $"{key} is not stored");
        // Text settings such as the language come back as they are. An empty text means the value
        // is a whole number, which is turned into text so that one comparison serves both kinds.
        var value = _f.Settings.GetString(key, "") is { Length: > 0 } s ? s : _f.Settings.GetInt(key).ToString();
        Assert.Equal(stored, value);
        Assert.True(s_applied[key](), $"{key} is stored but not in force");
        // no other key of the game changes (the window's width and height go together)
        foreach (var (k, v) in before)
            if (k != "windowHeight") Assert.Equal(v, _f.Settings.Snapshot()[k]);

        // the next run starts with it
        GameSettings.ResetForNewRun();
        AdManager.noAds = false;
        // Takes the language away from Arabic again; the Arabic row needs this for the check that
        // follows.
        GameTexts.ApplyDeviceLanguage();
        // Shows that the reset took the setting out of force, otherwise the last check would pass
        // on what was left over. The two keys left out are checked by reading GameSettings itself,
        // not a system it was applied to.
        Assert.False(key != "reducedFlashing" && key != "bottleOutline" && s_applied[key]());
        // Stands in for a new start: the stored values are the only thing carried over. The
        // display is applied by a call of its own.
        GameSettings.ApplyAll();
        DisplayControl.Apply(GameSettings.Display);
        Assert.True(s_applied[key](), $"{key} is not in force after a restart");
    }

    [Fact]
    public void ALanguageChangeRelabelsTheScreenAndTheMenuBehindIt()
    {
        OpenFromMenu();
        // The Text is fetched once and read again after the change, so the labels must be
        // rewritten in place on the open screen.
        var title = _f.Component<Text>(Panel + "Title");
        Assert.Equal("Settings", title.text);
        _f.Press(Panel + "Language/Next");
        _f.Press(Panel + "Language/Next"); // Arabic, then Chinese
        _f.Frames(1);
        Assert.Equal("Chinese", GameTexts.CurrentLanguage);
        Assert.Equal(GameTexts.Table.Get("Menu.Settings", "Chinese"), title.text);
        Assert.Equal("中文", _f.Component<Text>(Panel + "Language/Value").text);
        Assert.Equal(GameTexts.Table.Get("Menu.Play", "Chinese"), _f.Component<Text>("Canvas/Play/Label").text);
        // From Chinese the three steps go to Arabic, to English and then round to the end of the
        // table.
        _f.Press(Panel + "Language/Previous");
        _f.Press(Panel + "Language/Previous");
        _f.Press(Panel + "Language/Previous"); // round past English to the last language
        Assert.Equal(GameTexts.Table.Languages[^1], GameTexts.CurrentLanguage);
    }

    [Fact]
    public void OnlySizesThatFitTheScreenAreOfferedAndANewOneIsKeptOnlyWhenConfirmed()
    {
        Assert.Contains((2560, 1440), GameSettings.OfferedWindowSizes); // no window, no screen to fit
        // The screen's size is set before the settings open, since it decides which window sizes
        // are offered.
        DisplayControl.Screen = (1280, 720);
        Assert.Equal(new[] { (960, 540), (1280, 720) }, GameSettings.OfferedWindowSizes);
        DisplayControl.Screen = (800, 480);
        Assert.Equal(new[] { (960, 540) }, GameSettings.OfferedWindowSizes); // the window host shrinks that one to fit
        DisplayControl.Screen = (1280, 720);
        OpenFromMenu();
        var value = _f.Component<Text>(Panel + "WindowSize/Value");
        // With two sizes on offer, one step either way from 1280 x 720 lands on 960 x 540.
        // Reverting at the end of each pass gives the next one the same start.
        foreach (var button in new[] { "Next", "Previous" })
        {
            _f.Press(Panel + "WindowSize/" + button);
            _f.Frames(1);
            Assert.Equal("960 x 540", value.text); // both ways round the two that fit
            Assert.True(_f.Press("Settings/KeepSize/Box/Revert"));
        }
        Assert.False(_f.Settings.HasKey(GameSettings.WindowWidthKey), "a size nobody confirmed was stored");

        // unanswered, the new size goes back after ten seconds (of real time: the pause panel may stop the game's)
        _f.Press(Panel + "WindowSize/Next");
        _f.Frames(1);
        // The new size is in force while the question is still up, but it is not stored until Keep
        // is pressed.
        Assert.Equal((960, 540), (DisplayControl.Last!.Value.Width, DisplayControl.Last.Value.Height));
        Assert.True(_f.Find("Settings/KeepSize").activeSelf);
        // Nine seconds are inside the limit and the next one and a half pass it, 10.5 in all, so
        // the two checks lie on either side of ten.
        _f.Seconds(9);
        Assert.True(_f.Find("Settings/KeepSize").activeSelf);
        _f.Seconds(1.5f);
        // Counts as gone whether the object is no longer found or is only inactive.
        Assert.False(GameObject.Find("Settings/KeepSize")?.activeInHierarchy ?? false);
        Assert.Equal((1280, 720), (DisplayControl.Last!.Value.Width, DisplayControl.Last.Value.Height));
        Assert.Equal("1280 x 720", value.text);
        Assert.False(_f.Settings.HasKey(GameSettings.WindowWidthKey));

        // confirmed, it is stored; Esc on the question goes back instead; the keys stay on the question while it is asked
        _f.Press(Panel + "WindowSize/Next");
        _f.Frames(1);
        for (int i = 0; i < 3; i++)
        {
            Key(Keys.Tab);
            Assert.True(_f.Ui.focused!.transform.IsChildOf(_f.Find("Settings/KeepSize").transform), $"the focus left the question for '{_f.Ui.focused.gameObject.Path}'");
        }
        Key(Keys.Escape);
        // Esc must close the question alone; the settings screen under it stays open.
        Assert.NotNull(SettingsScreen.Current);
        Assert.Equal((1280, 720), (DisplayControl.Last!.Value.Width, DisplayControl.Last.Value.Height));
        _f.Press(Panel + "WindowSize/Next");
        _f.Frames(1);
        Assert.True(_f.Press("Settings/KeepSize/Box/Keep"));
        Assert.Equal(960, _f.Settings.GetInt(GameSettings.WindowWidthKey));
        Assert.Equal(540, _f.Settings.GetInt(GameSettings.WindowHeightKey));

        // a size stored on a larger screen: the window opened shrunk, and the size in use is what is stored
        GameSettings.StoreWindowSizeInUse(1280, 720);
        // The size in use replaces the 960 x 540 kept above, and the row on the open screen
        // follows without a press.
        Assert.Equal(1280, _f.Settings.GetInt(GameSettings.WindowWidthKey));
        Assert.Equal("1280 x 720", value.text);
    }

    [Fact]
    public void TheFullScreenKeysChangeTheStoredModeAndTheSettingsRow()
    {
        OpenFromMenu();
        // The row is fetched before the mode changes, so it must follow a change that did not come
        // from its own buttons.
        var value = _f.Component<Text>(Panel + "WindowMode/Value");
        // what the window host calls on F11 or Alt+Enter, given what the window shows now
        GameSettings.ToggleFullscreen(coversScreenNow: false);
        Assert.Equal("Fullscreen", _f.Settings.GetString(GameSettings.WindowModeKey, ""));
        Assert.Equal(WindowMode.Fullscreen, DisplayControl.Last?.Mode);
        Assert.Equal(GameTexts.Get("Settings.Fullscreen"), value.text);
        // The argument decides the direction: false gave full screen above, and true gives a
        // window.
        GameSettings.ToggleFullscreen(coversScreenNow: true);
        Assert.Equal("Windowed", _f.Settings.GetString(GameSettings.WindowModeKey, ""));
        Assert.Equal(WindowMode.Windowed, DisplayControl.Last?.Mode);
        Assert.Equal(GameTexts.Get("Settings.Windowed"), value.text);
    }

    [Fact]
    public void StoredValuesOutOfRangeAreHeldToTheirLimits()
    {
        // Bad values are written straight to the store, past the controls that would not produce
        // them. Numbers are held to the nearest limit, 999 to 150 and -40 to 0, while unknown
        // names fall back to Windowed and English.
        _f.Settings.SetInt(GameSettings.UiScaleKey, 999);
        _f.Settings.SetInt(GameSettings.MusicVolumeKey, -40);
        _f.Settings.SetString(GameSettings.WindowModeKey, "Sideways");
        _f.Settings.SetString(GameSettings.LanguageKey, "Klingon");
        GameSettings.ApplyAll();
        Assert.Equal(1.5f, Canvas.InterfaceScale, 3);
        Assert.Equal(0f, AudioBackend.MusicVolume);
        Assert.Equal(WindowMode.Windowed, GameSettings.WindowMode);
        Assert.Equal("English", GameTexts.CurrentLanguage);
        OpenFromMenu();
        // At the upper limit Next stays at 150 and does not go round, and the press replaces the
        // stored 999.
        _f.Press(Panel + "UiScale/Next");
        Assert.Equal(150, _f.Settings.GetInt(GameSettings.UiScaleKey));
    }

    [Fact]
    public void TheKeyboardStaysOnTheScreenAndEscGoesBack()
    {
        OpenFromMenu();
        var root = SettingsScreen.Current!.transform;
        // Thirty presses in a row, each checked, so that one step out of the screen is caught
        // where it happens.
        for (int i = 0; i < 30; i++)
        {
            Key(Keys.Tab);
            var focused = _f.Ui.focused;
            Assert.NotNull(focused);
            Assert.True(focused!.transform.IsChildOf(root), $"the focus left the screen for '{focused.gameObject.Path}'");
        }
        // Enter on a focused toggle flips it and stores it
        while (_f.Ui.focused!.gameObject.name != "Toggle" || _f.Ui.focused.transform.parent!.name != "ReducedShake") Key(Keys.Tab);
        // Several rows call their button Toggle, so the loop above also matches the parent's name.
        // Enter then acts on the ReducedShake row and no other.
        Key(Keys.Enter);
        Assert.True(GameSettings.ReducedShake);

        Key(Keys.Escape);
        Assert.Null(SettingsScreen.Current);
        Assert.False(GameObject.Find("Canvas/ExitPanel")?.activeInHierarchy ?? false); // the menu's own Esc (exit) did not fire as well
        Key(Keys.Tab);
        Assert.Equal("Canvas", _f.Ui.focused!.transform.root.gameObject.name); // the menu has the keyboard back
    }

    [Fact]
    public void ResetProgressAsksFirstAndKeepsCoinsAndSettings()
    {
        // The arrays take their lengths from totalLevels, so the test follows a change in the
        // number of levels.
        var open = new bool[WorldSelectionHandler.totalLevels[0]];
        open[0] = open[1] = open[2] = true;
        StoredArrays.SetBoolArray(_f.Settings, LevelSelectionHandler.UnlockKey(0), open);
        // Progress is set up in two worlds and under a single level's key, so a reset that clears
        // only one of these places fails. The coins and the interface scale are the values that
        // must survive it.
        StoredArrays.SetIntArray(_f.Settings, LevelSelectionHandler.StarsKey(1), Enumerable.Repeat(3, WorldSelectionHandler.totalLevels[1]).ToArray());
        _f.Settings.SetInt("W0level1", 3);
        _f.Settings.SetInt(GameManager.CoinsKey, 420);
        _f.Settings.SetInt(GameSettings.UiScaleKey, 120);

        OpenFromMenu();
        _f.Press(Panel + "ResetProgress");
        _f.Frames(1);
        Assert.True(_f.Find("Settings/Confirm").activeSelf);
        Key(Keys.Escape); // Esc cancels the question first, and keeps the screen open
        Assert.False(GameObject.Find("Settings/Confirm")?.activeInHierarchy ?? false);
        Assert.NotNull(SettingsScreen.Current);
        // Level index 2 is still open, which shows that cancelling wiped nothing.
        Assert.True(StoredArrays.GetBoolArray(_f.Settings, LevelSelectionHandler.UnlockKey(0), false, open.Length)[2]);

        _f.Press(Panel + "ResetProgress");
        _f.Frames(1);
        Assert.True(_f.Press("Settings/Confirm/Box/Yes"));
        var after = StoredArrays.GetBoolArray(_f.Settings, LevelSelectionHandler.UnlockKey(0), false, open.Length);
        // After a reset the first level is open and the rest are closed, so the game can still be
        // started.
        Assert.True(after[0]);
        Assert.DoesNotContain(true, after.Skip(1));
        Assert.All(StoredArrays.GetIntArray(_f.Settings, LevelSelectionHandler.StarsKey(1), 0, WorldSelectionHandler.totalLevels[1]), s => Assert.Equal(0, s));
        Assert.Equal(0, _f.Settings.GetInt("W0level1"));
        Assert.Equal(420, _f.Settings.GetInt(GameManager.CoinsKey));
        Assert.Equal(120, _f.Settings.GetInt(GameSettings.UiScaleKey));
    }

    /// <summary>
    /// The same Esc could also resume the game, so the pause panel must still be up after the
    /// settings have closed.
    /// </summary>
    [Fact]
    public void ThePausePanelOpensItAndEscClosesItWithoutResuming()
    {
        _f.Load(GameScenes.GameplaySceneName(0, 0));
        _f.Frames(3);
        Key(Keys.Escape); // the first Esc sends the tutorial hint away
        Assert.True(_f.Press("Gameplay/UI/HUD/InGameButtons/PauseButton"));
        _f.Frames(1);
        var pause = GameObject.Find("Gameplay/UI/PausePanel") ?? throw new InvalidOperationException("no pause panel");
        Assert.True(pause.activeSelf);
        Assert.True(_f.Press("Gameplay/UI/PausePanel/Panel/SettingsButton"));
        _f.Frames(1);
        Assert.NotNull(SettingsScreen.Current);

        // bottles take the outline the moment it is switched on
        _f.Press(Panel + "BottleOutline/Toggle");
        _f.Frames(1);
        // The same outline objects are kept and checked again after switching off, so the toggle
        // has to act on bottles already in the level, both ways.
        var outlines = EngineObject.FindObjectsOfType<BottleOutline>();
        Assert.NotEmpty(outlines);
        Assert.All(outlines, o => Assert.True(o.outline != null && o.outline.activeSelf));

        Key(Keys.Escape);
        Assert.Null(SettingsScreen.Current);
        Assert.True(pause.activeSelf); // still paused: the Esc went to the settings screen only
        // The Replace turns the settings path into the pause panel's, which gives the same button
        // as pressed above.
        _f.Press(Panel.Replace("Settings/Panel/", "Gameplay/UI/PausePanel/Panel/") + "SettingsButton");
        _f.Frames(1);
        _f.Press(Panel + "BottleOutline/Toggle");
        Assert.All(outlines, o => Assert.False(o.outline!.activeSelf));
        Assert.Empty(_f.Errors);
    }
}
