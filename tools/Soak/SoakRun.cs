using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Tallyfoss.Engine;
using Tallyfoss.Engine.Storage;
using Tallyfoss.Game;

namespace Tallyfoss.Soak;

/// <summary>What a soak run did and what it found.</summary>
public sealed class SoakReport
{
    public long Frames;
    public int Launches;
    public int SceneLoads;
    public readonly HashSet<string> Scenes = new(StringComparer.Ordinal);
    /// <summary>Broken rules, exceptions and error lines, each with the frame it happened in (the first 50).</summary>
    public readonly List<string> Problems = new();
    public long ProblemCount;

    public override string ToString()
        => $"{Frames} frames, {Launches} launches, {SceneLoads} scene loads, {Scenes.Count} scenes, {ProblemCount} problems";
}

/// <summary>
/// Plays the game headless with random input: drags, clicks anywhere and on whatever button is on
/// screen, keys, the wheel; every few thousand frames it jumps to the next scene of the build order,
/// and when the game quits it starts it again on the same data folder, as a player would. After every
/// frame the stored progress is checked (<see cref="ProgressWatch"/>); an exception out of a frame or an
/// error line in the log is a problem too.
/// </summary>
public sealed class SoakRun
{
    private static readonly DateTime Start = new(2026, 5, 1, 9, 0, 0, DateTimeKind.Utc);
    private static readonly Keys[] s_keys = { Keys.Escape, Keys.R, Keys.M, Keys.Space, Keys.Enter, Keys.F3 };

    private readonly Random _random;
    private readonly int _seed;
    private readonly string _folder;
    private readonly ProgressWatch _watch = new();
    private readonly SoakReport _report = new();
    private readonly InputFrame _input = new();
    private Runtime? _runtime;
    private SteppedClock? _clock;
    private int _dragFrames;
    private List<string> _scenes = new();
    private int _nextScene;

    public SoakRun(int seed, string folder)
    {
        _seed = seed;
        _random = new Random(seed);
        _folder = folder;
    }

    /// <param name="sceneFrames">Frames before the run moves to the next scene by itself.</param>
    public SoakReport Run(long frames, int sceneFrames = 3000, Action<SoakReport>? progress = null)
    {
        Action<LogLevel, string> sink = (level, line) => { if (level == LogLevel.Error) Problem("error line: " + line.Split('\n')[0]); };
        Log.LineWritten += sink;
        bool toStandardError = Log.ToStandardError;
        Log.ToStandardError = false;
        try
        {
            Launch(null);
            for (long f = 0; f < frames; f++)
            {
                if (f > 0 && f % sceneFrames == 0) NextScene();
                Frame();
                foreach (var broken in _watch.Check(StoredSettings.Store)) Problem(broken);
                if (_runtime!.QuitRequested) Launch(null);
                _report.Frames++;
                if (progress != null && _report.Frames % 100_000 == 0) progress(_report);
            }
        }
        finally
        {
            Stop();
            Log.LineWritten -= sink;
            Log.ToStandardError = toStandardError;
        }
        return _report;
    }

    private void Problem(string what)
    {
        _report.ProblemCount++;
        if (_report.Problems.Count < 50) _report.Problems.Add($"frame {_report.Frames} ({_runtime?.Scenes.activeScene?.name}): {what}");
    }

    private void Launch(string? scene)
    {
        Stop();
        _report.Launches++;
        var o = new LaunchOptions
        {
            Headless = true,
            DataDir = Path.Combine(_folder, "data"),
            StateDir = Path.Combine(_folder, "state"),
            Seed = _seed + _report.Launches,
            Now = Start,
        };
        _clock = new SteppedClock(Start);
        _runtime = GameLauncher.Boot(o, _clock);
        Input.Reset();
        Input.SetScreenSize(1280, 720);
        var source = _runtime.Scenes.Source!;
        _scenes = source.BuildOrder.Where(source.Exists).ToList();
        GameLauncher.LoadStart(_runtime, scene ?? GameLauncher.StartScene(o, source));
        Visited();
    }

    private void Stop()
    {
        if (_runtime == null) return;
        _runtime.Shutdown();
        StoredSettings.Flush();
        Log.CloseFile();
        _runtime = null;
    }

    private void NextScene()
    {
        if (_scenes.Count == 0) return;
        var name = _scenes[_nextScene++ % _scenes.Count];
        if (GameScenes.ParseGameplayName(name) is (int w, int n))
        {
            // as level selection would: the world, and one of the scene's five levels
            WorldSelectionHandler.worldSelected = w;
            Global.CurrentLeveltoPlay = Math.Min(n * GameScenes.LevelsPerScene + _random.Next(GameScenes.LevelsPerScene), WorldSelectionHandler.totalLevels[w] - 1);
        }
        try { _runtime!.Scenes.LoadNow(name); }
        catch (Exception e) { Problem($"loading {name}: {e.GetType().Name}: {e.Message}"); }
        Visited();
    }

    private void Visited()
    {
        _report.SceneLoads++;
        if (_runtime?.Scenes.activeScene?.name is { } name) _report.Scenes.Add(name);
    }

    private void Frame()
    {
        RandomInput();
        float dt = Time.fixedDeltaTime;
        Input.BeginFrame(_input);
        _input.KeysDown.Clear();
        _input.ScrollDelta = 0;
        _clock!.Advance(dt);
        string? before = _runtime!.Scenes.activeScene?.name;
        try { _runtime.RunFrame(dt); }
        catch (Exception e) { Problem($"unhandled {e.GetType().Name}: {e.Message}"); }
        if (_runtime.Scenes.activeScene?.name != before) Visited();
    }

    private void RandomInput()
    {
        if (_dragFrames > 0)
        {
            // a drag in progress: pull the pointer around, mostly back and down as a throw would
            _input.MousePosition += new Vector2(_random.Next(-14, 9), _random.Next(-10, 9));
            if (--_dragFrames == 0) _input.LeftButton = false;
            return;
        }
        _input.LeftButton = false;
        double roll = _random.NextDouble();
        if (roll < 0.03)
        {
            // start a drag, half of them where the slingshot stands
            _input.MousePosition = _random.Next(2) == 0
                ? new Vector2(_random.Next(150, 450), _random.Next(250, 550))
                : new Vector2(_random.Next(0, 1280), _random.Next(0, 720));
            _input.LeftButton = true;
            _dragFrames = _random.Next(2, 60);
        }
        else if (roll < 0.045)
        {
            _input.MousePosition = new Vector2(_random.Next(0, 1280), _random.Next(0, 720));
            _input.LeftButton = true;
            _dragFrames = 1;
        }
        else if (roll < 0.052) PressSomething();
        else if (roll < 0.054) _input.KeysDown.Add(s_keys[_random.Next(s_keys.Length)]);
        else if (roll < 0.056) _input.ScrollDelta = _random.Next(-3, 4);
    }

    // Clicks the middle of a random button on screen with the real pointer, so a button covered by
    // another (a padlock over a closed world) gets what covers it, as a player's click would.
    private void PressSomething()
    {
        var buttons = _runtime!.AllObjects()
            .Where(g => g.GetComponent<Selectable>() is { } s && s.IsInteractable() && g.GetComponent<UiRect>() != null)
            .ToList();
        if (buttons.Count == 0) return;
        var r = buttons[_random.Next(buttons.Count)].GetComponent<UiRect>()!.screenRect;
        _input.MousePosition = new Vector2(r.x + r.width / 2, r.y + r.height / 2);
        _input.LeftButton = true;
        _dragFrames = 1;
    }
}
