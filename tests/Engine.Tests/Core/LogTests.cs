/*
 * Checks what the log writes to its file and how it behaves when the file, a listener or the
 * calling code fails. Log is static and keeps its switches, open file and listeners between tests,
 * so changes to them are undone in finally blocks. Tests of the written text go through LogFileOf,
 * which runs a body against a fresh temporary file, closes it, and returns the finished text for
 * the assertions.
 */
using System.Text.RegularExpressions;

namespace Tallyfoss.Engine.Tests.Core;

public class LogTests
{
    [Fact]
    public void A_log_file_on_a_full_disk_costs_one_line_on_standard_error_and_never_throws()
    {
        // /dev/full takes the open and fails every write with "no space left on device"
        var oldErr = Console.Error;
        var err = new StringWriter();
        Console.SetError(err);
        bool wasToStandardError = Log.ToStandardError;
        // Keeps the three error lines themselves out of the captured stream, which is searched
        // below for the log's own notice.
        Log.ToStandardError = false;
        try
        {
            Log.OpenFile("/dev/full");
            Assert.Equal("/dev/full", Log.FilePath);
            for (int i = 0; i < 3; i++) Log.Error("line " + i);
            Assert.True(Log.FileFailed);
        }
        finally
        {
            Log.CloseFile();
            Log.ToStandardError = wasToStandardError;
            Console.SetError(oldErr);
        }
        // Three writes fail but one notice is allowed: Single with a condition fails on zero
        // matches and on two.
        Assert.Single(err.ToString().Split('\n'), l => l.StartsWith("log: cannot write /dev/full"));
    }

    [Fact]
    public void A_failing_listener_does_not_stop_the_line()
    {
        var seen = new List<string>();
        Action<LogLevel, string> bad = (_, _) => throw new InvalidOperationException("listener broke");
        Action<LogLevel, string> good = (_, line) => { if (line == "after a bad listener") seen.Add(line); };
        // Subscribed first, so it throws before the good listener's turn; invoking the event as
        // one plain delegate call would stop there.
        Log.LineWritten += bad;
        Log.LineWritten += good;
        try { Log.Warning("after a bad listener"); }
        finally { Log.LineWritten -= bad; Log.LineWritten -= good; }
        Assert.Equal(["after a bad listener"], seen);
    }

    // runs body with the log writing to a fresh file only, then gives the file's text back
    private static string LogFileOf(bool enabled, Action body)
    {
        var dir = Directory.CreateTempSubdirectory("tallyfoss-log-");
        var path = Path.Combine(dir.FullName, "tallyfoss.log");
        bool wasEnabled = Log.Enabled, wasToStandardError = Log.ToStandardError;
        Log.ToStandardError = false;
        Log.Enabled = enabled;
        try
        {
            Log.OpenFile(path);
            body();
        }
        finally
        {
            // Runs even when body throws, or the open file and changed switches would carry over
            // into the next test; closing also has to come before the read below.
            Log.CloseFile();
            Log.Enabled = wasEnabled;
            Log.ToStandardError = wasToStandardError;
        }
        var text = File.ReadAllText(path);
        dir.Delete(recursive: true);
        return text;
    }

    private static void ShelfLoader() => throw new InvalidOperationException("the shelf fell on purpose", new IOException("inner cause"));

