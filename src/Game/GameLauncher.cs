using System.Reflection;
using Tallyfoss.Engine;
using Tallyfoss.Engine.Localization;
using Tallyfoss.Engine.Storage;

namespace Tallyfoss.Game;

/// <summary>What the command line asks of a run.</summary>
public sealed class LaunchOptions
{
    public bool Headless;
    public string? Scene;
    public int? World;
    public int? Level;
    public string? DataDir;
    public string? StateDir;
    public string? Language;
    public int? Seed;
    public DateTime? Now;
    public string? ScriptPath;
    public double? Until;
    public string? DumpState;
    public string? Screenshot;
    public bool Windowed;
    public bool Fullscreen;
    public (int w, int h)? Size;
    public Microsoft.Xna.Framework.Input.Keys? QuitKey;
    /// <summary>A file for a line per input the window takes (for tests driving the window).</summary>
    public string? TracePath;
    /// <summary>A scripted window run steps the game as fast as it can draw instead of in real time.</summary>
    public bool Fast;
    /// <summary>No interstitial, banner or app-open advert (rewarded videos stay).</summary>
    public bool NoAds;
    /// <summary>A recorded attempt to play back (its level, seed, clock and input).</summary>
    public string? ReplayPath;
    /// <summary>Tools that boot many runs in one process: the content index and scene source of an earlier run, in place of reading the content folder again.</summary>
    public ContentStore? Content;
    public DataSceneSource? SceneSource;
    /// <summary>The daily level of this date (`--daily`), from <see cref="DailyLevelFile"/> when given (the checker's candidates), else the proven one.</summary>
    public DateOnly? Daily;
    public string? DailyLevelFile;
    public int DailyLook;
    /// <summary>A level file the editor opens when it starts (`--editor FILE`).</summary>
    public string? EditorFile;
    /// <summary>A level file played as the first level of <see cref="TestPlayWorld"/>, as the editor's test play plays it (the checker's proof of an editor level).</summary>
    public string? TestPlayFile;
    public int TestPlayWorld;
}

/// <summary>
/// Starts the game: paths, log, stored settings, language, seed and clock, the scenes, then
/// the window or headless host. The executable is a thin command line over this.
/// </summary>
public static class GameLauncher
{
    public const string Title = "Tallyfoss";

    /// <summary>Game frames per window frame of a --fast scripted run (0.4 s of play per frame drawn at the 50 Hz step).</summary>
    public const int FastStepsPerFrame = 20;

