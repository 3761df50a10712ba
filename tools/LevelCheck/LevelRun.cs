using Microsoft.Xna.Framework;
using Tallyfoss.Engine;
using Tallyfoss.Engine.Storage;
using Tallyfoss.Game;

namespace Tallyfoss.LevelCheck;

/// <summary>
/// One level played in this process with the real game code and physics, as `--headless --world W --level L
/// --script FILE` plays it: the same boot, seed, stepped clock and scripted input, so a script that wins here
/// wins there. A run's state belongs to its runtime, and a process has one current runtime: one run at a time per process.
/// </summary>
public sealed class LevelRun : IDisposable
{
    private static string? s_scratch;
    private static ContentStore? s_store;
    private static DataSceneSource? s_source;

    /// <summary>
    /// Runs in this process share what they read of the content folder (see the constructor) instead of reading
    /// and parsing it again; everything a run changes (the runtime, the scene, the game's statics) is still made
    /// anew, so a run plays exactly as a fresh process plays it. The level checker turns this on; replays of
    /// saved scripts in the tests leave it off.
    /// </summary>
    public static bool Reuse
    {
        get => s_reuse;
        set
        {
            s_reuse = value;
            SceneLoader.KeepParsedFiles = value;
            GameScenes.KeepParsedLevels = value;
            if (!value) { s_store = null; s_source = null; }
        }
    }

    private static bool s_reuse;

    private readonly Runtime _runtime;
    private readonly HeadlessHost _host;
    private readonly Dictionary<GameObject, (Vector3 pos, float angle, bool bottle)> _start = new();
    private readonly List<(GameObject go, Rigidbody2D? body)> _watched = new();
    private int _quietFrames;
    private readonly List<Transform> _driven = new();

    public int World { get; }

    /// <summary>0-based level index within the world.</summary>
    public int Level { get; }

    /// <param name="replaySeed">A recorded attempt's seed: the random source starts from it as the level loads, as in the game.</param>
    /// <param name="levelFile">A level file played as level <paramref name="level"/> of the world, in the world's look, instead of the game's own.</param>
    /// <param name="daily">A daily level to play instead (its date and level file); <paramref name="world"/> is then the world whose look it wears.</param>
    /// <param name="testPlayFile">A level made in the editor, played as the editor's test play plays it: as the first level of <paramref name="world"/>.</param>
    public LevelRun(int world, int level, string scriptText, int? replaySeed = null, string? levelFile = null, (DateOnly date, string file)? daily = null, string? testPlayFile = null)
    {
        World = world;
        Level = level;
        var script = InputScript.Parse(scriptText, $"level {level + 1} script");
        // what earlier trials heard and sent is kept process-wide; the game's state starts fresh with the runtime
        AudioSource.History.Clear();
        AnalyticsRecorder.Clear();
        s_scratch ??= Directory.CreateTempSubdirectory("levelcheck-").FullName;
        var options = new LaunchOptions { Headless = true, Seed = replaySeed ?? 1, DataDir = s_scratch, StateDir = s_scratch, World = world, Level = level };
        if (testPlayFile != null) { options.TestPlayFile = testPlayFile; options.TestPlayWorld = world; }
        if (daily is var (day, file)) { options.World = null; options.Level = null; options.Daily = day; options.DailyLevelFile = file; options.DailyLook = world; }
        // what only reads the content folder carries over from the run before: the art index and the sprite
        // sizes, the scene source with its level kinds (and the parsed scene, template and level files)
        if (Reuse) { options.Content = s_store; options.SceneSource = s_source; }
        if (levelFile != null) options.SceneSource = GameScenes.CreateSource((w, l) => w == world && l == level ? levelFile : GameScenes.LevelPath(w, l));
        var clock = new SteppedClock();
        Log.ToStandardError = false;
        _runtime = GameLauncher.Boot(options, clock);
        if (Reuse && levelFile == null)
        {
            s_store = Assets.Store;
            s_source = (DataSceneSource)_runtime.Scenes.Source!;
        }
        // progress of earlier runs must not leak into this one
        StoredSettings.Store = new MemorySettings();
        var scene = GameLauncher.StartScene(options, _runtime.Scenes.Source!);
        _runtime.Scenes.LoadNow(scene);
        if (replaySeed is int seed) GameRandom.Reseed(seed);
        _host = new HeadlessHost(_runtime, clock) { Script = script };
    }

