namespace Tallyfoss.Game;

/// <summary>A named value of a mobile analytics event: text, a whole number or a floating-point number.</summary>
public sealed class AnalyticsParameter
{
    public readonly string name;
    public readonly object value;

    public AnalyticsParameter(string name, string value) { this.name = name; this.value = value; }

    public AnalyticsParameter(string name, long value) { this.name = name; this.value = value; }

    public AnalyticsParameter(string name, double value) { this.name = name; this.value = value; }
}
