using System.Diagnostics;
using System.Text.Json.Nodes;
using Tallyfoss.Engine.Tests.EndToEnd;
using Tallyfoss.Game.Tests.EndToEnd;

namespace Tallyfoss.Game.Tests.cli;

/// <summary>
/// Two copies of the game on one data folder, as real processes at the same time: the second does not
/// start (it would write its whole copy of the settings over the first's), and nothing either earns is lost.
/// </summary>
public sealed class TwoCopiesTests : IClassFixture<XServer>, IDisposable
{
    private readonly XServer _x;
    private readonly string _dir = Directory.CreateTempSubdirectory("tallyfoss-copies").FullName;

    public TwoCopiesTests(XServer x) => _x = x;

    public void Dispose() => Directory.Delete(_dir, true);

    private static string Levels => Path.Combine(Tallyfoss.Engine.ContentPaths.Root, "levels", "w0");

    private static string WinArgs(int level) =>
        $"--world 0 --level {level} --script \"{Path.Combine(Levels, $"level_{level + 1:00}.win.txt")}\"";

    private static ProcessStartInfo Game(string args, string dataDir, string stateDir, string? display = null)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Tallyfoss.dll");
        var psi = new ProcessStartInfo("dotnet", $"\"{dll}\" {args} --data-dir \"{dataDir}\" --state-dir \"{stateDir}\"")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        if (display != null) GameWindow.Environment(psi, display);
        else psi.Environment["ALSOFT_DRIVERS"] = "null";
        return psi;
    }

    private static (int code, string err) RunToEnd(ProcessStartInfo psi)
    {
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(true);
            Assert.Fail("the run did not end");
        }
        p.WaitForExit();
        return (p.ExitCode, error.Result);
    }

    private static JsonObject Stored(string dataDir) => (JsonObject)JsonNode.Parse(File.ReadAllText(Path.Combine(dataDir, "settings.json")))!;

    private static int[] Stars(JsonObject stored) =>
        StoredArrays.DecodeIntArray("_levelStars0", (string?)stored["_levelStars0"] ?? StoredArrays.EncodeIntArray(new int[80]));

    private static void WaitFor(Func<bool> done, string what)
    {
        var sw = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(sw.Elapsed.TotalSeconds < GameWindow.Guard, "waited in vain for " + what);
            Thread.Sleep(50);
        }
    }

    private static Func<string> Drain(Process p)
    {
        var text = new System.Collections.Concurrent.ConcurrentQueue<string>();
        p.OutputDataReceived += (_, e) => { if (e.Data != null) text.Enqueue(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) text.Enqueue(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return () => string.Join("\n", text);
    }

    // read as the game reads it: the runtime's own open would take a shared lock and fail beside the holder's
    private static bool Holds(string dataDir, int pid)
    {
        try { return System.Text.Encoding.ASCII.GetString(Tallyfoss.Engine.Storage.RegularFile.ReadAll(Path.Combine(dataDir, "running.lock"), 64)).Trim() == pid.ToString(System.Globalization.CultureInfo.InvariantCulture); }
        catch (IOException) { return false; }
    }

    [Fact]
    public void A_second_headless_copy_is_refused_while_the_first_plays_and_both_wins_are_kept()
    {
        string data = Path.Combine(_dir, "data");
        // the first plays on long after its win, so the second surely starts while it runs
        using var first = Process.Start(Game($"--headless {WinArgs(0)} --until 100000", data, Path.Combine(_dir, "s1")))!;
        try
        {
            var firstOutput = Drain(first);
            WaitFor(() => Holds(data, first.Id) || first.HasExited, "the first copy to hold the data folder");
            Assert.False(first.HasExited, $"the first copy ended early: {firstOutput()}");

            var (code, err) = RunToEnd(Game($"--headless {WinArgs(1)} --until 30", data, Path.Combine(_dir, "s2")));
            Assert.Equal(GameLauncher.AlreadyRunningExitCode, code);
            Assert.Contains($"already running on the data folder {data} (process {first.Id})", err);

            // the first's win is stored while it plays; the refused copy wrote nothing
            WaitFor(() => File.Exists(Path.Combine(data, "settings.json")) && (int?)Stored(data)["coins"] == 300, "the first copy's coins");
            Assert.Equal(3, Stars(Stored(data))[0]);
        }
        finally
        {
            // a copy killed outright lets go of the folder too: the kernel drops its lock
            first.Kill(true);
            first.WaitForExit();
        }

        var (again, againErr) = RunToEnd(Game($"--headless {WinArgs(1)} --until 30", data, Path.Combine(_dir, "s2")));
        Assert.True(again == 0, againErr);
        var stored = Stored(data);
        Assert.Equal(new[] { 3, 3 }, Stars(stored)[..2]);
        Assert.Equal(600, (int?)stored["coins"]);
    }

    [Fact]
    public void A_second_window_copy_brings_the_running_window_forward_and_the_window_keeps_its_changes()
    {
        if (!GameWindow.CanRun(_x, out var xdotool)) return;
        using var game = GameWindow.Start(_x, xdotool, "--scene MainMenu --until 600");
        string data = Path.Combine(game.Folder, "data");
        int mark = game.TraceMark;

        var (code, err) = RunToEnd(Game(WinArgs(0), data, Path.Combine(_dir, "s2"), _x.Display));
        Assert.Equal(GameLauncher.AlreadyRunningExitCode, code);
        Assert.Contains("its window has been brought forward", err);
        game.Traced(l => l.Is("raised"), "the running window to come forward", mark: mark);

        // the window goes on owning the folder: its mute is stored at its quit
        game.Tap("m");
        Assert.Equal(0, (int?)game.Quit()["settings"]!["sound"]);

        var (after, afterErr) = RunToEnd(Game($"--headless {WinArgs(0)} --until 30", data, Path.Combine(_dir, "s3")));
        Assert.True(after == 0, afterErr);
        var stored = Stored(data);
        Assert.Equal(0, (int?)stored["sound"]);
        Assert.Equal(3, Stars(stored)[0]);
        Assert.Equal(300, (int?)stored["coins"]);
        game.Passed();
    }
}
