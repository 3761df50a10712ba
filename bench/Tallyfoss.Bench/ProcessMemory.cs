using System.Globalization;

namespace Tallyfoss.Bench;

/// <summary>A running process's memory as Linux reports it in <c>/proc/PID/status</c>.</summary>
internal static class ProcessMemory
{
    /// <summary>VmHWM (peak resident set) and VmRSS of a process in KB; 0 for what cannot be read (the process is gone).</summary>
    public static (long hwm, long rss) Status(int pid)
    {
        long hwm = 0, rss = 0;
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
            {
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal)) hwm = Kb(line);
                else if (line.StartsWith("VmRSS:", StringComparison.Ordinal)) rss = Kb(line);
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return (hwm, rss);
    }

    /// <summary>VmHWM of a process in KB (0 when it is gone).</summary>
    public static long PeakKb(int pid) => Status(pid).hwm;

    private static long Kb(string line) => long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture);
}
