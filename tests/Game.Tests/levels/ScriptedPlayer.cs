using System.Globalization;
using System.Text;
using Microsoft.Xna.Framework;
using Tallyfoss.Engine;
using Tallyfoss.Engine.Storage;
using Tallyfoss.LevelCheck;

namespace Tallyfoss.Game.Tests.levels;

/// <summary>
/// The game booted as the executable boots it headless (with --no-ads), from whatever the data folder holds, and a
/// player who goes through its menus and wins levels with their saved winning scripts. <see cref="Click"/> moves
/// the pointer onto a control and clicks it (scrolling the list it sits in with the wheel first when it is out of
/// view), so a control that is covered, off screen or not yet shown cannot be clicked; <see cref="PressWhenReady"/>
/// presses a control directly, as a script's <c>press</c> does.
/// </summary>
public sealed class ScriptedPlayer : IDisposable
{
    private readonly Runtime _runtime;
    private readonly SteppedClock _clock = new();
    private readonly HeadlessHost _host;
    private readonly InputFrame _pointer = new();
    private double _levelLoadedAt = double.NaN;

    public ScriptedPlayer(string dataDir)
    {
        // full-screen adverts would cover the slingshot at times a script cannot know (they have tests of their own)
        var options = new LaunchOptions { Headless = true, Seed = 1, DataDir = dataDir, StateDir = dataDir, NoAds = true };
        Log.ToStandardError = false;
        _runtime = GameLauncher.Boot(options, _clock);
        _runtime.Scenes.sceneLoaded += scene => { if (GameScenes.ParseGameplayName(scene.name) != null) _levelLoadedAt = Time.timeAsDouble; };
        _runtime.Scenes.LoadNow(GameLauncher.StartScene(options, _runtime.Scenes.Source!));
        _host = new HeadlessHost(_runtime, _clock);
    }

    public static string Active => SceneManager.GetActiveScene().name;

    /// <summary>The level is won and its complete panel is up.</summary>
    public static bool LevelWon => GameManager.Instance is { } s && Global.count >= Global.target && s.gameOverPanel && s.gameOverPanel!.activeSelf;

    public void Frame() => _host.Frame();

    public void Until(Func<bool> done, double seconds, string what)
    {
        double end = Time.timeAsDouble + seconds;
        while (Time.timeAsDouble < end)
        {
            if (done()) return;
            _host.Frame();
        }
        Assert.True(done(), $"{what} did not come within {seconds:0.#} s of game time (scene {Active}, world {WorldSelectionHandler.worldSelected}, level {Global.CurrentLeveltoPlay + 1}, time {Time.timeAsDouble:0.00}, state {GameManager.Instance?.gameState}, thrown {Global.birdCount}, down {Global.count}/{Global.target}, sling {GameManager.Instance?.slingShot?.slingShootState}, under the pointer {UiSystem.Instance?.Raycast(new Vector2(Input.mousePosition.X, Input.mousePosition.Y))?.Path})");
    }

    public void PressWhenReady(string path) => PressWhenReady(() => GameObject.Find(path), path);

    /// <summary>Presses the button as a click would, as soon as it is there and takes presses (panels animate in first).</summary>
    public void PressWhenReady(Func<GameObject?> find, string what = "the button")
    {
        Until(() => find() is { } go && go.activeInHierarchy && UiSystem.Instance?.Press(go) == true, 15, what);
        _host.Frame();
    }

    /// <summary>
    /// Waits for the control to be shown, scrolls its list until it is in view, then puts the pointer on its middle and
    /// clicks there: the press goes to whatever is on top at that point, which must be the control (a lock over a
    /// world's card takes the click instead, and the test says so).
    /// </summary>
    public void Click(Func<GameObject?> find, string what)
    {
        var click = ClickOn(find, what);
        Assert.True(click.OnTarget, $"{what}: the click at {click.At} lands on {click.Hit ?? "nothing"}, not on {click.Target}");
    }

    public void Click(string path) => Click(() => GameObject.Find(path), path);

    /// <summary>Where a click went: the control aimed at, what was on top at the point (paths), and whether that is the control or a part of it.</summary>
    public readonly record struct ClickResult(string Target, string? Hit, bool OnTarget, Vector2 At);

