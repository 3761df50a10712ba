namespace Tallyfoss.Game;

/// <summary>The engine's analytics custom events: a name with an optional dictionary of values.</summary>
public static class EngineAnalytics
{
    public static void CustomEvent(string name) => AnalyticsRecorder.Record(AnalyticsRecorder.EngineSink, name, null);

    public static void CustomEvent(string name, IDictionary<string, object>? data)
        => AnalyticsRecorder.Record(AnalyticsRecorder.EngineSink, name, data);
}
