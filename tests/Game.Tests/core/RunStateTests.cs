/*
 * Starts and shuts down runtimes inside one process and checks that static state does not pass
 * from one to the next. One test boots a real level a hundred times, comparing overlay counts and
 * using weak references to see that finished runs can be collected. The other makes one named
 * change, shuts the runtime down, starts another and asks whether the value reads as on a first
 * start. The statics touched belong to the whole process, so Dispose puts the settings store back
 * to an empty one and closes the log.
 */
using System.Runtime.CompilerServices;
using Microsoft.Xna.Framework.Input;
using Tallyfoss.Engine;
using Tallyfoss.Engine.Storage;

namespace Tallyfoss.Game.Tests.core;

/// <summary>
/// A run's state is the run's: a new runtime starts from what a first start sees, and a run that has shut
/// down leaves nothing behind that holds it (the level checker and the test host boot thousands in one process).
/// </summary>
public sealed class RunStateTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tallyfoss-runs").FullName;

    public void Dispose()
    {
        StoredSettings.Store = new MemorySettings();
        GameSettings.ResetForNewRun();
        // The log is closed before the folder goes, since on Windows a file still open inside it
        // would make the delete fail.
        Log.CloseFile();
        Directory.Delete(_dir, true);
    }

    /// <summary>
    /// Content and scenes are null for the first boot; later boots are given the ones the run
    /// before used.
    /// </summary>
    private Runtime BootLevel(ContentStore? content, DataSceneSource? scenes, out HeadlessHost host)
    {
        var options = new LaunchOptions
        {
            Headless = true,
            Seed = 1,
            NoAds = true,
            World = 0,
            Level = 0,
            DataDir = Path.Combine(_dir, "data"),
            StateDir = Path.Combine(_dir, "state"),
            Content = content,
            SceneSource = scenes,
        };
        // The runtime and the host must share this one clock, or the frames the host steps would
        // not move the runtime's time.
        var clock = new SteppedClock();
        var runtime = GameLauncher.Boot(options, clock);
        host = new HeadlessHost(runtime, clock);
        // The start scene is chosen from the runtime's own scene source, so this can only come
        // after Boot.
        GameLauncher.LoadStart(runtime, GameLauncher.StartScene(options, runtime.Scenes.Source!));
        return runtime;
    }

    [Fact]
    public void AHundredRunsBootedAndShutDownKeepOneRunsOverlaysAndLetEveryEarlierRunGo()
    {
        Log.ToStandardError = false;
        ContentStore? content = null;
        DataSceneSource? scenes = null;
        var gone = new List<WeakReference>();
        int firstOverlays = -1;
        for (int i = 0; i < 100; i++)
        {
            var run = OneRun(ref content, ref scenes, ref firstOverlays);
            // Only the last ten runs are watched, which is enough to show whether shut-down runs
            // pile up.
            if (i >= 90) gone.Add(run);
        }
        Assert.Equal(2, firstOverlays); // the interface and the player's notices
        // Objects with finalizers survive the first collection along with whatever they refer to.
        // Once the finalizers have run, the second collection can free them.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        // A target that is still alive means something static holds the run; StaticHolder.Find
        // puts the holder into the failure message.
        foreach (var w in gone)
            if (w.Target is { } still) Assert.Fail("a run that has shut down is still reachable through " + StaticHolder.Find(still));
    }

    // a method of its own, so no local of the test's frame still holds the run once it returns
    [MethodImpl(MethodImplOptions.NoInlining)]
    private WeakReference OneRun(ref ContentStore? content, ref DataSceneSource? scenes, ref int firstOverlays)
    {
        var runtime = BootLevel(content, scenes, out var host);
        content = Assets.Store;
        scenes = (DataSceneSource)runtime.Scenes.Source!;
        for (int f = 0; f < 30; f++) host.Frame();
        Assert.StartsWith("GamePlay", SceneManager.GetActiveScene().name);
        // -1 means not measured yet. The first run sets the count and later runs must match it, so
        // an overlay left over from an earlier run would show as a higher number.
        if (firstOverlays < 0) firstOverlays = RenderHooks.OverlayCount;
        Assert.Equal(firstOverlays, RenderHooks.OverlayCount);
        runtime.Shutdown();
        Assert.Equal(0, RenderHooks.OverlayCount);
        // Only a weak reference leaves this method, as a strong one would keep the run alive and
        // fail the test by itself.
        return new WeakReference(runtime);
    }

    /// <summary>What one run changes, and how a fresh run must read it.</summary>
    public static readonly TheoryData<string> Changes = new()
    {
        "bottles down", "world chosen", "level stars", "power balls", "sound switch", "music switch",
        "effects muted", "no adverts", "time scale", "key held", "session", "store finder", "daily level chosen",
        "editor session",
    };

    /// <summary>
    /// Kept in a field so that the change and the check use the same delegate instance; the check
    /// asks whether this very one is still in place.
    /// </summary>
    private static readonly Func<IStoreVideoReward?> s_noStore = () => null;

    /// <summary>
    /// Each entry pairs a change with a check that must be false right after it and true in the
    /// next runtime. A new entry also needs its key in Changes, because the theory takes its cases
    /// from there.
    /// </summary>
    private static readonly Dictionary<string, (Action change, Func<bool> fresh)> s_changes = new()
    {
        ["bottles down"] = (() => { Global.count = 3; Global.botList.Add(new GameObject("b")); }, () => Global.count == 0 && Global.botList.Count == 0),
        ["world chosen"] = (() => { WorldSelectionHandler.worldSelected = 2; Global.CurrentLeveltoPlay = 7; }, () => WorldSelectionHandler.worldSelected == 0 && Global.CurrentLeveltoPlay == 0),
        ["level stars"] = (() => LevelSelectionHandler.levelStars = new[] { 3, 3 }, () => LevelSelectionHandler.levelStars.Length == 0),
        ["power balls"] = (() => GameManager.ballCounts[0] = 0, () => GameManager.ballCounts.SequenceEqual(new[] { 2, 2, 2, 2, 2, -1 })),
        ["sound switch"] = (() => SoundsHandler.ismutesound = true, () => !SoundsHandler.ismutesound),
        ["music switch"] = (() => SoundsHandler.ismutemusic = true, () => !SoundsHandler.ismutemusic),
        ["effects muted"] = (() => SoundEffectManager.Mute(true), () => !SoundEffectManager.IsMuted()),
        ["no adverts"] = (() => AdManager.noAds = true, () => !AdManager.noAds),
        ["time scale"] = (() => Time.timeScale = 0.5f, () => Time.timeScale == 1f && Time.frameCount == 0),
        ["key held"] = (() => { var f = new InputFrame(); f.KeysDown.Add(Keys.Space); Input.BeginFrame(f); }, () => !Input.GetKey(Keys.Space)),
        ["session"] = (() => { GameManager.Instance = new GameObject("gm").AddComponent<GameManager>(); Pig.gameMngr = GameManager.Instance; }, () => GameManager.Instance == null && Pig.gameMngr == null),
        ["store finder"] = (() => VideoRewardTargets.FindStore = s_noStore, () => VideoRewardTargets.FindStore != s_noStore),
        ["daily level chosen"] = (() => DailySelection.Set(new DateOnly(2027, 1, 5), "day.json", 2), () => DailySelection.Date == null && DailySelection.LevelPath == null && DailySelection.LookWorld == 0),
        ["editor session"] = (() =>
        {
            EditorSession.Layout = "{}";
            EditorSession.SavedAs = EditorSession.OpenPath = EditorSession.PlayedFile = "mine.json";
            // A test play replaces the level that is loaded, so the check also asks
            // GameScenes.LevelPath for world 2, the world set here, and expects an ordinary level
            // file instead of "made.json".
            EditorSession.TestPlayFile = "made.json";
            EditorSession.TestPlayWorld = 2;
            EditorSession.TestPlayStars = 3;
            EditorSession.Watching = EditorSession.WatchStopped = true;
            EditorSession.Verdict = new System.Text.Json.Nodes.JsonObject { ["winnable"] = true };
            EditorSession.VerdictOf = "{}";
            EditorSession.ReturnScene = GameScenes.LevelSelection;
        }, () => EditorSession.Layout == null && EditorSession.SavedAs == null && EditorSession.OpenPath == null && EditorSession.PlayedFile == null
            && !EditorSession.TestPlaying && EditorSession.TestPlayWorld == 0 && EditorSession.TestPlayStars == 0 && !EditorSession.Watching
            && !EditorSession.WatchStopped && EditorSession.Verdict == null && EditorSession.VerdictOf == null && EditorSession.ReturnScene == null
            && GameScenes.LevelPath(2, 0).EndsWith("level_01.json", StringComparison.Ordinal)),
    };

    /// <summary>
    /// Only the names travel as test data. xUnit cannot serialize delegates, and plain strings let
    /// each change be listed and run as its own case.
    /// </summary>
    [Theory]
    [MemberData(nameof(Changes))]
    public void ANewRuntimeStartsFromAFirstStartsState(string what)
    {
        var (change, fresh) = s_changes[what];
        var first = new Runtime(new SteppedClock());
        StoredSettings.Store = new MemorySettings();
        // Some changes create game objects, which need a scene to live in.
        first.Scenes.LoadEmpty("First");
        change();
        // Without this check, a change that did nothing would pass the test below unnoticed.
        Assert.False(fresh(), "the change should show in the run that made it");
        first.Shutdown();
        var second = new Runtime(new SteppedClock());
        // The second runtime is shut down even when the assertion fails, so that its state does
        // not spill into the next case.
        try
        {
            second.Scenes.LoadEmpty("Second");
            Assert.True(fresh(), what + " carried over into the next run");
        }
        finally { second.Shutdown(); }
    }
}
