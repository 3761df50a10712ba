using System.Reflection;
using Microsoft.Xna.Framework;

namespace Tallyfoss.Engine;

/// <summary>
/// The running game: scenes, the component registry and the frame loop. Hosts (window or
/// headless) call <see cref="RunFrame"/>; everything else is shared between them.
/// </summary>
public sealed partial class Runtime
{
    private static Runtime? s_current;

    public static Runtime Current => s_current ?? throw new InvalidOperationException("no engine runtime is running");

    public static Runtime? TryCurrent => s_current;

    public Scheduler Scheduler { get; } = new();

    public CoroutineRunner Coroutines { get; } = new();

    public IPhysicsSystem? Physics { get; set; }

    public IUiSystem? Ui { get; set; }

    /// <summary>Per-frame services (tweens, audio, effects), ticked after the timed calls.</summary>
    public List<IFrameService> Services { get; } = new();

    public SceneManagerCore Scenes { get; }

    /// <summary>Fraction of a fixed step left over after this frame's steps: for drawing between steps.</summary>
    public float FixedStepAlpha { get; private set; }

    /// <summary>Raised at the end of every frame, after destruction and before a pending scene load.</summary>
    public event Action? FrameEnded;

    /// <summary>Raised after every fixed step (after physics and its events): renderers keep their poses for interpolation.</summary>
    public event Action? FixedStepEnded;

    /// <summary>Raised when the process is asked to quit (Application.Quit).</summary>
    public bool QuitRequested { get; internal set; }

    /// <summary>
    /// Asked at the start of every frame: while it answers true, game time stands still for the frame
    /// (no physics step, no timed call, no scaled tween or wait moves; unscaled time goes on). Set by
    /// whatever covers the game, such as a full-screen advert.
    /// </summary>
    public Func<bool>? HoldGameTime { get; set; }

    /// <summary>
    /// The input comes from a script (a scripted or replayed run, a level check): such a run must play
    /// exactly as the same script plays anywhere else, so nothing that depends on the run's surroundings
    /// (a banner that raises the view, and with it every aimed point's rounding) may change its mapping.
    /// </summary>
    public bool ScriptedInput { get => _scriptedInput || Handed is { Over: false }; set => _scriptedInput = value; }

    private bool _scriptedInput;

    /// <summary>
    /// No frame of this run is drawn (the headless host): the renderers need not note their poses after each step
    /// for drawing between steps. A frame drawn all the same turns the noting back on (<see cref="SceneRenderer"/>).
    /// </summary>
    public bool Undrawn { get; set; }

    /// <summary>
    /// True from a window run's start until its first frame is on the screen: start-up work the first
    /// picture does not need (the sound device, decoding music, fetching promotions) waits for it. Always
    /// false without a window, so headless runs and tests never wait.
    /// </summary>
    public bool BeforeFirstFrame
    {
        get => _beforeFirstFrame;
        set
        {
            if (_beforeFirstFrame == value) return;
            _beforeFirstFrame = value;
            // the music decodes on a worker that would take a core from the start-up
            if (value) AudioDecoder.Hold();
            else AudioDecoder.Release();
        }
    }

    private bool _beforeFirstFrame;

    private readonly List<Component> _live = new();

    // the cameras among the live components, in the same order: finding the main camera walks these alone
    private readonly List<Camera> _cameras = new();
    private readonly List<Component> _snapshot = new();
    private readonly List<Component> _startQueue = new();
    private readonly List<Component> _startSnapshot = new();
    private readonly List<EngineObject> _endOfFrameDestroy = new();
    private double _accumulator;
    private int _deadInLive;

    public Runtime(IClock? clock = null)
    {
        // current from the start: the clock, the input and the drawing hooks below are this run's own
        RunParts.DropAllOutside();
        s_current = this;
        Scenes = new SceneManagerCore(this);
        Time.Reset(clock ?? new SteppedClock());
        Log.ForgetRepeats();
    }

    /// <summary>
    /// Stops the runtime: unloads everything (callbacks run), then drops what the run owned (its clock
    /// values, input, drawing hooks, renderer list, canvases, interface system and every part made
    /// for it), so nothing of it stays reachable once the caller lets go.
    /// </summary>
    public void Shutdown()
    {
        if (s_current != this) return;
        BeforeFirstFrame = false; // nothing stays held for the next run of this process
        foreach (var c in LiveSnapshot()) SafeCall(c, "OnApplicationQuit", static x => x.OnApplicationQuit());
        Scenes.UnloadAll();
        Scheduler.Clear();
        Coroutines.Clear();
        (Ui as IDisposable)?.Dispose();
        Ui = null;
        _live.Clear();
        _cameras.Clear();
        _startQueue.Clear();
        _endOfFrameDestroy.Clear();
        _pressed = null;
        DropParts();
        s_current = null;
    }

