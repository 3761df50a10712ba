/*
 * Checks that logging carries on when one of its outputs breaks, be it the log file or a
 * subscriber. Both tests change static state of Log or Console, so they undo it in a finally
 * block.
 */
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
        // Keeps the three error lines out of the captured writer, which should receive just the
        // notice about the file.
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
        Assert.Single(err.ToString().Split('\n'), l => l.StartsWith("log: cannot write /dev/full"));
    }

    [Fact]
    public void A_failing_listener_does_not_stop_the_line()
    {
        var seen = new List<string>();
        Action<LogLevel, string> bad = (_, _) => throw new InvalidOperationException("listener broke");
        Action<LogLevel, string> good = (_, line) => { if (line == "after a bad listener") seen.Add(line); };
        // The failing listener is added first: a plain multicast call would stop at its exception
        // and never reach the second one.
        Log.LineWritten += bad;
        Log.LineWritten += good;
        try { Log.Warning("after a bad listener"); }
        finally { Log.LineWritten -= bad; Log.LineWritten -= good; }
        Assert.Equal(["after a bad listener"], seen);
    }
}
