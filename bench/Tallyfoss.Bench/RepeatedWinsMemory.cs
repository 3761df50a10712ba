using System.Globalization;
using System.Text;
using Tallyfoss.Engine;
using Tallyfoss.Engine.Storage;
using Tallyfoss.Game;

namespace Tallyfoss.Bench;

/// <summary>
/// Memory over a long session of wins: level 1 of world 0 won again and again in one headless process (its saved
/// winning script, then R as soon as the complete panel is up, as a player farming it would), printing the resident
/// set and the managed heap every few hundred wins. A level that keeps its predecessors alive shows as a steady climb.
/// <c>... -- wins-memory [--wins 2000] [--every 250]</c>
/// </summary>
public static class RepeatedWinsMemory
{
    public static int Run(int wins, int every)
    {
        var folder = BenchGame.TempFolder("wins");
        var options = BenchGame.HeadlessOptions(folder);
        var clock = BenchGame.Clock();
        var runtime = GameLauncher.Boot(options, clock);
        Log.ToStandardError = false;
        Input.SetScreenSize(1280, 720);
        var host = new HeadlessHost(runtime, clock);
        string script = File.ReadAllText(Path.ChangeExtension(GameScenes.LevelPath(0, 0), null) + ".win.txt");
        // the script's times count from the level's load, as in the checker's runs
        runtime.Scenes.sceneLoaded += scene =>
        {
            if (GameScenes.ParseGameplayName(scene.name) != null) host.Script = InputScript.Parse(Shift(script, Time.timeAsDouble), "level 1");
        };
        GameLauncher.LoadStart(runtime, GameLauncher.StartScene(options, runtime.Scenes.Source!));
        var pid = Environment.ProcessId;
        Console.WriteLine("wins  rss MB  peak MB  heap MB  game s");
        Report(0, pid);
        for (int won = 1; won <= wins; won++)
        {
            double limit = Time.timeAsDouble + 30;
            while (!Won())
            {
                if (Time.timeAsDouble > limit) { Console.Error.WriteLine($"win {won} did not come within 30 s"); return 1; }
                host.Frame();
            }
            GameManager.Instance!.Load();
            host.Frame();
            if (won % every == 0 || won == wins) Report(won, pid);
        }
        BenchGame.EndHeadless(runtime, folder);
        return 0;
    }

    private static bool Won() => GameManager.Instance is { } gm && gm && Global.count >= Global.target && gm.gameOverPanel && gm.gameOverPanel!.activeSelf;

    private static void Report(int wins, int pid)
    {
        BenchGame.FullCollect();
        var (hwm, rss) = ProcessMemory.Status(pid);
        Console.WriteLine(FormattableString.Invariant($"{wins,4}  {rss / 1024.0,6:0.0}  {hwm / 1024.0,7:0.0}  {GC.GetTotalMemory(false) / 1048576.0,7:0.0}  {Time.timeAsDouble,6:0}"));
    }

    private static string Shift(string script, double start)
    {
        var sb = new StringBuilder();
        foreach (var line in script.Split('\n'))
        {
            var t = line.Trim();
            if (t.Length == 0 || t.StartsWith('#')) continue;
            int space = t.IndexOf(' ');
            double at = double.Parse(t[..space], CultureInfo.InvariantCulture) + start;
            sb.Append(at.ToString("R", CultureInfo.InvariantCulture)).Append(t[space..]).Append('\n');
        }
        return sb.ToString();
    }
}
