using System.Runtime.InteropServices;
using System.Text;
using Tallyfoss.Engine;

namespace Tallyfoss.Game;

/// <summary>
/// What the game leaves behind when it stops on an error it could not handle: a report in the state
/// folder with the versions, the error, the last lines of the log, and beside it the replay of the
/// attempt in progress, so the fault can be played again.
/// </summary>
public static class CrashReport
{
    /// <summary>How many of the log's last lines go into the report.</summary>
    public const int LogLines = 200;

    /// <summary>Writes the report; returns its path, or null when even that failed.</summary>
    public static string? Write(string stateDirectory, Exception error)
    {
        try
        {
            var folder = string.IsNullOrEmpty(stateDirectory) ? Path.GetTempPath() : stateDirectory;
            Directory.CreateDirectory(folder);
            var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss");
            var path = Path.Combine(folder, $"crash-{stamp}.txt");
            string? replay = null;
            try { replay = ReplayRecorder.Current?.SnapshotTo(Path.Combine(folder, $"crash-{stamp}.replay.txt")); }
            catch (Exception e) { Log.Caught(e, "writing the crash report's replay"); }

            var sb = new StringBuilder();
            sb.AppendLine("Tallyfoss crash report");
            sb.AppendLine($"time: {DateTime.UtcNow:yyyy-MM-ddTHH:mm:ssZ}");
            sb.AppendLine($"game: {ReplayFile.GameVersion}");
            sb.AppendLine($"runtime: {RuntimeInformation.FrameworkDescription} on {RuntimeInformation.OSDescription} ({RuntimeInformation.ProcessArchitecture})");
            sb.AppendLine($"graphics library: {typeof(Microsoft.Xna.Framework.Game).Assembly.GetName().Version}");
            sb.AppendLine($"replay of the attempt: {replay ?? "(not in a level)"}");
            sb.AppendLine();
            sb.AppendLine("error:");
            sb.AppendLine(error.ToString());
            sb.AppendLine();
            sb.AppendLine($"log ({Log.FilePath ?? "none"}), last lines:");
            foreach (var line in LogTail(Log.FilePath)) sb.AppendLine(line);
            File.WriteAllText(path, sb.ToString());
            Log.Error($"crash: {error.GetType().Name}: {error.Message}; report in {path}");
            return path;
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"tallyfoss: the crash report could not be written: {e.Message}");
            return null;
        }
    }

    private static IEnumerable<string> LogTail(string? path)
    {
        if (path == null || !File.Exists(path)) return Array.Empty<string>();
        try
        {
            // the game's own log, but what sits at its path is not trusted: a pipe would hold the report forever
            using var stream = Engine.Storage.RegularFile.OpenRead(path);
            // the tail is in the last 256 KB whatever the log's length
            if (stream.Length > 256 * 1024) stream.Seek(-256 * 1024, SeekOrigin.End);
            using var reader = new StreamReader(stream);
            var lines = reader.ReadToEnd().Split('\n');
            return lines.Skip(Math.Max(0, lines.Length - LogLines)).Select(l => l.TrimEnd('\r'));
        }
        catch (IOException e) { return new[] { "(the log could not be read: " + e.Message + ")" }; }
    }
}
