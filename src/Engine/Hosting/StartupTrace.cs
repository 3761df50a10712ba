using System.Diagnostics;

namespace Tallyfoss.Engine;

/// <summary>
/// A timeline of the boot on standard error, for finding what stands before the first picture:
/// with <c>TALLYFOSS_TRACE_STARTUP=1</c> in the environment each <see cref="Mark"/> prints
/// <c>startup: 123.4 ms &lt;what&gt;</c>, milliseconds since the process started (the clock the start-up
/// bench reads). Off, a mark costs one test of a read-only flag.
/// </summary>
public static class StartupTrace
{
    private static readonly bool s_on = Environment.GetEnvironmentVariable("TALLYFOSS_TRACE_STARTUP") is "1" or "true" or "yes";

    // set once, by the first mark, from the process's own start time
    private static double s_offsetMs = double.NaN;
    private static readonly Stopwatch s_clock = Stopwatch.StartNew();

    public static bool On => s_on;

    public static void Mark(string what)
    {
        if (!s_on) return;
        if (double.IsNaN(s_offsetMs))
        {
            try { s_offsetMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds - s_clock.Elapsed.TotalMilliseconds; }
            catch (Exception) { s_offsetMs = 0; } // no process clock: from the first mark
        }
        // the methods compiled so far and the time spent compiling them (all threads): cold code shows as a jump
        Console.Error.WriteLine(FormattableString.Invariant(
            $"startup: {s_offsetMs + s_clock.Elapsed.TotalMilliseconds:0.0} ms {what} (jit {System.Runtime.JitInfo.GetCompiledMethodCount()} methods, {System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds:0.0} ms)"));
    }
}
