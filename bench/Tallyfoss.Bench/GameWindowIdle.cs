using System.Diagnostics;
using System.Text.Json.Nodes;
using Tallyfoss.Engine.Tests.EndToEnd;

namespace Tallyfoss.Bench;

/// <summary>
/// CPU of the real game on a still main menu at 1280×720: the process's CPU time over
/// <c>--seconds</c> (default 6) after it settled, as a share of one core, and how many frames it drew
/// and left undrawn. On an Xvfb of its own. The floor app (bench/Tallyfoss.Floor) then draws one
/// full-window picture every frame for as long, the cost of a menu redrawn whole each frame. Run:
/// <c>dotnet run -c Release --project bench/Tallyfoss.Bench -- window-idle</c>.
/// </summary>
public static class GameWindowIdle
{
    public static int Run(double seconds)
    {
        using var x = new XServer();
        if (x.Problem != null) { Console.Error.WriteLine("window-idle: " + x.Problem); return 1; }
        var folder = Path.Combine(Path.GetTempPath(), "tallyfoss-idle-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(folder);
        var dll = Path.Combine(AppContext.BaseDirectory, "Tallyfoss.dll");
        const double settle = 4;
        var until = (settle + seconds + 2).ToString(System.Globalization.CultureInfo.InvariantCulture);
        var psi = new ProcessStartInfo("dotnet", $"\"{dll}\" --scene MainMenu --windowed --size 1280x720 --until {until} " +
            $"--data-dir \"{folder}\" --state-dir \"{folder}\" --dump-state \"{Path.Combine(folder, "dump.json")}\"")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        psi.Environment["DISPLAY"] = x.Display!;
        psi.Environment["SDL_VIDEODRIVER"] = "x11";
        psi.Environment["ALSOFT_DRIVERS"] = "null";
        using var game = Process.Start(psi)!;
        game.ErrorDataReceived += (_, _) => { };
        game.OutputDataReceived += (_, _) => { };
        game.BeginErrorReadLine();
        game.BeginOutputReadLine();
        try
        {
            Thread.Sleep(TimeSpan.FromSeconds(settle));
            if (game.HasExited) { Console.Error.WriteLine("window-idle: the game ended early"); return 1; }
            game.Refresh();
            var cpu0 = game.TotalProcessorTime;
            var sw = Stopwatch.StartNew();
            Thread.Sleep(TimeSpan.FromSeconds(seconds));
            game.Refresh();
            double share = (game.TotalProcessorTime - cpu0).TotalSeconds / sw.Elapsed.TotalSeconds;
            if (!game.WaitForExit(TimeSpan.FromSeconds(seconds + 30))) { Console.Error.WriteLine("window-idle: the game did not end"); return 1; }
            var dumpPath = Path.Combine(folder, "dump.json");
            var window = File.Exists(dumpPath) ? JsonNode.Parse(File.ReadAllText(dumpPath))?["window"] : null;
            Console.WriteLine($"window-idle: still main menu at 1280x720, {share * 100:0} % of one core over {seconds:0} s; " +
                $"frames drawn {window?["framesDrawn"]}, left undrawn {window?["framesUnchanged"]}, period {window?["framePeriodMs"]} ms; {FloorApp.Load()}");
            var floor = FloorApp.Run("picture", 1280, 720, seconds + 1, x.Display!);
            double floorCores = (double?)floor?["steadyCores"] ?? double.NaN;
            Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"window-idle: floor redrawing one full-window picture every frame: {floorCores * 100:0} % of one core at {(double?)floor?["steadyFps"] ?? double.NaN:0} frames/s; the still menu is {FloorApp.Ratio(share, floorCores)} of it"));
            return 0;
        }
        finally
        {
            if (!game.HasExited) game.Kill();
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }
}
