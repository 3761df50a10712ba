using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Tallyfoss.Engine;

/// <summary>
/// The whole process's CPU time (every thread, the GL rasterizer's included) and peak resident set,
/// read without allocating: getrusage where the C library has it, the runtime's process figures elsewhere.
/// </summary>
internal static class ProcessClock
{
    // struct rusage on 64-bit Linux: two timevals then fourteen longs
    [StructLayout(LayoutKind.Sequential)]
    private struct RUsage
    {
        public long utimeSec, utimeUsec, stimeSec, stimeUsec;
        public long maxRss, ixRss, idRss, isRss, minFlt, majFlt, nSwap, inBlock, ouBlock, msgSnd, msgRcv, nSignals, nvCsw, nivCsw;
    }

    [DllImport("libc", EntryPoint = "getrusage", SetLastError = true)]
    private static extern int GetRUsage(int who, out RUsage usage);

    private static bool s_noRusage = !OperatingSystem.IsLinux() || IntPtr.Size != 8;

    private static bool Read(out RUsage u)
    {
        u = default;
        if (s_noRusage) return false;
        try { return GetRUsage(0 /* RUSAGE_SELF */, out u) == 0; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { s_noRusage = true; return false; }
    }

    /// <summary>CPU seconds the process has used, user and system.</summary>
    public static double CpuSeconds()
    {
        if (Read(out var u)) return u.utimeSec + u.stimeSec + (u.utimeUsec + u.stimeUsec) / 1e6;
        using var p = Process.GetCurrentProcess();
        return p.TotalProcessorTime.TotalSeconds;
    }

    /// <summary>The most memory the process has held resident, in megabytes (10⁶ bytes).</summary>
    public static double PeakResidentMB()
    {
        if (Read(out var u)) return u.maxRss * 1024 / 1e6; // kilobytes on Linux
        using var p = Process.GetCurrentProcess();
        return p.PeakWorkingSet64 / 1e6;
    }
}
