using System.Diagnostics;

namespace Tallyfoss.Engine;

/// <summary>Frame-time figures of a window run: CPU milliseconds in update and draw, draw calls.</summary>
public sealed class FrameStats
{
    private long _reportStart = Stopwatch.GetTimestamp();
    private int _frames;
    private double _update, _draw, _worst;
    private int _calls, _drawn, _unchanged;

    /// <summary>Frames left undrawn since the start because nothing on the screen would have changed.</summary>
    public int UnchangedFrames { get; private set; }

    internal void AddUnchanged()
    {
        UnchangedFrames++;
        _unchanged++;
    }

    public int Frames { get; private set; }

    public double MeanUpdateMs => _frames == 0 ? 0 : _update / _frames;

    public double MeanDrawMs => _frames == 0 ? 0 : _draw / _frames;

    public double WorstFrameMs => _worst;

    public double SecondsSinceReport => Stopwatch.GetElapsedTime(_reportStart).TotalSeconds;

    private double _pendingUpdate;

    internal void AddUpdate(double ms) => _pendingUpdate = ms;

    /// <summary>Pixels the last drawn frame covered over the window's pixels (the clear not counted).</summary>
    public double LastOverdraw { get; private set; }

    private double _overdraw, _overdrawTotal;

    /// <summary>The window's pixels drawn over all frames since the start (the mean times the frames).</summary>
    public double OverdrawTotal => _overdrawTotal;

    /// <summary>Mean overdraw of every frame drawn since the start.</summary>
    public double MeanOverdraw => Frames == 0 ? 0 : _overdrawTotal / Frames;

    /// <summary>The most of the window's pixels one frame drew since the start.</summary>
    public double PeakOverdraw { get; private set; }

    internal void AddDraw(double ms, int drawCalls, int renderers, double pixels = 0, double windowPixels = 0)
    {
        LastOverdraw = windowPixels > 0 ? pixels / windowPixels : 0;
        _overdraw += LastOverdraw;
        _overdrawTotal += LastOverdraw;
        PeakOverdraw = Math.Max(PeakOverdraw, LastOverdraw);
        Frames++;
        _frames++;
        _update += _pendingUpdate;
        _draw += ms;
        _worst = Math.Max(_worst, _pendingUpdate + ms);
        _calls = drawCalls;
        _drawn = renderers;
    }

    /// <summary>One log line with the figures since the last report; starts a new period.</summary>
    public string Report()
    {
        var line = $"frames: {_frames} drawn, {_unchanged} unchanged in {SecondsSinceReport:0.0} s, update {MeanUpdateMs:0.00} ms, draw {MeanDrawMs:0.00} ms, worst {_worst:0.0} ms, {_calls} draw calls, {_drawn} renderers, {(_frames == 0 ? 0 : _overdraw / _frames):0.00}x the window's pixels drawn";
        _frames = 0;
        _unchanged = 0;
        _update = _draw = _worst = _overdraw = 0;
        _reportStart = Stopwatch.GetTimestamp();
        return line;
    }
}
