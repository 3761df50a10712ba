namespace Tallyfoss.Engine;

/// <summary>
/// Game time as components see it. <see cref="time"/> and <see cref="deltaTime"/> are scaled by
/// <see cref="timeScale"/>; the unscaled values and <see cref="realtimeSinceStartup"/> are not.
/// The values are the running runtime's own (<see cref="RunClockValues"/>): a new run starts at zero.
/// </summary>
public static class Time
{
    private static RunClockValues V => RunPart<RunClockValues>.Current;

    /// <summary>The fixed physics step, 0.02 s unless changed.</summary>
    public static float fixedDeltaTime { get => V.fixedDeltaTime; set => V.fixedDeltaTime = value; }

    public static float timeScale { get => V.timeScale; set => V.timeScale = value; }

    /// <summary>Game time at the start of this frame (during a fixed step: the time of that step).</summary>
    public static float time => (float)timeAsDouble;

    public static double timeAsDouble { get => V.timeAsDouble; internal set => V.timeAsDouble = value; }

    public static float deltaTime { get => V.deltaTime; internal set => V.deltaTime = value; }

    public static float unscaledTime { get => V.unscaledTime; internal set => V.unscaledTime = value; }

    public static float unscaledDeltaTime { get => V.unscaledDeltaTime; internal set => V.unscaledDeltaTime = value; }

    public static float fixedTime { get => V.fixedTime; internal set => V.fixedTime = value; }

    public static int frameCount { get => V.frameCount; internal set => V.frameCount = value; }

    public static bool inFixedTimeStep { get => V.inFixedTimeStep; internal set => V.inFixedTimeStep = value; }

    internal static IClock clock { get => V.clock; set => V.clock = value; }

    public static float realtimeSinceStartup => (float)clock.RealSeconds;

    /// <summary>The current date and time, UTC.</summary>
    public static DateTime utcNow => clock.UtcStart.AddSeconds(clock.RealSeconds);

    internal static void Reset(IClock c)
    {
        var v = V;
        v.clock = c;
        v.timeAsDouble = 0;
        v.deltaTime = 0;
        v.unscaledTime = 0;
        v.unscaledDeltaTime = 0;
        v.fixedTime = 0;
        v.frameCount = 0;
        v.timeScale = 1f;
        v.fixedDeltaTime = 0.02f;
        v.inFixedTimeStep = false;
    }
}

/// <summary>One run's clock and the frame's time values, read through <see cref="Time"/>.</summary>
public sealed class RunClockValues
{
    internal float fixedDeltaTime = 0.02f;
    internal float timeScale = 1f;
    internal double timeAsDouble;
    internal float deltaTime;
    internal float unscaledTime;
    internal float unscaledDeltaTime;
    internal float fixedTime;
    internal int frameCount;
    internal bool inFixedTimeStep;
    internal IClock clock = new SteppedClock();
}
