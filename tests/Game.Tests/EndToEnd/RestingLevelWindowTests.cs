using System.Text.Json.Nodes;
using Tallyfoss.Engine.Tests.EndToEnd;

namespace Tallyfoss.Game.Tests.EndToEnd;

/// <summary>
/// A level standing still after a throw is not drawn again: the window draws only its once-a-second keep-alive
/// frame, though pieces of a shattered bottle still creep or roll far beyond the edge of the view; and the run
/// still ends as it does headless.
/// </summary>
[Collection(nameof(RestingLevelWindowTests))]
public sealed class RestingLevelWindowTests : IClassFixture<XServer>
{
    private readonly XServer _x;

    public RestingLevelWindowTests(XServer x) => _x = x;

    [Fact]
    public void ALevelAtRestAfterAThrowIsNotDrawnAgain()
    {
        if (!GameWindow.CanRun(_x, out var xdotool)) return;
        // level 52's first winning throw breaks a bottle whose pieces fly back past the slingshot, out of view,
        // and creep there on the ground without falling asleep
        var lines = File.ReadAllLines(ScriptReplayWindowTests.ScriptOf(0, 51));
        int second = Array.FindIndex(lines, 1 + Array.FindIndex(lines, l => l.StartsWith("# throw", StringComparison.Ordinal)), l => l.StartsWith("# throw", StringComparison.Ordinal));
        var folder = Path.Combine(Path.GetTempPath(), "tallyfoss-rest-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(folder);
        try
        {
            var script = Path.Combine(folder, "first-throw.txt");
            File.WriteAllLines(script, lines.Take(second));
            const double from = 9, to = 14;
            var args = FormattableString.Invariant($"--world 0 --level 51 --script \"{script}\" --until {to + 0.5}");
            var headless = GameWindow.RunHeadless(args, Path.Combine(folder, "headless"));

            using var game = GameWindow.Start(_x, xdotool, args);
            var window = game.WaitForEnd(5 * GameWindow.Guard);
            Assert.Equal(ScriptReplayWindowTests.Outcome(headless), ScriptReplayWindowTests.Outcome(window));
            var samples = (JsonArray)window["window"]!["samples"]!;
            JsonArray? a = null, b = null;
            foreach (var s in samples)
            {
                if (s is not JsonArray row || row.Count < 5) continue;
                double t = (double)row[4]!;
                if (t >= from && a == null) a = row;
                if (t >= from && t <= to) b = row;
            }
            Assert.True(a != null && b != null && !ReferenceEquals(a, b), "no readings of the window between 9 and 14 s: " + samples.ToJsonString());
            double seconds = (double)b![4]! - (double)a![4]!, drawn = (double)b[2]! - (double)a[2]!;
            // the keep-alive frame once a second, and a frame or two to spare
            Assert.True(drawn <= seconds + 3, $"{drawn} frames drawn in {seconds:0.0} s of a level at rest");
            game.Passed();
        }
        finally { try { Directory.Delete(folder, true); } catch (IOException) { } }
    }
}
