/*
 * Puts files that are unfit to read at the paths of a replay, a script and the window settings,
 * and checks how each is turned down. For replays and scripts, Make builds the file that a row of
 * Cases names and Run calls Program.Main in this process with stderr captured. The window settings
 * are tested on WindowSettings.Load directly, where the expected answer is null and not an exit
 * code. xUnit builds a new instance for each case, so each has its own folder, which Dispose
 * deletes.
 */
using System.Diagnostics;
using Tallyfoss.Engine;

namespace Tallyfoss.Game.Tests.cli;

/// <summary>
/// What sits at a path the game is given or keeps (a pipe, a link to a device, a huge file, a step hours away)
/// is refused with a reason at once: nothing hangs the start, fills the memory or holds a run for hours.
/// </summary>
public sealed class NonRegularFileTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tallyfoss-special").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>
    /// Goes in front of the replay files that Make writes as text; scripts are written without it.
    /// </summary>
    private const string Header = "# Tallyfoss replay\n# version 1\n# world 0\n# level 0\n# seed 1\n";

    // what is put at the file's path; the start of the reason given
    public static TheoryData<string, string> Cases => new()
    {
        { "a pipe", "not a regular file" },
        { "a link to /dev/zero", "larger than 8 MB, or not a regular file" },
        { "a 9 MB file", "larger than 8 MB" },
        { "a step at 1000000 s", "a step at 1000000 s is later than a run of this kind can last (4200 s)" },
        { "a step at 4300 s", "a step at 4300 s is later than a run of this kind can last (4200 s)" },
    };

    private string Make(string what, bool replay)
    {
        string path = Path.Combine(_dir, replay ? "replay.txt" : "script.txt");
        switch (what)
        {
            case "a pipe":
                // Opening a pipe for reading blocks until something opens it for writing, and
                // nothing here does, so a plain open would hang. The mkfifo command has to be on
                // the path.
                using (var mkfifo = Process.Start("mkfifo", [path])) { mkfifo.WaitForExit(); Assert.Equal(0, mkfifo.ExitCode); }
                break;
            // The device never reports an end, so reading it whole would fill memory.
            case "a link to /dev/zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
            // 9 << 20 is 9,437,184 characters of one byte each, past 8 MB (8,388,608).
            case "a 9 MB file": File.WriteAllText(path, (replay ? Header : "") + new string('#', 9 << 20)); break;
            // The step's time is cut out of the case's own name: "a step at 4300 s" without its
            // first 10 and last 2 characters is "4300", which gives the line "4300 key Escape". A
            // new case with any other form of name needs its own branch above.
            default: File.WriteAllText(path, (replay ? Header : "") + "0.5 key Escape\n" + what["a step at ".Length..^2] + " key Escape\n"); break;
        }
        return path;
    }

    private (int code, string err, double seconds) Run(params string[] args)
    {
        var oldErr = Console.Error;
        var err = new StringWriter();
        Console.SetError(err);
        var clock = Stopwatch.StartNew();
        try
        {
            var all = args.Concat(["--headless", "--data-dir", Path.Combine(_dir, "data"), "--state-dir", Path.Combine(_dir, "state")]).ToArray();
            // Tuple elements are evaluated left to right, so Main has finished before the captured
            // text and the clock are read.
            return (Program.Main(all), err.ToString(), clock.Elapsed.TotalSeconds);
        }
        finally { Console.SetError(oldErr); }
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_replay_that_is_no_ordinary_file_of_a_sound_length_is_refused_with_its_reason(string what, string reason)
    {
        string path = Make(what, replay: true);
        var (code, err, seconds) = Run("--replay", path);
        Assert.True(code == 2, $"{what}: exit {code}: {err}");
        Assert.Contains(reason, err);
        Assert.True(seconds < 60, $"{what}: took {seconds:0} s");
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_script_that_is_no_ordinary_file_of_a_sound_length_is_refused_with_its_reason(string what, string reason)
    {
        string path = Make(what, replay: false);
        var (code, err, _) = Run("--scene", "MainMenu", "--script", path);
        Assert.True(code == 2, $"{what}: exit {code}: {err}");
        Assert.Contains(reason, err);
    }

    [Theory]
    [InlineData("a pipe")]
    [InlineData("a link to /dev/zero")]
    [InlineData("a 9 MB file")]
    [InlineData("a folder")]
    public async Task A_window_file_that_is_no_ordinary_file_is_read_as_none(string what)
    {
        string data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(data);
        string path = Path.Combine(data, WindowSettings.FileName);
        // The 9 MB file is padded with spaces before its closing brace, so it is still valid JSON
        // with a width and height, and only its size can make it read as none.
        if (what == "a folder") Directory.CreateDirectory(path);
        else if (what == "a 9 MB file") File.WriteAllText(path, "{\"Width\": 800, \"Height\": 600" + new string(' ', 9 << 20) + "}");
        else if (what == "a pipe") { using var mkfifo = Process.Start("mkfifo", [path]); mkfifo.WaitForExit(); }
        else File.CreateSymbolicLink(path, "/dev/zero");
        // Loading on another thread lets the test fail after 30 seconds if the read blocks on the
        // pipe or never ends, instead of hanging with it.
        var read = Task.Run(() => WindowSettings.Load(data));
        Assert.True(await Task.WhenAny(read, Task.Delay(TimeSpan.FromSeconds(30))) == read, $"{what}: reading window.json did not end");
        Assert.Null(await read);

        // a sound file beside still reads
        string sound = Path.Combine(_dir, "sound");
        Directory.CreateDirectory(sound);
        // Without this round trip, a Load that answered null to everything would pass the checks
        // above.
        new WindowSettings(800, 600, false).Save(sound);
        Assert.Equal(new WindowSettings(800, 600, false), WindowSettings.Load(sound));
    }
}
