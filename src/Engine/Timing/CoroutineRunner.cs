/*
 * Drives each sequence as a stack of enumerators, advanced until one yields something to wait for.
 * Start advances a new sequence at once; after that, Tick asks Ready whether the wait suits the
 * phase and is over, and if so calls Advance again. Advance records the wait in the Coroutine,
 * where Ready and ShiftGameTime read it. Stopping only sets Finished, and Tick drops flagged
 * entries after its loop, so Count can include ended sequences.
 */
using System.Collections;

namespace Tallyfoss.Engine;

/// <summary>
/// Runs timed sequences. A sequence runs at once up to its first wait, then resumes after
/// the frame's updates (next frame, seconds, a condition, another sequence), after a physics
/// step, or at the end of the frame. It stops when its object is destroyed or deactivated.
/// </summary>
public sealed class CoroutineRunner
{
    internal enum Phase { AfterUpdate, AfterFixedStep, EndOfFrame }

    private readonly List<Coroutine> _running = new();
    private readonly List<Coroutine> _snapshot = new();

    internal int Count => _running.Count;

    internal Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        var co = new Coroutine(owner, routine);
        if (!owner.gameObject.activeInHierarchy)
        {
            Log.Warning($"StartCoroutine on inactive object '{owner.name}' ignored");
            // Returned already finished, so a sequence that yields it goes on instead of waiting
            // forever.
            co.Finished = true;
            return co;
        }
        _running.Add(co);
        Advance(co);
        return co;
    }

    internal void Stop(Coroutine co) => co.Finished = true;

    internal void StopAll(Behaviour owner)
    {
        foreach (var co in _running)
            if (ReferenceEquals(co.Owner, owner)) co.Finished = true;
    }

    internal void StopAllOn(GameObject go)
    {
        // IsDestroyed is tested first so that gameObject is not read on a destroyed owner; Tick
        // ends those.
        foreach (var co in _running)
            if (!co.Owner.IsDestroyed && co.Owner.gameObject == go) co.Finished = true;
    }

    internal void Clear() => _running.Clear();

    /// <summary>Game time starts again <paramref name="by"/> seconds earlier: a sequence waiting game seconds keeps what is left of its wait.</summary>
    internal void ShiftGameTime(double by)
    {
        // A wait due at 7 becomes due at 2 when by is 5; real-time waits follow the other clock
        // and stay unchanged.
        foreach (var co in _running)
            if (co.Waiting is WaitForSeconds) co.WaitUntilTime -= by;
    }

    internal void Tick(Phase phase)
    {
        if (_running.Count == 0) return;
        // Advance can run code that calls Start, which adds to _running; looping over a copy keeps
        // the enumeration valid.
        _snapshot.Clear();
        _snapshot.AddRange(_running);
        foreach (var co in _snapshot)
        {
            if (co.Finished) continue;
            if (co.Owner.IsDestroyed || !co.Owner.gameObject.activeInHierarchy) { co.Finished = true; continue; }
            if (Ready(co, phase)) Advance(co);
        }
        _running.RemoveAll(static c => c.Finished);
    }

    private static bool Ready(Coroutine co, Phase phase)
    {
        object? w = co.Waiting;
        // A wait begun in frame 10 is not ready before frame 11, so even zero seconds costs a
        // frame.
        bool nextFrame = Time.frameCount > co.WaitFrame;
        return w switch
        {
            WaitForEndOfFrame => phase == Phase.EndOfFrame,
            WaitForFixedUpdate => phase == Phase.AfterFixedStep,
            WaitForSeconds => phase == Phase.AfterUpdate && nextFrame && Time.timeAsDouble + 1e-5 >= co.WaitUntilTime,
            WaitForSecondsRealtime => phase == Phase.AfterUpdate && nextFrame && Time.realtimeSinceStartup + 1e-5 >= co.WaitUntilTime,
            CustomYieldInstruction c => phase == Phase.AfterUpdate && nextFrame && !c.keepWaiting,
            Coroutine other => phase == Phase.AfterUpdate && other.Finished,
            _ => phase == Phase.AfterUpdate && nextFrame,
        };
    }

    private static void Advance(Coroutine co)
    {
        while (co.Stack.Count > 0)
        {
            var top = co.Stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Exception(e, $"sequence of {co.Owner.GetType().Name} on '{co.Owner.name}'");
                // An exception in a nested enumerator ends the whole sequence, outer enumerators
                // included.
                co.Finished = true;
                return;
            }
            // The step may have stopped its own sequence, so no new wait is recorded.
            if (co.Finished) return;
            // The outer enumerator resumes within this same call, with no frame between.
            if (!more) { co.Stack.Pop(); continue; }
            object? current = top.Current;
            if (current is IEnumerator nested) { co.Stack.Push(nested); continue; }
            co.Waiting = current;
            co.WaitFrame = Time.frameCount;
            co.WaitUntilTime = current switch
            {
                WaitForSeconds s => Time.timeAsDouble + s.seconds,
                WaitForSecondsRealtime r => Time.realtimeSinceStartup + r.seconds,
                _ => 0,
            };
            return;
        }
        co.Finished = true;
    }
}