    // ---- the frame ----------------------------------------------------------------------

    /// <summary>
    /// Runs one frame of <paramref name="dt"/> seconds of real time: fixed steps, input,
    /// updates, timed calls and sequences, services, late updates and the end of the frame.
    /// </summary>
    public void RunFrame(float dt)
    {
        bool held;
        try { held = HoldGameTime?.Invoke() == true; }
        catch (Exception e) { Log.Exception(e, "game time hold"); held = false; }
        float scaled = held ? 0f : dt * Time.timeScale;
        Time.frameCount++;
        Time.unscaledDeltaTime = dt;
        Time.unscaledTime += dt;
        Time.deltaTime = scaled;

        ProcessStarts();

        _accumulator += scaled;
        double step = Time.fixedDeltaTime;
        double baseTime = Time.timeAsDouble;
        int steps = 0;
        while (_accumulator + 1e-9 >= step && steps < 8)
        {
            _accumulator -= step;
            steps++;
            FixedStep((float)step, baseTime + steps * step);
        }
        if (steps == 8 && _accumulator > step) _accumulator = 0; // spiral of death guard: drop the backlog
        FixedStepAlpha = step > 0 ? (float)Math.Clamp(_accumulator / step, 0, 1) : 0;

        Time.timeAsDouble = baseTime + scaled;
        Time.deltaTime = scaled;

        bool uiTookPointer = false;
        if (Ui != null)
        {
            try { uiTookPointer = Ui.ProcessInput(); }
            catch (Exception e) { Log.Exception(e, "interface input"); }
        }
        if (uiTookPointer) Input.ClaimPointerForUi();
        DispatchPointerPress();

        ProcessStarts();
        foreach (var c in LiveSnapshot())
            if ((c.phases & FramePhases.Update) != 0 && c.started && c.isActiveAndEnabled) SafeCall(c, "Update", static x => x.Update());

        Scheduler.Tick();
        Coroutines.Tick(CoroutineRunner.Phase.AfterUpdate);
        foreach (var s in Services)
        {
            try { s.Tick(scaled, dt); }
            catch (Exception e) { Log.Exception(e, s.GetType().Name); }
        }
        if (Ui != null)
        {
            try { Ui.Update(dt); }
            catch (Exception e) { Log.Exception(e, "interface update"); }
        }

        foreach (var c in LiveSnapshot())
            if ((c.phases & FramePhases.LateUpdate) != 0 && c.started && c.isActiveAndEnabled) SafeCall(c, "LateUpdate", static x => x.LateUpdate());

        EndFrame();
    }

    private void FixedStep(float dt, double stepTime)
    {
        Time.inFixedTimeStep = true;
        Time.timeAsDouble = stepTime;
        Time.fixedTime = (float)stepTime;
        Time.deltaTime = dt;
        ProcessStarts();
        foreach (var c in LiveSnapshot())
            if ((c.phases & FramePhases.FixedUpdate) != 0 && c.started && c.isActiveAndEnabled) SafeCall(c, "FixedUpdate", static x => x.FixedUpdate());
        if (Physics != null)
        {
            try { Physics.Step(dt); }
            catch (Exception e) { Log.Exception(e, "physics step"); }
            try { Physics.DeliverEvents(); }
            catch (Exception e) { Log.Exception(e, "physics events"); }
        }
        Coroutines.Tick(CoroutineRunner.Phase.AfterFixedStep);
        try { FixedStepEnded?.Invoke(); }
        catch (Exception e) { Log.Exception(e, "after fixed step"); }
        Time.inFixedTimeStep = false;
    }

    private void EndFrame()
    {
        Coroutines.Tick(CoroutineRunner.Phase.EndOfFrame);
        if (_endOfFrameDestroy.Count > 0)
        {
            var list = _endOfFrameDestroy.ToArray();
            _endOfFrameDestroy.Clear();
            foreach (var o in list) DestroyImmediate(o);
        }
        Input.EndFrame();
        try { Storage.StoredSettings.EndFrame(); }
        catch (Exception e) { Log.Exception(e, "saving settings"); }
        try { FrameEnded?.Invoke(); }
        catch (Exception e) { Log.Exception(e, "end of frame"); }
        Scenes.ProcessPendingLoad();
        CompactLive();
    }

