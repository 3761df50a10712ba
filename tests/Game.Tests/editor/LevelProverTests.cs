/*
 * Checks how LevelProver follows a child process and what Prove prints about a level. For the
 * prover, Checker writes a shell script that plays the checker, Start launches it, and the tests
 * poll Running, Progress or a pid file until the expected state comes or about 20 seconds pass. A
 * run ends with a Verdict or a Failure, or with neither after Cancel. The last two tests skip the
 * prover, call Prove.Run directly and read its printed lines.
 */
using System.Diagnostics;
using Tallyfoss.LevelCheck;

namespace Tallyfoss.Game.Tests.editor;

/// <summary>
/// The editor's prover against checkers of our own making (small shell scripts standing in for `levelcheck --prove`):
/// progress read while the checker runs, and a checker that dies, prints garbage, garbles its verdict or hangs ends
/// with a message, never an exception; Cancel ends the child. Then the real checker's own lines, read back.
/// </summary>
public sealed class LevelProverTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the scripts, pid files and levels of one test
    /// are not seen by another.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("tallyfoss-prover").FullName;

    // the messages compared are the English ones, whatever the machine's language
    public LevelProverTests() => GameTexts.SetLanguage("English");

    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>
    /// A fresh name per call keeps scripts apart. The file needs its execute bit to be started
    /// directly; Windows has no such mode, and setting it there would throw.
    /// </summary>
    private string Checker(string body)
    {
        var path = Path.Combine(_dir, $"checker-{Guid.NewGuid():N}.sh");
        File.WriteAllText(path, "#!/bin/sh\n" + body + "\n");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return path;
    }

    /// <summary>
    /// Polls, since the prover ends in its own time; the assert turns one that does not end into a
    /// failed test rather than an endless wait.
    /// </summary>
    private static void WaitEnd(LevelProver prover, double seconds = 20)
    {
        var limit = Stopwatch.StartNew();
        while (prover.Running && limit.Elapsed.TotalSeconds < seconds) Thread.Sleep(20);
        Assert.False(prover.Running, "the prover did not end");
    }

    /// <summary>
    /// 150 of 600 trials is the 0.25 that Fraction must give.
    /// </summary>
    private const string Progress = """PROGRESS {"stage":"searching","throw":2,"throws":3,"trials":150,"budget":600,"bestDown":1,"seconds":2.5}""";

    [Fact]
    public void ProgressIsReadWhileTheCheckerRunsAndTheVerdictWhenItEnds()
    {
        // The script loops until this file exists, so the test decides when the checker ends and
        // can look at Progress while it still runs.
        var go = Path.Combine(_dir, "go");
        // With two dollar signs only doubled braces are filled in, so the JSON keeps its single
        // ones. The verdict goes out through printf '%s\n' because the echo of some shells would
        // turn the \n inside the script into a real line break and split the line.
        var checker = Checker($$"""
            echo 'PROGRESS {"stage":"settling","throw":0,"throws":0,"trials":1,"budget":0,"bestDown":0,"seconds":0.1}'
            echo '{{Progress}}'
            while [ ! -e {{go}} ]; do sleep 0.05; done
            printf '%s\n' 'PROVE {"winnable":true,"fewestBalls":1,"script":"0.5 down -5.6 -1\n"}'
            """);
        using var prover = new LevelProver(checker);
        // The level file need not exist here, as the script ignores its arguments.
        Assert.True(prover.Start("level.json"));
        var limit = Stopwatch.StartNew();
        while (prover.Progress?.Trials != 150 && limit.Elapsed.TotalSeconds < 20) Thread.Sleep(20);
        Assert.True(prover.Running);
        Assert.Equal(new ProveProgress("searching", 2, 3, 150, 600, 1, 2.5), prover.Progress);
        Assert.Equal(0.25f, prover.Progress!.Fraction);
        Assert.Equal("Searching throw 2 of 3", prover.Progress.Words);
        File.WriteAllText(go, "");
        WaitEnd(prover);
        Assert.Null(prover.Failure);
        Assert.True(prover.Verdict!["winnable"]!.GetValue<bool>());
        Assert.Equal("0.5 down -5.6 -1\n", prover.Verdict["script"]!.GetValue<string>());
    }

    /// <summary>
    /// The cases differ in what is left at the end. Code 139 is reported together with the error
    /// output. Code 1 alone counts as a missing verdict, not a crash; Prove.Run also returns 1 for
    /// a level that is not winnable. Without a verdict the last printed line is quoted, even an
    /// unreadable progress line. A verdict must be complete JSON and an object, so both the cut-off
    /// text and the array [1,2] are refused.
    /// </summary>
    [Theory]
    [InlineData("echo 'Segmentation fault' >&2; exit 139", "exit code 139", "Segmentation fault")]
    [InlineData("echo 'hello there'; echo 'PROGRESS {not json'; exit 0", "without a verdict", "it printed \"PROGRESS {not json\"")]
    [InlineData("exit 1", "without a verdict", "it printed nothing")]
    [InlineData("echo 'PROVE {\"winnable\":tru'", "verdict cannot be read", "")]
    [InlineData("echo 'PROVE [1,2]'", "verdict cannot be read", "")]
    public void ACheckerThatDiesOrPrintsGarbageEndsWithAMessage(string body, string message, string detail)
    {
        using var prover = new LevelProver(Checker(body));
        Assert.True(prover.Start("level.json"));
        WaitEnd(prover);
        Assert.Null(prover.Verdict);
        Assert.Contains(message, prover.Failure);
        Assert.Contains(detail, prover.Failure);
    }

    [Fact]
    public void AMissingCheckerIsAMessageNotAStart()
    {
        using var prover = new LevelProver(Path.Combine(_dir, "no-such-checker"));
        // Nothing was launched, so the failure is there as soon as Start returns, with no wait.
        Assert.False(prover.Start("level.json"));
        Assert.False(prover.Running);
        Assert.Contains("no level checker", prover.Failure);
    }

    /// <summary>
    /// A killed process stays in Linux's /proc as a zombie until its parent collects it, with state
    /// Z after the bracketed name, as in "812 (sleep) Z 1"; that counts as ended.
    /// </summary>
    private static bool Alive(int pid) => Directory.Exists($"/proc/{pid}") && !File.ReadAllText($"/proc/{pid}/stat").Contains(") Z ");

    private int ChildPid(string pidFile)
    {
        var limit = Stopwatch.StartNew();
        while (limit.Elapsed.TotalSeconds < 20)
        {
            // The shell creates the file before it writes the number, so an empty file fails to
            // parse and is read again.
            if (File.Exists(pidFile) && int.TryParse(File.ReadAllText(pidFile).Trim(), out int pid)) return pid;
            Thread.Sleep(20);
        }
        throw new TimeoutException("the checker never started");
    }

    [Fact]
    public void ACheckerSilentPastTheLimitIsStoppedAndSaysSo()
    {
        var pidFile = Path.Combine(_dir, "pid");
        // exec puts sleep in the shell's own process, so the pid written by $$ is that of the
        // process that hangs. It prints one line and then stays silent far longer than the
        // one-second limit.
        using var prover = new LevelProver(Checker($"echo $$ > {pidFile}; echo '{Progress}'; exec sleep 60")) { SilenceLimit = TimeSpan.FromSeconds(1) };
        Assert.True(prover.Start("level.json"));
        int pid = ChildPid(pidFile);
        WaitEnd(prover);
        Assert.Contains("stopped answering", prover.Failure);
        Assert.Null(prover.Verdict);
        Thread.Sleep(200);
        Assert.False(Alive(pid), "the hung checker still runs");
    }

    [Fact]
    public void CancelEndsTheCheckerAndASecondStartReplacesTheFirst()
    {
        var pidFile = Path.Combine(_dir, "pid");
        var hang = Checker($"echo $$ >> {pidFile}; echo '{Progress}'; exec sleep 60");
        using var prover = new LevelProver(hang);
        Assert.True(prover.Start("level.json"));
        int first = ChildPid(pidFile);
        // Must go before the second start, or ChildPid could return the first checker's number
        // again.
        File.Delete(pidFile);
        // one prover runs one checker: a second start ends the first
        Assert.True(prover.Start("level.json"));
        int second = ChildPid(pidFile);
        Thread.Sleep(200);
        Assert.False(Alive(first), "the first checker still runs");
        prover.Cancel();
        // Running is false as soon as Cancel returns, and no message is left: stopping on request
        // is not a failure.
        Assert.False(prover.Running);
        Assert.Null(prover.Failure);
        Assert.Null(prover.Verdict);
        Thread.Sleep(200);
        Assert.False(Alive(second), "the cancelled checker still runs");
    }

    [Fact]
    public void TheRealCheckerReportsItsStagesBeforeItsVerdictAndTheBarOnlyGoesForward()
    {
        var level = Path.Combine(_dir, "level.json");
        File.Copy(Engine.ContentPaths.Root + "/levels/w0/level_01.json", level);
        var output = new StringWriter();
        // 0 is the result for a winnable level; the hanging one in the next test gives 1.
        Assert.Equal(0, Prove.Run(level, samples: 4, beam: 3, output));
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.StartsWith(Prove.ResultMark + "{", lines[^1]);
        var progress = lines[..^1].Select(ProveProgress.Parse).ToList();
        Assert.All(progress, Assert.NotNull);
        // Distinct keeps first appearances in order, so this also fixes the order in which the
        // stages begin.
        Assert.Equal(new[] { "settling", "searching", "sampling", "done" }, progress.Select(p => p!.Stage).Distinct());
        // Compares neighbouring reports; equal values pass, only a step back fails.
        for (int i = 1; i < progress.Count; i++)
        {
            Assert.True(progress[i]!.Trials >= progress[i - 1]!.Trials);
            Assert.True(progress[i]!.Fraction >= progress[i - 1]!.Fraction, $"the bar went back at line {i + 1}: {lines[i - 1]} then {lines[i]}");
        }
        Assert.Equal(1f, progress[^1]!.Fraction);
        Assert.True(progress.Max(p => p!.BestDown) >= 1);
    }

    /// <summary>
    /// Each trial of the proof is a run of its own, handed the made level as it boots: a level whose only bottle hangs
    /// in the air is found to fall with no throw, not proven winnable as the world's first level (a bottle on a box) is.
    /// </summary>
    [Fact]
    public void TheRealCheckerPlaysTheMadeLevelInEveryTrialNotTheWorldsFirst()
    {
        var level = Path.Combine(_dir, "hanging.json");
        File.WriteAllText(level, """{ "name": "Hanging bottle", "ballCount": 4, "objects": [ { "kind": "bottle", "position": [3.0, 3.0] } ] }""");
        var output = new StringWriter();
        Assert.Equal(1, Prove.Run(level, samples: 4, beam: 3, output));
        // The verdict is the last line; the mark in front is cut off by its length, as only the
        // rest is JSON.
        var verdict = System.Text.Json.Nodes.JsonNode.Parse(output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1][Prove.ResultMark.Length..])!;
        Assert.False(verdict["winnable"]!.GetValue<bool>());
        Assert.Equal("1 bottle(s) fall with no throw", verdict["error"]!.GetValue<string>());
    }
}
