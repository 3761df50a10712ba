namespace Tallyfoss.Engine;

/// <summary>Source of real time. Hosts use a wall clock; tests and scripted runs a stepped one.</summary>
public interface IClock
{
    /// <summary>Seconds of real time since the clock started.</summary>
    double RealSeconds { get; }

    /// <summary>The date and time (UTC) at which the clock started.</summary>
    DateTime UtcStart { get; }
}
