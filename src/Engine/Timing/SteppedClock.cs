namespace Tallyfoss.Engine;

/// <summary>A clock that only moves when told to: real time equals simulated time.</summary>
public sealed class SteppedClock : IClock
{
    public SteppedClock(DateTime? utcStart = null) =>
        UtcStart = utcStart ?? new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);

    public double RealSeconds { get; private set; }

    public DateTime UtcStart { get; }

    public void Advance(double seconds) => RealSeconds += seconds;
}
