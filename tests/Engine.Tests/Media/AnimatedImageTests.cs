/*
 * Checks that AnimatedImage puts the right GIF frame on the Image beside it as game time passes.
 * Each test builds a widget in a UiKit, plays a small made-up animation and steps the engine by
 * hand through kit.F, so timings depend on the fixed step and not on the machine's speed. Results
 * are read from the player's counters and from the sprite the Image holds.
 */
using Tallyfoss.Engine.Tests.UI;

namespace Tallyfoss.Engine.Tests.Media;

public class AnimatedImageTests
{
    /// <summary>
    /// Makes one 2x2 frame per delay (16 bytes: 4 pixels of 4 bytes). The pixels are alike, so the
    /// tests tell frames apart by sprite reference, not by colour.
    /// </summary>
    private static GifAnimation Animation(string name, params float[] delays)
    {
        var frames = delays.Select((d, i) => new GifFrame(Sprite.FromPixels($"{name}{i}", 2, 2, new byte[16]), d, GifDisposal.Keep)).ToList();
        return new GifAnimation(2, 2, frames);
    }

    [Fact]
    public void ShowsEachFrameForItsDelayAndLoops()
    {
        using var kit = new UiKit();
        var go = kit.Widget("Promo", 0, 0, 2, 2);
        var image = go.AddComponent<Image>();
        var player = go.AddComponent<AnimatedImage>();
        var anim = Animation("a", 0.1f, 0.3f, 0.1f);
        player.Play(anim);
        // The first picture is there as soon as Play returns, before any frame has run.
        Assert.Same(anim.frames[0].picture, image.sprite);

        var seen = new List<int>();
        // Rounded because the float division can land just below a whole number; a step of 0.02 s
        // would give 50 steps.
        int steps = (int)MathF.Round(1f / Time.fixedDeltaTime);
        for (int i = 0; i < steps; i++) // one second of fixed steps
        {
            kit.F.Frames(1);
            seen.Add(player.frameIndex);
        }
        // a pass is 0.5 s: 0.1 s of frame 0, 0.3 s of frame 1, 0.1 s of frame 2, then frame 0 again
        Assert.Equal(new[] { 0, 1, 2, 0, 1, 2 }, seen.Where((f, i) => i == 0 || seen[i - 1] != f));
        // Counts only the first showing of frame 1. Changes fall on step boundaries, so one step
        // either way is allowed.
        int frame1Steps = seen.SkipWhile(f => f != 1).TakeWhile(f => f == 1).Count();
        int expected = (int)MathF.Round(0.3f / Time.fixedDeltaTime);
        Assert.InRange(frame1Steps, expected - 1, expected + 1);
        Assert.Same(anim.frames[player.frameIndex].picture, image.sprite);
    }

    [Fact]
    public void PlayingAnotherStopsTheFirst()
    {
        using var kit = new UiKit();
        var go = kit.Widget("Promo", 0, 0, 2, 2);
        var image = go.AddComponent<Image>();
        var player = go.AddComponent<AnimatedImage>();
        var first = Animation("a", 0.05f, 0.05f);
        var second = Animation("b", 1f, 1f);
        player.Play(first);
        kit.F.Seconds(0.2f);
        player.Play(second);
        Assert.Equal(0, player.frameIndex);
        // Half a second is still inside the second animation's first frame of 1 s, while the first
        // one, with its 0.05 s frames, would have changed the picture many times.
        kit.F.Seconds(0.5f);
        Assert.Same(second.frames[0].picture, image.sprite);
        Assert.Same(second, player.animation);
        player.Stop();
        kit.F.Seconds(1.5f);
        Assert.Same(second.frames[0].picture, image.sprite);
    }

    [Fact]
    public void PlayedForSomeLoopsItRestsOnTheFirstFrameAndPlayingAgainStartsAnew()
    {
        using var kit = new UiKit();
        var go = kit.Widget("Promo", 0, 0, 2, 2);
        var image = go.AddComponent<Image>();
        var player = go.AddComponent<AnimatedImage>();
        var anim = Animation("a", 0.1f, 0.1f, 0.1f);
        player.Play(anim, loops: 2);
        // A pass lasts 0.3 s, so 0.45 s is halfway through the second one; the 0.25 s below brings
        // the total to 0.7 s, past the end at 0.6 s.
        kit.F.Seconds(0.45f);
        Assert.True(player.isPlaying); // within the second pass
        Assert.Equal(1, player.loopsDone);
        kit.F.Seconds(0.25f);
        Assert.False(player.isPlaying);
        Assert.Equal(2, player.loopsDone);
        Assert.Equal(0, player.frameIndex);
        // Taken once the player rests; a player still running would show more frames during the
        // next second.
        int shown = player.framesShown;
        kit.F.Seconds(1f);
        Assert.Equal(shown, player.framesShown); // still: nothing for the window to redraw
        Assert.Same(anim.frames[0].picture, image.sprite);

        player.Play(anim, loops: 2);
        kit.F.Seconds(0.15f);
        Assert.True(player.isPlaying);
        Assert.Equal(1, player.frameIndex);

        // without a count it loops for ever
        player.Play(anim);
        // 3 s hold ten passes of 0.3 s; asking for nine leaves room for rounding to steps.
        kit.F.Seconds(3f);
        Assert.True(player.isPlaying);
        Assert.True(player.loopsDone >= 9);
    }
}
