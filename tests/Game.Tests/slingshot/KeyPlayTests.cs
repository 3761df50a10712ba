/*
 * Each test runs Program.Main in this process with scripted input and judges the game by the JSON
 * state it dumps. Play writes the steps to a script file and passes it to Run, which adds the
 * common options, collects standard error and parses the dump. Every run name has its own folder
 * under _dir for data and state, and the attempt recorded there is fed back through Run as "again"
 * to compare both dumps. Names must therefore differ within a test.
 */
using System.Text.Json.Nodes;

namespace Tallyfoss.Game.Tests.slingshot;

/// <summary>The first level of the game played headless with scripted keys and pad, as the command line runs it.</summary>
public sealed class KeyPlayTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tallyfoss-keys").FullName;

    /// <summary>
    /// The settings store is shared by the whole process and Program.Main runs inside it, so a
    /// memory store goes in before the reset and before the folder is deleted; later tests then
    /// don't carry on with this run's settings.
    /// </summary>
    public void Dispose()
    {
        Engine.Storage.StoredSettings.Store = new Engine.Storage.MemorySettings();
        GameSettings.ResetForNewRun();
        Directory.Delete(_dir, true);
    }

    /// <summary>Four taps left and two down, then Space: the keyboard's answer to the level's winning drag.</summary>
    public static readonly string[] KeyThrow =
    {
        "0.6 key Left", "0.7 key Left", "0.8 key Left", "0.9 key Left", "1.0 key Down", "1.1 key Down", "1.3 key Space",
    };

    private JsonNode Play(string name, params string[] steps)
    {
        var script = Path.Combine(_dir, name + ".txt");
        File.WriteAllLines(script, steps);
        return Run(name, "--script", script);
    }

    private JsonNode Run(string name, params string[] args)
    {
        var dump = Path.Combine(_dir, name + ".json");
        var oldErr = Console.Error;
        var err = new StringWriter();
        // Standard error is also shared by the process, hence the finally below; the collected
        // text becomes the failure message when the exit code is not 0.
        Console.SetError(err);
        int code;
        try
        {
            var all = new[] { "--headless", "--world", "0", "--level", "0", "--until", "10", "--dump-state", dump }
                .Concat(args).Concat(new[] { "--data-dir", Path.Combine(_dir, name, "data"), "--state-dir", Path.Combine(_dir, name) }).ToArray();
            // IsLevelOption looks at the element before the one asked about, so it needs the
            // unfiltered array. ToArray finishes before all is reassigned, and "--world", "0",
            // "--level", "0" go while "--until", "10" stay.
            if (args.Contains("--replay")) all = all.Where((a, i) => !IsLevelOption(all, i)).ToArray();
            code = Program.Main(all);
        }
        finally { Console.SetError(oldErr); }
        Assert.True(code == 0, err.ToString());
        return JsonNode.Parse(File.ReadAllText(dump))!;
    }

    // a replay brings its own level: --world 0 --level 0 go
    private static bool IsLevelOption(string[] all, int i)
        => all[i] is "--world" or "--level" || i > 0 && all[i - 1] is "--world" or "--level";

    /// <summary>
    /// A missing or null panel value counts as not won.
    /// </summary>
    private static bool Won(JsonNode dump) => (bool?)dump["session"]!["panels"]!["gameOverPanel"] == true;

    /// <summary>
    /// Compared as JSON text, so two launches are equal only if every written digit is. A run
    /// without a throw fails here instead of matching another empty one.
    /// </summary>
    private static string Launch(JsonNode dump) => dump["session"]!["lastLaunch"]!.ToJsonString();

    [Fact]
    public void TappedArrowsAndSpaceWinAndTheAttemptReplaysToTheSameGame()
    {
        // Tab would put the focus on the pause button; in play the keys aim, so Space must not press it
        var dump = Play("keys", new[] { "0.3 key Tab" }.Concat(KeyThrow).ToArray());
        Assert.True(Won(dump), "four taps left, two down and Space should win the first level: " + dump["session"]!.ToJsonString());
        Assert.False((bool?)dump["session"]!["panels"]!["gamePausePanel"]);

        var attempt = Assert.Single(Directory.GetFiles(Path.Combine(_dir, "keys", "replays"), "attempt-*.txt"));
        var steps = ReplayFile.Load(attempt).Script.Steps;
        // A scripted tap of an arrow is recorded as a press and a release, so four taps give four
        // of each, while Space stays a single key step.
        Assert.Equal(4, steps.Count(s => s.Action == "keydown" && s.Args[0] == "Left"));
        Assert.Equal(4, steps.Count(s => s.Action == "keyup" && s.Args[0] == "Left"));
        Assert.Contains(steps, s => s.Action == "key" && s.Args[0] == "Space");

        var again = Run("again", "--replay", attempt);
        // The final bodies are compared as well as the launch, so a flight that drifts apart after
        // an equal start is caught.
        Assert.Equal(dump["bodies"]!.ToJsonString(), again["bodies"]!.ToJsonString());
        Assert.Equal(Launch(dump), Launch(again));
    }

    [Fact]
    public void AHeldArrowIsRecordedAsHeldAndReplaysToTheSameThrow()
    {
        var dump = Play("held", "0.6 keydown Left", "0.9 keyup Left", "1.0 key Down", "1.3 key Space");
        // Winning is not required here, only that the held arrow led to a throw.
        Assert.NotNull(dump["session"]!["lastLaunch"]);
        var attempt = Assert.Single(Directory.GetFiles(Path.Combine(_dir, "held", "replays"), "attempt-*.txt"));
        var again = Run("again", "--replay", attempt);
        Assert.Equal(Launch(dump), Launch(again));
        Assert.Equal(dump["bodies"]!.ToJsonString(), again["bodies"]!.ToJsonString());
    }

    [Fact]
    public void TheStickAndTheAButtonWinTooAndReplay()
    {
        // pushed left and a little down for a moment, then A
        var dump = Play("pad", "0.6 stick -1 -0.2", "0.8 stick 0 0", "1.3 pad A");
        Assert.True(Won(dump), "the stick's pull should win the first level: " + dump["session"]!.ToJsonString());
        var attempt = Assert.Single(Directory.GetFiles(Path.Combine(_dir, "pad", "replays"), "attempt-*.txt"));
        Assert.Contains(ReplayFile.Load(attempt).Script.Steps, s => s.Action == "stick");
        var again = Run("again", "--replay", attempt);
        Assert.Equal(Launch(dump), Launch(again));
    }

    /// <summary>
    /// Keys count from one and slots from zero, so D3 is slot 2. The last row covers the number
    /// pad.
    /// </summary>
    [Theory]
    [InlineData("D1", 0, "tragectory")]
    [InlineData("D3", 2, "splitballs")]
    [InlineData("NumPad5", 4, "magic")]
    public void KeysOneToFiveTakeThePowerBallOfTheirButtonForTheNextThrow(string key, int slot, string type)
    {
        var dump = Play("power", "0.4 key " + key);
        // The script throws nothing, so the chosen type is still set when the state is dumped.
        Assert.Equal(type, (string?)dump["session"]!["_ballType"]);
        // the run is over: its counts are read as it stored them (one of the two spent)
        var stored = StoredArrays.DecodeIntArray(GameManager.BallCountsKey, (string)dump["settings"]![GameManager.BallCountsKey]!, _ => { });
        Assert.Equal(1, stored[slot]);
    }
}
