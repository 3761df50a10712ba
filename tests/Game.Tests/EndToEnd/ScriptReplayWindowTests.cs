using System.Text.Json.Nodes;
using Tallyfoss.Engine.Tests.EndToEnd;

namespace Tallyfoss.Game.Tests.EndToEnd;

/// <summary>
/// Saved winning scripts replayed in the real window end exactly as they do headless: the same
/// outcome, game time, frame count and physics state, whatever the window's frame rate was.
/// </summary>
[Collection(nameof(ScriptReplayWindowTests))]
public sealed class ScriptReplayWindowTests : IClassFixture<XServer>
{
    private readonly XServer _x;

    public ScriptReplayWindowTests(XServer x) => _x = x;

    /// <summary>The parts of a run's end that must agree between the hosts.</summary>
    internal static string Outcome(JsonObject dump)
    {
        var g = dump["statics"]!["Global"]!;
        return string.Join(" | ",
            (string?)dump["scene"]!["name"], $"time {dump["time"]}", $"frames {dump["frameCount"]}",
            $"state {dump["session"]?["gameState"]}", $"bottles {g["count"]}/{g["target"]}", $"balls {g["birdCount"]}",
            $"bodies {dump["bodies"]!["count"]} {dump["bodies"]!["hash"]}");
    }

    internal static string ScriptOf(int world, int level) => Path.ChangeExtension(GameScenes.LevelPath(world, level), null) + ".win.txt";

    [Theory]
    [InlineData(1)]
    [InlineData(9)]
    [InlineData(19)]
    public void AWinningScriptEndsTheSameInTheWindowAsHeadless(int level)
    {
        if (!GameWindow.CanRun(_x, out var xdotool)) return;
        var script = ScriptOf(0, level);
        var steps = Engine.InputScript.Parse(File.ReadAllText(script)).Steps;
        double until = Math.Round(steps[^1].Time + 6, 2);
        var args = FormattableString.Invariant($"--world 0 --level {level} --script \"{script}\" --until {until}");

        var folder = Path.Combine(Path.GetTempPath(), "tallyfoss-headless-" + Guid.NewGuid().ToString("N")[..12]);
        JsonObject headless;
        try { headless = GameWindow.RunHeadless(args, folder); }
        finally { try { Directory.Delete(folder, true); } catch (IOException) { } }
        Assert.Equal("Won", (string?)headless["session"]?["gameState"]);

        using var game = GameWindow.Start(_x, xdotool, args);
        var window = game.WaitForEnd(5 * GameWindow.Guard);
        Assert.Equal(Outcome(headless), Outcome(window));
        game.Passed();
    }
}
