/*
 * Covers the splash screen, the main menu's buttons and the coin counter, each in its own
 * MenuFixture. Presses are followed by a few frames where the result needs them, and then scene
 * names, notices, the clipboard or the quit flag are read. Two tests replace the static
 * LinkOpener.Launcher, which decides whether a web address counts as opened, and must put the old
 * one back.
 */
using Tallyfoss.Engine;
using Tallyfoss.Engine.Storage;

namespace Tallyfoss.Game.Tests.screens;

public class SplashAndMenuTests
{
    [Theory]
    [InlineData("Splash")]
    [InlineData("MainMenu")]
    [InlineData("LevelSelection")]
    public void MenuScenesLoadWithoutDataErrors(string scene)
    {
        using var f = new MenuFixture();
        f.Load(scene);
        f.Frames(2);
        // The sound toggle's component comes with the sound part; until it is in the build it is the only error allowed.
        var errors = f.Errors.Where(e => !(e.Contains("unknown component 'SplashMute'") && ComponentTypes.Find("SplashMute") == null)).ToList();
        // The exemption lapses by itself: once SplashMute can be found among the component types,
        // an error about it fails the test. The message lists the errors that remain.
        Assert.True(errors.Count == 0, string.Join("\n", errors));
    }

    [Fact]
    public void SplashFillsItsBarIn201StepsThenLoadsTheMenu()
    {
        using var f = new MenuFixture();
        f.Load("Splash");
        // The component and the bar are fetched while the splash is loaded, because they are read
        // again after the menu has replaced it.
        var splash = f.Component<splashtoMenu>("Splash");
        var bar = f.Component<Image>("Canvas/Progress/Fill");
        f.Seconds(2f);
        // After two seconds the bar has to be under way but not finished; the wide range leaves
        // its exact pace free.
        Assert.InRange(bar.fillAmount, 0.05f, 0.95f);
        Assert.Equal("Splash", f.ActiveScene);
        // The limit of 5000 frames turns a splash that never ends into a failed assertion instead
        // of an endless loop.
        int frames = 0;
        while (f.ActiveScene == "Splash" && frames++ < 5000) f.Frames(1);
        Assert.Equal("MainMenu", f.ActiveScene);
        Assert.Equal(201, splash.steps);
        Assert.True(bar.fillAmount >= 1f);
    }

    [Fact]
    public void WithoutABrowserRateAndNoAdsPutTheAddressOnTheClipboardAndSaySo()
    {
        var oldLauncher = LinkOpener.Launcher;
        // Returning false stands for a machine where no browser could be started, which leads to
        // the clipboard fallback.
        LinkOpener.Launcher = _ => false;
        try
        {
            using var f = new MenuFixture();
            f.Load("MainMenu");
            f.Frames(2);
            Assert.True(f.Find("Canvas/Buttons/Store").activeInHierarchy); // the store exists, so its button shows

            // Puts the share notice up first, so that the check for a single notice has something
            // to replace.
            Assert.True(f.Press("Canvas/Share"));
            f.Frames(2);
            Assert.True(f.Find("Canvas/ShareNotice").activeSelf);

            foreach (var (button, app) in new[] { ("Rate", StoreLinks.AppId), ("NoAds", StoreLinks.ProAppId) })
            {
                // Cleared for each button, so the address found afterwards must come from this
                // press.
                Application.clipboard = "";
                Assert.True(f.Press("Canvas/Buttons/" + button));
                f.Frames(1);
                Assert.Equal("https://play.google.com/store/apps/details?id=" + app, Application.clipboard);
                Assert.True(f.Find("Canvas/LinkNotice").activeSelf, button);
                Assert.False(GameObject.Find("Canvas/ShareNotice")?.activeSelf ?? false); // one notice at a time
            }
            f.Seconds(3f);
            // The notice takes itself away within three seconds, without a click.
            Assert.Null(GameObject.Find("Canvas/LinkNotice"));
        }
        finally { LinkOpener.Launcher = oldLauncher; }
    }

    [Fact]
    public void MenuButtonsPlayShareRateAndExit()
    {
        var opened = new List<string>();
        var oldLauncher = LinkOpener.Launcher;
        // Records each address and reports success, so the order of the opened links can be
        // compared below.
        LinkOpener.Launcher = a => { opened.Add(a); return true; };
        try
        {
            using var f = new MenuFixture();
            f.Load("MainMenu");
            f.Frames(2);

            Assert.True(f.Press("Canvas/Share"));
            f.Frames(2);
            Assert.Equal("Tallyfoss\nhttps://play.google.com/store/apps/details?id=" + StoreLinks.AppId, Application.clipboard);
            Assert.True(f.Find("Canvas/ShareNotice").activeSelf);

            Assert.True(f.Press("Canvas/Buttons/Rate"));
            Assert.True(f.Press("Canvas/Buttons/NoAds"));
            Assert.Equal(new[]
            {
                "https://play.google.com/store/apps/details?id=" + StoreLinks.AppId,
                "https://play.google.com/store/apps/details?id=" + StoreLinks.ProAppId,
            }, opened);

            Assert.True(f.Press("Canvas/Exit"));
            f.Frames(1);
            Assert.True(f.Find("Canvas/ExitPanel").activeSelf);
            Assert.True(f.Press("Canvas/ExitPanel/Box/No"));
            // A closed panel may be missing from the lookup or present but inactive; both count as
            // closed.
            Assert.False(GameObject.Find("Canvas/ExitPanel")?.activeInHierarchy ?? false);
            Assert.False(f.Runtime.QuitRequested);
            Assert.True(f.Press("Canvas/Exit"));
            f.Frames(1);
            Assert.True(f.Press("Canvas/ExitPanel/Box/Yes"));
            // Yes only raises this flag. The runtime keeps going, which is why Play can still be
            // pressed afterwards.
            Assert.True(f.Runtime.QuitRequested);

            Assert.True(f.Press("Canvas/Play"));
            f.Frames(1);
            Assert.Equal("LevelSelection", f.ActiveScene);
        }
        finally { LinkOpener.Launcher = oldLauncher; }
    }

    [Fact]
    public void CoinCountersFollowTheStoredBalance()
    {
        using var f = new MenuFixture();
        f.Settings.SetInt("coins", 120);
        f.Load("MainMenu");
        f.Frames(1);
        var label = f.Component<Text>("Canvas/Coins/Count");
        Assert.Equal("120", label.text);

        // A hidden counter reads the balance again as soon as it is shown.
        var counter = f.Find("Canvas/Coins");
        counter.SetActive(false);
        // Changed while the counter is hidden; no frame runs before the label is read, so the
        // refresh has to happen on being shown.
        f.Settings.SetInt("coins", 420);
        counter.SetActive(true);
        Assert.Equal("420", label.text);

        // The coins-changed event belongs to the level session; where it exists, raising it updates
        // every enabled counter in the same frame.
        var session = OptionalParts.FindType("GameManager");
        // Found by reflection, so the test compiles and passes without that type. Type.EmptyTypes
        // picks the overload without parameters, and the null target means it must be static. The
        // label reads 900 afterwards, so the call adds nothing to the stored balance.
        if (session?.GetMethod("AddCoins", Type.EmptyTypes) is { } addCoins)
        {
            f.Settings.SetInt("coins", 900);
            addCoins.Invoke(null, null);
            Assert.Equal("900", label.text);
        }
    }
}
