using Microsoft.Xna.Framework.Input;

namespace Tallyfoss.Engine.Tests.Core;

/// <summary>Key events between frames, as the window host turns them into each frame's keys.</summary>
public sealed class KeyEventsTests
{
    /// <summary>
    /// Each case: the events before each frame ("d" down, "u" up, "r" all released, "-" none),
    /// and the frames in which the key must be down.
    /// </summary>
    [Theory]
    [InlineData("du,-,-", "1")]             // a tap inside one frame counts once
    [InlineData("dudu,-,-", "1")]           // two taps inside one frame: one press
    [InlineData("d,-,u,-", "1,2")]          // a hold
    [InlineData("dd,-,u", "1,2")]           // a repeat of a held key changes nothing
    [InlineData("d,ud,-,u", "1,3")]         // let go and pressed again between two frames: up for a frame, then down
    [InlineData("d,r,-", "1")]              // focus lost: held keys go up
    [InlineData("u,-", "")]                 // a release never pressed is ignored
    public void KeysPerFrame(string events, string downFrames)
    {
        var k = new KeyEvents();
        var frame = new HashSet<Keys>();
        var down = new List<int>();
        var steps = events.Split(',');
        for (int i = 0; i < steps.Length + 2; i++)
        {
            foreach (char c in i < steps.Length ? steps[i] : "")
            {
                if (c == 'd') k.Down(Keys.F12);
                else if (c == 'u') k.Up(Keys.F12);
                else if (c == 'r') k.ReleaseAll();
            }
            k.NextFrame(frame);
            if (frame.Contains(Keys.F12)) down.Add(i + 1);
        }
        Assert.Equal(downFrames, string.Join(",", down));
    }

    [Fact]
    public void TappedKeysReachInputAsOnePressAndOneRelease()
    {
        var k = new KeyEvents();
        var frame = new InputFrame();
        Input.Reset();
        k.Down(Keys.M);
        k.Up(Keys.M);
        k.NextFrame(frame.KeysDown);
        Input.BeginFrame(frame);
        Assert.True(Input.GetKeyDown(Keys.M));
        k.NextFrame(frame.KeysDown);
        Input.BeginFrame(frame);
        Assert.False(Input.GetKeyDown(Keys.M));
        Assert.True(Input.GetKeyUp(Keys.M));
        Input.Reset();
    }
}
