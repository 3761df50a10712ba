using System.Globalization;
using System.Text;
using Tallyfoss.Engine;
using Tallyfoss.Engine.Storage;
using Tallyfoss.LevelCheck;

namespace Tallyfoss.Game.Tests.levels;

/// <summary>
/// A new player on a fresh install goes from the splash through the main menu and the world page to level 1,
/// wins it with its saved winning script, presses Next, and so on through the whole first world; Next after
/// its last level goes on to the second world's first level. The game is booted as the executable boots it
/// headless (with --no-ads), with nothing stored.
/// </summary>
public class WorldPlaythroughTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("playthrough-").FullName;
    private Runtime? _runtime;
    private HeadlessHost? _host;

    [Fact]
    public void AFreshInstallWinsEveryLevelOfTheFirstWorldInOrderThroughTheMenus()
    {
        const int world = 0;
        int levels = WorldSelectionHandler.totalLevels[world];
        for (int l = 0; l < levels; l++)
            Assert.True(File.Exists(GameScenes.LevelPath(world, l)), $"world {world} has no level {l + 1}");

        Boot();
        Until(() => Active == GameScenes.MainMenu, 30, "the main menu after the splash");
        PressWhenReady("Canvas/Play");
        Until(() => Active == GameScenes.LevelSelection, 10, "level selection");
        PressWhenReady(() => Child(GameObject.Find("Canvas/WorldPage/WorldsScroll/WorldsContent"), world, 0));
        PressWhenReady(() => Child(GameObject.Find("Canvas/LevelPage" + world + "/LevelsScroll/Levels"), 0));

        int expectedStars = 0;
        for (int l = 0; l < levels; l++)
        {
            Until(() => GameManager.Instance is { } s && Active == GameScenes.GameplaySceneName(world, l) && Global.CurrentLeveltoPlay == l
                        && s.gameState == GameState.Start, 20, $"level {l + 1} to start");
            var script = Path.ChangeExtension(GameScenes.LevelPath(world, l), null) + ".win.txt";
            var (shifted, last) = Shift(File.ReadAllText(script), Time.timeAsDouble);
            _host!.Script = InputScript.Parse(shifted, Path.GetFileName(script));
            Until(() => LevelWon, last + 6 - Time.timeAsDouble, $"the win of level {l + 1} by {Path.GetFileName(script)}");
            expectedStars += StarsOf(script);
            _host.Script = null;

            var session = GameManager.Instance!;
            PressWhenReady(() => session.levelup, $"Next on level {l + 1}");
            // the continue offer may come first: decline it (or let its countdown run out), and the next level loads all the same
            Until(() =>
            {
                if (Global.CurrentLeveltoPlay != l || WorldSelectionHandler.worldSelected != world) return true;
                if (OfferOpen(session) && GameObject.Find("UI/RewardPanel/Panel/ContinueCloseButton") is { activeInHierarchy: true } no) UiSystem.Instance?.Press(no);
                return false;
            }, 20, $"the level after level {l + 1}");
        }

        Until(() => Active == GameScenes.GameplaySceneName(world + 1, 0), 10, "the next world's first level");
        Assert.Equal(world + 1, WorldSelectionHandler.worldSelected);
        Assert.Equal(0, Global.CurrentLeveltoPlay);

        var stars = StoredArrays.GetIntArray(StoredSettings.Store, "_levelStars" + world, 0, levels);
        Assert.Equal(levels, stars.Length);
        Assert.All(stars, s => Assert.InRange(s, 1, 3));
        Assert.Equal(expectedStars, stars.Sum());
        Assert.True(LevelSelectionHandler.LevelsUnlocked(world) == levels, "every level of the world is open");
        Assert.True(stars.Sum() >= Global.World2ReqStars, $"{stars.Sum()} stars do not open the next world ({Global.World2ReqStars} needed)");
    }

    private void Boot()
    {
        LevelRun.ResetStatics();
        AdManager.ResetForNewRun();
        LocalAds.AdNetwork.Reset();
        WorldSelectionHandler.worldSelected = 0;
        LevelSelectionHandler.unlockedLevels = Array.Empty<bool>();
        LevelSelectionHandler.levelStars = Array.Empty<int>();
        // full-screen adverts would cover the slingshot at times a script cannot know (they have tests of their own)
        var options = new LaunchOptions { Headless = true, Seed = 1, DataDir = _dir, StateDir = _dir, NoAds = true };
        var clock = new SteppedClock();
        Log.ToStandardError = false;
        _runtime = GameLauncher.Boot(options, clock);
        StoredSettings.Store = new MemorySettings();
        _runtime.Scenes.LoadNow(GameLauncher.StartScene(options, _runtime.Scenes.Source!));
        _host = new HeadlessHost(_runtime, clock);
    }

    private static GameObject? Child(GameObject? parent, params int[] path)
    {
        var t = parent?.transform;
        foreach (int i in path)
        {
            if (t == null || i >= t.childCount) return null;
            t = t.GetChild(i);
        }
        return t?.gameObject;
    }

    private static string Active => SceneManager.GetActiveScene().name;

    private static bool LevelWon => GameManager.Instance is { } s && Global.count >= Global.target && s.gameOverPanel && s.gameOverPanel!.activeSelf;

    private static bool OfferOpen(GameManager s) => s && s.rewardCanvas && s.rewardCanvas!.activeInHierarchy;

    /// <summary>A saved script with its times moved to start at <paramref name="start"/>; the time of its last step.</summary>
    private static (string text, double last) Shift(string script, double start)
    {
        var sb = new StringBuilder();
        double last = start;
        foreach (var line in script.Split('\n'))
        {
            var t = line.Trim();
            if (t.Length == 0 || t.StartsWith('#')) continue;
            int space = t.IndexOf(' ');
            double at = double.Parse(t[..space], CultureInfo.InvariantCulture) + start;
            last = Math.Max(last, at);
            sb.Append(at.ToString("R", CultureInfo.InvariantCulture)).Append(t[space..]).Append('\n');
        }
        return (sb.ToString(), last);
    }

    /// <summary>The stars the checker saw, from the script's first line ("…, 3 stars.").</summary>
    private static int StarsOf(string script)
    {
        var words = File.ReadLines(script).First().Split(' ');
        int i = Array.FindIndex(words, w => w.StartsWith("stars", StringComparison.Ordinal));
        return int.Parse(words[i - 1], CultureInfo.InvariantCulture);
    }

    private void Until(Func<bool> done, double seconds, string what)
    {
        double end = Time.timeAsDouble + seconds;
        while (Time.timeAsDouble < end)
        {
            if (done()) return;
            _host!.Frame();
        }
        Assert.True(done(), $"{what} did not come within {seconds:0.#} s of game time (scene {Active}, level {Global.CurrentLeveltoPlay + 1}, time {Time.timeAsDouble:0.00}, state {GameManager.Instance?.gameState}, thrown {Global.birdCount}, down {Global.count}/{Global.target}, sling {GameManager.Instance?.slingShot?.slingShootState}, under the press {UiSystem.Instance?.Raycast(Input.mousePosition is var m ? new Microsoft.Xna.Framework.Vector2(m.X, m.Y) : default)?.Path})");
    }

    private void PressWhenReady(string path) => PressWhenReady(() => GameObject.Find(path), path);

    /// <summary>Presses the button as a click would, as soon as it is there and takes presses (panels animate in first).</summary>
    private void PressWhenReady(Func<GameObject?> find, string what = "the button")
    {
        Until(() => find() is { } go && go.activeInHierarchy && UiSystem.Instance?.Press(go) == true, 15, what);
        _host!.Frame();
    }

    public void Dispose()
    {
        _runtime?.Shutdown();
        StoredSettings.Flush();
        Log.CloseFile();
        StoredSettings.Store = new MemorySettings();
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