    /// <summary>Opens the window and runs the game in it until the player quits or the time limit.</summary>
    public static int RunWindow(Runtime runtime, LaunchOptions o, string startScene, InputScript? script = null, SteppedClock? clock = null)
    {
        // what the first scene starts that the first picture does not need waits for it (the host lets it go)
        runtime.BeforeFirstFrame = true;
        // the settings screen's window choice, once made, wins over the size remembered in window.json;
        // the command line wins over both
        bool chosen = StoredSettings.HasKey(GameSettings.WindowModeKey) || StoredSettings.HasKey(GameSettings.WindowWidthKey);
        var stored = GameSettings.Display;
        // the fonts are chosen before the scene loads beside the window: its texts may be measured there
        if (FontSettings.Regular.Count == 0) FontSettings.UseDefaults(Assets.Store?.Root);
        WindowHost? host = null;
        FirstSceneLoad? scene = null;
        void SceneReady()
        {
            scene!.Wait();
            StartupTrace.Mark("first scene loaded");
            // the script is the run's input from its first frame; the scene loaded without it, as it always has
            host!.Script = script;
            host.Clock = script != null ? clock : null;
            // the stored size is the one in use: a size the screen cannot hold was shrunk as the window opened
            if (chosen && o.Size == null && host.WindowedSize != (stored.Width, stored.Height))
                GameSettings.StoreWindowSizeInUse(host.WindowedSize.Width, host.WindowedSize.Height);
        }
        var options = new WindowOptions
        {
            Width = o.Size?.w ?? (chosen ? stored.Width : null),
            Height = o.Size?.h ?? (chosen ? stored.Height : null),
            Fullscreen = o.Fullscreen ? true : o.Windowed ? false : chosen ? stored.Mode != WindowMode.Windowed : null,
            VSync = GameSettings.VSync,
            ScreenshotPath = o.Screenshot,
            UntilSeconds = o.Until,
            DataDirectory = Application.persistentDataPath,
            CacheDirectory = DataPaths.DefaultCacheDirectory(),
            ScreenshotDirectory = System.IO.Path.Combine(StateDirectory, "screenshots"),
            ScreenshotNotice = name => Notice("Window.ScreenshotSaved", name),
            ScreenshotFailedNotice = name => Notice("Window.ScreenshotFailed", name),
            Title = Title,
            QuitKey = o.QuitKey,
            TracePath = o.TracePath,
            ScriptedStepsPerFrame = o.Fast ? FastStepsPerFrame : 0,
            RaiseRequested = () => DataFolderLock.TakeRaiseRequest(Application.persistentDataPath),
            BeforeContent = SceneReady,
        };
        if (script != null && o.ScriptPath != null)
        {
            // a wait in the script holds the window until a file of its name appears beside the script
            var folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(o.ScriptPath))!;
            script.Released = name => File.Exists(System.IO.Path.Combine(folder, name));
        }
        // the first scene loads on a worker, and its art is laid out there, while SDL opens the window and
        // makes the GL context on this thread (neither needs the other); the host waits for it before it
        // uploads the art and runs a frame
        using var loading = scene = new FirstSceneLoad(() =>
        {
            LoadStart(runtime, startScene);
            WindowHost.PrepareArt(options);
        });
        try
        {
            host = new WindowHost(runtime, options);
            DisplayControl.FullscreenToggle = GameSettings.ToggleFullscreen;
            StartupTrace.Mark("window host made");
            host.Run();
        }
        finally { host?.Dispose(); }
        return 0;
    }

    /// <summary>A notice of the window host (after an F12 screenshot) in the player's language; {0} is the file name.</summary>
    public static string Notice(string key, string fileName)
    {
        var text = GameTexts.Get(key).Replace("{0}", fileName, StringComparison.Ordinal);
        return Text.TextShaper?.Invoke(text) ?? text;
    }

    /// <summary>Sets up the shared services and the runtime without running it (tests and tools use this too).</summary>
    public static Runtime Boot(LaunchOptions o, IClock clock)
    {
        var stateDir = o.StateDir ?? DataPaths.DefaultStateDirectory();
        StateDirectory = stateDir;
        Log.OpenFile(System.IO.Path.Combine(stateDir, "tallyfoss.log"));
        // the runtime first: the run's state (GameRun) is made with it, and what the stored settings
        // switch on below (sound, adverts) is set in this run's state, not in one left from before
        var runtime = new Runtime(clock);
        runtime.Own(new GameRun());
        // what the command line or the checker hands the editor belongs to this run: set before the run
        // existed it would have gone to the stand-in state, which the runtime drops as it starts
        if (o.EditorFile != null) EditorSession.OpenPath = o.EditorFile;
        if (o.TestPlayFile != null)
        {
            EditorSession.TestPlayFile = o.TestPlayFile;
            EditorSession.TestPlayWorld = o.TestPlayWorld;
        }
        var dataDir = o.DataDir ?? DataPaths.DefaultDataDirectory();
        Application.persistentDataPath = dataDir;
        PlayerNotice.Reset();
        StoredSettings.Store = OpenStore(dataDir);
        StoredArrays.ErrorSink = Log.Error;
        StoredProgress.Repaired = () => PlayerNotice.Show(PlayerNotice.ProgressRepaired);
        StoredProgress.Reset();
        SoundEffectManager.ApplyStoredSetting();
        StartupTrace.Mark("settings read");
        Application.systemLanguage = o.Language != null ? DeviceLanguage.FromName(o.Language) : DeviceLanguage.Current();
        // headless and scripted runs are replays: the same seed unless one is given
        int seed = o.Seed ?? (o.Headless || o.ScriptPath != null ? 1 : Environment.TickCount);
        GameRandom.Reseed(seed);

        Assets.Store = o.Content ?? new ContentStore(ContentPaths.Root);
        SceneLoader.AssetResolver = (type, name) => Assets.Store?.Load(type, name);
        AudioBackend.Enabled = !o.Headless;
        // a headless run never starts another program: a link it opens is only recorded
        if (o.Headless) LinkOpener.Launcher = LinkOpener.RecordOnly;
        GameSettings.NoAdsFromCommandLine = o.NoAds;
        GameSettings.LanguageFromCommandLine = o.Language != null;
        GameTexts.ChosenLanguage = null;
        GameSettings.ApplyAll();
        StartupTrace.Mark("settings applied");
        UiSystem.Install(runtime);
        PlayerNotice.InstallOverlay();
        InputScript.PressHandler = go => UiSystem.Instance?.Press(go) == true;
        Text.TextShaper = s => ArabicShaper.ContainsRtl(s) ? ArabicShaper.Shape(s) : s;
        ComponentTypes.Register(typeof(GameLauncher).Assembly);
        RegisterStateDump();
        runtime.Scenes.Source = o.SceneSource ?? GameScenes.CreateSource();
        // shattered pieces fly off at random and can knock what stands: every level starts the same random
        // sequence, so it plays the same whatever was played before it (and as the level checker proved it)
        runtime.Scenes.sceneLoaded += scene => { if (GameScenes.ParseGameplayName(scene.name) != null || scene.name == DailyScene.Name) GameRandom.Reseed(seed); };
        return runtime;
    }

    /// <summary>
    /// The stored settings of <paramref name="dataDir"/>. A folder that cannot be made (a file in its place,
    /// no permission) leaves the run without saving: the settings live in memory and the player is told.
    /// </summary>
    private static ISettings OpenStore(string dataDir)
    {
        try
        {
            Directory.CreateDirectory(dataDir);
            var store = new SettingsStore(dataDir, Log.Warning);
            PlayerNotice.Watch(store);
            return store;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"cannot use the data folder {dataDir} ({e.Message}); playing without saving progress");
            PlayerNotice.Show(PlayerNotice.NoSaving);
            return new MemorySettings();
        }
    }

    /// <summary>Exit code of a copy that does not start because another runs on its data folder.</summary>
    public const int AlreadyRunningExitCode = 3;

    /// <summary>
    /// One copy per data folder: each keeps the whole settings file in memory and writes it back whole, so a
    /// second copy would overwrite what the first earns (and the first what the second earns). The second
    /// copy says so and does not start; a window run first asks the running copy to bring its window forward.
    /// A folder that cannot be locked at all (cannot be made, no permission) is left to the store, which plays
    /// without saving there.
    /// </summary>
    private static DataFolderLock? LockDataFolder(string dataDir, bool headless, out int exitCode)
    {
        exitCode = 0;
        DataFolderLock? held;
        int holder;
        try { held = DataFolderLock.TryAcquire(dataDir, out holder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return null;
        }
        if (held != null) return held;
        string who = holder > 0 ? $" (process {holder})" : "";
        bool raised = !headless && DataFolderLock.AskToComeForward(dataDir, TimeSpan.FromSeconds(10));
        Console.Error.WriteLine($"tallyfoss: the game is already running on the data folder {Path.GetFullPath(dataDir)}{who}"
            + (raised ? "; its window has been brought forward." : ".")
            + " A second copy there would overwrite the progress of the first, so this one does not start;"
            + " close the other first, or give this one its own --data-dir.");
        exitCode = AlreadyRunningExitCode;
        return null;
    }

    /// <summary>The scene a run starts in, setting the selection as level selection would for --world/--level.</summary>
    public static string StartScene(LaunchOptions o, ISceneSource source)
    {
        if (o.Daily is DateOnly day)
        {
            if (o.DailyLevelFile != null) DailySelection.Set(day, o.DailyLevelFile, o.DailyLook);
            else DailyLevels.Select(day);
            Global.CurrentLeveltoPlay = 0;
            // a day that could not be proven is not played: the world page (with its card) instead
            return DailySelection.LevelPath != null ? DailyScene.Name : GameScenes.LevelSelection;
        }
        if (o.World is int w)
        {
            int level = o.Level ?? 0;
            WorldSelectionHandler.worldSelected = w;
            Global.CurrentLeveltoPlay = level;
            LevelSelectionHandler.ReadProgress(w);
            return GameScenes.GameplaySceneName(w, level);
        }
        if (o.Scene != null) return o.Scene;
        return source.BuildOrder.Count > 0 ? source.BuildOrder[0] : GameScenes.Splash;
    }

    /// <summary>Checks the options against the game's content; returns an error message or null.</summary>
    public static string? Validate(LaunchOptions o, ISceneSource source)
    {
        if (o.Level != null && o.World == null) return "--level needs --world";
        if (o.Daily != null && (o.World != null || o.Scene != null)) return "--daily cannot go with --world or --scene";
        if (o.World is int w)
        {
            if (w < 0 || w >= WorldSelectionHandler.totalLevels.Length) return $"--world must be 0..{WorldSelectionHandler.totalLevels.Length - 1}";
            int l = o.Level ?? 0;
            if (l < 0 || l >= WorldSelectionHandler.totalLevels[w]) return $"--level must be 0..{WorldSelectionHandler.totalLevels[w] - 1} for world {w}";
            if (!source.Exists(GameScenes.GameplaySceneName(w, l))) return $"level {l} of world {w} is not in the game yet (no scene {GameScenes.GameplaySceneName(w, l)})";
        }
        if (o.Scene != null && !DataSceneSource.IsSceneName(o.Scene)) return $"'{o.Scene}' is not a scene name (a name, not a path)";
        if (o.Scene != null && !source.Exists(o.Scene)) return $"there is no scene named '{o.Scene}'";
        if (o.ScriptPath != null && !File.Exists(o.ScriptPath)) return $"script file '{o.ScriptPath}' does not exist";
        return null;
    }

    public static int Run(LaunchOptions o)
    {
        InputScript? script = null;
        if (o.ReplayPath != null)
        {
            // a replay is a script with its level, seed and clock in the header
            try
            {
                var replay = ReplayFile.Load(o.ReplayPath);
                o.World = replay.Daily == null ? replay.World : null;
                o.Level = replay.Daily == null ? replay.Level : null;
                o.Daily = replay.Daily;
                o.Seed = replay.Seed;
                o.Now ??= replay.Now;
                script = replay.Script;
            }
            catch (FormatException e) { Console.Error.WriteLine($"tallyfoss: {e.Message}"); return 2; }
            catch (FileNotFoundException) { Console.Error.WriteLine($"tallyfoss: replay file '{o.ReplayPath}' does not exist"); return 2; }
        }
        var dataDir = o.DataDir ?? DataPaths.DefaultDataDirectory();
        using var folderLock = LockDataFolder(dataDir, o.Headless, out int refused);
        if (refused != 0) return refused;
        o.DataDir = dataDir;
        // a scripted run is a replay: the stepped clock in the window too, so both hosts play it alike
        bool scripted = o.ScriptPath != null || o.ReplayPath != null;
        IClock clock = o.Headless || scripted ? new SteppedClock(o.Now) : new WallClock(o.Now);
        var runtime = Boot(o, clock);
        StartupTrace.Mark("booted");
        // every attempt is recorded; in play each gets a fresh seed, in scripted runs the run's own
        int runSeed = GameRandom.Seed;
        var recorder = new ReplayRecorder(runtime, StateDirectory, () => o.Headless || scripted ? runSeed : Environment.TickCount & 0x7fffffff);
        try
        {
            var source = runtime.Scenes.Source!;
            var problem = Validate(o, source);
            if (problem != null) { Console.Error.WriteLine($"tallyfoss: {problem}"); return 2; }
            if (o.ScriptPath != null)
            {
                try { script = InputScript.Load(o.ScriptPath, ReplayFile.MaxAttemptSeconds); }
                catch (FormatException e) { Console.Error.WriteLine($"tallyfoss: {e.Message}"); return 2; }
            }
            var start = StartScene(o, source);
            int code = 0;
            if (o.Headless)
            {
                LoadStart(runtime, start);
                var host = new HeadlessHost(runtime, (SteppedClock)clock) { Script = script };
                double until = o.Until ?? (script != null && script.Steps.Count > 0 ? script.Steps[^1].Time + 5 : 10);
                host.Run(until);
            }
            else
            {
                code = RunWindow(runtime, o, start, script, clock as SteppedClock);
            }
            if (o.DumpState != null)
            {
                try { StateDump.Write(o.DumpState); }
                catch (Exception e) { Console.Error.WriteLine($"tallyfoss: cannot write the state dump: {e.Message}"); code = code == 0 ? 1 : code; }
            }
            return code;
        }
        catch (Exception e)
        {
            // the last line of defence: the player learns where the report is, and nothing more is lost
            var report = CrashReport.Write(StateDirectory, e);
            Console.Error.WriteLine($"tallyfoss: the game stopped on an error it could not handle. A report is in {report ?? StateDirectory}");
            return 70;
        }
        finally
        {
            recorder.Finish();
            runtime.Shutdown();
            StoredSettings.Flush();
            Log.CloseFile();
        }
    }

    /// <summary>
    /// Loads the first scene. The splash makes the music and effects holder and the advertising
    /// component, and the main menu the promotions, all for the rest of the run; a run that starts
    /// elsewhere makes them here.
    /// </summary>
    public static void LoadStart(Runtime runtime, string startScene)
    {
        runtime.Scenes.LoadNow(startScene);
        if (SoundsHandler.Instance == null && Resources.Load<GameObject>(SoundsTemplate) is { } sounds)
            EngineObject.Instantiate(sounds).name = "Sounds";
        if (!AdManager._instance) CreateAdverts();
        // the main menu brings the promotions; a run starting at the splash gets them there
        if (!GifAdsManager.Instance && startScene != GameScenes.Splash && Resources.Load<GameObject>(GifAdsTemplate) is { } promos)
            EngineObject.Instantiate(promos).name = "GifAds";
    }

    public const string SoundsTemplate = "audio/Sounds";
    public const string AdvertsTemplate = "ads/Adverts";

    /// <summary>The advertising component, the two holders and the app-open starter, as the first scene has them.</summary>
    public static void CreateAdverts()
    {
        if (Resources.Load<GameObject>(AdvertsTemplate) is { } adverts) EngineObject.Instantiate(adverts).name = "Adverts";
        if (!RemoteConfiguration.instance) new GameObject("RemoteConfiguration").AddComponent<RemoteConfiguration>();
        if (!AnalyticsEvents.instance) new GameObject("AnalyticsEvents").AddComponent<AnalyticsEvents>();
        if (EngineObject.FindObjectOfType<AppOpenAdStarter>() == null) new GameObject("AppOpenAdStarter").AddComponent<AppOpenAdStarter>();
    }

    /// <summary>The cross-promotion manager and its slots, made by the main menu or by <see cref="LoadStart"/>.</summary>
    public const string GifAdsTemplate = "ads/GifAds";

    private static void RegisterStateDump()
    {
        StateDump.StaticTypes.Clear();
        StateDump.StaticTypes.AddRange(new[] { typeof(Global), typeof(WorldSelectionHandler), typeof(LevelSelectionHandler) });
        foreach (var contributor in s_dumpContributors) contributor();
        StateDump.Sections["notices"] = () => PlayerNotice.Shown;
        StateDump.Sections["openedLinks"] = () => LinkOpener.Opened;
        StateDump.Sections["repairedProgress"] = () => StoredProgress.RepairedKeys;
    }

    private static readonly List<Action> s_dumpContributors = new();

    /// <summary>Where this run keeps its log and other state files (set by <see cref="Boot"/>).</summary>
    public static string StateDirectory { get; private set; } = "";

    /// <summary>Subsystems add their sections to the state dump here.</summary>
    public static void AddDumpContributor(Action contributor) => s_dumpContributors.Add(contributor);

    internal static Assembly GameAssembly => typeof(GameLauncher).Assembly;
}
