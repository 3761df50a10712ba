using System.Runtime.InteropServices;

namespace Tallyfoss.Engine;

/// <summary>
/// How many threads Mesa's software rasterizer (llvmpipe) draws with. It starts one per core, and on a
/// many-core machine the frame is small work split too fine: switching between the threads costs more than
/// they draw (at 1280×720 one thread draws level play in about two thirds of the CPU of fifteen, still at
/// 50 frames a second; at 1920×1080 one thread falls behind, two keep up). So the count follows the
/// window's pixels, one thread per started megapixel. llvmpipe reads <c>LP_NUM_THREADS</c> once, when the
/// GL screen is made, from the C library's environment (not .NET's copy of it), so it is put there before
/// SDL opens anything; a value the player set is left as it is, and hardware drivers ignore it.
/// </summary>
public static class RasterizerThreads
{
    public const string Variable = "LP_NUM_THREADS";

    /// <summary>Window pixels one rasterizer thread keeps up with at the game's frame rate, with room to spare.</summary>
    public const int PixelsPerThread = 1_100_000;

    /// <summary>The thread count for a window of that size on a machine with that many cores (at least 1).</summary>
    public static int For(int width, int height, int cores)
    {
        long pixels = Math.Max(1L, (long)Math.Max(1, width) * Math.Max(1, height));
        long wanted = (pixels + PixelsPerThread - 1) / PixelsPerThread;
        return (int)Math.Clamp(wanted, 1, Math.Max(1, cores));
    }

    /// <summary>
    /// Sets <see cref="Variable"/> in the process's native environment for a window of that size, unless it
    /// is set already; returns the value in force (null where the native environment cannot be reached).
    /// Must run before the first GL context exists (before MonoGame's <c>Game</c> is made).
    /// </summary>
    public static string? ChooseFor(int width, int height)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        try
        {
            var set = Marshal.PtrToStringUTF8(getenv(Variable));
            if (!string.IsNullOrEmpty(set))
            {
                Log.Info($"rasterizer: {Variable}={set} as set for this run");
                return set;
            }
            var value = For(width, height, Environment.ProcessorCount).ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (setenv(Variable, value, 0) != 0)
            {
                Log.Info($"rasterizer: cannot set {Variable} (error {Marshal.GetLastPInvokeError()}): the driver chooses");
                return null;
            }
            Log.Info($"rasterizer: {value} thread(s) for a {width}x{height} window ({Variable}; set it to choose)");
            return value;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Info($"rasterizer: no C library environment ({e.Message}): the driver chooses");
            return null;
        }
    }

    /// <summary>The size of the X screen a full-screen window will cover; null without an X display.</summary>
    public static (int w, int h)? XScreenSize()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return null;
            try
            {
                int screen = XDefaultScreen(display);
                return (XDisplayWidth(display, screen), XDisplayHeight(display, screen));
            }
            finally { XCloseDisplay(display); }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Info("rasterizer: screen size unknown: " + e.Message);
            return null;
        }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int setenv([MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.LPUTF8Str)] string value, int overwrite);

    [DllImport("libc")]
    private static extern IntPtr getenv([MarshalAs(UnmanagedType.LPUTF8Str)] string name);

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport("libX11.so.6")]
    private static extern int XDefaultScreen(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern int XDisplayWidth(IntPtr display, int screen);

    [DllImport("libX11.so.6")]
    private static extern int XDisplayHeight(IntPtr display, int screen);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);
}
