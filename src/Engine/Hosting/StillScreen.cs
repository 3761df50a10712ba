namespace Tallyfoss.Engine;

/// <summary>
/// Decides whether a window frame needs drawing: only when what it would draw differs from what
/// is on the screen (a signature of the frame's geometry), when something outside the frame asks
/// for it (a resize, a screenshot, the window shown again), and once in a while regardless, should
/// the display have lost the picture.
/// </summary>
public sealed class StillScreen
{
    private int? _shown;
    private double _shownAt = double.NegativeInfinity;
    private bool _forced = true;

    /// <summary>Redraw at least this often even when nothing changed (seconds).</summary>
    public double KeepAliveSeconds { get; init; } = 1.0;

    /// <summary>The next frame is drawn whatever its signature.</summary>
    public void Invalidate() => _forced = true;

    /// <summary>True when a frame with this signature must be drawn at <paramref name="now"/>; false leaves the screen as it is.</summary>
    public bool NeedsDraw(int signature, double now)
        => _forced || _shown != signature || now - _shownAt >= KeepAliveSeconds;

    /// <summary>The frame with this signature reached the screen.</summary>
    public void Drawn(int signature, double now)
    {
        _shown = signature;
        _shownAt = now;
        _forced = false;
    }
}
