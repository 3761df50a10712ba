using System.Reflection;
using Xunit.Sdk;

namespace Tallyfoss.Game.Tests;

/// <summary>
/// The game's process-wide state (the current runtime, the stored settings, the log, the scene loader,
/// the recorders, the screen size) belongs to one test at a time. The headless classes share the
/// assembly's one collection and run one after another; the window classes each run in a collection of
/// their own beside it, and their game runs in a child process, so they leave that state alone, except
/// where one lays screens out here to learn where to click: that part holds the state as a headless
/// test does, through <see cref="Hold"/>.
/// </summary>
public static class ProcessState
{
    private static readonly SemaphoreSlim Owner = new(1, 1);

    /// <summary>Waits until no other test uses the process's state and keeps it until disposed.</summary>
    public static IDisposable Hold()
    {
        // a test holding it for minutes is stuck (or holds it twice): say so rather than hang the run
        if (!Owner.Wait(TimeSpan.FromMinutes(10))) throw new TimeoutException("the process's state was not let go within 10 minutes");
        return new Release();
    }

    /// <summary>A test whose class runs beside the headless collection (it names a collection of its own).</summary>
    public static bool RunsBeside(MethodInfo test)
        => new[] { test.ReflectedType, test.DeclaringType }.Any(t => t?.GetCustomAttribute<CollectionAttribute>() != null);

    private sealed class Release : IDisposable
    {
        private int _done;

        public void Dispose()
        {
            if (Interlocked.Exchange(ref _done, 1) == 0) Owner.Release();
        }
    }
}

/// <summary>Every headless test holds the process's state while it runs (see <see cref="ProcessState"/>).</summary>
[AttributeUsage(AttributeTargets.Assembly)]
public sealed class HoldsProcessStateAttribute : BeforeAfterTestAttribute
{
    // Before and After may run on different threads (an async test), hence a semaphore, not a lock; one
    // field is enough, as the headless tests run one at a time
    private static IDisposable? s_held;

    public override void Before(MethodInfo methodUnderTest)
    {
        if (ProcessState.RunsBeside(methodUnderTest)) return;
        s_held = ProcessState.Hold();
    }

    public override void After(MethodInfo methodUnderTest)
    {
        if (ProcessState.RunsBeside(methodUnderTest)) return;
        Interlocked.Exchange(ref s_held, null)?.Dispose();
    }
}
