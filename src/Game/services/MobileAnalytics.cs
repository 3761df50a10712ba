namespace Tallyfoss.Game;

/// <summary>
/// The mobile analytics service as the game calls it: named events with at most one parameter,
/// or a list of parameters for the predefined level-start event. Sending is fire-and-forget.
/// </summary>
public static class MobileAnalytics
{
    /// <summary>The service's predefined level-start event.</summary>
    public const string EventLevelStart = "level_start";

    /// <summary>The service's predefined level parameter.</summary>
    public const string ParameterLevel = "level";

    public static void LogEvent(string name) => Send(name, null);

    public static void LogEvent(string name, string parameterName, string value) => Send(name, new[] { Pair(parameterName, value) });

    public static void LogEvent(string name, string parameterName, long value) => Send(name, new[] { Pair(parameterName, value) });

    public static void LogEvent(string name, string parameterName, double value) => Send(name, new[] { Pair(parameterName, value) });

    public static void LogEvent(string name, params AnalyticsParameter[] parameters)
    {
        var list = new List<KeyValuePair<string, object>>();
        foreach (var p in parameters ?? Array.Empty<AnalyticsParameter>())
            if (p != null) list.Add(Pair(p.name, p.value));
        Send(name, list);
    }

    private static KeyValuePair<string, object> Pair(string key, object value) => new(key ?? "", value ?? "");

    private static void Send(string name, IEnumerable<KeyValuePair<string, object>>? ps)
        => AnalyticsRecorder.Record(AnalyticsRecorder.MobileSink, name, ps);
}
