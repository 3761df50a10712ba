using System.Collections.Concurrent;

namespace Tallyfoss.Game.LocalAds;

/// <summary>
/// Hands work from the network's threads to the frame loop: notification handlers queue their work
/// here from whatever thread they are called on, and the queue runs on the main thread every frame.
/// </summary>
public static class FrameLoopExecutor
{
    private static readonly ConcurrentQueue<Action> s_queue = new();

    public static void ExecuteInUpdate(Action work) => s_queue.Enqueue(work);

    public static int Pending => s_queue.Count;

    /// <summary>Runs everything queued so far (the frame loop calls this); a failing item does not stop the rest.</summary>
    internal static void Drain()
    {
        while (s_queue.TryDequeue(out var work))
        {
            try { work(); }
            catch (Exception e) { Tallyfoss.Engine.Log.Caught(e, "advert handler"); }
        }
    }

    internal static void Clear() => s_queue.Clear();
}
