namespace Tallyfoss.Engine;

/// <summary>
/// Game time as components see it. <see cref="time"/> and <see cref="deltaTime"/> are scaled by
/// <see cref="timeScale"/>; the unscaled values and <see cref="realtimeSinceStartup"/> are not.
/// </summary>
public static class Time
{
    /// <summary>The fixed physics step, 0.02 s unless changed.</summary>
    public static float fixedDeltaTime { get; set; } = 0.02f;

    public static float timeScale { get; set; } = 1f;

    /// <summary>Game time at the start of this frame (during a fixed step: the time of that step).</summary>
    public static float time => (float)timeAsDouble;

    public static double timeAsDouble { get; internal set; }

    public static float deltaTime { get; internal set; }

    public static float unscaledTime { get; internal set; }

    public static float unscaledDeltaTime { get; internal set; }

    public static float fixedTime { get; internal set; }

    public static int frameCount { get; internal set; }

    public static bool inFixedTimeStep { get; internal set; }

    internal static IClock clock = new SteppedClock();

    public static float realtimeSinceStartup => (float)clock.RealSeconds;

    /// <summary>The current date and time, UTC.</summary>
    public static DateTime utcNow => clock.UtcStart.AddSeconds(clock.RealSeconds);

    internal static void Reset(IClock c)
    {
        clock = c;
        timeAsDouble = 0;
        deltaTime = 0;
        unscaledTime = 0;
        unscaledDeltaTime = 0;
        fixedTime = 0;
        frameCount = 0;
        timeScale = 1f;
        fixedDeltaTime = 0.02f;
        inFixedTimeStep = false;
    }
}
