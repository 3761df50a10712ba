using System.Diagnostics;
using System.Text.Json.Nodes;
using Tallyfoss.Engine;
using Tallyfoss.Engine.Storage;
using Tallyfoss.Game;

namespace Tallyfoss.Bench;

/// <summary>
/// What the modes measuring the game do alike: the game's window started as a child process on an Xvfb and
/// watched until it ends, and headless runs booted in this process on a folder of their own.
/// </summary>
internal static class BenchGame
{
    /// <summary>A fresh folder name under the temp folder, e.g. <c>tallyfoss-rest-1a2b3c4d</c>.</summary>
    public static string TempFolder(string prefix) =>
        Path.Combine(Path.GetTempPath(), $"tallyfoss-{prefix}-" + Guid.NewGuid().ToString("N")[..8]);

    public static void DeleteFolder(string folder)
    {
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    /// <summary>
    /// The game (<paramref name="dll"/>) started in its window on <paramref name="display"/>, no adverts, its data and
    /// state in <paramref name="folder"/> and its state dumped to <paramref name="dump"/> at the end. Its output is
    /// drained so a chatty run cannot block on a full pipe. <paramref name="env"/> sets variables (null removes one).
    /// </summary>
    public static Process StartWindow(string dll, string options, string display, string folder, string dump,
        int width = 1280, int height = 720, IReadOnlyDictionary<string, string?>? env = null)
    {
        var psi = new ProcessStartInfo("dotnet", $"\"{dll}\" {options} --windowed --size {width}x{height} --no-ads " +
            $"--data-dir \"{folder}\" --state-dir \"{folder}\" --dump-state \"{dump}\"")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        psi.Environment["DISPLAY"] = display;
        psi.Environment["SDL_VIDEODRIVER"] = "x11";
        psi.Environment["ALSOFT_DRIVERS"] = "null";
        if (env != null)
            foreach (var (k, v) in env)
                if (v == null) psi.Environment.Remove(k); else psi.Environment[k] = v;
        var game = Process.Start(psi)!;
        game.ErrorDataReceived += (_, _) => { };
        game.OutputDataReceived += (_, _) => { };
        game.BeginErrorReadLine();
        game.BeginOutputReadLine();
        return game;
    }

    /// <summary>
    /// Waits for the game to end, reading its CPU time (and whatever <paramref name="read"/> takes) every tenth of a
    /// second, since those go with the process. False, with the game killed, when it outlives <paramref name="limitSeconds"/>.
    /// </summary>
    public static bool Watch(Process game, double limitSeconds, out TimeSpan cpu, out double wallSeconds, Action<Process>? read = null)
    {
        cpu = TimeSpan.Zero;
        var sw = Stopwatch.StartNew();
        while (!game.WaitForExit(TimeSpan.FromMilliseconds(100)))
        {
            try { game.Refresh(); cpu = game.TotalProcessorTime; } catch (InvalidOperationException) { break; }
            read?.Invoke(game);
            if (sw.Elapsed.TotalSeconds > limitSeconds)
            {
                game.Kill();
                wallSeconds = sw.Elapsed.TotalSeconds;
                return false;
            }
        }
        wallSeconds = sw.Elapsed.TotalSeconds;
        return true;
    }

    /// <summary>
    /// The first and the last of the game's readings (state dump, <c>window.samples</c>: wall s, CPU s, frames drawn,
    /// pixels, game s) at game times from <paramref name="from"/> to <paramref name="to"/>; null unless they are two.
    /// </summary>
    public static (JsonArray first, JsonArray last)? Readings(JsonArray samples, double from, double to)
    {
        JsonArray? a = null, b = null;
        foreach (var s in samples)
        {
            if (s is not JsonArray row || row.Count < 5) continue;
            double game = (double)row[4]!;
            if (game >= from && a == null) a = row;
            if (game >= from && game <= to) b = row;
        }
        if (a == null || b == null || ReferenceEquals(a, b)) return null;
        return (a, b);
    }

    /// <summary>Options for a headless run of world 0 level 1, seeded, its data and state in <paramref name="folder"/>.</summary>
    public static LaunchOptions HeadlessOptions(string folder, ContentStore? content = null, DataSceneSource? scenes = null) => new()
    {
        Headless = true,
        Seed = 1,
        NoAds = true,
        World = 0,
        Level = 0,
        DataDir = Path.Combine(folder, "data"),
        StateDir = Path.Combine(folder, "state"),
        Content = content,
        SceneSource = scenes,
    };

    /// <summary>The same morning for every headless run, so their days and dailies agree.</summary>
    public static SteppedClock Clock() => new(new DateTime(2026, 5, 1, 9, 0, 0, DateTimeKind.Utc));

    /// <summary>A headless run put away: shut down, its settings written, its log closed and its folder gone.</summary>
    public static void EndHeadless(Runtime runtime, string folder)
    {
        runtime.Shutdown();
        StoredSettings.Flush();
        Log.CloseFile();
        DeleteFolder(folder);
    }

    /// <summary>A full collection, finalizers included, so the heap read next holds only what is reachable.</summary>
    public static void FullCollect()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }
}
