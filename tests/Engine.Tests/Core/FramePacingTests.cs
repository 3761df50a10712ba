namespace Tallyfoss.Engine.Tests.Core;

/// <summary>The window's frame limiter and its still-screen check, on made-up clocks.</summary>
public sealed class FramePacingTests
{
    [Theory]
    [InlineData(60, 1000 / 60.0)]
    [InlineData(144, 1000 / 144.0)]
    [InlineData(0, 1000 / 60.0)]   // unknown rate: 60 Hz
    [InlineData(-1, 1000 / 60.0)]
    public void FramesArePacedAtTheDisplayRate(double hz, double periodMs)
    {
        var p = new FramePacer(hz);
        Assert.Equal(periodMs, p.Period * 1000, 6);
        // frames that take no time at all: each waits out the rest of its period
        double now = 0;
        Assert.Equal(0, p.SleepBefore(now));
        for (int i = 0; i < 10; i++)
        {
            now += 0.001; // the frame's own work
            now += p.SleepBefore(now);
        }
        Assert.Equal(10 * p.Period, now, 6);
    }

    [Fact]
    public void ALateFrameStartsAtOnceAndIsNotMadeUpFor()
    {
        var p = new FramePacer(60);
        p.SleepBefore(0);
        Assert.Equal(0, p.SleepBefore(0.1)); // six periods late
        // the next frame is one period after the late one, not a burst of catch-up frames
        Assert.Equal(p.Period - 0.001, p.SleepBefore(0.101), 6);
    }

    [Fact]
    public void AStillScreenIsDrawnOnlyWhenItChangesOrIsAskedFor()
    {
        var s = new StillScreen { KeepAliveSeconds = 1 };
        Assert.True(s.NeedsDraw(7, 0)); // the first frame
        s.Drawn(7, 0);
        Assert.False(s.NeedsDraw(7, 0.5));
        Assert.True(s.NeedsDraw(8, 0.5)); // something changed
        s.Drawn(8, 0.5);
        Assert.False(s.NeedsDraw(8, 1.2));
        Assert.True(s.NeedsDraw(8, 1.5)); // redrawn now and then regardless
        s.Drawn(8, 1.5);
        s.Invalidate(); // a resize, a screenshot, the window shown again
        Assert.True(s.NeedsDraw(8, 1.6));
        s.Drawn(8, 1.6);
        Assert.False(s.NeedsDraw(8, 1.7));
    }
}
