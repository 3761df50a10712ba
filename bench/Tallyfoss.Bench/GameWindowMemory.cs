using System.Diagnostics;
using Tallyfoss.Engine.Tests.EndToEnd;

namespace Tallyfoss.Bench;

/// <summary>
/// Peak memory of a windowed play session: the real game on level 0 at 1280×720 for
/// <c>--seconds</c> (default 10) with one throw dragged through xdotool, on an Xvfb of its own
/// (or DISPLAY when Xvfb is missing). Reads VmHWM (peak resident set) from /proc while it runs and
/// prints it; <c>--published DIR</c> runs a published build's executable instead of the build beside the bench.
/// The floor app (bench/Tallyfoss.Floor, the game's mix of sprites) then runs for as long, and the peak is
/// also given as a ratio to the floor's. With <c>--runs N</c> the two take turns N times and the medians are
/// given. Figures are in MB (10⁶ bytes); the kernel counts in KiB.
/// Run: <c>dotnet run -c Release --project bench/Tallyfoss.Bench -- window-memory [--seconds 20] [--runs 5] [--published dist/tallyfoss-linux-x64]</c>.
/// </summary>
public static class GameWindowMemory
{
    public static int Run(double seconds, string? published, int runs = 1)
    {
        var games = new List<double>();
        var floors = new List<double>();
        int exit = 0;
        for (int i = 0; i < Math.Max(1, runs); i++)
        {
            var (code, game, floor) = RunOnce(seconds, published);
            if (code != 0) exit = code;
            games.Add(game);
            floors.Add(floor);
        }
        if (games.Count > 1)
        {
            double g = FloorApp.Median(games), f = FloorApp.Median(floors);
            Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"window-memory: median of {games.Count} alternating runs: game peak {g:0.0} MB ({g * 1e6 / (1 << 20):0.0} MiB), floor {f:0.0} MB, {FloorApp.Ratio(g, f)} the floor's " +
                $"(game {string.Join(" ", games.Select(v => v.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture)))}; floor {string.Join(" ", floors.Select(v => v.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture)))}); {FloorApp.Load()}"));
        }
        return exit;
    }

    /// <summary>One game session and one floor session: the exit code and both peaks in MB.</summary>
    private static (int code, double gameMB, double floorMB) RunOnce(double seconds, string? published)
    {
        var xdotool = XServer.FindTool("xdotool");
        using var x = new XServer();
        if (x.Problem != null || xdotool == null)
        {
            Console.Error.WriteLine("window-memory: " + (x.Problem ?? "xdotool is not installed"));
            return (1, double.NaN, double.NaN);
        }
        var folder = Path.Combine(Path.GetTempPath(), "tallyfoss-memory-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(folder);
        var dll = Path.Combine(AppContext.BaseDirectory, "Tallyfoss.dll");
        var options = $"--world 0 --level 0 --windowed --size 1280x720 --until {seconds.ToString(System.Globalization.CultureInfo.InvariantCulture)} " +
            $"--data-dir \"{folder}\" --state-dir \"{folder}\" --dump-state \"{Path.Combine(folder, "dump.json")}\"";
        // the build beside the bench, or the executable of a published one (tools/publish.sh)
        var psi = published == null ? new ProcessStartInfo("dotnet", $"\"{dll}\" {options}") : new ProcessStartInfo(Path.Combine(published, "Tallyfoss"), options);
        psi.RedirectStandardError = true;
        psi.RedirectStandardOutput = true;
        psi.Environment["DISPLAY"] = x.Display!;
        psi.Environment["SDL_VIDEODRIVER"] = "x11";
        psi.Environment["ALSOFT_DRIVERS"] = "null";
        // measured as a player runs it: the malloc tuning the tests use on llvmpipe keeps freed memory in the process
        psi.Environment.Remove("MALLOC_TRIM_THRESHOLD_");
        psi.Environment.Remove("MALLOC_TOP_PAD_");
        using var game = Process.Start(psi)!;
        game.ErrorDataReceived += (_, _) => { };
        game.OutputDataReceived += (_, _) => { };
        game.BeginErrorReadLine();
        game.BeginOutputReadLine();
        long hwm = 0, rss = 0, last = 0;
        var sampler = new Thread(() =>
        {
            while (!game.HasExited)
            {
                var (h, r) = ProcessMemory.Status(game.Id);
                if (h > 0) { hwm = h; rss = Math.Max(rss, r); last = r; }
                Thread.Sleep(100);
            }
        })
        { IsBackground = true };
        sampler.Start();
        var sw = Stopwatch.StartNew();
        try
        {
            string wid = "";
            while (wid == "" && sw.Elapsed.TotalSeconds < 20 && !game.HasExited)
            {
                wid = Xdo(xdotool, x.Display!, "search --name \"^Tallyfoss$\"").Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault() ?? "";
                Thread.Sleep(200);
            }
            if (wid == "") { Console.Error.WriteLine("window-memory: no game window"); return (1, double.NaN, double.NaN); }
            Thread.Sleep(2500); // the art is built and the level set up before the first frame
            // the ball at world (-5.6, -1.0) is pixel (200, 520); drag back-left to (-6.9, -1.45) and let go
            Xdo(xdotool, x.Display!, $"mousemove --window {wid} 200 520");
            Thread.Sleep(200);
            Xdo(xdotool, x.Display!, "mousedown 1");
            Thread.Sleep(300);
            for (int i = 0; i < 10; i++) { Xdo(xdotool, x.Display!, i < 7 ? "mousemove_relative -- -9 3" : "mousemove_relative -- -8 3"); Thread.Sleep(60); }
            Thread.Sleep(400);
            Xdo(xdotool, x.Display!, "mouseup 1");
            if (!game.WaitForExit(TimeSpan.FromSeconds(seconds + 30))) { game.Kill(); Console.Error.WriteLine("window-memory: the game did not end"); return (1, double.NaN, double.NaN); }
            sampler.Join();
            var dump = Path.Combine(folder, "dump.json");
            string state = File.Exists(dump) && File.ReadAllText(dump).Contains("\"gameState\": \"Won\"") ? "won" : "not won";
            Console.WriteLine($"window-memory: {(published == null ? "build beside the bench" : "published build")}, {seconds:0} s windowed session at 1280x720, level 0 {state} by one throw; exit code {game.ExitCode}");
            var window = File.Exists(dump) ? System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(dump))?["window"] : null;
            double peakMB = hwm * 1024 / 1e6;
            Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"window-memory: peak RSS (VmHWM) {peakMB:0.0} MB ({hwm / 1024.0:0.0} MiB); highest sampled VmRSS {rss * 1024 / 1e6:0.0} MB, last {last * 1024 / 1e6:0.0} MB; " +
                $"managed heap at the end {window?["managedHeapMb"]} MB ({window?["managedCommittedMb"]} MB committed)"));
            var floor = FloorApp.Run("mix", 1280, 720, seconds, x.Display!);
            double floorPeak = (double?)floor?["peakRssMB"] ?? double.NaN;
            Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"window-memory: floor (MonoGame alone, the game's sprite mix) peak RSS {floorPeak:0.0} MB; the game's peak ({peakMB:0.0} MB) is {FloorApp.Ratio(peakMB, floorPeak)} the floor's; {FloorApp.Load()}"));
            return (game.ExitCode, peakMB, floorPeak);
        }
        finally
        {
            if (!game.HasExited) game.Kill();
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    private static string Xdo(string xdotool, string display, string args)
    {
        var psi = new ProcessStartInfo(xdotool, args) { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit(10000);
        return output;
    }
}