    [Fact]
    public void A_caught_failure_leaves_a_warning_with_its_operation_place_and_whole_stack_even_with_the_log_off()
    {
        var text = LogFileOf(enabled: false, () =>
        {
            Log.Info("an ordinary line the off switch drops");
            try { ShelfLoader(); }
            catch (Exception e) { Log.Caught(e, "loading the shelf"); }
            // No operation is given here; the entry then names the calling member instead, which
            // is the test method even inside a lambda.
            try { ShelfLoader(); }
            catch (Exception e) { Log.Caught(e); }
        });
        Assert.DoesNotContain("ordinary line", text);
        // Cuts only at a newline followed by four digits and a hyphen, the start of a timestamp,
        // so indented stack lines stay with their entry. The lookahead leaves the digits in place.
        var entries = Regex.Split(text.TrimEnd('\n'), "\n(?=\\d{4}-)");
        Assert.Equal(2, entries.Length);
        string member = nameof(A_caught_failure_leaves_a_warning_with_its_operation_place_and_whole_stack_even_with_the_log_off);
        foreach (var (entry, operation) in entries.Zip(new[] { "loading the shelf", member }))
        {
            Assert.Matches($@"^\d{{4}}-\d\d-\d\dT[\d:.]+Z warning: {operation} failed \(LogTests\.cs:\d+ {member}\): System\.InvalidOperationException: the shelf fell on purpose\n", entry);
            Assert.Contains("at Tallyfoss.Engine.Tests.Core.LogTests.ShelfLoader()", entry);
            Assert.Contains("System.IO.IOException: inner cause", entry);
            // the stack's lines are the entry's continuation: indented, never a line of their own
            Assert.All(entry.Split('\n').Skip(1), l => Assert.StartsWith("  ", l));
        }
    }

    [Fact]
    public void A_place_that_fails_every_frame_is_written_whole_three_times_then_at_each_power_of_ten()
    {
        new Runtime(new SteppedClock()).Shutdown(); // a new run counts from the start
        var text = LogFileOf(enabled: false, () =>
        {
            for (int frame = 0; frame < 150; frame++)
            {
                try { ShelfLoader(); }
                catch (Exception e) { Log.Caught(e, "every frame"); }
            }
        });
        var entries = text.TrimEnd('\n').Split('\n').Where(l => !l.StartsWith(' ')).ToArray();
        // 150 failures at one place give entries for numbers 1, 2, 3, 10 and 100.
        Assert.Equal(5, entries.Length);
        Assert.All(entries.Take(3), l => Assert.Contains("every frame failed (LogTests.cs:", l));
        Assert.Contains("every frame failed again (LogTests.cs:", entries[3]);
        Assert.EndsWith("10 times now: System.InvalidOperationException: the shelf fell on purpose", entries[3]);
        Assert.Contains(", 100 times now: ", entries[4]);
        // Only a stack names ShelfLoader, once per whole entry, so three matches show that the
        // 10th and 100th entries carry no stack.
        Assert.Equal(3, Regex.Matches(text, "ShelfLoader").Count);
    }

    [Theory]
    [InlineData(LogLevel.Info, "plain words", "info: plain words")]
    [InlineData(LogLevel.Warning, "a warning", "warning: a warning")]
    [InlineData(LogLevel.Error, "an error", "error: an error")]
    [InlineData(LogLevel.Error, "unknown key '\0'", "error: unknown key '\\u0000'")]
    [InlineData(LogLevel.Info, "bell\a cr\r del\u007f c1\u0085 sep\u2028 lone<half> tab\t pair\U0001F600 é", "info: bell\\u0007 cr\\u000d del\\u007f c1\\u0085 sep\\u2028 lone\\ud800 tab\t pair\U0001F600 é")]
    [InlineData(LogLevel.Info, "first\nsecond", "info: first\n  second")]
    public void Each_line_in_the_file_carries_its_level_and_stays_text(LogLevel level, string line, string written)
    {
        // an attribute cannot hold half a surrogate pair, so it is put in here
        line = line.Replace("<half>", "\ud800");
        var text = LogFileOf(enabled: true, () => Log.Write(level, line));
        Assert.Matches(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z ", text);
        // The timestamp holds no space, so everything after the first one is level and text; the
        // added newline shows that the entry ends with exactly one.
        Assert.Equal(written + "\n", text[(text.IndexOf(' ') + 1)..]);
    }

    [Fact]
    public void A_line_the_player_asked_for_is_tagged_as_information_and_kept_with_the_log_off()
    {
        var text = LogFileOf(enabled: false, () => Log.Always("screenshot saved to /tmp/x.png"));
        Assert.EndsWith(" info: screenshot saved to /tmp/x.png\n", text);
    }
}
