/*
 * Writes a world of ten level files with the seventh broken, assembles it through
 * GameScenes.AssembleLevels, and checks both the built scene and the log. PathOf is used to write
 * the files and is also passed to the assembler as its lookup, so the two agree on names. Errors
 * are collected through Log.LineWritten while the scenes are built and examined after the runtime
 * is shut down.
 */
using Tallyfoss.Engine;

namespace Tallyfoss.Game.Tests.core;

/// <summary>One broken level file leaves only its own level empty; the rest of its world plays.</summary>
public class BadLevelFileTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tallyfoss-world").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>
    /// Indexes count from 0 and file names from 1, with two digits: index 6 is level_07.json.
    /// </summary>
    private string PathOf(int level) => Path.Combine(_dir, $"level_{level + 1:00}.json");

    /// <summary>
    /// The faults are a number as the name, a list as the material, a key given twice, a lone
    /// surrogate that is not valid text, and 1e39, which is beyond the largest float (about
    /// 3.4e38).
    /// </summary>
    [Theory]
    [InlineData("{ \"name\": 5, \"ballCount\": 3, \"objects\": [ { \"kind\": \"bottle\", \"position\": [6, 1] } ] }", "\"name\" must be text")]
    [InlineData("{ \"ballCount\": 3, \"objects\": [ { \"kind\": \"plank\", \"position\": [6, 1], \"material\": [] } ] }", "objects[0]: \"material\" must be text")]
    [InlineData("{ \"ballCount\": 3, \"ballCount\": 2, \"objects\": [ { \"kind\": \"bottle\", \"position\": [6, 1] } ] }", "ballCount")]
    [InlineData("{ \"name\": \"\\udc00\", \"ballCount\": 3, \"objects\": [ { \"kind\": \"bottle\", \"position\": [6, 1] } ] }", "\"name\" must be text")]
    [InlineData("{ \"ballCount\": 3, \"objects\": [ { \"kind\": \"bottle\", \"position\": [1e39, 1] } ] }", "objects[0]: \"position\"")]
    public void A_bad_level_leaves_only_itself_empty_with_one_line_naming_file_object_and_field(string bad, string fault)
    {
        const string good = "{ \"ballCount\": 4, \"objects\": [ { \"kind\": \"bottle\", \"position\": [6, 1] }, { \"kind\": \"plank\", \"position\": [6, 0.5] } ] }";
        for (int index = 0; index < 10; index++) File.WriteAllText(PathOf(index), index == 6 ? bad : good);
        var errors = new List<string>();
        Action<LogLevel, string> sink = (level, line) => { if (level == LogLevel.Error) errors.Add(line); };
        // The event outlives this test, so the finally block must detach the sink; otherwise later
        // log lines would still reach this list.
        Log.LineWritten += sink;
        var runtime = new Runtime(new SteppedClock());
        try
        {
            var kinds = LevelKinds.Load();
            // Each part holds five levels: part 0 has indexes 0 to 4, part 1 has 5 to 9. The
            // broken index 6 therefore shares its scene with four good levels, which must still be
            // filled.
            foreach (int part in new[] { 0, 1 })
            {
                var scene = new Scene(GameScenes.GameplaySceneName(0, part * 5), -1);
                var parent = SceneBuilder.Object(scene, GameScenes.LevelsParentName);
                GameScenes.AssembleLevels(scene, SceneLoader.Shared, kinds, 0, part, PathOf);
                for (int i = 0; i < 5; i++)
                {
                    int index = part * 5 + i;
                    var layout = parent.transform.Find("Level" + (index + 1))!;
                    // A good file holds one bottle and one plank, hence two children; the broken
                    // level keeps its own node but with nothing under it.
                    Assert.True(index == 6 ? layout.childCount == 0 : layout.childCount == 2, $"level {index + 1} has {layout.childCount} objects");
                }
            }
        }
        finally
        {
            Log.LineWritten -= sink;
            runtime.Shutdown();
        }
        // (the other lines are this bare loader's missing pictures and sounds)
        var line = Assert.Single(errors, e => e.Contains("level_07.json"));
        // The line has to open with the full path of the broken file, and the fault that follows
        // differs from row to row.
        Assert.StartsWith("levels: " + PathOf(6), line);
        Assert.Contains(fault, line);
        Assert.DoesNotContain('\n', line);
    }
}
