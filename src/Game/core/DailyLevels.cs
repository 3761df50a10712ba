using System.Diagnostics;
using System.Globalization;
using Tallyfoss.Engine;
using Tallyfoss.Engine.Storage;

namespace Tallyfoss.Game;

/// <summary>
/// The proven daily levels on disk (the data folder's <c>daily/</c>) and the proof that makes them. A day's level is
/// offered once a proof has written <c>yyyy-MM-dd.json</c> with its <c>.proof</c> line (which candidate, for how many
/// opened worlds, in which look); the line is checked against the generator, so a file from another build or edited
/// by hand is proven again rather than played. The proof itself runs in a child process of the game (the game's
/// state is one per process and the search plays hundreds of throws), so the frame loop only polls a task.
/// </summary>
public static class DailyLevels
{
    public static string Folder => Path.Combine(Application.persistentDataPath, "daily");

    public static string DayName(DateOnly date) => date.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    public static DateOnly Today => DateOnly.FromDateTime(Time.utcNow);

    /// <summary>Worlds the player has opened (1 on a fresh install), from the world page's stored flags.</summary>
    public static int OpenedWorlds()
    {
        var open = StoredProgress.Bools(WorldSelectionHandler.UnlockedWorldsKey, false, WorldSelectionHandler.totalLevels.Length);
        int n = 1;
        for (int i = 1; i < open.Length && i < WorldSelectionHandler.totalLevels.Length; i++) if (open[i]) n = i + 1;
        return n;
    }

    /// <summary>The day's proven level file and its look, or null when it has not been proven for these opened worlds.</summary>
    public static (string path, int look)? Proven(DateOnly date, int openedWorlds)
    {
        var level = Path.Combine(Folder, DayName(date) + ".json");
        var proof = Path.ChangeExtension(level, null) + ".proof";
        try
        {
            if (!File.Exists(level) || !File.Exists(proof)) return null;
            var f = File.ReadAllText(proof).Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            if (f.Length != 6 || f[0] != "candidate" || !int.TryParse(f[1], CultureInfo.InvariantCulture, out int k)
                || !int.TryParse(f[3], CultureInfo.InvariantCulture, out int opened) || !int.TryParse(f[5], CultureInfo.InvariantCulture, out int look))
                return null;
            if (opened != openedWorlds || k < 0 || k > 999) return null;
            if (File.ReadAllText(level) != DailyLevelGenerator.Generate(date, k, opened)) return null;
            return (level, look);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"daily level: reading the proof of {DayName(date)}: {e.Message}\n{e.StackTrace}");
            return null;
        }
    }

    /// <summary>Selects the day's proven level to play; false (nothing selected) when it is not proven.</summary>
    public static bool TrySelect(DateOnly date)
    {
        if (Proven(date, OpenedWorlds()) is not var (path, look)) return false;
        DailySelection.Set(date, path, look);
        return true;
    }

    /// <summary>Selects the day's level, proving it first (blocking) when it has not been: the `--daily` command line.</summary>
    public static void Select(DateOnly date)
    {
        if (TrySelect(date)) return;
        Console.Error.WriteLine($"tallyfoss: proving the daily level of {DayName(date)} …");
        if (Prove(date, OpenedWorlds()).GetAwaiter().GetResult() && TrySelect(date)) return;
        Log.Error($"daily level: {DayName(date)} could not be proven");
        DailySelection.Clear();
    }

    /// <summary>
    /// Starts the proof of a day in a child process of this game (`--prove-daily`); the task ends true when the day's
    /// level is proven. Tests and tools can put another way of proving in <see cref="Prover"/>.
    /// </summary>
    public static Task<bool> Prove(DateOnly date, int openedWorlds)
    {
        var folder = Folder;
        var prover = Prover;
        return Task.Run(() =>
        {
            try { return prover(date, openedWorlds, folder); }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Log.Warning($"daily level: proving {DayName(date)}: {e.Message}\n{e.StackTrace}");
                return false;
            }
        });
    }

    /// <summary>How a day is proven: by default the game's own executable with `--prove-daily`.</summary>
    public static Func<DateOnly, int, string, bool> Prover = ProveInChild;

    /// <summary>Runs `Tallyfoss --prove-daily DATE --opened N --daily-folder DIR` and waits for it.</summary>
    public static bool ProveInChild(DateOnly date, int openedWorlds, string folder)
    {
        var start = ChildStart();
        foreach (var a in new[] { "--prove-daily", DayName(date), "--opened", openedWorlds.ToString(CultureInfo.InvariantCulture), "--daily-folder", folder })
            start.ArgumentList.Add(a);
        // the search's trials leave garbage behind them: a cap keeps a long proof from taking the machine's memory
        start.Environment["DOTNET_GCHeapHardLimit"] = "0x60000000";
        using var p = Process.Start(start) ?? throw new InvalidOperationException("the proof process did not start");
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) Log.Warning($"daily level: the proof of {DayName(date)} exited {p.ExitCode}: {output.Trim()} {err.Result.Trim()}");
        else Log.Info($"daily level: {output.Trim()}");
        return p.ExitCode == 0;
    }

    /// <summary>The game's executable beside its assemblies (the apphost, else `dotnet Tallyfoss.dll`).</summary>
    private static ProcessStartInfo ChildStart()
    {
        var dir = AppContext.BaseDirectory;
        var host = Path.Combine(dir, OperatingSystem.IsWindows() ? "Tallyfoss.exe" : "Tallyfoss");
        var info = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (File.Exists(host)) info.FileName = host;
        else
        {
            info.FileName = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } dotnet ? dotnet : "dotnet";
            info.ArgumentList.Add(Path.Combine(dir, "Tallyfoss.dll"));
        }
        return info;
    }
}
