using System.Globalization;
using System.Text.Json.Nodes;
using Tallyfoss.Engine.Tests.EndToEnd;
using Tallyfoss.Game;

namespace Tallyfoss.Bench;

/// <summary>
/// Pixels drawn per frame over the window's pixels (the clear not counted) in the real game at
/// 1280×720 on an Xvfb of its own: the still main menu, and world 0's busiest level played with its
/// winning script to the complete panel, with the process's CPU per drawn frame beside each. Run:
/// <c>dotnet run -c Release --project bench/Tallyfoss.Bench -- window-overdraw</c>.
/// </summary>
public static class GameWindowOverdraw
{
    public static int Run()
    {
        using var x = new XServer();
        if (x.Problem != null) { Console.Error.WriteLine("window-overdraw: " + x.Problem); return 1; }
        int level = FrameGarbageScene.BusyLevel;
        var script = Path.ChangeExtension(GameScenes.LevelPath(0, level), null) + ".win.txt";
        var steps = Engine.InputScript.Parse(File.ReadAllText(script)).Steps;
        double until = Math.Round(steps[^1].Time + 6, 2);
        int failed = 0;
        failed += Play("main menu", "--scene MainMenu --until 5", x.Display!);
        failed += Play($"world 0 level {level + 1}, won", FormattableString.Invariant($"--world 0 --level {level} --script \"{script}\" --until {until}"), x.Display!);
        return failed == 0 ? 0 : 1;
    }

    private static int Play(string what, string options, string display)
    {
        var folder = BenchGame.TempFolder("overdraw");
        Directory.CreateDirectory(folder);
        var dll = Path.Combine(AppContext.BaseDirectory, "Tallyfoss.dll");
        var dump = Path.Combine(folder, "dump.json");
        try
        {
            using var game = BenchGame.StartWindow(dll, options, display, folder, dump);
            if (!BenchGame.Watch(game, 120, out var cpu, out _)) { Console.Error.WriteLine($"window-overdraw: {what}: the game did not end"); return 1; }
            var window = File.Exists(dump) ? JsonNode.Parse(File.ReadAllText(dump))?["window"] : null;
            if (window == null) { Console.Error.WriteLine($"window-overdraw: {what}: no state dump"); return 1; }
            int drawn = (int?)window["framesDrawn"] ?? 0;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"window-overdraw: {what}: {window["overdrawMean"]}x the window's pixels per drawn frame (peak {window["overdrawPeak"]}x), " +
                $"{drawn} frames drawn, {window["framesUnchanged"]} left undrawn, whole-process CPU {cpu.TotalMilliseconds / Math.Max(1, drawn):0.0} ms per drawn frame (start-up included), " +
                $"first frame {window["firstFrameMs"]} ms after the process started"));
            return 0;
        }
        finally { BenchGame.DeleteFolder(folder); }
    }
}
