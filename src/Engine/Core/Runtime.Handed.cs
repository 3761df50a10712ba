namespace Tallyfoss.Engine;

public sealed partial class Runtime
{
    private HandedScript? _nextHanded;

    /// <summary>The script handed over for the scene playing now (from its load until the next load), or null.</summary>
    public HandedScript? Handed { get; private set; }

    /// <summary>
    /// Game seconds dropped when a handed script's scene started game time again at zero: a run's time is this plus
    /// <see cref="Time.timeAsDouble"/> (what an outer script and an end time are read against).
    /// </summary>
    public double GameTimeBefore { get; private set; }

    /// <summary>Game time since the run's first scene, across restarts of the clock for handed scripts.</summary>
    public double RunTime => GameTimeBefore + Time.timeAsDouble;

    /// <summary>
    /// Hands a script to the running game for the next scene it loads (see <see cref="HandedScript"/>); a script
    /// handed before and not yet started is dropped. <paramref name="stopped"/> is told when the player stops it with Esc.
    /// </summary>
    public HandedScript PlayOnNextScene(InputScript script, int? seed = null, Action? stopped = null, double tail = 5)
    {
        _nextHanded = new HandedScript(script, seed, stopped, tail);
        return _nextHanded;
    }

    /// <summary>The player stopped a handed script: its scene goes on with the player's input.</summary>
    internal void StopHanded(HandedScript handed)
    {
        if (Handed != handed || handed.Over) return;
        handed.Over = true;
        try { handed.Stopped?.Invoke(); }
        catch (Exception e) { Log.Exception(e, "stopping a handed script"); }
    }

    /// <summary>A scene is about to be built: the one handed over ends, a script waiting for it starts with game time at zero.</summary>
    internal void HandedSceneLoading()
    {
        if (Handed != null)
        {
            Handed.Over = true;
            Handed = null;
        }
        if (_nextHanded == null) return;
        Handed = _nextHanded;
        _nextHanded = null;
        Handed.Started = true;
        RestartGameTime();
        // what the scene draws as it is built comes from the seed too, as in a run that starts with it
        if (Handed.Seed is int seed) GameRandom.Reseed(seed);
    }

    /// <summary>The handed scene is built and its load told: the random source starts at the script's seed, as a scripted run's level does.</summary>
    internal void HandedSceneLoaded()
    {
        if (Handed is { Seed: int seed, Over: false }) GameRandom.Reseed(seed);
    }

    /// <summary>
    /// Game time starts again at zero with no fixed step owed, as a run's first scene does; what waits for game
    /// time (timed calls, sequences) keeps what is left of its wait.
    /// </summary>
    private void RestartGameTime()
    {
        double by = Time.timeAsDouble;
        GameTimeBefore += by;
        Scheduler.ShiftGameTime(by);
        Coroutines.ShiftGameTime(by);
        Time.timeAsDouble = 0;
        Time.fixedTime = 0;
        _accumulator = 0;
        FixedStepAlpha = 0;
    }
}
