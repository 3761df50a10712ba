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
        var folder = BenchGame.TempFolder("boots");
        Log.ToStandardError = false;
        ContentStore? content = null;
        DataSceneSource? scenes = null;
        Console.WriteLine("boots  overlays  heap MB");
        Report(0, 0);
        for (int boot = 1; boot <= boots; boot++)
        {
            // as the checker does: the content index and parsed scenes carry over, the run does not
            var options = BenchGame.HeadlessOptions(folder, content, scenes);
            var clock = BenchGame.Clock();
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
        BenchGame.DeleteFolder(folder);
        return 0;
    }

    private static void Report(int boots, int overlays)
    {
        BenchGame.FullCollect();
        Console.WriteLine(FormattableString.Invariant($"{boots,5}  {overlays,8}  {GC.GetTotalMemory(true) / 1048576.0,7:0.00}"));
    }
}
