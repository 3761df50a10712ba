namespace Tallyfoss.Engine;

/// <summary>
/// Runs the game with no window, GPU or sound device: fixed steps, one per frame, as fast as
/// the machine allows. With the same seed, clock start and input script a run is the same every time.
/// </summary>
public sealed class HeadlessHost
{
    private readonly Runtime _runtime;
    private readonly SteppedClock _clock;
    private readonly InputFrame _idle = new();

    public HeadlessHost(Runtime runtime, SteppedClock clock)
    {
        _runtime = runtime;
        _clock = clock;
        runtime.Undrawn = true;
    }

    /// <summary>Scripted input; while one is given the runtime knows its input is scripted (<see cref="Runtime.ScriptedInput"/>).</summary>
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

    /// <summary>A gamepad read each frame beside the script (tests give their own states); none by default.</summary>
    public IGamePad? Pad { get; set; }

    private readonly InputFrame _merged = new();
    private readonly GamePadFrame _pad = new();

    /// <summary>Runs one frame of one fixed step.</summary>
    public void Frame()
    {
        float dt = Time.fixedDeltaTime;
        var frame = Script?.Frame(_runtime.RunTime) ?? _idle;
        if (Pad != null)
        {
            Pad.Read(_pad);
            _merged.CopyFrom(frame);
            _merged.Pad.Add(_pad);
            frame = _merged;
        }
        // a script handed to the game for its scene takes the input from the run's own
        if (_runtime.Handed is { } handed) frame = handed.Input(frame);
        Input.BeginFrame(frame);
        _clock.Advance(dt);
        _runtime.RunFrame(dt);
    }

    /// <summary>Runs until <paramref name="untilSeconds"/> of game time, a quit request, or <paramref name="stop"/> says so.</summary>
    public void Run(double untilSeconds, Func<bool>? stop = null)
    {
        while (_runtime.RunTime + 1e-6 < untilSeconds && !_runtime.QuitRequested)
        {
            if (stop?.Invoke() == true) break;
            if (Time.timeScale <= 0f && Script?.Finished != false)
            {
                // a paused game with nothing left to do would never reach the end time
                Log.Info("headless: time is stopped and no input is left; ending the run");
                break;
            }
            Frame();
        }
    }
}
