using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using Tallyfoss.Engine.Tests.EndToEnd;
using Tallyfoss.Game;

namespace Tallyfoss.Bench;

/// <summary>
/// Start-up and short command-line runs of the real game, each a fresh process, medians of
/// <c>--runs</c> (default 5) after one warm-up run:
/// <list type="bullet">
/// <item><c>window-startup</c>: process start to the main menu's first drawn frame at 1280×720 on an
/// Xvfb of its own (the state dump's <c>window.firstFrameMs</c>), and the first frame of a plain start
/// (the splash). "First frame" is the moment the first frame's drawing calls have all been made, just
/// before it is presented, read from the process's start time by the game and the floor app alike. Set
/// <c>TALLYFOSS_TRACE_STARTUP=1</c> on a run of the game for the boot's timeline on standard error.</item>
/// <item><c>cli-headless</c>: a headless run of world 0's busiest level with its winning script from the
/// command line: game seconds per wall second of the whole process.</item>
/// </list>
/// Both run the build beside the bench (<c>dotnet Tallyfoss.dll</c>) or, with <c>--published DIR</c>, the
/// executable of a published build (<c>tools/publish.sh</c>). Beside each start-up of the game the floor app
/// (bench/Tallyfoss.Floor, one full-window picture) starts in turn, and the game's first frame is given as a
/// ratio to the floor's; with <c>--published-floor DIR</c> (<c>dotnet publish bench/Tallyfoss.Floor -c Release -r linux-x64
/// --self-contained -o DIR</c>) the floor's published executable, to set beside a published game. Run:
/// <c>dotnet run -c Release --project bench/Tallyfoss.Bench -- window-startup [--published dist/tallyfoss-linux-x64]</c>.
/// </summary>
public static class GameStartup
{
    public static int RunWindow(int runs, string? published, string? publishedFloor)
    {
        using var cleanup = new StateFolder();
        using var x = new XServer();
        if (x.Problem != null) { Console.Error.WriteLine("window-startup: " + x.Problem); return 1; }
        Console.WriteLine($"window-startup: {FloorApp.Load()}");
        var failed = 0;
        var floorFirsts = new List<double>();
        var floorPeaks = new List<double>();
        foreach (var (what, options) in new[] { ("main menu", "--scene MainMenu"), ("plain start (splash)", "") })
        {
            var firsts = new List<double>();
            var peaks = new List<double>();
            for (int i = 0; i <= runs; i++)
            {
                var (window, hwm) = Play(published, $"{options} --windowed --size 1280x720 --until 0.5 --no-ads", x.Display, "window");
                if (window == null) { failed++; break; }
                // the floor in turn with the game, so a change in the machine's load falls on both alike
                var floor = what == "main menu" ? FloorApp.Run("picture", 1280, 720, 0.3, x.Display!, published: publishedFloor) : null;
                if (i == 0) continue; // warm-up: the disk cache and the art cache filled
                firsts.Add((double?)window["firstFrameMs"] ?? double.NaN);
                peaks.Add(hwm * 1024 / 1e6);
                if (floor != null)
                {
                    floorFirsts.Add((double?)floor["firstFrameMs"] ?? double.NaN);
                    floorPeaks.Add((double?)floor["peakRssMB"] ?? double.NaN);
                }
            }
            if (firsts.Count == 0) continue;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"window-startup: {What(published)}, {what}: first frame {Median(firsts):0} ms after the process started " +
                $"(median of {firsts.Count}; {string.Join(", ", firsts.Select(f => f.ToString("0", CultureInfo.InvariantCulture)))}), peak RSS {Median(peaks):0} MB"));
            if (what == "main menu" && floorFirsts.Count > 0)
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"window-startup: floor ({(publishedFloor == null ? "dotnet Tallyfoss.Floor.dll" : "published")}, one full-window picture): first frame {Median(floorFirsts):0} ms " +
                    $"({string.Join(", ", floorFirsts.Select(f => f.ToString("0", CultureInfo.InvariantCulture)))}), peak RSS {Median(floorPeaks):0} MB; " +
                    $"the main menu's first frame is {FloorApp.Ratio(Median(firsts), Median(floorFirsts))} the floor's"));
        }
        // the machine's load at the end too: a figure taken while it rose or fell says so
        Console.WriteLine($"window-startup: at the end, {FloorApp.Load()}; first frame = the first frame's drawing done, before it is presented, from the process's start (game and floor alike)");
        return failed == 0 ? 0 : 1;
    }

    public static int RunHeadless(int runs, string? published)
    {
        using var cleanup = new StateFolder();
        int level = FrameGarbageScene.BusyLevel;
        var script = Path.ChangeExtension(GameScenes.LevelPath(0, level), null) + ".win.txt";
        var steps = Engine.InputScript.Parse(File.ReadAllText(script)).Steps;
        double until = Math.Max(16, Math.Round(steps[^1].Time + 6, 2));
        var walls = new List<double>();
        for (int i = 0; i <= runs; i++)
        {
            var sw = Stopwatch.StartNew();
            var (dump, _) = Play(published, FormattableString.Invariant($"--headless --world 0 --level {level} --script \"{script}\" --until {until}"), null, "gameState");
            if (dump == null) return 1;
            if (i > 0) walls.Add(sw.Elapsed.TotalSeconds);
        }
        double wall = Median(walls);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"cli-headless: {What(published)}, world 0 level {level + 1} with its winning script ({steps.Count} steps), {until:0.#} s of game time: " +
            $"{wall * 1000:0} ms wall per whole process (median of {walls.Count}), {until / wall:0}x real time"));
        return 0;
    }

    private static string What(string? published) => published == null ? "build beside the bench (dotnet Tallyfoss.dll)" : "published build";

    private static double Median(List<double> values)
    {
        var sorted = values.OrderBy(v => v).ToList();
        return sorted.Count == 0 ? double.NaN : sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;
    }

    /// <summary>One run to its end; the state dump's section <paramref name="section"/> (or the whole dump) and the peak RSS in KB.</summary>
    private static (JsonNode? node, long hwmKb) Play(string? published, string options, string? display, string section)
    {
        // the data and state folders (settings, the art cache) are kept across runs, as a player's are
        var folder = Path.Combine(Path.GetTempPath(), "tallyfoss-startup-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(folder);
        var dump = Path.Combine(folder, "dump.json");
        var common = $" --data-dir \"{s_state}\" --state-dir \"{s_state}\" --dump-state \"{dump}\"";
        var psi = published == null
            ? new ProcessStartInfo("dotnet", $"\"{Path.Combine(AppContext.BaseDirectory, "Tallyfoss.dll")}\" {options}{common}")
            : new ProcessStartInfo(Path.Combine(published, "Tallyfoss"), options + common);
        psi.RedirectStandardError = true;
        psi.RedirectStandardOutput = true;
        if (display != null)
        {
            psi.Environment["DISPLAY"] = display;
            psi.Environment["SDL_VIDEODRIVER"] = "x11";
        }
        else psi.Environment.Remove("DISPLAY");
        psi.Environment["ALSOFT_DRIVERS"] = "null";
        psi.Environment.Remove("MALLOC_TRIM_THRESHOLD_");
        psi.Environment.Remove("MALLOC_TOP_PAD_");
        try
        {
            using var game = Process.Start(psi)!;
            game.ErrorDataReceived += (_, _) => { };
            game.OutputDataReceived += (_, _) => { };
            game.BeginErrorReadLine();
            game.BeginOutputReadLine();
            long hwm = 0;
            var sw = Stopwatch.StartNew();
            while (!game.WaitForExit(TimeSpan.FromMilliseconds(20)))
            {
                hwm = Math.Max(hwm, ProcessMemory.PeakKb(game.Id));
                if (sw.Elapsed.TotalSeconds > 60) { game.Kill(); Console.Error.WriteLine($"startup: {options}: the game did not end"); return (null, 0); }
            }
            var node = File.Exists(dump) ? JsonNode.Parse(File.ReadAllText(dump)) : null;
            if (node == null || game.ExitCode != 0) { Console.Error.WriteLine($"startup: {options}: exit {game.ExitCode}, {(node == null ? "no state dump" : "dumped")}"); return (null, 0); }
            return (section == "gameState" ? node : node[section], hwm);
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    private static readonly string s_state = Path.Combine(Path.GetTempPath(), "tallyfoss-startup-state-" + Environment.ProcessId);

    private sealed class StateFolder : IDisposable
    {
        public void Dispose()
        {
            try { Directory.Delete(s_state, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
