using System.Diagnostics;

namespace Tallyfoss.Engine;

/// <summary>Real time from a stopwatch; the start date can be fixed for reproducible runs.</summary>
public sealed class WallClock : IClock
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();

    public WallClock(DateTime? utcStart = null) => UtcStart = utcStart ?? DateTime.UtcNow;

    public double RealSeconds => _watch.Elapsed.TotalSeconds;

    public DateTime UtcStart { get; }
}
