/*
 * Drives the game's command line in-process through Program.Main and checks the exit code, the
 * captured console text and the files a run leaves behind. The tests go through Run, which points
 * the data and state folders into a temporary directory. Refused input must give code 2 and a
 * message on standard error; accepted runs are judged by code 0 and then by the JSON state dump or
 * the saved settings.
 */
using System.Text.Json;

namespace Tallyfoss.Game.Tests.cli;

public class CommandLineTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each theory row starts with
    /// its own empty folder and sees no coins or stars saved by another.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("tallyfoss-cli").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>
    /// Console's writers are shared by the whole process, so the old ones are put back in the
    /// finally block even when Main throws; otherwise later output would land in this call's
    /// buffers.
    /// </summary>
    private (int code, string err, string outp) Run(params string[] args)
    {
        var oldErr = Console.Error;
        var oldOut = Console.Out;
        var err = new StringWriter();
        var outp = new StringWriter();
        Console.SetError(err);
        Console.SetOut(outp);
        try
        {
            // The folders are appended after the caller's arguments, so a test must not pass
            // --data-dir or --state-dir itself. A test that prepares or inspects saved data uses
            // the same "data" subfolder.
            var all = args.Concat(new[] { "--data-dir", Path.Combine(_dir, "data"), "--state-dir", Path.Combine(_dir, "state") }).ToArray();
            // A help request reaches Main without the added folders.
            if (args.Contains("--help")) all = args;
            // Tuple elements are evaluated left to right, so Main has finished before either
            // buffer is read.
            return (Program.Main(all), err.ToString(), outp.ToString());
        }
        finally
        {
            Console.SetError(oldErr);
            Console.SetOut(oldOut);
        }
    }

    [Fact]
    public void HelpListsEveryOption()
    {
        var (code, _, text) = Run("--help");
        Assert.Equal(0, code);
        foreach (var o in new[] { "--headless", "--scene", "--world", "--level", "--data-dir", "--language", "--seed", "--now", "--script", "--until", "--dump-state", "--screenshot", "--windowed", "--fullscreen", "--size" })
            Assert.Contains(o, text);
    }

    /// <summary>
    /// The rows mix unknown names, unreadable values, conflicting options and values that parse but
    /// cannot be used: 1e300 is a valid double yet is refused as an end time, and scene names
    /// holding path steps are refused too.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--seed", "x")]
    [InlineData("--size", "12")]
    [InlineData("--now", "yesterday")]
    [InlineData("--language", "Zzyzx")]
    [InlineData("--headless", "--scene", "NoSuchScene")]
    [InlineData("--headless", "--world", "9")]
    [InlineData("--headless", "--level", "3")]
    [InlineData("--windowed", "--fullscreen")]
    [InlineData("--quit-key", "NotAKey")]
    [InlineData("--headless", "--until", "Infinity")]
    [InlineData("--headless", "--until", "1e300")]
    [InlineData("--headless", "--until", "NaN")]
    [InlineData("--headless", "--scene", "../scenes/MainMenu")]
    [InlineData("--headless", "--scene", "../../README.md")]
    [InlineData("--headless", "--scene", "/etc/passwd")]
    [InlineData("--headless", "--scene", "..")]
    public void BadOptionsExitWithCodeTwoAndAMessage(params string[] args)
    {
        var (code, err, _) = Run(args);
        Assert.Equal(2, code);
        // StartsWith also demands that nothing is written to standard error ahead of the message.
        Assert.StartsWith("tallyfoss: ", err);
    }

    /// <summary>
    /// The first value of each row is the expected text and the rest become the arguments. Some
    /// texts are only the beginning of the message, hence Contains below.
    /// </summary>
    [Theory]
    [InlineData("--seed: 'abc' is not a whole number", "--seed", "abc")]
    [InlineData("--world: '1.5' is not a whole number", "--world", "1.5")]
    [InlineData("--until: 'soon' is not a number", "--headless", "--until", "soon")]
    [InlineData("--screenshot saves the window's last frame, and --headless runs without a window", "--headless", "--screenshot", "x.png")]
    [InlineData("--size sets the window's size, and --headless", "--headless", "--size", "800x600")]
    [InlineData("--quit-key ends a window run, and --headless", "--headless", "--quit-key", "F10")]
    [InlineData("--fast speeds up a scripted window run", "--fast")]
    public void ABadOrUselessOptionIsRefusedInPlainWords(string said, params string[] args)
    {
        var (code, err, _) = Run(args);
        Assert.Equal(2, code);
        Assert.Contains("tallyfoss: " + said, err);
        // An exception's type name, such as System.FormatException, must not reach the player.
        Assert.DoesNotContain("System.", err);
    }

    [Fact]
    public void BadScriptLineIsNamedByNumber()
    {
        var script = Path.Combine(_dir, "s.txt");
        File.WriteAllText(script, "# a comment\n0.5 down 1 2\n1.0 jump 3\n");
        var (code, err, _) = Run("--headless", "--scene", "EngineCheck", "--script", script);
        Assert.Equal(2, code);
        Assert.Contains("line 3", err);
        Assert.Contains("unknown action 'jump'", err);
    }

    [Fact]
    public void HeadlessRunWritesTheStateDump()
    {
        var dump = Path.Combine(_dir, "out.json");
        var (code, err, _) = Run("--headless", "--scene", "EngineCheck", "--until", "5", "--dump-state", dump, "--now", "2026-05-01T09:00:00Z");
        Assert.True(code == 0, err);
        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        var root = doc.RootElement;
        Assert.Equal("EngineCheck", root.GetProperty("scene").GetProperty("name").GetString());
        Assert.Equal(5.0, root.GetProperty("time").GetDouble(), 3);
        // 250 frames over 5 seconds means a fixed step of 0.02 s; changing the headless step
        // changes this number.
        Assert.Equal(250, root.GetProperty("frameCount").GetInt32());
        Assert.Equal(3, root.GetProperty("statics").GetProperty("Global").GetProperty("retryCount").GetInt32());
        Assert.Equal(80, root.GetProperty("statics").GetProperty("WorldSelectionHandler").GetProperty("totalLevels")[0].GetInt32());
        Assert.Contains(root.GetProperty("objects").EnumerateArray(), e => e.GetString() == "Mover");
        Assert.Equal(JsonValueKind.Object, root.GetProperty("settings").ValueKind);
    }

    /// <summary>
    /// Each star above the stored best pays 100 coins. The script earns 3, so a stored 2 pays 100
    /// (500 becomes 600), a stored 3 pays nothing and a stored 0 pays 300.
    /// </summary>
    [Theory]
    [InlineData(2, 100)]
    [InlineData(3, 0)]
    [InlineData(0, 300)]
    public void StartingALevelFromTheCommandLinePaysOnlyForStarsAboveTheStoredBest(int storedStars, int paid)
    {
        var data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(data);
        var before = new Tallyfoss.Engine.Storage.SettingsStore(data);
        before.SetInt("coins", 500);
        var stars = new int[80];
        stars[0] = storedStars;
        var open = new bool[80];
        // With no stored stars both levels stay locked in the save, and the run must still start
        // level 0.
        open[0] = open[1] = storedStars > 0;
        StoredArrays.SetIntArray(before, LevelSelectionHandler.StarsKey(0), stars);
        StoredArrays.SetBoolArray(before, LevelSelectionHandler.UnlockKey(0), open);
        // The run opens its own store on this folder, so the values must be on disk before it
        // starts.
        Assert.True(before.Flush());
        // the saved winning script of level 1 wins it with 3 stars
        var script = Path.ChangeExtension(GameScenes.LevelPath(0, 0), null) + ".win.txt";
        var (code, err, _) = Run("--headless", "--world", "0", "--level", "0", "--script", script, "--until", "15");
        Assert.True(code == 0, err);
        // A fresh store reads what the run saved, where the earlier one still holds the values set
        // above.
        var after = new Tallyfoss.Engine.Storage.SettingsStore(data);
        Assert.Equal(500 + paid, after.GetInt("coins"));
        Assert.Equal(3, StoredArrays.GetIntArray(after, LevelSelectionHandler.StarsKey(0), 0, 80)[0]);
    }
}
