/*
 * Checks which effects play and how the mute is stored, applied at startup and switched by toggle
 * or key. Played reads AudioSource.History, a static list, so tests clear it after their setup and
 * just before the calls they measure. The two toggle tests listen to the static EffectPlayed event
 * instead and unsubscribe in finally blocks. The startup test boots the launcher on a real
 * settings file and puts the previous store back afterwards.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Tallyfoss.Engine;
using Tallyfoss.Engine.Storage;
using Tallyfoss.Game.Tests.session;

namespace Tallyfoss.Game.Tests.services;

public class SoundTests
{
    private static string[] Played() => AudioSource.History.Select(h => h.clip).ToArray();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void GameEffectsPlayOnlyWhileTheGlobalMuteIsOff(bool muted)
    {
        using var f = new GameFixture();
        var gm = f.Load();
        f.Until(() => gm.gameState == GameState.Playing, what: "ball placed");
        SoundEffectManager.Mute(muted);
        // Sounds from loading the level are dropped here, so the calls below account for the whole
        // list.
        AudioSource.History.Clear();
        gm.pause();
        gm.resume();
        gm.PlayStarSound();
        gm.OnGameFail();
        f.Frames(1);
        if (muted) Assert.Empty(Played());
        else Assert.Equal(new[] { "list2_4", "list2_4", "list2_3", "list1_1" }, Played());
        Assert.False(SoundsHandler.ismutesound); // the handler's own switch is not the global mute
    }

    [Fact]
    public void TheThrowSoundComesAfterItsDelayAndBadIndicesPlayNothing()
    {
        using var f = new GameFixture();
        f.Load();
        f.Throw(new Vector2(1.5f, 0));
        // The history is cleared after the throw, so finding list2_5 later shows that the clip did
        // not start with the throw itself.
        AudioSource.History.Clear();
        f.Seconds(0.3f);
        Assert.Contains("list2_5", Played());
        AudioSource.History.Clear();
        // Neither 6 nor -1 names a clip of its source; both calls must return without throwing and
        // leave the history empty.
        SoundsHandler.Instance!.PlaySource1Clip(6, 0);
        SoundsHandler.Instance.PlaySource2Clip(-1, 0);
        f.Frames(1);
        Assert.Empty(Played());
    }

    [Fact]
    public void TheSoundToggleStoresTheSettingAndClicksOnlyWhenSwitchedOn()
    {
        using var f = new GameFixture();
        f.Load();
        var go = new GameObject("Splash");
        var toggle = go.AddComponent<Toggle>();
        var splash = go.AddComponent<SplashMute>();
        var clicks = new List<string>();
        // Two delegates made from the same method of the same list are equal, so the -= below
        // removes this handler although it builds a new delegate.
        SoundEffectManager.EffectPlayed += clicks.Add;
        try
        {
            toggle.isOn = false;
            splash.MuteAudios(toggle);
            // The fallback of 1 differs from the expected 0, so only a value that was really
            // stored can pass.
            Assert.Equal(0, StoredSettings.GetInt("sound", 1));
            Assert.True(SoundEffectManager.IsMuted());
            Assert.Empty(clicks);
            toggle.isOn = true;
            splash.MuteAudios(toggle);
            Assert.Equal(1, StoredSettings.GetInt("sound", 1));
            Assert.False(SoundEffectManager.IsMuted());
            Assert.Equal(new[] { "Click2" }, clicks);
        }
        finally { SoundEffectManager.EffectPlayed -= clicks.Add; }
    }

    [Fact]
    public void TheSplashToggleSwitchesSoundThroughItsSceneBinding()
    {
        using var f = new Tallyfoss.Game.Tests.screens.MenuFixture();
        // The mute is static and may be left on by earlier code, so it is reset before the scene
        // loads and again at the end.
        SoundEffectManager.Reset();
        var clicks = new List<string>();
        SoundEffectManager.EffectPlayed += clicks.Add;
        try
        {
            f.Load("Splash");
            f.Frames(2);
            // Nothing here calls SplashMute directly: the press must reach it through the scene.
            // The toggle starts on, so the first press mutes and the second brings the sound back.
            Assert.True(f.Press("Canvas/SoundToggle"));
            Assert.Equal(0, StoredSettings.GetInt("sound", 1));
            Assert.True(SoundEffectManager.IsMuted());
            Assert.Empty(clicks);
            Assert.True(f.Press("Canvas/SoundToggle"));
            Assert.Equal(1, StoredSettings.GetInt("sound", 1));
            Assert.False(SoundEffectManager.IsMuted());
            Assert.Equal(new[] { "Click2" }, clicks);
            Assert.True(f.Errors.Count == 0, string.Join("\n", f.Errors));
        }
        finally
        {
            SoundEffectManager.EffectPlayed -= clicks.Add;
            SoundEffectManager.Reset();
        }
    }

    /// <summary>
    /// A null leaves the key out of the file, which must read as sound on. The scene varies because
    /// the setting must also hold in a run that starts past the splash screen.
    /// </summary>
    [Theory]
    [InlineData(0, "MainMenu", true)]
    [InlineData(0, "Splash", true)]
    [InlineData(0, "GamePlay_W0_0", true)]
    [InlineData(1, "MainMenu", false)]
    [InlineData(null, "MainMenu", false)]
    public void TheStoredSoundSettingHoldsFromTheStartOfARun(int? sound, string scene, bool muted)
    {
        var dir = Directory.CreateTempSubdirectory("tallyfoss-sound").FullName;
        var oldStore = StoredSettings.Store;
        try
        {
            var data = Path.Combine(dir, "data");
            Directory.CreateDirectory(data);
            var before = new SettingsStore(data);
            if (sound is int v) before.SetInt("sound", v);
            // The coins give the file something to hold even in the null case.
            before.SetInt("coins", 5);
            Assert.True(before.Flush());
            // the previous run (or test) left sound in the other state
            SoundEffectManager.Reset();
            // With 0 stored the mute starts off, and with 1 or nothing stored it starts on. A
            // startup that ignored the setting would therefore fail in each case.
            SoundEffectManager.Mute(!muted);
            var clock = new SteppedClock();
            var runtime = GameLauncher.Boot(new LaunchOptions { Headless = true, DataDir = data, StateDir = Path.Combine(dir, "state") }, clock);
            try
            {
                GameLauncher.LoadStart(runtime, scene);
                var host = new HeadlessHost(runtime, clock);
                for (int i = 0; i < 10; i++) host.Frame();
                Assert.Equal(muted, SoundEffectManager.IsMuted());
                // The one Splash case stores 0, so its toggle must show off as well.
                if (scene == "Splash") Assert.False(EngineObject.FindObjectOfType<Toggle>()!.isOn);
            }
            finally { runtime.Shutdown(); Log.CloseFile(); }
        }
        finally
        {
            StoredSettings.Store = oldStore;
            SoundEffectManager.Reset();
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void TheMKeySwitchesTheEffectsOnlyAndThePlayerIsToldSo()
    {
        using var f = new GameFixture();
        f.Load();
        f.Frames(1);
        float music = AudioBackend.MusicVolume;
        f.Key(Keys.M);
        Assert.True(SoundEffectManager.IsMuted());
        Assert.Equal(0, StoredSettings.GetInt("sound", 1));
        Assert.Equal(music, AudioBackend.MusicVolume); // the music has its own switch, in the settings
        f.Key(Keys.M);
        Assert.False(SoundEffectManager.IsMuted());

        // the controls name the key for what it does, and say where the music's switch is
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "README.md"))) dir = dir.Parent;
        // The search climbs from the test's output folder to the nearest parent with a README.md;
        // null means it passed the root without finding one.
        Assert.NotNull(dir);
        // Single also fails when two table rows name the M key.
        var row = File.ReadLines(Path.Combine(dir!.FullName, "README.md")).Single(l => l.StartsWith('|') && l.Contains("| M,"));
        Assert.StartsWith("| Effects on/off |", row);
        Assert.Contains("music", row);
        Assert.DoesNotContain("| Mute |", File.ReadAllText(Path.Combine(dir.FullName, "README.md")));
    }
}
