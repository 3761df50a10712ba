namespace Tallyfoss.Engine;

/// <summary>
/// Decodes compressed clips (the OGG music) on a worker thread of its own, one at a time, so a
/// tune of a minute never holds up a frame. The window host holds the work back until its first
/// frame is on the screen (start-up is the busiest moment of the main thread), then lets it go.
/// </summary>
internal static class AudioDecoder
{
    private static readonly object s_lock = new();
    private static readonly Queue<AudioClip> s_queue = new();
    private static bool s_held;
    private static bool s_running;

    /// <summary>Queued decodes wait until <see cref="Release"/>.</summary>
    public static void Hold()
    {
        lock (s_lock) s_held = true;
    }

    /// <summary>Starts the queued decodes (and any asked for later at once).</summary>
    public static void Release()
    {
        lock (s_lock)
        {
            s_held = false;
            StartWorker();
        }
    }

    public static void Enqueue(AudioClip clip)
    {
        lock (s_lock)
        {
            s_queue.Enqueue(clip);
            StartWorker();
        }
    }

    private static void StartWorker()
    {
        if (s_held || s_running || s_queue.Count == 0) return;
        s_running = true;
        new Thread(Work) { IsBackground = true, Name = "audio decode", Priority = ThreadPriority.BelowNormal }.Start();
    }

    private static void Work()
    {
        while (true)
        {
            AudioClip clip;
            lock (s_lock)
            {
                if (s_held || s_queue.Count == 0) { s_running = false; return; }
                clip = s_queue.Dequeue();
            }
            clip.DecodeNow();
        }
    }
}
