namespace Tallyfoss.Engine;

/// <summary>
/// One running animation of a value over time. Configure it fluently right after creating it
/// (delay, ease, loops, callbacks); it starts after its delay, captures its start value then,
/// and ends by calling its completion callback once. A tween whose target has been destroyed
/// stops silently.
/// </summary>
public sealed class Tween
{
    private readonly Func<Action<float>> _begin;
    private Action<float>? _apply;
    private float _elapsed;
    private int _loopsDone;

    internal Tween(object? target, float duration, Func<Action<float>> begin)
    {
        Target = target;
        Duration = Math.Max(0f, duration);
        _begin = begin;
    }

    public object? Target { get; }
    public float Duration { get; }
    public float Delay { get; private set; }
    public Ease EaseType { get; private set; } = Ease.Unset;
    public int Loops { get; private set; } = 1;
    public LoopType LoopType { get; private set; }
    public bool IgnoreTimeScale { get; private set; }
    public bool IsActive { get; private set; } = true;
    public bool IsComplete { get; private set; }
    public bool HasStarted => _apply != null;

    private Action? _onComplete, _onStart, _onUpdate;

    public Tween SetDelay(float seconds) { Delay = Math.Max(0f, seconds); return this; }
    public Tween SetEase(Ease ease) { EaseType = ease; return this; }

    /// <summary>Number of loops; -1 loops for ever.</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart) { Loops = loops == 0 ? 1 : loops; LoopType = type; return this; }

    /// <summary>Runs on real time, ignoring the time scale (for menus shown while the game is paused).</summary>
    public Tween SetUpdate(bool ignoreTimeScale) { IgnoreTimeScale = ignoreTimeScale; return this; }
    public Tween OnComplete(Action action) { _onComplete += action; return this; }
    public Tween OnStart(Action action) { _onStart += action; return this; }
    public Tween OnUpdate(Action action) { _onUpdate += action; return this; }

    /// <summary>Stops the tween where it is; the completion callback does not run.</summary>
    public void Kill() => IsActive = false;

    /// <summary>Jumps to the end, runs the completion callback, and discards the tween.</summary>
    public void Complete()
    {
        if (!IsActive) return;
        if (TargetGone()) { IsActive = false; return; }
        EnsureStarted();
        bool endsReversed = LoopType == LoopType.Yoyo && Loops > 0 && Loops % 2 == 0;
        Apply(endsReversed ? 0f : 1f);
        Finish();
    }

    private bool TargetGone() => Target is EngineObject eo && eo.IsDestroyed;

    private void EnsureStarted()
    {
        if (_apply != null) return;
        _apply = _begin();
        _onStart?.Invoke();
    }

    private void Apply(float linear)
    {
        _apply!(Easing.Evaluate(EaseType, linear));
        _onUpdate?.Invoke();
    }

    private void Finish()
    {
        IsActive = false;
        IsComplete = true;
        _onComplete?.Invoke();
    }

    /// <summary>Advances the tween; false once it is over.</summary>
    internal bool Step(float scaledDt, float unscaledDt)
    {
        if (!IsActive) return false;
        if (TargetGone()) { IsActive = false; return false; }
        float dt = IgnoreTimeScale ? unscaledDt : scaledDt;
        _elapsed += dt;
        if (_elapsed < Delay) return true;
        EnsureStarted();
        if (!IsActive) return false;
        float local = _elapsed - Delay;
        while (true)
        {
            if (Duration <= 0f || local >= Duration)
            {
                _loopsDone++;
                bool reversed = LoopType == LoopType.Yoyo && _loopsDone % 2 == 0;
                if (Loops > 0 && _loopsDone >= Loops)
                {
                    Apply(reversed ? 0f : 1f);
                    Finish();
                    return false;
                }
                if (Duration <= 0f) { Apply(reversed ? 0f : 1f); return true; }
                local -= Duration;
                _elapsed -= Duration;
                continue;
            }
            bool backwards = LoopType == LoopType.Yoyo && _loopsDone % 2 == 1;
            float p = local / Duration;
            Apply(backwards ? 1f - p : p);
            return true;
        }
    }
}
