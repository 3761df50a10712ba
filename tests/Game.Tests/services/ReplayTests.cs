/*
 * Runs the game and the level checker in process through their Main methods, or drives a
 * ReplayRecorder on a menu fixture, and compares the files and messages they leave. Run gives each
 * named state its own folder under one temp directory, so Attempts finds the recordings of that
 * state alone. The store, the chosen level and the console writers are static, so the console is
 * restored after each run, and Dispose puts in a fresh store before it deletes the folder.
 */
using System.Text.Json.Nodes;
using Tallyfoss.Engine;

namespace Tallyfoss.Game.Tests.services;

/// <summary>Attempts recorded as replay files, played back with --replay, saved from the panels, and crash reports.</summary>
public sealed class ReplayTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tallyfoss-replay").FullName;

    public void Dispose()
    {
        // Swapping in a memory store before the delete keeps later writes away from a folder that
        // is gone.
        Engine.Storage.StoredSettings.Store = new Engine.Storage.MemorySettings();
        GameSettings.ResetForNewRun();
        Directory.Delete(_dir, true);
    }

    /// <summary>
    /// Adds data and state folders under _dir to the arguments, calls the game's Main, and returns
    /// the exit code with the text written to standard error. Console.Error belongs to the whole
    /// process, so the old writer goes back even when Main throws.
    /// </summary>
    private (int code, string err) Run(string state, params string[] args)
    {
        var oldErr = Console.Error;
        var err = new StringWriter();
        Console.SetError(err);
        try
        {
            var all = args.Concat(new[] { "--data-dir", Path.Combine(_dir, state, "data"), "--state-dir", Path.Combine(_dir, state) }).ToArray();
            return (Program.Main(all), err.ToString());
        }
        finally { Console.SetError(oldErr); }
    }

    /// <summary>
    /// A run that recorded nothing may leave no replays folder, and GetFiles throws on a missing
    /// one, so that case gives an empty array.
    /// </summary>
    private string[] Attempts(string state) =>
        Directory.Exists(Path.Combine(_dir, state, "replays")) ? Directory.GetFiles(Path.Combine(_dir, state, "replays"), "attempt-*.txt") : Array.Empty<string>();

    private static JsonNode Dump(string path) => JsonNode.Parse(File.ReadAllText(path))!;

    [Fact]
    public void ARecordedAttemptReplaysToTheSameFinalState()
    {
        // Esc sends the tutorial hint away, then a throw with a pause and resume in the middle of the pull
        var script = Path.Combine(_dir, "play.txt");
        // Each line holds a time, an action and its arguments. The pull starts at 0.58, is paused
        // at 0.64 and resumed at 0.66, and the ball is let go at 0.70.
        File.WriteAllLines(script, new[]
        {
            "0.3 key Escape", "0.58 down -5.6 -1", "0.62 move -6.043 -0.922", "0.64 press Gameplay/UI/HUD/InGameButtons/PauseButton",
            "0.66 press Gameplay/UI/PausePanel/Panel/ResumeButton",
            "0.68 move -6.486 -0.844", "0.70 up -6.486 -0.844",
        });
        var (code, err) = Run("live", "--headless", "--world", "0", "--level", "0", "--script", script, "--until", "9", "--dump-state", Path.Combine(_dir, "live.json"));
        Assert.True(code == 0, err);
        var attempt = Assert.Single(Attempts("live"));
        var replay = ReplayFile.Load(attempt);
        // The command line named no seed, yet the recording must carry the one used, here 1.
        Assert.Equal((0, 0, 1), (replay.World, replay.Level, replay.Seed));
        Assert.Equal(ReplayFile.GameVersion, replay.Version);
        Assert.Contains(replay.Script.Steps, s => s.Action == "key" && s.Args[0] == "Escape");
        Assert.Contains(replay.Script.Steps, s => s.Action == "press" && s.Args[0].EndsWith("ResumeButton", StringComparison.Ordinal));

        (code, err) = Run("again", "--headless", "--replay", attempt, "--until", "9", "--dump-state", Path.Combine(_dir, "again.json"));
        Assert.True(code == 0, err);
        var a = Dump(Path.Combine(_dir, "live.json"));
        var b = Dump(Path.Combine(_dir, "again.json"));
        // The bodies are compared as JSON text, so a difference in any written digit fails the
        // test.
        Assert.Equal(a["bodies"]!.ToJsonString(), b["bodies"]!.ToJsonString());
        // The node may be missing from a dump. Two missing nodes count as equal, one missing and
        // one present do not.
        Assert.Equal(a["static"]?.ToJsonString(), b["static"]?.ToJsonString());
        // Global is static and the game ran in this process, so these counts are those of the last
        // run, the replay.
        Assert.True(Global.count >= Global.target, "the throw should win the level");

        // the replay's own playback is an attempt too, and the same one
        var again = Assert.Single(Attempts("again"));
        // The whole text is compared, header included, so playback has to record the same seed and
        // the same steps at the same times.
        Assert.Equal(File.ReadAllText(attempt), File.ReadAllText(again));
    }

    [Theory]
    [InlineData("0.5 down 1 1\n", "not a replay")]
    [InlineData("# Tallyfoss replay\n# world 0\n# level 0\n0.5 down 1 1\n", "no 'seed'")]
    [InlineData("# Tallyfoss replay\n# world zero\n# level 0\n# seed 1\n", "'zero' is not a whole number")]
    [InlineData("# Tallyfoss replay\n# world 0\n# level 0\n# seed 1\n0.5 fly 1 1\n", "line 5")]
    [InlineData("# Tallyfoss replay\n# world 0\n# level 0\n# seed 1\n# now soon\n", "'soon' is not a date")]
    [InlineData("# Tallyfoss replay\n# world 7\n# level 0\n# seed 1\n", "--world must be")]
    [InlineData("(binary)", "binary")]
    public void ADamagedReplayGetsAClearMessageAndExitCodeTwo(string text, string says)
    {
        var path = Path.Combine(_dir, "bad.txt");
        // The text "(binary)" is a marker that never reaches the file; raw bytes are written in
        // its place.
        if (text == "(binary)") File.WriteAllBytes(path, new byte[] { 0x50, 0x4b, 0x03, 0x04, 0, 0, 1, 2 });
        else File.WriteAllText(path, text);
        var (code, err) = Run("bad", "--headless", "--replay", path);
        Assert.Equal(2, code);
        Assert.StartsWith("tallyfoss: ", err);
        Assert.Contains(says, err);
    }

    [Fact]
    public void ReplayCannotBeMixedWithItsOwnOptions()
    {
        // A replay names its own world in its header, so --world beside it must end with exit code
        // 2.
        var (code, err) = Run("mix", "--headless", "--replay", "x.txt", "--world", "1");
        Assert.Equal(2, code);
        Assert.Contains("--replay", err);
    }

    [Tallyfoss.Engine.Tests.Storage.DiskFullFact]
    public void SaveReplayOnAFullDiskSaysSoAndLeavesNoEmptyFile()
    {
        GameSettings.ResetForNewRun();
        using var disk = new Tallyfoss.Engine.Tests.Storage.SmallDisk(64);
        using var f = new screens.MenuFixture(realGameplay: true);
        // The callback supplies the seed, so 77 in a loaded replay shows that it came from this
        // recorder.
        var recorder = new ReplayRecorder(f.Runtime, disk.Path, () => 77);
        string replays = Path.Combine(disk.Path, "replays");
        try
        {
            Global.CurrentLeveltoPlay = 0;
            WorldSelectionHandler.worldSelected = 0;
            f.Load(GameScenes.GameplaySceneName(0, 0));
            f.Frames(3);
            Assert.True(f.Press("Gameplay/UI/HUD/InGameButtons/PauseButton"));
            f.Frames(2);
            // The folder is made while there is still room, so the save fails on the file itself
            // and GetFiles below has a folder to look in.
            Directory.CreateDirectory(replays);
            disk.Fill();

            Assert.True(f.Press("Gameplay/UI/PausePanel/Panel/SaveReplay"));
            var saver = f.Component<ReplaySaver>("Gameplay/UI/PausePanel/Panel/SaveReplay");
            Assert.True(saver.failed);
            Assert.Equal(GameTexts.Get("Replay.SaveFailed"), f.Component<Text>("Gameplay/UI/PausePanel/Panel/SaveReplay/Label").text);
            // Even an empty or half-written replay left behind by the failed save would be found
            // here.
            Assert.Empty(Directory.GetFiles(replays, "replay-*"));

            // with room again the same button keeps it
            disk.Free();
            Assert.True(f.Press("Gameplay/UI/PausePanel/Panel/SaveReplay"));
            // Assert.Single demands that the retry left exactly one file. The "is var r" pattern
            // always matches and only names the loaded replay, so the default value is never used.
            Assert.Equal((0, 0, 77), ReplayFile.Load(Assert.Single(Directory.GetFiles(replays, "replay-*"))) is var r ? (r.World, r.Level, r.Seed) : default);
        }
        finally { recorder.Finish(); }
    }

    [Fact]
    public void SaveReplayOnThePausePanelAndACrashReportKeepTheAttemptInProgress()
    {
        GameSettings.ResetForNewRun();
        using var f = new screens.MenuFixture(realGameplay: true);
        var state = Path.Combine(_dir, "state");
        var recorder = new ReplayRecorder(f.Runtime, state, () => 77);
        try
        {
            Global.CurrentLeveltoPlay = 0;
            WorldSelectionHandler.worldSelected = 0;
            f.Load(GameScenes.GameplaySceneName(0, 0));
            f.Frames(3);
            // Escape goes in as raw input for one frame and an empty frame follows, so the
            // recorder gets a single key press to keep.
            var down = new InputFrame();
            down.KeysDown.Add(Microsoft.Xna.Framework.Input.Keys.Escape);
            Input.BeginFrame(down);
            f.Runtime.RunFrame(Time.fixedDeltaTime);
            Input.BeginFrame(new InputFrame());
            f.Frames(2);
            Assert.True(f.Press("Gameplay/UI/HUD/InGameButtons/PauseButton"));
            f.Frames(2);

            Assert.True(f.Press("Gameplay/UI/PausePanel/Panel/SaveReplay"));
            var saver = f.Component<ReplaySaver>("Gameplay/UI/PausePanel/Panel/SaveReplay");
            Assert.NotNull(saver.saved);
            var saved = ReplayFile.Load(saver.saved!);
            Assert.Equal((0, 0, 77), (saved.World, saved.Level, saved.Seed));
            Assert.Contains(saved.Script.Steps, s => s.Action == "key" && s.Args[0] == "Escape");
            // Pressing the save button must not become a step of the attempt it saves. The length
            // is checked first because a step may have no arguments, and Args[0] would then throw.
            Assert.DoesNotContain(saved.Script.Steps, s => s.Args.Length > 0 && s.Args[0].EndsWith("SaveReplay", StringComparison.Ordinal));
            Assert.Contains(Path.GetFileName(saver.saved!), f.Component<Text>("Gameplay/UI/PausePanel/Panel/SaveReplay/Label").text);

            // Write gets only the state folder and the exception, so it has to find the running
            // attempt by itself. That is why the recorder must still be active here.
            var report = CrashReport.Write(state, new InvalidOperationException("the shelf fell through the floor"));
            var text = File.ReadAllText(report!);
            Assert.Contains("the shelf fell through the floor", text);
            Assert.Contains("game: " + ReplayFile.GameVersion, text);
            var replayLine = text.Split('\n').First(l => l.StartsWith("replay of the attempt: ", StringComparison.Ordinal));
            // The rest of the line after the label is the replay's path; Trim drops a carriage
            // return or spaces at its end.
            var crashReplay = ReplayFile.Load(replayLine["replay of the attempt: ".Length..].Trim());
            // Nothing was played between the save and the report, so both replays must hold the
            // same number of steps.
            Assert.Equal(saved.Script.Steps.Count, crashReplay.Script.Steps.Count);
        }
        finally { recorder.Finish(); }
        // the attempt was written as it ended, and only saved replays and attempts are in the folder
        Assert.Single(Directory.GetFiles(Path.Combine(state, "replays"), "attempt-*.txt"));
    }

    [Fact]
    public void TheLevelCheckerTellsWhetherAReplayWinsItsLevel()
    {
        // The level's win script has no replay header, so one is put in front of it. File names
        // count from 1, which makes level_01 the script for level 0.
        var win = Path.Combine(_dir, "win.txt");
        File.WriteAllText(win, ReplayFile.Header(0, 0, 1, new DateTime(2026, 5, 1, 9, 0, 0, DateTimeKind.Utc)) + File.ReadAllText(Path.Combine(ContentPaths.Root, "levels", "w0", "level_01.win.txt")));
        // Press and release are at the same point, so the ball is not pulled and the level cannot
        // be won.
        var miss = Path.Combine(_dir, "miss.txt");
        File.WriteAllText(miss, ReplayFile.Header(0, 0, 1, DateTime.UtcNow) + "0.5 down -5.6 -1\n0.6 up -5.6 -1\n");
        var broken = Path.Combine(_dir, "broken.txt");
        File.WriteAllText(broken, "0.5 down -5.6 -1\n");
        var oldOut = Console.Out;
        var oldErr = Console.Error;
        var outp = new StringWriter();
        var err = new StringWriter();
        Console.SetOut(outp);
        Console.SetError(err);
        try
        {
            // The exit code tells the outcomes apart: 0 for a win, 1 for a replay that plays but
            // does not win, 2 for one that cannot be read.
            Assert.Equal(0, Tallyfoss.LevelCheck.Program.Main(new[] { "--replay", win }));
            Assert.Equal(1, Tallyfoss.LevelCheck.Program.Main(new[] { "--replay", miss }));
            Assert.Equal(2, Tallyfoss.LevelCheck.Program.Main(new[] { "--replay", broken }));
        }
        finally
        {
            Console.SetOut(oldOut);
            Console.SetError(oldErr);
        }
        // The captured text is checked once the console is back, so a failed check cannot leave it
        // redirected.
        Assert.Contains("won with 1 throw(s), 3 star(s)", outp.ToString());
        Assert.Contains("not won", outp.ToString());
        Assert.Contains("not a replay", err.ToString());
    }
}
