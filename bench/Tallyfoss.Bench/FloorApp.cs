using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;

namespace Tallyfoss.Bench;

/// <summary>
/// The floor app (bench/Tallyfoss.Floor: MonoGame DesktopGL alone) run the way the window modes run the
/// game, so each of their figures is put beside the floor's from the same run of the bench.
/// </summary>
internal static class FloorApp
{
    /// <summary>The figures the floor wrote (<c>framesDrawn</c>, <c>firstFrameMs</c>, <c>steadyCpuMsPerFrame</c>, <c>steadyFps</c>, <c>steadyCores</c>, <c>peakRssMB</c>), or null when it did not run.</summary>
    public static JsonNode? Run(string mode, int width, int height, double seconds, string display,
        double overdraw = 1.32, int drawCalls = 48, IReadOnlyDictionary<string, string?>? environment = null, string? published = null)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Tallyfoss.Floor.dll");
        var exe = published == null ? null : Path.Combine(published, "Tallyfoss.Floor");
        if (!File.Exists(exe ?? dll)) { Console.Error.WriteLine($"floor: no {exe ?? dll}"); return null; }
        var dump = Path.Combine(Path.GetTempPath(), "tallyfoss-floor-" + Guid.NewGuid().ToString("N")[..8] + ".json");
        var options = string.Create(CultureInfo.InvariantCulture,
            $"--mode {mode} --size {width}x{height} --seconds {seconds} --overdraw {overdraw} --calls {drawCalls} --dump \"{dump}\"");
        var psi = exe == null ? new ProcessStartInfo("dotnet", $"\"{dll}\" {options}") : new ProcessStartInfo(exe, options);
        psi.RedirectStandardError = true;
        psi.RedirectStandardOutput = true;
        psi.Environment["DISPLAY"] = display;
        psi.Environment["SDL_VIDEODRIVER"] = "x11";
        psi.Environment["ALSOFT_DRIVERS"] = "null";
        psi.Environment.Remove("MALLOC_TRIM_THRESHOLD_");
        psi.Environment.Remove("MALLOC_TOP_PAD_");
        // the floor draws with as many rasterizer threads as the game chooses for the same window
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable(Engine.RasterizerThreads.Variable)))
            psi.Environment[Engine.RasterizerThreads.Variable] = Engine.RasterizerThreads.For(width, height, Environment.ProcessorCount).ToString(CultureInfo.InvariantCulture);
        if (environment != null)
            foreach (var (k, v) in environment)
                if (v == null) psi.Environment.Remove(k); else psi.Environment[k] = v;
        try
        {
            using var p = Process.Start(psi)!;
            p.ErrorDataReceived += (_, _) => { };
            p.OutputDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            if (!p.WaitForExit(TimeSpan.FromSeconds(seconds + 60))) { p.Kill(); Console.Error.WriteLine("floor: did not end"); return null; }
            return File.Exists(dump) ? JsonNode.Parse(File.ReadAllText(dump)) : null;
        }
        finally
        {
            try { File.Delete(dump); } catch (IOException) { }
        }
    }

    public static double Median(IEnumerable<double> values)
    {
        var xs = values.Where(double.IsFinite).OrderBy(v => v).ToList();
        return xs.Count == 0 ? double.NaN : xs.Count % 2 == 1 ? xs[xs.Count / 2] : (xs[xs.Count / 2 - 1] + xs[xs.Count / 2]) / 2;
    }

    /// <summary>"1.23x" or "-" when either side is missing.</summary>
    public static string Ratio(double game, double floor) =>
        double.IsFinite(game) && double.IsFinite(floor) && floor > 0 ? (game / floor).ToString("0.00", CultureInfo.InvariantCulture) + "x" : "-";

    /// <summary>The load average as the kernel reports it, for a figure measured on a shared machine.</summary>
    public static string Load()
    {
        try { return "load " + string.Join(" ", File.ReadAllText("/proc/loadavg").Split(' ').Take(3)); }
        catch (IOException) { return "load unknown"; }
    }
}
