using System.Globalization;
using System.Text;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Tallyfoss.Engine;

namespace Tallyfoss.Game;

/// <summary>
/// Records every attempt at a level as a replay (<see cref="ReplayFile"/>): from the moment its
/// gameplay scene loads until the next scene (or the end of the run), the pointer presses and drags
/// on the world (in world units of the main camera), the game's keys (the aiming keys as held, the
/// gamepad's stick where it moves; its buttons arrive as the keys they stand for) and every button or toggle
/// clicked. Each attempt starts the random source afresh from a seed of its own, which the header
/// keeps, so playing the file back from the start of its level gives the same game. Finished attempts
/// are written to <c>replays/</c> in the state folder (the newest <see cref="Keep"/> are kept).
/// </summary>
public sealed class ReplayRecorder : IFrameService
{
    /// <summary>How many attempt files stay in the folder; saved replays are never removed.</summary>
    public const int Keep = 200;

    private static readonly Keys[] s_keys =
    {
        Keys.Escape, Keys.R, Keys.D1, Keys.D2, Keys.D3, Keys.D4, Keys.D5, Keys.NumPad1, Keys.NumPad2, Keys.NumPad3, Keys.NumPad4, Keys.NumPad5,
        Keys.Space, Keys.Enter, Keys.Tab,
    };

    /// <summary>Keys whose holding counts (the aim moves while one is down): recorded as a press and a release.</summary>
    private static readonly Keys[] s_heldKeys = { Keys.Left, Keys.Right, Keys.Up, Keys.Down };

    private readonly Runtime _runtime;
    private readonly string _folder;
    private readonly Func<int> _nextSeed;
    private readonly StringBuilder _steps = new();
    private int _stepCount;
    private string? _header;
    private int _world, _level;
    private double _start;
    private double _inputTime;
    private bool _held;
    private Vector2 _last;

    /// <summary>The recorder of this run (null when none).</summary>
    public static ReplayRecorder? Current { get; private set; }

    /// <summary>Where the attempt files go.</summary>
    public string Folder => _folder;

    /// <summary>The file the last finished attempt was written to.</summary>
    public string? LastWritten { get; private set; }

    /// <param name="nextSeed">The seed of each attempt: a fresh one in play, the run's own in scripted runs and replays.</param>
    public ReplayRecorder(Runtime runtime, string stateDirectory, Func<int> nextSeed)
    {
        _runtime = runtime;
        _folder = Path.Combine(stateDirectory, "replays");
        _nextSeed = nextSeed;
        runtime.Scenes.sceneLoaded += OnSceneLoaded;
        Selectable.AnyClicked += OnClicked;
        runtime.Services.Add(this);
        Current = this;
    }

    /// <summary>The attempt so far as a replay file's text; null outside a level.</summary>
    public string? CurrentText => _header == null ? null : _header + _steps;

