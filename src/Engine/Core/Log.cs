namespace Tallyfoss.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>
/// The diagnostic log: free text lines to standard error and to a log file. When
/// <see cref="Enabled"/> is switched off, informational lines are dropped and warnings
/// and errors still reach the file (they never reach standard error).
/// </summary>
public static class Log
{
    private static readonly object s_lock = new();
    private static StreamWriter? s_file;

    /// <summary>Switch for the log output (the game turns it off in release paths).</summary>
    public static bool Enabled { get; set; } = true;

    /// <summary>Write to standard error as well as the file.</summary>
    public static bool ToStandardError { get; set; } = true;

    /// <summary>Every line, whatever the switch: for tests and the state dump.</summary>
    public static event Action<LogLevel, string>? LineWritten;

    public static string? FilePath { get; private set; }

    /// <summary>Opens (appends to) the log file; older content is kept up to a size, then rotated.</summary>
    public static void OpenFile(string path)
    {
        lock (s_lock)
        {
            try
            {
                Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
                if (File.Exists(path) && new FileInfo(path).Length > 4 * 1024 * 1024)
                    File.Move(path, path + ".1", overwrite: true);
                s_file?.Dispose();
                s_file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
                FilePath = path;
                FileFailed = false;
            }
            catch (Exception e)
            {
                s_file = null;
                TryStandardError($"log: cannot open {path}: {e.Message}");
            }
        }
    }

    public static void CloseFile()
    {
        lock (s_lock)
        {
            try { s_file?.Dispose(); }
            catch (Exception) { }
            s_file = null;
        }
    }

    public static void Info(string line) => Write(LogLevel.Info, line);

    public static void Warning(string line) => Write(LogLevel.Warning, line);

    /// <summary>
    /// An informational line that reaches the file even with <see cref="Enabled"/> off: for what the
    /// player asked for and may look for later (where a screenshot went).
    /// </summary>
    public static void Always(string line)
    {
        LineWritten?.Invoke(LogLevel.Info, line);
        lock (s_lock)
        {
            if (Enabled && ToStandardError) Console.Error.WriteLine(line);
            s_file?.WriteLine($"{DateTime.UtcNow:yyyy-MM-ddTHH:mm:ss.fffZ} {line}");
        }
    }

    public static void Error(string line) => Write(LogLevel.Error, line);

    public static void Exception(Exception e, string context)
        => Write(LogLevel.Error, $"{context}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");

    /// <summary>
    /// Writes one line. Never throws: a listener that fails is skipped, and a log file that cannot
    /// be written (full disk, removed folder) is closed after one line on standard error; play goes on.
    /// </summary>
    public static void Write(LogLevel level, string line)
    {
        var listeners = LineWritten;
        if (listeners != null)
        {
            foreach (Action<LogLevel, string> listener in listeners.GetInvocationList())
            {
                try { listener(level, line); }
                catch (Exception) { }
            }
        }
        if (!Enabled && level == LogLevel.Info) return;
        string prefix = level switch { LogLevel.Warning => "warning: ", LogLevel.Error => "error: ", _ => "" };
        lock (s_lock)
        {
            if (Enabled && ToStandardError) TryStandardError(prefix + line);
            if (s_file == null) return;
            try
            {
                s_file.WriteLine($"{DateTime.UtcNow:yyyy-MM-ddTHH:mm:ss.fffZ} {prefix}{line}");
            }
            catch (Exception e)
            {
                var broken = s_file;
                s_file = null;
                try { broken.Dispose(); } catch (Exception) { }
                TryStandardError($"log: cannot write {FilePath}: {e.Message}; the log goes on standard error only");
                FileFailed = true;
            }
        }
    }

    /// <summary>True once the log file could not be written and was closed.</summary>
    public static bool FileFailed { get; private set; }

    private static void TryStandardError(string line)
    {
        try { Console.Error.WriteLine(line); }
        catch (Exception) { }
    }
}