    /// <summary>Clicks the middle of the control once it is shown and in view; what was on top there.</summary>
    public ClickResult ClickOn(Func<GameObject?> find, string what)
    {
        GameObject? target = null;
        Until(() => (target = find()) is { activeInHierarchy: true }, 15, what + " to be shown");
        var ui = UiSystem.Instance!;
        var scroll = FindParent<ScrollRect>(target!);
        Vector2 middle;
        for (int wheel = 0; ; wheel++)
        {
            // panels slide in (some after a wait off screen) and lists glide: the player clicks once the control
            // has come to rest, on screen unless a list has to bring it in
            Vector2? before = null;
            int stillFrames = 0;
            var screenRect = new RectangleF(0, 0, Input.screenWidth, Input.screenHeight);
            Until(() =>
            {
                ui.ObjectAt(Vector2.Zero);
                var now = Middle(target!);
                stillFrames = before == now ? stillFrames + 1 : 0;
                before = now;
                return stillFrames >= 3 && (scroll != null || Inside(screenRect, now));
            }, 10, what + " to come to rest on screen");
            middle = Middle(target!);
            var view = scroll?.viewport is { } vp ? vp.screenRect : new RectangleF(0, 0, Input.screenWidth, Input.screenHeight);
            var screen = new RectangleF(0, 0, Input.screenWidth, Input.screenHeight);
            if (Inside(view, middle) && Inside(screen, middle)) break;
            Assert.True(scroll != null && wheel < 200, $"{what} ({target!.Path}) is out of view at {middle} and no list scrolls it in");
            // the wheel moves lists towards their later entries when turned down (negative)
            bool later = scroll!.horizontal && !scroll.vertical ? middle.X > view.x + view.width : middle.Y < view.y;
            var over = new Vector2(view.x + view.width / 2, view.y + view.height / 2);
            PointerFrame(over, held: false, scroll: later ? -1 : 1);
            PointerFrame(over, held: false);
        }
        var hit = ui.ObjectAt(middle);
        // taken before the click: the click may load another scene
        var result = new ClickResult(target!.Path, hit?.Path, hit != null && (hit == target || hit.transform.IsChildOf(target.transform)), middle);
        PointerFrame(middle, held: true);
        PointerFrame(middle, held: false);
        _host.Frame();
        return result;
    }

    /// <summary>
    /// Plays the level being loaded with its saved winning script until its complete panel is up; the stars the checker
    /// saw. The script's times count from the level's scene load, as they do in the checker's runs.
    /// </summary>
    public int WinWithSavedScript(int world, int level)
    {
        Until(() => GameManager.Instance != null && Active == GameScenes.GameplaySceneName(world, level) && Global.CurrentLeveltoPlay == level
                    && WorldSelectionHandler.worldSelected == world, 20, $"world {world} level {level + 1} to start");
        var script = Path.ChangeExtension(GameScenes.LevelPath(world, level), null) + ".win.txt";
        var (shifted, last) = Shift(File.ReadAllText(script), _levelLoadedAt);
        _host.Script = InputScript.Parse(shifted, Path.GetFileName(script));
        Until(() => LevelWon, last + 6 - Time.timeAsDouble, $"the win of world {world} level {level + 1} by {Path.GetFileName(script)}");
        _host.Script = null;
        return StarsOf(script);
    }

    public static GameObject? Child(GameObject? parent, params int[] path)
    {
        var t = parent?.transform;
        foreach (int i in path)
        {
            if (t == null || i >= t.childCount) return null;
            t = t.GetChild(i);
        }
        return t?.gameObject;
    }

    private void PointerFrame(Vector2 at, bool held, float scroll = 0)
    {
        _pointer.MousePosition = at;
        _pointer.LeftButton = held;
        _pointer.ScrollDelta = scroll;
        Input.BeginFrame(_pointer);
        _clock.Advance(Time.fixedDeltaTime);
        _runtime.RunFrame(Time.fixedDeltaTime);
        _pointer.ScrollDelta = 0;
    }

    private static Vector2 Middle(GameObject go)
    {
        var r = go.GetComponent<UiRect>()!.screenRect;
        return new Vector2(r.x + r.width / 2, r.y + r.height / 2);
    }

    private static bool Inside(RectangleF r, Vector2 p) => p.X > r.x && p.X < r.x + r.width && p.Y > r.y && p.Y < r.y + r.height;

    private static T? FindParent<T>(GameObject go) where T : Component
    {
        for (var t = go.transform.parent; t != null; t = t.parent)
            if (t.gameObject.GetComponent<T>() is { } c) return c;
        return null;
    }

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
    public static int StarsOf(string script)
    {
        var words = File.ReadLines(script).First().Split(' ');
        int i = Array.FindIndex(words, w => w.StartsWith("stars", StringComparison.Ordinal));
        return int.Parse(words[i - 1], CultureInfo.InvariantCulture);
    }

    public void Dispose()
    {
        _runtime.Shutdown();
        StoredSettings.Flush();
        Log.CloseFile();
        StoredSettings.Store = new MemorySettings();
    }
}
