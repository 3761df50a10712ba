/*
 * Checks calls delayed by name, coroutines and time scaling against the clock of EngineFixture.
 * The tests move that clock with Seconds and Frames, then read the log that Timed fills as its
 * steps run. Most entries carry the time or frame of the step, so one assertion covers both order
 * and timing.
 */
using System.Collections;
using Tallyfoss.Engine;

namespace Tallyfoss.Engine.Tests.Timing;

public class DelayAndSequenceTests
{
    private sealed class Timed : Behaviour
    {
        public readonly List<string> log = new();
        public bool gate;

        /// <summary>
        /// Invoke finds this method by its name in a string, so renaming it means changing the
        /// tests as well.
        /// </summary>
        public void Ping() => log.Add($"ping@{Time.time:0.00}");

        public IEnumerator Steps()
        {
            log.Add($"start@{Time.time:0.00}");
            yield return new WaitForSeconds(0.5f);
            log.Add($"half@{Time.time:0.00}");
            yield return null;
            log.Add($"frame@{Time.frameCount}");
            // Yielding another enumerator runs it as a nested sequence, and this one goes on only
            // after it ends.
            yield return Inner();
            yield return new WaitUntil(() => gate);
            log.Add($"gate@{Time.time:0.00}");
            yield return new WaitForEndOfFrame();
            log.Add("end");
        }

        private IEnumerator Inner()
        {
            yield return new WaitForSeconds(0.1f);
            log.Add($"inner@{Time.time:0.00}");
        }
    }

    [Fact]
    public void InvokeRunsByNameAfterTheDelayAndDiesWithItsObject()
    {
        using var f = new EngineFixture();
        var t = new GameObject("t").AddComponent<Timed>();
        t.Invoke("Ping", 0.3f);
        // The unknown name must be reported among the fixture's errors without stopping the valid
        // call.
        t.Invoke("NoSuchOperation", 0.1f);
        f.Seconds(0.28f);
        Assert.Empty(t.log);
        // Brings the total to 0.32 seconds, just past the 0.3 that Ping waits for.
        f.Seconds(0.04f);
        Assert.Equal(new[] { "ping@0.30" }, t.log);
        Assert.Contains(f.Errors, e => e.Contains("NoSuchOperation"));

        var u = new GameObject("u").AddComponent<Timed>();
        u.Invoke("Ping", 0.1f);
        EngineObject.DestroyImmediate(u.gameObject);
        f.Seconds(0.2f);
        Assert.Empty(u.log);
    }

    [Fact]
    public void SequenceWaitsForSecondsFramesNestedSequencesConditionsAndEndOfFrame()
    {
        using var f = new EngineFixture();
        var t = new GameObject("t").AddComponent<Timed>();
        t.StartCoroutine(t.Steps());
        // StartCoroutine runs the body up to its first yield at once, before any frame passes.
        Assert.Equal(new[] { "start@0.00" }, t.log);
        f.Seconds(0.5f);
        Assert.Equal("half@0.50", t.log[^1]);
        int frame = Time.frameCount;
        f.Frames(1);
        Assert.Equal($"frame@{frame + 1}", t.log[^1]);
        f.Seconds(0.12f);
        // Half a second, one frame and the inner 0.1 seconds add up to slightly more than 0.6, so
        // only the start of the entry is compared.
        Assert.StartsWith("inner@0.6", t.log[^1]);
        f.Frames(3);
        Assert.DoesNotContain(t.log, s => s.StartsWith("gate"));
        t.gate = true;
        f.Frames(1);
        Assert.Equal("end", t.log[^1]); // the end-of-frame wait ends in the same frame
    }

    [Fact]
    public void SequenceStopsWhenItsObjectIsDeactivatedOrByHandle()
    {
        using var f = new EngineFixture();
        var t = new GameObject("t").AddComponent<Timed>();
        t.StartCoroutine(t.Steps());
        t.gameObject.SetActive(false);
        f.Seconds(1f);
        Assert.Equal(new[] { "start@0.00" }, t.log);

        // Activating the object again does not resume the old sequence: after the log is cleared,
        // only the start of the new one appears, at the 1.00 seconds that passed meanwhile.
        t.gameObject.SetActive(true);
        t.log.Clear();
        var handle = t.StartCoroutine(t.Steps());
        t.StopCoroutine(handle);
        f.Seconds(1f);
        Assert.Equal(new[] { "start@1.00" }, t.log);
        Assert.False(handle.IsRunning);
    }

    [Fact]
    public void TimeScaleSlowsGameTimeButNotRealTime()
    {
        using var f = new EngineFixture();
        Time.timeScale = 0.5f;
        f.Seconds(1f);
        // One second at half scale adds 0.5 to game time, while real time and the UTC clock move
        // on by the full second.
        Assert.Equal(0.5f, Time.time, 3);
        Assert.Equal(1f, Time.realtimeSinceStartup, 3);
        Assert.Equal(Time.utcNow, f.Clock.UtcStart.AddSeconds(1), TimeSpan.FromMilliseconds(5));
    }
}
