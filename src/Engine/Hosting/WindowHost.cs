using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;

namespace Tallyfoss.Engine;

/// <summary>
/// The desktop window (MonoGame DesktopGL, no content pipeline). Each frame it reads the
/// devices into <see cref="Input"/>, runs <see cref="Runtime.RunFrame"/> with the real frame time
/// and draws the world through the main camera with the interface overlays on top, renderers
/// placed between physics steps by <see cref="Runtime.FixedStepAlpha"/>.
///
/// Keys: F11 or Alt+Enter toggle full screen, F12 saves a screenshot. The window's size and
/// mode are remembered in the data folder. Without a display SDL falls back to an offscreen
/// driver; frames are then drawn into a render target of the requested size, so
/// <see cref="WindowOptions.ScreenshotPath"/> still works.
///
/// Use: create the runtime and load the first scene, then <c>using var host = new WindowHost(runtime, options); host.Run();</c>
/// </summary>
public sealed class WindowHost : Game
{
    private readonly GraphicsDeviceManager _graphics;
    private readonly Runtime _runtime;
    private readonly WindowOptions _options;
    private readonly InputFrame _input = new();
    private readonly StringBuilder _typed = new();
    private readonly KeyEvents _keyEvents = new();
    private readonly Stopwatch _sinceStart = Stopwatch.StartNew();
    private readonly bool _offscreen;
    private SceneRenderer? _renderer;
    private SpriteAtlasBuilder? _atlas;
    private RenderTarget2D? _target;
    private WindowSettings _windowed;
    private int _lastWheel;
    private bool _toggleHeld, _shotHeld, _finishing, _firstFrameLogged;
    private string? _pendingShot;
    private readonly FrameStats _stats = new();
    private readonly InputTrace? _trace;

    public WindowHost(Runtime runtime, WindowOptions options) : this(runtime, options, ChooseRasterizerThreads(options)) { }

    /// <summary>
    /// Runs before MonoGame's <see cref="Game"/> is made (an argument of the constructor chain): the
    /// rasterizer's thread count must be in the environment before SDL opens the GL driver.
    /// </summary>
    private static WindowSettings ChooseRasterizerThreads(WindowOptions options)
    {
        var start = WindowSettings.Resolve(options, WindowSettings.Load(options.DataDirectory));
        var (w, h) = (start.Width, start.Height);
        if (start.Fullscreen && RasterizerThreads.XScreenSize() is { } screen) (w, h) = screen;
        RasterizerThreads.ChooseFor(Math.Max(options.MinWidth, w), Math.Max(options.MinHeight, h));
        return start;
    }

    private WindowHost(Runtime runtime, WindowOptions options, WindowSettings start)
    {
        _runtime = runtime;
        _options = options;
        bool noDisplay = string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        if (!noDisplay) try
            {
                // a window larger than the screen would hang off it: shrink it to fit, keeping its shape
                var screen = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
                StartupTrace.Mark("screen size read");
                if (screen.Width > 0 && screen.Height > 0) DisplayControl.Screen = (screen.Width, screen.Height);
                var (fw, fh) = WindowSettings.FitScreen(start.Width, start.Height, screen.Width, screen.Height, options.MinWidth, options.MinHeight);
                if (fw != start.Width || fh != start.Height)
                {
                    Log.Info($"window: {start.Width}x{start.Height} does not fit the {screen.Width}x{screen.Height} screen: {fw}x{fh}");
                    start = start with { Width = fw, Height = fh };
                }
            }
            catch (Exception e) { Log.Info("window: screen size unknown: " + e.Message); }
        _windowed = start with { Fullscreen = false };
        _offscreen = string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = Math.Max(options.MinWidth, start.Width),
            PreferredBackBufferHeight = Math.Max(options.MinHeight, start.Height),
            SynchronizeWithVerticalRetrace = options.VSync,
            HardwareModeSwitch = false,
            IsFullScreen = start.Fullscreen,
            GraphicsProfile = GraphicsProfile.HiDef,
        };
        IsFixedTimeStep = false;
        IsMouseVisible = true;
        Window.AllowUserResizing = true;
        Window.Title = options.Title;

