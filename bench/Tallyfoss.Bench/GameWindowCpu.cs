using System.Globalization;
using System.Text.Json.Nodes;
using Tallyfoss.Engine.Tests.EndToEnd;
using Tallyfoss.Game;

namespace Tallyfoss.Bench;

/// <summary>
/// Whole-process CPU per drawn frame, frames per second, pixels drawn per frame and peak RSS of the
/// real game at 1280×720 on an Xvfb of its own, world 0's busiest level played with its winning
/// script to the complete panel. From the readings the game takes every quarter second (state dump,
/// <c>window.samples</c>) it reports steady play (from one second of game time to the win) and the
/// complete panel apart; the medians of <c>--runs</c> runs (default 3). With
/// <c>--baseline DIR</c> (a folder holding an earlier build's <c>Tallyfoss.dll</c>) that build is run
/// the same way beside it; a build without the readings gets whole-run figures only (CPU per drawn
/// frame start-up included, frames per second over the run, overdraw, peak RSS from /proc).
/// Each run of the game is followed by one of the floor app (bench/Tallyfoss.Floor: MonoGame alone, a
/// full-window picture and sprites in the game's number of draw calls adding up to the game's pixels),
/// and every figure is given as a ratio to the floor's of the same run. <c>--compare-env NAME=VALUE</c>
/// runs this build and the floor once more in each round with that variable set (e.g.
/// <c>LP_NUM_THREADS=15</c>, llvmpipe's own choice on a 15-core machine, beside the game's); <c>--size WxH</c>
/// plays at another size.
/// Run: <c>dotnet run -c Release --project bench/Tallyfoss.Bench -- window-cpu [--runs 3] [--baseline DIR] [--compare-env NAME=VALUE] [--size WxH]</c>.
/// </summary>
public static class GameWindowCpu
{
    private sealed record RunFigures(
        double WholeCpuMsPerFrame, double WholeFps, double WholeOverdraw, double PeakRssMB,
        double? PlayCpuMsPerFrame, double? PlayFps, double? PlayOverdraw, double? PlayCores,
        double? PanelCpuMsPerFrame, double? PanelOverdraw);

    public static int Run(int runs, string? baseline, (string name, string value)? compare, int width, int height)
    {
        if (baseline != null && !File.Exists(Path.Combine(baseline, "Tallyfoss.dll")))
        {
            Console.Error.WriteLine($"window-cpu: no Tallyfoss.dll in {baseline}");
            return 1;
        }
        using var x = XServer.WithScreen(Math.Max(XServer.ScreenWidth, width + 40), Math.Max(XServer.ScreenHeight, height + 80));
        if (x.Problem != null) { Console.Error.WriteLine("window-cpu: " + x.Problem); return 1; }
        int level = FrameGarbageScene.BusyLevel;
        var script = Path.ChangeExtension(GameScenes.LevelPath(0, level), null) + ".win.txt";
        var steps = Engine.InputScript.Parse(File.ReadAllText(script)).Steps;
        double until = Math.Round(steps[^1].Time + 6, 2);
        var options = FormattableString.Invariant($"--world 0 --level {level} --script \"{script}\" --until {until}");
        bool tuned = Environment.GetEnvironmentVariable("MALLOC_TRIM_THRESHOLD_") != null;
        Console.WriteLine($"window-cpu: world 0 level {level + 1} won by its script, {width}x{height}, {runs} run(s) per build, medians; malloc tuning {(tuned ? "on" : "off")} (as in the environment); {FloorApp.Load()}");
        var thisDll = Path.Combine(AppContext.BaseDirectory, "Tallyfoss.dll");
        var builds = new List<(string name, string dll, Dictionary<string, string?> env)> { ("this build", thisDll, []) };
        if (baseline != null) builds.Add(("baseline", Path.Combine(Path.GetFullPath(baseline), "Tallyfoss.dll"), []));
        if (compare is var (cn, cv)) builds.Add(($"this build, {cn}={cv}", thisDll, new() { [cn] = cv }));
        int failed = 0;
        var results = builds.ToDictionary(b => b.name, _ => new List<RunFigures>());
        var floors = builds.ToDictionary(b => b.name, _ => new List<JsonNode>());
        // the builds and the floor take turns, so a change in the machine's load falls on all alike
        for (int r = 0; r < runs; r++)
            foreach (var (name, dll, env) in builds)
            {
                var f = Play(dll, options, x.Display!, width, height, env);
                if (f == null) { failed++; continue; }
                results[name].Add(f);
                // the floor draws what the game drew: its pixels per frame in its draw calls, for as long as its steady play
                var floor = FloorApp.Run("mix", width, height, 8, x.Display!, f.PlayOverdraw ?? f.WholeOverdraw, 48, env);
                if (floor == null) failed++;
                else floors[name].Add(floor);
            }
        foreach (var (name, _, _) in builds) Print(name, results[name], floors[name]);
        return failed == 0 ? 0 : 1;
    }

