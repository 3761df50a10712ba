using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using Tallyfoss.Engine.Tests.EndToEnd;
using Tallyfoss.Game;

namespace Tallyfoss.Bench;

/// <summary>
/// CPU of the real game with a level standing still after a throw, at 1280×720 on an Xvfb of its own: a level
/// (default world 0 level 52, whose first winning throw sends pieces of a bottle back past the slingshot, out of
/// view, where they creep on without falling asleep) is given the first throw of its
/// winning script, left to settle for <c>--settle</c> seconds, and measured for <c>--seconds</c> from the readings
/// the game takes every quarter second (state dump, <c>window.samples</c>): share of one core and frames drawn per
/// second. With <c>--baseline DIR</c> (an earlier build's <c>Tallyfoss.dll</c>) the two builds take turns;
/// medians of <c>--runs</c> runs, with the machine's load average before and after.
/// Run: <c>dotnet run -c Release --project bench/Tallyfoss.Bench -- window-rest [--runs 5] [--baseline DIR]</c>.
/// </summary>
public static class GameWindowRest
{
    public static int Run(int world, int level, double settle, double seconds, int runs, string? baseline)
    {
        if (baseline != null && !File.Exists(Path.Combine(baseline, "Tallyfoss.dll")))
        {
            Console.Error.WriteLine($"window-rest: no Tallyfoss.dll in {baseline}");
            return 1;
        }
        var winning = Path.ChangeExtension(GameScenes.LevelPath(world, level - 1), null) + ".win.txt";
        if (!File.Exists(winning)) { Console.Error.WriteLine($"window-rest: world {world} level {level} has no winning script"); return 1; }
        var (script, throwEnd) = FirstThrow(File.ReadAllLines(winning));
        using var x = new XServer();
        if (x.Problem != null) { Console.Error.WriteLine("window-rest: " + x.Problem); return 1; }
        var scriptFile = Path.Combine(Path.GetTempPath(), $"tallyfoss-rest-{Guid.NewGuid():N}.txt");
        File.WriteAllText(scriptFile, script);
        try
        {
            double from = throwEnd + settle, to = from + seconds;
            var options = FormattableString.Invariant($"--world {world} --level {level - 1} --script \"{scriptFile}\" --until {to + 1:0.##}");
            Console.WriteLine(FormattableString.Invariant(
                $"window-rest: world {world} level {level} after its first winning throw, 1280x720, measured {from:0.#}-{to:0.#} s of game time, {runs} run(s) per build; load {Load()}"));
            var builds = new List<(string name, string dll)> { ("this build", Path.Combine(AppContext.BaseDirectory, "Tallyfoss.dll")) };
            if (baseline != null) builds.Add(("baseline", Path.Combine(Path.GetFullPath(baseline), "Tallyfoss.dll")));
            var results = builds.ToDictionary(b => b.name, _ => new List<(double cores, double fps)>());
            int failed = 0;
            for (int r = 0; r < runs; r++)
                foreach (var (name, dll) in builds)
                {
                    var f = Play(dll, options, x.Display!, from, to);
                    if (f == null) failed++;
                    else
                    {
                        results[name].Add(f.Value);
                        Console.WriteLine(FormattableString.Invariant($"window-rest: {name} run {r + 1}: {f.Value.cores:0.000} cores, {f.Value.fps:0.0} frames drawn/s"));
                    }
                }
            foreach (var (name, _) in builds)
            {
                var l = results[name];
                if (l.Count == 0) { Console.WriteLine($"window-rest: {name}: no run finished"); continue; }
                Console.WriteLine(FormattableString.Invariant(
                    $"window-rest: {name}: median {Median(l.Select(v => v.cores)):0.000} cores, {Median(l.Select(v => v.fps)):0.0} frames drawn/s"));
            }
            Console.WriteLine($"window-rest: load after {Load()}");
            return failed == 0 ? 0 : 1;
        }
        finally { File.Delete(scriptFile); }
    }

    private static double Median(IEnumerable<double> v)
    {
        var xs = v.OrderBy(d => d).ToList();
        return xs[xs.Count / 2];
    }

    private static string Load()
    {
        try { return string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)); }
        catch (IOException) { return "unknown"; }
    }

    /// <summary>The script's lines up to its second throw, and the time of its first throw's last step.</summary>
    internal static (string script, double end) FirstThrow(string[] lines)
    {
        var sb = new StringBuilder();
        int throws = 0;
        double end = 0;
        foreach (var line in lines)
        {
            if (line.StartsWith("# throw", StringComparison.Ordinal) && ++throws > 1) break;
            sb.AppendLine(line);
            var first = line.Split(' ', 2)[0];
            if (!line.StartsWith('#') && double.TryParse(first, NumberStyles.Float, CultureInfo.InvariantCulture, out double t)) end = t;
        }
        return (sb.ToString(), end);
    }

    private static (double cores, double fps)? Play(string dll, string options, string display, double from, double to)
    {
        var folder = BenchGame.TempFolder("rest");
        Directory.CreateDirectory(folder);
        var dump = Path.Combine(folder, "dump.json");
        try
        {
            using var game = BenchGame.StartWindow(dll, options, display, folder, dump);
            if (!game.WaitForExit(TimeSpan.FromSeconds(to + 60))) { game.Kill(); Console.Error.WriteLine("window-rest: the game did not end"); return null; }
            var window = File.Exists(dump) ? JsonNode.Parse(File.ReadAllText(dump))?["window"] : null;
            if (window?["samples"] is not JsonArray samples) { Console.Error.WriteLine($"window-rest: {dll}: no readings in the state dump"); return null; }
            if (BenchGame.Readings(samples, from, to) is not { } span) { Console.Error.WriteLine($"window-rest: {dll}: no readings between {from} and {to} s"); return null; }
            var (a, b) = span;
            double wall = (double)b[0]! - (double)a[0]!, cpu = (double)b[1]! - (double)a[1]!, frames = (double)b[2]! - (double)a[2]!;
            return (cpu / wall, frames / wall);
        }
        finally { BenchGame.DeleteFolder(folder); }
    }
}
