/*
 * Checks level validation at two depths. Two tests hand a file path to Validation.Run and judge
 * its return value and printed text: 1 with a line per fault for a planted file, 0 for a shipped
 * level. The theory between them passes JSON text straight to LevelValidator.Check and compares
 * the paths and lines of the issues it returns. xUnit builds a new instance for each case, so each
 * one gets its own temporary folder and its own clean-up.
 */
using Tallyfoss.LevelCheck;

namespace Tallyfoss.Game.Tests.levels;

/// <summary>`levelcheck --validate`: every fault of a file at once, with its path and line, the layout's among them.</summary>
public class LevelValidationTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tallyfoss-validate").FullName;

    /// <summary>
    /// Runs after a failed assertion too. The screen size and the settings store are static, so
    /// they are set here to known values before another test reads them.
    /// </summary>
    public void Dispose()
    {
        Directory.Delete(_dir, true);
        Engine.Input.SetScreenSize(1280, 720);
        LevelRun.CleanScratch();
        Engine.Storage.StoredSettings.Store = new Engine.Storage.MemorySettings();
    }

    [Fact]
    public void ThreePlantedMistakesAreAllPrintedWithTheirPathsAndLines()
    {
        var file = Path.Combine(_dir, "planted.json");
        File.WriteAllText(file, """
        {
          "name": "Three mistakes",
          "ballCount": 3,
          "objects": [
            { "kind": "platform", "position": [5, -1], "size": [3, 0.4] },
            { "kind": "bottle", "position": [5, -0.6] },
            { "kind": "plank", "position": [6, 1], "material": "cheese" },
            { "kind": "box", "position": [5.2, -0.5], "sise": [1, 1] },
            { "kind": "box", "position": [2, 2], "body": "static" }
          ]
        }
        """);
        var output = new StringWriter();
        Assert.Equal(1, Validation.Run(new[] { file }, output));
        // Dropping empty entries removes the piece after the final newline, which leaves the
        // summary as the last line.
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Contains(lines, l => l.StartsWith(file + ":7: objects[2].material: ", StringComparison.Ordinal) && l.Contains("'cheese'"));
        Assert.Contains(lines, l => l.StartsWith(file + ":8: objects[3].sise: unknown key 'sise'", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith(file + ":9: objects[4].position: ", StringComparison.Ordinal) && l.Contains("is fixed in the air"));
        // The total also shows that the platform and the bottle raised no fault of their own.
        Assert.Equal(file + ": 3 fault(s)", lines[^1]);
    }

    /// <summary>Faults the loader stops at one by one, each found in one pass, at its path.</summary>
    [Theory]
    [InlineData("""{ "ballCount": 0, "colour": 1, "objects": [ { "kind": "bottle", "position": [1, 0] } ] }""", "ballCount|colour")]
    [InlineData("""{ "ballCount": 3, "objects": [ { "kind": "crate", "position": [1, 0] } ] }""", "objects|objects[0].kind")]
    [InlineData("""{ "ballCount": 3, "objects": [ { "kind": "bottle", "position": [1, 0], "angle": "up", "body": "loose" }, 7 ] }""", "objects[0].angle|objects[0].body|objects[1]")]
    [InlineData("""{ "ballCount": 3, "objects": [ { "kind": "bottle", "position": [1, 900] }, { "kind": "switch", "position": [0, 0], "mover": "shelf" } ] }""", "objects[0].position|objects[1].mover")]
    [InlineData("""{ "ballCount": 3, "objects": [ { "kind": "mover", "position": [1, 0], "to": [3], "colour": 2 }, { "kind": "bottle", "position": [0, 0] } ] }""", "objects[0].colour|objects[0].to")]
    [InlineData("""{ "ballCount": 3, "objects": [ { "kind": "bottle", "position": [1, 0] } """, "")]
    public void EveryFaultOfAFileIsFoundAtItsPath(string text, string paths)
    {
        var issues = LevelValidator.Check(text, LevelKinds.Load(), out _);
        // The issues are sorted ordinally, so the expected paths must be written in that order,
        // and a second issue at one path fails the case. An empty string splits into one empty
        // entry: the cut-off JSON must give exactly one issue, with an empty path.
        Assert.Equal(paths.Split('|'), issues.Select(i => i.Path).Order(StringComparer.Ordinal).ToArray());
        // Each case is a single line of JSON.
        Assert.All(issues, i => Assert.Equal(1, i.Line));
    }

    [Fact]
    public void AShippedLevelHasNoFaults()
    {
        var output = new StringWriter();
        // The level index counts from zero: this is level 3 of world 1.
        var file = GameScenes.LevelPath(1, 2);
        Assert.True(Validation.Run(new[] { file }, output) == 0, output.ToString());
    }
}