    private static void Print(string name, List<RunFigures> runs, List<JsonNode> floors)
    {
        if (runs.Count == 0) { Console.WriteLine($"window-cpu: {name}: no run finished"); return; }
        double Floor(string key) => FloorApp.Median(floors.Select(f => (double?)f[key] ?? double.NaN));
        double Game(Func<RunFigures, double?> get) => FloorApp.Median(runs.Select(r => get(r) ?? double.NaN));
        static string M(IEnumerable<double?> v, string format)
        {
            var xs = v.Where(d => d.HasValue).Select(d => d!.Value).OrderBy(d => d).ToList();
            return xs.Count == 0 ? "-" : xs[xs.Count / 2].ToString(format, CultureInfo.InvariantCulture);
        }
        Console.WriteLine($"window-cpu: {name}: steady play {M(runs.Select(r => r.PlayCpuMsPerFrame), "0.0")} ms CPU per drawn frame " +
            $"({M(runs.Select(r => r.PlayCores), "0.00")} cores) at {M(runs.Select(r => r.PlayFps), "0")} frames/s, {M(runs.Select(r => r.PlayOverdraw), "0.00")}x the window's pixels; " +
            $"complete panel {M(runs.Select(r => r.PanelCpuMsPerFrame), "0.0")} ms, {M(runs.Select(r => r.PanelOverdraw), "0.00")}x; " +
            $"whole run {M(runs.Select(r => (double?)r.WholeCpuMsPerFrame), "0.0")} ms per drawn frame (start-up included) at {M(runs.Select(r => (double?)r.WholeFps), "0")} frames/s, " +
            $"{M(runs.Select(r => (double?)r.WholeOverdraw), "0.00")}x; peak RSS {M(runs.Select(r => (double?)r.PeakRssMB), "0")} MB");
        if (floors.Count == 0) { Console.WriteLine($"window-cpu: {name}: the floor app did not run"); return; }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"window-cpu: {name}: floor (MonoGame alone, the same pixels in 48 draw calls, {Engine.RasterizerThreads.Variable}={floors[0]["lpNumThreads"]}) {Floor("steadyCpuMsPerFrame"):0.0} ms CPU per drawn frame " +
            $"({Floor("steadyCores"):0.00} cores) at {Floor("steadyFps"):0} frames/s, peak RSS {Floor("peakRssMB"):0} MB; " +
            $"the game's steady play is {FloorApp.Ratio(Game(r => r.PlayCpuMsPerFrame), Floor("steadyCpuMsPerFrame"))} the floor's CPU per frame, " +
            $"{FloorApp.Ratio(Game(r => r.PlayCores), Floor("steadyCores"))} its cores, {FloorApp.Ratio(Game(r => r.PeakRssMB), Floor("peakRssMB"))} its peak RSS"));
    }

    private static RunFigures? Play(string dll, string options, string display, int width, int height, Dictionary<string, string?> env)
    {
        var folder = BenchGame.TempFolder("cpu");
        Directory.CreateDirectory(folder);
        var dump = Path.Combine(folder, "dump.json");
        try
        {
            using var game = BenchGame.StartWindow(dll, options, display, folder, dump, width, height, env);
            // its /proc entry goes with the process, as its CPU time does
            long hwmKb = 0;
            if (!BenchGame.Watch(game, 180, out var cpu, out double wall, g => hwmKb = Math.Max(hwmKb, ProcessMemory.PeakKb(g.Id))))
            {
                Console.Error.WriteLine("window-cpu: the game did not end");
                return null;
            }
            var root = File.Exists(dump) ? JsonNode.Parse(File.ReadAllText(dump)) : null;
            var window = root?["window"];
            if (window == null) { Console.Error.WriteLine($"window-cpu: {dll}: no state dump"); return null; }
            int drawn = (int?)window["framesDrawn"] ?? 0;
            double overdraw = (double?)window["overdrawMean"] ?? 0;
            double peak = (double?)window["peakRssMB"] ?? hwmKb * 1024 / 1e6;
            var figures = new RunFigures(cpu.TotalMilliseconds / Math.Max(1, drawn), drawn / Math.Max(0.001, wall), overdraw, peak,
                null, null, null, null, null, null);
            if (window["samples"] is not JsonArray samples || samples.Count < 2) return figures;
            double won = WonAt(root!["events"]) ?? double.PositiveInfinity;
            var play = Between(samples, 1.0, won);
            var panel = Between(samples, won + 1.0, double.PositiveInfinity);
            return figures with
            {
                PlayCpuMsPerFrame = play?.cpuMs,
                PlayFps = play?.fps,
                PlayOverdraw = play?.overdraw,
                PlayCores = play?.cores,
                PanelCpuMsPerFrame = panel?.cpuMs,
                PanelOverdraw = panel?.overdraw,
            };
        }
        finally { BenchGame.DeleteFolder(folder); }
    }

    /// <summary>Game time of the level's completion from the dump's events; null when it was not won.</summary>
    private static double? WonAt(JsonNode? events)
    {
        if (events is not JsonArray list) return null;
        foreach (var e in list)
            if (((string?)e?["name"])?.EndsWith("_Level_Completed", StringComparison.Ordinal) == true) return (double?)e!["time"];
        return null;
    }

    /// <summary>Figures between the first reading at or after game time <paramref name="from"/> and the last before <paramref name="to"/>.</summary>
    private static (double cpuMs, double fps, double overdraw, double cores)? Between(JsonArray samples, double from, double to)
    {
        if (BenchGame.Readings(samples, from, to) is not { } span) return null;
        var (a, b) = span;
        double wall = (double)b[0]! - (double)a[0]!, cpu = (double)b[1]! - (double)a[1]!;
        double frames = (double)b[2]! - (double)a[2]!, pixels = (double)b[3]! - (double)a[3]!;
        if (frames <= 0 || wall <= 0) return null;
        return (cpu * 1000 / frames, frames / wall, pixels / frames, cpu / wall);
    }
}
