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
    /// <summary>Levels won by their committed winning scripts, and such attempts in all.</summary>
    public int Wins, WinAttempts;
    /// <summary>Progress resets the player's button made (allowed drops of stars and open levels).</summary>
    public int Resets;
    /// <summary>Resident memory (MB, after a full collection): after the first start, once warmed up, at the end; 0 where not taken.</summary>
    public double RssStartMb, RssWarmMb, RssEndMb;

    public override string ToString()
        => $"{Frames} frames, {Launches} launches, {SceneLoads} scene loads, {Scenes.Count} scenes, {Wins} of {WinAttempts} wins, {Resets} progress resets, {ProblemCount} problems"
           + (RssEndMb > 0 ? FormattableString.Invariant($"; RSS {RssStartMb:0} MB at start, {RssWarmMb:0} MB warmed up, {RssEndMb:0} MB at the end") : "");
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

    /// <summary>Every this many frames the run plays a level of world 0 with its committed winning script (0: never).</summary>
    public int WinEvery { get; init; }

    /// <summary>The frame at which the warmed-up memory is read (the first frames load code and content once).</summary>
    public long WarmFrames { get; init; } = 50_000;

    private InputScript? _win;
    private double _winEnds;
    private bool _winSeen;
    private int _winFramesLeft;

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
            _report.RssStartMb = ResidentMb();
            for (long f = 0; f < frames; f++)
            {
                if (f == Math.Min(WarmFrames, frames / 2)) _report.RssWarmMb = ResidentMb();
                if (WinEvery > 0 && f > 0 && f % WinEvery == 0 && _win == null) StartWin();
                else if (f > 0 && f % sceneFrames == 0 && _win == null) NextScene();
                Frame();
                if (_win != null) WatchWin();
                foreach (var broken in _watch.Check(StoredSettings.Store)) Problem(broken);
                if (_runtime!.QuitRequested) Launch(null);
                _report.Frames++;
                if (progress != null && _report.Frames % 100_000 == 0) progress(_report);
            }
        }
        finally
        {
            _report.RssEndMb = ResidentMb();
            _report.Resets = _watch.Resets;
            Stop();
            ResetStatics(); // and the process is left as the run found it (tests run on after a short soak)
            _watch.Dispose();
            Log.LineWritten -= sink;
            Log.ToStandardError = toStandardError;
        }
        return _report;
    }

    // a run's own state goes with its runtime; what a start applies to the whole process (the settings) is put back
    private static void ResetStatics() => GameSettings.ResetForNewRun();

    /// <summary>Resident memory of this process in MB after a full collection, as Linux reports it (0 elsewhere).</summary>
    public static double ResidentMb()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                    return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], System.Globalization.CultureInfo.InvariantCulture) / 1024.0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return 0;
    }

    // one of world 0's first five levels, played by the script the level checker proved wins it, from the moment the level starts
    private void StartWin()
    {
        int level = _report.WinAttempts++ % GameScenes.LevelsPerScene;
        string path = Path.Combine(ContentPaths.Root, "levels", "w0", $"level_{level + 1:00}.win.txt");
        WorldSelectionHandler.worldSelected = 0;
        Global.CurrentLeveltoPlay = level;
        try { _runtime!.Scenes.LoadNow(GameScenes.GameplaySceneName(0, level)); }
        catch (Exception e) { Problem($"loading a level to win: {e.GetType().Name}: {e.Message}"); return; }
        Visited();
        double start = Time.timeAsDouble;
        string[] lines;
        try { lines = Tallyfoss.Engine.Storage.RegularFile.ReadAllText(path, InputScript.MaxFileBytes).Split('\n'); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Problem($"no winning script to play: {e.Message}"); return; }
        var shifted = lines.Select(l => l.TrimStart().StartsWith('#') || l.Trim().Length == 0 ? l
            : FormattableString.Invariant($"{start + double.Parse(l.Trim().Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture):0.###}") + l.Trim()[l.Trim().IndexOf(' ')..]);
        _win = InputScript.Parse(string.Join('\n', shifted), path);
        _winEnds = start + 20;
        _winFramesLeft = 1500; // game time may stand still (a pause): the attempt still ends
        _winSeen = false;
        _dragFrames = 0;
        _input.LeftButton = false;
    }

    private void WatchWin()
    {
        if (!_winSeen && GameManager.Instance is { } gm && gm.gameOverPanel != null && gm.gameOverPanel.activeSelf)
        {
            _winSeen = true;
            _report.Wins++;
            // the coins come a moment after the panel: let them land before the next scene
            _winEnds = Math.Min(_winEnds, Time.timeAsDouble + 3);
        }
        if (Time.timeAsDouble >= _winEnds || --_winFramesLeft <= 0) _win = null;
    }

    private void Problem(string what)
    {
        _report.ProblemCount++;
        if (_report.Problems.Count < 50) _report.Problems.Add($"frame {_report.Frames} ({_runtime?.Scenes.activeScene?.name}): {what}");
    }

    private void Launch(string? scene)
    {
        Stop();
        // a new start is a new process for the player: nothing of the last one's statics carries over
        ResetStatics();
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
        float dt = Time.fixedDeltaTime;
        if (_win != null) Input.BeginFrame(_win.Frame(Time.timeAsDouble));
        else
        {
            RandomInput();
            Input.BeginFrame(_input);
        }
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
