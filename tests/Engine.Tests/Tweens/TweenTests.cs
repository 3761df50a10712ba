/*
 * Checks the easing curves as plain functions, then the tweens that move, rotate and scale a
 * transform. The tween tests start a tween on a new object, advance the fixture's clock and
 * compare the transform at chosen moments, mostly with linear easing so that the expected value is
 * simple arithmetic. Completion callbacks are counted to show that they run once, or not at all
 * when the target is destroyed.
 */
using Microsoft.Xna.Framework;
using Tallyfoss.Engine;

namespace Tallyfoss.Engine.Tests.Tweens;

public class TweenTests
{
    /// <summary>
    /// At one half, OutQuad gives 1 - 0.5 * 0.5 = 0.75 and OutCirc the square root of 1 - 0.25.
    /// Unset must behave like OutQuad.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.Unset, 0.5f, 0.75f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.OutCirc, 0.5f, 0.8660254f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    public void EaseCurvesHitKnownValues(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);
    }

    [Fact]
    public void EveryEaseStartsAtZeroAndEndsAtOne()
    {
        // Goes through the enum itself, so a newly added ease is tested without a change here.
        foreach (Ease e in Enum.GetValues<Ease>())
        {
            Assert.Equal(0f, Easing.Evaluate(e, 0f), 4);
            Assert.Equal(1f, Easing.Evaluate(e, 1f), 4);
        }
        // overshooting curves go past the target on the way
        Assert.True(Easing.Evaluate(Ease.OutBack, 0.6f) > 1f);
        Assert.True(Easing.Evaluate(Ease.OutElastic, 0.15f) > 1f);
    }

    [Fact]
    public void MoveWithDelayCapturesStartWhenItBeginsAndCallsBackOnce()
    {
        using var f = new EngineFixture();
        var go = new GameObject("m");
        int done = 0;
        go.transform.Move(new Vector3(10, 0, 0), 1f).SetDelay(0.5f).SetEase(Ease.Linear).OnComplete(() => done++);
        f.Seconds(0.2f);
        go.transform.position = new Vector3(2, 0, 0); // moved before the tween begins: it starts from here
        f.Seconds(0.8f);
        // The tween began at 0.5 seconds and is now halfway: 2 + (10 - 2) * 0.5 = 6. A start
        // captured at creation would give 5.
        Assert.Equal(6f, go.transform.position.X, 2);
        f.Seconds(1f);
        Assert.Equal(10f, go.transform.position.X, 3);
        Assert.Equal(1, done);
    }

    [Fact]
    public void RotateTakesTheShortestWay()
    {
        using var f = new EngineFixture();
        var go = new GameObject("r");
        go.transform.angle = 350f;
        go.transform.Rotate(10f, 1f).SetEase(Ease.Linear);
        f.Seconds(0.5f);
        // From 350 to 10 the short way is 20 degrees up through 360, so halfway is 0 after
        // normalising. The long way would pass 180.
        Assert.Equal(0f, Transform.NormalizeAngle(go.transform.angle), 2);
    }

    [Fact]
    public void YoyoLoopsAndPunchReturnToTheStart()
    {
        using var f = new EngineFixture();
        var go = new GameObject("y");
        go.transform.LocalMove(new Vector3(4, 0, 0), 0.5f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo);
        f.Seconds(0.5f);
        Assert.Equal(4f, go.transform.localPosition.X, 2);
        // Each loop takes 0.5 seconds, so the way back ends at 1.0 and this goes on to 1.1.
        f.Seconds(0.6f);
        Assert.Equal(0f, go.transform.localPosition.X, 2);

        var p = new GameObject("p");
        p.transform.PunchScale(new Vector3(0.5f, 0.5f, 0), 0.4f);
        f.Seconds(0.1f);
        Assert.NotEqual(1f, p.transform.localScale.X);
        f.Seconds(0.4f);
        // Compared without tolerance: after a punch the scale must be exactly what it was.
        Assert.Equal(Vector3.One, p.transform.localScale);
    }

    [Fact]
    public void KillCompleteAndDestroyedTargets()
    {
        using var f = new EngineFixture();
        var a = new GameObject("a");
        int done = 0;
        a.transform.Move(new Vector3(5, 0, 0), 1f).OnComplete(() => done++);
        // Kill returns the number of tweens it ended. With complete set, the target jumps to its
        // end value and the callback runs before the call returns.
        Assert.Equal(1, Engine.Tweens.Kill(a.transform, complete: true));
        Assert.Equal(5f, a.transform.position.X);
        Assert.Equal(1, done);

        var b = new GameObject("b");
        var tw = b.transform.Move(new Vector3(5, 0, 0), 1f).OnComplete(() => done++);
        f.Seconds(0.2f);
        EngineObject.DestroyImmediate(b);
        f.Seconds(1f);
        Assert.False(tw.IsActive);
        // Still 1 from the first tween: a destroyed target ends its tween without the callback and
        // without an error.
        Assert.Equal(1, done);
        Assert.Empty(f.Errors);
    }
}
