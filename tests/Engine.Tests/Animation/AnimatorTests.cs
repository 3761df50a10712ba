/*
 * Checks Animator and Animation by stepping an EngineFixture through game time and reading the
 * sprite, visibility or position that results. xUnit builds a new instance of the class per test,
 * so each gets its own fixture, which Dispose releases afterwards.
 */
using Microsoft.Xna.Framework;

namespace Tallyfoss.Engine.Tests.Animation;

/// <summary>Sprite-frame animators and one-shot clips.</summary>
public sealed class AnimatorTests : IDisposable
{
    private readonly EngineFixture _f = new();
    private readonly Sprite[] _frames = { new("a", new Vector2(10, 10)), new("b", new Vector2(10, 10)), new("c", new Vector2(10, 10)) };

    [Fact]
    public void FramesPlayFromTheStartEachTimeItIsSwitchedOnAndStopOnTheLast()
    {
        var go = new GameObject("Lever");
        var sr = go.AddComponent<SpriteRenderer>();
        var anim = go.AddComponent<Animator>();
        anim.frames = _frames;
        anim.frameRate = 10;
        // At 10 frames a second the three sprites last 0.3 s, so one second runs well past the
        // end.
        _f.Seconds(1f);
        Assert.Equal("c", sr.sprite!.name);
        anim.enabled = false;
        anim.enabled = true;
        // No time is stepped after switching on, so enabling must itself put the first sprite
        // back.
        Assert.Equal("a", sr.sprite!.name);
        // 0.12 s falls between the first change at 0.1 s and the second at 0.2 s.
        _f.Seconds(0.12f);
        Assert.Equal("b", sr.sprite!.name);
    }

    [Fact]
    public void AGatedAnimatorPlaysAndShowsOnlyWhileItsFlagIsSet()
    {
        var go = new GameObject("Hand");
        var sr = go.AddComponent<SpriteRenderer>();
        var anim = go.AddComponent<Animator>();
        anim.frames = _frames;
        anim.loop = true;
        anim.condition = "Inactive";
        anim.hideWhenOff = true;
        _f.Frames(3);
        Assert.False(sr.enabled);
        anim.SetBool("Inactive", true);
        _f.Frames(1);
        Assert.True(sr.enabled);
        anim.SetBool("Inactive", false);
        _f.Frames(1);
        Assert.False(sr.enabled);
    }

    [Fact]
    public void AClipSlidesItsObjectByItsOffsetOnceAndEnds()
    {
        var go = new GameObject("Door");
        go.transform.localPosition = new Vector3(1, 1, 0);
        var clip = go.AddComponent<Engine.Animation>();
        clip.moveBy = new Vector3(0, 2, 0);
        clip.length = 0.5f;
        _f.Frames(1);
        Assert.False(clip.isPlaying);
        clip.Play();
        _f.Seconds(0.25f);
        // Half the clip's length has passed, so Y must be clearly between its start, 1, and its
        // end, 3.
        Assert.InRange(go.transform.localPosition.Y, 1.5f, 2.99f);
        _f.Seconds(0.5f);
        Assert.False(clip.isPlaying);
        Assert.Equal(new Vector3(1, 3, 0), go.transform.localPosition);
    }

    public void Dispose() => _f.Dispose();
}
