using System.Runtime.CompilerServices;
using System.Text;

namespace Tallyfoss.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>
/// The diagnostic log: free text lines to standard error and to a log file. When
/// <see cref="Enabled"/> is switched off, informational lines are dropped and warnings
/// and errors still reach the file (they never reach standard error).
/// Each line in the file is "time level: text". Control characters (a NUL in a file's key) are
/// written as \uXXXX so the log stays text, and the lines of a long entry (a stack) after its
/// first are indented, so no entry can pass for another.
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
    public static void Always(string line) => Write(LogLevel.Info, line, always: true);

    public static void Error(string line) => Write(LogLevel.Error, line);

    public static void Exception(Exception e, string context)
        => Write(LogLevel.Error, $"{context}: {Describe(e)}");

    /// <summary>
    /// A failure caught so that play goes on: nothing on screen, a warning in the log whatever the
    /// off switch says, naming the operation, where it was caught (file, line and member) and the
    /// exception whole (type, message, stack and inner exceptions). Every catch that continues
    /// silently calls this, so a throw in game code is never lost. A place that keeps failing (an
    /// Update, every frame) is written whole its first <see cref="WholeRepeats"/> times, then in one
    /// line at the 10th, 100th, 1000th… time, so the log keeps what came before it.
    /// </summary>
    /// <param name="operation">What was being done ("store panel", a handler's name); the calling member when left out.</param>
    public static void Caught(Exception e, string? operation = null,
        [CallerMemberName] string member = "", [CallerFilePath] string file = "", [CallerLineNumber] int line = 0)
    {
        string where = $"{System.IO.Path.GetFileName(file)}:{line} {member}";
        long count;
        lock (s_repeats) s_repeats[where] = count = s_repeats.GetValueOrDefault(where) + 1;
        if (count <= WholeRepeats)
            Write(LogLevel.Warning, $"{operation ?? member} failed ({where}): {Describe(e)}");
        else if (IsPowerOfTen(count))
            Write(LogLevel.Warning, $"{operation ?? member} failed again ({where}), {count} times now: {e.GetType().FullName}: {MessageOf(e)}");
    }

    /// <summary>How many times one place's caught failures are written with their stack.</summary>
    public const int WholeRepeats = 3;

    // caught failures by place; a new run starts counting again (Runtime's constructor)
    private static readonly Dictionary<string, long> s_repeats = new();

    public static void ForgetRepeats()
    {
        lock (s_repeats) s_repeats.Clear();
    }

    private static bool IsPowerOfTen(long n)
    {
        while (n >= 10 && n % 10 == 0) n /= 10;
        return n == 1;
    }

    private static string MessageOf(Exception e)
    {
        try { return e.Message; }
        catch (Exception) { return "(its message failed)"; }
    }

    // an exception whose own ToString throws still leaves its type and stack
    private static string Describe(Exception e)
    {
        try { return e.ToString(); }
        catch (Exception) { return $"{e.GetType().FullName} (its description failed)\n{e.StackTrace}"; }
    }

    /// <summary>
    /// Writes one line. Never throws: a listener that fails is skipped, and a log file that cannot
    /// be written (full disk, removed folder) is closed after one line on standard error; play goes on.
    /// </summary>
    public static void Write(LogLevel level, string line) => Write(level, line, always: false);

    private static void Write(LogLevel level, string line, bool always)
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
        if (!Enabled && level == LogLevel.Info && !always) return;
        string text = Escape(line ?? "");
        lock (s_lock)
        {
            if (Enabled && ToStandardError)
                TryStandardError(level switch { LogLevel.Warning => "warning: ", LogLevel.Error => "error: ", _ => "" } + text);
            if (s_file == null) return;
            try
            {
                s_file.WriteLine($"{DateTime.UtcNow:yyyy-MM-ddTHH:mm:ss.fffZ} {Tag(level)}: {text}");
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

    private static string Tag(LogLevel level) => level switch { LogLevel.Warning => "warning", LogLevel.Error => "error", _ => "info" };

    /// <summary>
    /// The text as the log writes it: control characters, lone surrogates and the Unicode line
    /// separators as \uXXXX, tabs kept, and each further line of the entry indented by two spaces.
    /// </summary>
    public static string Escape(string text)
    {
        int i = 0;
        while (i < text.Length && !NeedsEscape(text, i)) i++;
        if (i == text.Length) return text;
        var sb = new StringBuilder(text.Length + 16).Append(text, 0, i);
        for (; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '\n') sb.Append("\n  ");
            else if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) sb.Append(c).Append(text[++i]);
            else if (NeedsEscape(text, i)) sb.Append("\\u").Append(((int)c).ToString("x4"));
            else sb.Append(c);
        }
        return sb.ToString();
    }

    private static bool NeedsEscape(string text, int i)
    {
        char c = text[i];
        if (c == '\t') return false;
        if (c < ' ' || (c >= '\u007f' && c <= '\u009f') || c == '\u2028' || c == '\u2029') return true;
        if (char.IsHighSurrogate(c)) return i + 1 >= text.Length || !char.IsLowSurrogate(text[i + 1]);
        return char.IsLowSurrogate(c) && (i == 0 || !char.IsHighSurrogate(text[i - 1]));
    }

    /// <summary>True once the log file could not be written and was closed.</summary>
    public static bool FileFailed { get; private set; }

    private static void TryStandardError(string line)
    {
        try { Console.Error.WriteLine(line); }
        catch (Exception) { }
    }
}
