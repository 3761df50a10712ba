using Tallyfoss.Engine;
using Tallyfoss.Engine.Storage;
using Tallyfoss.Game;

namespace Tallyfoss.Bench;

/// <summary>
/// Memory over many runs in one process, as the level checker and the test host make them: boot, level 1 of
/// world 0, 30 frames, shutdown, again and again, printing the overlays the drawing hooks hold and the managed
/// heap after a full collection every few boots. A run that stays reachable after its shutdown shows as a climb.
/// <c>... -- boots-memory [--boots 100] [--every 10]</c>
/// </summary>
public static class RepeatedBootsMemory
{
    public static int Run(int boots, int every)
    {
        var folder = Path.Combine(Path.GetTempPath(), "tallyfoss-boots-" + Guid.NewGuid().ToString("N")[..8]);
        Log.ToStandardError = false;
        ContentStore? content = null;
        DataSceneSource? scenes = null;
        Console.WriteLine("boots  overlays  heap MB");
        Report(0, 0);
        for (int boot = 1; boot <= boots; boot++)
        {
            var options = new LaunchOptions
            {
                Headless = true,
                Seed = 1,
                NoAds = true,
                World = 0,
                Level = 0,
                DataDir = Path.Combine(folder, "data"),
                StateDir = Path.Combine(folder, "state"),
                // as the checker does: the content index and parsed scenes carry over, the run does not
                Content = content,
                SceneSource = scenes,
            };
            var clock = new SteppedClock(new DateTime(2026, 5, 1, 9, 0, 0, DateTimeKind.Utc));
            var runtime = GameLauncher.Boot(options, clock);
            content = Assets.Store;
            scenes = (DataSceneSource)runtime.Scenes.Source!;
            var host = new HeadlessHost(runtime, clock);
            GameLauncher.LoadStart(runtime, GameLauncher.StartScene(options, runtime.Scenes.Source!));
            for (int f = 0; f < 30; f++) host.Frame();
            int overlays = RenderHooks.OverlayCount;
            runtime.Shutdown();
            StoredSettings.Flush();
            if (boot % every == 0 || boot == boots) Report(boot, overlays);
        }
        Log.CloseFile();
        try { Directory.Delete(folder, true); } catch (IOException) { }
        return 0;
    }

    private static void Report(int boots, int overlays)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Console.WriteLine(FormattableString.Invariant($"{boots,5}  {overlays,8}  {GC.GetTotalMemory(true) / 1048576.0,7:0.00}"));
    }
}
