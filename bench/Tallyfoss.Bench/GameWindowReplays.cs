using System.Diagnostics;
using System.Text.Json.Nodes;
using Tallyfoss.Engine.Tests.EndToEnd;
using Tallyfoss.Game;

namespace Tallyfoss.Bench;

/// <summary>
/// Every saved winning script replayed in the real window and headless, compared: the outcome,
/// game time, frame count and the physics digest of the state dump must agree. The tests replay a
/// sample in the window; this runs them all (several minutes). On an Xvfb of its own. Run:
/// <c>dotnet run -c Release --project bench/Tallyfoss.Bench -- window-replays [--world W]</c>.
/// </summary>
public static class GameWindowReplays
{
    public static int Run(int world)
    {
        using var x = new XServer();
        if (x.Problem != null) { Console.Error.WriteLine("window-replays: " + x.Problem); return 1; }
        int same = 0, differ = 0;
        for (int level = 0; level < WorldSelectionHandler.totalLevels[world]; level++)
        {
            var levelPath = GameScenes.LevelPath(world, level);
            var script = Path.ChangeExtension(levelPath, null) + ".win.txt";
            if (!File.Exists(script)) continue;
            var steps = Engine.InputScript.Parse(File.ReadAllText(script)).Steps;
            double until = Math.Round(steps[^1].Time + 6, 2);
            var common = FormattableString.Invariant($"--world {world} --level {level} --script \"{script}\" --until {until}");
            var sw = Stopwatch.StartNew();
            var headless = Play(common + " --headless", null);
            var window = Play(common + " --windowed --size 1280x720", x.Display);
            bool ok = headless != null && window != null && headless == window;
            if (ok) same++; else differ++;
            Console.WriteLine($"window-replays: world {world} level {level + 1}: {(ok ? "same" : "DIFFERENT")} ({sw.Elapsed.TotalSeconds:0} s)");
            Console.WriteLine($"  headless: {headless ?? "(no dump)"}");
            if (!ok) Console.WriteLine($"  window:   {window ?? "(no dump)"}");
        }
        Console.WriteLine($"window-replays: {same} levels end the same in the window as headless, {differ} differ");
        return differ == 0 ? 0 : 1;
    }

    /// <summary>One run of the game; its end as one line, or null when it wrote no dump.</summary>
    private static string? Play(string args, string? display)
    {
        var folder = Path.Combine(Path.GetTempPath(), "tallyfoss-replay-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(folder);
        try
        {
            var dump = Path.Combine(folder, "dump.json");
            var dll = Path.Combine(AppContext.BaseDirectory, "Tallyfoss.dll");
            var psi = new ProcessStartInfo("dotnet", $"\"{dll}\" {args} --dump-state \"{dump}\" --data-dir \"{folder}\" --state-dir \"{folder}\"")
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            };
            if (display != null)
            {
                psi.Environment["DISPLAY"] = display;
                psi.Environment["SDL_VIDEODRIVER"] = "x11";
            }
            psi.Environment["ALSOFT_DRIVERS"] = "null";
            using var p = Process.Start(psi)!;
            p.ErrorDataReceived += (_, _) => { };
            p.OutputDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            if (!p.WaitForExit(TimeSpan.FromMinutes(3))) { p.Kill(); return null; }
            if (!File.Exists(dump)) return null;
            var d = JsonNode.Parse(File.ReadAllText(dump))!;
            var g = d["statics"]!["Global"]!;
            return string.Join(" | ", (string?)d["scene"]!["name"], $"time {d["time"]}", $"frames {d["frameCount"]}",
                $"state {d["session"]?["gameState"]}", $"bottles {g["count"]}/{g["target"]}", $"balls {g["birdCount"]}",
                $"bodies {d["bodies"]!["count"]} {d["bodies"]!["hash"]}");
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }
}