        var root = options.ContentRoot ?? ContentStore.FindContentRoot();
        if (Assets.Store == null)
        {
            if (root != null) Assets.Store = new ContentStore(root);
            else Log.Warning("content: no content folder found beside the program or above it: art will show placeholders");
        }
        if (FontSettings.Regular.Count == 0) FontSettings.UseDefaults(Assets.Store?.Root ?? root);
        AudioBackend.Enabled = true;
        runtime.BeforeFirstFrame = true;
        DisplayControl.Handler = ApplyDisplay;
        if (options.TracePath != null) _trace = new InputTrace(options.TracePath);
        StateDump.Sections["window"] = () => new System.Text.Json.Nodes.JsonObject
        {
            ["framesDrawn"] = _stats.Frames,
            ["framesUnchanged"] = _stats.UnchangedFrames,
            ["framePeriodMs"] = Math.Round(_pacer.Period * 1000, 2),
            ["overdrawMean"] = Math.Round(_stats.MeanOverdraw, 2),
            ["overdrawPeak"] = Math.Round(_stats.PeakOverdraw, 2),
            ["firstFrameMs"] = Math.Round(_firstFrameSinceProcessStart * 1000),
            // what of the process's memory is the managed heap (the rest: the GL driver, textures, native libraries)
            ["managedHeapMb"] = Math.Round(GC.GetGCMemoryInfo().HeapSizeBytes / 1048576.0, 1),
            ["managedCommittedMb"] = Math.Round(GC.GetGCMemoryInfo().TotalCommittedBytes / 1048576.0, 1),
            ["peakRssMB"] = Math.Round(ProcessClock.PeakResidentMB(), 1),
            ["samples"] = Samples(),
        };
    }

    /// <summary>Seconds between two readings of the process's figures for the state dump.</summary>
    private const double SampleSeconds = 0.25;

    private const int SampleFields = 5, MaxSamples = 4800;

    // wall seconds, process CPU seconds, frames drawn, window pixels drawn in all, game seconds: per reading
    private readonly double[] _samples = new double[SampleFields * MaxSamples];
    private int _sampleCount;
    private double _nextSample;

    /// <summary>Notes the process's figures every <see cref="SampleSeconds"/> (a benchmark reads them from the dump).</summary>
    private void Sample()
    {
        double now = _sinceStart.Elapsed.TotalSeconds;
        if (now < _nextSample || _sampleCount >= MaxSamples) return;
        _nextSample = now + SampleSeconds;
        int i = _sampleCount++ * SampleFields;
        _samples[i] = now;
        _samples[i + 1] = ProcessClock.CpuSeconds();
        _samples[i + 2] = _stats.Frames;
        _samples[i + 3] = _stats.OverdrawTotal;
        _samples[i + 4] = Time.timeAsDouble;
    }

    private System.Text.Json.Nodes.JsonArray Samples()
    {
        var all = new System.Text.Json.Nodes.JsonArray();
        for (int k = 0; k < _sampleCount; k++)
        {
            var row = new System.Text.Json.Nodes.JsonArray();
            for (int f = 0; f < SampleFields; f++) row.Add(Math.Round(_samples[k * SampleFields + f], 4));
            all.Add(row);
        }
        return all;
    }

    /// <summary>Seconds from construction to the end of the first drawn frame.</summary>
    public double FirstFrameSeconds { get; private set; }

    /// <summary>Scripted input in place of the mouse (demos, screenshots of a throw in flight); the runtime then knows its input is scripted.</summary>
    public InputScript? Script
    {
        get => _script;
        set
        {
            _script = value;
            _runtime.ScriptedInput = value != null;
        }
    }

    private InputScript? _script;

    /// <summary>Frame time figures of the run so far.</summary>
    public FrameStats Stats => _stats;

    private bool _paused;

    protected override void Initialize()
    {
        StartupTrace.Mark("graphics device made");
        base.Initialize();
        Window.TextInput += (_, e) => { if (!char.IsControl(e.Character)) _typed.Append(e.Character); };
        // keys from the window's events, not a poll of the keyboard at frame time: a press and
        // release between two frames still counts
        Window.KeyDown += (_, e) => { _keyEvents.Down(e.Key); _trace?.Write($"key down {e.Key}"); };
        Window.KeyUp += (_, e) => { _keyEvents.Up(e.Key); _trace?.Write($"key up {e.Key}"); };
        // leaving the window and coming back is the desktop's pause and resume
        Activated += (_, _) => { _still.Invalidate(); _runtime.SendApplicationFocus(true); if (_paused) { _paused = false; _runtime.SendApplicationPause(false); } };
        Deactivated += (_, _) => { _keyEvents.ReleaseAll(); _runtime.SendApplicationFocus(false); if (!_paused) { _paused = true; _runtime.SendApplicationPause(true); } };
        Window.ClientSizeChanged += (_, _) => OnResized();
        Application.ClipboardChanged += ToSystemClipboard;
        Application.SystemClipboardReader = FromSystemClipboard;
        try { SDL_SetWindowMinimumSize(Window.Handle, _options.MinWidth, _options.MinHeight); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { Log.Info("window: cannot set a minimum size: " + e.Message); }
        int hz = DisplayRefreshRate();
        _pacer = new FramePacer(hz);
        Log.Info(hz > 0 ? $"window: display at {hz} Hz" : "window: display rate unknown, frames paced at 60 Hz");
    }

    /// <summary>The refresh rate of the display the window is on; 0 when SDL does not know it.</summary>
    private int DisplayRefreshRate()
    {
        try
        {
            int index = SDL_GetWindowDisplayIndex(Window.Handle);
            if (index >= 0 && SDL_GetCurrentDisplayMode(index, out var mode) == 0) return Math.Max(0, mode.refresh_rate);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { Log.Info("window: cannot read the display rate: " + e.Message); }
        return 0;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct SdlDisplayMode
    {
        public uint format;
        public int w, h, refresh_rate;
        public IntPtr driverdata;
    }

    [DllImport("libSDL2-2.0.so.0", CallingConvention = CallingConvention.Cdecl)]
    private static extern int SDL_GetWindowDisplayIndex(IntPtr window);

    [DllImport("libSDL2-2.0.so.0", CallingConvention = CallingConvention.Cdecl)]
    private static extern int SDL_GetCurrentDisplayMode(int displayIndex, out SdlDisplayMode mode);

    [DllImport("libSDL2-2.0.so.0", CallingConvention = CallingConvention.Cdecl)]
    private static extern void SDL_SetWindowMinimumSize(IntPtr window, int minW, int minH);

    private double _nextRaisePoll;

    private void PollRaiseRequest()
    {
        double now = _sinceStart.Elapsed.TotalSeconds;
        if (_options.RaiseRequested == null || now < _nextRaisePoll) return;
        _nextRaisePoll = now + 0.5;
        bool asked;
        try { asked = _options.RaiseRequested(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning("window: could not read a request to come forward: " + e.Message); return; }
        if (!asked) return;
        Log.Info("window: brought forward: another copy was started on this data folder");
        _trace?.Write("raised");
        if (_offscreen) return;
        try
        {
            // restoring only a minimized window: a full-screen one would leave full screen
            if ((SDL_GetWindowFlags(Window.Handle) & SdlWindowMinimized) != 0) SDL_RestoreWindow(Window.Handle);
            SDL_RaiseWindow(Window.Handle);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { Log.Info("window: cannot come forward: " + e.Message); }
    }

    [DllImport("libSDL2-2.0.so.0", CallingConvention = CallingConvention.Cdecl)]
    private static extern void SDL_RaiseWindow(IntPtr window);

    [DllImport("libSDL2-2.0.so.0", CallingConvention = CallingConvention.Cdecl)]
    private static extern void SDL_RestoreWindow(IntPtr window);

    private const uint SdlWindowMinimized = 0x40;

    [DllImport("libSDL2-2.0.so.0", CallingConvention = CallingConvention.Cdecl)]
    private static extern uint SDL_GetWindowFlags(IntPtr window);

    [DllImport("libSDL2-2.0.so.0", CallingConvention = CallingConvention.Cdecl)]
    private static extern int SDL_SetClipboardText([MarshalAs(UnmanagedType.LPUTF8Str)] string text);

    [DllImport("libSDL2-2.0.so.0", CallingConvention = CallingConvention.Cdecl)]
    private static extern IntPtr SDL_GetClipboardText();

    [DllImport("libSDL2-2.0.so.0", CallingConvention = CallingConvention.Cdecl)]
    private static extern void SDL_free(IntPtr memory);

    /// <summary>The desktop's clipboard text (a paste), or null when it holds none.</summary>
    private static string? FromSystemClipboard()
    {
        var text = SDL_GetClipboardText();
        if (text == IntPtr.Zero) return null;
        try { return Marshal.PtrToStringUTF8(text); }
        finally { SDL_free(text); }
    }

    /// <summary>What the game puts on its clipboard goes on the desktop's.</summary>
    private static void ToSystemClipboard(string text)
    {
        try
        {
            if (SDL_SetClipboardText(text) != 0) Log.Info("clipboard: the desktop did not take the text");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { Log.Info("clipboard: " + e.Message); }
    }

    protected override void LoadContent()
    {
        StartupTrace.Mark("initialized");
        _options.BeforeContent?.Invoke();
        StartupTrace.Mark("first scene ready");
        _renderer = new SceneRenderer(GraphicsDevice);
        StartupTrace.Mark("renderer made");
        var (_, h) = ScreenSize();
        float scale = ArtScale(h);
        ArtCache.RemoveOldCache(_options.DataDirectory);
        var cache = ArtCache.Prepare(_options.CacheDirectory, scale, Assets.Store?.Root);
        // the pages laid out beside the window's making need only their upload (when the window came out the size foreseen)
        _atlas = Assets.Store?.TakePrepared(scale, cache) ?? new SpriteAtlasBuilder(null, scale, line => Assets.Store?.Report(line, line), cache);
        _atlas.UseDevice(GraphicsDevice);
        StartupTrace.Mark("atlas ready to upload");
        if (Assets.Store != null)
        {
            Assets.Store.AttachRasterizer(_atlas);
            Log.Info($"art: {_atlas.LastFlushCount} sprites into {_atlas.Pages.Count} atlas pages ({_atlas.Texels / 1e6:0.0} megatexels) at {_atlas.PixelsPerUnit:0.##} px per unit in {_atlas.LastFlushMs:0} ms");
        }
        StartupTrace.Mark("content loaded");
    }

    /// <summary>Pixels per SVG unit for a window this high: the larger of the world's (100 units = 1 m, 10 m high view) and the interface's (1 unit = 1 px at 720 high), at most 2.</summary>
    private static float ArtScale(int height) => MathF.Min(MathF.Max(height / 10f / 100f, height / 720f), 2f);

    /// <summary>
    /// Draws the art the loaded scenes asked for into atlas pages in memory, for the window these options
    /// will open, and builds the fonts, on the calling thread: a launcher that loads its first scene on a worker while the main
    /// thread makes the window calls it there, after the load, and the host then only uploads the pages.
    /// A window that comes out another size than foreseen draws its art again; a failure here is logged and
    /// leaves the drawing to the host.
    /// </summary>
    public static void PrepareArt(WindowOptions options)
    {
        if (Assets.Store is not { } store) return;
        try
        {
            var start = WindowSettings.Resolve(options, WindowSettings.Load(options.DataDirectory));
            int h = start.Fullscreen && RasterizerThreads.XScreenSize() is { } screen ? screen.h : Math.Max(options.MinHeight, start.Height);
            float scale = ArtScale(h);
            var cache = ArtCache.Prepare(options.CacheDirectory, scale, store.Root);
            StartupTrace.Mark("art: laying out beside the window");
            store.PrepareRaster(new SpriteAtlasBuilder(null, scale, line => store.Report(line, line), cache));
            store.PrepareFonts();
            StartupTrace.Mark("art and fonts ready beside the window");
        }
        catch (Exception e) { Log.Caught(e, "drawing the art beside the window's making"); }
    }

    private (int w, int h) ScreenSize()
    {
        if (_offscreen || _target != null && _offscreen) return (_graphics.PreferredBackBufferWidth, _graphics.PreferredBackBufferHeight);
        var pp = GraphicsDevice.PresentationParameters;
        return (Math.Max(1, pp.BackBufferWidth), Math.Max(1, pp.BackBufferHeight));
    }

    private void OnResized()
    {
        _still.Invalidate();
        if (_graphics.IsFullScreen) return;
        var b = Window.ClientBounds;
        if (b.Width <= 0 || b.Height <= 0) return;
        _windowed = _windowed with { Width = Math.Max(_options.MinWidth, b.Width), Height = Math.Max(_options.MinHeight, b.Height) };
    }

    private FramePacer _pacer = new(0);
    private readonly StillScreen _still = new();
    private int _frameSignature;

    protected override void Update(GameTime gameTime)
    {
        // frames at the display's rate even where vsync does not hold (the time slept counts in the next frame's dt)
        // not before the first picture: MonoGame runs two updates before its first draw, and a wait between them only delays it
        double wait = _firstFrameLogged ? _pacer.SleepBefore(_sinceStart.Elapsed.TotalSeconds) : 0;
        if (wait > 0.0005) Thread.Sleep(TimeSpan.FromSeconds(wait));
        long t0 = Stopwatch.GetTimestamp();
        if (_trace != null && ++_trace.Frame % InputTrace.TickFrames == 0) _trace.Write(FormattableString.Invariant($"tick {Time.timeAsDouble:0.###}"));
        float dt = (float)Math.Clamp(gameTime.ElapsedGameTime.TotalSeconds, 0, 0.1);
        var (w, h) = ScreenSize();
        Input.SetScreenSize(w, h);
        ReadDevices(h);
        if (!_firstFrameLogged) StartupTrace.Mark("first update");
        if (UiSystem.Instance is { } ui) ui.holdLayout = false; // the game frame may move the interface
        if (Script != null) RunScriptedSteps(dt);
        else if (_runtime.Handed is { } handed) RunHandedSteps(dt, handed);
        else
        {
            _keyEvents.NextFrame(_input.KeysDown);
            Input.BeginFrame(_input);
            HandleHostKeys();
            _runtime.RunFrame(dt);
        }
        base.Update(gameTime);
        _stats.AddUpdate(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        if (_firstFrameLogged) Sample();
        else StartupTrace.Mark("first update done");
        PollRaiseRequest();

        // game time, as on the headless host, so a scripted run ends at the same point of the game
        bool quitKey = _options.QuitKey is { } qk && _input.KeysDown.Contains(qk);
        if (!_finishing && (_runtime.QuitRequested || TimeUp || quitKey)) _finishing = true;
    }

    private bool TimeUp => _options.UntilSeconds is { } until
        && (_runtime.RunTime + 1e-6 >= until
            // as on the headless host: a paused scripted run with nothing left to do would never get there
            || Script is { Finished: true } && Time.timeScale <= 0f);

    /// <summary>Most game frames a scripted run catches up in one window frame; past that it runs slower than real time.</summary>
    private const int MaxScriptedStepsPerFrame = 6;

    private double _scriptBacklog;
    private string? _held;

    /// <summary>
    /// A scripted run plays as the headless host plays it: game frames of exactly one fixed step,
    /// the script read at the start of each, the stepped clock advanced by the step, so every
    /// scripted event reaches the same fixed step in both hosts. Real time only decides how many
    /// such frames run per window frame; a slow machine makes the game slower, never different.
    /// </summary>
    private void RunScriptedSteps(float realDt)
    {
        float step = Time.fixedDeltaTime;
        if (step <= 0) return;
        _scriptBacklog += realDt;
        int due = _options.ScriptedStepsPerFrame > 0 ? _options.ScriptedStepsPerFrame
            : (int)Math.Min(MaxScriptedStepsPerFrame, Math.Floor((_scriptBacklog + 1e-9) / step));
        if (due <= 0) return; // the keys wait for the next game frame
        _scriptBacklog = due >= MaxScriptedStepsPerFrame ? Math.Min(Math.Max(0, _scriptBacklog - due * step), step) : _scriptBacklog - due * step;
        _keyEvents.NextFrame(_input.KeysDown);
        HandleHostKeys();
        for (int i = 0; i < due && !TimeUp && !_runtime.QuitRequested && !Held(); i++)
        {
            // the script drives the pointer; the player's keys are added for the host's keys and the game's own
            _scripted.CopyFrom(Script!.Frame(_runtime.RunTime));
            _scripted.KeysDown.UnionWith(_input.KeysDown);
            _scripted.Pad.Add(_input.Pad);
            Input.BeginFrame(_runtime.Handed is { } handed ? handed.Input(_scripted) : _scripted);
            Clock?.Advance(step);
            _runtime.RunFrame(step);
        }
    }

    /// <summary>
    /// A scene with a script handed to it plays as a scripted run does: game frames of exactly one fixed step, as
    /// many as real time has owed (all at once with --fast), so the script ends as it ended headless. The devices
    /// are still read: the host's keys work, and the handed script takes Esc and gives the input back once done.
    /// </summary>
    private void RunHandedSteps(float realDt, HandedScript handed)
    {
        float step = Time.fixedDeltaTime;
        if (step <= 0) return;
        _scriptBacklog += realDt;
        int due = _options.ScriptedStepsPerFrame > 0 ? _options.ScriptedStepsPerFrame
            : (int)Math.Min(MaxScriptedStepsPerFrame, Math.Floor((_scriptBacklog + 1e-9) / step));
        if (due <= 0) return;
        _scriptBacklog = due >= MaxScriptedStepsPerFrame ? Math.Min(Math.Max(0, _scriptBacklog - due * step), step) : _scriptBacklog - due * step;
        _keyEvents.NextFrame(_input.KeysDown);
        HandleHostKeys();
        for (int i = 0; i < due && !TimeUp && !_runtime.QuitRequested && _runtime.Handed == handed; i++)
        {
            Input.BeginFrame(handed.Input(_input));
            _runtime.RunFrame(step);
        }
    }

    /// <summary>True while a wait of the script holds the game still (the frame on the screen stays) until it is let go.</summary>
    private bool Held()
    {
        if (Script!.HeldAt(_runtime.RunTime) is { } held)
        {
            if (_held != held) _trace?.Write($"hold {held}");
            _held = held;
            _scriptBacklog = 0;
            return true;
        }
        if (_held != null) { _trace?.Write($"go {_held}"); _held = null; }
        return false;
    }

    /// <summary>The stepped clock of a scripted run, advanced by each game frame as the headless host does; null for the wall clock.</summary>
    public SteppedClock? Clock { get; set; }

    private bool _tracedDown;
    private (int x, int y) _tracedAt = (int.MinValue, int.MinValue);

    private void ReadDevices(int screenHeight)
    {
        var mouse = Mouse.GetState(Window);
        if (PointerFromEvents() is { } at) mouse = new MouseState(at.x, at.y, mouse.ScrollWheelValue, mouse.LeftButton, mouse.MiddleButton, mouse.RightButton, mouse.XButton1, mouse.XButton2, mouse.HorizontalScrollWheelValue);
        if (_trace != null)
        {
            bool down = mouse.LeftButton == ButtonState.Pressed;
            if (down != _tracedDown) _trace.Write($"pointer {(down ? "down" : "up")} {mouse.X} {mouse.Y}");
            else if ((mouse.X, mouse.Y) != _tracedAt) _trace.Write($"pointer at {mouse.X} {mouse.Y}");
            _tracedDown = down;
            _tracedAt = (mouse.X, mouse.Y);
        }
        _input.MousePosition = new Vector2(mouse.X, screenHeight - mouse.Y);
        _input.LeftButton = mouse.LeftButton == ButtonState.Pressed;
        _input.RightButton = mouse.RightButton == ButtonState.Pressed;
        _input.MiddleButton = mouse.MiddleButton == ButtonState.Pressed;
        _input.ScrollDelta = (mouse.ScrollWheelValue - _lastWheel) / 120f;
        _lastWheel = mouse.ScrollWheelValue;
        _input.TypedText = _typed.Length == 0 ? "" : _typed.ToString();
        _typed.Clear();
        Pad.Read(_input.Pad);
    }

    private bool _noPointerEvents;

    /// <summary>
    /// Where the window's own motion events last put the pointer, in window pixels; null when SDL cannot say.
    /// The poll behind <see cref="Mouse.GetState(GameWindow)"/> asks the desktop for the pointer, and while a button
    /// is held X answers with a position that only relative moves update: an absolute move (a touch screen, a
    /// pen tablet, a remote desktop) then never arrives. The motion events carry both kinds.
    /// </summary>
    private (int x, int y)? PointerFromEvents()
    {
        if (_noPointerEvents) return null;
        try
        {
            SDL_GetMouseState(out int x, out int y);
            return (x, y);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _noPointerEvents = true;
            Log.Info("window: the pointer is read by polling only: " + e.Message);
            return null;
        }
    }

    [DllImport("libSDL2-2.0.so.0", CallingConvention = CallingConvention.Cdecl)]
    private static extern uint SDL_GetMouseState(out int x, out int y);

    /// <summary>The gamepad the window reads each frame (the first connected one).</summary>
    public IGamePad Pad { get; set; } = new DeviceGamePad();

    private readonly InputFrame _scripted = new();

    private bool _debugHeld;

    private void HandleHostKeys()
    {
        var k = _input.KeysDown;
        bool alt = k.Contains(Keys.LeftAlt) || k.Contains(Keys.RightAlt);
        bool toggle = k.Contains(Keys.F11) || alt && k.Contains(Keys.Enter);
        if (toggle && !_toggleHeld)
        {
            // the game keeps the mode in its settings: the key changes them, and they switch the window
            if (DisplayControl.FullscreenToggle is { } gameToggle)
            {
                try { gameToggle(_graphics.IsFullScreen); }
                catch (Exception e) { Log.Warning($"window: full-screen key: {e}"); }
            }
            else ToggleFullscreen();
        }
        _toggleHeld = toggle;
        bool debug = k.Contains(Keys.F3);
        if (debug && !_debugHeld) PhysicsDebugView.Toggle();
        _debugHeld = debug;
        bool shot = k.Contains(Keys.F12);
        if (shot && !_shotHeld) _pendingShot = ScreenshotFolder.NewFile(_options.ScreenshotDirectory);
        _shotHeld = shot;
    }

    public void ToggleFullscreen()
    {
        if (!_graphics.IsFullScreen)
        {
            var b = Window.ClientBounds;
            if (b.Width > 0 && b.Height > 0) _windowed = _windowed with { Width = b.Width, Height = b.Height };
            var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
            _graphics.PreferredBackBufferWidth = mode.Width;
            _graphics.PreferredBackBufferHeight = mode.Height;
            _graphics.IsFullScreen = true;
        }
        else
        {
            _graphics.IsFullScreen = false;
            _graphics.PreferredBackBufferWidth = _windowed.Width;
            _graphics.PreferredBackBufferHeight = _windowed.Height;
        }
        _graphics.ApplyChanges();
        _still.Invalidate();
        Log.Info(_graphics.IsFullScreen ? "window: full screen" : $"window: {_windowed.Width}x{_windowed.Height}");
    }

    /// <summary>The size the window has while windowed (after fitting a remembered or requested size to the screen).</summary>
    public (int Width, int Height) WindowedSize => (_windowed.Width, _windowed.Height);

    /// <summary>A window whose corner went off the screen (it was larger once) comes back, centred.</summary>
    private void KeepOnScreen(int w, int h)
    {
        if (DisplayControl.Screen is not { } screen) return;
        var at = Window.Position;
        if (at.X >= 0 && at.Y >= 0 && at.X + w <= screen.Width && at.Y + h <= screen.Height) return;
        Window.Position = new Point(Math.Max(0, (screen.Width - w) / 2), Math.Max(0, (screen.Height - h) / 2));
    }

    /// <summary>Switches the window's mode, windowed size and vsync (the settings screen).</summary>
    public void ApplyDisplay(DisplayRequest r)
    {
        if (_offscreen) return;
        // a window larger than the screen leaves its controls out of reach: shrink it to fit, keeping its shape
        var (fw, fh) = DisplayControl.FitToScreen(r.Width, r.Height, _options.MinWidth, _options.MinHeight);
        int w = Math.Max(_options.MinWidth, fw), h = Math.Max(_options.MinHeight, fh);
        _windowed = _windowed with { Width = w, Height = h };
        _graphics.SynchronizeWithVerticalRetrace = r.VSync;
        var display = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
        // borderless is a full-screen window at the desktop's mode; full screen switches the display's mode
        _graphics.HardwareModeSwitch = r.Mode == WindowMode.Fullscreen;
        _graphics.IsFullScreen = r.Mode != WindowMode.Windowed;
        bool cover = r.Mode != WindowMode.Windowed;
        _graphics.PreferredBackBufferWidth = cover ? display.Width : w;
        _graphics.PreferredBackBufferHeight = cover ? display.Height : h;
        _graphics.ApplyChanges();
        if (!cover) KeepOnScreen(w, h);
        _still.Invalidate();
        Log.Info($"window: {r.Mode} {_graphics.PreferredBackBufferWidth}x{_graphics.PreferredBackBufferHeight}, vsync {(r.VSync ? "on" : "off")}");
    }

    /// <summary>
    /// Draws only a frame that differs from the one on the screen (or is asked for): a still menu
    /// costs an update and a dry run of its geometry per frame, not a frame of rasterizing.
    /// </summary>
    protected override bool BeginDraw()
    {
        if (_renderer == null) return base.BeginDraw();
        Assets.Store?.FlushRaster();
        if (!_firstFrameLogged) StartupTrace.Mark("art flushed");
        // from here to the next game frame the interface stands: its signature, covers and drawing share one layout
        if (UiSystem.Instance is { } ui) ui.holdLayout = true;
        var (w, h) = ScreenSize();
        if (_pendingShot != null || _finishing || _noticeText != null || !_firstFrameLogged || RenderHooks.TakeRedrawRequest()) _still.Invalidate();
        try { _frameSignature = _renderer.Signature(w, h, _runtime.FixedStepAlpha); }
        catch (Exception e)
        {
            // never skip a frame on a doubt: draw it as it is
            Log.Exception(e, "window: frame signature");
            _still.Invalidate();
        }
        if (!_still.NeedsDraw(_frameSignature, _sinceStart.Elapsed.TotalSeconds))
        {
            _stats.AddUnchanged();
            return false;
        }
        return base.BeginDraw();
    }

    protected override void Draw(GameTime gameTime)
    {
        if (_renderer == null) return;
        if (!_firstFrameLogged) StartupTrace.Mark("first draw");
        long t0 = Stopwatch.GetTimestamp();
        Assets.Store?.FlushRaster();
        var (w, h) = ScreenSize();
        if (_offscreen) DrawInto(EnsureTarget(w, h), w, h);
        else DrawFrame(w, h);
        if (_pendingShot != null)
        {
            var name = Path.GetFileName(_pendingShot);
            string? saved = SaveScreenshot(_pendingShot);
            _noticeIsDebug = false;
            _noticeText = saved != null
                ? (_options.ScreenshotNotice?.Invoke(name) ?? $"Screenshot saved: {name}")
                : (_options.ScreenshotFailedNotice?.Invoke(name) ?? $"Cannot save the screenshot {name}");
            _noticeUntil = _sinceStart.Elapsed.TotalSeconds + NoticeSeconds;
            _pendingShot = null;
        }
        DrawNotice(w, h);
        base.Draw(gameTime);
        _still.Drawn(_frameSignature, _sinceStart.Elapsed.TotalSeconds);
        _stats.AddDraw(Stopwatch.GetElapsedTime(t0).TotalMilliseconds, _renderer.Batcher.DrawCalls, _renderer.LastDrawn, _renderer.Batcher.PixelsDrawn, (double)w * h);
        // with the debug view on, the overdraw of the frame just drawn stays on screen (a screenshot's notice goes first)
        if (PhysicsDebugView.Visible && (_noticeText == null || _noticeIsDebug))
        {
            _noticeText = $"{_stats.LastOverdraw:0.00}x the window's pixels drawn, {_renderer.Batcher.DrawCalls} draw calls";
            _noticeUntil = _sinceStart.Elapsed.TotalSeconds + 1;
            _noticeIsDebug = true;
        }
        else if (_noticeIsDebug && !PhysicsDebugView.Visible) { _noticeText = null; _noticeIsDebug = false; }
        if (!_firstFrameLogged)
        {
            _firstFrameLogged = true;
            StartupTrace.Mark("first frame drawn");
            FirstFrameSeconds = _sinceStart.Elapsed.TotalSeconds;
            _trace?.Write($"ready {w}x{h}");
            try { _firstFrameSinceProcessStart = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds; }
            catch (Exception) { _firstFrameSinceProcessStart = FirstFrameSeconds; } // no process clock: the host's own
            Log.Info($"window: first frame after {FirstFrameSeconds * 1000:0} ms ({w}x{h}{(_offscreen ? ", offscreen" : "")})");
            _runtime.BeforeFirstFrame = false;
        }
        if (_options.StatsEverySeconds > 0 && _stats.SecondsSinceReport >= _options.StatsEverySeconds) Log.Info(_stats.Report());
        if (_finishing) Finish();
    }

    private void DrawFrame(int w, int h) => _renderer!.Draw(w, h, _runtime.FixedStepAlpha);

    private const double NoticeSeconds = 3.0;
    private string? _noticeText;
    private bool _noticeIsDebug;
    private double _firstFrameSinceProcessStart;
    private double _noticeUntil;

    /// <summary>The host's notice (where a screenshot went) over the frame on the screen; fades in its last half second.</summary>
    private void DrawNotice(int w, int h)
    {
        if (_noticeText == null) return;
        double left = _noticeUntil - _sinceStart.Elapsed.TotalSeconds;
        if (left <= 0) { _noticeText = null; return; }
        if (_offscreen) return; // nothing to show it on; the picture itself stays clean
        _renderer!.DrawNotice(_noticeText, w, h, (float)Math.Min(1.0, left / 0.5));
    }

    /// <summary>The notice on screen now, if any (tests).</summary>
    public string? Notice => _noticeText;

    private void DrawInto(RenderTarget2D target, int w, int h)
    {
        GraphicsDevice.SetRenderTarget(target);
        DrawFrame(w, h);
        GraphicsDevice.SetRenderTarget(null);
    }

    private RenderTarget2D EnsureTarget(int w, int h)
    {
        if (_target == null || _target.Width != w || _target.Height != h)
        {
            _target?.Dispose();
            _target = new RenderTarget2D(GraphicsDevice, w, h, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
        }
        return _target;
    }

    /// <summary>Draws the current frame again into a render target and saves it as a PNG; the full path, or null when it could not be saved.</summary>
    public string? SaveScreenshot(string path)
    {
        if (_renderer == null) return null;
        try
        {
            var (w, h) = ScreenSize();
            var target = EnsureTarget(w, h);
            DrawInto(target, w, h);
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (dir != null) Directory.CreateDirectory(dir);
            using (var f = File.Create(path)) target.SaveAsPng(f, w, h);
            var full = Path.GetFullPath(path);
            Log.Always($"window: screenshot saved to {full}");
            return full;
        }
        catch (Exception e)
        {
            Log.Warning($"window: cannot save the screenshot {path}: {e.Message}");
            return null;
        }
    }

    private void Finish()
    {
        _finishing = false;
        if (_options.ScreenshotPath != null) SaveScreenshot(_options.ScreenshotPath);
        Log.Info(_stats.Report());
        if (!_offscreen) (_windowed with { Fullscreen = _graphics.IsFullScreen }).Save(_options.DataDirectory);
        Exit();
    }

    protected override void UnloadContent()
    {
        // a window closed before it drew anything leaves nothing held for the next run in this process
        _runtime.BeforeFirstFrame = false;
        if (DisplayControl.Handler == ApplyDisplay) DisplayControl.Handler = null;
        _target?.Dispose();
        _renderer?.Dispose();
        _atlas?.Dispose();
        _trace?.Dispose();
        base.UnloadContent();
    }
}
