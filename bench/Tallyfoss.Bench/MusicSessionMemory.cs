using System.Globalization;
using Tallyfoss.Engine;
using Tallyfoss.Engine.Storage;
using Tallyfoss.Game;

namespace Tallyfoss.Bench;

/// <summary>
/// Memory over a session that changes worlds: the game boots headless but with the sound device on (OpenAL's null
/// driver will do: ALSOFT_DRIVERS=null), then plays the first level of each world in turn, round after round, and
/// prints the resident set and the managed heap once each world's music is on the device. Music kept after it has
/// played shows as a climb over the first round; music let go of shows as a flat line.
/// <c>... -- music-memory [--rounds 3]</c>
/// </summary>
public static class MusicSessionMemory
{
    public static int Run(int rounds)
    {
        var folder = BenchGame.TempFolder("music");
        var options = BenchGame.HeadlessOptions(folder);
        var clock = BenchGame.Clock();
        var runtime = GameLauncher.Boot(options, clock);
        AudioBackend.Enabled = true; // headless frames, real sound device: the music is decoded and uploaded as in the window
        Log.ToStandardError = false;
        Input.SetScreenSize(1280, 720);
        var host = new HeadlessHost(runtime, clock);
        GameLauncher.LoadStart(runtime, GameLauncher.StartScene(options, runtime.Scenes.Source!));
        var pid = Environment.ProcessId;
        Console.WriteLine("round world  rss MB  peak MB  heap MB  committed MB");
        int exit = 0;
        for (int round = 1; round <= rounds && exit == 0; round++)
        {
            for (int world = 0; world < WorldLevels.Worlds; world++)
            {
                runtime.Scenes.LoadScene(GameScenes.GameplaySceneName(world, 0));
                if (!UntilMusicPlays(host, $"music_w{world}")) { Console.Error.WriteLine($"music-memory: world {world}'s music did not start"); exit = 1; break; }
                for (int i = 0; i < 100; i++) host.Frame(); // two seconds of play
                Report(round, world, pid);
            }
        }
        BenchGame.EndHeadless(runtime, folder);
        return exit;
    }

    private static bool UntilMusicPlays(HeadlessHost host, string clip)
    {
        for (int i = 0; i < 3000; i++)
        {
            host.Frame();
            var source = SoundsHandler.Instance?.MusicSource;
            if (source != null && source.clip?.name == clip && source.playingOnDevice) return true;
            Thread.Sleep(2); // the music decodes on its worker
        }
        return false;
    }

    private static void Report(int round, int world, int pid)
    {
        var (hwm, rss) = ProcessMemory.Status(pid);
        var info = GC.GetGCMemoryInfo();
        Console.WriteLine(FormattableString.Invariant(
            $"{round,5} {world,5}  {rss * 1024 / 1e6,6:0.0}  {hwm * 1024 / 1e6,7:0.0}  {GC.GetTotalMemory(false) / 1e6,7:0.0}  {info.TotalCommittedBytes / 1e6,12:0.0}"));
    }
}
