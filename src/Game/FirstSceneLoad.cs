using System.Runtime.ExceptionServices;
using Tallyfoss.Engine;

namespace Tallyfoss.Game;

/// <summary>
/// The first scene of a window run, loaded on a worker of its own while the main thread opens the
/// window and makes its GL context: neither needs the other, and together they are most of the wait
/// for the first picture. Nothing else touches the run while the worker loads; the main thread takes
/// the scene over after <see cref="Wait"/>, which also hands it everything the worker wrote.
/// </summary>
internal sealed class FirstSceneLoad : IDisposable
{
    // scene files nest objects deeply: the main thread's stack size, not a worker's default
    private const int StackBytes = 16 << 20;

    private readonly Thread _worker;
    private ExceptionDispatchInfo? _failure;
    private bool _seen;

    public FirstSceneLoad(Runtime runtime, string scene) : this(() => GameLauncher.LoadStart(runtime, scene)) { }

    internal FirstSceneLoad(Action load)
    {
        _worker = new Thread(() =>
        {
            try { load(); }
            catch (Exception e) { _failure = ExceptionDispatchInfo.Capture(e); }
        }, StackBytes)
        { Name = "first scene", IsBackground = true };
        _worker.Start();
    }

    /// <summary>Waits for the load; what failed there is thrown here, as if the scene had loaded on this thread.</summary>
    public void Wait()
    {
        _worker.Join();
        if (_seen) return;
        _seen = true;
        _failure?.Throw();
    }

    /// <summary>
    /// The worker never outlives the run (the window may fail to open before anyone waits): a failure of
    /// the load that nobody waited for is logged, the window's own failure being the one that is thrown.
    /// </summary>
    public void Dispose()
    {
        _worker.Join();
        if (!_seen && _failure != null) Log.Caught(_failure.SourceException, "loading the first scene beside the window");
        _seen = true;
    }
}