    /// <summary>
    /// Plays a saved script of a level as `--script` plays it (until 5 s after its last step) and tells
    /// whether the level was won when the script ended, with how many throws and stars.
    /// </summary>
    public static (bool won, int throws, int stars) Replay(int world, int level, string scriptText, Action<LevelRun>? afterWin = null, int? replaySeed = null, (DateOnly date, string file)? daily = null, string? testPlayFile = null)
    {
        var steps = InputScript.Parse(scriptText).Steps;
        double until = (steps.Count > 0 ? steps[^1].Time : 0) + 5;
        using var run = new LevelRun(world, level, scriptText, replaySeed, daily: daily, testPlayFile: testPlayFile);
        run.RunUntil(() => run.Won, until);
        afterWin?.Invoke(run);
        // played to the end: a win that a hazard or the timer takes back later is no win
        run.RunUntil(() => run.Failed, until);
        return (run.Won, run.BallsThrown, run.Stars);
    }

    public static void CleanScratch()
    {
        if (s_scratch == null) return;
        try { Directory.Delete(s_scratch, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        s_scratch = null;
    }

    public double Time => Engine.Time.timeAsDouble;

    public GameManager? Session => GameManager.Instance ? GameManager.Instance : null;

    /// <summary>
    /// Every bottle down and the level-complete panel open, and the level not failed (a hazard touched, the
    /// timer run out). The session may still go back to Playing after that (a ball that was already on its way
    /// to the slingshot arrives), but the win and its stars stand.
    /// </summary>
    public bool Won => Session is { } s && Global.count >= Global.target && !Failed && (s.gameState == GameState.Won || (s.gameOverPanel && s.gameOverPanel!.activeSelf));

    /// <summary>The level-failed panel is open.</summary>
    public bool Failed => Session is { } s && s.gameFailed && s.gameFailed!.activeSelf;

    /// <summary>Won, and the session still says so (no ball came back to the slingshot after the win).</summary>
    public bool WonAndSettled => Won && Session!.gameState == GameState.Won;

    /// <summary>Every ball thrown and the level not won: the last throw is over.</summary>
    public bool OutOfBalls => Session is { } s && (Failed || Global.birdCount >= Global.TotalbirdCount && s.gameState == GameState.Lost);

    public int Bottles => Global.target;

    public int BottlesDown => Global.count;

    public int BallsThrown => Global.birdCount;

    public int ThrowsAllowed => Global.TotalbirdCount;

    /// <summary>Stars the level-complete panel shows (0 before a win).</summary>
    public int Stars => Session is { } s ? s.stars.Count(x => x && x.activeSelf) : 0;

    /// <summary>A ball waits on the slingshot and a press now would start a pull.</summary>
    public bool ReadyToThrow
    {
        get
        {
            var s = Session;
            if (s == null || s.gameState != GameState.Playing || !s.slingShot) return false;
            var sling = s.slingShot!;
            return sling.enabled && sling.slingShootState == SlingshotState.Idle && sling.birdToThrow;
        }
    }

    public void Frame()
    {
        if (_start.Count == 0) RememberStart();
        _host.Frame();
    }

    /// <summary>Runs frames until <paramref name="done"/> holds or <paramref name="limit"/> seconds of game time; true when it held.</summary>
    public bool RunUntil(Func<bool> done, double limit)
    {
        while (Time < limit)
        {
            if (done()) return true;
            Frame();
        }
        return done();
    }

    private void RememberStart()
    {
        // what the level's own motion moves is no sign of a throw: leave it out of the measure
        foreach (var m in EngineObject.FindObjectsOfType<IScriptedMotion>())
            foreach (var t in m.MovedTransforms)
                if (t) _driven.Add(t!);
        foreach (var tag in new[] { "pig", "Brick" })
            foreach (var go in GameObject.FindGameObjectsWithTag(tag))
            {
                _rightEdge = MathF.Max(_rightEdge, go.transform.position.X + RightMargin);
                if (Driven(go)) continue;
                // boxes hung to drop on a timer move by design
                if (go.GetComponent<Rigidbody2D>() is { gravityScale: 0, bodyType: RigidbodyType2D.Dynamic }) continue;
                _start[go] = (go.transform.position, go.transform.angle, tag == "pig");
                _watched.Add((go, go.GetComponent<Rigidbody2D>()));
            }
        // with nothing moving on its own, a ball rolling away past the last block cannot come back into play
        if (MovesOnItsOwn) _rightEdge = float.PositiveInfinity;
    }

    /// <summary>Moved by the level's own motion (or riding on something that is, as a carried bottle does).</summary>
    private bool Driven(GameObject go) => _driven.Any(t => t && (go.transform == t || go.transform.IsChildOf(t)));

    /// <summary>Something in the level moves or changes on its own (movers, turners, swings, blinking lasers).</summary>
    public bool MovesOnItsOwn => EngineObject.FindObjectsOfType<IScriptedMotion>().Count > 0;

    /// <summary>Mechanisms a throw has set off (cages opened, switches pressed, keys taken, enemies out): progress towards a win.</summary>
    public int Unlocked()
    {
        int n = 0;
        foreach (var c in EngineObject.FindObjectsOfType<Cage>()) if (c.taskdone) n += 2;
        foreach (var s in EngineObject.FindObjectsOfType<SwitchMove>()) if (s.isAccessed) n += 2;
        foreach (var k in EngineObject.FindObjectsOfType<keyObj>(true))
        {
            var sr = k.GetComponent<SpriteRenderer>();
            if (sr != null && !sr.enabled) n++;
        }
        foreach (var e in EngineObject.FindObjectsOfType<Enemy>(true)) if (e.HealthCount <= 0) n++;
        // a gate its button has pushed open, a parcel delivered to its drop-off
        foreach (var m in EngineObject.FindObjectsOfType<move>())
            if (m.childTransf && Microsoft.Xna.Framework.Vector3.Distance(m.childTransf!.localPosition, m.startPosition) > 0.1f) n += 2;
        foreach (var d in EngineObject.FindObjectsOfType<CollectDeliverableItem>()) if (d.PickedUp) n += 2;
        return n;
    }

    /// <summary>Past this far beyond a block's centre a ball cannot touch it (the longest kinds are 3 units, plus the ball).</summary>
    private const float RightMargin = 2.5f;

    private float _rightEdge = float.NegativeInfinity;

    /// <summary>
    /// True once nothing of the level has moved for a quarter second: every block and bottle at rest and the
    /// ball at rest or gone past everything. Call once per frame.
    /// </summary>
    public bool Settled()
    {
        bool quiet = true;
        foreach (var (go, body) in _watched)
        {
            if (!go || !go.activeInHierarchy) continue;
            // a body added or removed since the start is looked up again
            var rb = body != null ? body : go.GetComponent<Rigidbody2D>();
            if (rb == null || rb.bodyType != RigidbodyType2D.Dynamic || rb.IsSleeping()) continue;
            if (rb.velocity.LengthSquared() > 0.02f * 0.02f || MathF.Abs(rb.angularVelocity) > 2f) { quiet = false; break; }
        }
        if (quiet)
            foreach (var ball in GameObject.FindGameObjectsWithTag("Bird"))
            {
                var rb = ball.GetComponent<Rigidbody2D>();
                if (rb == null || rb.bodyType != RigidbodyType2D.Dynamic || rb.IsSleeping()) continue;
                var p = ball.transform.position;
                if (p.X > 30 || p.Y < -8) continue;
                // rolling away beyond the last block: nothing is left for it to hit
                if (p.X > _rightEdge && rb.velocity.X >= 0) continue;
                if (rb.velocity.LengthSquared() > 0.1f * 0.1f) { quiet = false; break; }
            }
        _quietFrames = quiet ? _quietFrames + 1 : 0;
        return _quietFrames >= 12;
    }

    /// <summary>How far the standing bottles and the blocks have been moved and turned, for ranking throws that down nothing yet.</summary>
    public double Disturbance()
    {
        double bottles = 0, blocks = 0;
        int blockCount = 0;
        foreach (var (go, (pos, angle, isBottle)) in _start)
        {
            if (!isBottle) blockCount++;
            if (!go || !go.activeInHierarchy) { if (!isBottle) blocks += 1; continue; }
            if (Driven(go)) continue;
            var p = go.transform.position;
            float turn = MathF.Abs(Mod180(go.transform.angle - angle)) / 90f;
            double moved = Math.Min(1.0, Vector2.Distance(new Vector2(p.X, p.Y), new Vector2(pos.X, pos.Y)) + turn);
            if (isBottle) bottles += moved;
            else blocks += moved;
        }
        return bottles + (blockCount > 0 ? blocks / blockCount : 0) + Unlocked();
    }

    private static float Mod180(float a)
    {
        a %= 360f;
        if (a > 180f) a -= 360f;
        if (a < -180f) a += 360f;
        return a;
    }

    public void Dispose()
    {
        _runtime.Shutdown();
        StoredSettings.Flush();
        Log.CloseFile();
    }
}
