namespace Tallyfoss.Game;

/// <summary>One analytics event as it was sent: when, to which sink, its name and its parameters.</summary>
public sealed class AnalyticsRecord
{
    /// <summary>Game time in seconds when the event was sent.</summary>
    public double time;

    /// <summary><see cref="AnalyticsRecorder.MobileSink"/> or <see cref="AnalyticsRecorder.EngineSink"/>.</summary>
    public string sink = "";

    public string name = "";

    /// <summary>Parameters in the order they were given; values are text, whole numbers or floating-point numbers.</summary>
    public Dictionary<string, object> parameters = new();
}