    /// <summary>Writes the attempt in progress (a crash report's copy); null when there is none.</summary>
    public string? SnapshotTo(string path)
    {
        var text = CurrentText;
        if (text == null) return null;
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>Ends the attempt in progress and stops listening (end of the run).</summary>
    public void Finish()
    {
        EndAttempt();
        _runtime.Scenes.sceneLoaded -= OnSceneLoaded;
        Selectable.AnyClicked -= OnClicked;
        _runtime.Services.Remove(this);
        if (Current == this) Current = null;
    }

    private void OnSceneLoaded(Scene scene)
    {
        EndAttempt();
        bool daily = scene.name == DailyScene.Name;
        if (GameScenes.ParseGameplayName(scene.name) == null && !daily) return;
        int seed = _nextSeed();
        GameRandom.Reseed(seed);
        // a level of the player's own is no shipped level: its replay would name world W level 0 and, played
        // back, open that level instead
        if (EditorSession.TestPlaying) return;
        _world = WorldSelectionHandler.worldSelected;
        _level = Global.CurrentLeveltoPlay;
        _header = ReplayFile.Header(_world, _level, seed, Time.utcNow);
        // the daily level names its day: played back, the replay opens that day's level
        if (daily && DailySelection.Date is DateOnly day) _header += ReplayFile.DailyLine(day);
        _steps.Clear();
        _stepCount = 0;
        _held = false;
        _stick = Vector2.Zero;
        _start = _inputTime = Time.timeAsDouble;
    }

    /// <summary>Game time of the attempt at which the host read this frame's input (a script's steps are due by it).</summary>
    private double Now => Math.Max(0, _inputTime - _start);

    private void OnClicked(Selectable s)
    {
        if (_header == null || s.GetComponent<ReplaySaver>() != null) return;
        Add($"press {s.gameObject.Path}");
    }

    public void Tick(float dt, float unscaledDt)
    {
        if (_header == null) return;
        Record();
        // the next frame's input is read at the time this frame ends on
        _inputTime = Time.timeAsDouble;
    }

    private void Record()
    {
        var cam = Camera.main;
        if (Input.rawPointerDown && !Input.pointerOverUi && cam != null)
        {
            _held = true;
            _last = World(cam);
            Add($"down {F(_last.X)} {F(_last.Y)}");
        }
        else if (_held && Input.rawPointerHeld && cam != null)
        {
            var p = World(cam);
            if (Vector2.DistanceSquared(p, _last) > 1e-8f)
            {
                _last = p;
                Add($"move {F(p.X)} {F(p.Y)}");
            }
        }
        else if (_held && !Input.rawPointerHeld)
        {
            _held = false;
            if (cam != null) _last = World(cam);
            Add($"up {F(_last.X)} {F(_last.Y)}");
        }
        foreach (var k in s_keys)
            if (Input.GetKeyDown(k)) Add($"key {k}");
        foreach (var k in s_heldKeys)
        {
            if (Input.GetKeyDown(k)) Add($"keydown {k}");
            else if (Input.GetKeyUp(k)) Add($"keyup {k}");
        }
        var stick = Input.padStick;
        if (stick != _stick)
        {
            _stick = stick;
            Add($"stick {F(Math.Clamp(stick.X, -1f, 1f))} {F(Math.Clamp(stick.Y, -1f, 1f))}");
        }
    }

    private Vector2 _stick;

    private static Vector2 World(Camera cam)
    {
        var w = cam.ScreenToWorldPoint(new Vector3(Input.rawPointer, 0));
        return new Vector2(w.X, w.Y);
    }

    private static string F(float v) => v.ToString("R", CultureInfo.InvariantCulture);

    private void Add(string step)
    {
        _steps.Append(Now.ToString("0.######", CultureInfo.InvariantCulture)).Append(' ').Append(step).Append('\n');
        _stepCount++;
    }

    private void EndAttempt()
    {
        if (_header == null) return;
        var text = CurrentText!;
        bool any = _stepCount > 0;
        _header = null;
        if (!any) return;
        try
        {
            Directory.CreateDirectory(_folder);
            var name = $"attempt-{DateTime.UtcNow:yyyyMMdd-HHmmss-fff}-w{_world}-l{_level + 1:00}.txt";
            var path = Path.Combine(_folder, name);
            for (int i = 2; File.Exists(path); i++) path = Path.Combine(_folder, Path.GetFileNameWithoutExtension(name) + "-" + i + ".txt");
            File.WriteAllText(path, text);
            LastWritten = path;
            Prune();
        }
        catch (Exception e) { Log.Caught(e, "writing the attempt's replay"); }
    }

    private void Prune()
    {
        var files = new DirectoryInfo(_folder).GetFiles("attempt-*.txt").OrderByDescending(f => f.Name, StringComparer.Ordinal).Skip(Keep);
        foreach (var f in files)
        {
            try { f.Delete(); }
            catch (IOException) { }
        }
    }

    /// <summary>Copies the attempt in progress (or the last one) to a file of its own that is never pruned.</summary>
    public string? Save()
    {
        var text = CurrentText ?? (LastWritten != null && File.Exists(LastWritten) ? Engine.Storage.RegularFile.ReadAllText(LastWritten, ReplayFile.MaxBytes) : null);
        if (text == null) return null;
        Directory.CreateDirectory(_folder);
        var path = Path.Combine(_folder, $"replay-{DateTime.UtcNow:yyyyMMdd-HHmmss}-w{_world}-l{_level + 1:00}.txt");
        for (int i = 2; File.Exists(path); i++) path = Path.Combine(_folder, $"replay-{DateTime.UtcNow:yyyyMMdd-HHmmss}-w{_world}-l{_level + 1:00}-{i}.txt");
        try
        {
            using var stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
            stream.Write(System.Text.Encoding.UTF8.GetBytes(text));
            // a full disk may only say so here: what it could not take must not stay behind as a file that cannot play
            stream.Flush(flushToDisk: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(path); }
            catch (Exception d) when (d is IOException or UnauthorizedAccessException) { Log.Warning($"replay: cannot remove the unfinished {path}: {d.Message}"); }
            throw;
        }
        Log.Info("replay saved: " + path);
        return path;
    }
}
