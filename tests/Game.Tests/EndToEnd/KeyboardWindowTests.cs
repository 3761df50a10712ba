using System.Text.Json.Nodes;
using SkiaSharp;
using Tallyfoss.Engine.Tests.EndToEnd;
using Tallyfoss.Game.Tests.slingshot;

namespace Tallyfoss.Game.Tests.EndToEnd;

/// <summary>
/// The first level aimed and thrown with the keyboard only in the real window: key presses through
/// xdotool pull the ball (seen on the screen), Space throws, the bottle falls. The same keys as a
/// headless script give the same throw.
/// </summary>
[Collection(nameof(KeyboardWindowTests))]
public sealed class KeyboardWindowTests : IClassFixture<XServer>
{
    private readonly XServer _x;

    public KeyboardWindowTests(XServer x) => _x = x;

    private static bool IsBall(SKColor c) => c.Red > 150 && c.Red - c.Green > 70 && c.Red - c.Blue > 70;

    [Fact]
    public void AimAndThrowWithTheKeyboardOnly()
    {
        if (!GameWindow.CanRun(_x, out var xdotool)) return;

        // the same keys headless first: what the window must match
        var folder = Path.Combine(Path.GetTempPath(), "tallyfoss-headless-" + Guid.NewGuid().ToString("N")[..12]);
        JsonObject headless;
        try
        {
            Directory.CreateDirectory(folder);
            var script = Path.Combine(folder, "keys.txt");
            File.WriteAllLines(script, KeyPlayTests.KeyThrow);
            headless = GameWindow.RunHeadless($"--world 0 --level 0 --script \"{script}\" --until 10", folder);
        }
        finally { try { Directory.Delete(folder, true); } catch (IOException) { } }
        Assert.True((bool?)headless["session"]!["panels"]!["gameOverPanel"], "the key script does not win headless");

        using var game = GameWindow.Start(_x, xdotool, "--world 0 --level 0 --until 600 --no-ads");
        // the ball waits on the band middle at (-5.6, -1.0)
        var ball = CoreLoopWindowTests.Screen(-5.6f, -1.0f);
        using (game.WaitFor(s => GameWindow.Share(s, ball.x, ball.y, 10, IsBall) > 0.5, "the red ball on the slingshot")) { }

        // presses shorter than the hold delay: each is one tap, however fast the frames come
        foreach (var step in KeyPlayTests.KeyThrow.Select(l => l.Split(' ')[2]).Where(k => k != "Space"))
            game.Key(step, holdMs: 80);
        var pulled = CoreLoopWindowTests.Screen(-5.6f - 0.9f, -1.0f - 0.2f);
        using (var aimed = game.WaitFor(s => GameWindow.Share(s, pulled.x, pulled.y, 6, IsBall) > 0.5, "the ball pulled back by the arrow keys"))
            Assert.True(GameWindow.Share(aimed, ball.x, ball.y, 4, IsBall) < 0.5, $"the ball still sits on the band middle ({game.LastCapture})");

        game.Key("space", holdMs: 80);
        bool won = game.Sees(CoreLoopWindowTests.LevelComplete, GameWindow.Guard);
        var dump = game.Quit();
        Assert.True(won, $"no level-complete panel after the keyboard throw (pictures in {game.Folder}); session: {dump["session"]?.ToJsonString()}\n{game.Output}");
        Assert.Equal(headless["session"]!["lastLaunch"]!.ToJsonString(), dump["session"]!["lastLaunch"]!.ToJsonString());
        Assert.Equal(headless["statics"]!["Global"]!["count"]!.ToJsonString(), dump["statics"]!["Global"]!["count"]!.ToJsonString());
        Assert.Equal(1, (int?)dump["statics"]!["Global"]!["birdCount"]);
        game.Passed();
    }
}
