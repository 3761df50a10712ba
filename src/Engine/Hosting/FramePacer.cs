namespace Tallyfoss.Engine;

/// <summary>
/// Keeps the window's frames to the display's rate when vsync does not hold them there (a
/// software or virtual display presents at once): each frame may start one period after the
/// last one started, and the host sleeps until then. Where vsync does hold, a present returns at
/// a refresh no later than that start, so the sleep is short and no refresh is missed. A late
/// frame starts at once and the count starts again from it (no burst to catch up). How long a
/// present takes says nothing here: a software renderer does its drawing inside it.
/// </summary>
public sealed class FramePacer
{
    private double _next = double.NaN;

    /// <param name="refreshHz">The display's refresh rate; 0 or less when unknown (60 Hz is used).</param>
    public FramePacer(double refreshHz) => Period = 1.0 / (refreshHz > 0 && double.IsFinite(refreshHz) ? refreshHz : 60.0);

    /// <summary>Seconds between frames.</summary>
    public double Period { get; }

    /// <summary>Seconds to sleep before the frame starting at <paramref name="now"/> may run.</summary>
    public double SleepBefore(double now)
    {
        if (double.IsNaN(_next) || now >= _next)
        {
            _next = now + Period;
            return 0;
        }
        double wait = _next - now;
        _next += Period;
        return wait;
    }
}