    private void DispatchPointerPress()
    {
        if (Physics == null) return;
        bool down = Input.GetMouseButtonDown(0);
        bool up = Input.GetMouseButtonUp(0);
        if (!down && !up) return;
        var cam = Camera.main;
        if (cam == null) return;
        var world = cam.ScreenToWorldPoint(Input.mousePosition);
        Collider2D? hit;
        try { hit = Physics.PickAt(new Vector2(world.X, world.Y)); }
        catch (Exception e) { Log.Exception(e, "pointer pick"); return; }
        if (down) _pressed = hit?.gameObject;
        if (hit == null && !up) return;
        if (down && hit != null)
            foreach (var c in hit.gameObject.components.ToArray())
                if (c.awakened && c.isActiveAndEnabled) SafeCall(c, "OnMouseDown", static x => x.OnMouseDown());
        if (up && _pressed is { } pressed && pressed)
        {
            foreach (var c in pressed.components.ToArray())
                if (c.awakened && c.isActiveAndEnabled) SafeCall(c, "OnMouseUp", static x => x.OnMouseUp());
            _pressed = null;
        }
    }

    private GameObject? _pressed;

    // ---- application events -------------------------------------------------------------

    public void SendApplicationFocus(bool focus)
    {
        foreach (var c in LiveSnapshot())
            if (c.isActiveAndEnabled) SafeCall(c, "OnApplicationFocus", x => x.OnApplicationFocus(focus));
    }

    public void SendApplicationPause(bool paused)
    {
        foreach (var c in LiveSnapshot())
            if (c.isActiveAndEnabled) SafeCall(c, "OnApplicationPause", x => x.OnApplicationPause(paused));
    }

    // ---- collision and trigger delivery (called by the physics layer after a step) -------

    public void SendCollisionEnter(GameObject target, Collision2D c) => SendToObject(target, "OnCollisionEnter2D", x => x.OnCollisionEnter2D(c));

    public void SendCollisionExit(GameObject target, Collision2D c) => SendToObject(target, "OnCollisionExit2D", x => x.OnCollisionExit2D(c));

    public void SendTriggerEnter(GameObject target, Collider2D other) => SendToObject(target, "OnTriggerEnter2D", x => x.OnTriggerEnter2D(other));

    public void SendTriggerExit(GameObject target, Collider2D other) => SendToObject(target, "OnTriggerExit2D", x => x.OnTriggerExit2D(other));

    private void SendToObject(GameObject target, string what, Action<Component> call)
    {
        if (!target || !target.activeInHierarchy) return;
        foreach (var c in target.components.ToArray())
            if (c.awakened && !c.destroyed) SafeCall(c, what, call);
    }

    // ---- helpers --------------------------------------------------------------------------

    internal static void SafeCall(Component c, string what, Action<Component> call)
    {
        try { call(c); }
        catch (Exception e) { Log.Exception(e, $"{c.GetType().Name}.{what} on '{SafeName(c)}'"); }
    }

    private static string SafeName(Component c)
    {
        try { return c.gameObject.Path; } catch { return "?"; }
    }

    private List<Component> LiveSnapshot()
    {
        _snapshot.Clear();
        _snapshot.AddRange(_live);
        return _snapshot;
    }

    private void CompactLive()
    {
        if (_deadInLive > 64 || _deadInLive > _live.Count / 2)
        {
            _live.RemoveAll(static c => c.destroyed);
            _cameras.RemoveAll(static c => c.destroyed);
            _deadInLive = 0;
        }
    }

    /// <summary>The cameras that have woken up, in order of waking; destroyed ones may linger until the next compaction.</summary>
    internal List<Camera> WokenCameras => _cameras;

    /// <summary>Every component that has woken up and not been destroyed, in order of waking.</summary>
    public IEnumerable<Component> LiveComponents()
    {
        foreach (var c in _live) if (!c.destroyed) yield return c;
    }

    public void SendMessage(GameObject go, string method, object? arg)
    {
        foreach (var c in go.components.ToArray())
        {
            var m = c.GetType().GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
            if (m == null) continue;
            var ps = m.GetParameters();
            try { m.Invoke(c, ps.Length == 0 ? null : new[] { arg }); }
            catch (TargetInvocationException e) { Log.Exception(e.InnerException ?? e, $"{c.GetType().Name}.{method}"); }
            catch (Exception e) { Log.Exception(e, $"{c.GetType().Name}.{method}"); }
        }
    }
}
